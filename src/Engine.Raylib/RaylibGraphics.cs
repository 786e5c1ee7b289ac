using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws the runtime's primitives into the open window. Coordinates are window pixels, y down.
/// Sprites are uploaded to textures the first time they are drawn and kept by sprite id.
/// It keeps no pictures (afterimages are drawn from their shapes): with the shapes batched, that is
/// cheaper than a picture, which a software renderer has to finish painting, and everything drawn
/// before it, before the picture can be read back in the same frame.
/// </summary>
public sealed unsafe class RaylibGraphics : IGraphics, IDisposable
{
    private readonly Dictionary<int, SpriteTextures> _textures = new();
    private readonly List<int> _sweep = new();
    private readonly Stack<Rect> _clips = new();
    private Vector2[] _fan = new Vector2[64];
    private ShapeTexture? _shapes;
    private long _drawCalls;

    public RaylibGraphics(RaylibFonts? fonts = null) => Fonts = fonts ?? new RaylibFonts();

    public RaylibFonts Fonts { get; }

    /// <summary>Number of sprite textures on the GPU (for diagnostics).</summary>
    public int TextureCount => _textures.Count;

    internal static RColor ToRaylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Clear(Color color)
    {
        // A frame starts with Clear: no clip survives from the previous frame.
        while (_clips.Count > 0) { _clips.Pop(); Raylib.EndScissorMode(); }
        // The shapes' texture is there before the first shape, so the native ones share it too.
        _ = Shapes;
        Raylib.ClearBackground(ToRaylib(color));
        if ((++_drawCalls & 1023) == 0) SweepDeadSprites();
    }

    public void FillRect(Rect rect, Color color) =>
        Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), ToRaylib(color));

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        if (MathF.Min(rect.Width, rect.Height) <= 0) return;
        if (radius <= 0) Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), ToRaylib(color));
        else Shapes.RoundedRect(rect.X, rect.Y, rect.Width, rect.Height, radius, ToRaylib(color));
    }

    public void DrawRectOutline(Rect rect, float thickness, Color color) =>
        Raylib.DrawRectangleLinesEx(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), MathF.Max(1f, thickness), ToRaylib(color));

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (radius <= 0) return;
        Shapes.Circle(center, radius, ToRaylib(color));
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        int n = points.Length;
        if (n < 3) return;
        if (_fan.Length < n) _fan = new Vector2[Math.Max(n, _fan.Length * 2)];
        // The fan is drawn counter-clockwise on screen; reverse clockwise input.
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        if (area < 0) for (int i = 0; i < n; i++) _fan[i] = points[i];
        else for (int i = 0; i < n; i++) _fan[i] = points[n - 1 - i];
        Shapes.Polygon(_fan.AsSpan(0, n), ToRaylib(color));
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) =>
        Shapes.Line(a, b, MathF.Max(1f, thickness), ToRaylib(color));

    public void DrawSprite(Sprite sprite, Vector2 position, Vector2 size, float rotation, Rect source, Color tint, MaterialKind material)
    {
        if (size.X == 0 || size.Y == 0) return;
        var entry = TexturesOf(sprite);
        var texture = material == MaterialKind.Silhouette ? entry.SilhouetteTexture(sprite) : entry.Texture;
        bool flipX = size.X < 0, flipY = size.Y < 0;
        float w = MathF.Abs(size.X), h = MathF.Abs(size.Y);
        // Source is x right, y down over the picture; a negative source size mirrors the same region.
        var src = new Rectangle(source.X * sprite.Width, source.Y * sprite.Height, source.Width * sprite.Width, source.Height * sprite.Height);
        if (flipX) src.Width = -src.Width;
        if (flipY) src.Height = -src.Height;
        // The pivot is y up; a mirrored picture turns about the same pivot.
        float px = flipX ? 1 - sprite.Pivot.X : sprite.Pivot.X;
        float py = flipY ? sprite.Pivot.Y : 1 - sprite.Pivot.Y;
        var origin = new Vector2(px * w, py * h);
        Raylib.DrawTexturePro(texture, src, new Rectangle(position.X, position.Y, w, h), origin, rotation, ToRaylib(tint));
    }

    public void DrawText(string text, Vector2 topLeft, float size, Color color) => Fonts.Draw(text, topLeft, size, ToRaylib(color));

    public Vector2 MeasureText(string text, float size) => Fonts.Measure(text, size);
    public bool CanDrawText(string text) => Fonts.CanDraw(text);

    public void PushClip(Rect rect)
    {
        if (_clips.Count > 0)
        {
            var top = _clips.Peek();
            float x0 = MathF.Max(top.X, rect.X), y0 = MathF.Max(top.Y, rect.Y);
            float x1 = MathF.Min(top.XMax, rect.XMax), y1 = MathF.Min(top.YMax, rect.YMax);
            rect = new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        _clips.Push(rect);
        Scissor(rect);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count == 0) Raylib.EndScissorMode();
        else Scissor(_clips.Peek());
    }

    private static void Scissor(Rect r)
    {
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), h = Math.Max(0, (int)MathF.Ceiling(r.YMax) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    // Made on the first frame: the window's drawing context has to exist.
    private ShapeTexture Shapes => _shapes ??= new ShapeTexture();

    private SpriteTextures TexturesOf(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite.Id, out var entry)) return entry;
        entry = new SpriteTextures(sprite);
        _textures.Add(sprite.Id, entry);
        return entry;
    }

    /// <summary>Frees the textures of sprites that the game no longer holds.</summary>
    private void SweepDeadSprites()
    {
        _sweep.Clear();
        foreach (var pair in _textures)
            if (!pair.Value.Owner.TryGetTarget(out _)) _sweep.Add(pair.Key);
        foreach (var id in _sweep)
        {
            _textures[id].Unload();
            _textures.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) t.Unload();
        _textures.Clear();
        _shapes?.Dispose();
        _shapes = null;
        Fonts.Dispose();
    }

    /// <summary>A sprite's picture on the GPU, and its white alpha mask made on first use.</summary>
    private sealed class SpriteTextures
    {
        private Texture2D _silhouette;
        private bool _hasSilhouette;

        public SpriteTextures(Sprite sprite)
        {
            Owner = new WeakReference<Sprite>(sprite);
            Texture = Upload(sprite.Width, sprite.Height, sprite.TakeRgba8());
        }

        public WeakReference<Sprite> Owner { get; }
        public Texture2D Texture { get; }

        public Texture2D SilhouetteTexture(Sprite sprite)
        {
            if (_hasSilhouette) return _silhouette;
            _silhouette = Upload(sprite.Width, sprite.Height, Silhouette(sprite.Pixels));
            _hasSilhouette = true;
            return _silhouette;
        }

        public void Unload()
        {
            Raylib.UnloadTexture(Texture);
            if (_hasSilhouette) Raylib.UnloadTexture(_silhouette);
        }

        // The picture's alpha in white.
        private static byte[] Silhouette(Color[] pixels)
        {
            var bytes = new byte[pixels.Length * 4];
            for (int i = 0; i < pixels.Length; i++)
            {
                int o = i * 4;
                bytes[o] = bytes[o + 1] = bytes[o + 2] = 255;
                bytes[o + 3] = pixels[i].A8;
            }
            return bytes;
        }

        private static Texture2D Upload(int width, int height, byte[] rgba)
        {
            fixed (byte* data = rgba)
            {
                var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var texture = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
                return texture;
            }
        }
    }
}
