namespace Orbek.Net;

/// <summary>One command or remote call: its 32-bit id, registered name, direction and payload layout.</summary>
public sealed class MessageDef
{
    public MessageDef(uint id, string name, MessageKind kind, params NetType[] fields)
    {
        if (kind is not (MessageKind.Command or MessageKind.Rpc))
            throw new ArgumentException($"{name}: a game message is a command or a remote call, not {kind}");
        Id = id;
        Name = name;
        Kind = kind;
        Fields = fields;
    }

    public uint Id { get; }
    public string Name { get; }
    public MessageKind Kind { get; }
    public IReadOnlyList<NetType> Fields { get; }

    /// <summary>The channel it travels on (see <see cref="NetSession.Channels"/>): 0 unless it is a movement report.</summary>
    public int Channel { get; init; }

    public override string ToString() => $"{Name} (0x{Id:X8})";
}
