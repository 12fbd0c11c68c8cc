/*
 * Boots the stand-alone program into its lobby scene, draws it in the shared window and judges the
 * result by pixel colours and by the text commands in the draw list. Both tests call Start first,
 * then alternate between changing the overlay or toasts and calling Draw, which advances the
 * engine and returns the picture. The loading overlay, the notice manager and the installed
 * services are reached through statics, so Start clears the overlay and Dispose undoes the rest
 * before another test runs.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Xunit;

namespace Matgo.Tests.Visual.Startup;

/// <summary>The loading overlay and a big toast drawn in a real window, saved under artifacts/visual.</summary>
[Collection(WindowCollection.Name)]
public sealed class LoadingScreenshotTests(SharedWindow shared) : IDisposable
{
    private EngineHost? _host;
    private readonly string _data = Directory.CreateTempSubdirectory("matgo-visual-startup-").FullName;

    /// <summary>
    /// The host is stored in the field before the boot steps, so Dispose can shut it down even when
    /// one of them throws. The scene is loaded before the notice manager is initialised and the
    /// overlay's root checked.
    /// </summary>
    private EngineHost Start()
    {
        Loading_0.ClearAll();
        var window = shared.Window;
        _host = new EngineHost(window.CreateServices(_data), window.ScreenWidth, window.ScreenHeight);
        ProgramBoot.InstallStandAlone(_host, _data);
        SceneManager.LoadScene("Channel");
        QRVManager.Instance!.Initialize();
        Loading_0.CheckRoot();
        return _host;
    }

    /// <summary>
    /// Frame advances the engine by 1/60 s and DrawFrame puts its draw list on the window; both are
    /// needed, or the saved picture would lag behind the state. 30 frames make half a second of
    /// game time.
    /// </summary>
    private ImageData Draw(EngineHost host, int frames, string file)
    {
        var window = shared.Window;
        for (var i = 0; i < frames; i++)
        {
            host.Frame(1 / 60f, InputSnapshot.Idle());
            window.DrawFrame(host.DrawList);
        }
        window.SaveScreenshot(Pictures.ArtifactPath(file));
        return window.CaptureFrame();
    }

    /// <summary>
    /// The three components sum to 765 at most, so 210, 210, 210 (630) counts as bright and 200,
    /// 200, 200 (600) does not.
    /// </summary>
    private static int Bright(ImageData img, Rect region) => img.Count((r, g, b) => r + g + b > 600, region);

    [VisualFact]
    public void The_overlay_dims_the_scene_and_fades_away()
    {
        var host = Start();
        var plain = Draw(host, 2, "startup-lobby.png");
        var caller = new object();
        Loading_0.ShowLoading(caller);
        var shown = Draw(host, 3, "startup-loading.png");

        // The lobby's green shows darker around the box; the box itself is near black.
        var corner = new Rect(40, 40, 200, 120);
        var green = Pictures.At(plain, 100, 100).G;
        // The same pixel is compared before and after, so the check does not depend on the lobby's
        // exact green: a value of 100 must drop below 70.
        Assert.True(Pictures.At(shown, 100, 100).G < green * 0.7, "the overlay dims the scene");
        var box = Pictures.At(shown, (int)(LoadingOverlayBuilder.LoadingBoxRect.X + 10), (int)(LoadingOverlayBuilder.LoadingBoxRect.Y + 10));
        Assert.True(box.R + box.G + box.B < 90, $"the loading box is dark: {box}");
        Assert.True(Bright(shown, LoadingOverlayBuilder.LoadingBoxRect) > 30, "the label and spinner show on the box");
        Assert.True(Pictures.Count(shown, Color.FromBytes(0, 0, 0), 1, corner) == 0, "the shade is not opaque");

        // The overlay is hidden with the same caller object that showed it. After the fade the
        // pixel must equal the first picture exactly, so a trace of shade left behind fails.
        Loading_0.HideLoading(caller);
        var faded = Draw(host, 30, "startup-loading-faded.png");
        Assert.Equal(Pictures.At(plain, 100, 100), Pictures.At(faded, 100, 100));
    }

    [VisualFact]
    public void Operator_notices_show_on_the_games_toast_layer_the_big_one_on_top()
    {
        var host = Start();
        // Fields are separated by dollar signs. This notice carries two texts, drawn as two lines,
        // and the next one carries a single text.
        QRVManager.HandleNotice("S00$555$점검 안내$곧 서버 점검이 시작됩니다", 1);
        QRVManager.HandleNotice("S00$111$선물이 도착했습니다", 1);
        var img = Draw(host, 20, "startup-big-toast.png");

        // Where each line is drawn, from the frame's draw list.
        var texts = host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text && c.Text != null).ToDictionary(c => c.Text!, c => c.Position.Y);
        // Y grows downwards, so the lower toast has the larger value. The dictionary is keyed by
        // the text itself, which means a line drawn twice in one frame would throw here.
        Assert.True(texts["점검 안내"] < 100 && texts["곧 서버 점검이 시작됩니다"] < 100, "the big toast's two lines along the top");
        Assert.True(texts["선물이 도착했습니다"] > texts["곧 서버 점검이 시작됩니다"], "the small toast below it");
        // The big toast's strip is dark over the lobby's green, and its text is bright on it.
        var strip = new Rect(300, 12, 680, 70);
        Assert.True(Pictures.At(img, 420, 30) is { G: < 60 }, "the strip is drawn over the scene");
        Assert.True(Bright(img, strip) > 200, "its text is drawn");
    }

    public void Dispose()
    {
        // The manager's object is destroyed while its host still runs, then the host stops and the
        // statics are reset. The data folder goes last, and a file still held there does not fail
        // the test.
        if (QRVManager.IsActive) EngineObject.DestroyImmediate(QRVManager.Instance!.SceneObject);
        _host?.Shutdown();
        Loading_0.ClearAll();
        ProgramBoot.Reset();
        TestServices.Reset();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
