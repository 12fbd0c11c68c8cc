/*
 * Drives the portal layer against recording doubles. A request is logged in Native with a key, the
 * test hands the answer back through Plug.OnEvent as "key|event|json", and the effects on the game
 * are read from Services.Calls. Unfinished and page-started payments live in static lists of
 * QNHandle, which outlast a single handle. The later tests cover the helpers around this path:
 * property and parameter builders, resizing, JSON overwriting and the settings check.
 */
using Matgo.Core;
using Matgo.Game.Portal;
using Xunit;
using Constants = Matgo.Game.Portal.Constants;

namespace Matgo.Tests.Game.Portal;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because the tests
/// change static state such as the clock, the build profile and the settings.
/// </summary>
[Collection(PortalCollection.Name)]
public sealed class FacadeTests : PortalTest
{
    private readonly QNHandle handle = new();

    /// <summary>
    /// The code joins response_code and result_code. With no value object the second part is -1,
    /// but an empty object gives 0, so 777 with {} becomes QN777.0. The text depends on
    /// response_code alone.
    /// </summary>
    [Theory]
    [InlineData("{\"response_code\":300,\"value\":{\"result_code\":110}}", "QN300.110", "실행에 실패했습니다.")]
    [InlineData("{\"response_code\":250}", "QN250.-1", "파트너 인증 실패")]
    [InlineData("{}", "QN0.-1", "The request timed out")]
    [InlineData("{\"response_code\":777,\"value\":{}}", "QN777.0", "알 수 없는 에러 코드 입니다.")]
    public void Portal_error_codes_and_texts(string json, string code, string text)
    {
        Assert.Equal(code, QNHandle.ErrorCode(json));
        Assert.Equal(text, QNHandle.ErrorText(Json.Deserialize(json)!.GetLong("response_code")));
    }

    [Theory]
    [InlineData(true, false, "ConnectionErrorToIntro(QN300.110)")]
    [InlineData(false, true, "AssertToIntro(QN300.110)")]
    [InlineData(false, false, "AssertToChannel(QN300.110)")]
    public void Error_popups_by_route(bool isIntro, bool toIntro, string expected)
    {
        // The rows give isIntro first, while the call takes toIntro first. A route that asserts
        // throws after its popup is recorded, so the exception is swallowed to let the record be
        // checked.
        try { QNHandle.ShowErrorMessage("{\"response_code\":300,\"value\":{\"result_code\":110}}", toIntro, isIntro); }
        catch (PortalAssertException) { }
        Assert.Equal(new[] { expected }, Services.Calls);
    }

    [Fact]
    public void Text_that_is_not_json_asserts_QNnull01()
    {
        Assert.Throws<PortalAssertException>(() => QNHandle.ShowErrorMessage("<html>", true, false));
        Assert.Equal(new[] { "AssertToIntro(QNnull01)" }, Services.Calls);
    }

    [Fact]
    public void An_empty_access_token_shows_AWT099_and_sends_nothing()
    {
        // Creating the instance makes native calls of its own, such as setProperties; doing it
        // before the clear keeps them out of the final emptiness check. The callback throws, so
        // being called at all would fail the test.
        _ = QuilnPlusObj.Instance;
        Native.Calls.Clear();
        handle.ReqLoginByAccessToken("", (_, _) => throw new InvalidOperationException());
        Assert.Equal(new[] { "ExitMessageBox(" + QNHandle.AWT099 + ")" }, Services.Calls);
        Assert.Empty(Native.Calls);
    }

    [Fact]
    public void A_login_by_access_token_is_answered_like_the_portal_login()
    {
        var answers = new List<(string, bool)>();
        handle.ReqLoginByAccessToken("token-1", (json, ok) => answers.Add((json, ok)));
        var key = Native.KeyOf("loginByAccessToken");
        // The token is argument 1 of the latest native call; the key that routes the answer back
        // is read separately by KeyOf.
        Assert.Equal("token-1", Native.Args[^1][1]);
        Plug.OnEvent(key + "|onLogin|{\"response_code\":0}");
        Assert.Equal(new[] { ("{\"response_code\":0}", true) }, answers);
    }

