using Matgo.Core;

namespace Matgo.Game.OutGame.Kit.Connection;

/// <summary>
/// The device identifier in a file of its own ("device-id" in the data folder), the only link from this
/// machine to its guest account: written once, whole (a temporary file renamed into place, never over an
/// existing one), and read before the settings, so a broken or replaced settings file cannot lose the account.
/// Anyone who reads it can log in as the player, so it is the owner's only, and only a regular file is read.
/// </summary>
public sealed class DeviceIdFile
{
    public const string FileName = "device-id";

    public DeviceIdFile(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
    }

    public string Folder { get; }
    public string FilePath { get; }

    public static bool IsValid(string? id) => id is { Length: 32 } && id.All(Uri.IsHexDigit);

    /// <summary>The id in the file, or null when there is none that is whole.</summary>
    public string? Read()
    {
        try
        {
            if (Matgo.Engine.OwnerOnlyFiles.TryRead(FilePath, 256, out var bytes) != Matgo.Engine.OwnerOnlyFiles.ReadResult.Read) return null;
            var id = System.Text.Encoding.ASCII.GetString(bytes).Trim();
            return IsValid(id) ? id : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AppLog.Warning($"{FilePath} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The device's id: the file's; else <paramref name="earlier"/> (what older versions kept in the settings)
    /// or a new one, written to the file. Whoever wrote the file first wins.
    /// </summary>
    public string ReadOrCreate(Func<string?> earlier)
    {
        if (Read() is { } id) return id;
        var candidate = earlier();
        if (!IsValid(candidate)) candidate = Guid.NewGuid().ToString("N");
        return TryWrite(candidate!) ? candidate! : Read() ?? candidate!;
    }

    private bool TryWrite(string id)
    {
        var temp = Path.Combine(Folder, $"{FileName}.{Guid.NewGuid():N}.tmp");
        try
        {
            Matgo.Engine.OwnerOnlyFiles.CreateFolder(Folder);
            // An unreadable file in the way (broken, a folder) is set aside, not overwritten.
            if (File.Exists(FilePath) || Directory.Exists(FilePath)) SetAside();
            using (var stream = Matgo.Engine.OwnerOnlyFiles.CreateNew(temp))
            {
                stream.Write(System.Text.Encoding.ASCII.GetBytes(id));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AppLog.Warning($"{FilePath} could not be written: {e.Message}");
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    private void SetAside()
    {
        var target = $"{FilePath}.bad-{DateTime.UtcNow:yyyyMMddHHmmss}";
        for (int i = 1; File.Exists(target) || Directory.Exists(target); i++) target = $"{FilePath}.bad-{DateTime.UtcNow:yyyyMMddHHmmss}-{i}";
        if (Directory.Exists(FilePath)) Directory.Move(FilePath, target);
        else File.Move(FilePath, target);
        AppLog.Warning($"{FilePath} was not a whole device id; moved to {target}");
    }
}
