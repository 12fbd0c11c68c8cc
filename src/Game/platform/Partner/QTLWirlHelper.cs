using Matgo.Core;

namespace Matgo.Game.Platform.Partner;

/// <summary>
/// The partner social platform's bridge (<c>GOOGLE_WIRL</c>): the login session, logout and
/// disconnect, the friend sync, the player's groups and their members, posts and invitations, each
/// through the edition's partner SDK (<see cref="PartnerPlatform"/>); callbacks come on the main thread.
/// </summary>
public static class QTLWirlHelper
{
    public delegate void WirlCallback(bool result, string resultText);

    /// <summary>A partner account: its key, name, picture and the partner's access token (the SDK keeps the token; this one is empty).</summary>
    public sealed record WirlUserProfile(string userKey, string userName, string profileImageUrl, string accessToken);

    /// <summary>A group of the player's on the partner platform.</summary>
    public sealed record WirlInfo(string key, string name, int memberCount);

    /// <summary>The earliest time of the next sync (yyyyMMddHHmmss); the ranking tab's sync button sets it.</summary>
    public static long wirlSyncTime;

    /// <summary>The groups held, in the platform's order.</summary>
    public static readonly List<WirlInfo> myWirlLists = new();
    public static readonly Dictionary<string, WirlInfo> myWirlMaps = new(StringComparer.Ordinal);
    public static bool isMoreWirlList;

    /// <summary>The account the session is signed in as, once known.</summary>
    public static WirlUserProfile? Me { get; private set; }

    static QTLWirlHelper() => ProcessState.Register(() =>
    {
        wirlSyncTime = 0;
        myWirlLists.Clear();
        myWirlMaps.Clear();
        isMoreWirlList = false;
        Me = null;
    });

    public static void initialize() => AppLog.Info("wirl: initialised");

    /// <summary>The partner app's session on this device: its account, or none when it is signed out.</summary>
    public static void CheckWirlLoginSession(Action<WirlUserProfile?> callback) => SignIn("checkSession", callback);

    /// <summary>The partner's own sign-in, then its account (none when refused).</summary>
    public static void WirlLoginProcess(Action<WirlUserProfile?> callback) => SignIn("signIn", callback);

    private static void SignIn(string method, Action<WirlUserProfile?> callback) =>
        PartnerPlatform.Call(method, null, answer =>
        {
            Me = answer.Ok && answer.Object is { } v ? new WirlUserProfile(v.GetString("user_key"), v.GetString("name"), v.GetString("image_url"), "") : null;
            callback(Me);
        });

    public static void WirlLogout(WirlCallback? callback) => SignOut(callback);

    public static void WirlDisconnect(WirlCallback? callback) => SignOut(callback);

    private static void SignOut(WirlCallback? callback) =>
        PartnerPlatform.Call("signOut", null, answer => callback?.Invoke(answer.Ok, Json.Serialize(answer.Object ?? new JsonDictionary())));

    public static void WirlDataClear()
    {
        myWirlLists.Clear();
        myWirlMaps.Clear();
        isMoreWirlList = false;
        Me = null;
    }

    /// <summary>Partner friends who play become game friends; the callback gets the number added (-1 when refused).</summary>
    public static void SyncWirlData(Action<int>? callback = null) =>
        PartnerPlatform.Call("sync", null, answer => callback?.Invoke(answer.Ok ? (int)(answer.Object?.GetLong("added") ?? 0) : -1));

    /// <summary>The player's groups, held in <see cref="myWirlLists"/>.</summary>
    public static void ReqWirlList(WirlCallback? callback) =>
        PartnerPlatform.Call("groups", null, answer =>
        {
            if (answer.Ok && answer.List is { } list)
                foreach (var item in list.OfType<JsonDictionary>())
                {
                    var info = new WirlInfo(item.GetString("key"), item.GetString("name"), (int)item.GetLong("member_count"));
                    if (myWirlMaps.TryAdd(info.key, info)) myWirlLists.Add(info);
                }
            isMoreWirlList = false;
            callback?.Invoke(answer.Ok, answer.Text);
        });

    public static int getWirlListCount() => myWirlLists.Count;

    public static WirlInfo? getWirlInfoFromList(int index) => index >= 0 && index < myWirlLists.Count ? myWirlLists[index] : null;

    public static void wirlListClear()
    {
        myWirlLists.Clear();
        myWirlMaps.Clear();
    }

    /// <summary>The members of one of the player's groups.</summary>
    public static void ReqWirlMembersList(string groupKey, Action<IReadOnlyList<WirlUserProfile>?> callback) =>
        PartnerPlatform.Call("groupMembers", new JsonDictionary { ["group_key"] = groupKey }, answer => callback(answer.Ok && answer.List is { } list
            ? list.OfType<JsonDictionary>().Select(m => new WirlUserProfile(m.GetString("user_key"), m.GetString("name"), m.GetString("image_url"), "")).ToList()
            : null));

    /// <summary>A post to a group; the callback gets the result and the answer's text.</summary>
    public static void WirlWritePost(string groupKey, string userKey, string body, string imageUrl, string subTitle, string subText, WirlCallback? callback) =>
        PartnerPlatform.Call("post", new JsonDictionary
        {
            ["group_key"] = groupKey, ["body"] = body + (subTitle.Length > 0 ? "\n" + subTitle : "") + (subText.Length > 0 ? "\n" + subText : ""), ["image_url"] = imageUrl,
        }, answer => callback?.Invoke(answer.Ok, ResultText(answer)));

    /// <summary>An invitation to a group member or partner friend.</summary>
    public static void WirlInvitationSend(string memberKey, string email, string message, string imageUrl, WirlCallback? callback) =>
        PartnerPlatform.Call("invite", new JsonDictionary { ["to_key"] = memberKey, ["kind"] = "invite", ["message"] = message },
            answer => callback?.Invoke(answer.Ok, ResultText(answer)));

    public static void SetWirlInviter() { }

    // The partner's refusal as {"result_code": N}, what the error popups read.
    private static string ResultText(PartnerAnswer answer) =>
        Json.Serialize(new JsonDictionary { ["result_code"] = (long)answer.ResultCode });
}
