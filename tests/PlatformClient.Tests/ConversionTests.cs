/*
 * Checks how API messages become Thrift structs and back. Outgoing tests pass a request to
 * RequestMessageConverter, which yields a category, a type and a wire struct, and then to
 * MessageWrapper, which puts backend requests into a forward envelope. Incoming tests mostly use
 * the Incoming helper, which sends a wire struct through its encoded bytes before converting it,
 * so the converter sees the presence flags that a real body would give. Envelope tests start one
 * step earlier, at MessageSerializer.Deserialize with a whole Datagram. No state is shared between
 * tests; each one builds its own messages.
 */
using System.Text;
using QRV;
using Thrift.Protocol;
using Xunit;
using CUG = ujq.qrv.protocol.client_to_user_gateway;
using LC = ujq.qrv.protocol.lobby_to_client;
using UGC = ujq.qrv.protocol.user_gateway_to_client;
using W = ujq.qrv.protocol;
using WC = ujq.qrv.protocol.web_gateway_to_client;

namespace Matgo.Tests.PlatformClient;

/// <summary>
/// The category and type numbers are written as literals on purpose: they are the protocol's
/// numbers, so a changed mapping in the converters shows up here as a failed row.
/// </summary>
public class ConversionTests
{
    // API request -> wire category and type of the frame, the inner pair, the envelope's server type and forward type.
    public static TheoryData<IRequest, short, short, int, W.ForwardType?> Outgoing() => new()
    {
        { new ReqVersion(), 1, 1, 0, null },
        { new ReqLogin(), 1, 2, 0, null },
        { new ReqLogout(), 1, 3, 0, null },
        { new ReqCreateAndJoinRoom(), 1, 6, 0, null },
        { new ReqJoinRoom(), 1, 7, 0, null },
        { new ReqRandomJoinRoom(), 1, 8, 0, null },
        { new ReqLeaveRoom(), 1, 9, 0, null },
        { new ReqRoomList(), 1, 13, 0, null },
        { new ReqChangeLobby(), 1, 14, 0, null },
        { new ReqCategoryList(), 3, 1, 1, W.ForwardType.kAnycast },
        { new ReqSearchRoom(), 3, 2, 1, W.ForwardType.kAnycast },
        { new ReqRoomInfoList(), 3, 3, 1, W.ForwardType.kAnycast },
        { new ForwardToLobbyContents(), 3, 4, 1, W.ForwardType.kAnycast },
        { new ForwardToRoomContents(), 5, 1, 2, W.ForwardType.kAnycast },
        { new ReqQuilnBusinessContents { URL = "u" }, 7, 1, 3, W.ForwardType.kAnycast },
        { new ForwardToObject(), 112, 1, 0, null },
        { new ReqFriendLocations(), 9, 2, 4, W.ForwardType.kAnycast },
        { new ReqAddFriends { Gsns = [7] }, 9, 4, 4, W.ForwardType.kMulticast },
    };

