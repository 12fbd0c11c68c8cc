/*
 * Fetches a player's profile in two steps and hands it to one waiting callback. getProfile answers
 * from the cache when it can; otherwise Query asks the portal, OnPortal stores a record, and OnWeb
 * fills the game's fields into that same object before Answer delivers it. The pending callback
 * and queryGsn are shared by all queries, so Answer compares numbers before calling anyone. Cached
 * records sit in numbered places that are emptied and reused, while the own record lives in
 * myInfo.
 */
using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.Ui.Social;

/// <summary>A player's relation to the signed-in player as the portal gives it.</summary>
public enum FriendType { ME = 0, CONTACT = 1, WIRL = 2, GAME = 3, PINDU_TALK = 4, BLOCKED = 5, NONE = 6 }

public enum GenderType { MALE = 0, FEMALE = 1, NONE = 2 }

/// <summary>
/// Players' profiles, joined from the portal's member service and the game's "user/profile", the
/// last ten kept for 120 seconds by the local clock. The own profile is held apart and fetched on
/// every request. One query at a time: a newer one takes the pending callback.
/// </summary>
public abstract class ProfileManager_0<T> : QTL.Singleton<T> where T : ProfileManager_0<T>, new()
{
    public const int CacheSize = 10;
    public const int ExpireSeconds = 120;
    public const string PortalPath = "/members/profile/{0}/selectAll";
    public const string WebPath = ProfileRequest.ProfilePath;

    /// <summary>
    /// With isNotFoundQNAccount the record is null, as the portal step found a withdrawn user. With
    /// isNotFoundQRVAccount the record is present but carries the portal's fields alone, because
    /// the game profile is hidden.
    /// </summary>
    public delegate void OnProfileInfo(UserProfileInfo? userInfo, bool isNotFoundQNAccount, bool isNotFoundQRVAccount);

    public sealed class UserProfileInfo
    {
        public bool isFriend;
        public FriendType friendType = FriendType.NONE;
        public string gsn = "";
        public int level;
        public string imageUrl = "";
        public bool default_image;
        public string nickname = "";
        public bool default_nickname;
        public string username = "";
        public GenderType gender = GenderType.NONE;
        public bool default_gender = true;
        public string region = "";
        public bool default_region = true;
        public string introduceText = "";
        public bool default_introduce = true;
        public long currentMoney, safeMoney, currentMarble;
        public int totalWin, totalLose, totalPlayCnt;
        public int todayWin, todayLose, todayPlayCnt;
        public Definition.FrameInfo frameInfo = new();
        /// <summary>
        /// Expiry as a TimeNumber, to be compared but not subtracted: 12:00:59 and 12:01:00 are one
        /// second apart, yet their numbers differ by 41. The seconds are added before formatting,
        /// so 23:59:00 plus 120 carries correctly into the next day.
        /// </summary>
        public long timestamp;
    }

    public UserProfileInfo? myInfo;
    /// <summary>The cached records in their profileMap; a freed place is null until reused.</summary>
    private readonly List<(string Gsn, UserProfileInfo Info)?> profileMap = new();
    /// <summary>
    /// Holds the index of each null place in profileMap exactly once. Free and addProfile must keep
    /// the two in step, or a filled place could be overwritten.
    /// </summary>
    private readonly Stack<int> freed = new();
    public OnProfileInfo? onCallback;
    public string queryGsn = "", queryExternId = "";

    private static IProfileRequests Requests => SocialServices.Profiles;

    private static string MyGsn => GameData.userInfo.gsn.ToString(CultureInfo.InvariantCulture);

