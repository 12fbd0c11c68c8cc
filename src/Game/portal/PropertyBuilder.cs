/*
 * Collects the portal SDK's start settings and the parameters of its requests through chained
 * setters, then turns them into keyed output. PropertyBuilder keeps a typed field for each
 * setting; Build copies them into a JsonDictionary, which BuildForIOS adjusts and ToJSON turns
 * into text. ParamBuilder stores most parameters as text under their request keys, and its Build
 * walks a key table to put them in order. Setters change the builder itself and return it, so they
 * may come in any order, the last call for a setting wins, and a builder can be built again after
 * more changes.
 */
using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.Portal;

/// <summary>The portal SDK's start properties, written as one JSON object in a fixed key order.</summary>
public sealed class PropertyBuilder
{
    /// <summary>
    /// Build writes the id, key and secret whatever they hold. After the parameterless constructor
    /// they go out as 0 and two empty strings, since only the other constructor fills them.
    /// </summary>
    private int appId;
    private string appKey = "", appSecret = "";
    /// <summary>
    /// Null means the setter was never called, and Build then leaves the key out. A setter called
    /// with false still writes the key with false, so "not set" and "off" stay different in the
    /// output.
    /// </summary>
    private bool? displaySdkVersion, requestTimeout, requireAgeVerification, enableCameraGalleryProfile, useMarketingNight, shareUdid, useAnalytics;
    /// <summary>
    /// These enums are not nullable, so Build cannot tell an unset one from its zero value and
    /// writes the key in both cases.
    /// </summary>
    private Constants.TargetServer targetServer;
    private Constants.LogLevel logLevel;
    private bool? useRetryUnfinishedPurchaseOnLogin;
    private string? extraSessionInfo, externalPlatformSessionId;
    /// <summary>
    /// Starts at PINDU, not at the enum's zero value, so a builder whose setter is never called
    /// still names this platform.
    /// </summary>
    private Constants.PlatformCode externalPlatformCode = Constants.PlatformCode.PINDU;
    private string? externalAccessToken, externalNickname, externalProfileImgUrl, androidGcmSenderId;
    private Constants.Android.Market androidMarket;
    private string? androidTstoreApplicationId, androidOllehApplicationId, androidOzApplicationId;
    private Constants.Android.ScreenOrientation androidScreenOrientation, androidCsboardOrientation;
    private bool? androidUseImei;
    /// <summary>
    /// The three iOS fields are read by BuildForIOS alone. This one starts at V3, while the two
    /// orientations start at their enum's zero value.
    /// </summary>
    private Constants.iOS.PurchaseVersion iosPurchaseVersion = Constants.iOS.PurchaseVersion.V3;
    private Constants.iOS.SupportedScreenOrientation iosScreenOrientation, iosCsboardOrientation;
    private string? wsaAppVersion;

    public PropertyBuilder() { }

    public PropertyBuilder(int appId, string appKey, string appSecret)
    {
        this.appId = appId;
        // Build stores the key and secret without a check, so a null is turned into an empty
        // string here and never reaches the JSON as null.
        this.appKey = appKey ?? "";
        this.appSecret = appSecret ?? "";
    }

