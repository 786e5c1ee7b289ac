using System.Net;
using System.Net.Sockets;
using System.Text;
using LiteNetLib;

namespace Orbek.Net;

public enum NetLogLevel { Info, Warning, Error }

/// <summary>
/// One machine's end of a match: a host (the authoritative server plus its own local client in one
/// process) or a client. Nothing runs on another thread: <see cref="Poll"/> receives and handles what
/// arrived, <see cref="Flush"/> sends the state deltas and everything queued; the game calls both on
/// its frame. Game messages go through the <see cref="MessageCatalogue"/>; objects through spawns
/// (host) and scene objects (both peers register the same ids).
/// </summary>
public sealed class NetSession : IDisposable
{
    /// <summary>The connection id of the host's own player.</summary>
    public const int HostConnection = 0;

    /// <summary>Network ids below this are for objects of the scene; spawned objects count up from it.</summary>
    public const uint FirstSpawnedId = 1000;

    /// <summary>Channel 0 carries the game's messages and the layer's own; channel 1 the fast-changing movement
    /// (transform and animator reports and their state), so a loss there never holds back a blow or a clock tick.</summary>
    public const int Channels = 2;

    // Every message goes through a reliable link of ours, timed by the game's clock, over the transport's
    // unreliable delivery: the transport's own resends run on the wall clock, which a test or a bench that
    // steps the game faster than real time would outrun.
    private readonly Dictionary<NetPeer, ReliableLink[]> _links = new();

    private readonly NetSettings _settings;
    private readonly MessageCatalogue _catalogue;
    private readonly NetManager _manager;
    private readonly Listener _listener;
    private readonly Dictionary<int, Connection> _connections = new();
    private readonly Dictionary<uint, NetObject> _objects = new();
    private readonly Dictionary<uint, SpawnKind> _kinds = new();
    private readonly HashSet<DropReason> _logged = new(); // the first drop of each kind is logged, the rest counted
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly WireWriter _writer = new(256);
    private readonly NetValue[] _args = new NetValue[NetCodec.MaxFields];
    private NetValue[] _stateValues = new NetValue[32];
    private uint[] _stateMasks = new uint[8];
    private NetPeer? _server;
    private uint _nextId = FirstSpawnedId;
    private float _stateTimer;
    private bool _sceneReady;
    private bool _disposed;

    private sealed record SpawnKind(Func<SyncVars[]> States, Action<NetObject> Spawned, Action<NetObject>? Despawned);

    private sealed class Connection(int id, NetPeer peer)
    {
        public ReliableDeliver Deliver = null!;
        public int Id { get; } = id;
        public NetPeer Peer { get; } = peer;
        public bool Ready { get; set; }
    }

    private readonly ReliableDeliver _deliverFromHost;

    private NetSession(NetRole role, NetSettings settings, MessageCatalogue catalogue)
    {
        _deliverFromHost = m => Receive(null, m);
        Role = role;
        _settings = settings;
        _catalogue = catalogue;
        _listener = new Listener(this);
        _manager = new NetManager(_listener)
        {
            AutoRecycle = true,
            DisconnectTimeout = settings.DisconnectTimeoutMs,
            ChannelsCount = Channels,
            IPv6Enabled = false,
        };
    }

    /// <summary>Starts a host on <paramref name="port"/> (0: any free port, see <see cref="Port"/>).</summary>
    public static NetSession Host(NetSettings settings, MessageCatalogue catalogue, int port = 0, Action<NetLogLevel, string>? log = null)
    {
        var s = new NetSession(NetRole.Host, settings, catalogue) { Log = log };
        if (!s._manager.StartInManualMode(IPAddress.Parse(settings.BindAddress), IPAddress.IPv6None, port))
        {
            s.Dispose();
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        }
        s.State = LinkState.Connected;
        s.LocalConnection = HostConnection;
        return s;
    }

