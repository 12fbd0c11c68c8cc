/*
 * Turns the command-line arguments into a checked set of options. TryParse walks the arguments
 * once, each option that needs a value taking the next argument, and then checks the combinations,
 * which needs the whole line read first. It stops at the first problem with false and a message
 * for the user. The setters are private, so the rules it enforces hold for the options it accepts:
 * InGame and Gostop come with a replay file, and a replay comes with one of those two scenes.
 */
using System.Globalization;

namespace Matgo.Desktop;

/// <summary>The command line of the desktop program.</summary>
public sealed class DesktopOptions
{
    public const string Usage =
        "usage: Matgo.Desktop [--scene NAME] [--replay FILE] [--frames N] [--screenshot FILE.png] [--screen-texts FILE]\n" +
        "                     [--connect HOST:PORT] [--font FILE.ttf] [--timings] [--frame-times]\n" +
        "                     [--store TYPE] [--server TYPE] [--env KEY=VALUE] [--env-file FILE]\n" +
        "  --scene NAME       open this instead of the game: Showcase, PopupTest, ControlTest, or InGame / Gostop (with --replay)\n" +
        "  --replay FILE      play a recorded room stream on the table at its recorded pace\n" +
        "  --frames N         quit after N frames\n" +
        "  --screenshot FILE  save the last frame as PNG\n" +
        "  --screen-texts FILE  write every text drawn in the last frame, one a line\n" +
        "  --connect HOST:PORT  use a LocalServer started on its own, whose web host listens there\n" +
        "  --font FILE        the Hangul .ttf to draw text with (default: found with fontconfig, or MATGO_FONT)\n" +
        "  --timings          print how long the start took and the memory held at the lobby, then quit there\n" +
        "  --frame-times      time every frame and print, at the end, the worst and each one longer than 33 ms";

    /// <summary>Scenes the program can open first; null is the default start.</summary>
    public static readonly string[] Scenes = { "Showcase", "PopupTest", "ControlTest", "InGame", "Gostop" };

    public string? Scene { get; private set; }
    public string? ReplayPath { get; private set; }
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? FontPath { get; private set; }
    public string? ScreenTextsPath { get; private set; }
    /// <summary>The web host of a LocalServer started on its own; none starts the embedded one.</summary>
    public (string Host, int Port)? Connect { get; private set; }
    public bool ShowHelp { get; private set; }
    public bool Timings { get; private set; }
    public bool FrameTimes { get; private set; }

    /// <summary>
    /// On false, error holds the message and options may be only partly filled, so it should not be
    /// used. On true, error is null. When an option is repeated, the last value wins.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string? error)
    {
        options = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves the loop's own index forward, so the value is not read again as an option. The
            // next argument is taken as it stands, even if it begins with dashes. At the end of
            // the line it gives null, which each caller turns into its own error.
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--frames":
                    // NumberStyles.None accepts digits only, so "+5", "-5", " 5" and "1,000" fail,
                    // as do a missing value and a number too large for int. Zero parses and is
                    // refused by the second test.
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
                case "--screen-texts":
                    var texts = Value();
                    if (string.IsNullOrWhiteSpace(texts)) { error = "--screen-texts needs a file"; return false; }
                    options.ScreenTextsPath = texts;
                    break;
                case "--connect":
                    // A missing value arrives as null and fails in ParseHostPort like a malformed
                    // one, so both give the same message.
                    if (ParseHostPort(Value()) is not { } endpoint)
                    {
                        error = "--connect needs HOST:PORT with a port from 1 to 65535";
                        return false;
                    }
                    options.Connect = endpoint;
                    break;
                case "--scene":
                    var scene = Value();
                    // Case is ignored in the match, but the spelling from Scenes is what gets
                    // stored: "ingame" becomes "InGame". The checks below and the switch in
                    // DesktopApp.Run compare exactly and rely on this.
                    var known = Array.Find(Scenes, n => string.Equals(n, scene, StringComparison.OrdinalIgnoreCase));
                    if (known is null)
                    {
                        error = "--scene needs one of: " + string.Join(", ", Scenes);
                        return false;
                    }
                    options.Scene = known;
                    break;
                case "--replay":
                    var replay = Value();
                    if (string.IsNullOrWhiteSpace(replay)) { error = "--replay needs a recorded stream file"; return false; }
                    options.ReplayPath = replay;
                    break;
                case "--font":
                    var font = Value();
                    if (string.IsNullOrWhiteSpace(font)) { error = "--font needs a file"; return false; }
                    options.FontPath = font;
                    break;
                case "--timings":
                    options.Timings = true;
                    break;
                case "--frame-times":
                    options.FrameTimes = true;
                    break;
                case "-h" or "--help":
                    // Parsing goes on after this, so a wrong argument elsewhere on the line still
                    // makes the call fail.
                    options.ShowHelp = true;
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return false;
            }
        }
        // Tested before --replay fills in a default scene, so Scene here is only what --scene
        // gave.
        if (options.Connect is not null && options.Scene is not null)
        {
            error = "--connect starts the game; it does not go with --scene";
            return false;
        }
        // Lets --replay FILE stand alone: the scene becomes InGame, while an explicit --scene
        // Gostop is kept. It must come before the two checks below, or a lone --replay would be
        // refused by the second.
        if (options.ReplayPath is not null) options.Scene ??= "InGame";
        if (options.Scene is "InGame" or "Gostop" && options.ReplayPath is null)
        {
            error = $"--scene {options.Scene} needs --replay FILE";
            return false;
        }
        // Catches a replay paired with another scene, such as --scene Showcase --replay FILE.
        if (options.ReplayPath is not null && options.Scene is not ("InGame" or "Gostop"))
        {
            error = "--replay goes with --scene InGame or Gostop";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Gives null for anything that is not a host and port, never an exception. "localhost:8080"
    /// becomes ("localhost", 8080).
    /// </summary>
    private static (string Host, int Port)? ParseHostPort(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        // The last colon separates the port, since an IPv6 host has colons of its own.
        var colon = text.LastIndexOf(':');
        // Refuses both a text with no colon (-1) and one with an empty host, such as ":8080" (0).
        if (colon <= 0) return null;
        var host = text[..colon];
        // Digits only, as for --frames; "host:" fails on the empty port, and 0 and 65536 fail on
        // the range.
        if (!int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535) return null;
        // Checks only that the host is well formed as a name or address; nothing is looked up or
        // contacted.
        return Uri.CheckHostName(host) == UriHostNameType.Unknown ? null : (host, port);
    }
}
