namespace Matgo.Engine.Raylib;

/// <summary>
/// The codepoints the font atlas must hold. Text is checked against it before drawing or
/// measuring; the codepoints not yet in it are handed out once (<see cref="TakeNew"/>) to be
/// rasterised, since a character missing from the atlas would silently draw as the wrong glyph.
/// </summary>
internal sealed class GlyphSet
{
    private readonly HashSet<int> _codepoints = new();
    private readonly bool[] _ascii = new bool[128];
    private readonly List<int> _new = new();

    public GlyphSet()
    {
        for (int c = 32; c < 127; c++) AddOne(c);
        Changed = true;
    }

    /// <summary>True when codepoints were added since <see cref="Snapshot"/> or <see cref="TakeNew"/> was last called.</summary>
    public bool Changed { get; private set; }
    public int Count => _codepoints.Count;

    public bool Contains(int codepoint) => codepoint < 128 ? _ascii[codepoint] : _codepoints.Contains(codepoint);

    /// <summary>Adds every codepoint of the text; true when any was new.</summary>
    public bool Add(ReadOnlySpan<char> text)
    {
        bool added = false;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp < 32 || Contains(cp)) continue;
            AddOne(cp);
            added = true;
        }
        if (added) Changed = true;
        return added;
    }

    /// <summary>Adds one codepoint that is already in the atlas.</summary>
    public void AddCodepoint(int cp)
    {
        if (cp < 32 || Contains(cp)) return;
        AddOne(cp);
    }

    /// <summary>Every codepoint, sorted.</summary>
    public int[] Snapshot()
    {
        Changed = false;
        _new.Clear();
        var a = _codepoints.ToArray();
        Array.Sort(a);
        return a;
    }

    /// <summary>The codepoints added since the last call (or since <see cref="Snapshot"/>).</summary>
    public int[] TakeNew()
    {
        Changed = false;
        var a = _new.ToArray();
        _new.Clear();
        return a;
    }

    private void AddOne(int cp)
    {
        _codepoints.Add(cp);
        _new.Add(cp);
        if (cp < 128) _ascii[cp] = true;
    }
}