    /// <summary>Starts a client and asks the host at <paramref name="address"/>:<paramref name="port"/> to let it in.</summary>
    public static NetSession Join(NetSettings settings, MessageCatalogue catalogue, string address, int port, Action<NetLogLevel, string>? log = null)
    {
        var s = new NetSession(NetRole.Client, settings, catalogue) { Log = log };
        if (!s._manager.StartInManualMode(IPAddress.Parse(settings.BindAddress), IPAddress.IPv6None, 0))
        {
            s.Dispose();
            throw new SocketException((int)SocketError.AddressNotAvailable);
        }
        s.State = LinkState.Connecting;
        s._server = s._manager.Connect(new IPEndPoint(IPAddress.Parse(address), port), Encoding.UTF8.GetBytes(settings.ConnectionKey));
        s.LinkOf(s._server);
        return s;
    }

    public NetRole Role { get; }

    /// <summary>The messages this peer knows, with their handlers.</summary>
    public MessageCatalogue Catalogue => _catalogue;
    public LinkState State { get; private set; }

    /// <summary>The authoritative side is here (the host, while it runs).</summary>
    public bool IsServer => Role == NetRole.Host && State == LinkState.Connected;

    /// <summary>A client is active here: always on a running host (its local client), on a client once welcomed.</summary>
    public bool IsClient => State == LinkState.Connected;

    /// <summary>This machine's connection id: 0 on the host, the id the host gave on a client (-1 before).</summary>
    public int LocalConnection { get; private set; } = -1;

    /// <summary>The local port (the host's is the one clients join).</summary>
    public int Port => _manager.LocalPort;

    /// <summary>The scene both peers are in, as the host numbers it.</summary>
    public int Scene { get; private set; }

    /// <summary>Round-trip time to the other machine in milliseconds (the first remote client, on the host).</summary>
    public int RoundTripMs => (Role == NetRole.Client ? _server : FirstRemote) is { } p && _links.TryGetValue(p, out var l) ? (int)MathF.Round(l[0].RoundTrip * 1000) : 0;

    /// <summary>Messages sent again because no acknowledgement came in time, over every link.</summary>
    public long Resends => _links.Values.Sum(l => l.Sum(c => c.Resends));

    /// <summary>Why the link ended or was refused, in words for the player; null while it lasts.</summary>
    public string? EndReason { get; private set; }

    public NetStats Stats { get; } = new();

    /// <summary>Where the session's own log lines go (the game passes its log).</summary>
    public Action<NetLogLevel, string>? Log { get; set; }

    /// <summary>Remote clients that are connected (ready or not).</summary>
    public int RemoteCount => _connections.Count;

    public IEnumerable<NetObject> Objects => _objects.Values;

    /// <summary>Client: the host welcomed us. Host: never.</summary>
    public event Action? Connected;

    /// <summary>The link ended (client: host gone, refused or timed out), with the reason in words.</summary>
    public event Action<string>? Disconnected;

    /// <summary>Host: a remote client connected (its connection id).</summary>
    public event Action<int>? PeerJoined;

    /// <summary>Host: a remote client left (its connection id and why).</summary>
    public event Action<int, string>? PeerLeft;

    /// <summary>Host: someone was refused (their address and the reason given to them).</summary>
    public event Action<string, string>? Refused;

    /// <summary>Host: a player's machine (0: the host's own) has the current scene loaded and all objects sent.</summary>
    public event Action<int>? PeerReady;

    /// <summary>Both peers: the host switched scene; load it, register its objects, then call <see cref="SceneReady"/>.</summary>
    public event Action<int>? SceneChanged;

    // ---- objects ----

    /// <summary>Registers how both peers make an object of <paramref name="kind"/>: its synchronised
    /// components, what the game does when one is spawned here, and when it goes.</summary>
    public void RegisterKind(uint kind, Func<SyncVars[]> states, Action<NetObject> spawned, Action<NetObject>? despawned = null)
    {
        if (kind == 0) throw new ArgumentException("kind 0 is for scene objects");
        _kinds[kind] = new SpawnKind(states, spawned, despawned);
    }

