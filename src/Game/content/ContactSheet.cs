using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The contact sheet's drawn pages. The first holds every fighter (the player and the six bosses,
/// one row each) in every state at its strike frame (<see cref="PoseClip.StrikeTime"/>), each cell
/// named. The strike pages lay out every attack and skill frame by frame, one clip a row: the
/// wind-up, the strike (the frames its hit area is live are marked red, the first one "HIT") and
/// the follow-through, so a change to the keys or their timing is seen at a glance. The HUD's states
/// are pictures of real battles (<see cref="BattleShots"/>); tools/ContactSheet puts all of it on one PNG.
/// </summary>
public static class ContactSheet
{
    public const int SceneIndex = 40;
    public const string SceneName = "ContactSheet";
    /// <summary>The strike pages: the player's moves, then the bosses' three at a time.</summary>
    public const int StrikeScene = 41, StrikePages = 3;

    /// <summary>World units of a cell's least width; an airborne pose is drawn this far above its cell's floor.</summary>
    public const float CellWidth = 2.2f, AirLift = 0.3f;

    /// <summary>A strip's most frames; a longer clip shows every second, third... frame.</summary>
    public const int StripFrames = 16;

    /// <summary>One row: a fighter's name, look and clips (state name, clip).</summary>
    public sealed record Row(string Name, FighterStyle Style, (string State, PoseClip Clip)[] Clips);

    /// <summary>
    /// A move cut short as the figure drew it, one pose a frame: the frames before the cut, then the
    /// new clip blending in (<see cref="FigureRenderer.BlendSeconds"/>). Made by playing a battle.
    /// </summary>
    public sealed record CutStrip(string Name, FighterStyle Style, IReadOnlyList<CutFrame> Frames);

    /// <summary>One drawn frame of a <see cref="CutStrip"/>: the pose, whether it stands on the ground, its label, and whether it comes after the cut.</summary>
    public readonly record struct CutFrame(Pose Pose, bool Grounded, string Label, bool AfterCut);

    /// <summary>The page of moves cut short (registered with the strips it shows).</summary>
    public const int CutScene = StrikeScene + StrikePages;

    /// <summary>One strip: a fighter's move, its state's length and the windows (seconds) its hits are live.</summary>
    public sealed record Strip(string Name, FighterStyle Style, string State, PoseClip Clip, float Length, (float From, float To)[] Hits);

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

    /// <summary>
    /// Every attack and skill with the timing of its state: the player's six, then each boss's attack
    /// and skill. A hit window is one that switches on a hit area (or, for a shot, the moment it is let go).
    /// </summary>
    public static IReadOnlyList<Strip> Strips()
    {
        var strips = new List<Strip>();
        var player = PlayerContent.BuildMachine();
        var anims = PlayerArt.Anims();
        foreach (var state in (string[])["atk1", "atk2", "atk3", "skill1", "skill2", "skill3"])
        {
            var s = player.FindState(state)!;
            strips.Add(new Strip("PLAYER", PlayerArt.Style, state, anims.For(s), s.Length, HitWindows(s)));
        }
        foreach (var d in BossContent.All)
        {
            var machine = BossContent.BuildMachine(d);
            foreach (var (state, clip) in (ReadOnlySpan<(string, PoseClip)>)[("attack", d.Attack), ("skill", d.Skill)])
            {
                var s = machine.FindState(state)!;
                strips.Add(new Strip(d.Name, d.Style, state, clip, s.Length, HitWindows(s)));
            }
        }
        return strips;
    }

    /// <summary>The strips of strike page <paramref name="page"/>: the player's, then three bosses' each.</summary>
    public static IReadOnlyList<Strip> StripsOfPage(int page)
    {
        var all = Strips();
        const int perPage = 6;
        return all.Skip(page * perPage).Take(perPage).ToList();
    }

    // Hit areas are the children under "attack/" (the player's) and the bosses' triggers; a shot
    // (the player's fire, the brawler's wave) counts from its release for a tenth of a second.
    private static (float, float)[] HitWindows(StateDefinition state)
    {
        var windows = new List<(float, float)>();
        var open = new Dictionary<int, float>();
        foreach (var e in state.Events)
        {
            bool area = e.Kind == ClipEventKind.SetChildActive
                && (e.Name.StartsWith("attack/", StringComparison.Ordinal) || e.Name is BossContent.AttackTriggerPath or BossContent.SkillTriggerPath);
            if (area && e.Window >= 0)
            {
                if (e.BoolArgument) open[e.Window] = e.Time;
                else if (open.Remove(e.Window, out float from)) windows.Add((from, e.Time));
            }
            else if ((e.Kind == ClipEventKind.SetChildActive && e.Name == BossContent.SkillEffectChild && e.BoolArgument)
                || (e.Kind == ClipEventKind.Call && e.Name == "OnEvent_Skill1_SpwanFire"))
                windows.Add((e.Time, e.Time + 0.1f));
        }
        windows.Sort();
        return [.. windows];
    }

