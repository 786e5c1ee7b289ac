using System.Numerics;

namespace Engine;

/// <summary>
/// Draws in a local coordinate frame (world units, y up) that a matrix stack maps to window
/// pixels. Fighters and effects draw their shapes through it relative to their own transform.
/// </summary>
public sealed class Painter
{
    private readonly IGraphics _g;
    private readonly Matrix3x2[] _stack = new Matrix3x2[32];
    // Pixels per local unit of each frame on the stack, worked out once when the frame is entered.
    private readonly float[] _scales = new float[32];
    private int _depth;
    private Matrix3x2 _base = Matrix3x2.Identity;
    private readonly Vector2[] _points = new Vector2[64];
    // The top of the stack, kept apart so each primitive reads it without indexing the arrays.
    private Matrix3x2 _m = Matrix3x2.Identity;
    private float _scale = 1f;

    public Painter(IGraphics graphics) { _g = graphics; _stack[0] = Matrix3x2.Identity; _scales[0] = 1f; }

    public IGraphics Graphics => _g;
    public Matrix3x2 Matrix => _m;

    /// <summary>Alpha multiplier for everything drawn (fades of whole figures).</summary>
    public float Alpha { get; set; } = 1f;

    internal void SetBase(Matrix3x2 m) { _base = m; _baseScale = ScaleOf(m); ResetToBase(); }
    internal void ResetToBase() { if (_picture is { } open) { EndPicture(); open.Painted = false; } _depth = 0; _stack[0] = _m = _base; _scales[0] = _scale = _baseScale; Alpha = 1f; }

    private float _baseScale = 1f;

    private static float ScaleOf(in Matrix3x2 m)
    {
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        return (sx + sy) * 0.5f;
    }

    /// <summary>Enters a child frame: local to parent.</summary>
    public void Push(Matrix3x2 local)
    {
        if (_depth + 1 >= _stack.Length) throw new InvalidOperationException("painter stack overflow");
        Enter(local * _m);
    }

    /// <summary>Enters the frame of a transform (its world matrix).</summary>
    public void PushWorld(Transform t)
    {
        if (_depth + 1 >= _stack.Length) throw new InvalidOperationException("painter stack overflow");
        Enter(t.WorldMatrix * _base);
    }

    private void Enter(in Matrix3x2 m)
    {
        _depth++;
        _stack[_depth] = _m = m;
        _scales[_depth] = _scale = ScaleOf(m);
    }

    public void Push(Vector2 offset, float degrees = 0, float scaleX = 1, float scaleY = 1)
    {
        // Scale, then turn, then move, written out instead of multiplying three matrices.
        var r = degrees == 0 ? Matrix3x2.Identity : Matrix3x2.CreateRotation(degrees * MathF.PI / 180f);
        Push(new Matrix3x2(scaleX * r.M11, scaleX * r.M12, scaleY * r.M21, scaleY * r.M22, offset.X, offset.Y));
    }

