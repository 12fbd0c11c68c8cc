using System.Collections;
using System.Globalization;
using System.Text;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Portal.Pc;

/// <summary>The answer of a form post: the body, or the transport's error text.</summary>
public sealed record WebFormResult(bool Ok, string Body, string Error);

/// <summary>
/// The PC shell of the portal-store edition: reads the launcher query, logs in by web token before
/// the portal login, and opens web pages (system browser for plain pages; the browser-window
/// plug-in points are unbound here).
/// </summary>
public sealed class StandAloneWinManager : Behaviour
{
    public const string SHELL_TITLE = "퀼른 고스톱";
    public const string RUN_FROM_HOMEPAGE = "게임 홈페이지에서 실행해 주세요.";
    public const string VERIFY_PATH = "/tuapi/common/wmrx/verify_wmrx";
    public const string SERVICE_NUMBER = "575";
    public const string CLOSE_SCHEME = "qjyqtl://";
    public const string QVS_DEFAULT = "1000";
    public static readonly string[] AcceptedQvsCodes = { "1000", "1100", "1700", "2500", "9200", "9400" };
    private static readonly string[] LauncherKeys = { "wmrx", "ups1", "ups2", "usn", "env", "qvscode" };

    public enum WEBPAGE_TYPE { NORMAL = 0, MODALESS = 1, MODAL = 2 }

    public enum WEBURL_TYPE
    {
        DEFAULT = 0, JACKPOT_RANKING = 1, GAME_RULE = 2, CLASS = 3, QUILN_CASH = 4, COUPON = 5, FORTUNE = 6,
        SHOP_INFO = 7, REGULARCLASS_TERMS = 8, DELTAMONEY_INFO = 9,
    }

    public delegate void OnCallbackModalResult(string result);
    public delegate void OnLoginCompleteByWeb(bool success);

    private static readonly ProcessSlot<StandAloneWinManager> s_slot = new();

    private OnCallbackModalResult? onCallbackModalResult;
    private string? modalTitle, modalUrl;
    private int modalWidth = -1, modalHeight = -1;
    private pConst.Move modalMove = pConst.Move.None;
    private WEBURL_TYPE modalUrlType = WEBURL_TYPE.DEFAULT;

    private static readonly ServiceSlot<Func<string[]>> s_commandLine = new("StandAloneWinManager.CommandLine");
    private static readonly ServiceSlot<Func<string>> s_contentApiHost = new("StandAloneWinManager.ContentApiHost");

    /// <summary>The program's arguments, read when the intro asks: the program path, then the launcher query.</summary>
    public static Func<string[]> CommandLine { get => s_commandLine.Value; set => s_commandLine.Value = value; }

    /// <summary>Posts a form; replaced by tests.</summary>
    public static Func<string, IReadOnlyList<KeyValuePair<string, string>>, Task<WebFormResult>> PostForm { get; set; } = PostFormOverHttp;

    /// <summary>The game's content API host (the web login's verification goes there).</summary>
    public static Func<string> ContentApiHost { get => s_contentApiHost.Value; set => s_contentApiHost.Value = value; }

    /// <summary>The modal page window of the portal-cash and fortune pages: title, address, width, height and what it tells with its closing text; none closes at once with "".</summary>
    public static Action<string, string, int, int, Action<string>>? ModalPage { get; set; }

    /// <summary>Closes the page the modal page window shows, telling the text as its closing text; none, a page closes only by itself.</summary>
    public static Action<string>? CloseModalPage { get; set; }

    /// <summary>The closing text of a page the game closed ("onWebViewClose"): nothing was answered and there is no way on.</summary>
    public const string ClosedByGame = "\u0000closed-by-game";

    /// <summary>Whether the modal page window can show an address (a page of the game's own hosts); none, only the portal-cash and fortune pages go there.</summary>
    public static Func<string?, bool>? IsOwnPage { get; set; }

    /// <summary>The host window's border size (width, height) that sized pages add.</summary>
    public static Func<(int Width, int Height)> BorderSize { get; set; } = NoBorder;

    static StandAloneWinManager() => ProcessState.Register(() =>
    {
        PostForm = PostFormOverHttp;
        BorderSize = NoBorder;
        ModalPage = null;
        CloseModalPage = null;
        IsOwnPage = null;
    });

    private static (int Width, int Height) NoBorder() => (0, 0);