    public PropertyBuilder DisplaySdkVersion(bool v) { displaySdkVersion = v; return this; }
    public PropertyBuilder RequestTimeout(bool v) { requestTimeout = v; return this; }
    public PropertyBuilder RequireAgeVerification(bool v) { requireAgeVerification = v; return this; }
    public PropertyBuilder EnableCameraGalleryProfile(bool v) { enableCameraGalleryProfile = v; return this; }
    public PropertyBuilder UseMarketingNight(bool v) { useMarketingNight = v; return this; }
    public PropertyBuilder ShareUdid(bool v) { shareUdid = v; return this; }
    public PropertyBuilder UseAnalytics(bool v) { useAnalytics = v; return this; }
    public PropertyBuilder TargetServer(Constants.TargetServer v) { targetServer = v; return this; }
    public PropertyBuilder LogLevel(Constants.LogLevel v) { logLevel = v; return this; }
    public PropertyBuilder UseRetryUnfinishedPurchaseOnLogin(bool v) { useRetryUnfinishedPurchaseOnLogin = v; return this; }
    /// <summary>
    /// For the text setters null and "" count as not set, so passing either one takes back an
    /// earlier value. The flag setters have no such way back, as they accept only true or false.
    /// </summary>
    public PropertyBuilder ExtraSessionInfo(string v) { extraSessionInfo = v; return this; }
    public PropertyBuilder ExternalPlatformSessionId(string v) { externalPlatformSessionId = v; return this; }
    public PropertyBuilder ExternalPlatformCode(Constants.PlatformCode v) { externalPlatformCode = v; return this; }
    public PropertyBuilder ExternalAccessToken(string v) { externalAccessToken = v; return this; }
    public PropertyBuilder ExternalNickname(string v) { externalNickname = v; return this; }
    public PropertyBuilder ExternalProfileImgUrl(string v) { externalProfileImgUrl = v; return this; }
    public PropertyBuilder AndroidGcmSenderId(string v) { androidGcmSenderId = v; return this; }
    public PropertyBuilder AndroidMarket(Constants.Android.Market v) { androidMarket = v; return this; }
    public PropertyBuilder AndroidTstoreApplicationId(string v) { androidTstoreApplicationId = v; return this; }
    public PropertyBuilder AndroidOllehApplicationId(string v) { androidOllehApplicationId = v; return this; }
    public PropertyBuilder AndroidOzApplicationId(string v) { androidOzApplicationId = v; return this; }
    public PropertyBuilder AndroidScreenOrientation(Constants.Android.ScreenOrientation v) { androidScreenOrientation = v; return this; }
    public PropertyBuilder AndroidCsboardOrientation(Constants.Android.ScreenOrientation v) { androidCsboardOrientation = v; return this; }
    public PropertyBuilder AndroidUseImei(bool v) { androidUseImei = v; return this; }
    public PropertyBuilder iOSPurchaseVersion(Constants.iOS.PurchaseVersion v) { iosPurchaseVersion = v; return this; }
    public PropertyBuilder iOSScreenOrientation(Constants.iOS.SupportedScreenOrientation v) { iosScreenOrientation = v; return this; }
    public PropertyBuilder iOSCsboardOrientation(Constants.iOS.SupportedScreenOrientation v) { iosCsboardOrientation = v; return this; }
    public PropertyBuilder WsaAppVersion(string v) { wsaAppVersion = v; return this; }

    public JsonDictionary Build()
    {
        var d = new JsonDictionary();
        void Flag(string key, bool? v) { if (v.HasValue) d[key] = v.Value; }
        // Leaves out empty text altogether, so the output has no key with an empty value except
        // app_key and app_secret, which do not pass through here.
        void Text(string key, string? v) { if (!string.IsNullOrEmpty(v)) d[key] = v; }

        // Numbers and enums are widened to long before they are stored, so an enum goes out as its
        // number. ParamBuilder differs here: it writes the enum member's name. Renumbering one of
        // these enums therefore changes what the SDK is told.
        d["app_id"] = (long)appId;
        d["app_key"] = appKey;
        d["app_secret"] = appSecret;
        Flag("display_sdk_version", displaySdkVersion);
        Flag("request_timeout", requestTimeout);
        Flag("require_age_verification", requireAgeVerification);
        Flag("enable_camera_gallery_profile", enableCameraGalleryProfile);
        Flag("use_marketing_night", useMarketingNight);
        Flag("share_udid", shareUdid);
        Flag("use_analytics", useAnalytics);
        d["target_server"] = (long)targetServer;
        d["log_level"] = (long)logLevel;
        Flag("use_retry_unfinished_purchase_onlogin", useRetryUnfinishedPurchaseOnLogin);
        Text("extra_session_info", extraSessionInfo);
        Text("external_platform_session_id", externalPlatformSessionId);
        // NONE is the one way to keep this key out; any other code is written as its number.
        if (externalPlatformCode != Constants.PlatformCode.NONE)
            d["external_platform_code"] = (long)externalPlatformCode;
        Text("external_access_token", externalAccessToken);
        Text("external_nickname", externalNickname);
        Text("external_profile_img_url", externalProfileImgUrl);
        Text("android_gcm_sender_id", androidGcmSenderId);
        d["android_target_market"] = (long)androidMarket;
        Text("android_tstore_application_id", androidTstoreApplicationId);
        Text("android_olleh_application_id", androidOllehApplicationId);
        Text("android_oz_application_id", androidOzApplicationId);
        d["android_screen_orientation"] = (long)androidScreenOrientation;
        d["android_csboard_orientation"] = (long)androidCsboardOrientation;
        // This key lacks the android_ prefix of its neighbours, and BuildForIOS does not remove
        // it.
        Flag("use_imei", androidUseImei);
        return d;
    }

