/*
 * Builds the effect layer's object tree and hands it over wired into an InGameEffectLayer. Build
 * is the entry: Word, Animated and Ring each make one effect object with its animation clips, and
 * GoStop makes the banners that EffectGoStop later drives. Bursts share one builder for picture
 * and word, and clips are registered through AddBoth so that both table names find them. The
 * static look records hold names and colours for Build and PaintArt alike, so art painted ahead is
 * asked for with the same arguments as at build time.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.InGame.Effects;

/// <summary>
/// The effect layer's scene content, built in code: every effect object is a drawn burst with its
/// word and an animation that pops it in and fades it out, the bomb with its background flash,
/// the hits, the toong mark, the mission pop template and the go and stop banners. Each clip is
/// held under its Matgo name and the "go_" name of the Go-Stop table.
/// </summary>
public static class EffectContent
{
    // Clip lengths: they are what the banners and the toong report as their waits.
    public const float PopLength = 0.9f, BombLength = 1.0f, HitLength = 0.45f, ToongLength = 1.0f, GoLength = 1.2f, GoBigLength = 1.6f, StopLength = 1.2f, MissionLength = 0.6f;

    /// <summary>
    /// Creates everything under one "Effects" object and returns its layer component with the
    /// fields filled. The effects themselves start switched off, while the flash, the mission layer
    /// and the banner root stay on.
    /// </summary>
    public static InGameEffectLayer Build(Transform parent, Vector2 size)
    {
        var o = TableKit.Ui("Effects", parent, size);
        var layer = o.AddComponent<InGameEffectLayer>();
        var t = o.Transform;
        layer.kungObj = Word(t, Kung, "EffectKung");
        layer.jjakObj = Word(t, Jjak, "EffectJjak");
        layer.jjockObj = Word(t, Jjock, "EffectJjock");
        layer.ddaDakObj = Word(t, DdaDak, "EffectDdaDak");
        layer.bbuckObj = Word(t, Bbuck, "EffectBbuck");
        layer.bbuckEatObj = Word(t, BbuckEat, "EffectBbuckEat");
        layer.selfBBuckEatObj = Word(t, SelfBbuckEat, "EffectSelfBbuckEat");
        layer.eatAllObj = Word(t, EatAll, "EffectEatAll");
        layer.tearObj = Word(t, Tear, "EffectTear");

        var flash = TableKit.Ui("BombBackground", t, size);
        var flashImage = flash.AddComponent<Image>();
        // Alpha zero hides the flash until its clip plays, since the object itself is not switched
        // off here.
        flashImage.Color = new Color(1f, 0.85f, 0.6f, 0f);
        flashImage.RaycastTarget = false;
        var flashAnim = flash.AddComponent<AnimationPlayer>();
        flashAnim.PlayAutomatically = false;
        // Times are start and length: alpha climbs to 0.55 by 0.06 s, then falls for 0.4 s, so the
        // flash is over at 0.46 s, well within the bomb's 1 s.
        AddBoth(flashAnim, new AnimationClip(InGameEffectLayer.HitBackgroundClip)
            .AddTween("", AnimatedProperty.Alpha, 0, 0.06f, 0f, 0.55f).AddTween("", AnimatedProperty.Alpha, 0.06f, 0.4f, 0.55f, 0f, Ease.OutQuad));
        // The flash joins the bombAnim collection, while the bomb's own burst is kept apart in
        // bombObj.
        layer.bombAnim.Add(flashAnim);

        // The order of the clip names matters: the first gets the plain length and size, the
        // second the bigger form.
        layer.bombObj = Animated(t, Bomb, BombLength, InGameEffectLayer.BombClip, InGameEffectLayer.BombBigClip);
        // The normal hit is smaller and shorter than the other: 0.45 times 0.7 gives 0.315 s.
        layer.normalHit02Obj = Ring(t, NormalHit, 90, HitLength * 0.7f, InGameEffectLayer.HitNormalClip);
        layer.hitObj = Ring(t, Hit, 150, HitLength, InGameEffectLayer.HitClip, InGameEffectLayer.HitBigClip);
        layer.toongAnim = Animated(t, Toong, ToongLength, "EffectToong");
        // Animated has just turned this off; turning it back on lets the toong start when its
        // object is switched on.
        layer.toongAnim.PlayAutomatically = true;

        var missions = TableKit.Ui("GetMissions", t, size);
        layer.getMissionLayer = missions;
        // This passes the method, not an object, so each call builds a new pop under the parent it
        // is given.
        layer.getMissionPrefab = MissionPop;
        layer.goStop = GoStop(t);
        return layer;
    }

    /// <summary>An effect's burst: its object's name, word, colours and width.</summary>
    private sealed record BurstLook(string Name, string Word, string Inner, string Outer, float Size)
    {
        public Sprite Paint() => EffectArt.Burst(Name, Inner, Outer);
    }

    /// <summary>
    /// A ring has no word and no size of its own; Ring takes the size from its caller.
    /// </summary>
    private sealed record RingLook(string Name, string Colour)
    {
        public Sprite Paint() => EffectArt.Ring(Name, Colour);
    }

    private sealed record RibbonLook(string Name, string Top, string Bottom)
    {
        public Sprite Paint() => EffectArt.Ribbon(Name, Top, Bottom);
    }

    /// <summary>
    /// The last number is the burst's width, from which Burst derives height and letter size.
    /// PaintArt names these looks one by one, so a new look has to be added there as well to be
    /// painted ahead.
    /// </summary>
    private static readonly BurstLook Kung = new("Kung", "쿵", "FFCA28", "E65100", 110), Jjak = new("Jjak", "짝", "FFCA28", "E65100", 110),
        Jjock = new("Jjock", "쪽", "F48FB1", "AD1457", 130), DdaDak = new("DdaDak", "따닥", "81D4FA", "01579B", 140),
        Bbuck = new("Bbuck", "뻑", "A5D6A7", "1B5E20", 140), BbuckEat = new("BbuckEat", "뻑 먹기", "FFF59D", "F57F17", 160),
        SelfBbuckEat = new("SelfBbuckEat", "자뻑", "FFF59D", "F57F17", 150), EatAll = new("EatAll", "싹쓸이", "FFE082", "BF360C", 260),
        Tear = new("Tear", "피", "E1BEE7", "6A1B9A", 90), Bomb = new("Bomb", "폭탄", "FF8A65", "B71C1C", 220),
        Toong = new("Toong", "퉁", "B39DDB", "311B92", 150);
    private static readonly RingLook NormalHit = new("NormalHit", "FFFFFF"), Hit = new("Hit", "FFD54F"), MissionRing = new("MissionPop", "FFEB3B");
    /// <summary>
    /// The first is the multiplier badge's ribbon and the second the stop banner's. The go banner
    /// has none here, because ShowGo sets its pictures from the table's art.
    /// </summary>
    private static readonly RibbonLook DaeBak = new("DaeBak", "EF5350", "B71C1C"), StopRibbon = new("Stop", "4FC3F7", "01579B");

    /// <summary>
    /// Paints every picture of the effect layer now, on any thread; the table's build otherwise
    /// paints them in its first frame.
    /// </summary>
    public static IReadOnlyList<Sprite> PaintArt() =>
    [
        .. new[] { Kung, Jjak, Jjock, DdaDak, Bbuck, BbuckEat, SelfBbuckEat, EatAll, Tear, Bomb, Toong }.Select(b => b.Paint()),
        .. new[] { NormalHit, Hit, MissionRing }.Select(r => r.Paint()),
        DaeBak.Paint(), StopRibbon.Paint(),
    ];

    /// <summary>A burst with a word that pops in when switched on and fades out.</summary>
    private static SceneObject Word(Transform parent, BurstLook look, string clip)
    {
        var o = Burst(parent, look);
        var anim = o.AddComponent<AnimationPlayer>();
        // At 0.9 s long, the burst overshoots to 1.2 at 0.12 s, settles at 0.22 s and starts to
        // fade at 0.65 s.
        AddBoth(anim, Pop(clip, PopLength));
        // PlayAutomatically keeps its default here, unlike in Animated, so the object must start
        // switched off, with its clip already added, for the later switch-on to start the pop.
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// A burst that does not play by itself: the caller gets the player, switches the object on and
    /// picks a clip by name.
    /// </summary>
    private static AnimationPlayer Animated(Transform parent, BurstLook look, float length, params string[] clips)
    {
        var o = Burst(parent, look);
        var anim = o.AddComponent<AnimationPlayer>();
        anim.PlayAutomatically = false;
        // Each further clip is a quarter longer and a fifth larger than the first. For the bomb,
        // clip 0 lasts 1 s at scale 1 and clip 1 lasts 1.25 s at scale 1.2.
        for (int i = 0; i < clips.Length; i++) AddBoth(anim, Pop(clips[i], length * (1 + 0.25f * i), 1 + 0.2f * i));
        o.SetActive(false);
        return anim;
    }

    /// <summary>
    /// Makes a ring that spreads and fades, with playback left to the caller as in Animated. It has
    /// no child to fade along with it, so it needs no CanvasGroup.
    /// </summary>
    private static AnimationPlayer Ring(Transform parent, RingLook look, float size, float length, params string[] clips)
    {
        var o = TableKit.Ui(look.Name, parent, new Vector2(size));
        var img = o.AddComponent<Image>();
        img.Sprite = look.Paint();
        img.RaycastTarget = false;
        var anim = o.AddComponent<AnimationPlayer>();
        anim.PlayAutomatically = false;
        for (int i = 0; i < clips.Length; i++)
        {
            // The first clip grows to 1.3 and the second to 1.8 in the same time. The 150-wide hit
            // starts at 60 and ends at 195 or 270.
            float grow = 1.3f + 0.5f * i;
            AddBoth(anim, new AnimationClip(clips[i]).AddTween("", AnimatedProperty.Scale, 0, length, 0.4f, grow, Ease.OutQuad)
                .AddTween("", AnimatedProperty.Alpha, 0, length, 1f, 0f, Ease.InQuad));
        }
        o.SetActive(false);
        return anim;
    }

    /// <summary>
    /// Shared by Word and Animated. The object comes back switched on and without a player, so the
    /// caller adds the clips and then switches it off.
    /// </summary>
    private static SceneObject Burst(Transform parent, BurstLook look)
    {
        float size = look.Size;
        // The height is three quarters of the width, so the 260-wide burst is 195 high.
        var o = TableKit.Ui(look.Name, parent, new Vector2(size, size * 0.75f));
        // The clips fade the whole effect, its word included.
        o.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var img = o.AddComponent<Image>();
        img.Sprite = look.Paint();
        img.RaycastTarget = false;
        // Letters shrink with the burst but stop growing at 48: a width of 90 gives about 28,
        // while 220 would give 68.75 and is held at 48.
        var label = TableKit.Label(o.Transform, look.Word, Vector2.Zero, MathF.Min(48, size / 3.2f), null, new Vector2(size, 60));
        label.Color = Color.FromBytes(255, 253, 231);
        return o;
    }

    /// <summary>Scales in past its size, settles, holds and fades; <paramref name="punch"/> enlarges the big variants.</summary>
    public static AnimationClip Pop(string name, float length, float punch = 1f) => new AnimationClip(name)
        .AddTween("", AnimatedProperty.Scale, 0, 0.12f, 0.3f * punch, 1.2f * punch, Ease.OutQuad)
        .AddTween("", AnimatedProperty.Scale, 0.12f, 0.1f, 1.2f * punch, punch, Ease.InOutQuad)
        .AddTween("", AnimatedProperty.Alpha, 0, 0.05f, 0f, 1f)
        .AddTween("", AnimatedProperty.Alpha, length - 0.25f, 0.25f, 1f, 0f, Ease.InQuad);

    /// <summary>
    /// One clip object goes in under two names, so both tables play the same animation. A clip
    /// added with AddClip alone would not be found under its prefixed name.
    /// </summary>
    private static void AddBoth(AnimationPlayer anim, AnimationClip clip)
    {
        anim.AddClip(clip);
        anim.AddClip(clip, InGameAnimationHandler.GostopPrefix + clip.Name);
    }

    /// <summary>
    /// Builds one mission pop for each call and returns it switched on but not playing, so the
    /// caller has to start the clip.
    /// </summary>
    private static SceneObject MissionPop(Transform parent)
    {
        var o = TableKit.Ui("MissionPop", parent, new Vector2(80));
        o.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var img = o.AddComponent<Image>();
        img.Sprite = MissionRing.Paint();
        img.RaycastTarget = false;
        TableKit.Label(o.Transform, "미션", Vector2.Zero, 22, null, new Vector2(80, 30));
        var anim = o.AddComponent<AnimationPlayer>();
        anim.PlayAutomatically = false;
        // At 0.6 s there is little hold: the pop settles at 0.22 s and starts to fade at 0.35 s.
        AddBoth(anim, Pop(InGameEffectLayer.MissionClip, MissionLength));
        return o;
    }

    /// <summary>
    /// Builds both banners and assigns them to the component. The root stays on, and only the "Go"
    /// and "Stop" children are switched.
    /// </summary>
    private static EffectGoStop GoStop(Transform parent)
    {
        var o = TableKit.Ui("GoStop", parent, new Vector2(EffectArt.RibbonWidth, EffectArt.RibbonHeight));
        var goStop = o.AddComponent<EffectGoStop>();

        var go = TableKit.Ui("Go", o.Transform, new Vector2(EffectArt.RibbonWidth, EffectArt.RibbonHeight));
        go.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        // Two pairs of pictures share the banner, a smaller one for the first goes and a larger
        // one for the third onward. They have no sprite yet; ShowGo fills the pair it is about to
        // show.
        goStop.goText1 = Picture(go.Transform, "GoText1", new Vector2(EffectArt.RibbonWidth * 0.8f, EffectArt.RibbonHeight * 0.8f), Vector2.Zero);
        goStop.goNum1 = Picture(go.Transform, "GoNum1", new Vector2(60, 80), new Vector2(-50, 0));
        goStop.goText3 = Picture(go.Transform, "GoText3", new Vector2(EffectArt.RibbonWidth, EffectArt.RibbonHeight), Vector2.Zero);
        goStop.goNum3 = Picture(go.Transform, "GoNum3", new Vector2(80, 100), new Vector2(-60, 0));
        // This word is outside both pairs, so it shows in the small and the big banner alike, to
        // the right of the number.
        TableKit.Label(go.Transform, "고", new Vector2(40, 0), 56, null, new Vector2(120, 70));
        var goAnim = go.AddComponent<AnimationPlayer>();
        goAnim.PlayAutomatically = false;
        // The small banner shows one pair of pictures, the big one the other.
        AddBoth(goAnim, Pop(EffectGoStop.GoClip, GoLength).AddActiveKeys("GoText1", (0, true)).AddActiveKeys("GoNum1", (0, true))
            .AddActiveKeys("GoText3", (0, false)).AddActiveKeys("GoNum3", (0, false)));
        // Both clips set all four children at time 0, so the right pair shows whichever clip
        // played before. The keys find the children by name, so they must match the names given to
        // Picture.
        AddBoth(goAnim, Pop(EffectGoStop.GoBigClip, GoBigLength, 1.25f).AddActiveKeys("GoText1", (0, false)).AddActiveKeys("GoNum1", (0, false))
            .AddActiveKeys("GoText3", (0, true)).AddActiveKeys("GoNum3", (0, true)));
        go.SetActive(false);
        goStop.goObj = go;

        // As a child of "Go", the badge scales and fades with the banner. It stays hidden and
        // blank until ShowGo turns it on.
        var badge = TableKit.Ui("DaeBakMulti", go.Transform, new Vector2(110, 44), new Vector2(130, 60));
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.Sprite = DaeBak.Paint();
        badgeImage.RaycastTarget = false;
        goStop.daeBakMultiText = TableKit.Label(badge.Transform, "", Vector2.Zero, 26, null, new Vector2(110, 44));
        badge.SetActive(false);
        goStop.daeBakMultiObj = badge;

        var stop = TableKit.Ui("Stop", o.Transform, new Vector2(EffectArt.RibbonWidth, EffectArt.RibbonHeight));
        stop.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var stopImage = stop.AddComponent<Image>();
        stopImage.Sprite = StopRibbon.Paint();
        stopImage.RaycastTarget = false;
        TableKit.Label(stop.Transform, "스톱", Vector2.Zero, 56, null, new Vector2(EffectArt.RibbonWidth, 70));
        var stopAnim = stop.AddComponent<AnimationPlayer>();
        // Automatic play is not turned off here, unlike for the go banner, because ShowStop
        // restarts this clip by switching the object off and on.
        AddBoth(stopAnim, Pop(EffectGoStop.StopClip, StopLength));
        stop.SetActive(false);
        goStop.stopObj = stop;
        // Both players are set directly, so the ??= lookups in Awake keep them if it runs
        // afterwards.
        goStop.goAnim = goAnim;
        goStop.stopAnim = stopAnim;
        return goStop;
    }

    /// <summary>
    /// Makes an image without a sprite; whatever sprite is set later keeps its proportions inside
    /// the given box.
    /// </summary>
    private static Image Picture(Transform parent, string name, Vector2 size, Vector2 at)
    {
        var img = TableKit.Ui(name, parent, size, at).AddComponent<Image>();
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        return img;
    }
}
