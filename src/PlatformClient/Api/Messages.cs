/*
 * Declares the message classes for requests, answers, notices and the client's private messages. A
 * concrete request or answer passes its fixed message type to a family base such as ReqGateway or
 * AnsLobby, which adds the category, and RequestBase or AnswerBase stores both in get-only
 * properties. A message therefore has its identity as soon as it is constructed, and the payload
 * is filled in afterwards through settable properties. The private messages skip these bases and
 * implement IPrivateMessage directly.
 */
namespace QRV
{
    /// <summary>
    /// Type and category can be set only through this constructor, so no later code can relabel a
    /// request. A new request needs its own ReqMessageType value and should derive from the family
    /// whose category fits its destination.
    /// </summary>
    public abstract class RequestBase : IRequest
    {
        protected RequestBase(ReqMessageType type, MessageCategory category) { MessageType = type; Category = category; }
        public ReqMessageType MessageType { get; }
        public MessageCategory Category { get; }
    }

    public abstract class ReqGateway : RequestBase
    {
        protected ReqGateway(ReqMessageType t) : base(t, MessageCategory.ClientToUserGateway) { }
        public RequestKey Key { get; }
    }

    public abstract class ReqLobby : RequestBase
    {
        protected ReqLobby(ReqMessageType t) : base(t, MessageCategory.ClientToLobby) { }
        public RequestKey Key { get; }
    }

    /// <summary>
    /// Unlike the gateway, lobby, web gateway and friends families, this one has no Key, so code
    /// that handles requests in general can't expect one.
    /// </summary>
    public abstract class ReqRoom : RequestBase
    {
        protected ReqRoom(ReqMessageType t) : base(t, MessageCategory.ClientToRoom) { }
    }

    public abstract class ReqWebGateway : RequestBase
    {
        protected ReqWebGateway(ReqMessageType t) : base(t, MessageCategory.ClientToWebGateway) { }
        public RequestKey Key { get; }
    }

    /// <summary>
    /// Shares the category ContentsToContents with AnsContents, so the category alone doesn't tell
    /// the two directions apart. Test for IRequest or IAnswer, or look at the concrete class.
    /// </summary>
    public abstract class ReqContents : RequestBase
    {
        protected ReqContents(ReqMessageType t) : base(t, MessageCategory.ContentsToContents) { }
    }

    public abstract class ReqFriends : RequestBase
    {
        protected ReqFriends(ReqMessageType t) : base(t, MessageCategory.ClientToFriends) { }
        public RequestKey Key { get; }
    }

    /// <summary>
    /// Mirror of RequestBase for incoming messages. Being an IAnswer is what lets a message be
    /// carried by IQRVEvent.Message, and the notices derive from here too, so an IAnswer isn't
    /// necessarily a reply to a request.
    /// </summary>
    public abstract class AnswerBase : IAnswer
    {
        protected AnswerBase(AnsMessageType type, MessageCategory category) { MessageType = type; Category = category; }
        public AnsMessageType MessageType { get; }
        public MessageCategory Category { get; }
    }

    public abstract class AnsGateway : AnswerBase
    {
        protected AnsGateway(AnsMessageType t) : base(t, MessageCategory.UserGatewayToClient) { }
        public RequestKey Key { get; set; }
        /// <summary>
        /// Error is a struct, so the getter returns a copy. Replace the whole value to change it,
        /// because assigning to Result.Code directly doesn't compile.
        /// </summary>
        public Error Result { get; set; }
    }

    /// <summary>
    /// Uses the same category as AnsGateway but has neither Key nor Result. A handler must
    /// therefore check the class or MessageType before casting, since UserGatewayToClient covers
    /// both families.
    /// </summary>
    public abstract class NtfMessage : AnswerBase
    {
        protected NtfMessage(AnsMessageType t) : base(t, MessageCategory.UserGatewayToClient) { }
    }

    public abstract class AnsLobby : AnswerBase
    {
        protected AnsLobby(AnsMessageType t) : base(t, MessageCategory.LobbyToClient) { }
        public RequestKey Key { get; set; }
        public Error Result { get; set; }
    }

    /// <summary>
    /// Carries no Key and no Result, so nothing in a room message itself links it to an earlier
    /// request or reports a failure.
    /// </summary>
    public abstract class AnsRoom : AnswerBase
    {
        protected AnsRoom(AnsMessageType t) : base(t, MessageCategory.RoomToClient) { }
    }

    public abstract class AnsWebGateway : AnswerBase
    {
        protected AnsWebGateway(AnsMessageType t) : base(t, MessageCategory.WebGatewayToClient) { }
        public RequestKey Key { get; set; }
        public Error Result { get; set; }
    }

