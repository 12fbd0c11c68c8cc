/*
 * Checks how store, server, hosts, settings and version numbers are resolved, and which answers
 * the rest of the program gets from them. Most tests feed input through EnvironmentLoader, as
 * overrides, arguments, variables or a JSON file, and then read the result through Env, so the
 * loader call has to come before the read. The settings are process-wide state, and the tests also
 * cover what a reset or a second Configure call clears. The second class pins constants whose
 * exact numbers or text matter, such as the navigation targets and the gift parameter string.
 */
using Matgo.Core;
using Xunit;

namespace Matgo.Tests.Core.Environment;

public class EnvironmentTests : CoreTestBase
{
    /// <summary>
    /// Looked up again on each use instead of being kept in a field, so a read after Configure or
    /// ResetInstance sees the current instance and not a stale one.
    /// </summary>
    private static QTL_Environment Env => QTL_Environment_0.Instance;

    /// <summary>
    /// Columns are store number, short code, full name, device code and default slot. The rows for
    /// 9 and 12 expect the same fallback answers and slot 0, so a number without a store of its own
    /// must give "U" and not throw.
    /// </summary>
    public static TheoryData<int, string, string, string, int> Stores => new()
    {
        { 0, "G", "GooglePlay", "ANDROID", 1 },
        { 1, "T", "TStore", "ANDROID", 1 },
        { 2, "N", "NStore", "ANDROID", 1 },
        { 3, "K", "OllehMarket", "ANDROID", 1 },
        { 4, "I", "AppleStore", "IPHONE", 1 },
        { 5, "W", "WindowsStore", "WINDOWS", 1 },
        { 6, "GW", "GooglePlayWithWirl", "ANDROID", 1 },
        { 7, "Q", "QuilnStore", "WINPC", 1 },
        { 8, "GP", "GooglePlayForPindu", "ANDROID", 1 },
        { 9, "U", "Unknown", "ANDROID", 0 },
        { 12, "U", "Unknown", "ANDROID", 0 },
    };

    [Theory, MemberData(nameof(Stores))]
    public void Store_codes_names_device_codes_and_slots(int value, string code, string fullName, string device, int slot)
    {
        // C# does not range-check an enum cast, so 12 reaches the lookups as it is.
        var type = (eSTORE_TYPE)value;
        Assert.Equal(code, QTL_Environment_0.GetStoreString(type));
        Assert.Equal(fullName, QTL_Environment_0.GetStoreFullString(type));
        Assert.Equal(device, QTL_Environment_0.GetDeviceCDString(type));
        Assert.Equal(slot, QTL_Environment_0.GetStoreDefaultSlot(type));

        // The checks above use static lookups that take the store as an argument. This one goes
        // through the instance, with the number passed as text, so "6" has to be read back as the
        // store whose code is "GW".
        EnvironmentLoader.AddOverride("storeType", value.ToString());
        Assert.Equal(code, Env.GetStoreString());
    }

    [Theory]
    [InlineData("GOOGLE_PLAY", false, false, true)]
    [InlineData("GOOGLE_WIRL", false, true, true)]
    [InlineData("GOOGLE_PINDU", false, true, true)]
    [InlineData("QUILN_STORE", true, false, false)]
    [InlineData("APPLE_STORE", false, false, false)]
    public void Store_rules(string store, bool quilnPc, bool externLogin, bool googleMarket)
    {
        // Name and value are two separate arguments here, while the server test passes them joined
        // with "=". The loader has to accept both forms.
        EnvironmentLoader.Configure(new[] { "--store", store });
        Assert.Equal(quilnPc, Env.isQuilnStorePC);
        Assert.Equal(externLogin, Env.isExternLogin);
        Assert.Equal(googleMarket, Env.isGooglePlayMarket);
        // Compared with the row's name rather than a column, so the four other stores must answer
        // false, including GOOGLE_WIRL, whose columns are the same.
        Assert.Equal(store == "GOOGLE_PINDU", Env.isPindu);
    }

