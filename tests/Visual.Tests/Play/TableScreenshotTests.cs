/*
 * Plays a sample hand on a real window and checks it at chosen moments, through the table's
 * objects and through the pixels. Each test builds a host on the shared window, installs the
 * program, resets the game data and only then opens the recording, either from records in memory
 * or from a file by the desktop's replay path. Stepping the host advances the game and fills its
 * draw list; DrawFrame must then paint that list before a screenshot or capture shows the new
 * state. The times and pixel thresholds belong to this one recording, so a change to the hand or
 * to animation lengths can move them. Static state and any virtual window size are put back in the
 * finally blocks.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Xunit;

namespace Matgo.Tests.Visual.Play;

/// <summary>
/// The scripted hand replayed on the real renderer, frame by frame on a fixed step, with
/// screenshots after the deal, in the middle of the hand and after the stop.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TableScreenshotTests(SharedWindow shared)
{
    /// <summary>
    /// Fixed step in seconds, so a moment in the hand falls on the same frame in each run; 15.4
    /// seconds is about 924 frames.
    /// </summary>
    private const float Dt = 1f / 60;

    [VisualFact]
    public void The_replayed_hand_draws_a_readable_table_at_each_stage()
    {
        var window = shared.Window;
        using var folder = new TempFolder("matgo-visual-table");
        var data = folder.Path;
        var host = new EngineHost(window.CreateServices(data), window.ScreenWidth, window.ScreenHeight);
        ProgramBoot.InstallStandAlone(host, data);
        GameData.Reset();
        UserDefault.Store = new MemorySettingsStore();
        InGameHistory.Instance = new InGameHistory(data);
        try
        {
            // The recording itself, for `--scene InGame --replay` by hand.
            File.WriteAllBytes(Pictures.ArtifactPath("sample-hand.room"), SampleHand.Recording());
            // The returned player is kept to check at the end that the recording has been played
            // out.
            var player = TableReplay.Open(SampleHand.Records());
            var dealer = DealerCtrlLayer.Instance!;
            // Shared by RunTo and the turn loop below, so the times given to RunTo count from the
            // opening of the table and are not durations.
            float t = 0;
            void RunTo(float until)
            {
                // Frames are stepped without painting, and only the last is drawn. If the time has
                // already passed, no frame runs and the current list is painted again.
                for (; t < until; t += Dt) host.Frame(Dt, InputSnapshot.Idle());
                window.DrawFrame(host.DrawList);
            }

            RunTo(2.5f);
            window.SaveScreenshot(Pictures.ArtifactPath("table-after-deal.png"));
            var deal = window.CaptureFrame();
            Assert.Equal(10, dealer.GetDeck(eDECK_ID.MYHAND)!.deckList.Count);
            // Ten face-up hand cards along the bottom: their cream faces fill much of the band.
            Assert.True(Pictures.Count(deal, Pictures.Hex("FBF6EA"), 12, new Rect(0, 560, 1000, 160)) > 8_000);
            // A blank or flat frame has few colours, so this catches pictures that failed to load
            // even when the deck counts are right.
            Assert.True(Pictures.DistinctColours(deal) > 500);

            // The first turn: the room notice has closed off the floor and the draw pile.
            while (!InGameTable.Current!.Effects.isActiveMyTimer() && t < 12f)
            {
                // Advances the shared clock as well, or the next RunTo would run too far. The
                // 12-second cap stops an endless wait if the turn never comes, and lies below the
                // 12.3 seconds of the next stage.
                host.Frame(Dt, InputSnapshot.Idle());
                t += Dt;
            }
            // The loop above goes round RunTo, so its last frame has to be painted here.
            window.DrawFrame(host.DrawList);
            window.SaveScreenshot(Pictures.ArtifactPath("table-first-turn.png"));
            // Asked again because the loop also ends at its time cap, and then the turn has not
            // come.
            Assert.True(InGameTable.Current!.Effects.isActiveMyTimer());
            Assert.False(RoomInfoLayer.Instance!.IsShown);

            // The player's third turn: the hand shows what each card would do.
            RunTo(12.3f);
            window.SaveScreenshot(Pictures.ArtifactPath("table-mid-hand.png"));
            Assert.True(InGameTable.Current!.Effects.isActiveMyTimer());
            // The recording must have reached a turn where a hand card carries this state, so
            // shifting the stage's time can break the check.
            Assert.Contains(MyHandLayer.Instance!.handIcons, i => i.State == eCARD_STATE.CAN_EAT_FIX_BBUCK);
            Assert.NotEmpty(dealer.GetDeck(eDECK_ID.MYGROUP_PEE)!.deckList);
            Assert.NotEmpty(dealer.GetDeck(eDECK_ID.NEXTGROUP_TEE)!.deckList);

            RunTo(18f);
            window.SaveScreenshot(Pictures.ArtifactPath("table-after-stop.png"));
            var stop = window.CaptureFrame();
            Assert.True(player.Finished);
            // Checks the cards' own state; the pixel count below checks that the faces also reach
            // the screen.
            Assert.All(dealer.GetDeck(eDECK_ID.NEXTHAND)!.deckList, c => Assert.False(c.isBack));
            // The opponent's revealed hand shows faces at the top of the table.
            Assert.True(Pictures.Count(stop, Pictures.Hex("FBF6EA"), 12, new Rect(300, 0, 500, 110)) > 2_000);
        }
        finally
        {
            host.Shutdown();
            ProgramBoot.Reset();
            TestServices.Reset();
        }
    }

    /// <summary>
    /// Unlike the tests that step the host themselves, this one leaves the frames to the window's
    /// own loop.
    /// </summary>
    [VisualFact]
    public void The_desktop_entry_opens_the_table_on_a_recording_in_the_window_loop()
    {
        var window = shared.Window;
        using var folder = new TempFolder("matgo-visual-table");
        var data = folder.Path;
        var file = Pictures.ArtifactPath("sample-hand.room");
        // Written here again so that the test does not depend on another one having run first.
        File.WriteAllBytes(file, SampleHand.Recording());
        var host = new EngineHost(window.CreateServices(data), window.ScreenWidth, window.ScreenHeight);
        ProgramBoot.InstallStandAlone(host, data);
        GameData.Reset();
        try
        {
            // On failure the returned error becomes the assertion's message.
            Assert.True(TableReplay.StartReplay(file, out var error), error);
            // The frame limit ends the loop, so the test returns without anyone closing the
            // window.
            window.Run(host, new RunOptions { MaxFrames = 30 });
            Assert.NotNull(InGameScene.Instance);
            // Nothing in this test sets the player's number, so it must have come from the
            // recording.
            Assert.Equal(SampleHand.Me, GameData.userInfo.gsn);
            Assert.True(Pictures.DistinctColours(window.CaptureFrame()) > 100);
        }
        finally
        {
            host.Shutdown();
            ProgramBoot.Reset();
            TestServices.Reset();
        }
    }

    /// <summary>The desktop's replay path (GameBoot, the scene manager) with the seat panels' widgets, seen after the bomb and after the stop.</summary>
    [VisualFact]
    public void The_replayed_table_shows_the_seat_widgets_and_the_bak_mark()
    {
        var window = shared.Window;
        using var folder = new TempFolder("matgo-visual-table");
        var data = folder.Path;
        var file = Pictures.ArtifactPath("sample-hand.room");
        File.WriteAllBytes(file, SampleHand.Recording());
        var host = new EngineHost(window.CreateServices(data), window.ScreenWidth, window.ScreenHeight);
        ProgramBoot.InstallStandAlone(host, data);
        GameData.Reset();
        InGameHistory.Instance = new InGameHistory(data);
        try
        {
            Assert.True(TableReplay.StartReplay(file, out var error), error);
            float t = 0;
            ImageData Shot(float until, string name)
            {
                // The time is counted from the start of the replay: the shot at 16 seconds runs
                // only the six seconds after the one at 10.
                for (; t < until; t += Dt) host.Frame(Dt, InputSnapshot.Idle());
                window.DrawFrame(host.DrawList);
                window.SaveScreenshot(Pictures.ArtifactPath(name));
                return window.CaptureFrame();
            }

            Shot(10f, "table-replay-seats.png");
            var my = SeatPanel.Of(eDISPLAY_TYPE.MY)!;
            Assert.True(my.userLevel!.SceneObject.ActiveInHierarchy);
            Assert.True(my.currentScore!.textMulti!.SceneObject.ActiveInHierarchy);
            var bak = Shot(16f, "table-replay-bak.png");
            var mark = SeatPanel.Of(eDISPLAY_TYPE.NEXT)!.groupNoti!.bakPee!;
            Assert.True(mark.ActiveInHierarchy);
            // The red bak stamp is painted where its rectangle lies.
            var r = mark.RectTransform!.ScreenRect;
            // The mark's screen rectangle serves directly as picture coordinates because the host
            // has the window's own size. An active object alone would not prove that the stamp was
            // painted.
            Assert.True(Pictures.Count(bak, Pictures.Hex("C62828"), 40, new Rect(r.X, r.Y, r.Width, r.Height)) > 300);
        }
        finally
        {
            host.Shutdown();
            ProgramBoot.Reset();
            TestServices.Reset();
        }
    }

    /// <summary>The mobile editions' portrait table: the replayed hand on the portrait anchors, letterboxed into the window.</summary>
    [VisualFact]
    public void The_portrait_table_lays_the_hand_on_its_beds()
    {
        var window = shared.Window;
        using var folder = new TempFolder("matgo-visual-table");
        var data = folder.Path;
        var file = Pictures.ArtifactPath("sample-hand.room");
        File.WriteAllBytes(file, SampleHand.Recording());
        // Must agree with the host's size below, so that the portrait layout is fitted into the
        // window as a whole.
        window.VirtualSize = (720, 1280);
        var host = new EngineHost(window.CreateServices(data), 720, 1280);
        ProgramBoot.InstallStandAlone(host, data);
        GameData.Reset();
        InGameHistory.Instance = new InGameHistory(data);
        try
        {
            Assert.True(TableReplay.StartReplay(file, out var error, portrait: true), error);
            // No drawing is needed on the way; card positions come from the stepped frames, and
            // only the last one is painted for the picture.
            for (float t = 0; t < 15.4f; t += Dt) host.Frame(Dt, InputSnapshot.Idle());
            window.DrawFrame(host.DrawList);
            window.SaveScreenshot(Pictures.ArtifactPath("table-portrait.png"));
            var a = TableAnchors.Portrait2;
            var dealer = DealerCtrlLayer.Instance!;
            foreach (var deck in dealer.allDecks)
            {
                // Beds are measured from the table's centre with y upwards, cards from the top
                // left with y downwards. Half of 720 by 1280 converts them: x gains 360 and y
                // becomes 640 minus the bed's value, so a bed top of 640 is screen y 0 and a
                // bottom of -640 is 1280. One pixel of slack allows for rounding.
                var bed = a.BedOf(deck.deckID);
                foreach (var card in deck.deckList)
                {
                    var r = card.Rect.ScreenRect;
                    Assert.True(r.X >= bed.Left + 360 - 1 && r.XMax <= bed.Right + 360 + 1 && r.Y >= 640 - bed.Top - 1 && r.YMax <= 640 - bed.Bottom + 1,
                        $"{deck.deckID}: card {card.id} at {r} off its bed {bed}");
                }
            }
            // The loop above passes when the decks hold no cards, so this makes sure the hand was
            // really under way.
            Assert.NotEmpty(dealer.GetDeck(eDECK_ID.MYGROUP_PEE)!.deckList);
        }
        finally
        {
            host.Shutdown();
            // The window outlives this test, and a portrait size left on it would distort the
            // tests that follow.
            window.VirtualSize = null;
            ProgramBoot.Reset();
            TestServices.Reset();
        }
    }
}