    /// <summary>
    /// A server type of 0 in the data marks a request the gateway handles itself, without an
    /// envelope. ReqRoomList, for example, stays (1, 13), while ReqSearchRoom starts as (3, 2) and
    /// leaves as (1, 4) with (3, 2) kept inside the envelope.
    /// </summary>
    [Theory]
    [MemberData(nameof(Outgoing))]
    public void Each_request_leaves_with_its_wire_pair_and_backend_requests_in_an_envelope(IRequest request, short category, short type,
        int serverType, W.ForwardType? forward)
    {
        // The converter reports the pair through out parameters because the wire struct alone does
        // not carry it; the frame header needs it later.
        Assert.True(RequestMessageConverter.ConvertToThriftMessage(request, out var c, out var t, out var wire));
        Assert.Equal((category, type), (c, t));
        // Both numbers go in by reference: wrapping replaces them with the envelope's own pair, so
        // c and t must be read again after this call and not before it.
        var envelope = MessageWrapper.WrappingForwardMessage(ref c, ref t, wire!);
        if (serverType == 0)
        {
            // No envelope means the struct itself is the frame's body, and the pair must then be
            // left as the converter set it.
            Assert.Null(envelope);
            Assert.Equal((category, type), (c, t));
            return;
        }
        // The outer pair is the same (1, 4) for each backend; only the server type inside the
        // envelope tells the gateway where to send it.
        var env = Assert.IsType<CUG.ForwardMessage>(envelope);
        Assert.Equal(((short)1, (short)4), (c, t));
        Assert.Equal(serverType, env.Server_type);
        // An unset forward type is compared as null, so a value that was never flagged for writing
        // cannot pass for a real one.
        Assert.Equal(forward, env.__isset.forward_type ? env.Forward_type : null);
        // The enveloped bytes form a complete datagram with its own header, which is how the
        // receiving server learns the original pair after the outer one was replaced.
        var inner = Datagram.Deserialize(env.Enveloped_message!, env.Enveloped_message!.Length)!;
        Assert.Equal((category, type), (inner.Category, inner.Type));
    }

    /// <summary>
    /// Codes with no API counterpart, such as kNoExistUser, and numbers outside the named ones,
    /// such as 4242, both end as Internal, so a caller never meets an undefined value. The text "t"
    /// has to survive as well, because the expected Error is compared with it.
    /// </summary>
    [Theory]
    [InlineData(W.error.ErrorCode.kSuccess, ErrorCode.Success)]
    [InlineData(W.error.ErrorCode.kInvalidVersion, ErrorCode.InvalidVersion)]
    [InlineData(W.error.ErrorCode.kUnknown, ErrorCode.Unknown)]
    [InlineData(W.error.ErrorCode.kDuplicated, ErrorCode.Duplicated)]
    [InlineData(W.error.ErrorCode.kIncorrectServer, ErrorCode.IncorrectServer)]
    [InlineData(W.error.ErrorCode.kInvalidState, ErrorCode.InvalidState)]
    [InlineData(W.error.ErrorCode.kInvalidParameter, ErrorCode.InvalidParameter)]
    [InlineData(W.error.ErrorCode.kQuilnWeb, ErrorCode.QuilnWeb)]
    [InlineData(W.error.ErrorCode.kRejectByContents, ErrorCode.RejectByContents)]
    [InlineData(W.error.ErrorCode.kErrorAuthContents, ErrorCode.ErrorAuthContents)]
    [InlineData(W.error.ErrorCode.kRejectBySystem, ErrorCode.RejectBySystem)]
    [InlineData(W.error.ErrorCode.kInternal, ErrorCode.Internal)]
    [InlineData(W.error.ErrorCode.kNoExistUser, ErrorCode.Internal)]
    [InlineData(W.error.ErrorCode.kAlreadyExist, ErrorCode.Internal)]
    [InlineData(W.error.ErrorCode.kNotExist, ErrorCode.NotExist)]
    [InlineData(W.error.ErrorCode.kErrorExistInRoom, ErrorCode.Internal)]
    [InlineData((W.error.ErrorCode)0, ErrorCode.Internal)]
    [InlineData((W.error.ErrorCode)4242, ErrorCode.Internal)]
    public void Result_codes_cross_by_name_and_fall_back_to_internal(W.error.ErrorCode wire, ErrorCode api) =>
        Assert.Equal(new Error(api, "t"), ErrorConverter.Convert(new W.error.Error { Error_code = wire, Error_string = "t" }));

