/*
 * Checks how a picture gets from a web address to a widget: fetched on a worker, kept as file
 * bytes in a memory cache, decoded ahead, then made into the texture that is shown. A local
 * ImageServer supplies the files and counts hits, so a test can tell a download from a cache hit.
 * A download's answer is handed over in a frame, so tests call Settle between starting a load and
 * checking it, while a hit in memory is checked at once. Some tests replace static hooks, such as
 * CallbackContext.Fetcher or DecodedPictures.RunOnWorker, to control where and when the work runs.
 */
using Matgo.Engine;
using Matgo.Game;
using Xunit;

namespace Matgo.Tests.Game.Ui;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these tests need because they
/// change static state such as the fetcher, the decode worker and the current scene.
/// </summary>
[Collection(UiCollection.Name)]
public sealed class ImageTests : UiTestBase
{
    private const int MiB = 1024 * 1024;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so hits on this server come
    /// from one test only.
    /// </summary>
    private readonly ImageServer _server = new();

    public ImageTests() : base(withManager: false)
    {
        _server.Files["/red.png"] = ImageServer.Png(8, 4, 255, 0, 0);
        _server.Files["/blue.png"] = ImageServer.Png(2, 2, 0, 0, 255);
        // Three bytes cannot be a PNG, so this file downloads well and fails only at the decode.
        _server.Files["/broken.png"] = new byte[] { 1, 2, 3 };
    }

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    /// <summary>Waits for the running downloads to be answered, then runs a frame to hand the answers over.</summary>
    private void Settle(int rounds = 4)
    {
        // Waiting and running a frame alternate because a frame may hand over one answer and start
        // further work that the next round has to wait for.
        for (int i = 0; i < rounds; i++)
        {
            // Wait returns false after ten seconds, so a download that hangs fails the test
            // instead of blocking the run.
            Assert.True(CallbackContext.SharedInstance.WhenAnswered().Wait(TimeSpan.FromSeconds(10)));
            Frame();
        }
    }

    /// <summary>
    /// Waits for decodes without running a frame, so a test can look at the state between the end
    /// of a decode and its showing.
    /// </summary>
    private static void AwaitDecodes() => Assert.True(DecodedPictures.WhenDecoded().Wait(TimeSpan.FromSeconds(10)));

    [Fact]
    public void The_memory_cache_keeps_the_most_recently_used_pictures_within_10_MiB()
    {
        // The second argument measures an entry, here by its array length, so the limit counts
        // bytes and not entries.
        var cache = new LruCache<string, byte[]>(10 * MiB, (_, v) => v.Length);
        foreach (var k in new[] { "a", "b", "c" }) cache.Put(k, new byte[3 * MiB]);
        // Reading "a" also makes it the most recent, which leaves "b" as the oldest entry.
        Assert.NotNull(cache.Get("a"));
        // 9 + 3 = 12 MiB is over the limit, so "b" goes and 9 MiB remain.
        cache.Put("d", new byte[3 * MiB]);
        Assert.Null(cache.Get("b"));
        Assert.NotNull(cache.Get("a"));
        Assert.Equal(9 * MiB, cache.size);
        Assert.Equal(1, cache.evictionCount);

        // Replacing a value swaps its size: 9 - 3 + 1 = 7 MiB, with the same three keys.
        cache.Put("a", new byte[MiB]);
        Assert.Equal(7 * MiB, cache.size);
        Assert.Equal(3, cache.Count);

        // An entry over the limit pushes out everything, itself included: c, d, a and "huge" go,
        // which takes the eviction count from 1 to 5.
        cache.Put("huge", new byte[11 * MiB]);
        Assert.Equal(0, cache.Count);
        Assert.Equal(0, cache.size);
        Assert.Equal(5, cache.evictionCount);

        // Entries of size zero leave the total at 0, so Clear has to go by the entries left and
        // not by the size.
        var zeros = new LruCache<string, byte[]>(10, (_, _) => 0);
        zeros.Put("x", Array.Empty<byte>());
        zeros.Put("y", Array.Empty<byte>());
        zeros.Clear();
        Assert.Equal(0, zeros.Count);
    }

    [Fact]
    public void A_fetched_picture_is_decoded_by_the_fetching_worker_and_its_texture_takes_those_pixels_once()
    {
        var request = new ImageCache(_server.Url("/red.png"), false);
        var broken = new ImageCache(_server.Url("/broken.png"), false);
        Settle();
        // The bytes arrive even though they are no picture; only the decoded pixels are missing.
        Assert.NotNull(broken.bytes);
        Assert.Null(DecodedPictures.Take(broken.bytes!));
        var ahead = DecodedPictures.Take(request.bytes!);
        Assert.Equal((8, 4), (ahead!.Width, ahead.Height));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, ahead.Rgba[..4]);
        // Take removes what it returns, so a second call for the same bytes finds nothing.
        Assert.Null(DecodedPictures.Take(request.bytes!));

