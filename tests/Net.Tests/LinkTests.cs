/*
 * Tests ReliableLink over a bad line and against malformed headers. Wire joins two links: what one
 * sends goes through Carry into a shared list, and Step hands the list to the receivers and then
 * advances both clocks, which lets them resend. The fixed random seed repeats the same faults on
 * each run.
 */
using Orbek.Net;

namespace Net.Tests;

public class LinkTests
{
    /// <summary>Two links joined by an in-memory wire that loses, duplicates and reorders datagrams.</summary>
    private sealed class Wire
    {
        private readonly Random _random = new(5);
        private readonly List<(bool toB, byte[] data)> _flight = new();
        public readonly ReliableLink A, B;
        public readonly List<int> AtA = new(), AtB = new();

        public Wire()
        {
            A = new ReliableLink(d => Carry(true, d));
            B = new ReliableLink(d => Carry(false, d));
        }

        private void Carry(bool toB, ReadOnlyMemory<byte> d)
        {
            if (_random.NextDouble() < 0.3) return;                          // lost
            // Copied, because the datagram waits in the list after this call has returned.
            _flight.Insert(_random.Next(_flight.Count + 1), (toB, d.ToArray())); // reordered
            if (_random.NextDouble() < 0.2) _flight.Add((toB, d.ToArray()));  // duplicated
        }

        public void Step()
        {
            // Emptied before delivery, because a link may send while it receives; such datagrams
            // travel in the next step and do not disturb this loop.
            var now = _flight.ToArray();
            _flight.Clear();
            foreach (var (toB, data) in now)
                Assert.True((toB ? B : A).Receive(data, m => (toB ? AtB : AtA).Add(m[0] | m[1] << 8)));
            A.Update(0.02f);
            B.Update(0.02f);
        }
    }

    [Fact]
    public void Messages_arrive_once_and_in_order_through_loss_duplication_and_reordering()
    {
        var w = new Wire();
        for (int i = 0; i < 300; i++)
        {
            // The number goes low byte first: 299 is sent as 0x2B, 0x01 and read back as 43 + 256.
            w.A.Send([(byte)i, (byte)(i >> 8)]);
            if (i % 3 == 0) w.B.Send([(byte)i, (byte)(i >> 8)]);
            w.Step();
        }
        // Keeps stepping, for at most 500 x 0.02 = 10 seconds of link time, until both sides have
        // everything acknowledged.
        for (int i = 0; i < 500 && (w.A.Unacknowledged > 0 || w.B.Unacknowledged > 0); i++) w.Step();
        Assert.Equal(Enumerable.Range(0, 300), w.AtB);
        Assert.Equal(Enumerable.Range(0, 300).Where(i => i % 3 == 0), w.AtA);
        // Makes sure the faults really happened; on a perfect wire the checks above would prove
        // little.
        Assert.True(w.A.Resends > 0 && w.B.Duplicates > 0);
    }

    public static TheoryData<string, byte[]> BadHeaders() => new()
    {
        { "empty", [] },
        { "sequence cut short", [0x85] },
        { "acknowledges what was never sent", [0x01, 0x05, 0x00, 0x00] },
        { "far beyond the window", [0x80, 0x80, 0x80, 0x80, 0x01, 0x00, 0x00, 0x00, 0x42] },
        { "an acknowledgement with bytes after it", [0x00, 0x00, 0x00, 0x00, 0x42] },
        { "mask cut short", [0x01, 0x00, 0x00] },
    };

    [Theory]
    [MemberData(nameof(BadHeaders))]
    public void A_bad_link_header_is_refused_and_delivers_nothing(string what, byte[] datagram)
    {
        var link = new ReliableLink(_ => { });
        int delivered = 0;
        Assert.False(link.Receive(datagram, _ => delivered++), what);
        Assert.Equal(0, delivered);
        // A refused datagram must leave the link's state untouched, or this valid one would be
        // dropped.
        Assert.True(link.Receive([0x01, 0x00, 0x00, 0x00, 0x42], _ => delivered++)); // the first real message still arrives
        Assert.Equal(1, delivered);
    }
}
