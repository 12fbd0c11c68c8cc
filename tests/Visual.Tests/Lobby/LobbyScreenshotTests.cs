/*
 * Logs a real client into an embedded server and checks the lobby it draws, by text, by object
 * state and by pixel colour. Boot seeds the server, seats a second guest through a bare protocol
 * client and only then starts the program, so the lobby's first load already holds the account's
 * values and the other player. Settle runs frames until the lobby's loading chain has finished and
 * is called again after each action that needs drawing. Dispose closes the guests and then the
 * program with its server.
 */
using System.Diagnostics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Game.Portal;
using Matgo.LocalServer;
using Matgo.StandIns.Portal;
using QRV;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.Visual.Lobby;

/// <summary>
/// The lobby's Matgo tab drawn in a real window after a real login against an embedded LocalServer
/// whose seed gives new accounts 50,000,000 and level 7, with another guest seated in 프로: counts,
/// "Lv.07", the master, hogu and locked cards, at 1280x720 and 2400x1080 under artifacts/visual.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LobbyScreenshotTests(SharedWindow shared) : IDisposable
{
    /// <summary>
    /// Kept open for the whole test, because the guest has to stay connected to go on being counted
    /// in its channel.
    /// </summary>
    private readonly List<QRVClient> _others = new();
    private BootedProgram? _program;
    private LocalServerHost? _server => _program?.Server;

    private const string Device = "visual-lobby";

    /// <summary>
    /// The defaults go in before GsnOf can create the account, so that it starts with them; seedFor
    /// then adds what belongs to that account alone. It runs while the server is up and the program
    /// has not logged in, so a test may also set server switches in it.
    /// </summary>
    private EngineHost Boot(RaylibWindow window, Func<long, string>? seedFor = null)
    {
        _program = WindowScreen.Program(window, "visual-lobby");
        // These values come back on screen: 50,000,000 is drawn as "5000만", and the experience of
        // 650 as "Lv.07".
        _server!.Seed("{\"defaults\":{\"money\":50000000,\"exp\":650,\"marble_cnt\":120,\"dia_cnt\":35}}");
        // The device's own account, known before the program logs in with it.
        if (seedFor is not null) _server.Seed(seedFor(_program.GsnOf(Device)));
        SeatAnother(303);
        _program.Boot(new ProgramStart { Store = "GOOGLE_PLAY", Device = Device });
        return _program.Host;
    }

    /// <summary>
    /// Plays the other guest's side of the protocol by hand: connect, version, login, room. Each
    /// request waits for its answer before the next goes out.
    /// </summary>
    private void SeatAnother(int channel)
    {
        var account = _server!.Portal!.Api.Directory.GuestLogin("visual-other");
        var client = QRVClient.CreateClient(new QRVClientSettings { ScramblerKey = 5 });
        _others.Add(client);
        // Takes events off the queue until one fits and drops the others, so the waits must be in
        // the order in which the answers arrive. Gives up after ten seconds.
        IQRVEvent Next(Func<IQRVEvent, bool> wanted)
        {
            var watch = Stopwatch.StartNew();
            while (watch.ElapsedMilliseconds < 10000)
            {
                if (client.PopEvent() is { } e && wanted(e)) return e;
                Thread.Sleep(1);
            }
            throw new TimeoutException("the other guest's connection went quiet");
        }
        Assert.True(client.Connect(_server.TcpUrl));
        Next(e => e.EventType == QRVEventType.Connected);
        Assert.True(client.Send(new ReqVersion { SSN = 154, ContentsProtocolVersion = 101, ContentsClientVersion = 100 }));
        Next(e => e.Message is AnsVersion);
        Assert.True(client.Send(new ReqLogin
        {
            SSN = 154, MembershipType = 3,
            MemberInfo = "ver2|" + System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object> { ["quiln_plus"] = account.AccessToken, ["asset_req_kick"] = "no" }),
        }));
        // Waits for the notice that the login is complete, as the room may only be asked for after
        // it.
        Next(e => e.Message is NtfLoginComplete);
        Assert.True(client.Send(new ReqCreateAndJoinRoom { CategoryID = channel, UserInfo = "{}" }));
        // An answer alone is not enough: a refused room would leave the channel's count short, and
        // the test would fail much later on a text.
        Assert.Equal(ErrorCode.Success, ((AnsCreateAndJoinRoom)Next(e => e.Message is AnsCreateAndJoinRoom).Message!).Result.Code);
    }

    public static TheoryData<int, int> Sizes => new() { { 1280, 720 }, { 2400, 1080 } };

    [VisualTheory]
    [MemberData(nameof(Sizes))]
    public void The_matgo_tab_shows_counts_the_level_and_the_master_hogu_and_locked_cards(int w, int h)
    {
        var window = shared.Window;
        // Null leaves the window at its own size, and any other pair makes it draw at that size.
        // It is set before Boot, which builds the program from this window.
        window.VirtualSize = (w, h) == (1280, 720) ? null : (w, h);
        var host = Boot(window);
        Settle(host, window);
        // Text and picture are both taken before the virtual size is put back, so they describe
        // the same frame.
        var texts = host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text ?? "").ToList();
        window.SaveScreenshot(Pictures.ArtifactPath($"lobby-matgo-{w}x{h}.png"));
        var shot = window.CaptureFrame();
        // The window is shared with other tests, so its size is handed back.
        window.VirtualSize = null;

        Assert.Equal((w, h), (shot.Width, shot.Height));
        Assert.Contains("2명", texts);
        Assert.Contains("Lv.07", texts);
        Assert.Contains("마스터", texts);
        Assert.Contains("호구로봇", texts);
        Assert.Contains("5000만", texts);
        // Channel 304 is the master's. The seeded 50,000,000 is less than it asks for, so its lock
        // must show.
        var master = MobChannelScene.Instance!.channelList!.itemList.Select(o => o.GetComponent<ChannelItem>()!).Single(i => i.channelInfo!.channelSrl == 304);
        Assert.True(master.objLock!.ActiveSelf, "the master channel is locked below its money");
        // The Matgo tab's wine red fills the lobby behind the cards.
        Assert.True(shot.Count((r, g, b) => r is > 70 and < 110 && g < 45 && b < 60) > w * h / 20, "the Matgo background is drawn");
        // The selected tab's orange.
        Assert.True(shot.Count((r, g, b) => r > 220 && g is > 130 and < 180 && b < 60) > 500, "the Matgo tab is raised");
        // The bottom menus' labels carry their word on their pill, not a bare block.
        var labels = MobChannelScene.Instance.GetComponentInChildren<ChannelBottomUiGropup>()!.MenuLabels.Where(l => l.SceneObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(labels);
        foreach (var label in labels)
        {
            var area = label.RectTransform.ScreenRect;
            Assert.NotNull(label.Sprite);
            // The middle of the word must lie inside the label's rectangle. The `or` is part of
            // the pattern, so the area is tested for both words.
            Assert.Contains(host.DrawList.Commands, c => c.Kind == DrawKind.Text && c.Text is "NEW" or "EVENT" && area.Contains(c.Position - c.Origin + c.Size / 2));
        }
    }

    [VisualFact]
    public void The_reward_tip_and_the_ad_balloon_are_drawn()
    {
        var window = shared.Window;
        var host = Boot(window);
        Settle(host, window);
        var lobby = MobChannelScene.Instance!;
        lobby.GetComponentInChildren<Matgo.Game.OutGame.Channel.RewardTip>()!.OBB_ToggleTip();
        var balloon = lobby.GetComponentInChildren<Matgo.Game.OutGame.Channel.ChannelAdBalloon>()!;
        balloon.OnClickAdBalloon();
        // A few frames only, enough for the balloon to have left its resting height when it is
        // measured.
        Settle(host, window, 6);
        Assert.True(balloon.uiVushi!.AnchoredPosition.Y < Matgo.Game.OutGame.Channel.ChannelAdBalloon.RestY);
        window.SaveScreenshot(Pictures.ArtifactPath("lobby-reward-tip-and-balloon.png"));
    }

    [VisualFact]
    public void A_game_without_channels_says_so_on_its_empty_strip()
    {
        var window = shared.Window;
        var host = Boot(window);
        Settle(host, window);
        // The control for what follows: a tab with channels must not show the notice.
        Assert.DoesNotContain(EmptyListNotice.Text, Texts(host));
        // The Dunro tab: the server opens no Dunro channel.
        MobChannelScene.Instance!.channelTab!.OnTabClick(0);
        Settle(host, window, 10);
        window.SaveScreenshot(Pictures.ArtifactPath("lobby-dunro-empty.png"));
        Assert.Empty(MobChannelScene.Instance.channelList!.itemList);
        // It says why: the game is not offered.
        Assert.Contains(Texts(host), t => t.Contains("던로는 지금 제공하지 않는 게임입니다.", StringComparison.Ordinal));
        // Back on the Matgo tab the notice has to go, which shows that it follows the selected
        // tab.
        MobChannelScene.Instance.channelTab.OnTabClick(1);
        Settle(host, window, 10);
        Assert.DoesNotContain(Texts(host), t => t.Contains("제공하지 않는 게임", StringComparison.Ordinal));
    }

    /// <summary>Frames drawn in the window until the lobby's chain has ended and <paramref name="settle"/> more frames ran.</summary>
    private void Settle(EngineHost host, RaylibWindow window, int settle = 20, Func<bool>? until = null)
    {
        var watch = Stopwatch.StartNew();
        // Counts frames in which the lobby's chain is finished. Once it has finished, another call
        // simply runs `settle` more frames.
        var settled = 0;
        // Without `until` the comparison with false does not hold, so only the frame count
        // decides. With it the loop goes on past the count until the condition is true, or the 30
        // seconds are over.
        while (settled < settle || until?.Invoke() == false)
        {
            Assert.True(watch.ElapsedMilliseconds < 30000, $"the lobby did not settle (scene {QRVHandle_0.currentSceneName})");
            _program!.Frame();
            if (MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish)) settled++;
            Thread.Sleep(1);
        }
    }

    private static List<string> Texts(EngineHost host) => host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text ?? "").ToList();

    /// <summary>
    /// Empty while the floating banner does not exist, so it can be polled from the first frame on.
    /// </summary>
    private static List<ChannelFloatingItem> FloatingItems => ChannelFloatingBanner_0.Instance is ChannelFloatingBanner b ? b.itemList.Cast<ChannelFloatingItem>().ToList() : [];

    [VisualFact]
    public void The_floating_column_shows_the_servers_banners_a_countdown_and_the_loss_block_in_yellow()
    {
        var window = shared.Window;
        // The loss of 5000 is above the daily limit of 1000, which is what brings up the loss
        // block.
        var host = Boot(window, gsn =>
        {
            // Between seasons the race item takes no place in the column.
            _server!.WithoutSeasonRace = true;
            return $"{{\"daily_loss_limit\":1000,\"accounts\":[{{\"gsn\":{gsn},\"todays_loss\":5000}}]}}";
        });
        // Two server banners and the loss block make three items. Only the first two carry
        // downloaded pictures, so only their textures are waited for.
        Settle(host, window, until: () => FloatingItems.Count == 3 && FloatingItems.Take(2).All(i => i.imageObj!.rawImage!.Texture is not null));
        window.SaveScreenshot(Pictures.ArtifactPath("lobby-floating-column.png"));
        var shot = window.CaptureFrame();

        var texts = host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).ToList();
        // Only the start of the countdown is compared, since its later digits change while the
        // test runs.
        Assert.Contains(texts, c => (c.Text ?? "").StartsWith("1일 0", StringComparison.Ordinal));
        // Found by its colour, so the check does not depend on the block's wording.
        Assert.Contains(texts, c => c.Color == ChannelFloatingItem.SelfCareColor);
        Assert.Contains("뉴스", Texts(host));
        // The weekend banner's blue picture, downloaded from the content host, right of the strip.
        Assert.True(shot.Count((r, g, b) => r is > 30 and < 70 && g is > 130 and < 160 && b > 200) > 3000, "the downloaded banner is drawn");
    }

    [VisualFact]
    public void An_ended_banner_collapses_and_half_way_its_slot_has_narrowed()
    {
        var window = shared.Window;
        // The first banner ends eight seconds in and the second has no timer, so the test sees one
        // go and the other stay.
        var host = Boot(window, _ => """
            {"banners":[{"event_key":"short","banner_type":"F","img":"banner_weekend.png","timer_display_yn":"Y","ends_in_seconds":8},
                        {"event_key":"stays","banner_type":"F","img":"banner_friends.png","timer_display_yn":"N"}]}
            """);
        // A settle of 1 hands control back as soon as the collapse is seen; the usual 20 frames
        // could run past it.
        Settle(host, window, settle: 1, until: () => FloatingItems.FirstOrDefault() is { IsCollapsing: true });
        // Held by reference, because the item leaves the list once its collapse ends and could not
        // be looked up there.
        var item = FloatingItems[0];
        for (var i = 0; i < 5; i++)
        {
            _program!.Frame();
        }
        window.SaveScreenshot(Pictures.ArtifactPath("lobby-floating-collapse.png"));

        Assert.True(item.IsAlive, "still collapsing");
        // Both bounds matter: at least 1 shows the slot has not closed yet, and 10 below the full
        // width shows it has begun to narrow.
        Assert.InRange(item.layoutElement!.PreferredWidth, 1, ChannelFloatingLayout.ItemWidth - 10);
        Settle(host, window, settle: 1, until: () => !item.IsAlive);
        Assert.Equal(["stays"], FloatingItems.Select(i => i.info!.eventKey));
    }

    [VisualFact]
    public void Step_popups_open_over_the_lobby_from_its_buttons_and_its_chain()
    {
        var window = shared.Window;
        // The extra money of 3,000,000 is the "300만" the first popup must name.
        var host = Boot(window, gsn => $"{{\"accounts\":[{{\"gsn\":{gsn},\"extmoney\":3000000}}]}}");
        Settle(host, window);
        var manager = PopupManager_0.Instance!;

        // Opens, lets the popup settle, saves, checks a phrase and closes everything, so that the
        // next picture shows its own popup alone.
        void Shot(string name, Action open, string text)
        {
            open();
            Settle(host, window, settle: 15);
            window.SaveScreenshot(Pictures.ArtifactPath(name));
            Assert.Contains(Texts(host), t => t.Contains(text, StringComparison.Ordinal));
            manager.CloseAllPopup();
        }

        var ui = ChannelUIManager.Instance!;
        // The click goes to the button on the money label's parent, the same handler a player's
        // tap on the bar would run.
        Shot("lobby-popup-money-over.png", () => ui.money!.Transform.Parent!.SceneObject.GetComponent<Button>()!.OnClick.Invoke(), "한도를 넘은 머니는 300만");
        // Written straight into the client's state after the login, so it must come after Settle
        // and before the popup that reads it opens.
        GameData.userInfo.className = "골드클래스";
        GameData.userInfo.classRemainDate = 3;
        Shot("lobby-popup-class-extension.png", () => ChannelPopupList_0.Instance!.OnOpenAutoPopup(pConst.Channel.ePOPUP_STEP.IsClassExtension, false), "골드클래스 만료까지");
        var events = SceneObject.Find("Channel/BottomBar/Menu3")!.GetComponent<Button>()!;
        Shot("lobby-popup-event-list.png", () => events.OnClick.Invoke(), "신규 이벤트");
    }

    [VisualFact]
    public void The_chain_s_own_popups_drawn_over_the_lobby()
    {
        var window = shared.Window;
        var host = Boot(window);
        Settle(host, window);
        var manager = PopupManager_0.Instance!;
        var list = ChannelPopupList_0.Instance!;

        // Runs five more frames after closing, so that the old popup is gone before the next step
        // changes the shared state.
        void Shot(string name, Action open, string text)
        {
            open();
            Settle(host, window, settle: 15);
            window.SaveScreenshot(Pictures.ArtifactPath(name));
            Assert.Contains(Texts(host), t => t.Contains(text, StringComparison.Ordinal));
            manager.CloseAllPopup();
            Settle(host, window, settle: 5);
        }

        var lobby = ChannelShared.Instance;
        // The third day of the week filled in below, so the popup has days before and after today
        // to draw.
        lobby.today = 3;
        string[] rewards = ["1만 머니", "구슬<br>10개", "3만 머니", "다이아 1개", "복권 1장", "구슬<br>30개", "황금복권"];
        eQTL_UI_REWARDTYPE[] kinds = [eQTL_UI_REWARDTYPE.GOLDMONEY, eQTL_UI_REWARDTYPE.MARBLE, eQTL_UI_REWARDTYPE.GOLDMONEY, eQTL_UI_REWARDTYPE.DIA,
            eQTL_UI_REWARDTYPE.BASIC_LOTTERY, eQTL_UI_REWARDTYPE.MARBLE, eQTL_UI_REWARDTYPE.GOLD_LOTTERY];
        // Days are keyed from 1 while the arrays start at 0: day 3 takes rewards[2], "3만 머니", with
        // kinds[2].
        for (var d = 1; d <= 7; d++) lobby.attendInfo[d] = new AttendInfo { rewardName = rewards[d - 1], rewardType = kinds[d - 1] };
        Shot("lobby-chain-attendance.png", () => list.OnOpenAutoPopup(pConst.Channel.ePOPUP_STEP.IsAttendance, false), "출석 완료");
        // Two rewards in one string, parted by the bar.
        GameData.userInfo.levelReward = "10만 머니|구슬 20개";
        Shot("lobby-chain-level-up.png", () => list.OnOpenAutoPopup(pConst.Channel.ePOPUP_STEP.IsLevelUp, false), "레벨업! 축하합니다.");
        // The same step has two popups, and the name passed along selects one. The level is 4 for
        // the information and is raised to 5 for the reward.
        GameData.gameInfoFromInGame.LevelForBeginnerLevelEvnet = 4;
        Shot("lobby-chain-beginner-info.png", () => list.OnOpenAutoPopup(pConst.Channel.ePOPUP_STEP.IsBeginnerLevelEvent, false, ["BeginnerLevelEventInfo"]), "선물 확인하러 GO");
        GameData.gameInfoFromInGame.LevelForBeginnerLevelEvnet = 5;
        Shot("lobby-chain-beginner-reward.png", () => list.OnOpenAutoPopup(pConst.Channel.ePOPUP_STEP.IsBeginnerLevelEvent, false, ["BeginnerLevelEventReward"]), "미션 성공!!");
        Shot("lobby-chain-review.png", () => list.OnOpenAutoPopup(pConst.Channel.ePOPUP_STEP.IsReviewImprove, false), "게임이 마음에 드시나요?");
        // The tutorial is the lobby's own object, shown over it; its start button takes taps by now.
        Shot("lobby-chain-tutorial.png", () => Assert.True(TutorialPopup_0.ShowTutorial()), TutorialLayout.StartCaption);
        // Asked after Shot has closed the manager's popups, so the tutorial object has to outlive
        // that; it is ended by its own call below.
        Assert.True(TutorialPopup_0.Instance!.button!.Interactable);
        TutorialPopup_0.CloseTutorial();
    }

    public void Dispose()
    {
        // The guests' connections close first, while the server they are connected to is still
        // running.
        foreach (var c in _others) c.Dispose();
        _program?.Dispose();
    }
}
