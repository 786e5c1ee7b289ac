/*
 * Paints shapes into an array of colours and hands it on as a sprite. Each shape works out how
 * much of a pixel it covers, from 0 to 1, and passes that to Blend, the one method here that
 * writes pixels, so later shapes lie over earlier ones. Polygon sums coverage row by row in
 * buffers kept on the canvas, so a canvas must not be painted from two threads, nor may a
 * polygon's paint function draw another polygon on it. Canvases made by World also convert world
 * units to pixels; the static helpers for colours, arcs, distance and noise keep no state.
 */
using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// A small anti-aliased rasteriser that paints pictures into pixels once, at load time:
/// gradients, polygons, circles, glows and strokes, blended over what is there. Pixel
/// coordinates, x right and y down. <see cref="World"/> maps world units (y up) onto it.
/// </summary>
public sealed class PixelCanvas
{
    /// <summary>
    /// Sample lines per pixel row. Coverage is exact across a row but goes in quarters down it: a
    /// top edge at y = 10.5 leaves two of the four lines inside, so row 10 gets 0.5.
    /// </summary>
    private const int SubRows = 4;
    /// <summary>
    /// Scratch for the one row Polygon is working on: covered width per pixel, summed over the
    /// sample lines.
    /// </summary>
    private readonly float[] _coverage;
    private readonly List<float> _crossings = new();

    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"a picture of {width} x {height} pixels");
        Width = width;
        Height = height;
        Pixels = new Color[width * height];
        _coverage = new float[width + 2];
    }

    public int Width { get; }
    public int Height { get; }
    public Color[] Pixels { get; }

    // World mapping: a world rectangle and pixels per unit.
    private float _wx0, _wy1, _ppu = 1;

    /// <summary>Maps the world rectangle [x0, x1] x [y0, y1] (y up) onto the picture at <paramref name="ppu"/> pixels per unit.</summary>
    public static PixelCanvas World(float x0, float x1, float y0, float y1, float ppu)
    {
        // At least one pixel each way, so a flat or tiny rectangle doesn't fail the constructor's
        // check.
        var c = new PixelCanvas(Math.Max(1, (int)MathF.Round((x1 - x0) * ppu)), Math.Max(1, (int)MathF.Round((y1 - y0) * ppu)));
        c._wx0 = x0; c._wy1 = y1; c._ppu = ppu;
        return c;
    }

    /// <summary>A world point in pixels.</summary>
    public Vector2 P(float x, float y) => new((x - _wx0) * _ppu, (_wy1 - y) * _ppu);

    /// <summary>A world length in pixels.</summary>
    public float L(float units) => units * _ppu;

    /// <summary>The world y of a pixel row.</summary>
    public float WorldY(float row) => _wy1 - row / _ppu;

    /// <summary>The sprite, pivoted at the world origin (so it lines up when drawn at an object at (0, 0)).</summary>
    public Sprite ToWorldSprite(string name) =>
        new(name, Width, Height, Pixels, new Vector2(-_wx0 * _ppu / Width, 1 - _wy1 * _ppu / Height), _ppu);

    /// <summary>
    /// Passes on the Pixels array with no copy made here, so painting belongs before this call.
    /// </summary>
    public Sprite ToSprite(string name, Vector2? pivot = null, float pixelsPerUnit = 100) =>
        new(name, Width, Height, Pixels, pivot, pixelsPerUnit);

    // ---- blending --------------------------------------------------------------------

    public void Blend(int x, int y, Color c, float coverage = 1)
    {
        // As unsigned, a negative coordinate becomes a huge number, so one comparison per axis
        // rejects both sides and shapes may run over the border.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = c.A * coverage;
        if (a <= 0) return;
        ref var d = ref Pixels[y * Width + x];
        // Source-over with colours not multiplied by alpha, hence the division by the new alpha.
        // Half-covering red on opaque blue gives (0.5, 0, 0.5) at alpha 1; on a clear pixel the
        // colour stays pure red at alpha 0.5. Coverage is expected in 0..1.
        float outA = a + d.A * (1 - a);
        if (outA <= 1e-6f) { d = Color.Clear; return; }
        float k = d.A * (1 - a);
        d = new Color((c.R * a + d.R * k) / outA, (c.G * a + d.G * k) / outA, (c.B * a + d.B * k) / outA, MathF.Min(1, outA));
    }

    /// <summary>Fills every pixel from a function of the pixel.</summary>
    public void Fill(Func<int, int, Color> paint)
    {
        // Blends rather than overwrites, so a translucent result lets the earlier picture show
        // through.
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) Blend(x, y, paint(x, y));
    }

    /// <summary>A vertical gradient through colour stops (0 top, 1 bottom) over the rows [y0, y1).</summary>
    public void VerticalGradient(float y0, float y1, params (float at, Color color)[] stops)
    {
        int r0 = Math.Max(0, (int)y0), r1 = Math.Min(Height, (int)MathF.Ceiling(y1));
        for (int y = r0; y < r1; y++)
        {
            // Sampled at the row's centre: over rows 10 to 20, row 10 reads 0.05 and row 19 reads
            // 0.95. The floor of 1 avoids dividing by zero on an empty span.
            var c = Sample(stops, (y + 0.5f - y0) / MathF.Max(1, y1 - y0));
            for (int x = 0; x < Width; x++) Blend(x, y, c);
        }
    }

    /// <summary>
    /// Needs at least one stop, in rising order; positions outside the stops take the nearest end's
    /// colour.
    /// </summary>
    public static Color Sample((float at, Color color)[] stops, float t)
    {
        if (t <= stops[0].at) return stops[0].color;
        for (int i = 1; i < stops.Length; i++)
            if (t <= stops[i].at)
            {
                // With stops at 0.35 and 0.65, t = 0.5 lies halfway between their colours. Two
                // stops at the same position make a hard step.
                var (a, ca) = stops[i - 1];
                var (b, cb) = stops[i];
                return Color.Lerp(ca, cb, (t - a) / MathF.Max(1e-6f, b - a));
            }
        return stops[^1].color;
    }

    // ---- shapes ------------------------------------------------------------------------

    /// <summary>A filled polygon (any simple outline, either winding), optionally coloured per pixel.</summary>
    public void Polygon(ReadOnlySpan<Vector2> pts, Color color, Func<int, int, Color>? paint = null)
    {
        if (pts.Length < 3) return;
        float minY = float.MaxValue, maxY = float.MinValue, minX = float.MaxValue, maxX = float.MinValue;
        foreach (var p in pts) { minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); }
        int r0 = Math.Max(0, (int)MathF.Floor(minY)), r1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        int c0 = Math.Max(0, (int)MathF.Floor(minX)), c1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX));
        if (c0 > c1) return;
        for (int row = r0; row <= r1; row++)
        {
            // AddSpan only adds, so without this the previous row would leak into this one.
            Array.Clear(_coverage, 0, _coverage.Length);
            for (int sub = 0; sub < SubRows; sub++)
            {
                float sy = row + (sub + 0.5f) / SubRows;
                _crossings.Clear();
                for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
                {
                    var a = pts[i]; var b = pts[j];
                    // A corner exactly on the sample line counts as above it, so crossings come in
                    // pairs for a closed outline. Level edges are skipped too, which keeps the
                    // division below from hitting zero.
                    if ((a.Y <= sy) == (b.Y <= sy)) continue;
                    _crossings.Add(a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
                }
                _crossings.Sort();
                // Sorted crossings alternate between entering and leaving, whatever the winding:
                // 2, 5, 9, 12 fills 2 to 5 and 9 to 12.
                for (int k = 0; k + 1 < _crossings.Count; k += 2) AddSpan(_crossings[k], _crossings[k + 1]);
            }
            for (int x = c0; x <= c1; x++)
            {
                float cov = _coverage[x] / SubRows;
                if (cov <= 0.001f) continue;
                Blend(x, row, paint?.Invoke(x, row) ?? color, MathF.Min(1, cov));
            }
        }
    }

    private void AddSpan(float x0, float x1)
    {
        x0 = MathF.Max(0, x0); x1 = MathF.Min(Width, x1);
        if (x1 <= x0) return;
        int i0 = (int)x0, i1 = (int)x1;
        // The general case splits into two partial ends and whole pixels between: 2.3 to 5.6 adds
        // 0.7, 1, 1 and 0.6 to pixels 2 to 5. A span inside one pixel adds just its width.
        if (i0 == i1) { _coverage[i0] += x1 - x0; return; }
        _coverage[i0] += i0 + 1 - x0;
        for (int i = i0 + 1; i < i1; i++) _coverage[i] += 1;
        // A span clipped at the right border ends on Width itself, where no pixel is left to fill.
        if (i1 < Width) _coverage[i1] += x1 - i1;
    }

    public void Rect(float x, float y, float w, float h, Color color) =>
        Polygon([new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h)], color);

    public void Circle(Vector2 c, float r, Color color) => Ellipse(c, r, r, color);

    public void Ellipse(Vector2 c, float rx, float ry, Color color)
    {
        int x0 = Math.Max(0, (int)(c.X - rx - 1)), x1 = Math.Min(Width - 1, (int)(c.X + rx + 1));
        int y0 = Math.Max(0, (int)(c.Y - ry - 1)), y1 = Math.Min(Height - 1, (int)(c.Y + ry + 1));
        float scale = MathF.Min(rx, ry);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = (x + 0.5f - c.X) / rx, dy = (y + 0.5f - c.Y) / ry;
                // Turns the relative distance from the centre into pixels past the edge, exact for
                // a circle. Coverage is 0.5 on the edge: with radius 10, a pixel centre 10.2 away
                // gets 0.3. Both radii must be above zero, since they divide.
                float d = (MathF.Sqrt(dx * dx + dy * dy) - 1) * scale;
                float cov = Math.Clamp(0.5f - d, 0, 1);
                if (cov > 0) Blend(x, y, color, cov);
            }
    }

    /// <summary>A soft radial glow: full <paramref name="color"/> at the centre, fading to nothing at <paramref name="r"/>.</summary>
    public void Glow(Vector2 c, float r, Color color, float power = 2)
    {
        int x0 = Math.Max(0, (int)(c.X - r)), x1 = Math.Min(Width - 1, (int)(c.X + r));
        int y0 = Math.Max(0, (int)(c.Y - r)), y1 = Math.Min(Height - 1, (int)(c.Y + r));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                // Distance as a share of the radius; halfway out, the default power gives a
                // quarter of the colour's strength. Skipping 1 and beyond keeps the base of the
                // power positive.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c) / r;
                if (d >= 1) continue;
                Blend(x, y, color, MathF.Pow(1 - d, power));
            }
    }

    /// <summary>A polyline of round-capped strokes <paramref name="width"/> pixels wide (joints are not blended twice).</summary>
    public void Stroke(ReadOnlySpan<Vector2> pts, float width, Color color, Func<int, int, Color>? paint = null)
    {
        if (pts.Length == 0) return;
        float h = width / 2;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in pts) { minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        int x0 = Math.Max(0, (int)(minX - h - 1)), x1 = Math.Min(Width - 1, (int)(maxX + h + 1));
        int y0 = Math.Max(0, (int)(minY - h - 1)), y1 = Math.Min(Height - 1, (int)(maxY + h + 1));
        if (x0 > x1 || y0 > y1) return;
        int bw = x1 - x0 + 1, bh = y1 - y0 + 1;
        // Coverage is gathered here for the whole polyline and blended once at the end, so a
        // translucent stroke keeps an even tone where segments meet.
        var cover = new float[bw * bh];
        // Each segment is walked in short pieces, so a long diagonal visits only the pixels near it.
        for (int i = 0; i < Math.Max(1, pts.Length - 1); i++)
        {
            var a = pts[i];
            // A lone point is paired with itself and comes out as a round dot.
            var b = pts.Length == 1 ? a : pts[i + 1];
            // Pieces are at most 8 pixels long, so a 100 pixel segment becomes 13 small boxes
            // instead of one large one.
            int pieces = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / 8f));
            for (int k = 0; k < pieces; k++)
            {
                var pa = Vector2.Lerp(a, b, k / (float)pieces);
                var pb = Vector2.Lerp(a, b, (k + 1) / (float)pieces);
                int px0 = Math.Max(x0, (int)(MathF.Min(pa.X, pb.X) - h - 1)), px1 = Math.Min(x1, (int)(MathF.Max(pa.X, pb.X) + h + 1));
                int py0 = Math.Max(y0, (int)(MathF.Min(pa.Y, pb.Y) - h - 1)), py1 = Math.Min(y1, (int)(MathF.Max(pa.Y, pb.Y) + h + 1));
                for (int y = py0; y <= py1; y++)
                    for (int x = px0; x <= px1; x++)
                    {
                        float d = SegmentDistance(new Vector2(x + 0.5f, y + 0.5f), pa, pb);
                        // Full up to half a pixel inside the edge and nothing half a pixel
                        // outside: for width 26, a centre 12.8 away gets 0.7.
                        float cov = Math.Clamp(h - d + 0.5f, 0, 1);
                        ref float slot = ref cover[(y - y0) * bw + (x - x0)];
                        // Keeping the largest value, not the sum, makes overlapping pieces act as
                        // one shape.
                        if (cov > slot) slot = cov;
                    }
            }
        }
        for (int y = 0; y < bh; y++)
            for (int x = 0; x < bw; x++)
            {
                float cov = cover[y * bw + x];
                if (cov > 0) Blend(x0 + x, y0 + y, paint?.Invoke(x0 + x, y0 + y) ?? color, cov);
            }
    }

    public void Line(Vector2 a, Vector2 b, float width, Color color) => Stroke([a, b], width, color);

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        // len is the squared length. Clamping t to the segment's ends is what makes the caps
        // round, and a segment of no length measures from a.
        float t = len <= 1e-9f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Points of an arc (degrees, 0 right, counter-clockwise on screen is negative y).</summary>
    public static Vector2[] Arc(Vector2 c, float rx, float ry, float fromDeg, float toDeg, int segments)
    {
        // Both ends are included, so 0 to 360 closes on itself. Segments must be at least 1, since
        // it divides.
        var pts = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / segments) * MathF.PI / 180;
            // Sine is subtracted because y runs down: 90 degrees is the top of the arc, and going
            // from 165 to -20 passes over it clockwise.
            pts[i] = new Vector2(c.X + MathF.Cos(a) * rx, c.Y - MathF.Sin(a) * ry);
        }
        return pts;
    }

    /// <summary>Smooth value noise in 0..1 (for textures): a hash of the lattice, interpolated.</summary>
    public static float Noise(float x, float y, int seed = 0)
    {
        // Floor, not a cast, so that negative positions work too: -0.3 belongs to cell -1 with a
        // fraction of 0.7.
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        // Eases the fractions to zero slope at the lattice points, so cells join without visible
        // creases.
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            // The multiplications are meant to wrap. The result depends on the three inputs alone,
            // so a texture comes out the same on each run.
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144269504);
            h = (h ^ (h >> 13)) * 1274126177;
            // Keeps 24 bits, as many as a float holds exactly, so the result runs from 0 to 1 with
            // both ends possible.
            return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
