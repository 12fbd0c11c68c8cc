/*
 * Writes the settings' version label and runs the account menu of the pindu edition.
 * SettingContents fills its label once, in Awake. SettingPinduMenu shows the member number in
 * Start and sends logout and withdrawal through Chain, which goes from popup to partner logout,
 * stored flags, portal call and intro. The two differ only in popup, error code and portal call.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Setting;

/// <summary>The version label of the settings.</summary>
public class SettingContents : Behaviour
{
    public Text? labelVer;

    /// <summary>This build has no debug UI, so only a development build shows the test form.</summary>
    public static bool DebugUI => false;

    protected override void Awake()
    {
        if (labelVer is null) return;
        // DebugUI is false, so the first argument is true whatever IsRelease says, and the label
        // gets the release form.
        labelVer.Value = Label(BuildEnv.IsRelease || !DebugUI, QTL_Environment_0.InfoVersionMajor, QTL_Environment_0.InfoVersionMinor,
            QTL_Environment_0.VersionCode, QTLAddressable.Shared.BuildInfo?.Version);
    }

    /// <summary>"Ver{major}.{minor} {build}", or the test form with the version code; the asset build is "N" when unknown.</summary>
    public static string Label(bool releaseForm, int major, int minor, int versionCode, string? assetBuild)
    {
        // With 1, 2 and a null build the release form reads "Ver1.2 N"; the version code appears
        // only in the test form.
        var b = string.IsNullOrEmpty(assetBuild) ? "N" : assetBuild;
        return releaseForm ? $"Ver{major}.{minor} {b}" : $"TEST Ver{major}.{minor}, Code:{versionCode}, {b}";
    }
}

/// <summary>The partner edition's account menu: its member number, logout and withdrawal through the partner's popups.</summary>
public class SettingPinduMenu : Behaviour
{
    public const string MemberNumberPrefix = "게임회원번호 : ";

    public Text? PinduMemberNumber;
    public PinduHandle pinduHandle = new();
    public Portal.QNHandle qnHandle = new();

    protected override void Start()
    {
        if (!QTL_Environment_0.Instance.isPindu || PinduMemberNumber is null) return;
        var id = PinduHandle.userInfo.id;
        // An id of 0 counts as no member, so the label stays empty instead of showing the prefix
        // with a 0.
        PinduMemberNumber.Value = id == 0 ? "" : MemberNumberPrefix + id;
    }

    public void OnPinduLogout() => Chain(PinduPopupList.OpenLogoutPopup(), "KS1", qnHandle.ReqLogoutByExternProvider);

    public void OnPinduWithdrawal() => Chain(PinduPopupList.OpenWithdrawlPopup(), "KS2", qnHandle.ReqUnregisterMemberByExternProvider);

    private void Chain(object? popup, string errorCode, Action<Portal.QuilnPlusObj.QNReceiver?> portalCall)
    {
        if (popup is not Popup p) return;
        p.SetPopup((type, _) =>
        {
            if (type != POPUP_BUTTON_TYPE.OK) return true;
            pinduHandle.Logout(success =>
            {
                // A failed partner logout stops here: the flags keep their values, the portal is
                // not called and the player stays in the settings.
                if (!success)
                {
                    GlobalPopup_0.Temporary_Error(eQTL_POPUP_GOTO.NONE, errorCode, null);
                    return;
                }
                UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_AGREE_EXTERN_POLICY_PER_DEVICE, false);
                UserDefault.SetBool(UserDefault.eKEY_BOOL.SHOW_PINDU_PROFILE_CONFIRM_POPUP, true);
                // Both results of the portal call lead to the intro, since the partner logout has
                // already succeeded.
                portalCall((_, _) => GotoIntroReconnect());
            });
            return true;
        }, null);
    }

    public static void GotoIntroReconnect()
    {
        QRVHandle_0.Disconnect();
        QRVHandle.ChangeScene(pConst.Move.IntroExternLogin, true);
    }
}
