namespace Matgo.Desktop;

/// <summary>
/// The Hangul syllables of the program's own texts (every quoted text of its sources), gathered at
/// build time, so the font rasterises them before they are first shown.
/// </summary>
public static class GameTexts
{
    /// <summary>Each syllable once, in the order first met.</summary>
    public static string Syllables()
    {
        using var stream = typeof(GameTexts).Assembly.GetManifestResourceStream("Matgo.Desktop.GameSyllables.txt");
        if (stream is null) return "";
        using var reader = new StreamReader(stream);
        var seen = new HashSet<char>();
        var result = new System.Text.StringBuilder();
        foreach (char c in reader.ReadToEnd())
            if (c is >= '\uAC00' and <= '\uD7A3' && seen.Add(c)) result.Append(c);
        return result.ToString();
    }
}
