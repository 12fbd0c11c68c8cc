using Matgo.Game.InGame.Audio;
using Matgo.Game.InGame.Effects.Characters;

namespace Matgo.Game.Table;

/// <summary>
/// What the first hand would otherwise make in its frames, made ahead on any thread: the sound
/// banks' clips (synthesised as the table is built) and the characters' pictures (painted at the
/// first reaction). Each lands in the cache its first use reads.
/// </summary>
public static class TableWarmup
{
    public static void Run()
    {
        TableAudioBanks.SynthesiseClips();
        _ = CharacterContent.PaintArt();
    }
}
