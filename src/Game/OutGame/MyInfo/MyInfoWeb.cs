using Matgo.Core;

namespace Matgo.Game.OutGame.MyInfo;

/// <summary>"user/my_info": the player's own profile, play records and recommend code, asked with no body.</summary>
public sealed record MyInfoRequest : IWebRequest
{
    public string Path => MyInfoScene_0<MyInfoScene>.MyInfoPath;

    public JsonDictionary? ToJson() => null;
}

/// <summary>
/// The profile's answer: the recommend code and the two rewards' texts it names (0 and "" when it names none), and
/// the value the money record, the frames and the play records are read from.
/// </summary>
public sealed record MyInfoAnswer(long RecommendCode, string OwnReward, string InputReward, JsonDictionary Value)
{
    /// <summary>The answer, or the first check it failed: MFS001 no object, MFS002 refused, MFS003 another key, MFS004 no value.</summary>
    public static WebRead<MyInfoAnswer> Read(string? json)
    {
        if (WebAnswer.Read(json) is not { } root) return WebRead<MyInfoAnswer>.Failed("MFS001", "my info");
        if (root.Result == 0) return WebRead<MyInfoAnswer>.Failed("MFS002", "my info");
        if (root.Key != "RES_MY_INFO") return WebRead<MyInfoAnswer>.Failed("MFS003", "my info");
        if (root.Value is not { } value) return WebRead<MyInfoAnswer>.Failed("MFS004", "my info");
        var rewards = value.GetDictionary("recommend_code_reward_info");
        return new MyInfoAnswer(value.GetDictionary("recommend_code_info")?.GetLong("code") ?? 0,
            rewards?.GetDictionary("own_recommend_code_info")?.GetString("reward_disp") ?? "",
            rewards?.GetDictionary("input_recommend_code_info")?.GetString("reward_disp") ?? "", value);
    }
}

/// <summary>"user/set_introduce": the player's new introduction.</summary>
public sealed record SetIntroduceRequest(string Introduce) : IWebRequest
{
    public string Path => MyInfoUIManager.SetIntroducePath;

    public JsonDictionary? ToJson() => new() { ["introduce"] = Introduce };
}

/// <summary>The introduction's answer: whether the server took it.</summary>
public sealed record SetIntroduceAnswer(bool Taken)
{
    /// <summary>The answer, or the first check it failed: MFU001 no object, MFU002 refused, MFU003 another key, MFU004 no value, MFU005 no result.</summary>
    public static WebRead<SetIntroduceAnswer> Read(string? json)
    {
        if (WebAnswer.Read(json) is not { } root) return WebRead<SetIntroduceAnswer>.Failed("MFU001", "set introduce");
        if (root.Result == 0) return WebRead<SetIntroduceAnswer>.Failed("MFU002", "set introduce");
        if (root.Key != "SET_INTRODUCE") return WebRead<SetIntroduceAnswer>.Failed("MFU003", "set introduce");
        if (root.Value is not { } value) return WebRead<SetIntroduceAnswer>.Failed("MFU004", "set introduce");
        if (value.GetDictionary("set_introduce") is not { } result) return WebRead<SetIntroduceAnswer>.Failed("MFU005", "set introduce");
        return new SetIntroduceAnswer(result.GetBool("result"));
    }
}
