namespace Orbek.Net;

/// <summary>Counts of one kind of message.</summary>
public sealed class MessageCount
{
    public long Sent { get; internal set; }
    public long Received { get; internal set; }
    public long Dropped { get; internal set; }
    /// <summary>Sends refused here: a command for an object this peer does not own.</summary>
    public long Refused { get; internal set; }
}

/// <summary>What a session sent, received and dropped: per message (game messages by name, the layer's
/// own by kind), per drop reason, and the bytes each way.</summary>
public sealed class NetStats
{
    private readonly SortedDictionary<string, MessageCount> _byKind = new(StringComparer.Ordinal);
    private readonly long[] _drops = new long[Enum.GetValues<DropReason>().Length];

    public IReadOnlyDictionary<string, MessageCount> ByKind => _byKind;
    public long BytesSent { get; private set; }
    public long BytesReceived { get; private set; }
    public long DatagramsSent { get; private set; }
    public long DatagramsReceived { get; private set; }
    public long TotalDropped { get; private set; }

    public long Drops(DropReason reason) => _drops[(int)reason];

    public MessageCount Of(string kind)
    {
        if (!_byKind.TryGetValue(kind, out var c)) _byKind[kind] = c = new MessageCount();
        return c;
    }

    internal void Sent(string kind, int bytes)
    {
        Of(kind).Sent++;
        BytesSent += bytes;
        DatagramsSent++;
    }

    internal void Received(string kind, int bytes)
    {
        Of(kind).Received++;
        BytesReceived += bytes;
        DatagramsReceived++;
    }

    internal void Dropped(string kind, DropReason reason, int bytes)
    {
        Of(kind).Dropped++;
        _drops[(int)reason]++;
        TotalDropped++;
        BytesReceived += bytes;
        DatagramsReceived++;
    }

    /// <summary>The drop counts that are not zero, by reason.</summary>
    public IEnumerable<KeyValuePair<DropReason, long>> DropsByReason()
    {
        for (int i = 0; i < _drops.Length; i++)
            if (_drops[i] != 0) yield return new((DropReason)i, _drops[i]);
    }
}
