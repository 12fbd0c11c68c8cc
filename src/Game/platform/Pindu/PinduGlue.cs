using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Platform.Pindu;

/// <summary>
/// The partner platform's handle (<c>GOOGLE_PINDU</c>): its sign-in, the account, the friends who
/// play and those to invite, and the invitation messages, each through the edition's partner SDK
/// (<see cref="Partner.PartnerPlatform"/>); callbacks come on the main thread. Calls the desktop's
/// partner has no counterpart for answer at once with what the SDK gives when it has nothing to show.
/// </summary>
public class PinduHandle : WeakDelegateHolder
{
    public enum ePINDU_LOGIN_RESULT { OK = 0, NEED_SOMETING = 1, FAIL = 2 }

    protected readonly List<object> delegateList = new();

    public static LoginResponse userInfo { get; set; } = new();
    public static string accessToken { get; set; } = "";
    private static Constants.ControllerStatus s_status;
    private static bool s_msgBlocked;

    static PinduHandle() => ProcessState.Register(() => (userInfo, accessToken, s_status, s_msgBlocked) = (new(), "", Constants.ControllerStatus.NOT_INITIALIZED, false));
    public static Constants.ControllerStatus controllerStatus => s_status;

    public virtual void delegateHolder(WeakDelegate target, bool isAdd) { }

    public void SetLastUserInfo(LoginResponse info) => userInfo = info;

    public void Init(Action<bool>? callback = null)
    {
        if (s_status == Constants.ControllerStatus.NOT_INITIALIZED) s_status = Constants.ControllerStatus.INITIALIZED;
        callback?.Invoke(true);
    }

    /// <summary>The device's partner session, or (with <paramref name="signIn"/>) the partner's own sign-in.</summary>
    public void Login(Action<ePINDU_LOGIN_RESULT>? callback = null, bool signIn = true) =>
        Partner.PartnerPlatform.Call(signIn ? "signIn" : "checkSession", null, answer =>
        {
            if (!answer.Ok || answer.Object is not { } v)
            {
                callback?.Invoke(answer.ResultCode == (int)Constants.ResponseCodes.NOT_SIGNED_UP ? ePINDU_LOGIN_RESULT.NEED_SOMETING : ePINDU_LOGIN_RESULT.FAIL);
                return;
            }
            userInfo = ToLogin(v);
            s_status = Constants.ControllerStatus.LOGIN;
            callback?.Invoke(ePINDU_LOGIN_RESULT.OK);
        });

    public void Logout(Action<bool>? callback = null) =>
        Partner.PartnerPlatform.Call("signOut", null, answer =>
        {
            if (answer.Ok)
            {
                userInfo = new LoginResponse();
                s_status = Constants.ControllerStatus.INITIALIZED;
            }
            callback?.Invoke(answer.Ok);
        });

    public void Unlink(Action<bool>? callback = null) => Logout(callback);
    public void RequestAgeAuthInfo(Action<AgeAuthInfoResponse, bool>? callback = null) => callback?.Invoke(new AgeAuthInfoResponse { id = userInfo.id }, true);
    public void RequestShowAgeAuthDialog(Action<ShowAgeAuthDialogResponse, bool>? callback = null) => callback?.Invoke(new ShowAgeAuthDialogResponse(), true);

    /// <summary>Partner friends who play the game.</summary>
    public void RequestRegisteredFriends(Action<FriendsResponse, bool>? callback = null) => Friends(true, callback);

    /// <summary>Partner friends who do not play yet.</summary>
    public void RequestInvitableFriends(Action<FriendsResponse, bool>? callback = null) => Friends(false, callback);

    public void RequestReachInvitableFriends(Action<FriendsResponse, bool>? callback = null) => Friends(false, callback);
    public void RequestRecommendedInvitableFriends(Action<FriendsResponse, bool>? callback = null) => Friends(false, callback);

