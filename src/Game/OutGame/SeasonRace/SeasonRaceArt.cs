using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.SeasonRace;

/// <summary>
/// The seasons' looks, built in code in place of each season's delivered folder: for every season our art
/// knows, its five popups and the lobby item under "{title}/{name}". Any other title the race data carries
/// that may name a folder gets the same pieces in a plain look once it is seen (<see cref="EnsureLook"/>).
/// </summary>
public static class SeasonRaceArt
{
    /// <summary>The race's piece on the lobby's floating bar, in every season's folder.</summary>
    public const string FloatingItemName = "floating_item";

    /// <summary>The seasons our art draws, with their colours (top, bottom of the ribbon).</summary>
    public static readonly IReadOnlyDictionary<string, (string Top, string Bottom)> Seasons = new Dictionary<string, (string, string)>(StringComparer.Ordinal)
    {
        ["season_2026_winter"] = ("4FC3F7", "1A237E"),
        ["season_2027_spring"] = ("F48FB1", "880E4F"),
    };

    /// <summary>The colours of a season our art does not draw.</summary>
    public static readonly (string Top, string Bottom) Plain = ("90A4AE", "37474F");

    public const float StateLength = 0.3f;

    private static readonly HashSet<string> registered = new(StringComparer.Ordinal);
    private static Action<string, Func<SceneObject>> target = QTLAddressable.RegisterTemplate;

    static SeasonRaceArt() => Matgo.Core.ProcessState.Register(() =>
    {
        lock (registered)
        {
            registered.Clear();
            target = QTLAddressable.RegisterTemplate;
        }
    });

    /// <summary>Registers every season's looks as content (or through <paramref name="into"/>, a test's own content).</summary>
    public static void Register(Action<string, Func<SceneObject>>? into = null)
    {
        into ??= QTLAddressable.RegisterTemplate;
        foreach (var (title, colours) in Seasons) Register(into, new Look(title, colours.Top, colours.Bottom));
        lock (registered)
        {
            // Titles seen later are given their look where these were.
            target = into;
            registered.Clear();
            registered.UnionWith(Seasons.Keys);
        }
    }

    /// <summary>
    /// Gives a title the race data carries its pieces: our art's look for the seasons it draws (registered at start),
    /// a plain look for any other title that may name a folder. False for a title that cannot.
    /// </summary>
    public static bool EnsureLook(string title)
    {
        if (!InGame.Notices.SeasonRaceNotiLayer.IsSeasonName(title)) return false;
        Action<string, Func<SceneObject>> into;
        lock (registered)
        {
            if (!registered.Add(title)) return true;
            into = target;
        }
        Register(into, Seasons.TryGetValue(title, out var c) ? new Look(title, c.Top, c.Bottom) : new Look(title, Plain.Top, Plain.Bottom));
        return true;
    }

    private static void Register(Action<string, Func<SceneObject>> into, Look look)
    {
        var title = look.Title;
        into(Key(title, SeasonRaceInfo.MAIN_POPUP_BUNDLE_KEY), () => SeasonRaceMainPopupLook.Build(look));
        into(Key(title, SeasonRaceInfo.PEAKTIME_POPUP_BUNDLE_KEY), () => SeasonRacePopupLooks.PeakTime(look));
        into(Key(title, SeasonRaceInfo.PROMO_POPUP_BUNDLE_KEY), () => SeasonRacePopupLooks.Promo(look));
        into(Key(title, SeasonRaceInfo.REWARD_NORMAL_POPUP_BUNDLE_KEY), () => SeasonRacePopupLooks.RewardNormal(look));
        into(Key(title, SeasonRaceInfo.REWARD_SPECIAL_POPUP_BUNDLE_KEY), () => SeasonRacePopupLooks.RewardSpecial(look));
        into(Key(title, FloatingItemName), () => SeasonRaceFloatingArt.Build(look));
    }

    /// <summary>Paints the pictures the lobby item shows (each season's ribbon, the peak burst), on any thread.</summary>
    public static void PaintItemSprites()
    {
        foreach (var (title, colours) in Seasons) _ = new Look(title, colours.Top, colours.Bottom).Ribbon;
        _ = SeasonRaceFloatingArt.PeakBurst;
    }

