/*
 * Drives the table's character through CharacterLayer.Instance and checks its seat, animator
 * state, sounds, props and the moment it hides. The base fixture's constructor arguments decide
 * which character stands there: the defaults give CharacterZobbo, DUNRO gives CharacterVushi, and
 * three-seat GOSTOP gives CharacterRaRuzur, so the casts in the three classes hold only for their
 * own set-up. A test triggers a reaction, steps the clock with Frame or Run, then reads the scene
 * objects, Audio.Calls or the host's draw list. Position, scale and sound calls are read straight
 * after the trigger, whereas animator states are read only after a frame has run.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Presentation;

/// <summary>Zobbo at the Matgo table: reactions to card effects and combinations, their sounds, lines, triggers and hides.</summary>
public sealed class CharacterTests : PresentationTest
{
    private static CharacterLayer Characters => CharacterLayer.Instance!;
    /// <summary>
    /// Looked up afresh on each use, so it follows whatever the layer holds now; the cast throws if
    /// the table was set up with a game that has another character.
    /// </summary>
    private static CharacterZobbo Zobbo => (CharacterZobbo)Characters.character!;

    /// <summary>
    /// Reads the length from the clip itself, so the timing checks follow the animation content
    /// instead of repeating its seconds.
    /// </summary>
    private static float StateLength(string state) => Zobbo.m_animator!.Controller!.GetState(state)!.Clip!.Length;

    /// <summary>
    /// A null sound means silence and a null state means no reaction. The two are independent:
    /// JJOCK and EAT_ALL cheer without a sound, while BBUCK3, BOMB3 and NORMAL_HIT do neither.
    /// </summary>
    public static TheoryData<eRACESTREAM_EFFECT, string?, string?> CardEffects => new()
    {
        { eRACESTREAM_EFFECT.DDADAK, "SfxVushiAssa", "Happy" },
        { eRACESTREAM_EFFECT.SELFBBUCK_EAT, "SfxVushiAssa", "Happy" },
        { eRACESTREAM_EFFECT.SELFBBUCK_EAT2, "SfxVushiAssa", "Happy" },
        { eRACESTREAM_EFFECT.BBUCK_EAT, "SfxVushiAssa", "Happy" },
        { eRACESTREAM_EFFECT.BBUCK_EAT2, "SfxVushiAssa", "Happy" },
        { eRACESTREAM_EFFECT.JJOCK, null, "Happy" },
        { eRACESTREAM_EFFECT.EAT_ALL, null, "Happy" },
        { eRACESTREAM_EFFECT.BBUCK, "SfxVushiPanic", "Sad" },
        { eRACESTREAM_EFFECT.BBUCK3, null, null },
        { eRACESTREAM_EFFECT.BOMB3, null, null },
        { eRACESTREAM_EFFECT.NORMAL_HIT, null, null },
    };

    [Theory]
    [MemberData(nameof(CardEffects))]
    public void A_card_effect_cheers_or_panics_at_the_seat_and_hides_after_the_states_length(eRACESTREAM_EFFECT effect, string? sound, string? state)
    {
        RunningTable.Reactions.ShowCharacter(effect, eDISPLAY_TYPE.NEXT);
        // Compares the whole call list, so an extra sound fails the case as surely as a missing
        // one.
        Assert.Equal(sound == null ? Array.Empty<string>() : new[] { sound }, Audio.Calls);
        var z = Characters.mCharacter;
        if (state == null)
        {
            // No reaction may mean that no character exists yet or that one exists but is
            // inactive; both pass.
            Assert.True(z == null || !z.SceneObject.ActiveSelf);
            return;
        }
        Assert.True(Zobbo.SceneObject.ActiveSelf);
        // Seat NEXT stands at index 1 of userPositionList.
        Assert.Equal(Characters.userPositionList[1].Transform.LocalPosition, Zobbo.Transform.LocalPosition);
        Frame();
        Assert.Equal(state, Zobbo.m_animator!.CurrentState.Name);
        // Brackets the hide: still shown 0.1 s before the state's length is up, gone 0.05 s after
        // it. For a 2 s state the checks fall at about 1.9 s and 2.05 s.
        Run(StateLength(state) - 0.1f);
        Assert.True(Zobbo.SceneObject.ActiveSelf);
        Run(0.15f);
        Assert.False(Zobbo.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Columns are the event, its sound, the voice line without its seat suffix, the animator state
    /// and the one prop that must be active. Prop names don't strictly follow state names:
    /// ThreeKwang goes with ThreeKwangdanObj.
    /// </summary>
    public static TheoryData<eRACESTREAM_EVENT, string, string, string, string> Events => new()
    {
        { eRACESTREAM_EVENT.KWANG5, "SfxNotify5Guang", "VoicePlayer5Guang", "FiveKwang", "FiveKwangObj" },
        { eRACESTREAM_EVENT.GODORI, "SfxNotifyGodori", "VoicePlayerGodori", "Godori", "GodoriObj" },
        { eRACESTREAM_EVENT.KWANG4, "SfxNotify4Guang", "VoicePlayer4Guang", "FourKwang", "FourKwangObj" },
        { eRACESTREAM_EVENT.KWANG3, "SfxNotify3Guang", "VoicePlayer3Guang", "ThreeKwang", "ThreeKwangdanObj" },
        { eRACESTREAM_EVENT.HONGDAN, "SfxNotifyHongdan", "VoicePlayerHongdan", "Hongdan", "HongdanObj" },
        { eRACESTREAM_EVENT.CHUNGDAN, "SfxNotifyChungdan", "VoicePlayerChungdan", "Chungdan", "ChungdanObj" },
        { eRACESTREAM_EVENT.CHODAN, "SfxNotifyChodan", "VoicePlayerChodan", "Chodan", "ChodanObj" },
        { eRACESTREAM_EVENT.KWANG3BE, "SfxNotifyBi3Guang", "VoicePlayerBi3Guang", "BiThreeKwang", "BiThreeKwangObj" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void A_combination_plays_its_sound_the_seats_line_and_the_routine(eRACESTREAM_EVENT e, string sound, string line, string state, string prop)
    {
        // This entry point takes the event as a raw byte, which lets the unknown-event test below
        // pass a bare number through the same path.
        RunningTable.Reactions.ShowCharacterEvent((byte)e, eDISPLAY_TYPE.MY);
        // Order counts here: the event's sound comes first, then the line spoken for the seat.
        Assert.Equal(new[] { sound, $"{line}(MY)" }, Audio.Calls);
        Frame();
        Assert.Equal(state, Zobbo.m_animator!.CurrentState.Name);
        // The active children under the figure must be exactly this one prop, so a prop left on
        // from another routine would fail the test.
        Assert.Equal(new[] { prop }, Zobbo.SceneObject.Transform.Find(CharacterContent.Figure)!.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name));
        Frame();
        Assert.Contains(Host.DrawList.Commands, c => c.Kind == DrawKind.Sprite && c.Texture?.Name == "character/zobbo");
        Run(StateLength(state) + 0.05f);
        Assert.False(Zobbo.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_unknown_event_does_nothing() 
    {
        RunningTable.Reactions.ShowCharacterEvent(8, eDISPLAY_TYPE.MY);
        Assert.Empty(Audio.Calls);
        // The character is made ahead, hidden; an unknown event leaves it so.
        Assert.True(Characters.mCharacter is not { } z || !z.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_second_reaction_cancels_the_first_ones_hide_and_moves_to_its_seat()
    {
        // Timeline: the first reaction starts at 0 s and the second at 1 s. With the first hide
        // still pending, the character would vanish during the second routine; only the second's
        // own hide, one Sad length after its start, may take effect.
        Characters.ShowCharacter(eRACESTREAM_EVENT.KWANG5, eDISPLAY_TYPE.MY);
        Run(1f);
        Characters.ShowCharacter(eRACESTREAM_EFFECT.BBUCK, eDISPLAY_TYPE.NEXT);
        Assert.Equal(Characters.userPositionList[1].Transform.LocalPosition, Zobbo.Transform.LocalPosition);
        Run(StateLength("Sad") - 0.1f); // past the five brights' own end
        Assert.True(Zobbo.SceneObject.ActiveSelf);
        // Now 0.1 s beyond the Sad length, so the second reaction's hide must have run.
        Run(0.2f);
        Assert.False(Zobbo.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_looping_state_lasts_three_of_its_lengths_at_most_three_and_a_half_seconds()
    {
        float loop = StateLength("Sun_Idle");
        // Three loops, capped at 3.4 s: a 1 s loop would give 3.0 s, while a 1.2 s loop would give
        // 3.6 s and be cut to 3.4 s.
        Assert.Equal(MathF.Min(3 * loop, 3.4f), Zobbo.GetAnimationDelay(eCHARACTER_TRIGGER.SUN_OPEN), 3);
        // Trigger and state numbers differ: WIN_2 waits for the length of the state named Win_1.
        // NONE has nothing to wait for and gives 0.
        Assert.Equal(StateLength("Win_1"), Zobbo.GetAnimationDelay(eCHARACTER_TRIGGER.WIN_2), 3);
        Assert.Equal(0, Zobbo.GetAnimationDelay(eCHARACTER_TRIGGER.NONE));
    }

    [Fact]
    public void The_first_player_pick_shows_the_character_at_its_place_until_the_next_reaction()
    {
        Characters.ShowSunCharacter(eCHARACTER_TRIGGER.SUN_OPEN);
        Assert.Equal(Characters.sunPosition!.Transform.LocalPosition, Zobbo.Transform.LocalPosition);
        Assert.True(Zobbo.SunObj!.ActiveSelf);
        // Five seconds is longer than the 3.4 s cap on a looping state, so a timed hide would have
        // shown by now. The character stays until CleanUp takes it away.
        Run(5f);
        Assert.True(Zobbo.SceneObject.ActiveSelf);
        Characters.CleanUp();
        Assert.False(Zobbo.SceneObject.ActiveSelf);
    }
}

/// <summary>The mascot at the Dunro table and the Go-Stop character.</summary>
public sealed class MascotTests : PresentationTest
{
    public MascotTests() : base(game: eGAME_TYPE.DUNRO) { }

    private static CharacterVushi Vushi => (CharacterVushi)CharacterLayer.Instance!.character!;

    [Fact]
    public void Five_brights_dance_with_the_night_head_and_its_props_and_hide_after_three_and_a_half_seconds()
    {
        CharacterLayer.Instance!.ShowCharacter(eRACESTREAM_EVENT.KWANG5, eDISPLAY_TYPE.MY);
        Assert.Equal(new[] { "SfxNotify5Guang", "VoicePlayer5Guang(MY)" }, Audio.Calls);
        Frame();
        Frame();
        Assert.Equal("Dance1", Vushi.m_animator!.CurrentState.Name);
        Assert.Equal("character/Vushi_Head_night", Vushi.m_renHead!.Sprite!.Name);
        // ActiveInHierarchy also requires the parents to be active, which matters for props hung
        // on bones deep in the model.
        Assert.True(Vushi.m_gHair!.ActiveInHierarchy && Vushi.m_gMirrorball!.ActiveInHierarchy && Vushi.m_gCoin5!.ActiveInHierarchy);
        Assert.Equal("Bip_Vushi Head", Vushi.m_gHair.Transform.Parent!.SceneObject.Name); // riding its bone
        // The hide must fall between these two checks, at 3.3 s and 3.45 s after the two frames
        // already run.
        Run(3.3f);
        Assert.True(Vushi.SceneObject.ActiveSelf);
        Run(0.15f);
        Assert.False(Vushi.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Finds spawned copies by name among the character's direct children; the pattern itself lacks
    /// the "(Clone)" suffix and so isn't counted.
    /// </summary>
    private static SceneObject[] Copies(string pattern) =>
        Vushi.Transform.Children.Select(c => c.SceneObject).Where(o => o.Name == pattern + "(Clone)").ToArray();

    [Fact]
    public void The_happy_routine_spawns_its_sparkle_at_the_animator_twice_and_each_copy_goes_by_itself()
    {
        CharacterLayer.Instance!.ShowCharacter(eRACESTREAM_EFFECT.DDADAK, eDISPLAY_TYPE.MY);
        var pattern = CharacterVushi.Find(Vushi.SceneObject, "HappySpark")!;
        // The first copy must appear between 0.2 s and 0.4 s. One SparkLength later it has removed
        // itself and no other has come yet; half a second after that the second copy is there.
        Run(0.2f);
        Assert.Empty(Copies("HappySpark"));
        Run(0.2f);
        var first = Assert.Single(Copies("HappySpark"));
        Assert.True(first.ActiveInHierarchy);
        // The pattern stays inactive while its copy is active, so spawning must switch the copy on
        // and leave the pattern alone.
        Assert.False(pattern.ActiveSelf);
        Assert.True(Vector3.Distance(Vushi.m_animator!.Transform.Position, first.Transform.Position) < 0.01f);
        Assert.Contains(Host.DrawList.Commands, c => c.Kind == DrawKind.Sprite && c.Texture?.Name == "effect/sparkFFF176");
        Run(CharacterContent.SparkLength);
        Assert.Empty(Copies("HappySpark"));
        Run(0.5f);
        Assert.Single(Copies("HappySpark"));
    }

    [Fact]
    public void The_big_wins_star_spawns_stars_where_it_stands_while_the_result_shows()
    {
        CharacterLayer.Instance!.ShowResultCharacter(eCHARACTER_TRIGGER.WIN_2);
        Run(1.5f);
        var stars = Copies("StarSpark");
        // Stars overlap in time, so one or two may be alive at this moment. The lower bound also
        // keeps the check below from passing on an empty array.
        Assert.InRange(stars.Length, 1, 2);
        Assert.All(stars, s => Assert.True(Vector3.Distance(Vushi.m_gWin2_star!.Transform.Position, s.Transform.Position) < 0.01f));
        // Changing to WIN_1 must end the spawning, and two seconds are enough for stars already
        // out to disappear.
        CharacterLayer.Instance.ShowResultCharacter(eCHARACTER_TRIGGER.WIN_1);
        Run(2f);
        Assert.Empty(Copies("StarSpark"));
    }

    // The anchor is an offset from the screen's centre in 1280 x 720 units, scaled by the share of the
    // reference the screen holds; the table's canvas itself scales by another rule on a wider screen.
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    public void The_mascot_stands_at_its_anchors_offset_from_the_screens_centre(int width, int height, float factor)
    {
        Host.SetScreenSize(width, height);
        Frame();
        var layer = CharacterLayer.Instance!;
        layer.ShowCharacter(eCHARACTER_TRIGGER.HAPPY, eDISPLAY_TYPE.NEXT);
        Frame();
        var anchor = layer.userPositionList[1].Transform.LocalPosition;
        // Y is subtracted because screen Y grows downwards while the anchor's grows upwards. At
        // 2560 x 1440 with factor 2, an anchor of (100, 50) would land at (1280 + 200, 720 - 100)
        // = (1480, 620).
        var expected = new Vector2(width / 2f + anchor.X * factor, height / 2f - anchor.Y * factor);
        var at = Vushi.Transform.Position;
        Assert.True(Vector2.Distance(expected, new Vector2(at.X, at.Y)) < 0.5f, $"expected {expected}, got {at}");
    }

    [Fact]
    public void The_chodan_routine_mirrors_the_model()
    {
        CharacterLayer.Instance!.ShowCharacter(eCHARACTER_TRIGGER.CHODAN, eDISPLAY_TYPE.NEXT);
        // The mirror is a negative X scale on the animator's transform, not on the character
        // itself.
        Assert.Equal(-CharacterVushi.GetCharacterScale(eCHARACTER_TRIGGER.CHODAN), Vushi.m_animator!.Transform.LocalScale.X);
        CharacterLayer.Instance.ShowCharacter(eCHARACTER_TRIGGER.HONGDAN, eDISPLAY_TYPE.NEXT);
        // The next routine must undo both the mirroring and the special size, or HONGDAN would
        // play flipped.
        Assert.Equal(Vector3.One, Vushi.m_animator.Transform.LocalScale);
    }
}

/// <summary>
/// Covers CharacterRaRuzur, whose rules differ from the other two: a pick trigger moves it but
/// leaves the animator in Idle, and a seat reaction scales it to 1.1 and turns on a prop.
/// </summary>
public sealed class GostopCharacterTests : PresentationTest
{
    public GostopCharacterTests() : base(seats: 3, game: eGAME_TYPE.GOSTOP) { }

    [Fact]
    public void The_gostop_character_ignores_the_pick_triggers_but_stands_at_the_pick_and_grows_at_a_seat()
    {
        var layer = CharacterLayer.Instance!;
        var c = (CharacterRaRuzur)layer.character!;
        layer.ShowSunCharacter(eCHARACTER_TRIGGER.SUN_WIN);
        Frame();
        Assert.Equal("Idle", c.m_animator!.CurrentState.Name);
        Assert.Equal(layer.sunPosition!.Transform.LocalPosition, c.Transform.LocalPosition);
        layer.ShowCharacter(eCHARACTER_TRIGGER.UNHAPPY, eDISPLAY_TYPE.OTHER);
        Assert.Equal(new Vector3(1.1f), c.Transform.LocalScale);
        Assert.True(c.BbuckObj!.ActiveSelf);
        // A fixed number is expected here, unlike the Zobbo tests, which derive the delay from the
        // clip's length.
        Assert.Equal(2.04f, c.GetAnimationDelay(eCHARACTER_TRIGGER.UNHAPPY));
    }
}
