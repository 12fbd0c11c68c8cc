using System.CodeDom.Compiler;
using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Matgo.Core;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Game.ProcessStateCoverage;

/// <summary>
/// Every static field of the engine, the core library and the game that can change while the
/// program runs must be put back by <see cref="ProcessState.Reset"/>: its type registered a reset,
/// or it is a service slot (which the reset uninstalls), or a process slot (which registers its own
/// reset as it is made).
///
/// The rule for "can change": every static field that is not a constant, except
/// <list type="bullet">
/// <item>fields of types the compiler or a source generator wrote (lambda caches, regex engines);</item>
/// <item>readonly fields whose declared type is immutable: primitives, enums, strings, <c>object</c>
/// (a lock), reflection's <c>Type</c> and members, <c>Regex</c>, delegates; read-only and immutable collection interfaces
/// and types, <c>Lazy</c>, tuples and pairs of immutable types; arrays of immutable elements (tables
/// the code only reads); a struct whose fields are all immutable; a class whose fields are all
/// readonly and immutable;</item>
/// <item>per-host tables (a weak table keyed by the engine host: a new host starts clean);</item>
/// <item>fields marked <see cref="ProcessLongAttribute"/> with their reason, and the few engine
/// fields below (the engine cannot see the attribute) that must last for the whole process.</item>
/// </list>
/// </summary>
[Collection(ProcessResetCollection.Name)]
public sealed class ProcessStateCoverageTests
{
    private static readonly Dictionary<string, string> s_processLong = new()
    {
        ["Matgo.Engine.EngineHost._current"] = "each host makes itself current when made and stops being current at its shutdown",
        ["Matgo.Engine.Texture._nextId"] = "texture ids stay unique for the process: backends key their uploads by id",
        ["Matgo.Engine.Scene._nextHandle"] = "scene handles stay unique for the process",
        ["Matgo.Engine.TreeVersion._value"] = "only grows: a layout or hit test kept against an older value must never look current",
        ["Matgo.Engine.TreeVersion._layout"] = "only grows, as above",
        ["Matgo.Engine.TreeVersion._order"] = "only grows, as above",
        ["Matgo.Engine.DrawMarks._clock"] = "only grows: a subtree drawn before a later mark must never look unchanged",
        ["Matgo.Engine.DrawMarks._epoch"] = "only grows, as above",
        ["Matgo.Engine.ObjectCopier.FieldsByType"] = "a cache of reflection over types, the same for every run",
        ["Matgo.Engine.SettingsStore.s_writing"] = "the settings writes still running belong to the process: a store opened on their file after a reset must still wait for them",
        ["Matgo.Core.ProcessState.s_all"] = "the registry itself: each type registers once, from its static constructor",
        ["Matgo.Core.ServiceSlots.s_all"] = "the slots' registry: each slot registers once, when its holder is first touched",
    };

    [Fact]
    public void Every_static_field_that_can_change_is_reset_by_the_registry()
    {
        var uncovered = StaticState.Walk(StaticState.ProgramAssemblies())
            .Where(f => !StaticState.IsCovered(f, s_processLong))
            .Select(StaticState.Describe)
            .Order(StringComparer.Ordinal)
            .ToList();

        Assert.True(uncovered.Count == 0,
            $"{uncovered.Count} static fields can change but nothing resets them; register a reset with ProcessState " +
            "in the type's static constructor (or make the field readonly and immutable):\n  " + string.Join("\n  ", uncovered));
    }

    [Fact]
    public void A_registered_reset_puts_back_every_field_of_its_type()
    {
        var fields = StaticState.Walk(StaticState.ProgramAssemblies())
            .Where(f => !f.IsInitOnly && !f.DeclaringType!.ContainsGenericParameters && ProcessState.Owners.Contains(f.DeclaringType)
                && !f.IsDefined(typeof(ProcessLongAttribute), false))
            .ToList();
        ProcessState.Reset();
        var start = fields.Select(f => f.GetValue(null)).ToList();
        var changed = fields.Select((f, i) => StaticState.TryChange(f, start[i])).ToList();
        ProcessState.Reset();

        var kept = fields.Where((f, i) => changed[i] && !StaticState.AsAtStart(f.GetValue(null), start[i])).Select(StaticState.Describe).ToList();
        TestServices.Reset();
        Assert.True(kept.Count == 0, "the reset of their type leaves these fields as a run left them:\n  " + string.Join("\n  ", kept));
    }

    [Fact]
    public void The_process_long_fields_named_here_still_exist()
    {
        var all = StaticState.Walk(StaticState.ProgramAssemblies()).Select(StaticState.Key).ToHashSet();
        Assert.All(s_processLong.Keys, k => Assert.Contains(k, all));
    }

