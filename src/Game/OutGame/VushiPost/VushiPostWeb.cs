using Matgo.Core;

namespace Matgo.Game.OutGame.VushiPost;

/// <summary>"stamp/info" or "stamp/album", neither with a body: the day's stamp tables, or the stamps collected.</summary>
public sealed record StampRequest : IWebRequest
{
    public static readonly StampRequest Info = new(VushiPostScene.InfoPath), Album = new(VushiPostScene.AlbumPath);

    private StampRequest(string path) => Path = path;

    public string Path { get; }

    public JsonDictionary? ToJson() => null;
}

/// <summary>"stamp/use": a complete stamp sent with a postcard's text.</summary>
public sealed record StampUseRequest(long StampId, string Message) : IWebRequest
{
    public string Path => VushiPostScene.UsePath;

    public JsonDictionary? ToJson() => new() { ["stamp_id"] = StampId, ["post_contents"] = Message };
}

/// <summary>The day's stamps: the tables' object, the waiting reward it names (the value's or the tables'), and the amounts after a paid reward.</summary>
public sealed record StampInfoAnswer(JsonDictionary Info, JsonDictionary? Reward, AssetFields? Assets)
{
    /// <summary>The answer, or the first check it failed: DP001 no object, DP002 refused, DP003 another key, DP004 no value, DP005 no tables.</summary>
    public static WebRead<StampInfoAnswer> Read(string? json)
    {
        if (WebAnswer.Read(json) is not { } root) return WebRead<StampInfoAnswer>.Failed("DP001", "vushi post");
        if (root.Result == 0) return WebRead<StampInfoAnswer>.Failed("DP002", "vushi post");
        if (root.Key != "RES_STAMP_INFO") return WebRead<StampInfoAnswer>.Failed("DP003", "vushi post");
        if (root.Value is not { } value) return WebRead<StampInfoAnswer>.Failed("DP004", "vushi post");
        if (value.GetDictionary("stamp_info") is not { } info) return WebRead<StampInfoAnswer>.Failed("DP005", "vushi post");
        return new StampInfoAnswer(info, value.GetDictionary("last_stamp_reward") ?? info.GetDictionary("last_stamp_reward"), AssetFields.OfSimpleAnswer(value));
    }
}

/// <summary>The album: each collected stamp's kind ("W", "M", "E") and id; an answer naming none is an empty album.</summary>
public sealed record StampAlbumAnswer(IReadOnlyList<(string Type, long StampId)> Stamps)
{
    /// <summary>The answer, or the first check it failed: DP030 no object, DP031 no value.</summary>
    public static WebRead<StampAlbumAnswer> Read(string? json)
    {
        if (Json.Deserialize(json) is not { } doc) return WebRead<StampAlbumAnswer>.Failed("DP030", "vushi post");
        if (doc.GetDictionary("value") is not { } value) return WebRead<StampAlbumAnswer>.Failed("DP031", "vushi post");
        var stamps = new List<(string, long)>();
        var entries = value.GetList("user_stamp_album") ?? [];
        for (int i = 0; i < entries.Count; i++)
            if (entries[i] is { } entry) stamps.Add((entry.GetString("type"), entry.GetLong("stamp_id")));
        return new StampAlbumAnswer(stamps);
    }
}

/// <summary>A sent stamp's answer: whether the stamp was used.</summary>
public sealed record StampUseAnswer(bool Used)
{
    /// <summary>The answer, or the first check it failed: DP010 no object, DP011 refused, DP012 another key, DP013 no value.</summary>
    public static WebRead<StampUseAnswer> Read(string? json)
    {
        if (WebAnswer.Read(json) is not { } root) return WebRead<StampUseAnswer>.Failed("DP010", "vushi post");
        if (root.Result == 0) return WebRead<StampUseAnswer>.Failed("DP011", "vushi post");
        if (root.Key != "RES_USE_STAMP") return WebRead<StampUseAnswer>.Failed("DP012", "vushi post");
        if (root.Value is not { } value) return WebRead<StampUseAnswer>.Failed("DP013", "vushi post");
        return new StampUseAnswer(value.GetBool("use_stamp"));
    }
}
