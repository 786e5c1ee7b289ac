using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The battle scene (index 3): the arena with its floor and invisible walls, the camera, the
/// game manager and its helpers, the clock, the HUD and the overlays that frame a match. The
/// fighters and the backdrop come in when the game manager builds the match.
/// </summary>
public static class BattleScene
{
    public const string MapTemplate = "Map/Battle";

    /// <summary>Seconds on the match clock at the start of a match or a LAN round.</summary>
    public const int MatchTime = 99;

    /// <summary>Where the camera rests; the backdrops are painted for this view.</summary>
    public static readonly Vector2 CameraRest = new(0, 2.4f);
    public const float CameraHalfHeight = 4.5f;

    /// <summary>The inner faces of the side walls.</summary>
    public const float ArenaHalfWidth = 7.5f;

    public static readonly Vector3 PlayerSpawn = new(-3, 0, 0);
    public static readonly Vector3 BossSpawn = new(3, 0, 0);

    /// <summary>How many stage ids the boss list covers (the stage file's ids 0 to 5).</summary>
    public const int StageCount = 6;

    /// <summary>The world's sorting layers, back to front.</summary>
    public static void DefineSortingLayers() =>
        SortingLayers.Define("Background", "Far", "Middle", "Near", "Ground", "Shadow", "Default", "Fighters", "Effects", "Foreground");

    /// <summary>Registers the battle's own assets: the map template and the sounds.</summary>
    public static void Register(AssetRegistry assets)
    {
        DefineSortingLayers();
        Synth.Register(assets);
        assets.Register(MapTemplate, () => new Template("Map", BuildMap));
    }

    public static void Build(Runtime runtime)
    {
        var assets = runtime.Assets;
        if (!assets.Contains(MapTemplate)) Register(assets);
        DefineSortingLayers();
        Actor.SetupCollisionLayers(runtime.Physics);
        bool lan = GameSetting.gameMode == GameMode.MULTIPLAYER;

        // The game manager first: the other components look it up when they are created.
        var gmObj = new SceneObject("GameManager");
        var gm = gmObj.Add(new GameManager
        {
            mapTemplate = assets.Load<Template>(MapTemplate),
            StartPos = [PlayerSpawn, BossSpawn],
        });
        runtime.Spawn(gmObj);

        var characters = new SceneObject("CharacterManager");
        characters.Add(new CharacterManager
        {
            playerPoint = PlayerSpawn,
            bossPoint = BossSpawn,
            playerTemplate = TemplateOrNull(runtime, FighterContent.PlayerTemplate),
            dressSecondPlayer = PlayerArt.DressSecond,
            boss = BossList(runtime),
        });
        runtime.Spawn(characters);

        SpawnCamera(runtime);
        runtime.Spawn(BuildArena());

        var clockObj = new SceneObject("TimeManager");
        gm.timeManager = clockObj.Add(new TimeManager { time = MatchTime, clip_timeUp = Synth.Get(Synth.TimeUp) });
        clockObj.SetActive(lan); // a single-player clock wakes when the match is built
        runtime.Spawn(clockObj);

        var rounds = new SceneObject("RoundController");
        rounds.Add(new RoundController());
        runtime.Spawn(rounds);
        runtime.Spawn(SupplyContent.BuildManager(runtime));
        runtime.CreateObject("FighterSpacing").Add(new FighterSpacing { arenaHalfWidth = ArenaHalfWidth });
        // The hit-stop changes the game's time scale: one machine's alone would part a LAN match's two clocks.
        if (!lan) runtime.CreateObject("HitStop").Add(new HitStop());

        // The touch gestures' object: switched on when play starts.
        var touch = new SceneObject("TouchController");
        touch.SetActive(false);
        gm.touchController = touch;
        runtime.Spawn(touch);

        var sound = new SceneObject("Audio");
        sound.Add(new AudioManager());
        sound.Add(new BGMManager
        {
            audioSource = MusicLibrary.Source(sound),
            audioClips = MusicLibrary.BattleTunes(),
            victoryClip = MusicLibrary.Get(MusicLibrary.Victory),
            loseClip = MusicLibrary.Get(MusicLibrary.Defeat),
        });
        runtime.Spawn(sound);

        // A LAN map is a networked object of the scene, there before both fighters register.
        if (lan) runtime.Spawn(assets.Load<Template>(MapTemplate).Build());

        runtime.Spawn(BuildHud(runtime));
        var overlay = BattleOverlays.Build(gm);
        runtime.Spawn(overlay);

        Scenes.KeepAlive(runtime);
    }

