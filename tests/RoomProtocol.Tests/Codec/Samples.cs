/*
 * Builds test data for the codec tests by reflection, so nothing here has to be listed by hand.
 * StructTypes finds the message structs, Accessors gives their writable properties, and Filled
 * creates an instance and sets each property to a value from Sample. Sample calls back into Filled
 * for nested structs, and the seed passed along keeps values distinct yet repeatable.
 * ServerEnvelopes uses the same path to produce encoded messages.
 */
using System.Collections;
using System.Reflection;
using Matgo.RoomProtocol;
using Thrift.Protocol;

namespace Matgo.Tests.RoomProtocol.Codec;

/// <summary>Every struct of the message set, and instances with every field filled.</summary>
internal static class Samples
{
    /// <summary>
    /// Ordinal sorting gives the same order on each run and under each culture; reflection promises
    /// none.
    /// </summary>
    public static readonly Type[] StructTypes = typeof(SC_Request).Assembly.GetTypes()
        .Where(t => t.IsClass && typeof(TBase).IsAssignableFrom(t) && t.Namespace == "Matgo.RoomProtocol")
        .OrderBy(t => t.Name, StringComparer.Ordinal)
        .ToArray();

    /// <summary>The write accessors of a struct, in declaration (= field id) order.</summary>
    public static PropertyInfo[] Accessors(Type type) =>
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(p => p.CanWrite).ToArray();

    /// <summary>A struct with every field set to a value that differs from its zero value.</summary>
    public static TBase Filled(Type type, int seed = 1)
    {
        // Seeds start at 1 because zero would turn long fields into 0, their unset value.
        var value = (TBase)Activator.CreateInstance(type)!;
        var n = seed;
        foreach (var property in Accessors(type))
            property.SetValue(value, Sample(property.PropertyType, n++));
        return value;
    }

    /// <summary>
    /// Supports just the types tested below, so a field of a new type throws instead of staying
    /// unfilled. With n = 2, a short is 258 and an int is -70002.
    /// </summary>
    private static object Sample(Type type, int n)
    {
        if (type == typeof(bool)) return true;
        if (type == typeof(short)) return (short)(0x0100 + n);
        if (type == typeof(int)) return -70000 - n;
        if (type == typeof(long)) return 1234567890123L * n;
        if (type == typeof(double)) return n + 0.5;
        if (type == typeof(string)) return "고스톱 " + n;
        if (type == typeof(byte[])) return new byte[] { (byte)n, 0, 255 };
        if (type.IsEnum) return Enum.ToObject(type, 1000 + n);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            list.Add(Sample(type.GetGenericArguments()[0], n));
            list.Add(Sample(type.GetGenericArguments()[0], n + 1));
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var map = (IDictionary)Activator.CreateInstance(type)!;
            var args = type.GetGenericArguments();
            // The keys are derived from n and n + 7, so numeric and string keys give two separate
            // entries.
            map[Sample(args[0], n)] = Sample(args[1], n);
            map[Sample(args[0], n + 7)] = Sample(args[1], n + 1);
            return map;
        }
        // Tripling the seed moves nested values away from the parent's: field value 2 starts the
        // nested struct at 6.
        if (typeof(TBase).IsAssignableFrom(type)) return Filled(type, n * 3);
        throw new NotSupportedException(type.FullName);
    }

    /// <summary>Encoded envelopes of every server message type, fully filled, as seeds for mutation.</summary>
    public static byte[][] ServerEnvelopes() =>
        Accessors(typeof(SC_Request))
            .Where(p => typeof(TBase).IsAssignableFrom(p.PropertyType))
            .Select((p, i) =>
            {
                // The index counts struct-typed properties alone, so the first gets type 0, serial
                // 0 and seed 1.
                var envelope = new SC_Request { Type = (eSC_TYPE)i, Serial = i, Time = 5 };
                p.SetValue(envelope, Filled(p.PropertyType, i + 1));
                return RoomCodec.Encode(envelope);
            })
            .ToArray();
}
