using System.Reflection;
using System.Runtime.CompilerServices;
using Matgo.RoomProtocol;

namespace Matgo.Game.Table;

/// <summary>
/// The table's code made ready ahead, on any thread: every method of the table's own assembly and of
/// the room messages' is compiled (or, in a precompiled build, has its code and the types it names
/// loaded) before a room is entered, so the frames that build the table and take its first messages
/// do not pay for each method's first call. Generic code open over its arguments is left to its first
/// call, which gives it its arguments.
/// </summary>
public static class TableCodeWarmup
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The assemblies whose code the table runs and the rest of the game does not.</summary>
    public static IReadOnlyList<Assembly> Assemblies { get; } = [typeof(TableBuilder).Assembly, typeof(SC_Request).Assembly];

    /// <summary>Prepares every method that can be; answers how many were prepared and how many failed.</summary>
    public static (int Prepared, int Failed) Run()
    {
        int prepared = 0, failed = 0;
        foreach (var assembly in Assemblies)
            foreach (var type in TypesOf(assembly))
            {
                if (type.ContainsGenericParameters || type.IsInterface) continue;
                foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
                {
                    if (!HasBody(method)) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        prepared++;
                    }
                    catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or MissingMethodException or FileNotFoundException or InvalidProgramException)
                    {
                        // Only time is lost: the method compiles at its first call.
                        failed++;
                    }
                }
            }
        return (prepared, failed);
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
