using System.Xml;

namespace Orbek;

/// <summary>
/// The stat record of one fighter: current and full HP and MP, the MP gained per landed hit, the
/// damage of the three normal attacks and the three skills, and the MP price of each skill.
/// Fighters, HUD bars and the shop hold the same record by reference, so a change made by one
/// holder is seen by all. HP and MP change only through <see cref="CostHP"/>, <see cref="CostMP"/>,
/// <see cref="AddHP"/> and <see cref="AddMP"/>, which keep them inside 0..full.
/// </summary>
public sealed class ActorData
{
    public const string PlayerDataFile = "PlayerData";
    public const string PlayerDataNodePath = "/Infos/Info";

    /// <summary>HP and MP of every player fighter in a LAN match, whatever the file says.</summary>
    public const int LanHP = 2000;
    public const int LanMP = 300;

    public int HP;
    public int MP;
    public int StartHP;
    public int StartMP;
    /// <summary>MP gained per landed hit (the file's "AddMPSpeed").</summary>
    public int addMPValue;
    /// <summary>Damage of the light, medium and heavy attack.</summary>
    public int[]? AttackPoints;
    public int[]? SkillAttackPoints;
    public int[]? SkillCostMP;

    // The shared record of the player in a single-player run; lives until the app ends.
    private static ActorData _PlayerDate = new();

    /// <summary>
    /// The shared player record. Read from "PlayerData" when its HP is 0 (the first use, or after the
    /// player was beaten); otherwise returned as it is, so a fight starts with what the last one left.
    /// Writing stores the record's full values and attacks in the file, then makes it the shared one.
    /// </summary>
    public static ActorData PlayerData
    {
        get
        {
            if (_PlayerDate.HP != 0) return _PlayerDate;
            foreach (XmlNode node in XMLManager.GetXmlNodeListFromCache(PlayerDataFile, PlayerDataNodePath))
            {
                var d = _PlayerDate;
                d.HP = XMLManager.ReadInt(node, "HP");
                d.MP = XMLManager.ReadInt(node, "MP");
                d.StartHP = d.HP;
                d.StartMP = d.MP;
                ReadAttacks(node, d);
            }
            return _PlayerDate;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            CheckArrays(value);
            Set("HP", value.StartHP);
            Set("MP", value.StartMP);
            Set("AddMPSpeed", value.addMPValue);
            Set("Skill1ATK", value.SkillAttackPoints![0]);
            Set("Skill2ATK", value.SkillAttackPoints[1]);
            Set("Skill3ATK", value.SkillAttackPoints[2]);
            Set("LightHitATK", value.AttackPoints![0]);
            Set("MediumHitATK", value.AttackPoints[1]);
            Set("HeavyHitATK", value.AttackPoints[2]);
            Set("Skill1CostMP", value.SkillCostMP![0]);
            Set("Skill2CostMP", value.SkillCostMP[1]);
            Set("Skill3CostMP", value.SkillCostMP[2]);
            _PlayerDate = value;
        }
    }

    /// <summary>
    /// A fresh record for a player fighter of a LAN match: fixed HP and MP and the attack values of the
    /// built-in default of "PlayerData", so upgrades bought in the shop play no part.
    /// </summary>
    public static ActorData CreateLanPlayerData()
    {
        var d = new ActorData();
        foreach (XmlNode node in XMLManager.GetXmlNodeList(PlayerDataFile, PlayerDataNodePath))
        {
            d.HP = LanHP; d.MP = LanMP; d.StartHP = LanHP; d.StartMP = LanMP;
            ReadAttacks(node, d);
        }
        d.StartHP = d.HP;
        d.StartMP = d.MP;
        return d;
    }

    /// <summary>Takes the current values as the full ones (a fighter's record when it is created).</summary>
    public void Init(object? a)
    {
        StartHP = HP;
        StartMP = MP;
    }

    public void CostHP(int val) { HP -= val; ClampValue(); }
    public void CostMP(int val) { MP -= val; ClampValue(); }
    public void AddHP(int val) { HP += val; ClampValue(); }
    public void AddMP(int val) { MP += val; ClampValue(); }

    /// <summary>Back to full HP and MP.</summary>
    public void Reset()
    {
        HP = StartHP;
        MP = StartMP;
    }

    /// <summary>A copy with its own arrays (a boss template's record, so each spawned boss has its own).</summary>
    public ActorData Clone() => new()
    {
        HP = HP, MP = MP, StartHP = StartHP, StartMP = StartMP, addMPValue = addMPValue,
        AttackPoints = (int[]?)AttackPoints?.Clone(),
        SkillAttackPoints = (int[]?)SkillAttackPoints?.Clone(),
        SkillCostMP = (int[]?)SkillCostMP?.Clone(),
    };

    private void ClampValue()
    {
        // Upper bound first, then 0: a record with a negative full value still ends at 0.
        HP = Math.Max(0, Math.Min(HP, StartHP));
        MP = Math.Max(0, Math.Min(MP, StartMP));
    }

    /// <summary>Forgets the shared player record (a new run of the app; tests).</summary>
    public static void ResetPlayerData() => _PlayerDate = new ActorData();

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

    private static void Set(string key, int value) =>
        XMLManager.SetXml(PlayerDataFile, PlayerDataNodePath, key, XMLManager.NumberText(value));
}
