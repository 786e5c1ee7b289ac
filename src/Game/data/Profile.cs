using System.Xml;

namespace Orbek;

/// <summary>
/// The player's progress for one run of the game, and the one place that reads and saves it
/// through the data store: the coin total and the best scores ("Infos"), the stage records
/// ("LevelLock") and the player's stat record with its bought upgrades ("PlayerData"). Every change
/// is saved at once. Built fresh when the game boots (<see cref="Start"/>); the design's own faces
/// (<c>GameManager.myCoin</c>, <c>GetCoin</c>, <c>AddCoin</c>, <c>CostCoin</c>, <c>ActorData.PlayerData</c>,
/// <c>LevelInfo.LoadAll</c>) pass through to it.
/// </summary>
public sealed class Profile
{
    public const string InfosFile = "Infos";
    public const string InfosNodePath = "/Infos/Info";

    /// <summary>The profile of this run of the game.</summary>
    public static Profile Current { get; private set; } = new();

    /// <summary>A fresh profile for a new run: nothing read yet, no coins held.</summary>
    public static Profile Start() => Current = new Profile();

    /// <summary>The coins as last read or changed.</summary>
    public int Coins;

    // The shared record of the player in a single-player run; lives until the run ends.
    private ActorData _player = new();

    // ---- coins -------------------------------------------------------------------------

    /// <summary>Reads "coin" of "Infos" (the last node wins) into <see cref="Coins"/> and returns it.</summary>
    public int ReadCoins()
    {
        int coin = Coins;
        foreach (XmlNode node in InfosNodes()) coin = XMLManager.ReadInt(node, "coin");
        Coins = coin;
        return Coins;
    }

    /// <summary>
    /// Adds coins and saves; a held count of 0 is reread first so coins saved elsewhere are kept.
    /// The count stops at the largest number the file holds instead of wrapping round to a debt.
    /// </summary>
    public void AddCoins(int val)
    {
        if (Coins == 0) ReadCoins();
        SaveCoins((int)Math.Clamp((long)Coins + val, int.MinValue, int.MaxValue));
    }

    /// <summary>Spends coins and saves. The balance is not checked: callers compare the price first.</summary>
    public void SpendCoins(int val) => SaveCoins(Coins - val);

    /// <summary>
    /// Writes "coin" = <paramref name="val"/> on every node of "Infos" and, once it is saved, holds
    /// it: a count held apart from the file would be saved back over it by the next payment.
    /// </summary>
    public void SaveCoins(int val)
    {
        SetInfo("coin", val);
        Coins = val;
    }

    // ---- best scores -------------------------------------------------------------------

    /// <summary>The best combo kept in "Infos" ("combo", the last node wins).</summary>
    public int ReadBestCombo() => ReadInfo("combo");

    /// <summary>The runner's best score kept in "Infos" ("bestScore", the last node wins).</summary>
    public int ReadBestScore() => ReadInfo("bestScore");

    /// <summary>Writes the runner's best score on every node of "Infos".</summary>
    public void SaveBestScore(int score) => SetInfo("bestScore", score);

    /// <summary>Writes the best combo on every node of "Infos".</summary>
    public void SaveBestCombo(int combo) => SetInfo("combo", combo);

    // ---- stages ------------------------------------------------------------------------

    /// <summary>Every stage of the player's "LevelLock", in file order.</summary>
    public List<LevelInfo> ReadStages() => ReadStages(XMLManager.GetXmlNodeListFromCache(LevelInfo.FileName, LevelInfo.NodePath));

    /// <summary>Every stage of the built-in "LevelLock", in file order.</summary>
    public static List<LevelInfo> ReadDefaultStages() => ReadStages(XMLManager.GetXmlNodeList(LevelInfo.FileName, LevelInfo.NodePath));

    /// <summary>Marks stage <paramref name="levelId"/> unlocked ("unLock" = "1").</summary>
    public void UnlockStage(int levelId) => SetStage(levelId, "unLock", XMLManager.FlagText(true));

    /// <summary>Stores the grade of stage <paramref name="levelId"/> ("score").</summary>
    public void SetStageScore(int levelId, int score) => SetStage(levelId, "score", XMLManager.NumberText(score));

    /// <summary>Records that stage <paramref name="levelId"/> has been won once ("fristBit" = "0").</summary>
    public void ClearFirstWin(int levelId) => SetStage(levelId, "fristBit", XMLManager.FlagText(false));

    // ---- the player's record -----------------------------------------------------------

