namespace Orbek.Net;

/// <summary>Handles a received (or locally run) command or remote call for one object. Returns false when
/// the game refuses the values (out of its range, or no component to run it on): the message is then
/// dropped and counted like any other bad datagram, and nothing may have changed.</summary>
public delegate bool MessageHandler(NetObject target, ReadOnlySpan<NetValue> args);

/// <summary>Every game message both peers know, by id and by name, with its receive handler.
/// Both peers build the same catalogue; an id outside it is dropped on receipt.</summary>
public sealed class MessageCatalogue
{
    private readonly Dictionary<uint, MessageDef> _byId = new();
    private readonly Dictionary<string, MessageDef> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<uint, MessageHandler> _handlers = new();

    public IEnumerable<MessageDef> All => _byId.Values;

    /// <summary>Adds a message; a second message with the same id or name is a programming error.</summary>
    public MessageDef Add(MessageDef def)
    {
        if (_byId.TryGetValue(def.Id, out var other))
            throw new InvalidOperationException($"{def} has the id of {other}");
        if (_byName.ContainsKey(def.Name))
            throw new InvalidOperationException($"{def.Name} is registered twice");
        _byId.Add(def.Id, def);
        _byName.Add(def.Name, def);
        return def;
    }

    public MessageDef Add(uint id, string name, MessageKind kind, params NetType[] fields) => Add(new MessageDef(id, name, kind, fields));

    public bool TryGet(uint id, out MessageDef def) => _byId.TryGetValue(id, out def!);
    public bool TryGet(string name, out MessageDef def) => _byName.TryGetValue(name, out def!);

    public MessageDef this[string name] => _byName.TryGetValue(name, out var d) ? d : throw new KeyNotFoundException($"no message named {name}");

    /// <summary>Sets the receive handler of a message (replacing an earlier one).</summary>
    public void Handle(MessageDef def, MessageHandler handler) => _handlers[def.Id] = handler;

    internal MessageHandler? HandlerOf(MessageDef def) => _handlers.GetValueOrDefault(def.Id);
}
