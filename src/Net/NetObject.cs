namespace Orbek.Net;

/// <summary>
/// One network object: the same thing on both peers under one network id. The host's copy is
/// authoritative; its owner is the connection whose player controls it (0 is the host's own).
/// </summary>
public sealed class NetObject
{
    internal NetObject(NetSession session, uint netId, uint kind, int owner, SyncVars[] states)
    {
        Session = session;
        NetId = netId;
        Kind = kind;
        Owner = owner;
        _states = states;
        foreach (var s in states) s.Object = this;
    }

    public NetSession Session { get; }
    public uint NetId { get; }

    /// <summary>The spawn kind (0 for an object of the scene that both peers register themselves).</summary>
    public uint Kind { get; }

    /// <summary>The connection that owns the object: <see cref="NetSession.HostConnection"/> for the host's.</summary>
    public int Owner { get; }

    /// <summary>The synchronised variables of the object's components, in wire order.</summary>
    public IReadOnlyList<SyncVars> States => _states;

    // The array itself for the layer's per-frame loops (a loop over the read-only list would allocate an enumerator).
    internal SyncVars[] StateArray => _states;
    private readonly SyncVars[] _states;

    /// <summary>Whatever the game keeps with the object (its scene object).</summary>
    public object? Tag { get; set; }

    /// <summary>This copy is the one the local player controls.</summary>
    public bool IsMine => Owner == Session.LocalConnection;

    /// <summary>This copy lives on the host.</summary>
    public bool OnHost => Session.IsServer;

    /// <summary>The object is still known to its session.</summary>
    public bool IsLive { get; internal set; } = true;

    public override string ToString() => $"object {NetId} (kind {Kind}, owner {Owner})";
}
