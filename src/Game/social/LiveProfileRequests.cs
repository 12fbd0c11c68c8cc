/*
 * Forwards the profile cache's requests to the portal handle, the web API handle and static
 * helpers, making each handle at the first request that needs it and reusing it afterwards.
 */
using Matgo.Core;
using Matgo.Game.Friends;
using Matgo.Game.Portal;

namespace Matgo.Game.Social;

/// <summary>The profile cache's requests through its own portal and platform handles.</summary>
public sealed class LiveProfileRequests : IProfileRequests
{
    private QNHandle? qn;
    private QRVHandle? qrv;

    private QNHandle QN => qn ??= new QNHandle();
    private QRVHandle QRV => qrv ??= new QRVHandle();

    public void ReqPortal(string path, Action<string, bool> answer) =>
        QN.ReqRequest(path, "", QNHandle.eQN_REQUEST_METHOD.GET, true, (json, ok) => answer(json, ok));

    /// <summary>
    /// The callback's first argument is dropped, so the caller must judge the outcome from the JSON
    /// text alone.
    /// </summary>
    public void ReqWeb(string path, JsonDictionary body, Action<string> answer) =>
        QRV.ReqBusinessContentsJson(path, body, (_, json) => answer(json));

    /// <summary>
    /// NumberStyles.None accepts digits only, so "-5", " 5" and an empty string return false and
    /// the portal's answer is not examined.
    /// </summary>
    public bool CheckWithdrawalUser(string gsn, string json) =>
        long.TryParse(gsn, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
        && QNHandle.CheckWithdrawalUser(n, json);

    public void ShowPortalError(string json) => QNHandle.ShowErrorMessage(json, true, false);

    public void Abort(string code, bool toIntro)
    {
        if (toIntro) GlobalPopup_0.AssertToIntro(false, code, "profile");
        else GlobalPopup_0.AssertToChannel(false, code, "profile");
    }

    public string ReplaceRealName(string externId, string name) => ExternFriendManager.Instance.ReplaceRealName(externId, name);
}
