using System.Buffers.Binary;

namespace Orbek.Net;

/// <summary>A growable byte buffer that the codec writes into; reused between messages.</summary>
public sealed class WireWriter
{
    private byte[] _data;

    public WireWriter(int capacity = 64) => _data = new byte[capacity];

    public int Length { get; private set; }
    public ReadOnlySpan<byte> Span => _data.AsSpan(0, Length);
    public byte[] Buffer => _data;

    public void Reset() => Length = 0;

    public void Byte(byte b)
    {
        Ensure(1);
        _data[Length++] = b;
    }

    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(_data.AsSpan(Length));
        Length += bytes.Length;
    }

    /// <summary>The packed form of an unsigned 32-bit integer: seven bits per byte, low bits first,
    /// the top bit set on every byte but the last.</summary>
    public void Packed(uint v)
    {
        Ensure(5);
        while (v >= 0x80)
        {
            _data[Length++] = (byte)(v | 0x80);
            v >>= 7;
        }
        _data[Length++] = (byte)v;
    }

    public void Float(float f)
    {
        Ensure(4);
        BinaryPrimitives.WriteSingleLittleEndian(_data.AsSpan(Length), f);
        Length += 4;
    }

    private void Ensure(int more)
    {
        if (Length + more <= _data.Length) return;
        Array.Resize(ref _data, Math.Max(_data.Length * 2, Length + more));
    }
}