    public abstract class AnsContents : AnswerBase
    {
        protected AnsContents(AnsMessageType t) : base(t, MessageCategory.ContentsToContents) { }
    }

    /// <summary>
    /// Has a Key but leaves Result to the subclasses: the update, add and remove answers declare
    /// their own, while the two location answers have none. Code holding only an AnsFriends can't
    /// read a result.
    /// </summary>
    public abstract class AnsFriends : AnswerBase
    {
        protected AnsFriends(AnsMessageType t) : base(t, MessageCategory.FriendsToClient) { }
        public RequestKey Key { get; set; }
    }

    // Requests to the user gateway.
    public sealed class ReqVersion : ReqGateway
    {
        public ReqVersion() : base(ReqMessageType.ReqVersion) { }
        public SSN SSN { get; set; }
        public int ContentsProtocolVersion { get; set; }
        public int ContentsClientVersion { get; set; }
    }

    /// <summary>
    /// The override of ToString replaces the payload with a fixed text and prints only the two
    /// numbers. A property added here doesn't show up in logs until it is added to that string,
    /// which is the moment to decide whether it may be printed.
    /// </summary>
    public sealed class ReqLogin : ReqGateway
    {
        public ReqLogin() : base(ReqMessageType.ReqLogin) { }
        public SSN SSN { get; set; }
        public MembershipType MembershipType { get; set; }
        /// <summary>
        /// Buffer.ToString decodes the bytes to text, so formatting this property directly would
        /// print what the class's own ToString hides.
        /// </summary>
        public Buffer MemberInfo { get; set; }

        // The payload holds the access token and second-factor codes: never print it.
        public override string ToString() => $"ReqLogin(SSN: {SSN.RealValue},MembershipType: {MembershipType.RealValue},MemberInfo: <hidden>)";
    }

    public sealed class ReqLogout : ReqGateway { public ReqLogout() : base(ReqMessageType.ReqLogout) { } }

    public sealed class ReqCreateAndJoinRoom : ReqGateway
    {
        public ReqCreateAndJoinRoom() : base(ReqMessageType.ReqCreateAndJoinRoom) { }
        public CategoryID CategoryID { get; set; }
        public Buffer RoomOption { get; set; }
        public Buffer UserInfo { get; set; }
        public int OptMinCategoryId { get; }
        public int OptMinUserCount { get; }
    }

    /// <summary>
    /// Names one room by its id, whereas ReqRandomJoinRoom gives a category and conditions instead.
    /// Both are answered by classes derived from AnsRoomEntry, so their outcomes can be handled
    /// together.
    /// </summary>
    public sealed class ReqJoinRoom : ReqGateway
    {
        public ReqJoinRoom() : base(ReqMessageType.ReqJoinRoom) { }
        public RoomID RoomID { get; set; }
        public Buffer UserInfo { get; set; }
    }

    public sealed class ReqRandomJoinRoom : ReqGateway
    {
        public enum RandomJoinRoomLatestRoomOpt { kNone = 0, kExclude = 1, kLowPriority = 2, kInclude = 3 }

        public ReqRandomJoinRoom() : base(ReqMessageType.ReqRandomJoinRoom) { }
        public CategoryID CategoryID { get; set; }
        public Buffer UserInfo { get; set; }
        public string? SearchCondition { get; set; }
        public Buffer RoomOption { get; set; }
        /// <summary>
        /// Starts as true, unlike a plain bool, so a caller that must not create a room has to set
        /// it to false explicitly.
        /// </summary>
        public bool AutoCreate { get; set; } = true;
        public RandomJoinRoomLatestRoomOpt OptLatestRoom { get; } = RandomJoinRoomLatestRoomOpt.kNone;
        public int OptMinCategoryId { get; }
        public int OptMinUserCount { get; }
    }

    public sealed class ReqLeaveRoom : ReqGateway { public ReqLeaveRoom() : base(ReqMessageType.ReqLeaveRoom) { } }

    public sealed class ReqRoomList : ReqGateway
    {
        public ReqRoomList() : base(ReqMessageType.ReqRoomList) { }
        public string? SearchCondition { get; }
    }

    public sealed class ReqChangeLobby : ReqGateway
    {
        public ReqChangeLobby() : base(ReqMessageType.ReqChangeLobby) { }
        public CategoryID CategoryID { get; }
    }

    // Requests to the lobby.
    public sealed class ReqCategoryList : ReqLobby { public ReqCategoryList() : base(ReqMessageType.ReqCategoryList) { } }

