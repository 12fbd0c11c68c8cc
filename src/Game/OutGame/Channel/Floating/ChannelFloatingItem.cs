/*
 * Fills one floating slot from a ChannelEventInfo record and reports back when its time is up.
 * AddFloatingInfo stops the earlier countdown, switches between the local sprite and the
 * downloaded picture, starts a new countdown for timed records and plays the entry animation. The
 * countdown ends in OnTimeout, which calls the callback given with the record, while OnClick
 * forwards the held record to the channel scene. An item can be filled again, so each fill resets
 * what the last one left.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Floating;

/// <summary>
/// An event banner (a downloaded picture) or a local notice (a sprite of the lobby's looks), with
/// its countdown when the record has one; the countdown's end hands the item to the banner.
/// </summary>
public class ChannelFloatingItem : ChannelFloatingUiBehaviour
{
    /// <summary>The self-care notices' countdown colour.</summary>
    public static readonly Color SelfCareColor = Color.FromBytes(250, 223, 75, 255);
    public const float AppearSeconds = 0.2f;

    public Text? textLabel;
    public Image? localImage;
    public ImageDownload? imageObj;
    public Color originalTxtLabelColor = Color.White;

    private Action<ChannelFloatingUiBehaviour>? onTimeoutCallback;
    private Routine? countdown;

    protected override void Awake()
    {
        base.Awake();
        // Kept because a self-care notice recolours the label; a later fill goes back to this
        // colour.
        originalTxtLabelColor = textLabel?.Color ?? Color.White;
    }

    protected override void OnDestroy() => StopCountdown();

    public override void AddFloatingInfo(ChannelEventInfo pInfo, Action<ChannelFloatingUiBehaviour>? onTimeout)
    {
        // An old countdown would go on writing to the same label and would fire the new record's
        // callback.
        StopCountdown();
        onTimeoutCallback = onTimeout;
        info = pInfo;
        if (textLabel is not null) textLabel.Value = "";
        Transform.LocalScale = Vector3.Zero;
        var color = originalTxtLabelColor;
        if (pInfo.localType != pConst.Channel.eCHANNEL_FLOATING_TYPE.kNone)
        {
            // A key without a sprite leaves the previous picture in place.
            if (ChannelUIData.FloatingSprite(pInfo.imgUrl) is { } sprite && localImage is not null) localImage.Sprite = sprite;
            if (IsSelfCareKey(pInfo.imgUrl)) color = SelfCareColor;
            QtlUtil.FunctionUtil.SetSafeActive(localImage?.SceneObject, true);
            QtlUtil.FunctionUtil.SetSafeActive(imageObj?.SceneObject, false);
        }
        else
        {
            QtlUtil.FunctionUtil.SetSafeActive(localImage?.SceneObject, false);
            QtlUtil.FunctionUtil.SetSafeActive(imageObj?.SceneObject, true);
            imageObj?.Load(pInfo.imgUrl, null);
        }
        // Other types leave the label empty and never time out by themselves.
        if (pInfo.Type == 2 && textLabel is not null)
        {
            textLabel.Color = color;
            // A non-zero remainTime is counted down as given; zero falls back to the record's end
            // value.
            countdown = pInfo.remainTime != 0
                ? StartRoutine(QtlUtil.FunctionUtil.SetTimerTextCallBack(pInfo.remainTime.ToString(System.Globalization.CultureInfo.InvariantCulture), textLabel, true, "", OnTimeout))
                : StartRoutine(QtlUtil.FunctionUtil.SetTimerTextCallBack(pInfo.end, textLabel, false, "", OnTimeout));
        }
        Appear();
    }

    /// <summary>A filled item grows from nothing to its size.</summary>
    private void Appear()
    {
        // Ends a tween still running from an earlier fill, so that two do not drive the same
        // scale.
        QTLTween.cancel(SceneObject);
        QTLTween.scale(SceneObject, 1f, AppearSeconds).SetEase(QTLTween.EaseType.easeOutBack);
    }

    private static bool IsSelfCareKey(string key) =>
        key is "channel_floating_selfcare_dmoney_block" or "channel_floating_selfcare_user_play_time_block";

    private void StopCountdown()
    {
        if (countdown is not null) StopRoutine(countdown);
        countdown = null;
    }

    public void OnTimeout()
    {
        // Cleared before the callback, so a callback that refills this item keeps the countdown it
        // starts.
        countdown = null;
        onTimeoutCallback?.Invoke(this);
    }

    public void OnClick()
    {
        if (info is null) return;
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        // An empty tracking code skips only the report; the click still goes to the scene.
        if (info.trackingCode.Length > 0)
            AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.POP_TCH,
                new Dictionary<string, string> { ["which"] = info.trackingCode, ["location"] = "floating" });
        MobChannelScene.Instance?.OnEventClick(info, pConst.Move.Channel, false);
    }

    /// <summary>Fires the time-out after a frame (a debug control).</summary>
    public void TestTimeOut() => StartRoutine(AfterFrame(OnTimeout));

    private static System.Collections.IEnumerator AfterFrame(Action action)
    {
        yield return null;
        action();
    }
}
