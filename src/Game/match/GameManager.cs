using Engine;

namespace Orbek;

/// <summary>
/// The owner of one match. This part holds the coin total, which lives for the whole run of the
/// app and needs no game manager in the scene; the match itself is built in the other parts.
/// </summary>
public partial class GameManager : Component
{
    /// <summary>The sort order of the battle's overlay canvas (round strip, pause, result screen, mask); LAN panels go in front of it.</summary>
    public const int OverlaySortOrder = 50;

    public const string InfosFile = Profile.InfosFile;
    public const string InfosNodePath = Profile.InfosNodePath;

    /// <summary>The player's coins as last read or changed (held by the run's profile).</summary>
    public static int myCoin
    {
        get => Profile.Current.Coins;
        set => Profile.Current.Coins = value;
    }

    /// <summary>Reads "coin" of "Infos" (the last node wins) into <see cref="myCoin"/> and returns it.</summary>
    public static int GetCoin() => Profile.Current.ReadCoins();

    /// <summary>
    /// Reads the coins for a screen that only shows them. An "Infos" that cannot be read is logged
    /// (the save-problem panel names the file) and the coins held are returned, so the screen still
    /// opens; <paramref name="ok"/> tells which it was.
    /// </summary>
    public static int GetCoinOrHeld(string reader, out bool ok)
    {
        try
        {
            ok = true;
            return GetCoin();
        }
        catch (DataFileException ex)
        {
            ok = false;
            Runtime.Current?.Log.Error($"{reader} cannot read the coins: {ex.Message}");
            return myCoin;
        }
    }

    /// <summary>Adds coins and saves; a held count of 0 is reread first so coins saved elsewhere are kept.</summary>
    public static void AddCoin(int val) => Profile.Current.AddCoins(val);

    /// <summary>Spends coins and saves. The balance is not checked: callers compare the price first.</summary>
    public static void CostCoin(int val) => Profile.Current.SpendCoins(val);

    public static void SaveCoinToXML() => SaveCoinToXML(myCoin);

    /// <summary>
    /// Leaves the runner mode: adds the run's gold to the coins, sets the time scale back to 1,
    /// writes the best score, posts it to the speed leaderboard and goes to the main menu through
    /// the loading scene. A data file that cannot be written is reported and the way home stays open.
    /// </summary>
    public static void GoHomeByRunGame(int coin, int score)
    {
        var runtime = Runtime.Current;
        try
        {
            AddCoin(coin);
            Profile.Current.SaveBestScore(score);
        }
        catch (DataFileException ex)
        {
            runtime?.Log.Error($"the runner's coins and best score were not saved: {ex.Message}");
        }
        if (runtime != null) runtime.Time.TimeScale = 1;
        InitGP.PostScore(score, VelmoraID.leaderboard_speed_masters);
        GameSetting.LoadSceneByLoading(GameSetting.level_main);
    }

    /// <summary>Writes "coin" = <paramref name="val"/> on every node of "Infos".</summary>
    public static void SaveCoinToXML(int val) => Profile.Current.SaveCoins(val);

    /// <summary>The best combo kept in "Infos".</summary>
    public static int GetLastCombo() => Profile.Current.ReadBestCombo();
}
