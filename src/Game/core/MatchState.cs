namespace Orbek;

/// <summary>The match of the loaded scene, as the fighters see it (<see cref="IMatchState"/>).</summary>
public static class MatchState
{
    /// <summary>The enabled match of the loaded scene; null outside a match.</summary>
    public static IMatchState? Current => SharedInstance<IMatchState>.FindEnabled();

    /// <summary>
    /// Whether the match has been decided (a knock-out, the clock run out, given up): from then on no
    /// hit lands, so a swing still under way or a shot still in flight changes nothing.
    /// </summary>
    public static bool Decided => Current is { Status: GameStatus.GameOver };
}
