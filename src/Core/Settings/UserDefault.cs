/*
 * Turns typed settings keys into stored names, reads and writes them through a replaceable store,
 * and lists them for diagnosis. A typed getter or setter first asks GetUniqueKey for the stored
 * name, then calls Store, which knows only ints and strings, so bools and dates travel as ints and
 * longs as text. Names not on the device-wide list need CoreServices.UserInfo installed before the
 * call. The date helpers read CoreClock, so a replaced clock moves "today" too.
 * UserDefaultsCollector walks the five key enumerations through the same getters and therefore
 * shows the values callers would get.
 */
using System.Globalization;

namespace Matgo.Core;

/// <summary>
/// The one gateway to the stored settings. The stored key is the enumeration value's name; seven
/// device-wide names stay bare, every other ends in "_" and the account's creation stamp (so
/// "_0" before the login has filled it). Writes reach the disk at the next <see cref="Save"/>.
/// </summary>
public static class UserDefault
{
    /// <summary>
    /// The number of a member is its index into s_boolDefaults and its name is the stored key.
    /// Renumbering shifts the defaults, and renaming leaves the saved value behind under the old
    /// name. The family is not part of the key, so a name must not recur in another of the five
    /// enumerations.
    /// </summary>
    public enum eKEY_BOOL
    {
        BGM = 0, EFFECT = 1, VOICE = 2, VIBRATION = 3, GRAPHICQUALITY = 4, IN_GAME_RANK_LIST = 5, SCREEN = 6,
        SPEED = 7, IS_FIRST_INSTALL = 8, GIFTBOX_FIRSTJOIN_POPUP = 9, FRIEND_INVITE_ACCEPT = 10,
        IS_CHOICE3KWANG_DIACHANCE = 11, IS_VUSHIVUSHIBANGBANG_DIACHANCE = 12, IS_PLUSMINUS_DIACHANCE = 13,
        IS_SEE_MARBLE_TREE_COMPLETE = 14, IS_MYINFO_PROFILE_COMPLETE = 15, IS_FRIENDMANAGER_DIRTY = 16,
        LAST_PAYBOOK_TYPE = 17, IS_AGREE_WIRL_POLICY = 18, IS_SCREEN_RESERVING = 19,
        BLOCK_ANONYMOUS_PROFILE_CHANGE_POPUP = 20, IS_AGREE_EXTERN_POLICY_PER_DEVICE = 21,
        PINDU_CHECK_INVITE_REWARD = 22, USE_PINDU_PROFILE_ON = 23, PINDU_TALK_USER = 24,
        SHOW_PINDU_PROFILE_CONFIRM_POPUP = 25, PINDU_EVENT_EMOTICON_COMPLETE = 26, IS_REVIEW_LEVEL_UP = 27,
        IS_TUTORIAL_POPUP = 28, IS_CONSENT_POPUP_SHOW = 29, IS_FIRST_EXECUTE = 30, IS_MAXIMIZED = 31,
        IS_MOB_GOSTOP_CHANNEL_TAB_ENTER = 32,
    }

    /// <summary>
    /// Numbers index s_intDefaults, so a new member needs an entry there unless 0 suits it as a
    /// default.
    /// </summary>
    public enum eKEY_INT
    {
        SELECTED_GAME = 0, PURCHASE_DIA_COUNT = 1, MARBLE_TREE_PUSH_ALARM_TIME = 2,
        UNLIMIT_LOTTERY_LOCAL_ALARM_TIME = 3, GRAPHIC_EFFECT_OPTION = 4, NEWSPOPUP_NEW = 5,
        ROOM_ENTER_CID_VQ = 6, ROOM_ENTER_GS_VQ = 7, ROOM_ENTER_BEAR_VQ = 8, ROOM_ENTER_GM_VQ = 9,
        ROOM_ENTER_CID_MG = 10, ROOM_ENTER_GS_MG = 11, ROOM_ENTER_BEAR_MG = 12, ROOM_ENTER_GM_MG = 13,
        ROOM_ENTER_CID_GO = 14, ROOM_ENTER_GS_GO = 15, ROOM_ENTER_BEAR_GO = 16, ROOM_ENTER_GM_GO = 17,
    }

