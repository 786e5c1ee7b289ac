namespace Orbek.Net;

/// <summary>How a session binds, whom it lets in and how often it sends state.</summary>
public sealed class NetSettings
{
    /// <summary>The game's name; with <see cref="ProtocolVersion"/> it makes the connection key.</summary>
    public string GameName { get; init; } = "game";

    /// <summary>Raised whenever a message or state layout changes; peers of different versions refuse each other.</summary>
    public int ProtocolVersion { get; init; } = 1;

    /// <summary>The address the socket binds (127.0.0.1 in tests; the lobby binds the machine's LAN address or 0.0.0.0).</summary>
    public string BindAddress { get; init; } = "127.0.0.1";

    /// <summary>Remote players the host takes (a match has two players: the host's and one more).</summary>
    public int MaxClients { get; init; } = 1;

    /// <summary>No packet for this long (in game time) ends the connection.</summary>
    public int DisconnectTimeoutMs { get; init; } = 5000;

    /// <summary>Seconds between state deltas from the host; 0 sends them at every flush.</summary>
    public float StateInterval { get; init; }

    /// <summary>Scenes are numbered 0 to this minus one; the host naming another is refused.</summary>
    public int SceneCount { get; init; } = int.MaxValue;

    public string ConnectionKey => $"{GameName}/{ProtocolVersion}";
}
