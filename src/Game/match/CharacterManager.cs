using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>Spawns the fighters of a single-player match at their spawn points.</summary>
public sealed class CharacterManager : Component
{

    public Vector3 playerPoint = new(-3, 0, 0);
    public Vector3 bossPoint = new(3, 0, 0);
    public Template? playerTemplate;

    /// <summary>Boss templates by stage id.</summary>
    public Template?[] boss = [];

    public static CharacterManager? share => SharedInstance<CharacterManager>.Find();

    protected override void OnCreated() => SharedInstance<CharacterManager>.Keep(this);

    /// <summary>A copy of the player's template at the player's spawn point; nothing (logged) without a template.</summary>
    public SceneObject? SpawnPlayer()
    {
        if (playerTemplate == null)
        {
            Log.Error("the character manager has no player template; no player fighter is spawned");
            return null;
        }
        return Instantiate(playerTemplate, playerPoint);
    }

    /// <summary>A copy of the boss of stage <see cref="GameSetting.playId"/> at the boss's spawn point; nothing (logged) when there is none.</summary>
    public SceneObject? SpawnBoss()
    {
        int id = GameSetting.playId;
        if (id < 0 || id >= boss.Length || boss[id] == null)
        {
            Log.Error($"there is no boss for stage {id} (the battle knows {boss.Length} bosses); no boss is spawned");
            return null;
        }
        return Instantiate(boss[id]!, bossPoint);
    }
}
