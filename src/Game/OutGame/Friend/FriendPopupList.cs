/*
 * Opens the friend scene's popups and fetches the profile that the detail popup shows. Each popup
 * is identified by a resource path: RegisterTemplates binds the path to a builder, and the open
 * methods ask for the same path, so registration has to come first. A profile is put together from
 * two requests in a row, the portal's member record and then the game's record, and reaches the
 * caller through a callback. The sealed class at the end adds the partner platform's popups, whose
 * plain notices come from a single table used for both registering and opening.
 */
using System.Collections.Frozen;
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Portal;

namespace Matgo.Game.OutGame.Friend;

/// <summary>A player's profile as the friend popups show it.</summary>
public sealed class FriendProfileInfo
{
    /// <summary>0 own, 1 contact friend, 2 partner-platform friend, 3 game friend, 4 partner-messenger friend, 5 blocked, 6 member.</summary>
    public int friendType = 6;
    /// <summary>
    /// Empty strings stand for what is not known; of these, username is not set by GetProfile.
    /// </summary>
    public string gsn = "", imageUrl = "", nickname = "", username = "", region = "", introduceText = "";
    /// <summary>
    /// Level starts at 1 and the amounts at 0, and these values stay when the game's record is
    /// missing or refused, so a popup can still show the portal's part.
    /// </summary>
    public long level = 1, currentMoney, safeMoney, currentMarble, totalWin, totalLose, totalPlayCnt, todayWin, todayLose, todayPlayCnt;
    /// <summary>0 man, 1 woman, 2 not given.</summary>
    public int gender = 2;
    /// <summary>The profile frame; an empty record until the game's answer brings one.</summary>
    public Definition.FrameInfo frameInfo = new();

    /// <summary>The friend type of a "selectAll" answer for the player numbered <paramref name="gsn"/>.</summary>
    public static int FriendTypeOf(JsonDictionary value, long gsn)
    {
        // The block flag is read only for friends and wins over the origin: a blocked friend with
        // code CONTACT gives 5, not 1.
        if (value.GetYN("friend_yn"))
        {
            if (value.GetYN("friend_blind")) return 5;
            // An unknown or missing code still counts as a game friend, 3, because friend_yn has
            // already settled that the player is a friend.
            return value.GetString("friend_cd") switch { "CONTACT" => 1, "WIRL" => 2, "PINDU" => 4, _ => 3 };
        }
        // Reached only by players who are not friends: the user's own number gives 0, another
        // gives 6.
        return gsn == GameData.userInfo.gsn ? 0 : 6;
    }
}

/// <summary>
/// The friend scene's popups: the configured ones by id (the consent popup), the member search, the
/// detail profile with its close handler, and the block revoke.
/// </summary>
public abstract class FriendPopupList_0 : PopupList
{
    /// <summary>The friend scene's state of this lobby visit, handed by the scene's builder.</summary>
    public FriendShared friends = null!;

    /// <summary>
    /// NO_SUPPORTED_DEVICE and GET_LIST_FAILED have no popup behind them, and OpenPopup returns
    /// null for both.
    /// </summary>
    public enum FRIEND_POPUP_ID { CONSENT = 0, INPUT_PHONENUMBER = 1, INPUT_SMS_CODE = 2, COMPLETE_CONSENT = 3, DAYMAX_SENDGIFT_OVER = 4, NO_SUPPORTED_DEVICE = 5, GET_LIST_FAILED = 6 }

