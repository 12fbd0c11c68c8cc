/*
 * Registers, for each popup path, a factory that builds an object carrying a filled form. Register
 * covers the plain text and picture popups through Basic and Image, and calls the Register methods
 * of popups that have layouts of their own. It has to run before ChannelManualPopupList opens one
 * of these paths. Placeholders such as {0} stay in the texts here; their values come with the
 * parameters given at opening.
 */
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel;

/// <summary>The forms of the lobby's on-demand popups, under their entries' paths.</summary>
public static class ChannelManualPopupTemplates
{
    /// <summary>The manual popups' forms, the room entry's money popups and the room make and join popup.</summary>
    public static void Register()
    {
        // The money popups, the bankbook and the class bank, the lobby's entries among them.
        ChannelMoneyPopupList.RegisterTemplates();
        RoomEnterPopupTemplate.Register();
        Friend.ChannelFriendFightLayout.Register();
        Basic("FreeRefillOk", "무료 충전", "{0}이 충전되었습니다.", null, POPUP_BUTTON_TYPE.OK, "확인");
        // LINK and OK are the types OpenChannelManualFreeRefillOkAd switches on: LINK opens the
        // guide, OK goes to the bag. Changing a type here changes what its button does.
        Basic("FreeRefillOkAd", "무료 충전", "{0}이 아이템함에 지급되었습니다.", "내가방에서 받아 주세요.", POPUP_BUTTON_TYPE.LINK, "안내",
            POPUP_BUTTON_TYPE.OK, "내가방");
        Basic("FreeRefillOkAdFail", "무료 충전", "지금은 볼 수 있는 광고가 없습니다.", "다른 방법으로 충전해 주세요.", POPUP_BUTTON_TYPE.OK, "확인");
        EventDetailPopup.Register();
        // The image path is itself a placeholder, filled with the current banner's address when
        // the popup opens.
        Image("AppExit", "게임을 종료하시겠습니까?", "{0}", POPUP_BUTTON_TYPE.CANCEL, "취소", POPUP_BUTTON_TYPE.OK, "종료");
        Basic("AppExitPC", "게임 종료", "게임을 종료하시겠습니까?", null, POPUP_BUTTON_TYPE.CANCEL, "취소", POPUP_BUTTON_TYPE.OK, "종료");
        Basic("FriendSendMarbleOver", "구슬 선물", "{0}", null, POPUP_BUTTON_TYPE.OK, "확인");
        Basic("AnonymousProfileChangeErrorNick", "닉네임 변경", "사용할 수 없는 닉네임입니다.", "(code : {0})", POPUP_BUTTON_TYPE.OK, "확인");
        Basic("AnonymousProfileChangeClose", "프로필 변경", "프로필이 변경되었습니다.", "보상은 선물함에서 받아 주세요.", POPUP_BUTTON_TYPE.OK, "확인");
        Basic("AnonymousProfileChangeErrorClose", "프로필 변경", "프로필을 변경하지 못했습니다.", "잠시 후 다시 시도해 주세요.", POPUP_BUTTON_TYPE.OK, "확인");
        Basic("DaebakChanceFinish", "대박 찬스", "대박 찬스가 종료되었습니다.", null, POPUP_BUTTON_TYPE.OK, "확인");
        // BUY reaches the callback that the caller gave to OpenChannelManualHoguCantEnter; nothing
        // here starts the purchase.
        Basic("HoguCantEnter", "호구로봇", "호구로봇 채널은 클래스 회원만 입장할 수 있습니다.", "클래스에 가입하시겠습니까?", POPUP_BUTTON_TYPE.CANCEL, "취소",
            POPUP_BUTTON_TYPE.BUY, "클래스 가입");
        Basic("HoguAllin", "호구로봇", "호구로봇이 올인되어 입장할 수 없습니다.", "이용권이 만료되었습니다.", POPUP_BUTTON_TYPE.OK, "확인");
    }

    /// <summary>
    /// Registers a text form with one or two buttons; leaving out t1 and label1 gives NONE and
    /// null, the one-button case. The arguments are captured, and the object is built when the
    /// factory runs, not at registration.
    /// </summary>
    private static void Basic(string name, string title, string l1, string? l2, POPUP_BUTTON_TYPE t0, string label0,
        POPUP_BUTTON_TYPE t1 = POPUP_BUTTON_TYPE.NONE, string? label1 = null) =>
        Resources.RegisterTemplate(ChannelManualPopupList.Folder + name, () =>
        {
            var o = new SceneObject(name, ui: true);
            var f = o.AddComponent<BasicPopupForm>();
            (f.title, f.messageLine_1st, f.messageLine_2nd) = (title, l1, l2);
            (f.buttonType_0, f.buttonLabel_0, f.buttonType_1, f.buttonLabel_1) = (t0, label0, t1, label1);
            return o;
        });

    /// <summary>
    /// The picture counterpart of Basic: one message line, and an image path in place of the title
    /// and second line. Each form made here has the same 560 by 240 picture area, so a banner of
    /// other proportions needs its own size.
    /// </summary>
    private static void Image(string name, string message, string image, POPUP_BUTTON_TYPE t0, string label0,
        POPUP_BUTTON_TYPE t1 = POPUP_BUTTON_TYPE.NONE, string? label1 = null) =>
        Resources.RegisterTemplate(ChannelManualPopupList.Folder + name, () =>
        {
            var o = new SceneObject(name, ui: true);
            var f = o.AddComponent<ImagePopupForm>();
            (f.messageLine, f.imagePath, f.imageWidth, f.imageHeight) = (message, image, 560, 240);
            (f.buttonType_0, f.buttonLabel_0, f.buttonType_1, f.buttonLabel_1) = (t0, label0, t1, label1);
            return o;
        });
}
