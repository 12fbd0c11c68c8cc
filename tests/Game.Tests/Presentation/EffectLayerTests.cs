/*
 * Plays race-stream card effects on the effect layer and checks which object appears, where, with
 * which sound and voice line, and how long the caller is told to wait. PlayCardEffect takes the
 * effect to show, the seat and the original effect, and returns the wait in seconds. Places are
 * measured from Layer.lastCardPosition, which the constructor sets, so it must be in place before
 * an effect plays. Store type, the go count of the seat on turn and the chosen voice bank also
 * change the outcome, so tests that depend on them set them first.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Presentation;

/// <summary>The card effects of the race stream on the real effect layer: object, place, sound, seat line and wait.</summary>
public sealed class EffectLayerTests : PresentationTest
{
    /// <summary>
    /// Lies away from the origin, so an object placed at the last card can't be mistaken for one
    /// placed at the centre.
    /// </summary>
    private static readonly Vector3 Last = new(100, -50, 0);

    public EffectLayerTests()
    {
        // The banks are registered before a voice is chosen for NEXT, the seat whose lines the
        // effect table expects.
        RegisterVoiceBanks();
        MatgoVoiceClips.Instance!.SetVoiceType(eDISPLAY_TYPE.NEXT, eMG_VOICE_TYPE.FEMALE);
        Layer.lastCardPosition = Last;
    }

    /// <summary>
    /// Turns the table's empty name into null, so that one pattern match can separate effects with
    /// an object from those without.
    /// </summary>
    private static string? Obj(string name) => name.Length == 0 ? null : name;

    // value, object shown (by name), offset from the last card (null: at the centre), sound, voice line, wait
    public static TheoryData<eRACESTREAM_EFFECT, string, Vector3?, string, string, float> CardEffects => new()
    {
        { eRACESTREAM_EFFECT.KUNG, "Kung", EffectOffset.kung, "SfxKungjjakKung", "", 0f },
        { eRACESTREAM_EFFECT.JJAK, "Jjak", EffectOffset.JJak, "SfxKungjjakJjak", "", 0f },
        { eRACESTREAM_EFFECT.JJOCK, "Jjock", EffectOffset.jjock, "SfxNotifyJjok", "VoicePlayerJjock", 0.5f },
        { eRACESTREAM_EFFECT.DDADAK, "DdaDak", EffectOffset.ddaDak, "", "VoicePlayerDdadak", 0.5f },
        { eRACESTREAM_EFFECT.BBUCK, "Bbuck", EffectOffset.bbuck, "SfxHwatooBbuck", "VoicePlayerPuck", 0.5f },
        { eRACESTREAM_EFFECT.BBUCK3, "Bbuck", EffectOffset.bbuck, "SfxHwatooBbuck", "VoicePlayerPuck", 0.5f },
        { eRACESTREAM_EFFECT.SELFBBUCK_EAT, "SelfBbuckEat", EffectOffset.selfBBuckEat, "SfxJaBbuckEat", "VoicePlayerBringjabbuck", 0.5f },
        { eRACESTREAM_EFFECT.SELFBBUCK_EAT2, "SelfBbuckEat", EffectOffset.selfBBuckEat, "SfxJaBbuckEat", "VoicePlayerBringjabbuck", 0.5f },
        { eRACESTREAM_EFFECT.BOMB3, "Bomb", Vector3.Zero, "SfxNotifyBomb", "VoicePlayer3Poktan", 0.8f },
        { eRACESTREAM_EFFECT.BOMB2, "Bomb", Vector3.Zero, "SfxNotify2Bomb", "VoicePlayer2Poktan", 0.8f },
        { eRACESTREAM_EFFECT.BBUCK_EAT, "BbuckEat", EffectOffset.bbuckEat, "SfxBbuckEat", "VoicePlayerBringbbuck", 0.5f },
        { eRACESTREAM_EFFECT.BBUCK_EAT2, "BbuckEat", EffectOffset.bbuckEat, "SfxBbuckEat", "VoicePlayerBringbbuck", 0.5f },
        { eRACESTREAM_EFFECT.EAT_ALL, "EatAll", null, "SfxAllEat", "VoicePlayerSseul", 0.5f },
        { eRACESTREAM_EFFECT.TEAR, "Tear", EffectOffset.m_tear, "", "", 0.5f },
        { eRACESTREAM_EFFECT.TEAR_NOSOUND, "Tear", EffectOffset.m_tear, "", "", 0.5f },
        { eRACESTREAM_EFFECT.NORMAL_HIT, "NormalHit", Vector3.Zero, "", "", 0f },
        { eRACESTREAM_EFFECT.STOP, "", null, "", "", 0f },
        { eRACESTREAM_EFFECT.NEWKUNG, "", null, "", "", 0f },
        { eRACESTREAM_EFFECT.NEWJJAK, "", null, "", "", 0f },
        { eRACESTREAM_EFFECT.GOOD_START, "", null, "", "", 0f },
        { eRACESTREAM_EFFECT.BAD_START, "", null, "", "", 0f },
        { eRACESTREAM_EFFECT.CONT_BBUCK1, "", null, "", "", 0f },
        { eRACESTREAM_EFFECT.CONT_BBUCK2, "", null, "", "", 0f },
        { eRACESTREAM_EFFECT.CONT_BBUCK3, "", null, "", "", 0f },
        { (eRACESTREAM_EFFECT)24, "", null, "", "", 0f },
    };

    /// <summary>
    /// Lists the layer's active direct children, leaving out three named ones that are not the card
    /// effect's own object, so that a case can demand exactly one or none.
    /// </summary>
    private IEnumerable<SceneObject> Shown() => Layer.SceneObject.Transform.Children.Select(c => c.SceneObject).Where(o => o.ActiveSelf && o.Name != "GoStop" && o.Name != "BombBackground" && o.Name != "GetMissions");

    [Theory]
    [MemberData(nameof(CardEffects))]
    public void Each_effect_shows_its_object_at_its_place_with_its_sound_line_and_wait(eRACESTREAM_EFFECT effect, string obj, Vector3? offset, string sound, string line, float wait)
    {
        // Set before playing because the waits of TEAR and NORMAL_HIT depend on the store; the
        // table holds the values for this one, 0.5 s and 0 s.
        QTL_Environment_0.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;
        // Remembers how many calls came earlier, so that only this effect's sounds are compared.
        int before = Audio.Calls.Count;
        float r = Layer.PlayCardEffect(effect, eDISPLAY_TYPE.NEXT, effect);
        Assert.Equal(wait, r, 3);
        var shown = Shown().ToList();
        if (Obj(obj) is { } name)
        {
            var o = Assert.Single(shown);
            Assert.Equal(name, o.Name);
            Assert.Equal(offset is { } off ? Last + off : Vector3.Zero, o.Transform.LocalPosition);
        }
        else Assert.Empty(shown);
        var heard = Audio.Calls.Skip(before).ToList();
        var expected = new List<string>();
        if (sound.Length > 0) expected.Add(sound);
        if (line.Length > 0) expected.Add($"{line}(NEXT)");
        // Both lists are sorted, so the order of sound and line is left open, but a missing, extra
        // or doubled call still fails.
        Assert.Equal(expected.OrderBy(x => x), heard.OrderBy(x => x));
    }

    [Theory]
    [InlineData(eSTORE_TYPE.QUILN_STORE, eGAME_TYPE.MATGO, 0.36f, 0.21f)]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY, eGAME_TYPE.MATGO, 0.5f, 0f)]
    public void Tear_and_plain_hit_wait_and_sit_by_the_build(eSTORE_TYPE store, eGAME_TYPE game, float tear, float hit)
    {
        QTL_Environment_0.Instance.storeType = store;
        // Read after the store type is set, since the answer depends on it.
        bool pc = QTL_Environment_0.Instance.isQuilnStorePC;
        if (store == eSTORE_TYPE.QUILN_STORE && !pc) return; // the desktop build is the PC one; a mobile host sees the mobile values
        Scene.GameType = game;
        Assert.Equal(tear, Layer.PlayCardEffect(eRACESTREAM_EFFECT.TEAR_NOSOUND, eDISPLAY_TYPE.MY, eRACESTREAM_EFFECT.TEAR_NOSOUND), 3);
        // From the last card at (100, -50) the tear lands at (126, -20) on the PC build and at
        // (135, -16) otherwise.
        Assert.Equal(Last + (pc ? new Vector3(26, 30, 0) : new Vector3(35, 34, 0)), Layer.tearObj!.Transform.LocalPosition);
        Assert.Equal(hit, Layer.PlayCardEffect(eRACESTREAM_EFFECT.NORMAL_HIT, eDISPLAY_TYPE.MY, eRACESTREAM_EFFECT.NORMAL_HIT), 3);
    }

    [Theory]
    [InlineData(eRACESTREAM_EFFECT.CONT_BBUCK1, "VoicePlayerPuckFirst")]
    [InlineData(eRACESTREAM_EFFECT.CONT_BBUCK2, "VoicePlayerPuckSecond")]
    [InlineData(eRACESTREAM_EFFECT.CONT_BBUCK3, "VoicePlayerPuckThird")]
    [InlineData(eRACESTREAM_EFFECT.BBUCK, "VoicePlayerPuck")]
    public void A_run_of_bbucks_speaks_its_count(eRACESTREAM_EFFECT original, string line)
    {
        // The effect shown and the effect spoken are separate arguments: the first and second of a
        // run are shown as BBUCK and the third as BBUCK3, while the original value picks the line
        // that names the count.
        var mapped = original == eRACESTREAM_EFFECT.CONT_BBUCK3 ? eRACESTREAM_EFFECT.BBUCK3 : eRACESTREAM_EFFECT.BBUCK;
        Assert.Equal(0.5f, Layer.PlayCardEffect(mapped, eDISPLAY_TYPE.NEXT, original));
        Assert.Contains($"{line}(NEXT)", Audio.Calls);
    }

    [Fact]
    public void A_bank_without_second_bbuck_lines_plays_the_plain_bbuck_line()
    {
        var voices = MatgoVoiceClips.Instance!;
        var bank = TableAudioBanks.BuildVoiceBank(eMG_VOICE_TYPE.YINTA);
        var clips = bank.GetComponent<InGameVoicePlayerAudioClips>()!;
        // An empty clip array stands for a bank that has the line's slot but nothing recorded in
        // it.
        clips.lines[InGameVoicePlayerAudioClips.IndexOf("VoicePlayerPuckSecond")] = Array.Empty<AudioClip>();
        // The factory hands out this edited bank, and it must be registered before SetVoiceType
        // selects the voice for the seat.
        Resources.RegisterTemplate(MatgoVoiceClips.BankKey(eMG_VOICE_TYPE.YINTA), () => bank);
        voices.SetVoiceType(eDISPLAY_TYPE.MY, eMG_VOICE_TYPE.YINTA);

        Assert.Equal(0.5f, Layer.PlayCardEffect(eRACESTREAM_EFFECT.BBUCK, eDISPLAY_TYPE.MY, eRACESTREAM_EFFECT.CONT_BBUCK2));
        // The fallback must replace the missing line rather than join it, hence the check that the
        // second-bbuck line was not called.
        Assert.Contains("VoicePlayerPuck(MY)", Audio.Calls);
        Assert.DoesNotContain("VoicePlayerPuckSecond(MY)", Audio.Calls);
    }

    [Theory]
    [InlineData(eRACESTREAM_EFFECT.BOMB2, 0.2f, "EffectBomb")]
    [InlineData(eRACESTREAM_EFFECT.BOMB3, 0.26f, "EffectBombP")]
    public void A_bomb_flashes_the_background_after_its_delay(eRACESTREAM_EFFECT bomb, float delay, string clip)
    {
        // Single also asserts that the layer has exactly one background animation here.
        var flash = Layer.bombAnim.Single();
        Layer.PlayCardEffect(bomb, eDISPLAY_TYPE.MY, bomb);
        Assert.True(Layer.bombObj!.IsPlayingClip(clip));
        Assert.Equal(Last, Layer.bombObj.Transform.LocalPosition);
        // Brackets the delayed flash: for BOMB2 it is absent at 0.15 s and playing at 0.22 s, for
        // BOMB3 absent at 0.21 s and playing at 0.28 s.
        Run(delay - 0.05f);
        Assert.False(flash.IsPlayingClip(InGameEffectLayer.HitBackgroundClip));
        Run(0.07f);
        Assert.True(flash.IsPlayingClip(InGameEffectLayer.HitBackgroundClip));
    }

    [Fact]
    public void A_second_bomb_cancels_the_first_ones_background_call()
    {
        var flash = Layer.bombAnim.Single();
        Layer.PlayCardEffect(eRACESTREAM_EFFECT.BOMB3, eDISPLAY_TYPE.MY, eRACESTREAM_EFFECT.BOMB3);
        Run(0.15f);
        Layer.PlayCardEffect(eRACESTREAM_EFFECT.BOMB2, eDISPLAY_TYPE.MY, eRACESTREAM_EFFECT.BOMB2);
        // The second bomb starts at 0.15 s and is due at 0.15 + 0.2 = 0.35 s. At 0.30 s only the
        // first bomb's call could have flashed the background; at 0.37 s the second's must have.
        Run(0.15f); // the first bomb's 0.26 s have passed
        Assert.False(flash.IsPlayingClip(InGameEffectLayer.HitBackgroundClip));
        Run(0.07f);
        Assert.True(flash.IsPlayingClip(InGameEffectLayer.HitBackgroundClip));
    }

    /// <summary>
    /// Steps by go count: 2 gives the second normal hit with no wait, 3 and 4 the larger hit with
    /// 0.5 s, and 5 the big clip on that same object.
    /// </summary>
    [Theory]
    [InlineData(2, "NormalHit", "EffectHitNormal02", 0f)]
    [InlineData(3, "Hit", "EffectHit", 0.5f)]
    [InlineData(4, "Hit", "EffectHit", 0.5f)]
    [InlineData(5, "Hit", "EffectHitBig", 0.5f)]
    public void Hits_grow_with_the_go_count_of_the_seat_on_turn(int goes, string obj, string clip, float wait)
    {
        QTL_Environment_0.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;
        SeatPlayers();
        var seat = Seats.GetUserInfo(eDISPLAY_TYPE.MY)!;
        // The go count is taken from the seat on turn, so both the turn and that seat's count have
        // to be set before the hit.
        Seats.currentTurn = eDISPLAY_TYPE.MY;
        seat.goCount = goes;
        Assert.Equal(wait, Layer.PlayCardEffect(eRACESTREAM_EFFECT.NORMAL_HIT, eDISPLAY_TYPE.MY, eRACESTREAM_EFFECT.NORMAL_HIT));
        // "NormalHit" in the data stands for the field normalHit02Obj; "Hit" stands for hitObj.
        var anim = obj == "Hit" ? Layer.hitObj! : Layer.normalHit02Obj!;
        Assert.True(anim.SceneObject.ActiveSelf);
        Assert.True(anim.IsPlayingClip(clip));
    }

    [Fact]
    public void Mission_pops_come_from_a_pool_that_reuses_a_finished_pop()
    {
        var at = new Vector3(10, 20, 0);
        // Three pops in the same instant: none has finished, so the pool has to grow to three.
        Layer.PlayGetMission(at);
        Layer.PlayGetMission(at);
        Layer.PlayGetMission(at);
        Assert.Equal(3, Layer.getMissionList.Count);
        var first = Layer.getMissionList[0];
        Assert.Equal(at + EffectOffset.mission, first.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.64f), first.Transform.LocalScale);
        Assert.Equal(3, Audio.Calls.Count(c => c == "SfxMissionEat"));

        // Once the pops have run out, a fourth must take the first entry again and restart it,
        // leaving the pool at three.
        Run(EffectContent.MissionLength + 0.1f);
        Layer.PlayGetMission(at);
        Assert.Equal(3, Layer.getMissionList.Count);
        Assert.True(first.GetComponent<AnimationPlayer>()!.IsPlaying);
    }

    [Fact]
    public void The_toong_sits_on_top_of_the_draw_pile_and_waits_its_clip()
    {
        float r = Layer.ShowToongEffect();
        Assert.Equal(EffectContent.ToongLength, r, 3);
        var main = Dealer.GetDeck(eDECK_ID.MAIN)!;
        // The place comes from the main deck, not from the last card, and the returned wait is the
        // clip's length.
        Assert.Equal(main.localPosition, Layer.toongAnim!.Transform.LocalPosition);
    }
}
