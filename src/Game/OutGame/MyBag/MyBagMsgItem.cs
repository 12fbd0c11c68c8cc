/*
 * Fills one message row and carries out what the player does with it. SetItemInfo stores the
 * record in msgInfo, which the later steps read and change, so it has to run first. OBB_ReadMsg
 * then splits by kind: a notice is marked read at once through NoticeListController, a message
 * through a request whose answer sets the flag. Both paths open the content popup, whose buttons
 * come back to OnMsgBoxContentPopupClick to delete the message or follow its link. A completed
 * delete ends in showMsgDeletePopup, which has the scene ask for the list again.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.OutGame.Channel;

namespace Matgo.Game.OutGame.MyBag;

/// <summary>
/// One notice or message row: its icon, title and date and the read button; a tap opens the content
/// popup (delete, link, close) and marks it read.
/// </summary>
public abstract class MyBagMsgItem_0 : QTLTableViewItem
{
    public const string ReadPath = "msg/read", DeletePath = "msg/del";
    public const string DeletedText = "삭제 완료했습니다.";
    public const string LeaveGameQuestion = "게임 밖의 페이지로 이동합니다.\n브라우저에서 여시겠습니까?";
    public const int TitleLength = 17;

    public Image? imageSpr;
    public SceneObject? newSpr;
    public Text? titleLabel, dateLabel;
    public MyBagUIButton? readBtn;
    /// <summary>
    /// These colour the outline of the button's caption, not its letters: the first for an unread
    /// message, the second for a read one.
    /// </summary>
    public Color colorBtnText = Color.Black, colorBtnTextDisable = ChannelSprites.Hex("5E5750");
    public MyBagMsgInfo? msgInfo;
    public QRVHandle qrvHandle = new();

    protected override void OnDestroy() => qrvHandle.Destroy();

    public void SetItemInfo(MyBagMsgInfo info)
    {
        msgInfo = info;
        UpdatMsgBox(info, false);
    }

    /// <summary>
    /// Runs for the first fill and again after a read, so info.read must hold its new value before
    /// the call for the row to show it.
    /// </summary>
    public void UpdatMsgBox(MyBagMsgInfo info, bool oldRead)
    {
        AddItemInfo(info, oldRead);
        MyBagScene.Instance?.myBagContent?.SetPost(MyBag.MYBAG_TAB.MessageBox);
    }

    /// <summary>
    /// Counts chars: a title of 17 passes whole, while one of 18 becomes its first 17 plus "...",
    /// 20 in all.
    /// </summary>
    public static string TitleText(string title) => title.Length > TitleLength ? title[..TitleLength] + "..." : title;

    public static string IconOf(long imgType) => imgType switch
    {
        0 => "thumb_megaphone", 1 => "thumb_warning", 2 => "thumb_gift", 3 => "thumb_check", 4 => "thumb_goldclass", 5 => "thumb_silverclass",
        6 => "thumb_royalclass", _ => "thumb_gift",
    };

    public void AddItemInfo(MyBagMsgInfo info, bool oldRead)
    {
        if (titleLabel != null) titleLabel.Value = TitleText(info.title);
        if (dateLabel != null) dateLabel.Value = info.sendDate;
        // Stays enabled for a read message too, so that it can be opened again; the read state
        // shows in newSpr and the outline instead.
        if (readBtn != null) readBtn.buttonMsgBoxEnabled = true;
        QtlUtil.FunctionUtil.SetSafeActive(newSpr, !info.read);
        // Has to follow the button's setter above, which may colour the same outline itself when
        // effectColorUsing is set and would overwrite this choice.
        if (readBtn?.textLabel?.SceneObject.GetComponent<ZU4Outline>() is { } outline) outline.EffectColor = info.read ? colorBtnTextDisable : colorBtnText;
        UpdatePicture(info.img_type);
    }

    public void UpdatePicture(long imgType)
    {
        if (imageSpr != null) imageSpr.Sprite = MyBagUIData.Sprite(IconOf(imgType));
    }

    public void OBB_ReadMsg()
    {
        switch (msgInfo?.msgType)
        {
            case MyBag.MYBAG_MESSAGEBOX_MSG_TYPE.Message: ReqMsgRead(); break;
            case MyBag.MYBAG_MESSAGEBOX_MSG_TYPE.Notice: ReqNoticeRead(); break;
        }
    }

    private void OpenContent()
    {
        var scene = MyBagScene.Instance;
        GlobalPopup_0.AssertToChannel(scene != null, "", "no bag scene");
        var m = msgInfo!;
        // The popup takes strings only, so the inner-link flag travels as "Y" or "N"; the order of
        // the values is part of the contract with the popup.
        scene!.myBagBoxPopup?.OpenBasicPopup(MYBAG_POPUP_ID.MsgBoxContent, OnMsgBoxContentPopupClick, [m.title, m.content, m.img_url, m.inner_link_yn ? "Y" : "N", m.link]);
    }

    /// <summary>
    /// Needs no connection and waits for no answer: the flag is set before UpdatMsgBox so that the
    /// redraw already shows the notice as read.
    /// </summary>
    public void ReqNoticeRead()
    {
        if (msgInfo == null) return;
        OpenContent();
        var old = msgInfo.read;
        msgInfo.read = true;
        UpdatMsgBox(msgInfo, old);
        // Tells the controller only while it still holds the notice as unread, so opening it again
        // causes no second update.
        if (NoticeListController.GetNoticeStatus((int)msgInfo.msgSrl) == MyBagAnswers.NoticeUnread) NoticeListController.UpdateNotice((int)msgInfo.msgSrl);
    }

    /// <summary>
    /// The popup opens before the server answers, but msgInfo.read waits for
    /// OnRecvMessageMsgBoxRead. Without a connection or a record, only the click sounds.
    /// </summary>
    public void ReqMsgRead()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null);
        if (!QRVHandle_0.IsConnected || msgInfo == null) return;
        OpenContent();
        // The server acts for the session's own account; the number sent is only the one it expects to see.
        Send(new BagMessageRequest(false, GameData.userInfo.gsn, msgInfo.msgSrl), OnRecvMessageMsgBoxRead);
    }

    private void Send(BagMessageRequest request, QRVManager.delegateBusinessContents receiver) =>
        qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), receiver);

    /// <summary>The answer's result code, or null for an answer of another kind (a bad one asserts to the lobby).</summary>
    private static long? Answer(string json, bool delete, string code)
    {
        // The code passed in is used for a refusal alone; an answer that does not parse or lacks
        // its part is reported with an empty code.
        var read = BagMessageAnswer.Read(json, delete, code);
        GlobalPopup_0.AssertToChannel(read.Ok, read.ErrorCode, read.Reason);
        return read.Answer is { OfKind: true } answer ? answer.ResultCode : null;
    }

    public void OnRecvMessageMsgBoxRead(string url, string json)
    {
        if (Answer(json, false, "PM002") is not { } result || msgInfo == null) return;
        var old = msgInfo.read;
        // A result other than 1 leaves the flag as it was, and the row is redrawn either way.
        if (result == 1) msgInfo.read = true;
        UpdatMsgBox(msgInfo, old);
    }

    /// <summary>
    /// Delete removes the message; the link follows a screen of the game by its name, or opens a page
    /// of the game's hosts inside the game; any other address is opened in the browser only once the
    /// player agrees.
    /// </summary>
    public bool OnMsgBoxContentPopupClick(POPUP_BUTTON_TYPE button, Popup? popup)
    {
        // CANCEL is the delete button here: the template pairs it with the delete caption and
        // gives the close button CLOSE, which falls through to the next check and does nothing.
        if (button == POPUP_BUTTON_TYPE.CANCEL)
        {
            ReqMsgDelete();
            return true;
        }
        if (button != POPUP_BUTTON_TYPE.OK || msgInfo == null) return true;
        var link = msgInfo.link;
        if (link.Length == 0) return false;
        if (msgInfo.inner_link_yn)
        {
            // The name must match in case: "Store" changes the scene, while "store" or "3" returns
            // false. Enum.Parse alone would also accept the number.
            if (MoveOf(link) is not { } target) return false;
            QRVHandle.ChangeScene(target);
            return true;
        }
        if (IsGameAddress(link))
        {
            QRVHandle.ChangeScene(pConst.Move.WebView, false, [link, nameof(pConst.Global.eWEBVIEW_LAYOUT.kEvent), ""]);
            return true;
        }
        // The click handler returns true without waiting for this box; the browser opens later,
        // from the callback, and a failure to open is only logged.
        GlobalPopup_0.ConfirmBox(LeaveGameQuestion, (type, _) =>
        {
            if (type == POPUP_BUTTON_TYPE.OK && !StartupServices.Browser.Open(link)) AppLog.Warning("bag: the browser did not open the message's link");
            return true;
        });
        return true;
    }

    /// <summary>The navigation target a link names (by name only, never by number); null for any other text.</summary>
    public static pConst.Move? MoveOf(string link) =>
        Enum.GetNames<pConst.Move>().Contains(link, StringComparer.Ordinal) ? Enum.Parse<pConst.Move>(link) : null;

    /// <summary>An https or http address on one of the game's own hosts.</summary>
    public static bool IsGameAddress(string link)
    {
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || uri.Scheme is not ("https" or "http")) return false;
        var env = QTL_Environment_0.Instance;
        // A configured host may come with or without a scheme, so one is added where missing to
        // let Uri find the host part. Only hosts are compared: port and path play no role, and a
        // subdomain of a listed host does not match.
        foreach (var host in new[] { env.GetWebHost(), env.GetWebUIHost(), env.GetFileHost(), env.webUiStaticHost })
            if (Uri.TryCreate(host.Contains("://", StringComparison.Ordinal) ? host : "https://" + host, UriKind.Absolute, out var own)
                && !string.IsNullOrEmpty(own.Host) && string.Equals(own.Host, uri.Host, StringComparison.OrdinalIgnoreCase))
                return true;
        return false;
    }

    public void ReqMsgDelete()
    {
        if (!QRVHandle_0.IsConnected || msgInfo == null) return;
        // A notice is deleted through the controller with no server request, so its confirmation
        // follows directly instead of waiting for an answer.
        if (msgInfo.msgType == MyBag.MYBAG_MESSAGEBOX_MSG_TYPE.Notice)
        {
            NoticeListController.DeleteNoticeForKey((int)msgInfo.msgSrl);
            showMsgDeletePopup();
            return;
        }
        Send(new BagMessageRequest(true, GameData.userInfo.gsn, msgInfo.msgSrl), OnRecvMessageMsgBoxDelete);
    }

    public void OnRecvMessageMsgBoxDelete(string url, string json)
    {
        // A null from Answer is not equal to 1, so an answer of another kind shows nothing, as
        // does any other result code.
        if (Answer(json, true, "PM003") == 1) showMsgDeletePopup();
    }

    public static void showMsgDeletePopup()
    {
        var scene = MyBagScene.Instance;
        GlobalPopup_0.AssertToChannel(scene != null, "", "no bag scene");
        GlobalPopup_0.CenterNotify(CenterNotify_0.eICON.CHECK, DeletedText, 0.7f, eQTL_POPUP_GOTO.NONE);
        // The row does not remove itself; the deleted message leaves the bag when the answer to
        // this request refills the list.
        scene!.ReqMsgList();
    }
}

public sealed class MyBagMsgItem : MyBagMsgItem_0 { }
