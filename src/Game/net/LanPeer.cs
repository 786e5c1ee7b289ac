using System.Numerics;
using Engine;
using Orbek.Net;

namespace Orbek;

/// <summary>
/// The battle code's network seam over a real session: a command or remote call named by the battle
/// code becomes the catalogue's message for the sender's network object, its values converted to the
/// message's layout. The scene objects of networked things are known here by their network objects.
/// </summary>
public sealed class LanPeer : INetPeer
{
    private readonly Dictionary<SceneObject, NetObject> _objects = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public LanPeer(NetSession session, Log log)
    {
        Session = session;
        GameLog = log;
    }

    public NetSession Session { get; }
    private Log GameLog { get; }

    public bool IsServer => Session.IsServer;

    /// <summary>What leaving the match does (the match that made this peer sets it).</summary>
    public Action? OnLeave { get; set; }

    public void Leave() => OnLeave?.Invoke();

    /// <summary>A networked object is controlled here when this machine owns it; anything not on the network is.</summary>
    public bool IsLocal(Component networked) => NetObjectOf(networked) is not { } o || o.IsMine;

    /// <summary>Links a scene object to its network object (both machines do so for the same network ids).</summary>
    public void Link(SceneObject obj, NetObject net)
    {
        net.Tag = obj;
        _objects[obj] = net;
    }

    public void Unlink(SceneObject obj) => _objects.Remove(obj);

    public NetObject? NetObjectOf(Component c) => c.Object != null && _objects.TryGetValue(c.Object, out var o) && o.IsLive ? o : null;

    public void SendToServer(Component sender, string operation, params object?[] args) => Send(sender, operation, MessageKind.Command, args);

    public void SendToAll(Component sender, string operation, params object?[] args) => Send(sender, operation, MessageKind.Rpc, args);

    public void SendToServer(Component sender, string operation, int value) => Send(sender, operation, MessageKind.Command, value);

    public void SendToAll(Component sender, string operation, int value) => Send(sender, operation, MessageKind.Rpc, value);

    public void Assign<T>(Component owner, string variable, T value, Action<T> hook)
    {
        // The one synchronised variable the battle code assigns itself; the transform and the animator hold theirs.
        if (owner is not Actor || variable != nameof(Actor.isRoundReady) || value is not bool flag)
        {
            ReportOnce($"no synchronised variable {owner.GetType().Name}.{variable} of type {typeof(T).Name}");
            return;
        }
        if (NetObjectOf(owner) is not { } net) { hook(value); return; } // a fighter not on the network (a test's)
        if (!Session.IsServer) { ReportOnce($"{owner.GetType().Name}.{variable} is assigned on the host only"); return; }
        net.States[LanCatalogue.ActorState].Assign(0, NetValue.Of(flag));
    }

    private void Send(Component sender, string operation, MessageKind kind, object?[] args)
    {
        if (!TryTarget(sender, operation, kind, args.Length, out var net, out var def)) return;
        Span<NetValue> values = stackalloc NetValue[def.Fields.Count];
        for (int i = 0; i < values.Length; i++)
        {
            if (!TryConvert(args[i], def.Fields[i], out values[i]))
            {
                ReportOnce($"{operation}: value {i} ({args[i]?.GetType().Name ?? "null"}) is not {def.Fields[i]}");
                return;
            }
        }
        Send(net, def, values);
    }

    private void Send(Component sender, string operation, MessageKind kind, int value)
    {
        if (!TryTarget(sender, operation, kind, 1, out var net, out var def)) return;
        if (def.Fields[0] != NetType.Int)
        {
            ReportOnce($"{operation}: value 0 (Int32) is not {def.Fields[0]}");
            return;
        }
        Span<NetValue> values = [NetValue.Of(value)];
        Send(net, def, values);
    }

    private void Send(NetObject net, MessageDef def, ReadOnlySpan<NetValue> values)
    {
        if (def.Kind == MessageKind.Command) Session.SendCommand(net, def, values);
        else Session.SendRpc(net, def, values);
    }

    /// <summary>The catalogue's message <paramref name="operation"/> of that kind and count of values, for the network object of <paramref name="sender"/>.</summary>
    private bool TryTarget(Component sender, string operation, MessageKind kind, int count, out NetObject net, out MessageDef def)
    {
        net = null!;
        if (!Session.Catalogue.TryGet(operation, out def!) || def.Kind != kind)
        {
            ReportOnce($"{operation} is no {(kind == MessageKind.Command ? "command" : "remote call")} of the LAN catalogue");
            return false;
        }
        if (NetObjectOf(sender) is not { } o)
        {
            ReportOnce($"{operation}: '{sender.Object?.Path}' is not on the network");
            return false;
        }
        if (count != def.Fields.Count)
        {
            ReportOnce($"{operation} takes {def.Fields.Count} values, not {count}");
            return false;
        }
        net = o;
        return true;
    }

    private static bool TryConvert(object? arg, NetType type, out NetValue value)
    {
        value = default;
        switch (type, arg)
        {
            case (NetType.Int, int n): value = NetValue.Of(n); return true;
            case (NetType.Bool, bool b): value = NetValue.Of(b); return true;
            case (NetType.Float, float f): value = NetValue.Of(f); return true;
            case (NetType.Vec2, Vector2 v): value = NetValue.Of(v); return true;
            case (NetType.Vec3, Vector3 v): value = NetValue.Of(v); return true;
            default: return false;
        }
    }

    private void ReportOnce(string text)
    {
        if (_reported.Add(text)) GameLog.Error(text);
    }
}