    [Fact]
    public void The_default_edition_is_the_portal_store_on_pc_and_only_the_desktop_player_takes_the_pc_branch()
    {
        // Nothing is configured first, so this reads the defaults.
        Assert.Equal(eSTORE_TYPE.QUILN_STORE, Env.GetStoreType());
        Assert.True(Env.isQuilnStorePC);
        // Only the build profile changes and the store stays the same, which shows that
        // isQuilnStorePC needs both the store and the desktop profile.
        BuildEnv.Profile = BuildEnvProfile.Android;
        Assert.False(Env.isQuilnStorePC);
    }

    /// <summary>
    /// Columns are the server type set, the type reported and the callback tag. TQ, QA, DEV and
    /// LOCAL are folded into LIVE when reported, so code that asks GetServerType cannot tell them
    /// apart.
    /// </summary>
    [Theory]
    [InlineData(ServerType.LIVE, ServerType.LIVE, "AL")]
    [InlineData(ServerType.REVIEW, ServerType.REVIEW, "AR")]
    [InlineData(ServerType.TQ, ServerType.LIVE, "AL")]
    [InlineData(ServerType.QA, ServerType.LIVE, "AL")]
    [InlineData(ServerType.DEV, ServerType.LIVE, "AL")]
    [InlineData(ServerType.LOCAL, ServerType.LIVE, "AL")]
    public void Server_types_other_than_live_and_review_count_as_live(ServerType set, ServerType reported, string tag)
    {
        EnvironmentLoader.Configure(new[] { "--server=" + set });
        Assert.Equal(reported, Env.GetServerType());
        Assert.Equal(tag, Env.GetBrevantaCallbackTag());
        // One flag picks the host role for all the URLs below, so a QA server, for example, must
        // use the same hosts as LIVE.
        bool review = set == ServerType.REVIEW;
        Assert.Equal(review, Env.isReview);
        Assert.Equal(Env.GetHost(review ? "reviewPatch" : "web") + "x/upload/x.txt", Env.GetPatchURL("x"));
        Assert.Equal(Env.GetHost(review ? "reviewStatic" : "liveStatic") + "/fortune", Env.fortuneUrl);
        Assert.Equal(Env.GetHost(review ? "reviewWebUi" : "webUi") + "/ui/xvkr/webview/auto_payment", Env.subscriptionUrl);
        Assert.Equal(Env.GetHost(review ? "reviewFile" : "file"), Env.GetFileHost());
    }

    [Fact]
    public void A_review_switch_is_undone_by_reset()
    {
        // Taken before the switch, so the reset is measured against the real earlier value and not
        // a literal.
        var livePatch = Env.GetPatchURL("x");
        Env.SetReviewServerType();
        Assert.Equal(TargetServer.REVIEW, Env.GetTargetQN());
        Assert.NotEqual(livePatch, Env.GetPatchURL("x"));
        Assert.Equal("AR", Env.GetBrevantaCallbackTag());
        // Dropping the instance is what undoes the switch; the reads below go through Env and so
        // reach the new one.
        QTL_Environment_0.ResetInstance();
        Assert.Equal(livePatch, Env.GetPatchURL("x"));
        Assert.Equal("AL", Env.GetBrevantaCallbackTag());
        Assert.Equal(TargetServer.REAL, Env.GetTargetQN());
    }

    [Fact]
    public void Every_host_defaults_to_loopback()
    {
        foreach (var role in new[] { "web", "reviewPatch", "webUi", "reviewWebUi", "liveStatic", "stagingStatic", "reviewStatic", "file", "reviewFile" })
            Assert.StartsWith("http://127.0.0.1:", Env.GetHost(role));
        Assert.StartsWith("http://127.0.0.1:", Env.localDomain);
        // Single throws on an empty list as well as on two entries, so this also fixes the number
        // of hosts at one.
        Assert.Equal("127.0.0.1", Env.GetLocalInfo().hosts.Single());
    }

