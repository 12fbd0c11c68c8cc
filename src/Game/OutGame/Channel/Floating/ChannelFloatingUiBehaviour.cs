using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Floating;

/// <summary>
/// Base of every floating item: the record it shows and the collapse that ends it (the content
/// vanishes at once, the width shrinks to nothing so the column closes the gap).
/// </summary>
public class ChannelFloatingUiBehaviour : Behaviour
{
    public RectTransform? rectTransform;
    public LayoutElement? layoutElement;
    public CanvasGroup? canvasGroup;
    public ChannelEventInfo? info;

    private bool? cachedSupportFadeOut;
    private bool isFadeoutBegin;
    private float beginWidth;

    protected override void Awake() => rectTransform ??= SceneObject.RectTransform;

    public virtual void AddFloatingInfo(ChannelEventInfo pInfo, Action<ChannelFloatingUiBehaviour>? onTimeout) => info = pInfo;

    public virtual RectTransform? GetRectTrasnform() => rectTransform;

    /// <summary>0: whole; 1: fully collapsed. Only items with both a layout element and a canvas group collapse.</summary>
    public virtual void FadeOutEffect(float value)
    {
        if (cachedSupportFadeOut is null)
        {
            cachedSupportFadeOut = layoutElement is not null && canvasGroup is not null;
            if (cachedSupportFadeOut.Value) beginWidth = layoutElement!.PreferredWidth;
        }
        if (!cachedSupportFadeOut.Value) return;
        if (value < float.Epsilon) value = 0;
        value = Math.Clamp(value, 0f, 1f);
        isFadeoutBegin = value > 0;
        canvasGroup!.Alpha = value > 0 ? 0 : 1;
        layoutElement!.PreferredWidth = beginWidth * (1 - value);
    }

    public virtual void ResetFadeOutEffect() => FadeOutEffect(0);

    public virtual void SetTimeOutCallback(Action<ChannelFloatingUiBehaviour>? onTimeout) { }

    public virtual void RefreshContentsItem() { }

    /// <summary>Whether a collapse has begun and not been undone.</summary>
    public bool IsCollapsing => isFadeoutBegin;
}
