using System.Diagnostics;
using Matgo.Engine;

namespace Matgo.Tests.Support;

/// <summary>A real screen a program draws each frame on (the visual tests' window).</summary>
public interface IProgramScreen
{
    int Width { get; }
    int Height { get; }

    /// <summary>The engine's services of the screen, their files under <paramref name="dataDirectory"/>.</summary>
    EngineServices CreateServices(string dataDirectory);

    void Draw(DrawList frame);
}

public sealed partial class BootedProgram
{
    /// <summary>The program on a real screen at 20 frames a second of its time, every frame drawn there.</summary>
    public static BootedProgram OnScreen(string name, IProgramScreen screen)
    {
        var program = new BootedProgram(name, engine: screen.CreateServices, width: screen.Width, height: screen.Height, dt: 1 / 20f);
        program.EachFrame = () => screen.Draw(program.Host.DrawList);
        return program;
    }

    /// <summary>
    /// Frames until the condition has held on <paramref name="frames"/> of them (a popup grown, a list
    /// filled, a picture drawn steadily); fails naming <paramref name="reason"/> when the wall-clock limit passes first.
    /// </summary>
    public void FramesSettled(Func<bool> condition, string reason, int frames = 12, int timeoutMs = 30000)
    {
        var watch = Stopwatch.StartNew();
        for (var held = 0; held < frames;)
        {
            if (watch.ElapsedMilliseconds > timeoutMs) Fail($"not settled in {timeoutMs} ms: {reason}");
            Frame();
            if (condition()) held++;
            Thread.Sleep(1);
        }
    }
}
