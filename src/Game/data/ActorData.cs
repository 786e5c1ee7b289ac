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

    /// <summary>The shared player record of the run (see <see cref="Profile.Player"/>); setting it saves it.</summary>
    public static ActorData PlayerData
    {
        get => Profile.Current.Player;
        set => Profile.Current.Player = value;
    }

    /// <summary>A fresh record for a player fighter of a LAN match (see <see cref="Profile.NewLanPlayer"/>).</summary>
    public static ActorData CreateLanPlayerData() => Profile.NewLanPlayer();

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
    public static void ResetPlayerData() => Profile.Current.ForgetPlayer();
}
