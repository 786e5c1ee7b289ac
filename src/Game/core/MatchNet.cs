using System.Reflection;
using Engine;

namespace Orbek;

/// <summary>
/// The little that the battle code needs from the network: whether this machine hosts the match,
/// whether a fighter is controlled here, and sending a command to the host or a remote call to
/// every machine. A single-player match (and tests of the LAN rules with two local fighters) uses
/// <see cref="LocalPeer"/>, where the host is this machine and every message runs here at once.
/// </summary>
public interface INetPeer
{
    /// <summary>This machine hosts the match (always true offline).</summary>
    bool IsServer { get; }

    /// <summary>The networked object is controlled on this machine.</summary>
    bool IsLocal(Component networked);

    /// <summary>A command from this machine to the host: runs <paramref name="operation"/> on the host's copy of <paramref name="sender"/>.</summary>
    void SendToServer(Component sender, string operation, params object?[] args);

    /// <summary>A remote call from the host to every machine: runs <paramref name="operation"/> on every copy of <paramref name="sender"/>.</summary>
    void SendToAll(Component sender, string operation, params object?[] args);

    /// <summary>A command of one whole number (a hit's damage, a price): as the other, without boxing it.</summary>
    void SendToServer(Component sender, string operation, int value);

    /// <summary>A remote call of one whole number: as the other, without boxing it.</summary>
    void SendToAll(Component sender, string operation, int value);

    /// <summary>
    /// The host assigns synchronised variable <paramref name="variable"/> of <paramref name="owner"/>: its
    /// change hook <paramref name="hook"/> runs here first (once: a hook that assigns the same variable does
    /// not recurse), then the value travels to the other machines, where the same hook runs on receipt.
    /// </summary>
    void Assign<T>(Component owner, string variable, T value, Action<T> hook);

    /// <summary>Leaves the match: the other machine hears it; this machine's battle code is local again (offline: nothing to leave).</summary>
    void Leave() { }
}

/// <summary>The network seam the battle code goes through.</summary>
public static class MatchNet
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, INetPeer> Attached = new();
    private static INetPeer _default = new LocalPeer();

    /// <summary>The peer of the running runtime: the one a LAN session attached to it, else the all-local one
    /// (setting it replaces the all-local one; tests give it their own).</summary>
    public static INetPeer Peer
    {
        get => Runtime.Current is { } r && Attached.TryGetValue(r, out var p) ? p : _default;
        set => _default = value;
    }

    /// <summary>Makes <paramref name="peer"/> the peer of everything running in <paramref name="runtime"/> (null: back to the default).
    /// Two runtimes in one process (a host and a client in a test) each keep their own.</summary>
    public static void Attach(Runtime runtime, INetPeer? peer)
    {
        Attached.Remove(runtime);
        if (peer != null) Attached.Add(runtime, peer);
    }

    /// <summary>Leaves the LAN match running in <paramref name="runtime"/>, if any, and opens the lobby.</summary>
    public static void ReturnToLobby(Runtime runtime)
    {
        if (Attached.TryGetValue(runtime, out var peer)) peer.Leave();
        GameSetting.LoadScene(GameSetting.level_lobby);
    }

    public static bool IsServer => Peer.IsServer;
    public static bool IsLocal(Component networked) => Peer.IsLocal(networked);
}

/// <summary>Everything on this machine: commands and remote calls run at once on the sender.</summary>
public sealed class LocalPeer : INetPeer
{
    /// <summary>Components reported as not controlled here (tests of two-fighter rules).</summary>
    public HashSet<Component> Remote { get; } = new();

    public bool IsServer { get; set; } = true;
    public bool IsLocal(Component networked) => !Remote.Contains(networked);
    public void SendToServer(Component sender, string operation, params object?[] args) => Run(sender, operation, args);
    public void SendToAll(Component sender, string operation, params object?[] args) => Run(sender, operation, args);
    public void SendToServer(Component sender, string operation, int value) => Run(sender, operation, [value]);
    public void SendToAll(Component sender, string operation, int value) => Run(sender, operation, [value]);

    private readonly HashSet<(Component, string)> _inHook = new();

    public void Assign<T>(Component owner, string variable, T value, Action<T> hook)
    {
        if (!_inHook.Add((owner, variable))) return;
        try { hook(value); }
        catch (Exception ex) { owner.Log.Exception(ex, $"{owner.GetType().Name}.{variable} hook on '{owner.Object.Path}'"); }
        finally { _inHook.Remove((owner, variable)); }
    }

    private static void Run(Component sender, string operation, object?[] args)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? method = null;
        for (var t = sender.GetType(); t != null && method == null; t = t.BaseType)
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                if (m.Name == operation && m.GetParameters().Length == args.Length) { method = m; break; }
        if (method == null)
        {
            sender.Log.Error($"{sender.GetType().Name} has no operation '{operation}' taking {args.Length} values");
            return;
        }
        try { method.Invoke(sender, args); }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            sender.Log.Exception(ex.InnerException, $"{sender.GetType().Name}.{operation} on '{sender.Object.Path}'");
        }
    }
}
