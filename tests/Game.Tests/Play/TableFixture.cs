using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Play;

/// <summary>The table tests share the engine host, the data store and the table's services: one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TableCollection
{
    public const string Name = "Table";
}

/// <summary>
/// A headless table on a manual clock: the "InGame" scene loaded through the scene manager at 1280x720
/// (the table the game shows), the player seated as
/// <see cref="SampleHand.Me"/>, recording stand-ins for every service, and a history file in a
/// temporary folder.
/// </summary>
[Collection(TableCollection.Name)]
public abstract class TableTest : IDisposable
{
    public const float Dt = 1f / 60;

    /// <param name="liveHud">build the table with the real presentation and keep its head-up and auto-play layers in their slots</param>
    protected TableTest(bool build = true, int seats = 2, bool liveHud = false)
    {
        TestServices.Reset();
        GameData.userInfo.gsn = SampleHand.Me;
        GameData.userInfo.hci = "";
        UserDefault.Store = new MemorySettingsStore();
        tCARD_INDEX.CurrentMax = 64;
        Folder = Path.Combine(Path.GetTempPath(), "matgo-table-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        InGameHistory.Instance = new InGameHistory(Folder);
        Host = new EngineHost(new EngineServices(), 1280, 720);
        if (!build) return;
        if (liveHud) InGamePresentation.Live = true;
        Scene = LoadTable(seats: seats, liveHud: liveHud);
        Frame();
    }

    /// <summary>
    /// Registers the game's table scene and loads it, as the room's path does. A table with the real
    /// presentation puts its head-up and auto-play layers into their slots; unless
    /// <paramref name="liveHud"/>, the recorders go back in, for tests of what the table asks of them.
    /// </summary>
    protected static InGameScene LoadTable(bool portrait = false, int seats = 2, bool liveHud = false)
    {
        TableBuilder.Register(portrait, seats);
        SceneManager.LoadScene(InGameScene.SceneName);
        var scene = InGameScene.Instance ?? throw new InvalidOperationException("the table scene built no table");
        if (!liveHud)
        {
            scene.Table.UI = new InGameUIStandIn();
            scene.Table.AutoPlay = new AutoPlayStandIn();
        }
        return scene;
    }

    protected EngineHost Host { get; }
    protected string Folder { get; }
    protected InGameScene Scene { get; set; } = null!;
    protected InGameFromGRC From => Scene.fromGRC;
    protected DealerCtrlLayer Dealer => DealerCtrlLayer.Instance!;
    protected UserInfoLayer Seats => UserInfoLayer.Instance!;
    protected MyHandLayer Hand => MyHandLayer.Instance!;
    /// <summary>The running table, whose services the parts ask.</summary>
    protected static InGameTable RunningTable => InGameTable.Current ?? throw new InvalidOperationException("no table runs");
    protected static InGameEffectStandIn Effects => (InGameEffectStandIn)RunningTable.Effects;
    protected static AutoPlayStandIn Auto => (AutoPlayStandIn)RunningTable.AutoPlay;
    protected static TableAudioStandIn Audio => (TableAudioStandIn)RunningTable.Audio;
    protected static TablePlatformStandIn Platform => (TablePlatformStandIn)RunningTable.Platform;
    protected static InGameUIStandIn UI => (InGameUIStandIn)RunningTable.UI;
    protected static RecordingRoomMessageLink Link => (RecordingRoomMessageLink)RunningTable.RoomLink;

    /// <summary>The recording stand-in under the prompts layer's race notices.</summary>
    protected static TableReactionsStandIn Reactions => RunningTable.Reactions switch
    {
        TableReactionsStandIn r => r,
        NoticeReactions { Inner: TableReactionsStandIn r } => r,
        _ => throw new InvalidOperationException("the table's reactions are not recorded"),
    };

    /// <summary>Puts a bare recorder in the reactions' place, for tests of what the race stream asks of them.</summary>
    protected static TableReactionsStandIn RecordReactions()
    {
        var r = new TableReactionsStandIn();
        RunningTable.Reactions = r;
        return r;
    }

    protected Deck Pile(eDECK_ID id) => Dealer.GetDeck(id)!;
    protected int[] Ids(eDECK_ID id) => Pile(id).deckList.Select(c => c.id).ToArray();

    protected void Frame(float dt = Dt) => Host.Frame(dt, InputSnapshot.Idle());

    protected void Run(float seconds, float dt = Dt)
    {
        for (float t = 0; t < seconds; t += dt) Frame(dt);
    }

    /// <summary>Runs frames until the dispatch loop is idle and nothing moves (at most <paramref name="limit"/> seconds).</summary>
    protected void Settle(float limit = 10)
    {
        for (float t = 0; t < limit; t += Dt)
        {
            Frame();
            if (!From.IsLoopRunning && From.QueuedCount == 0 && !Pile(eDECK_ID.MAIN).deckList.Concat(Dealer.cardList).Any(c => Tweens.IsTweening(c) || Tweens.IsTweening(c.container)))
                return;
        }
    }

    protected void Feed(SC_Request request) => Scene.InGameQRVRecvMessage(RoomCodec.Encode(request));

    protected void Feed(params SC_Request[] requests)
    {
        foreach (var r in requests) Feed(r);
    }

    protected IReadOnlyList<CS_Answer> Sent => Link.SentAnswers();
    protected IEnumerable<CS_Answer> SentOf(eCS_TYPE type) => Sent.Where(a => a.Type == type);
    protected int[] ReSyncReasons => SentOf(eCS_TYPE.ReSync).Select(a => a.Resync!.Reason).ToArray();

    /// <summary>Room information, silent mode off and the two seats' names: the table ready for a deal.</summary>
    protected void SeatPlayers(bool spectator = false)
    {
        Feed(SampleHand.RoomInfo(spectator), SampleHand.Silent(false), Entry(SampleHand.Me, "나", 1000), Entry(SampleHand.Opponent, "상대", 2000));
        Frame();
        // The seating's own sound (the player's entry rings the room join) is not what the tests that follow listen for.
        if (RunningTable.Audio is TableAudioStandIn audio) audio.ClearCalls();
    }

    // A seat's entry as the room sends it: with the picture address (none: the default picture).
    private static SC_Request Entry(long gsn, string name, long money)
    {
        var entry = SampleHand.User(gsn, name, money);
        entry.Userinfo!.Userdata!.Url = "";
        return entry;
    }

    protected void Deal()
    {
        SeatPlayers();
        Feed(SampleHand.Race(SampleHand.DealStream()));
        Settle();
    }

    public virtual void Dispose()
    {
        Host.Shutdown();
        Assert.Empty(TestServices.MissingParts);
        TestServices.Reset();
        InGameHistory.Instance = new InGameHistory(Path.GetTempPath());
        GameData.Reset();
        tCARD_INDEX.CurrentMax = 64;
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
