using Matgo.Core;
using Matgo.Game.Portal;

namespace Matgo.Game.Social;

/// <summary>What the profile cache sends: the portal's member profile, the game's profile and the error popups.</summary>
public interface IProfileRequests
{
    /// <summary>A portal GET with the access token and the loading overlay; the answer's JSON text and success flag.</summary>
    void ReqPortal(string path, Action<string, bool> answer);

    /// <summary>A web API request with the loading overlay; the answer's JSON text.</summary>
    void ReqWeb(string path, JsonDictionary body, Action<string> answer);

    /// <summary>True (and the friend dropped) when the portal says the member withdrew.</summary>
    bool CheckWithdrawalUser(string gsn, string json);

    /// <summary>The portal's error popup, leading to the intro.</summary>
    void ShowPortalError(string json);

    /// <summary>The error popup with the code; it aborts the flow, to the intro or the lobby.</summary>
    void Abort(string code, bool toIntro);
}

/// <summary>The social features' services; <c>GameBoot</c> installs the live ones.</summary>
public static class SocialServices
{
    private static readonly ServiceSlot<IProfileRequests> s_profiles = new("SocialServices.Profiles");

    public static IProfileRequests Profiles { get => s_profiles.Value; set => s_profiles.Value = value; }
}

/// <summary>The profile cache's requests through its own portal and platform handles.</summary>
public sealed class LiveProfileRequests : IProfileRequests
{
    private QNHandle? qn;
    private QRVHandle? qrv;

    private QNHandle QN => qn ??= new QNHandle();
    private QRVHandle QRV => qrv ??= new QRVHandle();

    public void ReqPortal(string path, Action<string, bool> answer) =>
        QN.ReqRequest(path, "", QNHandle.eQN_REQUEST_METHOD.GET, true, (json, ok) => answer(json, ok));

    public void ReqWeb(string path, JsonDictionary body, Action<string> answer) =>
        QRV.ReqBusinessContentsJson(path, body, (_, json) => answer(json));

    public bool CheckWithdrawalUser(string gsn, string json) =>
        long.TryParse(gsn, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
        && QNHandle.CheckWithdrawalUser(n, json);

    public void ShowPortalError(string json) => QNHandle.ShowErrorMessage(json, true, false);

    public void Abort(string code, bool toIntro)
    {
        if (toIntro) GlobalPopup_0.AssertToIntro(false, code, "profile");
        else GlobalPopup_0.AssertToChannel(false, code, "profile");
    }
}
