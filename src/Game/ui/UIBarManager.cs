using Engine;

namespace Orbek;

/// <summary>
/// The owner of the HUD's bars, one per play scene. In a single-player match the second player
/// bar goes away and the boss bar shows; in a LAN match both player bars stay and the boss bar
/// stays as the scene has it (hidden). The player bars follow the player fighters' HP and MP
/// announcements (<see cref="FightEvents"/>).
/// </summary>
public class UIBarManager : SingleLeton<UIBarManager>
{
    /// <summary>Index 0 is the first player's bar, index 1 the second player's.</summary>
    public UIPlayerBarManager?[] playerBars = new UIPlayerBarManager?[2];

    public UIBossBarManager? bossBar;

    private Action<StatChange>? _onStat;

    protected override void OnCreated()
    {
        // The boss bar is shown as early as this so that it is already live (and its shared
        // instance set) when a boss that starts before this component pushes its record.
        if (GameSetting.gameMode == GameMode.SINGLEPLAYER) bossBar?.Object.SetActive(true);
    }

    protected override void OnEnabled() => FightEvents.Of(Runtime).AddStatListener(_onStat ??= OnStatChanged);

    protected override void OnDisabled() => FightEvents.Of(Runtime).RemoveStatListener(_onStat);

    // A player fighter's values changed: its bar shows its record (the first bar in a single-player
    // match, the bar of its slot in a LAN match). Other fighters have the boss bar.
    private void OnStatChanged(StatChange change)
    {
        var fighter = change.Fighter;
        if (!fighter.CompareTag(Tag.Player)) return;
        int index = GameSetting.gameMode == GameMode.SINGLEPLAYER || fighter.myWinnerTag != PVPGameWinner.PLAYER_2 ? 0 : 1;
        PlayerBarsSetData(index, fighter.m_ActorData);
    }

    protected override void OnStarted()
    {
        if (GameSetting.gameMode != GameMode.SINGLEPLAYER) return;
        if (playerBars.Length > 1 && playerBars[1] != null)
        {
            Destroy(playerBars[1]!.Object);
            playerBars[1] = null;
        }
        bossBar?.Object.SetActive(true);
    }

    /// <summary>Shows <paramref name="data"/> on the bar of player <paramref name="playerIndex"/> (0 or 1).
    /// A bar that is gone (the second one in a single-player match) shows nothing.</summary>
    public void PlayerBarsSetData(int playerIndex, ActorData data)
    {
        if ((uint)playerIndex >= (uint)playerBars.Length)
            throw new ArgumentOutOfRangeException(nameof(playerIndex), playerIndex,
                $"there are {playerBars.Length} player bars; the index must be 0 to {playerBars.Length - 1}");
        var bar = playerBars[playerIndex];
        if (bar != null && bar.IsAlive) bar.SetData(data);
    }
}
