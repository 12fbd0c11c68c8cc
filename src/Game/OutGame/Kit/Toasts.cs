namespace Matgo.Game.OutGame.Kit;

/// <summary>One small toast of the queue: its state, time left on screen and close callback.</summary>
public interface ISmallToastItem
{
    SmallToastState state { get; set; }
    float delay { get; set; }
    Action<SmallToastCloseType>? callBack { get; }
    /// <summary>Shows the item in the small toast view (none when the overlay could not be built).</summary>
    void OnToastOpen(ISmallToastView? view);
    void OnToastClose();
}

/// <summary>The small toast view.</summary>
public interface ISmallToastView
{
    void Show(string text, SmallNoticeToast.TOAST_ICON_TYPE icon);
    /// <summary>Starts closing; at its end the view calls <see cref="Loading_0.OnSmallToastClosed"/>.</summary>
    void EndSmallToast();
    /// <summary>True slides the toast aside for an open big toast, false back.</summary>
    void UpdateToastOpenTween(bool aside);
}

/// <summary>The big toast view.</summary>
public interface IBigToastView
{
    /// <summary>Opens with the text and calls <see cref="Loading.UpdateBigToastOpen"/>.</summary>
    void StartBigToast(string text);
    /// <summary>Starts closing; at its end the view calls <see cref="Loading.UpdateBigToastClose"/>.</summary>
    void EndBigToast();
}

/// <summary>A small notice toast: a text with an icon, shown for a number of seconds.</summary>
public sealed class SmallNoticeToast : ISmallToastItem
{
    public enum TOAST_ICON_TYPE { CHECK = 0, CAUTION = 1, DIA = 2 }

    public SmallNoticeToast(string text, TOAST_ICON_TYPE icon, float delay, Action<SmallToastCloseType>? callBack = null)
    {
        this.text = text ?? "";
        this.icon = icon;
        this.delay = delay;
        this.callBack = callBack;
    }

    public string text { get; }
    public TOAST_ICON_TYPE icon { get; }
    public SmallToastState state { get; set; }
    public float delay { get; set; }
    public Action<SmallToastCloseType>? callBack { get; }

    public static SmallNoticeToast Push(string text, TOAST_ICON_TYPE icon, float delay = Loading_0.Const.SMALLTOAST_DEFAULT_DELAY)
    {
        var item = new SmallNoticeToast(text, icon, delay);
        Loading_0.PushSmallToast(item);
        return item;
    }

    public void OnToastOpen(ISmallToastView? view) => view?.Show(text, icon);
    public void OnToastClose() { }
}
