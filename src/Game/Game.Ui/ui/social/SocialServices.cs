using Matgo.Core;

namespace Matgo.Game.Ui.Social;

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

    /// <summary>The external platform's name for a friend of that key, or the name given.</summary>
    string ReplaceRealName(string externId, string name);
}

/// <summary>The social features' services; <c>GameBoot</c> installs the live ones.</summary>
public static class SocialServices
{
    private static readonly ServiceSlot<IProfileRequests> s_profiles = new("SocialServices.Profiles");

    public static IProfileRequests Profiles { get => s_profiles.Value; set => s_profiles.Value = value; }
}

