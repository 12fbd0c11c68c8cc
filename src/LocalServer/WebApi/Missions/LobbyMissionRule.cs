using System.Text.Json.Nodes;
using Matgo.LocalServer.GameRoom.AfterHand;
using Matgo.LocalServer.Storage;

namespace Matgo.LocalServer.WebApi.Missions;

/// <summary>What a lobby mission counts among the day's hands.</summary>
public enum LobbyMissionKind { Games = 1, Wins = 2, BigWins = 3 }

/// <summary>What collecting a mission grants: an amount of money, dia or marbles, or a lottery ticket into the gift box.</summary>
public enum LobbyMissionGoods { Money, Dia, Marble, Ticket }

/// <summary>One daily lobby mission of "lobby_missions.json".</summary>
public sealed record LobbyMission(long Srl, LobbyMissionKind Kind, long Count, string Name, string Desc, LobbyMissionGoods Goods, long Amount, string Label)
{
    /// <summary>The reward kind the client picks its icon by: 0 money, 1 dia, 2 marbles, 3 a ticket.</summary>
    public int IconType => (int)Goods;
}

/// <summary>
/// The daily lobby missions ("lobby_missions.json"): each counts today's games, wins or big wins (a win of at
/// least "big_win_points") and grants its goods once a day. A file that does not read leaves the defaults.
/// </summary>
public sealed record LobbyMissionRule
{
    public const string FileName = "lobby_missions.json";

    /// <summary>The lottery tickets a mission may grant.</summary>
    public static readonly IReadOnlySet<string> Tickets = new HashSet<string>(StringComparer.Ordinal) { "행운복권", "대박복권", "초대박복권" };

    public long BigWinPoints { get; init; } = 10;

    public IReadOnlyList<LobbyMission> Missions { get; init; } =
    [
        new(1, LobbyMissionKind.Games, 1, "맞고", "맞고 1판 플레이하기", LobbyMissionGoods.Money, 100_000, "10만냥"),
        new(2, LobbyMissionKind.Wins, 3, "맞고", "맞고 3판 승리하기", LobbyMissionGoods.Dia, 2, "다이아 2개"),
    ];

    public LobbyMission? Find(long srl) => Missions.FirstOrDefault(m => m.Srl == srl);

    public static LobbyMissionRule Parse(JsonObject o)
    {
        var d = new LobbyMissionRule();
        if (o["missions"] is not JsonArray list) throw new FormatException("\"missions\" is a list");
        var missions = new List<LobbyMission>();
        for (var i = 0; i < list.Count; i++)
        {
            var m = list[i] as JsonObject ?? throw new FormatException($"missions[{i}] is not an object");
            var mission = Mission(m, i);
            if (missions.Any(x => x.Srl == mission.Srl)) throw new FormatException($"missions[{i}]: serial {mission.Srl} twice");
            missions.Add(mission);
        }
        return new LobbyMissionRule { BigWinPoints = ConfigFile.Number(o, "big_win_points", d.BigWinPoints, 1, 1_000_000), Missions = missions };
    }

    private static LobbyMission Mission(JsonObject m, int i)
    {
        var srl = ConfigFile.Number(m, "mission_srl", 0, 1, long.MaxValue);
        var kind = (LobbyMissionKind)ConfigFile.Number(m, "mission_type", 0, 0, 100);
        if (!Enum.IsDefined(kind)) throw new FormatException($"missions[{i}]: \"mission_type\" is 1 to 3");
        var reward = m["reward"] as JsonObject ?? throw new FormatException($"missions[{i}] needs its \"reward\"");
        var goods = (reward["kind"]?.GetValue<string>()) switch
        {
            "money" => LobbyMissionGoods.Money, "dia" => LobbyMissionGoods.Dia, "marble" => LobbyMissionGoods.Marble, "ticket" => LobbyMissionGoods.Ticket,
            var k => throw new FormatException($"missions[{i}]: unknown reward kind \"{k}\""),
        };
        var label = reward["label"]?.GetValue<string>() ?? "";
        if (goods == LobbyMissionGoods.Ticket && !Tickets.Contains(label)) throw new FormatException($"missions[{i}]: a ticket is one of {string.Join(", ", Tickets)}");
        var amount = goods == LobbyMissionGoods.Ticket ? 1 : ConfigFile.Number(reward, "amount", 0, 1, 1_000_000_000_000);
        return new LobbyMission(srl, kind, ConfigFile.Number(m, "mission_cnt", 1, 1, 1_000_000), m["mission_name"]?.GetValue<string>() ?? "맞고",
            m["mission_desc"]?.GetValue<string>() ?? "", goods, amount, label);
    }
}
