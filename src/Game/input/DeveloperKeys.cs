namespace Orbek;

/// <summary>
/// Whether the developer keys work in this run: 1 knocks every fighter down, 2 hurts every
/// fighter, 3 kills and 4 revives them. Off unless the run was started with --dev: on a
/// keyboard a stray digit would otherwise end the player's fight.
/// </summary>
public static class DeveloperKeys
{
    public static bool Enabled { get; set; }
}
