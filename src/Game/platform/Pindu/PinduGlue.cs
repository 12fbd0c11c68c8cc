using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Platform.Pindu;

/// <summary>
/// The partner platform's handle. This build talks to no partner SDK: every request returns at once
/// and no partner callback is ever called; the fixed answers are what callers receive.
/// </summary>
public class PinduHandle : WeakDelegateHolder
{
    public enum ePINDU_LOGIN_RESULT { OK = 0, NEED_SOMETING = 1, FAIL = 2 }

    protected readonly List<object> delegateList = new();

    public static LoginResponse userInfo { get; set; } = new();
    public static string accessToken { get; set; } = "";

    static PinduHandle() => ProcessState.Register(() => (userInfo, accessToken) = (new(), ""));
    public static Constants.ControllerStatus controllerStatus => Constants.ControllerStatus.NOT_INITIALIZED;

    public virtual void delegateHolder(WeakDelegate target, bool isAdd) { }

    public void SetLastUserInfo(LoginResponse info) { }
    public void Init(Action<bool>? callback = null) { }
    public void Login(Action<ePINDU_LOGIN_RESULT>? callback = null) { }
    public void Logout(Action<bool>? callback = null) { }
    public void Unlink(Action<bool>? callback = null) { }
    public void RequestAgeAuthInfo(Action<AgeAuthInfoResponse, bool>? callback = null) { }
    public void RequestShowAgeAuthDialog(Action<ShowAgeAuthDialogResponse, bool>? callback = null) { }
    public void RequestRegisteredFriends(Action<FriendsResponse, bool>? callback = null) { }
    public void RequestInvitableFriends(Action<FriendsResponse, bool>? callback = null) { }
    public void RequestReachInvitableFriends(Action<FriendsResponse, bool>? callback = null) { }
    public void RequestMultiChatList(Action<ChatListResponse, bool>? callback = null) { }
    public void RequestUpdateProfile(Action<bool>? callback = null) { }
    public void RequestSendInviteMessage(Action<bool>? callback = null) { }
    public void MultiSendChatMessage(Action<bool>? callback = null) { }
    public void RequestSendGameMessage(Action<bool>? callback = null) { }
    public void RequestIsEnableNewBadge(Action<bool>? callback = null) { }
    public void RequestShowIngameWebView(Action<bool>? callback = null) { }
    public void RequestInvitationStates(Action<InvitationStatesResponse, bool>? callback = null) { }
    public void RequestMe(Action<LoginResponse, bool>? callback = null) { }
    public void SimpleInvitationEventList(Action<InvitationEventListResponse, bool>? callback = null) { }
    public void SimpleInvitationEvent(Action<InvitationEventResponse, bool>? callback = null) { }
    public void RequestShowMessageBlockDialog(Action<bool>? callback = null) { }
    public void RequestRecommendedInvitableFriends(Action<FriendsResponse, bool>? callback = null) { }
    public void RequestTalkProfile(Action<bool>? callback = null) { }
    public void RequestCIStep(Action<bool>? callback = null) { }

    public static void UpdateMeNickName(string nickName) { }
    public static void UpdateMeImageURL(string url) { }
    public static void SetMsgBloced(bool blocked) { }
    public static bool IsMsgBlocked() => false;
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

    public static bool SetPinduProfile(bool isPinduProfile, Action<bool>? callback)
    {
        callback?.Invoke(false);
        return false;
    }

    public static void FromIntroLogin(Action? callback) => callback?.Invoke();

    public static bool IsTalkUser() => false;
    public static bool IsProfileOn() => false;
    public static bool IsEmptyTalkProfile() => false;
}

/// <summary>The partner popups: none is ever opened in this build.</summary>
public static class PinduPopupList
{
    public static object? OpenPinduPopup(int id) => null;
    public static object? OpenLogoutPopup() => null;
    public static object? OpenWithdrawlPopup() => null;
}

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
public class PinduGenericUi : Behaviour
{
    public virtual bool Init(eSTORE_TYPE storeType)
    {
        var supported = storeType == eSTORE_TYPE.GOOGLE_PINDU;
        SceneObject.SetActive(supported);
        OnPostInit(supported);
        return supported;
    }

    public virtual void OnPostInit(bool isSupport) { }

    public virtual void Refresh() { }
}

/// <summary>The partner profile toggle: never supported in this build.</summary>
public sealed class PinduSettingGameUi : PinduGenericUi
{
    public const string LoginFirst = "핀두톡 계정으로 로그인 후 노출 가능합니다.";

    public override bool Init(eSTORE_TYPE storeType)
    {
        SceneObject.SetActive(false);
        OnPostInit(false);
        return false;
    }
}
