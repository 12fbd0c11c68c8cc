namespace Matgo.Game.OutGame.Channel.PC;

/// <summary>A PC button's look for one game: its pictures and its label colours by state.</summary>
public sealed class DunroGameTypeButton
{
    public ButtonSpriteGroup ButtonSpriteGroup { get; set; } = new();
    public ButtonTextColor TextColor { get; set; } = new();
}
