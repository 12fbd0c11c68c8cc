/*
 * Forwards static calls to the store of whichever host is current and holds no assets or loaders
 * of its own. What is registered here lands in that host's store, so the same path may give
 * something else once another host is current.
 */
namespace Matgo.Engine;

/// <summary>The resources folder of the current host (see <see cref="ResourceStore"/>).</summary>
public static class Resources
{
    /// <summary>
    /// Looked up on each call, because a store held in a field would go on serving the earlier
    /// host.
    /// </summary>
    private static ResourceStore Store => EngineHost.Current.Resources;

    public static void Register(string path, object asset) => Store.Register(path, asset);
    public static Template RegisterTemplate(string path, Func<SceneObject> build) => Store.RegisterTemplate(path, build);
    public static TextAsset RegisterBytes(string path, byte[] bytes) => Store.RegisterBytes(path, bytes);
    public static TextAsset RegisterText(string path, string text) => Store.RegisterText(path, text);
    public static void AddLoader(Func<string, object?> loader) => Store.AddLoader(loader);
    public static object? Load(string path) => Store.Load(path);
    public static T? Load<T>(string path) where T : class => Store.Load<T>(path);
    public static T[] LoadAll<T>(string folder) where T : class => Store.LoadAll<T>(folder);
    public static bool Exists(string path) => Store.Exists(path);
    public static SceneObject? Instantiate(string path, Transform? parent = null, bool worldPositionStays = false) => Store.Instantiate(path, parent, worldPositionStays);
}
