using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.PC;

/// <summary>On the list's content: once the rows are laid out vertically the helper applies its scroll offset.</summary>
public sealed class PCChannelScrollContentLayout : Behaviour
{
    public PCChannelScrollHelper? pcChannelScrollHelper;

    public void SetLayoutHorizontal() { }

    public void SetLayoutVertical() => pcChannelScrollHelper?.OnContentLayoutChanged();
}
