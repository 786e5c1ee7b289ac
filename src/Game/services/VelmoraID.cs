namespace Orbek;

/// <summary>
/// Identifiers of the game services' leaderboards and achievements. On the desktop they name
/// the local boards (and their files in the data folder); the achievements are not reported.
/// </summary>
public static class VelmoraID
{
    /// <summary>Best combo of a won fight; the main menu's Rank button shows it.</summary>
    public const string leaderboard_combo_masters = "combo_masters";

    /// <summary>Score of a run in the runner mode.</summary>
    public const string leaderboard_speed_masters = "speed_masters";

    public const string achievement_chengjiu01 = "chengjiu01";
    public const string achievement_chengjiu02 = "chengjiu02";
    public const string achievement_chengjiu03 = "chengjiu03";
    public const string achievement_chengjiu04 = "chengjiu04";
    public const string achievement_chengjiu05 = "chengjiu05";

    /// <summary>The leaderboards in the order the board screen shows them.</summary>
    public static readonly IReadOnlyList<string> Leaderboards = [leaderboard_combo_masters, leaderboard_speed_masters];

    public static bool IsLeaderboard(string? id) => id != null && Leaderboards.Contains(id);

    /// <summary>The title a board shows.</summary>
    public static string TitleOf(string id) => id switch
    {
        leaderboard_combo_masters => "Combo Masters",
        leaderboard_speed_masters => "Speed Masters",
        _ => id,
    };

    /// <summary>What one score of a board is ("combo").</summary>
    public static string UnitOf(string id) => id switch
    {
        leaderboard_combo_masters => "combo",
        leaderboard_speed_masters => "runner score",
        _ => "score",
    };
}
