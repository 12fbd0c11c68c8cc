namespace Matgo.Core;

/// <summary>The loading overlay of the start-up subsystem: entries keyed by caller identity, each with a time-out.</summary>
public interface ILoading
{
    /// <param name="caller">The key of the entry (its identity, not its value).</param>
    /// <param name="onlyTimer">True runs the time-out without showing the overlay.</param>
    /// <param name="timeout">Seconds; 0 means none.</param>
    void ShowLoading(object caller, bool onlyTimer, float timeout);

    void HideLoading(object caller);
}

/// <summary>The platform connection as the request facade exposes it.</summary>
public interface IConnectionFacade
{
    bool IsConnected { get; }
    void Disconnect();
}

/// <summary>The scene navigation's table of hidden (unsupported) scenes.</summary>
public interface ISceneGateway
{
    bool IsHiddenScene(pConst.Move target);
}

/// <summary>Out-game sound effects (type 0 is the button click).</summary>
public interface ISfxPlayer
{
    void PlaySound(int type, Action? callBack = null, bool showLoading = false);
}

/// <summary>The tooltip layer of the current screen.</summary>
public interface IToolTipLayer
{
    void ShowToolTip(string toolTipText, object rectTransform);
    void HideToolTip();
}

/// <summary>The few fields of the player's record that the core library reads.</summary>
public interface IUserInfoSource
{
    long gsn { get; }
    long usn { get; }
    long crt_dt { get; }
    string userGroupSRL { get; }
    string hci { get; }
}

/// <summary>The PC launcher's arguments the core library reads.</summary>
public interface ILauncherInfo
{
    string EnvInfo { get; }
    string QvsCode { get; }
}

/// <summary>The partner platform's login record.</summary>
public interface IPinduUserSource
{
    long UserId { get; }
}

/// <summary>The application itself.</summary>
public interface IApplicationControl
{
    void Quit();
}

/// <summary>
/// Where the core library meets the subsystems built on it. Every slot starts "not installed";
/// <c>GameBoot.Install</c> puts the real services in, a test its stand-ins.
/// </summary>
public static class CoreServices
{
    private static readonly ServiceSlot<ILoading> s_loading = new("CoreServices.Loading");
    private static readonly ServiceSlot<IConnectionFacade> s_connection = new("CoreServices.Connection");
    private static readonly ServiceSlot<IUiState> s_ui = new("CoreServices.Ui");
    private static readonly ServiceSlot<ISceneGateway> s_sceneGateway = new("CoreServices.SceneGateway");
    private static readonly ServiceSlot<ISfxPlayer> s_sfx = new("CoreServices.Sfx");
    private static readonly ServiceSlot<IToolTipLayer> s_toolTip = new("CoreServices.ToolTip");
    private static readonly ServiceSlot<IUserInfoSource> s_userInfo = new("CoreServices.UserInfo");
    private static readonly ServiceSlot<ILauncherInfo> s_launcher = new("CoreServices.Launcher");
    private static readonly ServiceSlot<IPinduUserSource> s_pindu = new("CoreServices.Pindu");
    private static readonly ServiceSlot<IApplicationControl> s_application = new("CoreServices.Application");

    public static ILoading Loading { get => s_loading.Value; set => s_loading.Value = value; }

    /// <summary>The connection as the core library needs it (connected?, disconnect).</summary>
    public static IConnectionFacade Connection { get => s_connection.Value; set => s_connection.Value = value; }
    public static IUiState Ui { get => s_ui.Value; set => s_ui.Value = value; }
    public static ISceneGateway SceneGateway { get => s_sceneGateway.Value; set => s_sceneGateway.Value = value; }
    public static ISfxPlayer Sfx { get => s_sfx.Value; set => s_sfx.Value = value; }
    public static IToolTipLayer ToolTip { get => s_toolTip.Value; set => s_toolTip.Value = value; }
    public static IUserInfoSource UserInfo { get => s_userInfo.Value; set => s_userInfo.Value = value; }
    public static ILauncherInfo Launcher { get => s_launcher.Value; set => s_launcher.Value = value; }
    public static IPinduUserSource Pindu { get => s_pindu.Value; set => s_pindu.Value = value; }
    public static IApplicationControl Application { get => s_application.Value; set => s_application.Value = value; }
}
