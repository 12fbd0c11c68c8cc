/*
 * Exercises the version document of the connection start: parsing it, choosing the entry for a
 * build, and acting on the result. The first class calls PatchDocument and PatchNotice directly
 * with small inputs. The second drives a whole QRVConnect_0: a test queues answers in Patch, calls
 * StartConnect, advances time through Step or Update, then checks state, popups and recorded
 * calls. Answers have to be queued before the step that requests them. These tests also change the
 * process-wide QTL_Environment, so they share state beyond the chain itself.
 */
using Matgo.Core;
using Matgo.Game;
using Matgo.Tests.Game.Startup;
using Xunit;

namespace Matgo.Tests.Game.Connection;

public sealed class VersionChoiceTests
{
    private static QRVConnect_0.AppInfo V(int major, int minor, bool review = false, bool needUpdate = false, string option = "") =>
        new() { majorVersion = major, minorVersion = minor, isReview = review, needUpdate = needUpdate, option = option };

    /// <summary>
    /// With no exact entry, the nearest lower version wins (3.11 over 3.14, 2.5 over 4.0), and only
    /// when nothing lower is usable does the nearest higher one (4.1 over 4.3). Entries flagged for
    /// review or forced update are passed over, so 3.11r yields to 3.10. An exact match is taken
    /// even under review, and an empty expectation means that null was returned.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "3.10 3.11 3.14", "3.11" },
        { "3.14 3.15", "3.14" },
        { "2.1 2.5 4.0", "2.5" },
        { "4.3 4.1", "4.1" },
        { "3.11r 3.10", "3.10" },
        { "3.11u 3.13", "3.13" },
        { "3.12r", "3.12" },
        { "3.11r 3.13u", "" },
    };

    /// <summary>Build 3.12 against the listed entries ("r" review, "u" must update).</summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_build_of_3_12_chooses_its_entry(string entries, string expected)
    {
        var list = entries.Split(' ').Select(e =>
        {
            // Stripping the leading digits and dots leaves just the flags: "3.11r" gives "r", and
            // cutting that one character off the end gives "3.11", split into 3 and 11.
            var flags = e.TrimStart("0123456789.".ToCharArray());
            var parts = e[..(e.Length - flags.Length)].Split('.');
            return V(int.Parse(parts[0]), int.Parse(parts[1]), flags.Contains('r'), flags.Contains('u'));
        }).ToList();
        var chosen = PatchDocument.ChooseVersion(list, 3, 12);
        Assert.Equal(expected, chosen == null ? "" : $"{chosen.majorVersion}.{chosen.minorVersion}");
    }

    [Fact]
    public void Of_two_entries_of_the_build_the_later_wins()
    {
        // The 3.11 entry sits between the two equal ones, so the result shows that list position
        // decides among exact matches and that a lower version in between does not disturb it.
        var chosen = PatchDocument.ChooseVersion(new[] { V(3, 12, option: "first"), V(3, 11), V(3, 12, option: "second") }, 3, 12);
        Assert.Equal("second", chosen!.option);
    }

    /// <summary>
    /// S00 stands for every slot, as the match with slot 7 shows; otherwise the two-digit name of
    /// the slot must be listed, so S03 does not cover slot 13. A notice that is not in use applies
    /// nowhere, even with S00.
    /// </summary>
    [Theory]
    [InlineData("Y", "S01,S03", 3, true)]
    [InlineData("y", "S01,S03", 13, false)]
    [InlineData("Y", "S01,S13", 13, true)]
    [InlineData("Y", "S00", 7, true)]
    [InlineData("N", "S00", 1, false)]
    public void A_notice_applies_to_every_slot_or_the_named_ones(string use, string slots, int slot, bool applies) =>
        Assert.Equal(applies, new PatchNotice(PatchCheck(use), slots, "", "", "").AppliesTo(slot));

    /// <summary>
    /// PatchNotice takes a ready bool, so the "Y" text is converted here and the lower-case "y" row
    /// tests only the slot mismatch.
    /// </summary>
    private static bool PatchCheck(string use) => string.Equals(use, "Y", StringComparison.OrdinalIgnoreCase);

    [Fact]
    public void The_document_is_read_with_the_last_matching_store_and_the_first_of_equal_names()
    {
        // QuilnStore appears twice on purpose. The later entry supplies the URL, but it has no
        // List, so the version from the earlier one must still be there. The GooglePlay version
        // must not leak in.
        const string text = """
        {"Wrapper":{"AppVersionInfoList":[
          {"Store":"GooglePlay","URL":"a","List":[{"MajorVersion":1,"MinorVersion":0}]},
          {"Store":"QuilnStore","URL":"b","List":[{"MajorVersion":2,"MinorVersion":1,"Review":"y","NeedUpdate":"maybe"}]},
          {"Store":"QuilnStore","URL":"c"}]},
         "QRVGatewayInfoList":[{"ServerName":"S","IP1":"h1","IP2":"","Port":7},{"ServerName":"S","IP1":"other"}],
         "AssetBundlesInfoList":[{"Name":"B","URL":"u1"},{"Name":"B","URL":"u2"}]}
        """;
        var doc = PatchDocument.Parse(text, "QuilnStore")!;
        Assert.Equal("c", doc.Store!.updateURL);
        var v = Assert.Single(doc.Versions);
        // Flags are read without regard to case, so "y" counts as set, while an unknown word such
        // as "maybe" counts as not set.
        Assert.Equal((2, 1, true, false), (v.majorVersion, v.minorVersion, v.isReview, v.needUpdate));
        // The empty IP2 is dropped instead of becoming a blank host, and the second "S" entry does
        // not replace the first.
        Assert.Equal(new[] { "h1" }, doc.Servers["S"].Hosts);
        Assert.Equal((7, false), (doc.Servers["S"].Port, doc.Servers["S"].Recovery));
        Assert.Equal(("u1", "default"), (doc.Bundles["B"].BundlePath, doc.Bundles["B"].Desc));
        // A root that is not an object and text that is not JSON both give null, so callers check
        // for null and need no exception handler.
        Assert.Null(PatchDocument.Parse("[1,2]", "QuilnStore"));
        Assert.Null(PatchDocument.Parse("{broken", "QuilnStore"));
    }
}