    private sealed class Mutable { public int Count = 1; }
    private sealed class Frozen(int count) { public readonly int Count = count; }
    private readonly struct Pair(string a, int b) { public readonly string A = a; public readonly int B = b; }
    private struct HoldsList(List<int> items) { public List<int> Items = items; }

    [Theory]
    [InlineData(typeof(int), true)]
    [InlineData(typeof(string), true)]
    [InlineData(typeof(object), true)]
    [InlineData(typeof(LogType), true)]
    [InlineData(typeof(Func<int>), true)]
    [InlineData(typeof(Regex), true)]
    [InlineData(typeof(string[]), true)]
    [InlineData(typeof(IReadOnlyDictionary<string, int>), true)]
    [InlineData(typeof(ImmutableArray<string>), true)]
    [InlineData(typeof(FrozenSet<string>), true)]
    [InlineData(typeof(Lazy<IReadOnlyList<string>>), true)]
    [InlineData(typeof(Pair), true)]
    [InlineData(typeof(Frozen), true)]
    [InlineData(typeof((string, int)), true)]
    [InlineData(typeof(List<string>), false)]
    [InlineData(typeof(Dictionary<string, int>), false)]
    [InlineData(typeof(HashSet<string>), false)]
    [InlineData(typeof(List<string>[]), false)]
    [InlineData(typeof(IReadOnlyList<List<int>>), false)]
    [InlineData(typeof(Lazy<List<int>>), false)]
    [InlineData(typeof(Mutable), false)]
    [InlineData(typeof(HoldsList), false)]
    [InlineData(typeof(Random), false)]
    public void A_readonly_field_is_data_only_when_its_type_is_immutable(Type type, bool immutable)
    {
        Assert.Equal(immutable, StaticState.IsImmutable(type));
    }
}

/// <summary>The registry test resets the whole process: no other test may run beside it.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessResetCollection
{
    public const string Name = "ProcessReset";
}