    private static bool IsPC => QTL_Environment_0.Instance.isQuilnStorePC;

    /// <summary>The shell when it exists, without creating it.</summary>
    public static StandAloneWinManager? Current => s_slot.Value;

    public static StandAloneWinManager? GetInstance()
    {
        if (!IsPC)
        {
            QtlUtil.FunctionUtil.OnAppExit();
            return null;
        }
        if (s_slot.Value is { } held)
            return held;
        var obj = new SceneObject(nameof(StandAloneWinManager));
        EngineObject.DontDestroyOnLoad(obj);
        var manager = obj.AddComponent<StandAloneWinManager>();
        s_slot.Hold(manager);
        return manager;
    }

    protected override void Awake()
    {
        // Test builds copy every log line to the debugger output.
        if (!BuildEnv.IsRelease)
            AppLog.MessageLogged += CopyLogLine;
    }

    private static void CopyLogLine(string message, string stackTrace, LogType type)
    {
        if (System.Diagnostics.Debugger.IsLogging())
            System.Diagnostics.Debugger.Log(0, null, "Matgo " + message + "\n");
    }

    protected override void OnDestroy()
    {
        AppLog.MessageLogged -= CopyLogLine;
        ClearModal();
        StopAllRoutines();
        s_slot.Release(this);
    }

    private void ClearModal()
    {
        onCallbackModalResult = null;
        modalTitle = null;
        modalUrl = null;
        modalWidth = -1;
        modalHeight = -1;
        modalMove = pConst.Move.None;
    }

    // ----- launcher query -----

    public enum LauncherResult { Complete, NoQuery, MissingKey }

    public void SetLauncherData()
    {
        if (!IsPC)
            return;
        if (ApplyLauncherQuery(CommandLine(), GameData.argsInfo) != LauncherResult.Complete && BuildEnv.IsRelease)
        {
            // Where the launcher runs this box is modal: the program ends once it is answered, not before.
            PortalServices.Current.ExitMessageBox(RUN_FROM_HOMEPAGE);
        }
    }

    /// <summary>Copies the launcher's keys into the launch record, stopping at the first missing one; an unknown QVS code becomes "1000".</summary>
    public static LauncherResult ApplyLauncherQuery(string[]? args, Definition.ArgsInfo info)
    {
        var result = LauncherResult.NoQuery;
        if (args is { Length: >= 2 } && QtlUtil.FunctionUtil.TryParseQuery(args[1], out var query) && query != null)
        {
            result = LauncherResult.Complete;
            foreach (var key in LauncherKeys)
            {
                if (!query.TryGetValue(key, out var value))
                {
                    result = LauncherResult.MissingKey;
                    break;
                }
                switch (key)
                {
                    case "wmrx": info.WmrxTokenForPC = value; break;
                    case "ups1": info.MAC1ForPC = value; break;
                    case "ups2": info.MAC2ForPC = value; break;
                    case "usn": info.USNForPC = value; break;
                    case "env": info.EnvInfo = value; break;
                    case "qvscode": info.QvsCode = value; break;
                }
            }
            if (query.TryGetValue("channeling", out var channeling)) info.Channeling = channeling;
            if (query.TryGetValue("game_info_srl", out var srl)) info.GameInfoSrl = srl;
        }
        if (!AcceptedQvsCodes.Contains(info.QvsCode, StringComparer.Ordinal))
            info.QvsCode = QVS_DEFAULT;
        return result;
    }

    // ----- web login -----

    /// <summary>The verification address when the launcher gave both the account number and the token; "" otherwise.</summary>
    public static string TokenAuthDataCheck()
    {
        var args = GameData.argsInfo;
        if (!string.IsNullOrEmpty(args.USNForPC) && !string.IsNullOrEmpty(args.WmrxTokenForPC))
            return ContentApiHost().TrimEnd('/') + VERIFY_PATH;
        if (BuildEnv.IsRelease)
        {
            // Where the launcher runs this box is modal: the program ends once it is answered, not before.
            PortalServices.Current.ExitMessageBox(RUN_FROM_HOMEPAGE);
        }
        return "";
    }

    public Routine? StartLoginByWeb(OnLoginCompleteByWeb? onLoginComplete)
    {
        if (!IsPC)
            return null;
        return StartRoutine(LoginByWeb(onLoginComplete));
    }

    public static string ExitText(string code) => "게임을 실행 할 수 없습니다.\n(code : " + code + ")";

