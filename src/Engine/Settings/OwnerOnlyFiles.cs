namespace Matgo.Engine;

/// <summary>
/// Files that hold a player's account (device id, settings, history, logs): written owner-only (0600,
/// folders 0700) so another user of the machine cannot read them, and read only when they are regular
/// files, with the size limit counted on the bytes actually read, so a FIFO or a device in their place
/// neither hangs the program nor fills its memory.
/// </summary>
public static class OwnerOnlyFiles
{
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    [System.Runtime.Versioning.UnsupportedOSPlatformGuard("windows")]
    private static bool Unix => !OperatingSystem.IsWindows();

    /// <summary>Creates the folder owner-only (missing parents get the usual mode); an existing one is narrowed to owner-only.</summary>
    public static void CreateFolder(string path)
    {
        if (!Unix)
        {
            Directory.CreateDirectory(path);
            return;
        }
        var existed = Directory.Exists(path);
        Directory.CreateDirectory(path, FolderMode);
        if (existed) Narrow(path, FolderMode);
    }

    /// <summary>A new file for writing, owner-only from its creation on (never readable by others, not even for a moment).</summary>
    public static FileStream CreateNew(string path, bool overwrite = false)
    {
        var options = new FileStreamOptions
        {
            Mode = overwrite ? System.IO.FileMode.Create : System.IO.FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
        };
        if (Unix) options.UnixCreateMode = FileMode;
        var stream = new FileStream(path, options);
        // Create over an existing file keeps that file's mode.
        if (overwrite && Unix) Narrow(path, FileMode);
        return stream;
    }

    /// <summary>Makes the folder owner-only and narrows what it already holds (files of older versions); false when it could not be made.</summary>
    public static bool Secure(string folder)
    {
        try
        {
            CreateFolder(folder);
            NarrowTree(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"{folder} could not be made owner-only: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Narrows what the folder holds, the folder itself included, to owner-only: folders 0700, files 0600.
    /// Links are not followed; what cannot be changed is left as it is. Returns how many entries were narrowed.
    /// </summary>
    public static int NarrowTree(string root)
    {
        if (!Unix || !Directory.Exists(root)) return 0;
        var changed = Narrow(root, FolderMode) ? 1 : 0;
        var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint, IgnoreInaccessible = true };
        foreach (var entry in new DirectoryInfo(root).EnumerateFileSystemInfos("*", options))
            if (Narrow(entry.FullName, entry is DirectoryInfo ? FolderMode : FileMode)) changed++;
        return changed;
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static bool Narrow(string path, UnixFileMode wanted)
    {
        try
        {
            var mode = File.GetUnixFileMode(path);
            if ((mode & ~wanted & (UnixFileMode)0x1FF) == 0) return false;
            File.SetUnixFileMode(path, mode & wanted);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>What <see cref="TryRead"/> found.</summary>
    public enum ReadResult { Read, Missing, NotRegular, TooLarge }

    /// <summary>
    /// The file's bytes when it is a regular file of at most <paramref name="maxBytes"/> bytes as read
    /// (its stated length is not trusted). IO failures throw as usual.
    /// </summary>
    public static ReadResult TryRead(string path, long maxBytes, out byte[] bytes) => (ReadResult)BoundedFile.TryRead(path, maxBytes, out bytes);

    /// <summary>The bytes of a file the program reads (not only the owner's), or an <see cref="IOException"/> saying why not; see <see cref="TryRead"/>.</summary>
    public static byte[] ReadBounded(string path, long maxBytes) => BoundedFile.Read(path, maxBytes);

    /// <summary>The UTF-8 text of a file the program reads, or an <see cref="IOException"/> saying why not; see <see cref="TryRead"/>.</summary>
    public static string ReadBoundedText(string path, long maxBytes) => BoundedFile.ReadText(path, maxBytes);

    /// <summary>Whether the name is a regular file (for a reader that streams, such as a zip archive or a recording).</summary>
    public static bool IsRegularFile(string path) => BoundedFile.IsRegular(path);
}
