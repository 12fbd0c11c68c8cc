using Matgo.Game.OutGame.Channel.Money;
using Matgo.Game.OutGame.Friend;
using Matgo.Tests.EndToEnd.Startup;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.EndToEnd.Editions;

/// <summary>
/// The messenger partner edition's free refill for one invitation, from the lobby's refill offer once
/// the day's refills are used: the partner friends who do not play are listed, one is picked and invited
/// through the partner (stored there), and the refill it earns is paid once (read back from SQLite).
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class PinduFreeRefillInviteTests : IDisposable
{
    private readonly BootedProgram _game = new("pindu-refill");

    public void Dispose() => _game.Dispose();

    private long Invitations() =>
        _game.Stored<long>("SELECT count(*) FROM partner_invitations WHERE platform = 'pindu' AND kind = 'refill_invite' AND from_key = 'p-me' AND to_key = 'p-new' AND $gsn = $gsn", 0);

    [Fact]
    public void With_no_refill_left_a_partner_friend_invited_pays_the_invitation_refill_once()
    {
        var me = _game.GsnOf();
        var player = _game.GsnOf("pindu-player");
        _game.Server.Seed($$"""
            {"accounts":[{"gsn":{{me}},"hci":"ci-pindu","money":1000,"refill_count":0}],
             "profiles":[{"gsn":{{player}},"nickname":"하는친구"}],
             "partners":[{"platform":"pindu","key":"p-me","device":"{{BootedProgram.DefaultDevice}}","friends":["p-new","p-plays"]},
                         {"platform":"pindu","key":"p-new","name":"새친구"},
                         {"platform":"pindu","key":"p-plays","name":"하는친구","gsn":{{player}}}]}
            """);
        _game.Boot(new ProgramStart { Store = "GOOGLE_PINDU", ChainPopupsLeftOpen = true });
        _game.UntilShown(RefillLayout.FriendInviteLabel);
        _game.Settle(12);
        _game.Tap(RefillLayout.FriendInviteLabel);

        // Only the friend who does not play is a candidate.
        _game.UntilShown("새친구");
        _game.Settle(12);
        Assert.False(_game.Shows("하는친구"));
        var money = _game.Stored<long>("SELECT money FROM room_accounts WHERE gsn = $gsn", me);
        _game.Tap("새친구");
        _game.Settle(4);
        _game.Tap(FreeRefillFriendInviteLayout.InviteButton);
        _game.FramesUntil(() => Invitations() == 1, "the partner's invitation stored");
        _game.FramesUntil(() => _game.Stored<long>("SELECT money FROM room_accounts WHERE gsn = $gsn", me) > money, "the refill paid");
        _game.UntilShown("무료 충전");
        Assert.Equal(1L, _game.Stored<long>("SELECT count(*) FROM partner_refill_claims WHERE $gsn = $gsn", 0));
    }
}