    [Fact]
    public void A_request_with_a_receiver_shows_the_overlay_until_its_answer()
    {
        var answers = new List<bool>();
        handle.ReqRequest("/x", "{}", QNHandle.eQN_REQUEST_METHOD.POST, true, (_, ok) => answers.Add(ok));
        Assert.True(Loading.IsShowing);
        Assert.Contains("request(/x,{},POST,true,,", Native.Calls[^1]);
        // The key is argument 5 of request, behind the path, body, method, flag and an empty
        // argument. A failure counts as an answer too: it calls the receiver with false, closes
        // the overlay and leaves nothing pending.
        Plug.OnEvent(Native.KeyOf("request", 5) + "|onRequestFail|{}");
        Assert.Equal(new[] { false }, answers);
        Assert.False(Loading.IsShowing);
        Assert.Equal(0, handle.PendingCount);
    }

    [Fact]
    public void A_request_without_receiver_goes_out_with_no_overlay()
    {
        handle.ReqRequest("/x", "{}", QNHandle.eQN_REQUEST_METHOD.GET, false, null);
        Assert.False(Loading.IsShowing);
        // With no receiver the key goes out empty, so there is no callback for an answer to find.
        Assert.Equal("", Native.KeyOf("request", 5));
    }

    [Fact]
    public void A_screen_pauses_the_keep_alive_off_the_PC_edition_and_its_answer_resumes()
    {
        QTL_Environment_0.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;
        var answers = new List<bool>();
        handle.OpenMergeToQuilnID((_, ok) => answers.Add(ok));
        Plug.OnEvent(Native.KeyOf("openMergeToQuilnID") + "|onViewCloseFail|{}");
        Assert.Equal(new[] { "Pause(ALIVE_QN)", "Resume" }, Services.Calls);
        Assert.Equal(new[] { false }, answers);

        // Under the second store type no pause is recorded, yet closing the view still resumes, so
        // Resume has to be harmless without a Pause before it.
        Services.ClearCalls();
        QTL_Environment_0.Instance.storeType = eSTORE_TYPE.QUILN_STORE;
        handle.OpenTermsAndPolicy();
        Plug.OnEvent(Native.KeyOf("openTermsAndPolicy") + "|onViewClose|{}");
        Assert.Equal(new[] { "Resume" }, Services.Calls);
    }

    [Fact]
    public void Every_answer_of_a_purchase_reaches_its_callback()
    {
        var kinds = new List<QNHandle.eQN_PURCHASE_CALLBACK_TYPE>();
        Assert.True(handle.ReqPurchase("item", (_, kind) => kinds.Add(kind)));
        var key = Native.KeyOf("purchase", 1);
        Plug.OnEvent(key + "|onPurchase|{}");
        // This event carries "main" instead of the request's key and still reaches the same
        // callback. Each of the two answers resumes the keep-alive, hence one Pause and two
        // Resumes.
        Plug.OnEvent("main|onPurchaseFail|{}");
        Assert.Equal(new[] { QNHandle.eQN_PURCHASE_CALLBACK_TYPE.onPurchase, QNHandle.eQN_PURCHASE_CALLBACK_TYPE.onPurchaseFail }, kinds);
        Assert.Equal(new[] { "Pause(ALIVE_PURCHASE)", "Resume", "Resume" }, Services.Calls);
        Assert.False(Loading.IsShowing);
    }

