using Matgo.Core;
using Matgo.Game.OutGame.MarbleWorld;

namespace Matgo.Game.OutGame.MiniGame;

/// <summary>
/// Reads the game's two answers into its shared state. Each failed check shows the temporary error with its code and
/// leads to the lobby; nothing after it is applied. CK015 to CK017 guard what the screen relies on: two rules, the
/// dia chance's "dia,multiple" and a prize row the answer has.
/// </summary>
public static class Choice3KwangAnswers
{
    public const string InfoPath = "minigame/info", PlayPath = "minigame/play";

    public static void ReadInfo(string json, Choice3KwangShared shared)
    {
        var doc = Json.Deserialize(json);
        Check(doc != null, "CK001", "info answer is not an object");
        Check(doc!.GetLong("result") == 1, "CK002", "info answer refused");
        var value = doc.GetDictionary("value");
        Check(value != null, "CK003", "info answer without a value");
        var list = value!.GetList("mini_game_info");
        Check(list != null, "CK004", "info answer without its games");
        shared.miniGameinfoList.Clear();
        foreach (var item in list!)
        {
            var e = item as JsonDictionary;
            Check(e != null, "CK005", "a game entry is not an object");
            var rows = e!.GetList("mini_game_d_info");
            Check(rows != null, "CK006", "a game entry without its prizes");
            var prizes = new List<MiniGameDInfo>();
            foreach (var row in rows!)
            {
                var r = row as JsonDictionary;
                Check(r != null, "CK007", "a prize entry is not an object");
                prizes.Add(new MiniGameDInfo(r!.GetLong("mini_game_d_srl"), r.GetLong("money")));
            }
            shared.miniGameinfoList.Add(new MiniGameInfo(e.GetLong("mini_game_srl"), e.GetString("give_type"), e.GetLong("marble_cnt"),
                e.GetLong("dia_goods_id"), e.GetString("minigame_descr"), prizes));
        }
        Check(shared.miniGameinfoList.Count >= 2 && shared.miniGameinfoList.Take(2).All(i => i.miniGameDinfo.Count > 0), "CK015", "fewer than two games with prizes");
        var descr = ParseDescr(shared.miniGameinfoList[1].miniGameDescr);
        Check(descr != null, "CK016", "the dia chance's descriptor is not \"dia,multiple\"");
        (shared.diaChanceDiaCnt, shared.diaChanceMultiple) = descr!.Value;
    }

    /// <summary>"n,m" with two whole numbers not below zero; anything else is none.</summary>
    public static (long Dia, long Multiple)? ParseDescr(string? text)
    {
        var parts = (text ?? "").Split(',');
        return parts.Length == 2
               && long.TryParse(parts[0].Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var dia)
               && long.TryParse(parts[1].Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var multiple)
            ? (dia, multiple) : null;
    }

    /// <summary>The play answer: the prize row drawn and the assets after it.</summary>
    public static void ReadPlay(string json, Choice3KwangShared shared)
    {
        var doc = Json.Deserialize(json);
        Check(doc != null, "CK008", "play answer is not an object");
        Check(doc!.GetLong("result") == 1, "CK009", "play answer refused");
        var value = doc.GetDictionary("value");
        Check(value != null, "CK010", "play answer without a value");
        var use = value!.GetDictionary("mini_game_use");
        Check(use != null, "CK011", "play answer without its use");
        Check(use!.GetLong("result_code") == 1, "CK012", "play refused, code " + use.GetLong("result_code"));
        var serial = use.GetLong("mini_game_srl");
        var entry = serial switch { 13 or 14 => 1, 6 or 8 => 0, _ => -1 };
        Check(entry >= 0, "CK013", "miniGameSrl 오류");
        var rows = shared.miniGameinfoList[entry].miniGameDinfo;
        var dSrl = use.GetLong("mini_game_d_srl");
        // The row is the number of brights among three picks, and one the answer lists.
        Check(dSrl >= 1 && dSrl <= Math.Min(rows.Count, Choice3KwangConst.KWANG_COUNT), "CK017", "prize row " + dSrl + " out of range");
        var assets = value.GetDictionary("asset_info");
        Check(assets != null, "CK014", "play answer without assets");
        shared.rewardDSrl = (int)dSrl;
        shared.rewardMoney = rows[(int)dSrl - 1].money;
        MarbleWorldAnswer.WriteAssets(assets!);
        if (QTL_Environment_0.Instance.isQuilnStorePC && value.GetDictionary("quiln_cash_info") is { } cash) GameData.assetInfo.ParseQuilnCash(cash);
    }

    private static void Check(bool ok, string code, string message) => GlobalPopup_0.AssertToChannel(ok, code, message);
}
