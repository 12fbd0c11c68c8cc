using Matgo.RoomProtocol;

namespace Matgo.Game.Table;

/// <summary>
/// A scripted whole two-player hand as a game-room server sends it: the room, the deal, a capture,
/// an opponent's capture with a ribbon, a bomb of three, an opponent's ppeok, a quiet turn, the
/// stop with the reveal, and the result. The player (<see cref="Me"/>) plays first. Used for the
/// replay demo, the tests and the benchmarks until the local game room records real hands.
/// </summary>
public static class SampleHand
{
    public const long Me = 1001, Opponent = 2002;
    public const byte Total = 50;

    // Card index -> identity. 0..9 the player's hand, 10..19 the opponent's, 20..27 the floor, 28..49 the draw pile (28 on top).
    public static readonly byte[] MyHand = { 0, 4, 8, 9, 10, 20, 29, 36, 44, 48 };
    public static readonly byte[] OpponentHand = { 1, 5, 12, 16, 24, 25, 31, 40, 45, 49 };
    public static readonly byte[] Floor = { 2, 6, 11, 13, 21, 28, 37, 41 };
    public static readonly byte[] DrawPile = { 7, 14, 3, 30, 15, 17, 18, 19, 22, 23, 26, 27, 32, 33, 34, 35, 38, 39, 42, 43, 46, 47 };

    private const byte SEL = (byte)eRACESTREAM_COMMAND.SELECT_DECK, SOE = (byte)eRACESTREAM_COMMAND.START_OF_EAT,
        EOE = (byte)eRACESTREAM_COMMAND.END_OF_EAT, FX = (byte)eRACESTREAM_COMMAND.EFFECT, BACK = 51;

    /// <summary>The deal: eight floor cards to their month places, ten cards to each hand, then the sort.</summary>
    public static byte[] DealStream()
    {
        var s = new List<byte> { (byte)eRACESTREAM_COMMAND.SHUFFLE_START_NEW, Total, Total, 1 };
        for (int k = 0; k < Floor.Length; k++) s.AddRange(new byte[] { SEL, (byte)(Floor[k] / 4 + 1), (byte)(20 + k), Floor[k] });
        s.AddRange(new byte[] { SEL, 13 });
        for (int k = 0; k < 10; k++) s.AddRange(new byte[] { (byte)k, MyHand[k] });
        s.AddRange(new byte[] { SEL, 18 });
        for (int k = 0; k < 10; k++) s.AddRange(new byte[] { (byte)(10 + k), BACK });
        s.Add((byte)eRACESTREAM_COMMAND.SHUFFLE_END);
        return s.ToArray();
    }

    /// <summary>Turn 1: the January bright takes the January pee; the drawn February pee takes the February pee.</summary>
    public static readonly byte[] MyCapture = { SEL, 1, 0, 0, SEL, 2, 28, 7, SOE, SEL, 14, 0, 0, SEL, 17, 20, 2, 28, 7, 21, 6, EOE };

    /// <summary>Turn 2: the opponent's January ribbon lands on the empty January place; the drawn April pee takes the April ribbon.</summary>
    public static readonly byte[] OpponentCapture = { SEL, 1, 10, 1, SEL, 4, 29, 14, SOE, SEL, 21, 23, 13, SEL, 22, 29, 14, EOE };

    /// <summary>Turn 3: a bomb of the three March cards onto the March pee; the drawn January pee takes the opponent's ribbon.</summary>
    public static readonly byte[] MyBomb =
    {
        (byte)eRACESTREAM_COMMAND.FAST_DROP_BOMB3, 0, SEL, 3, 2, 8, 3, 9, 4, 10, FX, 0, (byte)eRACESTREAM_EFFECT.BOMB3,
        SEL, 1, 30, 3, SOE, SEL, 14, 2, 8, SEL, 16, 3, 9, 10, 1, SEL, 17, 4, 10, 22, 11, 30, 3, EOE,
    };

