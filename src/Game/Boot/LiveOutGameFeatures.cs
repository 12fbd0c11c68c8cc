/*
 * Fills the static slots through which other code reaches the lobby, bag, mail, store, lottery,
 * season race, rewarded video, device and user-option features, giving each a new live object, so
 * a second call replaces them all.
 */
namespace Matgo.Game.Boot;

/// <summary>Each out-game feature's contract, as the program runs them.</summary>
public static class LiveOutGameFeatures
{
    public static void Install()
    {
        OutGameFeatures.Lobby = new LobbyFeature();
        OutGameFeatures.MyBag = new MyBagFeature();
        OutGameFeatures.MarbleWorld = new MarbleWorldFeature();
        OutGameFeatures.VushiPost = new VushiPostFeature();
        OutGameFeatures.Store = new StoreFeature();
        OutGameFeatures.Lottery = new LotteryFeature();
        SeasonRaceServices.Source = new LobbySeasonRace();
        Ads.AdsServices.Lobby = new LobbyRewardedVideo();
        DeviceServices.Game = new LiveDeviceGameSide();
        Friends.UserOptionServices.Check = new SettingUserOptionCheck();
    }
}
