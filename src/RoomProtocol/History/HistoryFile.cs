using Thrift;

namespace Matgo.RoomProtocol;

/// <summary>What <see cref="HistoryFile.Load"/> found.</summary>
public enum HistoryFileState
{
    /// <summary>The file held the owner's records.</summary>
    Loaded,
    /// <summary>There was no file.</summary>
    Missing,
    /// <summary>The file could not be read or decoded; it was set aside.</summary>
    Unreadable,
    /// <summary>The file belongs to another player; it stays until the next write replaces it.</summary>
    Foreign,
}

/// <summary>
/// The head-to-head file "history.db": one encoded <see cref="HistoryData"/> in the
/// application's data folder. Writes go to a temporary file that is then renamed over the old
/// one, so a crash mid-write leaves the previous records intact.
/// </summary>
public sealed class HistoryFile
{
    public const string FileName = "history.db";

    /// <summary>Far above the 1000 tallies kept; a bigger file is treated as unreadable.</summary>
    public const int MaxFileSize = 4 * 1024 * 1024;

    private readonly Func<string, int, byte[]?> read;

    /// <param name="read">
    /// Reads the file whole, at most the given bytes, or gives null when it may not be read (too big, not a
    /// regular file); by default the bytes read are counted, whatever length the file states.
    /// </param>
    public HistoryFile(string folder, Func<string, int, byte[]?>? read = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        this.read = read ?? ReadBounded;
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>Where an unreadable file is moved so that it can be looked at later.</summary>
    public string SetAsidePath => FilePath + ".bad";

    /// <summary>
    /// Reads the owner's records. A missing, unreadable or foreign file gives an empty, present
    /// map owned by <paramref name="ownerGsn"/>; an unreadable file is set aside.
    /// </summary>
    public HistoryData Load(long ownerGsn, out HistoryFileState state)
    {
        if (!File.Exists(FilePath))
        {
            state = HistoryFileState.Missing;
            return Empty(ownerGsn);
        }

        HistoryData? data = null;
        try
        {
            var bytes = read(FilePath, MaxFileSize);
            if (bytes != null) data = RoomCodec.Decode<HistoryData>(bytes, MaxFileSize);
        }
        catch (Exception e) when (e is TException or IOException or UnauthorizedAccessException)
        {
            data = null;
        }

        if (data == null)
        {
            SetAside();
            state = HistoryFileState.Unreadable;
            return Empty(ownerGsn);
        }
        if (data.Gsn != ownerGsn)
        {
            state = HistoryFileState.Foreign;
            return Empty(ownerGsn);
        }
        if (data.Data == null) data.Data = new Dictionary<long, fightHistory>();
        state = HistoryFileState.Loaded;
        return data;
    }

    /// <summary>Replaces the file with the encoded records; IO errors are the caller's.</summary>
    public void Save(HistoryData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var bytes = RoomCodec.Encode(data);
        // The player's records are the owner's only: the folder 0700, the file 0600 from its creation on.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(Folder);
        else
        {
            Directory.CreateDirectory(Folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        var temporary = Path.Combine(Folder, $"{FileName}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, FilePath, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static HistoryData Empty(long ownerGsn) =>
        new() { Gsn = ownerGsn, Data = new Dictionary<long, fightHistory>() };

    private static byte[]? ReadBounded(string path, int maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1L - buffer.Length))) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > maxBytes) return null;
        }
        return buffer.ToArray();
    }

    private void SetAside()
    {
        try
        {
            File.Move(FilePath, SetAsidePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left in place: the next write replaces it all the same.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
