using Matgo.Core;

namespace Matgo.Game.OutGame.Setting;

/// <summary>"user/option": a player's option, by his number (the own or a table neighbour's).</summary>
public sealed record UserOptionRequest(long TargetGsn) : IWebRequest
{
    public string Path => SettingOptionSync.ReadPath;

    public JsonDictionary? ToJson() => new() { ["target_gsn"] = TargetGsn };
}

/// <summary>"user/update_option": the player's invitation setting ("0" accepted, "1" blocked).</summary>
public sealed record UserOptionUpdateRequest(string OptionInfo) : IWebRequest
{
    public string Path => SettingOptionSync.UpdatePath;

    public JsonDictionary? ToJson() => new() { ["option_info"] = OptionInfo };
}

/// <summary>An option's answer: whether its "option_info" blocks invitations.</summary>
public sealed record UserOptionAnswer(bool Blocked)
{
    /// <summary>The answer, or no code when it is unusable (no object, refused, another key or no option): the caller's fallback holds.</summary>
    public static WebRead<UserOptionAnswer> Read(string? json)
    {
        if (WebAnswer.Read(json) is not { } root || root.Result == 0 || root.Key != "RES_USROPT")
            return WebRead<UserOptionAnswer>.Failed("", "no usable option answer");
        if (root.Value?.GetDictionary("user_option") is not { } option) return WebRead<UserOptionAnswer>.Failed("", "an option answer without its option");
        return new UserOptionAnswer(option.GetString("option_info") == "1");
    }
}
