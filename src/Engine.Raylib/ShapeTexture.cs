using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// The one texture every shape is drawn with: white discs of radius 2, 4, 8 ... 128 texels, each with
/// a soft rim about a texel wide. A circle is a single quad over the smallest disc at least as large
/// as it, so its edge stays smooth and about a pixel wide at any size without multisampling, for two
/// triangles instead of a fan; lines, polygons and rectangles sample the solid middle of the largest
/// disc. Because all of them share the texture (and the native shape functions are pointed at it
/// too), a run of shapes stays one draw call.
/// </summary>
internal sealed unsafe class ShapeTexture : IDisposable
{
    private const int Width = 512, Height = 264;
    // Transparent texels round each disc, so smooth scaling at the quad's edge reads nothing else.
    private const int Pad = 4;
    // The rim's width in texels: drawn at half to full size, a pixel or a little less.
    private const float Rim = 1.25f;
    // How far past a disc's radius its quad reaches, in texels: the rim's fade and what smooth
    // scaling reads beyond it, and no more (a small circle's quad is mostly its disc, not padding).
    private const float Reach = 2;

    // Radius and the top-left corner of its square cell (2 × radius + 2 × pad a side).
    private static readonly (int Radius, int X, int Y)[] Discs =
        [(2, 480, 72), (4, 464, 72), (8, 440, 72), (16, 400, 72), (32, 400, 0), (64, 264, 0), (128, 0, 0)];

    private Texture2D _texture;

