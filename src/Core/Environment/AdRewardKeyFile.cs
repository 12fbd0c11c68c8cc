using System.Security.Cryptography;
using System.Text;
using Matgo.Engine;

namespace Matgo.Core;

/// <summary>
/// The install's own key of the ad network's reward callbacks: 32 hexadecimal digits made at random
/// at the first start, kept in "ad-reward.key" of the data folder, owner-only (0600). The embedded
/// server checks each callback against it and the ad SDK stand-in signs its callbacks with it, so a
/// key nobody else on the machine can read is the only one that pays; nothing shipped holds one.
/// A missing or damaged file is replaced (written beside it, then renamed over it); a name that is
/// not a regular file gives no key, and every callback is refused.
/// </summary>
public static class AdRewardKeyFile
{
    public const string FileName = "ad-reward.key";
    private const int KeyLength = 32;
    private static readonly object Gate = new();

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>The install's key in <paramref name="dataFolder"/>, made first when there is none; "" when it cannot be had.</summary>
    public static string Key(string dataFolder) => KeyAt(PathIn(dataFolder));

    /// <summary>The key kept at <paramref name="path"/>, made first when there is none; "" when it cannot be had.</summary>
    public static string KeyAt(string path)
    {
        lock (Gate)
        {
            try
            {
                switch (Read(path, out var key))
                {
                    case OwnerOnlyFiles.ReadResult.Read when IsKey(key): return key;
                    case OwnerOnlyFiles.ReadResult.NotRegular:
                        AppLog.Warning($"{path} is not a regular file: ad rewards are refused");
                        return "";
                }
                Write(path, NewKey());
                return Read(path, out key) == OwnerOnlyFiles.ReadResult.Read && IsKey(key) ? key : "";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                AppLog.Warning($"the ad reward key could not be kept: {e.Message}");
                return "";
            }
        }
    }

    private static OwnerOnlyFiles.ReadResult Read(string path, out string key)
    {
        var result = OwnerOnlyFiles.TryRead(path, KeyLength + 2, out var bytes);
        key = result == OwnerOnlyFiles.ReadResult.Read ? Encoding.ASCII.GetString(bytes).Trim() : "";
        return result;
    }

    private static bool IsKey(string key) => key.Length == KeyLength && key.All(Uri.IsHexDigit);

    private static string NewKey() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(KeyLength / 2));

    private static void Write(string path, string key)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        OwnerOnlyFiles.CreateFolder(folder);
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var stream = OwnerOnlyFiles.CreateNew(temporary))
            {
                stream.Write(Encoding.ASCII.GetBytes(key));
                stream.Flush(true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }
}
