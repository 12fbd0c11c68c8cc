using System.Runtime.CompilerServices;

namespace Matgo.Core;

/// <summary>
/// Every piece of process-wide state (a static field, a static hook, a run-long singleton) registers
/// the reset that puts it back to its start here, from its own type's static constructor, the way a
/// service slot registers itself. <see cref="Reset"/> then brings the whole process back to where it
/// started, whatever the last run (or test) left in it.
/// </summary>
public static class ProcessState
{
    private static readonly List<(Type Owner, Action Reset)> s_all = new();

    // The engine sits below this library and cannot register itself.
    static ProcessState() => Register(typeof(Matgo.Engine.EngineLog), () => Matgo.Engine.EngineLog.Sink = null);

    /// <summary>
    /// Registers <paramref name="reset"/> for the type that declares it (a lambda counts for the type
    /// it is written in; a generic type for its definition, once per constructed type).
    /// </summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        Register(OwnerOf(reset), reset);
    }

    private static void Register(Type owner, Action reset)
    {
        lock (s_all) s_all.Add((owner, reset));
    }

    /// <summary>The types that registered a reset so far (generic ones as their definitions).</summary>
    public static IReadOnlySet<Type> Owners
    {
        get { lock (s_all) return s_all.Select(e => e.Owner).ToHashSet(); }
    }

    /// <summary>
    /// Uninstalls every service slot and runs every registered reset, the latest first (a type
    /// registers after the types its start depends on). A failing reset does not stop the others;
    /// the first failure is raised once all have run.
    /// </summary>
    public static void Reset()
    {
        ServiceSlots.UninstallAll();
        (Type Owner, Action Reset)[] all;
        lock (s_all) all = s_all.ToArray();
        List<Exception>? failures = null;
        for (int i = all.Length - 1; i >= 0; i--)
        {
            try { all[i].Reset(); }
            catch (Exception e) { (failures ??= new()).Add(new InvalidOperationException($"Resetting {all[i].Owner.FullName} failed", e)); }
        }
        if (failures is not null) throw new AggregateException("The process state was not all reset", failures);
    }

    private static Type OwnerOf(Action reset)
    {
        var type = reset.Method.DeclaringType ?? throw new ArgumentException("A reset belongs to a type", nameof(reset));
        // A lambda lives in a closure class the compiler nests in the type it is written in.
        while (type.IsDefined(typeof(CompilerGeneratedAttribute), false) && type.DeclaringType is { } outer)
            type = outer;
        return type.IsGenericType ? type.GetGenericTypeDefinition() : type;
    }
}

/// <summary>
/// Marks a static field that lasts for the whole process on purpose: a cache of values that are the
/// same in every run (generated art, parsed tables) or a shared client that keeps nothing of the run.
/// <see cref="ProcessState.Reset"/> leaves it as it is, and the registry test accepts it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ProcessLongAttribute(string reason) : Attribute
{
    public string Reason { get; } = reason;
}
