using Engine;

namespace Orbek;

/// <summary>
/// The game's bridge to the game services. Nothing signs in at start: the first operation that
/// needs the services signs in instead of doing its work (a score posted then is dropped, a board
/// asked for then is not shown); the operations after a successful sign-in work.
/// </summary>
public static class InitGP
{
    private static readonly Action<bool> SignedIn = _ => { };
    private static readonly Action<bool> Posted = _ => { };

    /// <summary>The client behind the bridge; a fresh local one per run of the game.</summary>
    public static IGameServicesClient Client { get; set; } = new LocalGameServices();

    public static bool IsSigned => Client.IsAuthenticated;

    /// <summary>Starts over signed out with a new local client (a new run of the game, or a test).</summary>
    public static void Reset() => Client = new LocalGameServices();

    public static void SignIn() => Client.Authenticate(SignedIn);

    /// <summary>Posts <paramref name="score"/> to the combo board.</summary>
    public static void PostScore(long score) => PostScore(score, VelmoraID.leaderboard_combo_masters);

    public static void PostScore(long score, string leaderboardID)
    {
        if (!IsSigned) { SignIn(); return; }
        Client.ReportScore(score, leaderboardID, Posted);
    }

    public static void ShowLeaderboard(string leaderboardID)
    {
        if (!IsSigned) { SignIn(); return; }
        Client.ShowLeaderboardUI(leaderboardID);
    }

    /// <summary>All the boards.</summary>
    public static void ShowLeaderboard()
    {
        if (!IsSigned) { SignIn(); return; }
        Client.ShowLeaderboardUI();
    }

    /// <summary>Sharing is not offered on the desktop.</summary>
    public static void Share(string str) { }

    /// <summary>Signed in, and the best of each board, for the dump.</summary>
    public static Dictionary<string, object?> Describe()
    {
        var boards = new Dictionary<string, object?>();
        if (IOUntility.HasDataDir)
            foreach (var id in VelmoraID.Leaderboards)
            {
                var board = Leaderboard.Load(id, log: false);
                boards[id] = board.Entries.Select(e => (object?)new Dictionary<string, object?>
                {
                    ["score"] = e.Score,
                    ["date"] = e.Date.ToString("yyyy-MM-dd HH:mm:ss"),
                }).ToList();
            }
        return new Dictionary<string, object?> { ["signedIn"] = IsSigned, ["boards"] = boards };
    }
}
