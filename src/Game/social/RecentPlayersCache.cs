/*
 * Writes and reads the recent players file by hand in Thrift's binary form. Encode writes the set
 * fields, each headed by its type and id, and ends each struct with Stop; TryDecode reads them
 * back through one reader passed by ref, so the nested methods advance a shared position. The
 * setters raise the __isset flags, so a decoded object writes back the known fields its file had.
 * The ids and types in Encode and Write must match those in TryDecode and ReadPlayer, or the value
 * is skipped on reading.
 */
using System.Globalization;
using Matgo.Game.Friends;
using static Matgo.Game.Friends.ThriftType;

namespace Matgo.Game.Social;

/// <summary>One player met at the table; each field carries whether it is set, and only set fields are written.</summary>
public sealed class RecentPlayerInfo
{
    private long _gsn, _metDateTime;
    private string? _nickName, _profileURL;
    private int _level, _gameType;
    /// <summary>
    /// The setters raise these flags and do not lower them, so a field assigned 0 or null counts as
    /// set; that is why Write also tests the strings for null.
    /// </summary>
    public Isset __isset;

    public struct Isset
    {
        public bool gsn, nickName, profileURL, level, gameType, metDateTime;
    }

    public long gsn { get => _gsn; set { _gsn = value; __isset.gsn = true; } }
    public string? nickName { get => _nickName; set { _nickName = value; __isset.nickName = true; } }
    public string? profileURL { get => _profileURL; set { _profileURL = value; __isset.profileURL = true; } }
    public int level { get => _level; set { _level = value; __isset.level = true; } }
    public int gameType { get => _gameType; set { _gameType = value; __isset.gameType = true; } }
    /// <summary>The local time of the last meeting as the number yyyyMMddHHmmss.</summary>
    public long metDateTime { get => _metDateTime; set { _metDateTime = value; __isset.metDateTime = true; } }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"RecentPlayerInfo(gsn:{gsn},nickName:{nickName},profileURL:{profileURL},level:{level},gameType:{gameType},metDateTime:{metDateTime})");
}

/// <summary>
/// The whole "/recent_players.db": the format version, the account it belongs to and the players,
/// oldest first. Stored as one bare Thrift binary struct; fields of another id or type are skipped.
/// </summary>
public sealed class RecentPlayersCache
{
    private int _ver;
    private long _owner;
    private List<RecentPlayerInfo>? _playerList;
    public Isset __isset;

    public struct Isset
    {
        public bool ver, owner, playerList;
    }

    public int ver { get => _ver; set { _ver = value; __isset.ver = true; } }
    public long owner { get => _owner; set { _owner = value; __isset.owner = true; } }
    public List<RecentPlayerInfo>? playerList { get => _playerList; set { _playerList = value; __isset.playerList = true; } }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"RecentPlayersCache(ver:{ver},owner:{owner},playerList:[{string.Join(",", playerList ?? [])}])");

    public byte[] Encode()
    {
        // A size estimate, not the exact length, since names and URLs vary: 20 players give 64 +
        // 96 * 20 = 1984.
        var w = new ThriftWriter(64 + 96 * (playerList?.Count ?? 0));
        if (__isset.ver) w.Field(TI32, 1).I32(ver);
        if (__isset.owner) w.Field(TI64, 2).I64(owner);
        if (__isset.playerList && playerList != null)
        {
            // The element type comes first, then the count, then the elements; ReadList takes them
            // in the same order.
            w.Field(TList, 3).U8(TStruct).I32(playerList.Count);
            foreach (var p in playerList) Write(w, p);
        }
        w.U8(Stop);
        return w.ToArray();
    }

    private static void Write(ThriftWriter w, RecentPlayerInfo p)
    {
        // Isset is a struct, so this is a copy, good for reading only.
        var s = p.__isset;
        if (s.gsn) w.Field(TI64, 1).I64(p.gsn);
        if (s.nickName && p.nickName != null) w.Field(TString, 2).Str(p.nickName);
        if (s.profileURL && p.profileURL != null) w.Field(TString, 3).Str(p.profileURL);
        if (s.level) w.Field(TI32, 4).I32(p.level);
        if (s.gameType) w.Field(TI32, 5).I32(p.gameType);
        if (s.metDateTime) w.Field(TI64, 6).I64(p.metDateTime);
        w.U8(Stop);
    }

    /// <summary>The decoded list, or null when the bytes are empty or damaged.</summary>
    public static RecentPlayersCache? TryDecode(byte[] bytes)
    {
        if (bytes.Length == 0) return null;
        var r = new ThriftReader(bytes);
        var cache = new RecentPlayersCache();
        try
        {
            while (r.FieldBegin(out var type, out var id))
            {
                // Id and type must both match. Id 1 with type TI64 falls to the default, so ver
                // stays unset and the fields after it are still read.
                switch (id, type)
                {
                    case (1, TI32): cache.ver = r.I32(); break;
                    case (2, TI64): cache.owner = r.I64(); break;
                    case (3, TList): cache.playerList = ReadList(ref r); break;
                    // An unwanted value still has to be consumed, or the next FieldBegin would
                    // start in the middle of it.
                    default: r.Skip(type, 1); break;
                }
            }
        }
        catch (FormatException)
        {
            // Damage found late discards the fields already read too, so the caller gets a
            // complete cache or none.
            return null;
        }
        return cache;
    }

    private static List<RecentPlayerInfo> ReadList(ref ThriftReader r)
    {
        var elementType = r.U8();
        var count = r.Count(1);
        // The count comes from the file, so the initial capacity is held to 64; a longer list
        // grows as it is read.
        var list = new List<RecentPlayerInfo>(Math.Min(count, 64));
        for (int i = 0; i < count; i++)
        {
            if (elementType != TStruct)
            {
                // Elements of another type are passed over one by one, so that the reader ends up
                // behind the list; the result is then empty.
                r.Skip(elementType, 2);
                continue;
            }
            list.Add(ReadPlayer(ref r));
        }
        return list;
    }

    /// <summary>
    /// Expects the reader at the player's first field and leaves it behind the player's Stop, where
    /// the next element begins. Absent fields stay 0 or null with their flag down.
    /// </summary>
    private static RecentPlayerInfo ReadPlayer(ref ThriftReader r)
    {
        var p = new RecentPlayerInfo();
        while (r.FieldBegin(out var type, out var id))
        {
            switch (id, type)
            {
                case (1, TI64): p.gsn = r.I64(); break;
                case (2, TString): p.nickName = r.Str(); break;
                case (3, TString): p.profileURL = r.Str(); break;
                case (4, TI32): p.level = r.I32(); break;
                case (5, TI32): p.gameType = r.I32(); break;
                case (6, TI64): p.metDateTime = r.I64(); break;
                // The second argument rises with the nesting: 1 for the cache's fields, 2 for list
                // elements, 3 for a player's fields.
                default: r.Skip(type, 3); break;
            }
        }
        return p;
    }
}
