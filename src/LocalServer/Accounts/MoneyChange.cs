using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Accounts;

/// <summary>
/// One change of an account's standing in the rooms: its money added (or taken) or set, or a hand's
/// money with its experience and record. Every write of money goes through
/// <see cref="SqliteRoomAccounts.Store"/> with one of these (hands, penalties, refills, seeds and any
/// later grant), on the database's one writer, so the standing the rooms keep is the one stored.
/// </summary>
public abstract record MoneyChange(long Gsn)
{
    /// <summary>Money added, or taken when negative: refused below zero, never past the largest amount.</summary>
    public sealed record Add(long Gsn, long Amount) : MoneyChange(Gsn);

    /// <summary>The money set to an amount (a seed).</summary>
    public sealed record Set(long Gsn, long Money) : MoneyChange(Gsn);

    /// <summary>A hand's result: its money (refused below zero), experience and the record.</summary>
    public sealed record Hand(long Gsn, long Amount, HandResultKind Result) : MoneyChange(Gsn);

    /// <summary>The experience set (a seed), which the level shown at the table follows.</summary>
    public sealed record Experience(long Gsn, int Exp) : MoneyChange(Gsn);

    public RoomAccount ApplyTo(RoomAccount a) => this switch
    {
        Add add => a with { Money = RoomPenalties.Apply(a.Money, add.Amount, a.Gsn) },
        Set set => set.Money >= 0 ? a with { Money = set.Money } : throw MoneyRefusedException.Below(a.Gsn, a.Money, set.Money - a.Money),
        Hand hand => RoomLevels.Apply(a, hand.Amount, hand.Result),
        Experience e => a with { Exp = Math.Max(0, e.Exp), Level = RoomLevels.LevelOf(Math.Max(0, e.Exp)) },
        _ => throw new InvalidOperationException($"unknown money change {GetType().Name}"),
    };
}