    /// <summary>Registers an object of the loaded scene under a fixed id below <see cref="FirstSpawnedId"/>;
    /// both peers do so for the same ids. The host owns it.</summary>
    public NetObject AddSceneObject(uint netId, params SyncVars[] states)
    {
        if (netId == 0 || netId >= FirstSpawnedId) throw new ArgumentOutOfRangeException(nameof(netId), "scene objects use ids 1 to 999");
        if (_objects.ContainsKey(netId)) throw new InvalidOperationException($"object {netId} is registered twice");
        var obj = new NetObject(this, netId, 0, HostConnection, states);
        _objects.Add(netId, obj);
        return obj;
    }

    /// <summary>Host: makes a new object owned by <paramref name="owner"/> here and on every ready client.</summary>
    public NetObject Spawn(uint kind, int owner, object? tag = null)
    {
        if (!IsServer) throw new InvalidOperationException("only a running host spawns objects");
        if (!_kinds.TryGetValue(kind, out var k)) throw new InvalidOperationException($"no spawn kind {kind}");
        var obj = new NetObject(this, _nextId++, kind, owner, k.States()) { Tag = tag };
        _objects.Add(obj.NetId, obj);
        Raise(() => k.Spawned(obj));
        NetCodec.WriteSpawn(_writer, obj);
        foreach (var c in _connections.Values)
            if (c.Ready) Send(c.Peer, nameof(MessageKind.Spawn));
        return obj;
    }

    /// <summary>Host: removes an object here and on every client.</summary>
    public void Despawn(NetObject obj)
    {
        if (!IsServer) throw new InvalidOperationException("only a running host despawns objects");
        if (!Forget(obj)) return;
        NetCodec.WriteSimple(_writer, MessageKind.Despawn, obj.NetId);
        foreach (var c in _connections.Values)
            if (c.Ready) Send(c.Peer, nameof(MessageKind.Despawn));
    }

    /// <summary>Host: sends connection <paramref name="connection"/> away; its player reads <paramref name="reason"/>.</summary>
    public void Kick(int connection, string reason)
    {
        if (!IsServer || !_connections.TryGetValue(connection, out var c)) return;
        Write(NetLogLevel.Info, $"Sending player {connection} away: {reason}");
        c.Peer.Disconnect(Encoding.UTF8.GetBytes(reason));
    }

    public bool TryGetObject(uint netId, out NetObject obj) => _objects.TryGetValue(netId, out obj!);

    // ---- scenes ----

    /// <summary>Host: switches every peer to scene <paramref name="scene"/>. Every object goes; each peer
    /// loads the scene (see <see cref="SceneChanged"/>) and calls <see cref="SceneReady"/>.</summary>
    public void ChangeScene(int scene)
    {
        if (!IsServer) throw new InvalidOperationException("only a running host changes the scene");
        ClearObjects();
        Scene = scene;
        _sceneReady = false;
        foreach (var c in _connections.Values) c.Ready = false;
        NetCodec.WriteSimple(_writer, MessageKind.Scene, unchecked((uint)scene));
        foreach (var c in _connections.Values) Send(c.Peer, nameof(MessageKind.Scene));
        SceneChanged?.Invoke(scene);
    }

    /// <summary>This peer has the scene loaded and its scene objects registered. On the host this raises
    /// <see cref="PeerReady"/> for the host's own player; a client tells the host, which then sends it every
    /// object and raises <see cref="PeerReady"/> for it.</summary>
    public void SceneReady()
    {
        _sceneReady = true;
        if (Role == NetRole.Host) { if (IsServer) Raise(() => PeerReady?.Invoke(HostConnection)); }
        else if (IsClient && _server != null) SendReady();
    }

    // ---- commands and remote calls ----

