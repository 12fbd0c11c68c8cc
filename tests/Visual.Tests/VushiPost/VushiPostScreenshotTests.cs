/*
 * Plays one pass through the stamp mail against a seeded local server and photographs each stage.
 * The order matters: the account's stamps are seeded before the boot, the postcard for stamp 101
 * is sent before the album is checked for it, and the loaders at the end use the scene still open.
 * Until runs frames until a condition holds, Settle lets the picture come to rest, and Shot saves
 * it. Besides the screenshots, assertions check which stamp pieces show and which texture they are
 * cut from.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Game.OutGame.VushiPost;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.Visual.VushiPost;

/// <summary>
/// The mascot mail drawn in a real window after a real login with LocalServer's stamps: the tables,
/// the postcard, the mascot's reply with the reward, and the album, under artifacts/visual.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class VushiPostScreenshotTests(SharedWindow shared) : IDisposable
{
    /// <summary>
    /// Stays null until the test has created the program, so Dispose has to allow for a test that
    /// failed earlier.
    /// </summary>
    private BootedProgram? _program;

    private RaylibWindow Window => shared.Window;

    public void Dispose() => _program?.Dispose();

    /// <summary>
    /// The compiler passes the condition's own source text as written, which gives FramesUntil a
    /// readable name for what it waits for.
    /// </summary>
    private void Until(Func<bool> condition, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string written = "") =>
        _program!.FramesUntil(condition, written);

    private void Shot(string name) => Window.SaveScreenshot(Pictures.ArtifactPath(name + ".png"));

    /// <summary>
    /// The search can return popups that are no longer alive, so those are filtered out; null means
    /// none is open.
    /// </summary>
    private static T? Alive<T>() where T : Behaviour => EngineObject.FindObjectsOfType<T>().FirstOrDefault(p => p.IsAlive);

    [VisualFact]
    public void The_tables_the_postcard_the_reply_and_the_album_are_drawn()
    {
        // The window is shared, and another test may have left a virtual size on it. It is cleared
        // before the width and height are read for the program.
        Window.VirtualSize = null;
        _program = new BootedProgram("visual-vushipost", engine: d => Window.CreateServices(d), width: Window.ScreenWidth, height: Window.ScreenHeight, dt: 1 / 20f);
        _program.EachFrame = () => Window.DrawFrame(_program.Host.DrawList);
        var me = _program.GsnOf("visual-vushipost");
        // Stamp 101 has all four quarters and can be sent; 102 has only the top left and bottom
        // right, which the piece checks further down rely on.
        _program.Server.Seed($$"""
            {"accounts":[{"gsn":{{me}},"stamps":[{"set":1,"name":"101","pieces":["T1","T2","B1","B2"]},{"set":1,"name":"102","pieces":["T1","B2"]},{"set":2,"name":"201","pieces":["T2"]}]}]}
            """);
        _program.Boot(new ProgramStart { Device = "visual-vushipost" });
        Until(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && !Loading_0.IsLoading());
        _program.Settle(5);

        QRVHandle.ChangeScene(pConst.Move.VushiPost);
        // Both server answers must be in and the loading screen gone, or the tables would be
        // photographed half filled.
        Until(() => VushiPostScene.Instance is { infoAnswers: > 0, albumAnswers: > 0 } && !Loading_0.IsLoading());
        var scene = VushiPostScene.Instance!;
        _program.Settle(20);
        Assert.Contains("월간 우표", _program.Texts);
        _program!.PicturesArrived();
        Shot("vushipost-tables");
        PictureBlocks.AssertNone(Pictures.ArtifactPath("vushipost-tables.png"));

        scene.monthTable!.itemList[0].OBB_OnWritePopup();
        Until(() => Alive<VushiSendPopup>() != null);
        _program.Settle(8);
        // The input handler is called directly and the field's value is set as well, so the popup
        // has the message and the screenshot shows it.
        Alive<VushiSendPopup>()!.OBB_OnMessageInput("뷔시야 고마워! 다음 우표도 모을게.");
        Alive<VushiSendPopup>()!.inputMsg!.Value = "뷔시야 고마워! 다음 우표도 모을게.";
        _program.Settle(4);
        Shot("vushipost-postcard");

        // Fixes the pick at 4 whatever the argument, before OK is pressed, so this choice does not
        // vary between runs.
        VushiReplyPopup.Pick = _ => 4;
        Alive<VushiSendPopup>()!.Click(POPUP_BUTTON_TYPE.OK);
        // The first info answer came on entering the scene; a count above 1 means the information
        // was answered again after the sending.
        Until(() => Alive<VushiReplyPopup>() != null && scene.infoAnswers > 1 && !Loading_0.IsLoading());
        _program.Settle(10);
        Shot("vushipost-reply-and-reward");

        // The list is copied before any popup closes, so closing cannot disturb the search it came
        // from.
        foreach (var popup in EngineObject.FindObjectsOfType<Popup>().Where(p => p.IsAlive).ToList()) popup.ClosePopup();
        _program.Settle(6);
        // Stamp 101 sent; 102 holds two pieces, drawn from its downloaded picture over the dimmed whole.
        var two = scene.monthTable.itemList.Single(i => i.stampItem?.stamp_id == 102);
        var whole = two.dimedImage!.Sprite!.Texture;
        Assert.NotSame(two.defaultImage?.Texture, whole);
        // Matches the seed: T1 and B2 are shown, the other two quarters are hidden. The next check
        // requires both to use the very texture of the dimmed whole.
        Assert.Equal([true, false, false, true], StampPieceItem.PieceOrder.Select(p => two.dicPieceImages[p].SceneObject.ActiveInHierarchy));
        Assert.All([eTODAY_STAMP_PIECE.LEFT_TOP, eTODAY_STAMP_PIECE.RIGHT_BOTTOM], p => Assert.Same(whole, two.dicPieceImages[p].Sprite!.Texture));
        Assert.Contains(_program.Host.DrawList.Commands, c => c.Kind == DrawKind.Sprite && ReferenceEquals(c.Texture, whole));
        Shot("vushipost-two-piece-stamp");
        scene.album!.TabChange(VushiPostShared.eSTAMP_ALBUM_TAB.MONTH);
        _program.Settle(20);
        Assert.Equal(101L, scene.album.stampItemList[0].stampID);
        Shot("vushipost-album");

        // The table's loaders on the same content host: each quarter of stamp 101, then the whole.
        var loaders = new List<PostImageDownLoader>();
        int ended = 0;
        for (int i = 0; i < 5; i++)
        {
            // Five places in a row, 120 apart, from x = -240 to 240.
            var o = Matgo.Game.Ui.Kit.OutGameLayout.Rect("Loader" + i, scene.SceneObject, new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 100), new(-240 + i * 120, -250));
            var image = o.AddComponent<Image>();
            var loader = o.AddComponent<PostImageDownLoader>();
            (loader.image, loader.postComplete, loader.piece) = (image, i == 4, (PostImageDownLoader.eSTAMP_PIECE)Math.Min(i, 3));
            loader.StartDownload("101", () => ended++, false);
            loaders.Add(loader);
        }
        // Each loader's callback adds one to the counter, so five means that all of them have
        // ended; the sprites are checked afterwards.
        Until(() => ended == 5);
        _program.Settle(4);
        Assert.All(loaders, l => Assert.NotNull(l.sprite));
        // Piece 1 is the 60 × 60 quarter that starts 60 pixels across, so the loader cuts a region
        // out rather than taking the whole picture.
        Assert.Equal(new Rect(60, 0, 60, 60), loaders[1].sprite!.Rect);
        Shot("vushipost-stamp-pictures");
    }
}
