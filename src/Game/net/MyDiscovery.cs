using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;

namespace Orbek;

/// <summary>
/// Room discovery on the local network by UDP broadcast. As a server it announces
/// <see cref="broadcastData"/> to the broadcast address every <see cref="broadcastInterval"/> real
/// seconds; as a client it listens on the discovery port and raises
/// <see cref="onReceivedBroadcastHadle"/> with the sender's address and the data of every announcement
/// of this game it hears. The address and the port come from the settings
/// (<see cref="UserSettings.LanBroadcastAddress"/>, <see cref="UserSettings.LanDiscoveryPort"/>).
/// <para>
/// An announcement on the wire is the game's key line ("OrbekFighters:VERSION") and the data under it.
/// Anything else arriving on the port (another program's packets) is ignored; an announcement of
/// another version is still reported, so that the join can tell the player why it is refused.
/// Everything runs in the frame: no thread, no blocking call.
/// </para>
/// </summary>
public sealed class MyDiscovery : Component, IStateSource
{
    /// <summary>Longest announcement read; longer datagrams are not announcements of this game.</summary>
    public const int MaxPacket = 512;

    public float broadcastInterval = 1f;
    public string broadcastData = "";

    /// <summary>Where announcements go and where they are heard (from the settings when the component starts).</summary>
    public string broadcastAddress = UserSettings.DefaultLanBroadcastAddress;
    public int broadcastPort = UserSettings.DefaultLanDiscoveryPort;

    public bool running { get; private set; }
    public bool isServer { get; private set; }
    public bool isClient { get; private set; }

    /// <summary>Announcements sent and heard (for the dump and tests).</summary>
    public int sent, heard;

    /// <summary>Why the last start failed (the port is taken, the address is not one), or null.</summary>
    public string? lastError { get; private set; }

    /// <summary>(fromAddress, data) of every announcement heard.</summary>
    public event Action<string, string>? onReceivedBroadcastHadle;

    public static MyDiscovery? Instance => SharedInstance<MyDiscovery>.Find();

    private Socket? _socket;
    private EndPoint? _target;
    private float _untilNext;
    private readonly byte[] _buffer = new byte[MaxPacket + 1];

    private static string KeyLine => LanCatalogue.GameName + ":" + LanCatalogue.ProtocolVersion;

    protected override void OnCreated()
    {
        var settings = UserSettings.Current;
        broadcastAddress = settings.LanBroadcastAddress;
        broadcastPort = settings.LanDiscoveryPort;
    }

    /// <summary>Prepares a start: whatever ran before stops.</summary>
    public bool Initialize()
    {
        StopBroadcast();
        lastError = null;
        if (!UserSettings.IsIPv4(broadcastAddress) || broadcastPort is < 1 or > 65535)
        {
            lastError = $"'{broadcastAddress}:{broadcastPort}' is no broadcast address and port";
            Log.Error("LAN discovery: " + lastError);
            return false;
        }
        return true;
    }

    /// <summary>Initialises, then announces <see cref="broadcastData"/>.</summary>
    public bool OrbekStartAsServer() => Initialize() && StartAsServer();

    /// <summary>Initialises, then listens for announcements.</summary>
    public bool OrbekStartAsClient() => Initialize() && StartAsClient();

    public bool StartAsServer()
    {
        StopBroadcast();
        try
        {
            var address = IPAddress.Parse(broadcastAddress);
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { EnableBroadcast = true, Blocking = false };
            // An announcement that stays on this machine leaves from this machine's own address.
            s.Bind(new IPEndPoint(IPAddress.IsLoopback(address) ? IPAddress.Loopback : IPAddress.Any, 0));
            _socket = s;
            _target = new IPEndPoint(address, broadcastPort);
        }
        catch (SocketException ex) { return Fail($"cannot announce on {broadcastAddress}:{broadcastPort} ({ex.SocketErrorCode})"); }
        running = isServer = true;
        _untilNext = 0;
        Log.Info($"LAN discovery: announcing \"{broadcastData}\" to {broadcastAddress}:{broadcastPort}");
        return true;
    }