    [Fact]
    public void Unfinished_purchases_keep_their_order_and_refill_the_last_freed_place()
    {
        var obj = QuilnPlusObj.Instance!;
        // Of the five entries only A and B are kept: the repeated A, the entry with an empty
        // pay_id and no order_id, and the bare number are dropped. The next document has
        // response_code 300, so its Z is not listed either.
        QNHandle.AddIncomplete("{\"response_code\":0,\"value\":[{\"pay_id\":\"A\"},{\"pay_id\":\"B\"},{\"pay_id\":\"A\",\"dup\":1},{\"pay_id\":\"\"},3]}");
        QNHandle.AddIncomplete("{\"response_code\":300,\"value\":[{\"pay_id\":\"Z\"}]}");
        Assert.Equal("A", PayId(QNHandle.PopIncomplete()));
        // Popping A freed the first place and C takes it, which is why C comes out before B
        // although it was added later.
        QNHandle.AddIncomplete("C", new JsonDictionary { ["response_code"] = 0L, ["value"] = new JsonDictionary { ["pay_id"] = "C" } });
        Assert.Equal("C", PayId(QNHandle.PopIncomplete()));
        Assert.Equal("B", PayId(QNHandle.PopIncomplete()));
        Assert.Null(QNHandle.PopIncomplete());

        QNHandle.AddIncomplete("D", new JsonDictionary());
        // Asking for a login empties the list at once, without waiting for an answer.
        obj.ReqLogin(null, handle);
        Assert.False(QNHandle.HasIncomplete());
    }

    /// <summary>
    /// Gives "none" for a missing document or id, so a failed pop shows up as a readable mismatch.
    /// </summary>
    private static string PayId(JsonDictionary? doc) => doc?.GetDictionary("value")?.GetString("pay_id") ?? "none";

    [Fact]
    public void A_page_finishes_only_a_payment_it_started_since_the_last_login()
    {
        var obj = QuilnPlusObj.Instance!;
        var manager = new Matgo.Engine.SceneObject("PurchaseManager").AddComponent<PurchaseManager>();
        // P0 is listed only as the game's own unfinished payment and P1 only as started by a page.
        // The two lists are separate, and a page may finish entries of the second one alone.
        QNHandle.AddIncomplete(Json.Deserialize("{\"response_code\":0,\"value\":{\"order_id\":\"O0\",\"pay_id\":\"P0\"}}")!);
        QNHandle.AddPagePayment(Json.Deserialize("{\"response_code\":0,\"value\":{\"order_id\":\"O1\",\"pay_id\":\"P1\"}}")!);
        Native.Calls.Clear();
        // Neither the game's own payment nor the unknown O9 may reach the native finish call.
        manager.FinishWebViewPurchase("O0|P0");
        manager.FinishWebViewPurchase("O9|P9");
        Assert.DoesNotContain(Native.Calls, c => c.StartsWith("finishPurchase", StringComparison.Ordinal));
        // The first call uses the entry up, so the repeat sends nothing and a single
        // finishPurchase is logged.
        manager.FinishWebViewPurchase("O1|P1");
        manager.FinishWebViewPurchase("O1|P1");
        Assert.Single(Native.Calls, c => c.StartsWith("finishPurchase(P1", StringComparison.Ordinal));
        // The game's own payment is still listed; a login forgets what pages started.
        Assert.Equal("P0", PayId(QNHandle.PopIncomplete()));
        QNHandle.AddPagePayment(Json.Deserialize("{\"response_code\":0,\"value\":{\"order_id\":\"O2\",\"pay_id\":\"P2\"}}")!);
        obj.ReqLogin(null, handle);
        manager.FinishWebViewPurchase("O2|P2");
        Assert.DoesNotContain(Native.Calls, c => c.StartsWith("finishPurchase(P2", StringComparison.Ordinal));
    }

    [Fact]
    public void A_payment_without_a_pay_id_is_kept_under_its_order_id_and_a_retry_passes_over_those_it_tried()
    {
        // The first entry has an empty pay_id, so GPA.1 becomes its key; the second is keyed by
        // P2.
        QNHandle.AddIncomplete("{\"response_code\":0,\"value\":[{\"pay_id\":\"\",\"order_id\":\"GPA.1\"},{\"pay_id\":\"P2\",\"order_id\":\"GPA.2\"}]}");
        var first = QNHandle.PopIncomplete(key => key != "P2");
        Assert.Equal("GPA.1", QNHandle.IncompleteKey(first));
        // P2 is still listed, but the filter turns it down, so the pop gives null rather than a
        // payment already tried.
        Assert.Null(QNHandle.PopIncomplete(key => key != "P2"));
        // Putting the popped document back lists it under the same key, which RemoveIncomplete
        // then finds; only P2 is left.
        QNHandle.AddIncomplete(first!);
        QNHandle.RemoveIncomplete("GPA.1");
        Assert.Equal("P2", PayId(QNHandle.PopIncomplete()));
        Assert.False(QNHandle.HasIncomplete());
    }

