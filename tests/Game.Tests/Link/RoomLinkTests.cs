/*
 * Checks the link that carries messages between the game's table and the room inside the platform
 * client's forwarding envelopes. Messages that arrive before a table exists wait in the link and
 * are handed over in order once the table scene has attached itself. The tests answer through the
 * fake client, run frames so that the messages are delivered, and read the link's counters. Open
 * needs a connection first, and a link must be closed after each test because it occupies the
 * shared InGameServices slots.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Matgo.Tests.Game.Startup;
using QRV;
using Xunit;

namespace Matgo.Tests.Game.Link;

/// <summary>The table's link to the room through the platform manager, on the fake platform client.</summary>
[Collection(StartupCollection.Name)]
public sealed class RoomLinkTests : StartupTest, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-link-").FullName;

    public RoomLinkTests()
    {
        GameData.userInfo.gsn = SampleHand.Me;
        tCARD_INDEX.CurrentMax = 64;
        // The history is written to a temporary folder of this test, which Dispose deletes.
        InGameHistory.Instance = new InGameHistory(folder);
    }

    private RoomLink Open()
    {
        Connect();
        return RoomLink.Open();
    }

    private void FromRoom(SC_Request m) => Client.Answer(new ForwardFromRoomContents { ContentsMessage = RoomCodec.Encode(m) });

    /// <summary>
    /// Evaluated anew at each enumeration, so it includes whatever has been sent up to then.
    /// </summary>
    private IEnumerable<CS_Answer> ToRoom => Client.Sent.OfType<ForwardToRoomContents>().Select(f => RoomCodec.Decode<CS_Answer>(f.ContentsMessage!));

    [Fact]
    public void What_the_room_says_before_the_table_exists_reaches_it_in_order_and_the_tables_envelopes_go_out()
    {
        var link = Open();
        Assert.Same(link, InGameServices.Room);
        Assert.Same(link, InGameServices.Platform);
        var info = SampleHand.RoomInfo();
        FromRoom(info);
        FromRoom(SampleHand.Silent(false));
        Frames(3);
        // Frames alone do not empty the queue; without a table both messages stay.
        Assert.Equal(2, link.Waiting);

        // The game's table scene attaches itself to the open link as it loads.
        TableBuilder.Register();
        SceneManager.LoadScene(InGameScene.SceneName);
        var scene = InGameScene.Instance!;
        // Attaching sends exactly one message of its own, before a further frame runs.
        Assert.Equal(eCS_TYPE.GRCLevel, Assert.Single(ToRoom).Type);
        Frames(2);
        Assert.Equal(0, link.Waiting);
        Assert.Equal(info.Notifyroominfo!.Roomdata!.Roomid, scene.lastRoomData.Roomid);
        // This value comes from the second message, so the whole queue was worked through.
        Assert.False(scene.fromGRC.isSilentMode);
        Assert.Equal((2, 1), (link.Received, link.Sent));

        // A later message goes straight to the table.
        FromRoom(SampleHand.User(SampleHand.Me, "나", 1000));
        Frames(1);
        Assert.Equal(0, link.Waiting);
        Assert.Equal(3, link.Received);
    }

    [Fact]
    public void Leaving_answers_with_the_gateway_result_and_the_leave_notice_ends_the_table()
    {
        var link = Open();
        // The game's table scene attaches itself to the open link as it loads.
        TableBuilder.Register();
        SceneManager.LoadScene(InGameScene.SceneName);
        var scene = InGameScene.Instance!;
        Frames(1);
        var results = new List<int>();
        link.ReqLeaveRoom(results.Add);
        Assert.IsType<ReqLeaveRoom>(Client.Sent[^1]);
        Client.Answer(new AnsLeaveRoom { Result = new Error(ErrorCode.InvalidState, null) });
        Frames(1);
        // The callback gets the gateway's error code as a number, also when leaving was refused.
        Assert.Equal([(int)ErrorCode.InvalidState], results);

        Client.Answer(new NtfLeaveRoom());
        Frames(3);
        // The notice alone moves the game on to the channel loading scene; no new request is
        // needed.
        Assert.Equal(pConst.Move.Loading_Channel, QRVHandle_0.GetCurrentSceneType());
    }

    [Fact]
    public void A_closed_link_drops_room_messages_refuses_to_send_and_gives_the_slots_back()
    {
        var link = Open();
        link.Close();
        Assert.IsType<NoRoomLink>(InGameServices.Room);
        Assert.IsType<NoRoomLink>(InGameServices.Platform);
        Assert.Null(RoomLink.Current);
        FromRoom(SampleHand.Silent(false));
        Frames(2);
        // The message is not even counted, since the closed link no longer listens.
        Assert.Equal((0, 0), (link.Received, link.Waiting));
        Assert.Throws<InvalidOperationException>(() => link.SendToRoom([1]));
    }

    /// <summary>
    /// The class names IDisposable again, so a call through the interface lands here instead of in
    /// the base class, which is why the base is called by hand. The link is closed before the
    /// services are reset.
    /// </summary>
    void IDisposable.Dispose()
    {
        RoomLink.Current?.Close();
        TestServices.Reset();
        base.Dispose();
        // A file still in use must not fail the test, so an IOException is ignored and the folder
        // stays behind.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