    /// <summary>
    /// The last row relies on the API enumeration giving UserDefinedMax and UserDefined_9 the same
    /// value, so the wire's maximum arrives as UserDefined_9.
    /// </summary>
    [Theory]
    [InlineData(W.RemoveUserReason.kReconnectTimeout, RemoveUserReason.ReconnectTimeOut)]
    [InlineData(W.RemoveUserReason.kDuplicated, RemoveUserReason.Duplicated)]
    [InlineData(W.RemoveUserReason.kUserDefined_1, RemoveUserReason.UserDefined_1)]
    [InlineData(W.RemoveUserReason.kUserDefinedMax, RemoveUserReason.UserDefined_9)]
    public void Removal_reasons_cross_by_name(W.RemoveUserReason wire, RemoveUserReason api)
    {
        // Only Reason is set here, so this also shows that a logout notice converts without its
        // other fields.
        var m = Incoming(2, 11, new UGC.NtfLogout { Reason = wire });
        Assert.Equal(api, Assert.IsType<NtfLogout>(m).Reason);
    }

    /// <summary>
    /// A missing required part raises ConversionException from the converter instead of producing a
    /// message with a null or zeroed part.
    /// </summary>
    [Fact]
    public void A_location_of_type_room_becomes_room_and_a_missing_location_fails_alone()
    {
        // The expected record lists type, category and room in that order: kRoom, 3 and 9 become
        // Room, 3, 9. Swapping category and room would go unnoticed if both had the same number.
        var ok = Incoming(2, 13, new UGC.NtfLoginComplete
        {
            Is_attached = true, User_location = new W.UserLocation { Type = W.UserLocationType.kRoom, Category_id = 3, Room_id = 9 },
        });
        Assert.Equal(new UserLocation(UserLocationType.Room, 3, 9), Assert.IsType<NtfLoginComplete>(ok).UserLocation);
        // The struct decodes without error, since presence is only a flag on the wire; the
        // converter is what insists on the location.
        Assert.Throws<ConversionException>(() => Incoming(2, 13, new UGC.NtfLoginComplete { Is_attached = true }));
        // Here the missing part is Result: a login answer that has a Gsn but no result cannot be
        // turned into success or failure, so it is rejected.
        Assert.Throws<ConversionException>(() => Incoming(2, 2, new UGC.AnsLogin { Gsn = 1 }));
    }

    /// <summary>
    /// Unwrapping has to repeat until the content is no longer an envelope. One pass over this
    /// input would return the middle ForwardMessage and not the category list.
    /// </summary>
    [Fact]
    public void Nested_envelopes_yield_the_innermost_message()
    {
        var list = new LC.AnsCategoryList
        {
            Result = new W.error.Error { Error_code = W.error.ErrorCode.kSuccess },
            Categories = [new LC.CategoryInfo { Category_id = 2, Title = "일반", Max_user_count = 10, Current_user_count = 4 }],
        };
        // Built from the inside out, because each layer stores the finished bytes of the one
        // below: (4, 1) is the category list, and (2, 12) is the gateway's forward message, used
        // twice.
        var inner = Datagram.Serialize(new Datagram(4, 1, ThriftCodec.Encode(list)));
        var middle = Datagram.Serialize(new Datagram(2, 12, ThriftCodec.Encode(new UGC.ForwardMessage { Server_type = 1, Enveloped_message = inner })));
        var outer = new Datagram(2, 12, ThriftCodec.Encode(new UGC.ForwardMessage { Server_type = 1, Enveloped_message = middle }));
        var m = Assert.IsType<AnsCategoryList>(MessageSerializer.Deserialize(outer));
        Assert.Equal(new CategoryInfo(2, "일반", 10, 4), Assert.Single(m.Categories!));
        Assert.Equal(ErrorCode.Success, m.Result.Code);
    }

    /// <summary>
    /// A datagram needs four bytes for its category and type, so three bytes cannot be unwrapped.
    /// The envelope itself is then returned and counts as private, which keeps it from reaching the
    /// application.
    /// </summary>
    [Fact]
    public void An_envelope_of_three_bytes_becomes_a_private_message_the_client_keeps()
    {
        var m = MessageSerializer.Deserialize(new Datagram(2, 12, ThriftCodec.Encode(new UGC.ForwardMessage { Enveloped_message = [0, 4, 0] })));
        Assert.IsType<ForwardMessage>(m);
        Assert.True(AnswerMessageConverter.IsPrivateMessage(m));
    }

