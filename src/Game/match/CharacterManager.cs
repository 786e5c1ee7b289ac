using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>Spawns the fighters of a single-player match at their spawn points, and builds those of a LAN match.</summary>
public sealed class CharacterManager : Component
{

    public Vector3 playerPoint = new(-3, 0, 0);
    public Vector3 bossPoint = new(3, 0, 0);
    public Template? playerTemplate;

    /// <summary>Dresses the second player of a LAN match in its own colours (set by the battle scene's builder).</summary>
    public Action<SceneObject>? dressSecondPlayer;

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

    /// <summary>
    /// A LAN player's fighter: a copy of the player's template, not spawned yet, the second player's
    /// dressed as such; nothing (logged) without a template.
    /// </summary>
    public SceneObject? BuildLanPlayer(bool second)
    {
        if (playerTemplate == null)
        {
            Log.Error("the character manager has no player template; the LAN fighter is missing");
            return null;
        }
        var obj = playerTemplate.Build();
        if (second) dressSecondPlayer?.Invoke(obj);
        return obj;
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
