using System.Runtime.InteropServices;

namespace Matgo.Engine;

/// <summary>
/// The one reader of every file the program reads: only a regular file (a FIFO, a device or a folder
/// in its place is refused, checked again on what was opened), and only up to a size limit counted on
/// the bytes actually read (its stated length is not trusted), so no file can hang the program or fill
/// its memory. IO failures throw as usual. Compiled into the engine and, as its own copy, into LocalServer.
/// </summary>
internal static class BoundedFile
{
    public enum Outcome { Read, Missing, NotRegular, TooLarge }

    public static Outcome TryRead(string path, long maxBytes, out byte[] bytes)
    {
        bytes = [];
        switch (KindOf(path))
        {
            case Kind.Missing: return Outcome.Missing;
            case Kind.Other: return Outcome.NotRegular;
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // Checked again on what was opened: the name may have been replaced in between.
        if (KindOf(stream.SafeFileHandle) != Kind.Regular) return Outcome.NotRegular;
        using var buffer = new MemoryStream();
        var chunk = new byte[(int)Math.Min(81920, maxBytes + 1)];
        int n;
        while ((n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length))) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > maxBytes) return Outcome.TooLarge;
        }
        bytes = buffer.ToArray();
        return Outcome.Read;
    }

    /// <summary>The file's bytes, or an <see cref="IOException"/> that says why not (missing, not a regular file, over the limit).</summary>
    public static byte[] Read(string path, long maxBytes) => TryRead(path, maxBytes, out var bytes) switch
    {
        Outcome.Read => bytes,
        Outcome.Missing => throw new FileNotFoundException($"{path} is missing", path),
        Outcome.NotRegular => throw new IOException($"{path} is not a regular file"),
        _ => throw new IOException($"{path} is over {maxBytes} bytes"),
    };

    /// <summary>The file's text as UTF-8 (a byte-order mark dropped), read as <see cref="Read"/> reads it.</summary>
    public static string ReadText(string path, long maxBytes)
    {
        var bytes = Read(path, maxBytes);
        var start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        return new System.Text.UTF8Encoding(false, false).GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>Whether the name is a regular file now (for readers that stream, such as a zip archive).</summary>
    public static bool IsRegular(string path) => KindOf(path) == Kind.Regular;

    private enum Kind { Missing, Regular, Other }

    [System.Runtime.Versioning.UnsupportedOSPlatformGuard("windows")]
    private static bool Unix => !OperatingSystem.IsWindows();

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
