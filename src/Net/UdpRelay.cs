using System.Net;
using System.Net.Sockets;

namespace Orbek.Net;

/// <summary>What the relay does to the datagrams between two peers. Delays count relay time
/// (the milliseconds handed to <see cref="UdpRelay.Pump"/>), so a run is the same at any speed.</summary>
public sealed record RelaySettings
{
    /// <summary>Share of datagrams thrown away, in percent, each way.</summary>
    public double LossPercent { get; init; }
    /// <summary>Mean one-way delay in milliseconds.</summary>
    public double DelayMs { get; init; }
    /// <summary>The delay varies uniformly by up to this much either way.</summary>
    public double JitterMs { get; init; }
    /// <summary>Share of datagrams delivered twice, in percent.</summary>
    public double DuplicatePercent { get; init; }
    /// <summary>Share of datagrams held back by one more mean delay, so later ones overtake them.</summary>
    public double ReorderPercent { get; init; }
    public int Seed { get; init; } = 1;
}

/// <summary>Counts of one direction through the relay.</summary>
public sealed class RelayDirection
{
    public long Received { get; internal set; }
    public long Delivered { get; internal set; }
    public long Lost { get; internal set; }
    public long Duplicated { get; internal set; }
    public long Bytes { get; internal set; }
}

/// <summary>
/// A UDP relay for tests and benchmarks: the client connects to <see cref="Port"/>; the relay forwards
/// to the host's port and back, with loss, delay, jitter, duplication and reordering drawn from a
/// seeded random source. It binds and sends to 127.0.0.1 only, and runs on the caller's thread:
/// each <see cref="Pump"/> takes in what arrived and sends what is due.
/// </summary>
public sealed class UdpRelay : IDisposable
{
    private readonly Socket _front; // the client talks to this one
    private readonly Socket _back;  // this one talks to the host
    private readonly IPEndPoint _host;
    private readonly Random _random;
    private readonly PriorityQueue<Pending, (double, long)> _queue = new();
    private readonly byte[] _buffer = new byte[2048];
    private IPEndPoint? _client;
    private double _now;
    private long _sequence;

    private readonly record struct Pending(bool ToHost, byte[] Data);

    public UdpRelay(int hostPort, RelaySettings settings)
    {
        Settings = settings;
        _random = new Random(settings.Seed);
        _host = new IPEndPoint(IPAddress.Loopback, hostPort);
        _front = Bind();
        _back = Bind();
    }

    public RelaySettings Settings { get; set; }

    /// <summary>The port a client joins instead of the host's.</summary>
    public int Port => ((IPEndPoint)_front.LocalEndPoint!).Port;

    public RelayDirection ToHost { get; } = new();
    public RelayDirection ToClient { get; } = new();

    /// <summary>Datagrams waiting for their delivery time.</summary>
    public int InFlight => _queue.Count;

    /// <summary>Advances the relay's clock by <paramref name="elapsedMs"/>, takes in every datagram that has
    /// arrived on either side and sends every one whose time has come.</summary>
    public void Pump(double elapsedMs)
    {
        _now += elapsedMs;
        Take(_front, toHost: true);
        Take(_back, toHost: false);
        while (_queue.TryPeek(out var p, out var due) && due.Item1 <= _now)
        {
            _queue.Dequeue();
            var target = p.ToHost ? _host : _client;
            if (target == null) continue;
            (p.ToHost ? _back : _front).SendTo(p.Data, target);
            (p.ToHost ? ToHost : ToClient).Delivered++;
        }
    }

    public void Dispose()
    {
        _front.Dispose();
        _back.Dispose();
    }

    private static Socket Bind()
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return s;
    }

    private void Take(Socket socket, bool toHost)
    {
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (socket.Available > 0)
        {
            int n;
            try { n = socket.ReceiveFrom(_buffer, ref from); }
            catch (SocketException) { continue; } // an earlier send was refused; keep going
            var sender = (IPEndPoint)from;
            if (!IPAddress.IsLoopback(sender.Address)) continue;
            if (toHost) _client = new IPEndPoint(sender.Address, sender.Port);
            else if (!sender.Equals(_host)) continue;
            var dir = toHost ? ToHost : ToClient;
            dir.Received++;
            dir.Bytes += n;
            if (Chance(Settings.LossPercent)) { dir.Lost++; continue; }
            var data = _buffer.AsSpan(0, n).ToArray();
            Schedule(toHost, data);
            if (Chance(Settings.DuplicatePercent)) { dir.Duplicated++; Schedule(toHost, data); }
        }
    }

    private void Schedule(bool toHost, byte[] data)
    {
        double delay = Settings.DelayMs + (Settings.JitterMs > 0 ? (_random.NextDouble() * 2 - 1) * Settings.JitterMs : 0);
        if (Chance(Settings.ReorderPercent)) delay += Math.Max(Settings.DelayMs, 1);
        _queue.Enqueue(new Pending(toHost, data), (_now + Math.Max(0, delay), _sequence++));
    }

    private bool Chance(double percent) => percent > 0 && _random.NextDouble() * 100 < percent;
}
