using Matgo.Core;

namespace Matgo.Game.Ui.Popup;

/// <summary>
/// A feature's popup list that lives and dies with its scene: the first live list answers as
/// <see cref="Instance"/>, a later one stays unregistered, and a list gone with its scene counts as none.
/// </summary>
public abstract class ScenePopupList<T> : PopupList where T : ScenePopupList<T>
{
    private static readonly ProcessSlot<T> s_slot = new();

    public static T? Instance => s_slot.Value;

    protected override void Awake()
    {
        s_slot.Claim((T)this);
    }

    protected override void OnDestroy()
    {
        s_slot.Release(this);
    }
}
