/*
 * Holds five music clips in public fields that nothing here assigns, each readable through a
 * property; MatgoAudioClips finds the same fields by reflection from FieldNames, so every string
 * there must match a public field exactly, case included.
 */
using Matgo.Engine;

namespace Matgo.Game.InGame.Audio;

/// <summary>The music clips of a table sound bank.</summary>
public sealed class InGameBgmAudioClips : Behaviour
{
    /// <summary>The clip fields in their declared order.</summary>
    public static readonly IReadOnlyList<string> FieldNames = new[]
    {
        "bgm3GoLose", "bgm3GoWin", "bgmDoubleupBGM", "bgmSuperDealBGM", "bgmKungjjakBGM1",
    };

    public AudioClip? bgm3GoLose;
    public AudioClip? bgm3GoWin;
    public AudioClip? bgmDoubleupBGM;
    public AudioClip? bgmSuperDealBGM;
    public AudioClip? bgmKungjjakBGM1;

    public AudioClip? Bgm3GoLose => bgm3GoLose;
    public AudioClip? Bgm3GoWin => bgm3GoWin;
    public AudioClip? BgmDoubleupBGM => bgmDoubleupBGM;
    public AudioClip? BgmSuperDealBGM => bgmSuperDealBGM;
    public AudioClip? BgmKungjjakBGM1 => bgmKungjjakBGM1;
}
