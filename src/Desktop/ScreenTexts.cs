using Matgo.Engine;

namespace Matgo.Desktop;

/// <summary>The desktop's <c>--screen-texts FILE</c>: what the last frame shows a player, for scripts and CI.</summary>
internal static class ScreenTexts
{
    /// <summary>Writes every text run of the frame, one a line, through a temporary file.</summary>
    public static void Write(string path, DrawList frame)
    {
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
        var temp = full + ".tmp";
        File.WriteAllLines(temp, frame.Texts());
        File.Move(temp, full, overwrite: true);
        Console.WriteLine($"screen texts: {full}");
    }
}
