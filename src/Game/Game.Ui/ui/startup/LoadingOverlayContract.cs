using Matgo.Core;

namespace Matgo.Game.Ui.Startup;

/// <summary>The gateway's notice kinds the loading overlay shows (none, a notice, a shutdown warning, a shutdown).</summary>
public enum QRV_QVS_COMMAND { C000 = 0, C111 = 1, C333 = 3, C555 = 5, NONE = 99 }

/// <summary>
/// The loading overlay drawn over every scene, as the connection, navigation and advertising layers
/// use it: a wait per caller with its timeout, the scene-load flag and the gateway's notices.
/// </summary>
public interface ILoadingOverlay
{
    void Show(object caller, bool onlyTimer, float timeout);
    void Hide(object caller);
    bool IsLoading { get; }
    bool SceneLoading { get; set; }
    void SetQVSCommand(QRV_QVS_COMMAND command, string text, bool showOverride);
    void Refresh();
    void CheckTimeOut(float dt);
    void Reset();
}

/// <summary>The overlay of the run; "not installed" until <c>GameBoot</c> installs the out-game's.</summary>
public static class LoadingOverlayServices
{
    /// <summary>Seconds a wait lasts when its caller gives no timeout.</summary>
    public const float DefaultTimeout = 10.0f;

    private static readonly ServiceSlot<ILoadingOverlay> s_current = new("LoadingOverlayServices.Current");

    public static ILoadingOverlay Current { get => s_current.Value; set => s_current.Value = value; }
}
