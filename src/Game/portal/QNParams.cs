/*
 * Collects the parameters of a portal request as typed, nullable properties and turns them into a
 * string dictionary. A caller sets what its request needs, then calls ToDictionary, which tests
 * the properties one after another and adds an entry for each that carries a value. Numbers, flags
 * and code values become text there, so the spelling of keys and values is decided in that one
 * method. A new parameter therefore needs two edits: a property, and a line in ToDictionary at the
 * place where its key should appear.
 */
using System.Globalization;

namespace Matgo.Game.Portal;

/// <summary>
/// The client layer's general request parameter set: one optional property per portal request
/// key; <see cref="ToDictionary"/> writes the set ones as texts in the portal's key order.
/// </summary>
public sealed class QNParams
{
    /// <summary>
    /// Null means not set and leaves the key out. Zero is a value like another: appId = 0 is
    /// written as "0". The other nullable numbers behave the same way.
    /// </summary>
    public int? appId { get; set; }
    public string? appKey { get; set; }
    public string? appSecret { get; set; }
    public string? appVersion { get; set; }
    public string? udid { get; set; }
    public string? accessToken { get; set; }
    public string? checkToken { get; set; }
    public string? email { get; set; }
    public string? password { get; set; }
    public string? osVersion { get; set; }
    /// <summary>
    /// The nullable code values are sent as whatever their ToString gives. For an enum that is the
    /// member's name, so renaming a member changes what is sent.
    /// </summary>
    public Constants.DeviceCd? deviceCd { get; set; }
    public Constants.LocalCd? localCd { get; set; }
    public string? snsCd { get; set; }
    public Constants.Locale? locale { get; set; }
    public string? extraInfo { get; set; }
    public string? deviceToken { get; set; }
    public string? inappId { get; set; }
    /// <summary>
    /// The nullable flags have three states: null leaves the key out, while false is written out as
    /// an explicit no. Set false only when the request should carry that answer.
    /// </summary>
    public bool? checkFirst { get; set; }
    public string? receipt { get; set; }
    public string? productId { get; set; }
    public string? payId { get; set; }
    public string? externUserSrl { get; set; }
    public string? externNickname { get; set; }
    public string? externProfileImgUrl { get; set; }
    public string? externAccessToken { get; set; }
    public string? externAccessTokenSecret { get; set; }
    /// <summary>
    /// The next three properties are independent and go out under the separate keys member_id,
    /// memberIds and member_ids. Setting one does not fill another.
    /// </summary>
    public string? memberId { get; set; }
    public string? memberIds { get; set; }
    public string? member_ids { get; set; }
    public bool? allow { get; set; }
    public string? message { get; set; }
    public string? nickname { get; set; }
    public string? profileImgUrl { get; set; }
    public string? phoneNumber { get; set; }
    public string? code { get; set; }
    public bool? use { get; set; }
    public bool? appFriendOnly { get; set; }
    public bool? qnFriendOnly { get; set; }
    public long? score { get; set; }
    public int? start { get; set; }
    public int? size { get; set; }
    public bool? newFriend { get; set; }
    public Constants.ServiceProvider? provider { get; set; }
    public string? providerClientId { get; set; }
    public string? providerUserSrl { get; set; }
    public string? providerAccessToken { get; set; }
    public string? providerRefreshToken { get; set; }
    public string? ci { get; set; }
    public string? ciIssueDate { get; set; }
    public bool? ad { get; set; }
    public bool? adNight { get; set; }
    public string? memberCi { get; set; }
    public long? chosenMemberId { get; set; }
    public bool? mobSvc { get; set; }
    public bool? privacy { get; set; }
    /// <summary>
    /// This is text and not a flag, so it is passed on as given and the caller chooses the spelling
    /// of its value.
    /// </summary>
    public string? offline { get; set; }
    public bool? isForce { get; set; }
    public string? gender { get; set; }
    public long? districtSrl { get; set; }
    public long? countySrl { get; set; }
    public int? depth { get; set; }
    public bool? agreeMarketing { get; set; }
    public bool? agreeMobileService { get; set; }
    public bool? agreeQuiln { get; set; }
    /// <summary>
    /// The property's spelling differs from its key, which is agree_privacy_yn. The separate
    /// privacy property goes out as privacy_yn.
    /// </summary>
    public bool? agreePrivary { get; set; }
    public string? token { get; set; }
    public string? packageList { get; set; }
    public string? imei { get; set; }
    public string? option1 { get; set; }
    public string? option2 { get; set; }
    public string? option3 { get; set; }
    public string? option4 { get; set; }
    public string? option5 { get; set; }
    public string? captcha { get; set; }
    public string? feeling { get; set; }
    public string? accountSrl { get; set; }
    public bool? merge { get; set; }
    public string? version { get; set; }
    public Constants.PlatformCd? platformCd { get; set; }
    public bool? adTermsAgree { get; set; }
    public bool? adNightAgree { get; set; }
    public string? storeId { get; set; }
    public string? tid { get; set; }
    public string? userPayload { get; set; }
    public string? signedData { get; set; }
    public string? data { get; set; }
    public string? gameAuth { get; set; }
    public string? referrer { get; set; }
    public string? deviceId { get; set; }
    public bool? isReview { get; set; }
    public bool? rewardOnly { get; set; }
    public string? rewardId { get; set; }
    public string? snsUserSrl { get; set; }
    public bool? block { get; set; }
    public bool? useYn { get; set; }
    public bool? deleteQn { get; set; }
    public bool? deleteContact { get; set; }
    public string? url { get; set; }
    public string? trackingId { get; set; }
    public string? category { get; set; }
    public string? action { get; set; }

