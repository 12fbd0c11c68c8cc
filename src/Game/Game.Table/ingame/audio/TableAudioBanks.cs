using Matgo.Engine;

namespace Matgo.Game.InGame.Audio;

/// <summary>
/// The table's sound and voice banks as content templates built in code: the three game banks and
/// their PC forms, and one voice bank per voice type, every clip from our synthesiser.
/// </summary>
public static class TableAudioBanks
{
    public static readonly IReadOnlyList<string> SoundBankKeys = new[]
    {
        "MatgoAudioClips", "GostopAudioClips", "DunroAudioClips", "PCMatgoAudioClips", "PCGostopAudioClips", "PCDunroAudioClips",
    };

    /// <summary>Registers every bank through <paramref name="register"/> (content key, builder).</summary>
    public static void Register(Action<string, Func<SceneObject>> register)
    {
        foreach (var key in SoundBankKeys) register(key, () => BuildSoundBank(key));
        foreach (var type in Enum.GetValues<eMG_VOICE_TYPE>()) register(MatgoVoiceClips.BankKey(type), () => BuildVoiceBank(type));
    }

    /// <summary>
    /// Synthesises every clip of the sound banks now, on any thread, so the table's build, which
    /// makes its bank, finds them made (about 70 ms otherwise, in the table's first frame).
    /// </summary>
    public static void SynthesiseClips()
    {
        foreach (var name in InGameSfxAudioClips.FieldNames) TableSounds.Clip(Accessor(name));
        foreach (var name in InGameBgmAudioClips.FieldNames) TableSounds.Clip(Accessor(name));
    }

    public static SceneObject BuildSoundBank(string key)
    {
        var o = new SceneObject(key);
        var sfx = o.AddComponent<InGameSfxAudioClips>();
        foreach (var name in InGameSfxAudioClips.FieldNames) typeof(InGameSfxAudioClips).GetField(name)!.SetValue(sfx, TableSounds.Clip(Accessor(name)));
        var bgm = o.AddComponent<InGameBgmAudioClips>();
        foreach (var name in InGameBgmAudioClips.FieldNames) typeof(InGameBgmAudioClips).GetField(name)!.SetValue(bgm, TableSounds.Clip(Accessor(name)));
        var bank = o.AddComponent<MatgoAudioClips>();
        bank.inGameSfxAudioClips = sfx;
        bank.inGameBgmAudioClips = bgm;
        return o;
    }

    public static SceneObject BuildVoiceBank(eMG_VOICE_TYPE type)
    {
        var o = new SceneObject(MatgoVoiceClips.BankKey(type));
        var bank = o.AddComponent<InGameVoicePlayerAudioClips>();
        // A line's takes are synthesised when it is first played: made here, a seat's whole bank
        // (about 60 ms) landed in the frame its profile arrived, at the table's start.
        bank.makeTakes = line => VoiceSounds.Takes(type, line);
        return o;
    }

    private static string Accessor(string field) => char.ToUpperInvariant(field[0]) + field[1..];
}
