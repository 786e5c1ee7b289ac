namespace Orbek.Net;

/// <summary>
/// The synchronised variables of one networked component: values stored on the host and carried to
/// the clients, a full state when the object is spawned there and deltas after. Each variable has a
/// dirty bit (variable i has bit 1 &lt;&lt; i) and an optional change hook.
/// </summary>
public sealed class SyncVars
{
    private readonly NetType[] _types;
    private readonly NetValue[] _values;
    private readonly Action<NetValue>?[] _hooks;
    private bool _inHook;

    /// <param name="name">the component's name, for logs</param>
    /// <param name="types">the variables' wire types, in their wire order (at most 32)</param>
    public SyncVars(string name, params NetType[] types)
    {
        if (types.Length > 32) throw new ArgumentException("at most 32 synchronised variables per component");
        Name = name;
        _types = types;
        _values = new NetValue[types.Length];
        _hooks = new Action<NetValue>?[types.Length];
        for (int i = 0; i < types.Length; i++) _values[i] = NetValue.Zero(types[i]);
    }

    public string Name { get; }

    /// <summary>The channel its deltas travel on (see <see cref="NetSession.Channels"/>).</summary>
    public int Channel { get; init; }
    public int Count => _types.Length;
    public NetType TypeOf(int index) => _types[index];

    /// <summary>Variables changed on the host since the last delta went out.</summary>
    public uint DirtyMask { get; internal set; }

    /// <summary>The object this component belongs to, once spawned or registered.</summary>
    public NetObject? Object { get; internal set; }

    public NetValue this[int index] => _values[index];

    /// <summary>Sets the hook that runs with the new value when a delta changes variable <paramref name="index"/>
    /// on a client, and when the host assigns it while its local client runs.</summary>
    public void Hook(int index, Action<NetValue> hook) => _hooks[index] = hook;

    /// <summary>
    /// Assigns a variable. On the host with its local client running, the hook runs first with the new
    /// value (a guard keeps a hook that assigns the same variable from recursing); then the value is
    /// stored and its dirty bit set for the next delta. On a client the value is only stored.
    /// An object not yet on the network behaves as on the host.
    /// </summary>
    public void Assign(int index, NetValue value)
    {
        Check(index, value);
        var session = Object?.Session;
        bool server = session == null || session.IsServer;
        bool client = session == null || session.IsClient;
        if (server && client && !_inHook && _hooks[index] is { } hook)
        {
            _inHook = true;
            try { hook(value); }
            finally { _inHook = false; }
        }
        _values[index] = value;
        if (server) DirtyMask |= 1u << index;
    }

    /// <summary>Marks every variable for the next delta (the host re-sends a whole component).</summary>
    public void MarkAllDirty() => DirtyMask = Count == 32 ? uint.MaxValue : (1u << Count) - 1;

    internal void Store(int index, NetValue value) => _values[index] = value;

    /// <summary>A delta arrived: the value is stored, then its hook runs with it.</summary>
    internal void Receive(int index, NetValue value)
    {
        _values[index] = value;
        _hooks[index]?.Invoke(value);
    }

    private void Check(int index, NetValue value)
    {
        if (value.Type != _types[index])
            throw new ArgumentException($"{Name}: variable {index} is {_types[index]}, not {value.Type}");
    }
}
