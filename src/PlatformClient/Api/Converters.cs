/*
 * Translates between the client's own message objects and the Thrift structs that travel on the
 * wire, in both directions. For sending, RequestMessageConverter yields a category, a type and a
 * wire struct, and MessageWrapper can then enclose a message for a backend server in a user
 * gateway envelope. For receiving, ThriftFactory gives the empty struct that matches a category
 * and type, MessageWrapper opens envelopes, and AnswerMessageConverter builds the client object.
 * EnumConverter, ErrorConverter and QRVDataConverter handle the values nested inside. Unsupported
 * input is reported in two ways: null or false for a message that is not recognised, and
 * ConversionException for a value or field that cannot be translated.
 */
using Thrift.Protocol;
using W = ujq.qrv.protocol;
using CUG = ujq.qrv.protocol.client_to_user_gateway;
using UGC = ujq.qrv.protocol.user_gateway_to_client;
using CL = ujq.qrv.protocol.client_to_lobby;
using LC = ujq.qrv.protocol.lobby_to_client;
using CR = ujq.qrv.protocol.client_to_room;
using RC = ujq.qrv.protocol.room_to_client;
using CW = ujq.qrv.protocol.client_to_web_gateway;
using WC = ujq.qrv.protocol.web_gateway_to_client;
using CF = ujq.qrv.protocol.client_to_friends;
using FC = ujq.qrv.protocol.friends_to_client;
using CC = ujq.qrv.protocol.contents_to_contents;

namespace QRV
{
    /// <summary>Raised when a value crossing between the two sides has no counterpart by name.</summary>
    public sealed class ConversionException(string message) : Exception(message);

    /// <summary>
    /// Wire enums and client enums are matched by member name, not by number, so the two sides may
    /// number their members differently. Wire names carry a one-letter prefix: kFoo on the wire is
    /// Foo in the client.
    /// </summary>
    public static class EnumConverter
    {
        /// <summary>
        /// A generic static class gives one separate table per pair of enum types, so a conversion
        /// costs reflection once and a dictionary lookup afterwards.
        /// </summary>
        private static class Map<TFrom, TTo> where TFrom : struct, Enum where TTo : struct, Enum
        {
            /// <summary>
            /// Keyed by the numeric value of the source member. The runtime fills it once, on first
            /// use of the pair, and nothing here changes it later, so concurrent reads need no
            /// lock.
            /// </summary>
            public static readonly Dictionary<long, TTo> ByValue = Build();

            /// <summary>
            /// Walks the source names, turns each into the name expected on the other side and
            /// records the pair if that name exists there. A source member without a counterpart is
            /// left out, which is what later makes TryGetEnum return false.
            /// </summary>
            private static Dictionary<long, TTo> Build()
            {
                var fromWire = IsThriftType(typeof(TFrom));
                var toWire = IsThriftType(typeof(TTo));
                var map = new Dictionary<long, TTo>();
                foreach (var name in Enum.GetNames<TFrom>())
                {
                    var value = Convert.ToInt64(Enum.Parse<TFrom>(name));
                    var target = name;
                    // The prefix is removed or added only when the conversion crosses sides.
                    // Between two enums of the same side the name is compared unchanged.
                    if (fromWire && !toWire) target = ToQRVName(name);
                    else if (!fromWire && toWire) target = ToThriftName(name);
                    // The two sides spell this member with different capitals, and the name match
                    // is case sensitive. From the wire, kReconnectTimeout loses its prefix,
                    // becomes ReconnectTimeout, and is respelled here as ReconnectTimeOut.
                    if (target == "ReconnectTimeout" && !toWire) target = "ReconnectTimeOut";
                    // The reverse case: ReconnectTimeOut has already become kReconnectTimeOut and
                    // needs the wire spelling kReconnectTimeout. Without this pair of lines the
                    // member would drop out of the map.
                    if (target == "kReconnectTimeOut" && toWire) target = "kReconnectTimeout";
                    // TryParse also accepts digits, so a source name such as k2 would be cut to
                    // "2" and parse as a number. Requiring the text to be among the target's names
                    // rules that out. If several source names share one number, TryAdd keeps the
                    // first that has a counterpart instead of throwing.
                    if (Enum.TryParse<TTo>(target, false, out var converted) && Enum.IsDefined(converted) &&
                        Enum.GetNames<TTo>().Contains(target))
                        map.TryAdd(value, converted);
                }
                return map;
            }
        }

