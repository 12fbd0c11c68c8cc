/*
 * Chooses one font file path, or null when none is found. Find tries the caller's path, then the
 * environment variable, and only when neither names a usable file runs fc-list and hands its lines
 * to Choose. Choose works on the strings alone and never touches the disk, so it needs no
 * fontconfig.
 */
using System.Diagnostics;

namespace Matgo.Engine.Raylib;

/// <summary>
/// Finds a Hangul TrueType font: a path named by the caller (a setting) or by MATGO_FONT, else what
/// fontconfig lists for Korean. Collections (.ttc) are skipped because Raylib cannot load them.
/// </summary>
public static class FontLocator
{
    public const string EnvironmentVariable = "MATGO_FONT";

    public static string? Find(string? configuredPath = null)
    {
        foreach (var named in new[] { configuredPath, Environment.GetEnvironmentVariable(EnvironmentVariable) })
        {
            if (string.IsNullOrWhiteSpace(named)) continue;
            if (File.Exists(named) && IsLoadable(named)) return Path.GetFullPath(named);
            Console.Error.WriteLine($"[font] '{named}' is not a readable .ttf/.otf file; looking for a system font");
        }
        return Choose(QueryFontconfig());
    }

    /// <summary>Picks the best of fontconfig's lines ("path: style"): a regular gothic face first.</summary>
    internal static string? Choose(IEnumerable<string> fcListLines)
    {
        var paths = fcListLines
            .Select(l => l.Split(':', 2)[0].Trim())
            .Where(p => p.Length > 0 && IsLoadable(p))
            .Distinct()
            .ToList();
        if (paths.Count == 0) return null;
        // The lowest rank wins: NanumGothic scores -4, NanumGothicCoding -3, NanumGothicBold -2
        // and NanumMyeongjo 0, so the first is chosen.
        static int Rank(string p)
        {
            var name = Path.GetFileNameWithoutExtension(p);
            int r = 0;
            if (name.Contains("Gothic", StringComparison.OrdinalIgnoreCase)) r -= 4;
            if (name.Contains("Bold", StringComparison.OrdinalIgnoreCase) || name.EndsWith('B')) r += 2;
            if (name.Contains("Coding", StringComparison.OrdinalIgnoreCase)) r += 1;
            return r;
        }
        // Equal ranks fall back to ordinal path order, so the choice does not depend on the order
        // of fc-list's output.
        return paths.OrderBy(Rank).ThenBy(p => p, StringComparer.Ordinal).First();
    }

    /// <summary>
    /// Judges by the extension alone, in either case; the file is not opened.
    /// </summary>
    private static bool IsLoadable(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    private static IEnumerable<string> QueryFontconfig()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-list") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(":lang=ko");
            psi.ArgumentList.Add("file");
            using var p = Process.Start(psi);
            if (p is null) return [];
            // Read to the end before waiting, since a child blocked on a full output pipe would
            // not exit.
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            return output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // A missing fc-list raises Win32Exception; the empty result makes Choose return null
            // instead.
            return [];
        }
    }
}
