/*
 * Puts stamp picture downloads under the test's control, first on a bare loader and then inside a
 * live mission panel. The constructor sets a test web host and replaces CallbackContext.Fetcher,
 * so a request is counted in `fetches` and gets a pending task from `asked` instead of going to a
 * network. Deliver completes that task with bytes or a 404, waits for the hand-over and runs
 * frames. A test can so start a download, check that nothing has happened yet, deliver, and then
 * check the callback, what is shown and how often the address was asked for.
 */
using System.Collections.Concurrent;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Ui.Image;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Content;
using Matgo.LocalServer.GameRoom.Missions;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Mission;

/// <summary>
/// A stamp piece's picture from the content host, answered when the test says: each download calls
/// back once, and the piece's flight starts with whichever comes second, the picture or the result.
/// </summary>
public sealed class StampPictureTests : MissionTest
{
    private const string WebHost = "http://stamps.test";
    private const string StampName = "1203";
    /// <summary>
    /// Built on first use and shared by the test cases. The bytes come from the local server's own
    /// content library, which lists the stamp's picture under stamp_1203.png.
    /// </summary>
    private static readonly Lazy<byte[]> StampPng = new(() =>
    {
        var library = new ContentLibrary("", new ContentEndpoints("127.0.0.1", 1, "127.0.0.1", "http://127.0.0.1"));
        library.AddStampPieces([new StampEntry(4, StampName, 2, 20270101000000)]);
        return library.Pictures[$"stamp_{StampName}.png"];
    });

    private readonly ConcurrentDictionary<string, TaskCompletionSource<CachedWWW.Context>> asked = new();
    /// <summary>
    /// Counts requests, not answers: a repeated request would get the same task from Answer and go
    /// unnoticed without this count.
    /// </summary>
    private readonly ConcurrentDictionary<string, int> fetches = new();

    public StampPictureTests()
    {
        // The base constructor has already run and cleared the web host, so the test host has to
        // be set here, before any download starts. UrlOf builds its addresses from the same
        // constant.
        QTL_Environment_0.Instance.SetHost("web", WebHost);
        CallbackContext.Fetcher = (url, _, _) =>
        {
            fetches.AddOrUpdate(url, 1, (_, n) => n + 1);
            return Answer(url).Task;
        };
    }

    /// <summary>
    /// The request and the delivery may come in either order: the first to name an address creates
    /// its task source and the other finds the same one. Continuations run asynchronously, so
    /// SetResult in Deliver does not run the downloader's code inside the test's own call.
    /// </summary>
    private TaskCompletionSource<CachedWWW.Context> Answer(string url) =>
        asked.GetOrAdd(url, _ => new TaskCompletionSource<CachedWWW.Context>(TaskCreationOptions.RunContinuationsAsynchronously));

    private static string UrlOf(string name) => WebHost + PostImageDownLoader.StampFolder + name + ".png";

    /// <summary>Answers addresses and runs frames until every answer has reached the main thread.</summary>
    private void Deliver(string url, byte[]? png, string? alsoUrl = null)
    {
        // SetResult throws on a task that is already completed, so an address can be delivered
        // only once per test. A null `png` becomes a 404 without data, and `alsoUrl` gets the same
        // answer as `url`.
        foreach (var u in alsoUrl == null ? [url] : new[] { url, alsoUrl })
            Answer(u).SetResult(png != null ? new CachedWWW.Context { Data = png } : new CachedWWW.Context { StatusCode = 404, Message = "Not Found" });
        // The answer travels on other threads, so frames run before it is handed over could find
        // nothing to process. The time limit turns a lost answer into a failed test instead of a
        // hang.
        Assert.True(CallbackContext.SharedInstance.WhenAnswered().Wait(TimeSpan.FromSeconds(30)), "the answer never reached the hand-over");
        Frame();
        Frame();
    }

    /// <summary>
    /// Builds a loader without a mission panel. The default texture is handed back so that a test
    /// can tell by reference whether the picture replaced it.
    /// </summary>
    private PostImageDownLoader Loader(out Texture defaultTexture)
    {
        var o = new SceneObject("Loader");
        var loader = o.AddComponent<PostImageDownLoader>();
        var picture = new SceneObject("Picture");
        picture.Transform.SetParent(o.Transform, false);
        loader.image = picture.AddComponent<Image>();
        loader.LoadingMsg = new SceneObject("Loading");
        loader.LoadingMsg.Transform.SetParent(o.Transform, false);
        loader.defaultTexture = defaultTexture = new Texture("default", new ImageData(4, 4));
        return loader;
    }

    public enum Outcome { Picture, Missing, NoAddress, Replaced }