    private static void Friends(bool playing, Action<FriendsResponse, bool>? callback) =>
        Partner.PartnerPlatform.Call("friends", null, answer =>
        {
            var response = new FriendsResponse { responseCode = answer.Ok ? 0 : answer.ResultCode };
            if (answer.List is { } list)
                foreach (var f in list.OfType<JsonDictionary>())
                    if (f.GetBool("plays") == playing)
                        response.friendInfoList.Add(new FriendInfo
                        {
                            uuid = f.GetString("user_key"), userId = f.GetLong("id"), isAppRegistred = playing,
                            profileNickname = f.GetString("name"), profileThumbnailImage = f.GetString("image_url"), isAllowedMsg = true, isTalkFriend = true,
                        });
            callback?.Invoke(response, answer.Ok);
        });

    public void RequestMultiChatList(Action<ChatListResponse, bool>? callback = null) => callback?.Invoke(new ChatListResponse(), true);
    public void RequestUpdateProfile(Action<bool>? callback = null) => callback?.Invoke(true);

    /// <summary>A message to a partner friend (an invitation to the game, or to a room with <paramref name="kind"/> "fight").</summary>
    public void SendMessage(string friendKey, string kind, string message, Action<bool, int>? callback = null) =>
        Partner.PartnerPlatform.Call("invite", new JsonDictionary { ["to_key"] = friendKey, ["kind"] = kind, ["message"] = message },
            answer => callback?.Invoke(answer.Ok, answer.ResultCode));

    /// <summary>A room's invitation to the partner friend who plays as <paramref name="gsn"/>.</summary>
    public void SendRoomMessage(long gsn, string message, Action<bool, int>? callback = null) =>
        Partner.PartnerPlatform.Call("invite", new JsonDictionary
        {
            ["to_gsn"] = gsn.ToString(System.Globalization.CultureInfo.InvariantCulture), ["kind"] = "fight", ["message"] = message,
        }, answer => callback?.Invoke(answer.Ok, answer.ResultCode));

    /// <summary>A help request to the partner friend who plays as the portal member <paramref name="portalId"/>.</summary>
    public void SendHelpMessage(string portalId, string message, Action<bool, int>? callback = null) =>
        Partner.PartnerPlatform.Call("invite", new JsonDictionary { ["to_portal_id"] = portalId, ["kind"] = "sos", ["message"] = message },
            answer => callback?.Invoke(answer.Ok, answer.ResultCode));

    public void RequestSendInviteMessage(Action<bool>? callback = null) => callback?.Invoke(false);
    public void MultiSendChatMessage(Action<bool>? callback = null) => callback?.Invoke(false);
    public void RequestSendGameMessage(Action<bool>? callback = null) => callback?.Invoke(false);
    public void RequestIsEnableNewBadge(Action<bool>? callback = null) => callback?.Invoke(false);
    public void RequestShowIngameWebView(Action<bool>? callback = null) => callback?.Invoke(false);
    public void RequestInvitationStates(Action<InvitationStatesResponse, bool>? callback = null) => callback?.Invoke(new InvitationStatesResponse(), true);

    public void RequestMe(Action<LoginResponse, bool>? callback = null) =>
        Partner.PartnerPlatform.Call("checkSession", null, answer =>
        {
            if (answer.Ok && answer.Object is { } v) userInfo = ToLogin(v);
            callback?.Invoke(userInfo, answer.Ok);
        });

    public void SimpleInvitationEventList(Action<InvitationEventListResponse, bool>? callback = null) => callback?.Invoke(new InvitationEventListResponse(), true);
    public void SimpleInvitationEvent(Action<InvitationEventResponse, bool>? callback = null) => callback?.Invoke(new InvitationEventResponse(), true);
    public void RequestShowMessageBlockDialog(Action<bool>? callback = null) => callback?.Invoke(false);
    public void RequestTalkProfile(Action<bool>? callback = null) => callback?.Invoke(false);
    public void RequestCIStep(Action<bool>? callback = null) => callback?.Invoke(true);