    public const string Folder = "FriendPopup/";
    public const string NotPlayingMessage = "게임을 이용하지 않는 친구입니다.";
    /// <summary>
    /// These properties make a new record on each read. What ties registering to opening is the
    /// path inside, so both sides should go through the property rather than spell out the path.
    /// </summary>
    public static PopupPrefab ConsentPopup => new(Folder + "ConsentPopup", ePOPUP_TYPE.LOCAL_NORMAL);
    public static PopupPrefab InputPhonePopup => new(Folder + "FriendInputPhonePopup", ePOPUP_TYPE.LOCAL_NORMAL);
    public static PopupPrefab InputSMSPopup => new(Folder + "FriendInputSMSPopup", ePOPUP_TYPE.LOCAL_NORMAL);
    public static PopupPrefab CompleteConsentPopup => new(Folder + "CompleteConsent", ePOPUP_TYPE.LOCAL_NORMAL);
    public static PopupPrefab MemberSearchPopupRecord => new(Folder + "MemberSearchPopup", ePOPUP_TYPE.LOCAL_SCENE);
    public static PopupPrefab DetailProfilePopupRecord => new(Folder + "FriendDetailProfilePopup", ePOPUP_TYPE.LOCAL_NORMAL);
    public static PopupPrefab BlockRevokePopupRecord => new(Folder + "FriendBlockRevokePopup", ePOPUP_TYPE.LOCAL_NORMAL);

    /// <summary>
    /// Carries the portal requests: the member record and the friendship request.
    /// </summary>
    public QNHandle qnHandle = new();
    /// <summary>
    /// Carries the request for the game's record and is released in OnDestroy.
    /// </summary>
    public QRVHandle qrvHandle = new();

    /// <summary>The popup configured for the id; none for the slots without one.</summary>
    public static PopupPrefab DayMaxSendGiftOverPopup => new(Folder + "DayMaxSendGiftOver", ePOPUP_TYPE.LOCAL_NORMAL);

    /// <summary>
    /// Gives the popup without texts or a receiver; the caller sets those. DAYMAX_SENDGIFT_OVER,
    /// for example, has a {0} in its template for the daily limit.
    /// </summary>
    public Popup_0? OpenPopup(FRIEND_POPUP_ID pID) => pID switch
    {
        FRIEND_POPUP_ID.CONSENT => OpenPopup<FriendConsentPopup>(ConsentPopup),
        FRIEND_POPUP_ID.INPUT_PHONENUMBER => OpenPopup<FriendInputPhonePopup>(InputPhonePopup),
        FRIEND_POPUP_ID.INPUT_SMS_CODE => OpenPopup<FriendInputSMSPopup>(InputSMSPopup),
        FRIEND_POPUP_ID.COMPLETE_CONSENT => OpenPopup<Popup_0>(CompleteConsentPopup),
        FRIEND_POPUP_ID.DAYMAX_SENDGIFT_OVER => OpenPopup<Popup_0>(DayMaxSendGiftOverPopup),
        _ => null,
    };

    /// <summary>The day's invitations are all sent: the limit in the text.</summary>
    public Popup_0? OpenDayMaxInviteOverPopup(long limit)
    {
        // The result may be null, hence the conditional call, and callers have to check as well.
        // The invariant culture keeps the number free of local signs, so 1000 is passed as "1000".
        var popup = OpenPopup<Popup_0>(FriendInvitationPopup.DayMaxInviteOverPopup);
        popup?.SetPopup(null, [limit.ToString(CultureInfo.InvariantCulture)]);
        return popup;
    }

    public FriendInvitationPopup? OpenFriendInvitationPopup(Popup_0.OnPopupButtonClick? receiver)
    {
        var popup = OpenPopup<FriendInvitationPopup>(FriendInvitationPopup.popupPrefab);
        // The cast gives the null a definite type, so the compiler picks the overload that takes
        // strings.
        popup?.SetPopup(receiver, (string[]?)null);
        return popup;
    }

    public MemberSearchPopup? OpenMemberSearchPopup(Popup_0.OnPopupButtonClick? receiver)
    {
        var popup = OpenPopup<MemberSearchPopup>(MemberSearchPopupRecord);
        popup?.SetPopup(receiver, null);
        return popup;
    }

    /// <summary>Asks for the profile and opens the detail popup when it arrives; a player without an account gets the message.</summary>
    public void OpenDetailProfilePopup(long gsn, bool canBlock) => GetProfile(gsn, profile =>
    {
        // The answer comes some time after the request, and the scene may have been left by then;
        // opening a popup from a destroyed list would act on dead objects.
        if (!IsAlive) return;
        if (profile == null)
        {
            // A null profile means that the portal step failed. GetProfile does not tell a missing
            // account from a failed request, so both end in this message.
            GlobalPopup_0.MessageBox(NotPlayingMessage, eQTL_POPUP_GOTO.NONE);
            return;
        }
        var popup = OpenPopup<FriendDetailProfilePopup>(DetailProfilePopupRecord);
        // The profile goes in before SetPopup, so the popup already has its player when it is set
        // up.
        popup?.setProfile(profile, canBlock);
        popup?.SetPopup(OnCloseDetailProfilePopup, null);
    });

