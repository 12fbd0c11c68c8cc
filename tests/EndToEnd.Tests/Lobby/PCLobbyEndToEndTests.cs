using Matgo.Core;
using Matgo.Game;
using Matgo.RoomProtocol;
using Matgo.Tests.EndToEnd.Screen;
using Matgo.Tests.EndToEnd.Startup;
using Xunit;
using State = Matgo.Game.Data.ChannelInfo.ePC_CHANNEL_ITEM_UI_STATE;

namespace Matgo.Tests.EndToEnd.Lobby;

/// <summary>
/// The PC lobby of the default edition over TCP against an embedded LocalServer, booted as the
/// program boots (the launcher's part, the web login, the platform login) and read on screen:
/// the server's channels and counts, and direct enter into a hand and back, the rows following the
/// money. The table's start request and result have no screen yet; the test answers them.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class PCLobbyEndToEndTests : IDisposable
{
    private readonly BootedProgram _game = new();
    private readonly SeatedGuests _others;

    public PCLobbyEndToEndTests() => _others = new SeatedGuests(_game.Server);

    private PCChannelUIController Screen => MobChannelScene.Instance!.uiController!;

    private List<PCChannelItem> Rows => Screen.channelListController!.channelListGroup.Single(l => l.SceneObject.ActiveSelf).controller!.listItem;

    private int? DirectEnter => Rows.SingleOrDefault(r => r.channelInfo!.pcChannelItemState == State.DIRECT_ENTER)?.channelInfo!.channelSrl;

    [Fact]
    public void The_launcher_and_the_login_lead_to_the_pc_lobby_with_the_servers_channels_and_counts()
    {
        _others.Seat(302);
        _game.Boot();
        _game.FramesUntil(() => BootedProgram.PCLobbyReady);
        _game.Settle(2);

        Assert.Equal("PCChannel", QRVHandle_0.currentSceneName);
        Assert.Equal(Matgo.RoomProtocol.eGAME_TYPE.MATGO, ChannelShared.Instance.selectedGame);
        Assert.Equal([302, 303, 304], Rows.Select(r => r.channelInfo!.channelSrl));
        Assert.Equal(302, DirectEnter);
        foreach (var text in new[] { "맞고", "일반", "호구", "자유", "초보채널", "프로채널", "마스터채널", "5명", "바로 입장", "방 만들기", "방 참여", "100만냥" })
            Assert.True(_game.Shows(text), $"\"{text}\" is not on screen: [{string.Join(" | ", _game.Texts)}]");
        // The menu column's button and the friend channel's tab.
        Assert.Equal(2, _game.Texts.Count(t => t == "친구"));
    }

    /// <summary>The pictures a frame draws, each once.</summary>
    private static HashSet<Engine.Texture> Drawn(Engine.DrawList list)
    {
        var drawn = new HashSet<Engine.Texture>(ReferenceEqualityComparer.Instance);
        foreach (ref readonly var c in list.AsSpan())
            if (c.Texture is { } t) drawn.Add(t);
        return drawn;
    }

    [Fact]
    public void The_lobbys_first_frame_draws_no_picture_that_the_start_did_not_paint_ahead_or_draw_before()
    {
        var old = MobChannelScene.Instance;
        var before = new HashSet<Engine.Texture>(ReferenceEqualityComparer.Instance);
        HashSet<Engine.Texture>? first = null;
        _game.EachFrame = () =>
        {
            if (first != null) return;
            if (MobChannelScene.Instance is { } lobby && lobby != old) first = Drawn(_game.DrawList);
            else before.UnionWith(Drawn(_game.DrawList));
        };
        _game.Boot();
        _game.FramesUntil(() => first != null, "the lobby's first frame");
        _game.EachFrame = null;

        // The very objects the screen draws, so what the start paints is what the lobby shows.
        var ahead = PCChannelLayout.FirstLookSprites().Select(s => s.Texture).ToHashSet(ReferenceEqualityComparer.Instance);
        var late = first!.Where(t => !before.Contains(t) && !ahead.Contains(t)).Select(t => t.Name).Order().ToList();
        Assert.True(late.Count == 0, $"painted in the lobby's first frame: {string.Join(", ", late)}");
        Assert.Contains(first!, t => ahead.Contains(t) && t.Name.Contains("glow_matgo", StringComparison.Ordinal));
    }

    [Fact]
    public void The_lobby_opens_on_its_own_games_glow_and_keeps_one_glow_once_a_game_is_chosen()
    {
        var old = MobChannelScene.Instance;
        List<string>? first = null;
        _game.EachFrame = () =>
        {
            if (first == null && MobChannelScene.Instance is { } lobby && lobby != old) first = Glows(_game.DrawList);
        };
        _game.Boot();
        _game.FramesUntil(() => BootedProgram.PCLobbyReady);
        _game.EachFrame = null;
        _game.Settle(2);

        // Before, the three games' glows were drawn over each other until the first game was chosen.
        Assert.Equal(["ui/pc/glow_matgo"], first!);
        Assert.Single(Glows(_game.DrawList));
    }

    private static List<string> Glows(Engine.DrawList list) =>
        Drawn(list).Select(t => t.Name).Where(n => n.StartsWith("ui/pc/glow_", StringComparison.Ordinal)).Order().ToList();

    private sealed class RecordingBrowser : ISystemBrowser
    {
        public readonly List<string> Opened = new();

        public bool Open(string address)
        {
            Opened.Add(address);
            return true;
        }
    }

    [Fact]
    public async Task The_guide_opens_the_matgo_rules_in_the_browser_once_the_button_sound_ends_and_the_content_host_serves_them()
    {
        _game.Boot();
        _game.FramesUntil(() => BootedProgram.PCLobbyReady);
        _game.Settle(2);
        var browser = new RecordingBrowser();
        StartupServices.Browser = browser;

        var guide = Screen.gameTypeChangeList.OfType<PCChannelTopButtonGroup>().Single().guideText!;
        _game.TapAt(guide.RectTransform.ScreenRect.Center);
        // The second click sound ends first; until then nothing is opened.
        Assert.Empty(browser.Opened);
        _game.FramesUntil(() => browser.Opened.Count > 0);
        var url = Assert.Single(browser.Opened);
        // The PC shell adds its own launcher keys after the page's query.
        Assert.StartsWith(_game.Server.Content!.BaseUrl.TrimEnd('/') + "/xvkr/gamerule/gostop.html?store_type=pc-matgo&game=matgo", url, StringComparison.Ordinal);

        using var http = new HttpClient();
        var page = await http.GetStringAsync(new Uri(url));
        Assert.Contains("맞고 게임 규칙", page);
    }

    private sealed class RecordingClipboard : Matgo.Game.Device.IClipboard
    {
        public string? Text;
        public void SetText(string text) => Text = text;
    }

    [Fact]
    public void Without_a_browser_the_guide_shows_its_address_in_a_toast_and_copies_it()
    {
        _game.Boot();
        _game.FramesUntil(() => BootedProgram.PCLobbyReady);
        _game.Settle(2);
        var clipboard = new RecordingClipboard();
        Matgo.Game.Device.NativeUtil.Clipboard = clipboard;
        StartupServices.Browser = new BrowserWithNotice(new SystemBrowser { Start = _ => throw new System.ComponentModel.Win32Exception(2) });

        var guide = Screen.gameTypeChangeList.OfType<PCChannelTopButtonGroup>().Single().guideText!;
        _game.TapAt(guide.RectTransform.ScreenRect.Center);
        _game.FramesUntil(() => clipboard.Text != null);
        _game.Settle(2);
        Assert.StartsWith(_game.Server.Content!.BaseUrl.TrimEnd('/') + "/xvkr/gamerule/gostop.html", clipboard.Text, StringComparison.Ordinal);
        Assert.Contains(_game.Texts, t => t.Contains(BrowserWithNotice.NoBrowserText, StringComparison.Ordinal));
        Assert.Contains(_game.Texts, t => t.Contains(BrowserWithNotice.Shown(clipboard.Text!), StringComparison.Ordinal));
    }

    [Fact]
    public void Direct_enter_leads_through_the_loading_scene_to_the_table_and_back_and_the_rows_follow_the_new_money()
    {
        _game.Boot();
        InGameHistory.Instance = new InGameHistory(CorePaths.DataDirectory);
        _game.FramesUntil(() => BootedProgram.PCLobbyReady);
        _game.Settle(2);
        var gsn = GameData.userInfo.gsn;
        Assert.Equal(302, DirectEnter);

        _game.Tap("바로 입장");
        _game.FramesUntil(() => QRVHandle_0.currentScene == pConst.Move.Loading_InGame);
        Assert.Equal(302, GameData.categoryInfo.channelID);
        var answers = new TableAnswers();
        _game.FramesUntil(() =>
        {
            answers.Answer();
            return InGameScene.Instance != null;
        });
        Assert.Equal(pConst.Move.Matgo, QRVHandle_0.currentScene);
        _game.FramesUntil(() =>
        {
            answers.Answer();
            return BootedProgram.PCLobbyReady && TableAnswers.HandsStored(_game, gsn) >= 1;
        }, "the hand stored and the lobby back", 60000);
        // Waited for one or more, so a second hand stored shows as a count, not as a time-out.
        Assert.Equal(1, TableAnswers.HandsStored(_game, gsn));
        _game.Settle(2);

        // Back in the PC lobby with the room's money; the beginners' channel is still the pick.
        var stored = _game.Server.Gateway.Lobby.Load(gsn).Money;
        // A nagari leaves the money as it was, so the check is what the result said.
        answers.AssertToldOneHand(1_000_000, stored);
        Assert.Equal(stored, GameData.assetInfo.currMoney);
        Assert.True(_game.Shows(QTLDivMoney.getDivMoneyString(stored, 2, true, QTLDivMoney.MONEY_TYPE.GOLD)));
        Assert.Equal((302, 302), (DirectEnter, GameData.roomEnterInfo.categoryId));

        // Money past the beginners' range: that channel closes and loses direct enter to the pro channel.
        _game.Server.Seed($"{{\"accounts\":[{{\"gsn\":{gsn},\"money\":20000000}}]}}");
        QRVHandle.ChangeScene(pConst.Move.Channel, true);
        _game.FramesUntil(() => BootedProgram.PCLobbyReady && GameData.assetInfo.currMoney == 20_000_000);
        _game.Settle(2);
        Assert.Equal(303, DirectEnter);
        var beginner = Rows.Single(r => r.channelInfo!.channelSrl == 302);
        Assert.Equal((false, State.DISABLE), (beginner.channelInfo!.isCanJoin, beginner.channelInfo.pcChannelItemState));
        Assert.True(_game.Shows("2000만냥"));
    }

    public void Dispose()
    {
        RoomLink.Current?.Close();
        _others.Dispose();
        _game.Dispose();
    }
}
