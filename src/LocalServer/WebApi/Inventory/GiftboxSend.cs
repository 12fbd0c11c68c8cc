using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Portal.Profiles;
using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Inventory;

/// <summary>
/// "giftbox/send": the profile reward. The client names a receiver, a sender and a gift type; none
/// of them is trusted: the configured reward goes to the session's own account, once, and only while
/// its stored profile (nickname, picture, gender, region and introduction) is complete. The gift and
/// its "granted_gifts" row are one change; a second ask answers "ERR902", an incomplete profile "ERR901".
/// </summary>
public sealed class GiftboxSend : IWebApiWrite
{
    public const string ProfileRewardKind = "profile_complete";
    public const string RewardTitle = "프로필 완성 보상";
    public const string MoneySetting = "profile_reward_money";
    public const long DefaultMoney = 100_000;

    public const string Schema = "CREATE TABLE IF NOT EXISTS granted_gifts (gsn INTEGER NOT NULL, kind TEXT NOT NULL, at TEXT NOT NULL, PRIMARY KEY (gsn, kind));";

    private readonly InventoryStore store;

    public GiftboxSend(InventoryStore store, string databasePath)
    {
        this.store = store;
        using var c = Storage.LocalDatabase.Open(new SqliteConnectionStringBuilder { DataSource = databasePath }.ToString());
        MemberProfileStore.EnsureSchema(c);
        using var cmd = c.CreateCommand();
        cmd.CommandText = Schema;
        cmd.ExecuteNonQuery();
    }

    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        using (var doc = JsonDocument.Parse(request.Body.ToArray()))
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("giftbox/send body is not an object");
        return Answer(Grant(connection, request.Gsn));
    }

    private string Grant(SqliteConnection c, long gsn)
    {
        if (Sql.Scalar(c, null, "SELECT 1 FROM granted_gifts WHERE gsn = $g AND kind = $k", ("$g", gsn), ("$k", ProfileRewardKind)) == 1) return "ERR902";
        if (!IsComplete(c, gsn)) return "ERR901";
        var money = Sql.Scalar(c, null, "SELECT value FROM lobby_settings WHERE key = $k", ("$k", MoneySetting)) ?? DefaultMoney;
        InventoryStore.AddGift(c, null, gsn, "money", money, 0, 0, 0, RewardTitle, InventoryStore.Stamp(store.Now.AddDays(30)));
        Sql.Exec(c, null, "INSERT INTO granted_gifts (gsn, kind, at) VALUES ($g, $k, $at)", ("$g", gsn), ("$k", ProfileRewardKind), ("$at", store.NowText));
        return "";
    }

    /// <summary>The five fields as the portal and the introduction keep them: none at its default.</summary>
    public static bool IsComplete(SqliteConnection c, long gsn)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT nickname, gender, district_srl, profile_img_url, introduce FROM member_profiles WHERE gsn = $g";
        cmd.Parameters.AddWithValue("$g", gsn);
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return false;
        return !r.IsDBNull(0) && r.GetString(0) != MemberProfileStore.GuestNickname(gsn) && r.GetString(1).Length > 0 && r.GetInt64(2) > 0
            && r.GetString(3).Length > 0 && MemberIntroductions.IsValid(r.GetString(4));
    }

    private static byte[] Answer(string errCode) => Encoding.UTF8.GetBytes(new JsonObject
    {
        ["result"] = 1,
        ["key"] = "RES_GIFT_SEND",
        ["value"] = new JsonObject { ["gift_result_info"] = new JsonObject { ["errCode"] = errCode } },
    }.ToJsonString());
}