    /// <summary>
    /// The local time plus the interval in milliseconds decides. 5:00:30 plus three hours is
    /// 8:00:30 and passes, while 18:01:30 plus three hours is 21:01:30 and is refused. 20:59:30
    /// plus 59,999 ms still falls within the minute of 21:00, which is accepted, as 21:00:30 is;
    /// 7:59:30 is too early.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 3L * 3600_000, true)]
    [InlineData(18, 1, 3L * 3600_000, false)]
    [InlineData(20, 59, 59_999L, true)]
    [InlineData(21, 0, 0L, true)]
    [InlineData(7, 59, 0L, false)]
    public void Local_alarms_fire_only_between_eight_and_nine(int hour, int minute, long interval, bool registered)
    {
        CoreClock.LocalNow = () => new DateTime(2026, 12, 18, hour, minute, 30);
        try
        {
            Assert.Equal(registered, QNHandle.RegisterAlarm(7, interval, QNHandle.eQN_ALARM_TYPE.game, "t", "m"));
            Assert.Equal(registered, Native.Calls.Any(c => c.StartsWith("registerAlarm(7,", StringComparison.Ordinal)));
        }
        finally { CoreClock.Reset(); }
    }

    [Fact]
    public void Initializing_twice_leaves_one_subscription_per_event()
    {
        var obj = QuilnPlusObj.Instance!;
        obj.Initialize();
        obj.Initialize();
        // One logout must give one disconnect and one scene change; a second subscription left by
        // the repeated Initialize would double both.
        Plug.OnEvent("main|onLogout|{}");
        Assert.Equal(new[] { "Disconnect" }, Services.Calls);
        Assert.Equal(new[] { "ChangeScene(Intro, forced)" }, TestServices.Moves.Calls);
    }

