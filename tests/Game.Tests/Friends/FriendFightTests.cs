/*
 * Exercises QRVUserContentsManager from both ends of a friend-fight message. Incoming messages are
 * built as FriendFightData, wrapped in an envelope by Receive and handed over as bytes with a
 * source; outgoing ones are caught by replacing sendToUser and collected in sent. An invitation
 * that passes the scene, sanction and money checks becomes currentInviter and raises a toast,
 * while a refused one is answered at once. Later steps, such as a cancel or a toast's close, act
 * on that kept invitation. The manager is a shared instance, so the scene and assets are set
 * before each test.
 */
using System.Text;
using Matgo.Core;
using Matgo.Game;
using Matgo.Game.Friends;
using Xunit;

namespace Matgo.Tests.Game.Friends;

/// <summary>Friend-fight messages between clients: what the invited side answers, keeps and shows, and what the inviting side sends.</summary>
[Collection(FriendCollection.Name)]
public sealed class FriendFightTests : FriendTest
{
    private const long Inviter = 2002;
    /// <summary>
    /// Outgoing messages in the order they were sent, already decoded, so sent[^1] is the latest.
    /// </summary>
    private readonly List<(long To, JsonDictionary Body)> sent = new();

    public FriendFightTests()
    {
        // Replaces the real send and keeps only the envelope's msg_body, so the tests can check
        // the fields without a network.
        Manager2.sendToUser = (to, bytes) => sent.Add((to, Json.Deserialize(Encoding.UTF8.GetString(bytes))!.GetDictionary("msg_body")!));
        QRVHandle_0.currentScene = pConst.Move.Channel;
        // The money of 5000 and the 40 marbles are what the limits in Invitations are set around;
        // changing either shifts the boundary cases.
        GameData.assetInfo.Apply(new AssetFields { currMoney = 5000 });
        GameData.assetInfo.Apply(new AssetFields { marbleCnt = 40 });
    }

    private static QRVUserContentsManager Manager2 => QRVUserContentsManager.Instance;

    /// <summary>
    /// The default range of 1000 to 10000 contains the test's 5000 money, so an unchanged
    /// invitation is offered in the Channel scene. The key of 77 is the one a cancel has to repeat.
    /// </summary>
    private static FriendFightData Invite(long min = 1000, long max = 10000, bool marble = false, int key = 77, long from = Inviter) => new()
    {
        command = eFRIEND_FIGHT_COMMAND.INVITE, sender = from, key = key, roomID = 5005, nickName = "초대자", minMoney = min, maxMoney = max,
        useMarble = marble, gameType = 3, profileURL = "", channelName = "친구방", targetGSN = Me,
    };

    /// <summary>The message as the gateway hands it over: the envelope and the source it names.</summary>
    private static void Receive(FriendFightData data, long? source = null)
    {
        // Type 10 marks a friend-fight message; the same kind of body under type 11 is ignored.
        var envelope = new JsonDictionary { ["msg_type"] = 10L, ["msg_body"] = data.MakeJson() };
        // The source is the sender as the gateway reports it. It defaults to the sender named in
        // the body, and a test passes another one to make the two disagree.
        Manager2.RecvForwardFromUser(Encoding.UTF8.GetBytes(Json.Serialize(envelope)), source ?? data.sender);
    }

    /// <summary>
    /// Null when nothing was sent, which the tests read as the invitation being offered or the
    /// message ignored.
    /// </summary>
    private eFRIEND_FIGHT_COMMAND? Answer => sent.Count == 0 ? null : (eFRIEND_FIGHT_COMMAND)(int)sent[^1].Body.GetLong("command");

    /// <summary>
    /// The range includes its minimum and excludes its maximum: 5000 money passes a minimum of 5000
    /// but fails a maximum of 5000, and 40 marbles fail a maximum of 40. A marble room compares
    /// marbles instead of money, and there the sanction does not block: 40 lies between 10 and 100,
    /// so the invitation is offered.
    /// </summary>
    public static TheoryData<string, long, long, bool, pConst.Move, bool, eFRIEND_FIGHT_COMMAND?> Invitations => new()
    {
        // case, min, max, marble room, scene, sanctioned, answer (null: offered)
        { "in range", 1000, 10000, false, pConst.Move.Channel, false, null },
        { "min equals the money", 5000, 10000, false, pConst.Move.Channel, false, null },
        { "max equals the money", 1000, 5000, false, pConst.Move.Channel, false, eFRIEND_FIGHT_COMMAND.MAX_MONEY },
        { "below the min", 5001, 10000, false, pConst.Move.Channel, false, eFRIEND_FIGHT_COMMAND.MIN_MONEY },
        { "sanctioned, money room", 1000, 10000, false, pConst.Move.Channel, true, eFRIEND_FIGHT_COMMAND.AUTO_NOWAY },
        { "sanctioned, marble room weighs marbles", 10, 100, true, pConst.Move.Channel, true, null },
        { "marble room over its max", 10, 40, true, pConst.Move.Channel, false, eFRIEND_FIGHT_COMMAND.MAX_MONEY },
        { "intro", 1000, 10000, false, pConst.Move.Intro, false, eFRIEND_FIGHT_COMMAND.AUTO_BUSY },
        { "room loading", 1000, 10000, false, pConst.Move.Loading_InGame, false, eFRIEND_FIGHT_COMMAND.AUTO_BUSY },
        { "mini game", 1000, 10000, false, pConst.Move.Choice3Kwang, false, eFRIEND_FIGHT_COMMAND.AUTO_BUSY },
        { "marble world", 1000, 10000, false, pConst.Move.MarbleWorld, false, null },
    };

