using Matgo.Core;

namespace Matgo.Game.Boot;

/// <summary>
/// What the start builds first and is slow to make, made ahead on a worker: the popup and toast
/// holders' sprites (painted at boot) while the window opens, then, once the first frame is on
/// screen, the screen bars and default portraits, the season race item's pictures and the PC lobby's own (painted in the lobby's first frame), the event and news banners' grounds, the scene music (synthesised as
/// the intro opens) and the effects (made when the lobby's first popup sounds), the store's and the out-game top bar's pictures (painted in the frame that opens a screen), the screens' own code (compiled in that frame) and the table's sounds and pictures (made as the table is built and in its first hand) while the splash shows. The large ones wait for the first frame so their memory
/// and collections stay out of it. Each lands in the cache its first use reads, so the main thread
/// finds it made; whatever the worker has not reached yet is made there as before.
/// </summary>
public static class StartupWarmup
{
    public static Task Start(Task firstFrameShown) => Task.Run(async () =>
    {
        try
        {
            UiTemplates.PaintHolderSprites();
            await firstFrameShown.ConfigureAwait(false);
            // The collections over the game's own kinds the lobby and its screens first use.
            GenericCodeWarmup.Run();
            ScreenTemplates.PaintBars();
            Art.AvatarArt.PaintDefaults();
            OutGame.SeasonRace.SeasonRaceArt.PaintItemSprites();
            if (QTL_Environment.Instance.isQuilnStorePC) OutGame.Channel.PC.PCChannelLayout.PaintFirstLook();
            Art.BannerGroundArt.PaintAll();
            OutGame.Channel.Event.NewsPopupLayout.PaintBanners();
            // The news popup's Korean weekday: the culture's data is read at its first use.
            _ = OutGame.Channel.Event.NewsPopupTop.SolarText(DateTime.Now);
            OutGameSounds.SynthesiseMusic();
            OutGameSounds.SynthesiseEffects();
            // The store's and every out-game screen's top bar, painted in the frame that opens them otherwise.
            OutGame.Store.StoreFirstLook.Paint();
            Art.Ui.MissionSprites.PaintAll();
            // The screens' and the lobby popups' code, compiled in the frame that first runs it otherwise.
            OutGameCodeWarmup.Run();
            // The table's sounds and pictures, the characters' included, long before a room is entered.
            TableWarmup.Run();
        }
        catch (Exception e)
        {
            // Only time is lost: the main thread makes them on first use.
            Console.Error.WriteLine($"[warmup] {e.GetBaseException().Message}");
        }
    });
}