        // The pixels were taken above, so they are decoded again here for the next request's
        // texture to use up. The empty Take at the end shows that the texture took them.
        DecodedPictures.Decode(request.bytes);
        var texture = new ImageCache(_server.Url("/red.png"), false).texture;
        Assert.Equal((8, 4), (texture!.Width, texture.Height));
        Assert.Null(DecodedPictures.Take(request.bytes!));
    }

    [Fact]
    public void A_fetch_starts_on_a_worker_so_its_disk_read_and_connection_never_wait_in_a_frame()
    {
        int? fetchedOn = null;
        // This fetcher answers with a finished task, so the thread id it records is that of
        // whoever called it. If the constructor called it directly, that would be the test's own
        // thread.
        CallbackContext.Fetcher = (_, _, _) =>
        {
            fetchedOn = Environment.CurrentManagedThreadId;
            return Task.FromResult(new CachedWWW.Context { Data = ImageServer.Png(2, 2, 0, 0, 255) });
        };
        var request = new ImageCache(_server.Url("/on-a-worker.png"), false);
        Settle();
        Assert.True(request.isDone);
        Assert.Equal((2, 2), (request.texture!.Width, request.texture.Height));
        Assert.NotNull(fetchedOn);
        Assert.NotEqual(Environment.CurrentManagedThreadId, fetchedOn);
    }

    [Fact]
    public void Pictures_decoded_ahead_and_never_shown_hold_no_more_than_the_bound()
    {
        // Each is 16 MiB decoded: two fit the bound, the oldest goes first.
        var pictures = Enumerable.Range(0, 3).Select(i => ImageServer.Png(2048, 2048, (byte)i, 0, 0)).ToArray();
        // The bound counts decoded pixels, not file bytes: 2048 x 2048 x 4 bytes is 16 MiB, and
        // three of them make 48 MiB. The red value differs per picture so that no two files are
        // equal.
        foreach (var p in pictures) DecodedPictures.Decode(p);
        Assert.Null(DecodedPictures.Take(pictures[0]));
        Assert.NotNull(DecodedPictures.Take(pictures[1]));
        Assert.NotNull(DecodedPictures.Take(pictures[2]));
    }

    [Fact]
    public void A_hit_in_memory_finishes_inside_the_request_and_a_miss_fills_the_cache()
    {
        var url = _server.Url("/red.png");
        var first = new ImageCache(url, false);
        Assert.False(first.isDone);
        Settle();
        Assert.True(first.isDone);
        Assert.Null(first.error);
        Assert.Equal((8, 4), (first.texture!.Width, first.texture.Height));

        // The bytes are in memory by now, so the request is done when its constructor returns,
        // with no frame in between and still one hit on the server.
        var second = new ImageCache(url, false);
        Assert.True(second.isDone);
        Assert.Equal(1, _server.Hits("/red.png"));
    }

    [Fact]
    public void Two_loads_of_one_address_download_once_and_both_callbacks_run()
    {
        var url = _server.Url("/blue.png");
        // Held answers keep the first download running while the other loads arrive; otherwise
        // they might be served from memory and prove nothing about sharing.
        _server.Hold();
        var widget = new SceneObject("Pic", ui: true);
        widget.AddComponent<RawImage>();
        var download = widget.AddComponent<ImageDownload>();
        var other = new SceneObject("Other", ui: true);
        other.AddComponent<RawImage>();
        var otherDownload = other.AddComponent<ImageDownload>();
        var answers = new List<string>();
        download.Load(url, ok => answers.Add("first " + ok));
        download.Load(url, ok => answers.Add("second " + ok));
        otherDownload.Load(url, ok => answers.Add("other " + ok));
        Frame();
        Assert.False(widget.GetComponent<RawImage>()!.Enabled, "a raw image without a picture draws a white block");
        _server.Release();
        Settle();

        // False sorts before true and OrderBy is stable, so only "other True" moves to the end.
        // The order between the two widgets is left open, while "first" must still come before
        // "second".
        Assert.Equal(new[] { "first True", "second True", "other True" }, answers.OrderBy(a => a == "other True").ToArray());
        Assert.Equal(1, _server.Hits("/blue.png"));
        Assert.True(download.IsTextureDownload);
        Assert.True(widget.GetComponent<RawImage>()!.Enabled);
        Assert.Equal(2, widget.GetComponent<RawImage>()!.Texture!.Width);

        // The address is already shown, so the callback runs inside Load and no Settle is needed.
        download.Load(url, ok => answers.Add("again " + ok));
        Assert.Equal("again True", answers[^1]);
    }

    /// <summary>
    /// The two cases fail at different stages. A 404 leaves its status in the request's error,
    /// while a file that cannot be decoded was fetched correctly and leaves the error null.
    /// </summary>
    [Theory]
    [InlineData("/nothing.png", "404 Not Found")]
    [InlineData("/broken.png", null)]
    public void A_failed_load_answers_false_once_and_forgets_the_address(string path, string? error)
    {
        var url = _server.Url(path);
        // A plain request for the same address runs beside the widget's load, because the error
        // text is read from the request.
        var request = new ImageCache(url, false);
        var widget = new SceneObject("Pic", ui: true);
        widget.AddComponent<RawImage>();
        var download = widget.AddComponent<ImageDownload>();
        var answers = new List<bool>();
        download.Load(url, answers.Add);
        Settle();
        Assert.Equal(new[] { false }, answers);
        Assert.Equal("", download.ImageUrl);
        Assert.False(widget.GetComponent<RawImage>()!.Enabled, "a raw image without a picture draws a white block");
        Assert.Equal(error, request.error);
    }

    [Fact]
    public void Loads_given_up_by_a_new_address_a_clear_or_a_scene_change_still_answer_once()
    {
        // The server answers nothing until Release, so each answer checked here comes from giving
        // up a load and not from a finished download.
        _server.Hold();
        var widget = new SceneObject("Pic", ui: true);
        widget.AddComponent<RawImage>();
        var download = widget.AddComponent<ImageDownload>();
        var answers = new List<string>();
        download.Load(_server.Url("/red.png"), ok => answers.Add("red " + ok));
        download.Load(_server.Url("/blue.png"), ok => answers.Add("blue " + ok));
        download.Clear();
        Assert.Equal(new[] { "red False", "blue False" }, answers);

        var request = new ImageCache(_server.Url("/never.png"), true);
        SceneManager.Register("Other", _ => { });
        SceneManager.LoadScene("Other"); // the receiver goes with its scene
        // No frame runs after the scene change: the request is ended by the change itself, with an
        // error that starts with "0 " where a server's failure has its HTTP status.
        Assert.True(request.isDone);
        Assert.StartsWith("0 ", request.error);
        _server.Release();
    }

    [Fact]
    public void Only_web_addresses_are_fetched_and_the_cache_file_is_named_by_a_hash()
    {
        var request = new ImageCache("file:///etc/passwd", false);
        Settle(1);
        Assert.True(request.isDone);
        Assert.Equal("0 unsupported address", request.error);

        var answers = new List<bool>();
        var routine = new SceneObject("Warm").AddComponent<ImageDownload>();
        // No frame runs before the check: a routine that refuses its address must answer before
        // its first yield.
        routine.StartRoutine(ImageDownload.ReqImageCache("ftp-less-text", answers.Add));
        routine.StartRoutine(ImageDownload.ReqImageCache("", answers.Add));
        Assert.Equal(new[] { false, false }, answers);

        // The query holds path steps on purpose. The file name must come from a hash of 64
        // characters, so nothing in the address can choose the folder.
        var url = _server.Url("/red.png?x=../../escape");
        _server.Files["/red.png?x=../../escape"] = _server.Files["/red.png"];
        _ = new ImageCache(url, false);
        Settle();
        var file = Path.Combine(CachedWWW.CacheFolder, CachedWWW.FileNameOf(url));
        Assert.True(File.Exists(file));
        Assert.Equal(64, Path.GetFileName(file).Length);
        Assert.All(Directory.GetFiles(CachedWWW.CacheFolder), f => Assert.Equal(CachedWWW.CacheFolder, Path.GetDirectoryName(f)));
    }

    [Fact]
    public void A_picture_shown_again_from_memory_is_decoded_on_a_worker_before_the_widget_shows_it()
    {
        var url = _server.Url("/red.png");
        var first = new ImageCache(url, false);
        Settle();
        // The first showing takes the pixels its fetch decoded; the bytes stay in memory.
        Assert.Equal(8, first.texture!.Width);
        // The worker is the test's: it runs the decode when the test says.
        Action? held = null;
        var worker = new TaskCompletionSource();
        // Keeps the decode instead of running it and returns a task that stays open, so the test
        // sets both the moment the pixels exist and the moment the work counts as finished.
        DecodedPictures.RunOnWorker = decode =>
        {
            held = decode;
            return worker.Task;
        };
        var obj = new SceneObject("Online", ui: true);
        var image = obj.AddComponent<Image>();
        var widget = obj.AddComponent<ImageOnline2>();
        var answers = new List<string>();
        widget.Load(url, t => answers.Add(t is null ? "none" : $"{t.Width}x{t.Height}"));
        Frame();
        Assert.NotNull(held);
        Assert.Empty(answers);
        Assert.Null(image.Sprite);
        // A test waiting for the picture sees the decode running and the widget still loading.
        Assert.Equal(1, DecodedPictures.Decoding);
        Assert.False(DecodedPictures.WhenDecoded().IsCompleted);
        Assert.True(widget.IsLoading);

        Frame();
        Assert.Empty(answers);
        // The decode runs before its task is completed, so the pixels are ready by the time the
        // decode counts as done. The widget then shows them in the next frame.
        held!();
        worker.SetResult();
        AwaitDecodes();
        Assert.Equal(0, DecodedPictures.Decoding);
        Frame();
        Assert.Equal(new[] { "8x4" }, answers);
        Assert.False(widget.IsLoading);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, image.Sprite!.Texture.Pixels.Rgba[..4]);
    }

    [Fact]
    public void The_sprite_widget_reports_success_failure_and_an_already_shown_address_once_each()
    {
        var obj = new SceneObject("Online", ui: true);
        var image = obj.AddComponent<Image>();
        var widget = obj.AddComponent<ImageOnline2>();
        var fallback = new Texture("default", new ImageData(4, 4));
        // The default texture fills the image until a picture arrives, and comes back when the
        // address is emptied.
        widget.defaultTexture = fallback;
        Frame();
        Assert.Same(fallback, image.Sprite!.Texture);

        var answers = new List<string>();
        widget.Load(_server.Url("/red.png"), t => answers.Add(t is null ? "none" : $"{t.Width}x{t.Height}"));
        Settle();
        widget.Load(_server.Url("/missing.png"), t => answers.Add(t is null ? "none" : "texture"));
        Settle();
        // The failed load did not replace the shown picture, so this address still counts as shown
        // and answers at once, without a Settle.
        widget.Load(_server.Url("/red.png"), t => answers.Add("shown " + (t is not null)));
        Assert.Equal(new[] { "8x4", "none", "shown True" }, answers);
        Assert.Equal(8, image.Sprite!.Texture.Width); // the failed load left the picture there

        var shown = image.Sprite.Texture;
        widget.Load("");
        Frame();
        // The widget owns the texture it downloaded and releases it when the address is emptied;
        // the test keeps a reference to see that.
        Assert.True(shown.IsReleased);
        Assert.Same(fallback, image.Sprite!.Texture);
        Assert.Equal("", widget.currentURL);
        Assert.Equal(System.Numerics.Vector2.Zero, new SceneObject("Bare", ui: true).AddComponent<ImageOnline2>().getImageSize());
    }
}

