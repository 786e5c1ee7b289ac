using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The tutorial scene (index 4): the battle's arena, camera and HUD without the clock, the
/// player's fighter at its place, the mark on the floor it walks to, the lesson's canvas (the
/// veil, the twelve tips, the freeze badge, the closing card and the back button) and the
/// <see cref="GuideManager"/>, which makes the practice boss. Its game manager holds GameGuide
/// from the start, so no match is built and the boss never attacks.
/// </summary>
public static class TutorialScene
{
    /// <summary>
    /// Where the fighters start, and stand again after every reset. Close: the rising cut, which
    /// reaches two units ahead, must hit the boss from there (the skill key does not walk first).
    /// </summary>
    public static readonly Vector3 PlayerStart = new(-1.1f, 0, 0), BossStart = new(1.1f, 0, 0);

    /// <summary>Where the mark stands: the fighter stopped by it (its body is 0.8 wide) is well in reach of the boss.</summary>
    public const float MarkX = 0.1f;

    public const int CanvasOrder = 40;

    /// <summary>The top of the tips: under the fighters' bars, over the fighters' heads.</summary>
    public const float TipTop = 168, TipWidth = 820, TipHeight = 168;

    public const string TipsPath = "GuideCanvas/Tips/";

    public static void Build(Runtime runtime)
    {
        var assets = runtime.Assets;
        if (!assets.Contains(BattleScene.MapTemplate)) BattleScene.Register(assets);
        BattleScene.DefineSortingLayers();
        Actor.SetupCollisionLayers(runtime.Physics);
        // The lesson is played alone on this device whatever the last mode was.
        GameSetting.gameMode = GameMode.SINGLEPLAYER;

        var gmObj = new SceneObject("GameManager");
        var gm = gmObj.Add(new GameManager { gameStatus = GameStatus.GameGuide, StartPos = [PlayerStart, BossStart] });
        runtime.Spawn(gmObj);

        BattleScene.SpawnCamera(runtime);
        var arena = BattleScene.BuildArena();
        var mark = BuildMark(arena);
        var guard = BuildGuard(arena);
        runtime.Spawn(arena);

        var map = assets.Load<Template>(BattleScene.MapTemplate).Build();
        map.GetComponent<MapManager>()?.SetMap(0);
        runtime.Spawn(map);

        var sound = new SceneObject("Audio");
        sound.Add(new AudioManager());
        sound.Add(new BGMManager { audioSource = MusicLibrary.Source(sound), audioClips = MusicLibrary.BattleTunes() });
        runtime.Spawn(sound);

        PlayerController? player = null;
        var playerTemplate = assets.TryLoad<Template>(FighterContent.PlayerTemplate);
        if (playerTemplate == null) runtime.Log.Error($"the tutorial has no fighter template '{FighterContent.PlayerTemplate}'");
        else
        {
            var obj = playerTemplate.Build();
            obj.Transform.LocalPosition = PlayerStart;
            player = obj.GetComponent<PlayerController>();
            runtime.Spawn(obj);
            gm.myPlayer = player;
        }

        var hud = BattleScene.BuildHud(runtime, withClock: false);
        var controls = hud.Find(TouchControls.NodeName)?.GetComponent<UIInputController>();
        var shield = hud.GetComponentInChildren<UIShield>(includeInactive: true);
        runtime.Spawn(hud);

        var guideObj = new SceneObject("GuideManager");
        var guide = guideObj.Add(new GuideManager
        {
            m_Player = player,
            bossSpawnPoint = BossStart,
            uiInputController = controls,
            uiShield = shield,
            playerInput = player?.playerInput,
            collider_moveStop = mark,
            bossGuard = guard,
        });
        runtime.Spawn(BuildCanvas(guide));
        runtime.Spawn(guideObj);

        ErrorDisplay.Ensure(runtime);
        SaveProblemPanel.Ensure(runtime);
        Toast.Ensure(runtime);
        AdsManager.Ensure(runtime);
    }

