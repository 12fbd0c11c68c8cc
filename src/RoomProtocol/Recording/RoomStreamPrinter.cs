using System.Globalization;
using Thrift;

namespace Matgo.RoomProtocol;

/// <summary>Prints a recorded room stream as text, one line per record.</summary>
public static class RoomStreamPrinter
{
    /// <summary>Formats one record: its time in milliseconds, its direction letter and the envelope's text form.</summary>
    public static string Format(RoomStreamRecord record, string envelopeText) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{record.Milliseconds,10} {(char)record.Direction} {envelopeText}");

    /// <summary>
    /// Writes every record of <paramref name="stream"/> to <paramref name="output"/>. On a malformed
    /// record or an envelope that does not decode, reports the record's offset to
    /// <paramref name="error"/> and returns false; what came before it has been printed.
    /// </summary>
    public static bool Print(Stream stream, TextWriter output, TextWriter error)
    {
        using var reader = new RoomStreamReader(stream, leaveOpen: true);
        try
        {
            foreach (var record in reader.ReadAll())
            {
                string text;
                try
                {
                    text = record.Decode().ToString()!;
                }
                catch (TException e)
                {
                    throw new RoomStreamFormatException(record.Offset, "envelope does not decode: " + e.Message, e);
                }
                output.WriteLine(Format(record, text));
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
