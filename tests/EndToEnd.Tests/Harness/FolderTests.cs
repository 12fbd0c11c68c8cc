using Matgo.Core;
using Matgo.Tests.EndToEnd.Startup;
using Xunit;

namespace Matgo.Tests.EndToEnd.Harness;

/// <summary>
/// What a booted program writes stays in its test's own folder: another test, or another run of the
/// suite on the machine, shares no file with it by name (a picture cached at an address a later
/// server's port reuses, a log, the settings).
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class FolderTests : IDisposable
{
    private readonly BootedProgram _program = new("folders");

    public void Dispose() => _program.Dispose();

    [Fact]
    public void A_booted_program_keeps_its_data_state_and_caches_in_its_own_folder()
    {
        // Twice: a restart, as a new process, sets them again.
        for (var start = 0; start < 2; start++)
        {
            _program.Boot(new ProgramStart { Splash = false });
            var services = _program.Host.Services;
            foreach (var folder in new[] { services.DataDirectory, services.CacheDirectory, CorePaths.DataDirectory, CorePaths.StateDirectory, CorePaths.CacheDirectory })
                Assert.StartsWith(_program.Folder + Path.DirectorySeparatorChar, Path.GetFullPath(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        }
    }
}
