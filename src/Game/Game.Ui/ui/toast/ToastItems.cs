using Matgo.Core;

namespace Matgo.Game.Ui.Toast;

/// <summary>One queued small toast: how long it stays once shown, its state and its close callback.</summary>
public abstract class SmallToastItemBase
{
    public delegate void OnToastClickButton(SmallToastCloseType closeType);

    public float delay;
    public SmallToastState state = SmallToastState.WAIT;
    public OnToastClickButton? callBack;

    /// <summary>Shows the item on the small-toast presenter (none when the overlay has none).</summary>
    public abstract void OnToastOpen(ToastNotify? presenter);

    public virtual void OnToastClose() { }

    public void Push() => UiServices.Toasts.PushSmallToast(this);

    /// <summary>On the PC portal-store build every toast brings the game window to the front.</summary>
    protected static void BringWindowForward()
    {
        if (QTL_Environment_0.Instance.isQuilnStorePC) UiServices.Platform.NotifyTask();
    }
}

public sealed class SmallToastItemNotice : SmallToastItemBase
{
    public enum TOAST_ICON_TYPE { CHECK = 0, CAUTION = 1, DIA = 2 }

    public static class Const
    {
        public const float SMALLTOAST_DEFAULT_DELAY = 5.0f;
    }

    public string text = "";
    public TOAST_ICON_TYPE icon;

    public static SmallToastItemNotice Push(string text, TOAST_ICON_TYPE icon, float delay = Const.SMALLTOAST_DEFAULT_DELAY)
    {
        var item = new SmallToastItemNotice { text = text ?? "", icon = icon, delay = delay };
        item.Push();
        return item;
    }

    public override void OnToastOpen(ToastNotify? presenter)
    {
        BringWindowForward();
        presenter?.StartSmallToast(text, icon);
    }
}

/// <summary>A two-line toast with a built-in ("@name") or downloaded icon.</summary>
public sealed class SmallToastItemMatgo : SmallToastItemBase
{
    public static class Const
    {
        public const float MATGOTOAST_DELAY = 5.0f;
    }

    public string firstLine = "", secondLine = "", icon = "@default";

    public static SmallToastItemMatgo Push(string firstLine, string secondLine, string icon, float delay = Const.MATGOTOAST_DELAY)
    {
        var item = new SmallToastItemMatgo
        {
            firstLine = firstLine ?? "",
            secondLine = secondLine ?? "",
            icon = string.IsNullOrEmpty(icon) ? "@default" : icon,
            delay = delay,
        };
        item.Push();
        return item;
    }

    public override void OnToastOpen(ToastNotify? presenter)
    {
        BringWindowForward();
        presenter?.StartMatgoNotify(firstLine, secondLine, icon);
    }
}

/// <summary>A friend-fight invitation; at most one exists at a time.</summary>
public class SmallToastItemFriend_0 : SmallToastItemBase
{
    private static readonly ProcessSlot<SmallToastItemFriend_0> s_last = new();

    /// <summary>The friend toast queued or shown, or none.</summary>
    public static SmallToastItemFriend_0? lastItem
    {
        get => s_last.Value;
        set
        {
            if (value is null) s_last.Clear();
            else s_last.Hold(value);
        }
    }

    public string gameType = "";
    public long roomNumber;
    public string url = "";
    public string nickName = "";
    public string channelName = "";

    /// <summary>False, and nothing queued, while another friend toast exists.</summary>
    public static bool Push(string gameType, long roomNumber, string url, string nickName, string channelName, OnToastClickButton? callback, float delay)
    {
        if (lastItem is not null) return false;
        var item = new SmallToastItemFriend
        {
            gameType = gameType ?? "",
            roomNumber = roomNumber,
            url = url ?? "",
            nickName = nickName ?? "",
            channelName = channelName ?? "",
            callBack = callback,
            delay = delay,
        };
        lastItem = item;
        item.Push();
        return true;
    }

    /// <summary>Takes the friend toast away: closes it when shown, skips it when still waiting.</summary>
    public static void RemoveFriendToast()
    {
        var item = lastItem;
        if (item is null) return;
        lastItem = null;
        if (item.state == SmallToastState.SHOW) UiServices.Toasts.CloseSmallToast(SmallToastCloseType.NONE);
        else item.state = SmallToastState.CANCELED;
    }

    public override void OnToastOpen(ToastNotify? presenter)
    {
        BringWindowForward();
        presenter?.StartFriendNotify(this);
    }

    public override void OnToastClose()
    {
        s_last.Release(this);
    }
}

public sealed class SmallToastItemFriend : SmallToastItemFriend_0
{
    public static class Const
    {
        public const float FRIENDTOAST_DELAY = 30.0f;
    }
}
