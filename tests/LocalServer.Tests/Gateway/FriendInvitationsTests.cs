/*
 * Drives FriendInvitations with hand-written JSON messages and a clock that moves only when a test
 * changes it. Pass decides whether a message goes on and, for an accepted invitation, keeps it;
 * Holds, TakeFor, RoomClosed and Count then show what is kept. A kept invitation ends by age, by a
 * matching answer or withdrawal, by its room closing or by the join that uses it. Refusals add
 * lines to the shared log list, which some tests count.
 */
using System.Text;
using Matgo.LocalServer.Gateway;
using Xunit;

namespace Matgo.Tests.LocalServer.Gateway;

/// <summary>The gateway's friend-fight invitations on a manual clock: what passes, what is kept and for how long.</summary>
public sealed class FriendInvitationsTests
{
    private const long Inviter = 1001, Friend = 2002, Other = 3003, Room = 77;
    /// <summary>
    /// These terms equal the defaults of Message and Invite, so an invitation built without
    /// arguments matches the room and passes.
    /// </summary>
    private static readonly RoomTerms Terms = new(Room, 1000, 50000, false, 3);

    private long now;
    private readonly List<string> log = new();
    private readonly FriendInvitations invitations;

    /// <summary>
    /// The lambda reads the field at each call, so adding to now moves the clock of the object
    /// already built.
    /// </summary>
    public FriendInvitationsTests() => invitations = new FriendInvitations(() => now, log.Add);

    /// <summary>
    /// Sender, maxMoney and targetGSN are written as JSON strings and the other values as numbers
    /// or booleans, so the reader has to accept both forms.
    /// </summary>
    private static byte[] Message(int command, long sender, long key = 5, long room = Room, long target = Friend, long min = 1000, long max = 50000, bool marble = false, int gameType = 3) =>
        Encoding.UTF8.GetBytes($$$"""{"msg_type":10,"msg_body":{"command":{{{command}}},"sender":"{{{sender}}}","key":{{{key}}},"room_id":{{{room}}},"minMoney":{{{min}}},"maxMoney":"{{{max}}}","useMarble":{{{(marble ? "true" : "false")}}},"gameType":{{{gameType}}},"targetGSN":"{{{target}}}"}}""");

    /// <summary>
    /// The parameter target is the player named inside the message, while to is the player it is
    /// delivered to; keeping them apart lets a test make them disagree.
    /// </summary>
    private bool Invite(long key = 5, long room = Room, long target = Friend, long min = 1000, long max = 50000, bool marble = false, int gameType = 3, long to = Friend) =>
        invitations.Pass(Inviter, to, Message(FriendInvitations.Invite, Inviter, key, room, target, min, max, marble, gameType), () => Terms);

    /// <summary>
    /// The first row matches the room in full; each later row changes one value, so each refusal is
    /// due to that value alone.
    /// </summary>
    [Theory]
    // room named, target named, sent to, min, max, marble, game type, passes
    [InlineData(Room, Friend, Friend, 1000, 50000, false, 3, true)]
    [InlineData(78, Friend, Friend, 1000, 50000, false, 3, false)]
    [InlineData(Room, Other, Friend, 1000, 50000, false, 3, false)]
    [InlineData(Room, Friend, Friend, 1, 50000, false, 3, false)]
    [InlineData(Room, Friend, Friend, 1000, 999999999, false, 3, false)]
    [InlineData(Room, Friend, Friend, 1000, 50000, true, 3, false)]
    [InlineData(Room, Friend, Friend, 1000, 50000, false, 4, false)]
    public void An_invitation_passes_only_for_the_senders_own_room_with_its_real_terms_and_the_player_it_goes_to(
        long room, long target, long to, long min, long max, bool marble, int gameType, bool passes)
    {
        Assert.Equal(passes, Invite(room: room, target: target, min: min, max: max, marble: marble, gameType: gameType, to: to));
        // A refused invitation must not be kept either, or its target could still join with it.
        Assert.Equal(passes, invitations.Holds(Friend, Room));
        if (!passes) Assert.Single(log);
    }