    /// <summary>The mark: an invisible post the walking fighter bumps into, and its glow on the floor.</summary>
    private static EventCollison BuildMark(SceneObject arena)
    {
        var obj = arena.CreateChild("MoveStop");
        obj.Layer = Layers.Get(FighterContent.WallLayer);
        obj.Transform.LocalPosition = new Vector3(MarkX, 0, 0);
        obj.Add(new BoxCollider { Size = new Vector2(0.2f, 3), Offset = new Vector2(0.1f, 1.5f) });
        var glow = obj.CreateChild("Glow");
        glow.Transform.LocalPosition = new Vector3(-0.35f, 0, 0);
        glow.Add(new GuideMarkRenderer());
        return obj.Add(new EventCollison { m_Tag = Tag.Player });
    }

    /// <summary>The post that keeps the fighter from walking through the boss (see <see cref="Orbek.BossGuard"/>).</summary>
    private static BossGuard BuildGuard(SceneObject arena)
    {
        var obj = arena.CreateChild("BossGuard");
        obj.Layer = Layers.Get(FighterContent.WallLayer);
        obj.Transform.LocalPosition = new Vector3(BossStart.X - GuardGap, 0, 0);
        obj.Add(new BoxCollider { Size = new Vector2(0.1f, 3), Offset = new Vector2(-0.05f, 1.5f) });
        return obj.Add(new BossGuard { gap = GuardGap });
    }

    /// <summary>How far before the boss the post stands.</summary>
    public const float GuardGap = 0.65f;

    // ---- the lesson's canvas -------------------------------------------------------------

