using Matgo.Core;

namespace Matgo.Game.Device;

/// <summary>What the phones' native side hands on to the game: a web page's purchase and the sibling-game check's answer.</summary>
public interface IDeviceGameSide
{
    void WebViewPurchase(string goodsId);
    void WebViewFinishPurchase(string ids);

    /// <summary>An installed-app answer of the sibling-game check: {"scheme", "CanOpenURL": Y/N}.</summary>
    void OnCanOpenUrl(string? json);
}

/// <summary>The game side of the native bridges; "not installed" until <c>GameBoot</c> installs it.</summary>
public static class DeviceServices
{
    private static readonly ServiceSlot<IDeviceGameSide> s_game = new("DeviceServices.Game");

    public static IDeviceGameSide Game { get => s_game.Value; set => s_game.Value = value; }
}
