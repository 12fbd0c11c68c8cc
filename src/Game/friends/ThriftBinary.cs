/*
 * Encodes and decodes values in Thrift's bare binary form, with no message envelope around them.
 * The writer and the reader each route their bytes through a private Take, which claims the next n
 * bytes and moves the position, so calls must follow the order of the encoding. Writer calls
 * return the writer and can be chained; the caller writes each struct's closing Stop byte itself.
 * On the reading side, FieldBegin steps through a struct's fields and Skip passes over a value the
 * caller does not want.
 */
using System.Buffers.Binary;
using System.Text;
using static Matgo.Game.Friends.ThriftType;

namespace Matgo.Game.Friends;

/// <summary>The type bytes of Thrift's binary encoding.</summary>
internal static class ThriftType
{
    public const byte Stop = 0, TBool = 2, TByte = 3, TDouble = 4, TI16 = 6, TI32 = 8, TI64 = 10, TString = 11, TStruct = 12, TMap = 13, TSet = 14, TList = 15;
}

/// <summary>Writes a bare Thrift binary encoding into one growing array: big-endian numbers, strings as a 32-bit length and UTF-8.</summary>
internal sealed class ThriftWriter
{
    private byte[] buffer;
    private int length;

    public ThriftWriter(int size) => buffer = GC.AllocateUninitializedArray<byte>(size);

    private Span<byte> Take(int n)
    {
        // Doubling keeps repeated small writes cheap, and the needed size wins when doubling is
        // not enough: with 4 bytes allocated and 3 used, Take(4) grows to max(8, 7) = 8.
        if (length + n > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + n));
        var span = buffer.AsSpan(length, n);
        length += n;
        return span;
    }

    public ThriftWriter U8(byte v) { Take(1)[0] = v; return this; }
    public ThriftWriter Field(byte type, short id) { var s = Take(3); s[0] = type; BinaryPrimitives.WriteInt16BigEndian(s[1..], id); return this; }
    public ThriftWriter I32(int v) { BinaryPrimitives.WriteInt32BigEndian(Take(4), v); return this; }
    public ThriftWriter I64(long v) { BinaryPrimitives.WriteInt64BigEndian(Take(8), v); return this; }

    public ThriftWriter Str(string v)
    {
        var n = Encoding.UTF8.GetByteCount(v);
        I32(n);
        Encoding.UTF8.GetBytes(v, Take(n));
        return this;
    }

    /// <summary>
    /// A full buffer is handed out uncopied; a later write that needs room moves the writer to a
    /// new array, leaving the returned one unchanged.
    /// </summary>
    public byte[] ToArray() => length == buffer.Length ? buffer : buffer.AsSpan(0, length).ToArray();
}

/// <summary>Reads a bare Thrift binary encoding; a count or length past the bytes left throws <see cref="FormatException"/>.</summary>
internal ref struct ThriftReader(byte[] bytes)
{
    private readonly ReadOnlySpan<byte> data = bytes;
    /// <summary>
    /// Copying this struct copies the position too, so a helper must take the reader by ref to
    /// advance the caller's.
    /// </summary>
    private int at;

    private ReadOnlySpan<byte> Take(int n)
    {
        // Subtracting instead of computing at + n keeps a huge n from overflowing past the check.
        if (n < 0 || n > data.Length - at) throw new FormatException("the file ends early");
        var span = data.Slice(at, n);
        at += n;
        return span;
    }

    public byte U8() => Take(1)[0];
    public short I16() => BinaryPrimitives.ReadInt16BigEndian(Take(2));
    public int I32() => BinaryPrimitives.ReadInt32BigEndian(Take(4));
    public long I64() => BinaryPrimitives.ReadInt64BigEndian(Take(8));
    public string Str() => Encoding.UTF8.GetString(Take(Count(1)));

    /// <summary>A count that the bytes left can hold, each element taking at least <paramref name="least"/> bytes.</summary>
    public int Count(int least)
    {
        var n = I32();
        // The product is taken as long because 1,000,000,000 elements of 4 bytes would overflow an
        // int.
        if (n < 0 || (long)n * least > data.Length - at) throw new FormatException("a count past the bytes left");
        return n;
    }

    public bool FieldBegin(out byte type, out short id)
    {
        type = U8();
        // Stop is a lone byte with no id after it, so reading one would eat into the next value.
        id = type == Stop ? (short)0 : I16();
        return type != Stop;
    }

    /// <summary>
    /// Expects the value's type to be consumed already; containers recurse one level deeper, and
    /// the depth limit keeps nested input from exhausting the stack.
    /// </summary>
    public void Skip(byte type, int depth)
    {
        if (depth > FriendFileCodec.MaxNesting) throw new FormatException("nested too deep");
        switch (type)
        {
            case TBool or TByte: Take(1); break;
            case TI16: Take(2); break;
            case TI32: Take(4); break;
            case TI64 or TDouble: Take(8); break;
            case TString: Take(Count(1)); break;
            case TStruct:
                while (FieldBegin(out var t, out _)) Skip(t, depth + 1);
                break;
            case TMap:
                {
                    var k = U8();
                    var v = U8();
                    var n = Count(1);
                    for (int i = 0; i < n; i++)
                    {
                        Skip(k, depth + 1);
                        Skip(v, depth + 1);
                    }
                    break;
                }
            case TSet or TList:
                {
                    var e = U8();
                    var n = Count(1);
                    for (int i = 0; i < n; i++) Skip(e, depth + 1);
                    break;
                }
            default: throw new FormatException("an unknown type " + type);
        }
    }
}