    private static SceneObject BuildCanvas(GuideManager guide)
    {
        var canvas = UiFactory.Canvas("GuideCanvas", CanvasOrder);

        // The veil reaches past the canvas so a letterboxed window is covered too.
        var veil = UiFactory.Node(canvas, "BlackMask", UiRect.Fill(-Theme.PastTheCanvas));
        guide.black_mask = veil.Add(new UiImage { Color = new Color(0, 0, 0, 1), BlocksPointer = false });

        var tips = UiFactory.Node(canvas, "Tips", UiRect.Fill());
        guide.Tip_move = Tip(tips, "Tip_move", 1, "WALK", "Hold the arrow at the bottom left to walk up to the glowing mark.",
            "D:hold to walk", GuideGestureKind.Hold);
        RingOverRightButton(guide.Tip_move);
        guide.Tip_atk1 = Tip(tips, "Tip_atk1", 2, "ATTACK", "Click anywhere in the arena to strike the boss.",
            "J:strike", GuideGestureKind.Tap);
        guide.Tip_atk2 = Tip(tips, "Tip_atk2", 2, "KEEP IT GOING", "Click again as the first blow lands: a second one follows.",
            "J:strike again", GuideGestureKind.Tap);
        guide.Tip_atk3 = Tip(tips, "Tip_atk3", 2, "FINISH THE CHAIN", "One more click throws the heavy third blow.",
            "J:the heavy blow", GuideGestureKind.Tap);
        guide.Tip_shield = Tip(tips, "Tip_shield", 3, "BREAK THE SHIELD", "The blue gauge is the boss's shield. Walk up close and strike until it shatters.",
            "D:walk|J:strike", GuideGestureKind.Tap);
        guide.Tip_shieldBreake = Tip(tips, "Tip_shieldBreake", 3, "SHIELD BROKEN!", "Without its shield the boss is thrown down. Click to go on and watch it land.",
            "any key to go on", GuideGestureKind.Tap, showHand: false);
        guide.Tip_skill1_move1 = Tip(tips, "Tip_skill1_move1", 4, "SKILL 1 · FIRE BURST", "Drag right twice to throw a burst of fire. First drag right once.",
            "U:the whole skill at once", GuideGestureKind.Swipe, new Vector2(1, 0), 2);
        guide.Tip_skill1_move2 = Tip(tips, "Tip_skill1_move2", 4, "SKILL 1 · FIRE BURST", "Now drag right once more to let the fire fly.",
            "U:the whole skill at once", GuideGestureKind.Swipe, new Vector2(1, 0));
        guide.Tip_skill2_move = Tip(tips, "Tip_skill2_move", 5, "SKILL 2 · RISING CUT", "Drag right, then click: a cut that lifts the boss. First drag right.",
            "I:the whole skill at once", GuideGestureKind.SwipeThenTap, new Vector2(1, 0));
        guide.Tip_skill2_tap = Tip(tips, "Tip_skill2_tap", 5, "SKILL 2 · RISING CUT", "Now click to cut upwards.",
            "I:the whole skill at once", GuideGestureKind.Tap);
        guide.Tip_skill3_move = Tip(tips, "Tip_skill3_move", 6, "SKILL 3 · GROUND SLAM", "Drag down-right, then click: a slam that shakes the ground. Drag first.",
            "O:the whole skill at once", GuideGestureKind.SwipeThenTap, new Vector2(1, 1));
        guide.Tip_skill3_tap = Tip(tips, "Tip_skill3_tap", 6, "SKILL 3 · GROUND SLAM", "Now click to slam the ground.",
            "O:the whole skill at once", GuideGestureKind.Tap);

        // Shown while the game stands still.
        var badge = UiFactory.Panel(canvas, "Frozen", UiRect.At(UiAnchor.Bottom, 0, -34, 480, 58), Theme.Band.WithAlpha(0.94f), 29);
        badge.BlocksPointer = false;
        UiFactory.Panel(badge.Object, "Dot", UiRect.At(UiAnchor.Left, 22, 0, 14, 14), Theme.Accent, 7).BlocksPointer = false;
        guide.freezeText = UiFactory.Label(badge.Object, "Text", UiRect.Fill(48, 4, 20, 4), "", Theme.SmallSize, Theme.Text, HorizontalAlignment.Left);
        guide.freezeBadge = badge.Object;

        // The shield step's goal, at the top between the bars, once its tip is gone.
        var goal = UiFactory.Panel(canvas, "ShieldGoal", UiRect.At(UiAnchor.Top, 0, 20, 210, 44), Theme.Band.WithAlpha(0.9f), 22);
        goal.BlocksPointer = false;
        UiFactory.Label(goal.Object, "Text", UiRect.Fill(14, 2, 14, 2), "Break the shield!", Theme.SmallSize, HudContent.ShieldTipColor);
        guide.shieldGoal = goal.Object;

        // Over the veil while a reset runs: what comes next.
        guide.resetText = UiFactory.Label(canvas, "Next", UiRect.Centered(0, -10, 900, 80), "", Theme.HeadingSize, Theme.AccentLight);
        guide.resetCaptions = new()
        {
            [GuideStep.Attack3] = "Next: break the shield",
            [GuideStep.ShieldDown] = "Next: skill 1, the fire burst",
            [GuideStep.Skill1Move] = "Next: skill 2, the rising cut",
            [GuideStep.Skill1Second] = "Next: skill 2, the rising cut",
            [GuideStep.Skill2Move] = "Next: skill 3, the ground slam",
            [GuideStep.Skill2Tap] = "Next: skill 3, the ground slam",
        };

        // The closing card, over the veil while the last fade runs.
        var card = UiFactory.Panel(canvas, "Finish", UiRect.Centered(0, -20, 700, 220), Theme.Panel, Theme.PanelRadius);
        card.BlocksPointer = false;
        UiFactory.Panel(card.Object, "Accent", UiRect.Strip(5, margin: 0), Theme.Accent, 2).BlocksPointer = false;
        UiFactory.Label(card.Object, "Title", UiRect.At(UiAnchor.Top, 0, 34, 620, 64), "WELL DONE!", Theme.HeadingSize, Theme.AccentLight);
        UiFactory.Label(card.Object, "Text", UiRect.At(UiAnchor.Top, 0, 110, 620, 80),
            "You know every move. Now take on the bosses!", Theme.BodySize, Theme.Text);
        guide.finishCard = card.Object;

        var back = UiFactory.Button(canvas, "Btn_Back", UiRect.At(UiAnchor.BottomRight, -24, -24, 230, 52), "BACK TO MENU", guide.OnClick_BackHome,
            ButtonStyle.Secondary, Theme.SmallSize);
        // A screen of its own: Esc leaves the lesson, unless a card above it (an advertisement) takes the key first.
        canvas.Add(new UiScreen { BackButton = back });
        return canvas;
    }

