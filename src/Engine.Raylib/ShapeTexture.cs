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
        float h = (r + Pad) * radius / r;
        float u0 = x0 / (float)Width, v0 = y0 / (float)Height;
        float u1 = (x0 + 2 * (r + Pad)) / (float)Width, v1 = (y0 + 2 * (r + Pad)) / (float)Height;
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

    /// <summary>A straight band from <paramref name="a"/> to <paramref name="b"/>, <paramref name="thickness"/> pixels across.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, RColor color)
    {
        var d = b - a;
        float length = d.Length();
        if (length <= 1e-4f) return;
        var n = new Vector2(-d.Y, d.X) * (thickness * 0.5f / length);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(_texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Every corner samples the solid middle: the band is flat colour.
        Rlgl.TexCoord2f(Solid.X, Solid.Y); Rlgl.Vertex2f(a.X + n.X, a.Y + n.Y);
        Rlgl.TexCoord2f(Solid.X, Solid.Y); Rlgl.Vertex2f(a.X - n.X, a.Y - n.Y);
        Rlgl.TexCoord2f(Solid.X, Solid.Y); Rlgl.Vertex2f(b.X - n.X, b.Y - n.Y);
        Rlgl.TexCoord2f(Solid.X, Solid.Y); Rlgl.Vertex2f(b.X + n.X, b.Y + n.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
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