    [Fact]
    public void A_sender_outside_any_room_or_a_forged_sender_or_another_message_is_dropped()
    {
        // A null from the terms callback stands for a sender who sits in no room, so there is
        // nothing to check the invitation against.
        Assert.False(invitations.Pass(Inviter, Friend, Message(FriendInvitations.Invite, Inviter), () => null));
        // The connection belongs to Other but the body names Inviter; the two must agree.
        Assert.False(invitations.Pass(Other, Friend, Message(FriendInvitations.Invite, Inviter), () => Terms));
        Assert.False(invitations.Pass(Inviter, Friend, Encoding.UTF8.GetBytes("""{"msg_type":11,"msg_body":{"sender":"1001"}}"""), () => Terms));
        Assert.False(invitations.Pass(Inviter, Friend, Encoding.UTF8.GetBytes("not json"), () => Terms));
        Assert.False(invitations.Pass(Inviter, Friend, null, () => Terms));
        Assert.Equal(0, invitations.Count);
        // Five refusals give five log lines, so even a null or unparsable message is logged and
        // none throws.
        Assert.Equal(5, log.Count);
    }

    [Fact]
    public void A_kept_invitation_goes_after_sixty_seconds_or_with_its_answer_withdrawal_or_room()
    {
        Assert.True(Invite());
        // Checks both sides of the limit: one millisecond before KeepMilliseconds the invitation
        // is still held, and at exactly that age it is gone.
        now += FriendInvitations.KeepMilliseconds - 1;
        Assert.True(invitations.Holds(Friend, Room));
        now += 1;
        Assert.False(invitations.Holds(Friend, Room));
        // An answer to an invitation no longer kept is dropped.
        Assert.False(invitations.Pass(Friend, Inviter, Message(FriendInvitations.AutoBusy, Friend), () => null));

        Assert.True(Invite());
        // An answer must come from the invited player and carry the invitation's key, 5 by
        // default. The wrong player and key 6 both fail without using up the invitation, which is
        // why the correct reject after them still passes. It passes with null terms, so the
        // answering player needs no room.
        Assert.False(invitations.Pass(Other, Inviter, Message(FriendInvitations.Reject, Other), () => null));
        Assert.False(invitations.Pass(Friend, Inviter, Message(FriendInvitations.Reject, Friend, key: 6), () => null));
        Assert.True(invitations.Pass(Friend, Inviter, Message(FriendInvitations.Reject, Friend), () => null));
        Assert.Equal(0, invitations.Count);

        Assert.True(Invite());
        // A withdrawal is matched by key as well: 9 is refused and leaves the invitation in place
        // for the next line.
        Assert.False(invitations.Pass(Inviter, Friend, Message(FriendInvitations.InviteCancel, Inviter, key: 9), () => Terms));
        Assert.True(invitations.Pass(Inviter, Friend, Message(FriendInvitations.InviteCancel, Inviter), () => Terms));
        Assert.Equal(0, invitations.Count);

        Assert.True(Invite());
        invitations.RoomClosed(Room);
        Assert.Equal(0, invitations.Count);
    }

    [Fact]
    public void A_join_takes_the_invitation_once_and_only_its_target_for_its_room()
    {
        Assert.True(Invite());
        // The two failed attempts, by the wrong player and for the wrong room, must not consume
        // the invitation; the matching one removes it, so a repeat fails.
        Assert.False(invitations.TakeFor(Other, Room));
        Assert.False(invitations.TakeFor(Friend, 78));
        Assert.True(invitations.TakeFor(Friend, Room));
        Assert.False(invitations.TakeFor(Friend, Room));
        // The same key sent again replaces the kept one rather than keeping two.
        Assert.True(Invite());
        Assert.True(Invite());
        Assert.Equal(1, invitations.Count);
    }
}
