/*
 * Pins the network format byte by byte: packed integers, messages, variable deltas and the reasons
 * for refusing bad data. The tests write with a WireWriter, compare the bytes with literals and
 * read them back through NetCodec. ReadHeader has to run before ReadArgs, because it finds the
 * message definition and leaves the reader, passed by reference, at the first field. These reads
 * return null on success and a DropReason on failure.
 */
using System.Numerics;
using Orbek.Net;

namespace Net.Tests;

public class CodecTests
{
    private static readonly MessageCatalogue Cat = Pair.Catalogue(new PeerLog(), host: true);

    /// <summary>
    /// The lowest seven bits go first, and a set top bit means another byte follows. 300 is 2 x 128
    /// + 44, so it becomes 0x2C with the top bit set, 0xAC, and then 0x02. The largest value needs
    /// five bytes, the last holding only four bits.
    /// </summary>
    [Theory]
    [InlineData(0u, new byte[] { 0x00 })]
    [InlineData(127u, new byte[] { 0x7F })]
    [InlineData(128u, new byte[] { 0x80, 0x01 })]
    [InlineData(300u, new byte[] { 0xAC, 0x02 })]
    [InlineData(uint.MaxValue, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F })]
    public void Packed_integers_take_seven_bits_a_byte_and_read_back(uint value, byte[] bytes)
    {
        var w = new WireWriter();
        w.Packed(value);
        Assert.Equal(bytes, w.Span.ToArray());
        var r = new WireReader(bytes);
        Assert.True(r.Packed(out var back));
        Assert.Equal(value, back);
    }

    [Fact]
    public void A_message_is_kind_id_network_id_then_its_fields_and_reads_back()
    {
        var w = new WireWriter();
        var aim = Cat["RpcAim"];
        NetCodec.WriteMessage(w, aim, 1000, [NetValue.Of(new Vector2(1.5f, -2f)), NetValue.Of(true)]);
        var bytes = w.Span.ToArray();
        Assert.Equal([(byte)MessageKind.Rpc, 0xC4, 0x88, 0x01, 0xE8, 0x07], bytes[..6]); // 0x4444 and 1000 packed
        // Six bytes of header, two four-byte floats for the vector and one byte for the truth
        // value.
        Assert.Equal(6 + 8 + 1, bytes.Length);

        var r = new WireReader(bytes);
        Assert.Null(NetCodec.ReadHeader(ref r, Cat, out var h));
        Assert.Same(aim, h.Def);
        Assert.Equal(1000u, h.NetId);
        var args = new NetValue[2];
        Assert.Null(NetCodec.ReadArgs(ref r, aim, args));
        Assert.Equal(new Vector2(1.5f, -2f), args[0].AsVec2);
        Assert.True(args[1].AsBool);

        // The writer is used again without a Reset, so this relies on WriteMessage starting from
        // an empty buffer; if it appended, the read below would meet the first message again.
        NetCodec.WriteMessage(w, Cat["CmdPing"], 7, [NetValue.Of(-5)]); // a negative int survives the unsigned form
        r = new WireReader(w.Span);
        NetCodec.ReadHeader(ref r, Cat, out h);
        NetCodec.ReadArgs(ref r, h.Def!, args);
        Assert.Equal(-5, args[0].AsInt);
    }

    [Fact]
    public void Deltas_carry_each_component_mask_then_only_the_dirty_variables()
    {
        var states = Pair.FighterStates();
        states[1].Assign(2, NetValue.Of(new Vector2(3, 4))); // velocity only: bit 0x4
        var w = new WireWriter();
        Assert.False(NetCodec.WriteDelta(w, states[0]));
        Assert.Equal([0x00], w.Span.ToArray()); // nothing changed: the mask alone
        w.Reset();
        Assert.True(NetCodec.WriteDelta(w, states[1]));
        // One byte of mask and eight for the vector. Variable 2 has bit 1 << 2, hence 0x04.
        Assert.Equal(1 + 8, w.Length);
        Assert.Equal(0x04, w.Span[0]);

        w.Reset();
        NetCodec.WriteFull(w, [new SyncVars("TimeManager")]);
        Assert.Equal(0, w.Length); // a component without variables writes nothing in full
    }

    /// <summary>
    /// Each row holds a label for the failure message, the datagram and the one reason expected.
    /// The exact reason matters, not just the refusal.
    /// </summary>
    public static TheoryData<string, byte[], DropReason> Hostile() => new()
    {
        { "empty", [], DropReason.Truncated },
        { "kind only", [1], DropReason.Truncated },
        { "id cut in its middle", [1, 0x91], DropReason.Truncated },
        { "payload missing", [1, 0x91, 0x22, 0x05], DropReason.Truncated },
        { "a byte too many", [1, 0x91, 0x22, 0x05, 0x03, 0x00], DropReason.TooLong },
        { "unknown kind", [0xEE, 0, 0], DropReason.UnknownKind },
        { "unknown id", [1, 0x99, 0x01, 0x05, 0x03], DropReason.UnknownMessage },
        { "rpc id under the command kind", [1, 0xC4, 0x88, 0x01, 5, 0, 0, 0, 0, 0, 0, 0, 0, 0], DropReason.WrongSide },
        { "integer over 32 bits", [1, 0x91, 0x22, 0x05, 0xFF, 0xFF, 0xFF, 0xFF, 0x7F], DropReason.BadValue },
        { "truth value 2", [2, 0xC4, 0x88, 0x01, 0x05, 0, 0, 0, 0, 0, 0, 0, 0, 2], DropReason.BadValue },
        { "NaN", [1, 0xB3, 0x66, 0x05, 0, 0, 0xC0, 0x7F, 0, 0, 0, 0, 0, 0, 0, 0], DropReason.BadFloat },
        { "infinity", [1, 0xB3, 0x66, 0x05, 0, 0, 0, 0, 0, 0, 0x80, 0x7F, 0, 0, 0, 0], DropReason.BadFloat },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Hostile_datagrams_name_their_fault(string what, byte[] data, DropReason expected)
    {
        var r = new WireReader(data);
        var fault = NetCodec.ReadHeader(ref r, Cat, out var h);
        // The fields are read only after a good header, since Def may be missing otherwise. The
        // array has room for the longest message allowed.
        if (fault == null) fault = NetCodec.ReadArgs(ref r, h.Def!, new NetValue[NetCodec.MaxFields]);
        Assert.True(expected == fault, $"{what}: {fault}");
    }

    [Fact]
    public void A_delta_mask_naming_a_variable_the_component_lacks_is_refused()
    {
        var states = Pair.FighterStates();
        // The second byte is an empty mask, so the first is the only fault.
        var r = new WireReader([0x02, 0x00]); // Actor has one variable: bit 0x2 does not exist
        Assert.Equal(DropReason.BadValue, NetCodec.ReadStates(ref r, states, false, new NetValue[4], new uint[2]));
    }
}