    private static Template? TemplateOrNull(Runtime runtime, string path)
    {
        var template = runtime.Assets.TryLoad<Template>(path);
        if (template == null) runtime.Log.Error($"the battle has no fighter template '{path}'");
        return template;
    }

    /// <summary>The boss of every stage: stage i fights boss 2001 + i; a missing one is replaced by the plain boss.</summary>
    private static Template?[] BossList(Runtime runtime)
    {
        var list = new Template?[StageCount];
        Template? plain = null;
        for (int i = 0; i < list.Length; i++)
            list[i] = runtime.Assets.TryLoad<Template>(BossContent.PathOf(BossContent.FirstId + i))
                ?? (plain ??= TemplateOrNull(runtime, FighterContent.DummyBossTemplate));
        return list;
    }

    internal static void SpawnCamera(Runtime runtime)
    {
        var obj = new SceneObject("Main Camera");
        obj.Transform.LocalPosition = new Vector3(CameraRest.X, CameraFraming.HeightFor(CameraFraming.RestHalfHeight), -10);
        obj.Add(new Camera { HalfHeight = CameraFraming.RestHalfHeight, Background = Color.Hex("#0B0D12") });
        // The follow rule moves the camera sideways; the framing sets its height and zoom (the floor
        // stays in view, every head under the bars) and shakes it on a hit.
        obj.Add(new MainCamera { activeArea = new Area(-1.7f, 1.7f, CameraRest.Y + 1.2f, 0) });
        obj.Add(new CameraFraming());
        runtime.Spawn(obj);
    }

    /// <summary>The floor the fighters stand on (its top at y = 0), the side walls and the spawn points.</summary>
    internal static SceneObject BuildArena()
    {
        var arena = new SceneObject("Arena");
        var ground = arena.CreateChild("Ground");
        ground.Tag = Tag.Ground;
        ground.Layer = Layers.Get(Tag.Ground);
        ground.Add(new BoxCollider { Size = new Vector2(60, 4), Offset = new Vector2(0, -2) });

        foreach (var (name, side) in new[] { ("WallLeft", -1), ("WallRight", 1) })
        {
            var wall = arena.CreateChild(name);
            wall.Layer = Layers.Get(FighterContent.WallLayer);
            wall.Transform.LocalPosition = new Vector3(side * (ArenaHalfWidth + 0.5f), 10, 0);
            wall.Add(new BoxCollider { Size = new Vector2(1, 40) });
        }

        arena.CreateChild("PlayerPoint").Transform.LocalPosition = PlayerSpawn;
        arena.CreateChild("BossPoint").Transform.LocalPosition = BossSpawn;
        return arena;
    }

    /// <summary>The HUD canvas: the fighters' bars, the walk buttons and (unless left out) the clock.</summary>
    internal static SceneObject BuildHud(Runtime runtime, bool withClock = true)
    {
        var canvas = UiFactory.Canvas("Canvas");
        try { HudContent.Build(runtime, canvas.Transform); }
        catch (Exception ex) { runtime.Log.Exception(ex, "building the HUD"); }
        TouchControls.Build(canvas.Transform);
        if (!withClock) return canvas;

        var clock = UiFactory.Panel(canvas, "Clock", UiRect.At(UiAnchor.Top, 0, 14, 132, 84), Theme.Panel.WithAlpha(0.92f));
        clock.BlocksPointer = false;
        UiFactory.Panel(clock.Object, "Accent", UiRect.Strip(4, bottom: true, margin: 18), Theme.Accent, 2).BlocksPointer = false;
        var time = UiFactory.Label(clock.Object, "Time", UiRect.Fill(4, 2, 4, 8), "", 54, Theme.Text);
        time.Object.Add(new UITimeManager { timeText = time });
        return canvas;
    }

    // ---- the map ----------------------------------------------------------------------

    /// <summary>The map: the map manager and one backdrop per painted scene, each hidden until chosen.</summary>
    public static SceneObject BuildMap()
    {
        var map = new SceneObject("Map");
        var backdrops = new SceneObject[MapArt.All.Length];
        for (int i = 0; i < backdrops.Length; i++)
        {
            backdrops[i] = BuildBackdrop(MapArt.All[i]);
            backdrops[i].SetActive(false);
            map.AddChild(backdrops[i]);
        }
        map.Add(new MapManager { backGrounds = backdrops });
        return map;
    }

