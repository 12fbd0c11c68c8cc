using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// Records one hand as a recorded room stream: what the room sent the seat it records and what that
/// seat answered, timed from the hand's start. The file appears whole when the hand ends (written to a
/// temporary file and renamed), so a half-written hand is never left behind under the final name.
/// </summary>
public sealed class HandRecorder
{
    private readonly MemoryStream buffer = new();
    private readonly RoomStreamWriter writer;
    private readonly long startMs;

    public HandRecorder(string directory, long roomId, int handNumber, long startMs)
    {
        Directory = directory;
        FileName = $"room{roomId}-hand{handNumber:D5}{Extension}";
        this.startMs = startMs;
        writer = new RoomStreamWriter(buffer, leaveOpen: true);
    }

    public const string Extension = ".roomstream";
    public string Directory { get; }
    public string FileName { get; }
    public string FullPath => Path.Combine(Directory, FileName);

    private long Since(long nowMs) => Math.Max(0, nowMs - startMs);

    public void Server(SC_Request message, long nowMs) => writer.WriteServer(message, Since(nowMs));
    public void Client(CS_Answer message, long nowMs) => writer.WriteClient(message, Since(nowMs));

    /// <summary>Writes the hand's file.</summary>
    public void Finish()
    {
        System.IO.Directory.CreateDirectory(Directory);
        var temp = FullPath + ".tmp";
        File.WriteAllBytes(temp, buffer.ToArray());
        File.Move(temp, FullPath, overwrite: true);
    }
}
