/*
 * Turns JSON text into JsonDictionary and JsonList trees, writes such trees back as text, and
 * reads typed values out of them. Parsing moves one Utf8JsonReader, passed by reference: ReadValue
 * picks by token and calls ReadObject or ReadList, which call it again for nested values. Writing
 * is the same kind of recursion in WriteValue, with a depth count. The Get accessors look the key
 * up through TryGet and then convert or type-test the value, so those that take a default can
 * treat a missing key and an unsuitable value differently. The class keeps no mutable state.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Matgo.Core;

/// <summary>
/// JSON text to containers and back, and the typed accessors with their fixed miss values:
/// "" for text, 0 for numbers, false for bools, null for objects and lists. A value of the wrong
/// kind (text that is not a number, for instance) is a miss, never an exception.
/// </summary>
public static class Json
{
    /// <summary>
    /// Deeper nesting makes the reader throw JsonException, which the parsing methods turn into a
    /// miss. WriteValue has a matching limit, so a tree that was read is never too deep to write.
    /// </summary>
    private static readonly JsonReaderOptions s_readerOptions = new() { MaxDepth = 256 };

    /// <summary>The root object of the text; null for null or empty text, a non-object root or malformed text.</summary>
    public static JsonDictionary? Deserialize(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        // Sized for the worst case, and the pool may hand out a longer array still, so only the
        // slice of the bytes really written is parsed.
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
        try
        {
            int length = Encoding.UTF8.GetBytes(text, buffer);
            return Deserialize(buffer.AsSpan(0, length));
        }
        finally
        {
            // The array can go back at once: the parsed tree holds new strings and boxed values,
            // not spans over this buffer.
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>The root object of UTF-8 text; null when it is not one.</summary>
    public static JsonDictionary? Deserialize(ReadOnlySpan<byte> utf8)
    {
        if (utf8.IsEmpty)
            return null;
        try
        {
            var reader = new Utf8JsonReader(utf8, s_readerOptions);
            // A list or scalar root ends here: "[1]" and "5" give null, though TryParseValue
            // accepts both.
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return null;
            var root = ReadObject(ref reader);
            // Anything but white space after the root is malformed.
            if (reader.Read())
                return null;
            return root;
        }
        catch (JsonException)
        {
            return null;
        }
        catch (InvalidOperationException)
        {
            // GetString raises this for text it cannot decode, such as an escape for half of a
            // surrogate pair.
            return null;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Parses any JSON value (object, list, text, number, bool, null); false when malformed.</summary>
    public static bool TryParseValue(string? text, out object? value)
    {
        value = null;
        if (string.IsNullOrEmpty(text))
            return false;
        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), s_readerOptions);
            if (!reader.Read())
                return false;
            value = ReadValue(ref reader);
            // True only when nothing follows the first value. The text "null" gives true with a
            // null value, so callers must test the result, not the value.
            return !reader.Read();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            value = null;
            return false;
        }
    }

    /// <summary>
    /// Entered with the reader on StartObject and left with it on the matching EndObject; ReadList
    /// does the same for arrays. The loops rely on this to go on with the next token. The reader is
    /// a struct, so passing it by value would lose the progress of nested calls.
    /// </summary>
    private static JsonDictionary ReadObject(ref Utf8JsonReader reader)
    {
        var dict = new JsonDictionary();
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject)
                return dict;
            var key = reader.GetString()!;
            // Steps from the property name to the first token of its value, where ReadValue
            // expects the reader to stand.
            reader.Read();
            // The indexer replaces an earlier value, so a repeated key keeps its first place and
            // takes the last value: {"a":1,"b":2,"a":3} gives a = 3, then b = 2.
            dict[key] = ReadValue(ref reader);
        }
        throw new JsonException("unterminated object");
    }

    private static JsonList ReadList(ref Utf8JsonReader reader)
    {
        var list = new JsonList();
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndArray)
                return list;
            list.Add(ReadValue(ref reader));
        }
        throw new JsonException("unterminated list");
    }

    private static object? ReadValue(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.StartObject => ReadObject(ref reader),
        JsonTokenType.StartArray => ReadList(ref reader),
        JsonTokenType.String => reader.GetString(),
        JsonTokenType.Number => ReadNumber(ref reader),
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        JsonTokenType.Null => null,
        _ => throw new JsonException("unexpected token " + reader.TokenType),
    };

    /// <summary>
    /// Gives a boxed long when the text has no point or exponent and fits, otherwise a boxed
    /// double. So 12 is a long, 12.0 and 1e3 are doubles, and 9223372036854775808, one above the
    /// long range, becomes a double and may lose digits.
    /// </summary>
    private static object ReadNumber(ref Utf8JsonReader reader)
    {
        ReadOnlySpan<byte> raw = reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan;
        bool integral = raw.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0;
        if (integral && reader.TryGetInt64(out var l))
            return l;
        return reader.GetDouble();
    }

    // ----- writing -----

    /// <summary>The value as JSON text; keys are written in their text form.</summary>
    public static string Serialize(object? value)
    {
        using var stream = new MemoryStream();
        // The inner using ends before the stream is read, because disposing the writer flushes its
        // last bytes. The relaxed encoder leaves non-ASCII letters and characters such as < and &
        // unescaped, so the result must not be placed raw into HTML.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            WriteValue(writer, value, 0);
        // GetBuffer returns the whole backing array, which can be longer than the content, hence
        // the explicit length.
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    /// <summary>
    /// The order of the cases matters: a string is also an IEnumerable, and so is a map, so both
    /// must be matched before the list case. The root has depth 0 and each container adds 1; a
    /// cyclic tree ends in an exception instead of a stack overflow.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter writer, object? value, int depth)
    {
        if (depth > 256)
            throw new InvalidOperationException("JSON value nested too deeply (a cycle?)");
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string s: writer.WriteStringValue(s); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case long l: writer.WriteNumberValue(l); break;
            case int i: writer.WriteNumberValue(i); break;
            case short sh: writer.WriteNumberValue(sh); break;
            case byte by: writer.WriteNumberValue(by); break;
            case uint ui: writer.WriteNumberValue(ui); break;
            case ulong ul: writer.WriteNumberValue(ul); break;
            case double d: writer.WriteNumberValue(d); break;
            case float f: writer.WriteNumberValue(f); break;
            case decimal m: writer.WriteNumberValue(m); break;
            // A boxed enum does not match the integer cases above. As a value it is written as its
            // number, whereas KeyText writes an enum key by name.
            case Enum e: writer.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture)); break;
            case IDictionary dict:
                writer.WriteStartObject();
                foreach (DictionaryEntry entry in dict)
                {
                    writer.WritePropertyName(KeyText(entry.Key));
                    WriteValue(writer, entry.Value, depth + 1);
                }
                writer.WriteEndObject();
                break;
            // Takes maps that offer typed pairs but not the IDictionary interface; without this
            // case they would be written as arrays.
            case IEnumerable<KeyValuePair<object, object?>> pairs:
                writer.WriteStartObject();
                foreach (var pair in pairs)
                {
                    writer.WritePropertyName(KeyText(pair.Key));
                    WriteValue(writer, pair.Value, depth + 1);
                }
                writer.WriteEndObject();
                break;
            case IEnumerable list:
                writer.WriteStartArray();
                foreach (var item in list)
                    WriteValue(writer, item, depth + 1);
                writer.WriteEndArray();
                break;
            default:
                // Kinds without a case, such as Guid or char, end up as quoted culture-independent
                // text.
                writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    /// <summary>
    /// Non-text keys do not survive a round trip: the long key 5 is written as "5" and read back as
    /// a string, which no longer equals 5L.
    /// </summary>
    private static string KeyText(object key) => key switch
    {
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => key.ToString() ?? string.Empty,
    };

    // ----- accessors -----

    private static bool TryGet(object key, JsonDictionary? dict, out object? value)
    {
        // A null key counts as a miss here, since the dictionary lookup would throw on it.
        if (dict == null || key == null)
        {
            value = null;
            return false;
        }
        return dict.TryGetValue(key, out value);
    }

    /// <summary>
    /// Only stored text counts; a stored number 12 gives "", not "12".
    /// </summary>
    public static string GetString(object key, JsonDictionary? dict) =>
        TryGet(key, dict, out var v) && v is string s ? s : string.Empty;

    public static long GetLong(object key, JsonDictionary? dict)
    {
        if (!TryGet(key, dict, out var v))
            return 0;
        return TryToLong(v, out var l) ? l : 0;
    }

    public static long GetLongOrDefault(object key, JsonDictionary? dict, long defaultValue)
    {
        // Null is tested before the conversion because TryToLong accepts it as 0, which would hide
        // the default.
        if (!TryGet(key, dict, out var v) || v == null)
            return defaultValue;
        return TryToLong(v, out var l) ? l : defaultValue;
    }

    public static bool GetBool(object key, JsonDictionary? dict)
    {
        if (!TryGet(key, dict, out var v))
            return false;
        return TryToBool(v, out var b) && b;
    }

    public static bool GetBoolOrDefault(object key, JsonDictionary? dict, bool defaultValue)
    {
        if (!TryGet(key, dict, out var v))
            return defaultValue;
        // Unlike in GetLongOrDefault, a stored null converts successfully, so it gives false and
        // not the default. The default is for a missing key or an unsuitable value such as the
        // text "maybe".
        return TryToBool(v, out var b) ? b : defaultValue;
    }

    public static bool GetYN(object key, JsonDictionary? dict) => GetYNOrDefault(key, dict, false);

    /// <summary>
    /// Accepts just the one-letter texts Y and N in either case; "Yes", a stored bool and null all
    /// give the default.
    /// </summary>
    public static bool GetYNOrDefault(object key, JsonDictionary? dict, bool defaultValue)
    {
        if (!TryGet(key, dict, out var v) || v is not string s)
            return defaultValue;
        if (s.Length == 1)
        {
            if (s[0] == 'Y' || s[0] == 'y')
                return true;
            if (s[0] == 'N' || s[0] == 'n')
                return false;
        }
        return defaultValue;
    }

    public static JsonDictionary? GetDictionary(object key, JsonDictionary? dict) =>
        TryGet(key, dict, out var v) ? v as JsonDictionary : null;

    public static JsonDictionary? GetDictionaryOrDefault(object key, JsonDictionary? dict, JsonDictionary? defaultValue)
    {
        if (!TryGet(key, dict, out var v))
            return defaultValue;
        if (v is JsonDictionary d)
            return d;
        // A map of another type gives null, while a value that is no map at all, null included,
        // gives the default. GetListOrDefault draws the same line for lists.
        return IsMap(v) ? null : defaultValue;
    }

    public static JsonList? GetList(object key, JsonDictionary? dict) =>
        TryGet(key, dict, out var v) ? v as JsonList : null;

    public static JsonList? GetListOrDefault(object key, JsonDictionary? dict, JsonList? defaultValue)
    {
        if (!TryGet(key, dict, out var v))
            return defaultValue;
        if (v is JsonList l)
            return l;
        return v is IList ? null : defaultValue;
    }

    /// <summary>Depth-first search for the first object stored under the key; lists are not searched into.</summary>
    public static JsonDictionary? FindDictionary(object key, JsonDictionary? dict)
    {
        if (dict == null)
            return null;
        // The object's own keys win over nested ones, even when a nested match comes earlier in
        // the text. A map of another type under the key also ends the search at this level, with
        // null.
        if (dict.TryGetValue(key, out var v) && IsMap(v))
            return v as JsonDictionary;
        foreach (var pair in dict)
        {
            if (pair.Value is JsonDictionary child)
            {
                var found = FindDictionary(key, child);
                if (found != null)
                    return found;
            }
        }
        return null;
    }

    /// <summary>Depth-first search for the first list stored under the key; lists are not searched into.</summary>
    public static JsonList? FindList(object key, JsonDictionary? dict)
    {
        if (dict == null)
            return null;
        if (dict.TryGetValue(key, out var v) && v is IList)
            return v as JsonList;
        foreach (var pair in dict)
        {
            if (pair.Value is JsonDictionary child)
            {
                var found = FindList(key, child);
                if (found != null)
                    return found;
            }
        }
        return null;
    }

    private static bool IsMap(object? v) => v is IDictionary || v is JsonDictionary;

    /// <summary>
    /// Null converts to 0 and counts as success, so a caller that wants its default for null must
    /// test first. Text must be a whole number, with optional sign and outer white space: " -5 "
    /// works, "1.5" and "1,000" do not.
    /// </summary>
    private static bool TryToLong(object? v, out long result)
    {
        switch (v)
        {
            case long l: result = l; return true;
            case null: result = 0; return true;
            case bool b: result = b ? 1 : 0; return true;
            case double d: return TryRound(d, out result);
            case float f: return TryRound(f, out result);
            case int i: result = i; return true;
            case short s: result = s; return true;
            case byte by: result = by; return true;
            case uint ui: result = ui; return true;
            case decimal m:
                // The range is checked first because casting a decimal outside it throws.
                if (m >= long.MinValue && m <= long.MaxValue) { result = (long)Math.Round(m, MidpointRounding.ToEven); return true; }
                result = 0; return false;
            case string s:
                return long.TryParse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                    CultureInfo.InvariantCulture, out result);
            default:
                result = 0;
                return false;
        }
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    private static bool TryRound(double d, out long result)
    {
        var r = Math.Round(d, MidpointRounding.ToEven);
        // The bounds are -2^63 and 2^63. The lower one fits a long, but the upper is one more than
        // long.MaxValue, so it is excluded. NaN needs its own test because comparisons with it are
        // false.
        if (double.IsNaN(r) || r < -9.2233720368547758E18 || r >= 9.2233720368547758E18)
        {
            result = 0;
            return false;
        }
        result = (long)r;
        return true;
    }

    /// <summary>
    /// Null succeeds as false and nonzero numbers are true. Text must spell true or false in any
    /// case, so "1" fails although the number 1 is true.
    /// </summary>
    private static bool TryToBool(object? v, out bool result)
    {
        switch (v)
        {
            case bool b: result = b; return true;
            case null: result = false; return true;
            case long l: result = l != 0; return true;
            case double d: result = d != 0; return true;
            case int i: result = i != 0; return true;
            case float f: result = f != 0; return true;
            case decimal m: result = m != 0; return true;
            case string s:
                if (s.Equals("true", StringComparison.OrdinalIgnoreCase)) { result = true; return true; }
                if (s.Equals("false", StringComparison.OrdinalIgnoreCase)) { result = false; return true; }
                result = false;
                return false;
            default:
                result = false;
                return false;
        }
    }
}