    /// <summary>The iOS build's set: the Android market and orientations give way to the iOS values.</summary>
    public JsonDictionary BuildForIOS()
    {
        // Starts from the full common set, so a key added to Build shows up here too unless it is
        // removed below. Only three keys are removed: android_ text keys that were set, such as
        // the sender id, stay in the result.
        var d = Build();
        d.Remove("android_target_market");
        d.Remove("android_screen_orientation");
        d.Remove("android_csboard_orientation");
        d["ios_purchase_version"] = (long)iosPurchaseVersion;
        d["ios_screen_orientation"] = (long)iosScreenOrientation;
        d["ios_csboard_orientation"] = (long)iosCsboardOrientation;
        // The app version appears only in this set; a value given to WsaAppVersion does not show
        // in Build or in ToJSON without arguments.
        if (!string.IsNullOrEmpty(wsaAppVersion)) d["wsa_app_version"] = wsaAppVersion;
        return d;
    }

    public string ToJSON() => JSON.ToJson(Build());

    /// <summary>
    /// ToJSON(false) gives the same text as ToJSON(). Each call builds a new dictionary, so the
    /// text reflects the fields at that moment.
    /// </summary>
    public string ToJSON(bool forIOS) => JSON.ToJson(forIOS ? BuildForIOS() : Build());
}

/// <summary>The parameters of one SDK request as a key-to-text map in a fixed key order.</summary>
public sealed class ParamBuilder
{
    /// <summary>
    /// Working map of Build, emptied and refilled on each call. It is not handed out itself;
    /// callers get a copy.
    /// </summary>
    private readonly OrderedDictionary<string, string> texts = new(StringComparer.Ordinal);
    /// <summary>
    /// Parameters set so far, already in their text form. The order of insertion does not matter,
    /// because Build looks the keys up in the sequence of Order.
    /// </summary>
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private Constants.DeviceCd deviceCd;
    private Constants.Locale locale;

    /// <summary>
    /// Both the output order and the list of keys that can be sent. A value stored under a key
    /// missing from this table is silently left out by Build, so a new setter needs its key added
    /// here at the right place.
    /// </summary>
    private static readonly string[] Order =
    {
        "app_id", "app_key", "app_secret", "app_ver", "udid", "access_token", "email", "passwd", "os_ver",
        "device_cd", "locale", "extra_info", "device_token", "inapp_id", "check_first_yn", "receipt", "product_id",
        "pay_id", "extern_access_token", "member_id", "memberIds", "member_ids", "allow", "message", "nickname",
        "profile_img_url", "phone_number", "code", "use", "app_friend_only", "qn_friend_only", "score", "start", "size",
        "new_friend", "provider", "provider_client_id", "provider_user_srl", "provider_access_token",
        "provider_refresh_token", "ci", "ci_issue_date", "ad_yn", "ad_night_yn", "member_ci", "chosen_member_id",
        "mob_svc_yn", "privacy_yn", "offline", "is_force", "gender", "district_srl", "county_srl", "depth",
    };

    public ParamBuilder(string accessToken) => S("access_token", accessToken);

    public ParamBuilder(string appId, string appKey, string appSecret)
    {
        S("app_id", appId);
        S("app_key", appKey);
        S("app_secret", appSecret);
    }

