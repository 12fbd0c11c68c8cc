/*
 * Calls the send methods of the table's outgoing side and checks the messages that come out, field
 * by field. SendOne runs one send and returns the single message it produced, which the tests
 * compare as tuples of type, serial and payload. Two rules run through the cases: a message that
 * answers a question carries that question's serial, and one sent unprompted carries a serial of
 * zero that is still marked as set.
 */
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Play;

/// <summary>The client messages of the side features, decoded from the bytes the table hands to the room.</summary>
public sealed class MessageBuilderTests : TableTest
{
    private CS_Answer SendOne(Action<InGameToGRC> send)
    {
        // Remembers how many messages had already gone out, so only those added by this call are
        // looked at. Assert.Single then fails if the call sent nothing or sent more than one.
        int before = Sent.Count;
        send(Scene.toGRC);
        var sent = Assert.Single(Sent.Skip(before));
        return sent;
    }

    [Fact]
    public void Side_feature_messages_carry_their_fields_and_serial_zero()
    {
        var emoticon = SendOne(to => to.SendEmoticon(3, "emt_cat"));
        Assert.Equal((eCS_TYPE.ShowEmoticon, 0, 3, "emt_cat"), (emoticon.Type, emoticon.Serial, emoticon.Showemoticon!.Index, emoticon.Showemoticon.EffectCode));

        var ask = SendOne(to => to.SendReqFriend(SampleHand.Opponent));
        Assert.Equal((eCS_TYPE.ReqFriend, 0, SampleHand.Me, SampleHand.Opponent), (ask.Type, ask.Serial, ask.Reqfriend!.Gsn, ask.Reqfriend.TargetGsn));

        // The accepting answer names the requester, not the player.
        var accept = SendOne(to => to.SendAcceptFriend(SampleHand.Opponent, eFRIEND_ACCEPT_TYPE.OVER));
        Assert.Equal((eCS_TYPE.AcceptFriend, SampleHand.Opponent, eFRIEND_ACCEPT_TYPE.OVER), (accept.Type, accept.Acceptfriend!.Gsn, accept.Acceptfriend.Result));

        var line = new CS_MacroChatting { Msg = "잘 부탁드립니다", MacroIndex = 4 };
        var macro = SendOne(to => to.SendMacroChatting(line));
        Assert.Equal((eCS_TYPE.MacroChatting, 0, "잘 부탁드립니다", 4), (macro.Type, macro.Serial, macro.Macrochatting!.Msg, macro.Macrochatting.MacroIndex));

        // A serial of 0 reads the same whether it was written or left at its default, so the flag
        // is what proves that the field is present.
        Assert.All(Sent, a => Assert.True(a.__isset.serial));
    }

    /// <summary>
    /// Columns are the three switches and the voice, then the expected fields, where null means
    /// absent. In the first row speed 2 gives null, bgm 1 gives true, effect 0 gives false and the
    /// empty voice gives null.
    /// </summary>
    public static TheoryData<int, int, int, string?, bool?, bool?, bool?, string?> SetRoomCases => new()
    {
        { 2, 1, 0, "", null, true, false, null },
        { 1, 2, 2, "female", true, null, null, "female" },
        { 0, 0, 1, null, false, false, true, null },
    };

    /// <summary>Each switch is 0 off, 1 on, 2 unchanged; an unchanged switch and an empty voice stay out of the message.</summary>
    [Theory]
    [MemberData(nameof(SetRoomCases))]
    public void Room_options_send_only_what_changed(int speed, int bgm, int effect, string? voice, bool? fast, bool? bgmOn, bool? effectOn, string? sentVoice)
    {
        var sent = SendOne(to => to.SendSetRoom(speed, bgm, effect, voice));
        var set = sent.Setroom!;
        Assert.Equal((eCS_TYPE.SetRoom, 0, SampleHand.Me), (sent.Type, sent.Serial, set.Gsn));
        // Turns an unset field into null before comparing, because an absent switch and one sent
        // as false would otherwise both read as false.
        Assert.Equal(fast, set.__isset.isFastSpeed ? set.IsFastSpeed : null);
        Assert.Equal(bgmOn, set.__isset.isBGMOn ? set.IsBGMOn : null);
        Assert.Equal(effectOn, set.__isset.isEFFECTOn ? set.IsEFFECTOn : null);
        Assert.Equal(sentVoice, set.__isset.voiceType ? set.VoiceType : null);
    }

    [Fact]
    public void Side_round_answers_carry_the_serial_of_their_question()
    {
        // The last argument is the serial of the question, here 41 and then 42 below; SendPlayOn
        // takes no serial and so goes out with 0.
        var up = SendOne(to => to.SendDoubleUpChance(true, 41));
        Assert.Equal((eCS_TYPE.DoubleUpChance, 41, SampleHand.Me, true), (up.Type, up.Serial, up.Doubleupchance!.Gsn, up.Doubleupchance.Isup));
        var deal = SendOne(to => to.SendSuperDeal(false, true, 2, 42));
        Assert.Equal((eCS_TYPE.SuperDeal, 42, false, true, 2), (deal.Type, deal.Serial, deal.Superdeal!.Reject, deal.Superdeal.Timeout, deal.Superdeal.Index));
        var on = SendOne(to => to.SendPlayOn(ePLAY_ON.SELECT_EXIT));
        Assert.Equal((eCS_TYPE.PlayOn, 0, ePLAY_ON.SELECT_EXIT), (on.Type, on.Serial, on.Playon!.State));
    }
}