    private IEnumerator LoginByWeb(OnLoginCompleteByWeb? onLoginComplete)
    {
        var address = TokenAuthDataCheck();
        WebLoginOutcome outcome;
        if (address.Length == 0)
        {
            outcome = new WebLoginOutcome();
            if (BuildEnv.IsRelease)
                outcome.ExitBoxes.Add(ExitText("AWT000"));
        }
        else
        {
            var args = GameData.argsInfo;
            var form = new List<KeyValuePair<string, string>>
            {
                new("ssn", SERVICE_NUMBER),
                new("usn", args.USNForPC),
                new("wmrx", args.WmrxTokenForPC),
            };
            Task<WebFormResult> post;
            try
            {
                post = PostForm(address, form);
            }
            catch (Exception e)
            {
                post = Task.FromResult(new WebFormResult(false, "", e.GetType().Name));
            }
            yield return new WaitUntil(() => post.IsCompleted);
            var answer = post.IsCompletedSuccessfully ? post.Result : new WebFormResult(false, "", post.Exception?.InnerException?.GetType().Name ?? "failed");
            outcome = answer.Ok
                ? WalkVerifyAnswer(answer.Body)
                : new WebLoginOutcome { AssertCode = "AWT011", AssertText = "웹 토큰 인증 실패(-999) \n 웹 토큰을 받아오지 못 함.\n" + answer.Error };
        }

        var services = PortalServices.Current;
        if (outcome.AccessToken != null)
            GameData.argsInfo.AccessTokenForPC = outcome.AccessToken;
        foreach (var box in outcome.ExitBoxes)
            services.ExitMessageBox(box);
        if (outcome.AssertCode != null)
        {
            AppLog.Warning("web login failed: " + outcome.AssertCode);
            // The assert popup leads to the intro and ends this walk; the completion is not called.
            try { services.AssertToIntro(outcome.AssertCode, outcome.AssertText ?? ""); }
            catch (Exception) { }
            yield break;
        }
        // A test build may go on without a token, but never past an exit box it has shown.
        var success = outcome.ExitBoxes.Count == 0 && (outcome.Success || !BuildEnv.IsRelease);
        onLoginComplete?.Invoke(success);
    }

    /// <summary>What one verification answer means: exit boxes to show, an assert, the token found.</summary>
    public sealed class WebLoginOutcome
    {
        public List<string> ExitBoxes { get; } = new();
        public string? AssertCode { get; set; }
        public string? AssertText { get; set; }
        public string? AccessToken { get; set; }
        public bool Success => AccessToken != null && AssertCode == null;
    }

    public static WebLoginOutcome WalkVerifyAnswer(string? body)
    {
        var o = new WebLoginOutcome();
        var doc = Json.Deserialize(body);
        if (doc == null) { o.ExitBoxes.Add(ExitText("AWT001")); return o; }
        var value = doc.GetDictionary("value");
        if (doc.GetLong("result") != 1 || value == null) { o.ExitBoxes.Add(ExitText("AWT008")); return o; }
        var info = value.GetDictionary("wmrx_info");
        if (info == null) { o.ExitBoxes.Add(ExitText("AWT009")); return o; }
        var code = info.GetLong("code");
        switch (code)
        {
            case 1: break;
            case -1: o.AssertCode = "AWT003"; o.AssertText = "웹 토큰 인증 실패(-1) \n sessionDB에서 파라미터로 \n 전달 받은 usn의 wmrx값을 찾을 수 없음"; return o;
            case -2: o.AssertCode = "AWT004"; o.AssertText = "웹 토큰 인증 실패(-2) \n sessionDB의 wmrx 와 파라미터로 \n 전달 받은 wmrx 값이 다름"; return o;
            case -3: o.AssertCode = "AWT005"; o.AssertText = "웹 토큰 인증 실패(-3) \n sessionDB의 wmrx에서 추출한 usn과 \n 파라미터로 전달 받은 usn이 다름"; return o;
            case -4: o.AssertCode = "AWT006"; o.AssertText = "웹 토큰 인증 실패(-4) \n sessionDB의 wmrx에서 추출한 ssn과 \n 파라미터로 전달 받은 ssn이 다름"; return o;
            case -99: o.AssertCode = "AWT007"; o.AssertText = "웹 토큰 인증 실패(-99) \n System Error"; return o;
            default: o.ExitBoxes.Add(ExitText(code.ToString(CultureInfo.InvariantCulture))); return o;
        }
        var data = info.GetList("data");
        if (data == null || data.Count == 0) { o.ExitBoxes.Add(ExitText("AWT010")); return o; }
        foreach (var item in data)
        {
            if (item is not JsonDictionary entry)
                continue;
            var token = entry.GetString("access_token");
            if (token.Length == 0)
                o.ExitBoxes.Add(ExitText("AWT002"));
            else
                o.AccessToken = token;
        }
        return o;
    }

