/*
 * Shows the player's profile fields and runs their edits, drawing on GameData.userInfo for the
 * values and on profileManager for which of them are still at their default. Start draws what is
 * already known; UpdateUI, to be called once the my-info answer is stored, asks the portal for the
 * profile, and OnRcvProfileAll copies the reply into userInfo before initProfileMission sets
 * marks, rows and reward badge. Portal edits come back through Edited, the introduction through
 * ProcessChangeIntroduce and OnRecvSetIntroduce. Both routes update the data and the default flag
 * first, then redraw, then call checkCompleteProfile, which may ask for the reward.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.OutGame.Kit.Connection;
using Matgo.Game.Portal;
using Matgo.Game.Table.Seats;
using static Matgo.Game.OutGame.MyInfo.MyInfoProfileManager;

namespace Matgo.Game.OutGame.MyInfo;

/// <summary>
/// The profile area of the my-info screen: picture, nickname, account, gender, region and the
/// introduction with a mark on each field still at its default, the member code, and the one-time
/// reward once all five are filled in. The portal's own editors change the first four; the
/// introduction is stored by the game's web API.
/// </summary>
public sealed class MyInfoUIManager : Behaviour
{
    /// <summary>
    /// IntroduceMaxLength is inclusive: 25 passes and 26 is refused. It also fills the placeholder
    /// of TooLongFormat, so the limit and its message change together.
    /// </summary>
    public const int PROFILE_INFO_COMPLETE_GIFT = 26, IntroduceMaxLength = 25;
    public const string SetIntroducePath = "user/set_introduce", GiftSendPath = "giftbox/send";
    /// <summary>
    /// Stands in the code's place while recommendCode is 0; the copy button is hidden at the same
    /// time.
    /// </summary>
    public const string NoCodeText = "퀼른 회원 전환 시 회원코드 발급";
    public const string TooLongFormat = "{0}자 이내로 입력해 주세요.";

    /// <summary>
    /// The scene references here are nullable, and a missing one is skipped at drawing instead of
    /// stopping the rest of the screen. eMail shows the account number instead of an address for a
    /// guest.
    /// </summary>
    public Text? nickName, eMail, myRecommendCode, genderStr, region, introduce;
    public SceneObject? changeJoinBtn, copyCodeBtn, profileReward;
    /// <summary>The nickname's button, the portal dashboard button, and the member-code area.</summary>
    public SceneObject? nickNameBtn, qnBtn, RefereeCode;
    /// <summary>The gender, region and introduction rows.</summary>
    public SceneObject? objGender, objRegion, objIntroduce;
    public FrameBuilder? frameBuilder;
    /// <summary>
    /// Built at the first guest conversion and reused after that, sharing this object's qnHandle.
    /// </summary>
    public ChangeJoinPopupList_0? changeJoinPopup;
    /// <summary>
    /// The marks show while their field is at its default, so a visible mark means something is
    /// left to fill in.
    /// </summary>
    public SceneObject? profileMark, nicknameMark, genderMark, regionMark, introduceMark;
    public ProfileUI? profileUI;
    /// <summary>
    /// Inactive paints a default field's placeholder. The introduction has its own filled-in
    /// colour, separate from the one the other rows share.
    /// </summary>
    public Color modifiedLabelColor = Color.FromBytes(74, 42, 18), inactiveLabelColor = Color.FromBytes(160, 150, 140), introduceLabelColor = Color.FromBytes(74, 42, 18);
    public MyInfoExtMoneyPopupList? popupList;
    public readonly MyInfoProfileManager profileManager = new();
    /// <summary>
    /// Carries the web API calls, the introduction and the reward; qnHandle carries the portal's
    /// profile, editors and dashboard.
    /// </summary>
    public QRVHandle qrvHandle = new();
    public QNHandle qnHandle = new();
    /// <summary>The introduction sent and not answered yet.</summary>
    public string? pendingIntroduce;
    /// <summary>The reward was asked in this visit.</summary>
    public bool rewardRequested;

    /// <summary>
    /// Draws from userInfo as it stands, before any request, so the screen is not blank while the
    /// answers are awaited. No mark or reward badge is set here; that waits for initProfileMission.
    /// </summary>
    protected override void Start()
    {
        var u = GameData.userInfo;
        profileUI?.Show(u.userProfileInfo, u.profileUrl);
        Set(nickName, u.nickNameFull);
        // Only a guest is offered the conversion.
        changeJoinBtn?.SetActive(u.isAnonymous);
        Set(eMail, u.isAnonymous ? u.usn.ToString(CultureInfo.InvariantCulture) : u.eMail);
        var env = QTL_Environment.Instance;
        setObjectVisible(env.storeType, env.isQuilnStorePC);
        // Must follow setObjectVisible, which can switch the dashboard button on; run earlier,
        // this hiding would be undone for the editions that show the portal.
        if (env.IsGameRatingSubmit) qnBtn?.SetActive(false);
    }

    /// <summary>Which of the edition's controls and rows show.</summary>
    public void setObjectVisible(eSTORE_TYPE store, bool pcBuild)
    {
        // Cleared only by the PC case, to skip the loop that switches the three rows on at the
        // end.
        var rows = true;
        switch (store)
        {
            // The one edition that also switches the nickname button on; the others leave it as
            // the scene has it.
            case eSTORE_TYPE.APPLE_STORE:
                nickNameBtn?.SetActive(true);
                Show(referee: true, portal: true);
                break;
            case eSTORE_TYPE.GOOGLE_WIRL: Show(referee: true, portal: false); break;
            case eSTORE_TYPE.WINDOWS_STORE or eSTORE_TYPE.GOOGLE_PINDU: Show(referee: false, portal: false); break;
            // The PC build keeps its member code; its rows stay as the editors left them.
            case eSTORE_TYPE.QUILN_STORE when pcBuild:
                Show(referee: true, portal: false);
                rows = false;
                break;
            // Reached only when pcBuild is false, as the guarded case above takes the rest. It
            // returns before anything is switched, so controls and rows keep their state.
            case eSTORE_TYPE.QUILN_STORE: return;
            // A store not named above gets both the member code and the dashboard button.
            default: Show(referee: true, portal: true); break;
        }
        if (!rows) return;
        foreach (var row in new[] { objGender, objRegion, objIntroduce }) row?.SetActive(true);
    }

    private void Show(bool referee, bool portal)
    {
        RefereeCode?.SetActive(referee);
        qnBtn?.SetActive(portal);
    }

    /// <summary>The player's profile frame in its current steps.</summary>
    public void SetFrameUI() => frameBuilder?.Show(GameData.userInfo.userFrameInfo);

    protected override void OnDestroy()
    {
        // The handle is created by this object and ends with it, before the base teardown.
        qrvHandle.Destroy();
        base.OnDestroy();
    }

    /// <summary>After the my-info answer: the member code, then the whole portal profile.</summary>
    public void UpdateUI()
    {
        // A code of 0 means none was given. For example 12345 gives "내 회원코드 : 12345" with the copy
        // button, while 0 gives NoCodeText without it.
        var code = GameData.userInfo.recommendCode;
        Set(myRecommendCode, code != 0 ? "내 회원코드 : " + code.ToString(CultureInfo.InvariantCulture) : NoCodeText);
        copyCodeBtn?.SetActive(code != 0);
        // Marks and rows are not touched until this reply arrives, as they depend on the default
        // flags it brings.
        qnHandle.ReqGetProfileAll(OnRcvProfileAll);
        SetFrameUI();
    }

    /// <summary>
    /// A failed reply leaves userInfo and the four portal flags untouched but still runs
    /// initProfileMission, so the screen is drawn from the last known values and the introduction's
    /// mark does not depend on the portal.
    /// </summary>
    public void OnRcvProfileAll(string msg, bool success)
    {
        var u = GameData.userInfo;
        if (success && Validated(msg) is { } value)
        {
            u.profileUrl = value.GetString("profile_img_url");
            u.SetNickName(value.GetString("nickname"));
            u.gender = value.GetString("gender");
            // An empty district keeps the region already held instead of replacing it with a lone
            // space. District "A" and county "B" give "A B".
            if (value.GetString("district_name").Length > 0) u.region = string.Format(CultureInfo.InvariantCulture, "{0} {1}", value.GetString("district_name"), value.GetString("county_name"));
            // Picture and nickname have a value even when the player chose none, so the portal's
            // own yes/no flags decide. Gender and region are handed over as text instead, the
            // region as held in userInfo, which may be older than this reply.
            profileManager.setDefaultProfile(ePROFILE_TYPE.IMAGE, value.GetYN("default_img_yn"));
            profileManager.setDefaultProfile(ePROFILE_TYPE.NICKNAME, value.GetYN("default_nickname_yn"));
            profileManager.setDefaultProfile(ePROFILE_TYPE.GENDER, u.gender);
            profileManager.setDefaultProfile(ePROFILE_TYPE.REGION, u.region);
            profileUI?.Show(u.userProfileInfo, u.profileUrl);
        }
        initProfileMission();
    }

    /// <summary>A portal answer's "value"; a malformed success aborts to the lobby.</summary>
    private static JsonDictionary? Validated(string msg)
    {
        // The checks run in this order because each reads what the one before it established: an
        // object, then a response_code of 0, then the "value" inside it. The codes MFN001 to
        // MFN003 tell which one failed.
        var doc = Json.Deserialize(msg);
        GlobalPopup_0.AssertToChannel(doc != null, "MFN001", "my info profile");
        GlobalPopup_0.AssertToChannel(doc!.GetLong("response_code") == 0, "MFN002", "my info profile");
        var value = doc.GetDictionary("value");
        GlobalPopup_0.AssertToChannel(value != null, "MFN003", "my info profile");
        return value;
    }

    /// <summary>
    /// The introduction is not part of the portal's reply, so its flag is taken here from userInfo.
    /// That has to come before the marks, the rows and the badge, which read the flags. No reward
    /// is asked here, even for a complete profile; only an edit leads to checkCompleteProfile.
    /// </summary>
    public void initProfileMission()
    {
        profileManager.setDefaultProfile(ePROFILE_TYPE.INTRODUCE, GameData.userInfo.introduceText);
        foreach (ePROFILE_TYPE t in Enum.GetValues<ePROFILE_TYPE>()) UpdateMark(t);
        DrawRows();
        // The badge invites the player to finish the profile, so it shows while at least one field
        // is at its default.
        profileReward?.SetActive(profileManager.AnyDefault);
    }

    /// <summary>
    /// Only reads the flag, so setDefaultProfile must have run first. The last arm takes INTRODUCE;
    /// a new profile type would land on the introduction's mark unless it gets an arm of its own.
    /// </summary>
    private void UpdateMark(ePROFILE_TYPE type) => (type switch
    {
        ePROFILE_TYPE.IMAGE => profileMark,
        ePROFILE_TYPE.NICKNAME => nicknameMark,
        ePROFILE_TYPE.GENDER => genderMark,
        ePROFILE_TYPE.REGION => regionMark,
        _ => introduceMark,
    })?.SetActive(profileManager.IsDefault(type));

    /// <summary>
    /// Redraws the four text rows together from userInfo and the flags, whichever field changed. A
    /// default field shows its placeholder in the inactive colour, except the nickname, which keeps
    /// its text and only changes colour.
    /// </summary>
    public void DrawRows()
    {
        var u = GameData.userInfo;
        Set(nickName, u.nickNameFull);
        Paint(nickName, profileManager.default_nickname_yn ? inactiveLabelColor : modifiedLabelColor);
        // A value other than "F" or "M" leaves the text already on screen, or an empty one when
        // there is no text object.
        Set(genderStr, profileManager.default_gender_yn ? "성별" : u.gender switch { "F" => "여자", "M" => "남자", _ => genderStr?.Value ?? "" });
        Paint(genderStr, profileManager.default_gender_yn ? inactiveLabelColor : modifiedLabelColor);
        Set(region, profileManager.default_region_yn ? "지역" : u.region ?? "");
        Paint(region, profileManager.default_region_yn ? inactiveLabelColor : modifiedLabelColor);
        Set(introduce, profileManager.default_introduce_yn ? "자기소개를 입력해 주세요." : u.introduceText ?? "");
        Paint(introduce, profileManager.default_introduce_yn ? inactiveLabelColor : introduceLabelColor);
    }

    // ---- the introduction ----

    public MyInfoIntroduceInputPopup? OnChangeMyIntroduce_PC()
    {
        // The popup gets a reference back to this object, through which it can hand over the typed
        // text.
        var popup = popupList?.OpenIntroduceInputPopup();
        if (popup != null) popup.uiManager = this;
        return popup;
    }

    /// <summary>Sends a changed introduction of at most 25 characters; a blank or unchanged one is dropped.</summary>
    public void ProcessChangeIntroduce(string text)
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        // Length counts UTF-16 units, so a character outside the basic plane, such as many emoji,
        // uses two of the 25. This test runs before the blank one, so 26 spaces bring up the
        // message while 25 are dropped silently.
        if (text.Length > IntroduceMaxLength)
        {
            GlobalPopup_0.MessageBox(string.Format(CultureInfo.InvariantCulture, TooLongFormat, IntroduceMaxLength), eQTL_POPUP_GOTO.NONE);
            return;
        }
        if (string.IsNullOrWhiteSpace(text) || text == GameData.userInfo.introduceText) return;
        // Kept before sending, because the answer says only whether the text was taken and does
        // not repeat it.
        pendingIntroduce = text;
        var request = new SetIntroduceRequest(text);
        qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), OnRecvSetIntroduce);
    }

    /// <summary>
    /// userInfo changes only once the server has taken the text; a refusal leaves the old
    /// introduction on screen. An answer with nothing pending is ignored, and clearing
    /// pendingIntroduce keeps one text from being applied twice.
    /// </summary>
    public void OnRecvSetIntroduce(string url, string json)
    {
        var read = SetIntroduceAnswer.Read(json);
        GlobalPopup_0.AssertToChannel(read.Ok, read.ErrorCode, read.Reason);
        if (read.Answer is not { Taken: true } || pendingIntroduce == null) return;
        GameData.userInfo.introduceText = pendingIntroduce;
        pendingIntroduce = null;
        profileManager.setDefaultProfile(ePROFILE_TYPE.INTRODUCE, GameData.userInfo.introduceText);
        UpdateMark(ePROFILE_TYPE.INTRODUCE);
        DrawRows();
        checkCompleteProfile();
    }

    // ---- the portal's editors ----

    public void OnChangeMyPicture() => SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, () =>
        popupList?.OpenProfileChangeNotice()?.SetPopup((_, _) =>
        {
            qnHandle.OpenProfileImage(OnResponseProfileImage);
            return true;
        }, []));

    public void OnChangeMyNickName() => SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, () =>
    {
        // The PC changer never answers: the PC edition opens the nickname editor as the others do.
        qnHandle.OpenProfile(QNHandle.eQN_PROFILE_TYPE.nickname, OnRcvProfileNickName);
    });

    public void OnChangeMyGender() => SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, () => qnHandle.OpenProfile(QNHandle.eQN_PROFILE_TYPE.gender, OnRcvProfileGender));

    public void OnChangeMyRegion() => SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, () => qnHandle.OpenProfile(QNHandle.eQN_PROFILE_TYPE.area, OnRcvProfileRegion));

    /// <summary>
    /// A successful edit clears the flag without asking the portal for default_img_yn. The picture
    /// is shown again even when its address is unchanged.
    /// </summary>
    public void OnResponseProfileImage(string msg, bool success) => Edited(msg, success, ePROFILE_TYPE.IMAGE, value =>
    {
        var url = value.GetString("profile_img_url");
        if (url != GameData.userInfo.profileUrl) GameData.userInfo.profileUrl = url;
        profileUI?.Show(GameData.userInfo.userProfileInfo, url);
        profileManager.setDefaultProfile(ePROFILE_TYPE.IMAGE, false);
    });

    public void OnRcvProfileNickName(string msg, bool success) => Edited(msg, success, ePROFILE_TYPE.NICKNAME, value =>
    {
        var nick = value.GetString("nickname");
        // An empty or unchanged name is not written, but the success still counts the nickname as
        // chosen by the player.
        if (nick.Length > 0 && nick != GameData.userInfo.nickNameFull) GameData.userInfo.SetNickName(nick);
        profileManager.setDefaultProfile(ePROFILE_TYPE.NICKNAME, false);
    });

    public void OnRcvProfileGender(string msg, bool success) => Edited(msg, success, ePROFILE_TYPE.GENDER, value =>
    {
        GameData.userInfo.gender = value.GetString("gender");
        profileManager.setDefaultProfile(ePROFILE_TYPE.GENDER, GameData.userInfo.gender);
    });

    public void OnRcvProfileRegion(string msg, bool success) => Edited(msg, success, ePROFILE_TYPE.REGION, value =>
    {
        // As in the full profile, an empty district keeps the old region, and the flag is then
        // judged on that.
        if (value.GetString("district_name").Length > 0)
            GameData.userInfo.region = string.Format(CultureInfo.InvariantCulture, "{0} {1}", value.GetString("district_name"), value.GetString("county_name"));
        profileManager.setDefaultProfile(ePROFILE_TYPE.REGION, GameData.userInfo.region);
    });

    /// <summary>A failed editor changes nothing; a success applies, redraws and checks completion.</summary>
    private void Edited(string msg, bool success, ePROFILE_TYPE type, Action<JsonDictionary> apply)
    {
        if (!success || Validated(msg) is not { } value) return;
        apply(value);
        UpdateMark(type);
        DrawRows();
        checkCompleteProfile();
    }

    // ---- the reward ----

    /// <summary>Asks the reward once, at the first edit that completed the profile; never after it was given.</summary>
    public void checkCompleteProfile()
    {
        // The stored flag stops the request across visits, and a single default field is enough to
        // stop it now.
        if (UserDefault.GetBool(UserDefault.eKEY_BOOL.IS_MYINFO_PROFILE_COMPLETE) || profileManager.AnyDefault) return;
        // The profile is complete at this point, so the invitation goes away even when no reward
        // is asked below.
        profileReward?.SetActive(false);
        if (!profileManager.isRewardCondition) return;
        // Cleared before sending, so another edit made while the answer is still on its way does
        // not ask a second time.
        profileManager.isRewardCondition = false;
        rewardRequested = true;
        var request = new SystemGiftRequest(GameData.userInfo.gsn, "admin1", PROFILE_INFO_COMPLETE_GIFT);
        qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), OnRecvProfileReward);
    }

    /// <summary>
    /// Every layer of the answer is checked before the next is read, each with its own code from
    /// MFU006 to MFU010. Only then does errCode decide whether completion is stored.
    /// </summary>
    public void OnRecvProfileReward(string url, string json)
    {
        var doc = Json.Deserialize(json);
        GlobalPopup_0.AssertToChannel(doc != null, "MFU006", "profile reward");
        GlobalPopup_0.AssertToChannel(doc!.GetLong("result") != 0, "MFU007", "profile reward");
        GlobalPopup_0.AssertToChannel(doc.GetString("key") == "RES_GIFT_SEND", "MFU008", "profile reward");
        var value = doc.GetDictionary("value");
        GlobalPopup_0.AssertToChannel(value != null, "MFU009", "profile reward");
        var result = value!.GetDictionary("gift_result_info");
        GlobalPopup_0.AssertToChannel(result != null, "MFU010", "profile reward");
        // An empty code opens the reward popup and stores completion. "ERR902" stores it without a
        // popup, provided no field is at its default. Any other code returns with nothing stored,
        // so the saved flag does not block a later request.
        var code = result!.GetString("errCode");
        if (code.Length == 0) popupList?.OpenProfileRewardComplete();
        else if (code != "ERR902" || profileManager.AnyDefault) return;
        UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_MYINFO_PROFILE_COMPLETE, true);
        UserDefault.Save();
    }

    // ---- the member code, the guest conversion ----

    public FriendRecommendPopup? OnCopyCode()
    {
        // Opens the recommendation popup with the two reward texts the scene holds, or empty ones
        // when there is no scene.
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        var popup = popupList?.OpenFriendRecommendPopup();
        var scene = MyInfoScene.Instance;
        popup?.SetRecommendPopup(scene?.recommendCodeOwnReward ?? "", scene?.recommendCodeInputReward ?? "");
        return popup;
    }

    /// <summary>The guest's conversion to a portal member, asked by the player.</summary>
    public void OnChangeMember()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        (changeJoinPopup ??= new ChangeJoinPopupList_0(new QNHandleConnectPortal(qnHandle))).OnChangeJoinPopup(false);
    }

    /// <summary>The portal dashboard; a logout there disconnects and starts over at the intro (signed in again when it says so).</summary>
    public void OnQuilnPlus() => SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, () => qnHandle.OpenDashboard(OnDashboardClosed));

    public void OnDashboardClosed(string msg, bool success)
    {
        // A failed, unreadable or valueless reply counts as a plain close, and so does one without
        // a logout; the player stays on this screen.
        if (!success || Json.Deserialize(msg)?.GetDictionary("value") is not { } value || !value.GetBool("logout")) return;
        // The connection belongs to the account that logged out, so it is dropped before the scene
        // changes. With "login" true the intro signs in by itself, otherwise it starts plain.
        QRVHandle_0.Disconnect();
        QRVHandle.ChangeScene(value.GetBool("login") ? pConst.Move.IntroAutoLogin : pConst.Move.Intro);
    }

    /// <summary>
    /// Hides the badge for now and stores nothing; the next initProfileMission shows it again if a
    /// field is still at its default.
    /// </summary>
    public void OnCloseProfileFloating() => profileReward?.SetActive(false);

    private static void Set(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }

    private static void Paint(Text? text, Color color)
    {
        if (text != null) text.Color = color;
    }
}
