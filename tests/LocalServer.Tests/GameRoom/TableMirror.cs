/*
 * Decodes race streams byte by byte and records the resulting table, so tests can compare it with
 * the room's own view. In Run a command byte consumes its arguments, while any other byte starts a
 * pair of card index and identity that goes to the pile selected last. Piles, faces and the card
 * limit carry over from one stream to the next, so streams must be run in the order they were
 * made. The selected pile, an open stop and a bomb in progress start afresh with each stream.
 */
using Matgo.LocalServer.GameRoom;
using Matgo.RoomProtocol;

namespace Matgo.Tests.LocalServer.GameRoom;

/// <summary>
/// A headless stand-in for the client's card table: it runs race streams the way the table's
/// interpreter does (card limit, identity and pile checks, bombs, reveal after a stop) and keeps
/// where each card index lies and which face it shows. Piles keep the room's numbering.
/// </summary>
internal sealed class TableMirror
{
    public readonly Dictionary<byte, byte> Pile = new();
    public readonly Dictionary<byte, byte> Face = new();
    public readonly Dictionary<int, int> Bbuck = new();
    public readonly List<byte> Revealed = new();
    /// <summary>Every EFFECT command run so far: the slot and the effect.</summary>
    public readonly List<(int Slot, RaceEffect Effect)> Effects = new();
    public byte? RevealedTop;
    /// <summary>
    /// Exclusive upper bound for card indexes; it holds until a start command brings the real
    /// total.
    /// </summary>
    public int CurrentMax = 64;
    public int Streams;

    /// <summary>Runs one stream; throws on anything the table would refuse (it would ask for a resync).</summary>
    public void Run(byte[] data)
    {
        Streams++;
        int i = 0;
        // End doubles as "nothing selected yet", so a stream that places cards must select a pile
        // itself.
        byte to = RacePile.End;
        bool stopOpen = false;
        int bombStack = 0;
        var bomb = new List<(byte, byte)>();
        byte Next() => i < data.Length ? data[i++] : throw new InvalidDataException($"stream ends inside a command at {i}");
        while (i < data.Length)
        {
            byte b = Next();
            if (!RaceCommand.IsCommand(b))
            {
                byte index = b, id = Next();
                if (index >= CurrentMax) throw new InvalidDataException($"card index {index} at or above {CurrentMax}");
                if (id > 59) throw new InvalidDataException($"card identity {id}");
                if (to == RacePile.End) throw new InvalidDataException("a card pair before any pile was selected");
                // After a stop, the remaining pairs of the stream only reveal: they fill Revealed
                // or RevealedTop and leave Pile and Face alone.
                if (stopOpen)
                {
                    if (to == RacePile.Main) RevealedTop = id;
                    else Revealed.Add(id);
                    continue;
                }
                // Bomb cards are held until the last one arrives, then all move together to the
                // pile selected at that moment.
                if (bombStack > 0)
                {
                    bomb.Add((index, id));
                    if (--bombStack == 0)
                        foreach (var (bi, bid) in bomb) MoveCard(bi, bid, to);
                    continue;
                }
                if (i < data.Length && data[i] == RaceCommand.EndOfEat) i++;
                MoveCard(index, id, to);
                continue;
            }
            switch (b)
            {
                case RaceCommand.Effect: { int slot = Next(); Effects.Add((slot, (RaceEffect)Next())); break; }
                case RaceCommand.Event or RaceCommand.Notify: Next(); Next(); break;
                case RaceCommand.Bbuck: { int slot = Next(); Bbuck[slot] = Next(); break; }
                case RaceCommand.Stop: Next(); stopOpen = true; Revealed.Clear(); break;
                case RaceCommand.SelectDeck:
                    to = Next();
                    if (to > 27) throw new InvalidDataException($"pile {to}");
                    break;
                case RaceCommand.RemoveCard: { byte index = Next(); Pile.Remove(index); Face.Remove(index); break; }
                case RaceCommand.ClearAll: Pile.Clear(); Face.Clear(); Bbuck.Clear(); break;
                case RaceCommand.FastDropBomb3: Next(); bombStack = 3; bomb.Clear(); break;
                case RaceCommand.FastDropBomb2: Next(); bombStack = 2; bomb.Clear(); break;
                case RaceCommand.ShuffleStartNew or RaceCommand.FtlStartNew:
                {
                    // With a total of 50 and 48 played, indexes 0 to 47 start face down in the
                    // main pile, and 48 and 49 are valid but lie nowhere until a pair places them.
                    int total = Next(), played = Next();
                    Next();
                    CurrentMax = total;
                    Pile.Clear();
                    Face.Clear();
                    for (int c = 0; c < played; c++)
                    {
                        Pile[(byte)c] = RacePile.Main;
                        Face[(byte)c] = tHWATU_ID.BACK.id;
                    }
                    break;
                }
                // The argument has to be consumed, or it would be read as the next command or card
                // index.
                case 244 or 245: Next(); break;
                default: break;
            }
        }
        if (bombStack > 0) throw new InvalidDataException("a bomb ended before its cards");
    }

    private void MoveCard(byte index, byte id, byte to)
    {
        Pile[index] = to;
        Face[index] = id;
    }

    public Dictionary<byte, byte> Snapshot() => new(Pile);
}
