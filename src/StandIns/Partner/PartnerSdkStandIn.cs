using System.Collections.Concurrent;
using System.Collections.Frozen;
using System.Net.Http.Headers;
using System.Text;
using Matgo.Core;

namespace Matgo.StandIns.Partner;

/// <summary>How the partner platform's SDK stand-in reaches its host and the game.</summary>
public sealed class PartnerSdkOptions
{
    /// <summary>The partner platform: "wirl" (the social platform) or "pindu".</summary>
    public required string Platform { get; init; }

    /// <summary>The host that keeps the partner's data (LocalServer's portal host).</summary>
    public required string HostBaseUrl { get; init; }

    /// <summary>The device the partner app is signed in on.</summary>
    public required string Device { get; init; }

    /// <summary>Runs an answer on the game's main thread.</summary>
    public required Action<Action> PostToMainThread { get; init; }

    public HttpMessageHandler? HttpHandler { get; init; }

    /// <summary>
    /// Shows the partner app's own sign-in screen, with its terms, on the main thread; none signs in at once
    /// (a device whose partner app is already set up).
    /// </summary>
    public Action<PartnerSignInPrompt>? ShowSignIn { get; init; }

    /// <summary>Shows the messenger's notice of a room invitation received, on the main thread; none leaves it unread.</summary>
    public Action<PartnerMessagePrompt>? ShowMessage { get; init; }

    /// <summary>
    /// Starts the game from an opened message's link, on the main thread, with the launch information
    /// ({"type": "fight", "extra_info": the invitation}) as a push click carries it.
    /// </summary>
    public Action<string>? OpenGame { get; init; }

    /// <summary>How often, when no call comes, the messenger brings its messages (<see cref="PartnerSdkStandIn.CheckMessages"/>); none never on its own.</summary>
    public TimeSpan? MessageCheckInterval { get; init; }
}

/// <summary>The messenger's notice of a room invitation: the platform, the sender's name, and its two answers.</summary>
public sealed record PartnerMessagePrompt(string Platform, string FromName, Action Open, Action Close);

/// <summary>The partner app's sign-in screen: the platform ("wirl" or "pindu"), and its two answers (each taken once).</summary>
public sealed record PartnerSignInPrompt(string Platform, Action Accept, Action Cancel);

/// <summary>
/// Our side of a partner platform's SDK on the desktop. The game calls it by method name with a JSON
/// object of arguments; a thread of its own takes the calls in order, asks the partner host and hands
/// the answer ({"response_code", "value"}) to the game's main thread, as the SDK's callbacks arrive.
/// The partner's access token stays here; only method names are logged.
/// </summary>
public sealed class PartnerSdkStandIn : IDisposable
{
    /// <summary>The player closed the partner app's sign-in screen.</summary>
    public const int CancelledCode = 9;
    public const string Cancelled = "{\"response_code\":300,\"value\":{\"error_message\":\"CANCELED\",\"result_code\":9}}";

    // The sign-in the player agreed to on the partner's screen.
    private const string AcceptedSignIn = "signIn.accepted";

    public const string TransportFailure = "{\"response_code\":200,\"value\":{\"error_message\":\"HTTP_STATUS_FAIL\",\"result_code\":-1}}";

