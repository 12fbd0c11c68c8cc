using System.Runtime;
using Matgo.Core;

namespace Matgo.Desktop;

/// <summary>The runtime's multi-core start-up compilation, with its profile in the cache folder.</summary>
internal static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    public static void Start()
    {
        try
        {
            var folder = Path.Combine(CorePaths.CacheDirectory, "runtime");
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without it the start only compiles as it goes.
        }
    }
}
