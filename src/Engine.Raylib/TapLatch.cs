namespace Matgo.Engine.Raylib;

/// <summary>
/// Keeps quick taps from vanishing between frames. Raylib reads the button as a state once per
/// poll, so a press and its release that arrive in the same poll leave the state up on both
/// sides and nothing sees a click. When the button's own events report a press the polled state
/// never showed, one frame reads the pointer down and the next one up: a click.
/// </summary>
public sealed class TapLatch
{
    /// <summary>Frames a press the polled state showed waits for its event, which reaches our own connection a moment apart.</summary>
    private const int MatchFrames = 5;
    private bool _lastDown, _lastPolled, _releaseNext;
    private int _pending, _edgeWaiting;

    /// <summary>
    /// The pointer state the engine sees this frame: <paramref name="polledDown"/> is Raylib's
    /// state after the poll, <paramref name="pressesSeen"/> the presses the event source saw in it.
    /// </summary>
    public bool Next(bool polledDown, int pressesSeen)
    {
        _pending = Math.Min(2, _pending + pressesSeen);
        if (polledDown && !_lastPolled) _edgeWaiting = MatchFrames;
        _lastPolled = polledDown;
        if (_edgeWaiting > 0)
        {
            // A press the state already showed is no tap of its own.
            if (_pending > 0) { _pending--; _edgeWaiting = 0; }
            else _edgeWaiting--;
        }
        bool down = polledDown;
        if (_releaseNext) _releaseNext = false; // the tap's release frame
        else if (!polledDown && !_lastDown && _pending > 0)
        {
            _pending--;
            down = _releaseNext = true;
        }
        _lastDown = down;
        return down;
    }
}