    /// <summary>The frames (at 60 a second) a strip shows: evenly spread, plus each hit's first frame and the one before it.</summary>
    public static IReadOnlyList<int> StripFramesOf(Strip strip)
    {
        int frames = Math.Max(1, (int)MathF.Round(strip.Length * 60));
        int step = Math.Max(1, (int)MathF.Ceiling(frames / (float)(StripFrames - 1)));
        var set = new SortedSet<int>();
        for (int f = 0; f <= frames; f += step) set.Add(f);
        set.Add(frames);
        foreach (var (from, _) in strip.Hits)
        {
            int hit = HitFrame(from);
            for (int f = hit - 1; f <= hit; f++) if (f >= 0 && f <= frames) set.Add(f);
        }
        return [.. set];
    }

    /// <summary>The first frame (at 60 a second) on which a window opening at <paramref name="seconds"/> is live.</summary>
    private static int HitFrame(float seconds) => (int)MathF.Ceiling(seconds * 60 - 1e-3f);

    public static void Register(Runtime runtime)
    {
        runtime.RegisterScene(SceneIndex, SceneName, Build);
        for (int p = 0; p < StrikePages; p++)
        {
            int page = p;
            runtime.RegisterScene(StrikeScene + p, $"{SceneName}.Strikes{p + 1}", r => BuildStrikes(r, page));
        }
    }

    /// <summary>Registers the page of moves cut short, showing <paramref name="strips"/>.</summary>
    public static void RegisterCuts(Runtime runtime, IReadOnlyList<CutStrip> strips) =>
        runtime.RegisterScene(CutScene, $"{SceneName}.Cuts", r => BuildCuts(r, strips));

    // ---- the fighters page ----------------------------------------------------------------

    public static void Build(Runtime runtime)
    {
        var rows = Rows();
        int columns = rows.Max(r => r.Clips.Length);
        var page = new Page(runtime, columns, rows.Select(r => r.Clips.Select(c => Held(r.Style, c.Clip, c.Clip.StrikeTime))).ToList(), CellWidth);
        for (int r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            for (int c = 0; c < row.Clips.Length; c++)
            {
                var (state, clip) = row.Clips[c];
                page.Cell(r, c, Color.Hex("#8FA6C2"), Held(row.Style, clip, clip.StrikeTime), c == 0 ? $"{row.Name}: {state}" : state);
            }
        }
        page.Spawn();
    }

    private static (FighterStyle Style, Pose Pose, bool Grounded) Held(FighterStyle style, PoseClip clip, float t) => (style, clip.Sample(t), clip.Grounded);

    // ---- the page of moves cut short ------------------------------------------------------

    public static void BuildCuts(Runtime runtime, IReadOnlyList<CutStrip> strips)
    {
        int columns = strips.Max(s => s.Frames.Count);
        var page = new Page(runtime, columns, strips.Select(s => s.Frames.Select(f => (s.Style, f.Pose, f.Grounded))).ToList(), CellWidth * 0.7f);
        for (int r = 0; r < strips.Count; r++)
        {
            var strip = strips[r];
            for (int c = 0; c < strip.Frames.Count; c++)
            {
                var f = strip.Frames[c];
                page.Cell(r, c, f.AfterCut ? HitTile : WindUpTile, (strip.Style, f.Pose, f.Grounded), c == 0 ? $"{strip.Name}  {f.Label}" : f.Label);
            }
        }
        page.Spawn();
    }

    // ---- the strike pages -----------------------------------------------------------------

    private static readonly Color WindUpTile = Color.Hex("#8FA6C2"), HitTile = Color.Hex("#D98A86"), AfterTile = Color.Hex("#A3AAB6");

    public static void BuildStrikes(Runtime runtime, int pageIndex)
    {
        var strips = StripsOfPage(pageIndex);
        int columns = strips.Max(s => StripFramesOf(s).Count);
        // A strip's cells may be narrower than the fighters page's: neighbouring frames may overlap a little.
        var page = new Page(runtime, columns,
            strips.Select(s => StripFramesOf(s).Select(f => Held(s.Style, s.Clip, Math.Min(1f, f / (s.Length * 60))))).ToList(), CellWidth * 0.7f);
        for (int r = 0; r < strips.Count; r++)
        {
            var strip = strips[r];
            var frames = StripFramesOf(strip);
            int total = Math.Max(1, (int)MathF.Round(strip.Length * 60));
            for (int c = 0; c < frames.Count; c++)
            {
                int f = frames[c];
                float t = f / 60f;
                bool live = strip.Hits.Any(w => t >= w.From - 1e-4f && t < w.To);
                bool first = strip.Hits.Any(w => HitFrame(w.From) == f);
                bool before = strip.Hits.Length > 0 && t < strip.Hits[0].From;
                string label = (c == 0 ? $"{strip.Name} {strip.State}  " : "") + (first ? $"f{f} HIT" : $"f{f}");
                page.Cell(r, c, live ? HitTile : before ? WindUpTile : AfterTile,
                    Held(strip.Style, strip.Clip, Math.Min(1f, f / (float)total)), label);
            }
        }
        page.Spawn();
    }

    // ---- layout -----------------------------------------------------------------------------

