using Matgo.Core;

namespace Matgo.Game.Data;

/// <summary>A web-API request: its path and the body it sends (null for none).</summary>
public interface IWebRequest
{
    string Path { get; }

    JsonDictionary? ToJson();
}

/// <summary>The envelope every web answer comes in: "result", "key" and the "value" object.</summary>
public sealed record WebAnswer(long Result, string Key, JsonDictionary? Value)
{
    /// <summary>The envelope of an answer's text; null when the text is no JSON object.</summary>
    public static WebAnswer? Read(string? json) =>
        Json.Deserialize(json) is { } root ? new WebAnswer(root.GetLong("result"), root.GetString("key"), root.GetDictionary("value")) : null;
}

/// <summary>
/// A typed web answer as read, or the feature's error code of the first check it failed: a malformed
/// answer is a value the feature reports, never an exception of the reading.
/// </summary>
public readonly record struct WebRead<T>(T? Answer, string ErrorCode, string Reason) where T : class
{
    public bool Ok => Answer is not null;

    public static WebRead<T> Failed(string errorCode, string reason = "") => new(null, errorCode, reason);

    public static implicit operator WebRead<T>(T answer) => new(answer, "", "");
}
