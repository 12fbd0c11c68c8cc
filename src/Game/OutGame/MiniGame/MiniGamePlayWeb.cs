using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.OutGame.MiniGame;

/// <summary>"minigame/play": one play of the rules the serial names.</summary>
public sealed record MiniGamePlayRequest(long GameSrl) : IWebRequest
{
    public string Path => MiniGameAnswerReader.PlayPath;

    public JsonDictionary? ToJson() => new() { ["mini_game_srl"] = GameSrl };
}

/// <summary>"minigame/info": the rules, prizes and state of the mini game the serial names.</summary>
public sealed record MiniGameInfoRequest(long GameSrl) : IWebRequest
{
    public string Path => MiniGameAnswerReader.InfoPath;

    public JsonDictionary? ToJson() => new() { ["mini_game_srl"] = GameSrl };
}

/// <summary>
/// The play's answer: the rules played, the prize row drawn (1-based) and the assets after the play (null when
/// the answer carries none), with the safe box's largest limit and the portal cash when it names them.
/// </summary>
public sealed record MiniGamePlayAnswer(long GameSrl, long DSrl, AssetFields? Assets, long? MaxSafeBoxLimit, AssetFields? Cash)
{
    /// <summary>The answer, or the game family's code of the first check it failed (008 to 012).</summary>
    public static WebRead<MiniGamePlayAnswer> Read(string? json, string family)
    {
        if (WebAnswer.Read(json) is not { } root) return Failed(family, 8, "play answer is not an object");
        if (root.Result != 1) return Failed(family, 9, "play answer refused");
        if (root.Value is not { } value) return Failed(family, 10, "play answer without a value");
        if (value.GetDictionary("mini_game_use") is not { } use) return Failed(family, 11, "play answer without its use");
        var code = use.GetLong("result_code");
        if (code != 1) return Failed(family, 12, "play refused, code " + code.ToString(CultureInfo.InvariantCulture));
        var assets = value.GetDictionary("asset_info");
        var cash = value.GetDictionary("quiln_cash_info");
        return new MiniGamePlayAnswer(use.GetLong("mini_game_srl"), use.GetLong("mini_game_d_srl"),
            assets is null ? null : AssetFields.Parse(assets),
            assets is not null && assets.HasKey("max_safe_box_limit") ? assets.GetLong("max_safe_box_limit") : null,
            cash is null ? null : AssetFields.OfQuilnCash(cash));
    }

    private static WebRead<MiniGamePlayAnswer> Failed(string family, int code, string reason) =>
        WebRead<MiniGamePlayAnswer>.Failed(family + code.ToString("000", CultureInfo.InvariantCulture), reason);
}
