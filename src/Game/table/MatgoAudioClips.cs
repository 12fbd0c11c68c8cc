using Matgo.Engine;

namespace Matgo.Game;

/// <summary>
/// The table's sound bank: the component on the object the scene creates from the content under
/// the bank's key, holding its clips by name. A table without a bank plays nothing from it.
/// </summary>
public sealed class MatgoAudioClips : Behaviour
{
    public readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    /// <summary>The bank of the running table, when it has one.</summary>
    public static MatgoAudioClips? Current => InGameScene.Instance?.MatgoAudioClipsInstance;

    /// <summary>The named clip of the running table's bank; none without a bank or such a clip.</summary>
    public static AudioClip? Get(string name) => Current is { } bank && bank.clips.TryGetValue(name, out var clip) ? clip : null;
}
