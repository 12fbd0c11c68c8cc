/*
 * Stands in for the intro's neighbours in a test, logging each call as text through the inherited
 * Record. The two requests that take a callback run it before they return, so the caller's next
 * step happens inside its own call. AcceptAlarm and HashedSuffix set the answers beforehand.
 */
using Matgo.Core;
using Matgo.Game;

namespace Matgo.Tests.Support;

/// <summary>Records each call; the care and hash requests answer at once.</summary>
public sealed class IntroRecorder : RecordingStandIn, IIntroNeighbours
{
    public bool AcceptAlarm { get; set; }
    public string HashedSuffix { get; set; } = "?hash=h";

    public List<(pConst.Move Target, string[]? Param)> Moves { get; } = new();

    /// <summary>
    /// TestServices.UseIntroRecorder feeds this from navigation and passes null for an empty array,
    /// so a move without arguments is then kept with a null Param.
    /// </summary>
    public void Moved(pConst.Move target, string[]? param)
    {
        Record($"ChangeScene({target})");
        Moves.Add((target, param));
    }

    public void GameInfoError(string code, string message) => Record($"GameInfoError({code},{message})");

    /// <summary>
    /// A null dictionary is logged as "none" and an empty one as "0", so the two stay distinct.
    /// </summary>
    public void UpdateStamps(JsonDictionary? stampEndDate) => Record($"UpdateStamps({(stampEndDate == null ? "none" : stampEndDate.Count.ToString(System.Globalization.CultureInfo.InvariantCulture))})");
    public void InterstitialParseFromIntro(JsonDictionary value) => Record("InterstitialParseFromIntro");
    public void DeleteNoticeForExpire(bool isAll) => Record($"DeleteNoticeForExpire({isAll})");
    public void ClearFriendState() => Record("ClearFriendState");
    public bool TryAcceptAlarm() { Record("TryAcceptAlarm"); return AcceptAlarm; }

    public void ConfirmCareProgram(Action done)
    {
        Record("ConfirmCareProgram");
        done();
    }

    public void ReqWebURLWithHashCode(string url, Action<string> response)
    {
        Record($"ReqWebURLWithHashCode({url})");
        // With the default suffix, a url "u" is answered as "u?hash=h".
        response(url + HashedSuffix);
    }
}