    /// <summary>Turn 4: the opponent's August pee onto the August bright, and the drawn August pee: a ppeok.</summary>
    public static readonly byte[] OpponentPpeok =
    {
        SEL, 8, 16, 31, SEL, 8, 31, 30, FX, 1, (byte)eRACESTREAM_EFFECT.BBUCK, (byte)eRACESTREAM_COMMAND.BBUCK, 1, 1,
    };

    /// <summary>Turn 5: the February animal to the empty February place; the drawn April pee to the empty April place.</summary>
    public static readonly byte[] MyQuietTurn = { SEL, 2, 1, 4, SEL, 4, 32, 15 };

    /// <summary>The stop, then the opponent's remaining hand and the draw pile's top card revealed.</summary>
    public static byte[] StopStream()
    {
        var s = new List<byte> { (byte)eRACESTREAM_COMMAND.STOP, 0, SEL, 18 };
        foreach (int k in new[] { 11, 12, 13, 14, 15, 17, 18, 19 }) s.AddRange(new byte[] { (byte)k, OpponentHand[k - 10] });
        s.AddRange(new byte[] { SEL, 0, 33, DrawPile[33 - 28] });
        return s.ToArray();
    }

    public static SC_Request RoomInfo(bool spectator = false) => new()
    {
        Type = eSC_TYPE.NotifyRoomInfo,
        Notifyroominfo = new SC_NotifyRoomInfo
        {
            Roomdata = new thRoomData
            {
                UserGsnList = new List<long> { Me, Opponent },
                PlayerGsnList = spectator ? new List<long> { Opponent, 3003 } : new List<long> { Me, Opponent },
                Roomboss = Me,
                Gametype = eGAME_TYPE.MATGO,
                Labeltype = eLABEL_TYPE.NORMAL,
                Labelname = "일반",
                Moneyperpoint = 100,
                Roomid = 77,
            },
        },
    };

    public static SC_Request Silent(bool on) => new() { Type = eSC_TYPE.SilentMode, Silentmode = new SC_SilentMode { Issilentmode = on } };

    public static SC_Request User(long gsn, string name, long money) => new()
    {
        Type = eSC_TYPE.UserInfo,
        Userinfo = new SC_UserInfo { Userdata = new thUserData { Gsn = gsn, Nicknamefull = name, Money = money } },
    };

    public static SC_Request Race(byte[] data, long bbuckMoney = 0) => new()
    {
        Type = eSC_TYPE.RaceStream,
        Racestream = new SC_RaceStream { Data = data, Bbuckmoney = bbuckMoney },
    };

    public static SC_Request RaceData(long gsn, int score, int go = 0) => new()
    {
        Type = eSC_TYPE.RaceData,
        Racedata = new SC_RaceData { Racedata = new thUserRaceData { Gsn = gsn, Score = score, Go = go } },
    };

    /// <summary>Race data with the multiplier, the counters and the marks a seat panel shows.</summary>
    public static SC_Request RaceData(thUserRaceData data) => new() { Type = eSC_TYPE.RaceData, Racedata = new SC_RaceData { Racedata = data } };

    /// <summary>The player's own seat data: level, membership class and the room money of the hand.</summary>
    public static SC_Request MySeat(int level, long roomMoney, string membership)
    {
        var user = User(Me, "나", 1_250_000);
        var d = user.Userinfo!.Userdata!;
        d.Level = level;
        d.Room_money = roomMoney;
        d.Effect_list = new List<thEffect> { new() { Code = membership } };
        return user;
    }

    /// <summary>A turn request; for the player it carries the month counts of hand, captures and floor.</summary>
    public static SC_Request Turn(long gsn, int serial, int time, byte[]? hand = null, byte[]? group = null, byte[]? sub = null) => new()
    {
        Type = eSC_TYPE.ReqSelectCard,
        Serial = serial,
        Time = time,
        Reqselectcard = new SC_ReqSelectCard
        {
            Gsn = gsn,
            Hand_deck = hand ?? new byte[12],
            Group_deck = group ?? new byte[12],
            Sub_deck = sub ?? new byte[12],
            Timeout = 10,
        },
    };