    public sealed class ReqSearchRoom : ReqLobby
    {
        public ReqSearchRoom() : base(ReqMessageType.ReqSearchRoom) { }
        public int MaxRoomCount { get; set; }
        public CategoryID CategoryID { get; set; }
        /// <summary>
        /// Null until the caller sets it, so code that reads the request must accept a missing
        /// condition as well as an empty one.
        /// </summary>
        public string? SearchCondition { get; set; }
    }

    public sealed class ReqRoomInfoList : ReqLobby
    {
        public ReqRoomInfoList() : base(ReqMessageType.ReqRoomInfoList) { }
        public List<long>? RoomIDs { get; }
    }

    public sealed class ForwardToLobbyContents : ReqLobby
    {
        public ForwardToLobbyContents() : base(ReqMessageType.ForwardToLobbyContents) { }
        public Buffer ContentsMessage { get; }
    }

    /// <summary>
    /// Has only a payload: with no room id and no Key, the target room can't be read from the
    /// message. ReqJoinRoom is where a RoomID is given.
    /// </summary>
    public sealed class ForwardToRoomContents : ReqRoom
    {
        public ForwardToRoomContents() : base(ReqMessageType.ForwardToRoomContents) { }
        public Buffer ContentsMessage { get; set; }
    }

    public sealed class ReqQuilnBusinessContents : ReqWebGateway
    {
        public ReqQuilnBusinessContents() : base(ReqMessageType.ReqQuilnBusinessContents) { }
        public string? URL { get; set; }
        public Buffer BusineesContentsMessage { get; set; }
    }

    /// <summary>
    /// Addresses its target through an ObjectId, a kind plus a serial. An unset Destination has
    /// type Invalid (0) and serial 0, so the caller must fill it in.
    /// </summary>
    public sealed class ForwardToObject : ReqContents
    {
        public ForwardToObject() : base(ReqMessageType.ForwardToObject) { }
        public ObjectId Destination { get; set; }
        public Buffer Message { get; set; }
    }

    public sealed class ReqUserLocations : ReqFriends
    {
        public ReqUserLocations() : base(ReqMessageType.ReqUserLocations) { }
        public List<GSN>? Gsns { get; }
    }

    public sealed class ReqFriendLocations : ReqFriends { public ReqFriendLocations() : base(ReqMessageType.ReqFriendLocations) { } }

    public sealed class ReqUpdateFriends : ReqFriends
    {
        public ReqUpdateFriends() : base(ReqMessageType.ReqUpdateFriends) { }
        public List<GSN>? Gsns { get; }
    }

    public sealed class ReqAddFriends : ReqFriends
    {
        public ReqAddFriends() : base(ReqMessageType.ReqAddFriends) { }
        /// <summary>
        /// Null until assigned, not an empty list. Plain long ids can be added directly, since each
        /// converts implicitly to a GSN.
        /// </summary>
        public List<GSN>? Gsns { get; set; }
    }

    public sealed class ReqRemoveFriends : ReqFriends
    {
        public ReqRemoveFriends() : base(ReqMessageType.ReqRemoveFriends) { }
        public List<GSN>? Gsns { get; }
    }

    // Answers and notices of the user gateway.
    public sealed class AnsVersion : AnsGateway
    {
        public AnsVersion() : base(AnsMessageType.AnsVersion) { }
        public SSN SSN { get; set; }
        public int QRVProtocolVersion { get; set; }
        public int QRVServerVersion { get; set; }
        public int ContentsProtocolVersion { get; set; }
        public int ContentsServerVersion { get; set; }
    }

    /// <summary>
    /// Read Result before the other values: on an object that was never filled in, ip and
    /// ContentResult are null and port and GSN are 0, which looks no different from a server
    /// leaving them out.
    /// </summary>
    public sealed class AnsLogin : AnsGateway
    {
        public AnsLogin() : base(AnsMessageType.AnsLogin) { }
        public GSN GSN { get; set; }
        public string? ip { get; set; }
        public int port { get; set; }
        public string? ContentResult { get; set; }
    }

    public sealed class AnsLogout : AnsGateway { public AnsLogout() : base(AnsMessageType.AnsLogout) { } }

    public sealed class ErrorForwardMessage : AnsGateway
    {
        public ErrorForwardMessage() : base(AnsMessageType.ErrorForwardMessage) { }
        /// <summary>
        /// A plain int whose unset value is 0, which differs from Constants.kInvalidServerType
        /// (-1), so a missing type can't be detected by comparing with that constant alone.
        /// </summary>
        public int ServerType { get; set; }
        public Buffer ServerMessage { get; set; }
    }

