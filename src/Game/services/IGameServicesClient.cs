namespace Orbek;

/// <summary>
/// What <see cref="InitGP"/> asks of a game-services client: sign the player in, report scores
/// and show the boards. The desktop's own client is <see cref="LocalGameServices"/>; another
/// could be plugged in through <see cref="InitGP.Client"/>.
/// </summary>
public interface IGameServicesClient
{
    bool IsAuthenticated { get; }
    void Authenticate(Action<bool> done);
    void ReportScore(long score, string leaderboardId, Action<bool> done);
    void ShowLeaderboardUI(string leaderboardId);
    void ShowLeaderboardUI();
}
