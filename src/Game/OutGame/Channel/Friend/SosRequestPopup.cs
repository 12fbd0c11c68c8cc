using System.Collections;
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Friends;
using Matgo.Game.OutGame.Friend;

namespace Matgo.Game.OutGame.Channel.Friend;

/// <summary>
/// The help request: the player picks friends up to the smaller of the request's and the day's limit,
/// asks them ("social/req"), passes a message to each through the partner platform, and ends with a
/// done popup. A request that could not be sent or that the server refused shows a failure message
/// and keeps the popup, so nothing is promised that was not asked.
/// </summary>
public abstract class SosRequestPopup_0 : Popup
{
    public const string Folder = "Popup/Sos/";
    public const string RequestPath = Folder + "SosRequestPopup", DonePath = Folder + "SosRequestDonePopup",
        DoneRejectPath = Folder + "SosRequestDoneRejectMsgPopup", RescuePath = Folder + "SosRescuePopup", SucceedPath = Folder + "SosSucceedPopup";
    public const string ReqPath = "social/req";
    public const string Message = "친구에게 도움을<color=#f2343a> 요청해보세요!</color>\n{0}명의 친구에게 <color=#f2343a>최대 {1}</color>을 받을 수 있어요.";
    public const string FailMessage = "도움 요청을 보내지 못했습니다.\n잠시 후 다시 시도해 주세요.";

    [ProcessLong("a popup's path and type, never changed")]
    public static readonly StaticPopupPrefab requestPopup = new(RequestPath, ePOPUP_TYPE.LOCAL_NORMAL);
    [ProcessLong("a popup's path and type, never changed")]
    public static readonly StaticPopupPrefab requestDonePopup = new(DonePath, ePOPUP_TYPE.LOCAL_NORMAL);
    [ProcessLong("a popup's path and type, never changed")]
    public static readonly StaticPopupPrefab requestDoneRejectMsgPopup = new(DoneRejectPath, ePOPUP_TYPE.LOCAL_NORMAL);
    [ProcessLong("a popup's path and type, never changed")]
    public static readonly StaticPopupPrefab rescuePopup = new(RescuePath, ePOPUP_TYPE.LOCAL_NORMAL);
    [ProcessLong("a popup's path and type, never changed")]
    public static readonly StaticPopupPrefab succeedPopup = new(SucceedPath, ePOPUP_TYPE.LOCAL_NORMAL);

    public SosRequestPopupFriendList? friendList;
    public SosRequestPopupList? popupList;
    public Text? msgLabel;
    public Button? confirmButton;
    public SosRequestContext? context;
    public readonly List<SosFriendInfo> selectedList = new(), rejectedList = new();
    public readonly QRVHandle_0 qrvHandle = new();
    /// <summary>The web request (the facade's unless a test sets it).</summary>
    public SosRequestContextBuilder.Request? request;
    /// <summary>The partner platform's message to one friend (the external-friend manager's unless a test sets it).</summary>
    public Action<string, ExternFriendManager.OnGameMessageCallback> sendSosMessage = (id, done) => ExternFriendManager.Instance.SendSosMessage(id, done);
    /// <summary>Set once "social/req" was answered with a success.</summary>
    public bool requested;
    private bool sending;

    /// <summary>Help requests exist on the partner edition only, and only with the request popup.</summary>
    public static bool isSupport => QTL_Environment.Instance.isPindu && Resources.Exists(RequestPath);

    public long selectLimit => context == null ? 0 : Math.Min(context.countPerOne, context.possibleCount);

    public bool ConfirmEnabled => confirmButton is { Interactable: true };

    public void Show(SosRequestContext ctx)
    {
        context = ctx;
        selectedList.Clear();
        rejectedList.Clear();
        UpdateConfirmButtonActive();
        friendList?.Setup(this, ctx.friendList.Count);
        if (msgLabel != null)
            msgLabel.Value = string.Format(CultureInfo.InvariantCulture, Message, ctx.countPerOne, ctx.MoneyText(ctx.countPerOne * ctx.rewardValue));
    }

    public eITEM_STATE StateOf(SosFriendInfo f) =>
        !f.isSosRequetable ? eITEM_STATE.DISABLED : selectedList.Contains(f) ? eITEM_STATE.SELECTED : eITEM_STATE.NORMAL;

    public SosFriendInfo? FriendAt(int index) => context is { } c && index >= 0 && index < c.friendList.Count ? c.friendList[index] : null;