    /// <summary>
    /// One tip: a panel over the fighters' heads with the step number, a title, what to do with
    /// the mouse, the keys for the keyboard and a hand acting the gesture out in its picture box.
    /// <paramref name="keys"/> lists "KEY:what it does" entries separated by '|'; an entry without
    /// a key is plain text.
    /// </summary>
    private static SceneObject Tip(SceneObject parent, string name, int step, string title, string text,
        string keys, GuideGestureKind kind, Vector2 direction = default, int swipes = 1, bool showHand = true)
    {
        // The tip's root covers the screen, so a tip can also point at things outside its panel.
        var root = UiFactory.Node(parent, name, UiRect.Fill());
        var panel = UiFactory.Panel(root, "Panel", UiRect.At(UiAnchor.Top, 0, TipTop, TipWidth, TipHeight), Theme.Panel.WithAlpha(0.96f));
        panel.BlocksPointer = false;
        UiFactory.Panel(panel.Object, "Accent", UiRect.At(0, 18, 6, TipHeight - 36), Theme.Accent, 3).BlocksPointer = false;

        const float box = TipHeight - 32;
        var demo = UiFactory.Panel(panel.Object, "Demo", UiRect.At(22, 16, box, box), Theme.Track, 14);
        demo.BlocksPointer = false;
        if (showHand) BuildHand(demo.Object, kind, direction, swipes);
        else UiFactory.Label(demo.Object, "Wait", UiRect.Fill(), "!", 84, Theme.AccentLight);

        float x = 22 + box + 24, w = TipWidth - x - 24;
        UiFactory.Label(panel.Object, "Step", UiRect.At(x, 16, w, 24), $"STEP {step} OF 6", Theme.CaptionSize, Theme.Accent, HorizontalAlignment.Left);
        UiFactory.Label(panel.Object, "Title", UiRect.At(x, 38, w, 40), title, 32, Theme.Text, HorizontalAlignment.Left);
        var body = UiFactory.Label(panel.Object, "Text", UiRect.At(x, 80, w, 52), text, Theme.SmallSize, Theme.Text,
            HorizontalAlignment.Left, VerticalAlignment.Top);
        body.Wrap = true;
        KeyRow(panel.Object, x, 128, keys);
        root.Add(new GuideTip { panel = panel.Transform });
        root.SetActive(false);
        return root;
    }

    private static void BuildHand(SceneObject demo, GuideGestureKind kind, Vector2 direction, int swipes)
    {
        var gesture = demo.Add(new GuideGesture { kind = kind, direction = direction == default ? new Vector2(1, 0) : direction, swipes = swipes });

        if (kind == GuideGestureKind.Hold)
        {
            // A small copy of the walk button under the finger.
            var pad = UiFactory.Panel(demo, "Pad", UiRect.Centered(0, 0, 72, 72), Theme.Outline, 36);
            pad.BlocksPointer = false;
            UiFactory.Label(pad.Object, "Arrow", UiRect.Fill(), ">", 40, Theme.AccentLight).BlocksPointer = false;
        }
        if (kind is GuideGestureKind.Swipe or GuideGestureKind.SwipeThenTap)
        {
            var trail = UiFactory.Node(demo, "Trail", UiRect.Centered(0, 0, 56, 56));
            var d = Vector2.Normalize(gesture.direction);
            trail.Transform.LocalRotation = new Vector3(MathF.Atan2(d.Y, d.X) * 180 / MathF.PI, 0, 0);
            gesture.trail = trail.Add(new UiImage { Sprite = GuideArt.ArrowSprite, BlocksPointer = false, PreserveAspect = true });
        }
        var ripple = UiFactory.Node(demo, "Ripple", UiRect.Centered(0, 0, 70, 70));
        gesture.ripple = ripple.Add(new UiImage { Sprite = GuideArt.RippleSprite, BlocksPointer = false, Color = new Color(1, 1, 1, 0) });
        // The hand's fingertip sits at the box's centre; the hand hangs below it.
        var hand = UiFactory.Node(demo, "Hand", new UiRect
        {
            AnchorMin = UiAnchor.Center, AnchorMax = UiAnchor.Center, Pivot = GuideArt.FingerTip,
            Size = new Vector2(48, 64),
        });
        hand.Add(new UiImage { Sprite = GuideArt.HandSprite, BlocksPointer = false });
        gesture.hand = hand.Transform;
    }

