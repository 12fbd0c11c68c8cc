using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Kit;

/// <summary>What the out-game frame asks of the store, the daily event and the loading overlay.</summary>
public interface IOutGameNeighbours
{
    /// <summary>The loading overlay's canvas drawn over every scene, when it exists (`Loading_0.Root`).</summary>
    Canvas? LoadingOverlay { get; }

    /// <summary>Whether the loading overlay shows a toast (`Loading_0.IsShowToast`).</summary>
    bool IsLoadingToastShown { get; }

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
