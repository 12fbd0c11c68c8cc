/*
 * Plays seeded hands against an embedded room server until the ddakji countdown, season rank,
 * marbles and piggy bank have each shown their change on screen, then compares the database with
 * the room's own outcomes. The constructor builds the after-hand rules, the accounts and the
 * server over one database file, so the test reads the same counters the room writes. The test
 * loop steps a frame, lets Look record the notices in Seen, and taps only when room, link and
 * client queue are idle. Expected values are computed from the recorded outcomes, so they hold for
 * whatever hands the seeds produce.
 */
using System.Diagnostics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.GameRoom.AfterHand;
using Matgo.RoomProtocol;
using Matgo.Tests.EndToEnd.Startup;
using QRV;
using Xunit;

namespace Matgo.Tests.EndToEnd.Hands;

/// <summary>
/// The account's after-hand counters seen from the table: the real client against an embedded LocalServer
/// over TCP, booted through the program's composition root, playing hands by seeded taps in a guest room
/// with the marble reward. Each result is answered by its popup's countdown; the room's counters live in
/// the server's database. Only the network is waited for, with a deadline.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class AfterHandCountersTests : IDisposable
{
    /// <summary>
    /// The length of one stepped frame in seconds, a thirtieth.
    /// </summary>
    private const float Dt = 1 / 30f;
    private const int GuestRoom = 302;
    /// <summary>
    /// Feeds the rules' clock and the season lookup; the day key given to HandsOn below must name
    /// the same day.
    /// </summary>
    private static readonly DateTime Today = new(2026, 12, 18, 15, 0, 0, DateTimeKind.Local);

    private readonly string folder = Directory.CreateTempSubdirectory("matgo-e2e-afterhand-").FullName;
    /// <summary>
    /// Concurrent, so that a room line logged from another thread cannot break a read of the log
    /// here.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> roomLog = new();
    private readonly AfterHandOptions rules;
    private readonly SqliteRoomAccounts accounts;
    private readonly MatgoRoomFactory rooms;
    /// <summary>
    /// Wraps the real factory so that the test can reach the created room and its outcomes.
    /// </summary>
    private readonly CountingRoomFactory counting;
    private readonly BootedProgram program;
    private readonly FrameRoomClock roomClock = new();

    private LocalServerHost server => program.Server;
    private EngineHost host => program.Host;

    /// <summary>
    /// The order matters: the database path comes first because the rules and accounts open it, the
    /// room factory takes both, and the program's server takes the wrapped factory. The file name
    /// must be the server's own, since the server is given only the folder.
    /// </summary>
    public AfterHandCountersTests()
    {
        var dbFolder = Directory.CreateDirectory(Path.Combine(folder, "db")).FullName;
        var db = Path.Combine(dbFolder, AccountStore.DatabaseFileName);
        var data = LocalServerHost.FindDataDirectory();
        // The shipped season, piggy bank and tiers on a fixed day; a ddakji every three hands.
        rules = AfterHandOptions.Load(data, new AfterHandStore(db), RoomLine) with
        {
            EventQuest = new EventQuestRule { Step = 3 }, Now = () => Today,
        };
        accounts = new SqliteRoomAccounts(db);
        rooms = new MatgoRoomFactory(new MatgoRoomOptions
        {
            Seed = 20261218, Accounts = accounts, Log = RoomLine, Clock = roomClock, Kinds = RoomKinds.Load(data), AfterHand = rules,
            GuestJoinDelayMs = 300, GuestStartMinMs = 100, GuestStartSpreadMs = 200,
        }, pumpIntervalMs: 0);
        counting = new CountingRoomFactory(rooms);
        program = TableClient.Program("after-hand", Dt, f => new LocalServerOptions
        {
            DatabaseFolder = dbFolder, Log = f.Log, RoomFactory = counting, ServeContent = false, ServePortal = false,
        });
        // Runs as the program's after-server step; the rooms go before the accounts they were
        // built with.
        program.AfterServer = () =>
        {
            rooms.Dispose();
            accounts.Dispose();
        };
    }

    private void RoomLine(string line)
    {
        roomLog.Enqueue(line);
        // The constructor hands this method to the rules' loader before program is assigned, so it
        // can be null here; such a line is still kept in roomLog.
        program?.KeepServerLine(line);
    }

    public void Dispose() => TableClient.Forget(program, folder);

    private void Frame(InputSnapshot? input = null) => program.Frame(input);

    private List<string> Texts => host.DrawList.Texts().ToList();

    /// <summary>
    /// Captures the source text of the caller's condition and passes it on, so that the driver
    /// receives the real expression instead of the word "condition".
    /// </summary>
    private static void Until(Func<bool> condition, Action step,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string written = "") =>
        TableDriver.Until(condition, step, written: written);

    private bool TapOn(SceneObject target) => program.TapOn(target);

    private long LogIn() => new TableDriver(program).LogIn();

    /// <summary>What the screen showed over the hands.</summary>
    private sealed class Seen
    {
        /// <summary>The hands-left counts of the ddakji notice, each time it came up.</summary>
        public readonly List<string> DdakjiCounts = new();
        /// <summary>
        /// Look only ever turns the first three on, while FullMarbles is worked out again on each
        /// frame in which the counter stands at its maximum.
        /// </summary>
        public bool DdakjiReady, SeasonRankUp, PiggySave, FullMarbles;
        public string? SeasonPlaces;
        public int MaxMarbles;
    }

    private static readonly string[] SeasonTitle = ["시즌 레이스 순위"];

    [Fact]
    public void Over_hands_the_ddakji_count_goes_down_a_win_lifts_the_season_rank_fills_the_marbles_and_saves_into_the_piggy_bank()
    {
        TableDriver.Boot(program, roomClock, counting);
        long gsn = LogIn();
        GameData.userInfo.gsn = gsn;
        // The account's lobby rows, then its counters: a win short of a marble, an empty bank, a point in the
        // season, behind every rival the season starts with.
        server.Seed($$"""{"accounts":[{"gsn":{{gsn}},"money":5000000}]}""");
        // With marble_wins at 4 the next win completes a marble, and a single season point leaves
        // room to climb, so one win can move several counters.
        AfterHandSeed.Apply(rules, $$$"""{"accounts":[{"gsn":{{{gsn}}},"ddakji_hands":0,"marble_wins":4,"piggy_bank":0,"season_race":{"points":1}}]}""");
        long marblesBefore = server.Gateway.Lobby.Load(gsn).MarbleCnt;
        var season = rules.Seasons.Racing(Today)!;
        // Counts the rivals strictly above the given points, so a tie does not cost a place: with
        // two rivals above, the rank is 3.
        int RankWith(long points) => 1 + season.Rivals.Count(r => r.Points > points);
        // Confirms that the local formula agrees with the store before later expectations are
        // built on it.
        Assert.Equal(RankWith(1), rules.Store!.SeasonStanding(season.Srl, gsn)!.Value.Rank);

        var link = RoomLink.Open();
        ErrorCode? joined = null;
        program.Requests.ReqCreateAndJoinRoom(GuestRoom, "{}", "", a => joined = ((AnsCreateAndJoinRoom)a).Result.Code);
        Until(() => joined != null, () => Frame());
        Assert.Equal(ErrorCode.Success, joined);
        // Taken after the join has succeeded, when the newest room is the one just created for the
        // player.
        var room = counting.Rooms[^1];
        TableBuilder.Register();
        SceneManager.LoadScene(InGameScene.SceneName);
        var scene = InGameScene.Instance!;
        // Turns a failed send into an immediate test failure instead of a silent wait for the
        // deadline.
        scene.toGRC.SendFailed = (a, e) => throw new InvalidOperationException($"{a.Type} not sent", e);

        var seen = new Seen();
        // A fixed seed repeats the sequence of choices; the checks further down keep taps to idle
        // moments so that network timing disturbs it less.
        var keys = new Random(5);
        int Won() => room.Inner.Outcomes.Count(o => o.Winner == MatgoRoom.PlayerSeat);
        bool Done() => seen.DdakjiCounts.Count >= 2 && seen.SeasonRankUp && seen.FullMarbles && seen.PiggySave;
        // Progress is measured by traffic on the link, so a long game is fine while messages still
        // flow.
        var stall = new StallGuard(() => link.Received + link.Sent, TimeSpan.FromSeconds(60));
        while (!Done())
        {
            Assert.True(stall.Moving() && room.Inner.Outcomes.Count <= 8,
                $"after {room.Inner.Outcomes.Count} hands ({Won()} won): ddakji [{string.Join(",", seen.DdakjiCounts)}], season {seen.SeasonRankUp}, "
                + $"marbles {seen.FullMarbles} ({UserInfoLayer.Instance?.GetUserInfo(eDISPLAY_TYPE.MY)?.marbleCounter?.count}, {UserInfoLayer.Instance?.GetUserInfo(eDISPLAY_TYPE.MY)?.marbleCounter?.SceneObject.ActiveInHierarchy}, max {seen.MaxMarbles}), piggy {seen.PiggySave}; screen [{string.Join("|", Texts.Take(40))}]; room log: {string.Join(" / ", roomLog.TakeLast(8))}");
            Frame();
            // Read after every frame, before the idle check, because notices can come and go while
            // the table is busy.
            Look(seen);
            bool quiet = room.Quiet(link);
            // A tap made while messages are in transit or queued would act on a table that is
            // about to change. Sleep(0) gives up the time slice so that other threads can run.
            if (!quiet || scene.fromGRC.IsLoopRunning || scene.fromGRC.QueuedCount > 0)
            {
                Thread.Sleep(0);
                continue;
            }
            // An open prompt is answered before any card is played. If no button takes the tap,
            // control falls through to the hand.
            if (NotiPopupLayer.Instance?.lastNotiPopup is { isOpen: true, instance: { } prompt } && prompt.GetComponent<NotiPopup_Prompt>() is { IsOpenPrompt: true })
            {
                var buttons = prompt.GetComponentsInChildren<Button>().Where(b => b.SceneObject.ActiveInHierarchy && b.Interactable).ToList();
                if (buttons.Count > 0 && TapOn(buttons[keys.Next(buttons.Count)].SceneObject)) continue;
            }
            if (InGameTable.Current?.Effects.isActiveMyTimer() == true && MyHandLayer.Instance is { } myHand)
            {
                var playable = myHand.cardEvents.Where(e => e.hasEvent && e.eventCard != null).ToList();
                // A missed tap needs no handling: the next idle frame chooses again.
                if (playable.Count > 0) TapOn(playable[keys.Next(playable.Count)].SceneObject);
            }
        }

        // Three hands to a ddakji: the first hand leaves 2, the next 1.
        Assert.Equal(["2", "1"], seen.DdakjiCounts.Take(2));
        // The notice shows the places gained by the first win, the rank at 1 point less the rank
        // at 1 plus that win's points. Going from rank 8 to rank 5 would show "3".
        long firstWin = room.Inner.Outcomes.First(o => o.Winner == MatgoRoom.PlayerSeat).Settlement!.Points;
        Assert.Equal((RankWith(1) - RankWith(1 + firstWin)).ToString(System.Globalization.CultureInfo.InvariantCulture), seen.SeasonPlaces);
        int hands = room.Inner.Outcomes.Count;
        Assert.Equal(hands, rules.Store!.HandsOn(gsn, "20261218"));
        // The first win completes the seeded marble, and each further WinsPerMarble wins add one.
        // Integer division drops the remainder, so one win gives 1 + 0.
        Assert.Equal(marblesBefore + 1 + (Won() - 1) / MarbleReward.WinsPerMarble, server.Gateway.Lobby.Load(gsn).MarbleCnt);
        // The seeded point plus the points of the hands won; hands lost or drawn add nothing.
        long points = 1 + room.Inner.Outcomes.Where(o => o.Winner == MatgoRoom.PlayerSeat).Sum(o => o.Settlement!.Points);
        Assert.Equal((season.Group, points, RankWith(points)), rules.Store.SeasonStanding(season.Srl, gsn));
        Assert.True(rules.Store.PiggyBankSaving(gsn) > 0);
        Assert.DoesNotContain(roomLog, l => l.Contains("rejected", StringComparison.Ordinal) || l.Contains("resync", StringComparison.Ordinal));
    }

    /// <summary>Reads this frame's draw list for the notices and the player's marble counter.</summary>
    private void Look(Seen seen)
    {
        // Texts rebuilds its list on each read, so one copy is kept to make the indexes below
        // refer to the same frame.
        var texts = Texts;
        int caption = texts.IndexOf("딱지까지");
        // The notice is drawn as three texts in a row: caption, count, suffix. It stays up for
        // many frames, so a count equal to the last one kept is skipped: 2, 2, 1 is stored as 2,
        // 1.
        if (caption >= 0 && caption + 2 < texts.Count && texts[caption + 2] == "판 남음"
            && (seen.DdakjiCounts.Count == 0 || seen.DdakjiCounts[^1] != texts[caption + 1]))
            seen.DdakjiCounts.Add(texts[caption + 1]);
        if (texts.Contains("딱지를 받을 수 있어요!")) seen.DdakjiReady = true;
        int title = texts.FindIndex(t => SeasonTitle.Contains(t));
        if (title >= 0 && texts.Contains("▲"))
        {
            seen.SeasonRankUp = true;
            // The places gained are drawn just before the title. With the title first in the list
            // the lookup at -1 gives null, and ??= leaves a later frame to fill it; once set, the
            // first value stays.
            seen.SeasonPlaces ??= texts.ElementAtOrDefault(title - 1);
        }
        if (texts.Contains("저금통 적립!")) seen.PiggySave = true;
        seen.MaxMarbles = Math.Max(seen.MaxMarbles, UserInfoLayer.Instance?.GetUserInfo(eDISPLAY_TYPE.MY)?.marbleCounter?.count ?? 0);
        // The counter's value alone does not prove the marbles are visible, so the sprites and
        // rectangles drawn in the full colour are counted as well and must reach the maximum.
        if (UserInfoLayer.Instance?.GetUserInfo(eDISPLAY_TYPE.MY)?.marbleCounter is { count: MarbleCounter.Max } counter && counter.SceneObject.ActiveInHierarchy)
            seen.FullMarbles = host.DrawList.Commands.Count(c => c.Kind is DrawKind.Sprite or DrawKind.Rect && c.Color == MarbleCounter.Full) >= MarbleCounter.Max;
    }
}
