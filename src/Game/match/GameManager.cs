using System.Xml;
using Engine;

namespace Orbek;

/// <summary>
/// The owner of one match. This part holds the coin total, which lives for the whole run of the
/// app and needs no game manager in the scene; the match itself is built in the other parts.
/// </summary>
public partial class GameManager : Component
{
    public const string InfosFile = "Infos";
    public const string InfosNodePath = "/Infos/Info";

    /// <summary>The player's coins as last read or changed.</summary>
    public static int myCoin;

    /// <summary>Reads "coin" of "Infos" (the last node wins) into <see cref="myCoin"/> and returns it.</summary>
    public static int GetCoin()
    {
        int coin = myCoin;
        foreach (XmlNode node in XMLManager.GetXmlNodeListFromCache(InfosFile, InfosNodePath))
            coin = XMLManager.ReadInt(node, "coin");
        myCoin = coin;
        return myCoin;
    }

    /// <summary>Adds coins and saves; a held count of 0 is reread first so coins saved elsewhere are kept.</summary>
    public static void AddCoin(int val)
    {
        if (myCoin == 0) GetCoin();
        myCoin += val;
        SaveCoinToXML();
    }

    /// <summary>Spends coins and saves. The balance is not checked: callers compare the price first.</summary>
    public static void CostCoin(int val)
    {
        myCoin -= val;
        SaveCoinToXML();
    }

    public static void SaveCoinToXML() => SaveCoinToXML(myCoin);

    /// <summary>
    /// Leaves the runner mode: adds the run's gold to the coins, sets the time scale back to 1,
    /// writes the best score, posts it to the runner leaderboard and goes to the main menu through
    /// the loading scene. A data file that cannot be written is logged and the way home stays open.
    /// </summary>
    public static void GoHomeByRunGame(int coin, int score)
    {
        var runtime = Runtime.Current;
        try
        {
            AddCoin(coin);
            XMLManager.SetXml(InfosFile, InfosNodePath, "bestScore", XMLManager.NumberText(score));
        }
        catch (DataFileException ex)
        {
            runtime?.Log.Error($"the runner's coins and best score were not saved: {ex.Message}");
        }
        if (runtime != null) runtime.Time.TimeScale = 1;
        RunnerLeaderboard.Post(score);
        GameSetting.LoadSceneByLoading(GameSetting.level_main);
    }

    /// <summary>Writes "coin" = <paramref name="val"/> on every node of "Infos".</summary>
    public static void SaveCoinToXML(int val) =>
        XMLManager.SetXml(InfosFile, InfosNodePath, "coin", XMLManager.NumberText(val));
}
