using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The contact sheet: every fighter (the player and the six bosses, one row each) held in every
/// state at its strike frame (<see cref="PoseClip.StrikeTime"/>), each cell named, under the battle
/// HUD shown in its states — a damaged player bar with its trail, a boss bar with its name, a
/// shield gauge half spent, the combo counter and the four floating numbers. A
/// change to the art is reviewed on one picture: tools/ContactSheet opens this scene and saves it.
/// </summary>
public static class ContactSheet
{
    public const int SceneIndex = 40;
    public const string SceneName = "ContactSheet";

    /// <summary>World units of a cell's width, and of the room a figure needs upright (the tallest boss with its weapon).</summary>
    public const float CellWidth = 2.2f, RowHeight = 2.9f;

    /// <summary>Share of the screen's height the HUD takes at the top.</summary>
    private const float HudShare = 0.2f;

    /// <summary>One row: a fighter's name, look and clips (state name, clip).</summary>
    public sealed record Row(string Name, FighterStyle Style, (string State, PoseClip Clip)[] Clips);

    private static readonly (string, PoseClip)[] Shared =
    [
        ("hit", FighterClips.Hit), ("stiff", FighterClips.Stiff), ("knockRise", FighterClips.KnockRise),
        ("knockLand", FighterClips.KnockLand), ("lie", FighterClips.Lie), ("getUp", FighterClips.GetUp), ("dead", FighterClips.Dead),
    ];

    /// <summary>The rows: the player with its moves, then each boss with its own.</summary>
    public static IReadOnlyList<Row> Rows()
    {
        var rows = new List<Row>
        {
            new("PLAYER", PlayerArt.Style,
            [
                ("idle", PlayerArt.Idle), ("walk", PlayerArt.Walk), ("jump", PlayerArt.Jump), ("glide", PlayerArt.Glide),
                ("atk1", PlayerArt.Atk1), ("atk2", PlayerArt.Atk2), ("atk3", PlayerArt.Atk3),
                ("skill1", PlayerArt.Skill1), ("skill2", PlayerArt.Skill2), ("skill3", PlayerArt.Skill3), .. Shared,
            ]),
        };
        foreach (var d in BossContent.All)
            rows.Add(new Row(d.Name, d.Style,
                [("idle", d.Idle), ("walk", FighterClips.Walk), ("jump", FighterClips.Jump), ("attack", d.Attack), ("skill", d.Skill), .. Shared]));
        return rows;
    }

    public static void Register(Runtime runtime) => runtime.RegisterScene(SceneIndex, SceneName, Build);

    public static void Build(Runtime runtime)
    {
        if (!runtime.Assets.Contains(HudContent.BloodPath)) HudContent.Register(runtime.Assets);
        if (!runtime.Assets.Contains(BossContent.IconPrefix + BossContent.FirstId)) BossContent.Register(runtime.Assets);
        BattleScene.DefineSortingLayers();
        var rows = Rows();
        int columns = rows.Max(r => r.Clips.Length);

        // The camera sees every column; the rows fill the screen under the HUD's strip (its top quarter).
        float halfWidth = columns * CellWidth / 2 + 0.4f;
        float halfHeight = halfWidth * 9 / 16;
        float gridTop = halfHeight * (1 - 2 * HudShare);
        float rowHeight = (gridTop + halfHeight) / rows.Count;
        float scale = rowHeight / RowHeight;
        var cam = new SceneObject("Main Camera");
        var camPos = new Vector3(halfWidth - 0.4f, 0, -10);
        cam.Transform.LocalPosition = camPos;
        cam.Add(new Camera { HalfHeight = halfHeight, Background = Color.Hex("#5E6B80") });
        runtime.Spawn(cam);

        var canvas = UiFactory.Canvas("Canvas");
        var sheet = new SceneObject("Sheet");
        for (int r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            float feetY = gridTop - (r + 1) * rowHeight + 0.2f * rowHeight;
            for (int c = 0; c < row.Clips.Length; c++)
            {
                var (state, clip) = row.Clips[c];
                float x = c * CellWidth + CellWidth / 2;
                // A floor tile under each cell, so a grounded pose shows where its feet are.
                var tile = sheet.CreateChild($"Tile{r}_{c}");
                tile.Transform.LocalPosition = new Vector3(x, feetY, 0);
                tile.Add(new GroundTile { width = CellWidth - 0.1f, above = 0.8f * rowHeight - 0.05f, below = 0.2f * rowHeight - 0.05f });

                var figure = sheet.CreateChild($"{row.Name}/{state}");
                figure.Transform.LocalPosition = new Vector3(x - 0.25f * scale, feetY + (clip.Grounded ? 0 : 0.2f * scale), 0);
                figure.Transform.LocalScale = new Vector3(scale, scale, 1);
                figure.Add(new FigureRenderer()).Hold(row.Style, clip.Sample(clip.StrikeTime), clip.Grounded);

                var label = CanvasPoint(new Vector2(x, feetY), camPos, halfWidth, halfHeight);
                HudArt.Outlined(UiFactory.Label(canvas, $"Label{r}_{c}", UiRect.At(label.X - 70, label.Y + 2, 140, 14),
                    c == 0 ? $"{row.Name}: {state}" : state, 10, Theme.Text));
            }
        }
        runtime.Spawn(sheet);

        GameSetting.gameMode = GameMode.SINGLEPLAYER;
        HudContent.Build(runtime, canvas.Transform).Find("PlayerBar2")?.SetActive(false);
        canvas.Add(new ContactSheetHud());
        runtime.Spawn(canvas);
    }

