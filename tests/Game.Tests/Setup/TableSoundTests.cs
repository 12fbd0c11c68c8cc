/*
 * Checks that music, effects and voices asked for through TableSound or TableKit.Music reach the
 * recording audio backend with the right clip, volume and stop. The constructor first installs the
 * sound, then registers the audio banks, instantiates the clips and gives each side its voice.
 * Tests read Audio.Played as the history of starts and Audio.Playing as what still sounds.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Ui;
using Xunit;

namespace Matgo.Tests.Game.Setup;

/// <summary>The table's music and sounds reach the sound manager, heard on the recording audio backend.</summary>
[Collection(UiCollection.Name)]
public sealed class TableSoundTests : UiTestBase
{
    private readonly TableSound sound;

    public TableSoundTests() : base(withManager: false)
    {
        TestServices.Reset();
        sound = TableSound.Install();
        // Registering comes before Instantiate, which finds its template by key.
        // MatgoVoiceClips.Instance is read only after that, once the clips object exists.
        TableAudioBanks.Register((key, build) => Resources.RegisterTemplate(key, build));
        Resources.Instantiate("MatgoAudioClips");
        // The two sides get different voices so that a clip's path tells who spoke: voice/male for
        // MY, voice/female for NEXT.
        MatgoVoiceClips.Instance!.SetVoiceType(eDISPLAY_TYPE.MY, eMG_VOICE_TYPE.MALE);
        MatgoVoiceClips.Instance.SetVoiceType(eDISPLAY_TYPE.NEXT, eMG_VOICE_TYPE.FEMALE);
        Frame();
    }

    private IEnumerable<RecordedVoice> Playing(string prefix) => Audio.Playing.Where(v => v.Clip.Name.StartsWith(prefix, StringComparison.Ordinal));

    [Fact]
    public void Install_fills_the_music_slot()
    {
        Assert.Same(sound, TableKit.Music);
    }

    [Fact]
    public void Side_round_music_loops_is_not_restarted_and_stops()
    {
        TableKit.Music.PlayBgm("BgmDoubleupBGM", true);
        // The second request for the clip already running must be ignored, so Played holds one
        // start of it and not two.
        TableKit.Music.PlayBgm("BgmDoubleupBGM", true);
        Frame(0.5f, 4);
        var music = Assert.Single(Playing("bgm/"));
        Assert.Equal("bgm/BgmDoubleupBGM", music.Clip.Name);
        Assert.True(music.Loop);
        Assert.Single(Audio.Played, v => v.Clip.Name == "bgm/BgmDoubleupBGM");

        // A different clip takes the place of the running one; the two must not sound together.
        TableKit.Music.PlayBgm("BgmSuperDealBGM", true);
        Frame();
        Assert.Equal(new[] { "bgm/BgmSuperDealBGM" }, Playing("bgm/").Select(v => v.Clip.Name));

        sound.StopBgm();
        Frame();
        Assert.Empty(Playing("bgm/"));
    }

    [Fact]
    public void Effects_and_voices_play_on_their_channels_and_stop()
    {
        sound.PlaySfx("SfxHwatooPut2");
        sound.PlayVoice("VoicePlayerStop", eDISPLAY_TYPE.MY);
        // Separate frames fix the order of Audio.Played for the index checks: 0 is the effect, 1
        // the MY voice, 2 the NEXT voice.
        Frame();
        sound.PlayVoice("VoicePlayerStop", eDISPLAY_TYPE.NEXT);
        Frame();
        Assert.Equal("sfx/SfxHwatooPut2", Audio.Played[0].Clip.Name);
        Assert.StartsWith("voice/male/VoicePlayerStop/", Audio.Played[1].Clip.Name);
        Assert.StartsWith("voice/female/VoicePlayerStop/", Audio.Played[2].Clip.Name);
        Assert.All(Audio.Played, v => Assert.True(v.Volume > 0));

        TableKit.Music.StopSfx();
        Assert.True(Audio.Played[0].Stopped);
        Assert.False(Audio.Played[2].Stopped);

        // Music is added so that AllStop has more than the running voice to silence.
        TableKit.Music.PlayBgm("BgmDoubleupBGM", true);
        sound.AllStop();
        Frame();
        Assert.Empty(Audio.Playing);
    }

    [Theory]
    [InlineData(UserDefault.eKEY_BOOL.EFFECT, "SfxHwatooPut2")]
    [InlineData(UserDefault.eKEY_BOOL.VOICE, "VoicePlayerStop")]
    public void A_switched_off_channel_stays_silent(UserDefault.eKEY_BOOL channel, string clip)
    {
        SoundManager.SetSwitch(channel, false);
        if (clip.StartsWith("Voice", StringComparison.Ordinal)) sound.PlayVoice(clip, eDISPLAY_TYPE.NEXT);
        else sound.PlaySfx(clip);
        Frame();
        // A channel that is switched off still starts its clip, but at volume 0. That is why one
        // entry is expected here and not an empty list.
        Assert.Equal(0f, Assert.Single(Audio.Played).Volume);
    }

    [Fact]
    public void A_bank_name_always_gives_the_same_clip_and_an_empty_one_none()
    {
        Assert.Same(TableSounds.Clip("SfxGameClear"), TableSounds.Clip("SfxGameClear"));
        Assert.NotSame(TableSounds.Clip("SfxGameClear"), TableSounds.Clip("SfxHwatooPut2"));
        Assert.True(TableSounds.Clip("BgmDoubleupBGM")!.Length > TableSounds.Clip("SfxGameClear")!.Length);
        Assert.Null(TableSounds.Clip(""));
        // Empty and unknown names must pass without an exception and start nothing, unlike a
        // switched-off channel, which still records a start.
        sound.PlaySfx("");
        sound.PlaySfx("SfxNoSuchSound");
        sound.PlayVoice("VoiceNoSuchLine", eDISPLAY_TYPE.MY);
        Frame();
        Assert.Empty(Audio.Played);
    }

    public override void Dispose()
    {
        TestServices.Reset();
        base.Dispose();
    }
}