    [Theory]
    [InlineData(Outcome.Picture)]
    [InlineData(Outcome.Missing)]
    [InlineData(Outcome.NoAddress)]
    [InlineData(Outcome.Replaced)]
    public void Each_download_calls_back_once(Outcome outcome)
    {
        var loader = Loader(out var defaultTexture);
        loader.piece = PostImageDownLoader.eSTAMP_PIECE.T2;
        int first = 0, second = 0;
        loader.StartDownload(outcome == Outcome.NoAddress ? "../1203" : StampName, () => first++, false);
        if (outcome == Outcome.NoAddress)
        {
            // Without a usable address the callback has already run when StartDownload returns,
            // with no frame in between and no request made. The frames that follow check that it
            // is not called a second time.
            Assert.Equal(1, first);
            Assert.Empty(fetches);
            Run(0.2f);
            Assert.Equal(1, first);
            return;
        }
        Run(0.2f);
        Assert.Equal(0, first);
        Assert.Equal(UrlOf(StampName), loader.currentURL);
        if (outcome == Outcome.Replaced)
        {
            // A second load takes the place of the first: only the second is answered.
            loader.StartDownload("http://stamps.test/other.png", () => second++, true);
            // Both addresses get their bytes, so the replaced download has an answer as well. Its
            // callback must still stay at 0 while the second one reaches 1.
            Deliver(UrlOf(StampName), StampPng.Value, "http://stamps.test/other.png");
            Run(0.2f);
            Assert.Equal((0, 1), (first, second));
            return;
        }
        Deliver(UrlOf(StampName), outcome == Outcome.Picture ? StampPng.Value : null);
        Run(0.2f);
        Assert.Equal(1, first);
        // The address is cleared once the download is over, after a 404 just as after a picture.
        Assert.Equal("", loader.currentURL);
        var shown = loader.image!.Sprite!;
        if (outcome == Outcome.Picture)
        {
            // The top-right quarter, counted from the top in engine rows.
            Assert.NotSame(defaultTexture, shown.Texture);
            Assert.Equal((60f, 0f, 60f, 60f), (shown.Rect.X, shown.Rect.Y, shown.Rect.Width, shown.Rect.Height));
            Assert.False(loader.LoadingMsg!.ActiveSelf);
        }
        else Assert.Same(defaultTexture, shown.Texture);
        Assert.Equal(1, fetches[UrlOf(StampName)]);
    }

    private static thStampInfo Stamp(eSTAMP_STATE state = eSTAMP_STATE.NORMAL) => new()
    {
        StampName = StampName, StampIndex = 0, StampPiece = eSTAMP_PIECE.T2, StampState = state, StampSet = 4, StampType = 2, EndDate = 20270101000000,
    };

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void The_flight_starts_with_whichever_comes_second_the_picture_or_the_result(bool pictureFirst, bool pictureThere)
    {
        Seat(eSUN_TYPE.SUN);
        Feed(Info(eMISSION_TYPE.TWO, stamp: Stamp()));
        // Runs past the panel's opening and its wait before moving, with 0.05 to spare, so the
        // result does not arrive in the middle of the opening.
        Run(MissionContent.OpenLength + MissionPopup.PcMoveWait + 0.05f);
        var result = Popup.resultComponent!;
        var piece = result.stampPiece!;
        Assert.False(Popup.isStampImageDownLoad);
        Assert.False(Shown(piece.postBG));
        var seat = UserInfoLayer.Instance!.GetUserInfo(Other)!;
        // The stamp state that names a winner is the slot's number plus one, the same step TakenBy
        // makes for card states.
        var won = (eSTAMP_STATE)((int)SlotOf(Other) + 1);
        var taken = TakenBy(SlotOf(Other));
        void Result() => Feed(Update(eMISSION_STATE.SUCCESS, taken, taken, successGsn: Other, money: 500, stamp: Stamp(won)));
        bool Landed() => System.Numerics.Vector3.Distance(seat.Transform.Position, result.stampObj!.Transform.Position) < 0.01f;

        if (pictureFirst)
        {
            Deliver(UrlOf(StampName), StampPng.Value);
            Assert.True(Popup.isStampImageDownLoad);
            // A whole flight's time passes with the picture there but no result: the piece must
            // not have moved to the seat.
            Run(PostPiece.FlightTime + 0.4f);
            Assert.False(Landed());
            Result();
        }
        else
        {
            Result();
            Run(PostPiece.FlightTime + 0.4f);
            // The result marks the animation as playing at once, yet the piece waits for the
            // download. A 404 ends that wait too, so the flight also follows when no picture
            // comes.
            Assert.True(Popup.isStampAnimationPlay);
            Assert.False(Landed());
            Deliver(UrlOf(StampName), pictureThere ? StampPng.Value : null);
        }
        Run(PostPiece.FlightTime + 0.4f);
        AssertLandedOn(seat.Transform, result.stampObj!.Transform);
        Assert.False(Popup.isStampAnimationPlay);
        // On screen: the piece in its frame, the picture's quarter or, without one, the drawn piece.
        Assert.True(Shown(piece.postBG) && Shown(piece.postDeco));
        var quarter = piece.downLoader!.image!;
        Assert.Equal(pictureThere, Shown(quarter.SceneObject));
        Assert.Equal(!pictureThere, Shown(piece.fallback));
        if (pictureThere)
        {
            Assert.Equal(Color.White, quarter.Color);
            // An active object could still be left undrawn, so the frame's draw list is searched
            // for the very texture the quarter uses.
            Assert.Contains(Host.DrawList.Commands, c => c.Kind == DrawKind.Sprite && ReferenceEquals(c.Texture, quarter.Sprite!.Texture));
        }
        // The mission info and the result both carry the stamp's name, but the picture is asked
        // for once.
        Assert.Equal(1, fetches[UrlOf(StampName)]);
    }
}
