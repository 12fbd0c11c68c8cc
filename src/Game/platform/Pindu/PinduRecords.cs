/*
 * Gives the partner platform's codes and the records that PinduHandle passes to its callbacks.
 * Records come in two families: those built on ResponseBase, and those built on SimpleDictionary
 * with its JSON methods. PinduHandle fills LoginResponse and FriendsResponse from the partner's
 * answers, while for requests such as the chat list it passes a newly made record, so the defaults
 * set here are what the caller sees. String fields start as "" and lists start empty, so a reader
 * can use them without a null check.
 */
namespace Matgo.Game.Platform.Pindu;

/// <summary>The partner platform's constants.</summary>
public static class Constants
{
    /// <summary>
    /// PinduHandle.Login compares the partner's numeric result with NOT_SIGNED_UP: 100 becomes
    /// NEED_SOMETING and any other failure becomes FAIL, so the number matters and not just the
    /// name.
    /// </summary>
    public enum ResponseCodes { SUCCESS = 0, NOT_SIGNED_UP = 100, SESSION_CLOSED = 101, INVALID_ARG = 200, UNKNOWN = 1000 }

    public enum AgeAuthStatus
    {
        SUCCESS = 0, CLIENT_ERROR = -777, UNAUTHORIZED = -401, BAD_PARAMETERS = -440, NOT_AUTHORIZED_AGE = -450,
        LOWER_AGE_LIMIT = -451, ALREADY_AGE_AUTHORIZED = -452, EXCEED_AGE_CHECK_LIMIT = -453, AGE_AUTH_RESULT_MISMATCH = -480,
        CI_RESULT_MISMATCH = -481, ERROR = -500, UNKOWN = -999,
    }

    /// <summary>
    /// PinduHandle moves through these: Init raises only NOT_INITIALIZED to INITIALIZED, so a
    /// repeated Init does not undo LOGIN, and a successful Logout goes back to INITIALIZED.
    /// NOT_INITIALIZED must stay 0, because the status field there starts at the enum's default.
    /// </summary>
    public enum ControllerStatus { NOT_INITIALIZED = 0, INITIALIZING = 1, INITIALIZED = 2, LOGIN = 3 }
}

public class ResponseBase
{
    public string accessToken = "";
    public int responseCode;
    public string errorMessage = "";
    public int httpStatus;

    /// <summary>
    /// Code 100 gives "100.p"; the invariant culture keeps the text the same on every device, the
    /// minus sign of a negative code included.
    /// </summary>
    public string getResponseCodeStr() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}.p", responseCode);
}

public class LoginResponse : ResponseBase
{
    public int id;
    public string serviceUserId = "", nickname = "", profileImagePath = "", thumbnailImagePath = "", uuid = "";
    public int remainingInviteCount, remainingGroupMsgCount;
    /// <summary>Whether the account uses the messenger's chat, as the partner last said.</summary>
    public bool isTalkUser = true;
}

public class AgeAuthInfoResponse : ResponseBase
{
    public long id;
    public int authLevelCode;
    public string ci = "";
    public string authenticatedAt = "";

    public DateTime getAuthenticatedAt() => DateTime.MinValue;
}

public class ShowAgeAuthDialogResponse : ResponseBase
{
    public int authStatusCode;
}

public class FriendInfo
{
    public string uuid = "";
    public long userId, serviceUserId;
    public bool isAppRegistred;
    public string profileNickname = "", profileThumbnailImage = "", talkOs = "";
    public bool isAllowedMsg, isTalkFriend, isStoryFriend;
}

public class FriendsResponse : ResponseBase
{
    /// <summary>
    /// Starts empty, so after a failed request the callback still gets a list it can loop over,
    /// with the failure told by responseCode.
    /// </summary>
    public List<FriendInfo> friendInfoList = new();
}

public class ChatInfo
{
    public long chatId;
    public string title = "", imageUrl = "";
    public int memberCount;
    public string chatType = "";
}

public class ChatListResponse : ResponseBase
{
    public List<ChatInfo> chatInfoList = new();
}

public class InvitationState
{
    public long userId;
    public string profileImageUrl = "", nickname = "", senderReward = "", senderRewardState = "", receiverReward = "",
        receiverRewardState = "", createdAt = "";
}

public class InvitationStatesResponse : ResponseBase
{
    public List<InvitationState> invitationStates = new();
    public int totalCount;
}

public class GeneralResponse<T> : ResponseBase
{
    /// <summary>
    /// Starts as the default of T: null for a class, but 0 for int, because T? on an unconstrained
    /// T does not make a value type nullable.
    /// </summary>
    public T? result;
}

/// <summary>A record read from partner JSON; this build reads nothing into it.</summary>
public class SimpleDictionary
{
    public virtual void FromJson(string text) { }
    public virtual void FromJson(Matgo.Core.JsonDictionary json) { }
    public virtual string ToJson() => "";
}

public class SimpleList<T> : List<T>
{
    public void FromJson(Matgo.Core.JsonList list) { }
}

/// <summary>
/// Repeats the four fields of ResponseBase with long codes, but is no ResponseBase, so it cannot go
/// where one is expected, such as PinduObj.PinduReceiver.
/// </summary>
public class SimpleResponseBase : SimpleDictionary
{
    public string accessToken = "";
    public long responseCode;
    public string errorMessage = "";
    public long httpStatus;
}

public class InvitationEvent : SimpleDictionary
{
    public long id;
    public bool enabled;
    public string startsAt = "", endsAt = "";
    public long maxSenderRewardsCount;
    public string senderReward = "", receiverReward = "", invitationUrl = "";
    public long totalReceiversCount;
}

public class InvitationEventResponse : SimpleResponseBase
{
    public InvitationEvent invitationEvent = new();
}

public class InvitationEventListResponse : SimpleResponseBase
{
    public SimpleList<InvitationEvent> invitationEventList = new();
}
