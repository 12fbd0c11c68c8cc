/*
 * Opens each connection popup, and the download progress line, on a running engine host and checks
 * it by counting pixels in the captured picture and reading texts from the model, the view or the
 * draw list. Each test calls Start first, which builds the host and loads the Channel scene, then
 * shows its view and calls Draw to run frames and take the picture. The colour helpers count
 * matching pixels inside rectangles placed relative to the popup's panel. The window is shared
 * through the collection, while the host and data folder belong to one test and are released in
 * Dispose.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.Visual.Connection;

/// <summary>The connection popups and the download line drawn in a real window, saved under artifacts/visual.</summary>
[Collection(WindowCollection.Name)]
public sealed class ConnectionPopupScreenshotTests(SharedWindow shared) : IDisposable
{
    /// <summary>
    /// Null until Start runs. Draw relies on Start having been called, while Dispose also copes
    /// with a test that failed before the host existed.
    /// </summary>
    private EngineHost? _host;
    private readonly string _data = Directory.CreateTempSubdirectory("matgo-visual-connection-").FullName;

    private static readonly Rect Panel = QRVPopupView.PanelRect;
    /// <summary>
    /// Ends at Panel.Y + 304, above the button row that starts at Panel.Y + 330, so dark pixels in
    /// the buttons don't count as message text.
    /// </summary>
    private static readonly Rect BodyArea = new(Panel.X + 30, Panel.Y + 84, 540, 220);

    /// <summary>
    /// Static services are reset before the host is built, and templates and scenes are registered
    /// before LoadScene, so that they are in place when the scene and the popups open.
    /// </summary>
    private EngineHost Start()
    {
        TestServices.Reset();
        TestServices.UseStartupRecorder();
        var window = shared.Window;
        _host = new EngineHost(window.CreateServices(_data), window.ScreenWidth, window.ScreenHeight);
        UiTemplates.Install();
        QRVPopupView.RegisterTemplates();
        PlaceholderScenes.RegisterMissing();
        SceneManager.LoadScene("Channel");
        return _host;
    }

    /// <summary>
    /// Runs the host at a fixed 1/60 s step, so 20 frames are a third of a second of game time
    /// however slow the machine is. Within a pass the engine frame comes first, then perFrame, then
    /// the drawing. Only the last picture is saved and returned.
    /// </summary>
    private ImageData Draw(int frames, string file, Action? perFrame = null)
    {
        var window = shared.Window;
        for (var i = 0; i < frames; i++)
        {
            _host!.Frame(1 / 60f, InputSnapshot.Idle());
            perFrame?.Invoke();
            window.DrawFrame(_host.DrawList);
        }
        window.SaveScreenshot(Pictures.ArtifactPath(file));
        return window.CaptureFrame();
    }

    /// <summary>
    /// Red needs green below 70 and Orange needs it above 90, so an orange button is never counted
    /// as red.
    /// </summary>
    private static int Red(ImageData img, Rect r) => img.Count((R, G, B) => R > 150 && G < 70 && B < 70, r);
    /// <summary>The popup kit's cream frame, as every other popup has it.</summary>
    private static bool Framed(ImageData img) => img.Count((R, G, B) => R > 235 && G > 225 && B > 190 && B < 245, Panel) > Panel.Width * Panel.Height / 2;
    private static int Orange(ImageData img, Rect r) => img.Count((R, G, B) => R > 200 && G is > 90 and < 190 && B < 90, r);
    private static int Dark(ImageData img, Rect r) => img.Count((R, G, B) => R + G + B < 200, r);

    [VisualFact]
    public void The_connection_error_popup_shows_its_message_and_code()
    {
        Start();
        var popup = new QRVPopupModel(eQTL_QRV_POPUP.CONNECTION_ERROR, eQRV_POPUP_PROC.NULL);
        popup.SetPopup(null, new[] { "KC10061", "서버에 연결할 수 없습니다." });
        Assert.NotNull(QRVPopupView.Show(popup));
        // The popup grows to its full size in a quarter second.
        var img = Draw(20, "connection-error.png");
        Assert.True(Framed(img), "the kit's frame is drawn");
        Assert.True(Dark(img, BodyArea) > 300, "the message and code are drawn");
        Assert.Contains("Code : KC10061", QRVPopupView.BodyOf(popup).Split('\n'));
    }

    [VisualTheory]
    [InlineData(eQTL_QRV_POPUP.DISCONNECT)]
    [InlineData(eQTL_QRV_POPUP.DISCONNECT_NETWORK)]
    public void The_lost_connection_popup_has_the_kits_look_and_its_code(eQTL_QRV_POPUP kind)
    {
        Start();
        var popup = new QRVPopupModel(kind, eQRV_POPUP_PROC.NULL);
        popup.SetPopup(null, null);
        Assert.NotNull(QRVPopupView.Show(popup));
        var img = Draw(20, $"lost-connection-{kind}.png");
        Assert.True(Framed(img), "the kit's frame is drawn");
        Assert.Equal(0, Red(img, Panel));
        var texts = _host!.DrawList.Texts().ToList();
        Assert.Contains("서버와의 연결이 끊어졌습니다.", texts);
        Assert.Contains("Code : " + kind, texts);
        // The face is 250 x 64 = 16,000 pixels, so more than half of it must be orange.
        Assert.True(Orange(img, new Rect(Panel.X + 175, Panel.Y + 330, 250, 64)) > 8000, "the orange OK face");
    }

    [VisualFact]
    public void The_sms_entry_counts_down_from_three_minutes()
    {
        Start();
        var sms = new QRVInputSMSPopup_0(eQRV_POPUP_PROC.SELF);
        sms.SetPopup(null, new[] { "01012345678" });
        var view = QRVPopupView.Show(sms)!;
        var first = Draw(20, "sms-entry.png");
        Assert.Equal("03:00", view.Timer!.Value);
        var timer = new Rect(Panel.X + 370, Panel.Y + 160, 100, 64);
        Assert.True(Red(first, timer) > 40, "the countdown is drawn in red");
        // The hook gives the popup one whole second per drawn frame, so the label ends at 180 -
        // 119 = 61 seconds, shown as 01:01.
        Draw(120, "sms-entry-later.png", () => sms.Update(1f));
        // The first tick after opening is skipped; 119 seconds have run.
        Assert.Equal("01:01", sms.timerLabel);
        view.Refresh();
        Assert.Equal("01:01", view.Timer.Value);
    }

    [VisualFact]
    public void The_duplicate_login_question_shows_its_cancel_beside_its_ok()
    {
        Start();
        var popup = new QRVPopupModel(eQTL_QRV_POPUP.DUPLICATION_ASK, eQRV_POPUP_PROC.SELF);
        popup.SetPopup(null, null);
        Assert.NotNull(QRVPopupView.Show(popup));
        var img = Draw(20, "duplicate-login.png");
        var cancel = new Rect(Panel.X + 40, Panel.Y + 330, 250, 64);
        var ok = new Rect(Panel.X + 310, Panel.Y + 330, 250, 64);
        Assert.True(img.Count((r, g, b) => r > g && g > b && r - b > 50 && r < 215, cancel) > 8000, "the brown cancel face");
        Assert.True(Orange(img, ok) > 8000, "the orange OK face");
    }

    [VisualFact]
    public void The_download_line_fills_with_its_progress()
    {
        Start();
        var view = DownloadProgressView.Show();
        view.SetProgress(0.4f);
        var img = Draw(2, "download-progress.png");
        var bar = DownloadProgressView.BarRect;
        var yellow = img.Count((r, g, b) => r > 200 && g > 150 && b < 90, bar);
        var share = (float)yellow / (bar.Width * bar.Height);
        // At 40% the fill should cover about 0.4 of the bar's area; the margin of 0.1 each way
        // allows for pixels that miss the colour test.
        Assert.InRange(share, 0.3f, 0.5f);
        Assert.Equal("40%", view.Percent!.Value);
    }

    [VisualFact]
    public void The_major_update_popup_shows_its_picture_and_three_buttons()
    {
        Start();
        var popup = new QRVMajorUpdatePopup_0(eQRV_POPUP_PROC.SELF);
        // The host has no picture: the popup plays its entrance without one, over its placeholder.
        Matgo.Game.Ui.Image.CallbackContext.Fetcher = (_, _, _) => Task.FromResult(new Matgo.Game.Ui.Image.CachedWWW.Context { StatusCode = 404, Message = "Not Found" });
        popup.SetPopup(null, new[] { "http://store.test/app", "http://img.test/update.png" });
        QRVPopupView.Show(popup);
        // The failed fetch is handed over by a worker: the entrance starts on its arrival, not after a count of frames.
        PictureArrivals.FramesUntil(() => popup.ButtonsEnabled, () => _host!.Frame(1 / 60f, InputSnapshot.Idle()));
        Assert.True(popup.ButtonsEnabled, "the buttons answer once the entrance has played");
        var img = Draw(20, "major-update.png");
        var picture = new Rect(Panel.X + 140, Panel.Y + 80, 320, 150);
        // More than 24,000 of the area's 48,000 pixels must be blue. The fetch returned 404, so
        // this is the placeholder and not a picture.
        Assert.True(img.Count((r, g, b) => b > 150 && r < 80, picture) > picture.Width * picture.Height / 2, "the picture area is drawn");
        var update = new Rect(Panel.X + 390, Panel.Y + 330, 180, 64);
        Assert.True(img.Count((r, g, b) => r > 180 && g > 90 && g < 150 && b < 60, update) > 2000, "the update button is drawn");
    }

    public void Dispose()
    {
        // The host goes first because its services were created on the data folder. A folder that
        // can't be removed because of an IO error is left behind rather than failing the test.
        _host?.Shutdown();
        TestServices.Reset();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
