/*
 * Turns a recorded room stream into text, one record at a time. Run checks the arguments, opens
 * the file and maps the outcome to an exit code; Print does the reading, decoding and writing, and
 * works on any stream the caller supplies. Records go to one writer and errors to the other, so a
 * failure never mixes into the listing.
 */
using Matgo.RoomProtocol;

namespace Matgo.Tools.RoomStream;

/// <summary>Prints a recorded room stream: each record's time, direction and envelope text.</summary>
public static class RoomStreamTool
{
    public const int Ok = 0;
    public const int Malformed = 1;
    /// <summary>
    /// Also returned when the named file cannot be opened, so Malformed is left for content that
    /// fails to parse.
    /// </summary>
    public const int Usage = 2;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length != 1 || args[0] is "-h" or "--help")
        {
            error.WriteLine("usage: RoomStream FILE");
            error.WriteLine("Prints each record of a recorded room stream as: milliseconds, S or C, envelope;");
            error.WriteLine("a race stream's commands follow on a line of their own.");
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
            return Print(file, output, error) ? Ok : Malformed;
        }
    }

    /// <summary>As <see cref="RoomStreamPrinter.Print"/>, with each race stream's commands spelled out below its record.</summary>
    public static bool Print(Stream stream, TextWriter output, TextWriter error)
    {
        // The stream stays open because the caller owns it; Run disposes its own file.
        using var reader = new RoomStreamReader(stream, leaveOpen: true);
        try
        {
            foreach (var record in reader.ReadAll())
            {
                Thrift.Protocol.TBase message;
                try
                {
                    message = record.Decode();
                }
                catch (Thrift.TException e)
                {
                    // Rethrown as a format error so the outer catch handles it; lines already
                    // written for earlier records remain in the output.
                    throw new RoomStreamFormatException(record.Offset, "envelope does not decode: " + e.Message, e);
                }
                output.WriteLine(RoomStreamPrinter.Format(record, message.ToString()!));
                // A RaceStream message whose Racestream is null gets only its record line.
                if (message is SC_Request { Type: eSC_TYPE.RaceStream, Racestream: { } race })
                    output.WriteLine("             race: " + RaceStreamText.Describe(race.Data));
            }
            return true;
        }
        catch (RoomStreamFormatException e)
        {
            error.WriteLine(e.Message);
            return false;
        }
    }
}