    /// <summary>
    /// Common shape of the create, join and random-join answers, so one handler can take the room
    /// and category from any of them. ContentsErrorCode is separate from Result.Code: each holds
    /// its own number, and a change in one doesn't affect the other.
    /// </summary>
    public abstract class AnsRoomEntry : AnsGateway
    {
        protected AnsRoomEntry(AnsMessageType t) : base(t) { }
        public CategoryID CategoryID { get; set; }
        public RoomID RoomID { get; set; }
        public ContentsErrorCode ContentsErrorCode { get; set; }
    }

    public sealed class AnsCreateAndJoinRoom : AnsRoomEntry { public AnsCreateAndJoinRoom() : base(AnsMessageType.AnsCreateAndJoinRoom) { } }
    public sealed class AnsJoinRoom : AnsRoomEntry { public AnsJoinRoom() : base(AnsMessageType.AnsJoinRoom) { } }
    public sealed class AnsRandomJoinRoom : AnsRoomEntry { public AnsRandomJoinRoom() : base(AnsMessageType.AnsRandomJoinRoom) { } }

    public sealed class AnsLeaveRoom : AnsGateway { public AnsLeaveRoom() : base(AnsMessageType.AnsLeaveRoom) { } }

    public sealed class NtfLeaveRoom : NtfMessage
    {
        public NtfLeaveRoom() : base(AnsMessageType.NtfLeaveRoom) { }
        /// <summary>
        /// An unset reason is 0, which is RemoveUserReason.Internal, so that value can mean either
        /// a stated internal cause or no cause given.
        /// </summary>
        public RemoveUserReason Reason { get; set; }
    }

    public sealed class NtfLogout : NtfMessage
    {
        public NtfLogout() : base(AnsMessageType.NtfLogout) { }
        public RemoveUserReason Reason { get; set; }
    }

    /// <summary>
    /// Arrives as a notice, separate from AnsLogin, so it has no Key or Result to match against the
    /// login request.
    /// </summary>
    public sealed class NtfLoginComplete : NtfMessage
    {
        public NtfLoginComplete() : base(AnsMessageType.NtfLoginComplete) { }
        public bool IsAttached { get; set; }
        /// <summary>
        /// The default of this struct is a Lobby location with category and room ids of 0, so an
        /// unfilled value looks like a user in the lobby, not like an unknown place.
        /// </summary>
        public UserLocation UserLocation { get; set; }
        public Buffer SessionInfo { get; set; }
    }

    public sealed class NtfNotice : NtfMessage
    {
        public NtfNotice() : base(AnsMessageType.NtfNotice) { }
        public string? NoticeMessage { get; set; }
    }

    public sealed class AnsRoomList : AnsGateway
    {
        public AnsRoomList() : base(AnsMessageType.AnsRoomList) { }
        /// <summary>
        /// Null when nothing was assigned and possibly empty otherwise, so check for null before
        /// looping.
        /// </summary>
        public List<RoomListInfo>? RoomList { get; set; }
    }

    public sealed class AnsChangeLobby : AnsGateway
    {
        public AnsChangeLobby() : base(AnsMessageType.AnsChangeLobby) { }
        public int UserCount { get; set; }
    }

    // Lobby answers.
    public sealed class AnsCategoryList : AnsLobby
    {
        public AnsCategoryList() : base(AnsMessageType.AnsCategoryList) { }
        public List<CategoryInfo>? Categories { get; set; }
    }

    public sealed class AnsSearchRoom : AnsLobby
    {
        public AnsSearchRoom() : base(AnsMessageType.AnsSearchRoom) { }
        /// <summary>
        /// Holds the same RoomInfo records as AnsRoomInfoList, so both lists can go through the
        /// same code even though the classes share only AnsLobby.
        /// </summary>
        public List<RoomInfo>? RoomInfos { get; set; }
    }

    public sealed class AnsRoomInfoList : AnsLobby
    {
        public AnsRoomInfoList() : base(AnsMessageType.AnsRoomInfoList) { }
        public List<RoomInfo>? RoomInfos { get; set; }
    }

    /// <summary>
    /// Derives from AnsLobby and so has Key and Result beside its payload, while
    /// ForwardFromRoomContents offers the payload alone. The two can't be handled through one base
    /// that exposes ContentsMessage.
    /// </summary>
    public sealed class ForwardFromLobbyContents : AnsLobby
    {
        public ForwardFromLobbyContents() : base(AnsMessageType.ForwardFromLobbyContents) { }
        public Buffer ContentsMessage { get; set; }
    }

    public sealed class ForwardFromRoomContents : AnsRoom
    {
        public ForwardFromRoomContents() : base(AnsMessageType.ForwardFromRoomContents) { }
        public Buffer ContentsMessage { get; set; }
    }

