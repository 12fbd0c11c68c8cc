using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Portal.Requests;

namespace Matgo.LocalServer.Portal;

/// <summary>One answer of the portal host: an HTTP status and a JSON body.</summary>
public readonly record struct PortalAnswer(int Status, string Body);

/// <summary>
/// The portal host's paths, independent of the HTTP transport: guest and token logins, logout, the
/// REST requests the SDK forwards, the launch-token issue and the web-token verification. Every
/// access token is checked against the account store; no token is ever logged.
/// </summary>
public sealed class PortalApi(PortalDirectory directory, string serviceNumber = PortalApi.DefaultServiceNumber, Action<string>? log = null)
{
    private readonly IReadOnlyDictionary<string, IPortalRequest> requests = PortalRequestTable.Create(directory);
    private readonly Partners.PartnerApi partners = new(directory.Partners);

    public const string DefaultServiceNumber = "575";
    public const string LoginPath = "/portal/login";
    public const string TokenLoginPath = "/portal/login_by_token";
    public const string LogoutPath = "/portal/logout";
    public const string UnregisterPath = "/portal/unregister";
    public const string MergePath = "/portal/merge";
    public const string RequestPath = "/portal/request";
    public const string LaunchIssuePath = "/launcher/issue";
    public const string VerifyPath = "/tuapi/common/wmrx/verify_wmrx";
    public const string PaymentOpenPath = "/payments/open", PaymentPayPath = "/payments/pay", PaymentUnfinishedPath = "/payments/unfinished",
        PaymentFinishPath = "/payments/finish";

    /// <summary>The paths <see cref="Handle"/> answers; the HTTP site routes each of them.</summary>
    public static readonly IReadOnlySet<string> Paths = new HashSet<string>(StringComparer.Ordinal)
    {
        LoginPath, TokenLoginPath, LogoutPath, UnregisterPath, MergePath, RequestPath, LaunchIssuePath, VerifyPath,
        PaymentOpenPath, PaymentPayPath, PaymentUnfinishedPath, PaymentFinishPath,
        Partners.PartnerApi.SignInPath, Partners.PartnerApi.SessionPath, Partners.PartnerApi.SignOutPath, Partners.PartnerApi.FriendsPath,
        Partners.PartnerApi.SyncPath, Partners.PartnerApi.GroupsPath, Partners.PartnerApi.GroupMembersPath, Partners.PartnerApi.PostPath,
        Partners.PartnerApi.InvitePath, Partners.PartnerApi.ProfilePath, Partners.PartnerApi.InboxPath, Partners.PartnerApi.OpenPath,
    };

    /// <summary>The stand-in store's payments; none answers every payment path as refused.</summary>
    public Payments.PaymentStore? Payments { get; set; }

    public PortalDirectory Directory { get; } = directory;

    /// <summary>The portal's cash pages; none refuses them.</summary>
    public QuilnCash.QuilnCashPages? QuilnCash { get; set; }

    /// <summary>The login's care page; set once the web API is made (refused until then).</summary>
    public Care.CarePage? CarePage { get; set; }

    /// <summary>Answers one request; <paramref name="form"/> holds the fields of a form post.</summary>
    public PortalAnswer Handle(string path, string body, IReadOnlyDictionary<string, string>? form = null)
    {
        try
        {
            return path switch
            {
                VerifyPath => Verify(form ?? new Dictionary<string, string>()),
                LoginPath => GuestLogin(ParseObject(body)),
                TokenLoginPath => TokenLogin(ParseObject(body)),
                LogoutPath => Logout(ParseObject(body)),
                UnregisterPath => Unregister(ParseObject(body)),
                MergePath => Merge(ParseObject(body)),
                RequestPath => Request(ParseObject(body)),
                LaunchIssuePath => IssueLaunch(ParseObject(body)),
                PaymentOpenPath or PaymentPayPath or PaymentUnfinishedPath or PaymentFinishPath => Payment(path, ParseObject(body)),
                _ when Partners.PartnerApi.Paths.Contains(path) => partners.Handle(path, ParseObject(body)),
                _ => new PortalAnswer(404, Failure(400, "잘못된 경로입니다.")),
            };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            log?.Invoke("portal: malformed request to " + path);
            return new PortalAnswer(400, Failure(200, "잘못된 요청입니다."));
        }
    }

    private static JsonObject ParseObject(string body) =>
        JsonNode.Parse(string.IsNullOrWhiteSpace(body) ? "{}" : body) as JsonObject ?? throw new FormatException("not a JSON object");