    [Theory]
    [InlineData(eSTORE_TYPE.GOOGLE_PINDU, false, 0L, 0L)]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY, true, 0L, 0L)]
    [InlineData(eSTORE_TYPE.GOOGLE_WIRL, true, 4L, 0L)]
    [InlineData(eSTORE_TYPE.T_STORE, true, 0L, 1L)]
    public void Start_properties_by_store(eSTORE_TYPE store, bool shareUdid, long platformCode, long market)
    {
        QTL_Environment_0.Instance.storeType = store;
        _ = QuilnPlusObj.Instance;
        // The properties travel as JSON text in the first argument of setProperties, so the row is
        // checked against what was really sent.
        var props = Json.Deserialize((string)Native.Args[Native.Calls.FindIndex(c => c.StartsWith("setProperties", StringComparison.Ordinal))][0]!)!;
        Assert.Equal(shareUdid, props.GetBool("share_udid"));
        Assert.Equal(platformCode, props.GetLong("external_platform_code"));
        Assert.Equal(market, props.GetLong("android_target_market"));
        Assert.Equal(store == eSTORE_TYPE.T_STORE, props.HasKey("android_tstore_application_id"));
        Assert.Equal(2L, props.GetLong("android_screen_orientation"));
    }

    [Fact]
    public void Builders_write_only_what_was_set_in_their_order()
    {
        // An explicit false is written, but an empty nickname is left out. The keys from
        // target_server on come from defaults, as nothing here sets them.
        var p = new PropertyBuilder(554, "k", "s").UseMarketingNight(false).ExternalNickname("").Build();
        Assert.Equal(new object[] { "app_id", "app_key", "app_secret", "use_marketing_night", "target_server", "log_level", "external_platform_code", "android_target_market", "android_screen_orientation", "android_csboard_orientation" }, p.Keys.ToArray());
        // Passing NONE takes away the platform code that the builder otherwise writes.
        Assert.DoesNotContain("external_platform_code", new PropertyBuilder().ExternalPlatformCode(Constants.PlatformCode.NONE).Build().Keys.Cast<string>());

        // Allow is called before CheckFirst but written after it, so the output order is the
        // builder's and not that of the calls. The three true flags also take three forms: Y, True
        // and 1.
        var q = new ParamBuilder("tok").Allow(true).CheckFirst(true).AppFriendOnly(true).Build();
        Assert.Equal(new[] { "access_token=tok", "device_cd=IPHONE", "locale=KR", "check_first_yn=Y", "allow=True", "app_friend_only=1" }, q.Select(kv => kv.Key + "=" + kv.Value));
    }

    [Fact]
    public void Parameter_set_writes_set_values_in_key_order()
    {
        // Unset members write nothing, which keeps them distinct from members set to false: those
        // appear below as N, 0 or False, depending on the key. The empty option2 is left out,
        // while the negative depth is kept.
        Assert.Empty(new QNParams().ToDictionary());
        var p = new QNParams
        {
            action = "a", option3 = "b", option2 = "", option1 = "a", depth = -3, score = 250, appId = 554,
            checkFirst = false, useYn = false, appFriendOnly = false, deviceCd = Constants.DeviceCd.ANDROID,
            provider = Constants.ServiceProvider.google,
        };
        Assert.Equal(
            new[] { "app_id=554", "device_cd=ANDROID", "check_first_yn=N", "app_friend_only=0", "score=250", "provider=google", "depth=-3", "option1=a", "option3=b", "use_yn=False", "action=a" },
            p.ToDictionary().Select(kv => kv.Key + "=" + kv.Value));
    }

    /// <summary>
    /// Off Windows the sizes agree with a factor of screen height over 600: 20 * 1080 / 600 is 36,
    /// and 20 * 700 / 600 is 23.3, giving 23. On Windows the size is returned unchanged.
    /// </summary>
    [Theory]
    [InlineData(false, 20, 1080, 36)]
    [InlineData(false, 20, 700, 23)]
    [InlineData(true, 20, 1080, 20)]
    public void Font_sizes_follow_the_screen_off_Windows(bool windows, int size, int screenHeight, int expected)
    {
        BuildEnv.Profile = windows ? BuildEnvProfile.Desktop : BuildEnvProfile.Android;
        Assert.Equal(expected, QNResizeUtil.ResizeTextSizeByScreenSize(size, screenHeight));
        // Fractions are cut off, not rounded: 99.9 becomes 99 and 49.95 becomes 49.
        Assert.Equal((99, 49), QNResizeUtil.SizeByRatio(100, 50, 0.999f));
    }

    /// <summary>
    /// The source is 4 by 2. A ratio of 0.999 gives 3.996 by 1.998, cut to 3 by 1. A ratio of 0.001
    /// would leave no pixels, and the size then stays 4 by 2.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 6, 3)]
    [InlineData(0.999f, 3, 1)]
    [InlineData(0.001f, 4, 2)]
    public void A_texture_scales_by_ratio_into_a_new_one_and_none_passes_through(float ratio, int width, int height)
    {
        // A left half black, a right half white: the new texture keeps the halves, the source is unchanged.
        var rgba = new byte[4 * 2 * 4];
        // Eight pixels in rows of four, four bytes each: columns 2 and 3 of both rows are filled
        // with 255.
        for (var p = 0; p < 8; p++)
            if (p % 4 >= 2) rgba.AsSpan(p * 4, 4).Fill(255);
        // The texture gets a clone, so the untouched array can later prove that scaling did not
        // write into the source.
        var source = new Matgo.Engine.Texture("t", new Matgo.Engine.ImageData(4, 2, (byte[])rgba.Clone()));
        var scaled = QNResizeUtil.ResizeTextureByRatio(source, ratio)!;
        if (ratio >= 1) Assert.NotSame(source, scaled);
        Assert.Equal((width, height), (scaled.Width, scaled.Height));
        Assert.Equal(rgba, source.Pixels.Rgba);
        Assert.Equal(0, scaled.Pixels.Rgba[0]);
        // Reads the first byte of the top row's last pixel, which must still come from the white
        // half.
        Assert.Equal(255, scaled.Pixels.Rgba[(scaled.Width - 1) * 4]);
        Assert.Null(QNResizeUtil.ResizeTextureByRatio(null, ratio));
        Assert.Equal((150, 75), QNResizeUtil.ResizeTextureByRatio(new Matgo.Engine.Texture("b", new Matgo.Engine.ImageData(100, 50)), 1.5f) is { } t ? (t.Width, t.Height) : (0, 0));
    }

    /// <summary>
    /// Holds fields as well as a property, with starting values that differ from the type defaults,
    /// so a member that was reset can be told from one left alone.
    /// </summary>
    private sealed class Filled
    {
        public int level = 3;
        public string name = "keep";
        public List<int>? list = null;
        public bool Flag { get; set; }
    }

    [Fact]
    public void Overwriting_from_json_sets_only_the_members_it_names_and_bad_text_changes_nothing()
    {
        var o = new Filled();
        // A name the class lacks is passed over without an error, and name, absent from the text,
        // keeps its value.
        JSON.FromJsonOverwrite("""{"level":7,"list":[1,2],"Flag":true,"unknown":1}""", o);
        Assert.Equal((7, "keep", true), (o.level, o.name, o.Flag));
        Assert.Equal(new[] { 1, 2 }, o.list);

        // level is valid here and comes before the bad name, yet it must stay 7: the text is
        // applied as a whole or not at all.
        Assert.Throws<ArgumentException>(() => JSON.FromJsonOverwrite("""{"level":9,"name":5}""", o));
        Assert.Throws<ArgumentException>(() => JSON.FromJsonOverwrite("[1]", o));
        Assert.Throws<ArgumentException>(() => JSON.FromJsonOverwrite("not json", o));
        Assert.Equal((7, "keep"), (o.level, o.name));
        // FromJson fills a new object instead of an existing one.
        Assert.Equal("x", ((Filled)JSON.FromJson("""{"name":"x"}""", typeof(Filled))!).name);
    }

    [Fact]
    public void Prebuilt_failure_texts_match_the_writer()
    {
        var d = new JsonDictionary { ["response_code"] = 300L, ["value"] = new JsonDictionary { ["error_message"] = "LOGIC_FAIL" } };
        // The constant is ready-made text, so comparing it with the writer's output catches a
        // difference in key order or spacing.
        Assert.Equal(Constants.RESPONSE_LOGIC_FAIL, JSON.ToJson(d));
        Assert.Equal("{\"response_code\":0}", Constants.RESPONSE_SUCCESS);
    }

    [Fact]
    public void Settings_check_stops_at_the_first_missing_value()
    {
        QuilnPlusSettings.Instance = new QuilnPlusSettings();
        var errors = new List<string>();
        // Gathers error messages only, so other log output cannot disturb the final comparison.
        void OnLog(string m, string s, LogType t) { if (t == LogType.Error) errors.Add(m); }
        AppLog.MessageLogged += OnLog;
        try
        {
            // App id, key and secret are all unset, but only the missing id is reported.
            Assert.False(QuilnPlusSettings.IsValid());
            QuilnPlusSettings.Instance = new QuilnPlusSettings();
            QuilnPlusSettings.Instance.quilnPlus.appId = 1;
            QuilnPlusSettings.Instance.quilnPlus.appKey = "k";
            QuilnPlusSettings.Instance.quilnPlus.appSecret = "s";
            // With the first group filled in, the check moves on to sollo, whose support flag is
            // on while its secret is missing.
            QuilnPlusSettings.Instance.sollo = new QuilnPlusSettings.SolloRecord { support = true, appId = "a", appName = "n" };
            Assert.False(QuilnPlusSettings.IsValid());
        }
        finally
        {
            // The log event and the settings instance are static, so both are restored even when
            // an assertion fails; otherwise later tests would inherit them.
            AppLog.MessageLogged -= OnLog;
            QuilnPlusSettings.Instance = new QuilnPlusSettings();
        }
        Assert.Equal(new[] { "You didn't specify a QuilnPlus App ID.", "You didn't specify a Sollo App Secret." }, errors);
    }
}