    /// <summary>
    /// Stored as decimal text, because the store has no 64-bit type. There is no default table: a
    /// missing value reads 0.
    /// </summary>
    public enum eKEY_LONG
    {
        CLASS_EXT_MONEY = 0, RANK_MONEY = 1, CHANCE_DAEBAK = 2, COMMENT_POPUP = 3, CHANCE_LUCKY = 4,
        CHANCE_DAEBAK_NO_FLOATING = 5, ROOM_ENTER_RMM_VQ = 6, ROOM_ENTER_RMM_MG = 7, ROOM_ENTER_RMM_GO = 8,
        REMAIN_CLASS_MONEY_RECEIVE = 9, REMAIN_CLASS_MONEY_GIFTBOX = 10, CHANEL_SEASONRACE_PEAKTIME = 11,
        SELFCARE_INGAME_LAST_PLAYTIME_WARN = 12,
    }

    /// <summary>
    /// Values are yyyyMMdd ints, with 0 standing for a date that was never stored.
    /// </summary>
    public enum eKEY_DATE
    {
        CHANGE_JOIN = 0, PLUS_EXTENSION = 1, NOTICE_LIST_DELETE_DATE = 2, CLASS_EXTENSION = 3,
        REGULAR_EXTENSION = 4, REGULAR_PAYMENT = 5, FRIEND_LIST = 6, FRIEND_FRESH = 7,
        TODAY_MARBLE_TREE_PUSH = 8, WIRL_FRIEND_AUTOSYNC = 9, CHANNEL_MISSION_MENU_NEW = 10,
        UNLIMIT_LOTTERY_LOCAL_ALARM = 11, CHANNEL_EVENT_MENU_EFFECT = 12, CHANNEL_WINNERS_PARTY_RANK_NOTI = 13,
        CHANNEL_DIAPLUS_RECOMMEND = 14, CHANNEL_LUCKYPLUS_RECOMMEND = 15, CHANNEL_MONEYPLUS_RECOMMEND = 16,
        CHANNEL_PAYBOOK_MINREWARD = 17, CHANNEL_EVENT_SAFEBOX_EXPIRATION = 18, DAY_LIMIT_WARN_DMONEY = 19,
        CHANNEL_SUPER_DIAPLUS_RECOMMEND = 20, CHANNEL_SUPER_MONEYPLUS_RECOMMEND = 21,
        CHANNEL_GOOGLE_SUBSCRIPTION_GRACE = 22, CHANNEL_GOOGLE_SUBSCRIPTION_HOLD = 23,
        CHANEL_SEASONRACE_WELCOME = 24, CHANEL_SEASONRACE_REWARD = 25, CHANEL_SEASONRACE_NOTICE = 26,
        CHANNEL_NEWS_POPUP = 27,
    }

    public enum eKEY_STRING
    {
        NOTICE_LIST_V2 = 0, POLICE_DATE = 1, VOICE_TYPE = 2, PINDU_SYNCED_NICKNAME = 3, VIDEO_AD_VIEW_CNT = 4,
        STAMP_INFO = 5, EMOTICON_EFFECT_CODE = 6, SELFCARE_DMONEY_BLOCK_END_DATE = 7,
        SELFCARE_USER_PLAY_TIME_BLOCK_END_DATE = 8,
    }

    /// <summary>
    /// Matched by exact member name, so renaming a member without its entry here silently makes it
    /// per account. VOICE is absent: it is kept per account although BGM and EFFECT beside it are
    /// shared by the device.
    /// </summary>
    private static readonly IReadOnlySet<string> s_deviceWide = new HashSet<string>(StringComparer.Ordinal)
    {
        "BGM", "EFFECT", "VIBRATION", "IS_AGREE_EXTERN_POLICY_PER_DEVICE", "GRAPHIC_EFFECT_OPTION", "IS_FIRST_EXECUTE", "IS_MAXIMIZED",
    };

    // Read defaults of values 0..30; later values read false.
    private static readonly bool[] s_boolDefaults =
    {
        true, true, true, true, true, true, true, true, true, false, true, false, false, false, false, false,
        false, false, false, false, false, false, false, true, true, false, false, false, false, false, true,
    };

    // Read defaults of values 0..17; later values read 0.
    private static readonly int[] s_intDefaults = { 1, 0, 0, 0, 0, 0, 0, 1, 1, 2, 0, 1, 1, 2, 0, 1, 1, 2 };

