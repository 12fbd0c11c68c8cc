namespace Matgo.Tests.Visual;

/// <summary>
/// A fresh folder of one test's own under the system temp folder, removed on dispose. A fixed name
/// there would be shared with another run of the suite on the machine (its recordings, history, cache).
/// </summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix) => Path = Directory.CreateTempSubdirectory(prefix + "-").FullName;

    public string Path { get; }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { /* a file still held: the temp folder's own cleanup takes it */ }
        catch (UnauthorizedAccessException) { }
    }
}