    /// <summary>
    /// A grid of cells under a camera that sees them all, with a label under each. Each row is as tall
    /// as the poses drawn in it reach, so no figure (the demon's raised blade) reaches into the row above.
    /// </summary>
    private sealed class Page
    {
        private readonly Runtime _runtime;
        private readonly SceneObject _sheet = new("Sheet");
        private readonly SceneObject _canvas = UiFactory.Canvas("Canvas");
        private readonly Vector3 _camera;
        private readonly float _halfWidth, _halfHeight, _cellWidth;
        private readonly float[] _top, _feet, _rowHeight;

        /// <summary>Cells at least <paramref name="minCellWidth"/> wide, widened to fill a 16:9 view when the rows leave room.</summary>
        public Page(Runtime runtime, int columns, IReadOnlyList<IEnumerable<(FighterStyle Style, Pose Pose, bool Grounded)>> rows, float minCellWidth)
        {
            _runtime = runtime;
            BattleScene.DefineSortingLayers();
            // Each row from the highest point its poses reach to the floor tile and label under its feet.
            _top = new float[rows.Count];
            _feet = new float[rows.Count];
            _rowHeight = new float[rows.Count];
            const float floor = 0.45f, gap = 0.15f;
            float height = 0;
            for (int r = 0; r < rows.Count; r++)
            {
                float above = 1.5f, below = floor;
                foreach (var (style, pose, grounded) in rows[r])
                {
                    var box = FigureDrawer.Bounds(style, FigureDrawer.Solve(style, pose, grounded));
                    float lift = grounded ? 0 : AirLift;
                    above = MathF.Max(above, box.YMax + lift);
                    below = MathF.Max(below, -(box.Y + lift));
                }
                _top[r] = -(height + gap);
                _feet[r] = _top[r] - above;
                _rowHeight[r] = gap + above + below;
                height += _rowHeight[r];
            }
            _cellWidth = MathF.Max(minCellWidth, height * 16 / 9 / columns);
            float width = columns * _cellWidth;
            // Fit the grid (with a margin) into a 16:9 view.
            const float margin = 0.4f;
            _halfWidth = MathF.Max(width / 2, height / 2 * 16 / 9) + margin;
            _halfHeight = _halfWidth * 9 / 16;
            _camera = new Vector3(width / 2, -height / 2, -10);
            var cam = new SceneObject("Main Camera");
            cam.Transform.LocalPosition = _camera;
            cam.Add(new Camera { HalfHeight = _halfHeight, Background = Color.Hex("#5E6B80") });
            runtime.Spawn(cam);
        }

        /// <summary>Cell (<paramref name="row"/>, <paramref name="column"/>): a floor tile, the figure held in its pose, a label.</summary>
        public void Cell(int row, int column, Color tileColor, (FighterStyle Style, Pose Pose, bool Grounded) held, string label)
        {
            var (style, pose, grounded) = held;
            float width = _cellWidth, height = _rowHeight[row];
            const float floor = 0.3f;
            float x = column * width + width / 2;
            float feetY = _feet[row], above = _top[row] - feetY;
            // A floor tile under each cell, so a grounded pose shows where its feet are.
            var tile = _sheet.CreateChild($"Tile{row}_{column}");
            tile.Transform.LocalPosition = new Vector3(x, feetY, 0);
            tile.Add(new GroundTile { width = width - 0.1f, above = above, below = MathF.Min(floor, height - above - 0.15f), color = tileColor });

            var figure = _sheet.CreateChild($"Figure{row}_{column}");
            figure.Transform.LocalPosition = new Vector3(x - 0.2f * width, feetY + (grounded ? 0 : AirLift), 0);
            figure.Add(new FigureRenderer()).Hold(style, pose, grounded);

            var at = CanvasPoint(new Vector2(x, feetY));
            float w = width / (2 * _halfWidth) * UiSystem.ReferenceWidth;
            HudArt.Outlined(UiFactory.Label(_canvas, $"Label{row}_{column}", UiRect.At(at.X - w / 2, at.Y + 2, w, 14), label, 10, Theme.Text));
        }

        public void Spawn()
        {
            _runtime.Spawn(_sheet);
            _runtime.Spawn(_canvas);
        }

        /// <summary>Where a world point of the page lands on the 1280 x 720 canvas (y down).</summary>
        private Vector2 CanvasPoint(Vector2 world) =>
            new((world.X - (_camera.X - _halfWidth)) / (2 * _halfWidth) * UiSystem.ReferenceWidth,
                ((_camera.Y + _halfHeight) - world.Y) / (2 * _halfHeight) * UiSystem.ReferenceHeight);
    }

    /// <summary>A flat floor tile under a cell (its top edge at the object's position).</summary>
    private sealed class GroundTile : ShapeRenderer
    {
        public float width, above, below;
        public Color color;

        public GroundTile() => SortingLayer = "Ground";

        protected override void DrawShapes(Painter painter)
        {
            painter.Rect(new Rect(-width / 2, 0, width, above), color);
            painter.Rect(new Rect(-width / 2, -below, width, below), Color.Hex("#C9B08A"));
        }
    }
}
