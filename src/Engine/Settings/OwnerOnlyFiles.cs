using System.Runtime.InteropServices;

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
    public static ReadResult TryRead(string path, long maxBytes, out byte[] bytes)
    {
        bytes = [];
        switch (KindOf(path))
        {
            case Kind.Missing: return ReadResult.Missing;
            case Kind.Other: return ReadResult.NotRegular;
        }
        using var stream = new FileStream(path, System.IO.FileMode.Open, FileAccess.Read, FileShare.Read);
        // Checked again on what was opened: the name may have been replaced in between.
        if (KindOf(stream.SafeFileHandle) != Kind.Regular) return ReadResult.NotRegular;
        using var buffer = new MemoryStream();
        var chunk = new byte[(int)Math.Min(81920, maxBytes + 1)];
        int n;
        while ((n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length))) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > maxBytes) return ReadResult.TooLarge;
        }
        bytes = buffer.ToArray();
        return ReadResult.Read;
    }

    private enum Kind { Missing, Regular, Other }

    private static Kind Plain(string path) => Directory.Exists(path) ? Kind.Other : File.Exists(path) ? Kind.Regular : Kind.Missing;

    private static Kind KindOf(string path)
    {
        if (!Unix) return Plain(path);
        var status = new FileStatus();
        try
        {
            if (Native.Stat(path, ref status) != 0) return Plain(path) == Kind.Missing ? Kind.Missing : Kind.Other;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Plain(path);
        }
        return (status.Mode & Native.TypeMask) == Native.RegularFile ? Kind.Regular : Kind.Other;
    }

    private static Kind KindOf(Microsoft.Win32.SafeHandles.SafeFileHandle handle)
    {
        if (!Unix) return Kind.Regular;
        var status = new FileStatus();
        try
        {
            return Native.FStat(handle, ref status) == 0 && (status.Mode & Native.TypeMask) == Native.RegularFile ? Kind.Regular : Kind.Other;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Kind.Regular;
        }
    }

    // The runtime's own portable stat (its layout is the runtime's, the same on every Unix): flags, then
    // the mode; the size leaves room for the rest of the structure, which nobody here reads.
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct FileStatus
    {
        public int Flags;
        public int Mode;
    }

    private static class Native
    {
        public const int TypeMask = 0xF000;
        public const int RegularFile = 0x8000;

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
        public static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, ref FileStatus output);

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_FStat", SetLastError = true)]
        public static extern int FStat(Microsoft.Win32.SafeHandles.SafeFileHandle fd, ref FileStatus output);
    }
}