        /// <summary>
        /// Tests the start of the namespace, so the nested protocol namespaces, such as the lobby
        /// and room ones, count as wire types too. A type without a namespace does not.
        /// </summary>
        public static bool IsThriftType(Type t) => t.Namespace != null && t.Namespace.StartsWith("ujq.qrv.protocol", StringComparison.Ordinal);
        public static string ToThriftName(string name) => "k" + name;
        /// <summary>
        /// Drops the first character without checking that it is the prefix, so pass wire names
        /// only. An empty name is returned as it is.
        /// </summary>
        public static string ToQRVName(string name) => name.Length > 0 ? name[1..] : name;

        /// <summary>
        /// On false, result holds the enum's zero value, which may look like a real member, so
        /// callers must test the return value first.
        /// </summary>
        public static bool TryGetEnum<TFrom, TTo>(TFrom value, out TTo result) where TFrom : struct, Enum where TTo : struct, Enum =>
            Map<TFrom, TTo>.ByValue.TryGetValue(Convert.ToInt64(value), out result);

        /// <summary>By name; throws when the value has no counterpart.</summary>
        public static TTo GetEnum<TFrom, TTo>(TFrom value) where TFrom : struct, Enum where TTo : struct, Enum =>
            TryGetEnum<TFrom, TTo>(value, out TTo r) ? r : throw new ConversionException($"{typeof(TFrom).Name}.{value} has no counterpart in {typeof(TTo).Name}");

        /// <summary>By number, for categories and types that arrive as plain numbers.</summary>
        public static TTo GetEnum<TTo>(short number) where TTo : struct, Enum => (TTo)Enum.ToObject(typeof(TTo), number);

        /// <summary>
        /// Maps the category of a client-to-backend message to the server constant used in the
        /// envelope. Category 3 gives the lobby server; the user gateway's own category 1 and the
        /// contents category 112 fall through to the invalid server type.
        /// </summary>
        public static int ToThriftServer(short wireCategory) => wireCategory switch
        {
            3 => W.Constants.kLobbyServer,
            5 => W.Constants.kRoomServer,
            7 => W.Constants.kWebGatewayServer,
            9 => W.Constants.kFriendsServer,
            _ => W.Constants.kInvalidServerType,
        };

        /// <summary>
        /// Convert checks the range, so an enum value outside -32768 to 32767 throws
        /// OverflowException instead of being cut down.
        /// </summary>
        public static short ConvertToInt16<T>(T value) where T : struct, Enum => Convert.ToInt16(value);
    }

    public static class ErrorConverter
    {
        /// <summary>
        /// An error code unknown to the client becomes Internal instead of throwing, so the answer
        /// that carries it can still be delivered. The error text is kept, but the unknown code
        /// itself is lost.
        /// </summary>
        public static Error Convert(W.error.Error wire)
        {
            var code = EnumConverter.TryGetEnum(wire.Error_code, out ErrorCode c) ? c : ErrorCode.Internal;
            return new Error(code, wire.Error_string);
        }
    }

    public static class QRVDataConverter
    {
        /// <summary>
        /// Throws ConversionException if the location type has no client counterpart.
        /// </summary>
        public static UserLocation Convert(W.UserLocation w) =>
            new(EnumConverter.GetEnum<W.UserLocationType, UserLocationType>(w.Type), w.Category_id, w.Room_id);

        public static RoomInfo Convert(W.RoomInfo w) => new(w.Ssn, w.Room_id, w.Category_id, w.Room_contents_data);

        public static RoomListInfo Convert(W.RoomListInfo w) => new(w.Room_id, w.Room_list_data);

        public static CategoryInfo Convert(LC.CategoryInfo w) => new(w.Category_id, w.Title, w.Max_user_count, w.Current_user_count);

        /// <summary>
        /// The list overloads treat a null list as a missing field and throw, while an empty list
        /// gives an empty result. Select(Convert) binds to the single-item overload for the element
        /// type, and ToList runs the conversion at once, so failures surface here and not at a
        /// later enumeration.
        /// </summary>
        public static List<RoomInfo> Convert(List<W.RoomInfo>? list) => Required(list, "room_infos").Select(Convert).ToList();
        public static List<RoomListInfo> Convert(List<W.RoomListInfo>? list) => Required(list, "room_list").Select(Convert).ToList();
        public static List<CategoryInfo> Convert(List<LC.CategoryInfo>? list) => Required(list, "categories").Select(Convert).ToList();

        /// <summary>
        /// Object ids are converted in both directions. The type goes through the name map and may
        /// throw; the serial is carried over unchanged.
        /// </summary>
        public static ObjectId Convert(CC.ObjectId w) => new(EnumConverter.GetEnum<CC.ObjectType, ObjectType>(w.Type), w.Serial);

        public static CC.ObjectId Convert(ObjectId id) =>
            new() { Type = EnumConverter.GetEnum<ObjectType, CC.ObjectType>(id.type), Serial = id.serial };

