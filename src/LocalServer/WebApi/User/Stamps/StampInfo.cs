using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.User.Stamps;

/// <summary>
/// "stamp/info": the three tables with the account's pieces (counts "A" left top, "B" right top,
/// "C" right bottom, "D" left bottom) and sent marks, the seconds left on the wall clock, and once,
/// beside them, the reward of stamps sent since the last answer ("last_stamp_reward"). Marking that
/// reward reported is why this answer is a write: a batch refused reports it again next time.
/// </summary>
public sealed class StampInfo(StampStore stamps) : IWebApiWrite
{
    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        var gsn = request.Gsn;
        var now = stamps.Now;
        var held = RoomStamps.Read(connection, gsn);
        var sent = StampStore.Album(connection, gsn);
        var info = new JsonObject();
        var tables = stamps.Tables(now);
        foreach (var kind in Enum.GetValues<StampTableKind>())
            info[kind.ToString().ToLowerInvariant()] = Table(tables[(int)kind], held, sent, now);
        var value = new JsonObject { ["stamp_info"] = info };
        var pending = sent.Values.Where(s => !s.Reported).ToList();
        if (pending.Count > 0)
        {
            value["last_stamp_reward"] = new JsonObject
            {
                ["reward_yn"] = "Y",
                ["week_reward_value"] = pending.Where(p => p.Kind == StampTableKind.Week).Sum(p => p.Reward),
                // The answer has two amounts: the event's stamps count with the month's.
                ["month_reward_value"] = pending.Where(p => p.Kind != StampTableKind.Week).Sum(p => p.Reward),
            };
            Storage.Sql.Exec(connection, null, "UPDATE stamp_album SET reported = 1 WHERE gsn = $g AND reported = 0", ("$g", gsn));
            stamps.Lobby.ForgetAfterCommit(gsn);
        }
        else value["last_stamp_reward"] = new JsonObject { ["reward_yn"] = "N", ["week_reward_value"] = 0, ["month_reward_value"] = 0 };
        SimpleAssetInfo.AddTo(value, stamps.Lobby.ReadForWrite(connection, gsn));
        return Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["key"] = "RES_STAMP_INFO", ["value"] = value }.ToJsonString());
    }

    private static JsonObject Table(StampTableNow? t, IReadOnlyDictionary<StampKey, int> held,
        IReadOnlyDictionary<StampKey, (StampTableKind, long, bool)> sent, DateTime now)
    {
        if (t == null) return new JsonObject { ["set_id"] = -1, ["end_date"] = "", ["remain_time"] = 0, ["stamp"] = new JsonArray(), ["my_stamp"] = new JsonArray() };
        var list = new JsonArray();
        var pieces = new JsonArray();
        foreach (var e in t.Stamps)
        {
            var key = new StampKey(e.Set, e.Name);
            int p = held.GetValueOrDefault(key);
            list.Add(new JsonObject { ["stamp_id"] = long.Parse(e.Name, CultureInfo.InvariantCulture), ["use_yn"] = sent.ContainsKey(key) ? "Y" : "N" });
            pieces.Add(new JsonObject { ["A"] = p & 1, ["B"] = (p >> 1) & 1, ["C"] = (p >> 3) & 1, ["D"] = (p >> 2) & 1 });
        }
        return new JsonObject
        {
            ["set_id"] = t.Set, ["end_date"] = t.EndDate.ToString(CultureInfo.InvariantCulture), ["remain_time"] = StampStore.RemainSeconds(t.EndDate, now),
            ["stamp"] = list, ["my_stamp"] = pieces,
        };
    }
}