    public void Pop()
    {
        if (_depth == 0) return;
        _depth--;
        _m = _stack[_depth];
        _scale = _scales[_depth];
    }

    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, _m);

    /// <summary>How many pixels one local unit is (mean of the axes).</summary>
    public float PixelScale => _scale;

    private Color A(in Color c) => Alpha >= 1f ? c : c.WithAlpha(c.A * Alpha);

    public void Circle(Vector2 center, float radius, Color color) =>
        _g.FillCircle(ToScreen(center), radius * PixelScale, A(color));

    public void Ellipse(Vector2 center, float rx, float ry, Color color, int segments = 20)
    {
        segments = Math.Clamp(segments, 3, _points.Length);
        var unit = UnitCircle(segments);
        for (int i = 0; i < segments; i++)
            _points[i] = ToScreen(center + new Vector2(unit[i].X * rx, unit[i].Y * ry));
        _g.FillPolygon(_points.AsSpan(0, segments), A(color));
    }

    // The corners of a unit circle cut into n segments (cosine, sine), worked out once per n.
    private static readonly Vector2[]?[] s_unitCircles = new Vector2[65][];

    private static Vector2[] UnitCircle(int segments)
    {
        var unit = s_unitCircles[segments];
        if (unit != null) return unit;
        unit = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            unit[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return s_unitCircles[segments] = unit;
    }

    public void Rect(Rect r, Color color)
    {
        _points[0] = ToScreen(new Vector2(r.X, r.Y));
        _points[1] = ToScreen(new Vector2(r.XMax, r.Y));
        _points[2] = ToScreen(new Vector2(r.XMax, r.YMax));
        _points[3] = ToScreen(new Vector2(r.X, r.YMax));
        _g.FillPolygon(_points.AsSpan(0, 4), A(color));
    }

    public void Polygon(ReadOnlySpan<Vector2> local, Color color)
    {
        int n = Math.Min(local.Length, _points.Length);
        for (int i = 0; i < n; i++) _points[i] = ToScreen(local[i]);
        _g.FillPolygon(_points.AsSpan(0, n), A(color));
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        _points[0] = ToScreen(a); _points[1] = ToScreen(b); _points[2] = ToScreen(c);
        _g.FillPolygon(_points.AsSpan(0, 3), A(color));
    }

    public void Line(Vector2 a, Vector2 b, float width, Color color) =>
        _g.DrawLine(ToScreen(a), ToScreen(b), MathF.Max(1f, width * PixelScale), A(color));

    /// <summary>A limb: a thick line with round ends.</summary>
    public void Capsule(Vector2 a, Vector2 b, float width, Color color)
    {
        var sa = ToScreen(a); var sb = ToScreen(b);
        float w = MathF.Max(1f, width * PixelScale);
        _g.DrawCapsule(sa, sb, w, A(color));
    }

    /// <summary>Draws a sprite with its pivot at <paramref name="position"/> (local units).</summary>
    public void Sprite(Sprite sprite, Vector2 position, Color tint, bool flipX = false, bool flipY = false,
        MaterialKind material = MaterialKind.Default, float scale = 1f)
    {
        var p = Place(position, sprite.WorldSize * scale, flipX, flipY, out var px, out float rotation);
        _g.DrawSprite(sprite, p, px, rotation, new Rect(0, 0, 1, 1), A(tint), material);
    }

    // Where a picture of local size `size` placed by its pivot at `position` lands on screen: the
    // screen point, the size in pixels (negative when mirrored) and the clockwise turn in degrees.
    private Vector2 Place(Vector2 position, Vector2 size, bool flipX, bool flipY, out Vector2 px, out float rotation)
    {
        var m = _m;
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        float sx = ax.Length(), sy = ay.Length();
        // The base maps y up to y down, so a normal frame has a negative determinant.
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        bool mirrored = det > 0;
        // A mirrored frame is a mirror, then a turn: its x axis points back along the turned one.
        rotation = (mirrored ? MathF.Atan2(-ax.Y, -ax.X) : MathF.Atan2(ax.Y, ax.X)) * 180f / MathF.PI;
        px = new Vector2(size.X * sx * (flipX ^ mirrored ? -1 : 1), size.Y * sy * (flipY ? -1 : 1));
        return ToScreen(position);
    }

    private Picture? _picture;

    /// <summary>
    /// Starts painting <paramref name="picture"/>: until <see cref="EndPicture"/>, drawing goes into it,
    /// in a frame whose local units cover <paramref name="area"/> at <paramref name="pixelsPerUnit"/>
    /// (y up, as every local frame). The area's size must fit the picture. False when the backend keeps
    /// no pictures: nothing was started, draw the shapes directly.
    /// </summary>
    public bool BeginPicture(Picture picture, Rect area, float pixelsPerUnit, Color clear)
    {
        if (_picture != null) throw new InvalidOperationException($"{picture} painted inside {_picture}");
        if (_depth + 1 >= _stack.Length) throw new InvalidOperationException("painter stack overflow");
        var used = new Vector2(MathF.Ceiling(area.Width * pixelsPerUnit), MathF.Ceiling(area.Height * pixelsPerUnit));
        if (used.X > picture.Width || used.Y > picture.Height)
            throw new ArgumentException($"{area.Width} x {area.Height} units at {pixelsPerUnit} pixels each do not fit {picture}");
        if (!_g.BeginPicture(picture, clear)) { picture.Painted = false; return false; }
        _picture = picture;
        picture.Used = used;
        picture.PixelsPerUnit = pixelsPerUnit;
        picture.Pivot = new Vector2(-area.X * pixelsPerUnit / used.X, (used.Y - area.YMax * pixelsPerUnit) / used.Y);
        _savedAlpha = Alpha;
        _pictureDepth = _depth;
        Alpha = 1f;
        Enter(new Matrix3x2(pixelsPerUnit, 0, 0, -pixelsPerUnit, -area.X * pixelsPerUnit, area.YMax * pixelsPerUnit));
        return true;
    }

    private float _savedAlpha = 1f;
    private int _pictureDepth;

    /// <summary>Whether the picture being painted keeps what is drawn into it (false: the shapes may be skipped).</summary>
    public bool PictureKeepsPixels => _g.KeepsPicturePixels;

    /// <summary>Ends the painting started by <see cref="BeginPicture"/>; drawing goes where it went before.</summary>
    public void EndPicture()
    {
        var picture = _picture;
        if (picture == null) return;
        _picture = null;
        _depth = _pictureDepth;
        _m = _stack[_depth];
        _scale = _scales[_depth];
        Alpha = _savedAlpha;
        _g.EndPicture();
        picture.Painted = true;
    }

    /// <summary>Draws a painted picture back where its painting frame's origin is here at <paramref name="position"/> (local units).</summary>
    public void Picture(Picture picture, Vector2 position, Color tint)
    {
        if (!picture.Painted) return;
        var used = picture.Used;
        var p = Place(position, used / picture.PixelsPerUnit, false, false, out var px, out float rotation);
        _g.DrawPicture(picture, new Rect(0, 0, used.X, used.Y), p, px, rotation, A(tint));
    }

    /// <summary>
    /// Draws the part <paramref name="source"/> of a sprite (0..1 over the picture, x right, y down)
    /// where that part lies when the whole sprite is drawn with its pivot at <paramref name="position"/>.
    /// </summary>
    public void SpritePart(Sprite sprite, Vector2 position, Rect source, Color tint, MaterialKind material = MaterialKind.Default)
    {
        if (source.Width <= 0 || source.Height <= 0) return;
        var m = _m;
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        float rotation = MathF.Atan2(ax.Y, ax.X) * 180f / MathF.PI;
        var size = sprite.WorldSize;
        var pivot = sprite.Pivot;
        // The part keeps the sprite's pivot as a fraction of itself; find where that point lies (y up).
        float fx = source.X + pivot.X * source.Width;
        float fy = 1 - (source.Y + source.Height) + pivot.Y * source.Height;
        var at = position + new Vector2((fx - pivot.X) * size.X, (fy - pivot.Y) * size.Y);
        var px = new Vector2(size.X * source.Width * ax.Length() * (det > 0 ? -1 : 1), size.Y * source.Height * ay.Length());
        _g.DrawSprite(sprite, ToScreen(at), px, rotation, source, A(tint), material);
    }

    public void Text(string text, Vector2 position, float heightUnits, Color color)
    {
        var p = ToScreen(position);
        _g.DrawText(text, p, heightUnits * PixelScale, A(color));
    }
}
