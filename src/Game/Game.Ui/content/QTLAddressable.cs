using System.IO.Compression;
using System.Security.Cryptography;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Content;

/// <summary>
/// The remote content: a catalog "catalog_{0}.json" below the bundle path and the platform folder,
/// bundles (zips of assets) downloaded by label into the user's cache and mounted for loading.
/// Work runs on tasks; callbacks come on the main thread from <see cref="Update"/>.
/// </summary>
public sealed class QTLAddressable : IContentDelivery, IUiAddressables, ISceneAssets
{
    public enum eLogLevel { DEV = 0, QA = 1, LIVE = 2 }

    public const string CatalogFormat = "catalog_{0}.json";

    private static readonly ProcessSlot<QTLAddressable> s_slot = new();

    /// <summary>The one manager of the process.</summary>
    public static QTLAddressable Shared => s_slot.GetOrMake(() => new QTLAddressable());


    private readonly HttpClient http;
    private readonly List<Func<bool>> pending = new();
    private readonly Dictionary<string, byte[]> mounted = new(StringComparer.Ordinal);
    private ContentCatalog? catalog;
    private bool isInitialized;

    public QTLAddressable(HttpClient? client = null)
    {
        http = client ?? new HttpClient(new SocketsHttpHandler { UseCookies = false }) { Timeout = TimeSpan.FromSeconds(30) };
    }

    public string RemoteLoadPath { get; private set; } = "";
    public string CatalogName { get; set; } = "";
    public eLogLevel LogLevel { get; set; } = eLogLevel.LIVE;
    public AddressableBuildInfo? BuildInfo { get; private set; }
    /// <summary>The frame number table once loaded; a test may set its own.</summary>
    public FrameNumberInfo? FrameNumberInfo { get; set; }
    public QTLAddressablePopupList PopupList { get; } = new();

    /// <summary>Where downloaded bundles are kept; the user's cache directory unless set.</summary>
    public string CacheFolder { get; set; } = Path.Combine(CorePaths.CacheDirectory, "content");

    public IReadOnlyDictionary<string, byte[]> Mounted => mounted;

    public static string GetPlatformPath() =>
        BuildEnv.isIOS ? "iOS" : BuildEnv.isSTANDALONE_WIN ? "StandaloneWindows64" : "Android";

    public void SetRemoteLoadPath(string bundlePath)
    {
        RemoteLoadPath = string.IsNullOrEmpty(bundlePath) ? "" : $"{bundlePath}/{GetPlatformPath()}";
    }