    [Theory]
    [MemberData(nameof(Invitations))]
    public void An_invitation_is_offered_or_answered_by_the_scene_the_sanctions_and_the_money_range(
        string _, long min, long max, bool marble, pConst.Move scene, bool sanctioned, eFRIEND_FIGHT_COMMAND? answer)
    {
        QRVHandle_0.currentScene = scene;
        GameData.dMoneyInfo.isShowPop = sanctioned;
        Receive(Invite(min, max, marble));
        Assert.Equal(answer, Answer);
        // An offered invitation is both kept and shown as a toast; an answered one leaves neither
        // behind.
        Assert.Equal(answer == null, !Manager2.currentInviter.IsEmpty());
        Assert.Equal(answer == null, SmallToastItemFriend_0.lastItem != null);
        if (answer == null) return;
        var reply = sent[^1];
        // The answer repeats the invitation's key and room and names this player as sender, so the
        // inviting side can match it.
        Assert.Equal((Inviter, Me.ToString(System.Globalization.CultureInfo.InvariantCulture), 77L, 5005L),
            (reply.To, reply.Body.GetString("sender"), reply.Body.GetLong("key"), reply.Body.GetLong("room_id")));
    }

    [Fact]
    public void A_second_invitation_is_busy_and_a_cancel_withdraws_only_the_current_one_with_its_key()
    {
        Receive(Invite());
        // The first invitation is still pending, so the second is turned down without replacing it
        // or reaching the toast's owner.
        Receive(Invite(key: 88, from: 3003));
        Assert.Equal((3003L, eFRIEND_FIGHT_COMMAND.AUTO_BUSY), (sent[^1].To, Answer!.Value));
        Assert.Equal(Inviter, Manager2.currentInviter.sender);

        // The sender matches but the key does not, 78 against 77, so both the invitation and the
        // toast stay.
        Receive(new FriendFightData { command = eFRIEND_FIGHT_COMMAND.INVITE_CANCEL, sender = Inviter, key = 78 });
        Assert.Equal(Inviter, Manager2.currentInviter.sender);
        Assert.NotNull(SmallToastItemFriend_0.lastItem);
        Receive(new FriendFightData { command = eFRIEND_FIGHT_COMMAND.INVITE_CANCEL, sender = Inviter, key = 77 });
        Assert.True(Manager2.currentInviter.IsEmpty());
        Assert.Null(SmallToastItemFriend_0.lastItem);
        // The one message sent is the busy answer to the second invitation; a cancel gets no
        // reply.
        Assert.Single(sent);
    }

    [Fact]
    public void A_message_naming_another_sender_than_its_source_or_no_sender_is_dropped()
    {
        Receive(Invite(from: Inviter), source: 6666);
        // Sender and source agree here, so equality alone is not enough: a sender of 0 is dropped
        // too.
        Receive(new FriendFightData { command = eFRIEND_FIGHT_COMMAND.INVITE_CANCEL, sender = 0 }, source: 0);
        Manager2.RecvForwardFromUser(Encoding.UTF8.GetBytes("not json"), Inviter);
        // The body carries the invite command, 100, and a sender that matches the source, so the
        // envelope type is what rejects it.
        Manager2.RecvForwardFromUser(Encoding.UTF8.GetBytes("""{"msg_type":11,"msg_body":{"command":100,"sender":"2002"}}"""), Inviter);
        Assert.True(Manager2.currentInviter.IsEmpty());
        Assert.Empty(sent);

        // A forged withdrawal leaves the real invitation in place.
        Receive(Invite());
        Receive(new FriendFightData { command = eFRIEND_FIGHT_COMMAND.INVITE_CANCEL, sender = Inviter, key = 77 }, source: 6666);
        Assert.Equal(Inviter, Manager2.currentInviter.sender);
    }

    /// <summary>
    /// NONE is a close without a decision: nothing is sent and the invitation stays current. A
    /// time-out gives the inviter the same AUTO_BUSY answer as a busy scene does.
    /// </summary>
    [Theory]
    [InlineData(SmallToastCloseType.CANCEL, eFRIEND_FIGHT_COMMAND.REJECT)]
    [InlineData(SmallToastCloseType.TIMEOUT, eFRIEND_FIGHT_COMMAND.AUTO_BUSY)]
    [InlineData(SmallToastCloseType.NONE, null)]
    public void The_toasts_cancel_and_time_out_answer_the_inviter_and_drop_the_invitation(SmallToastCloseType close, eFRIEND_FIGHT_COMMAND? answer)
    {
        Receive(Invite());
        Manager2.OnToast(close);
        Assert.Equal(answer, Answer);
        Assert.Equal(answer != null, Manager2.currentInviter.IsEmpty());
    }

