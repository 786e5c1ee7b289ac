using System.Numerics;

namespace Engine;

/// <summary>
/// What was drawn into a picture, in the picture's pixels (x right, y down), kept to be drawn again:
/// straight onto the screen through the placement the picture is drawn with, while its pixels do not
/// exist yet, or into the pixels once the backend gets round to painting them. A backend that paints
/// pictures later than it is asked to keeps one of these per picture. Its buffers are reused, so
/// recording again allocates nothing once they are large enough.
/// </summary>
public sealed class PictureShapes
{
    private enum Kind : byte { Circle, Polygon, Line, Capsule, Rect, RoundedRect, RectOutline, Sprite, Text }

    private struct Shape
    {
        public Kind Kind;
        public MaterialKind Material;
        public Vector2 A, B;
        // A circle's radius, a line's thickness, a rounded corner's radius, a sprite's turn, a text's size.
        public float Size;
        public Color Color;
        public Rect Source;
        public int First, Count;
    }

    private Shape[] _shapes = new Shape[64];
    private object?[] _refs = new object?[64];
    private Vector2[] _points = new Vector2[256];
    private Vector2[] _scratch = new Vector2[16];
    private int _count, _pointCount;

    /// <summary>The number of shapes kept.</summary>
    public int Count => _count;

    public void Clear()
    {
        Array.Clear(_refs, 0, _count);
        _count = _pointCount = 0;
    }

    public void Circle(Vector2 center, float radius, Color color) => Add(Kind.Circle, center, default, radius, color);
    public void Line(Vector2 a, Vector2 b, float thickness, Color color) => Add(Kind.Line, a, b, thickness, color);
    public void Capsule(Vector2 a, Vector2 b, float thickness, Color color) => Add(Kind.Capsule, a, b, thickness, color);
    public void Rect(Rect rect, Color color) => Add(Kind.Rect, new(rect.X, rect.Y), new(rect.Width, rect.Height), 0, color);
    public void RoundedRect(Rect rect, float radius, Color color) => Add(Kind.RoundedRect, new(rect.X, rect.Y), new(rect.Width, rect.Height), radius, color);
    public void RectOutline(Rect rect, float thickness, Color color) => Add(Kind.RectOutline, new(rect.X, rect.Y), new(rect.Width, rect.Height), thickness, color);

