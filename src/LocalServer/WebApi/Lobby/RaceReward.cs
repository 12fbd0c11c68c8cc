using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Seasons;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.GameRoom.AfterHand;
using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Lobby;

/// <summary>
/// "race/reward": within a season's reward term, the rewards of the caller's rank band. The first answer pays
/// them: the money (and dia, marbles up to their limit) and the row of "season_race_rewards" are one change
/// on the writer, so a retry or a second request shows the rewards and pays nothing. A rank outside every band
/// answers without rewards; outside the reward term, or without points, "result" 0.
/// </summary>
public sealed class RaceReward(SeasonRaceStore race, string imageBase = "") : IWebApiWrite
{
    public Func<string> ImageBase { get; init; } = () => imageBase;

    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        if (race.Current() is not var (season, status) || status != SeasonRaceStatus.Rewarding)
            return Refused("not the reward term");
        if (SeasonRaceStore.Rank(connection, season, request.Gsn) is not { } rank) return Refused("not in the race");
        var value = new JsonObject { ["race_status_info"] = race.StatusInfo(season, status), ["race_my_rank_info"] = new JsonObject { ["rank"] = rank } };
        if (season.RewardFor(rank) is { } band)
        {
            Pay(connection, season, request.Gsn, rank, band);
            var list = new JsonArray();
            foreach (var item in band.Items) list.Add(new JsonObject { ["pop_img_url"] = Picture(item.Image), ["display_name"] = item.DisplayName });
            value["race_reward_info"] = list;
        }
        return Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["value"] = value }.ToJsonString());
    }

    /// <summary>Pays the band once a season: the row decides, in the same transaction as the grant.</summary>
    private void Pay(SqliteConnection c, SeasonInfo s, long gsn, int rank, SeasonRewardBand band)
    {
        if (Sql.Exec(c, null, "INSERT OR IGNORE INTO season_race_rewards (season_srl, gsn, rank, money, at) VALUES ($s, $g, $r, $m, $at)",
                ("$s", s.Srl), ("$g", gsn), ("$r", rank), ("$m", band.Money), ("$at", race.Now.ToString("O", CultureInfo.InvariantCulture))) == 0)
            return;
        var a = race.Lobby.ReadForWrite(c, gsn);
        var note = new LedgerNote("season race", $"season:{s.Srl}");
        if (band.Money > 0) race.Lobby.Money.Store(c, new MoneyChange.Add(gsn, band.Money), note);
        if (band.Dia > 0) AssetBook.Add(c, gsn, LedgerAsset.Dia, band.Dia, note);
        // Marbles up to the marble limit, when the account has one.
        var marbles = a.MarbleLimit > 0 ? Math.Max(0, Math.Min(band.Marbles, a.MarbleLimit - a.MarbleCnt)) : band.Marbles;
        if (marbles > 0) AssetBook.Add(c, gsn, LedgerAsset.Marble, marbles, note);
    }

    private string Picture(string image) =>
        image.Length == 0 || image.Contains("://", StringComparison.Ordinal) ? image : ImageBase().TrimEnd('/') + "/" + image;

    private static byte[] Refused(string why) => Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 0, ["message"] = why }.ToJsonString());
}