    /// <summary>The second button asks the player for a friendship; a changed block state redraws the lists.</summary>
    public bool OnCloseDetailProfilePopup(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        // Any other popup, or null, is left alone. The method returns true on every path,
        // whichever button was pressed.
        if (popup is not FriendDetailProfilePopup detail) return true;
        // CANCEL here is the popup's second button and sends the friendship request.
        // NumberStyles.None accepts digits only, so an empty or signed target sends nothing, and
        // writing the parsed number back keeps the path clean: "007" becomes /frnd_reqs/make/7. No
        // callback is passed, so the outcome is not reported here.
        if (type == POPUP_BUTTON_TYPE.CANCEL && long.TryParse(detail.targetGsn, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            qnHandle.ReqRequest("/frnd_reqs/make/" + n.ToString(CultureInfo.InvariantCulture), "", QNHandle.eQN_REQUEST_METHOD.POST, true, null);
        // Independent of the button: a block changed while the popup was open redraws the lists
        // however it was closed. The null checks cover a scene that is already gone.
        if (detail.friendBlockedChanged) FriendScene.Instance?.contents?.OnFriendBlockChanged();
        return true;
    }

    public FriendBlockRevokePopup? OpenFriendBlockRevokePopup(Popup_0.OnPopupButtonClick? receiver, JsonList blockList)
    {
        var popup = OpenPopup<FriendBlockRevokePopup>(BlockRevokePopupRecord);
        popup?.SetPopup(receiver, blockList);
        return popup;
    }

    /// <summary>The portal profile of the player with its relation, then the game's record; null when the player has no account.</summary>
    public void GetProfile(long gsn, Action<FriendProfileInfo?> callback)
    {
        // The second request is sent only from inside the first one's answer, so an unknown player
        // never causes a game request.
        qnHandle.ReqRequest("/members/profile/" + gsn.ToString(CultureInfo.InvariantCulture) + "/selectAll", "", QNHandle.eQN_REQUEST_METHOD.GET, true, (json, ok) =>
        {
            // Three failures give the same null: a failed request, an answer that cannot be
            // parsed, and a response_code other than 0.
            var value = ok ? Json.Deserialize(json) is { } d && d.GetLong("response_code") == 0 ? d.GetDictionary("value") : null : null;
            if (value == null)
            {
                callback(null);
                return;
            }
            // Everything the portal knows is filled in first; the game's answer then completes the
            // same object.
            var profile = new FriendProfileInfo
            {
                gsn = gsn.ToString(CultureInfo.InvariantCulture),
                nickname = value.GetString("nickname"),
                imageUrl = value.GetString("profile_img_url"),
                friendType = FriendProfileInfo.FriendTypeOf(value, gsn),
                gender = value.GetString("gender") switch { "M" => 0, "F" => 1, _ => 2 },
                region = value.GetString("district_name"),
            };
            var request = new ProfileRequest(profile.gsn);
            qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), (_, text) =>
            {
                // The game's part is optional. If the text does not parse or has no value, answer
                // is null, the block below is skipped and the defaults stay.
                var answer = Json.Deserialize(text)?.GetDictionary("value");
                profile.frameInfo.Parse(answer);
                // Both the record and a result of 1 are needed; otherwise none of the game's
                // figures are taken over.
                if (answer?.GetDictionary("profile_info") is { } p && p.GetLong("result") == 1)
                {
                    // A level of 0 or less is raised to 1, matching the field's default.
                    profile.level = Math.Max(1, p.GetLong("lev"));
                    profile.currentMoney = AssetFields.MoneyOf(p) ?? 0;
                    profile.safeMoney = p.GetLong("safe_money");
                    profile.currentMarble = p.GetLong("marble");
                    profile.introduceText = p.GetString("introduce");
                    var play = p.GetDictionary("play_info");
                    profile.totalWin = play?.GetLong("total_win") ?? 0;
                    profile.totalLose = play?.GetLong("total_lose") ?? 0;
                    // Derived from the two totals rather than read: 30 wins and 12 losses give 42.
                    profile.totalPlayCnt = profile.totalWin + profile.totalLose;
                }
                // Stands outside the check, so the caller gets the portal's data even when the
                // game's record was refused.
                callback(profile);
            });
        });
    }

