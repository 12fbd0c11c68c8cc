using Matgo.Core;

namespace Matgo.Game.OutGame.Intro;

/// <summary>"intro": the player's account, lobby and notices at the start and on the way back from a table, asked with no body.</summary>
public sealed record IntroRequest : IWebRequest
{
    public const string IntroPath = "intro";

    public string Path => IntroPath;

    public JsonDictionary? ToJson() => null;
}

/// <summary>"user/confirm_care_program": the player has read the care program's notice; sent with an empty body.</summary>
public sealed record CareProgramConfirmRequest : IWebRequest
{
    public const string ConfirmPath = "user/confirm_care_program";

    public string Path => ConfirmPath;

    public JsonDictionary? ToJson() => new JsonDictionary();
}
