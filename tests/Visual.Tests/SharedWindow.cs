using Matgo.Engine.Raylib;
using Xunit;

namespace Matgo.Tests.Visual;

/// <summary>
/// One window for every in-process visual test. Opening and closing windows over and over in one
/// process is what the program never does, and under Xvfb it now and then fails to reconnect.
/// </summary>
public sealed class SharedWindow : IDisposable
{
    private RaylibWindow? _window;

    /// <summary>The window, 1280x720 and following its own size; opened on first use.</summary>
    public RaylibWindow Window
    {
        get
        {
            _window ??= RaylibWindow.Open(new RaylibWindowOptions { Width = 1280, Height = 720, TargetFps = 0, Audio = false, Title = "visual tests" });
            _window.VirtualSize = null;
            if ((_window.ScreenWidth, _window.ScreenHeight) != (1280, 720))
            {
                // A test resized it: put it back, letting the window system catch up.
                _window.RequestSize(1280, 720);
                var empty = new Matgo.Engine.DrawList();
                for (int i = 0; i < 30 && (_window.ScreenWidth, _window.ScreenHeight) != (1280, 720); i++)
                {
                    _window.DrawFrame(empty);
                    _window.RefreshLayout();
                }
            }
            return _window;
        }
    }

    public void Dispose() => _window?.Dispose();
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<SharedWindow>
{
    public const string Name = "window";
}
