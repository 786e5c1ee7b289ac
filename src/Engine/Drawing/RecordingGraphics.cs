using System.Numerics;

namespace Engine;

public enum DrawKind { Clear, Rect, RoundedRect, RectOutline, Circle, Polygon, Line, Sprite, Text }

/// <summary>One recorded draw call; <see cref="Bounds"/> is in window pixels.</summary>
public readonly record struct DrawCommand(DrawKind Kind, Rect Bounds, Color Color, string? Text = null, Sprite? Sprite = null, MaterialKind Material = MaterialKind.Default);

/// <summary>
/// The headless backend's graphics: records what would be drawn in the last frame so tests can
/// read it. Reuses its buffer, so recording allocates nothing once warmed up.
/// </summary>
public sealed class RecordingGraphics : IGraphics
{
    private readonly List<DrawCommand> _commands = new(1024);
    private int _clipDepth;

    public IReadOnlyList<DrawCommand> Commands => _commands;
    public int ClipDepth => _clipDepth;

    /// <summary>Approximate text width per character, as a share of the text size.</summary>
    public float CharWidth { get; set; } = 0.55f;

    public void Clear(Color color) { _commands.Clear(); _clipDepth = 0; Add(DrawKind.Clear, default, color); }
    public void FillRect(Rect rect, Color color) => Add(DrawKind.Rect, rect, color);
    public void FillRoundedRect(Rect rect, float radius, Color color) => Add(DrawKind.RoundedRect, rect, color);
    public void DrawRectOutline(Rect rect, float thickness, Color color) => Add(DrawKind.RectOutline, rect, color);
    public void FillCircle(Vector2 c, float r, Color color) => Add(DrawKind.Circle, new Rect(c.X - r, c.Y - r, 2 * r, 2 * r), color);

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length == 0) return;
        float x0 = points[0].X, y0 = points[0].Y, x1 = x0, y1 = y0;
        foreach (var p in points) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        Add(DrawKind.Polygon, new Rect(x0, y0, x1 - x0, y1 - y0), color);
    }

    public void DrawLine(Vector2 a, Vector2 b, float t, Color color) =>
        Add(DrawKind.Line, new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(a.X - b.X), MathF.Abs(a.Y - b.Y)), color);

    public void DrawSprite(Sprite sprite, Vector2 position, Vector2 size, float rotation, Rect source, Color tint, MaterialKind material)
    {
        float w = MathF.Abs(size.X), h = MathF.Abs(size.Y);
        var bounds = new Rect(position.X - sprite.Pivot.X * w, position.Y - (1 - sprite.Pivot.Y) * h, w, h);
        _commands.Add(new DrawCommand(DrawKind.Sprite, bounds, tint, null, sprite, material));
    }

    public void DrawText(string text, Vector2 topLeft, float size, Color color)
    {
        var m = MeasureText(text, size);
        _commands.Add(new DrawCommand(DrawKind.Text, new Rect(topLeft.X, topLeft.Y, m.X, m.Y), color, text));
    }

    public Vector2 MeasureText(string text, float size)
    {
        int longest = 0, lines = 1, run = 0;
        foreach (var ch in text)
        {
            if (ch == '\n') { lines++; run = 0; continue; }
            run++;
            if (run > longest) longest = run;
        }
        return new Vector2(longest * size * CharWidth, lines * size * 1.2f);
    }

    public void PushClip(Rect rect) => _clipDepth++;
    public void PopClip() { if (_clipDepth > 0) _clipDepth--; }

    private void Add(DrawKind kind, Rect bounds, Color color) => _commands.Add(new DrawCommand(kind, bounds, color));

    /// <summary>Texts drawn in the last frame.</summary>
    public IEnumerable<string> Texts
    {
        get { foreach (var c in _commands) if (c.Kind == DrawKind.Text) yield return c.Text!; }
    }
}
