using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom.Missions;

/// <summary>A stamp piece asked for by a seed: a stamp of the catalogue, and optionally the piece and the card that carries it.</summary>
public sealed record StampRequest(string Name, eSTAMP_PIECE? Piece = null, int? Index = null);

/// <summary>
/// The stamp piece a card mission carries on one of its cards, for the player whose collection it
/// fills (<see cref="Owner"/>, a room seat). It goes to the seat that wins its card: the mission's
/// winner for TWO and THREE, the card's taker for ONEBYONE3. Only the owner's collection keeps it.
/// </summary>
public sealed class MissionStamp
{
    private MissionStamp(StampEntry stamp, eSTAMP_PIECE piece, int index, int owner, int heldBefore)
    {
        Stamp = stamp;
        Piece = piece;
        Index = index;
        Owner = owner;
        HeldBefore = heldBefore;
    }

    public StampEntry Stamp { get; }
    public eSTAMP_PIECE Piece { get; }
    /// <summary>The mission card (0 based) that carries the piece.</summary>
    public int Index { get; }
    public int Owner { get; }
    /// <summary>The owner's pieces of this stamp when the hand began, as bits.</summary>
    public int HeldBefore { get; }
    public int WinnerSeat { get; private set; } = -1;
    public StampKey Key => new(Stamp.Set, Stamp.Name);

    public static bool Carries(eMISSION_TYPE type) => type is eMISSION_TYPE.TWO or eMISSION_TYPE.THREE or eMISSION_TYPE.ONEBYONE3;

    /// <summary>
    /// The piece of the hand, or none: a card mission carries one at the configured chance (always when
    /// asked for); the stamp is the first open one of the catalogue the owner has not completed, the
    /// piece one the owner lacks.
    /// </summary>
    public static MissionStamp? Choose(MissionOptions options, eMISSION_TYPE type, int owner, Func<IReadOnlyDictionary<StampKey, int>> heldNow,
        MatgoRandom rng, DateTime now, StampRequest? request)
    {
        if (!Carries(type) || owner < 0 || options.Stamps.Count == 0) return null;
        if (request == null && rng.NextDouble() >= options.StampChance) return null;
        // Read only for a hand that carries a piece.
        var held = heldNow();
        int HeldOf(StampEntry e) => held.GetValueOrDefault(new StampKey(e.Set, e.Name));
        var stamp = (request != null
            ? options.Stamps.FirstOrDefault(e => e.Name == request.Name)
            : options.Stamps.FirstOrDefault(e => e.IsOpen(now) && HeldOf(e) != RoomStamps.AllPieces))?.At(now);
        if (stamp == null) return null;
        int before = HeldOf(stamp);
        var missing = Enum.GetValues<eSTAMP_PIECE>().Where(p => (before & RoomStamps.Bit(p)) == 0).ToList();
        if (request?.Piece is null && missing.Count == 0) return null;
        var piece = request?.Piece ?? missing[rng.Next(missing.Count)];
        int index = type == eMISSION_TYPE.ONEBYONE3 ? request?.Index ?? rng.Next(3) : 0;
        return new MissionStamp(stamp, piece, Math.Clamp(index, 0, 2), owner, before);
    }

    public bool IsDecided => WinnerSeat >= 0;

    public void Win(int seat) => WinnerSeat = seat;

    /// <summary>The owner's pieces of the stamp once this one is theirs.</summary>
    public int HeldAfter => HeldBefore | RoomStamps.Bit(Piece);

    /// <summary>What the owner's collection gains from this hand, if anything.</summary>
    public StampPieceGrant? GrantFor(int seat) => seat == Owner && WinnerSeat == Owner ? new StampPieceGrant(Key, Piece) : null;

    /// <summary>The piece as a message carries it; once won, with the winner's play-order slot and, for the owner, the pieces now held.</summary>
    public thStampInfo Info(Func<int, int> slotOf)
    {
        var info = new thStampInfo
        {
            StampName = Stamp.Name,
            StampIndex = Index,
            StampPiece = Piece,
            StampState = IsDecided ? (eSTAMP_STATE)(slotOf(WinnerSeat) + 1) : eSTAMP_STATE.NORMAL,
            StampComplete = false,
            StampSet = Stamp.Set,
            StampType = Stamp.Type,
            EndDate = Stamp.EndDate,
        };
        if (IsDecided && WinnerSeat == Owner)
        {
            info.StampCount = RoomStamps.Count(HeldAfter);
            info.StampComplete = HeldAfter == RoomStamps.AllPieces && HeldBefore != RoomStamps.AllPieces;
        }
        return info;
    }
}