    /// <summary>
    /// The address and port are the same in each row, so the result code alone decides. A
    /// kIncorrectServer answer is an instruction to the client to go elsewhere, while success and
    /// other failures are results the application has to see.
    /// </summary>
    [Theory]
    [InlineData(W.error.ErrorCode.kIncorrectServer, true)]
    [InlineData(W.error.ErrorCode.kSuccess, false)]
    [InlineData(W.error.ErrorCode.kDuplicated, false)]
    public void Only_a_redirecting_login_answer_stays_inside_the_client(W.error.ErrorCode code, bool kept)
    {
        var m = Incoming(2, 2, new UGC.AnsLogin { Result = new W.error.Error { Error_code = code }, Ip = "127.0.0.1", Port = 9 });
        Assert.Equal(kept, AnswerMessageConverter.IsPrivateMessage(m));
    }

    /// <summary>
    /// The Compressed flag decides, not the look of the bytes: the same gzip data is inflated in
    /// the first answer and handed over untouched in the second, where the flag is absent.
    /// </summary>
    [Fact]
    public void Compressed_web_answers_are_inflated_and_others_pass_unchanged()
    {
        // The Korean key makes the text longer in UTF-8 than in characters, so a mix-up of byte
        // and character counts would break the comparison.
        var json = "{\"한글\":1}";
        var gz = GZipUtil.CompressGZip(Encoding.UTF8.GetBytes(json));
        var ok = new W.error.Error { Error_code = W.error.ErrorCode.kSuccess };
        var a = Assert.IsType<AnsQuilnBusinessContents>(Incoming(8, 1, new WC.AnsQuilnBusinessContents { Result = ok, Url = "u#1", Business_contents_message = gz, Compressed = true }));
        Assert.Equal(json, (string)a.BusinessContentsMessage);
        var b = Assert.IsType<AnsQuilnBusinessContents>(Incoming(8, 1, new WC.AnsQuilnBusinessContents { Result = ok, Url = "u#1", Business_contents_message = gz }));
        Assert.Equal(gz, (byte[]?)b.BusinessContentsMessage);
        // The notice is built without any compression mark, so its bytes reach the application as
        // they came, even though they happen to be gzip data.
        var n = Assert.IsType<NtfQuilnBusinessContents>(Incoming(8, 2, new WC.NtfQuilnBusinessContents { Business_contents_message = gz }));
        Assert.Equal(gz, (byte[]?)n.BusinessContentsMessage);
    }

    /// <summary>
    /// The limit applies to the inflated size, because a small compressed body can expand far
    /// beyond what a frame may hold.
    /// </summary>
    [Fact]
    public void Inflation_is_capped_at_the_frame_limit()
    {
        // One byte over the limit is the smallest input that must fail. Zeros compress so well
        // that the result stays under 64 KiB, so the size of the compressed data gives no warning.
        var bomb = GZipUtil.CompressGZip(new byte[Frame.MaxFrameLength + 1]);
        Assert.True(bomb.Length < 64 * 1024);
        Assert.Throws<InvalidDataException>(() => GZipUtil.DecompressGZip(bomb));
    }

    /// <summary>
    /// There are two kinds of failure. A request that cannot be sent as it stands returns false,
    /// while a message type the converter has no case for throws, as with ClientLogLevel.
    /// </summary>
    [Fact]
    public void A_friends_request_without_its_list_and_a_message_with_no_wire_form_fail()
    {
        Assert.False(RequestMessageConverter.ConvertToThriftMessage(new ReqAddFriends(), out _, out _, out _));
        Assert.False(RequestMessageConverter.ConvertToThriftMessage(new ReqUserLocations(), out _, out _, out _));
        Assert.Throws<ConversionException>(() => RequestMessageConverter.ConvertToThriftMessage(new ClientLogLevel("TRACE"), out _, out _, out _));
        // The serializer passes a false conversion on as null, so its callers must test for null
        // before they send.
        Assert.Null(MessageSerializer.Serialize(new ReqAddFriends()));
    }

