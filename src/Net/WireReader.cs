using System.Buffers.Binary;

namespace Orbek.Net;

/// <summary>Reads what <see cref="WireWriter"/> wrote, over bytes that may be hostile: every read
/// says whether it succeeded, and nothing reads past the end.</summary>
public ref struct WireReader
{
    private readonly ReadOnlySpan<byte> _data;

    public WireReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        Position = 0;
    }

    public int Position { get; private set; }
    public readonly int Remaining => _data.Length - Position;

    public bool Byte(out byte b)
    {
        if (Position >= _data.Length) { b = 0; return false; }
        b = _data[Position++];
        return true;
    }

    /// <summary>A packed unsigned 32-bit integer. False when truncated or longer than 32 bits can hold
    /// (more than five bytes, or a fifth byte above 0x0F).</summary>
    public bool Packed(out uint v) => Packed(out v, out _);

    /// <inheritdoc cref="Packed(out uint)"/>
    /// <param name="truncated">the bytes ran out (rather than holding too large a number)</param>
    public bool Packed(out uint v, out bool truncated)
    {
        v = 0;
        truncated = false;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (!Byte(out var b)) { truncated = true; return false; }
            if (shift == 28 && b > 0x0F) return false;
            v |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return true;
        }
        return false;
    }

    public bool Float(out float f)
    {
        if (Remaining < 4) { f = 0; return false; }
        f = BinaryPrimitives.ReadSingleLittleEndian(_data.Slice(Position, 4));
        Position += 4;
        return true;
    }
}
