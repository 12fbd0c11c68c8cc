/*
 * Defines the vocabulary that the message classes and the event code share: numbered message
 * kinds, the interfaces that expose them, and small value types for ids, results and payloads. A
 * message is classified in two steps, first by Category and then by a MessageType whose enum
 * depends on whether it is an IRequest, an IAnswer or an IPrivateMessage. The id structs wrap one
 * number and convert implicitly both ways, and Buffer does the same for bytes and text.
 * BoolWrapper and Pair are mutable holders that CountingQueue recycles.
 */
using System.Text;

namespace QRV
{
    /// <summary>
    /// Parity gives the direction only up to 7, where even values leave the client and odd ones
    /// reach it. ContentsToContents (8) serves both directions, and after it the pattern flips:
    /// ClientToFriends is 9 and FriendsToClient is 10.
    /// </summary>
    public enum MessageCategory : short
    {
        ClientToUserGateway = 0,
        UserGatewayToClient = 1,
        ClientToLobby = 2,
        LobbyToClient = 3,
        ClientToRoom = 4,
        RoomToClient = 5,
        ClientToWebGateway = 6,
        WebGatewayToClient = 7,
        ContentsToContents = 8,
        ClientToFriends = 9,
        FriendsToClient = 10,
    }

    public enum ReqMessageType : short
    {
        ReqNone = 0, ReqVersion = 1, ReqLogin = 2, ReqLogout = 3, ReqCreateAndJoinRoom = 4, ReqJoinRoom = 5,
        ReqRandomJoinRoom = 6, ReqLeaveRoom = 7, ReqCategoryList = 8, ReqSearchRoom = 9, ReqRoomInfoList = 10,
        ForwardToLobbyContents = 11, ForwardToRoomContents = 12, ReqQuilnBusinessContents = 13, ForwardToObject = 14,
        ReqUserLocations = 15, ReqFriendLocations = 16, ReqUpdateFriends = 17, ReqAddFriends = 18, ReqRemoveFriends = 19,
        ReqRoomList = 20, ReqChangeLobby = 21,
    }

    /// <summary>
    /// Numbered independently of ReqMessageType, so an answer can't be found by casting the
    /// request's number. ErrorForwardMessage takes 4, which moves the room answers up: ReqJoinRoom
    /// is 5 but AnsJoinRoom is 6, and NtfLeaveRoom and NtfLogout widen the gap further.
    /// </summary>
    public enum AnsMessageType : short
    {
        AnsNone = 0, AnsVersion = 1, AnsLogin = 2, AnsLogout = 3, ErrorForwardMessage = 4, AnsCreateAndJoinRoom = 5,
        AnsJoinRoom = 6, AnsRandomJoinRoom = 7, AnsLeaveRoom = 8, NtfLeaveRoom = 9, NtfLogout = 10, AnsCategoryList = 11,
        AnsSearchRoom = 12, AnsRoomInfoList = 13, ForwardFromLobbyContents = 14, ForwardFromRoomContents = 15,
        AnsQuilnBusinessContents = 16, NtfQuilnBusinessContents = 17, ForwardFromObject = 18, AnsUserLocations = 19,
        AnsFriendLocations = 20, AnsUpdateFriends = 21, AnsAddFriends = 22, AnsRemoveFriends = 23, NtfLoginComplete = 24,
        NtfNotice = 25, AnsRoomList = 26, AnsChangeLobby = 27,
    }

    public enum PrivateMessageType : short
    {
        Ping = 0, Pong = 1, ForwardMessage = 2, ClientLogLevel = 3, NtfPause = 4, NtfResume = 5,
    }

    public enum ErrorCode
    {
        Success = 0, Unknown = 1, NotExist = 2, InvalidState = 3, Internal = 4, InvalidParameter = 5, InvalidVersion = 6,
        Duplicated = 7, IncorrectServer = 8, QuilnWeb = 9, RejectByContents = 10, ErrorAuthContents = 11, RejectBySystem = 12,
    }

    public enum RemoveUserReason
    {
        Internal = 0, SerializeFail = 1, ReconnectTimeOut = 2, FromUser = 3, FromRoomContents = 4, ByPurgeRoom = 5, Duplicated = 6,
        UserDefined_0 = 1000, UserDefined_1 = 1001, UserDefined_2 = 1002, UserDefined_3 = 1003, UserDefined_4 = 1004,
        UserDefined_5 = 1005, UserDefined_6 = 1006, UserDefined_7 = 1007, UserDefined_8 = 1008, UserDefined_9 = 1009,
        /// <summary>
        /// Inclusive upper bound of the user-defined range 1000 to 1009. It equals UserDefined_9,
        /// so the two can't be told apart at run time.
        /// </summary>
        UserDefinedMax = 1009,
    }

    /// <summary>
    /// Max is one past the last real kind, so a valid type satisfies Invalid &lt; type &lt; Max.
    /// </summary>
    public enum ObjectType { Invalid = 0, User = 1, Room = 2, Diy = 3, Max = 4 }

