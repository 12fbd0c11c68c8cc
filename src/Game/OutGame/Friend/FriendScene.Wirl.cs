/*
 * Adds the partner's messages and the group post to the friend scene. The event-information answer
 * fills the shared message table, which the confirmation popup and the post then read. A post runs
 * from the confirmation's OK through the partner helper to OnInvitationPostToWirl, which either
 * shows a toast and reports the share to the portal or turns the result code into an error popup.
 * The group's key and name must be in the shared state before the confirmation opens.
 */
using Matgo.Core;
using Matgo.Game.OutGame.Setting;

namespace Matgo.Game.OutGame.Friend;

/// <summary>The partner social edition's part of the friend scene: its messages, the group post and the partner's error popups.</summary>
public sealed partial class FriendScene
{
    public const string PostedNotice = "초대 메시지를 게시했습니다.";
    public const string PostSubTitle = "저와 함께 하실래요?", PostSubText = "짜릿~한 재미! 모바일 NO.1, 퀼른 던로!";

    public override void OnRecvFriendEventInfo(string pURL, string pJsonString, Action callback)
    {
        // Comes before the base step, which can run the callback at once; the messages are then
        // already in place for whatever the callback opens.
        if (QTL_Environment_0.Instance.storeType == eSTORE_TYPE.GOOGLE_WIRL) ReadWirlMessages(pJsonString);
        base.OnRecvFriendEventInfo(pURL, pJsonString, callback);
    }

    private void ReadWirlMessages(string json)
    {
        JsonDictionary? doc;
        // Unreadable JSON is treated like an answer without the list, so both end in the same
        // FS010 check.
        try { doc = Json.Deserialize(json); }
        catch (Exception) { doc = null; }
        var list = doc?.GetDictionary("value")?.GetList("invite_message_info");
        GlobalPopup_0.AssertToChannel(list != null, "FS010", "partner messages");
        var messages = friends.wirlInviteMessageInfo;
        // Drops the messages of an earlier answer, so a kind missing from this one does not
        // linger.
        messages.Clear();
        foreach (var e in list!.OfType<JsonDictionary>())
        {
            // Only "P" marks a post; any other type is taken as an invitation. The table keeps one
            // message per kind, so of two "P" entries the later one wins.
            var type = e.GetString("message_type") == "P" ? eWIRL_INVITE_MESSAGE_TYPE.WIRL_POST : eWIRL_INVITE_MESSAGE_TYPE.WIRL_INVITE;
            messages[type] = new FriendWirlInvMsgInfo { message = e.GetString("message"), messageType = type, messageUrl = e.GetString("message_image") };
        }
    }

    /// <summary>The group list to post to.</summary>
    public void OpenWirlPostPopup() => popupList?.OpenWirlPopup(FriendPopupList.eFRIEND_WIRL_POPUP_ID.POST);

    public void OpenWirlPostConfirm()
    {
        var popup = popupList?.OpenWirlPopup(FriendPopupList.eFRIEND_WIRL_POPUP_ID.POST_CONFIRM);
        // The popup shows the rich-text form, while OnWirlPostPopupEvent sends WirlPostMessage,
        // which converts only the line breaks. Both come from the same stored message and are
        // empty without one.
        popup?.SetPopup(OnWirlPostPopupEvent, [friends.selectedPostWirlName, friends.WirlPostConfirmText()]);
    }

    public bool OnWirlPostPopupEvent(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        // Any button but OK ends here with nothing posted.
        if (type != POPUP_BUTTON_TYPE.OK) return true;
        var shared = friends;
        // Without a stored post message the picture address is empty, as the text is, and the post
        // is still sent.
        var image = shared.wirlInviteMessageInfo.TryGetValue(eWIRL_INVITE_MESSAGE_TYPE.WIRL_POST, out var m) ? m.messageUrl : "";
        QTLWirlHelper.WirlWritePost(shared.selectedPostWirlKey, GameData.userInfo.eMail, friends.WirlPostMessage(), image, PostSubTitle, PostSubText, OnInvitationPostToWirl);
        return true;
    }

    public void OnInvitationPostToWirl(bool result, string resultJson)
    {
        // The partner's answer can arrive after the scene is gone, when its popups and portal
        // handle must no longer be used.
        if (!IsAlive) return;
        if (result)
        {
            UiServices.Toasts.ShowBigToast(PostedNotice, 1f);
            SendQNFriendShare(null);
            return;
        }
        long code;
        // An answer that cannot be read becomes code 0, which OpenWirlErrorPopup shows as the
        // internal error, so the player still gets a reply.
        try { code = Json.Deserialize(resultJson)?.GetLong("result_code") ?? 0; }
        catch (Exception) { code = 0; }
        OpenWirlErrorPopup(eWIRL_INVITE_MESSAGE_TYPE.WIRL_POST, code);
    }

    /// <summary>Tells the portal the invitation was shared (it counts the share).</summary>
    public void SendQNFriendShare(Matgo.Game.Portal.QuilnPlusObj.QNReceiver? receiver) =>
        qnHandle.ReqRequest("/contact/invitations/554/send/SHARE", "{\"reward_id\":\"11\"}", Matgo.Game.Portal.QNHandle.eQN_REQUEST_METHOD.POST, true, receiver);

    /// <summary>Tells the portal a partner group's member was invited through the partner.</summary>
    public void SendQNFriendInvite(string userKey, Matgo.Game.Portal.QuilnPlusObj.QNReceiver? receiver) =>
        qnHandle.ReqRequest("/contact/invitations/554/send/WIRL",
            Json.Serialize(new JsonDictionary { ["sns_user_srl"] = userKey, ["reward_id"] = "11" }), Matgo.Game.Portal.QNHandle.eQN_REQUEST_METHOD.POST, true, receiver);

    /// <summary>The partner's refusal as its popup: 60400 the post error, 1003 already done, 1002 the day's limit, any other the internal error.</summary>
    public void OpenWirlErrorPopup(eWIRL_INVITE_MESSAGE_TYPE type, long resultCode)
    {
        var post = type == eWIRL_INVITE_MESSAGE_TYPE.WIRL_POST;
        switch (resultCode)
        {
            case 60400: popupList?.OpenWirlPopup(FriendPopupList.eFRIEND_WIRL_POPUP_ID.ERR_WIRL_POST); break;
            case 1003: popupList?.OpenWirlPopup(post ? FriendPopupList.eFRIEND_WIRL_POPUP_ID.ERR_ALREADY_POST : FriendPopupList.eFRIEND_WIRL_POPUP_ID.ERR_ALREADY_INVITE); break;
            // The guarded case has to stand before the plain 1002. A post over the limit opens the
            // partner's popup, while an invitation falls to the next case and shows
            // inviteTodayLimit, which the event information supplied.
            case 1002 when post: popupList?.OpenWirlPopup(FriendPopupList.eFRIEND_WIRL_POPUP_ID.ERR_WIRL_POST_MAX_OVER); break;
            case 1002: popupList?.OpenDayMaxInviteOverPopup(friends.inviteTodayLimit); break;
            default: popupList?.OpenWirlPopup(FriendPopupList.eFRIEND_WIRL_POPUP_ID.ERR_INTERNAL_INVITE); break;
        }
    }
}
