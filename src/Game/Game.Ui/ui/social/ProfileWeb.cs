using Matgo.Core;

namespace Matgo.Game.Ui.Social;

/// <summary>"user/profile": another player's game profile (level, money, frames, records), by their number as text.</summary>
public sealed record ProfileRequest(string TargetGsn) : IWebRequest
{
    public const string ProfilePath = "user/profile";

    public string Path => ProfilePath;

    public JsonDictionary ToJson() => new() { ["target_gsn"] = TargetGsn };
}

/// <summary>
/// The game profile's answer: <see cref="Hidden"/> when the player keeps it closed (result 2; nothing else read),
/// else the introduction, level, amounts and play records, and the value the frames are read from.
/// </summary>
public sealed record ProfileAnswer(bool Hidden, string Introduce, int Level, long Money, long SafeMoney, long Marble,
    int TotalWin, int TotalLose, int TodayWin, int TodayLose, JsonDictionary Value)
{
    /// <summary>
    /// The answer, or the first check it failed: PMU001 no object, PMU002 refused, PMU003 another key, PMU004 no value,
    /// PMU005 no profile, PMU006 an open profile without its play records.
    /// </summary>
    public static WebRead<ProfileAnswer> Read(string? json)
    {
        if (WebAnswer.Read(json) is not { } root) return WebRead<ProfileAnswer>.Failed("PMU001");
        if (root.Result == 0) return WebRead<ProfileAnswer>.Failed("PMU002");
        if (root.Key != "RES_PROFILE") return WebRead<ProfileAnswer>.Failed("PMU003");
        if (root.Value is not { } value) return WebRead<ProfileAnswer>.Failed("PMU004");
        if (value.GetDictionary("profile_info") is not { } info) return WebRead<ProfileAnswer>.Failed("PMU005");
        if (info.GetLong("result") == 2) return new ProfileAnswer(true, "", 0, 0, 0, 0, 0, 0, 0, 0, value);
        if (info.GetDictionary("play_info") is not { } play) return WebRead<ProfileAnswer>.Failed("PMU006");
        return new ProfileAnswer(false, info.GetString("introduce"), (int)info.GetLong("lev"), AssetFields.MoneyOf(info) ?? 0,
            info.GetLong("safe_money"), info.GetLong("marble"), (int)play.GetLong("total_win"), (int)play.GetLong("total_lose"),
            (int)play.GetLong("today_win"), (int)play.GetLong("today_lose"), value);
    }
}