    /// <summary>The catalog file for a bundle path: its last segment names the content version.</summary>
    public static string CatalogNameFor(string bundlePath)
    {
        var slash = bundlePath.LastIndexOf('/');
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, CatalogFormat, slash < 0 ? bundlePath : bundlePath[(slash + 1)..]);
    }

    public string CatalogAddress => $"{RemoteLoadPath}/{CatalogName}";

    public void Update(float deltaTime)
    {
        for (var i = 0; i < pending.Count;)
        {
            if (pending[i]()) pending.RemoveAt(i);
            else i++;
        }
    }

    /// <summary>Runs the continuation on the main thread once the task has ended.</summary>
    private void When<T>(Task<T> task, Action<Task<T>> then) => pending.Add(() =>
    {
        if (!task.IsCompleted) return false;
        then(task);
        return true;
    });

    private void Track(string which, bool withMoney = true)
    {
        var p = new Dictionary<string, string> { ["which"] = which, ["what"] = "null", ["location"] = "internal", ["how"] = "a" };
        if (withMoney) { p["level"] = "null"; p["c_money"] = "null"; }
        UiServices.Tracking.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.ADDRESSABLE, p);
    }

    // ----- initialisation and catalog -----

    /// <summary>True only at the development level: the catalog probe before initialisation runs then.</summary>
    public bool CheckLogLevel() => LogLevel == eLogLevel.DEV;

    public void InitializeAsync(Action<bool, string> callback)
    {
        if (isInitialized)
        {
            LoadContentCatalogAsync(callback);
            return;
        }
        CheckRemoteCatalogExists(present =>
        {
            if (!present)
            {
                Track("initialize_failed_remote_catalog_not_exists");
                callback(false, "AIA-000");
                return;
            }
            try
            {
                Directory.CreateDirectory(CacheFolder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Track("initialize_failed_initializeasync_operationexception");
                callback(false, "AIA-001");
                return;
            }
            isInitialized = true;
            Track("initialize_initializeasync_succeeded");
            LoadContentCatalogAsync(callback);
        });
    }

    /// <summary>At the development level the catalog file is probed on the host first; otherwise it counts as present.</summary>
    public void CheckRemoteCatalogExists(Action<bool> callback)
    {
        if (CheckLogLevel()) CheckRemoteFileExists(CatalogName, callback);
        else callback(true);
    }

    /// <summary>
    /// A HEAD probe of a file below the remote base. An address that is no web address counts as
    /// present only on the PC portal build, which has no remote content.
    /// </summary>
    public void CheckRemoteFileExists(string filename, Action<bool> callback)
    {
        var address = $"{RemoteLoadPath}/{filename}";
        if (!address.StartsWith("http", StringComparison.Ordinal))
        {
            callback(QTL_Environment.Instance.isQuilnStorePC);
            return;
        }
        When(Head(address), t => callback(t.Result));
    }

    private async Task<bool> Head(string address)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Head, address);
            using var response = await http.SendAsync(request).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
        {
            return false;
        }
    }

    /// <summary>The outcome label of each catalog failure code.</summary>
    public static string CatalogFailureLabel(string code) => code switch
    {
        "ALCCA-001" => "load_catalog_failed_remote_load_path_null_or_empty",
        "ALCCA-002" => "load_catalog_failed_catalog_name_null_or_empty",
        "ALCCA-003" => "load_catalog_failed_operation_exception",
        "ALCCA-004" => "load_catalog_failed_failed",
        "ALCCA-005" => "load_catalog_failed_result_null",
        "ALCCA-006" => "load_catalog_failed_local_bundle_not_exists",
        _ => "load_catalog_failed_remote_bundle_not_exists",
    };

    private void CatalogFailed(string code, Action<bool, string> callback)
    {
        Track(CatalogFailureLabel(code));
        callback(false, code);
    }

    public void LoadContentCatalogAsync(Action<bool, string> callback)
    {
        if (QTL_Environment.Instance.isQuilnStorePC)
        {
            callback(true, "");
            return;
        }
        if (RemoteLoadPath.Length == 0) { CatalogFailed("ALCCA-001", callback); return; }
        if (CatalogName.Length == 0) { CatalogFailed("ALCCA-002", callback); return; }
        catalog = null;
        When(FetchCatalog(CatalogAddress), t =>
        {
            var (code, result) = t.Result;
            if (result == null)
            {
                CatalogFailed(code, callback);
                return;
            }
            catalog = result;
            if (!QTL_Environment.Instance.CheckBundleFileExists())
            {
                callback(true, "");
                return;
            }
            if (!BundleHelper.CheckLocalBundlesExists(result.LocalBundles))
            {
                CatalogFailed("ALCCA-006", callback);
                return;
            }
            When(BundleHelper.CheckRemoteBundlesExistsAsync(RemoteLoadPath, result.RemoteBundles, 2, 1000), r =>
            {
                if (r.Result)
                {
                    Track("load_catalog_succeeded");
                    callback(true, "");
                }
                else CatalogFailed("ALCCA-007", callback);
            });
        });
    }

    private async Task<(string Code, ContentCatalog? Catalog)> FetchCatalog(string address)
    {
        try
        {
            using var response = await http.GetAsync(address).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return ("ALCCA-004", null);
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            var parsed = ContentCatalog.Parse(text, RemoteLoadPath);
            return parsed == null ? ("ALCCA-005", null) : ("", parsed);
        }
        catch (Exception)
        {
            return ("ALCCA-003", null);
        }
    }

    // ----- download -----

    private string CachePath(ContentCatalog.Bundle b) => Path.Combine(CacheFolder, (b.Hash.Length > 0 ? b.Hash : b.Name) + ".bundle");

    private bool IsCached(ContentCatalog.Bundle b)
    {
        var path = CachePath(b);
        return File.Exists(path) && (b.Size <= 0 || new FileInfo(path).Length == b.Size);
    }

    public void DownLoadBundle(string label, Action<DownloadStatus> progressCallback, Action<bool, string> completeCallback)
    {
        List<ContentCatalog.Bundle> needed;
        try
        {
            if (QTL_Environment.Instance.isQuilnStorePC && catalog == null)
            {
                Track("downloadbundle_succeeded_getdownloadsizeasync_result_0");
                completeCallback(true, "");
                return;
            }
            if (catalog == null) throw new InvalidOperationException("no catalog");
            if (!catalog.Labels.TryGetValue(label, out var bundles))
            {
                Track("downloadbundle_failed_getdownloadsizeasync_status_failed");
                completeCallback(false, "ADB-003");
                return;
            }
            needed = bundles.Distinct().Where(b => !IsCached(b)).ToList();
        }
        catch (Exception)
        {
            Track("downloadbundle_failed_exception");
            completeCallback(false, "ADB-001");
            return;
        }
        if (needed.Count == 0)
        {
            Track("downloadbundle_succeeded_getdownloadsizeasync_result_0");
            MountAll(catalog.Labels[label]);
            completeCallback(true, "");
            return;
        }
        var total = needed.Sum(b => Math.Max(0, b.Size));
        var progress = new long[1];
        var download = DownloadAll(needed, progress);
        pending.Add(() =>
        {
            if (download.IsCompleted) return true;
            progressCallback(new DownloadStatus(Interlocked.Read(ref progress[0]), total));
            return false;
        });
        When(download, t =>
        {
            var code = t.IsFaulted ? "ADB-004" : t.Result;
            if (code.Length > 0)
            {
                Track(code == "ADB-004" ? "downloadbundle_failed_downloaddependenciesasync_operationexception" : "downloadbundle_failed_downloaddependenciesasync_status_failed");
                completeCallback(false, code);
                return;
            }
            Track("downloadbundle_succeeded_downloaddependenciesasync");
            MountAll(catalog!.Labels[label]);
            completeCallback(true, "");
        });
    }

    private async Task<string> DownloadAll(List<ContentCatalog.Bundle> bundles, long[] progress)
    {
        foreach (var b in bundles)
        {
            try
            {
                using var response = await http.GetAsync(b.Address, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode) return "ADB-005";
                var path = CachePath(b);
                var temp = path + ".part";
                using (var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256))
                {
                    await using (var source = await response.Content.ReadAsStreamAsync().ConfigureAwait(false))
                    await using (var target = File.Create(temp))
                    {
                        var buffer = new byte[16 * 1024];
                        int read;
                        while ((read = await source.ReadAsync(buffer).ConfigureAwait(false)) > 0)
                        {
                            await target.WriteAsync(buffer.AsMemory(0, read)).ConfigureAwait(false);
                            sha.AppendData(buffer, 0, read);
                            Interlocked.Add(ref progress[0], read);
                        }
                    }
                    // A bundle that is not what the catalog names is never kept.
                    var hash = Convert.ToHexStringLower(sha.GetHashAndReset());
                    if (b.Hash.Length > 0 && !string.Equals(hash, b.Hash, StringComparison.OrdinalIgnoreCase))
                    {
                        File.Delete(temp);
                        return "ADB-005";
                    }
                }
                File.Move(temp, path, true);
            }
            catch (HttpRequestException) { return "ADB-004"; }
            catch (IOException) { return "ADB-004"; }
            catch (TaskCanceledException) { return "ADB-004"; }
        }
        return "";
    }

    /// <summary>Largest cached bundle read when the catalog gives no size.</summary>
    public const long MaxBundleBytes = 512L * 1024 * 1024;

    private void MountAll(IEnumerable<ContentCatalog.Bundle> bundles)
    {
        foreach (var b in bundles.Distinct())
        {
            try
            {
                // Read whole through the bounded reader: no bigger than the catalog says, and only a regular file.
                using var zip = new ZipArchive(new MemoryStream(Matgo.Engine.OwnerOnlyFiles.ReadBounded(CachePath(b), b.Size > 0 ? b.Size : MaxBundleBytes)), ZipArchiveMode.Read);
                foreach (var entry in zip.Entries)
                {
                    if (entry.FullName.EndsWith('/')) continue;
                    using var s = entry.Open();
                    using var ms = new MemoryStream();
                    s.CopyTo(ms);
                    var key = Path.ChangeExtension(entry.FullName, null);
                    mounted[key] = ms.ToArray();
                    if (EngineHost.CurrentOrNull == null) continue;
                    if (entry.FullName.EndsWith(".template.json", StringComparison.OrdinalIgnoreCase))
                    {
                        var name = entry.FullName[..^".template.json".Length];
                        var description = Json.Deserialize(System.Text.Encoding.UTF8.GetString(mounted[key]));
                        if (description != null) Resources.RegisterTemplate("content/" + name, () => BuildTemplate(name, description));
                        continue;
                    }
                    if (entry.FullName.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || entry.FullName.EndsWith(".txt", StringComparison.OrdinalIgnoreCase))
                        Resources.RegisterText("content/" + key, System.Text.Encoding.UTF8.GetString(mounted[key]));
                    else
                        Resources.RegisterBytes("content/" + key, mounted[key]);
                }
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                // A broken cached bundle is set aside so the next start downloads it again.
                AppLog.Warning($"content: bundle {b.Name} unreadable ({e.GetType().Name}), dropped from the cache");
                try { File.Delete(CachePath(b)); } catch (IOException) { }
            }
        }
    }

    // ----- objects -----

    /// <summary>A content template: a panel of a size and colour with an optional text.</summary>
    private static SceneObject BuildTemplate(string name, JsonDictionary d)
    {
        var root = new SceneObject(Path.GetFileName(name), ui: true);
        var rt = root.RectTransform!;
        rt.SizeDelta = new System.Numerics.Vector2(d.GetLong("width"), d.GetLong("height"));
        var image = root.AddComponent<Image>();
        image.Color = Color.TryParseHex(d.GetString("color"), out var c) ? c : Color.White;
        if (d.GetString("text") is { Length: > 0 } text)
        {
            var label = new SceneObject("Text", ui: true);
            label.Transform.SetParent(root.Transform, false);
            var lrt = label.RectTransform!;
            lrt.AnchorMin = System.Numerics.Vector2.Zero;
            lrt.AnchorMax = System.Numerics.Vector2.One;
            lrt.SizeDelta = System.Numerics.Vector2.Zero;
            var t = label.AddComponent<Text>();
            t.Value = text;
            t.FontSize = d.GetLongOrDefault("fontSize", 24);
            t.Alignment = TextAnchor.MiddleCenter;
            t.RaycastTarget = false;
        }
        return root;
    }

    private readonly HashSet<SceneObject> instances = new(ReferenceEqualityComparer.Instance);

    /// <summary>Registers a template built in code under a content key: it is found and created like a mounted bundle's.</summary>
    public static void RegisterTemplate(string key, Func<SceneObject> build) => Resources.RegisterTemplate("content/" + key, build);

    public bool HasKey(string key) => Resources.Exists("content/" + key) && Resources.Load<Template>("content/" + key) is not null;

    /// <summary>An object from a content template; none (after the error popup) when the key is not in the content.</summary>
    public SceneObject? InstantiateSync(string key, Transform? parent, bool instantiateInWorldSpace, bool trackHandle)
    {
        const string failed = "instantiatesync_failed_instantiatesync";
        if (!Resources.Exists("content/" + key))
            return FailInstantiateSync(failed + "_invalid", "UA-IS-001");
        // A key that holds something other than a template did not load as one.
        var template = Resources.Load<Template>("content/" + key);
        if (template is null)
            return FailInstantiateSync(failed + "_status_failed", "UA-IS-003");
        var o = template.Instantiate(parent, instantiateInWorldSpace, out var thrown);
        if (thrown is not null)
            return FailInstantiateSync(failed + "_operationexception", "UA-IS-002");
        if (o is null)
            return FailInstantiateSync(failed + "_result_scene_null", "UA-IS-004");
        instances.Add(o);
        Track("instantiatesync_succeeded_instantiatesync", false);
        return o;
    }

    private SceneObject? FailInstantiateSync(string which, string code)
    {
        Track(which, false);
        PopupList.OpenWithoutRetryErrorPopup(code);
        return null;
    }

    SceneObject? IUiAddressables.InstantiateSync(string key, Transform? parent) => InstantiateSync(key, parent, false, true);

    /// <summary>Gives back an object made from content; false for one the manager did not make.</summary>
    public bool ReleaseInstance(SceneObject? instance)
    {
        if (instance is null || !instances.Remove(instance)) return false;
        EngineObject.Destroy(instance);
        return true;
    }

    public void ReleaseOrDestoryInstance(SceneObject? instance)
    {
        if (instance is null) return;
        if (!ReleaseInstance(instance)) EngineObject.Destroy(instance);
    }

    // ----- content records -----

    public bool TryGetText(string key, out string text)
    {
        if (mounted.TryGetValue(key, out var bytes))
        {
            text = System.Text.Encoding.UTF8.GetString(bytes);
            return true;
        }
        text = "";
        return false;
    }

    /// <summary>
    /// The gate every load but the synchronous instantiation goes through: the bundles that carry the
    /// key, each already downloaded. Content is never fetched on demand: what is not in the cache
    /// after the start-up download fails here. The PC portal build carries its content with the
    /// program, so a key it holds is its own location there.
    /// </summary>
    public void LoadResourceLocationsAsync(string key, bool errorNoti, string tracking, Action<IReadOnlyList<string>?> callback)
    {
        string? code = null, suffix = null;
        var locations = new List<string>();
        if (catalog == null)
        {
            if (QTL_Environment.Instance.isQuilnStorePC && (mounted.ContainsKey(key) || Resources.Exists("content/" + key))) locations.Add(key);
            else if (QTL_Environment.Instance.isQuilnStorePC) (code, suffix) = ("ALSA-008", "_failed_loadresourcelocationsasync_result_count_0");
            else (code, suffix) = ("ALSA-001", "_failed_getdownloadsizeasync_invalid");
        }
        else if (!catalog.Labels.TryGetValue(key, out var bundles) || bundles.Count == 0)
            (code, suffix) = ("ALSA-008", "_failed_loadresourcelocationsasync_result_count_0");
        else if (bundles.Any(bundle => !IsCached(bundle)))
            (code, suffix) = ("ALSA-004", "_failed_getdownloadsizeasync_result_not_zero");
        else
            locations.AddRange(bundles.Select(bundle => bundle.Name));
        if (code != null)
        {
            Track(tracking + suffix, false);
            if (errorNoti) PopupList.OpenWithoutRetryErrorPopup(code);
            callback(null);
            return;
        }
        callback(locations);
    }

    /// <summary>
    /// A content scene: once the catalog is loaded, the scene's key must be in the content and
    /// downloaded (the gate's codes, and ALSA-009 for a scene the program does not have); the scenes
    /// themselves are built by the program, so without a catalog (the PC portal build, a screen run
    /// without a content host) they load from the engine's registry alone.
    /// </summary>
    public System.Collections.IEnumerator? LoadSceneAsync(string key, LoadSceneMode sceneMode, Action<bool> callback)
    {
        const string tracking = "loadsceneasync", failed = tracking + "_failed_" + tracking;
        if (catalog == null) return SceneManager.IsRegistered(key) ? LoadRegisteredScene(key, sceneMode, callback, track: false) : null;
        IReadOnlyList<string>? found = null;
        LoadResourceLocationsAsync(key, true, tracking, l => found = l);
        if (found == null)
        {
            callback(false);
            return null;
        }
        if (!SceneManager.IsRegistered(key))
        {
            Track(failed + "_invalid", false);
            PopupList.OpenWithoutRetryErrorPopup("ALSA-009");
            callback(false);
            return null;
        }
        return LoadRegisteredScene(key, sceneMode, callback, track: true);
    }

    System.Collections.IEnumerator? ISceneAssets.LoadSceneAsync(string sceneName, Action<bool> callback) =>
        LoadSceneAsync(sceneName, LoadSceneMode.Single, callback);

    private System.Collections.IEnumerator LoadRegisteredScene(string key, LoadSceneMode mode, Action<bool> callback, bool track)
    {
        yield return SceneManager.LoadSceneAsync(key, mode);
        if (track) Track("loadsceneasync_succeeded_loadsceneasync", false);
        callback(true);
    }

    /// <summary>
    /// One asset of the content: a text (<see cref="string"/>), its bytes, or one of the content
    /// records. The locations step always reports its failure; the load's own failure opens the
    /// popup only when <paramref name="errorNoti"/> asks.
    /// </summary>
    public void LoadAssetAsync<T>(string key, bool errorNoti, Action<T?> callback) where T : class
    {
        const string tracking = "loadassetasync", failed = tracking + "_failed_" + tracking;
        LoadResourceLocationsAsync(key, true, tracking, found =>
        {
            if (found == null)
            {
                callback(null);
                return;
            }
            string? code = null, suffix = null;
            T? asset = null;
            if (!mounted.TryGetValue(key, out var bytes)) (code, suffix) = ("UA-LA-001", "_invalid");
            else
            {
                try
                {
                    if (!TryDecode(bytes, out asset)) (code, suffix) = ("UA-LA-003", "_status_failed");
                    else if (asset == null) (code, suffix) = ("UA-LA-004", "_result_scene_null");
                }
                catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException or InvalidCastException or System.Text.Json.JsonException)
                {
                    (code, suffix) = ("UA-LA-002", "_operationexception");
                }
            }
            if (code != null)
            {
                Track(failed + suffix, false);
                if (errorNoti) PopupList.OpenWithoutRetryErrorPopup(code);
                callback(null);
                return;
            }
            Track(tracking + "_succeeded_" + tracking, false);
            callback(asset);
        });
    }

    /// <summary>False for a type the content cannot hold; the asset is none when its bytes are not one.</summary>
    private static bool TryDecode<T>(byte[] bytes, out T? asset) where T : class
    {
        object? value;
        if (typeof(T) == typeof(byte[])) value = bytes;
        else if (typeof(T) == typeof(string)) value = System.Text.Encoding.UTF8.GetString(bytes);
        else if (typeof(T) == typeof(FrameNumberInfo)) value = FrameNumberInfo.Parse(System.Text.Encoding.UTF8.GetString(bytes));
        else if (typeof(T) == typeof(AddressableBuildInfo)) value = ParseBuildInfo(System.Text.Encoding.UTF8.GetString(bytes));
        else
        {
            asset = null;
            return false;
        }
        asset = value as T;
        return true;
    }

    private static AddressableBuildInfo? ParseBuildInfo(string text)
    {
        JsonDictionary? d;
        try { d = Json.Deserialize(text); }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or InvalidCastException) { return null; }
        return d == null ? null : new AddressableBuildInfo(d.GetString("Version"), d.GetString("Git"), d.GetString("Time"), d.GetString("ClientVersion"));
    }

    /// <summary>The build record; a miss only leaves the record as it was (no popup), and the callback always comes.</summary>
    public void LoadBuildInfo(Action callback)
    {
        LoadResourceLocationsAsync("AddressableBuildInfo", false, "loadbuildinfo", found =>
        {
            if (found != null && mounted.TryGetValue("AddressableBuildInfo", out var bytes)
                && ParseBuildInfo(System.Text.Encoding.UTF8.GetString(bytes)) is { } info)
                BuildInfo = info;
            callback();
        });
    }

    /// <summary>The frame number table; without it the error popup ends the run and the callback never comes.</summary>
    public void LoadFrameNumberInfo(Action callback)
    {
        if (QTL_Environment.Instance.isQuilnStorePC && catalog == null && !mounted.ContainsKey("FrameNumberInfo"))
        {
            // The PC build carries its records with the program.
            FrameNumberInfo = FrameNumberInfo.BuiltIn();
            callback();
            return;
        }
        LoadAssetAsync<FrameNumberInfo>("FrameNumberInfo", true, table =>
        {
            if (table == null) return;
            FrameNumberInfo = table;
            callback();
        });
    }

    public QTLAddressablePopupList GetPopupList() => PopupList;

    // ----- maintenance: nothing in the game calls these -----

    /// <summary>Drops the cached bundles of a key; true when every one is gone.</summary>
    public void ClearDependencyCacheAsync(string key, Action<bool> completeCallback)
    {
        var ok = true;
        if (catalog != null && catalog.Labels.TryGetValue(key, out var bundles))
        {
            foreach (var bundle in bundles.Distinct())
            {
                try { File.Delete(CachePath(bundle)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { ok = false; }
            }
        }
        completeCallback(ok);
    }

    /// <summary>Deletes any catalog copy kept in the cache folder; errors are swallowed.</summary>
    public void ClearCatalog()
    {
        try
        {
            if (!Directory.Exists(CacheFolder)) return;
            foreach (var file in Directory.EnumerateFiles(CacheFolder, "catalog*")) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Clears the whole bundle cache; false when it could not be cleared.</summary>
    public bool ClearCacheAll()
    {
        try
        {
            if (!Directory.Exists(CacheFolder)) return true;
            foreach (var file in Directory.EnumerateFiles(CacheFolder, "*.bundle*")) File.Delete(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void OpenDownloadRetryPopup(string subMsg, QRVPopupClick buttonCallback) => PopupList.OpenDownloadRetryPopup(subMsg, buttonCallback);

    public void OpenDownloadFailedPopup(string subMsg) => PopupList.OpenDownloadFailedPopup(subMsg);
}

/// <summary>Our catalog: bundles with their address, size, SHA-256 and the keys and labels they carry.</summary>
public sealed class ContentCatalog
{
    public sealed record Bundle(string Name, string Address, long Size, string Hash);

    public Dictionary<string, List<Bundle>> Labels { get; } = new(StringComparer.Ordinal);
    public List<string> LocalBundles { get; } = new();
    public List<string> RemoteBundles { get; } = new();

    /// <summary>"{RemoteLoadPath}" in an internal id stands for the remote base. Null when the text is no catalog.</summary>
    public static ContentCatalog? Parse(string text, string remoteLoadPath)
    {
        JsonDictionary? doc;
        try { doc = Json.Deserialize(text); }
        catch (Exception) { return null; }
        var list = doc?.GetList("Bundles");
        if (list == null) return null;
        var catalog = new ContentCatalog();
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e == null) continue;
            var name = e.GetString("Name");
            if (name.Length == 0 || name.Contains("..", StringComparison.Ordinal) || name.IndexOfAny(new[] { '/', '\\' }) >= 0) return null;
            var id = e.GetString("InternalId").Replace("{RemoteLoadPath}", remoteLoadPath, StringComparison.Ordinal);
            var bundle = new Bundle(name, id, e.GetLong("Size"), e.GetString("Hash"));
            if (id.EndsWith(".bundle", StringComparison.Ordinal))
            {
                if (id.StartsWith("http", StringComparison.Ordinal)) catalog.RemoteBundles.Add(name);
                else catalog.LocalBundles.Add(id);
            }
            foreach (var group in new[] { "Keys", "Labels" })
            {
                var keys = e.GetList(group);
                if (keys == null) continue;
                for (var k = 0; k < keys.Count; k++)
                {
                    var key = Convert.ToString(keys.GetValue(k), System.Globalization.CultureInfo.InvariantCulture) ?? "";
                    if (!catalog.Labels.TryGetValue(key, out var bundles)) catalog.Labels[key] = bundles = new List<Bundle>();
                    bundles.Add(bundle);
                }
            }
        }
        return catalog;
    }
}
