using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.WebApi.Inventory;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Events;

/// <summary>
/// "banner/family_game_reward" {"ssn", "referrer"}: the desktop's stand-in for a sibling game that
/// was installed through the install referrer and played to its goal level. The sibling game would
/// send its install reward; here the account's own referrer ("referrer=R_" and its gsn) claims it,
/// once per account and game, as a money gift in the gift box. "granted" says whether this claim
/// gave it; a game without a reward, or a referrer of another account or code, is refused.
/// </summary>
public sealed class FamilyGameReward(EventsStore store) : IWebApiWrite
{
    public const string GiftTitle = "패밀리 게임 보상 - ";
    public const int GiftDays = 30;

    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        if (EventAnswers.Long(request, "ssn") is not { } ssn || store.FamilyGame(ssn) is not { } game) return EventAnswers.Refused();
        var money = game["reward_money"] is JsonValue v && v.GetValueKind() == JsonValueKind.Number ? v.GetValue<long>() : 0;
        var expected = "referrer=R_" + request.Gsn.ToString(CultureInfo.InvariantCulture);
        if (money <= 0 || EventAnswers.Text(request, "referrer") != expected) return EventAnswers.Refused();
        var granted = store.TakeFamilyReward(connection, request.Gsn, ssn);
        if (granted)
        {
            var name = game["name"] is JsonValue n && n.GetValueKind() == JsonValueKind.String ? n.GetValue<string>() : "";
            var expiry = InventoryStore.Stamp(store.Now.AddDays(GiftDays));
            InventoryStore.AddGift(connection, null, request.Gsn, "money", money, 0, 0, 0, GiftTitle + name, expiry, prize: name);
        }
        return EventAnswers.Answer(new JsonObject { ["granted"] = granted, ["reward_money"] = money });
    }
}
