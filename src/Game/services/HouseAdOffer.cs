/*
 * Holds the fixed list of offers that HouseInterstitial walks with a running counter modulo the
 * count, so list order is showing order and the list must not be empty. Each Open action runs only
 * when invoked, not when the list is built. AdsManager writes Key into the dumped state as the
 * current offer.
 */
namespace Orbek;

/// <summary>What a house advertisement offers: one of the game's own modes, its words and its look.</summary>
public sealed record HouseAdOffer(string Key, string Title, string Tagline, string Action, Engine.Color Tint, System.Action Open)
{
    /// <summary>The modes the house advertisement takes turns with.</summary>
    public static readonly IReadOnlyList<HouseAdOffer> All =
    [
        new("runner", "RUNNER", "Slip through the gaps. Every ten points pay five gold.", "PLAY RUNNER",
            Engine.Color.Hex("#2FA7E0"), () => GameSetting.LoadSceneByLoading(GameSetting.level_runGame)),
        new("tutorial", "TRAINING HALL", "Learn the chains, the dashes and all three skills.", "START TRAINING",
            Engine.Color.Hex("#3FBF7F"), () => GameSetting.LoadSceneByLoading(GameSetting.level_guide)),
        new("lan", "LAN DUEL", "Two machines, one network, best of three rounds.", "OPEN THE LOBBY",
            Engine.Color.Hex("#E5484D"), () =>
            {
                // Set before the scene load is requested, so the mode is already multiplayer by
                // then; the other offers leave it untouched here.
                GameSetting.gameMode = GameMode.MULTIPLAYER;
                GameSetting.LoadScene(GameSetting.level_lobby);
            }),
        new("shop", "ATTRIBUTE SHOP", "Turn your coins into power, health and faster skills.", "VISIT THE SHOP",
            Engine.Color.Hex("#FFC300"), () => GameSetting.LoadSceneByLoading(GameSetting.level_purchase)),
    ];
}