        /// <summary>
        /// Rejects null only; an empty list, string or array passes. The field name goes into the
        /// exception text, so use the wire name to make a bad message easy to trace.
        /// </summary>
        internal static T Required<T>(T? value, string field) where T : class =>
            value ?? throw new ConversionException($"missing field {field}");
    }

    /// <summary>An empty wire struct for a wire category and type.</summary>
    public static class ThriftFactory
    {
        /// <summary>
        /// Categories that go out from the client are odd and their answers use the next even
        /// number, as with 3 for lobby requests and 4 for lobby answers. Category 112 is used in
        /// both directions. An unknown category or type gives null, which the caller must handle
        /// before decoding.
        /// </summary>
        public static TBase? RequestThriftMessage(short category, short type) => category switch
        {
            1 => ToUserGatewayThrift(type),
            3 => ToLobbyThrift(type),
            5 => ToRoomThrift(type),
            7 => ToWebGatewayThrift(type),
            9 => ToFriendsThrift(type),
            112 => ToContentsToContentsThrift(type),
            _ => null,
        };

        /// <summary>
        /// Type numbers are counted separately per direction, so a request's number must not be
        /// looked up here. Ping is type 10 going out but 5 coming in, and Pong is 5 going out but
        /// 16 coming in.
        /// </summary>
        public static TBase? AnswerThriftMessage(short category, short type) => category switch
        {
            2 => FromUserGatewayThrift(type),
            4 => FromLobbyThrift(type),
            6 => FromRoomThrift(type),
            8 => FromWebGatewayThrift(type),
            10 => FromFriendsThrift(type),
            112 => FromContentsToContentsThrift(type),
            _ => null,
        };

        /// <summary>
        /// These numbers are part of the wire contract. ConvertPrivate writes 4, 5, 10, 11 and 12
        /// as literals, and MessageWrapper repeats 4 as a constant, so a change here has to be made
        /// there as well.
        /// </summary>
        private static TBase? ToUserGatewayThrift(short type) => type switch
        {
            1 => new CUG.ReqVersion(), 2 => new CUG.ReqLogin(), 3 => new CUG.ReqLogout(), 4 => new CUG.ForwardMessage(),
            5 => new CUG.Pong(), 6 => new CUG.ReqCreateAndJoinRoom(), 7 => new CUG.ReqJoinRoom(), 8 => new CUG.ReqRandomJoinRoom(),
            9 => new CUG.ReqLeaveRoom(), 10 => new CUG.Ping(), 11 => new CUG.NtfPause(), 12 => new CUG.NtfResume(),
            13 => new CUG.ReqRoomList(), 14 => new CUG.ReqChangeLobby(), _ => null,
        };

        private static TBase? ToLobbyThrift(short type) => type switch
        {
            1 => new CL.ReqCategoryList(), 2 => new CL.ReqSearchRoom(), 3 => new CL.ReqRoomInfoList(),
            4 => new CL.ForwardToLobbyContents(), _ => null,
        };

        private static TBase? ToRoomThrift(short type) => type == 1 ? new CR.ForwardToRoomContents() : null;

        private static TBase? ToWebGatewayThrift(short type) => type == 1 ? new CW.ReqQuilnBusinessContents() : null;

        private static TBase? ToFriendsThrift(short type) => type switch
        {
            1 => new CF.ReqUserLocations(), 2 => new CF.ReqFriendLocations(), 3 => new CF.ReqUpdateFriends(),
            4 => new CF.ReqAddFriends(), 5 => new CF.ReqRemoveFriends(), _ => null,
        };

        private static TBase? ToContentsToContentsThrift(short type) => type == 1 ? new CC.ForwardToObject() : null;

        /// <summary>
        /// Type 12 is the incoming envelope that MessageWrapper recognises. Type 4 is the error
        /// report for a forwarded message, not an envelope to open.
        /// </summary>
        private static TBase? FromUserGatewayThrift(short type) => type switch
        {
            1 => new UGC.AnsVersion(), 2 => new UGC.AnsLogin(), 3 => new UGC.AnsLogout(), 4 => new UGC.ErrorForwardMessage(),
            5 => new UGC.Ping(), 6 => new UGC.AnsCreateAndJoinRoom(), 7 => new UGC.AnsJoinRoom(), 8 => new UGC.AnsRandomJoinRoom(),
            9 => new UGC.AnsLeaveRoom(), 10 => new UGC.NtfLeaveRoom(), 11 => new UGC.NtfLogout(), 12 => new UGC.ForwardMessage(),
            13 => new UGC.NtfLoginComplete(), 14 => new UGC.NtfNotice(), 15 => new UGC.NtfClientNetLibConfig(), 16 => new UGC.Pong(),
            17 => new UGC.AnsRoomList(), 18 => new UGC.AnsChangeLobby(), _ => null,
        };

