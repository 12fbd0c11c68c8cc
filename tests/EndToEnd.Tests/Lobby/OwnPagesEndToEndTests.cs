/*
 * Opens the server's own pages from the PC lobby's guide and from the phone's settings, and checks
 * that they appear in the program's page window instead of a browser. Both page tests end in
 * ShownAndClosed, which waits for the window, reads it, closes it and checks that the game has
 * control again. The last test closes the window another way, through a popup that leads to the
 * intro. Throughout, isWebViewOpen has to follow the window.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Platform;
using Matgo.StandIns.WebView;
using Matgo.Tests.EndToEnd.Startup;
using Xunit;

namespace Matgo.Tests.EndToEnd.Lobby;

/// <summary>
/// The pages LocalServer serves (the rules guide, the terms, the customer centre) open in the
/// program's own page window, with their text and no address anywhere on screen; the window's
/// close gives the game back.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class OwnPagesEndToEndTests : IDisposable
{
    private readonly BootedProgram _game = new("pages");

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Expects the page to have been asked for already. The body is matched as part of a text,
    /// since a page's paragraph may hold more than the words looked for.
    /// </summary>
    private void ShownAndClosed(string heading, string body)
    {
        _game.FramesUntil(() => _game.ModalPages.Shown != null, "the page window");
        _game.Settle(2);
        Assert.True(_game.Shows(heading), $"no \"{heading}\": [{string.Join(" | ", _game.Texts)}]");
        Assert.Contains(_game.Texts, t => t.Contains(body, StringComparison.Ordinal));
        // Neither a raw address nor the notice for a missing browser may appear, as either would
        // mean the page was not shown in the window.
        Assert.DoesNotContain(_game.Texts, t => t.Contains("http://", StringComparison.Ordinal) || t.Contains(BrowserWithNotice.NoBrowserText, StringComparison.Ordinal));
        Assert.True(GameData.gameInfo.isWebViewOpen);
        _game.Tap(HtmlPageText.CloseLabel);
        _game.FramesUntil(() => _game.ModalPages.Shown == null, "the page window closed");
        _game.Settle(2);
        Assert.False(GameData.gameInfo.isWebViewOpen);
        // Closing must not be taken for a page that failed to show, so its message has to be
        // absent afterwards too.
        Assert.DoesNotContain(_game.Texts, t => t.Contains(PageOverlayBrowser.NotShownText, StringComparison.Ordinal));
    }

    [Fact]
    public void The_pc_lobbys_guide_shows_the_rules_in_the_page_window()
    {
        _game.Boot();
        _game.FramesUntil(() => BootedProgram.PCLobbyReady, "the lobby");
        _game.Settle(2);
        var guide = MobChannelScene.Instance!.uiController!.gameTypeChangeList.OfType<PCChannelTopButtonGroup>().Single().guideText!;
        _game.TapAt(guide.RectTransform.ScreenRect.Center);
        ShownAndClosed("맞고 게임 규칙", "화투 48장");
    }

    /// <summary>
    /// Each row gives a settings button and a phrase from its page; the button's label is also the
    /// heading expected in the window.
    /// </summary>
    [Theory]
    [InlineData("약관 및 정책", "서비스 이용약관")]
    [InlineData("고객센터", "문의하실 내용")]
    // The coupon page goes through the page-hash request first.
    [InlineData("쿠폰 입력", "등록할 수 있는 쿠폰이 없습니다")]
    public void The_phone_settings_portal_pages_show_in_the_page_window(string button, string body)
    {
        _game.Boot(new ProgramStart { Store = "GOOGLE_PLAY" });
        _game.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby");
        _game.Settle(2);
        // The button is found by its object's name and its click event is invoked directly. Single
        // fails if the lobby has no such button or two of them.
        var setting = ChannelUIManager.Instance!.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "Setting");
        _game.AsProgram(() => setting.OnClick.Invoke());
        // The scene exists before its content is filled, so the wait asks for NotiFilled and not
        // just for an instance.
        _game.FramesUntil(() => SettingScene.Instance is { NotiFilled: true }, "the settings");
        _game.Settle(2);
        _game.Tap(button);
        ShownAndClosed(button, body);
    }

    [Fact]
    public void A_popup_leading_back_to_the_intro_closes_the_open_page_window_without_a_way_on()
    {
        _game.Boot(new ProgramStart { Store = "GOOGLE_PLAY" });
        _game.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby");
        _game.Settle(2);
        var setting = ChannelUIManager.Instance!.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "Setting");
        _game.AsProgram(() => setting.OnClick.Invoke());
        _game.FramesUntil(() => SettingScene.Instance is { NotiFilled: true }, "the settings");
        _game.Settle(2);
        _game.Tap("고객센터");
        _game.FramesUntil(() => _game.ModalPages.Shown != null, "the page window");

        // The popup is opened while the page still covers the game, and nobody confirms it.
        // Opening it alone has to close the page and clear the flag, while the settings scene
        // beneath stays, as asserted below.
        _game.AsProgram(() => StartupServices.Popups.OpenQRVPopup(eQTL_QRV_POPUP.DUPLICATION_DISCONNECT, eQRV_POPUP_PROC.TO_INTRO));
        _game.Settle(2);

        Assert.Null(_game.ModalPages.Shown);
        Assert.False(GameData.gameInfo.isWebViewOpen);
        Assert.NotNull(SettingScene.Instance);
        Assert.DoesNotContain(_game.Texts, t => t.Contains(PageOverlayBrowser.NotShownText, StringComparison.Ordinal));
    }
}