    [Fact]
    public void The_staging_static_host_is_chosen_by_the_launcher_on_pc_only()
    {
        ((LauncherStandIn)CoreServices.Launcher).EnvInfo = "RDY";
        // Holds under the default PC store: the launcher's "RDY" moves the static host to staging.
        Assert.Equal(Env.GetHost("stagingStatic") + "/coupon-quiz", Env.couponQuizUrl);
        EnvironmentLoader.Configure(new[] { "--store", "GOOGLE_PLAY" });
        Assert.Equal(Env.GetHost("liveStatic") + "/coupon-quiz", Env.couponQuizUrl);
    }

    [Fact]
    public void Options_win_over_variables_and_bad_values_are_reported_and_ignored()
    {
        // MATGO_STORE competes with an option and must lose, while MATGO_SERVER has no rival and
        // must count. In MATGO_ENV_HOSTS__WEB the double underscore steps into hosts, and the
        // upper-case name still finds "web".
        var variables = new System.Collections.Hashtable
        {
            ["MATGO_STORE"] = "APPLE_STORE",
            ["MATGO_SERVER"] = "REVIEW",
            ["MATGO_ENV_HOSTS__WEB"] = "http://127.0.0.1:1/",
            ["MATGO_ENV_localPort"] = "not a port",
        };
        // Configure returns the arguments it did not use, in their order, so the caller can parse
        // them: "--window phone" comes back, while the "--store" and "--env" pairs are consumed.
        var rest = EnvironmentLoader.Configure(new[] { "--store", "GOOGLE_PLAY", "--window", "phone", "--env", "settings.InfoSSN=77" }, variables);
        Assert.Equal(new[] { "--window", "phone" }, rest);
        Assert.Equal(eSTORE_TYPE.GOOGLE_PLAY, Env.storeType);
        Assert.Equal(ServerType.REVIEW, Env.serverType);
        Assert.Equal("http://127.0.0.1:1/", Env.GetWebHost());
        // The text given for the port is not a number, so the default stays in force.
        Assert.Equal(20001, Env.localPort);
        Assert.Equal(77, QTL_Environment_0.InfoSSN);
        // The warning must name the key but not repeat the rejected value.
        Assert.Contains(Logged, l => l.type == LogType.Warning && l.message.Contains("localPort") && !l.message.Contains("not a port"));

        // Each Configure starts afresh. GOOGLE_PLAY from the call above does not survive, and the
        // unknown name leaves the default store.
        EnvironmentLoader.Configure(new[] { "--store", "NO_SUCH_STORE" });
        Assert.Equal(eSTORE_TYPE.QUILN_STORE, Env.storeType);
    }