    /// <summary>
    /// One backdrop: "bg" carries the sky (the tinted picture) and its children are the
    /// decorations, the far, middle and near layers and their small motions.
    /// </summary>
    public static SceneObject BuildBackdrop(BackdropArt art)
    {
        var root = new SceneObject("BG_" + art.Name);
        var bg = root.CreateChild("bg");
        var stack = new BackdropStack();
        stack.Add(bg.Add(new BackdropRenderer { Source = art.Sky, SortingLayer = "Background" }));
        bg.Add(new ParallaxLayer { factor = 0.95f });
        AddLayer(bg, stack, "Far", art.Far, "Far", 0.7f);
        AddLayer(bg, stack, "Middle", art.Middle, "Middle", 0.4f);
        AddLayer(bg, stack, "Near", art.Near, "Near", 0f);
        var ambience = bg.CreateChild("Ambience");
        ambience.Add(Ambience(art.Name, ambience));
        return root;
    }

    private static void AddLayer(SceneObject bg, BackdropStack stack, string name, Lazy<Sprite> sprite, string layer, float factor)
    {
        var obj = bg.CreateChild(name);
        stack.Add(obj.Add(new BackdropRenderer { Source = sprite, SortingLayer = layer }));
        obj.Add(new ParallaxLayer { factor = factor });
    }

    /// <summary>Drifting petals at the temple, fireflies in the bamboo, blown sand in the desert.</summary>
    private static ParticleEmitter Ambience(string map, SceneObject obj)
    {
        switch (map)
        {
            case "Temple":
                obj.Transform.LocalPosition = new Vector3(0, 4.5f, 0);
                obj.Transform.LocalScale = new Vector3(11, 2.5f, 1);
                return new ParticleEmitter
                {
                    SortingLayer = "Near", SortingOrder = 5, Rate = 5, Capacity = 64, ShapeRadius = 1,
                    StartColor = Color.Hex("#FFC3D2"), EndColor = Color.Hex("#FF9DB8").WithAlpha(0),
                    StartSize = 0.11f, EndSize = 0.07f, LifetimeMin = 5, LifetimeMax = 8,
                    SpeedMin = 0.35f, SpeedMax = 0.8f, Direction = -115, Spread = 50, Gravity = 0.04f,
                };
            case "Bamboo":
                obj.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
                obj.Transform.LocalScale = new Vector3(11, 2.2f, 1);
                return new ParticleEmitter
                {
                    SortingLayer = "Near", SortingOrder = 5, Rate = 4, Capacity = 48, ShapeRadius = 1,
                    StartColor = Color.Hex("#E8FF9A"), EndColor = Color.Hex("#B8FF6A").WithAlpha(0),
                    StartSize = 0.08f, EndSize = 0.05f, LifetimeMin = 3, LifetimeMax = 6,
                    SpeedMin = 0.1f, SpeedMax = 0.35f, Direction = 90, Spread = 360, Gravity = -0.02f,
                };
            default:
                obj.Transform.LocalPosition = new Vector3(11, 0.6f, 0);
                obj.Transform.LocalScale = new Vector3(1, 1.4f, 1);
                return new ParticleEmitter
                {
                    SortingLayer = "Near", SortingOrder = 5, Rate = 14, Capacity = 96, ShapeRadius = 1,
                    Shape = ParticleShape.Square,
                    StartColor = Color.Hex("#F7DDA8").WithAlpha(0.8f), EndColor = Color.Hex("#E9C48A").WithAlpha(0),
                    StartSize = 0.05f, EndSize = 0.03f, LifetimeMin = 2.5f, LifetimeMax = 4,
                    SpeedMin = 3.5f, SpeedMax = 6, Direction = 178, Spread = 8, Gravity = 0.15f,
                };
        }
    }
}

/// <summary>
/// Moves a backdrop layer with the camera by <see cref="factor"/> of the camera's travel from its
/// rest position: the sky almost with it, the far hills less, the floor not at all.
/// </summary>
public sealed class ParallaxLayer : Component
{
    public float factor;

    // What the layer was placed for last: while the camera and the backdrop stand still (and nobody
    // else moved the layer), it stays where it is without working it out again.
    private Camera? _camera;
    private Vector3 _placedFor, _rootFor, _placedAt;
    private bool _placed;

