namespace Orbek.Net;

/// <summary>
/// Reliable, ordered delivery over datagrams that may be lost, delayed, duplicated or reordered, timed
/// by the game's clock (the seconds handed to <see cref="Update"/>), so a run is the same at any speed.
/// Each datagram is the sequence number plus one (0 for an acknowledgement alone), the next sequence
/// number this side expects (acknowledging everything before it) and the newest sequence number it has
/// seen plus one (0 for none: it times the round trip) and a mask of the 32 messages after the expected one
/// that are already here (bit i: expected + 1 + i), all packed, then the message. A message the other side
/// holds is not sent again, so one loss costs one resend, not the resend of everything behind it.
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
    private uint _latestPlus1;
    private bool _ackDue;
    private bool _sentThisUpdate;
    private double _now;
    private float _rtt = -1;

    // Kept for reuse once acknowledged: steady play sends without allocating.
    private readonly Stack<Outgoing> _spare = new();

    private sealed class Outgoing
    {
        public uint Seq;
        public byte[] Data = new byte[64];
        public int Length;
        public double SentAt;
        public bool Resent, OnWire, Timed, Held;

        public void Set(uint seq, ReadOnlySpan<byte> message, double now)
        {
            Seq = seq;
            if (Data.Length < message.Length) Data = new byte[Math.Max(message.Length, Data.Length * 2)];
            message.CopyTo(Data);
            Length = message.Length;
            SentAt = now;
            Resent = OnWire = Timed = Held = false;
        }
    }

    /// <param name="send">hands one datagram to the transport (unreliable)</param>
    public ReliableLink(Action<ReadOnlyMemory<byte>> send) => _send = send;

    private readonly Action<ReadOnlyMemory<byte>> _send;

    /// <summary>Smoothed round-trip time in seconds of game time, from acknowledgements of messages sent once (0 before the first).</summary>
    public float RoundTrip => _rtt < 0 ? 0 : _rtt;

    /// <summary>The longest wait before a message is sent again, in seconds.</summary>
    public const float MaxResendDelay = 1f;

    /// <summary>Wait before a message is sent again: one and a half round trips, within <see cref="MinResendDelay"/> and <see cref="MaxResendDelay"/>.</summary>
    public float ResendDelay => _rtt < 0 ? FirstResendDelay : Math.Clamp(1.5f * _rtt + 0.02f, MinResendDelay, MaxResendDelay);

    /// <summary>The wait before a message is sent again until a round trip has been measured: long enough for a slow link
    /// (a shorter one would send every message twice before the first answer, and no round trip would ever be measured).</summary>
    public const float FirstResendDelay = 0.5f;

    public int Unacknowledged => _unacked.Count;
    public long Resends { get; private set; }
    public long Duplicates { get; private set; }

    /// <summary>Sends a message; it will arrive once, in order, unless the link ends.</summary>
    public void Send(ReadOnlySpan<byte> message)
    {
        var o = _spare.Count > 0 ? _spare.Pop() : new Outgoing();
        o.Set(_nextSeq++, message, _now);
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
        if (!r.Packed(out var seqPlus1) || !r.Packed(out var ack) || !r.Packed(out var latestPlus1) || !r.Packed(out var held)) return false;
        if (unchecked(_nextSeq - ack) > Window) return false; // acknowledges what was never sent
        uint seq = unchecked(seqPlus1 - 1);
        uint ahead = unchecked(seq - _expected);
        if (seqPlus1 != 0 && ahead >= Window && unchecked(_expected - seq) > Window) return false; // far outside the window
        Time(latestPlus1);
        Acknowledge(ack);
        Held(ack, held);
        if (seqPlus1 == 0) return r.Remaining == 0;
        _ackDue = true;
        if (_latestPlus1 == 0 || unchecked(seq - (_latestPlus1 - 1)) - 1 < Window) _latestPlus1 = seqPlus1;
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
            if (o.Held || o.SentAt > due || resent >= MaxResendsPerUpdate) continue;
            o.Resent = true;
            Resends++;
            resent++;
            Transmit(o);
        }
        if (_ackDue && !_sentThisUpdate)
        {
            _frame.Reset();
            _frame.Packed(0);
            WriteAcknowledgement();
            _send(_frame.Buffer.AsMemory(0, _frame.Length));
        }
        _ackDue = false;
        _sentThisUpdate = false;
    }

    private void Transmit(Outgoing o)
    {
        _frame.Reset();
        _frame.Packed(o.Seq + 1);
        WriteAcknowledgement();
        _frame.Bytes(o.Data.AsSpan(0, o.Length));
        o.SentAt = _now;
        o.OnWire = true;
        _sentThisUpdate = true;
        _ackDue = false;
        _send(_frame.Buffer.AsMemory(0, _frame.Length));
    }

    private void WriteAcknowledgement()
    {
        _frame.Packed(_expected);
        _frame.Packed(_latestPlus1);
        uint held = 0;
        if (_early.Count > 0)
            for (int i = 0; i < 32; i++)
                if (_early.ContainsKey(unchecked(_expected + 1 + (uint)i))) held |= 1u << i;
        _frame.Packed(held);
    }

    /// <summary>The other side holds the messages whose bits are set (after <paramref name="ack"/>): they are not sent again.</summary>
    private void Held(uint ack, uint held)
    {
        if (held == 0 || _unacked.Count == 0) return;
        for (int i = 0; i < 32; i++)
        {
            if ((held & (1u << i)) == 0) continue;
            uint index = unchecked(ack + 1 + (uint)i - _unacked[0].Seq);
            if (index < (uint)_unacked.Count) _unacked[(int)index].Held = true;
        }
    }

    private void Acknowledge(uint ack)
    {
        int n = 0;
        while (n < _unacked.Count && unchecked(ack - _unacked[n].Seq - 1) < Window) n++;
        if (n == 0) return;
        for (int i = 0; i < n; i++) _spare.Push(_unacked[i]);
        _unacked.RemoveRange(0, n);
    }

    /// <summary>The other side has just seen message <paramref name="latestPlus1"/> - 1: a round trip, unless it was sent more than once.</summary>
    private void Time(uint latestPlus1)
    {
        if (latestPlus1 == 0 || _unacked.Count == 0) return;
        uint index = unchecked(latestPlus1 - 1 - _unacked[0].Seq);
        if (index >= (uint)_unacked.Count) return;
        var o = _unacked[(int)index];
        if (o.Resent || o.Timed || !o.OnWire) return;
        o.Timed = true;
        float sample = (float)(_now - o.SentAt);
        _rtt = _rtt < 0 ? sample : _rtt * 0.875f + sample * 0.125f;
    }
}

/// <summary>Takes one message that a <see cref="ReliableLink"/> delivers in order.</summary>
public delegate void ReliableDeliver(ReadOnlySpan<byte> message);
