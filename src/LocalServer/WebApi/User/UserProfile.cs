using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.User;

/// <summary>
/// "user/profile" {"target_gsn"} (or {"gsn"}, as the table's seats ask): an account's level, money
/// and record from the database. What the table shows anyway (level, money, wins and losses) and the introduction
/// are given for any account; the safe box and marbles only for the session's own. A number that is no
/// account answers "profile_info" "result" 2. Today's counts are the local day's rows of
/// "room_results"; the frame is the account's "profile_frames" row.
/// </summary>
public sealed class UserProfile(WebApiServices services, LobbyStore lobby) : IWebApiRead
{
    public byte[] Handle(WebApiRequest request)
    {
        using var doc = JsonDocument.Parse(request.Body.ToArray());
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("user/profile body is not an object");
        long target = Target(doc.RootElement) ?? throw new FormatException("user/profile names no player");
        var value = new JsonObject
        {
            ["profile_info"] = Profile(target, target == request.Gsn),
            ["user_frame_info"] = lobby.Read(c => ProfileFrameStore.Info(c, target)),
        };
        return Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["key"] = "RES_PROFILE", ["value"] = value }.ToJsonString());
    }

    private static long? Target(JsonElement body)
    {
        foreach (var key in new[] { "target_gsn", "gsn" })
        {
            if (!body.TryGetProperty(key, out var v)) continue;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n)) return n;
            if (v.ValueKind == JsonValueKind.String && long.TryParse(v.GetString(), System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out var t)) return t;
        }
        return null;
    }

    private JsonObject Profile(long gsn, bool own)
    {
        if (!services.Accounts.IsAccount(gsn)) return new JsonObject { ["result"] = 2 };
        var a = lobby.Load(gsn);
        var (wins, losses) = Record(gsn);
        var (todayWins, todayLosses) = Today(gsn);
        return new JsonObject
        {
            ["result"] = 1,
            ["gsn"] = gsn,
            ["introduce"] = lobby.Read(c => Portal.Profiles.MemberIntroductions.Get(c, gsn)),
            ["lev"] = Accounts.RoomLevels.LevelOf(a.Exp),
            ["cur_money"] = a.Money,
            ["safe_money"] = own ? a.SafeMoney : 0,
            ["marble"] = own ? a.MarbleCnt : 0,
            ["play_info"] = new JsonObject { ["total_win"] = wins, ["total_lose"] = losses, ["today_win"] = todayWins, ["today_lose"] = todayLosses },
        };
    }

    private (long Wins, long Losses) Today(long gsn)
    {
        var (from, to) = Storage.SelfCare.DayRange(lobby.Now);
        using var c = lobby.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COALESCE(SUM(result = 'Win'), 0), COALESCE(SUM(result = 'Loss'), 0) FROM room_results WHERE gsn = $g AND at >= $from AND at < $to";
        cmd.Parameters.AddWithValue("$g", gsn);
        cmd.Parameters.AddWithValue("$from", from);
        cmd.Parameters.AddWithValue("$to", to);
        using var r = cmd.ExecuteReader();
        return r.Read() ? (r.GetInt64(0), r.GetInt64(1)) : (0, 0);
    }

    private (long Wins, long Losses) Record(long gsn)
    {
        using var c = lobby.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT wins, losses FROM room_accounts WHERE gsn = $g";
        cmd.Parameters.AddWithValue("$g", gsn);
        using var r = cmd.ExecuteReader();
        return r.Read() ? (r.GetInt64(0), r.GetInt64(1)) : (0, 0);
    }
}