    /// <summary>
    /// "Keyboard:" and, per entry, a key cap and what the key does. The caps follow the player's
    /// bindings and the device in use (a pad shows its button), and the row closes up behind a
    /// cap that widens for a longer name.
    /// </summary>
    private static void KeyRow(SceneObject panel, float x, float y, string keys)
    {
        const float charWidth = Theme.CaptionSize * 0.56f;
        var device = UiFactory.Label(panel, "Keyboard", UiRect.At(x, y + 4, 90, 26), "Keyboard:", Theme.CaptionSize, Theme.TextMuted, HorizontalAlignment.Left);
        var row = panel.Add(new GuideKeyRow { start = x + 90 });
        int n = 0;
        foreach (var entry in keys.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = entry.IndexOf(':');
            string key = colon > 0 ? entry[..colon] : "", what = colon > 0 ? entry[(colon + 1)..] : entry;
            if (key.Length > 0)
            {
                var (cap, capText) = KeyCap(panel, 0, y, key);
                row.items.Add((cap, 8));
                foreach (var action in Bindings.Actions)
                    if (Bindings.DefaultKeyOf(action).ToString() == key)
                    {
                        panel.Add(new BoundGlyph { action = action, text = capText, cap = cap, device = device, verb = "" });
                        break;
                    }
            }
            float w = what.Length * charWidth + 8;
            var label = UiFactory.Label(panel, "KeyText" + n++, UiRect.At(0, y + 4, w, 26), what, Theme.CaptionSize, Theme.TextMuted, HorizontalAlignment.Left);
            row.items.Add((label.Object.GetComponent<UiRect>()!, 18));
        }
        row.Arrange();
    }

    private static (UiRect cap, UiText text) KeyCap(SceneObject parent, float x, float y, string key)
    {
        var cap = UiFactory.Panel(parent, "Key_" + key, UiRect.At(x, y, 34, 32), Theme.PanelRaised, 7);
        cap.BlocksPointer = false;
        UiFactory.Panel(cap.Object, "Edge", UiRect.Strip(3, bottom: true), Theme.Outline, 2).BlocksPointer = false;
        var text = UiFactory.Label(cap.Object, "Text", UiRect.Fill(2), key, Theme.SmallSize, Theme.AccentLight);
        return (cap.Object.GetComponent<UiRect>()!, text);
    }

    /// <summary>A ring pulsing round the right walk button while the walk tip shows (a child of the tip, gone with it).</summary>
    private static void RingOverRightButton(SceneObject tip)
    {
        const float size = TouchControls.ButtonSize + 24;
        var ring = UiFactory.Node(tip, "RightButtonRing", UiRect.At(UiAnchor.BottomLeft,
            TouchControls.Margin + TouchControls.ButtonSize + TouchControls.Spacing - 12, -TouchControls.Margin + 12, size, size));
        ring.Add(new UiImage { Sprite = GuideArt.RippleSprite, BlocksPointer = false });
        ring.Add(new GuidePulse());
    }
}
