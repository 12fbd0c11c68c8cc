using Matgo.Core;
using Matgo.Desktop;

// The build environment takes its own options (--store, --server, --env, --env-file) first.
var rest = EnvironmentLoader.Configure(args, Environment.GetEnvironmentVariables());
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
return DesktopApp.Run(options);