    private static string Text(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    public static string Success(JsonNode? value) =>
        new JsonObject { ["response_code"] = 0, ["value"] = value }.ToJsonString();

    public static string Failure(int responseCode, string message, int? resultCode = null)
    {
        var value = new JsonObject { ["error_message"] = message };
        if (resultCode.HasValue)
            value["result_code"] = resultCode.Value;
        return new JsonObject { ["response_code"] = responseCode, ["value"] = value }.ToJsonString();
    }

    private PortalAnswer GuestLogin(JsonObject body)
    {
        var device = Text(body, "udid");
        if (device.Length == 0 || device.Length > 256)
            return new PortalAnswer(400, Failure(200, "잘못된 요청입니다."));
        if (Directory.TryGuestLogin(device, out var refusal) is not { } account)
            return Refused(refusal);
        log?.Invoke("portal: guest login of account " + account.Usn);
        return new PortalAnswer(200, Success(LoginValue(account.Gsn, account.Usn, account.AccessToken)));
    }

    /// <summary>The answer to a guest login over the limiter's rates: a failure the SDK shows, then the player tries again.</summary>
    public const int TooOftenResultCode = 429;

    /// <summary>The answer to a guest login that would make a new account past the day's bound.</summary>
    public const int DayFullResultCode = 430;

    /// <summary>The stand-in store's payment paths, each for the access token's own account.</summary>
    private PortalAnswer Payment(string path, JsonObject body)
    {
        if (Payments is not { } payments) return new PortalAnswer(200, Failure(400, "결제를 이용할 수 없습니다.", 20010));
        if (Directory.Accounts.Authenticate(Text(body, "access_token")) is not { } account)
            return new PortalAnswer(200, Failure(120, "Access Token 인증 실패"));
        switch (path)
        {
            case PaymentOpenPath:
                var product = Text(body, "product_id");
                if (payments.Catalog.FindInApp(product) is not { } goods || goods.PriceType != "M")
                    return new PortalAnswer(200, Failure(400, "ITEM_UNAVAILABLE", 20001));
                var productType = goods.EffCode.Contains("class", StringComparison.Ordinal) ? "subs" : "inapp";
                if (payments.Open(account.Gsn, goods, productType) is not var (opened, token))
                    return new PortalAnswer(200, Failure(400, "ITEM_NOT_CONSUMED", 20018));
                var value = PaymentValue(opened, token);
                value["name"] = goods.Name;
                value["price"] = goods.Price;
                return new PortalAnswer(200, Success(value));
            case PaymentPayPath:
                return payments.Pay(account.Gsn, Text(body, "order_id"), Text(body, "purchase_token"))
                    ? new PortalAnswer(200, Success(new JsonObject())) : new PortalAnswer(200, Failure(400, "VERIFY_FAIL", 20013));
            case PaymentFinishPath:
                return payments.Finish(account.Gsn, Text(body, "pay_id"))
                    ? new PortalAnswer(200, Success(new JsonObject())) : new PortalAnswer(200, Failure(300, "FINISH_REFUSED"));
            default:
                var list = new JsonArray();
                foreach (var (p, t) in payments.Unfinished(account.Gsn)) list.Add(PaymentValue(p, t));
                return new PortalAnswer(200, Success(list));
        }
    }

    private static JsonObject PaymentValue(Payments.Payment p, string token) => new()
    {
        ["order_id"] = p.OrderId, ["pay_id"] = p.PayId, ["developer_payload"] = p.Payload, ["purchase_token"] = token,
        ["product_id"] = p.Product, ["product_type"] = p.ProductType,
    };

    /// <summary>The answer to a login the database could not store in time (another program holds its lock).</summary>
    public const int BusyResultCode = 503;

    private PortalAnswer Refused(GuestRefusal refusal)
    {
        if (refusal == GuestRefusal.Busy)
        {
            log?.Invoke("portal: guest login not stored in time, the database is busy");
            return new PortalAnswer(200, Failure(300, "잠시 후 다시 시도해 주세요.", BusyResultCode));
        }
        if (refusal == GuestRefusal.DayFull)
        {
            log?.Invoke("portal: guest account refused, the day's new accounts are used up");
            return new PortalAnswer(200, Failure(300, "오늘은 더 이상 새 계정을 만들 수 없습니다. 내일 다시 시도해 주세요.", DayFullResultCode));
        }
        log?.Invoke("portal: guest login refused, too many");
        return new PortalAnswer(200, Failure(300, "잠시 후 다시 시도해 주세요.", TooOftenResultCode));
    }

    private PortalAnswer TokenLogin(JsonObject body)
    {
        var token = Text(body, "access_token");
        var who = Directory.Accounts.Authenticate(token);
        if (who is not { } account)
            return new PortalAnswer(200, Failure(120, "Access Token 인증 실패"));
        log?.Invoke("portal: token login of account " + account.Usn);
        return new PortalAnswer(200, Success(LoginValue(account.Gsn, account.Usn, token)));
    }

    private PortalAnswer Logout(JsonObject body) =>
        Directory.Accounts.Authenticate(Text(body, "access_token")) is null
            ? new PortalAnswer(200, Failure(120, "Access Token 인증 실패"))
            : new PortalAnswer(200, Success(new JsonObject()));

    // The token names the account: a member withdraws only itself.
    private PortalAnswer Unregister(JsonObject body)
    {
        if (Directory.Accounts.Authenticate(Text(body, "access_token")) is not { } account)
            return new PortalAnswer(200, Failure(120, "Access Token 인증 실패"));
        Directory.Accounts.Withdraw(account.Gsn);
        log?.Invoke("portal: account " + account.Usn + " withdrawn");
        return new PortalAnswer(200, Success(new JsonObject()));
    }

    // The token names the account: a guest converts only itself, and a member stays one.
    private PortalAnswer Merge(JsonObject body)
    {
        var token = Text(body, "access_token");
        if (Directory.Accounts.Authenticate(token) is not { } account)
            return new PortalAnswer(200, Failure(120, "Access Token 인증 실패"));
        if (!Directory.Accounts.ConvertToMember(account.Gsn, out _))
            return new PortalAnswer(200, Failure(300, "이미 퀼른 ID로 전환된 계정입니다."));
        log?.Invoke("portal: account " + account.Usn + " converted to a member");
        return new PortalAnswer(200, Success(LoginValue(account.Gsn, account.Usn, token, announce: false)));
    }

    private JsonObject LoginValue(long gsn, long usn, string token, bool announce = true)
    {
        var profile = Directory.Profiles.Get(gsn);
        var consent = Directory.Phones.Login(gsn);
        var memberId = Directory.Accounts.MemberId(gsn);
        return new()
        {
        ["access_token"] = token,
        ["contact_require_phone_auth"] = consent.RequireAuth,
        ["contact_require_import"] = false,
        ["contact_friend_mapping"] = consent.Mapping,
        ["changed_register"] = memberId != null && announce && Directory.Accounts.TakeConversionNotice(gsn),
        ["require_profile_update"] = Directory.Profiles.RequiresUpdate(gsn),
        ["member"] = new JsonObject
        {
            ["member_id"] = gsn,
            ["nickname"] = profile.Nickname,
            ["profile_img_url"] = profile.ImageUrl,
            ["adult_auth_yn"] = "Y",
            ["anonymous_yn"] = memberId == null ? "Y" : "N",
            ["email"] = memberId ?? "",
            ["reg_path"] = memberId == null ? "guest" : "quiln",
            ["crt_dt"] = Directory.CreatedAt(gsn),
        },
        };
    }

    // A token is checked whenever the request asks for it or the path needs an account; a path sees only a verified account.
    private PortalAnswer Request(JsonObject body)
    {
        var path = Text(body, "path");
        var needsToken = body["require_access_token"] is JsonValue v && v.TryGetValue<bool>(out var b) && b;
        var handler = PortalRequestTable.Find(requests, path, out var number);
        (long Gsn, long Usn)? account = null;
        if (needsToken || handler is { NeedsAccount: true })
        {
            account = Directory.Accounts.Authenticate(Text(body, "access_token"));
            if (account is null)
                return new PortalAnswer(200, Failure(120, "Access Token 인증 실패"));
        }
        return handler == null
            ? new PortalAnswer(200, Failure(400, "잘못된 경로입니다."))
            : handler.Handle(new PortalRequest(path, body, account, number));
    }

    private PortalAnswer IssueLaunch(JsonObject body)
    {
        var device = Text(body, "udid");
        if (device.Length == 0 || device.Length > 256)
            return new PortalAnswer(400, Failure(200, "잘못된 요청입니다."));
        if (Directory.TryGuestLogin(device, out var refusal) is not { } account)
            return Refused(refusal);
        var wmrx = Directory.IssueLaunchToken(account.Usn);
        var mac = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes("mac:" + device)))[..12];
        var mac1 = string.Join("-", Enumerable.Range(0, 6).Select(i => mac.Substring(i * 2, 2)));
        return new PortalAnswer(200, Success(new JsonObject
        {
            ["usn"] = account.Usn.ToString(CultureInfo.InvariantCulture),
            ["wmrx"] = wmrx,
            ["ups1"] = mac1,
            ["ups2"] = "",
        }));
    }

    private PortalAnswer Verify(IReadOnlyDictionary<string, string> form)
    {
        string F(string key) => form.TryGetValue(key, out var v) ? v ?? "" : "";
        var code = Directory.VerifyLaunchToken(F("ssn"), F("usn"), F("wmrx"), serviceNumber, out var gsn);
        var info = new JsonObject { ["code"] = code };
        if (code == 1)
        {
            var token = Directory.IssueToken(gsn);
            if (token == null)
                info["code"] = -99;
            else
                info["data"] = new JsonArray(new JsonObject { ["access_token"] = token });
        }
        log?.Invoke("portal: launch token check answered " + info["code"]!.ToJsonString());
        return new PortalAnswer(200, new JsonObject { ["result"] = 1, ["value"] = new JsonObject { ["wmrx_info"] = info } }.ToJsonString());
    }
}
