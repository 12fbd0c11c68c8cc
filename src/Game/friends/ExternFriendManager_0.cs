using System.Text;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Friends;

/// <summary>
/// The external-friend manager's file and address helpers. Its cipher hooks leave the contents
/// unchanged; files are replaced through a temporary file, owner-only (the friend caches hold
/// e-mail and external ids in plain form), so a crash leaves the old or the new contents whole.
/// </summary>
public static class ExternFriendManager_0
{
    /// <summary>The character base64 text is trimmed of.</summary>
    public const string padding = "=";

    /// <summary>Largest cache file read; a bigger one reads as missing.</summary>
    public const int MaxFileBytes = 8 * 1024 * 1024;

    /// <summary>The setting holding the cipher key text; empty by default, so no key is built in.</summary>
    public const string CipherKeySetting = "ExternFriendCipherKey";

    private static string Decrypt(string text, string key) => text;
    private static string Encrypt(string text) => text;
    private static byte[] Decrypt(byte[] data) => data;
    private static byte[] Encrypt(byte[] data) => data;

    /// <summary>Standard base64 to the address-safe alphabet without trailing "=".</summary>
    public static string Base64ToURL(string? text) => (text ?? "").TrimEnd(padding[0]).Replace('+', '-').Replace('/', '_');

    /// <summary>Address-safe base64 back to the standard alphabet, padded to a multiple of four.</summary>
    public static string URLToBase64(string? text)
    {
        var standard = (text ?? "").Replace('_', '/').Replace('-', '+');
        return standard + (standard.Length % 4) switch { 2 => "==", 3 => "=", _ => "" };
    }

    /// <summary>Address-safe Base64 back to the standard alphabet, then through the decryption hook.</summary>
    public static string DecryptUrl(string? text, string key) => Decrypt(URLToBase64(text), key);

    /// <summary>The cipher key text: the setting's, cut to 32 characters; "" when none is set.</summary>
    public static string GetAEDSP()
    {
        var key = QTL_Environment_0.Instance.GetSetting(CipherKeySetting);
        return key.Length > 32 ? key[..32] : key;
    }

    /// <summary>A key of exactly 32 characters as it is; any other padded with '0' or cut to 32.</summary>
    public static string CheckKey(string? key)
    {
        key ??= "";
        return key.Length == 32 ? key : (key + new string('0', 32))[..32];
    }

    /// <summary>The file's text; "" when it is missing, empty, not a regular file, over <see cref="MaxFileBytes"/> or unreadable.</summary>
    public static string ReadAllText(string path)
    {
        try
        {
            return OwnerOnlyFiles.TryRead(path, MaxFileBytes, out var bytes) == OwnerOnlyFiles.ReadResult.Read
                ? Decrypt(Encoding.UTF8.GetString(bytes), "")
                : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    /// <summary>The file's bytes through the decryption hook; empty when it is missing, not a regular file, too big or unreadable.</summary>
    public static byte[] ReadAllBytes(string path)
    {
        try
        {
            if (OwnerOnlyFiles.TryRead(path, MaxFileBytes, out var bytes) != OwnerOnlyFiles.ReadResult.Read) return [];
            if (bytes.Length == 0) return bytes;
            try
            {
                return Decrypt(bytes);
            }
            catch (Exception)
            {
                return bytes;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>Replaces the file with the text as UTF-8; failures are logged and swallowed.</summary>
    public static bool WriteAllText(string path, string text) => Replace(path, new UTF8Encoding(false).GetBytes(Encrypt(text)));

    /// <summary>Replaces the file with the bytes through the encryption hook; false (logged) when it could not be written.</summary>
    public static bool WriteAllBytes(string path, byte[] data) => Replace(path, Encrypt(data));

    private static bool Replace(string path, byte[] bytes)
    {
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            if (Path.GetDirectoryName(path) is { Length: > 0 } dir) OwnerOnlyFiles.CreateFolder(dir);
            // Not forced to the disk: the rename keeps the old or the new file whole, and a cache lost
            // to a power cut is read as missing and fetched again; a forced flush would stall the frame.
            using (var stream = OwnerOnlyFiles.CreateNew(temp)) stream.Write(bytes);
            File.Move(temp, path, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AppLog.Warning("could not write " + Path.GetFileName(path) + ": " + e.Message);
            try { File.Delete(temp); } catch (Exception) { }
            return false;
        }
    }
}