    protected override void OnLateFrame()
    {
        if (_camera is not { IsActiveAndEnabled: true }) _camera = Runtime.MainCamera;
        var camera = _camera;
        if (camera == null) return;
        var c = camera.Transform.Position;
        var root = Transform.Parent?.Parent?.Position ?? Vector3.Zero;
        if (_placed && c == _placedFor && root == _rootFor && Transform.LocalPosition == _placedAt) return;
        var rest = BattleScene.CameraRest;
        Transform.Position = new Vector3(root.X + (c.X - rest.X) * factor, root.Y + (c.Y - rest.Y) * factor, Transform.Position.Z);
        _placed = true;
        _placedFor = c;
        _rootFor = root;
        _placedAt = Transform.LocalPosition;
    }
}

/// <summary>
/// The overlay canvas of the battle: the round strip, the countdown and its round banner, the
/// round menu, the pause button and panel, the LAN question, the match's closing caption, the result
/// screen and, in front of everything, the screen mask.
/// </summary>
public static class BattleOverlays
{
    public const int SortOrder = GameManager.OverlaySortOrder;

    public static SceneObject Build(GameManager gm)
    {
        var canvas = UiFactory.Canvas("Overlay", SortOrder);

        BuildRoundStrip(canvas);
        var countDown = BuildCountDown(canvas);
        BuildRoundMenu(canvas);
        BuildPause(canvas);
        BuildMatchCaption(canvas);
        ResultScreen.Build(canvas);
        var mask = BuildScreenMask(canvas, gm);

        countDown.screenMask = mask;
        gm.countDown = countDown;
        return canvas;
    }

    private static void BuildRoundStrip(SceneObject canvas)
    {
        var node = UiFactory.Node(canvas, "RoundResult", UiRect.At(UiAnchor.Top, 0, 104, 3 * 44 + 2 * 10, 44));
        var items = new UiImage[3];
        for (int i = 0; i < items.Length; i++)
        {
            var item = UiFactory.Node(node, "Item" + (i + 1), UiRect.At(i * 54, 0, 44, 44));
            items[i] = item.Add(new UiImage { Sprite = OverlayArt.None, BlocksPointer = false });
        }
        node.Add(new UIRoundResult { win = OverlayArt.Win, lose = OverlayArt.Lose, isNull = OverlayArt.None, itemImages = items });
    }

    private static UICountDown BuildCountDown(SceneObject canvas)
    {
        var node = UiFactory.Node(canvas, "CountDown", UiRect.Fill());
        var number = UiFactory.Node(node, "Number", UiRect.Centered(0, -30, 200, 200));
        number.Add(new UiImage { BlocksPointer = false, Enabled = false });

        // The round banner: a ribbon with "ROUND" and the round's number sliding in from the right.
        var banner = UiFactory.Node(node, "Round", UiRect.Centered(0, -30, 760, 150));
        UiFactory.Panel(banner, "Ribbon", UiRect.Fill(), Theme.Band.WithAlpha(0.94f), 24).BlocksPointer = false;
        UiFactory.Panel(banner, "EdgeTop", UiRect.Strip(5, margin: 0), Theme.Accent, 2).BlocksPointer = false;
        UiFactory.Panel(banner, "EdgeBottom", UiRect.Strip(5, bottom: true), Theme.Accent, 2).BlocksPointer = false;
        UiFactory.Label(banner, "Text", UiRect.Centered(-90, 0, 420, 120), "ROUND", 92, Theme.Text);
        var roundNumber = UiFactory.Node(banner, "Number", UiRect.Centered(0, 0, 120, 130));
        var numberImage = roundNumber.Add(new UiImage { BlocksPointer = false, PreserveAspect = true, Sprite = OverlayArt.RoundNumberSprites[0] });
        banner.SetActive(false);

        var sprites = OverlayArt.CountdownSprites;
        return node.Add(new UICountDown
        {
            numberSprites = [sprites[0], sprites[1], sprites[2], sprites[3]],
            audioClips = Synth.CountDownClips(),
            round = banner,
            roundNumber = numberImage,
            numberRoundSprites = OverlayArt.RoundNumberSprites,
        });
    }

