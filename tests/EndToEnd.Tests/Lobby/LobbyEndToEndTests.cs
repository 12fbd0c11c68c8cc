/*
 * Runs the phone edition's lobby against a real embedded server and checks three things together:
 * the client's game data, what the server has stored, and the text drawn on screen. Each test
 * prepares server state, boots, waits until the lobby has finished its UI, then acts and compares.
 * State set before the boot arrives with the first lobby answer, while a later seed reaches the
 * client only through another request. Screen text comes from the last drawn frame, so a frame has
 * to run between a data change and a text check.
 */
using System.Diagnostics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Portal;
using Matgo.LocalServer;
using Matgo.StandIns.Portal;
using Matgo.Tests.EndToEnd.Startup;
using QRV;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.EndToEnd.Lobby;

/// <summary>
/// The lobby over TCP against an embedded LocalServer, booted as the program boots: the channels
/// and counts a guest sees, a version-only second visit after the money changed, an instant refill.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class LobbyEndToEndTests : IDisposable
{
    private readonly BootedProgram _program = new("lobby");
    private readonly SeatedGuests _others;

    public LobbyEndToEndTests()
    {
        // Made here because a field initializer cannot read another instance field, and the guests
        // need the running program's server.
        _others = new SeatedGuests(_program.Server);
    }

    private LocalServerHost _server => _program.Server;

    /// <summary>
    /// The last test logs in as a guest under this same device name to seed the account before
    /// booting, so the two names must stay equal.
    /// </summary>
    private void Boot() => _program.Boot(new ProgramStart { Store = "GOOGLE_PLAY", Device = "e2e-lobby" });

    /// <summary>
    /// The condition's own source text becomes the wait's description unless a caller passes
    /// another.
    /// </summary>
    private void FramesUntil(Func<bool> condition, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string written = "") =>
        _program.FramesUntil(condition, written);

    private MobChannelScene LobbyFinished()
    {
        FramesUntil(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish));
        _program.Frame();
        return MobChannelScene.Instance!;
    }

    private List<ChannelInfo> Matgo => ChannelLists.ListOf(GameData.gameInfo.categoryInfo, "3")!;

    /// <summary>
    /// Built anew from the current draw list on each read; a command without text counts as an
    /// empty string.
    /// </summary>
    private List<string> Texts => _program.Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text ?? "").ToList();

    /// <summary>Another guest sits in a room of the channel over a bare connection (the room's robot sits too).</summary>
    private void SeatAnother(int channel) => _others.Seat(channel);

    [Fact]
    public void A_guest_sees_the_matgo_channels_with_the_players_in_their_rooms()
    {
        // Seated before the boot so that the first channel answer already counts this room.
        SeatAnother(302);
        Boot();
        var lobby = LobbyFinished();

        // The friend channel stands before the first channel open to the player.
        Assert.Equal([306, 302, 303, 304, 305, 301], Matgo.Select(c => c.channelSrl));
        // The guest and its room's robot, and the robots hosting the channel's three other open rooms.
        Assert.Equal(2 + 3, Matgo.Single(c => c.channelSrl == 302).userCount);
        Assert.Equal(1, lobby.channelTab!.currentTab);
        Assert.Contains("5명", Texts);
        Assert.Contains("초보", Texts);
        Assert.Contains("Lv.01", Texts);
        // The whole list is compared, so a repeated or reordered load step fails too.
        Assert.Equal([eCHANNEL_LOAD_STATUS.kParsing, eCHANNEL_LOAD_STATUS.kUiFinish], lobby.statuses);
    }

    [Fact]
    public void After_the_seed_changes_the_money_the_next_visit_reads_a_version_only_answer_with_it()
    {
        Boot();
        LobbyFinished();
        var first = Matgo;
        Assert.Equal(1, GameData.gameInfo.categoryVer);
        // Changes only the server's side; the client keeps its old money until the next visit.
        _server.Seed($"{{\"accounts\":[{{\"gsn\":{GameData.userInfo.gsn},\"money\":150000000}}]}}");

        QRVHandle.ChangeScene(pConst.Move.Channel, true);
        // The old scene already carries kUiFinish, so the status alone could pass at once; the new
        // money shows that the second answer has arrived.
        FramesUntil(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && GameData.assetInfo.currMoney == 150_000_000);

        // The same object, not an equal one: the second visit kept the channel list it had instead
        // of building another.
        Assert.Same(first.Single(c => c.channelSrl == 302), Matgo.Single(c => c.channelSrl == 302));
        // With 150,000,000 the first place goes to 301 instead of the last, and 306 now stands
        // before 303 rather than 302.
        Assert.Equal([301, 302, 306, 303, 304, 305], Matgo.Select(c => c.channelSrl));
        Assert.True(Matgo.Single(c => c.channelSrl == 303).isChannelActive);
        _program.Frame();
        Assert.Contains("1억 5000만", Texts);
    }

    [Fact]
    public void An_instant_refill_changes_the_accounts_room_money()
    {
        Boot();
        LobbyFinished();
        var gsn = GameData.userInfo.gsn;
        _server.Seed($"{{\"accounts\":[{{\"gsn\":{gsn},\"money\":40000,\"refill_count\":2}}]}}");
        // The seed does not touch the client, so its money is set to match by hand; the wait below
        // then sees 40,000 + 1,000,000 = 1,040,000.
        GameData.assetInfo.Apply(new AssetFields { currMoney = 40_000 });

        MobChannelScene.Instance!.RequestFreeRefill("instant");
        FramesUntil(() => GameData.assetInfo.currMoney == 1_040_000);

        Assert.Equal(1_040_000, _server.RoomAccounts.Load(gsn).Money);
        // One of the two seeded refills is spent.
        Assert.Equal(1, GameData.userInfo.freeRefillCount);
        _program.Frame();
        Assert.Contains("104만", Texts);
    }

    [Fact]
    public void The_floating_column_shows_the_servers_banners_with_a_countdown_and_the_loss_block_in_yellow_and_the_money_button_opens_the_money_over()
    {
        // Logging in ahead of the boot gives the account number that the seed needs.
        var me = _server.Portal!.Api.Directory.GuestLogin("e2e-lobby");
        // A loss of 5000 against a limit of 1000 brings the block item, and the 3,000,000 of
        // extmoney is the 300만 read in the popup at the end.
        _server.Seed($"{{\"daily_loss_limit\":1000,\"accounts\":[{{\"gsn\":{me.Gsn},\"todays_loss\":5000,\"extmoney\":3000000}}]}}");
        // Between seasons the race item takes no place in the column.
        _server.WithoutSeasonRace = true;
        Boot();
        LobbyFinished();
        var banner = (ChannelFloatingBanner)ChannelFloatingBanner_0.Instance!;
        var items = banner.itemList.Cast<ChannelFloatingItem>().ToList();
        // Only the first two items are waited on for a texture; the third is the loss block, told
        // apart by its local type.
        FramesUntil(() => items.Take(2).All(i => i.imageObj!.rawImage!.Texture is not null));
        _program.Frame();

        Assert.Equal(["floating_countdown", "floating_plain", ""], items.Select(i => i.info!.eventKey));
        Assert.Equal(pConst.Channel.eCHANNEL_FLOATING_TYPE.kBlockDmoney, items[2].info!.localType);
        var texts = _program.Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).ToList();
        // Accepts 00 or 01 as the hour, so the time spent booting does not decide the result.
        Assert.Contains(texts, c => System.Text.RegularExpressions.Regex.IsMatch(c.Text ?? "", @"^1일 0[01]:\d\d$"));
        // The colour ties this timer to the loss block, and the anchors keep out the countdown
        // that has a day in front.
        Assert.Contains(texts, c => c.Color == ChannelFloatingItem.SelfCareColor && System.Text.RegularExpressions.Regex.IsMatch(c.Text ?? "", @"^\d\d:\d\d:\d\d$"));
        Assert.True(ChannelShared.Instance.promotionBannerInfo.hasNewBanner);
        Assert.Single(ChannelShared.Instance.refillPopupEventInfoList);

        // The button sits on the parent of the money object and is invoked directly, so this does
        // not test whether a tap would reach it.
        ChannelUIManager.Instance!.money!.Transform.Parent!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        for (var i = 0; i < 10; i++) _program.Frame();
        Assert.NotNull(PopupManager_0.Instance!.CheckExist(ChannelPopupList_0<ChannelPopupList>.Folder + "AssetOver"));
        Assert.Contains(Texts, t => t.StartsWith("한도를 넘은 머니는 300만", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        // The guests hold connections to the program's server, so they leave before it is
        // disposed.
        _others.Dispose();
        _program.Dispose();
    }
}
