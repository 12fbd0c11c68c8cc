/*
 * Opens the popups of the player's own information screen and registers the templates they are
 * built from. RegisterTemplates has to run before the first opening, because each PopupPrefab only
 * names a path under Folder. The Open and OnClick methods return the opened popup, or null when
 * none opened, and some of them fill its numbered placeholders from GameData at the moment of the
 * click. A caller may go on to set up the returned popup.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MyInfo;

/// <summary>
/// The my-info screen's popups: money, marbles and stars above their limits, the loss-limit change,
/// the member code with its copy notice, the profile-change notice, the profile reward and the
/// introduction input.
/// </summary>
public sealed class MyInfoExtMoneyPopupList : PopupList
{
    /// <summary>
    /// Shared by the prefab fields, the registrations below and MyInfoNextLevelPopupManager's path,
    /// so a changed folder stays consistent between opening and registering.
    /// </summary>
    public const string Folder = "Popup/MyInfoPopup/";
    private const int Div = MyInfoCommon.goodsDiv;

    /// <summary>
    /// The name after Folder must match the one given to Form or RegisterTemplate in
    /// RegisterTemplates, letter for letter, as the path is the only link between the two.
    /// </summary>
    public PopupPrefab extInfoPopupForTopClass = new(Folder + "ExtInfoTopClass", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab extInfoPopup = new(Folder + "ExtInfo", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab changeLimitMoneyCANPopup = new(Folder + "ChangeLimitMoneyCan", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab changeLimitMoneyCANNOTPopup = new(Folder + "ChangeLimitMoneyCannot", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab friendRecommendPopup = new(Folder + "FriendRecommend", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab copyRecommendCodePop = new(Folder + "CopyRecommendCode", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab popupProfileChangeNotice = new(Folder + "ProfileChangeNotice", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab popupProfileComplete = new(Folder + "ProfileComplete", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab marbleOver = new(Folder + "MarbleOver", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab introduceInput = new(Folder + "IntroduceInput", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab starOver = new(Folder + "StarOver", ePOPUP_TYPE.LOCAL_NORMAL);
    /// <summary>The money-information popup opened last.</summary>
    public Popup? bp;

    private static string Gold(long amount) => QTLDivMoney.getDivMoneyString(amount, Div, true, QTLDivMoney.MONEY_TYPE.GOLD);

    private static string Count(long amount) => QTLDivMoney.getDivMoneyString(amount, Div, true, QTLDivMoney.MONEY_TYPE.COUNT);

    public Popup? OnClickExtMoneyInfo()
    {
        var a = GameData.assetInfo;
        var top = GameData.userInfo.IsTopClass();
        bp = OpenPopup(top ? extInfoPopupForTopClass : extInfoPopup);
        // Positions here are the placeholder numbers in the two templates. The top-class text
        // takes the excess at {3} and the sum of held and safe-box money at {4}. The other one
        // inserts the end date at {3}, which moves the excess to {4} and the sum to {5}, and adds
        // a word at {6}. Change an array and its template together.
        string[] parameters = top
            ? ["머니", Gold(a.limitMoney), "머니는", Gold(a.extMoney), Gold(a.currMoney + a.safeBoxMoney)]
            : ["머니", Gold(a.limitMoney), "머니는", QtlUtil.FunctionUtil.AsExtMoneyOverPopupDatetime(a.extMoneyEndDate), Gold(a.extMoney), Gold(a.currMoney + a.safeBoxMoney), "머니를"];
        bp?.SetPopup((type, _) =>
        {
            // Only the ExtInfo template has a BUY button, so the top-class popup never leads to
            // the store from here.
            if (type == POPUP_BUTTON_TYPE.BUY) QRVHandle.ChangeScene(pConst.Move.StoreClass);
            return true;
        }, parameters);
        return bp;
    }

    public Popup? OnClickExtMarbleInfo()
    {
        var popup = OpenPopup(marbleOver);
        popup?.SetPopup((type, _) =>
        {
            // In this popup OK is the second button, the one that travels; the plain closing
            // button is CANCEL, which falls through without a scene change.
            if (type == POPUP_BUTTON_TYPE.OK) QRVHandle.ChangeScene(pConst.Move.MarbleWorld);
            return true;
        }, [Count(GameData.assetInfo.marbleLimit)]);
        return popup;
    }

    public Popup? OnClickExtStarInfo()
    {
        var popup = OpenPopup(starOver);
        popup?.SetPopup(null, [Count(GameData.assetInfo.ownStarLimit)]);
        return popup;
    }

    /// <summary>
    /// No parameters are set here, so the {0} in the CANNOT text is left for whoever receives the
    /// popup.
    /// </summary>
    public Popup? OpenChangeLimitMoneyPopup(bool possible) => OpenPopup(possible ? changeLimitMoneyCANPopup : changeLimitMoneyCANNOTPopup);

    public FriendRecommendPopup? OpenFriendRecommendPopup()
    {
        var popup = OpenPopup<FriendRecommendPopup>(friendRecommendPopup);
        // Assigned after OpenPopup returns, so code that runs during the opening cannot count on
        // popupList yet.
        if (popup != null) popup.popupList = this;
        return popup;
    }

    public Popup? OpenCopyRecommendCodePopup() => OpenPopup(copyRecommendCodePop);

    public Popup? OpenProfileChangeNotice() => OpenPopup(popupProfileChangeNotice);

    public Popup? OpenProfileRewardComplete() => OpenPopup(popupProfileComplete);

    /// <summary>
    /// Unlike the friend popup, this one gets no link here: the caller must set uiManager on the
    /// result, or OK closes it and the typed text goes nowhere.
    /// </summary>
    public MyInfoIntroduceInputPopup? OpenIntroduceInputPopup() => OpenPopup<MyInfoIntroduceInputPopup>(introduceInput);

    public static void RegisterTemplates()
    {
        Form("ExtInfoTopClass", "{0} 한도 초과", "보유 {0} 한도: {1}", "초과 {0}: {3}", "보유 {0}와 금고의 합: {4}", (POPUP_BUTTON_TYPE.OK, "확인"));
        Form("ExtInfo", "{0} 한도 초과", "보유 {0} 한도: {1}", "초과 {6} {3}까지 보관됩니다. ({4})", "보유 {0}와 금고의 합: {5}", (POPUP_BUTTON_TYPE.CANCEL, "확인"), (POPUP_BUTTON_TYPE.BUY, "멤버십 상점"));
        Form("MarbleOver", "구슬 한도", "구슬을 {0}까지 보유할 수 있습니다.", "마블 월드에서 구슬을 사용해 보세요.", null, (POPUP_BUTTON_TYPE.CANCEL, "닫기"), (POPUP_BUTTON_TYPE.OK, "마블 월드"));
        Form("StarOver", "별 한도", "별을 {0}까지 보유할 수 있습니다.", null, null, (POPUP_BUTTON_TYPE.OK, "확인"));
        Form("ChangeLimitMoneyCan", "손실 한도 변경", "손실 한도를 변경하시겠습니까?", "본인 인증 후 변경할 수 있습니다.", null, (POPUP_BUTTON_TYPE.CANCEL, "취소"), (POPUP_BUTTON_TYPE.OK, "변경"));
        Form("ChangeLimitMoneyCannot", "손실 한도 변경", "이번 달 변경 가능 횟수를 모두 사용했습니다.", "손실 한도는 한 달에 {0}회까지 변경할 수 있습니다.", null, (POPUP_BUTTON_TYPE.OK, "확인"));
        Form("CopyRecommendCode", "회원코드", "회원코드가 복사되었습니다.", null, null, (POPUP_BUTTON_TYPE.OK, "확인"));
        Form("ProfileChangeNotice", "프로필 사진", "다른 사람에게 불쾌감을 주는 사진은", "예고 없이 삭제될 수 있습니다.", null, (POPUP_BUTTON_TYPE.OK, "확인"));
        Form("ProfileComplete", "프로필 완성", "프로필을 모두 채웠습니다!", "보상이 선물함으로 지급되었습니다.", null, (POPUP_BUTTON_TYPE.OK, "확인"));
        Resources.RegisterTemplate(Folder + "FriendRecommend", FriendRecommendPopup.Build);
        Resources.RegisterTemplate(Folder + "IntroduceInput", MyInfoIntroduceInputPopup.Build);
        // Belongs to MyInfoNextLevelPopupManager, yet is registered here so that one call covers
        // the whole screen.
        Resources.RegisterTemplate(MyInfoNextLevelPopupManager.NextLevelRecord, MyInfoNextLevelPopup.Build);
    }

    /// <summary>
    /// At least one button is required, as buttons[0] is read unchecked; a third or later one would
    /// be ignored. Null for l2 or l3 passes an absent line.
    /// </summary>
    private static void Form(string name, string title, string l1, string? l2, string? l3, params (POPUP_BUTTON_TYPE Type, string Label)[] buttons) =>
        BasicPopupTemplates.Register(Folder + name, title, [l1, l2, l3], buttons[0], buttons.Length > 1 ? buttons[1] : null);
}
