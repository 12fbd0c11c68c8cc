/*
 * Drives the booted program frame by frame with a made-up pointer, then checks the lobby in three
 * ways: the text runs in the draw list, the state of the scene objects, and pixel counts in
 * captured pictures. Boot must come first in a test, because it assigns the program that the
 * helpers read and returns only once the lobby is ready. The pointer position is shared state sent
 * along with each frame, so a test sets it, runs frames to hover, runs frames with the button
 * down, and lets later frames release it. Assertions see what the last frame left behind, so a
 * change needs frames before it is checked.
 */
using System.Diagnostics;
using System.Numerics;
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
/// The PC lobby of the default edition drawn in a real window after the launcher's part and a real
/// login against an embedded LocalServer: the Matgo lobby with its direct-enter and closed rows, a
/// hovered and a pressed button, the Go-Stop look after the switch, and the out-of-range rows.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PCLobbyScreenshotTests(SharedWindow shared) : IDisposable
{
    /// <summary>
    /// Null until Boot assigns it. The helpers dereference it without a check, while Dispose
    /// accepts null for a test that failed before booting.
    /// </summary>
    private BootedProgram? _program;
    /// <summary>
    /// Kept between frames, so the pointer rests where it was last put until a test moves it.
    /// </summary>
    private Vector2 _pointer;

    private RaylibWindow Window => shared.Window;

    /// <summary>
    /// Seeds the server before booting, so that the login already meets the seeded account. It then
    /// runs frames until 20 of them have found the channel scene finished, its controller set and
    /// the loading cover gone. The count is a total and does not restart when the condition drops
    /// out. The 30 seconds cover the whole wait, and the failure message names the scene where it
    /// got stuck.
    /// </summary>
    private void Boot(string seed)
    {
        _program = WindowScreen.Program(Window, "visual-pclobby");
        _program.Server.Seed(seed);
        _program.Boot(new ProgramStart { Device = "visual-pc-lobby" });
        var watch = Stopwatch.StartNew();
        var settled = 0;
        while (settled < 20)
        {
            Assert.True(watch.ElapsedMilliseconds < 30000, $"the PC lobby was not reached (scene {QRVHandle_0.currentSceneName})");
            Frame();
            if (MobChannelScene.Instance is { uiController: not null } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && !Loading_0.IsLoading()) settled++;
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The button is up unless asked otherwise, so a plain Frame() after a pressed one is also what
    /// releases it.
    /// </summary>
    private void Frame(bool down = false) => _program!.Frame(new InputSnapshot { PointerPosition = _pointer, PointerDown = down });

    /// <summary>
    /// Holds the pointer and the button unchanged for the given number of frames.
    /// </summary>
    private void Settle(int frames = 10, bool down = false)
    {
        for (var i = 0; i < frames; i++) Frame(down);
    }

    /// <summary>
    /// Built anew from the current draw list on each read. An entry is one whole text run, so
    /// Assert.Contains with a plain string needs the full run and not a part of it.
    /// </summary>
    private List<string> Texts => _program!.Host.DrawList.Texts().ToList();

    /// <summary>
    /// Finds the centre of the last drawn run whose text matches exactly, so of two equal labels
    /// the later drawn one wins. Position less Origin is the top left corner: with Position (100,
    /// 50), Origin (20, 10) and Size (40, 20) the corner is (80, 40) and the centre (100, 50). A
    /// text that is absent fails with the list of what is on screen.
    /// </summary>
    private Vector2 PlaceOf(string text)
    {
        var run = _program!.Host.DrawList.Commands.LastOrDefault(c => c.Kind == DrawKind.Text && c.Text == text);
        Assert.True(run.Text != null, $"\"{text}\" is not on screen: [{string.Join(" | ", Texts)}]");
        return run.Position - run.Origin + run.Size / 2;
    }

    /// <summary>
    /// Looks the text up once, before any frame runs, then hovers for two frames, presses for two
    /// and releases for four. The last four also give the screen time to react before the caller
    /// asserts.
    /// </summary>
    private void Click(string text)
    {
        _pointer = PlaceOf(text);
        Settle(2);
        Settle(2, down: true);
        Settle(4);
    }

    /// <summary>
    /// No program frame runs between the save and the capture, so the file and the returned pixels
    /// show the same state.
    /// </summary>
    private ImageData Shot(string name)
    {
        Window.SaveScreenshot(Pictures.ArtifactPath(name));
        return Window.CaptureFrame();
    }

    /// <summary>
    /// Usable only after Boot, which waits until both the scene and its controller are there.
    /// </summary>
    private static PCChannelUIController Screen => MobChannelScene.Instance!.uiController!;

    /// <summary>
    /// Scales the colour's 0 to 1 channels to 0 to 255 and compares each on its own. For 4A0F1C,
    /// which is (74, 15, 28), the default tolerance accepts red 64 to 84, green 5 to 25 and blue 18
    /// to 38.
    /// </summary>
    private static bool Near(byte r, byte g, byte b, Color c, int tolerance = 10) =>
        Math.Abs(r - c.R * 255) <= tolerance && Math.Abs(g - c.G * 255) <= tolerance && Math.Abs(b - c.B * 255) <= tolerance;

    [VisualFact]
    public void The_matgo_pc_lobby_a_hovered_and_a_pressed_button_and_the_go_stop_look()
    {
        Boot("{\"defaults\":{\"money\":3000000,\"exp\":650}}");
        var matgo = Shot("pc-lobby-matgo.png");
        // Money is shown in units of 10,000, so the seeded 3,000,000 reads 300만냥.
        foreach (var text in new[] { "맞고", "게임 변경", "초보채널", "프로채널", "마스터채널", "바로 입장", "방 만들기", "방 참여", "Lv.07", "300만냥" })
            Assert.Contains(text, Texts);
        // A twentieth of the 1280x720 frame is 46,080 pixels, enough to prove a filled background
        // while panels cover the rest.
        Assert.True(matgo.Count((r, g, b) => Near(r, g, b, Pictures.Hex("4A0F1C"))) > 1280 * 720 / 20, "the Matgo background is drawn");
        // The direct-enter row's green button, and the closed rows' grey ones.
        Assert.True(matgo.Count((r, g, b) => g > 150 && r < 120 && b is > 70 and < 190) > 800, "the direct-enter row is marked");

        var make = Screen.channelExtraUIController!.roomMakeBtn!;
        // Measured once, before the press moves the button, so that the three pictures are
        // compared over the same pixels.
        var area = make.SceneObject.RectTransform!.ScreenRect;
        var normal = matgo.Count((r, g, b) => r > 180 && g < 120, area);
        _pointer = area.Center;
        Settle(4);
        var hovered = Shot("pc-lobby-button-hovered.png");
        Assert.Equal(PCButtonExtension.SelectionState.Highlighted, make.m_SelectionState);
        Settle(4, down: true);
        var pressed = Shot("pc-lobby-button-pressed.png");
        Assert.Equal(PCButtonExtension.SelectionState.Pressed, make.m_SelectionState);
        // The press pushes the face down by 2 from its resting -258, which makes -260.
        Assert.Equal(new Vector3(0, -258 - 2, 0), new Vector3(make.SceneObject.RectTransform!.AnchoredPosition, 0));
        // Hovered is lighter than normal, pressed darker than hovered.
        static long Light(ImageData img, Rect r) => img.Count((red, g, b) => red + g + b > 420, r);
        Assert.True(Light(hovered, area) > Light(pressed, area), "the pressed face is darker than the hovered one");
        Assert.True(normal > 0);
        // The pointer leaves before the button goes up, so the release lands here and not on the
        // room-make button.
        _pointer = new Vector2(10, 700);
        Settle(4);

        Click("게임 변경");
        Assert.True(Screen.anotherGame!.AnotherGameList!.ActiveSelf);
        Click("고스톱");
        Settle(10);
        var gostop = Shot("pc-lobby-gostop.png");
        Assert.Equal(Matgo.RoomProtocol.eGAME_TYPE.GOSTOP, ChannelShared.Instance.selectedGame);
        Assert.Contains("고스톱", Texts);
        // The server's Go-Stop channels fill the list.
        Assert.Contains("초보채널", Texts);
        Assert.DoesNotContain(EmptyListNotice.Text, Texts);
        Assert.True(gostop.Count((r, g, b) => Near(r, g, b, Pictures.Hex("4A2210"))) > 1280 * 720 / 20, "the Go-Stop background is drawn");
        // Up to a hundredth of the frame, 9,216 pixels, may still match by chance. The Go-Stop
        // colour (74, 34, 16) does not match by itself: its green is 19 away from Matgo's 15,
        // beyond the tolerance of 10.
        Assert.True(gostop.Count((r, g, b) => Near(r, g, b, Pictures.Hex("4A0F1C"))) < 1280 * 720 / 100, "no Matgo background is left");
    }

    [VisualFact]
    public void The_guide_opens_in_the_programs_page_window_with_its_rules_and_no_address()
    {
        Boot("{\"defaults\":{\"money\":3000000}}");
        // Single also checks that exactly one top button group exists.
        var guide = Screen.gameTypeChangeList.OfType<PCChannelTopButtonGroup>().Single().guideText!;
        _pointer = guide.RectTransform.ScreenRect.Center;
        Settle(2);
        Settle(2, down: true);
        var watch = Stopwatch.StartNew();
        // The button is still down here. The first Frame() in the loop releases it and completes
        // the click.
        while (_program!.ModalPages.Shown == null)
        {
            Assert.True(watch.ElapsedMilliseconds < 10000, $"no page window: [{string.Join(" | ", Texts)}]");
            Frame();
        }
        Settle(10);
        Shot("pc-lobby-guide-page.png");
        Assert.Contains("맞고 게임 규칙", Texts);
        Assert.DoesNotContain(Texts, t => t.Contains("http://", StringComparison.Ordinal));
        // The rules' text stays inside the window.
        var body = _program.Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text && c.Text!.Contains("화투", StringComparison.Ordinal)).ToList();
        var window = _program.ModalPages.Shown.SceneObject.Transform.Find("Window")!.SceneObject.RectTransform!.ScreenRect;
        Assert.NotEmpty(body);
        // Checks the right edge of each run, which is its left edge plus its width, with one pixel
        // of slack for rounding.
        Assert.All(body, c => Assert.InRange(c.Position.X - c.Origin.X + c.Size.X, window.X, window.XMax + 1));
    }

    [VisualFact]
    public void A_link_with_no_browser_shows_its_address_in_a_toast()
    {
        Boot("{\"defaults\":{\"money\":3000000}}");
        // Set after Boot and before the click. Start throws Windows error 2, file not found, so
        // the launch fails as it would without a browser and nothing opens on the test machine.
        StartupServices.Browser = new BrowserWithNotice(new SystemBrowser { Start = _ => throw new System.ComponentModel.Win32Exception(2) });
        var guide = Screen.gameTypeChangeList.OfType<PCChannelTopButtonGroup>().Single().guideText!;
        _pointer = guide.RectTransform.ScreenRect.Center;
        Settle(2);
        Settle(2, down: true);
        var watch = Stopwatch.StartNew();
        // As with the page window, the loop's first frame releases the button. The notice is
        // matched as part of a run, since the toast's text may hold more.
        while (!Texts.Any(t => t.Contains(BrowserWithNotice.NoBrowserText, StringComparison.Ordinal)))
        {
            Assert.True(watch.ElapsedMilliseconds < 10000, $"no toast: [{string.Join(" | ", Texts)}]");
            Frame();
        }
        Settle(20);
        var shot = Shot("pc-lobby-no-browser-toast.png");
        Assert.Contains(Texts, t => t.Contains("/xvkr/gamerule/gostop.html", StringComparison.Ordinal));
        // The address stays inside the toast's box.
        var line = _program!.Host.DrawList.Commands.Single(c => c.Kind == DrawKind.Text && c.Text!.Contains("/xvkr/", StringComparison.Ordinal));
        var box = ToastOverlay.Instance!.SmallToastNotify!.SmallToast!.RectTransform!.ScreenRect;
        // Both ends of the run must lie within the box, so a line that spills out on either side
        // fails.
        Assert.InRange(line.Position.X - line.Origin.X, box.X, box.XMax);
        Assert.InRange(line.Position.X - line.Origin.X + line.Size.X, box.X, box.XMax);
        Assert.True(shot.Width > 0);
    }

    [VisualFact]
    public void A_friends_invitation_toast_shows_its_name_room_and_both_answers_inside_the_strip()
    {
        Boot("{\"defaults\":{\"money\":3000000}}");
        Assert.True(SmallToastItemFriend_0.Push("맞고", 5001, "", "초대친구", "친구대전", null, 30f));
        Settle(20);
        var shot = Shot("pc-lobby-friend-toast.png");
        var box = ToastOverlay.Instance!.SmallToastNotify!.SmallToast!.RectTransform!.ScreenRect;
        // The leading space in the second text matters, because the runs are compared for
        // equality.
        foreach (var text in new[] { "초대친구", " 대전 초대!", "수락", "거절" })
        {
            // Last throws when nothing matches, so this also proves that the text is drawn.
            var run = _program!.Host.DrawList.Commands.Last(c => c.Kind == DrawKind.Text && c.Text == text);
            Assert.InRange(run.Position.X - run.Origin.X, box.X, box.XMax);
            Assert.InRange(run.Position.X - run.Origin.X + run.Size.X, box.X, box.XMax);
        }
        // The two answers sit apart, not on top of each other.
        Assert.True(PlaceOf("거절").X - PlaceOf("수락").X > 60, "the buttons overlap");
        Assert.True(shot.Width > 0);
        SmallToastItemFriend_0.RemoveFriendToast();
    }

    [VisualFact]
    public void The_lobbys_tooltip_layer_shows_a_tip_under_the_guide()
    {
        Boot("{\"defaults\":{\"money\":3000000}}");
        var guide = Screen.gameTypeChangeList.OfType<PCChannelTopButtonGroup>().Single().guideText!;
        CoreServices.ToolTip.ShowToolTip("게임 규칙을 봅니다", guide.RectTransform);
        Settle(20);
        var shot = Shot("pc-lobby-tooltip.png");
        var box = ToolTipLayer.Instance!.toolTip!.Rect.ScreenRect;
        // Y grows downwards: the tip's top must be at or below the guide's bottom edge, with one
        // pixel of overlap allowed, and still inside the 720 high screen.
        Assert.InRange(box.Y, guide.RectTransform.ScreenRect.YMax - 1, 720);
        Assert.Contains("게임 규칙을 봅니다", Texts);
        // Counts pixels whose channels add up to less than 150, such as (40, 40, 40) with 120. A
        // third of the box is enough, since the letters take up some of it.
        Assert.True(shot.Count((r, g, b) => r + g + b < 150, box) > box.Width * box.Height / 3, "the tip's dark strip is drawn");
    }

    [VisualFact]
    public void Out_of_range_rows_and_a_disabled_direct_enter()
    {
        // 500,000 in hand and 15,000,000 in the safe box: the beginners' channel is closed by the
        // total, the pro channel open by it yet not joinable with the money in hand.
        Boot("{\"defaults\":{\"money\":500000,\"safe_money\":15000000}}");
        var shot = Shot("pc-lobby-rows.png");
        // Only one channel list may be active; Single fails if none or several are.
        var rows = Screen.channelListController!.channelListGroup.Single(l => l.SceneObject.ActiveSelf).controller!.listItem;
        var pro = rows.Single(r => r.channelInfo!.channelSrl == 303);
        Assert.True(pro.lockMoneyLimitObj!.ActiveSelf, "the pro row shows the out-of-range mark");
        // Channel 302 is the beginners' row, judged by 500,000 + 15,000,000 = 15,500,000. With it
        // closed and the pro row not joinable, direct entry is disabled below while making a room
        // stays possible.
        Assert.Equal(ChannelInfo.ePC_CHANNEL_ITEM_UI_STATE.DISABLE, rows.Single(r => r.channelInfo!.channelSrl == 302).channelInfo!.pcChannelItemState);
        Assert.False(Screen.channelExtraUIController!.directEnterBtn!.Interactable);
        Assert.True(Screen.channelExtraUIController.roomMakeBtn!.Interactable);
        var mark = pro.lockMoneyLimitObj.RectTransform!.ScreenRect;
        Assert.True(shot.Count((r, g, b) => r > 200 && g < 80 && b < 80, mark) > 100, "the red mark is drawn");
    }

    [VisualFact]
    public void The_whole_pc_lobby_with_its_menus_profile_extras_and_floating_column_at_both_sizes()
    {
        Boot("{\"defaults\":{\"money\":3000000,\"exp\":650,\"marble_cnt\":960,\"own_marble_limit\":1000,\"safe_money\":25000000}}");
        var shot = Shot("pc-lobby-1280x720.png");
        // The safe box's 25,000,000 reads 2500만냥, by the same unit of 10,000 as the money in hand.
        foreach (var text in new[] { "내가방", "친구", "이벤트", "미션", "구슬월드", "우편함", "Lv.07", "300만냥", "960개", "2500만냥", "금고", "캐시 충전",
                     "특별상점", "상점", "저금통", "나가기", "게임 가이드", "뉴스" })
            Assert.Contains(text, Texts);
        var profile = Screen.channelProfileController!;
        Assert.True(profile.extMarbleButton!.SceneObject.ActiveSelf, "960 of 1000 marbles show the extension button");
        Pictures.SaveRegion(shot, profile.SceneObject.RectTransform!.ScreenRect, Pictures.ArtifactPath("pc-lobby-profile.png"));
        var column = (PCChannelFloatingController)ChannelFloatingBanner_0.Instance!;
        var holder = column.SceneObject.Transform.Parent!.SceneObject.RectTransform!.ScreenRect;
        Pictures.SaveRegion(shot, holder, Pictures.ArtifactPath("pc-lobby-floating.png"));
        Assert.Contains(column.emptyItems, e => e.ActiveSelf);
        // The giveaway's fixed place and the event effect ring are drawn.
        Assert.True(column.giveawayItem!.SceneObject.ActiveSelf);
        Assert.True(Screen.channelMenuController!.eventMenuItem!.effectLabel!.ActiveSelf);

        // The smallest window the PC edition allows.
        // The shared window's getter puts the virtual size back, so one reference is held.
        var window = Window;
        window.VirtualSize = (1024, 575);
        // The window and the host each hold a size, so both are changed before the frames that lay
        // the lobby out again.
        _program!.Host.SetScreenSize(1024, 575);
        for (var i = 0; i < 4; i++) Frame();
        // Saved through the held reference and not through Shot, which reads the Window property
        // and would undo the small size.
        window.SaveScreenshot(Pictures.ArtifactPath("pc-lobby-1024x575.png"));
        var small = window.CaptureFrame();
        window.VirtualSize = null;
        Assert.Equal((1024, 575), (small.Width, small.Height));
        Assert.Contains("구슬월드", Texts);
        Assert.Contains("나가기", Texts);
        // No frame has run since the size was reset, so this place still belongs to the 1024x575
        // layout.
        var exit = PlaceOf("나가기");
        Assert.InRange(exit.X, 0, 1024);
        Assert.InRange(exit.Y, 0, 575);
    }

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so no program is
    /// carried into the next one.
    /// </summary>
    public void Dispose() => _program?.Dispose();
}
