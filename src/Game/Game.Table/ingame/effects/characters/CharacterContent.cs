/*
 * Builds the table's character layer and registers the three character templates with the resource
 * store. Register hands over builder methods; each returns a root object with its character
 * component, its props switched off, and an animator. Two characters are a single picture moved as
 * a whole and share Root, FigureStates and Animate, while the third is a rig of bones with its own
 * states. PaintArt can be called ahead to paint the pictures that the builders use. Names tie the
 * pieces together: clips are given the name of the object they move, and triggers lead to states
 * by name.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.InGame.Effects.Characters;

/// <summary>
/// The character layer and the three character templates, built in code: the figures with their
/// props and animators (the trigger names lead to states of the same name), and the mascot's rig
/// with its bones and the head and body pictures under their texture paths.
/// </summary>
public static class CharacterContent
{
    /// <summary>
    /// The name of the child that carries the picture, and the target given to the figures' clips;
    /// the two have to stay the same.
    /// </summary>
    public const string Figure = "Figure";
    public static readonly Vector2 FigureSize = new(CharacterArt.Size * 0.8f);

    /// <summary>The character's anchors on the table: beside the seats, at the first-player pick and on the result.</summary>
    public static readonly Vector2 Sun = new(470, 150), Result = new(-430, 40);
    /// <summary>
    /// Indexed by seat, in the order of the eDISPLAY_TYPE values 0 to 2, as are the two other sets
    /// of places.
    /// </summary>
    public static readonly Vector2[] Seats = { new(530, -111), new(520, 120), new(-520, 150) };

    /// <summary>Three seats: under the two top panels, clear of their bottom edge and of the captures between them.</summary>
    public static readonly Vector2[] ThreeSeats = { Seats[0], new(520, 160), new(-520, 160) };

    /// <summary>The seats' anchors on the tall table: between the player's captures and hand, at the end of the opponent's hand.</summary>
    public static readonly Vector2[] PortraitSeats = { new(-160, -308), new(-40, 560), new(-40, 560) };

    /// <summary>
    /// Has to run before a character is loaded by its template path or a head by its texture path.
    /// </summary>
    public static void Register()
    {
        // The builder method is handed over, not a finished object, so registering does not build
        // a character yet.
        Resources.RegisterTemplate("Character/CharacterZobbo", BuildZobbo);
        Resources.RegisterTemplate("Character/CharacterRaRuzur", BuildRaRuzur);
        Resources.RegisterTemplate("Character/CharacterVushi", BuildVushi);
        // Heads are stored one by one under their own names, so that the mascot's face can be
        // changed by name.
        foreach (var head in VushiHeads)
            Resources.Register(CharacterVushi.TexturePath + head, CharacterArt.VushiHead(head));
        Resources.Register(CharacterVushi.TexturePath + CharacterVushi.Body, CharacterArt.VushiBody());
    }

    public static CharacterLayer Build(Transform parent, Vector2 size, int seatCount = 2)
    {
        var o = TableKit.Ui("Character", parent, size);
        var layer = o.AddComponent<CharacterLayer>();
        layer.sunPosition = TableKit.Ui("SunPosition", o.Transform, Vector2.Zero, Sun);
        layer.resultPosition = TableKit.Ui("ResultPosition", o.Transform, Vector2.Zero, Result);
        // Three seats win over the shape of the table. Otherwise a size taller than wide takes the
        // portrait places, so 720 by 1280 is portrait and a square counts as wide.
        var seats = seatCount == 3 ? ThreeSeats : size.Y > size.X ? PortraitSeats : Seats;
        // The anchors are added in seat order, so the index in the list is the seat; another order
        // in the arrays would put a character at the wrong seat.
        for (int i = 0; i < seats.Length; i++) layer.userPositionList.Add(TableKit.Ui($"UserPosition {(eDISPLAY_TYPE)i}", o.Transform, Vector2.Zero, seats[i]));
        layer.container3D = TableKit.Ui("Container3D", o.Transform, size);
        return layer;
    }

    /// <summary>
    /// Makes the part that the two single-picture characters share, and hands out the child with
    /// the picture as the parent for their props.
    /// </summary>
    private static SceneObject Root(string name, Sprite figure, out Transform body)
    {
        var root = new SceneObject(name, ui: true);
        ((RectTransform)root.Transform).SizeDelta = FigureSize;
        // The picture sits on a child, so the clips can move it while the root keeps the place the
        // layer gives it.
        var f = new SceneObject(Figure, ui: true);
        f.Transform.SetParent(root.Transform, false);
        ((RectTransform)f.Transform).SizeDelta = FigureSize;
        var img = f.AddComponent<Image>();
        img.Sprite = figure;
        // The picture takes no clicks, so it does not block what lies under it.
        img.RaycastTarget = false;
        // Props hung on this child hop and spin along with the figure.
        body = f.Transform;
        return root;
    }

    // The colours of the props and sparks the three characters use, so their bursts can be painted ahead.
    private static readonly string[] PropColours =
    {
        "0288D1", "1E88E5", "29B6F6", "43A047", "546E7A", "5C6BC0", "607D8B", "6D4C41", "78909C", "8D6E63", "90A4AE",
        "CFD8DC", "D81B60", "E53935", "EC407A", "FB8C00", "FDD835", "FF6F00", "FFB300", "FFEB3B", "FFF176",
    };
    /// <summary>
    /// Has to hold the colours given to Spark, as the list above has to hold those given to Prop;
    /// one left out would not be painted ahead.
    /// </summary>
    private static readonly string[] SparkColours = { "FFEB3B", "FFF176" };

    /// <summary>
    /// Paints every picture of the character templates now, on any thread: the bursts take about a
    /// quarter of a second, which the first reaction on the table would otherwise spend in one frame.
    /// </summary>
    public static IReadOnlyList<Sprite> PaintArt()
    {
        // The result holds 32 pictures: these 4, then 5 heads, 21 prop bursts and 2 spark bursts.
        var painted = new List<Sprite> { CharacterArt.Zobbo(), CharacterArt.RaRuzur(), CharacterArt.VushiBody(), CharacterArt.Limb() };
        foreach (var head in VushiHeads) painted.Add(CharacterArt.VushiHead(head));
        foreach (var colour in PropColours) painted.Add(PropBurst(colour));
        foreach (var colour in SparkColours) painted.Add(SparkBurst(colour));
        return painted;
    }

    /// <summary>
    /// Used for both registering and painting, so a new head is added in this one place. The first
    /// is the face the rig starts with.
    /// </summary>
    private static readonly string[] VushiHeads = { "Vushi_Head", "Vushi_Head_happy", "Vushi_Head_angry", "Vushi_Head_bad", "Vushi_Head_night" };

    /// <summary>
    /// The colour is part of the name, so props of one colour ask for the same burst: the three
    /// kwang props of a figure all use "propFDD835". The prefix keeps it apart from a spark of the
    /// same colour, which is drawn with other values.
    /// </summary>
    private static Sprite PropBurst(string colour) => EffectArt.Burst("prop" + colour, "FFFDE7", colour, 10);
    private static Sprite SparkBurst(string colour) => EffectArt.Burst("spark" + colour, "FFFFFF", colour, 8);

    /// <summary>
    /// Where a prop's word sits: over the figure's lower half. Above the head it would cover the bak marks
    /// over a seat's mascot on the wide table and leave the screen at the tall table's top seat.
    /// </summary>
    public static readonly Vector2 WordAt = new(0, -36);

    /// <summary>A prop: a burst with its word on the figure, off until a reaction switches it on.</summary>
    private static SceneObject Prop(Transform parent, string name, string word, string colour, Vector2? at = null)
    {
        // Without a place of its own a prop goes to WordAt, so several props switched on together
        // lie on top of each other.
        var o = TableKit.Ui(name, parent, new Vector2(110, 60), at ?? WordAt);
        var img = o.AddComponent<Image>();
        img.Sprite = PropBurst(colour);
        img.RaycastTarget = false;
        // The word is a child of the burst, so one switch shows or hides both.
        TableKit.Label(o.Transform, word, Vector2.Zero, 22, null, new Vector2(110, 30));
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Gives a single-picture character its state machine: a looped idle as the start, and one
    /// trigger per state under the state's own name.
    /// </summary>
    private static Animator Animate(SceneObject root, string idle, IEnumerable<(string State, AnimationClip Clip, bool Loop)> states)
    {
        var controller = new AnimatorController();
        controller.AddState("Idle", CharacterMoves.Bob("Idle", idle, 1.2f), loop: true);
        controller.DefaultState = "Idle";
        foreach (var (state, clip, loop) in states)
        {
            controller.AddState(state, clip, loop: loop);
            // The trigger bears the state's name, so firing "Happy" plays the state "Happy";
            // renaming a state renames its trigger too.
            controller.AddTrigger(state, state);
            // A state played once returns to idle by itself. A looped one has no such exit and
            // lasts until another trigger leads out of it.
            if (!loop) controller.AddExit(state, "Idle");
        }
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>
    /// The win and lose names come from the caller, because the two characters name those states
    /// differently; the moves and lengths behind them are the same.
    /// </summary>
    private static (string, AnimationClip, bool)[] FigureStates(string win0, string win1, string win2, string lose0, string lose1, bool sun)
    {
        var states = new List<(string, AnimationClip, bool)>
        {
            ("Happy", CharacterMoves.Hop("Happy", Figure, 1.6f, 3), false),
            ("Sad", CharacterMoves.Squash("Sad", Figure, 1.4f), false),
            ("Bbuck", CharacterMoves.Shake("Bbuck", Figure, 1.4f, 6), false),
            ("ThreeKwang", CharacterMoves.Dance("ThreeKwang", Figure, 2.2f, 4), false),
            ("FourKwang", CharacterMoves.Dance("FourKwang", Figure, 2.6f, 6), false),
            ("FiveKwang", CharacterMoves.Spin("FiveKwang", Figure, 3.0f, 2), false),
            ("BiThreeKwang", CharacterMoves.Sway("BiThreeKwang", Figure, 2.4f), false),
            ("Hongdan", CharacterMoves.Sway("Hongdan", Figure, 2.2f), false),
            ("Chungdan", CharacterMoves.Sway("Chungdan", Figure, 2.2f), false),
            ("Chodan", CharacterMoves.Sway("Chodan", Figure, 2.2f), false),
            ("Godori", CharacterMoves.Spin("Godori", Figure, 2.6f), false),
            (win0, CharacterMoves.Hop(win0, Figure, 2.0f, 3), false),
            (win1, CharacterMoves.Hop(win1, Figure, 2.4f, 4, 40), false),
            (win2, CharacterMoves.Spin(win2, Figure, 2.8f, 2), false),
            (lose0, CharacterMoves.Squash(lose0, Figure, 2.0f), false),
            (lose1, CharacterMoves.Shake(lose1, Figure, 2.2f, 8), false),
        };
        // Added in place, not concatenated by LINQ: generic code over these tuples is compiled at its first call.
        if (sun)
        {
            // The one looped state of the list: the figure sways for as long as the pick is open,
            // and Sun_Win or Sun_Lose then takes over and falls back to idle.
            states.Add(("Sun_Idle", CharacterMoves.Sway("Sun_Idle", Figure, 0.8f, loop: true), true));
            states.Add(("Sun_Win", CharacterMoves.Hop("Sun_Win", Figure, 1.5f, 2), false));
            states.Add(("Sun_Lose", CharacterMoves.Squash("Sun_Lose", Figure, 1.5f), false));
        }
        return states.ToArray();
    }

    private static SceneObject BuildZobbo()
    {
        // The props go on the body, not on the root, so they follow the figure's moves.
        var root = Root("CharacterZobbo", CharacterArt.Zobbo(), out var body);
        var z = root.AddComponent<CharacterZobbo>();
        z.ChodanObj = Prop(body, "ChodanObj", "초단", "43A047");
        z.HongdanObj = Prop(body, "HongdanObj", "홍단", "E53935");
        z.ChungdanObj = Prop(body, "ChungdanObj", "청단", "1E88E5");
        z.GodoriObj = Prop(body, "GodoriObj", "고도리", "FB8C00");
        z.FiveKwangObj = Prop(body, "FiveKwangObj", "오광", "FDD835");
        z.FourKwangObj = Prop(body, "FourKwangObj", "사광", "FDD835");
        z.ThreeKwangdanObj = Prop(body, "ThreeKwangdanObj", "삼광", "FDD835");
        z.BiThreeKwangObj = Prop(body, "BiThreeKwangObj", "비삼광", "90A4AE");
        z.WinObj = Prop(body, "WinObj", "승리", "FFB300");
        z.LoseObj = Prop(body, "LoseObj", "패배", "607D8B");
        z.HappyObj = Prop(body, "HappyObj", "앗싸", "EC407A");
        z.SadObj = Prop(body, "SadObj", "으악", "78909C");
        z.SunObj = Prop(body, "SunObj", "선", "D81B60");
        // Asks for the three pick states as well, which go with the SunObj prop above.
        z.m_animator = Animate(root, Figure, FigureStates("Win_0", "Win_1", "Win_2", "Lose_0", "Lose_1", sun: true));
        return root;
    }

    private static SceneObject BuildRaRuzur()
    {
        var root = Root("CharacterRaRuzur", CharacterArt.RaRuzur(), out var body);
        var r = root.AddComponent<CharacterRaRuzur>();
        r.ChodanObj = Prop(body, "ChodanObj", "초단", "43A047");
        r.HongdanObj = Prop(body, "HongdanObj", "홍단", "E53935");
        r.ChungdanObj = Prop(body, "ChungdanObj", "청단", "1E88E5");
        r.GodoriObj = Prop(body, "GodoriObj", "고도리", "FB8C00");
        r.FiveKwangObj = Prop(body, "FiveKwangObj", "오광", "FDD835");
        r.FourKwangObj = Prop(body, "FourKwangObj", "사광", "FDD835");
        r.ThreeKwangdanObj = Prop(body, "ThreeKwangdanObj", "삼광", "FDD835");
        r.BiThreeKwangObj = Prop(body, "BiThreeKwangObj", "비삼광", "90A4AE");
        // This character has a prop for the bbuck and none for the pick, which matches its state
        // list without the Sun states.
        r.BbuckObj = Prop(body, "BbuckObj", "뻑", "78909C");
        r.WinObj = Prop(body, "WinObj", "승리", "FFB300");
        r.LoseObj = Prop(body, "LoseObj", "패배", "607D8B");
        r.HappyObj = Prop(body, "HappyObj", "앗싸", "EC407A");
        r.SadObj = Prop(body, "SadObj", "으악", "78909C");
        // The names are passed by position: "Win1" is the first and mildest win here, and "Lose"
        // comes before "Lose1".
        r.m_animator = Animate(root, Figure, FigureStates("Win1", "Win2", "Win3", "Lose", "Lose1", sun: false));
        return root;
    }

    /// <summary>A pattern kept off: its copies swell, fade and remove themselves.</summary>
    private static SceneObject Spark(Transform parent, string name, string colour)
    {
        var o = TableKit.Ui(name, parent, new Vector2(48, 48));
        var img = o.AddComponent<Image>();
        img.Sprite = SparkBurst(colour);
        img.RaycastTarget = false;
        // Player and clip sit on the pattern, so a copy brings its own animation along.
        var player = o.AddComponent<AnimationPlayer>();
        player.AddClip(new AnimationClip("Spark")
            .AddTween("", AnimatedProperty.Scale, 0, SparkLength, 0.6f, 1.4f, Ease.OutQuad)
            .AddTween("", AnimatedProperty.Alpha, 0, SparkLength, 1, 0, Ease.InQuad));
        // The removal time equals the length of both tweens, so a copy goes just as it has faded
        // to nothing.
        o.AddComponent<DestroyByTime>().m_fTime = SparkLength;
        // The pattern has to stay off: switched on, it would run its own removal and leave nothing
        // to copy.
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Shared by the swell, the fade and the removal, so that the three end together.
    /// </summary>
    public const float SparkLength = 0.8f;

    /// <summary>
    /// Makes one joint of the rig. Without a sprite it gets no Image and serves as a pivot for its
    /// children; without a size it is 28 by 28.
    /// </summary>
    private static SceneObject Bone(Transform parent, string name, Vector2 at, Sprite? sprite = null, Vector2? size = null)
    {
        var o = TableKit.Ui(name, parent, size ?? new Vector2(28), at);
        if (sprite != null)
        {
            var img = o.AddComponent<Image>();
            img.Sprite = sprite;
            img.RaycastTarget = false;
        }
        return o;
    }

    private static SceneObject BuildVushi()
    {
        // Root is not used here, because this character's picture is made up of bones and not of
        // one Figure child.
        var root = new SceneObject("CharacterVushi", ui: true);
        ((RectTransform)root.Transform).SizeDelta = FigureSize;
        var v = root.AddComponent<CharacterVushi>();
        var model = Bone(root.Transform, "Model", Vector2.Zero, null, FigureSize);
        // Places are relative to the parent bone, so they add up: the pelvis at -30, the spine at
        // -30 + 20 = -10 and the head at -10 + 70 = 60. Moving the pelvis therefore moves the
        // whole body.
        var pelvis = Bone(model.Transform, "Bip_Vushi", new Vector2(0, -30));
        var spine = Bone(pelvis.Transform, "Bip_Vushi Spine1", new Vector2(0, 20), CharacterArt.VushiBody(), new Vector2(90, 80));
        var head = Bone(spine.Transform, "Bip_Vushi Head", new Vector2(0, 70), CharacterArt.VushiHead("Vushi_Head"), new Vector2(110, 100));
        // The hands hang on the spine and the feet on the pelvis, so a move of the spine alone
        // carries the head and hands and leaves the feet standing.
        Bone(spine.Transform, "Bip_Vushi L Hand", new Vector2(-52, 0), CharacterArt.Limb());
        Bone(spine.Transform, "Bip_Vushi R Hand", new Vector2(52, 0), CharacterArt.Limb());
        Bone(pelvis.Transform, "Bip_Vushi L Foot", new Vector2(-24, -30), CharacterArt.Limb());
        Bone(pelvis.Transform, "Bip_Vushi R Foot", new Vector2(24, -30), CharacterArt.Limb());
        // These lookups need the spine and head to have been made with a sprite, as a bone without
        // one has no Image to find.
        v.m_renBody = spine.GetComponent<Image>();
        v.m_renHead = head.GetComponent<Image>();

        var t = root.Transform;
        // The props hang on the root beside the model, so they keep their place while the rig
        // moves, unlike those of the two other characters.
        v.m_gBoltRight = Prop(t, "m_gBoltRight", "번개", "FFEB3B");
        v.m_gBoltLeft = Prop(t, "m_gBoltLeft", "번개", "FFEB3B");
        v.m_gFootRight = Prop(t, "m_gFootRight", "콩", "8D6E63");
        v.m_gFootLeft = Prop(t, "m_gFootLeft", "콩", "8D6E63");
        v.m_gHair = Prop(t, "m_gHair", "머리", "6D4C41");
        v.m_gHat1 = Prop(t, "m_gHat1", "모자", "E53935");
        v.m_gHat2 = Prop(t, "m_gHat2", "모자", "546E7A");
        v.m_gMirrorball = Prop(t, "m_gMirrorball", "반짝", "CFD8DC");
        v.m_gStick = Prop(t, "m_gStick", "봉", "FFB300");
        v.m_gtube = Prop(t, "m_gtube", "튜브", "29B6F6");
        v.m_gUmbrella = Prop(t, "m_gUmbrella", "우산", "5C6BC0");
        v.m_gWave = Prop(t, "m_gWave", "파도", "0288D1");
        v.m_gNose = Prop(t, "m_gNose", "코", "E53935");
        v.m_gRain = Prop(t, "m_gRain", "비", "90A4AE");
        v.m_gCoin3 = Prop(t, "m_gCoin3", "삼광", "FDD835");
        v.m_gCoin4 = Prop(t, "m_gCoin4", "사광", "FDD835");
        v.m_gCoin5 = Prop(t, "m_gCoin5", "오광", "FDD835");
        v.m_gLose = Prop(t, "m_gLose", "패배", "607D8B");
        v.m_gWin1 = Prop(t, "m_gWin1", "승리", "FFB300");
        v.m_gWin2 = Prop(t, "m_gWin2", "대승", "FF6F00");
        // This burst and the star go to the upper left and right, 60 units out, so they do not
        // cover the win word at WordAt.
        v.m_gWin2_particle = Prop(t, "m_gWin2_particle", "반짝", "FFF176", new Vector2(-60, 60));
        v.m_gWin2_star = Prop(t, "m_gWin2_star", "별", "FFF176", new Vector2(60, 60));
        v.m_gHongDan = Prop(t, "m_gHongDan", "홍단", "E53935");
        v.m_gHongDanObj = Prop(t, "m_gHongDanObj", "띠", "E53935");
        v.m_gChoDan = Prop(t, "m_gChoDan", "초단", "43A047");
        v.m_gChoDanObj = Prop(t, "m_gChoDanObj", "띠", "43A047");
        v.m_gGodori = Prop(t, "m_gGodori", "고도리", "FB8C00");
        v.m_gFail = Prop(t, "m_gFail", "으악", "78909C");
        v.m_gCheeringToolLeft = Prop(t, "m_gCheeringToolLeft", "응원", "EC407A");
        v.m_gCheeringToolRight = Prop(t, "m_gCheeringToolRight", "응원", "EC407A");
        v.m_gSelectCard = Prop(t, "m_gSelectCard", "선", "D81B60");
        // The sparkles the animations spawn: a copy of each pattern where the event fires.
        Spark(t, "HappySpark", "FFF176");
        // The event strings below ask for the patterns by these names, so a rename has to be made
        // in both places.
        Spark(t, "StarSpark", "FFEB3B");
        var twinkle = v.m_gWin2_star.AddComponent<AnimationPlayer>();
        // The clip moves nothing and serves as a clock: its event comes at 0.35 seconds and then
        // every 0.7, so at 1.05 and 1.75. It hangs on the star prop, which is off until a reaction
        // shows it.
        twinkle.AddClip(new AnimationClip("Twinkle", WrapMode.Loop) { Length = 0.7f }.AddEvent(0.35f, "OBB_EventSpawn", "StarSpark"));
        // The component goes on the same object as the player whose clip raises the event.
        v.m_gWin2_star.AddComponent<CharacterVushiEvent>();

        // The pelvis bone, which is the root of the skeleton, so each clip below moves the whole
        // figure.
        const string Body = "Bip_Vushi";
        var controller = new AnimatorController();
        controller.AddState("Idle", CharacterMoves.Bob("Idle", Body, 1.2f), loop: true);
        controller.DefaultState = "Idle";
        (string Trigger, AnimationClip Clip)[] states =
        {
            ("tSelect", CharacterMoves.Sway("Select", Body, 1.0f)), ("tSelectHappy", CharacterMoves.Hop("SelectHappy", Body, 1.5f, 2)),
            ("tSelectAngry", CharacterMoves.Shake("SelectAngry", Body, 1.5f, 6)), ("tHappy1", CharacterMoves.Hop("Happy1", Body, 2.3f, 4).AddEvent(0.3f, "EventSFXHappy", "HappySpark").AddEvent(1.45f, "EventSFXHappy", "HappySpark")),
            ("tFail", CharacterMoves.Squash("Fail", Body, 1.6f)), ("tCircus1", CharacterMoves.Spin("Circus1", Body, 3.0f, 2)),
            ("tDance2", CharacterMoves.Dance("Dance2", Body, 3.2f, 8)), ("tDance1", CharacterMoves.Dance("Dance1", Body, 3.4f, 10)),
            ("tRain1", CharacterMoves.Sway("Rain1", Body, 2.5f)), ("tHongDan", CharacterMoves.Dance("HongDan", Body, 2.6f, 6)),
            ("tChungDan", CharacterMoves.Sway("ChungDan", Body, 2.4f)), ("tChoDan", CharacterMoves.Sway("ChoDan", Body, 2.4f)),
            ("tGodori", CharacterMoves.Spin("Godori", Body, 2.8f)), ("tWin1", CharacterMoves.Hop("Win1", Body, 2.4f, 4, 40)),
            ("tWin2", CharacterMoves.Spin("Win2", Body, 2.8f, 2)), ("tLose", CharacterMoves.Squash("Lose", Body, 2.0f)),
        };
        // Trigger and state names differ here: "tWin1" leads to the state "Win1", named after its
        // clip. Clip names therefore have to be unique within the list.
        foreach (var (trigger, clip) in states)
        {
            controller.AddState(clip.Name, clip);
            controller.AddTrigger(trigger, clip.Name);
            // None of these states loops, so each gets the way back to idle, and a reaction ends
            // without a further call.
            controller.AddExit(clip.Name, "Idle");
        }
        // The animator sits on the model, the direct parent of "Bip_Vushi", so the bone's bare
        // name is enough as the clips' target and the props on the root stay out of its reach.
        var animator = model.AddComponent<Animator>();
        animator.Controller = controller;
        v.m_animator = animator;
        return root;
    }
}
