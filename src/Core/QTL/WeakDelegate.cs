namespace Matgo.Core;

/// <summary>An owner that keeps weak delegate records alive.</summary>
public interface WeakDelegateHolder
{
    /// <summary>True: start owning <paramref name="target"/>; false: stop.</summary>
    void delegateHolder(WeakDelegate target, bool isAdd);
}

/// <summary>A holder that owns its records in a list (the usual implementation).</summary>
public class WeakDelegateList : WeakDelegateHolder
{
    private readonly List<WeakDelegate> _owned = new();
    public int Count => _owned.Count;

    public void delegateHolder(WeakDelegate target, bool isAdd)
    {
        if (isAdd)
            _owned.Add(target);
        else
            _owned.Remove(target);
    }

    /// <summary>Releases every record, as when the owner goes away.</summary>
    public void Clear() => _owned.Clear();
}

/// <summary>
/// A caller's answer callback kept only as long as its holder keeps it. The caller's slot holds a
/// weak handle; each hold makes a new handle, whose identity keys its loading time-out.
/// </summary>
public sealed class WeakDelegate
{
    public const float LoadingTimeoutSeconds = 10f;

    public Delegate? receiver { get; }
    public WeakDelegateHolder holder { get; }

    private WeakDelegate(Delegate? receiver, WeakDelegateHolder holder)
    {
        this.receiver = receiver;
        this.holder = holder;
    }

    public static void HoldWeakDelegate(ref WeakReference<WeakDelegate>? wref, Delegate? target,
        WeakDelegateHolder holder, bool needTimeout, bool showLoading)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (wref != null)
        {
            CoreServices.Loading.HideLoading(wref);
            if (wref.TryGetTarget(out var old))
                old.holder.delegateHolder(old, false);
        }

        var record = new WeakDelegate(target, holder);
        holder.delegateHolder(record, true);
        var handle = new WeakReference<WeakDelegate>(record);
        wref = handle;
        if (needTimeout)
            CoreServices.Loading.ShowLoading(handle, !showLoading, LoadingTimeoutSeconds);
    }

    public static void CallWeakDelegate(ref WeakReference<WeakDelegate>? wref, bool remove, Action<Delegate>? callTarget)
    {
        if (wref == null)
            return;
        CoreServices.Loading.HideLoading(wref);
        if (!wref.TryGetTarget(out var record))
        {
            wref = null;
            return;
        }
        if (remove)
        {
            record.holder.delegateHolder(record, false);
            wref = null;
        }
        if (callTarget != null && record.receiver != null)
        {
            try
            {
                callTarget(record.receiver);
            }
            catch (Exception e)
            {
                // The caller goes on, but the failure is not lost.
                AppLog.Exception(e, "Answer callback failed");
            }
        }
    }

    public static void RemoveWeakDelegate(ref WeakReference<WeakDelegate>? wref)
    {
        if (wref == null)
            return;
        CoreServices.Loading.HideLoading(wref);
        if (wref.TryGetTarget(out var record))
            record.holder.delegateHolder(record, false);
        wref = null;
    }
}
