namespace Matgo.Engine;

/// <summary>
/// The canvas's two places in the frame: pointer and key input is routed to the UI before the
/// per-frame callbacks run, and the draw list is built after the late-frame callbacks.
/// Both first fit the root canvases to the screen and lay out the layout groups.
/// </summary>
internal static class UiStage
{
    public static void ProcessInput(EngineHost host, in InputSnapshot input) =>
        UiSystem.For(host).ProcessInput(input, host.Clock.UnscaledDeltaTime);

    public static void BuildDrawList(EngineHost host, DrawList list) => UiSystem.For(host).BuildDrawList(list);
}