    /// <summary>Month counts of a set of identities.</summary>
    public static byte[] Months(IEnumerable<byte> ids)
    {
        var m = new byte[12];
        foreach (var id in ids)
            if (id < 48) m[id / 4]++;
        return m;
    }

    public static SC_Request Result(int serial) => new() { Type = eSC_TYPE.ReqResult, Serial = serial, Time = 99, Reqresult = new SC_ReqResult() };

    public static CS_Answer Choice(int index, int serial) => new()
    {
        Type = eCS_TYPE.AnsSelectCard,
        Serial = serial,
        Ansselectcard = new CS_AnsSelectCard { Gsn = Me, Card_idx = (short)index, Timeouted = false },
    };

    /// <summary>The whole hand as timed records (milliseconds from the start), server and client.</summary>
    public static IReadOnlyList<(long ms, Thrift.Protocol.TBase message)> Script()
    {
        var floorAfterDeal = Floor;
        var list = new List<(long, Thrift.Protocol.TBase)>
        {
            (0, RoomInfo()),
            (10, Silent(false)),
            (20, User(Me, "나", 1_250_000)),
            (25, MySeat(12, 0, "goldclass")),
            (30, User(Opponent, "상대", 980_000)),
            (100, Race(DealStream())),
            (3000, Turn(Me, 11, 1100, Months(MyHand), new byte[12], Months(floorAfterDeal))),
            (3800, Choice(0, 11)),
            (3900, Race(MyCapture)),
            (3950, RaceData(Me, 1)),
            (5000, Turn(Opponent, 12, 1200)),
            (6200, Race(OpponentCapture)),
            (7000, Turn(Me, 13, 1300, Months(MyHand[1..]), Months(new byte[] { 0, 2, 7, 6 }), Months(new byte[] { 1, 11, 21, 28, 37, 41 }))),
            (7800, Choice(2, 13)),
            (7900, Race(MyBomb)),
            (7950, RaceData(new thUserRaceData { Gsn = Me, Score = 3, Shake = 1, Display_multi = 2 })),
            (9500, Turn(Opponent, 14, 1400)),
            (10500, Race(OpponentPpeok)),
            (10600, RaceData(new thUserRaceData { Gsn = Opponent, Score = 0, Bbuck = 1, Warnhong = true, Display_multi = 1 })),
            (12000, Turn(Me, 15, 1500, Months(new byte[] { 4, 20, 29, 36, 44, 48 }), new byte[12], Months(new byte[] { 21, 28, 31, 30, 37, 41 }))),
            (12600, Choice(1, 15)),
            (12700, Race(MyQuietTurn)),
            (14000, Race(StopStream())),
            (14100, RaceData(new thUserRaceData { Gsn = Opponent, Score = 0, Bbuck = 1, Warnhong = true, Bakpee = true, Display_multi = 1 })),
            (14200, MySeat(12, 36_000, "goldclass")),
            (16000, Result(16)),
        };
        return list;
    }

    /// <summary>The hand in the recorded-stream format.</summary>
    public static byte[] Recording()
    {
        using var memory = new MemoryStream();
        using (var writer = new RoomStreamWriter(memory, leaveOpen: true))
        {
            foreach (var (ms, message) in Script())
            {
                if (message is SC_Request s) writer.WriteServer(s, ms);
                else writer.WriteClient((CS_Answer)message, ms);
            }
        }
        return memory.ToArray();
    }

    public static List<RoomStreamRecord> Records()
    {
        using var reader = new RoomStreamReader(new MemoryStream(Recording()));
        return reader.ReadAll().ToList();
    }
}
