using Matgo.Engine;

namespace Matgo.Core;

/// <summary>What the UI framework tells of its popups and screen.</summary>
public interface IUiState
{
    bool IsPopupOrLoadingOpen { get; }
    bool IsLandscape { get; }
    void SetLPBGImageBlackTint(bool active);
    Sprite? GetLevelSprite(int level);
}

