using System.Runtime.CompilerServices;
using Matgo.Engine;

namespace Matgo.Core;

/// <summary>
/// The one live object of a kind the process holds at a time (a manager installed at boot, a screen's
/// art, the open popup list of a scene), with its reset registered with <see cref="ProcessState"/> as
/// the slot is made. An engine object counts only while it is alive. A component claims the slot when
/// it wakes and releases it when destroyed; the release empties the slot only if it still holds that
/// component, so a second copy going away never clears the first.
/// </summary>
public sealed class ProcessSlot<T> where T : class
{
    private T? _value;

    public ProcessSlot() => ProcessState.Register(Clear);

    /// <summary>The held object, or null when none is (or the one held was destroyed).</summary>
    public T? Value => _value is EngineObject { IsAlive: false } ? null : _value;

    /// <summary>
    /// The held object for a caller that cannot go on without it: when none is held, an error naming
    /// the kind and the caller is logged (the tests' harness fails on it) and the read throws.
    /// </summary>
    public T Need([CallerFilePath] string file = "", [CallerMemberName] string member = "")
    {
        if (Value is { } value) return value;
        var message = Missing.Message(typeof(T).Name, file, member);
        AppLog.Error(message);
        throw new InvalidOperationException(message);
    }

    /// <summary>
    /// The held object for a caller that can skip its call: when none is held, the same error is logged
    /// and the read answers null.
    /// </summary>
    public T? Expect([CallerFilePath] string file = "", [CallerMemberName] string member = "") => Missing.Logged(Value, file, member);

    /// <summary>Holds <paramref name="value"/>, replacing whatever was held (the latest one wins).</summary>
    public void Hold(T value) => _value = value;

    /// <summary>Holds <paramref name="value"/> unless a live object is already held (the first one wins); true when it is held.</summary>
    public bool Claim(T value)
    {
        if (Value is { } held) return ReferenceEquals(held, value);
        _value = value;
        return true;
    }

    /// <summary>Empties the slot if it holds <paramref name="value"/>.</summary>
    public void Release(object value)
    {
        if (ReferenceEquals(_value, value)) _value = null;
    }

    /// <summary>The held object, made by <paramref name="make"/> on the first read after a reset.</summary>
    public T GetOrMake(Func<T> make) => Value ?? (_value = make());

    public void Clear() => _value = null;
}
