using System.Globalization;
using System.Net.Http.Headers;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Matgo.Engine;

namespace Matgo.StandIns.WebView;

/// <summary>What the modal page window needs of the program.</summary>
public sealed class ModalWebPageOptions
{
    /// <summary>The portal host; its pages open, and its forms are posted there.</summary>
    public required string PortalBaseUrl { get; init; }
    /// <summary>The game's web host, whose pages open too (the fortune page).</summary>
    public string? ContentBaseUrl { get; init; }
    public required Action<Action> PostToMainThread { get; init; }
    public required Func<Transform> ScreenLayer { get; init; }
}

/// <summary>
/// The PC shell's modal page window on this desktop: a window of the page's size over the dimmed game
/// that takes all input. It opens only the configured portal and game hosts' pages, which answer with a small
/// description (heading, lines, amounts to pick, buttons that close with a text or post a form), or
/// with a plain HTML page shown as its heading and text; it tells its closing text once: a button's,
/// the form's answer, "cancelCharge" on its close or the back key, or "" for a page it may not or cannot open.
/// </summary>
public sealed class ModalWebPageStandIn(ModalWebPageOptions options)
{
    public const string CloseText = "cancelCharge";
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(15) };

    /// <summary>The window shown now, if any.</summary>
    public ModalWebPage? Shown { get; private set; }

    /// <summary>Whether the address is a page of the configured portal host (same scheme, host and port).</summary>
    public bool IsPortalPage(string? url) => IsPageOf(url, options.PortalBaseUrl);

    /// <summary>Whether the address is a page of the portal host or of the game's web host.</summary>
    public bool IsOwnPage(string? url) => IsPortalPage(url) || (options.ContentBaseUrl is { } content && IsPageOf(url, content));

    private static bool IsPageOf(string? url, string host) =>
        Uri.TryCreate(url, UriKind.Absolute, out var page) && Uri.TryCreate(host, UriKind.Absolute, out var site)
        && page.Scheme == Uri.UriSchemeHttp && page.Scheme == site.Scheme
        && string.Equals(page.Host, site.Host, StringComparison.OrdinalIgnoreCase) && page.Port == site.Port;

    public void Open(string title, string url, int width, int height, Action<string> closed)
    {
        if (!IsOwnPage(url))
        {
            options.PostToMainThread(() => closed(""));
            return;
        }
        _ = Task.Run(async () =>
        {
            JsonObject? page = null;
            try
            {
                using var response = await Http.GetAsync(url).ConfigureAwait(false);
                if (response.IsSuccessStatusCode)
                {
                    var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                    page = response.Content.Headers.ContentType?.MediaType == "text/html" ? HtmlPageText.Read(body) : JsonNode.Parse(body) as JsonObject;
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
            {
            }
            options.PostToMainThread(() =>
            {
                if (page == null) closed("");
                else Shown = ModalWebPage.Build(options.ScreenLayer(), title.Length > 0 ? title : Str(page["heading"]), width, height, page, this, text =>
                {
                    Shown = null;
                    closed(text);
                });
            });
        });
    }

    private static string Str(JsonNode? n) => n is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    /// <summary>Closes the window shown now, if any, with the program's closing text.</summary>
    public void CloseShown(string text) => Shown?.Close(text);

    /// <summary>Posts a page's form to the portal host; the answer's "close" text, or null when it was refused.</summary>
    internal void Post(string path, JsonObject fields, Action<string?> answered)
    {
        var address = options.PortalBaseUrl.TrimEnd('/') + path;
        if (!path.StartsWith('/') || !IsPortalPage(address))
        {
            answered(null);
            return;
        }
        _ = Task.Run(async () =>
        {
            string? close = null;
            try
            {
                using var content = new StringContent(fields.ToJsonString(), Encoding.UTF8);
                content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                using var response = await Http.PostAsync(address, content).ConfigureAwait(false);
                if (response.IsSuccessStatusCode
                    && JsonNode.Parse(await response.Content.ReadAsStringAsync().ConfigureAwait(false)) is JsonObject o
                    && o["close"] is JsonValue v && v.TryGetValue<string>(out var text))
                    close = text;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
            {
            }
            options.PostToMainThread(() => answered(close));
        });
    }
}

/// <summary>One open page window; it closes once.</summary>
public sealed class ModalWebPage : Behaviour
{
    public const string FailedLine = "처리하지 못했습니다. 다시 시도해 주세요.";
    private Action<string>? closed;
    private ModalWebPageStandIn? owner;
    private readonly List<(long Amount, Image Face)> amounts = new();
    private Text? status;
    private bool posting;

    /// <summary>The amount picked now (the first offered until another is).</summary>
    public long PickedAmount { get; private set; }

    internal static ModalWebPage Build(Transform layer, string title, int width, int height, JsonObject page, ModalWebPageStandIn owner, Action<string> closed)
    {
        var root = new SceneObject("ModalWebPage", ui: true);
        root.Transform.SetParent(layer, false);
        var rt = root.RectTransform!;
        (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta, rt.AnchoredPosition) = (Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The shade dims the game and takes every touch the window does not.
        var shade = new SceneObject("Shade", ui: true);
        shade.Transform.SetParent(root.Transform, false);
        var srt = shade.RectTransform!;
        (srt.AnchorMin, srt.AnchorMax, srt.SizeDelta, srt.AnchoredPosition) = (Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        shade.AddComponent<Image>().Color = Color.FromBytes(0, 0, 0, 150);
        var self = root.AddComponent<ModalWebPage>();
        (self.closed, self.owner) = (closed, owner);

        float w = width, h = height;
        var window = Box(root, "Window", new Vector2(w, h), Vector2.Zero, Color.FromBytes(245, 245, 245));
        var bar = Box(window, "TitleBar", new Vector2(w, 40), new Vector2(0, h / 2 - 20), Color.FromBytes(40, 46, 64));
        Label(bar, "Title", title, new Vector2(-40, 0), new Vector2(w - 100, 40), 20, Color.White);
        var x = ButtonOf(bar, "Close", "X", new Vector2(w / 2 - 24, 0), new Vector2(40, 34), Color.FromBytes(200, 60, 60));
        x.OnClick.AddListener(() => self.Close(ModalWebPageStandIn.CloseText));

        var y = h / 2 - 90;
        Label(window, "Heading", Str(page["heading"]), new Vector2(0, y), new Vector2(w - 40, 40), 28, Color.FromBytes(20, 20, 20));
        y -= 50;
        foreach (var line in page["lines"] as JsonArray ?? [])
        {
            Label(window, "Line", Str(line), new Vector2(0, y), new Vector2(w - 40, 30), 20, Color.FromBytes(60, 60, 60));
            y -= 34;
        }
        if (Str(page["text"]) is { Length: > 0 } body)
        {
            // A document's text: wrapped in the window's width, read as it stands (never as markup).
            var top = y + 10;
            var bottom = -h / 2 + 90;
            var t = Label(window, "Body", body, new Vector2(0, (top + bottom) / 2), new Vector2(w - 60, top - bottom), 20, Color.FromBytes(50, 50, 50));
            (t.Alignment, t.SupportRichText) = (TextAnchor.UpperLeft, false);
        }
        y -= 16;
        var offered = (page["amounts"] as JsonArray ?? []).Select(a => a is JsonValue v && v.TryGetValue<long>(out var n) ? n : 0).Where(n => n > 0).ToList();
        for (var i = 0; i < offered.Count; i++)
        {
            var amount = offered[i];
            var at = new Vector2(i % 2 == 0 ? -w / 4 + 10 : w / 4 - 10, y - i / 2 * 56);
            var b = ButtonOf(window, "Amount" + amount.ToString(CultureInfo.InvariantCulture), amount.ToString("N0", CultureInfo.InvariantCulture) + "원", at,
                new Vector2(w / 2 - 40, 46), Color.FromBytes(120, 120, 120));
            self.amounts.Add((amount, (Image)b.TargetGraphic!));
            b.OnClick.AddListener(() => self.Pick(amount));
        }
        if (offered.Count > 0) self.Pick(offered[0]);
        self.status = Label(window, "Status", "", new Vector2(0, -h / 2 + 110), new Vector2(w - 40, 30), 18, Color.FromBytes(197, 0, 0));

        var buttons = (page["buttons"] as JsonArray ?? []).OfType<JsonObject>().ToList();
        for (var i = 0; i < buttons.Count; i++)
        {
            var spec = buttons[i];
            var bw = (w - 40) / Math.Max(1, buttons.Count) - 16;
            var at = new Vector2(-w / 2 + 20 + (bw + 16) * (i + 0.5f), -h / 2 + 50);
            var b = ButtonOf(window, "Button" + i.ToString(CultureInfo.InvariantCulture), Str(spec["label"]), at, new Vector2(bw, 56),
                spec["post"] != null ? Color.FromBytes(230, 120, 20) : Color.FromBytes(120, 120, 120));
            b.OnClick.AddListener(() => self.Press(spec));
        }
        return self;
    }

    private void Pick(long amount)
    {
        PickedAmount = amount;
        foreach (var (a, face) in amounts)
            face.Color = a == amount ? Color.FromBytes(230, 120, 20) : Color.FromBytes(120, 120, 120);
    }

    private void Press(JsonObject spec)
    {
        if (closed == null || posting) return;
        if (spec["close"] is JsonValue c && c.TryGetValue<string>(out var text))
        {
            Close(text);
            return;
        }
        if (spec["post"] is not JsonValue p || !p.TryGetValue<string>(out var path)) return;
        var fields = spec["fields"] is JsonObject f ? (JsonObject)f.DeepClone() : new JsonObject();
        if (amounts.Count > 0) fields["amount"] = PickedAmount;
        posting = true;
        owner!.Post(path, fields, close =>
        {
            posting = false;
            if (close != null) Close(close);
            else if (status != null) status.Value = FailedLine;
        });
    }

    protected override void Update()
    {
        if (closed != null && Input.BackKeyDown) Close(ModalWebPageStandIn.CloseText);
    }

    /// <summary>Closes the window with the text, once.</summary>
    public void Close(string text)
    {
        var end = closed;
        if (end == null) return;
        closed = null;
        Destroy(SceneObject);
        end(text);
    }

    private static string Str(JsonNode? n) => n is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    private static SceneObject Box(SceneObject parent, string name, Vector2 size, Vector2 at, Color color)
    {
        var o = new SceneObject(name, ui: true);
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.RectTransform!;
        (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta, rt.AnchoredPosition) = (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size, at);
        o.AddComponent<Image>().Color = color;
        return o;
    }

    private static Text Label(SceneObject parent, string name, string value, Vector2 at, Vector2 size, float fontSize, Color color)
    {
        var o = new SceneObject(name, ui: true);
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.RectTransform!;
        (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta, rt.AnchoredPosition) = (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size, at);
        var t = o.AddComponent<Text>();
        (t.Value, t.FontSize, t.Color, t.Alignment, t.RaycastTarget) = (value, fontSize, color, TextAnchor.MiddleCenter, false);
        return t;
    }

    private static Button ButtonOf(SceneObject parent, string name, string label, Vector2 at, Vector2 size, Color color)
    {
        var o = Box(parent, name, size, at, color);
        var b = o.AddComponent<Button>();
        b.TargetGraphic = o.GetComponent<Image>();
        Label(o, "Text", label, Vector2.Zero, size, 22, Color.White);
        return b;
    }
}
