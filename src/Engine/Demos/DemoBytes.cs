/*
 * Packs numbers and texts into bytes for a demo and unpacks them again with checks. The writer
 * reserves room for each value through its Take; the reader's Take checks the bounds and moves the
 * cursor for each read. Nothing in the bytes says what kind of value comes next, so the reader
 * must make the matching calls in the order the values were written. Bad data ends in a
 * DemoFormatException whose offset is the data's base plus a position in it.
 */
using System.Buffers.Binary;
using System.Text;

namespace Vaultbreak.Engine.Demos;

/// <summary>Little-endian numbers, variable-length counts and short texts, appended to a growing buffer.</summary>
internal sealed class DemoByteWriter
{
    private byte[] _buffer = new byte[4096];

    public int Length { get; private set; }
    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, Length);

    public void Clear() => Length = 0;

    private Span<byte> Take(int n)
    {
        // Growth swaps the array for a new one, so a span taken from Written earlier can go on
        // pointing at the old bytes; fetch it again after writing.
        if (Length + n > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, Length + n));
        var span = _buffer.AsSpan(Length, n);
        Length += n;
        return span;
    }

    public void Byte(byte b) => Take(1)[0] = b;
    public void Bytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));
    public void U16(ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), v);
    public void U32(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), v);
    public void U64(ulong v) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), v);
    public void F32(float v) => U32(BitConverter.SingleToUInt32Bits(v));

    /// <summary>
    /// Seven bits go in each byte, lowest first, and a set top bit means more follow: 300 becomes
    /// AC 02. Values under 128 take one byte, the largest ulong ten.
    /// </summary>
    public void Count(ulong v)
    {
        while (v >= 0x80) { Byte((byte)(v | 0x80)); v >>= 7; }
        Byte((byte)v);
    }

    /// <summary>A signed number with small magnitudes in few bytes either side of zero.</summary>
    public void Signed(long v) => Count((ulong)((v << 1) ^ (v >> 63)));

    public void Text(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        Count((ulong)bytes.Length);
        Bytes(bytes);
    }
}

/// <summary>Reads what <see cref="DemoByteWriter"/> wrote; running short or out of bounds names the byte.</summary>
internal ref struct DemoByteReader
{
    private readonly ReadOnlySpan<byte> _data;
    private readonly long _base;
    private int _at;

    /// <param name="fileOffset">Where <paramref name="data"/> starts in the file, for messages.</param>
    public DemoByteReader(ReadOnlySpan<byte> data, long fileOffset)
    {
        _data = data;
        _base = fileOffset;
        _at = 0;
    }

    public long Offset => _base + _at;
    public bool AtEnd => _at >= _data.Length;

    public DemoFormatException Fail(string message) => new(message, Offset);

    private ReadOnlySpan<byte> Take(int n, string what)
    {
        // Comparing n with what is left, instead of adding it to the cursor, cannot overflow for a
        // large n.
        if (n < 0 || _data.Length - _at < n) throw Fail($"the demo ends in the middle of {what}");
        var span = _data.Slice(_at, n);
        _at += n;
        return span;
    }

    public byte Byte(string what) => Take(1, what)[0];
    public ReadOnlySpan<byte> Bytes(int n, string what) => Take(n, what);
    public ushort U16(string what) => BinaryPrimitives.ReadUInt16LittleEndian(Take(2, what));
    public uint U32(string what) => BinaryPrimitives.ReadUInt32LittleEndian(Take(4, what));
    public ulong U64(string what) => BinaryPrimitives.ReadUInt64LittleEndian(Take(8, what));

    public float F32(string what, float min, float max)
    {
        long at = Offset;
        float v = BitConverter.UInt32BitsToSingle(U32(what));
        // The range test is negated so that NaN, for which both comparisons are false, is refused
        // too.
        if (!(v >= min && v <= max)) throw new DemoFormatException($"{what} is {v}, outside {min} to {max}", at);
        return v;
    }

    public ulong Count(string what, ulong max)
    {
        long at = Offset;
        ulong v = 0;
        for (int shift = 0; ; shift += 7)
        {
            // Shifts 0 to 63 allow ten bytes, enough for 64 bits; an eleventh is refused, which
            // bounds the loop on damaged data.
            if (shift > 63) throw new DemoFormatException($"{what} is not a valid number", at);
            byte b = Byte(what);
            v |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        if (v > max) throw new DemoFormatException($"{what} is {v}, more than the {max} allowed", at);
        return v;
    }

    public long Signed(string what, long limit)
    {
        long at = Offset;
        ulong z = Count(what, ulong.MaxValue);
        // The lowest bit holds the sign: 5 gives 2 ^ -1, which is -3, while 6 gives 3.
        long v = (long)(z >> 1) ^ -(long)(z & 1);
        if (v < -limit || v > limit) throw new DemoFormatException($"{what} is {v}, outside -{limit} to {limit}", at);
        return v;
    }

    public string Text(string what, int maxBytes)
    {
        int n = (int)Count($"the length of {what}", (ulong)maxBytes);
        long at = Offset;
        var bytes = Take(n, what);
        try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (DecoderFallbackException) { throw new DemoFormatException($"{what} is not valid text", at); }
    }
}