        private static TBase? FromLobbyThrift(short type) => type switch
        {
            1 => new LC.AnsCategoryList(), 2 => new LC.AnsSearchRoom(), 3 => new LC.AnsRoomInfoList(),
            4 => new LC.ForwardFromLobbyContents(), _ => null,
        };

        private static TBase? FromRoomThrift(short type) => type == 1 ? new RC.ForwardFromRoomContents() : null;

        private static TBase? FromWebGatewayThrift(short type) => type switch { 1 => new WC.AnsQuilnBusinessContents(), 2 => new WC.NtfQuilnBusinessContents(), _ => null };

        private static TBase? FromFriendsThrift(short type) => type switch
        {
            1 => new FC.AnsUserLocations(), 2 => new FC.AnsFriendLocations(), 3 => new FC.AnsUpdateFriends(),
            4 => new FC.AnsAddFriends(), 5 => new FC.AnsRemoveFriends(), _ => null,
        };

        private static TBase? FromContentsToContentsThrift(short type) => type == 1 ? new CC.ForwardToObject() : null;
    }

    public static class MessageWrapper
    {
        /// <summary>
        /// These pairs must agree with ThriftFactory: category 1 with type 4 creates the outgoing
        /// ForwardMessage, and category 2 with type 12 the incoming one.
        /// </summary>
        public const short EnvelopeOutCategory = 1, EnvelopeOutType = 4, EnvelopeInCategory = 2, EnvelopeInType = 12;

        /// <summary>
        /// The category alone decides. Messages for the user gateway itself (1) and contents
        /// messages (112) are not backend messages and so are not enveloped.
        /// </summary>
        public static bool isToBackendMessage(short category, short type) => category is 3 or 5 or 7 or 9;

        public static bool isForwardMessageFromUserGateway(short category, short type) =>
            category == EnvelopeInCategory && type == EnvelopeInType;

        /// <summary>
        /// Of the friends messages, the three that change the list (3 update, 4 add, 5 remove) are
        /// multicast and the two location queries (1 and 2) are anycast. Another friends type gives
        /// null, which leaves the envelope's forward type unassigned.
        /// </summary>
        public static W.ForwardType? ForwardType(short category, short type)
        {
            if (category != 9) return W.ForwardType.kAnycast;
            return type switch
            {
                3 or 4 or 5 => W.ForwardType.kMulticast,
                1 or 2 => W.ForwardType.kAnycast,
                _ => null,
            };
        }

        /// <summary>
        /// Returns null and leaves category and type untouched when no envelope is needed; the
        /// caller then sends the message as it stands. Otherwise both ref arguments are changed to
        /// describe the envelope. A lobby search (3, 2) is serialized inside as (3, 2), addressed
        /// to the lobby server, and comes back as (1, 4).
        /// </summary>
        public static TBase? WrappingForwardMessage(ref short category, ref short type, TBase message)
        {
            if (!isToBackendMessage(category, type)) return null;
            // The inner datagram has to be built before category and type are overwritten below,
            // because it carries the backend's own numbers.
            var inner = Datagram.Serialize(new Datagram(category, type, ThriftCodec.Encode(message)));
            var envelope = new CUG.ForwardMessage
            {
                Server_type = EnumConverter.ToThriftServer(category),
                Enveloped_message = inner,
            };
            var ft = ForwardType(category, type);
            if (ft.HasValue) envelope.Forward_type = ft.Value;
            category = EnvelopeOutCategory;
            type = EnvelopeOutType;
            return envelope;
        }

        /// <summary>
        /// Gives the inner datagram, whose own category and type then decide how its payload is
        /// decoded. Null means either that the message is not an envelope or that its payload is
        /// absent or shorter than four bytes; the two cases are not told apart.
        /// </summary>
        public static Datagram? UnwrappingForwardMessage(short category, short type, TBase message)
        {
            if (!isForwardMessageFromUserGateway(category, type) || message is not UGC.ForwardMessage env) return null;
            var bytes = env.Enveloped_message;
            if (bytes == null || bytes.Length < 4) return null;
            return Datagram.Deserialize(bytes, bytes.Length);
        }
    }

    public static class RequestMessageConverter
    {
        /// <summary>
        /// False means there is nothing to send: the message is null, of neither supported kind, in
        /// an unmapped category, or lacks its list of GSNs. A message of a supported kind without a
        /// conversion throws ConversionException instead, so callers have to expect both outcomes.
        /// </summary>
        public static bool ConvertToThriftMessage(IMessage? message, out short category, out short type, out TBase? wire)
        {
            // These values remain when no case matches. A null message also ends in the default
            // branch, since type patterns do not match null.
            category = -1; type = -1; wire = null;
            switch (message)
            {
                case IRequest req:
                    type = 0;
                    return ConvertRequest(req, out category, out type, out wire);
                case IPrivateMessage pm:
                    return ConvertPrivate(pm, out category, out type, out wire);
                default:
                    return false;
            }
        }

