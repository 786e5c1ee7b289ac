namespace Orbek;

/// <summary>The match of the loaded scene, as the fighters see it (<see cref="IMatchState"/>).</summary>
public static class MatchState
{
    /// <summary>The enabled match of the loaded scene; null outside a match.</summary>
    public static IMatchState? Current => SharedInstance<IMatchState>.FindEnabled();
}
