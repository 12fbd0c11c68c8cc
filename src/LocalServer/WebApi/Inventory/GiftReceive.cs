using System.Globalization;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.GameRoom;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Inventory;

/// <summary>
/// "giftbox/receive" {"giftbox_srl", "box_type"} [RES_GIFT_RECV]: the gift must be the session's own,
/// not yet received, not expired and of that box type; a lottery draws its prize (seeded by the serial)
/// first. The grant and the received mark are one change on the writer, so a gift grants once.
/// A help request's gift grants its receiver nothing and credits the friend who asked.
/// "result_code": 1 granted, 0 another account's, already received, an ad gift or a wrong box type,
/// 3 past a carrying limit, 99 expired.
/// </summary>
public sealed class GiftReceive(InventoryStore store) : IWebApiWrite
{
    public const string Key = "RES_GIFT_RECV";
    public const int Granted = 1, Refused = 0, OverLimit = 3, Expired = 99;

    /// <summary>The prizes of each lottery, best last; the draw picks one by the gift's serial.</summary>
    public static readonly IReadOnlyDictionary<string, long[]> LotteryPrizes = new Dictionary<string, long[]>(StringComparer.Ordinal)
    {
        ["행운복권"] = [100_000, 300_000, 1_000_000],
        ["대박복권"] = [1_000_000, 3_000_000, 10_000_000],
        ["초대박복권"] = [10_000_000, 30_000_000, 100_000_000],
        ["랜덤박스"] = [500_000, 2_000_000, 5_000_000],
    };

    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        using var doc = InventoryAnswers.Body(request, "giftbox/receive");
        var serial = InventoryAnswers.Long(doc.RootElement, "giftbox_srl") ?? throw new FormatException("giftbox/receive without a serial");
        var boxType = InventoryAnswers.Text(doc.RootElement, "box_type") ?? "";
        var gift = InventoryStore.Gift(connection, serial);
        var account = store.Lobby.ReadForWrite(connection, request.Gsn);
        if (gift == null || gift.Gsn != request.Gsn || gift.Received || gift.OwnType == "ad_gift" || gift.BoxType != boxType)
            return Answer(Refused, account);
        if (string.CompareOrdinal(gift.Expiry, store.NowText) <= 0) return Answer(Expired, account);
        if (OverLimits(gift.Money, gift.Marble, gift.Star, account)) return Answer(OverLimit, account);

        var recv = new JsonObject { ["is_effect"] = false, ["new_effect"] = false };
        long money = gift.Money;
        if (gift.Kind == "lottery")
        {
            var prizes = LotteryPrizes.GetValueOrDefault(gift.Prize) ?? LotteryPrizes["행운복권"];
            money = prizes[(int)((ulong)serial % (ulong)prizes.Length)];
            if (OverLimits(money, 0, 0, account)) return Answer(OverLimit, account);
            recv["goods_descr"] = InventoryAnswers.MoneyText(money);
            recv["max_descr"] = InventoryAnswers.MoneyText(prizes[^1]);
        }
        if (!InventoryAnswers.MarkReceived(connection, serial)) return Answer(Refused, account);
        InventoryAnswers.Grant(store.Lobby, connection, request.Gsn, money, gift.Dia, gift.Marble, gift.Star, InventoryAnswers.GiftNote(request.Path, serial));
        // A help request's gift answers it: its requester is credited in this same change, so once.
        if (gift.Kind == Friends.SosRequests.GiftKind) Friends.SosRequests.Answer(connection, store.Lobby, serial);
        if (gift.Kind == "item" && OwnedEffects.IsValidCode(gift.Prize))
        {
            var end = long.Parse(InventoryStore.Stamp(store.Now.AddDays(7)), CultureInfo.InvariantCulture);
            Storage.Sql.Exec(connection, null, """
                INSERT INTO owned_effects (gsn, code, end_date) VALUES ($g, $c, $e)
                ON CONFLICT(gsn, code) DO UPDATE SET end_date = max(end_date, $e)
                """, ("$g", request.Gsn), ("$c", gift.Prize), ("$e", end));
            recv["is_effect"] = true;
            recv["new_effect"] = true;
            store.MarkNewItem(connection, request.Gsn);
        }
        recv["result_code"] = Granted;
        return Answer(recv, store.Lobby.ReadForWrite(connection, request.Gsn));
    }

    /// <summary>Whether the amounts would carry the account past a limit it has (a limit of 0 is none); equal passes.</summary>
    public static bool OverLimits(long money, long marble, long star, LobbyAccount a) =>
        (money > 0 && money > CarriedMoneyLimit.Room(a))
        || (marble > 0 && a.MarbleLimit > 0 && a.MarbleCnt + marble > a.MarbleLimit)
        || (star > 0 && a.StarLimit > 0 && a.StarCnt + star > a.StarLimit);

    private static byte[] Answer(int code, LobbyAccount account) => Answer(new JsonObject { ["result_code"] = code }, account);

    private static byte[] Answer(JsonObject recv, LobbyAccount account) =>
        InventoryAnswers.Answer(Key, InventoryAnswers.WithAssets(new JsonObject { ["gift_recv"] = recv }, account));
}
