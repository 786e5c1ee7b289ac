using Engine;

namespace Orbek;

/// <summary>
/// The desktop's game services: a local profile that signs in at once, boards kept in the data
/// folder (<see cref="Leaderboard"/>) and our own board screen (<see cref="UILeaderboard"/>).
/// The sign-in lasts for the run of the game.
/// </summary>
public sealed class LocalGameServices : IGameServicesClient
{
    /// <summary>The clock that dates the scores (tests set a fixed one).</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.Now;

    public bool IsAuthenticated { get; private set; }

    public void Authenticate(Action<bool> done)
    {
        if (!IsAuthenticated) Runtime.Current?.Log.Info("game services: signed in with the local profile");
        IsAuthenticated = true;
        done(true);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        if (!IsAuthenticated || !VelmoraID.IsLeaderboard(leaderboardId) || score < 0)
        {
            Runtime.Current?.Log.Warning($"game services: score {score} for '{leaderboardId}' refused");
            done(false);
            return;
        }
        try
        {
            int rank = Leaderboard.Load(leaderboardId).Add(score, Now());
            Runtime.Current?.Log.Info(rank > 0
                ? $"game services: {score} is number {rank} on '{leaderboardId}'"
                : $"game services: {score} did not reach the board '{leaderboardId}'");
            done(true);
        }
        catch (DataFileException ex)
        {
            Runtime.Current?.Log.Error($"game services: the score {score} was not saved: {ex.Message}");
            done(false);
        }
    }

    public void ShowLeaderboardUI(string leaderboardId) => UILeaderboard.Open(leaderboardId, allBoards: false);

    public void ShowLeaderboardUI() => UILeaderboard.Open(VelmoraID.leaderboard_combo_masters, allBoards: true);
}
