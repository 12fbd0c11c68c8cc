using System.Numerics;
using Matgo.Engine;

namespace Matgo.StandIns.Ads;

/// <summary>
/// The stand-in's full-screen placeholder of a shown ad: a video with a bar that fills and a skip,
/// an interstitial with a close, or the offerwall's free-charge card with its offer kinds. The back
/// key closes an interstitial and the offerwall as their close does; an offer kind tapped says that
/// no offer can be taken here. It tells its end once, with whether a video played to its end, and goes.
/// </summary>
public sealed class AdCard : Behaviour
{
    public const string SkipLabel = "건너뛰기", CloseLabel = "닫기", OfferwallTitle = "무료충전소";
    public const string AllOffersLabel = "전체 혜택", NoOfferLine = "지금은 참여할 수 있는 혜택이 없습니다.";

    /// <summary>Above everything of the game, the loading overlay included, as a native ad's own screen is.</summary>
    public const int SortingOrder = 31000;

    private Action<bool>? onEnd;
    private const float BarWidth = 560;
    private RectTransform? bar;
    private bool closableByBack;
    private Text? status;
    private float seconds, played;

    internal static AdCard Open(Transform layer, AdSdkStandIn.NativeAd.Kind kind, string unit, string[] filters, float seconds, Action<bool> onEnd)
    {
        var root = new SceneObject("AdCard", ui: true);
        root.Transform.SetParent(layer, false);
        Stretch(root);
        var canvas = root.AddComponent<Canvas>();
        (canvas.OverrideSorting, canvas.SortingOrder) = (true, SortingOrder);
        var shade = root.AddComponent<Image>();
        shade.Color = new Color(0, 0, 0, 0.85f);
        var card = Box(root, "Card", new Vector2(720, 420), Vector2.Zero, Color.FromBytes(34, 40, 58));
        var self = root.AddComponent<AdCard>();
        (self.onEnd, self.seconds) = (onEnd, Math.Max(0.1f, seconds));
        switch (kind)
        {
            case AdSdkStandIn.NativeAd.Kind.Video:
                Label(card, "Title", "동영상 광고", new Vector2(0, 140), 40);
                Label(card, "Unit", unit, new Vector2(0, 80), 24);
                Box(card, "BarBack", new Vector2(BarWidth, 24), new Vector2(0, 0), Color.FromBytes(12, 14, 20));
                var fill = Box(card, "Bar", new Vector2(0, 24), new Vector2(-BarWidth / 2, 0), Color.FromBytes(240, 190, 60));
                fill.RectTransform!.Pivot = new Vector2(0, 0.5f);
                self.bar = fill.RectTransform;
                ButtonOf(card, SkipLabel, new Vector2(0, -130), () => self.End(false));
                break;
            case AdSdkStandIn.NativeAd.Kind.Interstitial:
                Label(card, "Title", "광고", new Vector2(0, 120), 44);
                Label(card, "Unit", unit, new Vector2(0, 40), 24);
                ButtonOf(card, CloseLabel, new Vector2(0, -130), () => self.End(false));
                self.closableByBack = true;
                break;
            default:
                Label(card, "Title", OfferwallTitle, new Vector2(0, 130), 44);
                // Each offer kind is a tab of the wall; this desktop has no advertiser's offer behind it.
                string[] kinds = filters.Length == 0 ? [AllOffersLabel] : filters;
                for (var i = 0; i < kinds.Length; i++)
                    ButtonOf(card, kinds[i], new Vector2((i - (kinds.Length - 1) / 2f) * 170, 50), () => self.Say(NoOfferLine), new Vector2(150, 56), Color.FromBytes(70, 90, 130));
                self.status = Label(card, "Status", "", new Vector2(0, -40), 24);
                ButtonOf(card, CloseLabel, new Vector2(0, -130), () => self.End(false));
                self.closableByBack = true;
                break;
        }
        return self;
    }

    /// <summary>How far the video has played, 0 to 1.</summary>
    public float Progress => played / seconds;

    private void Say(string line)
    {
        if (status != null) status.Value = line;
    }

    protected override void Update()
    {
        if (closableByBack && Input.BackKeyDown)
        {
            End(false);
            return;
        }
        if (bar == null || onEnd == null) return;
        played = Math.Min(seconds, played + Time.UnscaledDeltaTime);
        bar.SizeDelta = new Vector2(BarWidth * Progress, 24);
        if (played >= seconds) End(true);
    }

    /// <summary>Ends the ad as its button or its end does.</summary>
    public void End(bool watched)
    {
        var end = onEnd;
        if (end == null) return;
        onEnd = null;
        Destroy(SceneObject);
        end(watched);
    }

    private static void Stretch(SceneObject o)
    {
        var rt = o.RectTransform!;
        (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta, rt.AnchoredPosition) = (Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
    }

    private static SceneObject Box(SceneObject parent, string name, Vector2 size, Vector2 at, Color color)
    {
        var o = new SceneObject(name, ui: true);
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.RectTransform!;
        (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta, rt.AnchoredPosition) = (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size, at);
        o.AddComponent<Image>().Color = color;
        return o;
    }

    private static Text Label(SceneObject parent, string name, string value, Vector2 at, float size)
    {
        var o = new SceneObject(name, ui: true);
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.RectTransform!;
        (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta, rt.AnchoredPosition) = (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(680, size * 1.6f), at);
        var t = o.AddComponent<Text>();
        (t.Value, t.FontSize, t.Color, t.Alignment, t.RaycastTarget) = (value, size, Color.White, TextAnchor.MiddleCenter, false);
        return t;
    }

    private static void ButtonOf(SceneObject parent, string label, Vector2 at, Action click, Vector2? size = null, Color? color = null)
    {
        var o = Box(parent, label, size ?? new Vector2(220, 64), at, color ?? Color.FromBytes(200, 150, 40));
        o.AddComponent<Button>().OnClick.AddListener(click);
        var t = Label(o, "Text", label, Vector2.Zero, 28);
        t.RectTransform!.SizeDelta = size ?? new Vector2(220, 64);
    }
}