[Collection(StartupCollection.Name)]
public sealed class PatchStepTests : ChainTest
{
    /// <summary>
    /// Entries are built relative to the running build's own version, so these tests keep their
    /// meaning when that version changes.
    /// </summary>
    private int Major => QTL_Environment.InfoVersionMajor;
    private int Minor => QTL_Environment.InfoVersionMinor;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Three_failed_tries_a_second_apart_end_in_CON02_whether_the_network_failed_or_the_document_was_broken(bool broken)
    {
        // One answer per try: a failed transfer and a successful transfer of unreadable text must
        // use up the same three tries.
        for (var i = 0; i < 3; i++)
            Patch.Answers.Enqueue(broken ? new PatchResponse(true, "{not json") : new PatchResponse(false, "", "refused"));
        Chain.StartConnect(Log);
        Step(1);
        Assert.Single(Patch.Urls);
        // Nine steps after the start there is still one request, and after eleven there are two,
        // which brackets the one-second pause between tries.
        Step(8);
        Assert.Single(Patch.Urls);
        Step(2);
        Assert.Equal(2, Patch.Urls.Count);
        Step(12);
        Assert.Equal(3, Patch.Urls.Count);
        Assert.Equal(eQRV_CONNECTION_STATE.ERROR, Chain.State);
        Assert.Equal(new[] { "CON02", "버전정보 다운로드 실패" }, ErrorPopupTexts());
    }

    [Fact]
    public void A_request_that_never_ends_counts_as_a_failed_try_after_ten_seconds()
    {
        // A separate chain is needed because the shared Patch source answers from its queue, while
        // this case needs a request that stays pending.
        var hanging = new HangingPatch();
        var chain = new QRVConnect_0(new ConnectServices { Patch = hanging, Content = Content, Portal = Portal, Device = Device, Popups = QrvPopups });
        chain.StartConnect(Log);
        // 99 updates of 0.1 s make 9.9 s, just short of the ten-second limit. The next 12 bring
        // the total to 11.1 s, enough for the timeout plus the one-second pause before the second
        // request.
        for (var i = 0; i < 99; i++) chain.Update(0.1f);
        Assert.Equal(1, hanging.Count);
        for (var i = 0; i < 12; i++) chain.Update(0.1f);
        Assert.Equal(2, hanging.Count);
    }

