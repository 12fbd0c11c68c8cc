using System.Globalization;
using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.OutGame.Channel.Friend;

/// <summary>
/// Loads what the help-request popup shows: the day's limits and the friends asked today
/// ("social/friends"), then the friend list. It is waited on across frames until <see cref="isDone"/>;
/// it ends with an <see cref="error"/> text, or with a <see cref="context"/> whose friends who may be
/// asked come first, each part by nickname.
/// </summary>
public sealed class SosRequestContextBuilder : CustomYieldInstruction
{
    public const string FriendsPath = "social/friends";

    /// <summary>A web request: path and parameters to the answer (cancelled when it could not be sent).</summary>
    public delegate Task<QRVBuisinessContentsResult> Request(string path, JsonDictionary? param);

    public bool isDone;
    public readonly SosRequestContext context = new();
    public string error = "";
    public readonly QRVHandle_0 qrvHandle = new();
    public readonly HashSet<long> alreadyDoneFriendSet = new();
    /// <summary>The web request (the facade's unless a test sets it).</summary>
    public Request request;
    /// <summary>The friend list's request (the friend manager's unless a test sets it).</summary>
    public Action<OnRecvFriendDictionary> requestFriendList = done => FriendManager.Instance.ReqFriendList(done, true, true);

    private Task<QRVBuisinessContentsResult>? pending;

    public SosRequestContextBuilder() => request = (path, param) => qrvHandle.ReqBusinessContentsJsonTask(path, param, true, false);

    public bool hasError => error.Length > 0;

    /// <summary>Its answers are read on the frame that waits on it.</summary>
    public override bool KeepWaiting
    {
        get
        {
            if (pending is { IsCompleted: true } task)
            {
                pending = null;
                OnSosFriends(task.IsCompletedSuccessfully ? task.Result.jsonString : "");
            }
            return !isDone;
        }
    }

    public SosRequestContextBuilder Run()
    {
        pending = request(FriendsPath, null);
        _ = KeepWaiting;
        return this;
    }

    public void OnSosFriends(string? json)
    {
        try
        {
            if (string.IsNullOrEmpty(json)) { End("API Not support"); return; }
            var root = Json.Deserialize(json);
            if (root == null || root.GetLong("result") == 0) { End("API failure"); return; }
            if (root.GetDictionary("value")?.GetDictionary("social_sos_friends_info") is not { } info) { End("No json body"); return; }
            foreach (var gsn in info.GetList("friends") ?? new JsonList())
                if (Number(gsn) is { } n) alreadyDoneFriendSet.Add(n);
            context.countPerOne = info.GetLong("count_per_one");
            context.possibleCount = info.GetLong("possible_count");
            if (context.possibleCount < 1 || context.countPerOne < 1) { End("Sos Possible count limit"); return; }
            requestFriendList(OnFriendList);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            End("OnSosFriends:" + e.Message);
        }
    }

    public void OnFriendList(Dictionary<long, friendInfo> friends, FRIEND_ERROR friendError)
    {
        if (isDone) return;
        try
        {
            if (friendError != FRIEND_ERROR.None) { End(friendError.ToString()); return; }
            if (friends.Count == 0) { End("No friends"); return; }
            var list = friends.Values.Select(f => new SosFriendInfo { info = f, isSosRequetable = !alreadyDoneFriendSet.Contains(f.Gsn) }).ToList();
            if (!list.Any(f => f.isSosRequetable))
            {
                End("Not available friends");
                return;
            }
            context.friendList.AddRange(list.OrderByDescending(f => f.isSosRequetable).ThenBy(f => f.info.NickName ?? "", StringComparer.CurrentCulture));
            End("");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            End("OnFriendList:" + e.Message);
        }
    }

    private void End(string text)
    {
        error = text;
        isDone = true;
    }

    private static long? Number(object? value) => value switch
    {
        long n => n,
        double d when d == Math.Floor(d) && Math.Abs(d) < 9e15 => (long)d,
        string s when long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) => t,
        _ => null,
    };
}