    [Fact]
    public void An_environment_file_overrides_the_embedded_one_and_a_broken_file_is_ignored()
    {
        // The GUID keeps test runs that share the temp folder from touching each other's file.
        var file = Path.Combine(Path.GetTempPath(), "matgo-env-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            // The file is partial: it names the store by number, one host and one setting.
            File.WriteAllText(file, "{\"storeType\": 0, \"hosts\": {\"file\": \"http://127.0.0.1:9/f/\"}, \"settings\": {\"BrevantaMediaId.Android.Live\": \"123\"}}");
            EnvironmentLoader.Configure(new[] { "--env-file", file });
            Assert.Equal(eSTORE_TYPE.GOOGLE_PLAY, Env.storeType);
            Assert.Equal("http://127.0.0.1:9/f/", Env.GetFileHost());
            // The key carries Android and Live, and it is found with the store at GOOGLE_PLAY and
            // no server option given.
            Assert.Equal("123", Env.GetBrevantaMediaId());

            // Same path, now invalid JSON. The expected store is the default and not GOOGLE_PLAY,
            // so nothing from the earlier load may linger.
            File.WriteAllText(file, "{ broken");
            EnvironmentLoader.Configure(new[] { "--env-file", file });
            Assert.Equal(eSTORE_TYPE.QUILN_STORE, Env.storeType);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Loopback_base_points_every_host_at_the_embedded_server()
    {
        // The base is given without a trailing slash; the web host gains one, and the static host
        // gains the path "/static/matgo". The second argument is the local port, reported apart
        // from the base.
        EnvironmentLoader.SetLoopbackBase("http://127.0.0.1:45678", 45679);
        Assert.Equal("http://127.0.0.1:45678/", Env.GetWebHost());
        Assert.Equal("http://127.0.0.1:45678/static/matgo/fortune", Env.fortuneUrl);
        Assert.Equal(45679, Env.GetLocalInfo().Port);
    }

    /// <summary>
    /// The code is major * 100 + minor, so 1.23 gives 1 * 100 + 23 = 123, and the full text is the
    /// version, an underscore and the code.
    /// </summary>
    [Theory]
    [InlineData(79, 0, 7900, "79.0", "79.0_7900")]
    [InlineData(1, 23, 123, "1.23", "1.23_123")]
    public void Version_texts(int major, int minor, int code, string text, string full)
    {
        var v = new VersionInfo(major, minor);
        Assert.Equal((code, text, full), (v.aosVersionCode, v.versionString, v.fullVersionDesc));
    }

    [Fact]
    public void The_client_version_is_79_0()
    {
        Assert.Equal((79, 0, 7900), (QTL_Environment_0.InfoVersionMajor, QTL_Environment_0.InfoVersionMinor, QTL_Environment_0.VersionCode));
        // The double negative asserts true: with the default device model the safe frame setting
        // is on.
        Assert.False(Env.IsSafeFrameSetting() == false);
        // DeviceModel is a static delegate, so the finally block must put "PC" back even when the
        // assertion fails, or later tests would run as this phone.
        QTL_Environment_0.DeviceModel = () => "lge lg-f490l";
        try { Assert.False(Env.IsSafeFrameSetting()); }
        finally { QTL_Environment_0.DeviceModel = () => "PC"; }
    }
}

public class ConstantsTests
{
    [Fact]
    public void Navigation_targets_are_61_values_from_0_to_60_and_travel_by_name()
    {
        var values = Enum.GetValues<pConst.Move>();
        Assert.Equal(61, values.Length);
        // With the count of 61 this rules out gaps and duplicate numbers: the sorted values must
        // be exactly 0, 1, up to 60.
        Assert.Equal(Enumerable.Range(0, 61), values.Select(v => (int)v).OrderBy(v => v));
        foreach (var v in values)
            Assert.Equal(v, Enum.Parse<pConst.Move>(v.ToString()));
        // Swapping two members would still pass the range check above, so a few names are tied to
        // their numbers.
        Assert.Equal(28, (int)Enum.Parse<pConst.Move>("Channel"));
        Assert.Equal(60, (int)Enum.Parse<pConst.Move>("None"));
        Assert.Equal(39, (int)pConst.Move.Loading_InGameInvite);
        Assert.Equal(56, (int)pConst.Move.Loading_InGame_ReEnter);
    }

    [Fact]
    public void The_desktop_answers_as_the_pc_release_player()
    {
        var desktop = BuildEnvProfile.Desktop;
        Assert.Equal((true, false, false, true), (desktop.isSTANDALONE_WIN, desktop.isANDROID, desktop.isIOS, desktop.IsRelease));
        Assert.Equal(100, pConst.Friend.PAGE_SIZE);
    }

    [Fact]
    public void Gift_parameter_text()
    {
        // Compared character by character, including the space before the closing brace. The
        // nickname is not an argument; the method supplies it.
        Assert.Equal("{\"target_gsn\": 12, \"gifter_nick\": \"admin1\", \"gift_type\": 5 }", pConst.Global.URL_GIFT_SEND_PARAM(12, 5));
        Assert.Equal(42, (int)pConst.Channel.ePOPUP_STEP.OnPopupStepEnd);
        Assert.Equal(new long[] { 0, 300, 40, 800 }, pConst.Setting.VIBRATE_PATTERN_DIC[pConst.Setting.eVIBRATE_PATTERN.INGAME_ALLIN]);
    }
}
