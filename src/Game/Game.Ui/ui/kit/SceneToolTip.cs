using Matgo.Core;

namespace Matgo.Game.Ui.Kit;

/// <summary>The tooltip of the current scene's tooltip layer; a scene without one shows none.</summary>
public sealed class SceneToolTip : IToolTipLayer
{
    public void ShowToolTip(string toolTipText, object rectTransform) => ToolTipLayer.Instance?.ShowToolTip(toolTipText, rectTransform);
    public void HideToolTip() => ToolTipLayer.Instance?.HideToolTip();
}
