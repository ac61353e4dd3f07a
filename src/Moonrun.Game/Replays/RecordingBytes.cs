using System.Text;

namespace Moonrun.Game.Replays;

/// <summary>A recording that cannot be used, with a reason a player or an operator can read.</summary>
public sealed class RecordingException(string message) : Exception(message);

/// <summary>Little-endian numbers and variable-length integers into a growing buffer.</summary>
public sealed class ByteWriter(int capacity = 256)
{
    private byte[] buffer = new byte[Math.Max(16, capacity)];

    public int Length { get; private set; }
    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, Length);
    public byte[] ToArray() => Written.ToArray();
    public void Clear() => Length = 0;

    private Span<byte> Room(int n)
    {
        if (Length + n > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + n));
        var span = buffer.AsSpan(Length, n);
        Length += n;
        return span;
    }

    public void Byte(byte b) => Room(1)[0] = b;

    public void Bytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Room(bytes.Length));

    public void VarULong(ulong v)
    {
        while (v >= 0x80) { Byte((byte)(v | 0x80)); v >>= 7; }
        Byte((byte)v);
    }

    public void VarLong(long v) => VarULong((ulong)((v << 1) ^ (v >> 63)));

    public void Int32(int v) => System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(Room(4), v);
    public void UInt64(ulong v) => System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(Room(8), v);
    public void Double(double v) => UInt64((ulong)BitConverter.DoubleToInt64Bits(v));
    public void Single(float v) => Int32(BitConverter.SingleToInt32Bits(v));

    public void Text(string s)
    {
        VarULong((ulong)Encoding.UTF8.GetByteCount(s));
        var room = Room(Encoding.UTF8.GetByteCount(s));
        Encoding.UTF8.GetBytes(s, room);
    }
}

/// <summary>Reads what <see cref="ByteWriter"/> wrote; running off the end or an absurd value is a <see cref="RecordingException"/>.</summary>
public ref struct ByteReader(ReadOnlySpan<byte> data)
{
    private readonly ReadOnlySpan<byte> data = data;
    private int at;

    public readonly bool AtEnd => at >= data.Length;
    public readonly int Position => at;

    private ReadOnlySpan<byte> Take(int n)
    {
        if (n < 0 || at + n > data.Length) throw new RecordingException("the recording is cut short");
        var s = data.Slice(at, n);
        at += n;
        return s;
    }

    public byte Byte() => Take(1)[0];

    public ReadOnlySpan<byte> Bytes(int n) => Take(n);

    public ulong VarULong()
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            v |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return v;
        }
        throw new RecordingException("the recording holds a number too long to be one");
    }

    public long VarLong()
    {
        ulong u = VarULong();
        return (long)(u >> 1) ^ -(long)(u & 1);
    }

    /// <summary>A count or size, at most <paramref name="max"/>.</summary>
    public int Count(int max, string what)
    {
        ulong v = VarULong();
        if (v > (ulong)max) throw new RecordingException($"the recording claims {v} {what}, more than the {max} a run can have");
        return (int)v;
    }

    public int Int32() => System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public ulong UInt64() => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
    public double Double() => BitConverter.Int64BitsToDouble((long)UInt64());
    public float Single() => BitConverter.Int32BitsToSingle(Int32());

    public string Text(int maxBytes, string what)
    {
        int n = Count(maxBytes, "bytes of " + what);
        try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Take(n)); }
        catch (DecoderFallbackException) { throw new RecordingException($"the recording's {what} is not text"); }
    }
}