    public bool StartAsClient()
    {
        StopBroadcast();
        try
        {
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
            // Several games on one machine may listen at once.
            s.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            s.Bind(new IPEndPoint(IPAddress.Any, broadcastPort));
            _socket = s;
        }
        catch (SocketException ex) { return Fail($"cannot listen on port {broadcastPort} ({ex.SocketErrorCode})"); }
        running = isClient = true;
        Log.Info($"LAN discovery: listening on port {broadcastPort}");
        return true;
    }

    /// <summary>Stops announcing or listening; nothing when it does not run.</summary>
    public void StopBroadcast()
    {
        _socket?.Dispose();
        _socket = null;
        _target = null;
        if (running) Log.Info("LAN discovery: stopped");
        running = isServer = isClient = false;
    }

    private bool Fail(string why)
    {
        lastError = why;
        Log.Error("LAN discovery: " + why);
        StopBroadcast();
        return false;
    }

    protected override void OnFrame()
    {
        if (_socket == null) return;
        if (isServer) Announce();
        else Listen();
    }

    protected override void OnDisabled() => StopBroadcast();

    protected override void OnDestroyed() => StopBroadcast();

    private void Announce()
    {
        _untilNext -= Time.UnscaledDeltaTime;
        if (_untilNext > 0) return;
        _untilNext = broadcastInterval;
        var bytes = Encoding.UTF8.GetBytes(KeyLine + "\n" + broadcastData);
        try
        {
            _socket!.SendTo(bytes, _target!);
            sent++;
        }
        catch (SocketException ex) { Log.Warning($"LAN discovery: an announcement could not be sent ({ex.SocketErrorCode})"); }
    }

    private void Listen()
    {
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        for (int guard = 0; guard < 64; guard++)
        {
            int n;
            try
            {
                if (_socket!.Available <= 0) return;
                n = _socket.ReceiveFrom(_buffer, ref from);
            }
            catch (SocketException ex) when (ex.SocketErrorCode is SocketError.WouldBlock or SocketError.ConnectionReset or SocketError.MessageSize)
            {
                if (ex.SocketErrorCode == SocketError.WouldBlock) return;
                continue;
            }
            catch (ObjectDisposedException) { return; }
            if (n > MaxPacket || ReadData(_buffer.AsSpan(0, n)) is not { } data) continue;
            heard++;
            var address = ((IPEndPoint)from).Address.ToString();
            var handlers = onReceivedBroadcastHadle;
            if (handlers == null) continue;
            foreach (var d in handlers.GetInvocationList())
                Runtime.Contain(() => ((Action<string, string>)d)(address, data), "MyDiscovery.onReceivedBroadcastHadle");
            if (_socket == null) return; // a handler stopped the discovery
        }
    }

    /// <summary>The data of an announcement of this game (any version), or null for any other datagram.</summary>
    public static string? ReadData(ReadOnlySpan<byte> packet)
    {
        string text;
        try { text = new UTF8Encoding(false, true).GetString(packet); }
        catch (DecoderFallbackException) { return null; }
        int line = text.IndexOf('\n');
        if (line < 0 || !text.StartsWith(LanCatalogue.GameName + ":", StringComparison.Ordinal)) return null;
        if (!int.TryParse(text.AsSpan(LanCatalogue.GameName.Length + 1, line - LanCatalogue.GameName.Length - 1), out _)) return null;
        var data = text[(line + 1)..];
        foreach (var c in data) if (char.IsControl(c)) return null;
        return data;
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["running"] = running;
        state["server"] = isServer;
        state["client"] = isClient;
        state["address"] = broadcastAddress + ":" + broadcastPort;
        state["sent"] = sent;
        state["heard"] = heard;
        if (lastError != null) state["error"] = lastError;
    }
}