    /// <summary>
    /// Sends a command for <paramref name="obj"/> to the host. With no client active here it logs the
    /// error and does nothing; on the host it runs the host's handler at once; on a client it is sent
    /// only for an object this client owns.
    /// </summary>
    public void SendCommand(NetObject obj, MessageDef def, params ReadOnlySpan<NetValue> args)
    {
        if (def.Kind != MessageKind.Command) throw new ArgumentException($"{def.Name} is not a command");
        if (!IsClient) { WriteOnce(NetLogLevel.Error, $"Command function {def.Name} called on server."); return; }
        if (IsServer) { Run(obj, def, args); return; }
        if (obj.Owner != LocalConnection)
        {
            Stats.Of(def.Name).Refused++;
            WriteOnce(NetLogLevel.Warning, "Trying to send command for object without authority.");
            return;
        }
        NetCodec.WriteMessage(_writer, def, obj.NetId, args);
        if (_server != null) Send(_server, def.Name, def.Channel);
    }

    /// <summary>Sends a remote call for <paramref name="obj"/> to every client, the host's own included
    /// (its handler runs here at once). Only the host sends them; anywhere else it logs the error.</summary>
    public void SendRpc(NetObject obj, MessageDef def, params ReadOnlySpan<NetValue> args)
    {
        if (def.Kind != MessageKind.Rpc) throw new ArgumentException($"{def.Name} is not a remote call");
        if (!IsServer) { WriteOnce(NetLogLevel.Error, $"RPC Function {def.Name} called on client."); return; }
        NetCodec.WriteMessage(_writer, def, obj.NetId, args);
        foreach (var c in _connections.Values)
            if (c.Ready) Send(c.Peer, def.Name, def.Channel);
        Run(obj, def, args);
    }

    // ---- the frame ----

    /// <summary>Receives and handles everything that arrived. Call once per frame before the game's work.</summary>
    public void Poll()
    {
        if (_disposed) return;
        _manager.PollEvents();
    }

    /// <summary>Sends the state deltas that are due and everything queued this frame. Call once per frame
    /// after the game's work, with the frame's time in seconds.</summary>
    public void Flush(float deltaSeconds)
    {
        if (_disposed) return;
        if (IsServer)
        {
            _stateTimer += deltaSeconds;
            if (_stateTimer >= _settings.StateInterval)
            {
                _stateTimer = 0;
                SendDeltas();
            }
        }
        foreach (var links in _links.Values)
            foreach (var link in links) link.Update(deltaSeconds);
        _manager.ManualUpdate(deltaSeconds * 1000f);
    }

    /// <summary><see cref="Poll"/> then <see cref="Flush"/>.</summary>
    public void Update(float deltaSeconds)
    {
        Poll();
        Flush(deltaSeconds);
    }