    private sealed class HangingPatch : IPatchSource
    {
        public int Count;
        /// <summary>
        /// The task is never completed and the timeout argument is ignored, so only the chain's own
        /// count of elapsed time can end the try.
        /// </summary>
        public Task<PatchResponse> GetAsync(string url, TimeSpan timeout) { Count++; return new TaskCompletionSource<PatchResponse>().Task; }
    }

    [Fact]
    public void The_chosen_entry_sets_slot_option_server_and_content_path_and_the_text_is_kept()
    {
        // The chain writes the document text to disk, so it gets a temporary folder, which the
        // finally block removes even when an assertion fails.
        var folder = Directory.CreateTempSubdirectory("matgo-patch-").FullName;
        try
        {
            var chain = new QRVConnect_0(new ConnectServices
            {
                Patch = Patch, Content = Content, Portal = Portal, Device = Device, Popups = QrvPopups, PersistentDataPath = folder,
            });
            // Option parts are split at "|" and must be exactly one name and one value. "#HIDE "
            // is trimmed and lower-cased, while "bad" and "a:b:c" are dropped without failing the
            // rest.
            var text = Document(Version(Major, Minor, slot: 3, option: "Store:점검중|Friend:#HIDE |bad|a:b:c"));
            QueuePatch(text);
            chain.StartConnect(Log);
            chain.Update(0.1f);
            // The slot is held in two places, and both must follow the chosen entry.
            Assert.Equal((3, 3), (QRVConnect_0.slot, StartupServices.Slot));
            Assert.Equal(new Dictionary<string, string> { ["Store"] = "점검중", ["Friend"] = "#hide" }, QRVHandle_0.m_sceneGateway.Entries);
            Assert.Equal(("LOCAL", "http://cdn.test/bundles/7", false), (chain.selectedServerInfo!.Name, chain.selectedServerInfo.BundlePath, chain.selectedServerInfo.Recovery));
            Assert.Equal(text, File.ReadAllText(chain.lastPatcherData));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void An_unknown_server_or_content_set_falls_back_to_the_recovery_server_without_content()
    {
        QueuePatch(Document(Version(Major, Minor, server: "GONE", bundle: "NONE")));
        Chain.StartConnect(Log);
        Step(1);
        Assert.True(Chain.selectedServerInfo!.Recovery);
        Assert.Equal("", Chain.selectedServerInfo.BundlePath);
        Assert.Equal("", Content.RemoteLoadPath);
    }

    [Fact]
    public void A_second_start_with_no_usable_entry_chooses_the_recovery_entry_not_the_earlier_one()
    {
        QueuePatch(Document(Version(Major, Minor, slot: 4)));
        Chain.StartConnect(Log);
        Step(1);
        Assert.Equal(4, Chain.selectedStoreInfo!.appInfo!.slot);
        // No store entry matches this time, so nothing can be chosen from the document. Slot 4
        // from the first start must not survive; the built-in RECOVERY entry with slot 1 takes its
        // place.
        QueuePatch(Document(Version(Major, Minor), store: "SomeOtherStore"));
        Chain.StartConnect(Log);
        Step(1);
        Assert.Equal(("RECOVERY", 1), (Chain.selectedStoreInfo!.appInfo!.serveName, Chain.selectedStoreInfo.appInfo.slot));
    }

    [Fact]
    public void A_review_version_switches_to_the_review_server_once_and_goes_on_there()
    {
        QTL_Environment.Instance.SetHost("web", "http://live.test/");
        QTL_Environment.Instance.SetHost("reviewPatch", "http://review.test/review/");
        QueuePatch(Document(Version(Major, Minor, review: "Y", slot: 5)));
        // The second document is marked for review too. If the switch were not limited to once,
        // the chain would keep asking; slot 6 shows that the second document is the one used.
        QueuePatch(Document(Version(Major, Minor, review: "Y", slot: 6)));
        Chain.StartConnect(Log);
        Step(2);
        Assert.Equal(new[] { "http://live.test/xvkr/upload/xvkr.txt", "http://review.test/review/xvkr/upload/xvkr.txt" }, Patch.Urls);
        Assert.True(QTL_Environment.Instance.isReview);
        Assert.Equal(6, QRVConnect_0.slot);
        Assert.NotEqual(eQRV_CONNECTION_STATE.PATCH, Chain.State);
    }

    [Fact]
    public void An_active_notice_for_the_slot_stops_the_start_and_quits_on_any_button()
    {
        // The notice names S02 and the chosen entry has slot 2, so it applies. The chain stays in
        // PATCH and content loading is not touched.
        QueuePatch(Document(Version(Major, Minor, slot: 2),
            notice: "{\"Use\":\"Y\",\"Slot\":\"S02\",\"Contents1\":\"점검\",\"Contents2\":\"10시까지\",\"Contents3\":\"죄송합니다\"}"));
        Chain.StartConnect(Log);
        Step(3);
        var notice = OpenPopup(eQTL_QRV_POPUP.PATCH_NOTICE)!;
        Assert.Equal(new[] { "점검", "10시까지", "죄송합니다" }, notice.Texts);
        Assert.Equal(eQRV_CONNECTION_STATE.PATCH, Chain.State);
        Assert.Empty(Content.Calls);
        notice.Click(POPUP_BUTTON_TYPE.CLOSE);
        Assert.Contains("Quit", ((ApplicationStandIn)CoreServices.Application).Calls);
    }

    /// <summary>
    /// Two separate causes lead to the same stop: an entry for this very version marked NeedUpdate,
    /// or a higher major version without that mark.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Y")]
    [InlineData(1, 0, "N")]
    public void A_required_update_stops_in_error_with_the_store_page_and_picture(int majorUp, int minorUp, string needUpdate)
    {
        QueuePatch(Document(Version(Major + majorUp, Minor + minorUp, needUpdate: needUpdate, popupImg: "http://img.test/u.png")));
        Chain.StartConnect(Log);
        Step(3);
        Assert.Equal(eQRV_CONNECTION_STATE.ERROR, Chain.State);
        var popup = Assert.IsType<QRVMajorUpdatePopup_0>(OpenPopup(eQTL_QRV_POPUP.MAJOR_UPDATE));
        Assert.Equal(("http://store.test/app", "http://img.test/u.png"), (popup.storeURL, popup.popupImgURL));
        popup.Click(POPUP_BUTTON_TYPE.OK);
        // OK opens the store page but leaves the popup standing, so the player cannot get past a
        // required update.
        Assert.True(popup.IsOpen);
        Assert.Contains("ChangeScene(GoMarket, [http://store.test/app,ma_update])", (TestServices.Moves).Calls);
    }

    [Fact]
    public void A_minor_update_waits_and_its_cancel_button_goes_on_while_ok_goes_to_the_store()
    {
        QueuePatch(Document(Version(Major, Minor + 1)));
        Chain.StartConnect(Log);
        Step(1);
        var popup = OpenPopup(eQTL_QRV_POPUP.MINOR_UPDATE)!;
        // The chain holds the popup in waitPopup and does not continue while it is set; cancel
        // clears it, and the recorded content "Init" shows that the start went on.
        Assert.Same(popup, Chain.waitPopup);
        Assert.Empty(Content.Calls);
        popup.Click(POPUP_BUTTON_TYPE.CANCEL);
        Assert.False(popup.IsOpen);
        Assert.Null(Chain.waitPopup);
        Assert.Contains("Init", Content.Calls);

        // The same chain is started again for the OK button. Unlike the required update, which
        // passes ma_update, this passes mi_update, and the application quits as well.
        QueuePatch(Document(Version(Major, Minor + 1)));
        Chain.StartConnect(Log);
        Step(1);
        OpenPopup(eQTL_QRV_POPUP.MINOR_UPDATE)!.Click(POPUP_BUTTON_TYPE.OK);
        Assert.Contains("ChangeScene(GoMarket, [http://store.test/app,mi_update])", (TestServices.Moves).Calls);
        Assert.Contains("Quit", ((ApplicationStandIn)CoreServices.Application).Calls);
    }

    [Fact]
    public void A_submission_build_refuses_any_other_version()
    {
        // The same one-step minor difference that would otherwise offer a choice now gives only an
        // EXIT message, without the update popup.
        QTL_Environment.Instance.IsGameRatingSubmit = true;
        QueuePatch(Document(Version(Major, Minor + 1)));
        Chain.StartConnect(Log);
        Step(1);
        Assert.Contains($"MessageBox(접속이 제한된 버젼(v{Major}.{Minor}) 입니다.,EXIT)", Popups.Calls);
        Assert.Null(OpenPopup(eQTL_QRV_POPUP.MINOR_UPDATE));
    }
}
