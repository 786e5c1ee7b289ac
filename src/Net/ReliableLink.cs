namespace Orbek.Net;

/// <summary>
/// Reliable, ordered delivery over datagrams that may be lost, delayed, duplicated or reordered, timed
/// by the game's clock (the seconds handed to <see cref="Update"/>), so a run is the same at any speed.
/// Each datagram is the sequence number plus one (0 for an acknowledgement alone), then the next sequence
/// number this side expects (acknowledging everything before it), both packed, then the message.
/// Unacknowledged messages are sent again after <see cref="ResendDelay"/>; received ones are handed on
/// in order, each once.
/// </summary>
public sealed class ReliableLink
{
    /// <summary>Messages ahead of the next expected one that are kept for later; a number further ahead is refused.</summary>
    public const uint Window = 1 << 15;

    /// <summary>Messages on the wire unacknowledged at most; later ones wait their turn (a flood does not drown the link).</summary>
    public const int SendWindow = 256;

    /// <summary>Messages sent again at most per update, oldest first.</summary>
    public const int MaxResendsPerUpdate = 64;

    /// <summary>The shortest wait before a message is sent again, in seconds.</summary>
    public const float MinResendDelay = 0.1f;

    private readonly List<Outgoing> _unacked = new();
    private readonly Dictionary<uint, byte[]> _early = new();
    private readonly WireWriter _frame = new(256);
    private uint _nextSeq;
    private uint _expected;
    private bool _ackDue;
    private bool _sentThisUpdate;
    private double _now;
    private float _rtt = -1;

    private sealed class Outgoing(uint seq, byte[] data, double sentAt)
    {
        public uint Seq { get; } = seq;
        public byte[] Data { get; } = data;
        public double SentAt { get; set; } = sentAt;
        public bool Resent { get; set; }
        public bool OnWire { get; set; }
    }

    /// <param name="send">hands one datagram to the transport (unreliable)</param>
    public ReliableLink(Action<ReadOnlyMemory<byte>> send) => _send = send;

    private readonly Action<ReadOnlyMemory<byte>> _send;

    /// <summary>Smoothed round-trip time in seconds of game time, from acknowledgements of messages sent once (0 before the first).</summary>
    public float RoundTrip => _rtt < 0 ? 0 : _rtt;

    /// <summary>The longest wait before a message is sent again, in seconds.</summary>
    public const float MaxResendDelay = 1f;

    /// <summary>Wait before a message is sent again: one and a half round trips, within <see cref="MinResendDelay"/> and <see cref="MaxResendDelay"/>.</summary>
    public float ResendDelay => Math.Clamp(1.5f * RoundTrip + 0.02f, MinResendDelay, MaxResendDelay);

    public int Unacknowledged => _unacked.Count;
    public long Resends { get; private set; }
    public long Duplicates { get; private set; }

    /// <summary>Sends a message; it will arrive once, in order, unless the link ends.</summary>
    public void Send(ReadOnlySpan<byte> message)
    {
        var o = new Outgoing(_nextSeq++, message.ToArray(), _now);
        _unacked.Add(o);
        if (_unacked.Count <= SendWindow) Transmit(o);
    }

    /// <summary>
    /// Takes in one datagram and hands each message that is now in order to <paramref name="deliver"/>.
    /// Returns false when the link header is malformed or out of the window: the datagram is then ignored.
    /// </summary>
    public bool Receive(ReadOnlySpan<byte> datagram, ReliableDeliver deliver)
    {
        var r = new WireReader(datagram);
        if (!r.Packed(out var seqPlus1) || !r.Packed(out var ack)) return false;
        if (unchecked(_nextSeq - ack) > Window) return false; // acknowledges what was never sent
        uint seq = unchecked(seqPlus1 - 1);
        uint ahead = unchecked(seq - _expected);
        if (seqPlus1 != 0 && ahead >= Window && unchecked(_expected - seq) > Window) return false; // far outside the window
        Acknowledge(ack);
        if (seqPlus1 == 0) return r.Remaining == 0;
        _ackDue = true;
        var message = datagram[r.Position..];
        if (ahead != 0)
        {
            if (ahead < Window)
            {
                if (!_early.TryAdd(seq, message.ToArray())) Duplicates++;
            }
            else Duplicates++; // delivered already
            return true;
        }
        _expected++;
        deliver(message);
        while (_early.Remove(_expected, out var next))
        {
            _expected++;
            deliver(next);
        }
        return true;
    }

    /// <summary>Advances the link's clock, sends again what waited too long and acknowledges what arrived.</summary>
    public void Update(float seconds)
    {
        _now += seconds;
        double due = _now - ResendDelay;
        int resent = 0, window = Math.Min(_unacked.Count, SendWindow);
        for (int i = 0; i < window; i++)
        {
            var o = _unacked[i];
            if (!o.OnWire) { Transmit(o); continue; } // its turn in the window has come
            if (o.SentAt > due || resent >= MaxResendsPerUpdate) continue;
            o.Resent = true;
            Resends++;
            resent++;
            Transmit(o);
        }
        if (_ackDue && !_sentThisUpdate)
        {
            _frame.Reset();
            _frame.Packed(0);
            _frame.Packed(_expected);
            _send(_frame.Buffer.AsMemory(0, _frame.Length));
        }
        _ackDue = false;
        _sentThisUpdate = false;
    }

    private void Transmit(Outgoing o)
    {
        _frame.Reset();
        _frame.Packed(o.Seq + 1);
        _frame.Packed(_expected);
        foreach (var b in o.Data) _frame.Byte(b);
        o.SentAt = _now;
        o.OnWire = true;
        _sentThisUpdate = true;
        _ackDue = false;
        _send(_frame.Buffer.AsMemory(0, _frame.Length));
    }

    private void Acknowledge(uint ack)
    {
        int n = 0;
        bool resent = false;
        while (n < _unacked.Count && unchecked(ack - _unacked[n].Seq - 1) < Window) resent |= _unacked[n++].Resent;
        if (n == 0) return;
        // A round trip is measured on the newest message acknowledged, and only when nothing in the batch was sent
        // again: messages queued behind a lost one are acknowledged late with it, and would make the wait look long.
        if (!resent)
        {
            float sample = (float)(_now - _unacked[n - 1].SentAt);
            _rtt = _rtt < 0 ? sample : _rtt * 0.875f + sample * 0.125f;
        }
        _unacked.RemoveRange(0, n);
    }
}

/// <summary>Takes one message that a <see cref="ReliableLink"/> delivers in order.</summary>
public delegate void ReliableDeliver(ReadOnlySpan<byte> message);