    public enum UserLocationType { Lobby = 0, Room = 1 }

    public interface IMessage
    {
        MessageCategory Category { get; }
    }

    public interface IRequest : IMessage
    {
        ReqMessageType MessageType { get; }
    }

    public interface IAnswer : IMessage
    {
        AnsMessageType MessageType { get; }
    }

    public interface IPrivateMessage : IMessage
    {
        PrivateMessageType MessageType { get; }
    }

    /// <summary>
    /// The implicit conversions let a plain long stand in for a GSN and back. C# chains no two
    /// user-defined conversions, so assigning a GSN to a RoomID still fails to compile although
    /// both wrap a long.
    /// </summary>
    public readonly record struct GSN(long RealValue)
    {
        public static implicit operator GSN(long v) => new(v);
        public static implicit operator long(GSN v) => v.RealValue;
    }

    public readonly record struct SSN(int RealValue)
    {
        public static implicit operator SSN(int v) => new(v);
        public static implicit operator int(SSN v) => v.RealValue;
    }

    public readonly record struct RoomID(long RealValue)
    {
        public static implicit operator RoomID(long v) => new(v);
        public static implicit operator long(RoomID v) => v.RealValue;
    }

    public readonly record struct CategoryID(int RealValue)
    {
        public static implicit operator CategoryID(int v) => new(v);
        public static implicit operator int(CategoryID v) => v.RealValue;
    }

    public readonly record struct RequestKey(int RealValue)
    {
        public static implicit operator RequestKey(int v) => new(v);
        public static implicit operator int(RequestKey v) => v.RealValue;
    }

    public readonly record struct MembershipType(int RealValue)
    {
        public static implicit operator MembershipType(int v) => new(v);
        public static implicit operator int(MembershipType v) => v.RealValue;
    }

    public readonly record struct ContentsErrorCode(int RealValue)
    {
        public static implicit operator ContentsErrorCode(int v) => new(v);
        public static implicit operator int(ContentsErrorCode v) => v.RealValue;
    }

    /// <summary>Opaque bytes; texts travel as UTF-8.</summary>
    public readonly struct Buffer
    {
        /// <summary>
        /// Keeps the caller's array without copying it, so later writes to that array show through
        /// the struct.
        /// </summary>
        public Buffer(byte[]? realValue) { RealValue = realValue; }

        public byte[]? RealValue { get; }

        public static implicit operator Buffer(byte[]? bytes) => new(bytes);
        public static implicit operator byte[]?(Buffer b) => b.RealValue;
        /// <summary>
        /// Null bytes read as an empty string, and invalid UTF-8 turns into replacement characters,
        /// so binary data doesn't survive a trip through text.
        /// </summary>
        public static implicit operator string(Buffer b) => b.RealValue == null ? "" : Encoding.UTF8.GetString(b.RealValue);
        /// <summary>
        /// Null text becomes an empty array, not null bytes, so null and "" can't be told apart
        /// afterwards.
        /// </summary>
        public static implicit operator Buffer(string? text) => new(text == null ? [] : Encoding.UTF8.GetBytes(text));

        public override string ToString() => this;
    }

    /// <summary>
    /// The default value has Code Success (0) and a null ErrorString, so a result nobody assigned
    /// reads as a success.
    /// </summary>
    public record struct Error(ErrorCode Code, string? ErrorString);

    public record struct ObjectId(ObjectType type, long serial);

    /// <summary>
    /// Record equality reaches the bytes through Buffer, which compares array references: two infos
    /// with equal contents in separate arrays are not equal.
    /// </summary>
    public record struct RoomInfo(SSN SSN, RoomID RoomID, CategoryID CategoryID, Buffer RoomContentsData);

    public record struct RoomListInfo(RoomID RoomID, Buffer RoomListData);

    public record struct CategoryInfo(CategoryID CategoryID, string? Title, int MaxUserCount, int CurrentUserCount);

    public record struct UserLocation(UserLocationType Type, CategoryID CategoryID, RoomID RoomID);

    /// <summary>
    /// A reference type, so CountingQueue can change the flag inside a recycled Pair without
    /// allocating again.
    /// </summary>
    public sealed class BoolWrapper
    {
        public BoolWrapper(bool value) { Value = value; }
        public bool Value { get; set; }
    }

    public sealed class Pair<TFirst, TSecond>
    {
        public Pair(TFirst first, TSecond second) { First = first; Second = second; }

        public TFirst First { get; set; }
        public TSecond Second { get; internal set; }

        public override bool Equals(object? obj) =>
            obj is Pair<TFirst, TSecond> other &&
            (ReferenceEquals(this, other) ||
             (EqualityComparer<TFirst>.Default.Equals(First, other.First) &&
              EqualityComparer<TSecond>.Default.Equals(Second, other.Second)));

        /// <summary>
        /// Built from settable members, so changing First or Second while the pair is a key in a
        /// hash-based collection makes it unfindable.
        /// </summary>
        public override int GetHashCode() => HashCode.Combine(First, Second);
    }
}
