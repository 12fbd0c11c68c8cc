using Matgo.Core;
using Matgo.Game.Portal;
using QRV;

namespace Matgo.Game.Friends;

/// <summary>What the friend manager sends: the portal's friend list, the platform's friends service and the error popups.</summary>
public interface IFriendRequests
{
    /// <summary>A portal GET with the access token and without the loading overlay.</summary>
    void ReqPortal(string path, string json, Action<string, bool> answer);

    bool IsConnected { get; }

    /// <summary>Registers the numbers with the platform's friends service; the answer gets its error code, 0 on success.</summary>
    void ReqAddFriends(List<long> gsns, Action<int> answer, bool showLoading);

    /// <summary>The online friends by number, true for those in a room.</summary>
    void ReqFriendsLocations(Action<IReadOnlyDictionary<long, bool>> answer, bool showLoading);

    /// <summary>The portal's error popup for a failed answer, leading to the intro.</summary>
    void ShowPortalError(string json);

    /// <summary>The temporary-error popup with the code; it aborts the flow, to the intro or the lobby.</summary>
    void Abort(string code, bool toIntro);

    /// <summary>Drops the player's cached profile.</summary>
    void RemoveProfile(long gsn);
}

/// <summary>The friend features' services; <c>GameBoot</c> installs the live ones.</summary>
public static class FriendServices
{
    private static readonly ServiceSlot<IFriendRequests> s_requests = new("FriendServices.Requests");

    public static IFriendRequests Requests { get => s_requests.Value; set => s_requests.Value = value; }
}

/// <summary>The friend manager's requests through its own portal and platform handles.</summary>
public sealed class LiveFriendRequests : IFriendRequests
{
    private QNHandle? qn;
    private QRVHandle? qrv;

    // Made at the first request, once the portal bridge and the platform manager run.
    private QNHandle QN => qn ??= new QNHandle();
    private QRVHandle QRV => qrv ??= new QRVHandle();

    public bool IsConnected => QRVHandle_0.IsConnected;

    public void ReqPortal(string path, string json, Action<string, bool> answer) =>
        QN.ReqRequestNoLoading(path, json, QNHandle.eQN_REQUEST_METHOD.GET, true, (text, ok) => answer(text, ok));

    public void ReqAddFriends(List<long> gsns, Action<int> answer, bool showLoading) =>
        QRV.ReqAddFriends(gsns.Select(g => new GSN(g)).ToList(), a => answer((int)a.Result.Code), showLoading);

    public void ReqFriendsLocations(Action<IReadOnlyDictionary<long, bool>> answer, bool showLoading) =>
        QRV.ReqFriendsLocations(a =>
        {
            var map = new Dictionary<long, bool>();
            foreach (var (gsn, where) in a.Locations ?? new Dictionary<GSN, UserLocation>())
                map[gsn.RealValue] = where.Type == UserLocationType.Room;
            answer(map);
        }, showLoading);

    public void ShowPortalError(string json) => QNHandle.ShowErrorMessage(json, true, false);

    public void Abort(string code, bool toIntro)
    {
        if (toIntro) GlobalPopup_0.AssertToIntro(false, code, "friend list");
        else GlobalPopup_0.AssertToChannel(false, code, "friend list");
    }

    public void RemoveProfile(long gsn) => ProfileManager.Instance.removeProfile(gsn.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
