namespace Orbek.Net;

/// <summary>Why a received datagram was thrown away. Each is counted; the first of each is logged.</summary>
public enum DropReason
{
    /// <summary>It ended before the message did.</summary>
    Truncated,
    /// <summary>Bytes were left after the message, or it was longer than any message can be.</summary>
    TooLong,
    /// <summary>The first byte is no message kind.</summary>
    UnknownKind,
    /// <summary>A command or remote call id that the catalogue does not have.</summary>
    UnknownMessage,
    /// <summary>A network id that names no object here.</summary>
    UnknownObject,
    /// <summary>A float that is NaN or infinite.</summary>
    BadFloat,
    /// <summary>A truth value other than 0 or 1, or a field value out of range.</summary>
    BadValue,
    /// <summary>A command for an object the sender does not own.</summary>
    NoAuthority,
    /// <summary>A message that only the other side may receive (a remote call at the host, a command at a client...).</summary>
    WrongSide,
    /// <summary>A spawn of an object that already exists, or of a kind nobody registered.</summary>
    BadSpawn,
    /// <summary>A message that arrives before the peer may act on it (objects before the scene is ready).</summary>
    NotReady,
    /// <summary>A well-formed message whose values the game refused (a negative damage, a point far outside the arena...).</summary>
    Refused,
}
