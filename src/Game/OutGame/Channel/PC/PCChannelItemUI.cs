using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.PC;

/// <summary>One look of a channel row: its text colours, the enter button's pictures and the exceed-block picture.</summary>
public sealed class PCChannelItemUI
{
    public Color channelNameTextColor;
    public Color userCountTextColor;
    public Color moneyPerPointTextColor;
    public Color enterButtonTextColor;
    /// <summary>The enter button's pictures by state.</summary>
    public ButtonSpriteGroup? buttonAnimator;
    public Sprite? exceedBlock;
}
