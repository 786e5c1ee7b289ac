using System.Security;
using System.Text;
using Engine;

namespace Orbek;

/// <summary>The built-in defaults of the data files and the loading-screen tips, as text assets.</summary>
public static class DefaultData
{
    public const string InfosAsset = "XML/Infos";
    public const string PlayerDataAsset = "XML/PlayerData";
    public const string LevelLockAsset = "XML/LevelLock";
    public const string TipsAsset = "xml/Tips";

    private const string Declaration = "<?xml version=\"1.0\" encoding=\"utf-8\"?>";

    /// <summary>Player totals at the first launch.</summary>
    public const string Infos = Declaration + "<Infos><Info coin=\"0\" combo=\"0\" bestScore=\"0\" /></Infos>";

    /// <summary>The player fighter's base values.</summary>
    public const string PlayerData = Declaration +
        "<Infos><Info HP=\"2000\" MP=\"300\" AddMPSpeed=\"10\" " +
        "LightHitATK=\"20\" MediumHitATK=\"30\" HeavyHitATK=\"50\" " +
        "Skill1ATK=\"120\" Skill2ATK=\"160\" Skill3ATK=\"220\" " +
        "Skill1CostMP=\"60\" Skill2CostMP=\"90\" Skill3CostMP=\"120\" /></Infos>";

    // The stage economy. Stage 0 is open from the start; each later boss costs what four wins
    // on the previous stage pay: the first win pays getCoin1, every later win getCoin2, and
    // getCoin2 is half of getCoin1. With 0 starting coins:
    //   stage 0 -> 1: 200 + 3 x 100 =  500 = price of stage 1
    //   stage 1 -> 2: 300 + 3 x 150 =  750 = price of stage 2
    //   stage 2 -> 3: 400 + 3 x 200 = 1000 = price of stage 3
    //   stage 3 -> 4: 500 + 3 x 250 = 1250 = price of stage 4
    //   stage 4 -> 5: 600 + 3 x 300 = 1500 = price of stage 5
    // so all six bosses are open after 5 x 4 = 20 won fights (fewer with the 50 coins a lost
    // fight pays, more when coins go to the attribute shop instead).
    public static readonly (int id, bool unLock, int useCoin, int getCoin1, int getCoin2)[] Stages =
    [
        (0, true, 0, 200, 100),
        (1, false, 500, 300, 150),
        (2, false, 750, 400, 200),
        (3, false, 1000, 500, 250),
        (4, false, 1250, 600, 300),
        (5, false, 1500, 700, 350),
    ];

    public static readonly string LevelLock = BuildLevelLock();

    /// <summary>What a player needs to know, one line each.</summary>
    public static readonly string[] TipLines =
    [
        "Tap anywhere to attack.",
        "Tap three times in rhythm to chain a light, a medium and a heavy attack.",
        "Swipe left or right to dash, swipe up to jump.",
        "Skill 1: swipe towards the boss twice.",
        "Skill 2: swipe towards the boss, then tap.",
        "Skill 3: swipe down and forward, then tap.",
        "Skills cost MP. Every hit you land fills your MP bar.",
        "A boss starts behind a shield that absorbs normal attacks until it breaks. Skills go straight through it.",
        "Every finished fight pays coins, and a win earns a grade for time left, best combo and HP left.",
        "Spend coins in the shop to upgrade your attacks, skills and MP gain for good.",
        "Unlock stronger bosses with coins on the stage selection screen.",
        "Runner mode: steer up and down through the gaps. Every 10 points pay 5 gold.",
    ];

    public static readonly string Tips = BuildTips(TipLines);

    /// <summary>Registers the four text assets with a runtime's asset registry.</summary>
    public static void Register(AssetRegistry assets)
    {
        assets.Register(InfosAsset, Infos);
        assets.Register(PlayerDataAsset, PlayerData);
        assets.Register(LevelLockAsset, LevelLock);
        assets.Register(TipsAsset, Tips);
    }

    private static string BuildLevelLock()
    {
        var sb = new StringBuilder(Declaration).Append("<Infos>");
        foreach (var s in Stages)
            sb.Append($"<Info id=\"{s.id}\" unLock=\"{(s.unLock ? 1 : 0)}\" score=\"4\" useCoin=\"{s.useCoin}\" getCoin1=\"{s.getCoin1}\" getCoin2=\"{s.getCoin2}\" fristBit=\"1\" />");
        return sb.Append("</Infos>").ToString();
    }

    /// <summary>A tips file with one Info node per line.</summary>
    public static string BuildTips(IEnumerable<string> lines)
    {
        var sb = new StringBuilder(Declaration).Append("<Infos>");
        foreach (var line in lines) sb.Append("<Info tip=\"").Append(SecurityElement.Escape(line)).Append("\" />");
        return sb.Append("</Infos>").ToString();
    }
}
