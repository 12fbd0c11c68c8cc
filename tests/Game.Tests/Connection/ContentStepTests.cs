/*
 * Tests the content step of the connection chain against a fake whose results are queued
 * beforehand, together with the popups and the catalog name that belong to the step. Start queues
 * a patch document, starts the chain and steps it once, and the content step runs within that. A
 * test therefore fills Content first, calls Start, and then reads what the fake, the log and the
 * tracking recorded.
 */
using Matgo.Core;
using Matgo.Game;
using Matgo.Tests.Game.Startup;
using Xunit;

namespace Matgo.Tests.Game.Connection;

[Collection(StartupCollection.Name)]
public sealed class ContentStepTests : ChainTest
{
    /// <summary>
    /// Queue results and set listeners before calling this: when it returns, the step has already
    /// run up to its first popup or its end.
    /// </summary>
    private void Start()
    {
        QueuePatch(Document(Build));
        Chain.StartConnect(Log);
        Step(1);
    }

    [Fact]
    public void Failed_content_steps_share_one_count_two_retry_popups_then_the_failed_popup()
    {
        // Three failures in all: the first initialization, then two downloads. The initialization
        // that succeeds in between does not reset the count, so the third failure opens the failed
        // popup instead of another retry.
        Content.InitResults.Enqueue((false, "ALCCA-004"));
        Content.InitResults.Enqueue((true, ""));
        Content.DownloadResults.Enqueue((false, "ADB-004"));
        Content.DownloadResults.Enqueue((false, "ADB-005"));
        Start();
        Assert.Equal("ALCCA-004", Assert.Single(Content.RetryPopups).Code);
        // CLOSE retries just as OK does below; closing this popup is no way out of the step.
        Content.RetryPopups[0].Handler!(POPUP_BUTTON_TYPE.CLOSE, new QRVPopupModel("DownloadRetry"));
        Assert.Equal(new[] { "ALCCA-004", "ADB-004" }, Content.RetryPopups.Select(p => p.Code));
        Content.RetryPopups[1].Handler!(POPUP_BUTTON_TYPE.OK, new QRVPopupModel("DownloadRetry"));
        Assert.Equal(new[] { "ADB-005" }, Content.FailedPopups);
        Assert.Equal(eQRV_CONNECTION_STATE.ADDRESSABLE, Chain.State);
        Assert.DoesNotContain("LoadFrameNumberInfo", Content.Calls);
    }

    [Fact]
    public void Download_progress_reaches_the_observer_and_the_listener_and_success_is_tracked()
    {
        var heard = new List<DownloadStatus>();
        Chain.callbackAddressableDownloadStatus = heard.Add;
        Content.Progress = new[] { new DownloadStatus(10, 40), new DownloadStatus(40, 40) };
        Matgo.Tests.Game.Tracking.TrackingSupport.Started();
        Start();
        var analytics = Matgo.Tests.Game.Tracking.TrackingSupport.Analytics.Sent;
        // 10 of 40 gives 0.25 and 40 of 40 gives 1.
        Assert.Equal(new[] { 0.25f, 1f }, Log.Progress);
        Assert.Equal(2, heard.Count);
        Assert.Equal(new[] { "initialize", "download" }, analytics.Where(e => e.Name == "addressable").Select(e => e["which"]));
        Assert.Equal(("login", "intro"), (analytics[0]["what"], analytics[0]["location"]));
        Assert.Contains(Matgo.Tests.Game.Tracking.TrackingSupport.Attribution.Sent, e => e.Name == "ASSET_DOWNLOAD");

        // A report for this step that comes late is dropped, so the log stays at two entries.
        Chain.currentState.SetProgress(eQRV_CONNECTION_STATE.ADDRESSABLE, 0.5f, Log);
        Assert.Equal(2, Log.Progress.Count);
    }

    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "ADB-004")]
    public void A_content_popup_shows_its_code_only_outside_release_builds_and_its_button_retries(bool release, string shown)
    {
        BuildEnv.Profile = new BuildEnvProfile { isSTANDALONE_WIN = true, IsRelease = release };
        var retried = 0;
        var popup = new QTLAddressablePopupList().OpenDownloadRetryPopup("ADB-004", (_, _) => { retried++; return true; });
        var (kind, _, texts, onButton) = Popups.LastQRVPopup!.Value;
        Assert.Equal(eQTL_QRV_POPUP.CONNECTION_ERROR, kind);
        // The code comes first and the message second. In a release build the code's place is kept
        // with an empty text, so the message does not move.
        Assert.Equal(new[] { shown, QTLAddressablePopupList.MessageOf("DownloadRetry") }, texts);
        Assert.True(onButton!((int)POPUP_BUTTON_TYPE.OK));
        Assert.Equal((1, false), (retried, popup.IsOpen));
        Assert.Equal(release ? "" : "(코드 : ADB-004)", release ? "" : QRVPopupView.BodyOf(popup).Split('\n')[^1]);
    }

    /// <summary>
    /// A trailing slash leaves an empty last segment and gives "catalog_.json"; a path without a
    /// slash is taken whole.
    /// </summary>
    [Theory]
    [InlineData("http://cdn.test/bundles/12", "catalog_12.json")]
    [InlineData("http://cdn.test/bundles/", "catalog_.json")]
    [InlineData("v3", "catalog_v3.json")]
    public void The_catalog_is_named_after_the_last_segment_of_the_bundle_path(string path, string name) =>
        Assert.Equal(name, QTLAddressable.CatalogNameFor(path));
}
