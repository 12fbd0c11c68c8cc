/*
 * Turns the raw bytes of a race stream into one line of readable text. Describe walks the bytes
 * once: a value found in Commands is a command followed by its fixed number of operands, and any
 * other value is the index of a card pair whose face is the next byte. PileName and Face supply
 * the words for piles and cards. Data that ends too early is marked in the text instead of
 * throwing.
 */
using System.Globalization;
using System.Text;

namespace Matgo.Tools.RoomStream;

/// <summary>
/// The text form of a race stream: its commands by name, piles by name (the draw pile, floor piles,
/// and each play-order slot's hand and capture piles), and card pairs as index:face.
/// </summary>
public static class RaceStreamText
{
    /// <summary>
    /// The order is the pile's offset within a slot's block of five, so PileName depends on it.
    /// </summary>
    private static readonly string[] BlockPiles = ["hand", "brights", "tens", "ribbons", "pee"];

    /// <summary>
    /// Operands is how many bytes follow the command. A wrong count would shift the reading of
    /// everything after it.
    /// </summary>
    private static readonly Dictionary<byte, (string Name, int Operands)> Commands = new()
    {
        [224] = ("effect", 2), [225] = ("event", 2), [226] = ("bbuck", 2), [227] = ("eat", 0), [228] = ("eaten", 0),
        [229] = ("notify", 2), [230] = ("stop", 1), [231] = ("to", 1), [232] = ("remove", 1), [233] = ("clear", 0),
        [234] = ("shuffle-end", 0), [235] = ("bomb3", 1), [236] = ("bomb2", 1), [237] = ("deal-end", 0), [238] = ("my-turn", 0),
        [239] = ("shuffle", 3), [240] = ("deal", 3), [241] = ("toong", 0), [242] = ("reserved3", 0), [243] = ("reserved4", 0),
        [244] = ("reservedA", 1), [245] = ("reservedB", 1),
    };

    /// <summary>
    /// Indexed by the effect command's second operand, so entries must keep their positions; 24 or
    /// above is printed as a number.
    /// </summary>
    private static readonly string[] Effects =
    [
        "kung", "jjak", "jjok", "ttadak", "ppeok", "own-ppeok-taken", "own-ppeok-taken2", "bomb3", "bomb2", "stop",
        "ppeok-taken", "sweep", "new-kung", "new-jjak", "three-ppeoks", "good-start", "bad-start", "tear", "ppeok-taken2",
        "hit", "ppeok-run1", "ppeok-run2", "ppeok-run3", "tear-quiet",
    ];

    /// <summary>
    /// Ids 13 to 27 are three slots of five piles: 19 gives (19 - 13) / 5 = 1 and remainder 1, so
    /// "slot1.brights". The arms are tried in order, which is why upper bounds are enough.
    /// </summary>
    public static string PileName(byte pile) => pile switch
    {
        0 => "pile",
        <= 12 => "floor" + pile.ToString(CultureInfo.InvariantCulture),
        <= 27 => $"slot{(pile - 13) / 5}.{BlockPiles[(pile - 13) % 5]}",
        _ => "pile?" + pile.ToString(CultureInfo.InvariantCulture),
    };

    private static string Face(byte id) => id switch
    {
        50 => "filler",
        51 => "back",
        _ => id.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// For example, 231, 19, 7, 50 reads as "to slot1.brights 7:filler". Null gives "&lt;no
    /// data&gt;" and an empty array an empty string.
    /// </summary>
    public static string Describe(byte[]? data)
    {
        if (data is null) return "<no data>";
        var sb = new StringBuilder();
        int i = 0;
        while (i < data.Length)
        {
            if (sb.Length > 0) sb.Append(' ');
            byte b = data[i++];
            if (!Commands.TryGetValue(b, out var command))
            {
                // An index as the last byte has no face to go with it, so reading stops here.
                if (i >= data.Length)
                {
                    sb.Append("<truncated pair>");
                    break;
                }
                sb.Append(CultureInfo.InvariantCulture, $"{b}:{Face(data[i++])}");
                continue;
            }
            // Checked before slicing, since AsSpan would throw when fewer operand bytes remain
            // than the command needs.
            if (i + command.Operands > data.Length)
            {
                sb.Append(CultureInfo.InvariantCulture, $"<truncated {command.Name}>");
                break;
            }
            var operands = data.AsSpan(i, command.Operands);
            i += command.Operands;
            switch (b)
            {
                case 231: sb.Append("to ").Append(PileName(operands[0])); break;
                case 224:
                    // The first operand is the slot, the second the effect's place in Effects.
                    sb.Append(CultureInfo.InvariantCulture, $"effect slot{operands[0]} ")
                      .Append(operands[1] < Effects.Length ? Effects[operands[1]] : operands[1].ToString(CultureInfo.InvariantCulture));
                    break;
                case 239 or 240:
                    sb.Append(CultureInfo.InvariantCulture, $"{command.Name} {operands[0]} cards, {operands[1]} in the pile, start {operands[2]}");
                    break;
                default:
                    sb.Append(command.Name);
                    foreach (var o in operands) sb.Append(' ').Append(o.ToString(CultureInfo.InvariantCulture));
                    break;
            }
        }
        return sb.ToString();
    }
}
