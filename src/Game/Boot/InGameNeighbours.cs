using Matgo.Core;
using Matgo.RoomProtocol;

namespace Matgo.Game.Boot;

/// <summary>
/// The program's neighbours: the mascot mail's piece count, the device, friends and lobby calls as
/// they stand; no ads subsystem yet, so its events are logged.
/// </summary>
public sealed class LiveInGameNeighbours : IInGameNeighbours
{
    public void UpdateStampPieceCount(int stampSet, string stampName, eSTAMP_PIECE piece, string endDate, int kind) =>
        OutGameFeatures.VushiPost.AddStampPiece(stampSet, stampName, (int)piece, endDate, kind);
    public void SetInterstitialEvent(eINTERSTITIAL_EVENT type, bool value) => InterstitialManager.Expect()?.SetEvent((InterstitialManager.EventType)type, value);
    public void DeviceVibrate(long[] pattern) => NativeUtil.DeviceVibrate(pattern, -1);
    public void FriendFightSend(eFRIEND_FIGHT_COMMAND command) => QRVUserContentsManager.Instance.FriendFightSend(command);
    public void SetShowLevelupPopup(bool show) => OutGame.LobbyVisit.Current.Channel.showLevelupPopup = show;
    public IInGameFriends Friends { get; } = new TableFriends();
    public bool CanReEnter => LoadingScene.CanReEnter;
    public bool MaintenanceNotice => QRVManager.OnNoticeState555;
    public void SetSeasonRaceTitle(string title) => OutGame.LobbyVisit.Current.Channel.seasonRaceInfo.seasonTitle = title;
    public bool IsPlatformActive => QRVManager.IsActive;
    public ITableWebRequests NewWebRequests() => new TableWebRequests();
}

/// <summary>A table object's web API requests through a request facade of its own.</summary>
public sealed class TableWebRequests : ITableWebRequests
{
    private readonly QRVHandle handle = new();

    public Task<string?> ReqBusinessContentsJson(string path, JsonDictionary? body, bool showLoading, bool isNAPI) =>
        handle.ReqBusinessContentsJsonTask(path, body, showLoading, isNAPI).ContinueWith(
            t => t.IsCanceled ? null : t.Result.jsonString, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    public void Destroy() => handle.Destroy();
}