    private static readonly System.Collections.Frozen.FrozenDictionary<string, string> s_paths = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["checkSession"] = "partner/session", ["signIn"] = "partner/sign_in", [AcceptedSignIn] = "partner/sign_in", ["signOut"] = "partner/sign_out",
        ["friends"] = "partner/friends", ["sync"] = "partner/sync", ["groups"] = "partner/groups",
        ["groupMembers"] = "partner/group_members", ["post"] = "partner/post", ["invite"] = "partner/invite", ["profile"] = "partner/profile",
        ["inbox"] = "partner/inbox", ["open"] = "partner/open",
    }.ToFrozenDictionary(StringComparer.Ordinal);

    private readonly PartnerSdkOptions options;
    private readonly HttpClient http;
    private readonly BlockingCollection<(string Method, string Args, Action<string> Reply)> calls = new();
    private readonly Thread worker;
    private string? token;

    public PartnerSdkStandIn(PartnerSdkOptions options)
    {
        this.options = options;
        if (!Uri.TryCreate(options.HostBaseUrl.TrimEnd('/') + "/", UriKind.Absolute, out var baseUri)
            || (baseUri.Scheme != Uri.UriSchemeHttp && baseUri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("the partner host must be an http or https address", nameof(options));
        http = options.HttpHandler != null ? new HttpClient(options.HttpHandler, false) : new HttpClient();
        http.BaseAddress = baseUri;
        http.Timeout = TimeSpan.FromSeconds(15);
        worker = new Thread(Work) { IsBackground = true, Name = "partner-sdk-" + options.Platform };
        worker.Start();
    }

    /// <summary>The partner platform of an edition: "wirl" on <c>GOOGLE_WIRL</c>, "pindu" on <c>GOOGLE_PINDU</c>, none on the others.</summary>
    public static string? PlatformOf(eSTORE_TYPE store) => store switch
    {
        eSTORE_TYPE.GOOGLE_WIRL => "wirl",
        eSTORE_TYPE.GOOGLE_PINDU => "pindu",
        _ => null,
    };

    /// <summary>Calls made, by method name only.</summary>
    public ConcurrentQueue<string> CallLog { get; } = new();

    public bool SignedIn => Volatile.Read(ref token) != null;

    /// <summary>Takes one call; its answer comes later, on the main thread. An unknown method is answered as refused.</summary>
    public void Call(string method, string args, Action<string> reply)
    {
        CallLog.Enqueue(method);
        if (calls.IsAddingCompleted) return;
        calls.Add((method, args, reply));
    }

    /// <summary>
    /// The messenger brings what was sent to the player: the newest room invitation not opened yet shows as its
    /// notice; opened, it is marked read on the partner host and its link starts the game.
    /// </summary>
    public void CheckMessages()
    {
        if (options.ShowMessage is not { } show) return;
        Call("inbox", "{}", text =>
        {
            if (Json.Deserialize(text) is not { } doc || doc.GetLongOrDefault("response_code", -1) != 0
                || doc.GetList("value") is not { Count: > 0 } list || list[0] is not JsonDictionary newest) return;
            var serial = newest.GetLong("serial");
            show(new PartnerMessagePrompt(options.Platform, newest.GetString("from_name"), () => OpenMessage(serial), () => { }));
        });
    }

    private void OpenMessage(long serial) => Call("open", Json.Serialize(new JsonDictionary { ["serial"] = serial }), text =>
    {
        if (Json.Deserialize(text)?.GetDictionary("value")?.GetString("message") is not { Length: > 0 } message) return;
        options.OpenGame?.Invoke(Json.Serialize(new JsonDictionary { ["type"] = "fight", ["extra_info"] = message }));
    });

    private void Work()
    {
        var every = options.MessageCheckInterval ?? Timeout.InfiniteTimeSpan;
        while (!calls.IsCompleted)
        {
            if (!calls.TryTake(out var call, every))
            {
                // Quiet for a while: the messenger brings what was sent meanwhile.
                if (SignedIn && !calls.IsAddingCompleted) CheckMessages();
                continue;
            }
            var (method, args, reply) = call;
            if (method == "signIn" && options.ShowSignIn is { } show)
            {
                AskSignIn(show, args, reply);
                continue;
            }
            var answer = Answer(method, args);
            options.PostToMainThread(() => reply(answer));
        }
    }

    // The partner's screen answers once: its sign-in goes in line with the other calls, a cancel answers at once.
    private void AskSignIn(Action<PartnerSignInPrompt> show, string args, Action<string> reply)
    {
        var answered = 0;
        bool First() => Interlocked.Exchange(ref answered, 1) == 0;
        void Accept()
        {
            if (!First()) return;
            try { calls.Add((AcceptedSignIn, args, reply)); }
            catch (InvalidOperationException) { } // closing: nothing answers any more

        }
        void Cancel()
        {
            if (First()) reply(Cancelled);
        }
        options.PostToMainThread(() => show(new PartnerSignInPrompt(options.Platform, Accept, Cancel)));
    }

    private string Answer(string method, string args)
    {
        if (!s_paths.TryGetValue(method, out var path))
            return "{\"response_code\":400,\"value\":{\"error_message\":\"UNKNOWN_METHOD\",\"result_code\":-1}}";
        JsonDictionary body;
        try { body = Json.Deserialize(string.IsNullOrWhiteSpace(args) ? "{}" : args) ?? new JsonDictionary(); }
        catch (Exception) { body = new JsonDictionary(); }
        body["platform"] = options.Platform;
        body["device"] = options.Device;
        body["access_token"] = Volatile.Read(ref token) ?? "";
        var text = Post(path, body);
        if (text == null) return TransportFailure;
        var doc = Json.Deserialize(text);
        var ok = doc != null && doc.GetLongOrDefault("response_code", -1) == 0;
        if (ok && method is "checkSession" or "signIn" or AcceptedSignIn && doc!.GetDictionary("value") is { } value)
        {
            // The token is the SDK's own: the game gets the account without it.
            Volatile.Write(ref token, value.GetString("access_token"));
            value.Remove("access_token");
            return Json.Serialize(doc);
        }
        if (method == "signOut" || (!ok && doc?.GetDictionary("value")?.GetLong("result_code") == 120)) Volatile.Write(ref token, null);
        return text;
    }

    private string? Post(string path, JsonDictionary body)
    {
        try
        {
            using var content = new StringContent(Json.Serialize(body), Encoding.UTF8);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using var response = http.PostAsync(path, content).GetAwaiter().GetResult();
            return response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            AppLog.Warning("partner SDK stand-in: host unreachable for " + path + " (" + e.GetType().Name + ")");
            return null;
        }
    }

    public void Dispose()
    {
        calls.CompleteAdding();
        worker.Join(TimeSpan.FromSeconds(20));
        http.Dispose();
        calls.Dispose();
    }
}
