using Matgo.Core;

namespace Matgo.Game.OutGame.Kit.Contracts;

/// <summary>What others ask of the mascot mail: its stamp marks for the lobby's buttons, and the stamps the intro and a hand report.</summary>
public interface IVushiPostFeature
{
    /// <summary>A stamp about to expire waits to be collected (the lobby's time-limit mark).</summary>
    bool NeedsStampCollectAlarm { get; }

    /// <summary>A stamp table holds a stamp the player has not seen (the lobby's "N").</summary>
    bool HasNewStamp { get; }

    /// <summary>The stamps from the file cache again, then the intro answer's end dates over them.</summary>
    void ReloadStamps(JsonDictionary? stampEndDate);

    /// <summary>A piece a hand won, counted into its stamp.</summary>
    void AddStampPiece(long setId, string stampId, int piece, string endDate, int kind);
}