    /// <summary>The settings store; the host puts the engine's store here.</summary>
    public static ISettingsStore Store { get; set; } = new MemorySettingsStore();

    /// <summary>
    /// After a process reset the settings live in an empty memory store until a host assigns Store
    /// again, as CoreRuntime.Install does.
    /// </summary>
    static UserDefault() => ProcessState.Register(() => Store = new MemorySettingsStore());

    /// <summary>The stored key of a value of any of the five families.</summary>
    public static string GetUniqueKey<TEnum>(TEnum key) where TEnum : struct, Enum
    {
        // A number with no member yields its digits as the name, for example "99".
        var name = key.ToString();
        if (s_deviceWide.Contains(name))
            return name;
        // Reached only for account-bound names, so device-wide ones can be read before UserInfo is
        // installed; here that read throws ServiceNotInstalledException. The stamp is read at each
        // call: a value written under "_0" is no longer found once crt_dt changes.
        return name + "_" + CoreServices.UserInfo.crt_dt.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The range test comes before the indexing, so a value past the table cannot throw:
    /// IS_MAXIMIZED is 31, the table ends at index 30, and the result is false.
    /// </summary>
    public static bool GetDefault(eKEY_BOOL key) => (int)key >= 0 && (int)key < s_boolDefaults.Length && s_boolDefaults[(int)key];
    public static int GetDefault(eKEY_INT key) => (int)key >= 0 && (int)key < s_intDefaults.Length ? s_intDefaults[(int)key] : 0;

    public static bool GetBool(eKEY_BOOL key)
    {
        // The key is built once so that the existence test and the read below use the same name.
        var stored = GetUniqueKey(key);
        if (!Store.HasKey(stored))
            return GetDefault(key);
        // Only a stored 1 is true; 0, 2 or -1 reads false, even where the default is true.
        return Store.GetInt(stored, GetDefault(key) ? 1 : 0) == 1;
    }

    public static void SetBool(eKEY_BOOL key, bool value) => Store.SetInt(GetUniqueKey(key), value ? 1 : 0);

    public static int GetInt(eKEY_INT key) => Store.GetInt(GetUniqueKey(key), GetDefault(key));
    public static void SetInt(eKEY_INT key, int value) => Store.SetInt(GetUniqueKey(key), value);

    public static long GetLong(eKEY_LONG key)
    {
        // A missing key gives "0", which parses to 0 like any stored zero; only HasKey tells the
        // two apart.
        var text = Store.GetString(GetUniqueKey(key), "0");
        // Accepts digits with an optional leading sign and falls back to 0 for the rest: "-5"
        // gives -5, while "1,000", an empty text or a number beyond the long range gives 0.
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    public static void SetLong(eKEY_LONG key, long value) =>
        Store.SetString(GetUniqueKey(key), value.ToString(CultureInfo.InvariantCulture));

    public static int GetDate(eKEY_DATE key) => Store.GetInt(GetUniqueKey(key), 0);
    public static void SetDate(eKEY_DATE key, int yyyyMMdd) => Store.SetInt(GetUniqueKey(key), yyyyMMdd);

    public static string GetString(eKEY_STRING key) => Store.GetString(GetUniqueKey(key), string.Empty);
    /// <summary>
    /// Null is stored as an empty string, so the key exists afterwards although GetString answers
    /// the same as for a missing one.
    /// </summary>
    public static void SetString(eKEY_STRING key, string value) => Store.SetString(GetUniqueKey(key), value ?? string.Empty);

    public static bool HasKey<TEnum>(TEnum key) where TEnum : struct, Enum => Store.HasKey(GetUniqueKey(key));
    public static void DeleteKey<TEnum>(TEnum key) where TEnum : struct, Enum => Store.DeleteKey(GetUniqueKey(key));

    public static void Save() => Store.Save();

    /// <summary>Today's local date as yyyyMMdd.</summary>
    public static int GetToday() => ToDateNumber(CoreClock.Now);

    /// <summary>
    /// Days are added to the date before it becomes a number, so month and year ends carry: one day
    /// after 20261231 is 20270101. Negative values go back.
    /// </summary>
    public static int GetDayAfter(int days) => ToDateNumber(CoreClock.Now.AddDays(days));

    /// <summary>The local time <paramref name="seconds"/> from now in <paramref name="format"/>, read as a number (0 when it is not one).</summary>
    public static long GetSecondsAfter(long seconds, string format)
    {
        // The format must produce digits only. "yyyyMMddHHmm" at 16:00 on 17 December 2026 with 60
        // seconds gives 202612171601, while "yyyy-MM-dd" gives 0 because of its dashes.
        var text = CoreClock.Now.AddSeconds(seconds).ToString(format, CultureInfo.InvariantCulture);
        return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    /// <summary>0 when the stored date is today, else today's date (store it to mark the day done).</summary>
    public static int CheckToday(eKEY_DATE key)
    {
        // Nothing is stored here; until the caller passes the result to SetDate, each call that
        // day keeps answering today's number.
        var today = GetToday();
        return GetDate(key) == today ? 0 : today;
    }

    /// <summary>
    /// Packs the date as year, month, day, so 17 December 2026 becomes 20261217. Such numbers
    /// compare in date order, but their difference is not a count of days.
    /// </summary>
    private static int ToDateNumber(DateTime t) =>
        int.Parse(t.ToString("yyyyMMdd", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    /// <summary>
    /// The choice also changes the scope: IS_AGREE_WIRL_POLICY is not on the device-wide list, so
    /// on that store type consent is kept per account, elsewhere per device. Both keys default to
    /// false.
    /// </summary>
    public static eKEY_BOOL IsAgreeExternPolicyPerDeviceKey() =>
        QTL_Environment_0.Instance.GetStoreType() == eSTORE_TYPE.GOOGLE_WIRL
            ? eKEY_BOOL.IS_AGREE_WIRL_POLICY
            : eKEY_BOOL.IS_AGREE_EXTERN_POLICY_PER_DEVICE;

    public static bool GetIsAgreeExternPolicyPerDevice() => GetBool(IsAgreeExternPolicyPerDeviceKey());
    public static void SetIsAgreeExternPolicyPerDevice() => SetBool(IsAgreeExternPolicyPerDeviceKey(), true);
    /// <summary>
    /// Writes false instead of deleting, so HasKey still answers true for this key.
    /// </summary>
    public static void ClearIsAgreeExternPolicyPerDevice() => SetBool(IsAgreeExternPolicyPerDeviceKey(), false);

    /// <summary>Fixed defaults of the screen layout.</summary>
    public static class Default
    {
        /// <summary>
        /// GetInt takes its default from s_intDefaults, not from this constant; both hold 1 for
        /// SELECTED_GAME, so a change belongs in both places.
        /// </summary>
        public const int SELECTED_GAME = 1;
        public const int PURCHASE_DIA_COUNT = 0;
        public const int MARBLE_TREE_PUSH_ALARM_TIME = 0;
        public const int GRAPHIC_EFFECT_OPTION = 0;
        public const int REFERENCE_RESOLUTION_WIDTH = 1280;
        public const int REFERENCE_RESOLUTION_HEIGHT = 720;
        /// <summary>
        /// 1280 / 720; the portrait ratio below is the inverse, 720 / 1280. The ratios are literals
        /// and must be changed along with the sizes.
        /// </summary>
        public const float REFERENCE_RESOLUTION_ASPECT_RATIO = 1.7777778f;
        public const float REFERENCE_RESOLUTION_PORTRAIT_ASPECT_RATIO = 0.5625f;
        public const int REFERENCE_RESOLUTION_SUPPORT_MAX_WIDTH = 1680;
        public const int REFERENCE_RESOLUTION_SUPPORT_MAX_HEIGHT = 720;
        /// <summary>
        /// 1680 / 720, with 720 / 1680 as its portrait inverse.
        /// </summary>
        public const float REFERENCE_RESOLUTION_SUPPORT_MAX_ASPECT_RATIO = 2.3333333f;
        public const float REFERENCE_RESOLUTION_SUPPORT_MAX_PORTRAIT_ASPECT_RATIO = 0.42857143f;

        /// <summary>
        /// With isQuilnStorePC set, the maximum equals the reference width, 1280, so no extra width
        /// is allowed. The two ratio methods below switch on the same flag and must stay consistent
        /// with this one.
        /// </summary>
        public static int GetMaxResolutionWidth() =>
            QTL_Environment_0.Instance.isQuilnStorePC ? REFERENCE_RESOLUTION_WIDTH : REFERENCE_RESOLUTION_SUPPORT_MAX_WIDTH;

        public static int GetMaxResolutionHeight() => REFERENCE_RESOLUTION_HEIGHT;

        public static float GetMaxResolutionLandscapeRatio() =>
            QTL_Environment_0.Instance.isQuilnStorePC ? REFERENCE_RESOLUTION_ASPECT_RATIO : REFERENCE_RESOLUTION_SUPPORT_MAX_ASPECT_RATIO;

        public static float GetMaxResolutionPortraitRatio() =>
            QTL_Environment_0.Instance.isQuilnStorePC ? REFERENCE_RESOLUTION_PORTRAIT_ASPECT_RATIO : REFERENCE_RESOLUTION_SUPPORT_MAX_PORTRAIT_ASPECT_RATIO;
    }
}

/// <summary>One line of the settings listing.</summary>
public sealed class UserDefaultsStore
{
    public string key = "";
    public string uniqueKey = "";
    /// <summary>
    /// False means that value shows the default, not something saved.
    /// </summary>
    public bool doesExist;
    public string keyType = "";
    public string value = "";

    /// <summary>
    /// True when the stored name carries no account suffix, as for BGM; an account-bound key such
    /// as VOICE with "VOICE_0" gives false.
    /// </summary>
    public bool isUnique => string.Equals(key, uniqueKey, StringComparison.Ordinal);
}

/// <summary>A diagnostic listing of every settings key.</summary>
public sealed class UserDefaultsCollector
{
    public List<UserDefaultsStore> storeS = new();

    public List<UserDefaultsStore> Run(long gsn)
    {
        // A new list per run leaves a list returned earlier untouched. Collect appends to the
        // current one, so calling it directly adds lines to the last result.
        storeS = new List<UserDefaultsStore>();
        Collect<UserDefault.eKEY_BOOL>(k => UserDefault.GetBool(k) ? "True" : "False");
        Collect<UserDefault.eKEY_INT>(k => UserDefault.GetInt(k).ToString(CultureInfo.InvariantCulture));
        Collect<UserDefault.eKEY_LONG>(k => UserDefault.GetLong(k).ToString(CultureInfo.InvariantCulture));
        Collect<UserDefault.eKEY_STRING>(UserDefault.GetString);
        Collect<UserDefault.eKEY_DATE>(k => UserDefault.GetDate(k).ToString(CultureInfo.InvariantCulture));
        return storeS;
    }

    /// <summary>Adds a line for every value of the enumeration <typeparamref name="K"/>, in value order.</summary>
    public void Collect<K>(Func<K, string> read) where K : struct
    {
        // The struct constraint also admits types such as int, hence the check at run time, before
        // any line is added.
        if (!typeof(K).IsEnum)
            throw new ArgumentException("K must be an enumerated type");
        foreach (var value in Enum.GetValues(typeof(K)).Cast<K>().OrderBy(v => Convert.ToInt64(v, CultureInfo.InvariantCulture)))
        {
            var name = value.ToString()!;
            var unique = UniqueKey(value);
            storeS.Add(new UserDefaultsStore
            {
                key = name,
                uniqueKey = unique,
                doesExist = UserDefault.Store.HasKey(unique),
                keyType = typeof(K).Name,
                value = read(value),
            });
        }
    }

    /// <summary>
    /// GetUniqueKey demands an Enum type argument, which K does not promise, so each pattern
    /// recovers the concrete family. A sixth family needs its own arm, or its bare name is listed
    /// without the account suffix.
    /// </summary>
    private static string UniqueKey<K>(K value) where K : struct => value switch
    {
        UserDefault.eKEY_BOOL b => UserDefault.GetUniqueKey(b),
        UserDefault.eKEY_INT i => UserDefault.GetUniqueKey(i),
        UserDefault.eKEY_LONG l => UserDefault.GetUniqueKey(l),
        UserDefault.eKEY_DATE d => UserDefault.GetUniqueKey(d),
        UserDefault.eKEY_STRING s => UserDefault.GetUniqueKey(s),
        _ => value.ToString()!,
    };
}
