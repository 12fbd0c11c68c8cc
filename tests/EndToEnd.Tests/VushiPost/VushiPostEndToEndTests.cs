/*
 * Follows one complete stamp from the lobby's mail menu through the postcard to the album, and
 * then through a restart. The account is seeded before the boot, and OpenFromTheLobby brings the
 * program to a mail scene whose answers have arrived, both at first and after the restart. Each
 * step is checked on the screen, in the client's shared state and in the database, so a stamp sent
 * twice or a second gift shows up as a wrong count.
 */
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.Channel.PC.Menu;
using Matgo.Game.OutGame.VushiPost;
using Matgo.Tests.EndToEnd.Startup;
using Xunit;

namespace Matgo.Tests.EndToEnd.VushiPost;

/// <summary>
/// The mascot mail against an embedded LocalServer, booted as the program boots: opened from the PC
/// lobby's mail menu, a complete stamp the server holds shows its send button; sent with a postcard it
/// is stored as used with one gift and fills the album, the reward shows once, and after a restart
/// the stamp stays sent and no reward comes again.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class VushiPostEndToEndTests : IDisposable
{
    private readonly BootedProgram _game = new("vushipost");

    public void Dispose() => _game.Dispose();

    private VushiPostScene OpenFromTheLobby()
    {
        _game.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby");
        _game.Settle();
        var menu = EngineObject.FindObjectsOfType<PostMenuItem>().Single(m => m.IsAlive);
        // The tap is tried again each frame until it lands, since the menu may not take one yet
        // when the lobby reports ready.
        _game.FramesUntil(() => _game.TapOn(menu.SceneObject), "the mail menu can be tapped");
        // The stamps and the album come as separate answers, so both counters must have moved
        // before the tables are read.
        _game.FramesUntil(() => VushiPostScene.Instance is { infoAnswers: > 0, albumAnswers: > 0 } && !Loading_0.IsLoading(), "the mail's answers drawn");
        _game.Settle(3);
        return VushiPostScene.Instance!;
    }

    [Fact]
    public void A_complete_stamp_is_sent_with_a_postcard_once_and_fills_the_album()
    {
        var gsn = _game.GsnOf();
        // Stamp 101 has its four pieces and can be sent; 102 has one and must show no send button.
        _game.Server.Seed($$"""
            {"accounts":[{"gsn":{{gsn}},"stamps":[{"set":1,"name":"101","pieces":["T1","T2","B1","B2"]},{"set":1,"name":"102","pieces":["T1"]}]}]}
            """);
        _game.Boot();
        var scene = OpenFromTheLobby();
        Assert.False(_game.Shows(Matgo.Game.OutGame.Placeholders.PlaceholderScenes.Notice));
        Assert.True(_game.Shows("월간 우표"), string.Join(" | ", _game.Texts));
        var rows = scene.monthTable!.itemList;
        Assert.Equal([101L, 102L], rows.Select(r => r.stampItem!.stamp_id));
        Assert.True(rows[0].sendBtn!.ActiveSelf);
        Assert.False(rows[1].sendBtn!.ActiveSelf);
        Assert.True(GameData.userInfo.isStampComplete);

        Assert.True(_game.TapOn(rows[0].sendBtn!), "the send button can be tapped");
        _game.FramesUntil(() => _game.Shows("엽서 쓰기"), "the postcard open");
        _game.Settle();
        var send = EngineObject.FindObjectsOfType<VushiSendPopup>().Single(p => p.IsAlive);
        Assert.True(_game.TapOn(send.inputMsg!.SceneObject), "the message field can be tapped");
        // Nine characters as typed, brackets included, hence "9/120". The stored text has lost the
        // brackets and keeps seven.
        _game.Type("고마워 [뷔시]!");
        _game.FramesUntil(() => _game.Shows("9/120"), "the length counted");
        _game.Tap("엽서 보내기");
        // The first answer came when the scene opened, so a count above one means that the tables
        // were asked for again after sending.
        _game.FramesUntil(() => _game.Shows("뷔시의 답장") && scene.infoAnswers > 1 && !Loading_0.IsLoading(), "the reply and the tables again");
        _game.Settle();
        Assert.True(_game.Shows("뷔시의 선물"), "the reward of the sent stamp shows on the refresh");
        Assert.True(_game.Shows("5만냥"), string.Join(" | ", _game.Texts));
        Assert.Equal("고마워 뷔시!", _game.Stored<string>("SELECT post_contents FROM stamp_album WHERE gsn = $gsn", gsn));
        Assert.Equal(1L, _game.Stored<long>($"SELECT COUNT(*) FROM gifts WHERE gsn = $gsn AND title = '{Matgo.LocalServer.WebApi.User.Stamps.StampStore.RewardTitle}'", gsn));
        Assert.True(rows[0].comp!.ActiveSelf);
        // The complete stamp is now used and 102 is still short of pieces, so nothing is left to
        // announce.
        Assert.False(GameData.userInfo.isStampComplete);
        Assert.Equal([101L], VushiPostShared.Instance.monthStampAlbumItems);

        _game.Restart();
        // The scene from before the restart is gone, so it is fetched anew before the tables are
        // read.
        scene = OpenFromTheLobby();
        Assert.False(_game.Shows("뷔시의 선물"), "the reward shows once");
        Assert.True(scene.monthTable!.itemList[0].comp!.ActiveSelf);
        _game.Tap("월간");
        _game.Settle(3);
        Assert.Equal(101L, scene.album!.stampItemList[0].stampID);
        // Still one album row: neither the restart nor the second visit stored the stamp again.
        Assert.Equal(1L, _game.Stored<long>("SELECT COUNT(*) FROM stamp_album WHERE gsn = $gsn", gsn));
    }
}
