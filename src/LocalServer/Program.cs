/*
 * Runs the local server as a console process. Arguments are read first, and ports or a database
 * folder left out are then filled in from what was given. The host starts next, an optional seed
 * file is applied to the running host, and the addresses are printed. The process then waits for
 * Ctrl+C or process exit, and leaving the top-level code disposes the host.
 */
using Matgo.LocalServer;

// LocalServer alone: dotnet run --project src/LocalServer -- --port N [--gateway-port G] [--ws-port M] [--db DIR] [--key K] [--record DIR] [--seed FILE]
// N is the web host (patch document, content, portal); the gateway takes N+1 and N+2 unless given.
// Exit codes: 2 a bad command line or seed, 3 a port already taken, 4 a disk too full for the database.
const int PortTakenExit = 3, DiskFullExit = 4;
const string Usage = "usage: LocalServer --port N [--gateway-port G] [--ws-port M] [--db DIR] [--key K] [--record DIR] [--seed FILE]";
var port = 0;
// -1 means not given; ParsePort never returns a negative, so an explicit 0 stays distinct from it.
var gatewayPort = -1;
var wsPort = -1;
string? db = null;
string? record = null;
string? seed = null;
var key = 5;
for (var i = 0; i < args.Length; i++)
{
    // Advances the loop's own index, so the value is not read again as an option. Whatever follows
    // is taken, even text that starts with "--".
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    try
    {
        switch (args[i])
        {
            case "--port": port = ParsePort(Next()); break;
            case "--gateway-port": gatewayPort = ParsePort(Next()); break;
            case "--ws-port": wsPort = ParsePort(Next()); break;
            case "--db": db = Next(); break;
            case "--record": record = Next(); break;
            case "--seed": seed = Next(); break;
            case "--key": key = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
            case "--help":
                Console.WriteLine(Usage);
                return 0;
            default:
                Console.Error.WriteLine($"unknown option {args[i]}");
                return 2;
        }
    }
    catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
    {
        Console.Error.WriteLine(e.Message);
        return 2;
    }
}
// With --port 8000 these become 8001 and 8002. Port 0, or a neighbour past 65535, gives 0 instead:
// 65534 yields gateway 65535 and WebSocket 0.
if (gatewayPort < 0) gatewayPort = port == 0 || port > 65534 ? 0 : port + 1;
if (wsPort < 0) wsPort = port == 0 || port > 65533 ? 0 : port + 2;
// An empty XDG_DATA_HOME counts as unset and falls back to .local/share under the user's home.
db ??= Path.Combine(Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } x
    ? x : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share"), "matgo", "localserver");

// Declared outside the try so that the catches cover the start alone and the host outlives the
// block.
LocalServerHost started;
try
{
    started = LocalServerHost.Start(new LocalServerOptions
    {
        DatabaseFolder = db,
        ContentPort = port,
        TcpPort = gatewayPort,
        WebSocketPort = wsPort,
        ScramblerKey = key,
        RecordDirectory = record,
        Log = Console.WriteLine,
    });
}
catch (Matgo.LocalServer.Gateway.PortTakenException e)
{
    Console.Error.WriteLine($"LocalServer: {e.Message}; choose another with --port, --gateway-port or --ws-port");
    return PortTakenExit;
}
catch (Matgo.LocalServer.Storage.DiskFullException e)
{
    Console.Error.WriteLine($"LocalServer: {e.Message}; nothing was changed");
    return DiskFullExit;
}
// From here every return disposes the host, the failed seed's exit included.
await using var host = started;
if (host.SetAside is { } aside)
    Console.WriteLine($"the database was damaged: set aside as {aside.SetAsidePath}, a new one was made");
if (seed != null)
{
    try
    {
        host.SeedFile(seed);
    }
    catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"seed {seed}: {e.Message}");
        return 2;
    }
}
// Everything listens on loopback only.
Console.WriteLine("LocalServer serves (loopback only):");
Console.WriteLine($"  web host (patch document, content, portal): {host.Content!.BaseUrl}");
Console.WriteLine($"  patch document: {host.Content.PatchUrl}");
Console.WriteLine($"  gateway: {host.TcpUrl} and {host.WebSocketUrl} (the web API runs over it)");
Console.WriteLine($"  database: {host.Accounts.DatabasePath}");
Console.WriteLine($"start the game against it: dotnet run --project src/Desktop -- --connect 127.0.0.1:{host.Content.Port}");
var done = new TaskCompletionSource();
// Cancel = true stops Ctrl+C from ending the process at once, so the await completes and the host
// is disposed. Both handlers may fire, and TrySetResult ignores the second call where SetResult
// would throw.
Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.TrySetResult(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => done.TrySetResult();
await done.Task;
return 0;

static int ParsePort(string text)
{
    var p = int.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
    return p is >= 0 and <= 65535 ? p : throw new ArgumentException($"port {p} out of range");
}
