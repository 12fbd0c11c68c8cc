namespace Matgo.Engine;

/// <summary>
/// The canvas's two places in the frame: pointer and key input is routed to the UI before the
/// per-frame callbacks run, and the draw list is built after the late-frame callbacks.
/// </summary>
internal static class UiStage
{
    public static void ProcessInput(EngineHost host, in InputSnapshot input) { }

    public static void BuildDrawList(EngineHost host, DrawList list) { }
}
