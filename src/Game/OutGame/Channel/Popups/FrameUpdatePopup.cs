using System.Collections;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Popups;

/// <summary>
/// The frame update the lobby's chain offers when the player has earned a new frame: the profile
/// wearing the next frame, a line per step, and OK, which asks the server to make it the current one.
/// The back key does not close it; only a good answer does.
/// </summary>
public class FrameUpdatePopup : SimpleBasePopup
{
    public const string ErrorCode = "FUP001", Location = "p_frame";

    public ProfileUI? profileUI;
    public FrameBuilder? frameBuilder;
    /// <summary>Label i shows the next step of frame number i + 1.</summary>
    public List<Text> descTexts = new();
    public readonly QRVHandle_0 qrvHandle = new();

    /// <summary>The update request; the request facade unless a test sets it.</summary>
    public Func<string, Task<QRVBuisinessContentsResult>>? request;

    private bool updating;

    protected override void Start()
    {
        base.Start();
        AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.POP_IMP, new Dictionary<string, string> { ["location"] = Location });
        var user = GameData.userInfo;
        profileUI?.Show(user.userProfileInfo, user.profileUrl);
        frameBuilder?.Show(user.userFrameInfo, true);
        foreach (var step in user.userFrameInfo.nextFrames)
            if (step.frameNo >= 1 && step.frameNo <= descTexts.Count) descTexts[step.frameNo - 1].Value = step.popupText;
        SetPopup(OnClickButton, null);
    }

    public override void OnClickBackKey() { }

    protected override void OnDestroy() => qrvHandle.Destroy();

    private bool OnClickButton(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        if (type == POPUP_BUTTON_TYPE.OK && !updating)
        {
            updating = true;
            StartRoutine(AwaitUpdate(Send()));
        }
        return false;
    }

    private Task<QRVBuisinessContentsResult> Send()
    {
        var update = new FrameUpdateRequest();
        return request is { } r ? r(update.Path) : qrvHandle.ReqBusinessContentsJsonTask(update.Path, update.ToJson(), true, false);
    }

    private IEnumerator AwaitUpdate(Task<QRVBuisinessContentsResult> answer)
    {
        yield return new WaitUntil(() => answer.IsCompleted);
        updating = false;
        try
        {
            if (!answer.IsCompletedSuccessfully) throw new InvalidOperationException("no answer");
            Check(answer.Result.jsonString);
        }
        catch (Exception e) when (e is not QTLAssertException)
        {
            try
            {
                StartupServices.Popups.AssertToChannel(ErrorCode, "Exception\n" + e.Message);
            }
            catch (QTLAssertException)
            {
                // The error popup is up and leads to the lobby.
            }
            yield break;
        }
        Updated();
    }

    /// <summary>The answer must carry "value"."update_frame"."result_code" 1.</summary>
    public static void Check(string json)
    {
        var frame = Json.Deserialize(json)?.GetDictionary("value")?.GetDictionary("update_frame")
                    ?? throw new FormatException("update_frame is missing");
        var code = frame.GetLong("result_code");
        if (code != 1) throw new FormatException("result_code is " + code.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private void Updated()
    {
        var frame = GameData.userInfo.userFrameInfo;
        frame.UpdateByNext();
        MobChannelScene.Instance?.UpdateFrame();
        AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.POP_TCH,
            new Dictionary<string, string> { ["which"] = frame.GetEventCode(), ["location"] = Location });
        ClosePopup();
        if (SceneObject.GetComponent<ChainAdvancingPopup>() is { fromChain: true } chain)
        {
            chain.fromChain = false;
            ChannelPopupList_0.Instance?.AdvanceFromOwnPopup(chain.resume);
        }
    }
}
