namespace Matgo.Game.InGame.Hud;

/// <summary>The chat layer's place in the layer order; in this game it shows nothing.</summary>
public sealed class ChattingLayer : InGameLayer<ChattingLayer>
{
    public override eINGAME_LAYER GetLayerType() => eINGAME_LAYER.CHATTING;
    public override bool NeedDarkBG() => true;
    public bool IsOpen() => false;
    public void AddUserMessage(string nickName, bool isEnter) { }
}