        /// <summary>
        /// Finds the wire number through the name, so ReqLogin is looked up as kReqLogin. A client
        /// message type must therefore keep the same name as its wire member, including capitals; a
        /// mismatch throws.
        /// </summary>
        private static short WireType<TWire>(string apiName) where TWire : struct, Enum =>
            Enum.TryParse<TWire>(EnumConverter.ToThriftName(apiName), false, out var t) && Enum.GetNames<TWire>().Contains(EnumConverter.ToThriftName(apiName))
                ? Convert.ToInt16(t)
                : throw new ConversionException($"{apiName} has no wire type");

        /// <summary>
        /// Settles category first, then type, then the struct. The category and type come from the
        /// request's own properties while the struct is chosen by its class, so a new request needs
        /// all three to agree.
        /// </summary>
        private static bool ConvertRequest(IRequest req, out short category, out short type, out TBase? wire)
        {
            wire = null;
            category = req.Category switch
            {
                MessageCategory.ClientToUserGateway => 1,
                MessageCategory.ClientToLobby => 3,
                MessageCategory.ClientToRoom => 5,
                MessageCategory.ClientToWebGateway => 7,
                MessageCategory.ClientToFriends => 9,
                MessageCategory.ContentsToContents => 112,
                _ => (short)-1,
            };
            type = 0;
            // Has to come before the type lookup, whose last arm assumes category 112 for whatever
            // is left.
            if (category < 0) return false;
            var name = req.MessageType.ToString();
            type = category switch
            {
                1 => WireType<CUG.MessageType>(name),
                3 => WireType<CL.MessageType>(name),
                5 => WireType<CR.MessageType>(name),
                7 => WireType<CW.MessageType>(name),
                9 => WireType<CF.MessageType>(name),
                _ => WireType<CC.MessageType>(name),
            };
            switch (req)
            {
                case ReqVersion m:
                    // The client supplies the contents versions, while the protocol and library
                    // versions are filled in here from constants.
                    wire = new CUG.ReqVersion
                    {
                        Request_key = m.Key, Ssn = m.SSN, Qrv_protocol = W.Constants.qrv_protocol_version,
                        Qrv_client = QRVAttributes.LibraryVersion, Contents_protocol = m.ContentsProtocolVersion,
                        Contents_client = m.ContentsClientVersion,
                    };
                    break;
                case ReqLogin m:
                    // A null RealValue is sent as an empty value, so the field is present on the
                    // wire. The user info and room option fields below follow the same rule.
                    wire = new CUG.ReqLogin { Request_key = m.Key, Ssn = m.SSN, Membership_type = m.MembershipType, Member_info = m.MemberInfo.RealValue ?? [] };
                    break;
                case ReqLogout m: wire = new CUG.ReqLogout { Request_key = m.Key }; break;
                case ReqLeaveRoom m: wire = new CUG.ReqLeaveRoom { Request_key = m.Key }; break;
                case ReqCreateAndJoinRoom m:
                    wire = new CUG.ReqCreateAndJoinRoom
                    {
                        Request_key = m.Key, Category_id = m.CategoryID, User_info = m.UserInfo.RealValue ?? [],
                        Room_option = m.RoomOption.RealValue ?? [], Opt_min_category_id = m.OptMinCategoryId, Opt_min_user_count = m.OptMinUserCount,
                    };
                    break;
                case ReqJoinRoom m:
                    wire = new CUG.ReqJoinRoom { Request_key = m.Key, Room_id = m.RoomID, User_info = m.UserInfo.RealValue ?? [] };
                    break;
                // OptLatestRoom is cast by number, unlike the enums that go through EnumConverter,
                // so the client and wire versions of this enum must keep identical numbering.
                case ReqRandomJoinRoom m:
                    wire = new CUG.ReqRandomJoinRoom
                    {
                        Request_key = m.Key, Category_id = m.CategoryID, User_info = m.UserInfo.RealValue ?? [],
                        Search_condition = m.SearchCondition, Room_option = m.RoomOption.RealValue ?? [], Auto_create = m.AutoCreate,
                        Opt_latest_room = (CUG.RandomJoinRoomLatestRoomOpt)(int)m.OptLatestRoom,
                        Opt_min_category_id = m.OptMinCategoryId, Opt_min_user_count = m.OptMinUserCount,
                    };
                    break;
                case ReqRoomList m: wire = new CUG.ReqRoomList { Request_key = m.Key, Search_condition = m.SearchCondition }; break;
                case ReqChangeLobby m: wire = new CUG.ReqChangeLobby { Request_key = m.Key, Category_id = m.CategoryID }; break;
                case ReqCategoryList m: wire = new CL.ReqCategoryList { Request_key = m.Key }; break;
                case ReqSearchRoom m:
                    wire = new CL.ReqSearchRoom { Request_key = m.Key, Max_room_count = m.MaxRoomCount, Category_id = m.CategoryID, Search_condition = m.SearchCondition };
                    break;
                case ReqRoomInfoList m: wire = new CL.ReqRoomInfoList { Request_key = m.Key, Room_ids = m.RoomIDs }; break;
                case ForwardToLobbyContents m: wire = new CL.ForwardToLobbyContents { Request_key = m.Key, Contents_message = m.ContentsMessage }; break;
                case ForwardToRoomContents m: wire = new CR.ForwardToRoomContents { Contents_message = m.ContentsMessage }; break;
                // The body is sent as given. Compress reports whether GZipUtil is supported here;
                // the answer carries its own Compressed flag, which decides whether it gets
                // unpacked.
                case ReqQuilnBusinessContents m:
                    wire = new CW.ReqQuilnBusinessContents
                    {
                        Request_key = m.Key, Url = m.URL, Business_contents_message = m.BusineesContentsMessage, Compress = GZipUtil.IsSupported(),
                    };
                    break;
                // Destination and message come from the request. The sender's fields do not: Ssn
                // and the source serial go out as -1, with the source type set to user.
                case ForwardToObject m:
                    wire = new CC.ForwardToObject
                    {
                        Ssn = -1, Source = new CC.ObjectId { Type = CC.ObjectType.kUser, Serial = -1 },
                        Destination = QRVDataConverter.Convert(m.Destination), Message = m.Message,
                    };
                    break;
                // The four requests that carry GSNs share one helper, which can return false after
                // category and type have already been set. The return value, not the category,
                // tells whether there is a message.
                case ReqUserLocations m: return Gsns(m.Key, m.Gsns, l => new CF.ReqUserLocations { Request_key = m.Key, Gsns = l }, out wire);
                case ReqUpdateFriends m: return Gsns(m.Key, m.Gsns, l => new CF.ReqUpdateFriends { Request_key = m.Key, Gsns = l }, out wire);
                case ReqAddFriends m: return Gsns(m.Key, m.Gsns, l => new CF.ReqAddFriends { Request_key = m.Key, Gsns = l }, out wire);
                case ReqRemoveFriends m: return Gsns(m.Key, m.Gsns, l => new CF.ReqRemoveFriends { Request_key = m.Key, Gsns = l }, out wire);
                case ReqFriendLocations m: wire = new CF.ReqFriendLocations { Request_key = m.Key }; break;
                default:
                    throw new ConversionException($"{req.MessageType} has no conversion");
            }
            return true;
        }