    private static LoginResponse ToLogin(JsonDictionary v) => new()
    {
        id = (int)v.GetLong("id"), serviceUserId = v.GetString("user_key"), uuid = v.GetString("user_key"),
        nickname = v.GetString("name"), profileImagePath = v.GetString("image_url"), thumbnailImagePath = v.GetString("image_url"),
        remainingInviteCount = (int)Math.Clamp(v.GetLong("remaining_invite_count"), 0, int.MaxValue),
        isTalkUser = !v.TryGetValue("talk_user", out var talks) || talks is not false,
    };

    public static void UpdateMeNickName(string nickName) => userInfo.nickname = nickName;
    public static void UpdateMeImageURL(string url) => userInfo.profileImagePath = url;
    public static void SetMsgBloced(bool blocked) => s_msgBlocked = blocked;
    public static bool IsMsgBlocked() => s_msgBlocked;
}

/// <summary>The partner SDK's scene object; this build only keeps its callback shapes.</summary>
public sealed class PinduObj : QTL.SingletonMono<PinduObj>
{
    public delegate void PinduReceiver(ResponseBase response, bool success);
    public delegate void PinduCallBack<T>(ResponseBase response, T value);
    public delegate void PinduSimpleCallBack<T>(T value);

    public void Init() { }
    public void Login() { }
    public void Logout() { }
    public void Unlink() { }
}

public static class PinduProfile
{
    public static void FromMyInfoGameChangeNick(string nickName) { }
    public static void FromMyInfoGameChangeURL(string url) { }
    public static void UpdateMeImageURL(string url) { }

    /// <summary>
    /// Whether the game shows the player's partner profile: asked of the partner, the choice kept in
    /// <c>USE_PINDU_PROFILE_ON</c>; the callback hears whether the partner took it.
    /// </summary>
    public static bool SetPinduProfile(bool isPinduProfile, Action<bool>? callback)
    {
        Partner.PartnerPlatform.Call("profile", new JsonDictionary { ["profile_on"] = isPinduProfile }, answer =>
        {
            var ok = answer.Ok && answer.Object is { } v && v.GetBool("profile_on") == isPinduProfile;
            if (ok)
            {
                UserDefault.SetBool(UserDefault.eKEY_BOOL.USE_PINDU_PROFILE_ON, isPinduProfile);
                UserDefault.Save();
            }
            callback?.Invoke(ok);
        });
        return true;
    }

    public static void FromIntroLogin(Action? callback) => callback?.Invoke();

    /// <summary>
    /// Whether the player uses the messenger's chat: the partner's word of this run, kept in <c>PINDU_TALK_USER</c>
    /// (for the account, so only once it is known) for a run the partner has not answered in; on until it says otherwise.
    /// </summary>
    public static bool IsTalkUser()
    {
        if (PinduHandle.controllerStatus == Constants.ControllerStatus.LOGIN && CoreServices.UserInfo.crt_dt != 0
            && UserDefault.GetBool(UserDefault.eKEY_BOOL.PINDU_TALK_USER) != PinduHandle.userInfo.isTalkUser)
        {
            UserDefault.SetBool(UserDefault.eKEY_BOOL.PINDU_TALK_USER, PinduHandle.userInfo.isTalkUser);
            UserDefault.Save();
        }
        return UserDefault.GetBool(UserDefault.eKEY_BOOL.PINDU_TALK_USER);
    }
    /// <summary>The kept choice of showing the partner profile.</summary>
    public static bool IsProfileOn() => UserDefault.GetBool(UserDefault.eKEY_BOOL.USE_PINDU_PROFILE_ON);
    public static bool IsEmptyTalkProfile() => false;
}

/// <summary>
/// The partner popups: the room's partner invitation confirmation, the logout's and the withdrawal's
/// (opened on a host list of its own, over whatever scene is shown).
/// </summary>
public static class PinduPopupList
{
    public enum ePINDU_POPUP_LIST { INGAME_SEND_FRIENDFIGHT = 0 }

    public const string Folder = "PinduPopup/";
    public const string SendFightTitle = "핀두톡 초대", SendFightLine = "핀두톡으로 친구대전 초대 메시지를 보내시겠습니까?", SendFightOk = "보내기";

