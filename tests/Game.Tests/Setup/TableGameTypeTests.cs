/*
 * Checks how GameData.categoryInfo.gameType is settled before BackgroundLayer draws by it. In a
 * replay, TableReplay.Open takes it from the recorded room information; at a live table it starts
 * as the entered game and is replaced when a room message arrives. On both paths MATGO, DUNRO and
 * GOSTOP are kept, while SUDDA falls back to MATGO, as do a zero or absent type where they are
 * tried.
 */
using Matgo.Game;
using Matgo.RoomProtocol;
using Matgo.Tests.Game.Play;
using Xunit;

namespace Matgo.Tests.Game.Setup;

/// <summary>The game type the background reads is set from the room before the table is built, Matgo when unknown.</summary>
[Collection(TableCollection.Name)]
public sealed class TableGameTypeTests : TableTest
{
    /// <summary>
    /// The base does not build a table here, because the tests have to set the game type before
    /// LoadTable or TableReplay.Open runs.
    /// </summary>
    public TableGameTypeTests() : base(build: false)
    {
    }

    private static RoomStreamRecord ServerRecord(long ms, SC_Request request) =>
        new(RoomStreamDirection.Server, ms, RoomCodec.Encode(request), 0);

    /// <summary>A recording whose room information names <paramref name="game"/> (none: the field is absent), after a message without room data.</summary>
    private static List<RoomStreamRecord> Recording(eGAME_TYPE? game)
    {
        var room = new thRoomData { UserGsnList = new List<long> { SampleHand.Me, SampleHand.Opponent }, Roomid = 77 };
        // Null leaves the field unset, which is a different case from (eGAME_TYPE)0, where a zero
        // is assigned. Both must end as MATGO.
        if (game is { } g) room.Gametype = g;
        var info = new SC_Request { Type = eSC_TYPE.NotifyRoomInfo, Notifyroominfo = new SC_NotifyRoomInfo { Roomdata = room } };
        // The room information stands last on purpose: the search must get past a record it cannot
        // decode and a valid message without room data before it finds the type.
        return new List<RoomStreamRecord>
        {
            new(RoomStreamDirection.Server, 0, new byte[] { 1, 2, 3 }, 0), // undecodable: skipped
            ServerRecord(5, SampleHand.Silent(false)),
            ServerRecord(10, info),
        };
    }

