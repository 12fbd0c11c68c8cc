using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.Friends;

/// <summary>
/// What the table has of the friends part until that part exists: profiles made from the seat
/// records, the account's friends as LocalServer keeps them (read once per table, plus the
/// requests made since), and an empty invite list.
/// </summary>
public sealed class TableFriends : IInGameFriends
{
    public const string FriendListPath = "friend/list";

    private readonly HashSet<long> friends = new();
    // Made at the first request, once the platform manager runs; it lives as long as the program.
    private QRVHandle? handle;

    public bool IsFriend(long gsn) => friends.Contains(gsn);

    public void AddFriend(long gsn) => friends.Add(gsn);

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

    /// <summary>Reads the account's friends from the server; an answer that does not read keeps what is known.</summary>
    public void ReqFriendList()
    {
        // Without a connection (a replayed table) there is no server to ask.
        if (!QRVManager.IsActive || !QRVManager.QRVHelper.IsConnected) return;
        (handle ??= new QRVHandle()).ReqBusinessContentsJson(FriendListPath, new JsonDictionary(), (_, json) => Read(json), false, true);
    }

    private void Read(string? json)
    {
        var list = Json.Deserialize(json)?.GetList("list");
        if (list == null)
        {
            AppLog.Warning("the friend list answer has no list");
            return;
        }
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { } friend && friend.GetLong("gsn") is var g and > 0) friends.Add(g);
    }
}