    /// <summary>
    /// The shared player record. Read from "PlayerData" when its HP is 0 (the first use, or after the
    /// player was beaten); otherwise returned as it is, so a fight starts with what the last one left.
    /// Setting it stores the record's full values and attacks in the file, then makes it the shared one.
    /// </summary>
    public ActorData Player
    {
        get
        {
            if (_player.HP != 0) return _player;
            foreach (XmlNode node in XMLManager.GetXmlNodeListFromCache(ActorData.PlayerDataFile, ActorData.PlayerDataNodePath))
            {
                var d = _player;
                d.HP = XMLManager.ReadInt(node, "HP");
                d.MP = XMLManager.ReadInt(node, "MP");
                d.StartHP = d.HP;
                d.StartMP = d.MP;
                ReadAttacks(node, d);
            }
            return _player;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            CheckArrays(value);
            SetPlayer("HP", value.StartHP);
            SetPlayer("MP", value.StartMP);
            SetPlayer("AddMPSpeed", value.addMPValue);
            SetPlayer("Skill1ATK", value.SkillAttackPoints![0]);
            SetPlayer("Skill2ATK", value.SkillAttackPoints[1]);
            SetPlayer("Skill3ATK", value.SkillAttackPoints[2]);
            SetPlayer("LightHitATK", value.AttackPoints![0]);
            SetPlayer("MediumHitATK", value.AttackPoints[1]);
            SetPlayer("HeavyHitATK", value.AttackPoints[2]);
            SetPlayer("Skill1CostMP", value.SkillCostMP![0]);
            SetPlayer("Skill2CostMP", value.SkillCostMP[1]);
            SetPlayer("Skill3CostMP", value.SkillCostMP[2]);
            _player = value;
        }
    }

    /// <summary>
    /// A fresh record for a player fighter of a LAN match: fixed HP and MP and the attack values of the
    /// built-in default of "PlayerData", so upgrades bought in the shop play no part.
    /// </summary>
    public static ActorData NewLanPlayer()
    {
        var d = new ActorData();
        foreach (XmlNode node in XMLManager.GetXmlNodeList(ActorData.PlayerDataFile, ActorData.PlayerDataNodePath))
        {
            d.HP = ActorData.LanHP; d.MP = ActorData.LanMP; d.StartHP = ActorData.LanHP; d.StartMP = ActorData.LanMP;
            ReadAttacks(node, d);
        }
        d.StartHP = d.HP;
        d.StartMP = d.MP;
        return d;
    }

    /// <summary>Forgets the player record: the next use reads it from the file again.</summary>
    public void ForgetPlayer() => _player = new ActorData();

    // ---- internals ---------------------------------------------------------------------

    private static XmlNodeList InfosNodes() => XMLManager.GetXmlNodeListFromCache(InfosFile, InfosNodePath);

    private static int ReadInfo(string attribute)
    {
        int value = 0;
        foreach (XmlNode node in InfosNodes()) value = XMLManager.ReadInt(node, attribute);
        return value;
    }

    private static void SetInfo(string attribute, int value) =>
        XMLManager.SetXml(InfosFile, InfosNodePath, attribute, XMLManager.NumberText(value));

    private static void SetStage(int levelId, string attribute, string value) =>
        XMLManager.SetXml(LevelInfo.FileName, LevelInfo.NodePath, levelId, attribute, value);

    private static List<LevelInfo> ReadStages(XmlNodeList nodes)
    {
        var list = new List<LevelInfo>(nodes.Count);
        foreach (XmlNode node in nodes) list.Add(LevelInfo.FromNode(node));
        return list;
    }

    private static void ReadAttacks(XmlNode node, ActorData d)
    {
        d.AttackPoints = [XMLManager.ReadInt(node, "LightHitATK"), XMLManager.ReadInt(node, "MediumHitATK"), XMLManager.ReadInt(node, "HeavyHitATK")];
        d.addMPValue = XMLManager.ReadInt(node, "AddMPSpeed");
        d.SkillAttackPoints = [XMLManager.ReadInt(node, "Skill1ATK"), XMLManager.ReadInt(node, "Skill2ATK"), XMLManager.ReadInt(node, "Skill3ATK")];
        d.SkillCostMP = [XMLManager.ReadInt(node, "Skill1CostMP"), XMLManager.ReadInt(node, "Skill2CostMP"), XMLManager.ReadInt(node, "Skill3CostMP")];
    }

    private static void CheckArrays(ActorData d)
    {
        if (d.AttackPoints is not { Length: >= 3 } || d.SkillAttackPoints is not { Length: >= 3 } || d.SkillCostMP is not { Length: >= 3 })
            throw new ArgumentException("the player record needs three attack values, three skill values and three skill prices before it can be saved; nothing was written");
    }

    private static void SetPlayer(string key, int value) =>
        XMLManager.SetXml(ActorData.PlayerDataFile, ActorData.PlayerDataNodePath, key, XMLManager.NumberText(value));
}