        /// <summary>
        /// Unwraps the GSNs to plain numbers and passes them to make, which builds the specific
        /// struct. A null list skips make and returns false; an empty list is valid and is sent as
        /// an empty list.
        /// </summary>
        private static bool Gsns(int key, List<GSN>? gsns, Func<List<long>, TBase> make, out TBase? wire)
        {
            wire = gsns == null ? null : make(gsns.Select(g => g.RealValue).ToList());
            return wire != null;
        }

        /// <summary>
        /// Private messages go to the user gateway, hence the fixed category 1. Their types are
        /// literals that must match ToUserGatewayThrift, because no name lookup checks them here.
        /// </summary>
        private static bool ConvertPrivate(IPrivateMessage pm, out short category, out short type, out TBase? wire)
        {
            category = 1;
            switch (pm)
            {
                case Ping p: type = 10; wire = new CUG.Ping { Request_key = p.Key, Time_stamp = p.TimeStamp }; return true;
                case Pong p: type = 5; wire = new CUG.Pong { Request_key = p.Key, Time_stamp = p.TimeStamp }; return true;
                // The payload must already be serialized, and the server type is taken as given.
                // No forward type is assigned, unlike in WrappingForwardMessage.
                case ForwardMessage f:
                    type = 4; wire = new CUG.ForwardMessage { Enveloped_message = f.ContentsMessage, Server_type = f.ServerType }; return true;
                // The fraction is cut off toward zero, so 12.9 seconds is sent as 12 and 0.9 as 0.
                case NtfPause p: type = 11; wire = new CUG.NtfPause { Pause_time_sec = (int)Math.Truncate(p.PauseTime) }; return true;
                case NtfResume: type = 12; wire = new CUG.NtfResume(); return true;
                default:
                    throw new ConversionException($"{pm.MessageType} cannot be sent");
            }
        }
    }