    public sealed class AnsQuilnBusinessContents : AnsWebGateway
    {
        public AnsQuilnBusinessContents() : base(AnsMessageType.AnsQuilnBusinessContents) { }
        public string? URL { get; set; }
        public Buffer BusinessContentsMessage { get; set; }
    }

    /// <summary>
    /// Belongs to the web gateway family, not to NtfMessage, so a test for NtfMessage misses it. It
    /// inherits Key and Result from AnsWebGateway.
    /// </summary>
    public sealed class NtfQuilnBusinessContents : AnsWebGateway
    {
        public NtfQuilnBusinessContents() : base(AnsMessageType.NtfQuilnBusinessContents) { }
        public Buffer BusinessContentsMessage { get; set; }
    }

    public sealed class ForwardFromObject : AnsContents
    {
        public ForwardFromObject() : base(AnsMessageType.ForwardFromObject) { }
        public ObjectId Source { get; set; }
        public Buffer Message { get; set; }
    }

    public sealed class AnsUserLocations : AnsFriends
    {
        public AnsUserLocations() : base(AnsMessageType.AnsUserLocations) { }
        /// <summary>
        /// GSN compares by value, so a plain long works as a lookup key: TryGetValue(42L, out var
        /// place) finds the entry for GSN 42. The indexer throws for a user who isn't listed.
        /// </summary>
        public Dictionary<GSN, UserLocation>? Locations { get; set; }
    }

    public sealed class AnsFriendLocations : AnsFriends
    {
        public AnsFriendLocations() : base(AnsMessageType.AnsFriendLocations) { }
        public Dictionary<GSN, UserLocation>? Locations { get; set; }
    }

    public sealed class AnsUpdateFriends : AnsFriends
    {
        public AnsUpdateFriends() : base(AnsMessageType.AnsUpdateFriends) { }
        public Error Result { get; set; }
    }

    public sealed class AnsAddFriends : AnsFriends
    {
        public AnsAddFriends() : base(AnsMessageType.AnsAddFriends) { }
        public Error Result { get; set; }
    }

    public sealed class AnsRemoveFriends : AnsFriends
    {
        public AnsRemoveFriends() : base(AnsMessageType.AnsRemoveFriends) { }
        public Error Result { get; set; }
    }

    // Private messages: the client exchanges these for itself.
    public sealed class Ping : IPrivateMessage
    {
        public MessageCategory Category => MessageCategory.ClientToUserGateway;
        public PrivateMessageType MessageType => PrivateMessageType.Ping;
        public RequestKey Key { get; set; }
        public long TimeStamp { get; set; }
    }

    public sealed class Pong : IPrivateMessage
    {
        public MessageCategory Category => MessageCategory.ClientToUserGateway;
        public PrivateMessageType MessageType => PrivateMessageType.Pong;
        public RequestKey Key { get; set; }
        public long TimeStamp { get; set; }
    }

    /// <summary>
    /// Pairs a payload with a server type number, as ErrorForwardMessage does, but has no Key or
    /// Result.
    /// </summary>
    public sealed class ForwardMessage : IPrivateMessage
    {
        public MessageCategory Category => MessageCategory.ClientToUserGateway;
        public PrivateMessageType MessageType => PrivateMessageType.ForwardMessage;
        public Buffer ContentsMessage { get; set; }
        public int ServerType { get; set; }
    }

    /// <summary>
    /// The only private message here with the category UserGatewayToClient. Its text is fixed at
    /// construction and kept in an internal field, so code outside the assembly can create the
    /// message but not read the level back.
    /// </summary>
    public sealed class ClientLogLevel : IPrivateMessage
    {
        public ClientLogLevel(string? logLevelString) { this.logLevelString = logLevelString; }
        internal readonly string? logLevelString;
        public MessageCategory Category => MessageCategory.UserGatewayToClient;
        public PrivateMessageType MessageType => PrivateMessageType.ClientLogLevel;
    }

    public sealed class NtfPause : IPrivateMessage
    {
        public MessageCategory Category => MessageCategory.ClientToUserGateway;
        public PrivateMessageType MessageType => PrivateMessageType.NtfPause;
        public double PauseTime { get; set; }
    }

    /// <summary>
    /// Its type is its whole content: unlike NtfPause it carries no time, so instances are
    /// interchangeable.
    /// </summary>
    public sealed class NtfResume : IPrivateMessage
    {
        public MessageCategory Category => MessageCategory.ClientToUserGateway;
        public PrivateMessageType MessageType => PrivateMessageType.NtfResume;
    }
}
