/*
 * Tests bundle probing and the content manager, with one test class for each. The first class puts
 * scripted answers into the static Head and Pause hooks of BundleHelper, so retries run without a
 * network or real waiting. The second runs QTLAddressable against a content host on loopback:
 * Manager builds one on the host's bundle path, Init loads its catalog, Download fetches the
 * bundles into a temporary cache folder, and only after that do the loads of bundled content
 * succeed. Both classes change static state, so their Dispose methods have to put it back for the
 * tests that follow.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Matgo.Core;
using Matgo.Game;
using Matgo.LocalServer.Content;
using Matgo.Tests.Game.Startup;
using Xunit;

namespace Matgo.Tests.Game.Connection;

/// <summary>
/// Classes of one xunit collection do not run in parallel. The static hooks need that: another
/// class of the collection probing at the same moment would get this script's answers.
/// </summary>
[Collection(StartupCollection.Name)]
public sealed class BundleProbeTests : IDisposable
{
    /// <summary>
    /// Names in the order in which they were probed, repeats included. The queue is a concurrent
    /// one because the hook that fills it can be entered by overlapping probes.
    /// </summary>
    private readonly ConcurrentQueue<string> asked = new();

    /// <summary>Each name's answers in order ("E" exists, "T" timed out, "F" failed); the last repeats.</summary>
    private void Script(Dictionary<string, string> answers)
    {
        // Counts per name, so the answers of one bundle do not use up those of another.
        var counts = new ConcurrentDictionary<string, int>();
        BundleHelper.Head = (url, _, _) =>
        {
            var name = url[(url.LastIndexOf('/') + 1)..];
            asked.Enqueue(name);
            // The first ask stores 0 and later ones add one, so n is the index of this ask for the
            // name.
            var n = counts.AddOrUpdate(name, 0, (_, c) => c + 1);
            var script = answers[name];
            // Clamping makes the last letter repeat: "TTE" gives T, T, E for n = 0, 1, 2 and E
            // again from 3 on.
            var c = script[Math.Min(n, script.Length - 1)];
            return Task.FromResult(c switch { 'E' => ProbeOutcome.Exists, 'T' => ProbeOutcome.TimedOut, _ => ProbeOutcome.Failed });
        };
        // Completes at once, so a retry after a time-out costs the test no real time.
        BundleHelper.Pause = _ => Task.CompletedTask;
    }

    /// <summary>
    /// In "TTTE" the E would be the fourth answer; the probe gives up after three time-outs, so it
    /// is not reached and the result is false. "a a" shows that a repeated name is probed twice. A
    /// count of -1 leaves the number of probes unchecked.
    /// </summary>
    [Theory]
    [InlineData("", "", true, 0)]
    [InlineData("a", "E", true, 1)]
    [InlineData("a", "TTE", true, 3)]
    [InlineData("a", "TTTE", false, 3)]
    [InlineData("a b", "E F", false, -1)]
    [InlineData("a a", "E", true, 2)]
    public async Task Each_bundle_is_probed_with_up_to_three_tries_on_time_out(string names, string answers, bool expected, int probes)
    {
        var list = names.Length == 0 ? Array.Empty<string>() : names.Split(' ');
        var scripts = answers.Length == 0 ? Array.Empty<string>() : answers.Split(' ');
        // Distinct is needed because ToDictionary throws on a repeated key. Names take the scripts
        // by position and share the last one when there are fewer scripts. With no names the
        // selector does not run, so the index of -1 it would compute is not used.
        Script(list.Distinct().Select((n, i) => (n, scripts[Math.Min(i, scripts.Length - 1)])).ToDictionary(p => p.n, p => p.Item2));
        Assert.Equal(expected, await BundleHelper.CheckRemoteBundlesExistsAsync("http://cdn.test/b/Android", list, 2, 1000));
        if (probes >= 0) Assert.Equal(probes, asked.Count);
    }

    [Fact]
    public async Task A_failure_starts_no_further_probe()
    {
        // Both y and z would exist, so only x can make the result false. Finding x alone in the
        // queue shows two things: a failure is not retried as a time-out is, and the names after
        // it are not asked.
        Script(new Dictionary<string, string> { ["x"] = "F", ["y"] = "E", ["z"] = "E" });
        Assert.False(await BundleHelper.CheckRemoteBundlesExistsAsync("http://cdn.test", new[] { "x", "y", "z" }, 1, 1000));
        Assert.Equal(new[] { "x" }, asked);
    }

    [Fact]
    public void Local_bundles_are_read_in_order_and_the_first_missing_one_fails()
    {
        // GetTempFileName creates the file as well as the name, so this path exists from here on,
        // while the same path with a suffix does not.
        var file = Path.GetTempFileName();
        try
        {
            Assert.True(BundleHelper.CheckLocalBundlesExists(Array.Empty<string>()));
            Assert.True(BundleHelper.CheckLocalBundlesExists(new[] { file }));
            Assert.False(BundleHelper.CheckLocalBundlesExists(new[] { file, file + ".missing" }));
        }
        finally
        {
            File.Delete(file);
        }
    }

    public void Dispose()
    {
        // The hooks are static and would outlive this class; left scripted, they would answer
        // later tests with a finished test's dictionary.
        BundleHelper.Head = BundleHelper.HeadAsync;
        BundleHelper.Pause = ms => Task.Delay(ms);
    }
}

/// <summary>The content manager against the content host on loopback (the phone edition, which reads the catalog).</summary>
[Collection(StartupCollection.Name)]
public sealed class ContentDeliveryTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test, so each test starts with an empty
    /// cache folder.
    /// </summary>
    private readonly string cache = Directory.CreateTempSubdirectory("matgo-content-").FullName;
    private readonly ContentHttpServer host = new();

    /// <summary>
    /// Kept in a field because the scene test drives its frames and Dispose has to shut it down.
    /// </summary>
    private readonly Matgo.Engine.EngineHost engine;

    /// <summary>
    /// Runs before each test. The host has to be started before a test asks for a manager, since
    /// Manager takes the remote path and the catalog name from it.
    /// </summary>
    public ContentDeliveryTests()
    {
        // The manager reports to tracking and opens its popups through the services a boot installs.
        TestServices.Reset();
        engine = new Matgo.Engine.EngineHost(new Matgo.Engine.EngineServices { DataDirectory = Path.Combine(cache, "engine") });
        host.Library = ContentLibrary.FromDataDirectory(null, new ContentEndpoints("127.0.0.1", 1, "http://api", "http://127.0.0.1:1"));
        host.Start();
        BuildEnv.Profile = BuildEnvProfile.Android;
        // Some tests switch checkBundleFileExists on through this singleton, and the reset keeps
        // that from reaching the next test. The store type has to be set after it, on the new
        // instance.
        QTL_Environment.ResetInstance();
        QTL_Environment.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;
        Matgo.Tests.Game.Tracking.TrackingSupport.Started();
    }

    /// <summary>
    /// Managers made here share the cache folder. A second one therefore plays the next start of
    /// the program, with the first one's files already on disk. The catalog name comes from the
    /// same path as the bundles: a path ending in /1 gives catalog_1.json.
    /// </summary>
    private QTLAddressable Manager()
    {
        var m = new QTLAddressable { CacheFolder = cache };
        m.SetRemoteLoadPath(host.BundlePath);
        m.CatalogName = QTLAddressable.CatalogNameFor(host.BundlePath);
        return m;
    }

    /// <summary>Runs the manager's frames until the callback came; only the network is waited for.</summary>
    private static void Until(QTLAddressable m, Func<bool> done)
    {
        // Real time, unlike the fixed 0.016 s handed to each Update. After ten seconds a callback
        // that does not come ends in a TimeoutException instead of a hanging test run.
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.ElapsedMilliseconds > 10000) throw new TimeoutException();
            m.Update(0.016f);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The nullable result doubles as the flag for "called back". If the callback comes inside
    /// InitializeAsync itself, Until finds it set and runs no frame.
    /// </summary>
    private static (bool Ok, string Code) Init(QTLAddressable m)
    {
        (bool, string)? result = null;
        m.InitializeAsync((ok, code) => result = (ok, code));
        Until(m, () => result != null);
        return result!.Value;
    }

    /// <summary>
    /// Fetches what the label "All" covers, which needs a manager that has passed Init. Progress is
    /// kept in the order it arrived and stays empty when there was nothing to fetch.
    /// </summary>
    private static (bool Ok, string Code, List<DownloadStatus> Progress) Download(QTLAddressable m)
    {
        (bool, string)? result = null;
        var progress = new List<DownloadStatus>();
        m.DownLoadBundle("All", progress.Add, (ok, code) => result = (ok, code));
        Until(m, () => result != null);
        return (result!.Value.Item1, result.Value.Item2, progress);
    }

    [Fact]
    public void The_label_All_downloads_once_with_progress_and_its_records_load_from_the_cache()
    {
        // Started before the first manager, so the count at the end of the test covers both
        // starts.
        var seen = host.RecordRequests();
        var first = Manager();
        Assert.Equal((true, ""), Init(first));
        Assert.Equal($"{host.BundlePath}/Android/catalog_1.json", first.CatalogAddress);
        var (ok, code, progress) = Download(first);
        Assert.Equal((true, ""), (ok, code));
        Assert.All(progress, p => Assert.InRange(p.Percent, 0f, 1f));
        Assert.Equal(2, Directory.GetFiles(cache, "*.bundle").Length);

        var loaded = false;
        first.LoadBuildInfo(() => { });
        // No frames are run between this call and the assertion: for content in the cache the
        // callback comes before the method returns.
        first.LoadFrameNumberInfo(() => loaded = true);
        Assert.True(loaded);
        Assert.Equal(("1", "79.0"), (first.BuildInfo!.Version, first.BuildInfo.ClientVersion));
        Assert.Equal(("value", "gem"), (first.FrameNumberInfo!.DefaultKey, first.FrameNumberInfo.GetFrameKey(3)));
        // Downloaded assets are found through the engine's Resources under their content key with
        // "content/" in front.
        Assert.True(Matgo.Engine.Resources.Exists("content/popup/banner_03"));

        var banner = first.InstantiateSync("popup/event_banner", null, false, true);
        Assert.NotNull(banner);
        Assert.Equal(new System.Numerics.Vector2(400, 120), banner!.RectTransform!.SizeDelta);
        Assert.Equal("이벤트 배너", banner.GetComponentInChildren<Matgo.Engine.Text>()!.Value);
        Assert.True(first.ReleaseInstance(banner));
        // Release answers true only for an object this manager handed out; one made elsewhere is
        // refused.
        Assert.False(first.ReleaseInstance(new Matgo.Engine.SceneObject("foreign")));
        Assert.Null(first.InstantiateSync("popup/none", null, false, true));
        Assert.Equal(QTLAddressablePopupList.DownloadFailed, first.PopupList.Opened.Last().Id);

        // A fresh manager over the same cache folder. Its download succeeds without a single
        // progress report because both bundles are already there.
        var again = Manager();
        Assert.Equal((true, ""), Init(again));
        var second = Download(again);
        Assert.Equal((true, "", 0), (second.Ok, second.Code, second.Progress.Count));
        // One GET for each of the two bundles across both starts; had the second manager fetched
        // again, the sum would be above 2.
        Assert.Equal(2, seen.CountOf("GET", "/bundles/1/Android/popups.bundle") + seen.CountOf("GET", "/bundles/1/Android/core.bundle"));
        Assert.Contains(Matgo.Tests.Game.Tracking.TrackingSupport.Analytics.Sent, e => e["which"] == "downloadbundle_succeeded_getdownloadsizeasync_result_0");
    }

    [Fact]
    public void Catalog_and_download_failures_give_their_codes()
    {
        // No remote path is set, which has a code of its own, apart from that of a catalog request
        // that fails.
        var noPath = new QTLAddressable { CacheFolder = cache };
        Assert.Equal((false, "ALCCA-001"), Init(noPath));

        host.FailNext("/bundles/1/Android/catalog_1.json", 1, 500);
        Assert.Equal((false, "ALCCA-004"), Init(Manager()));

        // The failure is used up by one request, so the second Download on the same manager gets
        // the real bundle. A failed download thus leaves the manager usable without another Init.
        host.FailNext("/bundles/1/Android/core.bundle", 1, 500);
        var m = Manager();
        Assert.Equal((true, ""), Init(m));
        var failed = Download(m);
        Assert.Equal((false, "ADB-005"), (failed.Ok, failed.Code));
        var retried = Download(m);
        Assert.Equal((true, ""), (retried.Ok, retried.Code));
    }

    [Fact]
    public void With_the_bundle_check_on_a_missing_remote_bundle_fails_the_catalog()
    {
        QTL_Environment.Instance.checkBundleFileExists = true;
        // The catalog itself is still served; only a bundle it names is missing. With the check
        // on, that is enough to fail Init before any download is asked for.
        host.Hide("popups.bundle");
        var seen = host.RecordRequests();
        Assert.Equal((false, "ALCCA-007"), Init(Manager()));
        // One HEAD request: a bundle the host reports as missing is not asked for again.
        Assert.Equal(1, seen.CountOf("HEAD", "/bundles/1/Android/popups.bundle"));
    }

    /// <summary>
    /// Reads the events anew on each call, and they add up over a test. Finding a label proves that
    /// it was reported at some point, not that it was the latest. Events without a "which" value
    /// count as an empty label.
    /// </summary>
    private static IEnumerable<string> Labels() => Matgo.Tests.Game.Tracking.TrackingSupport.Analytics.Sent.Select(e => e["which"] ?? "");

    [Fact]
    public void The_start_up_outcomes_are_reported_under_their_labels()
    {
        Assert.Equal((false, "ALCCA-001"), Init(new QTLAddressable { CacheFolder = cache }));
        Assert.Contains("load_catalog_failed_remote_load_path_null_or_empty", Labels());
        // Initialization reports its own success before the catalog is dealt with, so this label
        // appears although Init as a whole answered false.
        Assert.Contains("initialize_initializeasync_succeeded", Labels());

        host.FailNext("/bundles/1/Android/catalog_1.json", 1, 500);
        Assert.Equal((false, "ALCCA-004"), Init(Manager()));
        Assert.Contains("load_catalog_failed_failed", Labels());

        // The same check that fails on a hidden bundle lets the catalog through when the host has
        // them all.
        QTL_Environment.Instance.checkBundleFileExists = true;
        Assert.Equal((true, ""), Init(Manager()));
        Assert.Contains("load_catalog_succeeded", Labels());
    }

    /// <summary>
    /// At DEV the catalog is asked for with HEAD first and a miss ends in AIA-000. At LIVE no HEAD
    /// is sent, so the miss only shows when the catalog is loaded, as ALCCA-004.
    /// </summary>
    [Theory]
    [InlineData(QTLAddressable.eLogLevel.DEV, "AIA-000")]
    [InlineData(QTLAddressable.eLogLevel.LIVE, "ALCCA-004")]
    public void A_catalog_missing_on_the_host_is_found_by_the_probe_only_at_the_development_level(QTLAddressable.eLogLevel level, string code)
    {
        var m = new QTLAddressable { CacheFolder = cache, LogLevel = level };
        m.SetRemoteLoadPath(host.BundlePath + "/none");
        m.CatalogName = "catalog_none.json";
        var seen = host.RecordRequests();

        Assert.Equal((false, code), Init(m));
        Assert.Equal(level == QTLAddressable.eLogLevel.DEV ? 1 : 0, seen.CountOf("HEAD", $"/bundles/1/none/Android/catalog_none.json"));
        Assert.Equal(level == QTLAddressable.eLogLevel.DEV, Labels().Contains("initialize_failed_remote_catalog_not_exists"));
    }

    [Fact]
    public void Content_not_yet_downloaded_is_refused_by_every_load_and_never_fetched_on_demand()
    {
        var m = Manager();
        Assert.Equal((true, ""), Init(m));
        var seen = host.RecordRequests();

        var called = false;
        // The two loads refuse differently. This one still calls back, leaves BuildInfo null and
        // opens no popup, so a caller has to check BuildInfo; LoadFrameNumberInfo below opens the
        // popup and does not call back.
        m.LoadBuildInfo(() => called = true);
        Assert.True(called);
        Assert.Null(m.BuildInfo);
        Assert.Empty(m.PopupList.Opened);
        Assert.Contains("loadbuildinfo_failed_getdownloadsizeasync_result_not_zero", Labels());

        called = false;
        m.LoadFrameNumberInfo(() => called = true);
        Assert.False(called);
        Assert.Equal(QTLAddressablePopupList.DownloadFailed, m.PopupList.Opened.Single().Id);
        Assert.Contains("loadassetasync_failed_getdownloadsizeasync_result_not_zero", Labels());

        // Starts as a non-null list, so the null asserted below can only have come from the
        // callback.
        IReadOnlyList<string>? locations = new[] { "x" };
        m.LoadResourceLocationsAsync("no-such-key", false, "loadassetasync", l => locations = l);
        Assert.Null(locations);
        Assert.Contains("loadassetasync_failed_loadresourcelocationsasync_result_count_0", Labels());
        Assert.Equal(0, seen.CountOf("GET", "/bundles/1/Android/core.bundle"));
    }

    [Fact]
    public void An_asset_load_that_fails_after_its_locations_opens_the_popup_only_when_asked()
    {
        var m = Manager();
        Assert.Equal((true, ""), Init(m));
        Assert.True(Download(m).Ok);

        string? text = "x";
        // The catalog knows "popups", so the step that finds its locations passes and the load as
        // a string is what fails. With false as the second argument the caller gets null and the
        // label is reported, but no popup opens.
        m.LoadAssetAsync<string>("popups", false, t => text = t);
        Assert.Null(text);
        Assert.Empty(m.PopupList.Opened);
        Assert.Contains("loadassetasync_failed_loadassetasync_invalid", Labels());

        m.LoadAssetAsync<string>("FrameNumberInfo", false, t => text = t);
        Assert.Contains("defaultKey", text);
        Assert.Contains("loadassetasync_succeeded_loadassetasync", Labels());

        // The popup carries its code only outside release builds, and the code is asserted below.
        BuildEnv.Profile = new BuildEnvProfile { isANDROID = true, IsRelease = false };
        m.LoadAssetAsync<string>("popups", true, _ => { });
        Assert.Equal((QTLAddressablePopupList.DownloadFailed, "UA-LA-001"), (m.PopupList.Opened.Single().Id, m.PopupList.Opened.Single().Text));
    }

    [Fact]
    public void A_content_scene_loads_only_once_it_is_downloaded_and_only_when_the_program_has_it()
    {
        // Only "Gostop" is registered with the engine. "InGame" is not, which gives the case of
        // downloaded content whose scene the program lacks.
        Matgo.Engine.SceneManager.Register("Gostop", _ => { });
        var m = Manager();
        Assert.Equal((true, ""), Init(m));
        BuildEnv.Profile = new BuildEnvProfile { isANDROID = true, IsRelease = false };

        // Three states: null means the callback has not come, which a plain false could not be
        // told from.
        var loaded = (bool?)null;
        Assert.Null(m.LoadSceneAsync("Gostop", Matgo.Engine.LoadSceneMode.Single, ok => loaded = ok));
        Assert.Equal((false, "ALSA-004"), (loaded, m.PopupList.Opened.Last().Text));

        Assert.True(Download(m).Ok);
        Assert.Null(m.LoadSceneAsync("InGame", Matgo.Engine.LoadSceneMode.Single, ok => loaded = ok));
        Assert.Equal((false, "ALSA-009"), (loaded, m.PopupList.Opened.Last().Text));
        Assert.Contains("loadsceneasync_failed_loadsceneasync_invalid", Labels());

        var load = m.LoadSceneAsync("Gostop", Matgo.Engine.LoadSceneMode.Single, ok => loaded = ok);
        Assert.NotNull(load);
        // The load comes back as an enumerator that somebody has to step. When it yields an
        // unfinished AsyncOperation, engine frames are run until that is done, and only then is it
        // moved on.
        while (load!.MoveNext())
            while (load.Current is Matgo.Engine.AsyncOperation { IsDone: false }) engine.Frame(0.016f, Matgo.Engine.InputSnapshot.Idle());
        Assert.Equal("Gostop", Matgo.Engine.SceneManager.GetActiveScene().Name);
        Assert.True(loaded);
        Assert.Contains("loadsceneasync_succeeded_loadsceneasync", Labels());
        // Still the two popups of the two refusals; the load that succeeded added none.
        Assert.Equal(2, m.PopupList.Opened.Count);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(QTLAddressablePopupList.DefaultError, true)]
    [InlineData(QTLAddressablePopupList.LoadSceneFailed, true)]
    [InlineData(4, false)]
    public void Only_the_ids_of_the_content_popup_list_open_a_popup(int id, bool opens)
    {
        // An id outside the list gives null and leaves no entry in Opened, so a caller cannot
        // count on getting a popup back.
        var list = new QTLAddressablePopupList();
        Assert.Equal(opens, list.OpenPopup(id) is not null);
        Assert.Equal(opens ? 1 : 0, list.Opened.Count);
    }

    [Fact]
    public void Clearing_the_cache_makes_the_next_start_download_again()
    {
        var m = Manager();
        Assert.Equal((true, ""), Init(m));
        Assert.True(Download(m).Ok);
        var cleared = false;
        // Clears only the bundle behind this key, which takes the cache from two files to one;
        // ClearCacheAll then removes the other.
        m.ClearDependencyCacheAsync("AddressableBuildInfo", ok => cleared = ok);
        Assert.True(cleared);
        Assert.Single(Directory.GetFiles(cache, "*.bundle"));
        Assert.True(m.ClearCacheAll());
        Assert.Empty(Directory.GetFiles(cache, "*.bundle"));

        var again = Manager();
        Assert.Equal((true, ""), Init(again));
        Assert.True(Download(again).Ok);
        Assert.Equal(2, Directory.GetFiles(cache, "*.bundle").Length);
    }

    [Theory]
    [InlineData("none", "UA-IS-001", "_invalid")]
    [InlineData("throws", "UA-IS-002", "_operationexception")]
    [InlineData("text", "UA-IS-003", "_status_failed")]
    [InlineData("empty", "UA-IS-004", "_result_scene_null")]
    public void A_synchronous_instantiation_that_fails_gives_its_code_and_leaves_no_object(string key, string code, string suffix)
    {
        // Leaves an object behind before it throws, so the count at the end proves that a
        // half-built instance is removed too.
        QTLAddressable.RegisterTemplate("sync/throws", () => { _ = new Matgo.Engine.SceneObject("half"); throw new InvalidOperationException("broken"); });
        QTLAddressable.RegisterTemplate("sync/empty", () => null!);
        // The key exists in Resources but holds a text asset, not something to instantiate. "none"
        // is registered nowhere and so fails one step earlier, with a different code.
        Matgo.Engine.Resources.Register("content/sync/text", new Matgo.Engine.TextAsset("text", "x"u8.ToArray()));
        var m = Manager();
        // Taken after the registrations and before the call, so any transform the failed attempt
        // leaves would show as a difference.
        var before = Matgo.Engine.EngineObject.FindObjectsOfType<Matgo.Engine.Transform>(true).Length;
        BuildEnv.Profile = new BuildEnvProfile { isANDROID = true, IsRelease = false };

        Assert.Null(m.InstantiateSync("sync/" + key, null, false, true));

        Assert.Equal((QTLAddressablePopupList.DownloadFailed, code), (m.PopupList.Opened.Last().Id, m.PopupList.Opened.Last().Text));
        Assert.Contains(Matgo.Tests.Game.Tracking.TrackingSupport.Analytics.Sent, e => e["which"] == "instantiatesync_failed_instantiatesync" + suffix);
        Assert.Equal(before, Matgo.Engine.EngineObject.FindObjectsOfType<Matgo.Engine.Transform>(true).Length);
    }

    /// <summary>
    /// The cache folder goes last because the engine's data directory lies inside it. A file that
    /// is still held must not fail a test that has passed, hence the ignored IOException.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        engine.Shutdown();
        BuildEnv.Profile = BuildEnvProfile.Desktop;
        TestServices.Reset();
        try { Directory.Delete(cache, true); } catch (IOException) { }
    }
}
