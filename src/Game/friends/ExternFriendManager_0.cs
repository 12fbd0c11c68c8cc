using System.Text;
using Matgo.Core;

namespace Matgo.Game.Friends;

/// <summary>
/// The external-friend manager's text-file and address helpers. Its encryption hooks leave the text
/// unchanged; files are replaced through a temporary file, so a crash leaves the old or the new text whole.
/// </summary>
public static class ExternFriendManager_0
{
    private static string Decrypt(string text, string key) => text;
    private static string Encrypt(string text) => text;

    /// <summary>Address-safe Base64 back to the standard alphabet, padded to a multiple of four, then through the decryption hook.</summary>
    public static string DecryptUrl(string? text, string key)
    {
        var standard = (text ?? "").Replace('_', '/').Replace('-', '+');
        standard += (standard.Length % 4) switch { 2 => "==", 3 => "=", _ => "" };
        return Decrypt(standard, key);
    }

    /// <summary>The file's text; "" when it is missing, empty or unreadable.</summary>
    public static string ReadAllText(string path)
    {
        try
        {
            return File.Exists(path) ? Decrypt(File.ReadAllText(path, Encoding.UTF8), "") : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            return "";
        }
    }

    /// <summary>Replaces the file with the text as UTF-8; failures are logged and swallowed.</summary>
    public static bool WriteAllText(string path, string text)
    {
        var temp = path + ".tmp";
        try
        {
            if (Path.GetDirectoryName(path) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            File.WriteAllText(temp, Encrypt(text), new UTF8Encoding(false));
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