    private static string Key(string title, string name) => title + "/" + name;

    /// <summary>A season's colours and the ribbon drawn in them.</summary>
    public sealed record Look(string Title, string Top, string Bottom)
    {
        public Sprite Ribbon => EffectArt.Ribbon("SeasonRace_" + Title, Top, Bottom);
    }

    /// <summary>
    /// An animator whose named states each play their clip, report entering and leaving by their name, and
    /// rest afterwards in a state that reports nothing (so a state is left once its clip has played).
    /// </summary>
    public static Animator Animator(SceneObject o, params (string State, Action<AnimationClip>? Shape)[] states)
    {
        var controller = new AnimatorController().AddState("Ready", null);
        foreach (var (state, shape) in states)
        {
            var clip = new AnimationClip(state);
            clip.AddTween("", AnimatedProperty.Alpha, 0, StateLength, 1f, 1f);
            shape?.Invoke(clip);
            var s = new AnimatorState(state, clip);
            s.Behaviours.Add(new AnimatorStateEnterTrigger { m_key = state });
            s.Behaviours.Add(new AnimatorStateExitTrigger { m_key = state });
            controller.AddState(s).AddState(state + "Rest", null).AddExit(state, state + "Rest");
        }
        var animator = o.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>A popup's body: a canvas group for its fades, the frame and the season's ribbon with the title.</summary>
    public static SceneObject Body(SceneObject root, Look look, Vector2 size, string title)
    {
        root.RectTransform!.SizeDelta = size;
        var body = UiBuild.Stretched("Body", root.Transform);
        body.AddComponent<CanvasGroup>();
        UiBuild.Img(body, PopupSprites.Frame(), sliced: true, raycast: true);
        var ribbon = UiBuild.Node("Ribbon", body.Transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 0.5f), new(0, -10), new(size.X * 0.6f, 78));
        UiBuild.Img(ribbon, look.Ribbon);
        UiBuild.Stroke(UiBuild.Label(UiBuild.Stretched("Title", ribbon.Transform), title, 34, Color.White), Color.Black);
        return body;
    }

    public static Button Btn(Transform parent, string name, string caption, Vector2 at, Vector2 size, char face, Action onClick)
    {
        var o = UiBuild.Centered(name, parent, at, size);
        UiBuild.Img(o, PopupSprites.ButtonFace(face, false), sliced: true, raycast: true);
        var b = o.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        UiBuild.Stroke(UiBuild.Label(UiBuild.Stretched("Label", o.Transform), caption, 28, Color.White), Color.Black);
        return b;
    }

    public static Button Close(Transform parent, Vector2 size, Action onClick)
    {
        var o = UiBuild.Node("Close", parent, new(1, 1), new(1, 1), new(0.5f, 0.5f), new(-36, -36), new(56, 56));
        UiBuild.Img(o, PopupSprites.Close(), raycast: true);
        var b = o.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        return b;
    }

    public static Text Text(Transform parent, string name, string value, Vector2 at, Vector2 size, float fontSize, Color? color = null, bool wrap = false) =>
        UiBuild.Label(UiBuild.Centered(name, parent, at, size), value, fontSize, color ?? UiBuild.Ink, TextAnchor.MiddleCenter, wrap);

    public static Image Picture(Transform parent, string name, Sprite? sprite, Vector2 at, Vector2 size, Color? color = null) =>
        UiBuild.Img(UiBuild.Centered(name, parent, at, size), sprite, color);

    /// <summary>An image loaded from an address over a plain square.</summary>
    public static ImageDownload Download(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var o = UiBuild.Centered(name, parent, at, size);
        UiBuild.Img(o, PopupSprites.White(), Color.FromBytes(236, 226, 210));
        var picture = UiBuild.Stretched("Picture", o.Transform);
        var raw = picture.AddComponent<RawImage>();
        raw.RaycastTarget = false;
        var d = picture.AddComponent<ImageDownload>();
        d.rawImage = raw;
        return d;
    }
}
