/*
 * Compares the room codec with a hand-written reader on two server messages, to show how far
 * decoding is from a direct pass over the bytes. Setup builds both messages, encodes them once
 * with the codec and checks that the hand-written reader gets the expected values back. The decode
 * benchmarks then share those bytes in pairs, codec and plain, while the encode benchmarks start
 * from the message objects. The plain reader walks Thrift's binary layout with one moving
 * position: nested structs are read by nested loops, each ending at its own stop byte.
 */
using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using Matgo.RoomProtocol;

namespace Matgo.Bench;

/// <summary>
/// The game-room codec on two typical server messages, a race-stream step and a hand result,
/// beside a plain span reader that decodes the same bytes into the same structs.
/// </summary>
[MemoryDiagnoser]
public class RoomProtocolBenchmarks
{
    /// <summary>
    /// The objects feed the encode benchmarks and the byte arrays below feed the decode ones, so
    /// neither measurement includes the other's work.
    /// </summary>
    private SC_Request raceStream = null!;
    private SC_Request result = null!;
    private byte[] raceStreamBytes = null!;
    private byte[] resultBytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        raceStream = new SC_Request
        {
            Type = eSC_TYPE.RaceStream,
            Serial = 1042,
            Time = 73,
            Racestream = new SC_RaceStream
            {
                To_deck_id = 13,
                Data = [1, 13, 5, 24, 2, 3, 7, 9, 1, 0, 14, 6, 31, 2, 1, 0, 4, 13, 18, 2, 7, 7, 0, 1, 5, 9, 2, 2, 1, 0, 3, 3],
                Bbuckmoney = 0,
                Isoveflow = false,
            },
        };
        // Both player numbers are beyond the 32-bit range, so they need the full eight bytes of an
        // i64. The two results mirror each other: what one side wins, 184,000, the other loses.
        result = new SC_Request
        {
            Type = eSC_TYPE.ReqResult,
            Serial = 1077,
            Time = 80,
            Reqresult = new SC_ReqResult
            {
                WinnerGsn = 1234567890123,
                ResultType = eGAME_RESULT.NORMAL,
                SunResult = Result(1234567890123, 184_000),
                SunnextResult = Result(9876543210, -184_000),
                BearUpdate = new SC_BearUpdate { BreakUser = 9876543210, BreakMoney = 0 },
            },
        };
        // Encoding comes after both messages are complete, since the arrays are snapshots and
        // later changes to the objects would not reach them.
        raceStreamBytes = RoomCodec.Encode(raceStream);
        resultBytes = RoomCodec.Encode(result);
        // A reader that lost its place would be fast but meaningless, so a mismatch stops the run
        // before anything is timed. The chosen values lie deep in each message: 32 is the length
        // of the Data array above, and -184,000 sits in the second nested result, reached only if
        // the first was consumed exactly.
        if (PlainReader.ReadRequest(raceStreamBytes).Racestream!.Data!.Length != 32
            || PlainReader.ReadRequest(resultBytes).Reqresult!.SunnextResult!.Resultmoney != -184_000)
            throw new InvalidOperationException("the plain reader disagrees with the codec");
    }

    /// <summary>
    /// Fills most of the record so that decoding has a realistic number of fields to visit. Only
    /// the player and the money differ between the two sides.
    /// </summary>
    private static thResultData Result(long gsn, long money) => new()
    {
        Gsn = gsn, Resultmoney = money, Level = 12, Exp = 3400, Exp_percent = 45, Levelup = false,
        Score = 9, Multi = 4, Biggame = false, Contwin = true, Contcount = 2, Highscore = false,
        D_cap = 3, D_ten = 1, D_tte = 1, D_pee = 2, D_hongdan = false, D_godori = true, D_go = 2,
        D_nagari = 1, D_bak_pee = true, D_shake = 1, D_mission = 1, D_go_multi = 1, Dealerpee = 500,
        Minmoney = false, Kickout = false, Dmoney = -1_000_000, Dmoney_limit = 50_000_000,
        Chance_type = eCHANCE_TYPE.CHANCETYPE_NONE, PlayTime = -1, PlayTime_limit = -1,
    };

    /// <summary>
    /// Returning the message hands it to BenchmarkDotNet, which keeps the JIT from dropping the
    /// decode as unused work.
    /// </summary>
    [Benchmark]
    public SC_Request DecodeRaceStream() { MatgoSerializer.Deserialize(raceStreamBytes, out var m); return m; }

    [Benchmark]
    public SC_Request DecodeRaceStreamPlain() => PlainReader.ReadRequest(raceStreamBytes);

    [Benchmark]
    public byte[] EncodeRaceStream() => RoomCodec.Encode(raceStream);

    [Benchmark]
    public SC_Request DecodeResult() { MatgoSerializer.Deserialize(resultBytes, out var m); return m; }

    [Benchmark]
    public SC_Request DecodeResultPlain() => PlainReader.ReadRequest(resultBytes);

    [Benchmark]
    public byte[] EncodeResult() => RoomCodec.Encode(result);

    /// <summary>A direct reader of the binary struct encoding for the fields these two messages use.</summary>
    private ref struct PlainReader
    {
        private readonly ReadOnlySpan<byte> bytes;
        /// <summary>
        /// Index of the next unread byte. The nested readers are instance methods and advance this
        /// same value; passing the struct by value would advance only a copy and leave the caller
        /// behind.
        /// </summary>
        private int at;

        private PlainReader(ReadOnlySpan<byte> bytes)
        {
            this.bytes = bytes;
            at = 0;
        }

        /// <summary>
        /// Reads the outer message until its stop byte. Fields may come in any order, and those
        /// absent keep the defaults of a new SC_Request.
        /// </summary>
        public static SC_Request ReadRequest(byte[] buffer)
        {
            var reader = new PlainReader(buffer);
            var request = new SC_Request();
            while (reader.Field(out var type, out var id))
            {
                switch (id)
                {
                    // A field is taken only when both id and wire type match. Id 1 with type 8 is
                    // read as an i32, while id 1 with another type falls to the default and is
                    // skipped by its actual size, which keeps the position on the next field
                    // header.
                    case 1 when type == 8: request.Type = (eSC_TYPE)reader.I32(); break;
                    case 2 when type == 8: request.Serial = reader.I32(); break;
                    case 8 when type == 12: request.Racestream = reader.RaceStream(); break;
                    case 15 when type == 12: request.Reqresult = reader.ReqResult(); break;
                    case 40 when type == 8: request.Time = reader.I32(); break;
                    default: reader.Skip(type); break;
                }
            }
            return request;
        }

        /// <summary>
        /// Entered just after the field header of the struct, and leaves the position just past the
        /// struct's stop byte, where the caller's loop expects the next header.
        /// </summary>
        private SC_RaceStream RaceStream()
        {
            var stream = new SC_RaceStream();
            while (Field(out var type, out var id))
            {
                switch (id)
                {
                    case 1 when type == 6: stream.To_deck_id = I16(); break;
                    case 2 when type == 11: stream.Data = Binary(); break;
                    case 3 when type == 10: stream.Bbuckmoney = I64(); break;
                    case 4 when type == 10: stream.Missionmoney = I64(); break;
                    case 5 when type == 2: stream.Isoveflow = Bool(); break;
                    default: Skip(type); break;
                }
            }
            return stream;
        }

        private SC_ReqResult ReqResult()
        {
            var result = new SC_ReqResult();
            while (Field(out var type, out var id))
            {
                switch (id)
                {
                    case 1 when type == 10: result.WinnerGsn = I64(); break;
                    case 2 when type == 8: result.ResultType = (eGAME_RESULT)I32(); break;
                    case 3 when type == 12: result.SunResult = ResultData(); break;
                    case 4 when type == 12: result.SunnextResult = ResultData(); break;
                    case 5 when type == 12: result.SunotherResult = ResultData(); break;
                    case 6 when type == 12:
                        var bear = new SC_BearUpdate();
                        // This inner loop consumes the nested struct's own stop byte, so the outer
                        // loop goes on with the field after it. Without it, the outer loop would
                        // take these ids for its own.
                        while (Field(out var t, out var i))
                        {
                            if (i == 1 && t == 10) bear.BreakUser = I64();
                            else if (i == 2 && t == 10) bear.BreakMoney = I64();
                            else Skip(t);
                        }
                        result.BearUpdate = bear;
                        break;
                    default: Skip(type); break;
                }
            }
            return result;
        }

        /// <summary>
        /// Looks up the expected wire type first and then assigns by id, so the type test stands in
        /// one place instead of on each of the sixty cases. An id added to the switch needs its
        /// type in the table too.
        /// </summary>
        private thResultData ResultData()
        {
            var r = new thResultData();
            while (Field(out var type, out var id))
            {
                // Field types of the record by id: 2 bool, 8 i32, 10 i64, 11 string.
                var expected = id switch
                {
                    1 or 2 or 44 or 45 or 59 => 10,
                    7 or 8 or 40 => 11,
                    6 or 11 or 12 or 14 or 15 or 16 or 17 or 18 or (>= 23 and <= 26) or (>= 29 and <= 32)
                        or 37 or 38 or 39 or 41 or 42 or 43 or 47 or 48 or 52 or 53 or 54 or 55 or 57 or 58 => 2,
                    >= 1 and <= 60 => 8,
                    _ => -1,
                };
                // Ids outside 1 to 60 expect -1, which no type byte can equal, so they are always
                // skipped. For example, id 30 with type 2 is read as a bool, but with type 8 its
                // four bytes are passed over and D_bak_ten keeps its default.
                if (type != expected) { Skip(type); continue; }
                switch (id)
                {
                    case 1: r.Gsn = I64(); break;
                    case 2: r.Resultmoney = I64(); break;
                    case 3: r.Level = I32(); break;
                    case 4: r.Exp = I32(); break;
                    case 5: r.Exp_percent = I32(); break;
                    case 6: r.Levelup = Bool(); break;
                    case 7: r.Levelup_desc1 = String(); break;
                    case 8: r.Levelup_desc2 = String(); break;
                    case 9: r.Score = I32(); break;
                    case 10: r.Multi = I32(); break;
                    case 11: r.Biggame = Bool(); break;
                    case 12: r.Contwin = Bool(); break;
                    case 13: r.Contcount = I32(); break;
                    case 14: r.Highscore = Bool(); break;
                    case 15: r.All_in = Bool(); break;
                    case 16: r.Exceed_get_limit = Bool(); break;
                    case 17: r.Exceed_max_limit = Bool(); break;
                    case 18: r.Robotplay = Bool(); break;
                    case 19: r.D_cap = I32(); break;
                    case 20: r.D_ten = I32(); break;
                    case 21: r.D_tte = I32(); break;
                    case 22: r.D_pee = I32(); break;
                    case 23: r.D_hongdan = Bool(); break;
                    case 24: r.D_chungdan = Bool(); break;
                    case 25: r.D_chodan = Bool(); break;
                    case 26: r.D_godori = Bool(); break;
                    case 27: r.D_go = I32(); break;
                    case 28: r.D_nagari = I32(); break;
                    case 29: r.D_bak_cap = Bool(); break;
                    case 30: r.D_bak_ten = Bool(); break;
                    case 31: r.D_bak_pee = Bool(); break;
                    case 32: r.D_bak_go = Bool(); break;
                    case 33: r.D_shake = I32(); break;
                    case 34: r.D_mission = I32(); break;
                    case 35: r.D_go_multi = I32(); break;
                    case 36: r.Dealerpee = I32(); break;
                    case 37: r.Minmoney = Bool(); break;
                    case 38: r.Kickout = Bool(); break;
                    case 39: r.Exceed_gov_onetime_limit = Bool(); break;
                    case 40: r.Exceed_gov_onetime_limit_desc = String(); break;
                    case 41: r.Reconnect = Bool(); break;
                    case 42: r.Dmoney_limit_warn = Bool(); break;
                    case 43: r.Dmoney_limit_stop = Bool(); break;
                    case 44: r.Dmoney = I64(); break;
                    case 45: r.Dmoney_limit = I64(); break;
                    // Enums travel as i32, and the cast does not check the number, so an undefined
                    // value is kept as it is.
                    case 46: r.Chance_type = (eCHANCE_TYPE)I32(); break;
                    case 47: r.Highscore_today = Bool(); break;
                    case 48: r.SuperDeal_enable = Bool(); break;
                    case 49: r.D_superDeal_pig = I32(); break;
                    case 50: r.D_superDeal_multi = I32(); break;
                    case 51: r.Dealerpee_discount_type = (eDEALERPEE_DISCOUNT_TYPE)I32(); break;
                    case 52: r.Toong_enable = Bool(); break;
                    case 53: r.D_bak_dok = Bool(); break;
                    case 54: r.D_daebak_mode = Bool(); break;
                    case 55: r.Load_fail_db_selfcare_info = Bool(); break;
                    case 56: r.Piggy_bank_noti_type = (ePIGGY_BANK_NOTI_TYPE)I32(); break;
                    case 57: r.PlayTime_limit_warn = Bool(); break;
                    case 58: r.PlayTime_limit_stop = Bool(); break;
                    case 59: r.PlayTime = I64(); break;
                    // Four bytes here, although PlayTime just before takes eight; the table's last
                    // range covers id 60 as type 8.
                    case 60: r.PlayTime_limit = I32(); break;
                }
            }
            return r;
        }

        /// <summary>
        /// Reads a field header: one type byte, then a big-endian 16-bit id. The bytes 08 00 02
        /// give type 8 and id 2 and move on by three. A zero type is the stop mark, has no id after
        /// it and moves on by one, returning false to end the caller's loop.
        /// </summary>
        private bool Field(out byte type, out short id)
        {
            type = bytes[at++];
            if (type == 0) { id = 0; return false; }
            id = BinaryPrimitives.ReadInt16BigEndian(bytes[at..]);
            at += 2;
            return true;
        }

        /// <summary>
        /// Only the value 1 counts as true; any other byte reads as false.
        /// </summary>
        private bool Bool() => bytes[at++] == 1;
        /// <summary>
        /// The fixed-size readers are big-endian whatever the machine's own order. If too few bytes
        /// remain, the read throws before the position moves.
        /// </summary>
        private short I16() { var v = BinaryPrimitives.ReadInt16BigEndian(bytes[at..]); at += 2; return v; }
        private int I32() { var v = BinaryPrimitives.ReadInt32BigEndian(bytes[at..]); at += 4; return v; }
        private long I64() { var v = BinaryPrimitives.ReadInt64BigEndian(bytes[at..]); at += 8; return v; }

        private byte[] Binary()
        {
            var length = I32();
            // Checked before allocating, so a corrupt length cannot ask for a huge array.
            // Comparing with the bytes left, rather than adding length to the position, avoids
            // integer overflow for lengths near the maximum. Zero is valid and gives an empty
            // array.
            if (length < 0 || length > bytes.Length - at) throw new FormatException("bad length");
            // Copies the bytes, so the message does not share memory with the input buffer.
            var value = bytes.Slice(at, length).ToArray();
            at += length;
            return value;
        }

        /// <summary>
        /// Strings have the same length-prefixed form as binary, so the length check applies here
        /// as well; the text is decoded from a temporary array.
        /// </summary>
        private string String() => System.Text.Encoding.UTF8.GetString(Binary());

        /// <summary>
        /// Moves past one value whose header has already been read, using only its wire type. The
        /// distance must be exact, or the next header would be read from the middle of a value.
        /// </summary>
        private void Skip(byte type)
        {
            switch (type)
            {
                case 2: case 3: at += 1; break;
                case 6: at += 2; break;
                case 8: at += 4; break;
                case 4: case 10: at += 8; break;
                case 11: Binary(); break;
                // Skips each nested field in turn, recursing for structs within structs, until the
                // nested stop byte.
                case 12: while (Field(out var t, out _)) Skip(t); break;
                // Lists and sets give the element type and count once, before the elements. A list
                // of three i32 values takes 1 + 4 + 12 = 17 bytes.
                case 15: case 14:
                    var element = bytes[at++];
                    var count = I32();
                    for (var i = 0; i < count; i++) Skip(element);
                    break;
                // Maps name both types before the count, and each entry is a key followed by its
                // value. Two entries of i32 to i64 take 1 + 1 + 4 + 2 × 12 = 30 bytes.
                case 13:
                    var key = bytes[at++];
                    var value = bytes[at++];
                    var entries = I32();
                    for (var i = 0; i < entries; i++) { Skip(key); Skip(value); }
                    break;
                // The size of an unknown type cannot be worked out, so there is no way to find the
                // next field and reading has to stop.
                default: throw new FormatException("unknown type " + type);
            }
        }
    }
}
