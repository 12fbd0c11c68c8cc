using Matgo.Core;

namespace Matgo.Game.Ui.Popup;

/// <summary>
/// A feature's popup list that lives and dies with its scene: the first live list answers as
/// <see cref="Instance"/>, a later one stays unregistered, and a list gone with its scene counts as none.
/// </summary>
public abstract class ScenePopupList<T> : PopupList where T : ScenePopupList<T>
{
    private static T? s_instance;

    static ScenePopupList() => ProcessState.Register(() => s_instance = null);

    public static T? Instance => s_instance ? s_instance : null;

    protected override void Awake()
    {
        if (Instance is null) s_instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }
}
