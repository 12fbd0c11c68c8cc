/*
 * Runs the loading scene against a fake client and checks the requests it sends, the notices it
 * shows and the scene it moves to. Open sets the target scene, builds the layout and runs a frame,
 * in which the scene sends its request or refuses. Answer and AnswerRoom then deliver the server's
 * reply and give the scene two frames to act on it. Game choice, room options, the invitation, the
 * slot and the re-entry mark live in static state shared by these steps, so the constructor sets
 * most of them and OnDispose clears what would leak.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Friends;
using Matgo.RoomProtocol;
using Matgo.Tests.Game.Startup;
using QRV;
using Xunit;
using Move = Matgo.Core.pConst.Move;

namespace Matgo.Tests.Game.RoomEnter;

/// <summary>The loading scene as the program builds it, on the platform manager over a fake client: what it sends and how it answers.</summary>
[Collection(StartupCollection.Name)]
public sealed class LoadingSceneTests : StartupTest
{
    private const long Me = 7001;

    /// <summary>
    /// Leaves a connected player with slot 1, game money of 1,000,000, channel 302 and no
    /// invitation. Tests change single values from there before calling Open.
    /// </summary>
    public LoadingSceneTests()
    {
        UiTemplates.Install();
        ChannelShared.Instance.selectedGame = eGAME_TYPE.MATGO;
        // The tip is normally random; taking the first one keeps the drawn texts the same on each
        // run.
        LoadingScene.PickTip = _ => 0;
        QRVConnect_0.slot = 1;
        QRVUserContentsManager.Instance.currentInviter.Clean();
        GameData.roomEnterInfo.categoryId = 0;
        GameData.userInfo.gsn = Me;
        GameData.userInfo.SetNickName("맞고왕");
        Join(eGAME_TYPE.MATGO, 302);
        GameData.assetInfo.Apply(new AssetFields { currMoney = 1_000_000 });
        Connect();
    }

    protected override void OnDispose()
    {
        // An open room link is static and would be met by the next test, so it is closed before
        // the other values are put back.
        RoomLink.Current?.Close();
        QRVConnect_0.slot = 0;
        QRVManager.OnNoticeState555 = false;
        LoadingScene.PickTip = Random.Shared.Next;
        QRVUserContentsManager.Instance.currentInviter.Clean();
    }

    private static void Join(eGAME_TYPE game, int cid)
    {
        GameData.categoryInfo.gameType = game;
        GameData.categoryInfo.channelID = cid;
    }

    private List<string> Texts => Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text ?? "").ToList();

    /// <summary>The scene opened by a move to <paramref name="target"/>, after its first frame.</summary>
    private LoadingScene Open(Move target)
    {
        // The target must be set before the layout is built, because the scene picks its look and
        // its request by it.
        QRVHandle_0.currentScene = target;
        Host.BeginBuild();
        LoadingSceneLayout.Build();
        Host.EndBuild();
        Frames(1);
        return LoadingScene.Instance!;
    }

    private void Answer(IAnswer answer)
    {
        // Two frames pass so that the scene can take the reply and the notice it opens can be
        // drawn before a test reads the texts.
        Client.Answer(answer);
        Frames(2);
    }

    /// <summary>
    /// Builds a refusal or a success of the wanted reply type. The contents code gives the reason
    /// in detail when the error code is RejectByContents.
    /// </summary>
    private static T Entry<T>(ErrorCode code, int contents = 0, string text = "") where T : AnsRoomEntry, new() =>
        new() { Result = new Error(code, text), ContentsErrorCode = contents };

    /// <summary>
    /// The reply type follows the last message sent, so call this while the room request is still
    /// the newest one. An unmatched message gets the reply to a random join, and an empty list
    /// throws.
    /// </summary>
    private void AnswerRoom(ErrorCode code, int contents = 0, string text = "") => Answer(Client.Sent[^1] switch
    {
        ReqJoinRoom => Entry<AnsJoinRoom>(code, contents, text),
        ReqCreateAndJoinRoom => Entry<AnsCreateAndJoinRoom>(code, contents, text),
        _ => Entry<AnsRandomJoinRoom>(code, contents, text),
    });

    /// <summary>
    /// Compares the whole text, since the order of the keys is part of what is promised. The PC
    /// edition appends its three values after "hci" and changes nothing before it, so the second
    /// check looks at the end of the text. The slot is a bare number here, unlike the two digits of
    /// the room option.
    /// </summary>
    [Fact]
    public void The_user_info_keeps_its_key_order_and_the_pc_adds_its_launchers_values()
    {
        UserDefault.SetBool(UserDefault.eKEY_BOOL.EFFECT, false);
        GameData.userInfo.hci = "ci";
        Edition(eSTORE_TYPE.GOOGLE_PLAY);
        Assert.Equal("""{"nickname":"맞고왕","nicknameFull":"맞고왕","url":"","voice":"male","orient":"land","ccode":"KR","storetype":"G","slot":1,"bgmon":true,"effecton":false,"speed":true,"hci":"ci"}""",
            LoadingRequestTexts.UserInfo(1, portrait: false));
        Edition(eSTORE_TYPE.QUILN_STORE);
        GameData.argsInfo.MAC1ForPC = "m1";
        GameData.argsInfo.MAC2ForPC = "m2";
        GameData.argsInfo.IPaddrForPC = "10.0.0.1";
        Assert.EndsWith(""","slot":12,"bgmon":true,"effecton":false,"speed":true,"hci":"ci","mac1":"m1","mac2":"m2","ipaddr":"10.0.0.1"}""",
            LoadingRequestTexts.UserInfo(12, portrait: false));
    }

    // The stored choice goes through the voice names, so a name of another case or an unknown one
    // never reaches the room as a voice it would read as "male" while the table plays another.
    [Theory]
    [InlineData("", "male")]
    [InlineData("FEMALE2", "female2")]
    [InlineData("Vushi", "vushi")]
    [InlineData("yinta", "yinta")]
    [InlineData("robot", "male")]
    public void The_user_infos_voice_is_the_stored_voice_by_its_name_and_the_room_reads_it_so(string stored, string sent)
    {
        UserDefault.SetString(UserDefault.eKEY_STRING.VOICE_TYPE, stored);
        var info = LoadingRequestTexts.UserInfo(1, portrait: false);
        Assert.Equal(sent, System.Text.Json.JsonDocument.Parse(info).RootElement.GetProperty("voice").GetString());
        // The same text is read back by the local server's parser, so that the sender and the room
        // cannot drift apart on a voice name.
        Assert.Equal(sent, Matgo.LocalServer.GameRoom.MatgoRoom.VoiceFrom(System.Text.Encoding.UTF8.GetBytes(info)));
        // The table chooses its voice from the stored name and the room from the sent one; both
        // must lead to the same type.
        Assert.Equal(VoiceHelper.ToType(stored), VoiceHelper.ToType(sent));
    }

    /// <summary>
    /// Matgo and Go-Stop share the prefix "matgo", followed by the slot in two digits. Another game
    /// gets five blanks, which keeps the prefix at the same length.
    /// </summary>
    [Theory]
    [InlineData(eGAME_TYPE.MATGO, 1, "matgo_01")]
    [InlineData(eGAME_TYPE.GOSTOP, 3, "matgo_03")]
    [InlineData(eGAME_TYPE.MATGO, 12, "matgo_12")]
    [InlineData(eGAME_TYPE.SUDDA, 1, "     _01")]
    public void The_room_option_prefix_names_the_game_and_the_slot(eGAME_TYPE game, int slot, string prefix) =>
        Assert.Equal(prefix, LoadingRequestTexts.RoomOptionPrefix(game, slot));

    /// <summary>
    /// A stake of 5,000,000,000 is beyond the 32-bit limit of 2,147,483,647 and must appear uncut
    /// in both texts. The two games differ in their options: Matgo sends the block on leaving
    /// early, Go-Stop the game mode. The block FIVE goes out as 5 hands in the search but as its
    /// enum number 2 in the room option.
    /// </summary>
    [Theory]
    [InlineData(eGAME_TYPE.MATGO, Move.Loading_InGame, "ver2|type=mg_random|category_id=302|users=1|money=1000000|slot=1",
        "matgo_01{\"cid\":302}")]
    [InlineData(eGAME_TYPE.GOSTOP, Move.Loading_InGame, "ver2|type=gs_random|category_id=302|users=2|money=1000000|slot=1",
        "matgo_01{\"cid\":302}")]
    [InlineData(eGAME_TYPE.MATGO, Move.Loading_InGame_RoomJoin,
        "ver2|type=mg_choice|category_id=302|users=1|money=1000000|slot=1|game_speed=2|block_eat_and_run=5|min_money=5000000000",
        "matgo_01{\"cid\":302,\"rmm\":5000000000,\"rmmidx\":0,\"gs\":2,\"bear\":2}")]
    [InlineData(eGAME_TYPE.GOSTOP, Move.Loading_InGame_RoomJoin,
        "ver2|type=gs_choice|category_id=302|users=2|money=1000000|slot=1|game_speed=2|game_mode=2|min_money=5000000000",
        "matgo_01{\"cid\":302,\"rmm\":5000000000,\"gs\":2,\"gm\":2}")]
    public void Searches_send_their_texts_and_a_stake_past_32_bits_whole(eGAME_TYPE game, Move target, string search, string option)
    {
        // The channel is joined again because the game changes with the row.
        Join(game, 302);
        GameData.assetInfo.Apply(new AssetFields { currMoney = 1_000_000 });
        var rooms = GameData.roomEnterInfo;
        (rooms.roomMinMoney, rooms.gameSpeed, rooms.blockEatAndRun, rooms.gameMode) = (5_000_000_000, eGAMESPEED.FAST, eBLOCKEATANDRUN.FIVE, eGAMEMODE.DAEBAK);
        // The stake check would refuse this room; the texts are read off the builder.
        var sent = target == Move.Loading_InGame
            ? (LoadingRequestTexts.RandomSearch(game, 302, 1_000_000, 1), LoadingRequestTexts.ChannelOption(game, 1, 302))
            : (LoadingRequestTexts.ChoiceSearch(game, 302, 1_000_000, 1, rooms), LoadingRequestTexts.RoomOption(game, 1, 302, rooms));
        Assert.Equal((search, option), sent);
    }

    /// <summary>
    /// A stored number that is not a member of the enum, such as 7, is sent as 1 and not passed on.
    /// The stake of 100 is within the player's money, so the request does go out.
    /// </summary>
    [Theory]
    [InlineData(eBLOCKEATANDRUN.FIVE, 5)]
    [InlineData(eBLOCKEATANDRUN.THIRTY, 30)]
    [InlineData((eBLOCKEATANDRUN)7, 1)]
    public void A_room_join_sends_the_block_in_hands_after_validating_it(eBLOCKEATANDRUN stored, int hands)
    {
        GameData.roomEnterInfo.roomMinMoney = 100;
        GameData.roomEnterInfo.blockEatAndRun = stored;
        Open(Move.Loading_InGame_RoomJoin);
        var request = Client.LastSent<ReqRandomJoinRoom>();
        Assert.Contains($"|block_eat_and_run={hands}|", request.SearchCondition);
        // Choosing a room looks for an existing one, so the server must not create one when
        // nothing fits.
        Assert.False(request.AutoCreate);
        Assert.NotNull(RoomLink.Current);
    }

    /// <summary>
    /// Three entries in a row share the stored options. The plain entry clears them, so they are
    /// set again before the room is made. The re-entry must then search with the made room's
    /// options, and may create a room if none is found.
    /// </summary>
    [Fact]
    public void A_plain_entry_resets_the_options_to_all_and_a_re_entry_after_a_made_room_searches_with_auto_create()
    {
        var rooms = GameData.roomEnterInfo;
        (rooms.categoryId, rooms.roomMinMoney, rooms.gameSpeed) = (302, 200, eGAMESPEED.FAST);
        Open(Move.Loading_InGame);
        Assert.True(Client.LastSent<ReqRandomJoinRoom>().AutoCreate);
        Assert.Equal((0L, eGAMESPEED.ALL, eBLOCKEATANDRUN.ALL, eGAMEMODE.ALL), (rooms.roomMinMoney, rooms.gameSpeed, rooms.blockEatAndRun, rooms.gameMode));
        Assert.Equal(302, UserDefault.GetInt(UserDefault.eKEY_INT.ROOM_ENTER_CID_MG));

        (rooms.roomMinMoney, rooms.gameSpeed, rooms.blockEatAndRun) = (200, eGAMESPEED.FAST, eBLOCKEATANDRUN.TEN);
        Open(Move.Loading_InGame_RoomMake);
        var made = Client.LastSent<ReqCreateAndJoinRoom>();
        // TEN is number 3 in the room option, while the re-entry's search below writes it as 10
        // hands.
        Assert.Equal("matgo_01{\"cid\":302,\"rmm\":200,\"rmmidx\":0,\"gs\":2,\"bear\":3}", (string)made.RoomOption);
        Assert.Equal(200, UserDefault.GetLong(UserDefault.eKEY_LONG.ROOM_ENTER_RMM_MG));
        // The mark is static and survives the scene, which is how the later re-entry knows that it
        // may search.
        Assert.True(LoadingScene.CanReEnter);

        Open(Move.Loading_InGame_ReEnter);
        var again = Client.LastSent<ReqRandomJoinRoom>();
        Assert.True(again.AutoCreate);
        Assert.StartsWith("ver2|type=mg_choice|", again.SearchCondition);
        Assert.Contains("|block_eat_and_run=10|min_money=200", again.SearchCondition);
    }

    /// <summary>
    /// A robot room clears the re-entry mark, so the following re-entry sends nothing and moves
    /// straight to the lobby.
    /// </summary>
    [Fact]
    public void A_re_entry_that_may_not_search_again_goes_to_the_lobby()
    {
        Join(eGAME_TYPE.MATGO, 305);
        Open(Move.Loading_InGame_Hogu);
        Assert.False(LoadingScene.CanReEnter);
        // Counted after the robot entry, so that its own request is not mistaken for one made by
        // the re-entry.
        var sent = Client.Sent.Count;
        Open(Move.Loading_InGame_ReEnter);
        Assert.Equal(sent, Client.Sent.Count);
        Assert.Equal(Move.Channel, TestServices.Moves.LastTarget);
    }

    /// <summary>
    /// The stake of 2,000,000 is twice the player's money. The check has to come before saving, or
    /// the refused stake would replace the stored 100 and be offered again.
    /// </summary>
    [Fact]
    public void A_stake_the_player_cannot_pay_is_refused_before_anything_is_stored_or_sent()
    {
        UserDefault.SetLong(UserDefault.eKEY_LONG.ROOM_ENTER_RMM_MG, 100);
        GameData.roomEnterInfo.roomMinMoney = 2_000_000;
        var sent = Client.Sent.Count;
        Open(Move.Loading_InGame_RoomMake);
        Frames(1);
        Assert.Equal(sent, Client.Sent.Count);
        Assert.Equal(100, UserDefault.GetLong(UserDefault.eKEY_LONG.ROOM_ENTER_RMM_MG));
        Assert.Contains(LoadingScene.NoRoomText, Texts);
    }

    /// <summary>
    /// Contents codes with a wording of their own are followed by 3, which has none in a plain
    /// search and falls back to the numbered text. The rows from InvalidParameter on expect the
    /// text that the server's answer carries.
    /// </summary>
    public static TheoryData<ErrorCode, int, string> Refusals() => new()
    {
        { ErrorCode.NotExist, 0, LoadingScene.NoRoomText },
        { ErrorCode.RejectByContents, 5, "방입장 조건에 맞지 않습니다(부족)." },
        { ErrorCode.RejectByContents, 6, "방입장 조건에 맞지 않습니다(초과)." },
        { ErrorCode.RejectByContents, 10, "일일손실머니 한도를 초과하였습니다." },
        { ErrorCode.RejectByContents, 11, "일일이용시간을 초과하였습니다." },
        { ErrorCode.RejectByContents, 13, "호구로봇이 올인되어 보유하신 이용권이 만료되었습니다." },
        { ErrorCode.RejectByContents, 3, "방입장 실패 GRC:3" },
        { ErrorCode.InvalidParameter, 0, "잘못된 요청" },
        { ErrorCode.Internal, 0, "서버 오류" },
        { ErrorCode.Unknown, 0, "알 수 없음" },
        { ErrorCode.InvalidState, 0, "상태 오류" },
        { ErrorCode.InvalidVersion, 0, "버전 오류" },
        { ErrorCode.Duplicated, 0, "중복" },
        { ErrorCode.IncorrectServer, 0, "서버 불일치" },
        { ErrorCode.QuilnWeb, 0, "웹 오류" },
        { ErrorCode.ErrorAuthContents, 0, "인증 오류" },
        { ErrorCode.RejectBySystem, 0, "시스템 거부" },
    };

    /// <summary>
    /// The link opened for the request must be gone after the refusal. No move has been made yet,
    /// since the lobby comes after the notice is answered, and the pump stays free because no table
    /// opens.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void Every_refusal_is_a_notice_leading_to_the_lobby_and_closes_the_room_link(ErrorCode code, int contents, string notice)
    {
        Open(Move.Loading_InGame);
        Assert.NotNull(RoomLink.Current);
        AnswerRoom(code, contents, notice);
        Assert.Contains(notice, Texts);
        Assert.Null(RoomLink.Current);
        Assert.Empty(TestServices.Moves.Targets);
        Assert.False(QRVManager.otherEventPumpLock);
    }

    /// <summary>
    /// The last column is the command sent back to the inviter, or null when none is sent. The
    /// notices differ from a plain search: 3 has its own wording here, while 13 falls back to the
    /// numbered text.
    /// </summary>
    public static TheoryData<int, string, int?> InvitationRefusals() => new()
    {
        { 3, "이미 다른 사람과 게임중입니다.", null },
        { 5, "방입장 조건에 맞지 않습니다(부족).", 400 },
        { 6, "방입장 조건에 맞지 않습니다(초과).", 450 },
        { 10, "일일손실머니 한도를 초과하였습니다.", 500 },
        { 11, "일일이용시간을 초과하였습니다.", 500 },
        { 12, "버젼이 일치하지 않아 지금은 친구와 게임 할 수 없습니다.", 500 },
        { 13, "방입장 실패 GRC:13", 500 },
    };

    /// <summary>
    /// The message claims a range of 1 to 999,999,999,999 and marbles. The channel named by the
    /// reply has 10,000 to 5,000,000 in money, and those values must win. The channel list is keyed
    /// by the game's number as text, here "3".
    /// </summary>
    [Fact]
    public void A_joined_invitation_takes_the_range_of_the_joined_rooms_channel_not_the_messages()
    {
        GameData.gameInfo.categoryInfo = new JsonDictionary
        {
            ["3"] = new List<ChannelInfo> { new() { channelSrl = 301, joinMinMoney = 10_000, joinMaxMoney = 5_000_000, moneyType = ChannelInfo.eMATGO_MONEY_TYPE.MONEY } },
        };
        QRVUserContentsManager.Instance.ParseExtraInfo("{\"sender\":9001,\"targetGSN\":0,\"room_id\":5005,\"minMoney\":1,\"maxMoney\":999999999999,\"useMarble\":true,\"gameType\":3}");
        Open(Move.Loading_InGameInvite);
        var joined = Entry<AnsJoinRoom>(ErrorCode.Success);
        // The channel comes with the reply, so it is set on it by hand; Entry fills in the result
        // alone.
        joined.CategoryID = 301;
        Answer(joined);
        var c = GameData.categoryInfo;
        Assert.Equal((301, 10_000L, 5_000_000L, ChannelInfo.eMATGO_MONEY_TYPE.MONEY), (c.channelID, c.joinMinMoney, c.joinMaxMoney, c.moneyType));
    }

    /// <summary>
    /// Follows a refused invitation to its end: the join request carries the invited room, the
    /// inviter gets a reply where one is due, the notice is drawn and the invitation is forgotten.
    /// </summary>
    [Theory]
    [MemberData(nameof(InvitationRefusals))]
    public void A_refused_invitation_answers_its_sender_before_the_notice(int contents, string notice, int? reply)
    {
        // A target of 0 names no particular player, so the invitation is accepted for this one.
        QRVUserContentsManager.Instance.ParseExtraInfo("{\"sender\":9001,\"targetGSN\":0,\"room_id\":5005,\"minMoney\":100,\"maxMoney\":900,\"gameType\":3}");
        var scene = Open(Move.Loading_InGameInvite);
        Assert.Equal(LoadingScene.LoadingType.FRIEND_FIGHT, scene.CurrentLoadingType);
        Assert.Equal(5005L, Client.LastSent<ReqJoinRoom>().RoomID.RealValue);
        // Another client's range is not taken.
        Assert.Equal((0L, 0L), (GameData.categoryInfo.joinMinMoney, GameData.categoryInfo.joinMaxMoney));
        AnswerRoom(ErrorCode.RejectByContents, contents);
        var answers = Client.Sent.OfType<ForwardToObject>().ToList();
        // The answer is a user-contents message: its body names the command, the player as sender and the invitation's room.
        Assert.Equal(reply == null ? [] : [(10L, (long)reply, GameData.userInfo.gsn.ToString(System.Globalization.CultureInfo.InvariantCulture), 5005L)],
            answers.Select(a => Json.Deserialize((string)a.Message)!).Select(d => (d.GetLong("msg_type"), d.GetDictionary("msg_body")!.GetLong("command"),
                d.GetDictionary("msg_body")!.GetString("sender"), d.GetDictionary("msg_body")!.GetLong("room_id"))));
        // The reply is addressed to the sender of the invitation, while its body names the player
        // as the sender.
        if (reply != null) Assert.Equal(9001, answers[0].Destination.serial);
        Assert.Contains(notice, Texts);
        Assert.True(QRVUserContentsManager.Instance.currentInviter.IsEmpty());
    }

    /// <summary>
    /// In one run the invitation names player 12345 while this player is 7001; in the other there
    /// is none. Both must end in the same notice without a request, and a held invitation is
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_invitation_for_another_player_or_none_at_all_ends_in_the_failure_notice(bool held)
    {
        if (held) QRVUserContentsManager.Instance.ParseExtraInfo("{\"sender\":9001,\"targetGSN\":12345,\"room_id\":5005}");
        var sent = Client.Sent.Count;
        Open(Move.Loading_InGameInvite);
        Assert.Equal(sent, Client.Sent.Count);
        Assert.Contains(LoadingScene.InviteFailedText, Texts);
        Assert.True(QRVUserContentsManager.Instance.currentInviter.IsEmpty());
    }

    /// <summary>
    /// Entering a room by another way leaves the inviter waiting, so the pending invitation is
    /// answered. Single also proves that it is answered once.
    /// </summary>
    [Fact]
    public void A_plain_entry_answers_a_pending_invitation_busy()
    {
        QRVUserContentsManager.Instance.ParseExtraInfo("{\"sender\":9001,\"targetGSN\":0,\"room_id\":5005}");
        Open(Move.Loading_InGame);
        var sent = Client.Sent.OfType<ForwardToObject>().Single();
        Assert.Equal((9001L, 500L), (sent.Destination.serial, Json.Deserialize((string)sent.Message)!.GetDictionary("msg_body")!.GetLong("command")));
    }

    /// <summary>
    /// The opposite of a refusal: the link stays open for the table to use, and the pump is locked.
    /// The game is remembered as number 3.
    /// </summary>
    [Fact]
    public void A_joined_room_stops_the_pump_remembers_the_game_and_opens_the_table()
    {
        Open(Move.Loading_InGame);
        AnswerRoom(ErrorCode.Success);
        Assert.Equal(Move.Matgo, TestServices.Moves.LastTarget);
        Assert.True(QRVManager.otherEventPumpLock);
        Assert.Equal(3, UserDefault.GetInt(UserDefault.eKEY_INT.SELECTED_GAME));
        Assert.NotNull(RoomLink.Current);
    }

    /// <summary>
    /// Three failures follow each other on one fixture, and the order matters: the disconnect comes
    /// last because the second case still needs the client. Without a slot nothing is sent. A game
    /// without a table fails later, after the room has been joined successfully, with a code of its
    /// own.
    /// </summary>
    [Fact]
    public void The_failures_before_a_request_the_lost_connection_the_missing_slot_and_an_unknown_game()
    {
        QRVConnect_0.slot = 0;
        Open(Move.Loading_InGame);
        Assert.Contains(LoadingScene.SlotMissingText, Texts);
        Assert.Empty(Client.Sent.OfType<ReqRandomJoinRoom>());

        QRVConnect_0.slot = 1;
        Join(eGAME_TYPE.SUDDA, 201);
        Open(Move.Loading_InGame);
        AnswerRoom(ErrorCode.Success);
        Assert.Contains("Code : LD02", Texts);

        QRVHandle_0.Disconnect();
        Open(Move.Loading_InGame);
        Assert.Contains("Code : LD001", Texts);
    }

    /// <summary>
    /// The counts are exact, so adding or removing a tip means changing the row of its edition and
    /// game. The robot room has a short list of its own.
    /// </summary>
    [Theory]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY, eGAME_TYPE.MATGO, Move.Loading_InGame, 23)]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY, eGAME_TYPE.GOSTOP, Move.Loading_InGame, 22)]
    [InlineData(eSTORE_TYPE.QUILN_STORE, eGAME_TYPE.MATGO, Move.Loading_InGame, 16)]
    [InlineData(eSTORE_TYPE.QUILN_STORE, eGAME_TYPE.GOSTOP, Move.Loading_InGame, 15)]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY, eGAME_TYPE.MATGO, Move.Loading_InGame_Hogu, 2)]
    public void Tips_come_from_the_list_of_the_edition_and_the_game(eSTORE_TYPE store, eGAME_TYPE game, Move target, int count)
    {
        Edition(store);
        Assert.Equal(count, LoadingTips.For(target, game).Count);
    }

    /// <summary>
    /// Collecting the names of the active looks proves that one is on and the other five are off.
    /// The friend-fight look has no tip, but the entering text shows with each look.
    /// </summary>
    [Theory]
    [InlineData(Move.Loading_InGame, "Matgo", true)]
    [InlineData(Move.Loading_InGame_Hogu, "Hogu", true)]
    [InlineData(Move.Loading_InGame_Alone, "FriendFight", false)]
    public void Each_target_shows_its_look_and_only_the_game_and_robot_looks_a_tip(Move target, string look, bool tip)
    {
        var scene = Open(target);
        var shown = new[] { scene.lookDunro, scene.lookMatgo, scene.lookGostop, scene.lookFriendFight, scene.lookFriendFightGostop, scene.lookHogu }
            .Where(l => l!.ActiveSelf).Select(l => l!.Name);
        Assert.Equal([look], shown);
        Assert.Equal(tip, Texts.Any(t => t.StartsWith("TIP. ", StringComparison.Ordinal)));
        Assert.Contains(LoadingSceneLayout.EnteringText, Texts);
    }
}
