using Matgo.RoomProtocol;

namespace Matgo.Tools.RoomStream;

/// <summary>Prints a recorded room stream: each record's time, direction and envelope text.</summary>
public static class RoomStreamTool
{
    public const int Ok = 0;
    public const int Malformed = 1;
    public const int Usage = 2;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length != 1 || args[0] is "-h" or "--help")
        {
            error.WriteLine("usage: RoomStream FILE");
            error.WriteLine("Prints each record of a recorded room stream as: milliseconds, S or C, envelope.");
            return Usage;
        }

        FileStream file;
        try
        {
            file = File.OpenRead(args[0]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"cannot open {args[0]}: {e.Message}");
            return Usage;
        }

        using (file)
        {
            return RoomStreamPrinter.Print(file, output, error) ? Ok : Malformed;
        }
    }
}
