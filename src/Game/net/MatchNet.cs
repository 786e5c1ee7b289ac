using System.Reflection;
using Engine;

namespace Orbek;

/// <summary>
/// The little that the battle code needs from the network: whether this phone hosts the match,
/// whether a fighter is controlled here, and sending a command to the host or a remote call to
/// every phone. A single-player match (and tests of the LAN rules with two local fighters) uses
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
}

/// <summary>The network seam the battle code goes through.</summary>
public static class MatchNet
{
    public static INetPeer Peer { get; set; } = new LocalPeer();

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
