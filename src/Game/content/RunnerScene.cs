using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The runner scene (index 6): the camera, the backdrop tagged "BG" with its scrolling layers, the
/// runner's data object, the spawner with its four spawn points, the left-edge collector, the
/// music, and the UI tagged "UI" (score and gold, the new-record ribbon, the pause button, the
/// pause menu, the end panel and the two panels of the extra life). The controller comes last:
/// it finds the others by tag when it is created and starts the first run.
/// </summary>
public static class RunnerScene
{
    public const string PlayerTemplate = "Runner/Player";
    public const string ColliderTemplate = "Runner/Collider";
    public const string PassTemplate = "Runner/Pass";
    public const string SpecialTemplate = "Runner/Special";
    public const string PlusOneTemplate = "Runner/PlusOne";

    public const float CameraHalfHeight = 5f;

    /// <summary>A piece of a wave (obstacle or gap): one slot of the column.</summary>
    public static readonly Vector2 PieceSize = new(1.1f, 2.5f);

    /// <summary>World x of the spawn column and of the collector: off the edges of any view up to 2.4 : 1.</summary>
    public const float SpawnX = 13f, CollectX = -14f;

    /// <summary>World heights of the spawn points, slot 0 at the top.</summary>
    public static readonly float[] SlotHeights = [3.75f, 1.25f, -1.25f, -3.75f];

    public const string PieceLayer = "RunnerPiece";

    public static void Register(AssetRegistry assets)
    {
        RunnerArt.Register(assets);
        RunnerSounds.Register(assets);
        assets.Register(PlayerTemplate, () => new Template("RunGamePlayer", () => BuildPlayer(assets)));
        assets.Register(ColliderTemplate, () => new Template("Collider", BuildObstacle));
        assets.Register(PassTemplate, () => new Template("Pass", BuildGap));
        assets.Register(SpecialTemplate, () => new Template("SpecialCollider", BuildSaw));
        assets.Register(PlusOneTemplate, () => new Template("PlusOne", BuildPlusOne));
    }

    public static void Build(Runtime runtime)
    {
        var assets = runtime.Assets;
        if (!assets.Contains(PlayerTemplate)) Register(assets);
        runtime.Physics.SetLayerCollision(PieceLayer, PieceLayer, false);

        var cam = new SceneObject("Main Camera");
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.Add(new Camera { HalfHeight = CameraHalfHeight, Background = Color.Hex("#0B0D12") });
        runtime.Spawn(cam);

        runtime.Spawn(BuildBackdrop());

        var data = new SceneObject("RunGameData") { Tag = RunnerTags.RunGameData };
        data.Add(new RGDataManager());
        runtime.Spawn(data);

        var sound = new SceneObject("Audio");
        sound.Add(new AudioManager());
        sound.Add(new BGMManager { audioSource = MusicLibrary.Source(sound), audioClips = [MusicLibrary.Get(MusicLibrary.Runner)] });
        runtime.Spawn(sound);

        var collector = new SceneObject("RGBGCollect");
        collector.Transform.LocalPosition = new Vector3(CollectX, 0, 0);
        collector.Add(new BoxCollider { Size = new Vector2(1, 16), IsTrigger = true });
        collector.Add(new RGBGCollect());
        runtime.Spawn(collector);

        runtime.Spawn(RunnerUi.Build(assets));

        var controller = new SceneObject("RunGameController") { Tag = RunnerTags.GameController };
        controller.Add(new RGResourcePool());
        var spawner = controller.Add(new RGColliderController
        {
            colliderGO = assets.Load<Template>(ColliderTemplate),
            pass = assets.Load<Template>(PassTemplate),
            specialColliderGo = assets.Load<Template>(SpecialTemplate),
        });
        for (int i = 0; i < SlotHeights.Length; i++)
        {
            var point = controller.CreateChild("Swapn" + i);
            point.Transform.LocalPosition = new Vector3(SpawnX, SlotHeights[i], 0);
            spawner.Swapns.Add(point);
        }
        controller.Add(new RunGameController { runGamePlayer = assets.Load<Template>(PlayerTemplate) });
        runtime.Spawn(controller);

        ErrorDisplay.Ensure(runtime);
        SaveProblemPanel.Ensure(runtime);
        AdsManager.Ensure(runtime);
    }

    // ---- the backdrop ------------------------------------------------------------------

