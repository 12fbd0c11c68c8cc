/*
 * Synthesises the mini-game sounds from short recipes and hands them out by enum value. The first
 * Awake runs Build through the lazy array; later banks only copy the same clip references into
 * their own fields. The static play calls find the live bank through the slot, pick its field and
 * pass the clip to SoundManager. A recipe's place in Build must agree with the index Awake reads
 * and with the enum value that names the clip.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Sound;
using W = Matgo.Game.Sound.Synth.Wave;

namespace Matgo.Game.OutGame.Kit;

/// <summary>
/// The number picks the name given to the clip built at that index, while SlotOf matches by member.
/// A new sound therefore needs a member, a recipe at the same position, a field filled in Awake and
/// an arm in SlotOf.
/// </summary>
public enum MINI_GAME_SOUND_TYPE
{
    MINI_GAME_BUTTON_CLICK = 0, MINI_GAME_DIA_CHECK = 1, MINI_GAME_DIA_UNCHECK = 2, MINI_GAME_COUNT = 3, MINI_GAME_RESULT = 4,
    MARBLE_TREE_START = 5, MARBLE_TREE_HARVEST = 6, MARBLE_TREE_COMPLETE = 7, MARBLE_TREE_WATER = 8, MINI_GAME_START1 = 9,
    MINI_GAME_START2 = 10, CHOICE_3KWANG_GOOD = 11, CHOICE_3KWANG_BAD = 12, VUSHIVUSHI_BANGBANG_LOOP = 13, VUSHIVUSHI_BANGBANG_STOP = 14,
}

/// <summary>
/// The marble products' sound bank: fifteen clips of our own, synthesised once per process. The bank of the scene
/// made last is the one registered; with none alive no clip is given and nothing plays.
/// </summary>
public sealed class MiniGameAudioClip : Behaviour
{
    /// <summary>
    /// Lazy runs Build once even if several threads ask, and it also keeps a failure: if Build
    /// throws, each later Awake gets the same exception.
    /// </summary>
    [ProcessLong("generated sound, the same in every run")]
    private static readonly Lazy<AudioClip[]> s_clips = new(Build);

    private static readonly ProcessSlot<MiniGameAudioClip> s_slot = new();

    public static MiniGameAudioClip? Instance => s_slot.Value;

    /// <summary>
    /// Null until Awake fills them. They belong to one bank, so assigning another clip here changes
    /// what that bank plays and leaves the shared array as it was.
    /// </summary>
    public AudioClip? miniGameButtonClickSoundClip, miniGameDiaCheckSoundClip, miniGameDiaUnCheckSoundClip, miniGameCountSoundClip,
        miniGameResultSoundClip, marbleTreeStartSoundClip, marbleTreeHarvestSoundClip, marbleTreeCompleteSoundClip, marbleTreeWaterSoundClip,
        miniGameStart1SoundClip, miniGameStart2SoundClip, choice3KwangGoodSoundClip, choice3KwangBadSoundClip,
        vushiVushiBangBangLoopSoundClip, vushiVushiBangBangStopSoundClip;

    protected override void Awake()
    {
        s_slot.Hold(this);
        // The first bank of the process pays for the whole synthesis here; the indexes below
        // follow the order of the recipes.
        var c = s_clips.Value;
        (miniGameButtonClickSoundClip, miniGameDiaCheckSoundClip, miniGameDiaUnCheckSoundClip, miniGameCountSoundClip, miniGameResultSoundClip) = (c[0], c[1], c[2], c[3], c[4]);
        (marbleTreeStartSoundClip, marbleTreeHarvestSoundClip, marbleTreeCompleteSoundClip, marbleTreeWaterSoundClip) = (c[5], c[6], c[7], c[8]);
        (miniGameStart1SoundClip, miniGameStart2SoundClip, choice3KwangGoodSoundClip, choice3KwangBadSoundClip) = (c[9], c[10], c[11], c[12]);
        (vushiVushiBangBangLoopSoundClip, vushiVushiBangBangStopSoundClip) = (c[13], c[14]);
    }

    /// <summary>The clip of a sound, or none without a live bank or outside 0 to 14.</summary>
    public static AudioClip? GetMiniGameSoundClip(MINI_GAME_SOUND_TYPE soundType) => Instance?.SlotOf(soundType);

    /// <summary>
    /// Reads the fields rather than the shared array, so a clip replaced on this bank is the one
    /// returned. A value cast from outside the enum, such as 15, falls to the last arm and gives
    /// null.
    /// </summary>
    private AudioClip? SlotOf(MINI_GAME_SOUND_TYPE soundType) => soundType switch
    {
        MINI_GAME_SOUND_TYPE.MINI_GAME_BUTTON_CLICK => miniGameButtonClickSoundClip,
        MINI_GAME_SOUND_TYPE.MINI_GAME_DIA_CHECK => miniGameDiaCheckSoundClip,
        MINI_GAME_SOUND_TYPE.MINI_GAME_DIA_UNCHECK => miniGameDiaUnCheckSoundClip,
        MINI_GAME_SOUND_TYPE.MINI_GAME_COUNT => miniGameCountSoundClip,
        MINI_GAME_SOUND_TYPE.MINI_GAME_RESULT => miniGameResultSoundClip,
        MINI_GAME_SOUND_TYPE.MARBLE_TREE_START => marbleTreeStartSoundClip,
        MINI_GAME_SOUND_TYPE.MARBLE_TREE_HARVEST => marbleTreeHarvestSoundClip,
        MINI_GAME_SOUND_TYPE.MARBLE_TREE_COMPLETE => marbleTreeCompleteSoundClip,
        MINI_GAME_SOUND_TYPE.MARBLE_TREE_WATER => marbleTreeWaterSoundClip,
        MINI_GAME_SOUND_TYPE.MINI_GAME_START1 => miniGameStart1SoundClip,
        MINI_GAME_SOUND_TYPE.MINI_GAME_START2 => miniGameStart2SoundClip,
        MINI_GAME_SOUND_TYPE.CHOICE_3KWANG_GOOD => choice3KwangGoodSoundClip,
        MINI_GAME_SOUND_TYPE.CHOICE_3KWANG_BAD => choice3KwangBadSoundClip,
        MINI_GAME_SOUND_TYPE.VUSHIVUSHI_BANGBANG_LOOP => vushiVushiBangBangLoopSoundClip,
        MINI_GAME_SOUND_TYPE.VUSHIVUSHI_BANGBANG_STOP => vushiVushiBangBangStopSoundClip,
        _ => null,
    };

    public static void PlaySfx(MINI_GAME_SOUND_TYPE type)
    {
        // The clip is looked up first, so without one the sound manager is not even asked for;
        // without a manager the call does nothing.
        if (GetMiniGameSoundClip(type) is { } clip) SoundManager.Expect()?.PlaySfx(clip);
    }

    public static void PlayBGM(MINI_GAME_SOUND_TYPE type)
    {
        if (GetMiniGameSoundClip(type) is { } clip) SoundManager.Expect()?.PlayBGM(clip);
    }

    /// <summary>
    /// Needs no live bank and names no clip, so the request is not limited to sounds started
    /// through this class.
    /// </summary>
    public static void StopAll()
    {
        SoundManager.Expect()?.StopSfx();
        SoundManager.Expect()?.StopBGM();
    }

    private static AudioClip[] Build()
    {
        // Held as functions so that each Synth is made only when its turn comes, not all fifteen
        // at once.
        var recipes = new Func<Synth>[]
        {
            () => new Synth(0.08f).Tone(0, 0.08f, 1100, 850, 0.55f).Noise(0, 0.02f, 0.2f, 0.6f, 21),
            () => new Synth(0.2f).Notes(0, 0.07f, new[] { 79, 86, 91 }, 0.45f),
            () => new Synth(0.2f).Notes(0, 0.07f, new[] { 91, 86, 79 }, 0.4f),
            () => new Synth(0.15f).Tone(0, 0.12f, 880, 880, 0.5f, W.Square),
            () => new Synth(1.2f).Notes(0, 0.15f, new[] { 72, 76, 79, 84, 79, 84, 88 }, 0.45f, W.Square, 0.8f),
            () => new Synth(0.6f).Notes(0, 0.15f, new[] { 67, 72, 76, 79 }, 0.4f, W.Triangle),
            () => new Synth(0.5f).Notes(0, 0.08f, new[] { 84, 88, 91, 96, 91, 96 }, 0.4f),
            () => new Synth(1.0f).Notes(0, 0.16f, new[] { 72, 76, 79, 84, 88, 91 }, 0.45f, W.Triangle, 0.8f),
            () => new Synth(0.7f).Noise(0, 0.7f, 0.35f, 0.12f, 22).Tone(0, 0.3f, 500, 300, 0.2f, W.Sine),
            () => Loop(new[] { 72, 74, 76, 79, 76, 74, 72, 67, 69, 72, 74, 76, 74, 72, 69, -1 }, new[] { 48, 45, 43, 48 }, 0.22f),
            () => Loop(new[] { 76, 79, 81, 84, 81, 79, 76, 74, 76, 79, 81, 83, 84, 83, 81, -1 }, new[] { 52, 50, 48, 47 }, 0.16f),
            () => new Synth(0.5f).Notes(0, 0.09f, new[] { 79, 83, 86, 91 }, 0.5f, W.Square, 0.8f),
            () => new Synth(0.4f).Tone(0, 0.35f, 400, 160, 0.45f, W.Saw),
            () => new Synth(0.4f).Notes(0, 0.05f, new[] { 84, -1, 86, -1, 88, -1, 86, -1 }, 0.35f, W.Square),
            () => new Synth(0.5f).Tone(0, 0.1f, 200, 120, 0.6f, W.Square).Notes(0.1f, 0.12f, new[] { 84, 91 }, 0.45f),
        };
        // The index becomes the enum member in the name: recipe 9 gives
        // "sfx/minigame_mini_game_start1". The invariant lower-casing keeps names equal under any
        // system language, and ToArray forces all the clips to be built now.
        return recipes.Select((r, i) => r().ToClip("sfx/minigame_" + ((MINI_GAME_SOUND_TYPE)i).ToString().ToLowerInvariant())).ToArray();
    }

    // Music loops a whole number of beats long, so they repeat without a seam.
    private static Synth Loop(int[] melody, int[] bass, float beat)
    {
        // Sixteen melody entries at 0.22 s make 3.52 s; the -1 entry counts as a beat like the
        // others.
        var seconds = melody.Length * beat;
        var s = new Synth(seconds).Notes(0, beat, melody, 0.3f, W.Triangle, 0.8f);
        // Spreads the bass evenly over the same length: four notes in 3.52 s last 0.88 s, four
        // beats each. A bass count that does not divide the melody's would put notes off the beat.
        s.Notes(0, seconds / bass.Length, bass, 0.25f, W.Sine, 0.95f);
        return s;
    }
}
