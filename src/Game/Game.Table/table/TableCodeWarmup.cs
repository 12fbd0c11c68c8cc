using System.Reflection;
using System.Runtime.CompilerServices;
using static System.Reflection.BindingFlags;
using Matgo.RoomProtocol;

namespace Matgo.Game.Table;

/// <summary>
/// The table's code made ready ahead, on any thread: every method of the table's own assembly and of
/// the room messages' is compiled (or, in a precompiled build, has its code and the types it names
/// loaded) before a room is entered, so the frames that build the table and take its first messages
/// do not pay for each method's first call. The precompiled images hold no code for the runtime's
/// collections over the table's own value types (a map keyed by message type, a list of pairs with an
/// enum): every such kind the table's fields and locals name is compiled here too. Generic methods are
/// left to their first call, which gives them their arguments.
/// </summary>
public static class TableCodeWarmup
{
    private const BindingFlags Declared = DeclaredOnly | Instance | Static | Public | NonPublic;

    /// <summary>The assemblies whose code the table runs and the rest of the game does not.</summary>
    private static Assembly[] Assemblies() => [typeof(TableBuilder).Assembly, typeof(SC_Request).Assembly];

    /// <summary>Prepares every method that can be; answers how many were prepared and how many failed.</summary>
    public static (int Prepared, int Failed) Run()
    {
        int prepared = 0, failed = 0;
        foreach (var type in Types())
            foreach (var method in MethodsOf(type)) Prepare(method, []);
        foreach (var kind in GenericKinds())
        {
            var arguments = Array.ConvertAll(kind.GenericTypeArguments, a => a.TypeHandle);
            foreach (var method in MethodsOf(kind)) Prepare(method, arguments);
        }
        return (prepared, failed);

        void Prepare(MethodBase method, RuntimeTypeHandle[] arguments)
        {
            try
            {
                if (arguments.Length == 0) RuntimeHelpers.PrepareMethod(method.MethodHandle);
                else RuntimeHelpers.PrepareMethod(method.MethodHandle, arguments);
                prepared++;
            }
            catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or MissingMethodException or FileNotFoundException or InvalidProgramException or NotSupportedException)
            {
                // Only time is lost: the method compiles at its first call.
                failed++;
            }
        }
    }

    /// <summary>The closed generic types over a value type that the table's fields, signatures and locals name.</summary>
    public static IReadOnlySet<Type> GenericKinds()
    {
        var kinds = new HashSet<Type>();
        foreach (var type in Types())
        {
            foreach (var method in MethodsOf(type))
                foreach (var named in NamedBy(method)) AddKinds(named, kinds);
            foreach (var field in type.GetFields(Declared)) AddKinds(field.FieldType, kinds);
        }
        return kinds;
    }

    private static IEnumerable<Type> Types() =>
        Assemblies().SelectMany(TypesOf).Where(t => !t.ContainsGenericParameters && !t.IsInterface);

    private static IEnumerable<MethodBase> MethodsOf(Type type) =>
        type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)).Where(HasBody);

    // The types a method's signature and locals name.
    private static IEnumerable<Type> NamedBy(MethodBase method)
    {
        var named = method.GetParameters().Select(p => p.ParameterType);
        if (method is MethodInfo info) named = named.Append(info.ReturnType);
        IList<LocalVariableInfo>? locals;
        try { locals = method.GetMethodBody()?.LocalVariables; }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or BadImageFormatException) { locals = null; }
        return locals == null ? named : named.Concat(locals.Select(l => l.LocalType));
    }

    // A closed generic type over a value type (its own code at run time), with those among its arguments.
    private static void AddKinds(Type type, HashSet<Type> kinds)
    {
        if (type.HasElementType)
        {
            AddKinds(type.GetElementType()!, kinds);
            return;
        }
        if (!type.IsConstructedGenericType || type.ContainsGenericParameters) return;
        bool ownCode = !type.IsInterface && type.GenericTypeArguments.Any(a => a.IsValueType);
        if (ownCode && !kinds.Add(type)) return;
        foreach (var argument in type.GenericTypeArguments) AddKinds(argument, kinds);
    }

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }

    // Abstract, runtime-provided and open generic methods have no code of their own to prepare; nor have type initialisers, which run once on their own.
    private static bool HasBody(MethodBase method) =>
        !method.IsAbstract && !method.ContainsGenericParameters && !method.IsConstructedGenericMethod && !(method.IsStatic && method.IsConstructor)
        && (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0
        && (method.Attributes & MethodAttributes.PinvokeImpl) == 0;
}
