using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Matgo.LocalServer.Content.Art;

/// <summary>
/// Pictures by name, each drawn the first time it is asked for (once, whichever thread asks first),
/// so the host starts without drawing pictures nobody loads.
/// </summary>
internal sealed class DrawnPictures : IReadOnlyDictionary<string, byte[]>
{
    private readonly Dictionary<string, Lazy<byte[]>> pictures = new(StringComparer.Ordinal);

    public byte[] this[string key] => pictures[key].Value;

    public void Set(string name, byte[] png) => pictures[name] = new Lazy<byte[]>(png);

    public void Draw(string name, Func<byte[]> draw) => pictures[name] = new Lazy<byte[]>(draw, LazyThreadSafetyMode.ExecutionAndPublication);

    public IEnumerable<string> Keys => pictures.Keys;
    public IEnumerable<byte[]> Values => pictures.Values.Select(p => p.Value);
    public int Count => pictures.Count;
    public bool ContainsKey(string key) => pictures.ContainsKey(key);

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out byte[] value)
    {
        value = pictures.TryGetValue(key, out var p) ? p.Value : null;
        return value != null;
    }

    public IEnumerator<KeyValuePair<string, byte[]>> GetEnumerator() =>
        pictures.Select(p => new KeyValuePair<string, byte[]>(p.Key, p.Value.Value)).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