    /// <summary>
    /// Ties the game request handle to the life of this component.
    /// </summary>
    protected override void OnDestroy() => qrvHandle.Destroy();

    /// <summary>The popups' templates, under their resource paths.</summary>
    public static void RegisterTemplates()
    {
        // FriendLayout.Register calls this before it registers the scene. A popup added above also
        // needs a line here, under the same property's path.
        Resources.RegisterTemplate(ConsentPopup.popupPrefab, FriendConsentPopup.Build);
        // The {0} stays in the template and is filled when the opened popup is given its texts.
        BasicPopupTemplates.Register(DayMaxSendGiftOverPopup.popupPrefab, "친구 선물",
            ["오늘은 선물을 모두 보냈습니다.", "친구 선물은 하루에 {0}번까지 보낼 수 있습니다.", "내일 다시 선물해 주세요."], (POPUP_BUTTON_TYPE.OK, "확인"), null);
        Resources.RegisterTemplate(InputPhonePopup.popupPrefab, FriendInputPhonePopup.Build);
        Resources.RegisterTemplate(InputSMSPopup.popupPrefab, FriendInputSMSPopup.Build);
        BasicPopupTemplates.Register(CompleteConsentPopup.popupPrefab, "친구 찾기 동의 완료",
            ["휴대폰 번호 인증이 완료되었습니다.", "연락처에 등록된 친구를 찾아 드립니다."], (POPUP_BUTTON_TYPE.OK, "확인"), null);
        Resources.RegisterTemplate(MemberSearchPopupRecord.popupPrefab, MemberSearchPopup.Build);
        Resources.RegisterTemplate(DetailProfilePopupRecord.popupPrefab, FriendDetailProfilePopup.Build);
        Resources.RegisterTemplate(BlockRevokePopupRecord.popupPrefab, FriendBlockRevokePopup.Build);
        FriendInvitationPopup.RegisterTemplates();
        // A static call from the base into the derived class, so one call to RegisterTemplates
        // covers the partner popups too.
        FriendPopupList.RegisterWirlTemplates();
    }
}

/// <summary>The friend scene's popup list of every edition, with the partner social platform's popups.</summary>
public sealed class FriendPopupList : FriendPopupList_0
{
    /// <summary>
    /// The names are part of the resource path, so renaming an entry changes its path as well.
    /// </summary>
    public enum eFRIEND_WIRL_POPUP_ID
    {
        SELECT = 0, POST = 1, POST_CONFIRM = 2, MEMBER_SYNC = 3, ERR_ALREADY_INVITE = 4, ERR_ALREADY_POST = 5, ERR_WIRL_POST = 6,
        ERR_WIRL_POST_MAX_OVER = 7, ERR_INTERNAL_INVITE = 8,
    }

    public const string WirlFolder = Folder + "Wirl/";
    public const string MemberSyncTitle = "뷔르 친구 동기화";
    public const string MemberSyncLine = "뷔르 친구 중 맞고를 하는 친구를 내 친구로 불러왔습니다.";