    public static class AnswerMessageConverter
    {
        /// <summary>
        /// The category picks the handler and the struct's runtime class picks the case within it;
        /// type plays no part. Null comes back for an unknown category, or for a struct that does
        /// not belong to the category given.
        /// </summary>
        public static IMessage? ConvertToQRVMessage(TBase message, short category, short type) => category switch
        {
            2 => ProcessUserGatewayMessage(message),
            4 => ProcessLobbyMessage(message),
            6 => ProcessRoomMessage(message),
            8 => ProcessWebGatewayMessage(message),
            10 => ProcessFriendsMessage(message),
            112 => ProcessContentsToContentsMessage(message),
            _ => null,
        };

        /// <summary>
        /// The result field is mandatory and its absence throws, but an unknown error code inside
        /// it is softened to Internal by ErrorConverter.
        /// </summary>
        private static Error Result(W.error.Error? e) => ErrorConverter.Convert(QRVDataConverter.Required(e, "result"));

        /// <summary>
        /// Stricter than error codes: a reason without a client counterpart throws, so the whole
        /// notification fails to convert.
        /// </summary>
        private static RemoveUserReason Reason(W.RemoveUserReason r) => EnumConverter.GetEnum<W.RemoveUserReason, RemoveUserReason>(r);

        private static IMessage? ProcessUserGatewayMessage(TBase m)
        {
            switch (m)
            {
                case UGC.AnsVersion w:
                    return new AnsVersion
                    {
                        Key = w.Request_key, Result = Result(w.Result), SSN = w.Ssn, QRVProtocolVersion = w.Qrv_protocol,
                        QRVServerVersion = w.Qrv_server, ContentsProtocolVersion = w.Contents_protocol, ContentsServerVersion = w.Contents_server,
                    };
                case UGC.AnsLogin w:
                    return new AnsLogin { Key = w.Request_key, Result = Result(w.Result), GSN = w.Gsn, ip = w.Ip, port = w.Port, ContentResult = w.Contents_result };
                case UGC.AnsLogout w: return new AnsLogout { Key = w.Request_key, Result = Result(w.Result) };
                // The enveloped message is handed on still serialized and may be null here,
                // whereas ForwardMessage below requires it.
                case UGC.ErrorForwardMessage w:
                    return new ErrorForwardMessage { Result = Result(w.Result), ServerType = w.Server_type, ServerMessage = w.Enveloped_message };
                case UGC.Ping w: return new Ping { Key = w.Request_key, TimeStamp = w.Time_stamp };
                case UGC.Pong w: return new Pong { Key = w.Request_key, TimeStamp = w.Time_stamp };
                case UGC.AnsCreateAndJoinRoom w:
                    return new AnsCreateAndJoinRoom { Key = w.Request_key, Result = Result(w.Result), CategoryID = w.Category_id, RoomID = w.Room_id, ContentsErrorCode = w.Contents_error_code };
                case UGC.AnsJoinRoom w:
                    return new AnsJoinRoom { Key = w.Request_key, Result = Result(w.Result), CategoryID = w.Category_id, RoomID = w.Room_id, ContentsErrorCode = w.Contents_error_code };
                case UGC.AnsRandomJoinRoom w:
                    return new AnsRandomJoinRoom { Key = w.Request_key, Result = Result(w.Result), CategoryID = w.Category_id, RoomID = w.Room_id, ContentsErrorCode = w.Contents_error_code };
                case UGC.AnsLeaveRoom w: return new AnsLeaveRoom { Key = w.Request_key, Result = Result(w.Result) };
                case UGC.NtfLeaveRoom w: return new NtfLeaveRoom { Reason = Reason(w.Reason) };
                case UGC.NtfLogout w: return new NtfLogout { Reason = Reason(w.Reason) };
                // Converts the envelope without opening it. The payload must be present, but its
                // length is not checked as it is in UnwrappingForwardMessage.
                case UGC.ForwardMessage w:
                    return new ForwardMessage { ContentsMessage = QRVDataConverter.Required(w.Enveloped_message, "enveloped_message"), ServerType = w.Server_type };
                // The user location is required whatever Is_attached says, and its type must be
                // known to the client, or the conversion throws.
                case UGC.NtfLoginComplete w:
                    return new NtfLoginComplete
                    {
                        IsAttached = w.Is_attached, UserLocation = QRVDataConverter.Convert(QRVDataConverter.Required(w.User_location, "user_location")),
                        SessionInfo = w.Session_info,
                    };
                case UGC.NtfNotice w: return new NtfNotice { NoticeMessage = w.Notice_message };
                case UGC.NtfClientNetLibConfig w: return new ClientLogLevel(w.Contents);
                // The room list must be present even when the result holds an error, since a null
                // list throws; an empty one is fine. The lobby answers with lists work the same
                // way.
                case UGC.AnsRoomList w: return new AnsRoomList { Key = w.Request_key, Result = Result(w.Result), RoomList = QRVDataConverter.Convert(w.Room_list) };
                case UGC.AnsChangeLobby w: return new AnsChangeLobby { Key = w.Request_key, Result = Result(w.Result), UserCount = w.User_count };
                default: return null;
            }
        }