/// <summary>The walk over the program's assemblies and the rule the registry test states.</summary>
internal static class StaticState
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const BindingFlags Instances = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The engine, the core library and every game assembly the composition root reaches.</summary>
    public static IReadOnlyList<Assembly> ProgramAssemblies()
    {
        var found = new Dictionary<string, Assembly>();
        var queue = new Queue<Assembly>([typeof(Matgo.Game.Boot.GameBoot).Assembly]);
        while (queue.Count > 0)
        {
            var asm = queue.Dequeue();
            var name = asm.GetName().Name!;
            if (!IsProgram(name) || !found.TryAdd(name, asm)) continue;
            foreach (var reference in asm.GetReferencedAssemblies())
                if (IsProgram(reference.Name!)) queue.Enqueue(Assembly.Load(reference));
        }
        return found.Values.ToList();
    }

    private static bool IsProgram(string name) =>
        name is "Matgo.Engine" or "Matgo.Core" or "Matgo.Game" || name.StartsWith("Matgo.Game.", StringComparison.Ordinal);

    /// <summary>Every static field that can change, after each type's static constructor ran (so its registration is made).</summary>
    public static IEnumerable<FieldInfo> Walk(IEnumerable<Assembly> assemblies)
    {
        var types = assemblies.SelectMany(a => a.GetTypes()).Where(t => !IsGenerated(t)).ToList();
        var constructed = ConstructedGenerics(types);
        foreach (var type in types)
        {
            var fields = type.GetFields(Statics).Where(CanChange).ToList();
            if (fields.Count == 0 || !Initialise(type, constructed)) continue;
            foreach (var f in fields) yield return f;
        }
    }

    /// <summary>Gives a field of a simple type another value, as a run would; false for one it cannot.</summary>
    public static bool TryChange(FieldInfo f, object? value)
    {
        object? other = value switch
        {
            bool b => !b,
            int n => n + 1,
            long n => n + 1,
            float n => n + 1,
            double n => n + 1,
            string s => s + "-changed",
            null => null,
            _ when f.FieldType.IsEnum => Enum.ToObject(f.FieldType, Convert.ToInt64(value) + 1),
            _ when !f.FieldType.IsValueType => null,
            _ => value,
        };
        if (Equals(other, value)) return false;
        f.SetValue(null, other);
        return true;
    }

    /// <summary>A value as at start: the same simple value, or an object (a fresh one counts) where there was one.</summary>
    public static bool AsAtStart(object? now, object? start) =>
        start is null or string || start.GetType().IsValueType ? Equals(now, start) : now is not null;

    public static bool IsCovered(FieldInfo field, IReadOnlyDictionary<string, string> processLong)
    {
        var owner = field.DeclaringType!;
        if (owner.IsGenericType) owner = owner.GetGenericTypeDefinition();
        if (ProcessState.Owners.Contains(owner)) return true;
        if (IsServiceSlot(field.FieldType) && field.IsInitOnly) return true;
        if (IsProcessSlot(field.FieldType) && field.IsInitOnly) return true;
        if (field.IsInitOnly && IsPerHostTable(field.FieldType)) return true;
        if (field.IsDefined(typeof(ProcessLongAttribute), false)) return true;
        return processLong.ContainsKey(Key(field));
    }

    public static string Key(FieldInfo f) => $"{f.DeclaringType!.FullName!.Split('`')[0].Replace('+', '.')}.{f.Name}";

    public static string Describe(FieldInfo f) => $"{Key(f)} ({Name(f.FieldType)}{(f.IsInitOnly ? ", readonly" : "")})";

    private static string Name(Type t) =>
        t.IsGenericType ? $"{t.Name.Split('`')[0]}<{string.Join(", ", t.GetGenericArguments().Select(Name))}>" : t.Name;

    private static bool CanChange(FieldInfo f) => !f.IsLiteral && (!f.IsInitOnly || !IsImmutable(f.FieldType));

    private static bool IsGenerated(Type type)
    {
        for (var t = type; t != null; t = t.DeclaringType)
            if (t.Name.StartsWith('<') || t.IsDefined(typeof(CompilerGeneratedAttribute), false) || t.IsDefined(typeof(GeneratedCodeAttribute), false))
                return true;
        return false;
    }

    private static bool IsServiceSlot(Type t) => typeof(IServiceSlot).IsAssignableFrom(t);

    private static bool IsProcessSlot(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ProcessSlot<>);

    private static bool IsPerHostTable(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ConditionalWeakTable<,>) && t.GetGenericArguments()[0] == typeof(EngineHost);

    private static readonly Type[] s_readOnlyShapes =
    [
        typeof(IReadOnlyList<>), typeof(IReadOnlyCollection<>), typeof(IReadOnlyDictionary<,>), typeof(IReadOnlySet<>), typeof(IEnumerable<>),
        typeof(ImmutableArray<>), typeof(ImmutableList<>), typeof(ImmutableDictionary<,>), typeof(ImmutableHashSet<>),
        typeof(FrozenDictionary<,>), typeof(FrozenSet<>), typeof(Lazy<>), typeof(Nullable<>), typeof(KeyValuePair<,>),
    ];

    private static readonly Type[] s_immutableLeaves = [typeof(string), typeof(object), typeof(Regex), typeof(decimal)];

    public static bool IsImmutable(Type type) => IsImmutable(type, new HashSet<Type>());

    private static bool IsImmutable(Type type, HashSet<Type> visiting)
    {
        if (type.IsPrimitive || type.IsEnum || s_immutableLeaves.Contains(type) || typeof(Delegate).IsAssignableFrom(type) || typeof(MemberInfo).IsAssignableFrom(type)) return true;
        if (type.IsArray) return IsImmutable(type.GetElementType()!, visiting);
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (s_readOnlyShapes.Contains(definition) || IsTuple(definition))
                return type.GetGenericArguments().All(a => IsImmutable(a, visiting));
        }
        if (type.IsInterface || type.IsAbstract && !type.IsSealed || type.IsPointer) return false;
        if (!visiting.Add(type)) return true;
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            foreach (var f in t.GetFields(Instances | BindingFlags.DeclaredOnly))
                if (!type.IsValueType && !f.IsInitOnly || !IsImmutable(f.FieldType, visiting))
                    return false;
        return true;
    }

    private static bool IsTuple(Type definition) =>
        definition.FullName is { } n && (n.StartsWith("System.ValueTuple`", StringComparison.Ordinal) || n.StartsWith("System.Tuple`", StringComparison.Ordinal));

    // A generic type's statics exist once per construction: run the constructor of one the program
    // uses. One the program never constructs holds no state and is not walked.
    private static bool Initialise(Type type, ILookup<Type, Type> constructed)
    {
        var target = type.IsGenericTypeDefinition ? constructed[type].FirstOrDefault() : type;
        if (target is null) return false;
        RuntimeHelpers.RunClassConstructor(target.TypeHandle);
        return true;
    }

    private static ILookup<Type, Type> ConstructedGenerics(IEnumerable<Type> types)
    {
        var seen = new List<Type>();
        foreach (var t in types)
            for (var b = t.BaseType; b != null; b = b.BaseType)
                if (b.IsConstructedGenericType && !b.ContainsGenericParameters) seen.Add(b);
        return seen.Distinct().ToLookup(t => t.GetGenericTypeDefinition());
    }
}
