/*
 * Plays the Go-Stop table end to end: a booted client talks to an embedded server, and seeded
 * random taps answer what the screen asks. The constructor wires the database, the room factory
 * and the client; OpenTable then logs in, joins a room and loads the scene. The live hand tests
 * loop over frames, waiting for the room link to go quiet and the table to come to rest before
 * they check or tap. AssertTableMatchesRoom and AssertMissionPanel compare the screen with the
 * room's own state, and the money is finally read back from the accounts and the lobby. The replay
 * test leaves the live room aside and feeds a recorded hand to a separate engine host.
 */
using Matgo.Engine;
using Matgo.Game;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.GameRoom.Missions;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;
using Matgo.Tests.EndToEnd.Startup;
using Matgo.Tests.Support;
using QRV;
using Xunit;

namespace Matgo.Tests.EndToEnd.Hands;

/// <summary>
/// The real client at the three-seat table against an embedded LocalServer's Go-Stop room: the
/// player and two guests, every card, prompt and start answered by seeded taps on the screen, each
/// result read off its popup and held against what the room moved and the database stored.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class GostopHandsTests : IDisposable
{
    /// <summary>
    /// Seconds of game time per frame. The frame limits in the tests multiply by 30 to match it, so
    /// 150 * 30 frames are 150 seconds of play.
    /// </summary>
    private const float Dt = 1 / 30f;
    private const int Channel = 402;

    private readonly string folder = Directory.CreateTempSubdirectory("matgo-e2e-gostop-").FullName;
    /// <summary>
    /// A concurrent queue, because room lines may be logged off the test's thread while a failing
    /// assertion reads the last eight.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> roomLog = new();
    private readonly MatgoRoomFactory rooms;
    /// <summary>
    /// Wraps the room factory so that a test can reach the room the server created for it, and the
    /// answers that passed through it.
    /// </summary>
    private readonly CountingRoomFactory counting;
    // The rooms store money in the server's own database, where the lobby reads it.
    private readonly SqliteRoomAccounts accounts;
    private readonly BootedProgram program;
    /// <summary>
    /// Shared by the room options and TableDriver.Boot, so the room's time is driven together with
    /// the client's frames.
    /// </summary>
    private readonly FrameRoomClock roomClock = new();
    // A recorded hand replayed on a host of its own.
    private EngineHost? replay;

    /// <summary>
    /// The replay host wins when there is one; otherwise the program's host, but only while it
    /// runs. It is null before boot, so Texts can be read only after a table has been opened.
    /// </summary>
    private EngineHost? host => replay ?? (program.Running ? program.Host : null);

    /// <summary>
    /// xUnit builds a new instance for each test, so every test gets its own folder, database, room
    /// factory and program. Nothing is booted here; OpenTable does that.
    /// </summary>
    public GostopHandsTests()
    {
        var db = Path.Combine(folder, "db", Matgo.LocalServer.Accounts.AccountStore.DatabaseFileName);
        // The directory has to exist before the database is opened in it, since SQLite creates a
        // missing file but not a missing folder.
        Directory.CreateDirectory(Path.GetDirectoryName(db)!);
        accounts = new SqliteRoomAccounts(db, writer: new Matgo.LocalServer.Storage.DatabaseWriter(db));
        // The fixed seed makes the deals repeatable, and the accounts passed here are the ones the
        // tests later read balances from.
        rooms = new MatgoRoomFactory(new MatgoRoomOptions
        {
            Seed = 20261219, Accounts = accounts, Log = RoomLine, Clock = roomClock,
            Kinds = RoomKinds.Load(LocalServerHost.FindDataDirectory()),
        }, pumpIntervalMs: 0);
        counting = new CountingRoomFactory(rooms);
        // The server gets the same "db" folder that the accounts were opened in, and the counting
        // wrapper in place of the bare factory; both are needed for the tests to see what the
        // server does.
        program = TableClient.Program("gostop", Dt, f => new LocalServerOptions
        {
            DatabaseFolder = Path.Combine(folder, "db"), Log = f.Log, RoomFactory = counting, ServeContent = false, ServePortal = false,
        });
        // Released from the user down to what it uses: rooms store money through the accounts, and
        // the accounts write through the writer. Disposing the writer first would leave a room
        // that is still closing with nowhere to store its result.
        program.AfterServer = () =>
        {
            rooms.Dispose();
            accounts.Dispose();
            accounts.Writer.Dispose();
        };
    }

    private void RoomLine(string line)
    {
        roomLog.Enqueue(line);
        // The room factory receives this callback before the constructor has assigned program,
        // hence the null check; a line logged that early is kept in roomLog alone.
        program?.KeepServerLine(line);
    }

    /// <summary>
    /// The replay host exists in one test only, so it is shut down if present before the program
    /// and the temporary folder are cleared away.
    /// </summary>
    public void Dispose()
    {
        replay?.Shutdown();
        TableClient.Forget(program, folder);
    }

    private void Frame() => program.Frame();

    private bool TapOn(SceneObject target) => program.TapOn(target);

    /// <summary>
    /// The strings in the current frame's draw list, so an assertion on them concerns what was
    /// drawn and not what some component holds.
    /// </summary>
    private List<string> Texts => host!.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text ?? "").ToList();

    /// <summary>
    /// True when no message is being worked off or queued and no card, nor its container, is still
    /// tweening. A missing scene or dealer counts as not at rest, so callers keep stepping frames
    /// while a scene loads.
    /// </summary>
    private static bool TableAtRest()
    {
        var scene = InGameScene.Instance;
        var dealer = DealerCtrlLayer.Instance;
        if (scene == null || dealer == null) return false;
        return !scene.fromGRC.IsLoopRunning && scene.fromGRC.QueuedCount == 0
            && !dealer.cardList.Any(c => Tweens.IsTweening(c) || Tweens.IsTweening(c.container));
    }

    // Every card where the room has it, in the room's pile numbers; the other two hands face down.
    private static void AssertTableMatchesRoom(GostopRoom room, int check)
    {
        var view = room.View!;
        var hand = room.Hand!;
        var dealer = DealerCtrlLayer.Instance!;
        // The position of a deck id in this map is the room's number for that pile, so
        // Array.IndexOf below turns a deck on screen into the number the room's view uses.
        var map = InGameScene.Instance!.fromGRC.deckIDMap;
        // Both dictionaries are keyed by the card's index on the table: piles holds where it lies,
        // faces holds which card it shows.
        var piles = new Dictionary<byte, byte>();
        var faces = new Dictionary<byte, int>();
        foreach (var (id, deck) in dealer.dicDeck)
            foreach (var c in deck.deckList)
            {
                // TryAdd fails on a second sighting, so a card left behind in its old deck is
                // caught here and not silently overwritten.
                Assert.True(piles.TryAdd((byte)c.index, (byte)Array.IndexOf(map, id)), $"card {c.index} lies in two piles");
                faces[(byte)c.index] = c.id;
            }
        var expected = view.Piles();
        // Sorting by index makes the comparison independent of deck order; it fails on a missing
        // or extra card as well as on a wrong pile. The message lists just the indexes that
        // differ.
        Assert.True(expected.OrderBy(p => p.Key).SequenceEqual(piles.OrderBy(p => p.Key)), $"check {check}: table and room differ at "
            + string.Join(", ", expected.Keys.Union(piles.Keys).Where(k => !expected.TryGetValue(k, out var e) || !piles.TryGetValue(k, out var t) || e != t)));
        // Cards that lie open to the player must show their true face: the player's own hand, the
        // floor and the three captured piles.
        foreach (var c in hand.Hand(GostopRoom.PlayerSeat).Concat(hand.Floor).Concat(Enumerable.Range(0, 3).SelectMany(hand.Captured)))
            Assert.Equal(c.id, faces[view.IndexOf(c)]);
        // The other two hands must show the card back, which is required only while the hand is
        // running.
        if (!hand.IsOver)
            foreach (var c in hand.Hand(1).Concat(hand.Hand(2))) Assert.Equal(tHWATU_ID.BACK.id, faces[view.IndexOf(c)]);
    }

    // Logs in, joins a Go-Stop room of the channel and opens the three-seat table.
    private (long Gsn, RoomLink Link, CountingRoom Counted, GostopRoom Room) OpenTable()
    {
        // The order matters: the program must be booted before the login, and the login supplies
        // the gsn under which the room is joined and the accounts are read.
        TableDriver.Boot(program, roomClock, counting);
        long gsn = new TableDriver(program).LogIn();
        GameData.userInfo.gsn = gsn;
        var link = RoomLink.Open();
        // Stays null until the answer arrives, so the wait below can tell "no answer yet" from a
        // refusal, which the assertion after it reports.
        ErrorCode? joined = null;
        program.Requests.ReqCreateAndJoinRoom(Channel, "{}", "", a => joined = ((AnsCreateAndJoinRoom)a).Result.Code);
        TableDriver.Until(() => joined != null, () => Frame());
        Assert.Equal(ErrorCode.Success, joined);
        // The join has just succeeded, so the last room the factory made is the one this player
        // sits in.
        var counted = counting.Rooms[^1];

        // The scene name has to be registered before LoadScene can find it, and the layers'
        // Instance properties are read only after the load.
        TableBuilder.RegisterGostop();
        SceneManager.LoadScene(TableBuilder.GostopSceneName);
        var scene = InGameScene.Instance!;
        Assert.Equal(eGAME_TYPE.GOSTOP, scene.GameType);
        Assert.True(UserInfoLayer.Instance!.IsGameTypeGostop());
        // Turns a failed send into an exception at once; otherwise the room would wait for an
        // answer and the test would end as an unexplained stall.
        scene.toGRC.SendFailed = (a, e) => throw new InvalidOperationException($"{a.Type} not sent", e);
        return (gsn, link, counted, counted.Gostop);
    }

    // One tap on what the table asks of the player now: the real start, a prompt's button or a card of the hand.
    private void TapWhatIsAsked(Random keys, ref int cardTaps, ref int promptTaps)
    {
        // Tried in this order: start button, open prompt, hand card. A start button that is shown
        // but not hit by the tap lets the later cases run.
        var ui = (InGameUILayer)InGameTable.Current!.UI;
        if (ui.startButton.IsRealShown && ui.startButton.buttonReal is { } startReal && TapOn(startReal)) return;
        // An open prompt ends the method even when no button could be tapped, so a card is not
        // tapped while a question is pending; the caller tries again on a later frame.
        if (NotiPopupLayer.Instance?.lastNotiPopup is { isOpen: true, instance: { } prompt } && prompt.GetComponent<NotiPopup_Prompt>() is { IsOpenPrompt: true })
        {
            var buttons = prompt.GetComponentsInChildren<Button>().Where(b => b.SceneObject.ActiveInHierarchy && b.Interactable).ToList();
            if (buttons.Count > 0 && TapOn(buttons[keys.Next(buttons.Count)].SceneObject)) promptTaps++;
            return;
        }
        // The player's running timer marks the player's turn.
        if (InGameTable.Current?.Effects.isActiveMyTimer() == true && MyHandLayer.Instance is { } myHand)
        {
            // Only cards that carry a tap event and a real card are candidates. With none, no
            // random number is drawn, so the seeded sequence does not move on.
            var playable = myHand.cardEvents.Where(e => e.hasEvent && e.eventCard != null).ToList();
            if (playable.Count > 0 && TapOn(playable[keys.Next(playable.Count)].SceneObject)) cardTaps++;
        }
    }

    /// <summary>
    /// Plays real hands until the start button turns into the practice start, then plays one
    /// practice hand and compares outcomes and balance with the values taken just before it.
    /// </summary>
    [Fact]
    public void While_both_guests_are_away_the_practice_start_plays_a_hand_against_the_practice_robots_under_the_overlay_and_stores_nothing()
    {
        var keys = new Random(5);
        var (gsn, link, counted, room) = OpenTable();
        var ui = (InGameUILayer)InGameTable.Current!.UI;
        var practice = PracticeLayer.Instance!;
        int cardTaps = 0, promptTaps = 0, frames = 0;
        // Progress is measured by messages sent plus received, so a table that animates without
        // talking to the room for 60 seconds counts as stuck.
        var stall = new StallGuard(() => link.Received + link.Sent, TimeSpan.FromSeconds(60));
        void Until(Func<bool> done, string what)
        {
            while (!done())
            {
                // The second limit is 40 * 150 * 30 = 180,000 timed frames, which stops a run that
                // keeps exchanging messages but does not reach its goal.
                Assert.True(stall.Moving() && frames < 40 * 150 * 30, $"no {what} after {frames} frames; screen [{string.Join("|", Texts.Take(30))}]; room log: {string.Join(" / ", roomLog.TakeLast(8))}");
                Frame();
                if (program.LastFrameTimed) frames++;
                // Taps wait for a quiet link and a resting table, so they answer the question now
                // on screen and not one the next message is about to replace.
                if (counted.Quiet(link) && TableAtRest()) TapWhatIsAsked(keys, ref cardTaps, ref promptTaps);
            }
        }
        // Real hands until both guests have left together; the start then offers a practice hand.
        Until(() => ui.startButton.IsTrainingShown && counted.Quiet(link) && TableAtRest(), "practice start");
        Assert.Contains("연습 시작", Texts);
        Assert.DoesNotContain(Texts, t => t.Contains("연습 게임", StringComparison.Ordinal));
        // Taken before the practice hand, so the count can be compared afterwards: a practice hand
        // must not add an outcome.
        int realHands = room.Outcomes.Count;
        // Account writes pass through the writer, so it has to drain before the balance is read;
        // otherwise the baseline could miss the last real hand.
        Assert.True(accounts.Writer.WaitIdle(TimeSpan.FromSeconds(10)));
        long before = accounts.Load(gsn).Money;
        Assert.True(TapOn(ui.startButton.buttonTraining!));

        // The overlay lies over the other seats, which the practice robots play; the player's own part stays off.
        Until(() => TableKit.Shown(practice.otherObj), "practice overlay");
        Assert.False(TableKit.Shown(practice.myObj));
        Assert.True(UserInfoLayer.Instance!.robotPlay);
        Until(() => ResultLayer.Instance?.resultPopup is { openComplete: true } r && TableKit.Shown(r.SceneObject), "practice result");
        // One more frame is drawn after the popup has finished opening, so the texts read next
        // include its contents.
        Frame();
        Assert.Contains("연습 게임", Texts);
        Assert.Equal(2, Texts.Count(t => t == "연습 로봇"));
        Assert.Contains("연습게임 시, 머니적용 안됨", Texts);
        Assert.True(room.IsPractice);
        Assert.Equal(realHands, room.Outcomes.Count);
        Assert.True(accounts.Writer.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.Equal(before, accounts.Load(gsn).Money);
        Assert.Equal(before, program.Server.Gateway.Lobby.Load(gsn).Money);

        // The next hand's table clears the overlay once the guests are back.
        Until(() => ui.startButton.IsRealShown || room.HandsPlayed > realHands + 1, "real start after the practice");
        // Waited for separately, because the start button or the next hand can come before the
        // overlay is taken down.
        Until(() => !TableKit.Shown(practice.otherObj), "overlay cleared");
        Assert.DoesNotContain(counted.Answers(), a => a.Type == eCS_TYPE.ReSync);
        Assert.DoesNotContain(roomLog, l => l.Contains("rejected", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each frame may do three things: record a newly opened popup, check the table after new
    /// messages, and tap. The totals are compared once twenty popups have been recorded.
    /// </summary>
    [Fact]
    public void Twenty_hands_at_three_seats_are_played_by_taps_and_each_popup_shows_what_the_room_moved()
    {
        const int hands = 20;
        var keys = new Random(11);
        var (gsn, link, counted, room) = OpenTable();
        long start = accounts.Load(gsn).Money;

        var popups = new List<(long[] Shown, long[] Moved)>();
        // lastChecked holds the received count at the last table check; -1 cannot equal a real
        // count, so the first check is not skipped.
        int cardTaps = 0, promptTaps = 0, checks = 0, lastChecked = -1;
        var shown = new HashSet<string>();
        bool resultOpen = false;
        var stall = new StallGuard(() => link.Received + link.Sent, TimeSpan.FromSeconds(60));
        int frames = 0;
        while (popups.Count < hands)
        {
            Assert.True(stall.Moving() && frames < hands * 150 * 30, $"{popups.Count} hands after {frames} frames; screen [{string.Join("|", Texts.Take(30))}]; room log: {string.Join(" / ", roomLog.TakeLast(8))}");
            Frame();
            if (program.LastFrameTimed) frames++;
            // Collected on each frame because the entry and exit notices are brief and would be
            // gone by the end.
            foreach (var t in Texts) shown.Add(t);
            if (ResultLayer.Instance is { } layer)
            {
                var popup = layer.resultPopup;
                bool open = TableKit.Shown(popup.SceneObject) && popup.openComplete;
                // Acts on the change from closed to open, so a popup that stays up for many frames
                // is recorded once.
                if (open && !resultOpen)
                {
                    // The popup's three lines by play order, each seat's amount as the room moved it.
                    var lines = new[] { eSUN_TYPE.SUN, eSUN_TYPE.NEXT, eSUN_TYPE.OTHER }.Select(t => layer.dicResultData[t]).ToList();
                    // Reorders the lines from play order to seat order by gsn, so they can be
                    // compared with HandMoney; Single fails if a seat has no line or two.
                    var told = Enumerable.Range(0, 3).Select(s => lines.Single(l => l.Gsn == room.SeatGsn(s)).Resultmoney).ToArray();
                    popups.Add((told, Enumerable.Range(0, 3).Select(room.HandMoney).ToArray()));
                    // Confirms the first, third, fifth popup and so on, and leaves the even ones
                    // untapped, so the table must also move on without the button.
                    var button = popups.Count % 2 == 1 ? popup.confirmBtn : null;
                    if (button != null && TableKit.Shown(button)) TapOn(button);
                }
                resultOpen = open;
            }
            if (!counted.Quiet(link) || !TableAtRest()) continue;
            // Between hands the finished hand's table is cleaned while the room still keeps its view.
            bool cleanedAfterHand = room.Hand is { IsOver: true } && DealerCtrlLayer.Instance!.dicDeck.Values.All(d => d.deckList.Count == 0);
            // Compares once per new received count, since nothing from the room has changed in
            // between.
            if (room.View != null && link.Received != lastChecked && !cleanedAfterHand)
            {
                AssertTableMatchesRoom(room, checks++);
                lastChecked = link.Received;
            }
            TapWhatIsAsked(keys, ref cardTaps, ref promptTaps);
        }

        Assert.Equal(hands, room.Outcomes.Count);
        for (int i = 0; i < hands; i++)
        {
            // The popup shows amounts without a sign: seats that moved -300, 500 and -200 must
            // read 300, 500 and 200. The signed values are checked against the outcome on the next
            // line.
            Assert.Equal(popups[i].Moved.Select(Math.Abs), popups[i].Shown);
            Assert.Equal(room.Outcomes[i].MoneyChange, popups[i].Moved);
        }
        // What SQLite stores for the player is the sum the popups told, and the lobby answers it.
        Assert.True(accounts.Writer.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.Equal(start + popups.Sum(p => p.Moved[0]), accounts.Load(gsn).Money);
        Assert.Equal(start + popups.Sum(p => p.Moved[0]), program.Server.Gateway.Lobby.Load(gsn).Money);
        // Guards against a run that passes without doing much: twenty hands need more than 60 card
        // taps and more than 60 table checks.
        Assert.True(cardTaps > 3 * hands && promptTaps > 0 && checks > 3 * hands, $"only {cardTaps} cards and {promptTaps} prompts tapped, {checks} checks");
        Assert.Contains(room.Outcomes, o => o.Kind == MatgoEndKind.Stop);
        // Guests left between hands and others sat down, each on screen.
        Assert.Contains("입장", shown);
        Assert.Contains("퇴장", shown);
        Assert.DoesNotContain(counted.Answers(), a => a.Type == eCS_TYPE.ReSync);
        Assert.DoesNotContain(roomLog, l => l.Contains("rejected", StringComparison.Ordinal));
    }

    /// <summary>
    /// A missing, destroyed or inactive object counts as not shown, so an unset marker compares
    /// equal to "not marked".
    /// </summary>
    private static bool Shown(SceneObject? o) => o != null && o.IsAlive && o.ActiveInHierarchy;

    // The seats by display position: the player, the next seat (the right), the other (the top).
    private static eDISPLAY_TYPE DisplayOf(int seat) => (eDISPLAY_TYPE)seat;

    // Who took each card, as the panel marks it, against what the room decided; the displays it marked go to `marked`.
    private static void AssertMissionPanel(GostopRoom room, MissionPopup panel, HashSet<eDISPLAY_TYPE> marked, int check)
    {
        // Needs a mission and a hand in the room; the caller checks both, and that the panel has
        // finished moving and updating.
        var mission = room.Mission!;
        var hand = room.Hand!;
        var now = mission.Update(room.SeatGsn, justShow: false);
        var states = new[] { now.Card1, now.Card2, now.Card3 };
        // Without a result component the list is empty and the loop is skipped, which leaves the
        // kungjjak counts as the only thing compared.
        var cards = panel.resultComponent?.cardList ?? [];
        for (int i = 0; i < cards.Count; i++)
        {
            // A state other than FREE is one more than the taker's slot in play order. A value of
            // 2 gives slot 1, and SeatAt(1) gives the seat whose display must be marked.
            var taker = states[i] == eMISSION_CARD_STATE.FREE ? eDISPLAY_TYPE.NONE : DisplayOf(hand.SeatAt((int)states[i] - 1));
            var c = cards[i];
            if (taker != eDISPLAY_TYPE.NONE) marked.Add(taker);
            if (mission.Type == eMISSION_TYPE.ONEBYONE3)
            {
                // This kind marks success or failure from the player's side, so both other seats
                // lead to the same mark; a free card expects neither.
                var expected = (taker == eDISPLAY_TYPE.MY, taker is eDISPLAY_TYPE.NEXT or eDISPLAY_TYPE.OTHER);
                Assert.True(expected == (Shown(c.successObj), Shown(c.failObj)), $"check {check}: card {i} taken by {taker}, the panel marks {(Shown(c.successObj), Shown(c.failObj))}");
            }
            else
            {
                // Here each taker has its own arrow, so a card marked for the wrong opponent fails
                // too.
                var expected = (taker == eDISPLAY_TYPE.MY, taker == eDISPLAY_TYPE.NEXT, taker == eDISPLAY_TYPE.OTHER);
                var arrows = (Shown(c.meArrow), Shown(c.nextArrow), Shown(c.otherArrow));
                Assert.True(expected == arrows, $"check {check}: card {i} taken by {taker}, the panel's arrows {arrows}");
            }
        }
        // The panel's three multipliers run in play order, so each slot is mapped to its seat
        // before the room is asked.
        if (mission.Type == eMISSION_TYPE.KUNGJJAK)
            Assert.Equal(new[] { 0, 1, 2 }.Select(slot => mission.KungjjakMulti(hand.SeatAt(slot))),
                new[] { panel.missionUpdate.Sun_multi, panel.missionUpdate.Sunnext_multi, panel.missionUpdate.Sunother_multi });
    }

    /// <summary>
    /// Forces one mission kind per hand and checks the panel during play and the money at each
    /// result popup. The kinds array is indexed by the number of results already recorded.
    /// </summary>
    [Fact]
    public void Missions_at_three_seats_show_each_taker_and_count_and_the_popup_and_the_database_hold_what_each_paid()
    {
        eMISSION_TYPE[] kinds = [eMISSION_TYPE.ONEBYONE3, eMISSION_TYPE.KUNGJJAK, eMISSION_TYPE.THREE, eMISSION_TYPE.ONEBYONE3, eMISSION_TYPE.TWO, eMISSION_TYPE.NODOUBT];
        var keys = new Random(17);
        var (gsn, link, counted, room) = OpenTable();
        var scene = InGameScene.Instance!;
        long start = accounts.Load(gsn).Money;
        // Set before the first hand starts; the later kinds are set while the previous result is
        // open, so each is in place before the next deal.
        room.ForceMission(new ForcedMission(kinds[0]) { Multi = 3 });
        var marked = new HashSet<eDISPLAY_TYPE>();
        var moved = new List<long>();
        int cardTaps = 0, promptTaps = 0, checks = 0, lastChecked = -1, frames = 0;
        bool resultOpen = false, jjakByOthers = false;
        var stall = new StallGuard(() => link.Received + link.Sent, TimeSpan.FromSeconds(60));
        while (moved.Count < kinds.Length)
        {
            Assert.True(stall.Moving() && frames < kinds.Length * 150 * 30, $"{moved.Count} hands after {frames} frames; screen [{string.Join("|", Texts.Take(30))}]; room log: {string.Join(" / ", roomLog.TakeLast(8))}");
            Frame();
            if (program.LastFrameTimed) frames++;
            if (ResultLayer.Instance is { } layer)
            {
                var popup = layer.resultPopup;
                bool open = TableKit.Shown(popup.SceneObject) && popup.openComplete;
                // Practice results are passed over: they store no money and would shift the index
                // into kinds.
                if (open && !resultOpen && !room.IsPractice)
                {
                    Frame();
                    var m = room.Mission!;
                    Assert.Equal(kinds[moved.Count], m.Type);
                    Assert.NotEqual(eMISSION_STATE.GOING, m.State);
                    // Mission money only changes hands between the three seats, so what one gains
                    // the others lose.
                    Assert.Equal(0, Enumerable.Range(0, 3).Sum(room.MissionMoney));
                    // The table counted the mission's money as the room paid it, and the popup names it beside the hand's own.
                    long mission = room.MissionMoney(GostopRoom.PlayerSeat), own = room.HandMoney(GostopRoom.PlayerSeat) - mission;
                    Assert.Equal(mission, MissionLayer.Instance!.MyMissionMoney);
                    // The popup line holds the hand's own part: with 700 moved in total and 300
                    // from the mission, it must read 400.
                    Assert.Equal(Math.Abs(own), layer.dicResultData.Values.Single(r => r.Gsn == gsn).Resultmoney);
                    // The split text must appear exactly when mission money moved, so a zero
                    // mission also checks that it is absent.
                    Assert.Equal(mission != 0, Texts.Contains(ResultPopup.MoneyPartsText(own, mission, v => scene.GetMoneyString(v, true))));
                    // Two counters of at most 1 add up to no more than 2, so a larger sum means at
                    // least one other seat has counted a jjak.
                    if (m.Type == eMISSION_TYPE.KUNGJJAK) jjakByOthers = m.KungjjakMulti(1) + m.KungjjakMulti(2) > 2;
                    moved.Add(room.HandMoney(GostopRoom.PlayerSeat));
                    if (moved.Count < kinds.Length) room.ForceMission(new ForcedMission(kinds[moved.Count]) { Multi = 3 });
                    if (moved.Count % 2 == 1 && TableKit.Shown(popup.confirmBtn)) TapOn(popup.confirmBtn!);
                }
                resultOpen = open;
            }
            var panel = MissionPopup.Instance;
            // A panel still sliding or with an update pending shows the previous marks, so both
            // the check and the tap wait. A missing panel does not hold the loop up.
            if (!counted.Quiet(link) || !TableAtRest() || panel is { isMoving: true } || panel?.updateRequest != null) continue;
            if (room.Mission != null && room.Hand is { IsOver: false } && panel != null && link.Received != lastChecked)
            {
                AssertMissionPanel(room, panel, marked, checks++);
                lastChecked = link.Received;
            }
            TapWhatIsAsked(keys, ref cardTaps, ref promptTaps);
        }
        // Cards went to the right-hand and the top seats too, each marked with its own arrow; the others' jjaks were counted.
        Assert.Superset(new HashSet<eDISPLAY_TYPE> { eDISPLAY_TYPE.NEXT, eDISPLAY_TYPE.OTHER }, marked);
        Assert.True(jjakByOthers, "no other seat made a jjak in the kungjjak hand");
        Assert.True(checks > 3 * kinds.Length && cardTaps > 3 * kinds.Length, $"only {checks} checks and {cardTaps} cards tapped");
        Assert.True(accounts.Writer.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.Equal(start + moved.Sum(), accounts.Load(gsn).Money);
        Assert.Equal(start + moved.Sum(), program.Server.Gateway.Lobby.Load(gsn).Money);
        Assert.DoesNotContain(counted.Answers(), a => a.Type == eCS_TYPE.ReSync);
        Assert.DoesNotContain(roomLog, l => l.Contains("rejected", StringComparison.Ordinal));
    }

    /// <summary>
    /// Sends one emoticon by taps, then waits for a guest's reply and checks that it is drawn at
    /// that guest's place.
    /// </summary>
    [Fact]
    public void An_emoticon_goes_to_the_room_and_a_guest_answers_at_its_own_seat()
    {
        var (gsn, link, counted, room) = OpenTable();
        // Both other seats must be taken by guests first, or there might be nobody to answer.
        TableDriver.Until(() => new[] { eDISPLAY_TYPE.NEXT, eDISPLAY_TYPE.OTHER }.All(d => UserInfoLayer.Instance?.GetUserInfo(d) is { userGsn: >= GostopRoom.GuestGsnBase }), () => Frame());
        var ui = (InGameUILayer)InGameTable.Current!.UI;
        var layer = EmoticonLayer.Instance!;
        Assert.Equal(3, layer.emoticonNotiList.Count);

        // The tap is the wait's own condition: it is repeated frame by frame until it hits, and
        // then stops, so the button is not toggled back.
        TableDriver.Until(() => TapOn(ui.emoticonButton!.SceneObject), () => Frame());
        Assert.True(layer.IsOpen);
        // Button 6 is the number followed through the test: the sprite must be named NONE_6 and
        // the room's answer must carry index 6.
        TableDriver.Until(() => TapOn(layer.emoticonBasicObj!.GetComponentsInChildren<EmoticonButton>()[6].SceneObject), () => Frame());
        Assert.False(layer.IsOpen);
        Assert.Equal("NONE_6", layer.emoticonNotiList[0].showEmoticon?.Name);
        TableDriver.Until(() => counted.Answers().Any(a => a.Type == eCS_TYPE.ShowEmoticon), () => Frame());
        // Single also proves that just one emoticon answer had come by then.
        Assert.Equal((6, ""), counted.Answers().Where(a => a.Type == eCS_TYPE.ShowEmoticon).Select(a => (a.Showemoticon!.Index, a.Showemoticon.EffectCode)).Single());

        // One of the two guests answers; its emoticon is drawn at its own seat.
        TableDriver.Until(() => layer.emoticonNotiList.Skip(1).Any(n => n.showEmoticon is { ActiveInHierarchy: true }), () => Frame());
        // Slot 0 is the player's own, so it is skipped; Single fails if both guests show one at
        // once.
        var answered = layer.emoticonNotiList.Skip(1).Single(n => n.showEmoticon is { ActiveInHierarchy: true });
        var shown = (RectTransform)answered.showEmoticon!.Transform;
        var mid = new System.Numerics.Vector2(shown.ScreenRect.X + shown.ScreenRect.Width / 2, shown.ScreenRect.Y + shown.ScreenRect.Height / 2);
        // An active object need not be drawn, so this looks for an emoticon sprite whose rectangle
        // holds the centre of the shown one. Position minus Origin is the rectangle's corner, and
        // Size extends from there.
        Assert.Contains(host!.DrawList.Commands, c => c.Kind == DrawKind.Sprite && (c.Texture?.Name ?? "").StartsWith("emoticon/", StringComparison.Ordinal)
            && mid.X >= c.Position.X - c.Origin.X && mid.X <= c.Position.X - c.Origin.X + c.Size.X
            && mid.Y >= c.Position.Y - c.Origin.Y && mid.Y <= c.Position.Y - c.Origin.Y + c.Size.Y);
        Assert.True(UserInfoLayer.Instance!.GetUserInfo(answered.displayType)!.userGsn >= GostopRoom.GuestGsnBase);
        Assert.DoesNotContain(roomLog, l => l.Contains("rejected", StringComparison.Ordinal));
    }

    // A hand LocalServer recorded in a Go-Stop room replays, as --scene Gostop --replay does, on the
    // three-seat table, to its end, without asking the room for a resync.
    [Fact]
    public void A_recorded_go_stop_hand_replays_on_the_three_seat_table_to_its_end()
    {
        var file = GostopRecordings.RecordGoAndPpeok(Path.Combine(folder, "records"));
        var records = TableReplay.Load(file);
        Assert.Equal(TableBuilder.GostopSceneName, TableReplay.SceneOf(records));
        TableClient.ResetTable(folder);
        // Kept in the field so that host and Dispose find it. It must exist before
        // TableReplay.Open builds the scene on it.
        replay = new EngineHost(new EngineServices { DataDirectory = Path.Combine(folder, "engine") }, 1280, 720);
        var player = TableReplay.Open(records);
        Assert.Equal(eGAME_TYPE.GOSTOP, InGameScene.Instance!.GameType);
        Assert.True(UserInfoLayer.Instance!.IsGameTypeGostop());
        // Both conditions are needed: the last record may have been fed while its cards are still
        // moving.
        for (int frames = 0; !(player.Finished && TableAtRest()); frames++)
        {
            // 60 * 60 * 5 = 18,000 frames at 1/60 second are five minutes of replay.
            Assert.True(frames < 60 * 60 * 5, $"the replay stopped at record {player.Fed}");
            // Idle input on each frame, so the hand advances from the records alone.
            replay.Frame(1 / 60f, InputSnapshot.Idle());
        }
        var dealer = DealerCtrlLayer.Instance!;
        // SBOMB cards are left out of the count because they come on top of the 50 cards of the
        // deck; a lost or doubled card changes the sum.
        Assert.Equal(50, dealer.allDecks.Sum(d => d.deckList.Count(c => c.id != tHWATU_ID.SBOMB.id)));
        Assert.NotEmpty(dealer.GetDeck(eDECK_ID.OTHERGROUP_PEE)!.deckList);
        Assert.DoesNotContain(((RecordingRoomMessageLink)InGameServices.Room).SentAnswers(), a => a.Type == eCS_TYPE.ReSync);
    }
}