    /// <summary>The local time as the number yyyyMMddHHmmss, some seconds on.</summary>
    public static long TimeNumber(int secondsAfter = 0) =>
        long.Parse(CoreClock.Now.AddSeconds(secondsAfter).ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    public void getProfile(string gsn, OnProfileInfo callback) => getProfile(gsn, "", false, callback);

    public void getProfile(string gsn, string externId, bool forced, OnProfileInfo callback)
    {
        onCallback = callback;
        // A forced request skips checkQuery, so an old record stays readable until addProfile
        // replaces it.
        if (forced || checkQuery(gsn))
        {
            Query(gsn, externId);
            return;
        }
        // Cleared before the direct call, so a callback that starts another getProfile keeps the
        // pending callback it sets.
        onCallback = null;
        callback(Find(gsn), false, false);
    }

    /// <summary>
    /// True means the profile must be fetched. This is more than a test: an expired entry is freed
    /// on the way. A record counts as expired from the very second of its timestamp. The own number
    /// has no place in profileMap, hence its fetch on every request.
    /// </summary>
    public bool checkQuery(string gsn)
    {
        int at = PlaceOf(gsn);
        if (at < 0) return true;
        if (TimeNumber() < profileMap[at]!.Value.Info.timestamp) return false;
        Free(at);
        return true;
    }

    /// <summary>
    /// Stores a record with a new expiry. A GSN already held keeps its place; a new one past ten
    /// evicts the first-expired entry, else the first place.
    /// </summary>
    public void addProfile(string gsn, UserProfileInfo profile)
    {
        profile.timestamp = TimeNumber(ExpireSeconds);
        if (gsn == MyGsn)
        {
            myInfo = profile;
            return;
        }
        int held = PlaceOf(gsn);
        if (held >= 0)
        {
            profileMap[held] = (gsn, profile);
            return;
        }
        // At ten records removeDirty gets the first try; if nothing has expired, the first filled
        // place is freed. Either way freed now has an index to pop, so the list does not grow
        // beyond CacheSize.
        if (getProfileCount() >= CacheSize && !removeDirty())
            for (int i = 0; i < profileMap.Count; i++)
                if (profileMap[i] != null) { Free(i); break; }
        if (freed.Count > 0) profileMap[freed.Pop()] = (gsn, profile);
        else profileMap.Add((gsn, profile));
    }

    /// <summary>
    /// Reads what is held without checking expiry or starting a query, so the result may be out of
    /// date or null.
    /// </summary>
    public UserProfileInfo? getProfileInfo(string gsn) => gsn == MyGsn ? myInfo : Find(gsn);

    public bool removeProfile(string gsn)
    {
        int at = PlaceOf(gsn);
        if (at < 0) return false;
        Free(at);
        return true;
    }

    public bool removeDirty()
    {
        // The bound starts at now and drops to each earlier expiry found, so one pass ends on the
        // oldest. At 12:05:00, with expiries 12:03:00, 12:07:00 and 12:01:00, it takes the first,
        // skips the second and settles on the third. Equal expiries keep the earlier place.
        long bound = TimeNumber();
        int found = -1;
        for (int i = 0; i < profileMap.Count; i++)
        {
            if (profileMap[i] is not { } e || e.Info.timestamp >= bound) continue;
            found = i;
            bound = e.Info.timestamp;
        }
        if (found < 0) return false;
        Free(found);
        return true;
    }

    public void setMyProfile(UserProfileInfo? profile) => myInfo = profile;
    public UserProfileInfo? getMyProfile() => myInfo;
    public int getProfileCount() => profileMap.Count(p => p != null);

    /// <summary>The cached numbers in the order of their profileMap.</summary>
    public IEnumerable<string> CachedGsns => profileMap.Where(p => p != null).Select(p => p!.Value.Gsn);

    private UserProfileInfo? Find(string gsn) => PlaceOf(gsn) is >= 0 and var at ? profileMap[at]!.Value.Info : null;

    private int PlaceOf(string gsn) => profileMap.FindIndex(p => p?.Gsn == gsn);

    private void Free(int at)
    {
        // The place is emptied rather than removed from the list, since removal would shift later
        // entries and invalidate the indexes in freed.
        profileMap[at] = null;
        freed.Push(at);
    }

    private void Query(string gsn, string externId)
    {
        // Set before the request goes out, so a reply can be matched however soon it comes. The
        // lambda below carries its own gsn, because queryGsn may have moved on by then.
        queryGsn = gsn;
        queryExternId = externId;
        Requests.ReqPortal(string.Format(CultureInfo.InvariantCulture, PortalPath, gsn), (json, ok) => OnPortal(gsn, json, ok));
    }

    private void OnPortal(string gsn, string json, bool ok)
    {
        // Checked before ok, so a withdrawn user is reported to the caller even when the request
        // itself failed.
        if (Requests.CheckWithdrawalUser(gsn, json))
        {
            Answer(gsn, null, true, false);
            return;
        }
        if (!ok)
        {
            Requests.ShowPortalError(json);
            return;
        }
        var doc = Json.Deserialize(json);
        if (doc == null) { Requests.Abort("PMP001", false); return; }
        if (doc.GetLong("response_code") != 0) { Requests.Abort("PMP002", true); return; }
        var value = doc.GetDictionary("value");
        if (value == null) { Requests.Abort("PMP003", true); return; }
        var record = FromPortal(value);
        // Stored before the second request because OnWeb looks the record up again instead of
        // receiving it.
        addProfile(record.gsn, record);
        var request = new ProfileRequest(gsn);
        Requests.ReqWeb(request.Path, request.ToJson(), text => OnWeb(gsn, text));
    }

    public static UserProfileInfo FromPortal(JsonDictionary value)
    {
        var r = new UserProfileInfo
        {
            gsn = value.GetLong("member_id").ToString(CultureInfo.InvariantCulture),
            username = value.GetString("name"),
            nickname = value.GetString("nickname"),
            default_nickname = value.GetYN("default_nickname_yn"),
            imageUrl = value.GetString("profile_img_url"),
            default_image = value.GetYN("default_img_yn"),
            isFriend = value.GetYN("friend_yn"),
        };
        (r.gender, r.default_gender) = value.GetString("gender") switch
        {
            "M" => (GenderType.MALE, false),
            "F" => (GenderType.FEMALE, false),
            _ => (GenderType.NONE, true),
        };
        // The order decides: a non-friend is ME or NONE, a blinded friend is BLOCKED whatever the
        // friend_cd, and a friend with an unlisted code counts as GAME.
        r.friendType = !r.isFriend ? (r.gsn == MyGsn ? FriendType.ME : FriendType.NONE)
            : value.GetYN("friend_blind") ? FriendType.BLOCKED
            : value.GetString("friend_cd") switch { "CONTACT" => FriendType.CONTACT, "WIRL" => FriendType.WIRL, "PINDU" => FriendType.PINDU_TALK, _ => FriendType.GAME };
        // A county is used only together with a district; without a district the region stays
        // empty and default.
        var district = value.GetString("district_name");
        if (district.Length > 0)
        {
            var county = value.GetString("county_name");
            r.region = county.Length > 0 ? district + " " + county : district;
            r.default_region = false;
        }
        return r;
    }

    private void OnWeb(string gsn, string text)
    {
        var read = ProfileAnswer.Read(text);
        if (read.Answer is not { } answer)
        {
            Requests.Abort(read.ErrorCode, false);
            return;
        }
        bool own = gsn == MyGsn;
        // The record the portal step stored; gone only when something removed it in between.
        var record = own ? myInfo : Find(gsn);
        if (record == null) return;
        if (answer.Hidden)
        {
            Answer(gsn, record, false, true);
            return;
        }
        record.introduceText = answer.Introduce;
        record.default_introduce = record.introduceText.Length == 0;
        record.level = answer.Level;
        record.currentMoney = answer.Money;
        record.safeMoney = answer.SafeMoney;
        record.currentMarble = answer.Marble;
        record.totalWin = answer.TotalWin;
        record.totalLose = answer.TotalLose;
        // The play count is derived from the answer's wins and losses: 5 wins and 3 losses give 8.
        record.totalPlayCnt = record.totalWin + record.totalLose;
        record.todayWin = answer.TodayWin;
        record.todayLose = answer.TodayLose;
        record.todayPlayCnt = record.todayWin + record.todayLose;
        record.frameInfo.Parse(answer.Value);
        if (!own)
        {
            // Storing the same object again keeps its place and restarts the 120 seconds from the
            // moment the game data arrived. The name replaced below therefore shows in the cached
            // record too.
            addProfile(gsn, record);
            if (queryExternId.Length > 0) record.username = Requests.ReplaceRealName(queryExternId, record.username);
        }
        Answer(gsn, record, false, false);
    }

    // An answer to a query a newer one replaced goes to nobody: the pending callback is the newer caller's.
    private void Answer(string gsn, UserProfileInfo? record, bool qn, bool qrv)
    {
        if (gsn != queryGsn) return;
        var callback = onCallback;
        // Cleared before the call, so each callback is answered at most once and may itself
        // request another profile.
        onCallback = null;
        callback?.Invoke(record, qn, qrv);
    }
}

/// <summary>The profile cache of the run.</summary>
public sealed class ProfileManager : ProfileManager_0<ProfileManager>;
