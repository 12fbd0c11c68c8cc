namespace Matgo.Core;

/// <summary>
/// The native side of an SDK reached through the platform bridge: a call on a class (named by its
/// text) or on an object the native side returned earlier, by method name with positional arguments.
/// </summary>
public delegate object? NativeCall(object target, string method, object?[] args);

/// <summary>
/// A listener handed to a native SDK, standing for one of its listener interfaces: the native side
/// calls its methods back by name, on threads of its own choosing.
/// </summary>
public interface INativeProxy
{
    /// <summary>The native listener interface this object implements.</summary>
    string JavaInterface { get; }

    void Invoke(string method, object?[] args);
}
