/*
 * Checks the sound layer against a recording audio backend, so tests can ask which clips were
 * started, at what volume, and whether they looped or were stopped. Effects without loop or delay
 * share one base source, while looping and delayed ones get a source of their own that is swept
 * away later. Music goes through BGMPlayer, and named out-game effects go through SFXPlayer, which
 * can also hold back a callback until the sound is over. Time moves only when a test runs frames.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Sound;
using Xunit;

namespace Matgo.Tests.Game.Ui;

[Collection(UiCollection.Name)]
public sealed class SoundTests : UiTestBase
{
    private static readonly AudioClip Click = new("click", new short[2205], 22050); // 0.1 s
    private static readonly AudioClip Long = new("long", new short[22050], 22050); // 1 s

    private SoundManager Sound => SoundManager.Instance!;

    /// <summary>
    /// Played keeps voices that have already ended, so a count here tells how often a clip was
    /// started, not how many are sounding.
    /// </summary>
    private IEnumerable<RecordedVoice> Voices(string clip) => Audio.Played.Where(v => v.Clip.Name == clip);

    [Fact]
    public void Plain_effects_overlap_as_one_shots_on_the_base_source_and_a_stop_without_source_cuts_them_all()
    {
        Assert.Same(Sound.sfxSource, Sound.PlaySfx(Click));
        Sound.PlaySfx(Click);
        Sound.PlaySfx(Long);
        Frame();
        // One frame is shorter than the 0.1 s click, so all three voices still sound although the
        // list holds a single source.
        Assert.Equal(3, Audio.Playing.Count());
        Assert.Single(Sound.sfxSourceList);

        // Null stands for all effects, and the base source itself must survive for later plays.
        Sound.StopSfx(null);
        Assert.Empty(Audio.Playing);
        Assert.Single(Sound.sfxSourceList);
        Assert.True(Sound.sfxSource!.IsAlive);
    }

    [Fact]
    public void Stopping_the_base_source_ends_every_one_shot_and_keeps_the_source()
    {
        var base_ = Sound.PlaySfx(Long);
        Sound.PlaySfx(Long);
        // One-shots have no handle of their own: PlaySfx returned the shared source, so stopping
        // it also ends the second play.
        Sound.StopSfx(base_);
        Assert.Empty(Audio.Playing);
        Assert.Same(base_, Sound.sfxSourceList[0]);
    }

    [Fact]
    public void Looping_and_delayed_plays_get_their_own_source_which_the_sweep_removes_once_stopped()
    {
        var loop = Sound.PlaySfx(Click, 0f, true)!;
        var delayed = Sound.PlaySfx(Click, 0.5f)!;
        // The base source plus one for the loop and one for the delayed play.
        Assert.Equal(3, Sound.sfxSourceList.Count);
        Assert.True(delayed.IsPlaying); // waiting counts as playing

        Run(0.3f);
        Assert.Equal(3, Sound.sfxSourceList.Count);
        // After 0.3 s of a 0.5 s delay the clip has not reached the backend, yet its source must
        // stay listed or the sweep would cancel the play.
        Assert.DoesNotContain(Voices("click"), v => !v.Loop);

        Run(0.4f); // the delayed clip has started and is still sounding
        Assert.Single(Voices("click"), v => !v.Loop);
        // A full second has passed, the delayed clip is over and its source is gone; the base
        // source and the loop remain.
        Run(0.3f);
        Assert.Equal(2, Sound.sfxSourceList.Count);
        Assert.True(SoundManager.IsValid(Sound.sfxSourceList, loop));

        Sound.StopSfx(loop);
        // The source leaves the list at once, but its object is only destroyed by the next frame.
        Assert.False(SoundManager.IsValid(Sound.sfxSourceList, loop));
        Frame();
        Assert.False(loop.IsAlive);
        Sound.StopSfx(loop); // no longer listed: nothing happens
    }

    [Fact]
    public void A_channel_switched_off_keeps_playing_silently_and_comes_back_when_switched_on()
    {
        Sound.SetSFXVolume(0.8f);
        var loop = Sound.PlaySfx(Long, 0f, true)!;
        SoundManager.SetSwitch(UserDefault.eKEY_BOOL.EFFECT, false);
        Assert.Equal(0f, loop.Volume);
        Assert.True(loop.IsPlaying);
        // The volume set above did not save by itself, so the single save comes from the switch.
        Assert.Equal(1, Settings.SaveCount); // stored at once, not when a click sound ends
        Assert.False(UserDefault.GetBool(UserDefault.eKEY_BOOL.EFFECT));

        // An effect started while the channel is off is still played, at volume 0.
        Sound.PlaySfx(Click);
        Assert.Equal(0f, Audio.Played.Last().Volume);

        SoundManager.SetSwitch(UserDefault.eKEY_BOOL.EFFECT, true);
        Assert.Equal(0.8f, loop.Volume);
        // Single shows that the loop was never restarted: the same recorded voice got its volume
        // back.
        Assert.Equal(0.8f, Voices("long").Single().Volume, 3);
    }

    [Fact]
    public void The_voice_switch_is_read_again_under_the_account_key_once_the_login_is_known()
    {
        var user = (UserInfoStandIn)CoreServices.UserInfo;
        Assert.True(Sound.voiceOnOff);
        // The settings key depends on this value, so it has to be set before the write below;
        // otherwise the setting would land under the key used before login.
        user.crt_dt = 20261218;
        UserDefault.SetBool(UserDefault.eKEY_BOOL.VOICE, false); // the account's own setting
        // Nothing tells the sound manager about the login; it notices by itself during a frame.
        Frame();
        Assert.False(Sound.voiceOnOff);
        Assert.Equal(0f, Sound.voiceSource!.Volume);
    }

    [Fact]
    public void Music_is_not_restarted_and_changing_it_replaces_the_source()
    {
        var bgm = BGMPlayer.Instance;
        bgm.PlayChannelBGM();
        var first = bgm.currentBGM;
        bgm.PlayChannelBGM();
        Assert.Same(first, bgm.currentBGM);
        // Asking for the music that is already playing starts no second voice and keeps its
        // position.
        Assert.Single(Voices("bgm/channel"));

        bgm.PlayMarbleWorldBGM();
        Assert.NotSame(first, bgm.currentBGM);
        Assert.True(Voices("bgm/channel").Single().Stopped);
        Assert.True(Voices("bgm/marble_world").Single().Loop);

        // NONE falls back to the day music.
        bgm.PlayGoldCarBGM(eGC_DAY_NIGHT.NONE);
        Assert.Equal("bgm/goldcar_day", bgm.currentBGM!.Clip!.Name);
        // This music is started past BGMPlayer, and its Stop must still leave nothing sounding.
        Sound.PlayBGM(Click, 0f, false);
        bgm.Stop();
        Assert.Null(bgm.currentBGM);
        Assert.Empty(Audio.Playing);
    }

    [Theory]
    [InlineData(eGAME_TYPE_ALIAS.Matgo, "bgm/intro_matgo")]
    [InlineData(eGAME_TYPE_ALIAS.Gostop, "bgm/intro_gostop")]
    [InlineData(eGAME_TYPE_ALIAS.Dunro, "bgm/intro")]
    public void The_pc_intro_music_follows_the_launcher_game(eGAME_TYPE_ALIAS game, string clip)
    {
        // The game type has to be in place before the intro music is asked for, since it selects
        // the clip.
        GameData.argsInfo.GameType = (Matgo.RoomProtocol.eGAME_TYPE)(int)game;
        BGMPlayer.Instance.PlayIntroBGM();
        Assert.Equal(clip, BGMPlayer.Instance.currentBGM!.Clip!.Name);
    }

    /// <summary>
    /// The numbers are cast straight into the room protocol's eGAME_TYPE, so they have to equal its
    /// values.
    /// </summary>
    public enum eGAME_TYPE_ALIAS { Dunro = 1, Matgo = 3, Gostop = 4 }

    [Fact]
    public void Every_out_game_effect_has_a_clip_and_only_the_lottery_drag_loops()
    {
        for (int i = 0; i <= 35; i++)
        {
            // Clearing the record on each pass lets Single see only the effect under test, even
            // while an earlier loop goes on.
            Audio.Clear();
            SFXPlayer.PlaySound((SFX_OUTGAME)i, null, false);
            var voice = Assert.Single(Audio.Played);
            Assert.Equal("sfx/" + OutGameSounds.Names[i], voice.Clip.Name);
            Assert.Equal(i == (int)SFX_OUTGAME.LOTTERY_DRAG, voice.Loop);
            Assert.InRange(voice.Clip.Length, 0.05f, 1f);
        }
        Audio.Clear();
        // 36 is one past the last effect, and channel type 3 has no sound either; both are ignored
        // without an exception.
        SFXPlayer.PlaySound((SFX_OUTGAME)36, null, false);
        SFXPlayer.PlayChannelSound((SFX_CHANNEL_TYPE)3);
        Assert.Empty(Audio.Played);
        SFXPlayer.PlayChannelSound(SFX_CHANNEL_TYPE.CH_MATGO);
        Assert.StartsWith("sfx/channel_1_", Assert.Single(Audio.Played).Clip.Name);
        Assert.Equal(7, OutGameSounds.MusicNames.Count);
    }

    [Fact]
    public void A_click_callback_runs_0_2_s_after_the_last_one_shot_with_the_overlay_shown_meanwhile()
    {
        var loading = (LoadingStandIn)CoreServices.Loading;
        int calls = 0;
        // The 1 s clip sets the wait, as effect clips last at most 1 s. The callback is due at
        // about 1.2 s: not yet at 0.9 s, and done at 1.25 s.
        Sound.PlaySfx(Long);
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, () => calls++, true);
        Assert.True(loading.IsShowing);
        Run(0.9f);
        Assert.Equal(0, calls);
        Run(0.35f);
        Assert.Equal(1, calls);
        // A count of zero means the overlay was hidden as often as it was shown.
        Assert.Equal(0, loading.Count);
    }

    [Fact]
    public void Without_a_platform_manager_nothing_plays_and_the_callback_runs_at_once()
    {
        UiServices.Platform = new NoManagerPlatform();
        int calls = 0;
        // What waits for the click (a scene change, a page) must not be lost with the sound.
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, () => calls++, false);
        Assert.Equal(1, calls);
        // The extra second would reveal a late sound or a second run of the callback.
        Run(1f);
        Assert.Empty(Audio.Played);
        Assert.Equal(1, calls);
    }

    private sealed class NoManagerPlatform : IUiPlatform
    {
        public bool NotifyKeyUpEvent(int keyCode) => false;
        public void CallJavaFunc(string function, string[] arguments) { }
        public void NotifyTask() { }
        public void RunCertificationAndMoveChannel() { }
        /// <summary>
        /// Null here is what silences the effects; the other members only satisfy the interface.
        /// </summary>
        public SceneObject? PlatformManagerObject => null;
    }
}