    private static void BuildRoundMenu(SceneObject canvas)
    {
        var root = UiFactory.Node(canvas, "RoundMenu", UiRect.Fill());
        var main = UiFactory.Panel(root, "Main", UiRect.Centered(0, 0, 580, 340), Theme.Panel.WithAlpha(0.97f)).Object;
        UiFactory.Panel(main, "Accent", UiRect.Strip(5, margin: 0), Theme.Accent, 2);
        var win = UiFactory.Label(main, "Win", UiRect.At(UiAnchor.Top, 0, 36, 520, 70), "YOU WIN THIS ROUND", Theme.HeadingSize, Theme.AccentLight).Object;
        var lose = UiFactory.Label(main, "Lose", UiRect.At(UiAnchor.Top, 0, 36, 520, 70), "YOU LOSE THIS ROUND", Theme.HeadingSize, Theme.Danger).Object;
        var ready = UiFactory.Label(main, "Ready", UiRect.At(UiAnchor.Top, 0, 150, 520, 64), "Waiting for the other player...", Theme.BodySize, Theme.TextMuted).Object;
        var menu = root.Add(new UIRoundMenu { mainObj = main, winObj = win, loseObj = lose, readyObj = ready });
        var next = UiFactory.Button(main, "Btn_Next", UiRect.At(UiAnchor.Top, 0, 150, 360, Theme.ButtonHeight), "NEXT ROUND", menu.OnClick_Next);
        menu.btn_nextObj = next.Object;
        UiFactory.Button(main, "Btn_Back", UiRect.At(UiAnchor.Top, 0, 240, 360, Theme.ButtonHeight), "BACK TO LOBBY", menu.OnClick_Back, ButtonStyle.Secondary);
        // The keyboard and a pad reach the buttons too (NEXT ROUND first); Escape does not leave the match.
        main.Add(new UiScreen { DefaultFocus = next.Object });
    }

    private static void BuildPause(SceneObject canvas)
    {
        var root = UiFactory.Node(canvas, "Pause", UiRect.Fill());
        var pause = root.Add(new UIPauseManager());

        // The pause button at the top of the screen, right of the fighters' bars.
        var button = UiFactory.Button(root, "Btn_Pause", UiRect.At(UiAnchor.TopRight, -18, 22, 60, 60), "", pause.Pause, ButtonStyle.Secondary);
        foreach (var dx in new[] { -9f, 9f })
            UiFactory.Panel(button.Object, dx < 0 ? "BarLeft" : "BarRight", UiRect.Centered(dx, 0, 9, 28), Theme.Text, 3).BlocksPointer = false;
        button.Object.SetActive(false);
        pause.pauseBtnObj = button.Object;

        var scrim = UiFactory.Panel(root, "Scrim", UiRect.Fill(-Theme.PastTheCanvas), Theme.Scrim, 0).Object;
        scrim.SetActive(false);
        pause.scrimObj = scrim;

        var panel = UiFactory.Panel(root, "Panel", UiRect.Centered(0, 0, 520, 520)).Object;
        UiFactory.Panel(panel, "Accent", UiRect.Strip(5, margin: 0), Theme.Accent, 2);
        UiFactory.Label(panel, "Title", UiRect.At(UiAnchor.Top, 0, 28, 440, 60), "PAUSED", Theme.HeadingSize, Theme.Text);
        pause.toggle_music = SwitchRow(panel, "Music", "MUSIC", 110);
        pause.toggle_sound = SwitchRow(panel, "Sound", "SOUND", 176);
        var resume = UiFactory.Button(panel, "Btn_Resume", UiRect.At(UiAnchor.Top, 0, 256, 380, Theme.ButtonHeight), "RESUME", pause.OnClick_Resume);
        // The keyboard on the open panel: arrows or Tab, Enter, and Escape resumes (closed, it is scaled to nothing and off the stack's top).
        panel.Add(new UiScreen { DefaultFocus = resume.Object, BackButton = resume });
        pause.restartBtnObj = UiFactory.Button(panel, "Btn_Restart", UiRect.At(UiAnchor.Top, 0, 336, 380, Theme.ButtonHeight), "RESTART",
            pause.OnClick_Restart, ButtonStyle.Secondary).Object;
        UiFactory.Button(panel, "Btn_Menu", UiRect.At(UiAnchor.Top, 0, 416, 380, Theme.ButtonHeight), "MENU", pause.OnClick_Menu, ButtonStyle.Secondary);
        pause.panelObj = panel;

        // The LAN question before leaving a match.
        var message = UiFactory.Node(root, "MessagePanel", UiRect.Fill());
        UiFactory.Panel(message, "Scrim", UiRect.Fill(-Theme.PastTheCanvas), Theme.Scrim, 0);
        var card = UiFactory.Panel(message, "Card", UiRect.Centered(0, 0, 500, 250), Theme.PanelRaised).Object;
        UiFactory.Label(card, "Text", UiRect.At(UiAnchor.Top, 0, 34, 440, 70), "QUIT THE GAME?", Theme.HeadingSize, Theme.Text);
        UiFactory.Button(card, "Btn_Yes", UiRect.At(UiAnchor.Bottom, -112, -36, 200, Theme.ButtonHeight), "YES", pause.OnClick_QuitYes, ButtonStyle.Danger);
        var no = UiFactory.Button(card, "Btn_No", UiRect.At(UiAnchor.Bottom, 112, -36, 200, Theme.ButtonHeight), "NO", pause.OnClick_QuitNo, ButtonStyle.Secondary);
        // The question takes the keys from the panel under it (shown, it is the screen enabled last): Escape answers NO.
        card.Add(new UiScreen { DefaultFocus = no.Object, BackButton = no });
        message.SetActive(false);
        pause.messagePanel = message;
    }

