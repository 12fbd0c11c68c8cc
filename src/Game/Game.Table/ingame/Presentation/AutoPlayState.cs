namespace Matgo.Game.InGame.Presentation;

/// <summary>
/// Auto play and the resynchronisation lock as plain state until the auto-play controls exist: a
/// resync turns auto play on until it is unlocked.
/// </summary>
public class AutoPlayState : IAutoPlayLayer
{
    public bool isAutoPlay { get; protected set; }
    public bool isReSync { get; protected set; }

    /// <summary>Whether the last switch to auto play came from a time-out.</summary>
    public bool LastTimeout { get; private set; }

    public virtual void EnableUserAutoPlay(bool isTimeout, bool reserveExit = true)
    {
        LastTimeout = isTimeout;
        isAutoPlay = true;
    }

    public virtual void DisableAutoPlay() => isAutoPlay = false;

    public virtual void StartReSync()
    {
        isReSync = true;
        isAutoPlay = true;
    }

    public virtual void UnLockAutoPlay()
    {
        if (!isReSync) return;
        isReSync = false;
        isAutoPlay = false;
    }
}