    /// <summary>
    /// Null or empty text removes the key, so Email("a") followed by Email("") sends no email at
    /// all.
    /// </summary>
    private ParamBuilder S(string key, string? v) { if (!string.IsNullOrEmpty(v)) values[key] = v; else values.Remove(key); return this; }
    /// <summary>
    /// Stores without the empty check, for values that always have a text. A false or a zero is
    /// therefore sent as "N", "False" or "0" and not dropped.
    /// </summary>
    private ParamBuilder V(string key, string v) { values[key] = v; return this; }
    /// <summary>
    /// The requests use three spellings for a bool: Y/N here, True/False in TF, and 1/0 in
    /// AppFriendOnly. Which one applies depends on the key, so follow the existing setter when
    /// changing one.
    /// </summary>
    private static string YN(bool v) => v ? "Y" : "N";
    private static string TF(bool v) => v ? "True" : "False";
    /// <summary>
    /// The invariant culture keeps the digits and the minus sign the same whatever the player's
    /// regional settings are.
    /// </summary>
    private static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    public ParamBuilder AppId(string v) => S("app_id", v);
    public ParamBuilder AppKey(string v) => S("app_key", v);
    public ParamBuilder AppSecret(string v) => S("app_secret", v);
    public ParamBuilder AppVersion(string v) => S("app_ver", v);
    public ParamBuilder Udid(string v) => S("udid", v);
    public ParamBuilder AccessToken(string v) => S("access_token", v);
    public ParamBuilder Email(string v) => S("email", v);
    public ParamBuilder Password(string v) => S("passwd", v);
    public ParamBuilder OsVersion(string v) => S("os_ver", v);
    /// <summary>
    /// Kept in a field instead of the values map because Build writes device_cd and locale on every
    /// call, with the enum's zero value when the setter was not used.
    /// </summary>
    public ParamBuilder DeviceCd(Constants.DeviceCd v) { deviceCd = v; return this; }
    public ParamBuilder Locale(Constants.Locale v) { locale = v; return this; }
    public ParamBuilder ExtraInfo(string v) => S("extra_info", v);
    public ParamBuilder DeviceToken(string v) => S("device_token", v);
    public ParamBuilder InappId(string v) => S("inapp_id", v);
    public ParamBuilder CheckFirst(bool v) => V("check_first_yn", YN(v));
    public ParamBuilder Receipt(string v) => S("receipt", v);
    public ParamBuilder ProductId(string v) => S("product_id", v);
    public ParamBuilder PayId(string v) => S("pay_id", v);
    public ParamBuilder ExternAccessToken(string v) => S("extern_access_token", v);
    public ParamBuilder MemberId(string v) => S("member_id", v);
    /// <summary>
    /// memberIds and member_ids are two separate parameters with separate setters. Keys are
    /// compared ordinally, so setting one leaves the other alone.
    /// </summary>
    public ParamBuilder MemberIds(string v) => S("memberIds", v);
    public ParamBuilder Member_Ids(string v) => S("member_ids", v);
    public ParamBuilder Allow(bool v) => V("allow", TF(v));
    public ParamBuilder Message(string v) => S("message", v);
    public ParamBuilder Nickname(string v) => S("nickname", v);
    public ParamBuilder ProfileImgUrl(string v) => S("profile_img_url", v);
    public ParamBuilder PhoneNumber(string v) => S("phone_number", v);
    public ParamBuilder Code(string v) => S("code", v);
    public ParamBuilder Use(bool v) => V("use", TF(v));
    public ParamBuilder AppFriendOnly(bool v) => V("app_friend_only", v ? "1" : "0");
    public ParamBuilder QNFriendOnly(bool v) => V("qn_friend_only", YN(v));
    public ParamBuilder Score(long v) => V("score", N(v));
    public ParamBuilder Start(int v) => V("start", N(v));
    public ParamBuilder Size(int v) => V("size", N(v));
    public ParamBuilder NewFriend(bool v) => V("new_friend", YN(v));
    /// <summary>
    /// Sends the enum member's name, so renaming a ServiceProvider member changes the request.
    /// </summary>
    public ParamBuilder Provider(Constants.ServiceProvider v) => V("provider", v.ToString());
    public ParamBuilder ProviderClientId(string v) => S("provider_client_id", v);
    public ParamBuilder ProviderUserSrl(string v) => S("provider_user_srl", v);
    public ParamBuilder ProviderAccessToken(string v) => S("provider_access_token", v);
    public ParamBuilder ProviderRefershToken(string v) => S("provider_refresh_token", v);
    public ParamBuilder Ci(string v) => S("ci", v);
    public ParamBuilder CiIssueDate(string v) => S("ci_issue_date", v);
    public ParamBuilder Ad(bool v) => V("ad_yn", YN(v));
    public ParamBuilder AdNight(bool v) => V("ad_night_yn", YN(v));
    public ParamBuilder MemberCi(string v) => S("member_ci", v);
    public ParamBuilder ChosenMemberId(long v) => V("chosen_member_id", N(v));
    public ParamBuilder MobSvc(bool v) => V("mob_svc_yn", YN(v));
    public ParamBuilder Privacy(bool v) => V("privacy_yn", YN(v));
    public ParamBuilder Offline(string v) => S("offline", v);
    public ParamBuilder IsForce(bool v) => V("is_force", YN(v));
    public ParamBuilder Gender(string v) => S("gender", v);
    public ParamBuilder DistrictSrl(long v) => V("district_srl", N(v));
    public ParamBuilder CountySrl(long v) => V("county_srl", N(v));
    public ParamBuilder Depth(int v) => V("depth", N(v));

    public OrderedDictionary<string, string> Build()
    {
        // Without this, a key removed since the last Build would still be in the map, and a newly
        // added one would land behind the old keys instead of at its place in Order.
        texts.Clear();
        foreach (var key in Order)
        {
            // AccessToken("t").Size(20).Start(0) gives access_token, device_cd, locale, start,
            // size: the table decides the sequence, not the calls, and the two enum keys come in
            // unasked.
            if (key == "device_cd") texts[key] = deviceCd.ToString();
            else if (key == "locale") texts[key] = locale.ToString();
            else if (values.TryGetValue(key, out var v)) texts[key] = v;
        }
        // A copy, so a map returned earlier keeps its content when the builder is changed and
        // built again.
        return new OrderedDictionary<string, string>(texts, StringComparer.Ordinal);
    }
}
