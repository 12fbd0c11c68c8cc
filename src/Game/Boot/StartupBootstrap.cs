using Matgo.Core;

namespace Matgo.Game.Boot;

/// <summary>
/// Wires start-up into the rest of the game: the core library's loading, connection and scene
/// gateway services, the UI framework's navigation and loading, the data store's assert and
/// navigation, the global popups, and the placeholder scenes. The program calls it once the engine
/// host exists.
/// </summary>
public static class StartupBootstrap
{
    public static void Install()
    {
        CoreServices.Loading = new LoadingService();
        LoadingOverlayServices.Current = new LiveLoadingOverlay();
        CoreServices.Connection = new QRVConnectionFacade();
        CoreServices.SceneGateway = new SceneGatewayService();
        UiServices.Navigation = new StartupNavigation();
        UiServices.Loading = new StartupLoading();
        StartupServices.Popups = new GlobalStartupPopups();
        QRVPopupView.RegisterTemplates();
        QRVPopup_0.UseView();
        StartupServices.Native = new NativeServices();
        StartupServices.Screen = new ScreenManagerServices();
        // The content scenes load through the content manager's gate once its catalog is in.
        StartupServices.Assets = Content.QTLAddressable.Shared;
        StartupServices.Browser = new BrowserWithNotice(new SystemBrowser());
        StartupServices.Lobby = new ChannelLobbyServices();
        // One toast layer on screen: operator notices go to the UI framework's toasts.
        Loading_0.OperatorToasts = new UiOperatorToasts();
        PlaceholderScenes.RegisterMissing();
        QRVManager.Expect()?.Initialize();
        Loading_0.CheckRoot();
    }
}

/// <summary>Operator notices on the UI framework's toast layer.</summary>
public sealed class UiOperatorToasts : IOperatorToasts
{
    public bool BigOpen => UiServices.Toasts.BigToastEnable;
    public void Small(string text, float seconds) => SmallToastItemNotice.Push(text, SmallToastItemNotice.TOAST_ICON_TYPE.CHECK, seconds);
    public void Big(string text, float seconds) => UiServices.Toasts.ShowBigToast(text, seconds);
}

/// <summary>The scene gateway of the current run, as the core library asks it.</summary>
public sealed class SceneGatewayService : ISceneGateway
{
    public bool IsHiddenScene(pConst.Move target) => QRVHandle_0.sceneGateway.IsHiddenScene(target);
}

/// <summary>Navigation as the UI framework uses it.</summary>
public sealed class StartupNavigation : IUiNavigation
{
    public pConst.Move currentScene => QRVHandle_0.currentScene;
    public string currentSceneName => QRVHandle_0.currentSceneName;
    public void ChangeScene(pConst.Move target, bool forced, string[]? parameters) => QRVHandle.ChangeScene(target, forced, parameters);
    public bool IsPortraitableScene() => QRVHandle.IsPortraitableScene();

    public void OnSceneBackKey()
    {
        if (QRVSceneBase.Instance is { } scene) scene.OnClickBackKey();
        else QRVHandle.ChangeScene(pConst.Move.Channel);
    }
}

/// <summary>The loading overlay as the UI framework uses it.</summary>
public sealed class StartupLoading : IUiLoading
{
    public bool IsLoading => Loading_0.IsLoading();
    public void Reset() => Loading_0.Reset();
    public void CheckRoot() => Loading_0.CheckRoot();
}

/// <summary>
/// Start-up's popups through the UI framework's global popups. The connection popups open through
/// their own view once it is set; without it (a test that draws nothing) they are message boxes
/// with their follow-up.
/// </summary>
public sealed class GlobalStartupPopups : IStartupPopups
{
    public void MessageBox(string text, eQTL_POPUP_GOTO goTo) => GlobalPopup_0.MessageBox(text, goTo);

    public void AssertToIntro(string code, string message) => GlobalPopup_0.AssertToIntro(false, code, message);

    public void AssertToChannel(string code, string message) => GlobalPopup_0.AssertToChannel(false, code, message);

    // The platform manager's disconnect and logout popups share the connection popups' models.
    private static QRVPopup_0 s_connectionPopups = new();

    static GlobalStartupPopups() => ProcessState.Register(() => s_connectionPopups = new());

    public void OpenQRVPopup(eQTL_QRV_POPUP kind, eQRV_POPUP_PROC proc, string[]? texts = null, PopupButtonClick? onButton = null)
    {
        if (QRVPopup_0.ShowView != null)
        {
            var popup = s_connectionPopups.OpenQRVPopup(kind, proc);
            popup.SetPopup(onButton == null ? QRVPopupModel.DontUpdate : (button, _) => onButton((int)button), texts);
            return;
        }
        var text = texts is { Length: > 1 } ? texts[1] : Text(kind);
        if (onButton != null)
        {
            GlobalPopup_0.MessageBox(text, (type, _) => onButton((int)type));
            return;
        }
        GlobalPopup_0.MessageBox(text, proc switch
        {
            eQRV_POPUP_PROC.TO_INTRO => eQTL_POPUP_GOTO.INTRO,
            eQRV_POPUP_PROC.TO_INTRO_AUTO_LOGIN => eQTL_POPUP_GOTO.INTRO_AUTO_LOGIN,
            eQRV_POPUP_PROC.TO_CHANNEL => eQTL_POPUP_GOTO.CHANNEL,
            eQRV_POPUP_PROC.EXIT => eQTL_POPUP_GOTO.EXIT,
            _ => eQTL_POPUP_GOTO.NONE,
        });
    }

    private static string Text(eQTL_QRV_POPUP kind) => kind switch
    {
        eQTL_QRV_POPUP.DISCONNECT_TIMEOUT => "서버와의 연결 시간이 초과되었습니다.",
        eQTL_QRV_POPUP.DUPLICATION_DISCONNECT => "다른 기기에서 접속하여 연결이 종료되었습니다.",
        eQTL_QRV_POPUP.DISCONNECT_DROPOUT => "탈퇴 처리되어 연결이 종료되었습니다.",
        _ => "서버와의 연결이 끊어졌습니다.",
    };

    public void UpdateLoading()
    {
        if (GlobalPopup_0.currentPopupManager is { } manager && manager) manager.UpdateLoading();
    }
}

/// <summary>The letterbox background through the UI framework's screen manager; the amounts through the scene's top bar.</summary>
public sealed class ScreenManagerServices : IScreenServices
{
    public void SetLPBGImage(string sceneName) => ScreenManager.Instance?.SetLPBGImage(sceneName);
    public void SetLPBGImageBlackTint(bool tint) => ScreenManager.SetBlackTint(tint);
    public void UpdateLetterPillarBox() { if (ScreenManager.IsLaunched()) ScreenManager.Instance?.UpdateLetterPillarBox(); }

    public bool SetSimpleAssetInfo(long money, long marbles, long dia, long cash, long stars)
    {
        if (OutGameTop.Instance is not { } top) return false;
        top.setSimpleAssetInfo(money, marbles, dia, cash, stars);
        return true;
    }
}