[Collection(UiCollection.Name)]
public sealed class ImagePopupTests : UiTestBase
{
    private void Settle()
    {
        for (int i = 0; i < 4; i++)
        {
            Assert.True(CallbackContext.SharedInstance.WhenAnswered().Wait(TimeSpan.FromSeconds(10)));
            Frame();
        }
    }

    [Fact]
    public void An_image_popup_shows_its_remote_picture_then_reports_image_clicks()
    {
        using var server = new ImageServer();
        server.Files["/pic.png"] = ImageServer.Png(320, 200, 255, 0, 0);
        Resources.RegisterTemplate("test/imagepopup", () =>
        {
            var o = new SceneObject("Content", ui: true);
            // The path "{0}" is a placeholder that SetPopup fills with the first text of its
            // array, here the picture's address.
            var f = o.AddComponent<ImagePopupForm>();
            (f.imageWidth, f.imageHeight, f.imagePath) = (300, 100, "{0}");
            return o;
        });
        var popup = Manager.OpenPopupPrefab(new PopupPrefab("test/imagepopup", ePOPUP_TYPE.LOCAL_NORMAL))!.GetComponent<ImagePopup>()!;
        popup.SetPopup(null, new[] { server.Url("/pic.png") });
        Settle();
        Assert.False(popup.ImageLoading!.SceneObject.ActiveSelf);
        // The form asks for 300 by 100, but the texture keeps the 320 pixels of the file.
        Assert.Equal(320, popup.imageObj!.image!.Sprite!.Texture.Width);
        Assert.Equal(POPUP_BUTTON_TYPE.IMAGE, popup.imageButton!.buttonType);
        Assert.Equal(new System.Numerics.Vector2(686, popup.msgLabel!.RectTransform.AnchoredPosition.Y + 250), popup.SceneObject.RectTransform!.SizeDelta);
    }
}
