using System.Numerics;

namespace Orbek.Net;

/// <summary>The header of a decoded datagram; which fields mean something depends on the kind.</summary>
public struct MessageHeader
{
    public MessageKind Kind;
    /// <summary>Command or remote call: the message.</summary>
    public MessageDef? Def;
    /// <summary>Every kind that names an object.</summary>
    public uint NetId;
    /// <summary>Spawn: the object's kind and owner.</summary>
    public uint SpawnKind, Owner;
    /// <summary>Scene, Ready: the scene number; Welcome: the connection id.</summary>
    public uint Number;
    /// <summary>Welcome: the host's scene.</summary>
    public uint Scene;

    /// <summary>The name under which the message is counted: the game message's, or the kind's.</summary>
    public readonly string CountName => Def?.Name ?? (Kind == 0 ? "Link" : (uint)Kind < (uint)KindNames.Length ? KindNames[(int)Kind] : "Unknown");

    // The layer's kinds by number, named once (a name made per message would allocate).
    private static readonly string[] KindNames = MakeKindNames();

    private static string[] MakeKindNames()
    {
        var names = new string[16];
        for (int i = 0; i < names.Length; i++) names[i] = Enum.IsDefined((MessageKind)i) ? ((MessageKind)i).ToString() : "Unknown";
        return names;
    }
}

/// <summary>
/// The one codec of every message both peers exchange. A datagram is the kind byte, then for a command
/// or remote call the message id and the target's network id (both packed) and the payload fields in
/// order; the layer's own kinds carry network ids, spawn kinds, owners and component states in the same
/// field forms. Decoding never throws and never reads past the end: it names a <see cref="DropReason"/>
/// instead, and it checks the whole datagram before anything is applied.
/// </summary>
public static class NetCodec
{
    /// <summary>No message of ours comes near this; a longer datagram is hostile.</summary>
    public const int MaxDatagram = 1024;

    /// <summary>The most payload fields a message may declare.</summary>
    public const int MaxFields = 8;

    // ---- values ----

    public static void WriteValue(WireWriter w, in NetValue v)
    {
        switch (v.Type)
        {
            case NetType.Int: w.Packed(v.Bits); break;
            case NetType.Bool: w.Byte(v.Bits != 0 ? (byte)1 : (byte)0); break;
            case NetType.Vec2: w.Float(v.Vector.X); w.Float(v.Vector.Y); break;
            case NetType.Vec3: w.Float(v.Vector.X); w.Float(v.Vector.Y); w.Float(v.Vector.Z); break;
            case NetType.Float: w.Float(v.Vector.X); break;
            default: throw new ArgumentOutOfRangeException(nameof(v), v.Type, "unknown value type");
        }
    }

    public static DropReason? ReadValue(ref WireReader r, NetType type, out NetValue v)
    {
        v = NetValue.Zero(type);
        switch (type)
        {
            case NetType.Int:
                if (!r.Packed(out var bits, out var cut)) return cut ? DropReason.Truncated : DropReason.BadValue;
                v = new NetValue(NetType.Int, bits, default);
                return null;
            case NetType.Bool:
                if (!r.Byte(out var b)) return DropReason.Truncated;
                if (b > 1) return DropReason.BadValue;
                v = NetValue.Of(b == 1);
                return null;
            case NetType.Float:
            case NetType.Vec2:
            case NetType.Vec3:
                int n = type == NetType.Float ? 1 : type == NetType.Vec2 ? 2 : 3;
                Span<float> f = stackalloc float[3];
                for (int i = 0; i < n; i++)
                {
                    if (!r.Float(out f[i])) return DropReason.Truncated;
                    if (!float.IsFinite(f[i])) return DropReason.BadFloat;
                }
                v = new NetValue(type, 0, new Vector3(f[0], f[1], n == 3 ? f[2] : 0));
                return null;
            default:
                return DropReason.BadValue;
        }
    }

    // ---- writing ----

    /// <summary>A command or a remote call. Arguments that do not match the layout are a programming error.</summary>
    public static void WriteMessage(WireWriter w, MessageDef def, uint netId, ReadOnlySpan<NetValue> args)
    {
        if (args.Length != def.Fields.Count)
            throw new ArgumentException($"{def.Name} takes {def.Fields.Count} values, not {args.Length}");
        for (int i = 0; i < args.Length; i++)
            if (args[i].Type != def.Fields[i])
                throw new ArgumentException($"{def.Name}: value {i} is {def.Fields[i]}, not {args[i].Type}");
        w.Reset();
        w.Byte((byte)def.Kind);
        w.Packed(def.Id);
        w.Packed(netId);
        foreach (var a in args) WriteValue(w, a);
    }

    public static void WriteSpawn(WireWriter w, NetObject obj)
    {
        w.Reset();
        w.Byte((byte)MessageKind.Spawn);
        w.Packed(obj.NetId);
        w.Packed(obj.Kind);
        w.Packed(unchecked((uint)obj.Owner));
        WriteFull(w, obj.States);
    }

    public static void WriteFullState(WireWriter w, NetObject obj)
    {
        w.Reset();
        w.Byte((byte)MessageKind.FullState);
        w.Packed(obj.NetId);
        WriteFull(w, obj.States);
    }

    /// <summary>The delta of an object: per component its dirty mask, then the variables whose bit is set,
    /// in order. Returns false (and leaves a message that need not be sent) when nothing changed. With a
    /// <paramref name="channel"/>, the components of other channels write an empty mask.</summary>
    public static bool WriteDelta(WireWriter w, NetObject obj, int? channel = null)
    {
        w.Reset();
        w.Byte((byte)MessageKind.State);
        w.Packed(obj.NetId);
        bool changed = false;
        foreach (var s in obj.StateArray)
        {
            if (channel is int c && s.Channel != c) w.Packed(0);
            else changed |= WriteDelta(w, s);
        }
        return changed;
    }

