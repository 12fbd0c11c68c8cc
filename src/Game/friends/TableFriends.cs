using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.Friends;

/// <summary>
/// What the table has of the friends part: profiles made from the seat records, the friend list of
/// the friend manager (with the requests made at this table), and an empty invite list.
/// </summary>
public sealed class TableFriends : IInGameFriends
{
    // Asked at this table: the profile popup shows them as asked until the list has them.
    private readonly HashSet<long> asked = new();

    public bool IsFriend(long gsn) => asked.Contains(gsn) || FriendManager.Instance.IsFriend(gsn);

    public void AddFriend(long gsn) => asked.Add(gsn);

    public void AcceptedFriend(long gsn, string nickname, string profileUrl) => FriendManager.Instance.AddFriend(gsn, nickname, profileUrl);

    public void getProfile(string gsn, Action<InGameProfile?> callback)
    {
        InGameProfile? profile = null;
        if (long.TryParse(gsn, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)
            && UserInfoLayer.Instance?.GetUserInfo(number) is { } seat && !UserInfoLayer.IsNullGSN(seat.userGsn))
        {
            profile = new InGameProfile
            {
                gsn = number,
                nickName = seat.nickNameFull.Length > 0 ? seat.nickNameFull : seat.getPlayerNickName,
                level = seat.SceneObject.GetComponent<SeatPanel>()?.userLevel?.level ?? 1,
                isFriend = IsFriend(number),
            };
        }
        callback(profile);
    }

    public void FillInviteList(InviteList_0 list) => list.rows.Clear();

    /// <summary>
    /// The friend list as the login left it, fetched again when it was marked behind since; without a
    /// connection (a replayed table) or a login that made the list, nothing is asked.
    /// </summary>
    public void ReqFriendList()
    {
        if (!QRVManager.IsActive || !QRVManager.QRVHelper.IsConnected || !FriendManager.IsActive) return;
        FriendManager.Instance.ReqFriendList(null, false, false);
    }
}
