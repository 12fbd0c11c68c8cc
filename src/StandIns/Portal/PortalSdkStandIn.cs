using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Matgo.Core;

namespace Matgo.StandIns.Portal;

/// <summary>How the portal SDK stand-in reaches the portal host and the game.</summary>
public sealed class PortalSdkOptions
{
    /// <summary>The portal host, e.g. LocalServer's "http://127.0.0.1:port".</summary>
    public required string PortalBaseUrl { get; init; }

    /// <summary>This device's identifier (the guest account is found by it).</summary>
    public required string Device { get; init; }

    /// <summary>Hands one reply to the game: the entry point ("OnEvent" or "OnEvent2") and the text.</summary>
    public required Action<string, string> Deliver { get; init; }

    /// <summary>Runs an action on the game's main thread (replies arrive there one at a time).</summary>
    public required Action<Action> PostToMainThread { get; init; }

    /// <summary>Replies longer than this go out in chunks.</summary>
    public int ChunkSize { get; init; } = 2048;

    public HttpMessageHandler? HttpHandler { get; init; }

    /// <summary>Opens one of the portal's pages (customer centre, terms) in the system browser; none leaves them closed.</summary>
    public Action<string>? OpenPage { get; init; }

    /// <summary>Shows the player's invitation link on the main thread until closed; none closes the share screen at once.</summary>
    public Action<SharePrompt>? ShowShareInvitation { get; init; }

    /// <summary>Shows the store's payment dialog on the main thread; none cancels every payment.</summary>
    public Action<PaymentPrompt>? ShowPayment { get; init; }

    /// <summary>Shows the portal's guest-to-member screen on the main thread; none cancels every conversion.</summary>
    public Action<MergePrompt>? ShowMerge { get; init; }

    /// <summary>Shows a text message the phone received (a verification code) over the window, on the main thread; none drops it.</summary>
    public Action<PhoneNotice>? ShowNotification { get; init; }
}

/// <summary>A text message as the phone's notification shows it: a title and the message.</summary>
public sealed record PhoneNotice(string Title, string Text);

/// <summary>The portal's screen that turns the guest into a member: join or close.</summary>
public sealed record MergePrompt(Action Join, Action Cancel);

/// <summary>The share screen of an invitation: the link to hand on, and its closing.</summary>
public sealed record SharePrompt(string Link, Action Close);

/// <summary>One payment the player is asked to confirm: the goods' name and price, and the two answers.</summary>
/// <summary>A local alarm: after how many milliseconds it rings and its message (the SDK's JSON).</summary>
public sealed record LocalAlarm(long IntervalMs, string Message);

public sealed record PaymentPrompt(string Name, long Price, Action Confirm, Action Cancel);

/// <summary>
/// Our native side of the portal SDK on the desktop. It takes each call by method name and
/// positional arguments and answers, later and on the main thread, in the SDK's reply protocol:
/// "key|method|param" lines, chunks "key|method|i|n|chunk" for long ones, the
/// {"response_code","value"} envelope. Logins, logouts and REST requests go to the portal host;
/// permissions and policies are granted; SDK screens answer as closed; a purchase opens a payment at
/// the portal host and asks the player in the game's payment dialog. Only method names are logged,
/// never arguments, tokens or replies.
/// </summary>
public sealed class PortalSdkStandIn : IDisposable
{
    private const string SUCCESS = "{\"response_code\":0}";
    private static string Fail(int code, string name) => "{\"response_code\":" + code.ToString(CultureInfo.InvariantCulture) + ",\"value\":{\"error_message\":\"" + name + "\"}}";
    private static readonly string CANCEL = Fail(500, "CANCEL");
    private static readonly string HTTP_FAIL = Fail(200, "HTTP_STATUS_FAIL");
    private static readonly string LOGIC_FAIL = Fail(300, "LOGIC_FAIL");

    private readonly PortalSdkOptions options;
    private readonly HttpClient http;
    private readonly object gate = new();
    private string? accessToken;
    private JsonDictionary? member;
    private int badgeCount;
    private string pushClickInfo = "";