    /// <summary>Every variable in order, no mask.</summary>
    public static void WriteFull(WireWriter w, IReadOnlyList<SyncVars> states)
    {
        for (int c = 0; c < states.Count; c++)
            for (int i = 0; i < states[c].Count; i++) WriteValue(w, states[c][i]);
    }

    /// <summary>One component's delta: the mask once, then each variable whose bit is set.</summary>
    public static bool WriteDelta(WireWriter w, SyncVars s)
    {
        uint mask = s.DirtyMask;
        w.Packed(mask);
        for (int i = 0; i < s.Count; i++)
            if ((mask & (1u << i)) != 0) WriteValue(w, s[i]);
        return mask != 0;
    }

    public static void WriteSimple(WireWriter w, MessageKind kind, uint netIdOrNumber)
    {
        w.Reset();
        w.Byte((byte)kind);
        w.Packed(netIdOrNumber);
    }

    public static void WriteWelcome(WireWriter w, int connection, int scene)
    {
        w.Reset();
        w.Byte((byte)MessageKind.Welcome);
        w.Packed(unchecked((uint)connection));
        w.Packed(unchecked((uint)scene));
    }

    // ---- reading ----

    public static DropReason? ReadHeader(ref WireReader r, MessageCatalogue catalogue, out MessageHeader h)
    {
        h = default;
        if (r.Remaining > MaxDatagram) return DropReason.TooLong;
        if (!r.Byte(out var k)) return DropReason.Truncated;
        h.Kind = (MessageKind)k;
        switch (h.Kind)
        {
            case MessageKind.Command:
            case MessageKind.Rpc:
                if (Packed(ref r, out var id) is { } e1) return e1;
                if (!catalogue.TryGet(id, out var def)) return DropReason.UnknownMessage;
                h.Def = def;
                if (def.Kind != h.Kind) return DropReason.WrongSide;
                return Packed(ref r, out h.NetId);
            case MessageKind.Spawn:
                return Packed(ref r, out h.NetId) ?? Packed(ref r, out h.SpawnKind) ?? Packed(ref r, out h.Owner);
            case MessageKind.Despawn:
            case MessageKind.State:
            case MessageKind.FullState:
                return Packed(ref r, out h.NetId);
            case MessageKind.Scene:
            case MessageKind.Ready:
                return Packed(ref r, out h.Number);
            case MessageKind.Welcome:
                return Packed(ref r, out h.Number) ?? Packed(ref r, out h.Scene);
            default:
                return DropReason.UnknownKind;
        }
    }

    /// <summary>The payload of a command or remote call, which must end the datagram.</summary>
    public static DropReason? ReadArgs(ref WireReader r, MessageDef def, Span<NetValue> args)
    {
        for (int i = 0; i < def.Fields.Count; i++)
            if (ReadValue(ref r, def.Fields[i], out args[i]) is { } e) return e;
        return End(ref r);
    }

    /// <summary>Total variables of a set of components: the size of the value buffer that <see cref="ReadStates"/> needs.</summary>
    public static int ValueCount(IReadOnlyList<SyncVars> states)
    {
        int n = 0;
        for (int i = 0; i < states.Count; i++) n += states[i].Count;
        return n;
    }

    /// <summary>Reads the full or delta state of <paramref name="states"/> into <paramref name="values"/>
    /// (consecutive per component) and <paramref name="masks"/>; nothing is applied. The state must end the datagram.</summary>
    public static DropReason? ReadStates(ref WireReader r, IReadOnlyList<SyncVars> states, bool full, Span<NetValue> values, Span<uint> masks)
    {
        int at = 0;
        for (int c = 0; c < states.Count; c++)
        {
            var s = states[c];
            uint mask = s.Count == 32 ? uint.MaxValue : (1u << s.Count) - 1;
            if (!full)
            {
                if (Packed(ref r, out var m) is { } e) return e;
                if ((m & ~mask) != 0) return DropReason.BadValue;
                mask = m;
            }
            masks[c] = mask;
            for (int i = 0; i < s.Count; i++)
                if ((mask & (1u << i)) != 0 && ReadValue(ref r, s.TypeOf(i), out values[at + i]) is { } e) return e;
            at += s.Count;
        }
        return End(ref r);
    }

    /// <summary>Applies what <see cref="ReadStates"/> read: a full state is stored without hooks; a delta runs
    /// each changed variable's hook (or stores it), in order.</summary>
    public static void ApplyStates(IReadOnlyList<SyncVars> states, bool full, ReadOnlySpan<NetValue> values, ReadOnlySpan<uint> masks)
    {
        int at = 0;
        for (int c = 0; c < states.Count; c++)
        {
            var s = states[c];
            for (int i = 0; i < s.Count; i++)
            {
                if ((masks[c] & (1u << i)) == 0) continue;
                if (full) s.Store(i, values[at + i]);
                else s.Receive(i, values[at + i]);
            }
            at += s.Count;
        }
    }

    public static DropReason? End(ref WireReader r) => r.Remaining == 0 ? null : DropReason.TooLong;

    private static DropReason? Packed(ref WireReader r, out uint v)
    {
        if (r.Packed(out v, out var cut)) return null;
        return cut ? DropReason.Truncated : DropReason.BadValue;
    }
}
