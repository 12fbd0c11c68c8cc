using Matgo.Engine;
using W = Matgo.Game.Sound.Synth.Wave;
using Matgo.Core;

namespace Matgo.Game.Sound;

/// <summary>
/// The out-game effect and music clips, synthesised once per process on first use: one clip for
/// every out-game effect, three channel chimes per game type and the scene music loops.
/// </summary>
public static class OutGameSounds
{
    [ProcessLong("generated sound, the same in every run")]
    private static readonly Lazy<Dictionary<string, AudioClip>> s_music = new(BuildMusic);
    private static readonly Lazy<AudioClip[][]> s_channels = new(BuildChannels);

    /// <summary>Clip names in the order of the out-game effect numbers.</summary>
    public static readonly string[] Names =
    {
        "button", "tab", "option", "lottery_drag", "lottery_result", "open_popup", "open_safebox", "button_safebox",
        "deposit_safebox", "withdraw_safebox", "adballoon_click", "ddakji_appear", "normal_ddakji_turn",
        "normal_king_ddakji_turn", "pro_ddakji_turn", "master_ddakji_turn", "master_special_ddakji_turn",
        "pro_master_count_flicker_appear", "ddakji_turn_confirm", "ddakji_star_efx", "gc_wheel", "gc_intro",
        "gc_starteffect_start_1", "gc_starteffect_start_2", "gc_starteffect_end_1", "gc_starteffect_end_2",
        "pb_loop", "pb_enter", "pb_light", "pb_break", "season_race_coin_effect", "season_race_ranking_open",
        "season_race_ranking_first_effect", "season_race_reward_normal", "season_race_reward_special",
        "season_race_reward_special2",
    };

    private static readonly Func<Synth>[] Recipes =
    {
        () => new Synth(0.08f).Tone(0, 0.08f, 1200, 900, 0.6f).Noise(0, 0.02f, 0.2f, 0.6f, 1),
        () => new Synth(0.07f).Tone(0, 0.07f, 800, 1000, 0.5f, W.Triangle),
        () => new Synth(0.09f).Tone(0, 0.04f, 660, 660, 0.5f, W.Square).Tone(0.04f, 0.05f, 990, 990, 0.4f, W.Square),
        () => new Synth(0.5f).Noise(0, 0.5f, 0.5f, 0.15f, 2),
        () => new Synth(0.6f).Notes(0, 0.12f, new[] { 72, 76, 79, 84 }, 0.5f),
        () => new Synth(0.2f).Tone(0, 0.2f, 300, 700, 0.5f),
        () => new Synth(0.35f).Tone(0, 0.1f, 180, 120, 0.6f, W.Square).Noise(0.05f, 0.3f, 0.3f, 0.3f, 3),
        () => new Synth(0.1f).Tone(0, 0.1f, 500, 400, 0.6f, W.Square),
        () => new Synth(0.4f).Notes(0, 0.1f, new[] { 79, 76, 72 }, 0.5f).Noise(0.25f, 0.15f, 0.2f, 0.8f, 4),
        () => new Synth(0.4f).Notes(0, 0.1f, new[] { 72, 76, 79 }, 0.5f).Noise(0.25f, 0.15f, 0.2f, 0.8f, 5),
        () => new Synth(0.15f).Tone(0, 0.15f, 900, 1500, 0.5f, W.Sine),
        () => new Synth(0.3f).Tone(0, 0.3f, 200, 600, 0.5f, W.Triangle),
        () => new Synth(0.25f).Noise(0, 0.1f, 0.6f, 0.5f, 6).Tone(0.05f, 0.2f, 400, 300, 0.4f),
        () => new Synth(0.3f).Noise(0, 0.1f, 0.6f, 0.5f, 7).Tone(0.05f, 0.25f, 500, 350, 0.4f),
        () => new Synth(0.3f).Noise(0, 0.1f, 0.6f, 0.6f, 8).Tone(0.05f, 0.25f, 600, 800, 0.4f),
        () => new Synth(0.35f).Noise(0, 0.1f, 0.6f, 0.7f, 9).Tone(0.05f, 0.3f, 700, 1000, 0.4f),
        () => new Synth(0.45f).Noise(0, 0.1f, 0.6f, 0.7f, 10).Notes(0.05f, 0.1f, new[] { 79, 83, 86, 91 }, 0.4f),
        () => new Synth(0.3f).Notes(0, 0.075f, new[] { 84, -1, 84, -1 }, 0.4f, W.Square),
        () => new Synth(0.2f).Notes(0, 0.1f, new[] { 76, 83 }, 0.5f),
        () => new Synth(0.4f).Tone(0, 0.4f, 1800, 2600, 0.35f).Tone(0.05f, 0.35f, 2400, 3200, 0.25f),
        () => new Synth(0.5f).Noise(0, 0.5f, 0.3f, 0.2f, 11).Tone(0, 0.5f, 120, 160, 0.3f, W.Saw),
        () => new Synth(0.8f).Notes(0, 0.16f, new[] { 67, 72, 76, 79, 84 }, 0.45f),
        () => new Synth(0.3f).Tone(0, 0.3f, 600, 1400, 0.4f),
        () => new Synth(0.3f).Tone(0, 0.3f, 800, 1800, 0.4f),
        () => new Synth(0.35f).Tone(0, 0.35f, 1400, 700, 0.4f),
        () => new Synth(0.35f).Tone(0, 0.35f, 1800, 800, 0.4f),
        () => new Synth(0.6f).Notes(0, 0.15f, new[] { 72, 74, 72, 74 }, 0.3f, W.Sine),
        () => new Synth(0.5f).Tone(0, 0.5f, 200, 800, 0.45f, W.Triangle),
        () => new Synth(0.3f).Tone(0, 0.3f, 1500, 2000, 0.4f).Tone(0.1f, 0.2f, 2000, 2500, 0.3f),
        () => new Synth(0.5f).Noise(0, 0.5f, 0.8f, 0.9f, 12).Tone(0, 0.2f, 150, 60, 0.5f, W.Square),
        () => new Synth(0.3f).Tone(0, 0.08f, 2000, 2000, 0.4f).Tone(0.08f, 0.2f, 2600, 2600, 0.4f),
        () => new Synth(0.4f).Notes(0, 0.1f, new[] { 67, 71, 74, 79 }, 0.45f),
        () => new Synth(0.7f).Notes(0, 0.14f, new[] { 72, 76, 79, 84, 88 }, 0.45f, W.Square, 0.7f),
        () => new Synth(0.5f).Notes(0, 0.12f, new[] { 72, 79, 84 }, 0.45f),
        () => new Synth(0.7f).Notes(0, 0.12f, new[] { 72, 76, 79, 84, 88 }, 0.45f),
        () => new Synth(0.8f).Notes(0, 0.12f, new[] { 74, 78, 81, 86, 90, 93 }, 0.45f),
    };

