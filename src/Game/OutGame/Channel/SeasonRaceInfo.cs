using Matgo.Core;

namespace Matgo.Game;

/// <summary>
/// The season race of the "channel/info" answer. Until the competitions exist only the answer's
/// form is checked; an answer without JSON or without "value" returns to the intro.
/// </summary>
public sealed class SeasonRaceInfo
{
    public int myCurrentRank = -1;
    public long seasonSeedMoney;
    public string seasonName = "";

    public void Parse(string? text)
    {
        myCurrentRank = -1;
        seasonSeedMoney = 0;
        seasonName = "";
        var root = Json.Deserialize(text);
        GlobalPopup_0.AssertToIntro(root != null, "SRL000", "Channel/info Null");
        GlobalPopup_0.AssertToIntro(root!.GetDictionary("value") != null, "SRL001", "Channel/Info 응답 Value Null");
    }
}
