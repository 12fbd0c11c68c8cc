namespace Matgo.LocalServer.Storage;

/// <summary>The server's configuration and fixture files, read through the bounded, regular-files-only reader.</summary>
internal static class DataFile
{
    /// <summary>Largest data file read: far above any shipped one, far below what would strain the memory.</summary>
    public const long MaxBytes = 16 * 1024 * 1024;

    public static string ReadText(string path) => Matgo.Engine.BoundedFile.ReadText(path, MaxBytes);

    public static byte[] Read(string path) => Matgo.Engine.BoundedFile.Read(path, MaxBytes);
}
