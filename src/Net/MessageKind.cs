namespace Orbek.Net;

/// <summary>The first byte of every datagram: what kind of message follows.</summary>
public enum MessageKind : byte
{
    /// <summary>Client to host, for an object the sender owns: id, network id, payload.</summary>
    Command = 1,
    /// <summary>Host to every client: id, network id, payload.</summary>
    Rpc = 2,
    /// <summary>Host to client: a new object with its kind, owner and full state.</summary>
    Spawn = 3,
    /// <summary>Host to client: an object is gone.</summary>
    Despawn = 4,
    /// <summary>Host to client: the delta state of one object.</summary>
    State = 5,
    /// <summary>Host to client: the full state of an object both peers already have (scene objects).</summary>
    FullState = 6,
    /// <summary>Host to client: load another scene.</summary>
    Scene = 7,
    /// <summary>Client to host: the scene is loaded, send the objects.</summary>
    Ready = 8,
    /// <summary>Host to client: the client's connection id.</summary>
    Welcome = 9,
}