    /// <summary>"K.O." / "TIME UP": a dark band across the middle with the word slamming in, under the result screen.</summary>
    private static void BuildMatchCaption(SceneObject canvas)
    {
        var node = UiFactory.Node(canvas, "MatchCaption", UiRect.Fill());
        var shown = UiFactory.Node(node, "Caption", UiRect.Fill());
        var band = UiFactory.Panel(shown, "Band", UiRect.Centered(0, -40, UiSystem.ReferenceWidth + 800, 190), Theme.Band.WithAlpha(UIMatchCaption.BandAlpha), 0);
        band.BlocksPointer = false;
        UiFactory.Panel(band.Object, "EdgeTop", UiRect.Strip(4, margin: 0), Theme.Accent, 0).BlocksPointer = false;
        UiFactory.Panel(band.Object, "EdgeBottom", UiRect.Strip(4, bottom: true, margin: 0), Theme.Accent, 0).BlocksPointer = false;
        var shadow = UiFactory.Label(shown, "Shadow", UiRect.Centered(8, -32, 1100, 200), "", 150, Color.Black);
        var text = UiFactory.Label(shown, "Text", UiRect.Centered(0, -40, 1100, 200), "", 150, Theme.Coin);
        text.OutlineColor = HudArt.LabelOutline;
        text.OutlineWidth = 7;
        node.Add(new UIMatchCaption { root = shown, band = band, text = text, shadow = shadow, knockOutClip = Synth.Get(Synth.Thud) });
    }

    private static UiToggle SwitchRow(SceneObject panel, string name, string label, float y)
    {
        var row = UiFactory.Node(panel, name, UiRect.At(UiAnchor.Top, 0, y, 380, 52));
        UiFactory.Label(row, "Label", UiRect.At(0, 0, 240, 52), label, Theme.ButtonSize, Theme.Text, HorizontalAlignment.Left);
        var toggle = UiFactory.Node(row, "Toggle", UiRect.At(UiAnchor.Right, 0, 0, 96, 48));
        return toggle.Add(new UiToggle { OnColor = Theme.Accent, OffColor = Theme.Track });
    }

    private static UIScreenMask BuildScreenMask(SceneObject canvas, GameManager gm)
    {
        var node = UiFactory.Node(canvas, "ScreenMask", UiRect.Fill());
        // Each curtain reaches past the canvas as far as the window does (sized by the mask).
        var upper = UiFactory.Node(node, "Upper", new UiRect
        {
            AnchorMin = new(0, 0), AnchorMax = new(1, 0), Pivot = new(0.5f, 0),
        });
        upper.Add(new UiImage { Sprite = OverlayArt.CurtainUpper });
        var lower = UiFactory.Node(node, "Lower", new UiRect
        {
            AnchorMin = new(0, 1), AnchorMax = new(1, 1), Pivot = new(0.5f, 1),
        });
        lower.Add(new UiImage { Sprite = OverlayArt.CurtainLower });
        // covered from the first frame
        return node.Add(new UIScreenMask { masks = [upper.GetComponent<UiRect>()!, lower.GetComponent<UiRect>()!], gameManager = gm });
    }
}
