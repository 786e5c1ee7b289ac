using System.Numerics;
using Orbek.Net;

namespace Net.Tests;

/// <summary>What one peer saw: handled messages, log lines and spawned objects.</summary>
public sealed class PeerLog
{
    public List<string> Calls { get; } = new();
    public List<string> Lines { get; } = new();
    public List<NetObject> Spawned { get; } = new();
    public int Log(string fragment) => Lines.Count(l => l.Contains(fragment, StringComparison.Ordinal));
}

/// <summary>
/// A host and a client in one process over 127.0.0.1, optionally through the relay. Each step runs a
/// frame of each: the client polls and flushes, the relay moves what is due, then the host does the same.
/// A fighter kind (a round-ready flag and a transform's position, scale and velocity) and a few messages
/// stand for the game's.
/// </summary>
public sealed class Pair : IDisposable
{
    public const uint Fighter = 1;
    public const float Dt = 1 / 60f;

    public static readonly NetSettings Settings = new() { GameName = "Test", ProtocolVersion = 3 };

    public NetSession Host { get; }
    public NetSession Client { get; private set; }
    public UdpRelay? Relay { get; }
    public PeerLog HostLog { get; } = new();
    public PeerLog ClientLog { get; } = new();

    /// <param name="logCalls">false: the handlers keep no record of their calls (a record allocates)</param>
    public Pair(RelaySettings? relay = null, bool connect = true, NetSettings? clientSettings = null, bool logCalls = true)
    {
        Host = NetSession.Host(Settings, Catalogue(logCalls ? HostLog : null, host: true), log: (l, t) => HostLog.Lines.Add($"{l}: {t}"));
        Setup(Host, HostLog);
        if (relay != null) Relay = new UdpRelay(Host.Port, relay);
        Client = NetSession.Join(clientSettings ?? Settings, Catalogue(logCalls ? ClientLog : null, host: false), "127.0.0.1", Relay?.Port ?? Host.Port,
                                 log: (l, t) => ClientLog.Lines.Add($"{l}: {t}"));
        Setup(Client, ClientLog);
        if (!connect) return;
        Host.SceneReady();
        Client.SceneReady();
        Assert.True(Until(() => Client.IsClient && Host.RemoteCount == 1, 5000), "the client did not connect");
    }

    /// <summary>The host spawns a fighter for itself and one for the client, and waits until the client has both.</summary>
    public (NetObject hostFighter, NetObject clientFighter) SpawnFighters()
    {
        var a = Host.Spawn(Fighter, NetSession.HostConnection);
        var b = Host.Spawn(Fighter, Client.LocalConnection);
        Assert.True(Until(() => ClientLog.Spawned.Count == 2, 5000));
        return (a, b);
    }

    public static SyncVars[] FighterStates() =>
    [
        new SyncVars("Actor", NetType.Bool),
        new SyncVars("SyncTranform", NetType.Vec3, NetType.Vec3, NetType.Vec2),
    ];

    public static MessageCatalogue Catalogue(PeerLog? log, bool host)
    {
        var c = new MessageCatalogue();
        var ping = c.Add(0x1111, "CmdPing", MessageKind.Command, NetType.Int);
        var pong = c.Add(0x2222, "RpcPong", MessageKind.Rpc, NetType.Int);
        var move = c.Add(0x3333, "CmdMove", MessageKind.Command, NetType.Vec3);
        var aim = c.Add(0x4444, "RpcAim", MessageKind.Rpc, NetType.Vec2, NetType.Bool);
        c.Handle(ping, (o, a) =>
        {
            if (a[0].AsInt == 13) return false; // the game's own range check
            log?.Calls.Add($"CmdPing {o.NetId} {a[0].AsInt}");
            o.Session.SendRpc(o, pong, a[0]);
            return true;
        });
        c.Handle(pong, (o, a) => { log?.Calls.Add($"RpcPong {o.NetId} {a[0].AsInt}"); return true; });
        c.Handle(move, (o, a) =>
        {
            log?.Calls.Add($"CmdMove {o.NetId} {a[0].AsVec3}");
            o.States[1].Assign(0, a[0]);
            return true;
        });
        c.Handle(aim, (o, a) => { log?.Calls.Add($"RpcAim {o.NetId} {a[0].AsVec2} {a[1].AsBool}"); return true; });
        return c;
    }

    private static void Setup(NetSession s, PeerLog log) =>
        s.RegisterKind(Fighter, FighterStates, o =>
        {
            log.Spawned.Add(o);
            o.States[0].Hook(0, v => { log.Calls.Add($"OnMyRoundReady {o.NetId} {v.AsBool}"); o.States[0].Assign(0, v); });
        });

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Client.Poll();
            Client.Flush(Dt);
            Relay?.Pump(Dt * 1000);
            Host.Poll();
            Host.Flush(Dt);
            Relay?.Pump(0); // the frame's time went by once, above
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false after <paramref name="maxFrames"/>.</summary>
    public bool Until(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public static MessageDef Def(NetSession s, string name) => s.Catalogue[name];

    public void Dispose()
    {
        Client.Dispose();
        Host.Dispose();
        Relay?.Dispose();
    }

    public static Vector3 V(float x, float y, float z = 0) => new(x, y, z);
}
