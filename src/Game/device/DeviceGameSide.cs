using Matgo.Core;

namespace Matgo.Game.Device;

/// <summary>
/// What the native side hands on to the game: a web page's purchase and video, the sibling-game
/// check's answer, and the routing of an alarm once its type is stored.
/// </summary>
public interface IDeviceGameSide
{
    void WebViewPurchase(string goodsId);
    void WebViewFinishPurchase(string ids);

    /// <summary>A web page asks for a video; its parameter names the unit ("web_..."), checked before it is used.</summary>
    void PlayVideo(string delimiter);

    /// <summary>An installed-app answer of the sibling-game check: {"scheme", "CanOpenURL": Y/N}.</summary>
    void OnCanOpenUrl(string? json);

    /// <summary>Leads a stored alarm where its type goes; true when it led somewhere.</summary>
    bool OnAlarmExec(string extra);

    /// <summary>A friend-fight alarm's invitation; true when it led somewhere.</summary>
    bool CheckFightAlarm(string extra);
}

/// <summary>The game side of the native bridges; "not installed" until <c>GameBoot</c> installs it.</summary>
public static class DeviceServices
{
    private static readonly ServiceSlot<IDeviceGameSide> s_game = new("DeviceServices.Game");

    public static IDeviceGameSide Game { get => s_game.Value; set => s_game.Value = value; }
}