    public PortalSdkStandIn(PortalSdkOptions options)
    {
        this.options = options;
        if (!Uri.TryCreate(options.PortalBaseUrl.TrimEnd('/') + "/", UriKind.Absolute, out var baseUri)
            || (baseUri.Scheme != Uri.UriSchemeHttp && baseUri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("the portal host must be an http or https address", nameof(options));
        http = options.HttpHandler != null ? new HttpClient(options.HttpHandler, false) : new HttpClient();
        http.BaseAddress = baseUri;
        http.Timeout = TimeSpan.FromSeconds(15);
    }

    /// <summary>Properties last set by the game (kept, never logged: they hold the app secret).</summary>
    public JsonDictionary? Properties { get; private set; }

    public bool LoggedIn { get { lock (gate) return accessToken != null; } }

    /// <summary>Calls made, by method name only.</summary>
    public List<string> CallLog { get; } = new();

    private readonly Dictionary<int, LocalAlarm> alarms = new();

    /// <summary>The local alarms registered and not cancelled, by alarm number, as the device would keep them.</summary>
    public IReadOnlyDictionary<int, LocalAlarm> Alarms { get { lock (gate) return new Dictionary<int, LocalAlarm>(alarms); } }

    public object? Call(string method, object?[] args)
    {
        lock (gate) CallLog.Add(method);
        string Arg(int i) => i < args.Length ? Convert.ToString(args[i], CultureInfo.InvariantCulture) ?? "" : "";
        string First() => Arg(0);
        string Last() => args.Length > 0 ? Arg(args.Length - 1) : "";
        bool BoolArg(int i) => i < args.Length && args[i] is true;

        switch (method)
        {
            case "initialize": return null;
            case "setProperties": Properties = Json.Deserialize(First()); return null;

            case "login": Login(First()); return null;
            case "autoLogin": Login(First()); return null;
            case "loginByAccessToken": TokenLogin(First(), Arg(1)); return null;
            case "logout": Logout(First()); return null;
            case "loginByExternProvider": Reply(First(), "onLoginFail", LOGIC_FAIL); return null;
            case "logoutByExternProvider": Reply(First(), "onLogout", SUCCESS); return null;
            case "revokeMemberByExternProvider": Reply(First(), "on" + Capital(method) + "Fail", LOGIC_FAIL); return null;
            // The partner edition's withdrawal: the portal account of the partner login goes as any other.
            case "unregisterMemberByExternProvider":
            case "unregister":
            case "unregisterAnonymousUser": Unregister(First(), "on" + Capital(method)); return null;

            case "request": Request(Arg(0), Arg(1), Arg(2), BoolArg(3), Last()); return null;

            case "checkPublisherPolicy": Reply(First(), "onCheckPublisherPolicy", SUCCESS); return null;
            case "checkQNPermissions":
            case "grantPermissions": Reply(First(), "onGrantPermissions", SUCCESS); return null;
            case "checkMaintenanceBanner": Reply(First(), "onCheckMaintenanceBanner", SUCCESS); return null;
            case "openPromotionBanner": Reply(First(), "onViewClose", SUCCESS); return null;
            case "retryUnfinishedPurchase": Unfinished(list => Reply(First(), list == null ? "onRetryUnfinishedPurchaseFail" : "onRetryUnfinishedPurchase", list ?? HTTP_FAIL)); return null;
            case "exportContacts": Reply(First(), "onExportContacts", "{\"response_code\":0,\"value\":[]}"); return null;
            case "checkDeviceContacts": Reply(First(), "onCheckDeviceContacts", SUCCESS); return null;
            case "getPushToken": Reply(First(), "onGetPushToken", "{\"response_code\":0,\"value\":\"\"}"); return null;
            case "getSubscribedToTopicPush": Reply(First(), "onGetSubscribedToTopicPush", "{\"response_code\":0,\"value\":[]}"); return null;
            case "getProfileAll": Reply(First(), "onGetProfile", Profile()); return null;
            case "getProfile": Reply(Last(), "onGetProfile", Profile()); return null;

            // Screens of the SDK: shown and closed at once.
            case "openDashboard": Dashboard(First()); return null;
            case "openTermsAndPolicy": Open("terms"); Reply(First(), "onViewClose", SUCCESS); return null;
            case "openCustomerCenter": Open("cs?page=" + Uri.EscapeDataString(First())); Reply(Last(), "onViewClose", SUCCESS); return null;
            case "openProfile": Reply(Last(), "onViewClose", SUCCESS); return null;
            case "openMergeToQuilnID": Merge(First()); return null;
            case "openPersonCert": Reply(First(), "onViewCloseFail", CANCEL); return null;
            case "certifyValidAccount": Reply(Last(), "onViewClose", "{\"response_code\":0,\"value\":{\"logout\":false,\"login\":false}}"); return null;
            case "shareInvitation": ShareInvitation(Last()); return null;

            case "purchase": Purchase(First(), Last()); return null;
            case "finishPurchase": FinishPurchase(First(), Last()); return null;

            case "isPushAllow": return Flag(PushAllowKey, true);
            case "setPushAllow": SetFlag(PushAllowKey, BoolArg(0)); return null;
            case "isLocalPushAllow": return Flag(LocalPushAllowKey, true);
            case "setLocalPushAllow": SetFlag(LocalPushAllowKey, BoolArg(0)); return null;
            case "isAdvertiseTerm": return Flag(AdTermsKey, true);
            case "isAdvertiseNightTerm": return Flag(AdNightTermsKey, false);
            case "setAdvertisePolicy": SetFlag(AdTermsKey, BoolArg(0)); SetFlag(AdNightTermsKey, BoolArg(1)); return null;
            case "setAgreeAllPolicy":
            case "setPublisherPolicy": return null;
            case "hasPermission": return true;
            case "checkSMSEnable": return false;
            case "getBadgeCount": lock (gate) return badgeCount;
            case "setBadgeCount": lock (gate) badgeCount = args.Length > 0 && args[0] is int n ? n : 0; return null;
            case "getInfoFromDevice": return First() == "udid" ? options.Device : "";
            case "getPushClickInfo": lock (gate) { var info = pushClickInfo; pushClickInfo = ""; return info; }
            case "logTrackingEvent": AppLog.Info("portal tracking event " + First()); return null;
            case "registerAlarm": lock (gate) alarms[args.Length > 0 && args[0] is int id ? id : 0] = new LocalAlarm(args.Length > 1 && args[1] is long ms ? ms : 0, Arg(2)); return null;
            case "cancelAlarm": lock (gate) alarms.Remove(args.Length > 0 && args[0] is int cancelled ? cancelled : 0); return null;
            case "cancelNotification":
            case "subscribeToTopicPush":
            case "unsubscribeFromTopicPush":
            case "resetDevice":
            case "setExternReferrer": return null;
            default:
                AppLog.Warning("portal SDK stand-in: unknown method " + method);
                return null;
        }
    }

    // The push and advertising flags live in the settings store, as the SDK keeps them on the device.
    public const string PushAllowKey = "QN_PUSH_ALLOW", LocalPushAllowKey = "QN_LOCAL_PUSH_ALLOW",
        AdTermsKey = "QN_ADVERTISE_TERM", AdNightTermsKey = "QN_ADVERTISE_NIGHT_TERM";

    private static bool Flag(string key, bool fallback) => UserDefault.Store.GetInt(key, fallback ? 1 : 0) != 0;

    private static void SetFlag(string key, bool on)
    {
        UserDefault.Store.SetInt(key, on ? 1 : 0);
        UserDefault.Store.Save();
    }

    /// <summary>One of the portal's pages in the system browser.</summary>
    private void Open(string page)
    {
        if (options.OpenPage is { } open) open(http.BaseAddress + page);
        else AppLog.Info("portal SDK stand-in: no browser for the portal's pages");
    }

    /// <summary>Withdraws the logged-in member at the portal host; its tokens are refused from then on.</summary>
    private void Unregister(string key, string method)
    {
        string? token;
        lock (gate) token = accessToken;
        if (token == null)
        {
            Reply(key, method + "Fail", Fail(120, "Access Token 인증 실패"));
            return;
        }
        Post("portal/unregister", new JsonDictionary { ["access_token"] = token }, answer =>
        {
            var doc = Json.Deserialize(answer);
            if (doc == null || doc.GetLong("response_code") != 0)
            {
                Reply(key, method + "Fail", answer ?? HTTP_FAIL);
                return;
            }
            lock (gate)
            {
                accessToken = null;
                member = null;
            }
            Reply(key, method, answer!);
        });
    }

    /// <summary>
    /// The guest-to-member screen: joining converts the logged-in guest at the portal host (same
    /// account, so its gsn and money stay) and the session goes on as the member.
    /// </summary>
    private void Merge(string key)
    {
        string? token;
        lock (gate) token = accessToken;
        if (token == null || options.ShowMerge is not { } show)
        {
            Reply(key, "onViewCloseFail", token == null ? Fail(120, "Access Token 인증 실패") : CANCEL);
            return;
        }
        void Join() => Post("portal/merge", new JsonDictionary { ["access_token"] = token }, answer =>
        {
            var doc = Json.Deserialize(answer);
            if (doc == null || doc.GetLongOrDefault("response_code", -1) != 0)
            {
                Reply(key, "onViewCloseFail", answer ?? HTTP_FAIL);
                return;
            }
            lock (gate) member = doc.GetDictionary("value")?.GetDictionary("member");
            Reply(key, "onViewClose", SUCCESS);
        });
        options.PostToMainThread(() => show(new MergePrompt(Join, () => Reply(key, "onViewCloseFail", CANCEL))));
    }

    private static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    private string Profile()
    {
        JsonDictionary? m;
        lock (gate) m = member;
        return m == null ? LOGIC_FAIL : Json.Serialize(new JsonDictionary { ["response_code"] = 0L, ["value"] = m });
    }

    private void Login(string key) =>
        Post("portal/login", new JsonDictionary { ["udid"] = options.Device }, answer => LoginAnswer(key, answer));

    private void TokenLogin(string key, string token) =>
        Post("portal/login_by_token", new JsonDictionary { ["access_token"] = token }, answer => LoginAnswer(key, answer));

    private void LoginAnswer(string key, string? answer)
    {
        var doc = Json.Deserialize(answer);
        if (doc == null)
        {
            Reply(key, "onLoginFail", HTTP_FAIL);
            return;
        }
        if (doc.GetLong("response_code") != 0)
        {
            Reply(key, "onLoginFail", answer!);
            return;
        }
        var value = doc.GetDictionary("value");
        lock (gate)
        {
            accessToken = value?.GetString("access_token");
            member = value?.GetDictionary("member");
        }
        // The member's unfinished payments follow the login answer at once, as the store's retry
        // notice, so the game holds them before anything it does after the login.
        Unfinished(list =>
        {
            Reply(key, "onLogin", answer!);
            if (list != null && Json.Deserialize(list)?.GetList("value") is { Count: > 0 }) RaiseGlobal("onRetryPurchase", list);
        });
    }

    /// <summary>The player logs out in the dashboard: the next open of it ends the session and says so.</summary>
    public bool DashboardLogsOut { get; set; }

    private void Dashboard(string key)
    {
        if (!DashboardLogsOut)
        {
            Reply(key, "onViewClose", SUCCESS);
            return;
        }
        const string loggedOut = "{\"response_code\":0,\"value\":{\"logout\":true,\"login\":false}}";
        string? token;
        lock (gate) (token, accessToken, member) = (accessToken, null, null);
        if (token == null) Reply(key, "onViewClose", loggedOut);
        else Post("portal/logout", new JsonDictionary { ["access_token"] = token }, _ => Reply(key, "onViewClose", loggedOut));
    }

    private void Logout(string key)
    {
        string? token;
        lock (gate)
        {
            token = accessToken;
            accessToken = null;
            member = null;
        }
        if (token == null)
        {
            Reply(key, "onLogout", SUCCESS);
            return;
        }
        Post("portal/logout", new JsonDictionary { ["access_token"] = token }, _ => Reply(key, "onLogout", SUCCESS));
    }

    private void Request(string path, string jsonParam, string method, bool requireToken, string key)
    {
        string? token;
        lock (gate) token = accessToken;
        if (requireToken && token == null)
        {
            Reply(key, "onRequestFail", Fail(120, "Access Token 인증 실패"));
            return;
        }
        var body = new JsonDictionary
        {
            ["path"] = path,
            ["method"] = method,
            ["params"] = jsonParam,
            ["require_access_token"] = requireToken,
        };
        if (requireToken)
            body["access_token"] = token;
        Post("portal/request", body, answer =>
        {
            var doc = Json.Deserialize(answer);
            if (doc == null)
            {
                Reply(key, "onRequestFail", HTTP_FAIL);
                return;
            }
            if (doc.GetDictionary(SmsKey) is { } sms)
            {
                // The text message is the carrier's, for the phone: the game gets the answer without it.
                doc.Remove(SmsKey);
                answer = Json.Serialize(doc);
                Notify(new PhoneNotice(sms.GetString("title"), sms.GetString("text")));
            }
            Reply(key, doc.GetLong("response_code") == 0 ? "onRequest" : "onRequestFail", answer!);
        });
    }

    /// <summary>The key under which the portal host hands over a text message for this phone.</summary>
    public const string SmsKey = "sms";

    private void Notify(PhoneNotice notice)
    {
        if (options.ShowNotification is { } show) options.PostToMainThread(() => show(notice));
    }

    // ----- invitations -----

    /// <summary>The portal's invitation path: it records the share and gives the link's code.</summary>
    public const string SharePath = "/contact/invitations/554/send/SHARE", InvitePage = "invite?code=";

    /// <summary>Records a share at the portal host and shows its link; the screen answers as closed once the player closes it.</summary>
    private void ShareInvitation(string key)
    {
        if (Token() is not { } token)
        {
            Reply(key, "onViewCloseFail", Fail(120, "Access Token 인증 실패"));
            return;
        }
        var body = new JsonDictionary { ["path"] = SharePath, ["method"] = "POST", ["params"] = "{}", ["require_access_token"] = true, ["access_token"] = token };
        Post("portal/request", body, answer =>
        {
            var doc = Json.Deserialize(answer);
            var code = doc?.GetDictionary("value")?.GetString("invite_code") ?? "";
            if (doc == null || doc.GetLong("response_code") != 0 || code.Length == 0)
            {
                Reply(key, "onViewCloseFail", answer ?? HTTP_FAIL);
                return;
            }
            var link = http.BaseAddress + InvitePage + Uri.EscapeDataString(code);
            if (options.ShowShareInvitation is not { } show)
            {
                Reply(key, "onViewClose", SUCCESS);
                return;
            }
            var closed = 0;
            options.PostToMainThread(() => show(new SharePrompt(link, () =>
            {
                if (Interlocked.Exchange(ref closed, 1) == 0) Reply(key, "onViewClose", SUCCESS);
            })));
        });
    }

    // ----- payments -----

    private string? Token() { lock (gate) return accessToken; }

    /// <summary>A store failure the game reads: response code 400 with the result code as text.</summary>
    private static string StoreFail(string resultCode, string name) =>
        Json.Serialize(new JsonDictionary { ["response_code"] = 400L, ["value"] = new JsonDictionary { ["result_code"] = resultCode, ["error_message"] = name } });

    private static string ResultCodeOf(JsonDictionary? doc) =>
        doc?.GetDictionary("value") is { } v && v.HasKey("result_code") ? Convert.ToString(v["result_code"], CultureInfo.InvariantCulture) ?? "" : "";

    /// <summary>Opens a payment of the product at the portal host, asks the player, and pays it on confirm.</summary>
    private void Purchase(string product, string key)
    {
        if (Token() is not { } token)
        {
            Reply(key, "onPurchaseFail", Fail(120, "Access Token 인증 실패"));
            return;
        }
        Post("payments/open", new JsonDictionary { ["access_token"] = token, ["product_id"] = product }, answer =>
        {
            var doc = Json.Deserialize(answer);
            var value = doc?.GetDictionary("value");
            if (doc == null || value == null)
            {
                Reply(key, "onPurchaseFail", StoreFail("20017", "NETWORK_FAIL"));
                return;
            }
            if (doc.GetLong("response_code") != 0)
            {
                var code = ResultCodeOf(doc);
                Reply(key, "onPurchaseFail", StoreFail(code.Length > 0 ? code : "20021", "MARKET_FAIL"));
                return;
            }
            options.PostToMainThread(() => Ask(value, token, key));
        });
    }

    private void Ask(JsonDictionary payment, string token, string key)
    {
        var answered = 0;
        void Cancel()
        {
            if (Interlocked.Exchange(ref answered, 1) == 0) Reply(key, "onPurchaseFail", CANCEL);
        }
        void Confirm()
        {
            if (Interlocked.Exchange(ref answered, 1) != 0) return;
            var pay = new JsonDictionary { ["access_token"] = token, ["order_id"] = payment.GetString("order_id"), ["purchase_token"] = payment.GetString("purchase_token") };
            Post("payments/pay", pay, answer =>
            {
                var doc = Json.Deserialize(answer);
                if (doc == null || doc.GetLong("response_code") != 0)
                {
                    Reply(key, "onPurchaseFail", StoreFail(doc == null ? "20017" : ResultCodeOf(doc), "PAY_FAIL"));
                    return;
                }
                var paid = new JsonDictionary();
                foreach (var k in new[] { "developer_payload", "purchase_token", "order_id", "pay_id", "product_id", "product_type" }) paid[k] = payment.GetString(k);
                Reply(key, "onPurchase", Json.Serialize(new JsonDictionary { ["response_code"] = 0L, ["value"] = paid }));
            });
        }
        if (options.ShowPayment is not { } show)
        {
            Cancel();
            return;
        }
        show(new PaymentPrompt(payment.GetString("name"), payment.GetLong("price"), Confirm, Cancel));
    }

    /// <summary>The member's paid payments the game has not finished, in the SDK's list envelope; null when the host does not answer.</summary>
    private void Unfinished(Action<string?> then)
    {
        if (Token() is not { } token)
        {
            then(null);
            return;
        }
        Post("payments/unfinished", new JsonDictionary { ["access_token"] = token }, answer =>
        {
            var doc = Json.Deserialize(answer);
            then(doc != null && doc.GetLong("response_code") == 0 && doc.GetList("value") != null ? answer : null);
        });
    }

    private void FinishPurchase(string payId, string key)
    {
        if (Token() is not { } token)
        {
            Reply(key, "onFinishPurchaseFail", Fail(120, "Access Token 인증 실패"));
            return;
        }
        Post("payments/finish", new JsonDictionary { ["access_token"] = token, ["pay_id"] = payId }, answer =>
        {
            var doc = Json.Deserialize(answer);
            Reply(key, doc != null && doc.GetLong("response_code") == 0 ? "onFinishPurchase" : "onFinishPurchaseFail", answer ?? HTTP_FAIL);
        });
    }

    /// <summary>Posts JSON to the portal host; the continuation gets the body, or null on any transport failure.</summary>
    private void Post(string path, JsonDictionary body, Action<string?> then)
    {
        _ = Task.Run(async () =>
        {
            string? text = null;
            try
            {
                using var content = new StringContent(Json.Serialize(body), Encoding.UTF8);
                content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                using var response = await http.PostAsync(path, content).ConfigureAwait(false);
                text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                AppLog.Warning("portal SDK stand-in: portal host unreachable for " + path + " (" + e.GetType().Name + ")");
            }
            then(text);
        });
    }

    /// <summary>Queues a reply for the main thread, in chunks when it is long.</summary>
    private void Reply(string key, string method, string param)
    {
        var size = Math.Max(1, options.ChunkSize);
        if (param.Length <= size)
        {
            var line = key + "|" + method + "|" + param;
            options.PostToMainThread(() => options.Deliver("OnEvent", line));
            return;
        }
        int count = (param.Length + size - 1) / size;
        var chunks = new List<string>(count);
        for (int i = 0; i < count; i++)
        {
            var part = param.Substring(i * size, Math.Min(size, param.Length - i * size));
            chunks.Add(key + "|" + method + "|" + (i + 1).ToString(CultureInfo.InvariantCulture) + "|" + count.ToString(CultureInfo.InvariantCulture) + "|" + part);
        }
        options.PostToMainThread(() =>
        {
            foreach (var c in chunks)
                options.Deliver("OnEvent2", c);
        });
    }

    /// <summary>A global event under "main", as the SDK raises on its own.</summary>
    public void RaiseGlobal(string method, string param) => Reply("main", method, param);

    /// <summary>
    /// For tests and demos: the player taps a push notification. Its information ({"type",
    /// "extra_info"}) waits for the game's next "getPushClickInfo", which takes it, and the SDK's
    /// global event "main|onPushClicked" follows on the main thread.
    /// </summary>
    public void SimulatePushClick(string info)
    {
        lock (gate) pushClickInfo = info ?? "";
        RaiseGlobal("onPushClicked", "");
    }

    public void Dispose() => http.Dispose();
}
