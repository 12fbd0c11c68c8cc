/*
 * Runs one help request from seeded data to the rows it leaves in the database. The seed makes two
 * game friends but gives only one of them a partner account, so a single request covers both
 * cases. The popup is started directly from the auto-popup controller, both friends are picked by
 * index, and the confirm button is tapped. Message and gift counts are read only after the done
 * line shows.
 */
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.Channel.AutoPopup;
using Matgo.Game.OutGame.Channel.Friend;
using Matgo.Game.OutGame.Loading;
using Matgo.Tests.EndToEnd.Startup;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.EndToEnd.Editions;

/// <summary>
/// The messenger partner edition's help request against an embedded LocalServer: besides the help
/// gift, each asked friend who is the player's partner friend gets the partner's message (stored on
/// the partner); a friend the partner does not know gets none, and the request still ends done.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class PinduHelpRequestTests : IDisposable
{
    private readonly BootedProgram _game = new("pindu-sos");

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Null while no live popup exists, so the wait below can poll it from the first frame.
    /// </summary>
    private static SosRequestPopup? Popup => EngineObject.FindObjectsOfType<SosRequestPopup>().FirstOrDefault(p => p.IsAlive);

    /// <summary>
    /// The self-comparison of $gsn is true for the 0 passed and filters nothing; sender, receiver
    /// and kind do the selecting.
    /// </summary>
    private long Messages(string to) =>
        _game.Stored<long>("SELECT count(*) FROM partner_invitations WHERE platform = 'pindu' AND kind = 'sos' AND from_key = 'p-me' AND to_key = '" + to + "' AND $gsn = $gsn", 0);

    [Fact]
    public void A_help_request_messages_each_asked_partner_friend_through_the_partner()
    {
        var me = _game.GsnOf();
        var helper = _game.GsnOf("pindu-sos-helper");
        var other = _game.GsnOf("pindu-sos-other");
        _game.Server.Seed($$"""
            {"accounts":[{"gsn":{{me}},"hci":"ci-pindu"}],
             "profiles":[{"gsn":{{me}},"nickname":"도움이필요해"},{"gsn":{{helper}},"nickname":"도우미"},{"gsn":{{other}},"nickname":"다른친구"}],
             "members":[{"gsn":{{me}},"friends":[{{helper}},{{other}}]},{"gsn":{{helper}},"member_id":"pindu-helper"},{"gsn":{{other}},"member_id":"pindu-other"}],
             "partners":[{"platform":"pindu","key":"p-me","device":"{{BootedProgram.DefaultDevice}}","friends":["p-helper"]},
                         {"platform":"pindu","key":"p-helper","name":"도우미","gsn":{{helper}}}]}
            """);
        _game.BootPartnerToLobby(new ProgramStart { Store = "GOOGLE_PINDU" });
        _game.AsProgram(() =>
        {
            ChannelShared.Instance.sosRequestEnable = true;
            MobChannelScene.Instance!.StartRoutine(((AutoPopupController)ChannelServices.AutoPopup).IsSosRequest());
        });
        // The context must be filled as well, because the friend list is read from it next.
        _game.FramesUntil(() => Popup is { context: not null } && !Loading_0.IsLoading(), "the help-request popup");
        _game.Settle(12);
        var popup = Popup!;
        foreach (var gsn in new[] { helper, other })
        {
            // Looked up by gsn, so the order of the list does not matter.
            var index = popup.context!.friendList.FindIndex(f => f.info.Gsn == gsn);
            _game.AsProgram(() => popup.OnClickItem(index));
        }
        _game.Tap(SosPopupLayout.ConfirmCaption);
        _game.FramesUntil(() => _game.Shows(SosPopupLayout.DoneLine), "the done popup");
        Assert.Equal(1L, Messages("p-helper"));
        // Counted without a receiver: with one message already found for p-helper, a total of 1
        // proves the other friend got none.
        Assert.Equal(1L, _game.Stored<long>("SELECT count(*) FROM partner_invitations WHERE kind = 'sos' AND $gsn = $gsn", 0));
        // The friend without a partner account still gets the gift, so only the message was left
        // out.
        Assert.Equal(1L, _game.Stored<long>("SELECT count(*) FROM gifts WHERE kind = 'sos' AND gifter = $gsn AND gsn = " + other, me));
    }
}
