using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.Portal.Profiles;
using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Inventory;

/// <summary>
/// "giftbox/send", one handler by "gift_type". The client names a receiver and a sender too; neither is
/// trusted: every gift goes to the session's own account, once. Type 26 (or none) is the profile reward,
/// granted only while the stored profile (nickname, picture, gender, region and introduction) is
/// complete; its gift and "granted_gifts" row are one change, a second ask answers "ERR902", an
/// incomplete profile "ERR901". Types 6 and 30 are the friend features' <see cref="SocialGift"/>s: a
/// grant answers a value without "gift_result_info", a second ask "ERR902"; any other type "ERR903".
/// </summary>
public sealed class GiftboxSend : IWebApiWrite
{
    public const string ProfileRewardKind = "profile_complete";
    public const string RewardTitle = "프로필 완성 보상";
    public const string MoneySetting = "profile_reward_money";
    public const long DefaultMoney = 100_000;
    public const int ProfileCompleteType = 26;
    public const string Repeated = "ERR902", UnknownType = "ERR903";

    private readonly InventoryStore store;

    public GiftboxSend(InventoryStore store, string databasePath)
    {
        this.store = store;
        using var c = Storage.LocalDatabase.Open(new SqliteConnectionStringBuilder { DataSource = databasePath }.ToString());
        Storage.DatabaseSchema.Ensure(c);
    }

    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        var type = GiftType(request.Body);
        if (type == ProfileCompleteType) return Answer(Grant(connection, request.Gsn));
        if (!SocialGift.Kinds.TryGetValue(type, out var gift)) return Answer(UnknownType);
        return gift.Grant(connection, request.Gsn, store) is { } serial ? Granted(type, serial) : Answer(Repeated);
    }

    /// <summary>The asked type, a number or decimal text; a body without one asks the profile reward.</summary>
    private static int GiftType(ReadOnlyMemory<byte> body)
    {
        using var doc = JsonDocument.Parse(body.ToArray());
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("giftbox/send body is not an object");
        if (!root.TryGetProperty("gift_type", out var t)) return ProfileCompleteType;
        if (t.ValueKind == JsonValueKind.Number && t.TryGetInt32(out var n)) return n;
        if (t.ValueKind == JsonValueKind.String && int.TryParse(t.GetString(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out n)) return n;
        throw new FormatException("giftbox/send gift_type is not a number");
    }

    private string Grant(SqliteConnection c, long gsn)
    {
        if (Sql.Scalar(c, null, "SELECT 1 FROM granted_gifts WHERE gsn = $g AND kind = $k", ("$g", gsn), ("$k", ProfileRewardKind)) == 1) return Repeated;
        if (!IsComplete(c, gsn)) return "ERR901";
        var money = Sql.Scalar(c, null, "SELECT value FROM lobby_settings WHERE key = $k", ("$k", MoneySetting)) ?? DefaultMoney;
        InventoryStore.AddGift(c, null, gsn, "money", money, 0, 0, 0, RewardTitle, InventoryStore.Stamp(store.Now.AddDays(30)));
        Sql.Exec(c, null, "INSERT INTO granted_gifts (gsn, kind, at) VALUES ($g, $k, $at)", ("$g", gsn), ("$k", ProfileRewardKind), ("$at", store.NowText));
        return "";
    }

    /// <summary>The five fields as the portal and the introduction keep them: none at its default.</summary>
    public static bool IsComplete(SqliteConnection c, long gsn)
    {
        var generated = MemberProfileStore.GuestNickname(c, null, gsn);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT nickname, gender, district_srl, profile_img_url, introduce FROM member_profiles WHERE gsn = $g";
        cmd.Parameters.AddWithValue("$g", gsn);
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return false;
        return !r.IsDBNull(0) && r.GetString(0) != generated && r.GetString(1).Length > 0 && r.GetInt64(2) > 0
            && r.GetString(3).Length > 0 && MemberIntroductions.IsValid(r.GetString(4));
    }

    private static byte[] Answer(string errCode) => Encoding.UTF8.GetBytes(new JsonObject
    {
        ["result"] = 1,
        ["key"] = "RES_GIFT_SEND",
        ["value"] = new JsonObject { ["gift_result_info"] = new JsonObject { ["errCode"] = errCode } },
    }.ToJsonString());

    private static byte[] Granted(int type, long serial) => Encoding.UTF8.GetBytes(new JsonObject
    {
        ["result"] = 1,
        ["key"] = "RES_GIFT_SEND",
        ["value"] = new JsonObject { ["gift_type"] = type, ["gift_serial"] = serial },
    }.ToJsonString());
}
