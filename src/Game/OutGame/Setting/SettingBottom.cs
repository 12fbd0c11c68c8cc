/*
 * Runs the buttons of the settings' bottom bar and picks the account section for the store type.
 * Page buttons build an address through SettingLinks and open the web view from the click sound's
 * callback. General withdrawal goes from a confirm box to ReqUnregister, and a success disconnects
 * and leads to the intro. The wirl buttons go through a popup and QTLWirlHelper to
 * WirlLogoutProcess; as the helper's methods are empty here, OK on them changes nothing in the
 * session.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Setting;

/// <summary>
/// The settings' bottom bar: the guide, coupon and rating pages, the portal's customer centre and
/// terms, and the account section of the store edition with its logout and withdrawal.
/// </summary>
public class SettingBottom : Behaviour
{
    public const string DropOutConfirmText = "탈퇴하면 게임 정보가 모두 삭제되며 복구할 수 없습니다.\n정말 탈퇴하시겠습니까?";

    public SceneObject? btnGuide, couponQuiz, google, wirl, pindu, apple;
    public QNHandle qnHandle = new();

    protected override void Awake()
    {
        QtlUtil.FunctionUtil.CheckInactiveWithHiddenScene(couponQuiz, pConst.Move.Coupon);
        if (QTL_Environment_0.Instance.IsGameRatingSubmit) QtlUtil.FunctionUtil.SetSafeActive(btnGuide, false);
        // The four sections share one place on the bar, so they are hidden before the matching one
        // is turned on.
        foreach (var section in new[] { google, wirl, pindu, apple }) QtlUtil.FunctionUtil.SetSafeActive(section, false);
        QtlUtil.FunctionUtil.SetSafeActive(AccountSection(QTL_Environment_0.Instance.storeType), true);
    }

    /// <summary>
    /// Stores without a case of their own, QUILN_STORE for one, get the google section and its
    /// plain withdrawal button.
    /// </summary>
    public SceneObject? AccountSection(eSTORE_TYPE store) => store switch
    {
        eSTORE_TYPE.APPLE_STORE => apple,
        eSTORE_TYPE.GOOGLE_WIRL => wirl,
        eSTORE_TYPE.GOOGLE_PINDU => pindu,
        _ => google,
    };

    private static QTL_Environment_0 Env => QTL_Environment_0.Instance;

    public void OnBtnGuide() =>
        OpenPage(SettingLinks.Guide(Env.GetWebHost(), Env.storeType, Env.isQuilnStorePC, OutGameFeatures.Lobby.SelectedGame));

    /// <summary>
    /// GameRule joins the argument by store: "?go=rng" stays as it is for a plain guide address but
    /// becomes "&amp;go=rng" where "?store_type=" already opens the query.
    /// </summary>
    public void OnBtnGuccMark() => OpenPage(SettingLinks.GameRule(Env.GetWebHost(), Env.storeType, Env.isQuilnStorePC, SettingLinks.RatingArgument));

    public void OnBtnGLCMark() => OnBtnGuccMark();

    private static void OpenPage(string address) =>
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, () => QRVHandle.ChangeScene(pConst.Move.WebView, false, SettingLinks.WebViewParameters(address)));

    public void OnBtnCouponQuiz() => QRVHandle.ChangeScene(pConst.Move.Coupon);

    public void OnBtnCustomer() => SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, () => qnHandle.OpenCustomCenter(QNHandle.eQN_CUSTOM_CENTER.DEFAULT));

    public void OnBtnPolicy() => SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, qnHandle.OpenTermsAndPolicy);

    /// <summary>Withdrawal cannot be undone, so it is asked first; only OK unregisters.</summary>
    public void OnBtnDropout() => SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, () => GlobalPopup_0.ConfirmBox(DropOutConfirmText, (type, _) =>
    {
        if (type == POPUP_BUTTON_TYPE.OK) qnHandle.ReqUnregister(OnUnregistered);
        return true;
    }));

    // A failed withdrawal leaves the player here.
    private static void OnUnregistered(string json, bool success)
    {
        if (!success) return;
        QRVHandle_0.Disconnect();
        QRVHandle.ChangeScene(pConst.Move.Intro, true);
    }

    private static bool IsWirl => Env.storeType == eSTORE_TYPE.GOOGLE_WIRL;

    public void OnBtnWirlLogOut()
    {
        if (!IsWirl) return;
        SettingPopupList.Instance?.OpenLogOutPopup((type, _) =>
        {
            if (type == POPUP_BUTTON_TYPE.OK) QTLWirlHelper.WirlLogout((_, _) => WirlLogoutProcess());
            return true;
        });
    }

    public void OnBtnWirlDropOut()
    {
        if (!IsWirl) return;
        SettingPopupList.Instance?.OpenDropOutPopup((type, _) =>
        {
            if (type == POPUP_BUTTON_TYPE.OK) QTLWirlHelper.WirlDisconnect(OnWirlDisconnected);
            return true;
        });
    }

    private void OnWirlDisconnected(bool result, string resultText)
    {
        if (result)
        {
            // The portal's answer is ignored: the partner link is already cut at this point, so
            // the player is logged out either way.
            qnHandle.ReqUnregisterAnonymousUser((_, _) => WirlLogoutProcess());
            return;
        }
        // The code in the popup is "B" plus the number, so a "result_code" of -5 shows "B-5", and
        // text that can't be parsed shows "B0".
        GlobalPopup_0.Temporary_Error(eQTL_POPUP_GOTO.NONE, "B" + ResultCode(resultText), null);
    }

    private static long ResultCode(string text)
    {
        try { return Json.Deserialize(text)?.GetLong("result_code") ?? 0; }
        catch (Exception) { return 0; }
    }

    /// <summary>
    /// Shared end of wirl logout and withdrawal: the connection is dropped and the partner data
    /// cleared before the external-login intro loads.
    /// </summary>
    public static void WirlLogoutProcess()
    {
        QRVHandle_0.Disconnect();
        QTLWirlHelper.WirlDataClear();
        QRVHandle.ChangeScene(pConst.Move.IntroExternLogin, true);
    }
}