    /// <summary>Where a world point of the sheet lands on the 1280 x 720 canvas (y down), for a 16:9 window.</summary>
    private static Vector2 CanvasPoint(Vector2 world, Vector3 camera, float halfWidth, float halfHeight) =>
        new((world.X - (camera.X - halfWidth)) / (2 * halfWidth) * UiSystem.ReferenceWidth,
            ((camera.Y + halfHeight) - world.Y) / (2 * halfHeight) * UiSystem.ReferenceHeight);

    /// <summary>A flat floor tile under a cell (its top edge at the object's position).</summary>
    private sealed class GroundTile : ShapeRenderer
    {
        public float width, above, below;

        public GroundTile() => SortingLayer = "Ground";

        protected override void DrawShapes(Painter painter)
        {
            painter.Rect(new Rect(-width / 2, 0, width, above), Color.Hex("#8FA6C2"));
            painter.Rect(new Rect(-width / 2, -below, width, below), Color.Hex("#C9B08A"));
        }
    }

    /// <summary>Puts the HUD in its states once everything is built: bars, shield, combo, numbers.</summary>
    private sealed class ContactSheetHud : Component
    {
        protected override void OnStarted()
        {
            var bars = UIBarManager.Instance;
            bars?.PlayerBarsSetData(0, new ActorData { HP = 2000, StartHP = 2000, MP = 300, StartMP = 300 });
            bars?.PlayerBarsSetData(0, new ActorData { HP = 720, StartHP = 2000, MP = 90, StartMP = 300 });
            var boss = bars?.bossBar;
            if (boss != null)
            {
                boss.Object.SetActive(true);
                boss.SetName(BossContent.BarName(BossContent.FirstId + 5));
                boss.SetIcon(Runtime.Assets.TryLoad<Sprite>(BossContent.IconPrefix + (BossContent.FirstId + 5)));
                boss.SetData(new ActorData { HP = 1500, StartHP = 2800, MP = 60, StartMP = 200 });
            }
            UIShield.share?.SetBar(400, 900);
            var combo = UICombo.share;
            for (int i = 0; i < 12; i++) combo?.AddCombo();
            var numbers = UIFontManager.share;
            var cam = Runtime.MainCamera;
            if (numbers != null && cam != null)
            {
                // In the free corner right of the bosses' rows, one under the other.
                float x = cam.Transform.Position.X + cam.HalfWidth * 0.6f, y = cam.Transform.Position.Y + cam.HalfHeight * 0.2f, step = cam.HalfHeight * 0.3f;
                numbers.ShowBossCostHPTip("-120", new Vector2(x, y));
                numbers.ShowBossCostShieldHP("-30", new Vector2(x, y - step));
                numbers.ShowPlayerCostHP("-95", new Vector2(x, y - 2 * step));
                numbers.ShowAddHP("+200", new Vector2(x, y - 3 * step));
            }
        }
    }
}