    public ShapeTexture()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < bytes.Length; i += 4) bytes[i] = bytes[i + 1] = bytes[i + 2] = 255;
        foreach (var (r, x0, y0) in Discs)
        {
            int cell = 2 * (r + Pad);
            float c = cell / 2f;
            for (int y = 0; y < cell; y++)
                for (int x = 0; x < cell; x++)
                {
                    float d = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c));
                    bytes[((y0 + y) * Width + x0 + x) * 4 + 3] = (byte)(Math.Clamp((r - d) / Rim + 0.5f, 0f, 1f) * 255f + 0.5f);
                }
        }
        fixed (byte* data = bytes)
        {
            var image = new Image { Data = data, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
        // The native rectangles, rounded rectangles and fans read a few texels of the solid middle.
        Raylib.SetShapesTexture(_texture, new Rectangle(Solid.X * Width - 1, Solid.Y * Height - 1, 2, 2));
    }

    // The middle of the largest disc, in texture coordinates.
    private static readonly Vector2 Solid = new((128 + Pad) / (float)Width, (128 + Pad) / (float)Height);

    /// <summary>A filled circle as one quad over a disc.</summary>
    public void Circle(Vector2 center, float radius, RColor color)
    {
        int k = 0;
        while (k < Discs.Length - 1 && Discs[k].Radius < radius) k++;
        var (r, x0, y0) = Discs[k];
        float h = (r + Reach) * radius / r;
        float u0 = (x0 + Pad - Reach) / Width, v0 = (y0 + Pad - Reach) / Height;
        float u1 = (x0 + Pad + 2 * r + Reach) / Width, v1 = (y0 + Pad + 2 * r + Reach) / Height;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(_texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(center.X - h, center.Y - h);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(center.X - h, center.Y + h);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(center.X + h, center.Y + h);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(center.X + h, center.Y - h);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A limb: a band from <paramref name="a"/> to <paramref name="b"/> with round ends, as three quads
    /// over one disc: its two halves at the ends and, between them, its middle column stretched along
    /// the band, so the sides fade as the rim does and no part is drawn twice.
    /// </summary>
    public void Capsule(Vector2 a, Vector2 b, float thickness, RColor color)
    {
        float radius = thickness * 0.5f;
        var d = b - a;
        float length = d.Length();
        if (length <= 1e-4f) { Circle(a, radius, color); return; }
        int k = 0;
        while (k < Discs.Length - 1 && Discs[k].Radius < radius) k++;
        var (r, x0, y0) = Discs[k];
        float reach = r + Reach;
        // Along the band and across it, as far as the disc's quad reaches, in pixels.
        var along = d / length * (reach * radius / r);
        var across = new Vector2(-along.Y, along.X);
        float cu = (x0 + Pad + r) / (float)Width, cv = (y0 + Pad + r) / (float)Height;
        float u0 = (x0 + Pad - Reach) / Width, u1 = (x0 + Pad + 2 * r + Reach) / Width;
        float v0 = (y0 + Pad - Reach) / Height, v1 = (y0 + Pad + 2 * r + Reach) / Height;
        Rlgl.CheckRenderBatchLimit(12);
        Rlgl.SetTexture(_texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // The end at a: the disc's half away from b.
        Vertex(a - along + across, u0, v0); Vertex(a - along - across, u0, v1); Vertex(a - across, cu, v1); Vertex(a + across, cu, v0);
        // The middle: the disc's centre column all along.
        Vertex(a + across, cu, v0); Vertex(a - across, cu, v1); Vertex(b - across, cu, v1); Vertex(b + across, cu, v0);
        // The end at b.
        Vertex(b + across, cu, v0); Vertex(b - across, cu, v1); Vertex(b + along - across, u1, v1); Vertex(b + along + across, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// A straight band from <paramref name="a"/> to <paramref name="b"/>, <paramref name="thickness"/>
    /// pixels across. Its long sides fade out over a pixel (a solid core a pixel narrower, and a fading
    /// strip either side), so they are as smooth as the circles' rims.
    /// </summary>
    public void Line(Vector2 a, Vector2 b, float thickness, RColor color)
    {
        var d = b - a;
        float length = d.Length();
        if (length <= 1e-4f) return;
        var unit = new Vector2(-d.Y, d.X) / length;
        // A band thinner than a pixel is a pixel-wide fade at a share of the colour.
        float core = MathF.Max(0, thickness * 0.5f - 0.5f);
        if (thickness < 1) color.A = (byte)(color.A * thickness);
        var n = unit * core;
        var f = unit * (core + 1);
        var clear = color with { A = 0 };
        Begin(12);
        if (core > 0) Quad(a + n, a - n, b - n, b + n, color, color, color, color);
        Quad(a + n, a + f, b + f, b + n, color, clear, clear, color);
        Quad(a - n, a - f, b - f, b - n, color, clear, clear, color);
        End();
    }

    /// <summary>
    /// A convex polygon (points counter-clockwise on screen, y down) with its edges fading out over a
    /// pixel beyond them.
    /// </summary>
    public void Polygon(ReadOnlySpan<Vector2> points, RColor color)
    {
        int n = points.Length;
        var clear = color with { A = 0 };
        Begin(4 * (n - 2) + 8 * n);
        for (int i = 1; i + 1 < n; i++) Quad(points[0], points[i], points[i + 1], points[i + 1], color, color, color, color);
        // Each edge's outward normal (the fan turns counter-clockwise on a y-down screen); a fading
        // strip along the edge and a fading wedge round each corner.
        var prev = Outward(points[n - 1], points[0]);
        for (int i = 0; i < n; i++)
        {
            var p = points[i];
            var q = points[(i + 1) % n];
            var o = Outward(p, q);
            Quad(p, p + o, q + o, q, color, clear, clear, color);
            Quad(p, p + prev, p + o, p, color, clear, clear, color);
            prev = o;
        }
        End();
    }

    /// <summary>A rectangle with corners rounded to <paramref name="radius"/> pixels: three bands and four quarters of a disc.</summary>
    public void RoundedRect(float x, float y, float w, float h, float radius, RColor color)
    {
        float r = MathF.Min(radius, MathF.Min(w, h) * 0.5f);
        int k = 0;
        while (k < Discs.Length - 1 && Discs[k].Radius < r) k++;
        var (dr, x0, y0) = Discs[k];
        // The quarter reaches past the rim, so its fade is whole.
        float reach = r * (dr + Reach) / dr;
        float cu = (x0 + dr + Pad) / (float)Width, cv = (y0 + dr + Pad) / (float)Height;
        float u0 = (x0 + Pad - Reach) / Width, v0 = (y0 + Pad - Reach) / Height;
        float u1 = (x0 + Pad + 2 * dr + Reach) / Width, v1 = (y0 + Pad + 2 * dr + Reach) / Height;
        Begin(28);
        Rect(x + r, y, w - 2 * r, h, color);
        Rect(x, y + r, r, h - 2 * r, color);
        Rect(x + w - r, y + r, r, h - 2 * r, color);
        Corner(x + r, y + r, -reach, -reach, cu, cv, u0, v0, color);
        Corner(x + w - r, y + r, reach, -reach, cu, cv, u1, v0, color);
        Corner(x + w - r, y + h - r, reach, reach, cu, cv, u1, v1, color);
        Corner(x + r, y + h - r, -reach, reach, cu, cv, u0, v1, color);
        End();
    }

    // One quarter of a disc: from its centre (texture cu, cv) out to the corner (u, v) of its cell.
    private static void Corner(float cx, float cy, float dx, float dy, float cu, float cv, float u, float v, RColor color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(cu, cv); Rlgl.Vertex2f(cx, cy);
        Rlgl.TexCoord2f(u, cv); Rlgl.Vertex2f(cx + dx, cy);
        Rlgl.TexCoord2f(u, v); Rlgl.Vertex2f(cx + dx, cy + dy);
        Rlgl.TexCoord2f(cu, v); Rlgl.Vertex2f(cx, cy + dy);
    }

    private static void Rect(float x, float y, float w, float h, RColor color)
    {
        if (w <= 0 || h <= 0) return;
        Quad(new(x, y), new(x, y + h), new(x + w, y + h), new(x + w, y), color, color, color, color);
    }

    // The outward normal of the edge p→q, a pixel long.
    private static Vector2 Outward(Vector2 p, Vector2 q)
    {
        var d = q - p;
        float length = d.Length();
        return length <= 1e-6f ? Vector2.Zero : new Vector2(-d.Y, d.X) / length;
    }

    private void Begin(int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.SetTexture(_texture.Id);
        Rlgl.Begin(DrawMode.Quads);
    }

    private static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // Every corner samples the solid middle: the colour is the vertices' alone.
    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor ca, RColor cb, RColor cc, RColor cd)
    {
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); Rlgl.TexCoord2f(Solid.X, Solid.Y); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); Rlgl.TexCoord2f(Solid.X, Solid.Y); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Color4ub(cc.R, cc.G, cc.B, cc.A); Rlgl.TexCoord2f(Solid.X, Solid.Y); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.Color4ub(cd.R, cd.G, cd.B, cd.A); Rlgl.TexCoord2f(Solid.X, Solid.Y); Rlgl.Vertex2f(d.X, d.Y);
    }

    public void Dispose()
    {
        if (_texture.Id == 0) return;
        // Back to the library's own white texel before ours goes.
        Raylib.SetShapesTexture(default, default);
        Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}
