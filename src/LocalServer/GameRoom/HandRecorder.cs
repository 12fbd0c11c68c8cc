using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// Records one hand as a recorded room stream: what the room sent the seat it records and what that
/// seat answered, timed from the hand's start. The file appears whole when the hand ends (written to a
/// temporary file and renamed), so a half-written hand is never left behind under the final name. Names
/// carry the run's start time, and a name already taken (another run, the same second) gets the next free
/// number: no recording ever replaces another.
/// </summary>
public sealed class HandRecorder
{
    private readonly MemoryStream buffer = new();
    private readonly RoomStreamWriter writer;
    private readonly long startMs;

    public HandRecorder(string directory, long roomId, int handNumber, long startMs, string? run = null)
    {
        Directory = directory;
        FileName = $"{(string.IsNullOrEmpty(run) ? "" : run + "-")}room{roomId}-hand{handNumber:D5}{Extension}";
        this.startMs = startMs;
        writer = new RoomStreamWriter(buffer, leaveOpen: true);
    }

    public const string Extension = ".roomstream";
    public string Directory { get; }
    public string FileName { get; }
    /// <summary>Where the hand was written (the planned name, or the next free one).</summary>
    public string FullPath { get; private set; } = "";

    /// <summary>A run's part of the names: its start time.</summary>
    public static string RunName(DateTime startUtc) => startUtc.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);

    private long Since(long nowMs) => Math.Max(0, nowMs - startMs);

    public void Server(SC_Request message, long nowMs) => writer.WriteServer(message, Since(nowMs));
    public void Client(CS_Answer message, long nowMs) => writer.WriteClient(message, Since(nowMs));

    /// <summary>Writes the hand's file under a name no other file has.</summary>
    public void Finish()
    {
        System.IO.Directory.CreateDirectory(Directory);
        var planned = Path.Combine(Directory, FileName);
        var temp = planned + "." + Guid.NewGuid().ToString("N") + ".tmp";
        File.WriteAllBytes(temp, buffer.ToArray());
        var stem = planned[..^Extension.Length];
        for (int n = 1; ; n++)
        {
            var target = n == 1 ? planned : $"{stem}-{n}{Extension}";
            if (File.Exists(target)) continue;
            try
            {
                File.Move(temp, target, overwrite: false);
                FullPath = target;
                return;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Taken between the check and the move: the next number.
            }
        }
    }
}