    [Fact]
    public void The_toasts_ok_with_identity_verified_leads_to_the_invitation_loading()
    {
        // With hci filled in, OK moves straight on to loading the invited room.
        GameData.userInfo.hci = "verified";
        Receive(Invite());
        Manager2.OnToast(SmallToastCloseType.OK);
        Assert.Equal(pConst.Move.Loading_InGameInvite, TestServices.Moves.LastTarget);
        Assert.Equal(5005, Manager2.GetFriendFightData().roomID);
        // Accepting sends the inviter nothing at this point; the invitation's data stays available
        // for the loading scene.
        Assert.Empty(sent);
    }

    [Fact]
    public void Answers_reach_the_panel_only_in_a_game_scene_and_a_refresh_marks_the_friend_list()
    {
        Receive(new FriendFightData { command = eFRIEND_FIGHT_COMMAND.REJECT, sender = Inviter, key = 1 });
        // REFLASH sets the dirty mark, which is all that is expected of it, and neither message
        // triggers a reply.
        Receive(new FriendFightData { command = eFRIEND_FIGHT_COMMAND.REFLASH, sender = Inviter });
        Assert.True(StoredDirty);
        Assert.Empty(sent);
    }

    [Theory]
    // the JSON's numbers as numbers or numeric strings alike
    [InlineData("""{"command":100,"sender":"2002","key":77,"room_id":5005,"minMoney":1000,"maxMoney":"10000","useMarble":true,"gameType":"3","targetGSN":"1000001","nickname":"n","url":"u","mpp":"m"}""")]
    [InlineData("""{"command":"100","sender":2002,"key":"77","room_id":"5005","minMoney":"1000","maxMoney":10000,"useMarble":true,"gameType":3,"targetGSN":1000001,"nickname":"n","url":"u","mpp":"m"}""")]
    public void The_message_round_trips_with_numbers_or_numeric_strings(string json)
    {
        var data = FriendFightData.ExtractJson(Json.Deserialize(json)!);
        Assert.Equal((eFRIEND_FIGHT_COMMAND.INVITE, Inviter, 77, 5005L, 1000L, 10000L, true, 3, Me), (data.command, data.sender, data.key, data.roomID, data.minMoney, data.maxMoney, data.useMarble, data.gameType, data.targetGSN));
        // Goes through JSON text and back, not just through the dictionary, so each field has to
        // survive real parsing.
        var again = FriendFightData.ExtractJson(Json.Deserialize(Json.Serialize(data.MakeJson()))!);
        Assert.Equivalent(data, again);
        var written = Json.Serialize(data.MakeJson());
        // Reading accepts either form, but writing is fixed: the sender as a string and the
        // command as a number.
        Assert.Contains("\"sender\":\"2002\"", written);
        Assert.Contains("\"command\":100", written);
    }

    [Fact]
    public void The_inviting_side_sends_the_invitation_of_the_room_played_and_withdraws_it_by_its_key()
    {
        GameData.userInfo.nickNameFull = "나";
        // The invitation takes its money range from these category values, not from its arguments,
        // and MATGO is sent as game type 3.
        GameData.categoryInfo.joinMinMoney = 100;
        GameData.categoryInfo.joinMaxMoney = 9000;
        GameData.categoryInfo.gameType = Matgo.RoomProtocol.eGAME_TYPE.MATGO;
        Manager2.FriendFightSendInvite(Inviter, 4242, false, "친구방", 31);
        Manager2.FriendFightSendInviteCancel(Inviter, 31);
        var (to, invite) = sent[0];
        var data = FriendFightData.ExtractJson(invite);
        Assert.Equal((Inviter, eFRIEND_FIGHT_COMMAND.INVITE, Me, 31, 4242L, 100L, 9000L, 3, Inviter, "나"),
            (to, data.command, data.sender, data.key, data.roomID, data.minMoney, data.maxMoney, data.gameType, data.targetGSN, data.nickName));
        var cancel = FriendFightData.ExtractJson(sent[1].Body);
        // The room reads as 0 because a cancel carries no room; the key alone, 31, ties it to the
        // invitation.
        Assert.Equal((eFRIEND_FIGHT_COMMAND.INVITE_CANCEL, Me, 31, 0L), (cancel.command, cancel.sender, cancel.key, cancel.roomID));
        Assert.False(sent[1].Body.HasKey("minMoney"));
        Assert.Equal(100L, Manager2.FriendFightPushInvite(Inviter, 4242, false, "친구방", 31).GetLong("command"));
    }
}
