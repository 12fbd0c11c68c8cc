using System.Globalization;
using Matgo.Core;
using Matgo.Game.OutGame.MarbleWorld;

namespace Matgo.Game.OutGame.MiniGame;

/// <summary>
/// Reads the two answers both mini games share, "minigame/info" and "minigame/play". Each failed check shows the
/// temporary error with the game's code ("CK" or "BB" and 001 to 017) and leads to the lobby; nothing after it is
/// applied. 015 to 017 guard what the screens rely on: two rules with prizes, the dia chance's "dia,multiple" and a
/// drawn row the answer lists.
/// </summary>
public static class MiniGameAnswerReader
{
    public const string InfoPath = "minigame/info", PlayPath = "minigame/play";

    /// <summary>The rules into <paramref name="list"/>; the dia chance's price and multiple.</summary>
    public static (long Dia, long Multiple) ReadInfo(string json, List<MiniGameInfo> list, string family)
    {
        var doc = Json.Deserialize(json);
        Check(doc != null, family, 1, "info answer is not an object");
        Check(doc!.GetLong("result") == 1, family, 2, "info answer refused");
        var value = doc.GetDictionary("value");
        Check(value != null, family, 3, "info answer without a value");
        var games = value!.GetList("mini_game_info");
        Check(games != null, family, 4, "info answer without its games");
        // Read whole before the rules are replaced: a bad answer keeps the rules of the last good one.
        var read = new List<MiniGameInfo>();
        foreach (var item in games!)
        {
            var e = item as JsonDictionary;
            Check(e != null, family, 5, "a game entry is not an object");
            var rows = e!.GetList("mini_game_d_info");
            Check(rows != null, family, 6, "a game entry without its prizes");
            var prizes = new List<MiniGameDInfo>();
            foreach (var row in rows!)
            {
                var r = row as JsonDictionary;
                Check(r != null, family, 7, "a prize entry is not an object");
                prizes.Add(new MiniGameDInfo(r!.GetLong("mini_game_d_srl"), r.GetLong("money")));
            }
            read.Add(new MiniGameInfo(e.GetLong("mini_game_srl"), e.GetString("give_type"), e.GetLong("marble_cnt"), e.GetLong("dia_goods_id"),
                e.GetString("minigame_descr"), prizes));
        }
        Check(read.Count >= 2 && read.Take(2).All(i => i.miniGameDinfo.Count > 0), family, 15, "fewer than two games with prizes");
        var descr = ParseDescr(read[1].miniGameDescr);
        Check(descr != null, family, 16, "the dia chance's descriptor is not \"dia,multiple\"");
        list.Clear();
        list.AddRange(read);
        return descr!.Value;
    }

    /// <summary>"n,m" with two whole numbers not below zero; anything else is none.</summary>
    public static (long Dia, long Multiple)? ParseDescr(string? text)
    {
        var parts = (text ?? "").Split(',');
        return parts.Length == 2
               && long.TryParse(parts[0].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var dia)
               && long.TryParse(parts[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var multiple)
            ? (dia, multiple) : null;
    }

    /// <summary>
    /// The play answer: the row drawn (1-based) from the rules the answer's serial names (<paramref name="entryOf"/> gives
    /// 0 or 1, or -1 for a serial of another game) and its prize; the assets written last.
    /// </summary>
    public static (int DSrl, long Money) ReadPlay(string json, IReadOnlyList<MiniGameInfo> list, string family, Func<long, int> entryOf, int maxRows)
    {
        var read = MiniGamePlayAnswer.Read(json, family);
        GlobalPopup_0.AssertToChannel(read.Ok, read.ErrorCode, read.Reason);
        if (read.Answer is not { } play) return (0, 0);
        var entry = entryOf(play.GameSrl);
        Check(entry >= 0 && entry < list.Count, family, 13, "miniGameSrl 오류");
        var rows = list[entry].miniGameDinfo;
        var dSrl = play.DSrl;
        Check(dSrl >= 1 && dSrl <= Math.Min(rows.Count, maxRows), family, 17, "prize row " + dSrl + " out of range");
        Check(play.Assets != null, family, 14, "play answer without assets");
        GameData.assetInfo.Apply(play.Assets!);
        if (play.MaxSafeBoxLimit is { } limit) GameData.gameInfo.maxSafeBoxLimit = limit;
        if (QTL_Environment_0.Instance.isQuilnStorePC && play.Cash is { } cash) GameData.assetInfo.Apply(cash);
        return ((int)dSrl, rows[(int)dSrl - 1].money);
    }

    private static void Check(bool ok, string family, int code, string message) =>
        GlobalPopup_0.AssertToChannel(ok, family + code.ToString("000", CultureInfo.InvariantCulture), message);
}
