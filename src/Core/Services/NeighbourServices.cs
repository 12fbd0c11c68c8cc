using Matgo.Engine;

namespace Matgo.Core;

/// <summary>Global error popups of the UI framework.</summary>
public interface IGlobalPopup
{
    /// <summary>When <paramref name="condition"/> is false: shows the error popup that returns to the intro, then aborts the caller.</summary>
    void AssertToIntro(bool condition, string errorCode, string message);
}

/// <summary>What the UI framework tells of its popups and screen.</summary>
public interface IUiState
{
    bool IsPopupOrLoadingOpen { get; }
    bool IsLandscape { get; }
    void SetLPBGImageBlackTint(bool active);
    Sprite? GetLevelSprite(int level);
}

/// <summary>The sound manager's channels.</summary>
public interface ISoundManager
{
    void AllStop();
    AudioSource? PlayBGM(AudioClip? clip, float delay = 0, bool loop = false);
    AudioSource? PlaySfx(AudioClip? clip, float delay = 0, bool loop = false);
    AudioSource? PlayVoice(AudioClip? clip, float delay = 0, bool loop = false);
    void StopBGM(AudioSource? source);
    void StopSfx(AudioSource? source);
}

/// <summary>The error an intro assert raises to abort the calling flow.</summary>
public sealed class AssertIntroException(string errorCode, string message) : Exception("AssertIntro")
{
    public string ErrorCode { get; } = errorCode;
    public string PopupMessage { get; } = message;
}

