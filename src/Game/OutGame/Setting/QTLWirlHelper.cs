namespace Matgo.Game.OutGame.Setting;

/// <summary>The partner social platform's bridge: this build talks to no such platform, so no callback is ever called.</summary>
public static class QTLWirlHelper
{
    public delegate void WirlCallback(bool result, string resultText);

    public static void WirlLogout(WirlCallback? callback) { }
    public static void WirlDisconnect(WirlCallback? callback) { }
    public static void WirlDataClear() { }
}
