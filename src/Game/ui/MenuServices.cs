using Engine;

namespace Orbek;

/// <summary>
/// What the menus ask of the outside services: the combo leaderboard and the store links.
/// Until the services are on this platform each request is logged with what it would open.
/// </summary>
public static class MenuServices
{
    public static void ShowComboLeaderboard() =>
        Runtime.Current?.Log.Info("leaderboard requested: combo masters (no game services on this platform yet)");

    public static void OpenLink(string url) =>
        Runtime.Current?.Log.Info($"link requested: {url} (no link opener on this platform yet)");
}
