using Matgo.Core;
using Matgo.Game.Social;

namespace Matgo.Tests.Support;

/// <summary>The profile cache's requests, recorded as "portal(path)" and "web(path,body)", with the answers held for the test to give.</summary>
public sealed class ProfileRequestsRecorder : IProfileRequests
{
    public List<string> Calls { get; } = new();
    public Action<string, bool>? PendingPortal { get; private set; }
    public Action<string>? PendingWeb { get; private set; }
    /// <summary>The numbers the portal reports withdrawn.</summary>
    public HashSet<string> Withdrawn { get; } = new();

    public void ReqPortal(string path, Action<string, bool> answer)
    {
        Calls.Add("portal(" + path + ")");
        PendingPortal = answer;
    }

    public void ReqWeb(string path, JsonDictionary body, Action<string> answer)
    {
        Calls.Add("web(" + path + "," + Json.Serialize(body) + ")");
        PendingWeb = answer;
    }

    public bool CheckWithdrawalUser(string gsn, string json) => Withdrawn.Contains(gsn);

    public void ShowPortalError(string json) => Calls.Add("portalError");

    /// <summary>Records the code and aborts as the live popup does.</summary>
    public void Abort(string code, bool toIntro)
    {
        Calls.Add("abort(" + code + (toIntro ? ",intro" : ",lobby") + ")");
        throw new Matgo.Game.Ui.Popup.QTLAssertException(toIntro ? "AssertIntro" : "AssertChannel", code, "");
    }

    public string ReplaceRealName(string externId, string name) => name;
}