    public static PopupPrefab SendFightPopup => new(Folder + "SendFriendFight", ePOPUP_TYPE.LOCAL_NORMAL);

    private static PinduPopupHost? s_host;

    static PinduPopupList() => ProcessState.Register(() => s_host = null);

    public static object? OpenPinduPopup(int id) => OpenPinduPopup((ePINDU_POPUP_LIST)id);

    public static Popup_0? OpenPinduPopup(ePINDU_POPUP_LIST id)
    {
        if (id != ePINDU_POPUP_LIST.INGAME_SEND_FRIENDFIGHT) return null;
        return Host().OpenPopup<Popup_0>(SendFightPopup);
    }

    public const string LogoutTitle = "핀두 로그아웃", LogoutLine = "핀두 계정에서 로그아웃 하시겠습니까?", LogoutOk = "로그아웃";

    public static PopupPrefab LogoutPopup => new(Folder + "Logout", ePOPUP_TYPE.LOCAL_NORMAL);

    /// <summary>The logout's confirmation.</summary>
    public static object? OpenLogoutPopup() => Host().OpenPopup<Popup_0>(LogoutPopup);

    public const string WithdrawalTitle = "핀두 회원 탈퇴", WithdrawalLine = "탈퇴하면 게임 정보가 모두 삭제되며 복구할 수 없습니다.",
        WithdrawalQuestion = "정말 탈퇴하시겠습니까?", WithdrawalOk = "탈퇴";

    public static PopupPrefab WithdrawalPopup => new(Folder + "Withdrawal", ePOPUP_TYPE.LOCAL_NORMAL);

    /// <summary>The withdrawal's confirmation.</summary>
    public static object? OpenWithdrawlPopup() => Host().OpenPopup<Popup_0>(WithdrawalPopup);

    private static PinduPopupHost Host()
    {
        if (s_host is not { IsAlive: true }) s_host = new SceneObject("PinduPopupList").AddComponent<PinduPopupHost>();
        return s_host;
    }

    public static void RegisterTemplates()
    {
        BasicPopupTemplates.Register(SendFightPopup.popupPrefab, SendFightTitle, [SendFightLine], (POPUP_BUTTON_TYPE.OK, SendFightOk), (POPUP_BUTTON_TYPE.CANCEL, "취소"));
        BasicPopupTemplates.Register(LogoutPopup.popupPrefab, LogoutTitle, [LogoutLine], (POPUP_BUTTON_TYPE.OK, LogoutOk), (POPUP_BUTTON_TYPE.CANCEL, "취소"));
        BasicPopupTemplates.Register(WithdrawalPopup.popupPrefab, WithdrawalTitle, [WithdrawalLine, WithdrawalQuestion], (POPUP_BUTTON_TYPE.OK, WithdrawalOk),
            (POPUP_BUTTON_TYPE.CANCEL, "취소"));
    }
}

/// <summary>The partner popups' list, a scene object of its own.</summary>
public sealed class PinduPopupHost : PopupList { }

public static class PinduSplash
{
    /// <summary>A routine that ends at once.</summary>
    public static System.Collections.IEnumerator Show(SceneObject? parent, object? camera)
    {
        yield break;
    }
}

public static class AuthCiChecker
{
    public enum ResponseCode { AlreadyAuthorized = 0, Refreshed = 1, Authorized = 2, NeedAuthorize = 3, Rejected = 4 }

    public sealed class Response(ResponseCode code, string ci, DateTime ciAuthAt)
    {
        public ResponseCode code { get; } = code;
        public string ci { get; } = ci;
        public DateTime ciAuthAt { get; } = ciAuthAt;
    }

    public delegate void CheckDelegate(Response response);

    public static void Reset() { }
    public static void RequestAuth(PinduHandle handle, CheckDelegate checkDelegate) { }
}

public sealed class QTLPinduEventHandler
{
    public static QTLPinduEventHandler MakeHandler(PinduObj.PinduReceiver? receiver, WeakDelegateHolder? holder, float timeout) => new();
    public void localSuccess(ResponseBase response) { }
    public void localFail(ResponseBase response) { }
}

