/*
 * Checks that NativeUtil, AndroidManager and StandAloneWinManager act differently by platform and
 * store edition. On the desktop, the QUILN_STORE edition opens pages through the portal's
 * OpenBrowser, while the other edition starts the system browser; on Android the same requests
 * become activity calls and pause the connection. Each test picks its platform first, with
 * UseEdition or UseAndroid, and then compares the recorded calls, moves and flags. The last tests
 * cover the way back, where closing a web view may lead to another scene.
 */
using System.Diagnostics;
using Matgo.Core;
using Matgo.Game;
using Matgo.Game.Device;
using Matgo.Game.Portal;
using Xunit;

namespace Matgo.Tests.Game.Device;

[Collection(DeviceCollection.Name)]
public sealed class NativeUtilTests : DeviceTest
{
    private readonly List<string> opened = new();

    /// <summary>
    /// Selects the desktop edition through the store type and replaces the process start with a
    /// recorder, so no real browser opens. The last launch argument is kept because that is where
    /// the address stands, and returning true reports a successful start.
    /// </summary>
    private void UseEdition(bool pc)
    {
        QTL_Environment_0.ResetInstance();
        QTL_Environment_0.Instance.storeType = pc ? eSTORE_TYPE.QUILN_STORE : eSTORE_TYPE.GOOGLE_PLAY;
        StartupServices.Browser = new SystemBrowser
        {
            Start = info =>
            {
                opened.Add(info.ArgumentList[^1]);
                return true;
            },
        };
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_desktop_answers_as_the_Windows_player_on_both_editions(bool pc)
    {
        UseEdition(pc);
        Assert.Equal("WINPC", NativeUtil.GetDevice());
        Assert.Equal(("", "", false), (NativeUtil.GetMyPhoneNumber(), NativeUtil.GetPackageName(), NativeUtil.IsAppInstalled("com.other")));
        // Three entries lead to "Intro" on Android, but on the desktop the result is empty and, as
        // checked below, nothing is disconnected or moved.
        Assert.Equal("", NativeUtil.AppLink(new[] { "a", "b", "c" }));
        NativeUtil.CopyTextToClipBoard("초대 코드 7");
        Assert.Equal(new[] { "초대 코드 7" }, Clipboard.Copied);
        // False asks for portrait, which the desktop ignores: it stays in landscape and
        // haveEverPortrait is not set.
        NativeUtil.SetLandScpae(false);
        Assert.Equal(("landscape", false), (NativeUtil.Orientation, NativeUtil.haveEverPortrait));
        Assert.Empty(opened);
        Assert.Empty(Services.Calls);
        Assert.Empty(Moves);
    }

    /// <summary>
    /// Exactly one of the two outcomes is expected per row: a web address is browsed without a
    /// message, while a market address or an empty entry gives the message and starts no browser.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/app", "https://store.example/app", null)]
    [InlineData("market://details?id=com.matgo.client", null, NativeUtil.DesktopNoStore)]
    [InlineData("", null, NativeUtil.DesktopNoStore)]
    public void The_desktop_opens_a_web_store_page_and_says_it_has_no_app_store(string page, string? browsed, string? message)
    {
        UseEdition(false);
        var popups = TestServices.UseStartupRecorder();
        StartupServices.Browser = new SystemBrowser { Start = info => { opened.Add(info.ArgumentList[^1]); return true; } };
        NativeUtil.GoMarket(new[] { page, "ma_update" });
        Assert.Equal(browsed == null ? [] : new[] { browsed }, opened);
        Assert.Equal(message == null ? [] : new[] { $"MessageBox({message},{eQTL_POPUP_GOTO.NONE})" }, popups.Calls.Where(c => c.StartsWith("MessageBox", StringComparison.Ordinal)));
        // Nothing left the game: the connection is not paused.
        Assert.Empty(Services.Calls);
    }

    /// <summary>
    /// Entry 0 is the address, entry 2 the move after closing, entry 3 the page type and entry 4
    /// the size. The qvscode parameter is added with "?" or, after an existing query, with "&amp;",
    /// and one already present is kept, as 1100 shows. Unknown names such as "NOPE" and "99" fall
    /// back to MODAL and DEFAULT, and "Matgo" or "GoMarket" as the closing move becomes None.
    /// Addresses that are not web pages give no request at all.
    /// </summary>
    public static TheoryData<string[], string?, StandAloneWinManager.WEBPAGE_TYPE, StandAloneWinManager.WEBURL_TYPE, pConst.Move> PcRequests => new()
    {
        { new[] { "https://web.example/page", "kEvent", "" }, "https://web.example/page?qvscode=1000", StandAloneWinManager.WEBPAGE_TYPE.MODAL, StandAloneWinManager.WEBURL_TYPE.DEFAULT, pConst.Move.None },
        { new[] { "https://web.example/page?a=1", "kEvent", "StoreCard", "MODALESS", "COUPON" }, "https://web.example/page?a=1&qvscode=1000", StandAloneWinManager.WEBPAGE_TYPE.MODALESS, StandAloneWinManager.WEBURL_TYPE.COUPON, pConst.Move.StoreCard },
        { new[] { "https://web.example/page?qvscode=1100", "kEvent", "Matgo", "NOPE", "99" }, "https://web.example/page?qvscode=1100", StandAloneWinManager.WEBPAGE_TYPE.MODAL, StandAloneWinManager.WEBURL_TYPE.DEFAULT, pConst.Move.None },
        { new[] { "https://web.example/p", "kEvent", "GoMarket", "2" }, "https://web.example/p?qvscode=1000", StandAloneWinManager.WEBPAGE_TYPE.MODAL, StandAloneWinManager.WEBURL_TYPE.DEFAULT, pConst.Move.None },
        { new[] { "file:///etc/passwd", "kEvent", "" }, null, default, default, default },
        { new[] { "javascript:alert(1)" }, null, default, default, default },
    };

    [Theory]
    [MemberData(nameof(PcRequests))]
    public void The_PC_shell_reads_a_web_view_request(string[] param, string? url, StandAloneWinManager.WEBPAGE_TYPE page, StandAloneWinManager.WEBURL_TYPE size, pConst.Move after)
    {
        UseEdition(pc: true);
        var request = NativeUtil.ReadPcWebView(param);
        // For refused addresses the remaining columns are only fillers and are not compared.
        if (url == null)
        {
            Assert.Null(request);
            return;
        }
        Assert.Equal(new NativeUtil.PcWebViewRequest(url, page, size, after), request);
    }

    [Fact]
    public void A_PC_web_view_with_an_empty_closing_entry_opens_a_modal_page_and_goes_nowhere_after_it()
    {
        UseEdition(pc: true);
        NativeUtil.OpenWebView(pConst.Move.NewWebView, new[] { "https://web.example/event", "kEvent", "" });
        // Four frames of 0.1 seconds let work that waits for a frame finish before the calls and
        // the absence of moves are checked.
        for (var i = 0; i < 4; i++) Host.Frame(0.1f, Matgo.Engine.InputSnapshot.Idle());
        Assert.Equal(new[] { "OpenBrowser(https://web.example/event?qvscode=1000)" }, Services.Calls);
        Assert.Empty(Moves);
    }

    /// <summary>
    /// Only an absolute web address is started; the ftp address and the bare file name start
    /// nothing. Either way isWebViewOpen stays false, since the page lives outside the game and no
    /// closing result will come back to clear it.
    /// </summary>
    [Theory]
    [InlineData("https://web.example/notice", true)]
    [InlineData("ftp://web.example/notice", false)]
    [InlineData("notice.html", false)]
    public void Other_desktop_editions_open_entry_0_in_the_system_browser_when_it_is_a_web_address(string url, bool opens)
    {
        UseEdition(pc: false);
        NativeUtil.OpenWebView(pConst.Move.WebView, new[] { url, "kEvent", "Store" });
        Assert.Equal(opens ? new[] { url } : Array.Empty<string>(), opened);
        Assert.False(GameData.gameInfo.isWebViewOpen);
    }

    [Fact]
    public void An_Android_web_view_pauses_the_connection_and_passes_its_entries_and_flags()
    {
        var activity = UseAndroid();
        NativeUtil.OpenWebView(pConst.Move.WebView, new[] { "https://w.example/a?backkey=no", "kGuide", "Store" });
        // Checked before the next opening, whose address has no backkey=no and could change the
        // type.
        Assert.Equal(Definition.GameInfo.WebViewType.CANTBACK, GameData.gameInfo.webViewType);
        NativeUtil.OpenWebView(pConst.Move.NewWebView, new[] { "https://w.example/b?orientation=p", "kEvent", "" });
        // Move.Store is not a web view move, so this request leaves no trace: two activity calls
        // and two pauses are expected for three requests.
        NativeUtil.OpenWebView(pConst.Move.Store, new[] { "https://w.example/c" });

        Assert.Equal(new[]
        {
            "onOpenWebView(https://w.example/a?backkey=no,kGuide,Store,backkey,Matgo)",
            "onNewOpenWebView(https://w.example/b?orientation=p,kEvent,,p,Matgo)",
        }, activity.Calls);
        Assert.Equal(new[] { "Pause(ALIVE_WEBVIEW)", "Pause(ALIVE_WEBVIEW)" }, Services.Calls);
        Assert.True(GameData.gameInfo.isWebViewOpen);
        Assert.True(Loading.IsShowing);
    }

    [Fact]
    public void The_Android_column_goes_through_the_activity()
    {
        var activity = UseAndroid();
        activity.Answers["phone.getLine1Number"] = "+82-10-1234-5678";
        activity.Answers["checkPackageInstalled"] = true;
        // The country prefix +82 becomes a leading 0 and the dashes go, giving 010 1234 5678
        // without spaces.
        Assert.Equal("01012345678", NativeUtil.GetMyPhoneNumber());
        Assert.Equal(("ANDROID", "com.example.matgo", true), (NativeUtil.GetDevice(), NativeUtil.GetPackageName(), NativeUtil.IsAppInstalled("x")));

        activity.Calls.Clear();
        // The three-entry pattern only cancels the running vibration, while the four-entry one
        // cancels and then starts. That explains two cancels and a single vibrate.
        NativeUtil.DeviceVibrate(new long[] { 0, 100, 50 }, -1);
        NativeUtil.DeviceVibrate(new long[] { 0, 100, 50, 100 }, -1);
        Assert.Equal(new[] { "vibrator.cancel()", "vibrator.cancel()", "vibrator.vibrate([0 100 50 100],-1)" }, activity.Calls);

        activity.Calls.Clear();
        // API level 11 is the boundary: level 10 uses setText and 11 uses setPrimaryClip with a
        // label. Both go through the UI thread, and the desktop clipboard is left alone.
        activity.SdkInt = 10;
        NativeUtil.CopyTextToClipBoard("a");
        activity.SdkInt = 11;
        NativeUtil.CopyTextToClipBoard("b");
        Assert.Equal(new[] { "clipboard.setText(a)", "clipboard.setPrimaryClip(simple text,b)" }, activity.Calls);
        Assert.Equal(2, activity.UiThreadRuns);
        Assert.Empty(Clipboard.Copied);

        NativeUtil.SetLandScpae(false);
        Assert.Equal(("portrait", true), (NativeUtil.Orientation, NativeUtil.haveEverPortrait));
    }

    [Fact]
    public void An_app_link_with_three_entries_leaves_for_the_intro()
    {
        var activity = UseAndroid();
        // An empty package name reaches the activity as a single space. With two entries the
        // connection is only paused; the third entry in the next call adds the disconnect and the
        // move to Intro.
        Assert.Equal("", NativeUtil.AppLink(new[] { "", "scheme://x" }));
        Assert.Equal("Intro", NativeUtil.AppLink(new[] { "com.other", "scheme://y", "close" }));
        Assert.Equal(new[] { "onAppLink( ,scheme://x,GOOGLE_PLAY)", "onAppLink(com.other,scheme://y,GOOGLE_PLAY)" }, activity.Calls);
        Assert.Equal(new[] { "Pause(ALIVE_WEBVIEW)", "Pause(ALIVE_WEBVIEW)", "Disconnect" }, Services.Calls);
        Assert.Equal(new[] { "ChangeScene(Intro)" }, Moves);
    }

    [Fact]
    public void An_alarm_notice_routes_the_activity_s_pending_alarm()
    {
        var activity = UseAndroid();
        activity.Answers["onAlarmStart"] = "alarm";
        // The notice's own text is not routed. It only prompts a read of onAlarmStart, whose
        // answer "alarm" leads to the marble tree.
        AndroidManager.GetInstance().OnAlarmNotice("ignored");
        Assert.Contains("onAlarmStart()", activity.Calls);
        Assert.Equal(new[] { "ChangeScene(MarbleTree)" }, Moves);
    }

    /// <summary>
    /// Shared by the Android and the PC closing tests, so both keep to one list of targets. Real
    /// move names such as WebView and GoMarket are refused along with unknown text, and "26" shows
    /// that a number is not accepted in place of a name.
    /// </summary>
    public static TheoryData<string, string> ClosingTexts => new()
    {
        { "", "" },
        { "NotATarget", "" },
        { "StoreCard", "ChangeScene(StoreCard, forced)" },
        { "Mission", "ChangeScene(Mission, forced)" },
        { "Matgo", "" },
        { "Loading_InGameInvite", "" },
        { "WebView", "" },
        { "OpenBrowser", "" },
        { "GoMarket", "" },
        { "26", "" },
    };

    [Theory]
    [MemberData(nameof(ClosingTexts))]
    public void A_closed_web_view_goes_only_to_a_menu_target(string text, string move)
    {
        var manager = AndroidManager.GetInstance();
        // Puts the game in the state of an open web view, so the cleared flag and the hidden
        // loading screen below are results of OnResult and not just defaults.
        GameData.gameInfo.isWebViewOpen = true;
        manager.ShowLoading();
        var heard = new List<string>();
        manager.SetZelqJavascriptBridgeMessageCallback(heard.Add);

        manager.OnResult(text);
        // Sent after the close to show that OnResult drops the callback: nothing may be heard,
        // whichever closing text came.
        manager.ZelqJavascriptBridgeOnMessage("late");

        Assert.Equal(move, string.Join(";", Moves));
        Assert.Empty(heard);
        Assert.False(GameData.gameInfo.isWebViewOpen);
        Assert.False(Loading.IsShowing);
    }

    [Theory]
    [MemberData(nameof(ClosingTexts))]
    public void The_PC_shell_s_closing_command_uses_the_same_targets(string text, string move)
    {
        // The fallback move is None, so a recorded move can only come from the reload value in the
        // command.
        StandAloneWinManager.ActOnModalResult("qjyqtl://onwebviewclose?reload=" + text, pConst.Move.None);
        Assert.Equal(move, string.Join(";", Moves));
    }
}