    public static TheoryData<eGAME_TYPE?, eGAME_TYPE> Games => new()
    {
        { eGAME_TYPE.DUNRO, eGAME_TYPE.DUNRO },
        { eGAME_TYPE.GOSTOP, eGAME_TYPE.GOSTOP },
        { eGAME_TYPE.MATGO, eGAME_TYPE.MATGO },
        { null, eGAME_TYPE.MATGO },
        { eGAME_TYPE.SUDDA, eGAME_TYPE.MATGO },
        { (eGAME_TYPE)0, eGAME_TYPE.MATGO },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void A_replay_lays_the_table_for_the_recorded_rooms_game(eGAME_TYPE? recorded, eGAME_TYPE expected)
    {
        // DUNRO is not the fallback, so the rows that expect MATGO fail if this old value
        // survives.
        GameData.categoryInfo.gameType = eGAME_TYPE.DUNRO; // left over from an earlier room
        TableReplay.Open(Recording(recorded));
        Assert.Equal(expected, GameData.categoryInfo.gameType);
        var bg = BackgroundLayer.Instance!;
        Assert.Equal(expected, bg.look);
        Assert.True(bg.turnBgAlpha > 0, "the turn marker must be visible");
    }

    [Fact]
    public void A_recording_without_room_information_is_played_as_matgo()
    {
        // Two ways of having no room information: no records at all, and a record that decodes but
        // names no room.
        Assert.Equal(eGAME_TYPE.MATGO, TableReplay.FindGameType(new List<RoomStreamRecord>()));
        Assert.Equal(eGAME_TYPE.MATGO, TableReplay.FindGameType(new[] { ServerRecord(0, SampleHand.Silent(true)) }));
    }

    [Theory]
    [InlineData((eGAME_TYPE)0, eGAME_TYPE.MATGO)]
    [InlineData(eGAME_TYPE.SUDDA, eGAME_TYPE.MATGO)]
    [InlineData(eGAME_TYPE.DUNRO, eGAME_TYPE.DUNRO)]
    [InlineData(eGAME_TYPE.GOSTOP, eGAME_TYPE.GOSTOP)]
    public void The_live_table_keeps_the_entered_game_and_falls_back_to_matgo(eGAME_TYPE entered, eGAME_TYPE expected)
    {
        GameData.categoryInfo.gameType = entered;
        // No room message is sent in this test, so an unsupported entered type must already be
        // replaced by loading the table.
        var scene = LoadTable();
        Frame();
        Assert.Equal(expected, GameData.categoryInfo.gameType);
        Assert.Equal(expected, scene.GameType);
        Assert.Equal(expected, BackgroundLayer.Instance!.look);
        Assert.True(BackgroundLayer.Instance!.turnBgAlpha > 0);
    }

    [Theory]
    [InlineData(eGAME_TYPE.MATGO, "matgo")]
    [InlineData(eGAME_TYPE.DUNRO, "dunro")]
    [InlineData(eGAME_TYPE.GOSTOP, "gostop")]
    public void The_logo_draws_the_plate_and_emblem_of_the_tables_game(eGAME_TYPE game, string name)
    {
        GameData.categoryInfo.gameType = game;
        // GOSTOP is laid for three seats, the other two games for two.
        var scene = LoadTable(seats: game == eGAME_TYPE.GOSTOP ? 3 : 2);
        var info = SampleHand.RoomInfo();
        // Room information overrides the entered type, so the message must name the same game;
        // otherwise the sample's own type would decide the logo.
        info.Notifyroominfo!.Roomdata!.Gametype = game;
        scene.InGameQRVRecvMessage(RoomCodec.Encode(info));
        Frame();
        Frame();
        var bg = BackgroundLayer.Instance!;
        Assert.Equal($"logo/{name}-normal", bg.biNormalImage!.Sprite!.Name);
        Assert.Equal($"logo/{name}-color", bg.biColorImage!.Sprite!.Name);
        // The checks above show which sprites the images hold; the draw list shows that both were
        // really drawn. Commands without a texture are dropped first, since their name could not
        // be read.
        var drawn = Host.DrawList.Commands.Where(c => c.Kind == Matgo.Engine.DrawKind.Sprite && c.Texture != null).Select(c => c.Texture!.Name).ToList();
        Assert.Contains($"logo/{name}-normal", drawn);
        Assert.Contains($"logo/{name}-color", drawn);
    }

    [Fact]
    public void The_rooms_information_updates_the_game_type_the_table_reads()
    {
        GameData.categoryInfo.gameType = eGAME_TYPE.MATGO;
        var scene = LoadTable();
        Frame();
        var info = SampleHand.RoomInfo();
        info.Notifyroominfo!.Roomdata!.Gametype = eGAME_TYPE.DUNRO;
        scene.InGameQRVRecvMessage(RoomCodec.Encode(info));
        Frame();
        Assert.Equal(eGAME_TYPE.DUNRO, GameData.categoryInfo.gameType);

        // The same message is sent again with only the type changed. The table stands at DUNRO by
        // now, so ending at MATGO shows that an unsupported type falls back and does not keep the
        // last good one.
        info.Notifyroominfo!.Roomdata!.Gametype = eGAME_TYPE.SUDDA;
        scene.InGameQRVRecvMessage(RoomCodec.Encode(info));
        Frame();
        Assert.Equal(eGAME_TYPE.MATGO, GameData.categoryInfo.gameType);
    }
}
