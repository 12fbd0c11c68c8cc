/*
 * Plays three kinds of ad in one run of the program and saves a picture of each card or popup on
 * the way. The steps share that run, so each ad must be closed and the lobby back before the next
 * starts. Waiting is done by running frames until a label or scene state appears.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.StandIns.Ads;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.Visual.Ads;

/// <summary>
/// The ad SDK stand-in's three cards and the video popups drawn in a real window over the lobby, after
/// a real login against an embedded LocalServer, under artifacts/visual.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AdScreenshotTests(SharedWindow shared) : IDisposable
{
    /// <summary>
    /// Assigned in Boot before the login starts, so Dispose still closes the program when the login
    /// fails.
    /// </summary>
    private BootedProgram? _program;

    private BootedProgram Boot(RaylibWindow window)
    {
        var program = _program = WindowScreen.Program(window, "visual-ads");
        // XVKR_V_GB is scripted to get no ad, which the GiftBox step at the end relies on to reach
        // its no-fill popup.
        program.BootToLobby(new ProgramStart { Store = "GOOGLE_PLAY", Device = "visual-ads", Ads = ads => ads.Script("XVKR_V_GB", AdLoadScript.NoFill) });
        return program;
    }

    private void Shot(RaylibWindow window, string name)
    {
        _program!.Settle(8);
        window.SaveScreenshot(Pictures.ArtifactPath(name));
    }

    [VisualFact]
    public void The_video_interstitial_and_offerwall_cards_and_the_video_popups()
    {
        var window = shared.Window;
        var program = Boot(window);

        QTL_RewardedVideo.Instance.Show(RewardedVideoUnit.AllIn_1x, "100만냥", null);
        // Progress must pass 0.3 because the check below counts over 1000 yellow pixels, and a bar
        // that has just started would be too short.
        program.FramesUntil(() => program.Shows(AdCard.SkipLabel) && program.Ads.Shown is { Progress: > 0.3f }, "the video half played");
        Shot(window, "ad-video-card.png");
        var shot = window.CaptureFrame();
        // The bar's yellow across part of its track.
        Assert.True(shot.Count((r, g, b) => r > 220 && g is > 160 and < 210 && b < 90) > 1000, "the video's bar is drawn");
        program.FramesUntil(() => program.Shows(RewardedVideoPopupList.SuccessTitle), "the success popup", 60000);
        Shot(window, "ad-video-success.png");
        program.Tap("확인");
        // The lobby counts as back only when its UI has finished and the loading overlay has gone.
        program.FramesUntil(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && !Loading_0.IsLoading(), "the lobby again");

        // Show runs inside Load's callback, so the interstitial is not requested before its load
        // has reported back.
        QTL_Interstitial.Instance.Load("XVKR_I_OUT", _ => QTL_Interstitial.Instance.Show(null));
        program.FramesUntil(() => program.Shows(AdCard.CloseLabel), "the interstitial card");
        Shot(window, "ad-interstitial-card.png");
        program.Tap(AdCard.CloseLabel);
        program.FramesUntil(() => !program.Shows(AdCard.CloseLabel) && !Loading_0.IsLoading(), "the interstitial closed");

        QRVHandle.ChangeScene(pConst.Move.FreeCharge);
        program.FramesUntil(() => program.Shows("CPI") && program.Shows("CPS"), "the offerwall card with its offer kinds");
        Shot(window, "ad-offerwall-card.png");
        program.Tap(AdCard.CloseLabel);
        // The offerwall was entered by a scene change, so closing it has to load the lobby anew.
        program.FramesUntil(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && !Loading_0.IsLoading(), "the lobby reloaded");

        QTL_RewardedVideo.Instance.Show(RewardedVideoUnit.GiftBox, "", null);
        program.FramesUntil(() => program.Shows(RewardedVideoPopupList.NoFillTitle), "the no-fill popup");
        Shot(window, "ad-video-nofill.png");
    }

    public void Dispose() => _program?.Dispose();
}
