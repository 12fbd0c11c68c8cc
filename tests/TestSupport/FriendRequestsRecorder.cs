/*
 * Takes the place of the friend manager's requests: each request is noted in Calls and its answer
 * delegate is kept in a Pending property, which the test invokes when it wants the answer to
 * arrive. Nothing is answered by itself.
 */
using Matgo.Game.Friends;

namespace Matgo.Tests.Support;

/// <summary>The friend manager's requests, recorded as "method(arg)" with their answers held for the test to give.</summary>
public sealed class FriendRequestsRecorder : IFriendRequests
{
    public List<string> Calls { get; } = new();
    public bool IsConnected { get; set; } = true;
    /// <summary>
    /// Each kind of request has one slot: a second request replaces the delegate of the first, and
    /// a slot is not cleared once answered.
    /// </summary>
    public Action<string, bool>? PendingPortal { get; private set; }
    public Action<int>? PendingAddFriends { get; private set; }
    public Action<IReadOnlyDictionary<long, bool>>? PendingLocations { get; private set; }

    public void ReqPortal(string path, string json, Action<string, bool> answer)
    {
        Calls.Add("portal(" + path + ")");
        PendingPortal = answer;
    }

    public void ReqAddFriends(List<long> gsns, Action<int> answer, bool showLoading)
    {
        // Gsns 5 and 7 give "add(5,7)"; showLoading is left out of the text.
        Calls.Add("add(" + string.Join(",", gsns) + ")");
        PendingAddFriends = answer;
    }

    public void ReqFriendsLocations(Action<IReadOnlyDictionary<long, bool>> answer, bool showLoading)
    {
        Calls.Add("locations");
        PendingLocations = answer;
    }

    public void ShowPortalError(string json) => Calls.Add("portalError");

    /// <summary>Records the code and aborts as the live popup does.</summary>
    public void Abort(string code, bool toIntro)
    {
        // Recorded before the throw, so the entry remains for a test that catches the exception.
        Calls.Add("abort(" + code + (toIntro ? ",intro" : ",lobby") + ")");
        throw new Matgo.Game.Ui.Popup.QTLAssertException(toIntro ? "AssertIntro" : "AssertChannel", code, "");
    }

    public void RemoveProfile(long gsn) => Calls.Add("removeProfile(" + gsn + ")");
}