    /// <summary>
    /// The only list of plain notices: RegisterWirlTemplates builds a template for each entry and
    /// OpenWirlPopup accepts an id only if it is here, so a new notice needs just an enum value and
    /// an entry.
    /// </summary>
    private static readonly System.Collections.Frozen.FrozenDictionary<eFRIEND_WIRL_POPUP_ID, (string Title, string[] Lines)> s_notices = new Dictionary<eFRIEND_WIRL_POPUP_ID, (string Title, string[] Lines)>
    {
        [eFRIEND_WIRL_POPUP_ID.MEMBER_SYNC] = (MemberSyncTitle, [MemberSyncLine]),
        [eFRIEND_WIRL_POPUP_ID.ERR_ALREADY_INVITE] = ("뷔르 초대", ["이미 초대한 친구입니다."]),
        [eFRIEND_WIRL_POPUP_ID.ERR_ALREADY_POST] = ("뷔르 게시", ["이미 게시한 메시지입니다."]),
        [eFRIEND_WIRL_POPUP_ID.ERR_WIRL_POST] = ("뷔르 게시", ["메시지를 게시하지 못했습니다.", "잠시 후 다시 시도해 주세요."]),
        [eFRIEND_WIRL_POPUP_ID.ERR_WIRL_POST_MAX_OVER] = ("뷔르 게시", ["오늘은 더 이상 게시할 수 없습니다."]),
        [eFRIEND_WIRL_POPUP_ID.ERR_INTERNAL_INVITE] = ("뷔르 초대", ["초대하지 못했습니다.", "잠시 후 다시 시도해 주세요."]),
    }.ToFrozenDictionary();

    /// <summary>
    /// Builds the path from the enum name: POST gives "FriendPopup/Wirl/POST".
    /// </summary>
    public static PopupPrefab WirlPopup(eFRIEND_WIRL_POPUP_ID id) => new(WirlFolder + id, ePOPUP_TYPE.LOCAL_NORMAL);

    /// <summary>
    /// The {0} names the place of posting; the template adds a second line, "{1}", for the message
    /// itself. OpenWirlPopup fills neither, so its caller has to pass both texts in that order.
    /// </summary>
    public const string PostConfirmTitle = "뷔르 게시", PostConfirmLine = "[{0}]에\n해당 메시지를 게시하겠습니까?", PostConfirmOk = "게시";

    /// <summary>The partner popup of the id; none for an id without a form.</summary>
    private FriendWirlPostPopup? Handed(FriendWirlPostPopup? popup)
    {
        // This popup is created after the scene's builder has handed out the shared state, so it
        // gets it here, straight after opening. Null passes through when no popup was opened.
        if (popup != null) popup.friends = friends;
        return popup;
    }

    /// <summary>
    /// The first three ids have popups of their own. Others open only if the notice table has them,
    /// and an id outside it gives null instead of asking for a path without a template.
    /// </summary>
    public Popup_0? OpenWirlPopup(eFRIEND_WIRL_POPUP_ID id) => id switch
    {
        eFRIEND_WIRL_POPUP_ID.SELECT => OpenPopup<FriendWirlSelectPopup>(WirlPopup(id)),
        eFRIEND_WIRL_POPUP_ID.POST => Handed(OpenPopup<FriendWirlPostPopup>(WirlPopup(id))),
        eFRIEND_WIRL_POPUP_ID.POST_CONFIRM => OpenPopup<Popup_0>(WirlPopup(id)),
        _ => s_notices.ContainsKey(id) ? OpenPopup<Popup_0>(WirlPopup(id)) : null,
    };

    public static void RegisterWirlTemplates()
    {
        Resources.RegisterTemplate(WirlPopup(eFRIEND_WIRL_POPUP_ID.SELECT).popupPrefab, FriendWirlSelectPopup.Build);
        Resources.RegisterTemplate(WirlPopup(eFRIEND_WIRL_POPUP_ID.POST).popupPrefab, FriendWirlPostPopup.Build);
        BasicPopupTemplates.Register(WirlPopup(eFRIEND_WIRL_POPUP_ID.POST_CONFIRM).popupPrefab, PostConfirmTitle, [PostConfirmLine, "{1}"],
            (POPUP_BUTTON_TYPE.OK, PostConfirmOk), (POPUP_BUTTON_TYPE.CANCEL, "취소"));
        // Registers each notice under the path that OpenWirlPopup will ask for, with the common OK
        // button only.
        foreach (var (id, (title, lines)) in s_notices)
            BasicPopupTemplates.Register(WirlPopup(id).popupPrefab, title, lines, BasicPopupTemplates.Ok);
    }
}
