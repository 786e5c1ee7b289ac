using System.Numerics;
using Engine;
using Orbek;

namespace Game.Tests;

/// <summary>
/// What the small fight rigs share: a headless host booted as the app boots it into a temporary data
/// folder, and, for the scene they build, a long floor at y = 0 and a camera.
/// </summary>
internal static class TestFloor
{
    /// <summary>A render-free host booted into <paramref name="dataDir"/> in <paramref name="mode"/>, the player's record reset.</summary>
    public static HeadlessHost Boot(string dataDir, int seed, GameMode mode = GameMode.SINGLEPLAYER)
    {
        var host = new HeadlessHost(seed) { Render = false };
        GameBoot.Setup(host.Runtime, new BootOptions { DataDir = dataDir });
        ActorData.ResetPlayerData();
        GameSetting.gameMode = mode;
        return host;
    }

    /// <summary>The floor: its top at y = 0, 60 units wide.</summary>
    public static SceneObject Floor(Runtime rt)
    {
        var ground = new SceneObject("Ground") { Tag = Tag.Ground, Layer = Layers.Get(Tag.Ground) };
        ground.Transform.LocalPosition = new Vector3(0, -1, 0);
        ground.Add(new BoxCollider { Size = new Vector2(60, 2) });
        rt.Spawn(ground);
        return ground;
    }

    /// <summary>A camera showing 9 units of height around the fighters.</summary>
    public static Camera Camera(Runtime rt, Vector3 position = default)
    {
        var cam = new SceneObject("Camera");
        cam.Transform.LocalPosition = position;
        var camera = cam.Add(new Camera { HalfHeight = 4.5f });
        rt.Spawn(cam);
        return camera;
    }
}