    private static async Task<WebFormResult> PostFormOverHttp(string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return new WebFormResult(false, "", "the verification address is not http or https");
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(15) };
            using var content = new FormUrlEncodedContent(form);
            using var response = await http.PostAsync(uri, content).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return new WebFormResult(false, "", "HTTP " + (int)response.StatusCode);
            var bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            return new WebFormResult(true, Encoding.UTF8.GetString(bytes), "");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return new WebFormResult(false, "", e.Message);
        }
    }

    // ----- web pages -----

    /// <summary>The window size of a page kind; DEFAULT and unknown kinds take 70 % of the screen at 16:9 as the client size.</summary>
    public static (int Width, int Height, bool ClientArea) WindowSize(WEBURL_TYPE urlType, int screenWidth, int screenHeight, (int Width, int Height) border)
    {
        (int W, int H)? fixedSize = urlType switch
        {
            WEBURL_TYPE.JACKPOT_RANKING or WEBURL_TYPE.GAME_RULE or WEBURL_TYPE.CLASS or WEBURL_TYPE.SHOP_INFO
                or WEBURL_TYPE.REGULARCLASS_TERMS or WEBURL_TYPE.DELTAMONEY_INFO => (800, 650),
            WEBURL_TYPE.QUILN_CASH => (468, 462),
            WEBURL_TYPE.COUPON => (800, 630),
            WEBURL_TYPE.FORTUNE => (800, 464),
            _ => null,
        };
        if (fixedSize is { } f)
            return (f.W + border.Width, f.H + border.Height, false);
        double a = 0.7 * screenWidth, b = 0.7 * screenHeight, r = 1280.0 / 720.0;
        return a / b > r
            ? ((int)Math.Round(b * r, MidpointRounding.ToEven), (int)Math.Round(b, MidpointRounding.ToEven), true)
            : ((int)Math.Round(a, MidpointRounding.ToEven), (int)Math.Round(a / r, MidpointRounding.ToEven), true);
    }

    public void OpenWebView(string url, WEBPAGE_TYPE pageType, WEBURL_TYPE urlType, pConst.Move scene, string title, OnCallbackModalResult? callback = null)
    {
        if (!IsPC)
            return;
        var (w, h, _) = WindowSize(urlType, EngineHost.Current.ScreenWidth, EngineHost.Current.ScreenHeight, BorderSize());
        switch (pageType)
        {
            case WEBPAGE_TYPE.MODAL:
                onCallbackModalResult = callback;
                modalTitle = title;
                modalUrl = url;
                modalWidth = w;
                modalHeight = h;
                modalMove = scene;
                modalUrlType = urlType;
                StartRoutine(OpenModalWebView());
                break;
            case WEBPAGE_TYPE.NORMAL:
                if (IsWebAddress(url))
                    PortalServices.Current.OpenBrowser(url);
                else
                    AppLog.Warning("web page refused: not an http or https address");
                break;
            default:
                Navigate(title, url, w, h);
                break;
        }
    }

    private IEnumerator OpenModalWebView()
    {
        yield return new WaitForSeconds(0.1f);
        if (modalTitle == null || modalUrl == null || modalWidth == -1 || modalHeight == -1)
            yield break;
        // The page is modal: nothing of this road goes on before it closes.
        var (callback, move, urlType) = (onCallbackModalResult, modalMove, modalUrlType);
        string? result = null;
        // While it is open the back key is the page's, not the scene's or a popup's.
        GameData.gameInfo.isWebViewOpen = true;
        if ((urlType is WEBURL_TYPE.QUILN_CASH or WEBURL_TYPE.FORTUNE || IsOwnPage?.Invoke(modalUrl) == true) && ModalPage is { } page)
        {
            page(modalTitle, modalUrl, modalWidth, modalHeight, text => result = text ?? "");
        }
        else
        {
            // Other sites' pages have no window here: the system browser shows them and they close without a command.
            OpenInSystemBrowser(modalUrl);
            result = "";
        }
        yield return new WaitUntil(() => result != null);
        GameData.gameInfo.isWebViewOpen = false;
        if (result == ClosedByGame)
        {
            PortalServices.Current.ReleasePageScript();
            ClearModal();
            yield break;
        }
        if (urlType == WEBURL_TYPE.FORTUNE && !DeliverPageMessage(result!))
        {
            ClearModal();
            yield break;
        }
        if (callback != null)
        {
            callback(result!);
            ClearModal();
            yield return null;
        }
        // A page with a receiver leaves the way on to it: only a page command moves.
        ActOnModalResult(result!, callback != null ? pConst.Move.None : move);
        ClearModal();
    }

    /// <summary>
    /// A page that reports to the game (the fortune page) closes with its script message, JSON, which the script
    /// bridge hears before the way on; the bridge is let go either way. False when the message was refused (its
    /// error popup leads on).
    /// </summary>
    public static bool DeliverPageMessage(string result)
    {
        var services = PortalServices.Current;
        try
        {
            var text = result.TrimStart();
            if (text.StartsWith('{') || text.StartsWith('[')) services.PageScriptMessage(result);
            return true;
        }
        catch (QTLAssertException)
        {
            return false;
        }
        finally
        {
            services.ReleasePageScript();
        }
    }

    /// <summary>The page-to-game command of a closing address: ("onwebviewclose", reload) or ("onopenbrowser", url); null for anything else.</summary>
    public static (string Host, string Value)? ParseModalResult(string? result)
    {
        if (string.IsNullOrEmpty(result) || !result.Contains(CLOSE_SCHEME, StringComparison.Ordinal))
            return null;
        if (!Uri.TryCreate(result, UriKind.Absolute, out var uri))
            return null;
        var host = uri.Host;
        var queryText = uri.Query;
        QtlUtil.FunctionUtil.TryParseQuery(queryText, out var query);
        string value = "";
        if (host == "onwebviewclose")
        {
            value = query != null && query.TryGetValue("reload", out var v) ? v : "";
        }
        else if (host == "onopenbrowser")
        {
            if (queryText.Contains("?url=", StringComparison.Ordinal))
            {
                var pieces = queryText.Split("?url=", StringSplitOptions.RemoveEmptyEntries);
                value = pieces.Length == 1 ? pieces[0] : "";
            }
            else
            {
                value = query != null && query.TryGetValue("url", out var u) ? u : "";
            }
        }
        else
        {
            return null;
        }
        return (host, value);
    }

    public static void ActOnModalResult(string result, pConst.Move fallback)
    {
        var s = PortalServices.Current;
        var command = ParseModalResult(result);
        if (command is ("onwebviewclose", { Length: > 0 } target))
        {
            // The page names the target, so only a menu target is taken.
            if (s.IsConnected && MenuTargets.TryParse(target, out var move))
                UiServices.Navigation.ChangeScene(move, true);
        }
        else if (command is ("onopenbrowser", { Length: > 0 } link))
        {
            if (s.IsConnected)
                UiServices.Navigation.ChangeScene(pConst.Move.OpenBrowser, false, [link]);
        }
        else if (fallback != pConst.Move.None && s.IsConnected)
        {
            UiServices.Navigation.ChangeScene(fallback, true);
        }
    }

    /// <summary>Only absolute http and https addresses leave the game.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url?.Trim(), UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;

    // ----- browser-window plug-in points -----
    // No browser window component is bound on this desktop: plain pages open in the system browser
    // (web addresses only); a portal-cash or fortune page opens in the installed modal page window (`ModalPage`).

    public bool InitWebBrowser() => false;
    public void Navigate(string title, string url, int width, int height) => OpenInSystemBrowser(url);

    private static void OpenInSystemBrowser(string url)
    {
        if (IsWebAddress(url))
            PortalServices.Current.OpenBrowser(url);
        else
            AppLog.Warning("web page refused: not an http or https address");
    }
    public void MessageBox(string message, string title) => PortalServices.Current.ShellMessage(message, title);

    public void ShowLoading() { if (IsPC) CoreServices.Loading.ShowLoading(this, false, 0); }
    public void HideLoading() { if (IsPC) CoreServices.Loading.HideLoading(this); }
}
