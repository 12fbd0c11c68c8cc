/*
 * Maps each video outcome to a popup form and a close handler. RegisterTemplates must run first:
 * it registers a factory for each form under Folder, and OpenPopup later picks a form by name,
 * fills its texts from the parameters and attaches the handler. The handlers then decide where the
 * player goes, by button and by current scene: they reload the lobby or bag, open the guide, or
 * start a time-bonus video through QTL_RewardedVideo. Several outcomes share one form and differ
 * only in the handler.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Ads;

/// <summary>
/// TimebonusChance and TimebonusGuide are not results of a video: the first offers one, the second
/// explains the conditions.
/// </summary>
public enum eRewardedVideoPopupList
{
    None = 0, Success = 1, DiaChance = 2, TimebounsSuccess = 3, Timeout = 4, TimebonusTimeout = 5, Error = 6, TimebonusError = 7, NoFill = 8,
    GiftBoxSuccess = 9, GiftBoxError = 10, TimebonusChance = 50, TimebonusGuide = 51,
}

/// <summary>
/// The popups of the rewarded-video results: the basic one with title, message and note (a code line
/// "Code: n" when there is a code), the time-bonus and gift-box forms and the video guide. One list
/// per scene, made again under the popup manager when missing.
/// </summary>
public sealed class RewardedVideoPopupList : InstantPopupList<RewardedVideoPopupList>
{
    /// <summary>
    /// Used both to register and to look up a form, so the two paths cannot drift apart.
    /// </summary>
    public const string Folder = "RewardedVideoPopup/";
    public const string SuccessTitle = "게임 머니 지급 완료", NoFillTitle = "영상 시청 실패";
    private const string NoAd = "현재 시청 가능한 광고가 없습니다.", Notice = "알림";
    private const string LoadTimeout = "동영상 로딩시간이 초과되었습니다.\n잠시 후 다시 시도해 주세요.";
    private const string NetworkNote = "(네트워크 상태에 따라 로딩이 지연될 수 있습니다.)";

    private static StaticPopupPrefab Entry(string name) => new(Folder + name, ePOPUP_TYPE.LOCAL_NORMAL);

    /// <summary>The forms of the list's popups.</summary>
    public static void RegisterTemplates()
    {
        // {0} takes the amount text; the next form words the same message without it, for a
        // request that gave no amount.
        Basic("Success", SuccessTitle, "선물함으로 게임머니 {0} 지급되었습니다.", "상황에 따라 선물 지급까지\n시간이 지연될 수 있습니다.(최대5분)");
        Basic("SuccessNoMoney", SuccessTitle, "선물함으로 게임머니 지급되었습니다.", "상황에 따라 선물 지급까지\n시간이 지연될 수 있습니다.(최대5분)");
        Basic("Timeout", Notice, LoadTimeout, NetworkNote);
        Basic("Error", Notice, "현재 시청 가능한 광고가 없습니다.\n잠시 후 다시 시도해 주세요.", "Code: {0}");
        Basic("ErrorNoCode", Notice, "현재 시청 가능한 광고가 없습니다.\n잠시 후 다시 시도해 주세요.", null);
        Basic("ShortError", Notice, NoAd, "Code: {0}");
        Basic("ShortErrorNoCode", Notice, NoAd, null);
        Basic("NoFill", NoFillTitle, "죄송합니다.\n현재 물량이 부족하여\n영상 시청이 불가합니다.", null);
        // The CANCEL button is labelled as the guide here, which is why the success handlers open
        // the guide on CANCEL.
        Basic("RewardSuccess", "보상 지급 완료", "보상이 지급되었습니다.", null, POPUP_BUTTON_TYPE.CANCEL, "안내");
        Basic("TimebonusChance", "무한복권 찬스", "광고를 보고 무한복권 찬스를 받으세요.", null, POPUP_BUTTON_TYPE.CANCEL, "취소");
        // The whole first line is a parameter, filled by GuideLine.
        Basic("Guide", "광고 안내", "{0}", "광고가 없을 때는 진행할 수 없습니다.", POPUP_BUTTON_TYPE.NONE, null);
    }

    /// <summary>
    /// Registers a factory, not an object, so each call of it builds a new scene object. Without an
    /// extra button, OK takes slot 0; with one, the extra takes slot 0 and OK moves to slot 1.
    /// RewardSuccess thus has CANCEL first and OK second.
    /// </summary>
    private static void Basic(string name, string title, string line1, string? line2, POPUP_BUTTON_TYPE extra = POPUP_BUTTON_TYPE.NONE, string? extraLabel = null) =>
        Resources.RegisterTemplate(Folder + name, () =>
        {
            var o = new SceneObject(name, ui: true);
            var f = o.AddComponent<BasicPopupForm>();
            (f.title, f.messageLine_1st, f.messageLine_2nd) = (title, line1, line2);
            if (extra == POPUP_BUTTON_TYPE.NONE) (f.buttonType_0, f.buttonLabel_0) = (POPUP_BUTTON_TYPE.OK, "확인");
            else (f.buttonType_0, f.buttonLabel_0, f.buttonType_1, f.buttonLabel_1) = (extra, extraLabel, POPUP_BUTTON_TYPE.OK, "확인");
            return o;
        });

    private BasePopup? Open(string form, Popup_0.OnPopupButtonClick? receiver, string[] parameters)
    {
        var popup = OpenPopup<BasePopup>(Entry(form));
        // The parameters are given after the popup is created; when none could be opened, this
        // step is skipped and null is returned.
        popup?.SetPopup(receiver, parameters);
        return popup;
    }

    /// <summary>
    /// Guards the forms with "Code: {0}": ["100"] selects the form with a code line, while [""] and
    /// [] select the one without.
    /// </summary>
    private static bool HasCode(string[] p) => p.Length > 0 && !string.IsNullOrEmpty(p[0]);

    /// <summary>
    /// A null result does not mean that nothing was shown: DiaChance uses the global message box
    /// and the guide's popup is not handed back.
    /// </summary>
    public Popup_0? OpenPopup(eRewardedVideoPopupList popup, string[] p)
    {
        switch (popup)
        {
            case eRewardedVideoPopupList.Success: return p.Length > 0 && p[0].Length > 0 ? Open("Success", OnPopupClose, p) : Open("SuccessNoMoney", OnPopupClose, p);
            case eRewardedVideoPopupList.DiaChance:
                GlobalPopup_0.MessageBox(string.Format(System.Globalization.CultureInfo.InvariantCulture, "게임머니 {0} 지급되었습니다.", p.Length > 0 ? p[0] : ""), eQTL_POPUP_GOTO.CHANNEL);
                return null;
            case eRewardedVideoPopupList.TimebounsSuccess: return Open("RewardSuccess", OnTimebounsSuccessPopupClose, []);
            // No close handler, so closing it leaves the scene alone; TimebonusTimeout shows the
            // same form but reloads the lobby when closed there.
            case eRewardedVideoPopupList.Timeout: return Open("Timeout", null, []);
            case eRewardedVideoPopupList.TimebonusTimeout: return Open("Timeout", OnPopupClose, []);
            case eRewardedVideoPopupList.Error: return Open(HasCode(p) ? "Error" : "ErrorNoCode", null, p);
            case eRewardedVideoPopupList.TimebonusError: return Open(HasCode(p) ? "ShortError" : "ShortErrorNoCode", OnPopupClose, p);
            case eRewardedVideoPopupList.NoFill: return Open("NoFill", OnNoFillPopupClose, []);
            case eRewardedVideoPopupList.GiftBoxSuccess: return Open("RewardSuccess", OnGiftBoxSuccessPopupClose, []);
            case eRewardedVideoPopupList.GiftBoxError: return Open(HasCode(p) ? "ShortError" : "ShortErrorNoCode", OnGiftBoxErrorPopupClose, p);
            case eRewardedVideoPopupList.TimebonusChance: return Open("TimebonusChance", OnTimebonusChancePopupClose, []);
            case eRewardedVideoPopupList.TimebonusGuide:
                Open("Guide", null, [GuideLine(p.Length > 0 ? p[0] : null)]);
                return null;
            default: return null;
        }
    }

    /// <summary>The guide's line for the kind of chance it explains.</summary>
    public static string GuideLine(string? kind) => kind switch
    {
        "FREE_REFILL" => "본 찬스는 광고 감상 시에만 진행할 수 있으며,",
        "GIFT_BOX" => "본 선물은 선물함 영상 감상 시에만 받을 수 있으며,",
        _ => "본 찬스는 무한복권 수령 시에만 진행할 수 있으며,",
    };

    private static bool InLobby => QRVHandle_0.currentScene == pConst.Move.Channel;
    /// <summary>
    /// The gift page counts as part of the bag, so a reload from either one goes to MyBag.
    /// </summary>
    private static bool InBag => QRVHandle_0.currentScene is pConst.Move.MyBag or pConst.Move.MyBagGift;

    private static void ReloadLobbyWhenShown()
    {
        // Does nothing outside the lobby, so closing a popup elsewhere does not pull the player
        // out of the current scene.
        if (InLobby) QRVHandle.ChangeScene(pConst.Move.Channel, true);
    }

    public static bool OnPopupClose(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        ReloadLobbyWhenShown();
        return true;
    }

    public static bool OnTimebonusChancePopupClose(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        // OK starts a new time-bonus request with no reward text and no callback; any other button
        // counts as a refusal.
        if (type == POPUP_BUTTON_TYPE.OK) QTL_RewardedVideo.Instance.Show(RewardedVideoUnit.Timebonus, "", null);
        else ReloadLobbyWhenShown();
        return true;
    }

    public static bool OnTimebounsSuccessPopupClose(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        if (type == POPUP_BUTTON_TYPE.CANCEL)
        {
            // "TIME_BONUS" has no case of its own in GuideLine and gets the default line. The
            // false result marks that the guide was opened and the lobby not reloaded.
            Instance?.OpenPopup(eRewardedVideoPopupList.TimebonusGuide, ["TIME_BONUS"]);
            return false;
        }
        ReloadLobbyWhenShown();
        return true;
    }

    public static bool OnGiftBoxSuccessPopupClose(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        if (type == POPUP_BUTTON_TYPE.CANCEL)
        {
            Instance?.OpenPopup(eRewardedVideoPopupList.TimebonusGuide, ["GIFT_BOX"]);
            return false;
        }
        // The bag is reloaded only when the player is in it; from another scene the popup closes
        // with no move.
        if (InBag) QRVHandle.ChangeScene(pConst.Move.MyBag, true);
        return true;
    }

    public static bool OnGiftBoxErrorPopupClose(POPUP_BUTTON_TYPE type, Popup? popup) => OnNoFillPopupClose(type, popup);

    public static bool OnNoFillPopupClose(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        // Unlike the other handlers, this one changes scene wherever the player is: from the bag
        // or its gift page to MyBag, from anywhere else to the lobby.
        QRVHandle.ChangeScene(InBag ? pConst.Move.MyBag : pConst.Move.Channel, true);
        return true;
    }
}
