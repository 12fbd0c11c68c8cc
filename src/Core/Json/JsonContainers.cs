using System.Collections;

namespace Matgo.Core;

/// <summary>
/// A JSON object: a mutable map in insertion order. Keys are compared by value; those read from
/// text are strings, but the client also keys its own maps by other values.
/// </summary>
public class JsonDictionary : OrderedDictionary<object, object?>
{
    public JsonDictionary() { }

    public JsonDictionary(int capacity) : base(capacity) { }

    /// <summary>Whether the key is present, also when its value is null.</summary>
    public bool HasKey(object key) => key != null && ContainsKey(key);

    public string GetString(object key) => Json.GetString(key, this);
    public long GetLong(object key) => Json.GetLong(key, this);
    public long GetLongOrDefault(object key, long defaultValue) => Json.GetLongOrDefault(key, this, defaultValue);
    public bool GetBool(object key) => Json.GetBool(key, this);
    public bool GetBoolOrDefault(object key, bool defaultValue) => Json.GetBoolOrDefault(key, this, defaultValue);
    public bool GetYN(object key) => Json.GetYN(key, this);
    public bool GetYNOrDefault(object key, bool defaultValue) => Json.GetYNOrDefault(key, this, defaultValue);
    public JsonDictionary? GetDictionary(object key) => Json.GetDictionary(key, this);
    public JsonDictionary? GetDictionaryOrDefault(object key, JsonDictionary? defaultValue) => Json.GetDictionaryOrDefault(key, this, defaultValue);
    public JsonList? GetList(object key) => Json.GetList(key, this);
    public JsonList? GetListOrDefault(object key, JsonList? defaultValue) => Json.GetListOrDefault(key, this, defaultValue);
    public JsonDictionary? FindDictionary(object key) => Json.FindDictionary(key, this);
    public JsonList? FindList(object key) => Json.FindList(key, this);

    /// <summary>Follows a path of nested objects, one key per step; null when any step misses.</summary>
    public JsonDictionary? GetDictionary(params object[]? keys)
    {
        if (keys == null || keys.Length == 0)
            return null;
        JsonDictionary? current = this;
        foreach (var key in keys)
        {
            current = Json.GetDictionary(key, current);
            if (current == null)
                return null;
        }
        return current;
    }

    /// <summary>The object as JSON text.</summary>
    public override string ToString() => Json.Serialize(this);
}

/// <summary>A JSON array. Its indexer gives the element only when it is an object.</summary>
public class JsonList : List<object?>
{
    public JsonList() { }

    public JsonList(int capacity) : base(capacity) { }

    /// <summary>The element at <paramref name="index"/> when it is an object, else null; out of range raises.</summary>
    public new JsonDictionary? this[int index]
    {
        get => base[index] as JsonDictionary;
        set => base[index] = value;
    }

    /// <summary>The element at <paramref name="index"/>, whatever its kind.</summary>
    public object? GetValue(int index) => base[index];

    public void SetValue(int index, object? value) => base[index] = value;

    public override string ToString() => Json.Serialize(this);
}
