using Matgo.Core;

namespace Matgo.Game.OutGame.VushiPost;

/// <summary>The mascot mail's contract over its visit's state.</summary>
public sealed class VushiPostFeature : IVushiPostFeature
{
    // Installed once for the run, it serves whichever lobby visit is current.
    private static VushiPostShared State => LobbyVisit.Current.VushiPost;

    public bool NeedsStampCollectAlarm => State.NeedAlarmToCollectStamp();
    public bool HasNewStamp => State.IsVushiNewStamp();

    public void ReloadStamps(JsonDictionary? stampEndDate)
    {
        var mail = State;
        mail.Clear();
        mail.LoadFromFileCache();
        mail.UpdateByIntro(stampEndDate);
    }

    public void AddStampPiece(long setId, string stampId, int piece, string endDate, int kind) =>
        State.UpdateStampPieceCount(setId, stampId, piece, endDate, kind);
}
