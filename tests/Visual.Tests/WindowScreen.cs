using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Tests.Support;

namespace Matgo.Tests.Visual;

/// <summary>The visual tests' window as the screen a booted program draws every frame on.</summary>
internal sealed class WindowScreen(RaylibWindow window) : IProgramScreen
{
    public int Width => window.ScreenWidth;
    public int Height => window.ScreenHeight;

    public EngineServices CreateServices(string dataDirectory) => window.CreateServices(dataDirectory);

    public void Draw(DrawList frame) => window.DrawFrame(frame);

    /// <summary>The program, before its boot, on <paramref name="window"/> as it is now (its virtual size kept).</summary>
    public static BootedProgram Program(RaylibWindow window, string name) => BootedProgram.OnScreen(name, new WindowScreen(window));
}