    private static readonly Lazy<AudioClip[]> s_effects = new(() => Recipes.Select((r, i) => r().ToClip($"sfx/{Names[i]}")).ToArray());

    /// <summary>The effect clip of an out-game effect number, or none outside 0 to 35.</summary>
    public static AudioClip? Effect(int index) => index >= 0 && index < Names.Length ? s_effects.Value[index] : null;

    public static int EffectCount => Names.Length;

    /// <summary>Music by name: intro, intro_matgo, intro_gostop, channel, marble_world, goldcar_day, goldcar_night.</summary>
    public static AudioClip? Music(string name) => s_music.Value.GetValueOrDefault(name);

    public static IReadOnlyCollection<string> MusicNames => s_music.Value.Keys;

    /// <summary>Synthesises the music loops now, on any thread (the start-up warm-up), so the first scene with music does not wait for them.</summary>
    public static void SynthesiseMusic() => _ = s_music.Value;

    /// <summary>
    /// Synthesises the effects and the channel chimes now, on any thread: the first sound the lobby
    /// plays (its first popup's) builds the effect player, which asks for every one of them.
    /// </summary>
    public static void SynthesiseEffects()
    {
        _ = s_effects.Value;
        _ = s_channels.Value;
    }

    /// <summary>The channel chimes of a game kind (0 Dunro, 1 Matgo, 2 Gostop).</summary>
    public static AudioClip[] Channel(int kind) => kind is >= 0 and <= 2 ? s_channels.Value[kind] : Array.Empty<AudioClip>();

    private static AudioClip[][] BuildChannels()
    {
        var roots = new[] { 60, 65, 67 };
        return roots.Select((root, k) => Enumerable.Range(0, 3)
            .Select(i => new Synth(0.5f).Notes(0, 0.12f, new[] { root + i * 2, root + 4 + i * 2, root + 7 + i * 2 }, 0.45f).ToClip($"sfx/channel_{k}_{i}"))
            .ToArray()).ToArray();
    }

    // Four bars of a simple tune over a bass line; the loop length is a whole number of beats, so it repeats seamlessly.
    private static AudioClip Loop(string name, int[] melody, int[] bass, float beat, W lead)
    {
        float seconds = melody.Length * beat;
        var s = new Synth(seconds).Notes(0, beat, melody, 0.35f, lead, 0.8f);
        float bassStep = seconds / bass.Length;
        s.Notes(0, bassStep, bass, 0.3f, W.Sine, 0.95f);
        return s.ToClip("bgm/" + name, 0.6f);
    }

    private static Dictionary<string, AudioClip> BuildMusic() => new(StringComparer.Ordinal)
    {
        ["intro"] = Loop("intro", new[] { 72, 74, 76, 79, 76, 74, 72, -1, 69, 72, 74, 76, 74, 72, 69, -1 }, new[] { 48, 45, 43, 48 }, 0.25f, W.Triangle),
        ["intro_matgo"] = Loop("intro_matgo", new[] { 69, 72, 74, 76, 74, 72, 69, -1, 67, 69, 72, 74, 72, 69, 67, -1 }, new[] { 45, 41, 43, 45 }, 0.25f, W.Triangle),
        ["intro_gostop"] = Loop("intro_gostop", new[] { 74, 76, 79, 81, 79, 76, 74, -1, 72, 74, 76, 79, 76, 74, 72, -1 }, new[] { 50, 47, 45, 50 }, 0.25f, W.Triangle),
        ["channel"] = Loop("channel", new[] { 67, 69, 72, 69, 67, 64, 62, 64, 67, 69, 72, 74, 72, 69, 67, -1 }, new[] { 43, 48, 45, 43 }, 0.3f, W.Sine),
        ["marble_world"] = Loop("marble_world", new[] { 76, 79, 83, 79, 76, 72, 74, 76, 79, 76, 74, 72, 71, 72, 74, -1 }, new[] { 52, 48, 50, 47 }, 0.22f, W.Square),
        ["goldcar_day"] = Loop("goldcar_day", new[] { 72, 76, 79, 76, 72, 76, 79, 84, 83, 79, 76, 79, 77, 74, 72, -1 }, new[] { 48, 53, 55, 48 }, 0.2f, W.Square),
        ["goldcar_night"] = Loop("goldcar_night", new[] { 69, 72, 76, 72, 69, 72, 76, 81, 79, 76, 72, 76, 74, 71, 69, -1 }, new[] { 45, 50, 52, 45 }, 0.28f, W.Triangle),
    };
}