    /// <summary>A picked friend is unpicked; another is picked while fewer than the limit are.</summary>
    public void OnClickItem(int index)
    {
        if (sending || FriendAt(index) is not { } f) return;
        switch (StateOf(f))
        {
            case eITEM_STATE.SELECTED: selectedList.Remove(f); break;
            case eITEM_STATE.NORMAL when selectedList.Count < selectLimit: selectedList.Add(f); break;
            default: return;
        }
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null, true);
        UpdateConfirmButtonActive();
        friendList?.UpdateAllCell();
    }

    public void UpdateConfirmButtonActive() => FriendUi.Enable(confirmButton, selectedList.Count > 0 && !sending);

    public void OBB_OnClickConfirm()
    {
        if (sending || selectedList.Count == 0 || selectedList.Count > selectLimit) return;
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null, true);
        RequestSos();
    }

    public override void OnClickBackKey()
    {
        if (sending) return;
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null, true);
        if (SendButtonClick(POPUP_BUTTON_TYPE.CLOSE, this as Popup)) ClosePopup();
    }

    public static string Friends(IEnumerable<SosFriendInfo> picked) =>
        string.Join(",", picked.Select(f => f.info.Gsn.ToString(CultureInfo.InvariantCulture) + "|" + (f.info.NickName ?? "")));

    public void RequestSos()
    {
        var sos = new SosRequest(Friends(selectedList), GameData.userInfo.nickNameFull);
        var task = request is { } r ? r(sos.Path, sos.ToJson()) : qrvHandle.ReqBusinessContentsJsonTask(sos.Path, sos.ToJson(), true, false);
        sending = true;
        UpdateConfirmButtonActive();
        StartRoutine(WaitForAnswer(task));
    }

    private IEnumerator WaitForAnswer(Task<QRVBuisinessContentsResult> task)
    {
        yield return new WaitUntil(() => task.IsCompleted);
        var json = task.IsCompletedSuccessfully ? task.Result.jsonString : null;
        OnRequestAnswer(json);
    }

    /// <summary>Only a request the server took goes on to the messages and the done popup; any other shows the failure.</summary>
    public void OnRequestAnswer(string? json)
    {
        if (Json.Deserialize(json) is not { } root || root.GetLong("result") <= 0)
        {
            AppLog.Warning("help request: not sent (" + (json == null ? "no answer" : "refused") + ")");
            sending = false;
            UpdateConfirmButtonActive();
            StartupServices.Popups.MessageBox(FailMessage, eQTL_POPUP_GOTO.NONE);
            return;
        }
        requested = true;
        SendSosMessage();
    }

    /// <summary>One friend at a time from the last picked; a friend without an external id gets no message.</summary>
    public void SendSosMessage()
    {
        while (selectedList.Count > 0 && string.IsNullOrEmpty(selectedList[^1].info.Email)) selectedList.RemoveAt(selectedList.Count - 1);
        if (selectedList.Count == 0)
        {
            ShowRequestDonePopup();
            return;
        }
        var last = selectedList[^1];
        sendSosMessage(last.info.Email!, result => OnSendGameMessage(last, result));
    }

    public void OnSendGameMessage(SosFriendInfo friend, eGAME_MESSAGE_RESULT result)
    {
        if (!IsAlive) return;
        if (result == eGAME_MESSAGE_RESULT.REJECT) rejectedList.Add(friend);
        selectedList.Remove(friend);
        if (selectedList.Count == 0) ShowRequestDonePopup();
        else SendSosMessage();
    }

    /// <summary>The refused nicknames, each cut to the player's nickname limit, quoted and joined.</summary>
    public static string RejectedNames(IEnumerable<SosFriendInfo> rejected, int limit) =>
        string.Join(", ", rejected.Select(f => "\"" + QtlUtil.FunctionUtil.UnicodeSafeCut(f.info.NickName ?? "", limit, "...") + "\""));

    public void ShowRequestDonePopup()
    {
        var opened = rejectedList.Count > 0
            ? popupList?.OpenRequestDoneRejectMsgPopup(RejectedNames(rejectedList, GameData.userInfo.nickNameLimit), OnDonePopupClick)
            : popupList?.OpenRequestDonePopup(context!.MoneyText(context.rewardValue), OnDonePopupClick);
        // Without its done popup the request still ends.
        if (opened == null) EndRequest();
    }

    private bool OnDonePopupClick(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        EndRequest();
        return true;
    }

    private void EndRequest()
    {
        rejectedList.Clear();
        StartRoutine(CloseSoon());
    }

    private IEnumerator CloseSoon()
    {
        yield return new WaitForSeconds(0.1f);
        if (SendButtonClick(POPUP_BUTTON_TYPE.OK, this as Popup)) ClosePopup();
    }

    protected override void OnDestroy()
    {
        qrvHandle.Destroy();
        base.OnDestroy();
    }
}

/// <summary>The help-request popup of every edition.</summary>
public sealed class SosRequestPopup : SosRequestPopup_0;
