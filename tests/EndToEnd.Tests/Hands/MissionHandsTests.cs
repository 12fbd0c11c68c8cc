using System.Diagnostics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.GameRoom.Missions;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.LocalServer.Gateway;
using Matgo.LocalServer.Storage;
using Matgo.RoomProtocol;
using Matgo.Tests.EndToEnd.Startup;
using Microsoft.Data.Sqlite;
using QRV;
using Xunit;

namespace Matgo.Tests.EndToEnd.Hands;

/// <summary>The counting rooms, with the missions a seed gives their coming hands.</summary>
internal sealed class SeededRooms(CountingRoomFactory counting, MatgoRoomFactory inner) : IGameRoomFactory, IForcedMissionRooms
{
    public ForcedMissions ForcedMissions => inner.ForcedMissions;
    public IGameRoom Create(long roomId, int categoryId, byte[] roomOption) => counting.Create(roomId, categoryId, roomOption);
}

/// <summary>
/// One hand of each mission against the robot: the real client over TCP, booted as the program boots,
/// plays by seeded taps; the seed gives the hand its mission. At every rest the panel shows what the
/// room decided (who took each card, each seat's kungjjak count), at the result the success marks and
/// the notices' money agree with the room, and LocalServer's database holds the money moved and the
/// stamp piece won. A resync in the middle of a hand rebuilds the panel without playing it.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class MissionHandsTests : IDisposable
{
    private const float Dt = 1 / 30f;
    private const int RobotRoom = 305;
    private const ulong DealSeed = 4242;
    private static readonly StampEntry Stamp = new(1, "101", 1, 20991231235959);

    private readonly string folder = Directory.CreateTempSubdirectory("matgo-e2e-missions-").FullName;
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> roomLog = new();
    private readonly string db;
    private readonly DatabaseWriter writer;
    private readonly MatgoRoomFactory rooms;
    private readonly CountingRoomFactory counting;
    private readonly BootedProgram program;
    private readonly FrameRoomClock roomClock = new();

    private LocalServerHost server => program.Server;
    private EngineHost host => program.Host;

    public MissionHandsTests()
    {
        var dbFolder = Directory.CreateDirectory(Path.Combine(folder, "db")).FullName;
        db = Path.Combine(dbFolder, AccountStore.DatabaseFileName);
        writer = new DatabaseWriter(db);
        rooms = new MatgoRoomFactory(new MatgoRoomOptions
        {
            Seed = 31, Accounts = new SqliteRoomAccounts(db, writer: writer), Log = RoomLine, Clock = roomClock,
            Kinds = RoomKinds.Load(LocalServerHost.FindDataDirectory()),
            Missions = new MissionOptions { Chance = 0, Multipliers = [3], Stamps = [Stamp] },
            DealHand = o => MatgoHand.DealSeeded(MatgoRuleSet.Default, DealSeed, o),
            RecordDirectory = Path.Combine(folder, "records"),
        }, pumpIntervalMs: 0);
        counting = new CountingRoomFactory(rooms);
        program = TableClient.Program("missions", Dt, f => new LocalServerOptions
        {
            DatabaseFolder = dbFolder, Log = f.Log, RoomFactory = new SeededRooms(counting, rooms), ServeContent = false, ServePortal = false,
        });
        program.AfterServer = () =>
        {
            rooms.Dispose();
            writer.Dispose();
        };
    }

    private void RoomLine(string line)
    {
        roomLog.Enqueue(line);
        program?.KeepServerLine(line);
    }

    public void Dispose() => TableClient.Forget(program, folder);

    private void Frame(InputSnapshot? input = null) => program.Frame(input);

    private IEnumerable<DrawCommand> Drawn => host.DrawList.Commands;

    private bool TapOn(SceneObject target) => program.TapOn(target);

    /// <summary>Whether a sprite of the frame covers the middle of the element: it is on screen, not only active.</summary>
    private bool SpriteDrawnOn(SceneObject o)
    {
        var r = ((RectTransform)o.Transform).ScreenRect;
        var mid = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        return Drawn.Any(c => c.Kind == DrawKind.Sprite && c.Color.A > 0
            && mid.X >= c.Position.X - c.Origin.X && mid.X <= c.Position.X - c.Origin.X + c.Size.X
            && mid.Y >= c.Position.Y - c.Origin.Y && mid.Y <= c.Position.Y - c.Origin.Y + c.Size.Y);
    }

    /// <summary>The won piece has ended its flight on the winner's seat, drawn there in its frame.</summary>
    private bool PieceDrawnOnWinner()
    {
        if (MissionPopup.Instance is not { stampInfo: { StampState: not eSTAMP_STATE.NORMAL } info, resultComponent.stampPiece: { } piece } || Tweens.IsTweening(piece.Transform))
            return false;
        var winner = UserInfoLayer.Instance?.GetUserInfo((eSUN_TYPE)((int)info.StampState - 1));
        if (winner == null || System.Numerics.Vector3.Distance(winner.Transform.Position, piece.Transform.Position) > 0.01f) return false;
        var drawn = TableKit.Shown(piece.fallback) ? piece.fallback!.GetComponent<Image>()?.Sprite?.Texture : piece.downLoader?.image?.Sprite?.Texture;
        return TableKit.Shown(piece.postBG) && drawn != null && Drawn.Any(c => c.Kind == DrawKind.Sprite && ReferenceEquals(c.Texture, drawn))
            && SpriteDrawnOn(piece.SceneObject);
    }

    private void Until(Func<bool> condition, int timeoutMs = 10000,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string written = "") =>
        TableDriver.Until(condition, () => Frame(), timeoutMs, written);

    private long LogIn() => new TableDriver(program).LogIn();

    private long StoredMoney(long gsn)
    {
        using var c = new SqliteConnection($"Data Source={db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT money FROM room_accounts WHERE gsn = $g";
        cmd.Parameters.AddWithValue("$g", gsn);
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>
    /// The seeded mission: for the card missions a card of the player's hand and the floor card it takes
    /// (a month the robot holds none of), so the player can win it; one by one adds a card the robot can take.
    /// </summary>
    private static string MissionSeed(eMISSION_TYPE type, long gsn)
    {
        var deal = MatgoHand.DealSeeded(MatgoRuleSet.Default, DealSeed, new MatgoHandOptions());
        tHWATU_ID? FloorMatch(tHWATU_ID c, int seat) => CardFacts.IsMonthCard(c) && !deal.Hand(1 - seat).Any(o => CardFacts.Month(o) == CardFacts.Month(c))
            ? deal.Floor.Where(f => CardFacts.Month(f) == CardFacts.Month(c)).Select(f => (tHWATU_ID?)f).FirstOrDefault() : null;
        var pairs = deal.Hand(0).Where(c => FloorMatch(c, 0) != null).SelectMany(c => new[] { c, FloorMatch(c, 0)!.Value }).ToList();
        var cards = type switch
        {
            eMISSION_TYPE.ONEBYONE3 => pairs.Take(2).Concat(deal.Hand(1).Where(c => FloorMatch(c, 1) != null).Take(1)),
            eMISSION_TYPE.THREE => pairs.Take(3),
            _ => pairs.Take(2),
        };
        var ids = string.Join(",", cards.Select(c => c.id));
        string stamp = type == eMISSION_TYPE.TWO ? """, "stamp": {"name": "101", "piece": "B1"}""" : "";
        return $$"""{"missions": [{"gsn": {{gsn}}, "type": "{{type}}", "cards": [{{ids}}], "kind": "PEE", "count": 3{{stamp}}}]}""";
    }

    /// <summary>What the room sent the player in this hand, from its recording.</summary>
    private List<SC_Request> RoomSent() =>
        TableReplay.Load(Directory.GetFiles(Path.Combine(folder, "records"), "*" + HandRecorder.Extension).Single())
            .Where(r => r.Direction == RoomStreamDirection.Server)
            .Select(r => RoomCodec.TryDecode<SC_Request>(r.Envelope, out var q, out _) ? q : null)
            .OfType<SC_Request>().ToList();

    private IEnumerable<SC_MissionUpdate> RoomUpdates() => RoomSent().Where(q => q.Type == eSC_TYPE.MissionUpdate).Select(q => q.Missionupdate!);

    // Whether a race stream the room sent holds the effect (card pairs are two bytes below the commands).
    private bool RoomSentEffect(eRACESTREAM_EFFECT effect) => RoomSent().Any(q => q is { Type: eSC_TYPE.RaceStream, Racestream.Data: { } d }
        && Enumerable.Range(0, Math.Max(0, d.Length - 2)).Any(i => d[i] == (byte)eRACESTREAM_COMMAND.EFFECT && d[i + 2] == (byte)effect));

    private static SeatPanel Seat(eDISPLAY_TYPE display) => UserInfoLayer.Instance!.GetUserInfo(display)!.SceneObject.GetComponent<SeatPanel>()!;

    private static bool MarkShown(eDISPLAY_TYPE display) => Seat(display).groupNoti?.missionSuccess is { } mark && mark.ActiveInHierarchy;

    private static bool Shown(SceneObject? o) => o != null && o.IsAlive && o.ActiveInHierarchy;

    // Who took each card, as the panel marks it, against the room's last update (slot of the player: mySlot).
    private static void AssertCardMarks(HandMission mission, MissionPopup popup, int mySlot, int check)
    {
        var sent = mission.LastUpdate;
        var states = new[] { sent?.Card1, sent?.Card2, sent?.Card3 };
        var cards = popup.resultComponent?.cardList ?? [];
        for (int i = 0; i < cards.Count; i++)
        {
            var state = states[i] ?? eMISSION_CARD_STATE.FREE;
            bool mine = state != eMISSION_CARD_STATE.FREE && (int)state - 1 == mySlot;
            bool theirs = state != eMISSION_CARD_STATE.FREE && !mine;
            var c = cards[i];
            var marks = mission.Type == eMISSION_TYPE.ONEBYONE3 ? (Shown(c.successObj), Shown(c.failObj)) : (Shown(c.meArrow), Shown(c.otherArrow));
            Assert.True((mine, theirs) == marks, $"check {check}: card {i} is {state}, the panel marks {marks}");
        }
    }

    public static TheoryData<eMISSION_TYPE, bool> Missions => new()
    {
        { eMISSION_TYPE.TWO, true },
        { eMISSION_TYPE.THREE, false },
        { eMISSION_TYPE.NODOUBT, false },
        { eMISSION_TYPE.KUNGJJAK, true },
        { eMISSION_TYPE.ONEBYONE3, false },
        { eMISSION_TYPE.FIRSTCOME, false },
    };

    [Theory]
    [MemberData(nameof(Missions))]
    public void The_table_shows_what_the_room_decides_and_the_database_holds_the_money_moved(eMISSION_TYPE type, bool resync)
    {
        TableDriver.Boot(program, roomClock, counting);
        long gsn = LogIn();
        GameData.userInfo.gsn = gsn;
        server.Seed($$"""{"accounts":[{"gsn":{{gsn}},"effects":[{"eff_code":"class_robot","eff_value":50000000}]}]}""");
        server.Seed(MissionSeed(type, gsn));
        long startMoney = StoredMoney(gsn);

        var link = RoomLink.Open();
        ErrorCode? joined = null;
        program.Requests.ReqCreateAndJoinRoom(RobotRoom, "{}", "", a => joined = ((AnsCreateAndJoinRoom)a).Result.Code);
        Until(() => joined != null);
        Assert.Equal(ErrorCode.Success, joined);
        var room = counting.Rooms[^1];
        TableBuilder.Register();
        SceneManager.LoadScene(InGameScene.SceneName);
        var scene = InGameScene.Instance!;
        scene.toGRC.SendFailed = (a, e) => throw new InvalidOperationException($"{a.Type} not sent", e);
        var ui = (InGameUILayer)InGameTable.Current!.UI;
        var keys = new Random(5);
        var shown = new HashSet<string>();
        int checks = 0, taps = 0;
        bool rebuilt = !resync, rebuildChecked = !resync;
        float startShownFor = 0;
        bool pieceLanded = false;
        var watch = Stopwatch.StartNew();
        while (ResultLayer.Instance is not { resultPopup: { openComplete: true } popupOpen } || !TableKit.Shown(popupOpen.SceneObject))
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), $"no result after 60 s; room log: {string.Join(" / ", roomLog.TakeLast(8))}");
            Frame();
            foreach (var t in host.DrawList.Texts()) shown.Add(t);
            if (type == eMISSION_TYPE.TWO && !pieceLanded) pieceLanded = PieceDrawnOnWinner();
            startShownFor = ui.startButton.IsRealShown ? startShownFor + Dt : 0;
            bool quiet = room.Quiet(link);
            var panel = MissionPopup.Instance;
            if (!quiet || scene.fromGRC.IsLoopRunning || scene.fromGRC.QueuedCount > 0 || panel is { isMoving: true } || panel?.updateRequest != null)
            {
                Thread.Sleep(0);
                continue;
            }
            if (room.Inner.Mission is { } mission && room.Inner.Hand is { IsOver: false } hand && panel != null)
            {
                int mySlot = hand.FirstSeat == MatgoRoom.PlayerSeat ? 0 : 1;
                AssertCardMarks(mission, panel, mySlot, checks);
                if (type == eMISSION_TYPE.KUNGJJAK)
                    Assert.Equal((mission.KungjjakMulti(hand.FirstSeat), mission.KungjjakMulti(1 - hand.FirstSeat)), (panel.missionUpdate.Sun_multi, panel.missionUpdate.Sunnext_multi));
                checks++;
                if (!rebuildChecked && rebuilt)
                {
                    // Rebuilt at once: every clip at its end, the marks on screen.
                    rebuildChecked = true;
                    Assert.True(panel.missionInfo.Justshow);
                    Assert.Contains(type == eMISSION_TYPE.TWO ? "두 장을 모두 먹어라" : "쿵짝 진행중", host.DrawList.Texts());
                    foreach (var c in panel.resultComponent?.cardList ?? [])
                        foreach (var arrow in new[] { c.meArrow, c.otherArrow })
                            if (Shown(arrow)) Assert.True(SpriteDrawnOn(arrow!), "a rebuilt arrow is not drawn");
                    if (type == eMISSION_TYPE.KUNGJJAK)
                        Assert.Equal(mission.KungjjakMulti(MatgoRoom.PlayerSeat) >= 2, Shown(panel.kungjjakComponent!.userKJ[0].multiContainer));
                }
                // Once something is there to rebuild: a card taken, a jjak counted.
                bool worthIt = mission.LastUpdate != null || mission.KungjjakMulti(0) + mission.KungjjakMulti(1) > 2;
                if (!rebuilt && worthIt)
                {
                    rebuilt = true;
                    program.AsProgram(() => scene.fromGRC.RequestReSync(100));
                    continue;
                }
            }
            if (ui.startButton.IsRealShown && startShownFor > InGameBtnStart.AutoStartDelay + 0.5f)
            {
                TapOn(ui.startButton.buttonReal!);
                continue;
            }
            if (NotiPopupLayer.Instance?.lastNotiPopup is { isOpen: true, instance: { } prompt } && prompt.GetComponent<NotiPopup_Prompt>() is { IsOpenPrompt: true })
            {
                var buttons = prompt.GetComponentsInChildren<Button>().Where(b => b.SceneObject.ActiveInHierarchy && b.Interactable).ToList();
                if (buttons.Count > 0 && TapOn(buttons[keys.Next(buttons.Count)].SceneObject)) continue;
            }
            if (InGameTable.Current?.Effects.isActiveMyTimer() == true && MyHandLayer.Instance is { } myHand)
            {
                var playable = myHand.cardEvents.Where(e => e.hasEvent && e.eventCard != null).ToList();
                if (playable.Count > 0 && TapOn(playable[keys.Next(playable.Count)].SceneObject)) taps++;
            }
        }
        Assert.True(checks >= 5 && taps >= 3, $"{checks} checks, {taps} cards played");
        Assert.True(rebuildChecked, "the hand gave nothing to rebuild");
        Assert.Equal(resync, room.Answers().Any(a => a.Type == eCS_TYPE.ReSync));

        // The result: the success marks and the money told, against the room and the database.
        var m = room.Inner.Mission!;
        var outcome = room.Inner.Outcomes[^1];
        var p = MissionPopup.Instance!;
        var decided = type != eMISSION_TYPE.FIRSTCOME || m.State == eMISSION_STATE.SUCCESS;
        if (decided) Assert.Equal(m.State, p.missionUpdate.State);
        long bonus = room.Inner.MissionMoney(MatgoRoom.PlayerSeat);
        string unit = scene.getCurrencyUnit;
        // Each bonus the room told, as its notice shows it: the winner's amount, or the player's entry of the payers.
        long told = 0;
        foreach (var u in RoomUpdates().Where(u => !u.Justshow && u.__isset.loseMoneyList))
        {
            bool mine = u.Success_gsn == gsn;
            long amount = mine ? u.Money : u.LoseMoneyList!.Where(e => e.Gsn == gsn).Sum(e => e.Money);
            told += mine ? amount : -amount;
            Assert.Contains((mine ? "+" : "-") + QTLDivMoney.getDivMoneyString(amount, 2, false, QTLDivMoney.MONEY_TYPE.NONE) + unit, shown);
        }
        Assert.Equal(bonus, told);
        if (type == eMISSION_TYPE.ONEBYONE3)
        {
            var taken = new[] { m.LastUpdate?.Card1, m.LastUpdate?.Card2, m.LastUpdate?.Card3 };
            int mySlot = room.Inner.Hand!.FirstSeat == MatgoRoom.PlayerSeat ? 0 : 1;
            int mine = taken.Count(s => s is { } v && v != eMISSION_CARD_STATE.FREE && (int)v - 1 == mySlot);
            int theirs = taken.Count(s => s is { } v && v != eMISSION_CARD_STATE.FREE) - mine;
            Assert.Equal(mine > 0, MarkShown(eDISPLAY_TYPE.MY));
            Assert.Equal(theirs > 0, MarkShown(eDISPLAY_TYPE.NEXT));
        }
        else
        {
            Assert.Equal(m.State == eMISSION_STATE.SUCCESS && m.SuccessSeat == MatgoRoom.PlayerSeat, MarkShown(eDISPLAY_TYPE.MY));
            Assert.Equal(m.State == eMISSION_STATE.SUCCESS && m.SuccessSeat == MatgoRoom.RobotSeat, MarkShown(eDISPLAY_TYPE.NEXT));
            Assert.Equal(m.State == eMISSION_STATE.SUCCESS, bonus != 0);
            // The unconditional mission's panel shows no outcome of its own: the seat's mark and the notice tell it.
            if (decided && type != eMISSION_TYPE.NODOUBT && p.resultComponent is { } result)
                Assert.Equal(m.State == eMISSION_STATE.SUCCESS, Shown(result.successImage));
        }
        // The effect layer shows the beats the room sent.
        if (type == eMISSION_TYPE.KUNGJJAK)
        {
            Assert.True(RoomSentEffect(eRACESTREAM_EFFECT.JJAK), "the hand had no jjak");
            Assert.Contains("쿵", shown);
            Assert.Contains("짝", shown);
        }
        Assert.Equal(startMoney + outcome.MoneyChange[MatgoRoom.PlayerSeat] + bonus, StoredMoney(gsn));
        // The popup's money adds up to the stored change: the hand's glyph row, and the mission's money
        // named beside it with the sum when the mission moved any.
        long stored = StoredMoney(gsn) - startMoney;
        string Money(long m) => scene.GetMoneyString(m, true);
        var popupShown = ResultLayer.Instance!.resultPopup!;
        Assert.Equal(Money(stored - bonus).Replace(" ", ""), popupShown.resultMoney.Shown);
        var parts = ResultPopup.MoneyPartsText(stored - bonus, bonus, Money);
        Assert.Equal(bonus != 0, host.DrawList.Texts().Contains(parts));
        if (type == eMISSION_TYPE.TWO)
        {
            // A won piece walks to its winner's seat in its frame, whoever won it.
            Assert.Equal(m.State == eMISSION_STATE.SUCCESS, pieceLanded);
            var held = new SqliteRoomAccounts(db).StampsOf(gsn);
            bool won = m.State == eMISSION_STATE.SUCCESS && m.SuccessSeat == MatgoRoom.PlayerSeat;
            Assert.Equal(won ? RoomStamps.Bit(eSTAMP_PIECE.B1) : 0, held.GetValueOrDefault(new StampKey(1, "101")));
            // The mascot mail's cache counts the piece in the month's table, as the next mail visit shows it.
            var month = Matgo.Game.OutGame.VushiPost.VushiPostShared.Instance.monthStampTable.stamp_list;
            Assert.Equal(won ? 4 : 0, month.FirstOrDefault(s => s.stamp_id == 101)?.my_stamp ?? 0);
            Assert.Equal(won ? [101L] : [], Matgo.Game.OutGame.VushiPost.VushiPostShared.Instance.stampCache.GetStampItemEnumerable().Select(s => s.stamp_id));
        }
        Assert.DoesNotContain(roomLog, l => l.Contains("rejected", StringComparison.Ordinal));
    }
}
