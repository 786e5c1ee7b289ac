using System.Numerics;

namespace Orbek;

/// <summary>
/// What the fighters may ask of the match they fight in, without knowing the match: whether it is
/// being played and where the LAN fighters start. The game manager answers it; outside a match (a
/// test arena) there is none and the fighters act freely.
/// </summary>
public interface IMatchState
{
    /// <summary>The status of the match.</summary>
    GameStatus Status { get; }

    /// <summary>Where the host's (0) and the client's (1) fighter start a LAN round.</summary>
    IReadOnlyList<Vector3> StartPositions { get; }
}