    /// <summary>Leaves: the other side hears it at once. The session can't be used again.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_manager.IsRunning)
        {
            _manager.DisconnectAll();
            _manager.Stop();
        }
        if (State != LinkState.Disconnected) { State = LinkState.Disconnected; EndReason ??= "You left the match."; }
        ClearObjects();
    }

    /// <summary>Test and fuzz access: hands raw bytes to the decoder as if connection <paramref name="from"/>
    /// (the host's on a client) had sent them.</summary>
    internal void Inject(int from, ReadOnlySpan<byte> data)
    {
        Connection? c = null;
        if (Role == NetRole.Host && !_connections.TryGetValue(from, out c)) return;
        Receive(c, data);
    }

    /// <summary>Test and fuzz access: sends raw bytes on the match channel to the other side.</summary>
    internal void SendRaw(ReadOnlySpan<byte> data, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        var peer = Role == NetRole.Client ? _server : FirstRemote;
        if (peer == null) return;
        if (method == DeliveryMethod.Unreliable) peer.Send(data, 0, method); // under the link: the channel and the link's header are the first things read
        else LinkOf(peer)[0].Send(data);
    }

    // ---- inside ----

    private NetPeer? FirstRemote
    {
        get
        {
            foreach (var c in _connections.Values) return c.Peer;
            return null;
        }
    }

    private void SendDeltas()
    {
        foreach (var obj in _objects.Values)
            for (int channel = 0; channel < Channels; channel++)
            {
                bool dirty = false;
                foreach (var s in obj.StateArray) dirty |= s.Channel == channel && s.DirtyMask != 0;
                if (!dirty) continue;
                NetCodec.WriteDelta(_writer, obj, channel);
                foreach (var c in _connections.Values)
                    if (c.Ready) Send(c.Peer, nameof(MessageKind.State), channel);
                foreach (var s in obj.StateArray)
                    if (s.Channel == channel) s.DirtyMask = 0;
            }
    }

    private void SendReady()
    {
        NetCodec.WriteSimple(_writer, MessageKind.Ready, unchecked((uint)Scene));
        if (_server != null) Send(_server, nameof(MessageKind.Ready));
    }

    private ReliableLink[] LinkOf(NetPeer peer) => _links.TryGetValue(peer, out var links) ? links : NewLinks(peer);

    // Apart from LinkOf, which runs for every datagram: the closures below capture the peer, and a
    // method holding them allocates their captured variables on every call.
    private ReliableLink[] NewLinks(NetPeer peer)
    {
        var links = new ReliableLink[Channels];
        for (int i = 0; i < Channels; i++)
        {
            byte channel = (byte)i;
            var frame = new byte[1 + NetCodec.MaxDatagram + 32];
            links[i] = new ReliableLink(datagram =>
            {
                if (_disposed || datagram.Length >= frame.Length) return;
                // The transport's unreliable delivery keeps no channel number: our datagrams start with it.
                frame[0] = channel;
                datagram.Span.CopyTo(frame.AsSpan(1));
                peer.Send(frame, 0, datagram.Length + 1, DeliveryMethod.Unreliable);
            });
        }
        _links[peer] = links;
        return links;
    }

    private void Send(NetPeer peer, string countAs, int channel = 0)
    {
        LinkOf(peer)[channel].Send(_writer.Span);
        Stats.Sent(countAs, _writer.Length);
    }

    /// <summary>Runs a message's handler; false when the game refused its values.</summary>
    private bool Run(NetObject obj, MessageDef def, ReadOnlySpan<NetValue> args)
    {
        var handler = _catalogue.HandlerOf(def);
        if (handler == null) return true;
        try
        {
            if (handler(obj, args)) return true;
            WriteOnce(NetLogLevel.Warning, $"{def.Name} on {obj}: the game refused its values");
            return false;
        }
        catch (Exception ex)
        {
            Write(NetLogLevel.Error, $"{def.Name} on {obj} failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            return true;
        }
    }

    private void Raise(Action raise)
    {
        try { raise(); }
        catch (Exception ex) { Write(NetLogLevel.Error, $"network event handler failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}"); }
    }

    private void Write(NetLogLevel level, string text) => Log?.Invoke(level, text);

    // A sender called on the wrong side, or for an object it does not own, is a fault of the caller that
    // repeats every time the same code runs: the first time is logged, the rest counted.
    private void WriteOnce(NetLogLevel level, string text)
    {
        if (_warned.Add(text)) Write(level, text + " (further ones are only counted)");
    }

    private void Drop(in MessageHeader h, DropReason reason, int bytes, string? text = null)
    {
        string name = h.CountName;
        Stats.Dropped(name, reason, bytes);
        if (_logged.Add(reason))
            Write(reason == DropReason.WrongSide ? NetLogLevel.Error : NetLogLevel.Warning,
                  text ?? $"Dropped a {name} message from the {(Role == NetRole.Host ? "client" : "host")}: {Describe(reason)} (further ones are only counted).");
    }

    /// <summary>A datagram whose link header is malformed or far outside the window.</summary>
    private void DropLink(int bytes) => Drop(new MessageHeader(), DropReason.BadValue, bytes,
        $"Dropped a datagram from the {(Role == NetRole.Host ? "client" : "host")} with a bad link header (further ones are only counted).");

    private static string Describe(DropReason r) => r switch
    {
        DropReason.Truncated => "it is cut short",
        DropReason.TooLong => "it is longer than the message",
        DropReason.UnknownKind => "unknown message kind",
        DropReason.UnknownMessage => "unknown message id",
        DropReason.UnknownObject => "no object has its network id",
        DropReason.BadFloat => "a number in it is not finite",
        DropReason.BadValue => "a value in it is out of range",
        DropReason.NoAuthority => "the sender does not own the object",
        DropReason.WrongSide => "that message is not for this side",
        DropReason.BadSpawn => "the object exists already or its kind is unknown",
        DropReason.Refused => "the game refused its values",
        _ => "the scene is not ready for it",
    };

    /// <summary>Every datagram from the other side goes through here; <paramref name="from"/> is null on a client (the host sent it).</summary>
    private void Receive(Connection? from, ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data);
        if (NetCodec.ReadHeader(ref r, _catalogue, out var h) is { } bad)
        {
            Drop(h, bad, data.Length);
            return;
        }
        bool atHost = Role == NetRole.Host;
        switch (h.Kind)
        {
            case MessageKind.Command:
                if (!atHost) { Drop(h, DropReason.WrongSide, data.Length, $"Command {h.Def!.Name} called on client."); return; }
                ReceiveCall(from!, h, ref r, data.Length);
                return;
            case MessageKind.Rpc:
                if (atHost) { Drop(h, DropReason.WrongSide, data.Length, $"RPC {h.Def!.Name} called on server."); return; }
                ReceiveCall(null, h, ref r, data.Length);
                return;
            case MessageKind.Ready:
                if (!atHost) { Drop(h, DropReason.WrongSide, data.Length); return; }
                if (NetCodec.End(ref r) is { } e1) { Drop(h, e1, data.Length); return; }
                ReceiveReady(from!, h, data.Length);
                return;
        }
        if (atHost) { Drop(h, DropReason.WrongSide, data.Length); return; }
        switch (h.Kind)
        {
            case MessageKind.Welcome:
                if (NetCodec.End(ref r) is { } e2) { Drop(h, e2, data.Length); return; }
                if (State == LinkState.Connected) { Drop(h, DropReason.WrongSide, data.Length); return; }
                Stats.Received(h.CountName, data.Length);
                LocalConnection = unchecked((int)h.Number);
                Scene = unchecked((int)h.Scene);
                State = LinkState.Connected;
                Raise(() => Connected?.Invoke());
                if (_sceneReady) SendReady();
                return;
            case MessageKind.Scene:
                if (NetCodec.End(ref r) is { } e3) { Drop(h, e3, data.Length); return; }
                if (h.Number >= (uint)_settings.SceneCount) { Drop(h, DropReason.BadValue, data.Length); return; }
                Stats.Received(h.CountName, data.Length);
                ClearObjects();
                Scene = unchecked((int)h.Number);
                _sceneReady = false;
                Raise(() => SceneChanged?.Invoke(Scene));
                return;
            case MessageKind.Despawn:
                if (NetCodec.End(ref r) is { } e4) { Drop(h, e4, data.Length); return; }
                if (!_objects.TryGetValue(h.NetId, out var gone) || gone.Kind == 0) { Drop(h, DropReason.UnknownObject, data.Length); return; }
                Stats.Received(h.CountName, data.Length);
                Forget(gone);
                return;
            case MessageKind.Spawn:
                ReceiveSpawn(h, ref r, data.Length);
                return;
            case MessageKind.State:
            case MessageKind.FullState:
                if (!_objects.TryGetValue(h.NetId, out var obj)) { Drop(h, DropReason.UnknownObject, data.Length); return; }
                bool full = h.Kind == MessageKind.FullState;
                if (ReadState(ref r, obj.States, full) is { } e5) { Drop(h, e5, data.Length); return; }
                Stats.Received(h.CountName, data.Length);
                try { NetCodec.ApplyStates(obj.States, full, _stateValues, _stateMasks); }
                catch (Exception ex) { Write(NetLogLevel.Error, $"state of {obj} failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}"); }
                return;
        }
    }

    private void ReceiveCall(Connection? from, in MessageHeader h, ref WireReader r, int bytes)
    {
        var def = h.Def!;
        if (NetCodec.ReadArgs(ref r, def, _args) is { } bad) { Drop(h, bad, bytes); return; }
        if (!_objects.TryGetValue(h.NetId, out var obj)) { Drop(h, DropReason.UnknownObject, bytes); return; }
        if (from != null)
        {
            if (!from.Ready) { Drop(h, DropReason.NotReady, bytes); return; }
            if (obj.Owner != from.Id) { Drop(h, DropReason.NoAuthority, bytes, "Trying to send command for object without authority."); return; }
        }
        else if (!IsClient) { Drop(h, DropReason.WrongSide, bytes, $"RPC {def.Name} called on server."); return; }
        if (!Run(obj, def, _args.AsSpan(0, def.Fields.Count))) { Drop(h, DropReason.Refused, bytes); return; }
        Stats.Received(def.Name, bytes);
    }

    private void ReceiveReady(Connection from, in MessageHeader h, int bytes)
    {
        if (unchecked((int)h.Number) != Scene || from.Ready) { Drop(h, DropReason.NotReady, bytes); return; }
        Stats.Received(h.CountName, bytes);
        from.Ready = true;
        foreach (var obj in _objects.Values)
        {
            if (obj.Kind == 0)
            {
                NetCodec.WriteFullState(_writer, obj);
                Send(from.Peer, nameof(MessageKind.FullState));
            }
            else
            {
                NetCodec.WriteSpawn(_writer, obj);
                Send(from.Peer, nameof(MessageKind.Spawn));
            }
        }
        Raise(() => PeerReady?.Invoke(from.Id));
    }

    private void ReceiveSpawn(in MessageHeader h, ref WireReader r, int bytes)
    {
        if (h.NetId < FirstSpawnedId || _objects.ContainsKey(h.NetId) || !_kinds.TryGetValue(h.SpawnKind, out var kind))
        {
            Drop(h, DropReason.BadSpawn, bytes);
            return;
        }
        var states = kind.States();
        if (ReadState(ref r, states, full: true) is { } bad) { Drop(h, bad, bytes); return; }
        Stats.Received(h.CountName, bytes);
        NetCodec.ApplyStates(states, true, _stateValues, _stateMasks);
        var obj = new NetObject(this, h.NetId, h.SpawnKind, unchecked((int)h.Owner), states);
        _objects.Add(obj.NetId, obj);
        Raise(() => kind.Spawned(obj));
    }

    private DropReason? ReadState(ref WireReader r, IReadOnlyList<SyncVars> states, bool full)
    {
        int n = NetCodec.ValueCount(states);
        if (_stateValues.Length < n) _stateValues = new NetValue[n];
        if (_stateMasks.Length < states.Count) _stateMasks = new uint[states.Count];
        return NetCodec.ReadStates(ref r, states, full, _stateValues, _stateMasks);
    }

    private bool Forget(NetObject obj)
    {
        if (!_objects.Remove(obj.NetId)) return false;
        obj.IsLive = false;
        if (obj.Kind != 0 && _kinds.TryGetValue(obj.Kind, out var k) && k.Despawned != null)
            Raise(() => k.Despawned(obj));
        return true;
    }

    private void ClearObjects()
    {
        foreach (var obj in _objects.Values.ToList()) Forget(obj);
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        string from = request.RemoteEndPoint.ToString();
        string key;
        try { key = Encoding.UTF8.GetString(request.Data.GetRemainingBytesSpan()); }
        catch (Exception) { key = ""; }
        string? refusal = null;
        if (Role != NetRole.Host || !IsServer) refusal = "This machine is not hosting a match.";
        else if (key != _settings.ConnectionKey)
            refusal = $"Another game or version: the host runs {_settings.ConnectionKey}, this one asked for {Printable(key)}.";
        else if (_connections.Count >= _settings.MaxClients)
            refusal = "The room is full: the match already has two players.";
        if (refusal == null)
        {
            request.Accept();
            return;
        }
        request.Reject(Encoding.UTF8.GetBytes(refusal));
        Write(NetLogLevel.Warning, $"Refused {from}: {refusal}");
        Raise(() => Refused?.Invoke(from, refusal));
    }

    /// <summary>Text from the other side made safe to show: control characters replaced, cut at <paramref name="max"/>.</summary>
    private static string Printable(string key, int max = 40)
    {
        if (key.Length == 0) return "nothing";
        var sb = new StringBuilder();
        foreach (var ch in key.Length > max ? key[..max] : key) sb.Append(char.IsControl(ch) ? '?' : ch);
        return sb.ToString();
    }

    private void OnPeerConnected(NetPeer peer)
    {
        if (Role == NetRole.Client) return; // the host's Welcome makes us connected
        int id = peer.Id + 1;
        var connection = new Connection(id, peer);
        connection.Deliver = m => Receive(connection, m);
        _connections[id] = connection;
        _links.Remove(peer); // a peer object reused by the transport starts a new link
        peer.Tag = id;
        NetCodec.WriteWelcome(_writer, id, Scene);
        Send(peer, nameof(MessageKind.Welcome));
        Write(NetLogLevel.Info, $"Player {id} joined from {peer}");
        Raise(() => PeerJoined?.Invoke(id));
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        string reason = ReasonText(info);
        if (Role == NetRole.Host)
        {
            _links.Remove(peer);
            if (peer.Tag is not int id || !_connections.Remove(id)) return;
            Write(NetLogLevel.Info, $"Player {id} left: {reason}");
            Raise(() => PeerLeft?.Invoke(id, reason));
            return;
        }
        if (State == LinkState.Disconnected) return;
        State = LinkState.Disconnected;
        EndReason = reason;
        ClearObjects();
        Write(NetLogLevel.Warning, $"Disconnected: {reason}");
        Raise(() => Disconnected?.Invoke(reason));
    }

    private string ReasonText(DisconnectInfo info)
    {
        // A refusal, or a host that sent this machine away (Kick), says why.
        if (info.Reason is DisconnectReason.ConnectionRejected or DisconnectReason.RemoteConnectionClose)
        {
            try
            {
                if (info.AdditionalData?.AvailableBytes > 0)
                    return Printable(Encoding.UTF8.GetString(info.AdditionalData.GetRemainingBytesSpan()), 200);
            }
            catch (Exception) { }
            if (info.Reason == DisconnectReason.ConnectionRejected) return "The host refused the connection.";
        }
        string other = Role == NetRole.Host ? "The other player" : "The host";
        return info.Reason switch
        {
            DisconnectReason.RemoteConnectionClose or DisconnectReason.DisconnectPeerCalled => $"{other} left the match.",
            DisconnectReason.Timeout => $"Connection lost: no answer from {other.ToLowerInvariant()} for {_settings.DisconnectTimeoutMs / 1000.0:0.#} s.",
            DisconnectReason.ConnectionFailed => "No host answered at that address.",
            _ => $"Connection lost ({info.Reason}).",
        };
    }

    private sealed class Listener(NetSession s) : INetEventListener
    {
        public void OnPeerConnected(NetPeer peer) => s.OnPeerConnected(peer);
        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo info) => s.OnPeerDisconnected(peer, info);
        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) => s.Write(NetLogLevel.Warning, $"network error {socketError} with {endPoint}");
        public void OnConnectionRequest(ConnectionRequest request) => s.OnConnectionRequest(request);
        public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
        public void OnMessageDelivered(NetPeer peer, object userData) { }
        public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
        public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
        {
            Connection? from = null;
            if (s.Role == NetRole.Host && (peer.Tag is not int id || !s._connections.TryGetValue(id, out from))) return;
            if (s.Role == NetRole.Client && peer != s._server) return;
            if (method != DeliveryMethod.Unreliable) return; // everything of ours comes through the link
            try
            {
                var data = reader.GetRemainingBytesSpan();
                if (data.Length == 0 || data[0] >= Channels || !s.LinkOf(peer)[data[0]].Receive(data[1..], from == null ? s._deliverFromHost : from.Deliver))
                    s.DropLink(data.Length);
            }
            catch (Exception ex) { s.Write(NetLogLevel.Error, $"receive failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}"); }
        }
    }
}