    private static SceneObject BuildBackdrop()
    {
        var bg = new SceneObject("BG") { Tag = RunnerTags.BG };
        bg.Add(new SpriteRenderer { SortingLayer = "Background" });
        MusicLibrary.Source(bg, MusicLibrary.Defeat).Loop = false; // the failure music
        var parallax = bg.Add(new RGParallax { period = RunnerArt.Period });
        foreach (var (layer, speed) in RunnerArt.Layers)
        {
            var pair = new SpriteRenderer[2];
            for (int k = 0; k < 2; k++)
            {
                var obj = bg.CreateChild(layer + k);
                pair[k] = obj.Add(new SpriteRenderer { SortingLayer = layer });
            }
            parallax.AddLayer(layer, speed, pair);
        }
        return bg;
    }

    // ---- templates ---------------------------------------------------------------------

    private static SceneObject BuildPlayer(AssetRegistry assets)
    {
        var root = new SceneObject("RunGamePlayer") { Tag = RunnerTags.Player };
        root.Add(new BoxCollider { Size = new Vector2(0.9f, 0.55f), IsTrigger = true });
        root.Add(new SoundSource());
        root.Add(new RGPlayerInput());
        root.Add(new RGPlayer
        {
            runGamePlayerHitOB = assets.Load<SoundClip>(RunnerSounds.Crash),
            runGanmeThroughPass = assets.Load<SoundClip>(RunnerSounds.Pass),
            runGameNewRecordAC = assets.Load<SoundClip>(RunnerSounds.Record),
            plusOne = assets.Load<Template>(PlusOneTemplate),
        });

        var trail = root.CreateChild("trail");
        trail.Add(new RunnerTrail());

        // The figure flies flat out, head first; the pose is drawn around its feet, so it is
        // moved to put the body on the object's origin.
        var figure = root.CreateChild("figure");
        figure.Transform.LocalPosition = new Vector3(0.05f, -0.55f, 0);
        figure.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1);
        var machine = new StateMachineDefinition("RunGamePlayer");
        machine.State("run", "run", 0.6f, loop: true);
        figure.Add(new StateMachine(machine));
        figure.Add(new FigureRenderer
        {
            Style = PlayerArt.Style,
            Anims = new FighterAnimSet(PlayerArt.Glide).State("run", PlayerArt.Glide),
        });

        var crash = root.CreateChild("crash");
        crash.Add(new ParticleEmitter
        {
            Emitting = false, StartColor = Color.Hex("#FFC83D"), EndColor = Color.Hex("#C7303A").WithAlpha(0),
            StartSize = 0.22f, EndSize = 0.04f, LifetimeMin = 0.3f, LifetimeMax = 0.7f, SpeedMin = 3, SpeedMax = 7,
            Direction = 180, Spread = 180, Gravity = -6,
        });
        return root;
    }

    private static SceneObject Piece(string name, string tag)
    {
        var obj = new SceneObject(name) { Tag = tag, Layer = Layers.Get(PieceLayer) };
        obj.Add(new BoxCollider { Size = PieceSize - new Vector2(0, 0.1f), IsTrigger = true });
        obj.Add(new RGColliderSelfMove());
        return obj;
    }

    private static SceneObject BuildObstacle()
    {
        var obj = Piece("Collider", RunnerTags.Collider);
        obj.Add(new RunnerObstacleShape { Size = PieceSize });
        return obj;
    }

    private static SceneObject BuildGap()
    {
        var obj = Piece("Pass", RunnerTags.Pass);
        obj.Add(new RGPassMark());
        obj.Add(new RunnerGapShape { Size = PieceSize });
        return obj;
    }

    private static SceneObject BuildSaw()
    {
        var obj = new SceneObject("SpecialCollider") { Tag = RunnerTags.Collider, Layer = Layers.Get(PieceLayer) };
        obj.Add(new BoxCollider { Size = new Vector2(1.5f, 1.5f), IsTrigger = true });
        obj.Add(new RGSpecialCollider());
        obj.Add(new RunnerSawShape { Radius = 0.85f });
        return obj;
    }

    private static SceneObject BuildPlusOne()
    {
        var obj = new SceneObject("PlusOne");
        var plus = obj.Add(new RunnerPlusOne());
        obj.Add(new AutoDestroy { time = plus.life });
        return obj;
    }
}
