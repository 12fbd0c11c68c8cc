using Matgo.Engine;
using Matgo.Core;

namespace Matgo.Game.InGame.Audio;

/// <summary>
/// One voice bank: for each voice line the takes recorded for it. A line is asked by its accessor
/// name ("VoicePlayerPuck"); a missing or empty line gives no clip.
/// </summary>
public sealed class InGameVoicePlayerAudioClips : Behaviour
{
    /// <summary>The 43 lines, in the bank's order.</summary>
    public static readonly IReadOnlyList<string> LineNames = new[]
    {
        "VoicePlayerPuck", "VoicePlayerPuckFirst", "VoicePlayerPuckSecond", "VoicePlayerPuckThird",
        "VoicePlayerResultWin", "VoicePlayerResultLose", "VoicePlayerResultDraw", "VoicePlayerStartMultiple",
        "VoicePlayerGoodStart", "VoicePlayerBadStart", "VoicePlayer2Poktan", "VoicePlayer3Poktan",
        "VoicePlayerDdadak", "VoicePlayerJjock", "VoicePlayerBringbbuck", "VoicePlayerBringjabbuck",
        "VoicePlayerSseul", "VoicePlayerBonusPi", "VoicePlayerBring1Pi", "VoicePlayerMissionS",
        "VoicePlayer3Hndl", "VoicePlayer4Hndl", "VoicePlayerChodan", "VoicePlayerHongdan",
        "VoicePlayerChungdan", "VoicePlayerGodori", "VoicePlayerBi3Guang", "VoicePlayer3Guang",
        "VoicePlayer4Guang", "VoicePlayer5Guang", "VoicePlayer1Go", "VoicePlayer2Go", "VoicePlayer3Go",
        "VoicePlayer4Go", "VoicePlayer5Go", "VoicePlayer6Go", "VoicePlayer7Go", "VoicePlayer8Go",
        "VoicePlayer9Go", "VoicePlayerStop", "VoicePlayerChongtong", "VoicePlayer3Bbuck", "VoicePlayerGobak",
    };

    // A plain loop: LINQ over (name, index) pairs is generic code over a value type, which the
    // precompiled image lacks and the room's first information would wait for its compiling.
    private static readonly IReadOnlyDictionary<string, int> s_index = IndexLines();
    [ProcessLong("an unseeded random source: nothing depends on where its sequence stands")]
    private static readonly Random s_random = new();

    /// <summary>The takes of each line by the line's index in <see cref="LineNames"/>.</summary>
    public AudioClip[]?[] lines = new AudioClip[]?[LineNames.Count];

    private static Dictionary<string, int> IndexLines()
    {
        var index = new Dictionary<string, int>(LineNames.Count, StringComparer.Ordinal);
        for (int i = 0; i < LineNames.Count; i++) index.TryAdd(LineNames[i], i);
        return index;
    }

    /// <summary>The index of a line name; -1 for a name that is no voice line.</summary>
    public static int IndexOf(string name) => s_index.TryGetValue(name, out var i) ? i : -1;

    /// <summary>Makes a line's takes the first time the line is asked for; none leaves unset lines silent.</summary>
    public Func<string, AudioClip[]>? makeTakes;

    public AudioClip[]? Takes(string line) => IndexOf(line) is >= 0 and var i ? lines[i] ??= makeTakes?.Invoke(line) : null;

    /// <summary>One take of the line, chosen uniformly; none for a missing or empty line.</summary>
    public AudioClip? Get(string line)
    {
        var takes = Takes(line);
        if (takes == null || takes.Length == 0) return null;
        lock (s_random) return takes[s_random.Next(takes.Length)];
    }

    public AudioClip? VoicePlayerPuck => Get("VoicePlayerPuck");
    public AudioClip? VoicePlayerPuckFirst => Get("VoicePlayerPuckFirst");
    public AudioClip? VoicePlayerPuckSecond => Get("VoicePlayerPuckSecond");
    public AudioClip? VoicePlayerPuckThird => Get("VoicePlayerPuckThird");
    public AudioClip? VoicePlayerResultWin => Get("VoicePlayerResultWin");
    public AudioClip? VoicePlayerResultLose => Get("VoicePlayerResultLose");
    public AudioClip? VoicePlayerResultDraw => Get("VoicePlayerResultDraw");
    public AudioClip? VoicePlayerStartMultiple => Get("VoicePlayerStartMultiple");
    public AudioClip? VoicePlayerGoodStart => Get("VoicePlayerGoodStart");
    public AudioClip? VoicePlayerBadStart => Get("VoicePlayerBadStart");
    public AudioClip? VoicePlayer2Poktan => Get("VoicePlayer2Poktan");
    public AudioClip? VoicePlayer3Poktan => Get("VoicePlayer3Poktan");
    public AudioClip? VoicePlayerDdadak => Get("VoicePlayerDdadak");
    public AudioClip? VoicePlayerJjock => Get("VoicePlayerJjock");
    public AudioClip? VoicePlayerBringbbuck => Get("VoicePlayerBringbbuck");
    public AudioClip? VoicePlayerBringjabbuck => Get("VoicePlayerBringjabbuck");
    public AudioClip? VoicePlayerSseul => Get("VoicePlayerSseul");
    public AudioClip? VoicePlayerBonusPi => Get("VoicePlayerBonusPi");
    public AudioClip? VoicePlayerBring1Pi => Get("VoicePlayerBring1Pi");
    public AudioClip? VoicePlayerMissionS => Get("VoicePlayerMissionS");
    public AudioClip? VoicePlayer3Hndl => Get("VoicePlayer3Hndl");
    public AudioClip? VoicePlayer4Hndl => Get("VoicePlayer4Hndl");
    public AudioClip? VoicePlayerChodan => Get("VoicePlayerChodan");
    public AudioClip? VoicePlayerHongdan => Get("VoicePlayerHongdan");
    public AudioClip? VoicePlayerChungdan => Get("VoicePlayerChungdan");
    public AudioClip? VoicePlayerGodori => Get("VoicePlayerGodori");
    public AudioClip? VoicePlayerBi3Guang => Get("VoicePlayerBi3Guang");
    public AudioClip? VoicePlayer3Guang => Get("VoicePlayer3Guang");
    public AudioClip? VoicePlayer4Guang => Get("VoicePlayer4Guang");
    public AudioClip? VoicePlayer5Guang => Get("VoicePlayer5Guang");
    public AudioClip? VoicePlayer1Go => Get("VoicePlayer1Go");
    public AudioClip? VoicePlayer2Go => Get("VoicePlayer2Go");
    public AudioClip? VoicePlayer3Go => Get("VoicePlayer3Go");
    public AudioClip? VoicePlayer4Go => Get("VoicePlayer4Go");
    public AudioClip? VoicePlayer5Go => Get("VoicePlayer5Go");
    public AudioClip? VoicePlayer6Go => Get("VoicePlayer6Go");
    public AudioClip? VoicePlayer7Go => Get("VoicePlayer7Go");
    public AudioClip? VoicePlayer8Go => Get("VoicePlayer8Go");
    public AudioClip? VoicePlayer9Go => Get("VoicePlayer9Go");
    public AudioClip? VoicePlayerStop => Get("VoicePlayerStop");
    public AudioClip? VoicePlayerChongtong => Get("VoicePlayerChongtong");
    public AudioClip? VoicePlayer3Bbuck => Get("VoicePlayer3Bbuck");
    public AudioClip? VoicePlayerGobak => Get("VoicePlayerGobak");
}