    /// <summary>
    /// The fraction is cut off: 2.9 becomes 2 and -2.9 becomes -2. Rounding would give 3 and -3,
    /// and rounding down would turn -2.9 into -3.
    /// </summary>
    [Theory]
    [InlineData(2.9, 2)]
    [InlineData(-2.9, -2)]
    [InlineData(599.9, 599)]
    public void A_pause_notice_carries_whole_seconds_toward_zero(double seconds, int sent)
    {
        Assert.True(RequestMessageConverter.ConvertToThriftMessage(new NtfPause { PauseTime = seconds }, out _, out var t, out var wire));
        Assert.Equal(11, t);
        Assert.Equal(sent, Assert.IsType<CUG.NtfPause>(wire).Pause_time_sec);
    }

    /// <summary>
    /// A receiver tells absent from empty by the presence flags, so the converter must set the
    /// fields the caller left alone and omit only the search condition.
    /// </summary>
    [Fact]
    public void A_random_join_without_search_condition_writes_every_other_field()
    {
        Assert.True(RequestMessageConverter.ConvertToThriftMessage(new ReqRandomJoinRoom { CategoryID = 2 }, out _, out _, out var wire));
        var w = Assert.IsType<CUG.ReqRandomJoinRoom>(wire);
        // The struct is encoded and decoded again so that the flags checked below come from the
        // bytes written and not from the object the converter filled.
        var back = ThriftCodec.Decode(new CUG.ReqRandomJoinRoom(), ThriftCodec.Encode(w));
        Assert.False(back.__isset.search_condition);
        Assert.True(back.__isset.user_info && back.__isset.room_option && back.__isset.opt_latest_room && back.__isset.opt_min_user_count);
        Assert.Empty(back.User_info!);
        Assert.True(back.Auto_create);
    }

    /// <summary>
    /// A null given to Buffer reads back as an empty string or an empty byte array, so code that
    /// uses a Buffer need not handle null content.
    /// </summary>
    [Fact]
    public void Platform_values_convert_as_the_model_says()
    {
        Assert.Equal("", (string)new QRV.Buffer(null));
        Assert.Empty(((QRV.Buffer)(string?)null).RealValue!);
        Assert.Equal("화투 go", (string)(QRV.Buffer)"화투 go");
        Assert.Equal(MessageCategory.ContentsToContents, new ForwardToObject().Category);
        Assert.Equal(MessageCategory.ClientToFriends, new ReqAddFriends().Category);
        Assert.Equal(MessageCategory.UserGatewayToClient, new ClientLogLevel(null).Category);
        Assert.Equal(MessageCategory.WebGatewayToClient, new NtfQuilnBusinessContents().Category);
        // The two names share one value. The removal reason conversion depends on this, and a new
        // reason added at the end would break it.
        Assert.Equal(RemoveUserReason.UserDefined_9, RemoveUserReason.UserDefinedMax);
        var fresh = new ReqRandomJoinRoom();
        Assert.True(fresh.AutoCreate);
        Assert.Equal(ReqRandomJoinRoom.RandomJoinRoomLatestRoomOpt.kNone, fresh.OptLatestRoom);
    }

    /// <summary>
    /// Runs a wire struct through the steps of a received body: encode it, let ThriftFactory choose
    /// the empty struct for the pair, decode into that one and convert. The pair must be known to
    /// the factory and must match the type of the given struct, or the fields would be decoded into
    /// the wrong shape.
    /// </summary>
    private static IMessage? Incoming(short category, short type, TBase wire)
    {
        var s = ThriftFactory.AnswerThriftMessage(category, type)!;
        return AnswerMessageConverter.ConvertToQRVMessage(ThriftCodec.Decode(s, ThriftCodec.Encode(wire)), category, type);
    }
}
