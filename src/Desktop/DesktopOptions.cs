using System.Globalization;

namespace Matgo.Desktop;

/// <summary>The command line of the desktop program.</summary>
public sealed class DesktopOptions
{
    public const string Usage =
        "usage: Matgo.Desktop [--frames N] [--screenshot FILE.png] [--font FILE.ttf]\n" +
        "  --frames N         quit after N frames\n" +
        "  --screenshot FILE  save the last frame as PNG\n" +
        "  --font FILE        the Hangul .ttf to draw text with (default: found with fontconfig, or MATGO_FONT)";

    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? FontPath { get; private set; }
    public bool ShowHelp { get; private set; }

    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string? error)
    {
        options = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                    {
                        error = "--frames needs a positive whole number";
                        return false;
                    }
                    options.Frames = n;
                    break;
                case "--screenshot":
                    var shot = Value();
                    if (string.IsNullOrWhiteSpace(shot) || !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = "--screenshot needs a file name ending in .png";
                        return false;
                    }
                    options.ScreenshotPath = shot;
                    break;
                case "--font":
                    var font = Value();
                    if (string.IsNullOrWhiteSpace(font)) { error = "--font needs a file"; return false; }
                    options.FontPath = font;
                    break;
                case "-h" or "--help":
                    options.ShowHelp = true;
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return false;
            }
        }
        return true;
    }
}
