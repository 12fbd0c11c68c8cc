namespace Matgo.LocalServer.Accounts;

/// <summary>Where the room reads and writes players' money, levels and results.</summary>
public partial interface IRoomAccounts
{
    RoomAccount Load(long gsn);

    /// <summary>Applies one hand's result: the money change (refused below zero), experience, and the record.</summary>
    RoomAccount ApplyResult(long gsn, long moneyChange, HandResultKind result);

    /// <summary>
    /// Applies one hand's result without waiting for it: <paramref name="stored"/> gets the new standing and
    /// what the results say once it is stored, on any thread (at once for accounts that store synchronously).
    /// Accounts that keep no results history say nothing of runs, records or limits.
    /// </summary>
    void Settle(long gsn, HandEntry hand, Action<SettledHand> stored) =>
        stored(new SettledHand(ApplyResult(gsn, hand.MoneyChange, hand.Result), ResultStanding.None));

    /// <summary>
    /// Applies one hand's results to several accounts at once (a hand between two players): all of them
    /// are stored or none, so neither side's money moves without the other's.
    /// </summary>
    void SettleTogether(IReadOnlyList<(long Gsn, HandEntry Hand, Action<SettledHand> Stored)> hands)
    {
        foreach (var (gsn, hand, stored) in hands) Settle(gsn, hand, stored);
    }

    /// <summary>The effects the account owns (card packs, emoticons); none unless the accounts keep them.</summary>
    IReadOnlyList<OwnedEffect> EffectsOf(long gsn) => Array.Empty<OwnedEffect>();

    /// <summary>The stamp pieces the account holds, as bits by stamp (<see cref="RoomStamps"/>); none unless the accounts keep them.</summary>
    IReadOnlyDictionary<StampKey, int> StampsOf(long gsn) => new Dictionary<StampKey, int>();

    /// <summary>The money of the account's robot class (<see cref="RobotTicket"/>); null unless the accounts keep it.</summary>
    long? RobotTicketOf(long gsn) => null;
}
