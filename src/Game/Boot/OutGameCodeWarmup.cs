using System.Reflection;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;
using static System.Reflection.BindingFlags;

namespace Matgo.Game.Boot;

/// <summary>
/// The out-game screens' own code made ready ahead, on any thread: without it the frame that opens
/// the store, the bag, the friends, the missions, the mail, the marble world or the settings, and the
/// lobby's popups as they close, compiles each of that screen's methods at its first call (10-20 ms
/// of a frame when the program runs without its precompiled images). Generic methods are left to
/// their first call, which gives them their arguments.
/// </summary>
public static class OutGameCodeWarmup
{
    private const BindingFlags Declared = DeclaredOnly | Instance | Static | Public | NonPublic;

    /// <summary>The namespace every out-game screen and popup lives under.</summary>
    public const string Screens = "Matgo.Game.OutGame";

    /// <summary>
    /// Prepares every method of the screens' types that can be; answers how many were prepared and how
    /// many failed. A precompiled assembly is left alone: its code is there already, and preparing it
    /// would only hand the runtime's tiering thousands of methods to count calls of.
    /// </summary>
    public static (int Prepared, int Failed) Run()
    {
        int prepared = 0, failed = 0;
        if (IsPrecompiled(typeof(OutGameCodeWarmup).Assembly)) return (prepared, failed);
        foreach (var type in Types())
            foreach (var method in MethodsOf(type))
            {
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    prepared++;
                }
                catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or MissingMethodException or FileNotFoundException or InvalidProgramException or NotSupportedException)
                {
                    // Only time is lost: the method compiles at its first call.
                    failed++;
                }
            }
        return (prepared, failed);
    }

    /// <summary>Whether the assembly's file holds precompiled native code beside its IL (false when it cannot be read).</summary>
    public static bool IsPrecompiled(Assembly assembly)
    {
        try
        {
            using var stream = File.OpenRead(assembly.Location);
            using var image = new PEReader(stream);
            return image.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    private static IEnumerable<Type> Types()
    {
        Type[] all;
        try { all = typeof(OutGameCodeWarmup).Assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { all = e.Types.OfType<Type>().ToArray(); }
        return all.Where(t => t.Namespace != null && (t.Namespace == Screens || t.Namespace.StartsWith(Screens + ".", StringComparison.Ordinal))
            && !t.ContainsGenericParameters && !t.IsInterface);
    }

    private static IEnumerable<MethodBase> MethodsOf(Type type) =>
        type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)).Where(HasBody);

    // Abstract, runtime-provided and generic methods have no code of their own to prepare; nor have type initialisers, which run once on their own.
    private static bool HasBody(MethodBase method) =>
        !method.IsAbstract && !method.ContainsGenericParameters && !method.IsConstructedGenericMethod && !(method.IsStatic && method.IsConstructor)
        && (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0
        && (method.Attributes & MethodAttributes.PinvokeImpl) == 0;
}