public sealed class QTLPinduCallBack<T>
{
    public static QTLPinduCallBack<T> MakeHandler(PinduObj.PinduCallBack<T>? receiver, WeakDelegateHolder? holder) => new();
    public void Callback(ResponseBase response, T value) { }
}

/// <summary>Shown (with each direct child when forceChild is set) exactly on the partner edition.</summary>
public sealed class PinduOnlyUiRoot : Behaviour
{
    public bool forceChild;

    protected override void Awake() => Apply(QTL_Environment.Instance.isPindu);

    public void Apply(bool show)
    {
        SceneObject.SetActive(show);
        if (!forceChild) return;
        foreach (var child in Transform.Children) child.SceneObject.SetActive(show);
    }
}

/// <summary>A settings control that exists only on the partner edition.</summary>
public class PinduGenericUi : ExternUiBase
{
    public override bool Init(eSTORE_TYPE storeType)
    {
        var supported = storeType == eSTORE_TYPE.GOOGLE_PINDU;
        SceneObject.SetActive(supported);
        OnPostInit(supported);
        return supported;
    }

    public virtual void OnPostInit(bool isSupport) { }

    public override void Refresh() { }
}

/// <summary>
/// The partner profile setting: on, the game shows the partner's profile. A change goes to the partner;
/// refused (no partner session), the toggles go back to the kept choice with the notice.
/// </summary>
public sealed class PinduSettingGameUi : PinduGenericUi
{
    public const string LoginFirst = "핀두톡 계정으로 로그인 후 노출 가능합니다.";

    public Toggle? pinduProfieOn, pinduProfieOff;
    private bool listening;

    public override void OnPostInit(bool isSupport)
    {
        if (!isSupport || listening || pinduProfieOn == null) return;
        listening = true;
        pinduProfieOn.OnValueChanged.AddListener(OnToggle);
    }

    public override void Refresh() => Show(PinduProfile.IsProfileOn());

    private void Show(bool on)
    {
        if (pinduProfieOn != null) pinduProfieOn.SetIsOnWithoutNotify(on);
        if (pinduProfieOff != null) pinduProfieOff.SetIsOnWithoutNotify(!on);
    }

    public void OnToggle(bool on)
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.OPTION);
        if (on == PinduProfile.IsProfileOn()) return;
        PinduProfile.SetPinduProfile(on, ok =>
        {
            if (!IsAlive) return;
            // The toggles follow the kept choice once the partner answered: a refresh that came in
            // between (the settings' session check answering late) may have shown the old one.
            Show(PinduProfile.IsProfileOn());
            if (!ok) GlobalPopup_0.CenterNotify(CenterNotify_0.eICON.CAUTION, LoginFirst, 1.5f, eQTL_POPUP_GOTO.NONE);
        });
    }
}

/// <summary>
/// The partner's message setting in the notices tab: messages come only to a partner login, so
/// accepting says so and the choice goes back to deny.
/// </summary>
public sealed class PinduSettingNoticeUi : PinduGenericUi
{
    public const string LoginFirst = "핀두톡 계정으로 로그인 후 수신 가능합니다.";

    public Toggle? eventPinduMessageAccept, eventPinduMessageDeny;
    public readonly PinduHandle pinduHandle = new();
    private bool listening;

    public override void OnPostInit(bool isSupport)
    {
        if (!isSupport || listening || eventPinduMessageAccept == null) return;
        listening = true;
        eventPinduMessageAccept.OnValueChanged.AddListener(OnAccept);
    }

    public override void Refresh() => ShowDeny();

    private void ShowDeny()
    {
        eventPinduMessageAccept?.SetIsOnWithoutNotify(false);
        eventPinduMessageDeny?.SetIsOnWithoutNotify(true);
    }

    public void OnAccept(bool on)
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.OPTION);
        if (!on) return;
        GlobalPopup_0.CenterNotify(CenterNotify_0.eICON.CHECK, LoginFirst, 1.5f, eQTL_POPUP_GOTO.NONE);
        ShowDeny();
    }
}
