namespace Orbek;

/// <summary>
/// The runner's one door to the game services' speed leaderboard: posting a score and showing
/// the board. Until the services land here the calls are logged.
/// </summary>
public static class RunnerLeaderboard
{
    /// <summary>Scores posted in this run of the game (newest last).</summary>
    public static readonly List<int> Posted = new();

    public static void Post(int score)
    {
        Posted.Add(score);
        Engine.Runtime.Current?.Log.Info($"runner leaderboard: score {score} posted");
    }

    public static void Show() => Engine.Runtime.Current?.Log.Info("runner leaderboard requested");
}
