using Matgo.Core;
using Matgo.Desktop;

// The runtime records which methods the start compiles and, from the next run on, compiles them
// ahead on a spare core while the window opens (its own cache file; a bad one is ignored).
StartupProfile.Start();

// The build environment takes its own options (--store, --server, --env, --env-file) first.
var rest = EnvironmentLoader.Configure(args, Environment.GetEnvironmentVariables()).ToList();
// A launcher query ("?wmrx=...&usn=...") given as the first argument, as the PC launcher starts the game.
string? launcherQuery = null;
if (rest.Count > 0 && rest[0].StartsWith('?'))
{
    launcherQuery = rest[0];
    rest.RemoveAt(0);
}
if (!DesktopOptions.TryParse(rest, out var options, out var error))
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}
return options.Scene == null ? GameStart.Run(options, launcherQuery) : DesktopApp.Run(options);
