using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>The byte commands of a race stream, as the table's interpreter reads them.</summary>
public static class RaceCommand
{
    public const byte Effect = 224;
    public const byte Event = 225;
    public const byte Bbuck = 226;
    public const byte StartOfEat = 227;
    public const byte EndOfEat = 228;
    public const byte Notify = 229;
    public const byte Stop = 230;
    public const byte SelectDeck = 231;
    public const byte RemoveCard = 232;
    public const byte ClearAll = 233;
    public const byte ShuffleEnd = 234;
    public const byte FastDropBomb3 = 235;
    public const byte FastDropBomb2 = 236;
    public const byte FtlEnd = 237;
    public const byte MyTurn = 238;
    public const byte ShuffleStartNew = 239;
    public const byte FtlStartNew = 240;

    public static bool IsCommand(byte b) => b is >= 224 and <= 245;

    /// <summary>Length of a command including its byte, or 0 for a byte that starts a card pair.</summary>
    public static int Length(byte b) => b switch
    {
        Effect or Event or Bbuck or Notify => 3,
        Stop or SelectDeck or RemoveCard or FastDropBomb3 or FastDropBomb2 or 244 or 245 => 2,
        ShuffleStartNew or FtlStartNew => 4,
        >= 224 and <= 245 => 1,
        _ => 0,
    };
}

/// <summary>The table effects a race stream's EFFECT command names.</summary>
public enum RaceEffect : byte
{
    Kung = 0,
    Jjak = 1,
    Jjock = 2,
    Ddadak = 3,
    Bbuck = 4,
    SelfBbuckEat = 5,
    Bomb3 = 7,
    Bomb2 = 8,
    BbuckEat = 10,
    EatAll = 11,
    Bbuck3 = 14,
    GoodStart = 15,
    BadStart = 16,
    Tear = 17,
    NormalHit = 19,
    ContBbuck1 = 20,
    ContBbuck2 = 21,
    ContBbuck3 = 22,
}

/// <summary>The combinations a race stream's EVENT command names.</summary>
public enum RaceEvent : byte
{
    Kwang5 = 0,
    Godori = 1,
    Kwang4 = 2,
    Kwang3 = 3,
    Hongdan = 4,
    Chungdan = 5,
    Chodan = 6,
    Kwang3Be = 7,
}

/// <summary>
/// The room's pile numbers: the draw pile, twelve floor piles (the room keeps one per month) and a
/// block of five per play-order slot (hand, brights, tens, ribbons, pee).
/// </summary>
public static class RacePile
{
    public const byte Main = 0;
    public const byte HandOffset = 0, CapOffset = 1, TenOffset = 2, TeeOffset = 3, PeeOffset = 4;
    public const byte End = 28;

    public static byte Floor(int month) => (byte)month;
    public static byte Block(int slot) => (byte)(13 + 5 * slot);
    public static byte Hand(int slot) => Block(slot);
    public static byte Pee(int slot) => (byte)(Block(slot) + PeeOffset);

    /// <summary>The capture pile of a card: brights, tens (the gukjin unless it counts as pee), ribbons, else pee.</summary>
    public static byte Group(int slot, tHWATU_ID card, bool gukjinAsPee)
    {
        var offset = Rules.CardFacts.IsBright(card) ? CapOffset
            : Rules.CardFacts.CountsAsTen(card, gukjinAsPee) && card.id < 48 ? TenOffset
            : Rules.CardFacts.IsRibbon(card) ? TeeOffset
            : PeeOffset;
        return (byte)(Block(slot) + offset);
    }
}

/// <summary>Builds one race stream. A card pair names the card's index and the face the viewer is shown.</summary>
public sealed class RaceStreamBuilder
{
    private readonly List<byte> bytes = new();
    private int selected = -1;
    private bool eating;

    public int Count => bytes.Count;
    public bool IsEmpty => bytes.Count == 0;

    private void CloseEat()
    {
        if (!eating) return;
        eating = false;
        bytes.Add(RaceCommand.EndOfEat);
    }

    private void Command(byte command, params byte[] operands)
    {
        CloseEat();
        bytes.Add(command);
        bytes.AddRange(operands);
    }

    /// <summary>A card pair to a pile; a new SELECT_DECK only when the pile changes.</summary>
    public void Move(byte pile, byte index, tHWATU_ID face, bool eat = false)
    {
        if (eat && !eating)
        {
            bytes.Add(RaceCommand.StartOfEat);
            eating = true;
            selected = -1;
        }
        else if (!eat) CloseEat();
        if (selected != pile)
        {
            bytes.Add(RaceCommand.SelectDeck);
            bytes.Add(pile);
            selected = pile;
        }
        bytes.Add(index);
        bytes.Add(face.id);
    }

    /// <summary>Starts a new SELECT_DECK even for the same pile (the reveal after a stop needs it).</summary>
    public void Select(byte pile)
    {
        Command(RaceCommand.SelectDeck, pile);
        selected = pile;
    }

    public void Pair(byte index, tHWATU_ID face)
    {
        bytes.Add(index);
        bytes.Add(face.id);
    }

    public void Effect(int slot, RaceEffect effect) => Command(RaceCommand.Effect, (byte)slot, (byte)effect);
    public void Event(int slot, RaceEvent raceEvent) => Command(RaceCommand.Event, (byte)slot, (byte)raceEvent);
    public void BbuckCount(int slot, int count) => Command(RaceCommand.Bbuck, (byte)slot, (byte)count);
    public void Stop(int slot) { Command(RaceCommand.Stop, (byte)slot); selected = -1; }
    public void Remove(byte index) { Command(RaceCommand.RemoveCard, index); }
    public void ClearAll() { Command(RaceCommand.ClearAll); selected = -1; }
    public void Bomb(int cards) { Command(cards >= 3 ? RaceCommand.FastDropBomb3 : RaceCommand.FastDropBomb2, 0); }
    public void ShuffleStart(byte total, byte played, byte startType) { Command(RaceCommand.ShuffleStartNew, total, played, startType); selected = -1; }
    public void FtlStart(byte total, byte played, byte startType) { Command(RaceCommand.FtlStartNew, total, played, startType); selected = -1; }
    public void ShuffleEnd() => Command(RaceCommand.ShuffleEnd);
    public void FtlEnd() => Command(RaceCommand.FtlEnd);

    public byte[] ToArray()
    {
        CloseEat();
        return bytes.ToArray();
    }
}
