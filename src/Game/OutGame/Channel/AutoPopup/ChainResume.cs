using Step = Matgo.Core.pConst.Channel.ePOPUP_STEP;

namespace Matgo.Game.OutGame.Channel.AutoPopup;

/// <summary>
/// The one resume a chain popup may give: bound to the step that opened it. Only the resume the chain
/// waits for moves it on; a second call, or one from an earlier run, is logged and changes nothing.
/// </summary>
public sealed class ChainResume
{
    private readonly AutoPopupController owner;

    internal ChainResume(AutoPopupController owner, Step step)
    {
        this.owner = owner;
        this.step = step;
    }

    /// <summary>The step whose popup holds this resume.</summary>
    public readonly Step step;

    public void Resume() => owner.Resume(this);
}