    public void Polygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (_pointCount + points.Length > _points.Length) Array.Resize(ref _points, Math.Max(_points.Length * 2, _pointCount + points.Length));
        points.CopyTo(_points.AsSpan(_pointCount));
        ref var s = ref Add(Kind.Polygon, default, default, 0, color);
        s.First = _pointCount;
        s.Count = points.Length;
        _pointCount += points.Length;
    }

    public void Sprite(Sprite sprite, Vector2 position, Vector2 size, float rotation, Rect source, Color tint, MaterialKind material)
    {
        ref var s = ref Add(Kind.Sprite, position, size, rotation, tint);
        s.Source = source;
        s.Material = material;
        _refs[_count - 1] = sprite;
    }

    public void Text(string text, Vector2 topLeft, float size, Color color)
    {
        Add(Kind.Text, topLeft, default, size, color);
        _refs[_count - 1] = text;
    }

    private ref Shape Add(Kind kind, Vector2 a, Vector2 b, float size, Color color)
    {
        if (_count == _shapes.Length)
        {
            Array.Resize(ref _shapes, _count * 2);
            Array.Resize(ref _refs, _count * 2);
        }
        ref var s = ref _shapes[_count++];
        s = new Shape { Kind = kind, A = a, B = b, Size = size, Color = color };
        return ref s;
    }

    /// <summary>
    /// Where a picture's pixels land when it is drawn as <see cref="IGraphics.DrawPicture"/> places it:
    /// the map from its pixels to the screen's.
    /// </summary>
    public static Matrix3x2 Placement(Picture picture, Rect source, Vector2 position, Vector2 size, float rotation)
    {
        var pivot = new Vector2(source.X + picture.Pivot.X * source.Width, source.Y + (1 - picture.Pivot.Y) * source.Height);
        var scale = new Vector2(size.X / source.Width, size.Y / source.Height);
        var m = Matrix3x2.CreateTranslation(-pivot) * Matrix3x2.CreateScale(scale);
        if (rotation != 0) m *= Matrix3x2.CreateRotation(rotation * MathF.PI / 180f);
        return m * Matrix3x2.CreateTranslation(position);
    }

    /// <summary>
    /// Draws the shapes onto <paramref name="g"/> through <paramref name="map"/> (a turn, an even
    /// scale, perhaps a mirror, and a move), their colours times <paramref name="tint"/>.
    /// </summary>
    public void Replay(IGraphics g, in Matrix3x2 map, Color tint)
    {
        float det = map.M11 * map.M22 - map.M12 * map.M21;
        bool mirrored = det < 0;
        float scale = MathF.Sqrt(MathF.Abs(det));
        float turn = (mirrored ? MathF.Atan2(-map.M12, -map.M11) : MathF.Atan2(map.M12, map.M11)) * 180f / MathF.PI;
        // Without a turn a rectangle stays one, and is drawn as one.
        bool upright = map.M12 == 0 && map.M21 == 0;
        bool tinted = tint != Color.White;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var s = ref _shapes[i];
            var color = tinted ? s.Color * tint : s.Color;
            switch (s.Kind)
            {
                case Kind.Circle:
                    g.FillCircle(Vector2.Transform(s.A, map), s.Size * scale, color);
                    break;
                case Kind.Line:
                    g.DrawLine(Vector2.Transform(s.A, map), Vector2.Transform(s.B, map), s.Size * scale, color);
                    break;
                case Kind.Capsule:
                    g.DrawCapsule(Vector2.Transform(s.A, map), Vector2.Transform(s.B, map), s.Size * scale, color);
                    break;
                case Kind.Polygon:
                    if (_scratch.Length < s.Count) _scratch = new Vector2[Math.Max(s.Count, _scratch.Length * 2)];
                    for (int k = 0; k < s.Count; k++) _scratch[k] = Vector2.Transform(_points[s.First + k], map);
                    g.FillPolygon(_scratch.AsSpan(0, s.Count), color);
                    break;
                case Kind.Rect or Kind.RoundedRect or Kind.RectOutline:
                    ReplayRect(g, s, map, scale, upright, color);
                    break;
                case Kind.Sprite:
                    var size = s.B * scale;
                    if (mirrored) size.X = -size.X;
                    g.DrawSprite((Sprite)_refs[i]!, Vector2.Transform(s.A, map), size, mirrored ? turn - s.Size : turn + s.Size, s.Source, color, s.Material);
                    break;
                case Kind.Text:
                    g.DrawText((string)_refs[i]!, Vector2.Transform(s.A, map), s.Size * scale, color);
                    break;
            }
        }
    }

    /// <summary>
    /// Marks the cells of a grid (<paramref name="columns"/> × <paramref name="rows"/> square cells of
    /// <paramref name="cell"/> pixels from the origin, row by row) that the shapes, placed through
    /// <paramref name="map"/>, may touch: their soft edges and a pixel of smooth scaling included. Cells
    /// left unmarked are surely clear. Returns whether any cell was marked.
    /// </summary>
    public bool Cover(in Matrix3x2 map, float cell, Span<bool> cells, int columns, int rows)
    {
        float scale = MathF.Sqrt(MathF.Abs(map.M11 * map.M22 - map.M12 * map.M21));
        bool any = false;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var s = ref _shapes[i];
            switch (s.Kind)
            {
                case Kind.Circle:
                    any |= CoverBand(Vector2.Transform(s.A, map), Vector2.Transform(s.A, map), s.Size * scale, cell, cells, columns, rows);
                    break;
                case Kind.Line or Kind.Capsule:
                    any |= CoverBand(Vector2.Transform(s.A, map), Vector2.Transform(s.B, map), MathF.Max(0.5f, s.Size * scale * 0.5f), cell, cells, columns, rows);
                    break;
                case Kind.Polygon:
                {
                    var lo = new Vector2(float.MaxValue);
                    var hi = new Vector2(float.MinValue);
                    for (int k = 0; k < s.Count; k++)
                    {
                        var p = Vector2.Transform(_points[s.First + k], map);
                        lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p);
                    }
                    any |= CoverBox(lo, hi, cell, cells, columns, rows);
                    break;
                }
                case Kind.Sprite:
                {
                    // Turned any way, the sprite stays within its diagonal of its pivot.
                    float reach = s.B.Length() * scale;
                    var at = Vector2.Transform(s.A, map);
                    any |= CoverBox(at - new Vector2(reach), at + new Vector2(reach), cell, cells, columns, rows);
                    break;
                }
                case Kind.Rect or Kind.RoundedRect or Kind.RectOutline:
                {
                    var p0 = Vector2.Transform(s.A, map);
                    var p1 = Vector2.Transform(s.A + new Vector2(s.B.X, 0), map);
                    var p2 = Vector2.Transform(s.A + s.B, map);
                    var p3 = Vector2.Transform(s.A + new Vector2(0, s.B.Y), map);
                    any |= CoverBox(Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3)), Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3)), cell, cells, columns, rows);
                    break;
                }
                default:
                    // A text's extent is not known here: all of it.
                    cells[..(columns * rows)].Fill(true);
                    return true;
            }
        }
        return any;
    }

    // The soft edges (a pixel) and smooth scaling (a pixel more) reach past a shape's own outline.
    private const float Spill = 2f;

    // Cells within `radius` (plus the spill) of the segment a-b.
    private static bool CoverBand(Vector2 a, Vector2 b, float radius, float cell, Span<bool> cells, int columns, int rows)
    {
        float r = radius + Spill;
        var lo = Vector2.Min(a, b) - new Vector2(r);
        var hi = Vector2.Max(a, b) + new Vector2(r);
        int x0 = Math.Max(0, (int)MathF.Floor(lo.X / cell)), x1 = Math.Min(columns - 1, (int)MathF.Floor(hi.X / cell));
        int y0 = Math.Max(0, (int)MathF.Floor(lo.Y / cell)), y1 = Math.Min(rows - 1, (int)MathF.Floor(hi.Y / cell));
        var d = b - a;
        float length2 = d.LengthSquared();
        // A cell is touched when its centre is within the radius and half its diagonal of the segment.
        float reach = r + cell * 0.70711f;
        bool any = false;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var c = new Vector2((x + 0.5f) * cell, (y + 0.5f) * cell);
                float t = length2 > 0 ? Math.Clamp(Vector2.Dot(c - a, d) / length2, 0, 1) : 0;
                if (Vector2.DistanceSquared(c, a + d * t) > reach * reach) continue;
                cells[y * columns + x] = true;
                any = true;
            }
        return any;
    }

    private static bool CoverBox(Vector2 lo, Vector2 hi, float cell, Span<bool> cells, int columns, int rows)
    {
        lo -= new Vector2(Spill);
        hi += new Vector2(Spill);
        int x0 = Math.Max(0, (int)MathF.Floor(lo.X / cell)), x1 = Math.Min(columns - 1, (int)MathF.Floor(hi.X / cell));
        int y0 = Math.Max(0, (int)MathF.Floor(lo.Y / cell)), y1 = Math.Min(rows - 1, (int)MathF.Floor(hi.Y / cell));
        bool any = false;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++) { cells[y * columns + x] = true; any = true; }
        return any;
    }

    // A rectangle keeps its kind while the map keeps it upright; turned, it is its four corners (a
    // turned rounded rectangle loses its rounding, an outline becomes four lines).
    private void ReplayRect(IGraphics g, in Shape s, in Matrix3x2 map, float scale, bool upright, Color color)
    {
        var p0 = Vector2.Transform(s.A, map);
        var p1 = Vector2.Transform(s.A + new Vector2(s.B.X, 0), map);
        var p2 = Vector2.Transform(s.A + s.B, map);
        var p3 = Vector2.Transform(s.A + new Vector2(0, s.B.Y), map);
        if (upright)
        {
            var lo = Vector2.Min(p0, p2);
            var r = new Rect(lo.X, lo.Y, MathF.Abs(p2.X - p0.X), MathF.Abs(p2.Y - p0.Y));
            if (s.Kind == Kind.Rect) g.FillRect(r, color);
            else if (s.Kind == Kind.RoundedRect) g.FillRoundedRect(r, s.Size * scale, color);
            else g.DrawRectOutline(r, s.Size * scale, color);
            return;
        }
        if (s.Kind == Kind.RectOutline)
        {
            float t = s.Size * scale;
            g.DrawLine(p0, p1, t, color); g.DrawLine(p1, p2, t, color); g.DrawLine(p2, p3, t, color); g.DrawLine(p3, p0, t, color);
            return;
        }
        _scratch[0] = p0; _scratch[1] = p1; _scratch[2] = p2; _scratch[3] = p3;
        g.FillPolygon(_scratch.AsSpan(0, 4), color);
    }
}
