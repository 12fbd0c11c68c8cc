using Matgo.Core;

namespace Matgo.Game.Ui.OutGame;

/// <summary>What the out-game frame asks of the store and the daily event, which are not built yet.</summary>
public interface IOutGameNeighbours
{
    /// <summary>Selects the store's dia, card or item tab when the store's tab bar exists (`StoreTab_0`).</summary>
    void OnDiaTab();
    void OnCardTab();
    void OnItemTab();

    /// <summary>Starts the portal-cash top-up of the PC edition (`QuilnCashManager_0.ProcessQuilnCashCharge`).</summary>
    void ProcessQuilnCashCharge();

    /// <summary>Opens the daily event's star-limit popup (`DailyPopupList.OnOpenPopup` StarLimit) when that scene is up.</summary>
    void OpenDailyStarLimitPopup();
}

/// <summary>The out-game frame's neighbours; "not installed" until <c>GameBoot</c> installs them.</summary>
public static class OutGameServices
{
    private static readonly ServiceSlot<IOutGameNeighbours> s_neighbours = new("OutGameServices.Neighbours");

    public static IOutGameNeighbours Neighbours { get => s_neighbours.Value; set => s_neighbours.Value = value; }
}

/// <summary>
/// The least of each neighbour until the store exists: there is no store tab bar to open, so each
/// such call says so in the log; the top-up goes to the portal-cash manager; the star limit opens its notice.
/// </summary>
public sealed class LoggedOutGameNeighbours : IOutGameNeighbours
{
    public void OnDiaTab() => AppLog.Info("out-game: the store's dia tab asked; the store has no tab bar yet");
    public void OnCardTab() => AppLog.Info("out-game: the store's card tab asked; the store has no tab bar yet");
    public void OnItemTab() => AppLog.Info("out-game: the store's item tab asked; the store has no tab bar yet");
    public void ProcessQuilnCashCharge() => Matgo.Game.OutGame.Store.QuilnCash.QuilnCashManager.Instance.ProcessQuilnCashCharge(null);
    public void OpenDailyStarLimitPopup() => Matgo.Game.OutGame.Channel.Money.StarLimitPopup.Open();
}
