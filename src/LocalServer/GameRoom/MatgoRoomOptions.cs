using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom.Rules;
using QRV;

namespace Matgo.LocalServer.GameRoom;

/// <summary>How the rooms play (Matgo and Go-Stop alike): rules, stake, seeds, clock, time-outs, accounts, recording.</summary>
public sealed record MatgoRoomOptions
{
    public MatgoRuleSet Rules { get; init; } = MatgoRuleSet.Default;
    public long MoneyPerPoint { get; init; } = 100;
    /// <summary>Seeds every deal, pick and robot of the room (mixed with the room id).</summary>
    public ulong Seed { get; init; } = 1;
    public IMonotonicClock Clock { get; init; } = SystemMonotonicClock.Instance;
    public IRoomAccounts Accounts { get; init; } = new MemoryRoomAccounts();
    /// <summary>Folder where each hand is written as a recorded room stream; null records nothing.</summary>
    public string? RecordDirectory { get; init; }
    /// <summary>Put before each recording's name so that runs on one folder keep apart (the run's start time).</summary>
    public string? RecordRun { get; init; }
    /// <summary>Time a player has for a turn or a decision before the robot answers for it.</summary>
    public int DecisionTimeoutMs { get; init; } = 30_000;
    /// <summary>Time the room waits beyond the table's result countdown before it plays on without an answer.</summary>
    public int ResultGraceMs { get; init; } = 5_000;
    /// <summary>Time a player has for the first-player pick.</summary>
    public int PickTimeoutMs { get; init; } = 20_000;
    /// <summary>How long after joining the room speaks first if the player's table has not spoken (it sends its level once it exists).</summary>
    public int EntryDelayMs { get; init; } = 1_000;
    public long RobotMoney { get; init; } = 100_000_000;
    public string RobotNickname { get; init; } = "로봇";
    public string RoomLabel { get; init; } = "맞고";
    public Action<string>? Log { get; init; }
    /// <summary>The room kinds by category and the guest profiles ("rooms.json"); none plays every category as the robot room.</summary>
    public RoomKinds Kinds { get; init; } = RoomKinds.None;
    /// <summary>How long after the player a guest takes the empty seat of a guest room.</summary>
    public int GuestJoinDelayMs { get; init; } = 3_000;
    /// <summary>A guest answers its start request after this, plus up to <see cref="GuestStartSpreadMs"/> more.</summary>
    public int GuestStartMinMs { get; init; } = 1_000;
    public int GuestStartSpreadMs { get; init; } = 2_000;
    /// <summary>Deals a hand in place of the seeded shuffle (a fixed deal); given the options the room would deal with. Null deals the seeded shuffle.</summary>
    public Func<MatgoHandOptions, MatgoHand?>? DealHand { get; init; }
    /// <summary>Deals a Go-Stop room's hand in place of the seeded shuffle; null deals the seeded one.</summary>
    public Func<GostopHandOptions, GostopHand?>? DealGostop { get; init; }
    /// <summary>The hands' missions; none unless configured.</summary>
    public Missions.MissionOptions Missions { get; init; } = GameRoom.Missions.MissionOptions.None;
    /// <summary>Where friendships asked for at the table are stored; none keeps them nowhere.</summary>
    public IRoomFriends? Friends { get; init; }
    /// <summary>Missions a seed gave coming hands; shared by the rooms made with these options.</summary>
    public Missions.ForcedMissions ForcedMissions { get; init; } = new();
    /// <summary>Where each running hand is kept as it goes, so it outlives the program; none keeps nothing.</summary>
    public IRunningHands? RunningHands { get; init; }
    /// <summary>The accounts' counters after each hand (step event, season race, marbles, piggy bank); none unless configured.</summary>
    public AfterHand.AfterHandOptions AfterHand { get; init; } = GameRoom.AfterHand.AfterHandOptions.None;
}
