using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Accounts.Store;
using Matgo.LocalServer.GameRoom;

namespace Matgo.LocalServer.WebApi.Lobby;

/// <summary>
/// "lobby" {"chv"}: the session's own account from the database (money, assets, level, refills, the
/// day's loss against the limit, the identity code) and the configured channels, in full when the
/// client's version differs, else the version alone. What later features own answers with defaults.
/// </summary>
public sealed class LobbyAnswer(LobbyStore store, LobbyBanners? banners = null, InventoryStore? bag = null, StoreCatalog? goods = null,
    Store.StoreShop? shop = null, Attendance? attendance = null, Events.EventsStore? events = null) : IWebApiFirstWrite
{
    /// <summary>The day's first visit records and grants its attendance before the answer is read.</summary>
    public Task? WriteFirst(WebApiRequest request) => attendance?.RecordIfDue(request.Gsn);

    /// <summary>The marble trees; a harvestable tree lights the lobby's tree item. None answers false.</summary>
    public MarbleWorld.MarbleTreeStore? Trees { get; init; }

    /// <summary>The lobby missions: their waiting rewards are counted. None answers 0.</summary>
    public Missions.LobbyMissionStore? Missions { get; init; }

    public byte[] Handle(WebApiRequest request)
    {
        var chv = ReadChv(request.Body.Span);
        // Before the account is read: a pending grade change moves money as it is reported.
        var grade = Inventory.LobbyNotices.GradeInfo(store, request.Gsn);
        // Read after the day's first visit was stored (WriteFirst): the answer shows the grant.
        var attendanceInfo = attendance?.Info(request.Gsn) ?? new JsonObject { ["today_attendance"] = true, ["today"] = 1 };
        var a = store.Load(request.Gsn);
        var paybooks = store.Read(c => Paybooks.Of(c, request.Gsn));
        var joined = store.Read(c => EventJoins.Answer(c, request.Gsn));
        var config = store.Config;
        var version = config.Version.ToString(CultureInfo.InvariantCulture);
        var adFree = new JsonObject { ["ad_free"] = 0 };
        var value = new JsonObject
        {
            ["qa_user_member_type"] = a.QaMemberType,
            ["user_info"] = new JsonObject { ["new_item_yn"] = "N" },
            ["asset_info"] = SimpleAssetInfo.AssetInfo(a, store.Now),
            ["quiln_cash_info"] = SimpleAssetInfo.QuilnCashInfo(a),
            ["user_profile_info"] = "",
            ["user_frame_info"] = store.Read(c => User.ProfileFrameStore.Info(c, request.Gsn)),
            ["marble_tree_complete"] = Trees?.Load(request.Gsn).CanHarvest ?? false,
            ["period_eff_info"] = Effects(a.Effects, Paybooks.Effects(paybooks, store.Now)),
            ["user_grade_info"] = grade,
            ["channel_info"] = chv == version ? new JsonObject { ["server_channel_version"] = config.Version } : config.FullChannelInfo(),
            ["attendance_info"] = attendanceInfo,
            ["user_event_join_info"] = joined,
            // The two readers look for the ad chance in different places; both get it.
            ["free_refill_info"] = new JsonObject
            {
                ["cnt"] = a.RefillsLeft, ["money"] = store.Setting("refill_amount", config.Refill.Amount), ["ad_free_info"] = adFree.DeepClone(),
            },
            ["ad_free_info"] = adFree,
            ["notice_no_list"] = new JsonArray(),
            ["msg_count"] = 0,
            ["complete_mission_count"] = Missions?.Waiting(request.Gsn) ?? 0,
            ["my_bag_alarm_count"] = 0,
            ["level_info"] = Level(a.Exp, store.Money.LevelRewards),
            ["block_by_delta_money_pop_info"] = SelfCareAnswer.MoneyBlock(store, request.Gsn),
            ["hci"] = a.Hci,
            ["check_menu"] = new JsonArray(),
            ["chance_info"] = events?.ChanceInfo(request.Gsn) ?? new JsonArray(),
            ["event_banner_info"] = banners?.Answer() ?? new JsonArray(),
            ["giveaway_info"] = config.Giveaway.DeepClone(),
        };
        if (shop != null) value["time_bonus_info"] = shop.TimeBonusInfo(request.Gsn);
        if (bag != null) Inventory.InventoryRoutes.AddLobbyCounts(bag, value, request.Gsn);
        if (goods != null && Portal.QuilnCash.QuilnCashLedger.SubscriptionInfo(store, goods, request.Gsn) is { } subscription)
            value["user_auto_payment_info"] = subscription;
        return Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["value"] = value }.ToJsonString());
    }

    private static string ReadChv(ReadOnlySpan<byte> body)
    {
        if (body.IsEmpty) return "0";
        using var doc = JsonDocument.Parse(body.ToArray());
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("lobby body is not an object");
        return doc.RootElement.TryGetProperty("chv", out var chv)
            ? chv.ValueKind == JsonValueKind.String ? chv.GetString() ?? "0" : chv.GetRawText()
            : "0";
    }

    /// <summary>The stored period effects, the bankbooks and the class bank from their own rows.</summary>
    private static JsonArray Effects(string stored, IEnumerable<JsonObject> paybooks)
    {
        JsonArray effects;
        try
        {
            effects = JsonNode.Parse(stored) as JsonArray ?? new JsonArray();
        }
        catch (JsonException)
        {
            effects = new JsonArray();
        }
        var kept = new JsonArray(effects.Where(e => !Paybooks.IsPaybookCode(e?["eff_code"]?.GetValueKind() == JsonValueKind.String ? (string?)e["eff_code"] : null))
            .Select(e => e?.DeepClone()).ToArray());
        foreach (var p in paybooks) kept.Add(p);
        return kept;
    }

    /// <summary>The room's level rule (100 experience a level), with the gift of the level reached and of the next.</summary>
    public static JsonObject Level(int exp, LevelRewards? rewards = null)
    {
        rewards ??= LevelRewards.None;
        var level = RoomLevels.LevelOf(exp);
        var start = (level - 1) * RoomLevels.ExpPerLevel;
        var next = level * RoomLevels.ExpPerLevel;
        return new JsonObject
        {
            ["lev"] = level, ["lv_start_exp"] = start, ["lv_exp"] = exp, ["lv_left_exp"] = next - exp, ["next_lv_start_exp"] = next,
            ["next_lv_reward_desc"] = rewards.For(level + 1).Desc, ["lv_reward_desc"] = rewards.For(level).Desc,
        };
    }
}
