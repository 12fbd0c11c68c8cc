using Matgo.Engine;

namespace Matgo.Game.Table.Seats;

/// <summary>
/// The profile frame of a seat: the frame information of the player sitting there, shown with the
/// profile photo. A seat keeps it until it changes hands.
/// </summary>
public sealed class FrameBuilder : Behaviour
{
    public Definition.FrameInfo? frameInfo { get; private set; }

    /// <summary>Whether frame information has arrived for the current occupant.</summary>
    public bool HasFrameInfo => frameInfo != null;

    public void Show(Definition.FrameInfo info) => frameInfo = info;

    public void Clear() => frameInfo = null;
}