    /// <summary>
    /// Builds a new dictionary on each call, so the result can be changed without touching this
    /// object, and later property changes do not reach it. With nothing set it is empty, not null.
    /// </summary>
    public OrderedDictionary<string, string> ToDictionary()
    {
        // Entries keep the order in which they are first added, so moving a line below moves its
        // key in the result. Ordinal comparison keeps keys that differ in case or underscores
        // apart, as memberIds and member_ids do.
        var d = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        // Adds one text parameter. Null and empty are both treated as not set, so an empty text
        // cannot be sent through this class; a text of spaces is kept as it is.
        void Text(string key, string? value)
        {
            if (!string.IsNullOrEmpty(value))
                d[key] = value;
        }

        // The invariant culture keeps the number's text the same whatever the player's regional
        // settings are, for example in its minus sign. The other numbers below are written the
        // same way.
        if (appId.HasValue) d["app_id"] = appId.Value.ToString(CultureInfo.InvariantCulture);
        Text("app_key", appKey);
        Text("app_secret", appSecret);
        Text("app_ver", appVersion);
        Text("udid", udid);
        Text("access_token", accessToken);
        Text("check_token", checkToken);
        Text("email", email);
        // The key is shorter than the property name. Keys are literals and are not derived from
        // the property names, so renaming a property leaves the request unchanged.
        Text("passwd", password);
        Text("os_ver", osVersion);
        if (deviceCd.HasValue) d["device_cd"] = deviceCd.Value.ToString();
        if (localCd.HasValue) d["local_cd"] = localCd.Value.ToString();
        Text("sns_cd", snsCd);
        if (locale.HasValue) d["locale"] = locale.Value.ToString();
        Text("extra_info", extraInfo);
        Text("device_token", deviceToken);
        Text("inapp_id", inappId);
        // Each flag has its text chosen on its own line: Y or N here, True or False for allow, 1
        // or 0 for app_friend_only. Copy the form the key needs, not that of a neighbouring line.
        if (checkFirst.HasValue) d["check_first_yn"] = checkFirst.Value ? "Y" : "N";
        Text("receipt", receipt);
        Text("product_id", productId);
        Text("pay_id", payId);
        Text("extern_user_srl", externUserSrl);
        Text("extern_nickname", externNickname);
        Text("extern_profile_img_url", externProfileImgUrl);
        Text("extern_access_token", externAccessToken);
        Text("extern_access_token_secret", externAccessTokenSecret);
        Text("member_id", memberId);
        Text("memberIds", memberIds);
        Text("member_ids", member_ids);
        // The words are written out with a capital letter, so false gives "False" and not "false"
        // or "N".
        if (allow.HasValue) d["allow"] = allow.Value ? "True" : "False";
        Text("message", message);
        Text("nickname", nickname);
        Text("profile_img_url", profileImgUrl);
        Text("phone_number", phoneNumber);
        Text("code", code);
        if (use.HasValue) d["use"] = use.Value ? "True" : "False";
        // This flag is sent as a digit, while qn_friend_only on the next line is sent as Y or N.
        if (appFriendOnly.HasValue) d["app_friend_only"] = appFriendOnly.Value ? "1" : "0";
        if (qnFriendOnly.HasValue) d["qn_friend_only"] = qnFriendOnly.Value ? "Y" : "N";
        if (score.HasValue) d["score"] = score.Value.ToString(CultureInfo.InvariantCulture);
        if (start.HasValue) d["start"] = start.Value.ToString(CultureInfo.InvariantCulture);
        if (size.HasValue) d["size"] = size.Value.ToString(CultureInfo.InvariantCulture);
        if (newFriend.HasValue) d["new_friend"] = newFriend.Value ? "Y" : "N";
        if (provider.HasValue) d["provider"] = provider.Value.ToString();
        Text("provider_client_id", providerClientId);
        Text("provider_user_srl", providerUserSrl);
        Text("provider_access_token", providerAccessToken);
        Text("provider_refresh_token", providerRefreshToken);
        Text("ci", ci);
        Text("ci_issue_date", ciIssueDate);
        if (ad.HasValue) d["ad_yn"] = ad.Value ? "Y" : "N";
        if (adNight.HasValue) d["ad_night_yn"] = adNight.Value ? "Y" : "N";
        Text("member_ci", memberCi);
        if (chosenMemberId.HasValue) d["chosen_member_id"] = chosenMemberId.Value.ToString(CultureInfo.InvariantCulture);
        if (mobSvc.HasValue) d["mob_svc_yn"] = mobSvc.Value ? "Y" : "N";
        if (privacy.HasValue) d["privacy_yn"] = privacy.Value ? "Y" : "N";
        Text("offline", offline);
        if (isForce.HasValue) d["is_force"] = isForce.Value ? "Y" : "N";
        Text("gender", gender);
        if (districtSrl.HasValue) d["district_srl"] = districtSrl.Value.ToString(CultureInfo.InvariantCulture);
        if (countySrl.HasValue) d["county_srl"] = countySrl.Value.ToString(CultureInfo.InvariantCulture);
        if (depth.HasValue) d["depth"] = depth.Value.ToString(CultureInfo.InvariantCulture);
        if (agreeMarketing.HasValue) d["agree_marketing_yn"] = agreeMarketing.Value ? "Y" : "N";
        if (agreeMobileService.HasValue) d["agree_mobile_service_yn"] = agreeMobileService.Value ? "Y" : "N";
        if (agreeQuiln.HasValue) d["agree_quiln_yn"] = agreeQuiln.Value ? "Y" : "N";
        if (agreePrivary.HasValue) d["agree_privacy_yn"] = agreePrivary.Value ? "Y" : "N";
        Text("token", token);
        Text("package_list", packageList);
        Text("imei", imei);
        Text("option1", option1);
        Text("option2", option2);
        Text("option3", option3);
        Text("option4", option4);
        Text("option5", option5);
        Text("captcha", captcha);
        Text("feeling", feeling);
        Text("account_srl", accountSrl);
        if (merge.HasValue) d["merge_yn"] = merge.Value ? "Y" : "N";
        Text("version", version);
        if (platformCd.HasValue) d["platform_cd"] = platformCd.Value.ToString();
        if (adTermsAgree.HasValue) d["ad_terms_agree_yn"] = adTermsAgree.Value ? "Y" : "N";
        if (adNightAgree.HasValue) d["ad_night_agree_yn"] = adNightAgree.Value ? "Y" : "N";
        // storeId, userPayload, signedData and gameAuth keep camel case in their keys, unlike most
        // keys around them. The dictionary compares case, so store_id would be a different
        // parameter.
        Text("storeId", storeId);
        Text("tid", tid);
        Text("userPayload", userPayload);
        Text("signedData", signedData);
        Text("data", data);
        Text("gameAuth", gameAuth);
        Text("referrer", referrer);
        Text("device_id", deviceId);
        if (isReview.HasValue) d["is_review"] = isReview.Value ? "True" : "False";
        if (rewardOnly.HasValue) d["reward_only"] = rewardOnly.Value ? "True" : "False";
        Text("reward_id", rewardId);
        Text("sns_user_srl", snsUserSrl);
        if (block.HasValue) d["block"] = block.Value ? "True" : "False";
        // The ending of a key does not decide the form of its value: use_yn carries True or False,
        // whereas merge_yn above carries Y or N.
        if (useYn.HasValue) d["use_yn"] = useYn.Value ? "True" : "False";
        if (deleteQn.HasValue) d["delete_qn"] = deleteQn.Value ? "True" : "False";
        if (deleteContact.HasValue) d["delete_contact"] = deleteContact.Value ? "True" : "False";
        Text("url", url);
        Text("tracking_id", trackingId);
        Text("category", category);
        Text("action", action);
        return d;
    }
}