        private static IMessage? ProcessLobbyMessage(TBase m) => m switch
        {
            LC.AnsCategoryList w => new AnsCategoryList { Key = w.Request_key, Result = Result(w.Result), Categories = QRVDataConverter.Convert(w.Categories) },
            LC.AnsSearchRoom w => new AnsSearchRoom { Key = w.Request_key, Result = Result(w.Result), RoomInfos = QRVDataConverter.Convert(w.Room_infos) },
            LC.AnsRoomInfoList w => new AnsRoomInfoList { Key = w.Request_key, Result = Result(w.Result), RoomInfos = QRVDataConverter.Convert(w.Room_infos) },
            LC.ForwardFromLobbyContents w => new ForwardFromLobbyContents { ContentsMessage = w.Contents_message },
            _ => null,
        };

        private static IMessage? ProcessRoomMessage(TBase m) =>
            m is RC.ForwardFromRoomContents w ? new ForwardFromRoomContents { ContentsMessage = w.Contents_message } : null;

        private static IMessage? ProcessWebGatewayMessage(TBase m)
        {
            switch (m)
            {
                case WC.AnsQuilnBusinessContents w:
                    var body = w.Business_contents_message;
                    // Unpacks only when the answer is flagged as compressed and has a body, so a
                    // null body is passed on as null. This runs before the result is examined, so
                    // error answers are unpacked too.
                    if (w.Compressed && body != null) body = GZipUtil.DecompressGZip(body);
                    return new AnsQuilnBusinessContents { Key = w.Request_key, Result = Result(w.Result), URL = w.Url, BusinessContentsMessage = body };
                case WC.NtfQuilnBusinessContents w:
                    return new NtfQuilnBusinessContents { BusinessContentsMessage = w.Business_contents_message };
                default:
                    return null;
            }
        }

        /// <summary>
        /// A null map throws and an empty one gives an empty dictionary. Keys turn from long into
        /// GSN on assignment, and one location with an unknown type fails the whole answer.
        /// </summary>
        private static Dictionary<GSN, UserLocation> Locations(Dictionary<long, W.UserLocation>? map)
        {
            var result = new Dictionary<GSN, UserLocation>();
            foreach (var kv in QRVDataConverter.Required(map, "locations")) result[kv.Key] = QRVDataConverter.Convert(kv.Value);
            return result;
        }

        /// <summary>
        /// The two location answers have no result field, so a missing map is the one sign of
        /// failure checked for them. The three list changes report through Result.
        /// </summary>
        private static IMessage? ProcessFriendsMessage(TBase m) => m switch
        {
            FC.AnsUserLocations w => new AnsUserLocations { Key = w.Request_key, Locations = Locations(w.Locations) },
            FC.AnsFriendLocations w => new AnsFriendLocations { Key = w.Request_key, Locations = Locations(w.Locations) },
            FC.AnsUpdateFriends w => new AnsUpdateFriends { Key = w.Request_key, Result = Result(w.Result) },
            FC.AnsAddFriends w => new AnsAddFriends { Key = w.Request_key, Result = Result(w.Result) },
            FC.AnsRemoveFriends w => new AnsRemoveFriends { Key = w.Request_key, Result = Result(w.Result) },
            _ => null,
        };

        /// <summary>
        /// The same wire struct serves both directions: sent as ForwardToObject, it is surfaced on
        /// receipt as ForwardFromObject. The source is required, while the destination and Ssn are
        /// not passed on.
        /// </summary>
        private static IMessage? ProcessContentsToContentsMessage(TBase m) =>
            m is CC.ForwardToObject w
                ? new ForwardFromObject { Source = QRVDataConverter.Convert(QRVDataConverter.Required(w.Source, "source")), Message = w.Message }
                : null;

        /// <summary>
        /// Besides messages marked as private, a login answer with the code IncorrectServer counts
        /// as private, although AnsLogin is otherwise an ordinary answer. Code that separates
        /// private messages from others should use this method and not test the interface alone.
        /// </summary>
        public static bool IsPrivateMessage(IMessage? message) => message is IPrivateMessage || CheckIncorrectServerAnswer(message);

        /// <summary>
        /// False for null and for other message classes, so it can be called on a conversion result
        /// without a check first.
        /// </summary>
        public static bool CheckIncorrectServerAnswer(IMessage? message) =>
            message is AnsLogin a && a.Result.Code == ErrorCode.IncorrectServer;
    }
}
