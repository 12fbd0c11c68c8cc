using System.Text.Json;
using System.Text.RegularExpressions;
using Matgo.Engine.Raylib;
using Xunit;

namespace Matgo.Tests.Visual.Fonts;

/// <summary>
/// Every character the program can draw is in the font it draws with: a character the font lacks
/// draws as "?" without any error. The texts are the quoted texts of the sources and the string
/// values of LocalServer's data (what its answers carry to the screen).
/// </summary>
public sealed partial class FontCoverageTests
{
    [GeneratedRegex("\"((?:[^\"\\\\\\n]|\\\\.)*)\"")]
    private static partial Regex Quoted();

    /// <summary>The characters beyond ASCII of the program's own texts, each with the first place it is met.</summary>
    internal static Dictionary<int, string> ProgramCharacters()
    {
        var found = new Dictionary<int, string>();
        void Take(string text, string place)
        {
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value >= 128) found.TryAdd(rune.Value, place);
        }
        var src = Path.Combine(Pictures.RepoRoot, "src");
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories).Where(Own))
        {
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                if (lines[i].TrimStart().StartsWith("//", StringComparison.Ordinal)) continue;
                foreach (Match m in Quoted().Matches(lines[i])) Take(m.Groups[1].Value, $"{Path.GetRelativePath(src, file)}:{i + 1}");
            }
        }
        foreach (var file in Directory.EnumerateFiles(Path.Combine(src, "LocalServer", "data"), "*.json", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            Values(doc.RootElement, text => Take(text, Path.GetRelativePath(src, file)));
        }
        return found;
    }

    private static bool Own(string path) =>
        !path.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
        && !path.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal);

    private static void Values(JsonElement e, Action<string> take)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: take(e.GetString()!); break;
            case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) Values(p.Value, take); break;
            case JsonValueKind.Array: foreach (var v in e.EnumerateArray()) Values(v, take); break;
        }
    }

    [Fact]
    public void The_font_holds_every_character_of_the_programs_texts()
    {
        var path = FontLocator.Find();
        Assert.True(path is not null, "no Korean font on this machine");
        var characters = ProgramCharacters();
        var glyphs = GlyphRasterizer.Rasterise(File.ReadAllBytes(path!), 24, characters.Keys.ToArray());
        var missing = glyphs.Where(g => g.Missing).Select(g => $"U+{g.Codepoint:X4} '{char.ConvertFromUtf32(g.Codepoint)}' at {characters[g.Codepoint]}").ToList();
        Assert.True(missing.Count == 0, $"{Path.GetFileName(path)} lacks:\n" + string.Join("\n", missing));
    }
}
