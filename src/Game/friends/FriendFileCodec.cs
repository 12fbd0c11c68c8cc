using System.Buffers.Binary;
using System.Text;
using Matgo.RoomProtocol;
using static Matgo.Game.Friends.ThriftType;

namespace Matgo.Game.Friends;

/// <summary>
/// "friend.db": one <see cref="FriendInfoFile"/> as a bare Thrift binary struct (field headers of a
/// type byte and a big-endian id, big-endian numbers, strings as a 32-bit length and UTF-8, the map
/// as key type, value type and count, a stop byte after each struct). Written and read over spans,
/// byte for byte what the Thrift library writes and reads, at a fraction of its cost: a login reads
/// up to a thousand friends on the main thread. Unknown ids and mismatched types are skipped; a count
/// or length past the bytes left, or nesting deeper than <see cref="MaxNesting"/>, makes the file unreadable.
/// </summary>
public static class FriendFileCodec
{
    public const int MaxNesting = 12;

    public static byte[] Encode(FriendInfoFile file)
    {
        var w = new ThriftWriter(SizeOf(file));
        if (file.__isset.gsn) w.Field(TI64, 1).I64(file.Gsn);
        if (file.__isset.data && file.Data != null)
        {
            w.Field(TMap, 2).U8(TI64).U8(TStruct).I32(file.Data.Count);
            foreach (var (gsn, info) in file.Data)
            {
                w.I64(gsn);
                Write(w, info ?? new friendInfo());
            }
        }
        w.U8(Stop);
        return w.ToArray();
    }

    /// <summary>The exact length of the encoding, so it is written into one array of that size.</summary>
    private static int SizeOf(FriendInfoFile file)
    {
        var n = 1 + (file.__isset.gsn ? 11 : 0);
        if (!file.__isset.data || file.Data == null) return n;
        n += 9;
        foreach (var info in file.Data.Values)
        {
            var f = info ?? new friendInfo();
            var s = f.__isset;
            n += 8 + 1 + (s.gsn ? 11 : 0) + (s.login_dt ? 11 : 0) + (s.check ? 4 : 0) + (s.key ? 7 : 0)
                + Str(s.profileURL, f.ProfileURL) + Str(s.nickName, f.NickName) + Str(s.realName, f.RealName)
                + Str(s.accept_cd, f.Accept_cd) + Str(s.email, f.Email);
        }
        return n;
    }

    private static int Str(bool set, string? value) => set && value != null ? 7 + Encoding.UTF8.GetByteCount(value) : 0;

    private static void Write(ThriftWriter w, friendInfo f)
    {
        var s = f.__isset;
        if (s.gsn) w.Field(TI64, 1).I64(f.Gsn);
        if (s.profileURL && f.ProfileURL != null) w.Field(TString, 2).Str(f.ProfileURL);
        if (s.nickName && f.NickName != null) w.Field(TString, 3).Str(f.NickName);
        if (s.realName && f.RealName != null) w.Field(TString, 4).Str(f.RealName);
        if (s.login_dt) w.Field(TI64, 5).I64(f.Login_dt);
        if (s.accept_cd && f.Accept_cd != null) w.Field(TString, 6).Str(f.Accept_cd);
        if (s.check) w.Field(TBool, 7).U8(f.Check ? (byte)1 : (byte)0);
        if (s.key) w.Field(TI32, 8).I32(f.Key);
        if (s.email && f.Email != null) w.Field(TString, 9).Str(f.Email);
        w.U8(Stop);
    }

    /// <summary>The decoded file, or null when the bytes are empty, end early or hold an impossible count.</summary>
    public static FriendInfoFile? TryDecode(byte[] bytes)
    {
        if (bytes.Length == 0 || bytes.Length > FriendManager.MaxFileBytes) return null;
        var r = new ThriftReader(bytes);
        var file = new FriendInfoFile();
        try
        {
            while (r.FieldBegin(out var type, out var id))
            {
                if (id == 1 && type == TI64) file.Gsn = r.I64();
                else if (id == 2 && type == TMap) file.Data = ReadMap(ref r);
                else r.Skip(type, 1);
            }
        }
        catch (FormatException)
        {
            return null;
        }
        file.Data ??= new Dictionary<long, friendInfo>();
        return file;
    }

    private static Dictionary<long, friendInfo> ReadMap(ref ThriftReader r)
    {
        var keyType = r.U8();
        var valueType = r.U8();
        var count = r.Count(1);
        var map = new Dictionary<long, friendInfo>(Math.Min(count, 1024));
        for (int i = 0; i < count; i++)
        {
            if (keyType != TI64 || valueType != TStruct)
            {
                r.Skip(keyType, 2);
                r.Skip(valueType, 2);
                continue;
            }
            var gsn = r.I64();
            map[gsn] = ReadFriend(ref r);
        }
        return map;
    }

    private static friendInfo ReadFriend(ref ThriftReader r)
    {
        var f = new friendInfo();
        while (r.FieldBegin(out var type, out var id))
        {
            switch (id, type)
            {
                case (1, TI64): f.Gsn = r.I64(); break;
                case (2, TString): f.ProfileURL = r.Str(); break;
                case (3, TString): f.NickName = r.Str(); break;
                case (4, TString): f.RealName = r.Str(); break;
                case (5, TI64): f.Login_dt = r.I64(); break;
                case (6, TString): f.Accept_cd = r.Str(); break;
                case (7, TBool): f.Check = r.U8() == 1; break;
                case (8, TI32): f.Key = r.I32(); break;
                case (9, TString): f.Email = r.Str(); break;
                default: r.Skip(type, 3); break;
            }
        }
        return f;
    }
}
