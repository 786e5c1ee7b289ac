using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws the runtime's primitives into the open window. Coordinates are window pixels, y down.
/// Sprites are uploaded to textures the first time they are drawn and kept by sprite id.
/// Pictures are painted a frame late: between BeginPicture and EndPicture only their shapes are
/// kept, and a picture is drawn from those shapes until the start of the next frame, where every
/// picture waiting is painted, in one pass and before anything else of the frame, into one atlas.
/// From then on it is one quad. (A picture painted and read in the middle of a frame would make a
/// software renderer finish everything drawn before it first.) A picture that finds no room in the
/// atlas goes on being drawn from its shapes.
/// </summary>
public sealed unsafe class RaylibGraphics : IGraphics, IDisposable
{
    private readonly Dictionary<int, SpriteTextures> _textures = new();
    private readonly List<int> _sweep = new();
    private readonly Stack<Rect> _clips = new();
    private Vector2[] _fan = new Vector2[64];
    private ShapeTexture? _shapes;
    private long _drawCalls;

    // The pictures: what each was painted with, and where it lies in the atlas once painted there.
    // A picture lies a texel inside its cells, so smooth scaling at its edge reads its own clear texels.
    private const int AtlasSize = 2048, AtlasCell = 32, Margin = 1;
    private readonly Dictionary<int, PictureEntry> _pictures = new();
    private readonly List<PictureEntry> _waiting = new();
    private readonly List<int> _sweepPictures = new();
    private readonly AtlasCells _cells = new(AtlasSize, AtlasSize, AtlasCell);
    private PictureEntry? _recording;
    private RenderTexture2D _atlas;
    private bool _noAtlas;
    private long _frame;

    public RaylibGraphics(RaylibFonts? fonts = null) => Fonts = fonts ?? new RaylibFonts();

    public RaylibFonts Fonts { get; }

    /// <summary>Number of sprite textures on the GPU (for diagnostics).</summary>
    public int TextureCount => _textures.Count;

    internal static RColor ToRaylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Clear(Color color)
    {
        // A frame starts with Clear: no clip survives from the previous frame.
        while (_clips.Count > 0) { _clips.Pop(); Raylib.EndScissorMode(); }
        Plain();
        // The shapes' texture is there before the first shape, so the native ones share it too.
        _ = Shapes;
        Raylib.ClearBackground(ToRaylib(color));
        if ((++_drawCalls & 1023) == 0) SweepDeadSprites();
    }

    public void FillRect(Rect rect, Color color)
    {
        if (_recording != null) { _recording.Shapes.Rect(rect, color); return; }
        Plain();
        Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), ToRaylib(color));
    }

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        if (MathF.Min(rect.Width, rect.Height) <= 0) return;
        if (_recording != null) { _recording.Shapes.RoundedRect(rect, radius, color); return; }
        Plain();
        if (radius <= 0) Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), ToRaylib(color));
        else Shapes.RoundedRect(rect.X, rect.Y, rect.Width, rect.Height, radius, ToRaylib(color));
    }

    public void DrawRectOutline(Rect rect, float thickness, Color color)
    {
        if (_recording != null) { _recording.Shapes.RectOutline(rect, thickness, color); return; }
        Plain();
        Raylib.DrawRectangleLinesEx(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), MathF.Max(1f, thickness), ToRaylib(color));
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (radius <= 0) return;
        if (_recording != null) { _recording.Shapes.Circle(center, radius, color); return; }
        Plain();
        Shapes.Circle(center, radius, ToRaylib(color));
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        int n = points.Length;
        if (n < 3) return;
        if (_recording != null) { _recording.Shapes.Polygon(points, color); return; }
        Plain();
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

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color)
    {
        if (_recording != null) { _recording.Shapes.Line(a, b, thickness, color); return; }
        Plain();
        Shapes.Line(a, b, MathF.Max(1f, thickness), ToRaylib(color));
    }

    public void DrawCapsule(Vector2 a, Vector2 b, float thickness, Color color)
    {
        if (_recording != null) { _recording.Shapes.Capsule(a, b, thickness, color); return; }
        Plain();
        if (thickness > 0) Shapes.Capsule(a, b, thickness, ToRaylib(color));
    }

    public void DrawSprite(Sprite sprite, Vector2 position, Vector2 size, float rotation, Rect source, Color tint, MaterialKind material)
    {
        if (size.X == 0 || size.Y == 0) return;
        if (_recording != null) { _recording.Shapes.Sprite(sprite, position, size, rotation, source, tint, material); return; }
        Plain();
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

    public void DrawText(string text, Vector2 topLeft, float size, Color color)
    {
        if (_recording != null) { _recording.Shapes.Text(text, topLeft, size, color); return; }
        Plain();
        Fonts.Draw(text, topLeft, size, ToRaylib(color));
    }

    public Vector2 MeasureText(string text, float size) => Fonts.Measure(text, size);
    public bool CanDrawText(string text) => Fonts.CanDraw(text);

    public void PushClip(Rect rect)
    {
        if (_recording != null) return; // a picture is not clipped by the screen's clips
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
        if (_recording != null || _clips.Count == 0) return;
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

    public bool BeginPicture(Picture picture, Color clear)
    {
        if (_recording != null) return false;
        if (!_pictures.TryGetValue(picture.Id, out var entry))
        {
            entry = new PictureEntry(picture);
            _pictures.Add(picture.Id, entry);
        }
        entry.Shapes.Clear();
        entry.Clear = clear;
        entry.ReadyFrame = long.MaxValue;
        _recording = entry;
        return true;
    }

    public void EndPicture()
    {
        if (_recording is not { } entry) return;
        _recording = null;
        if (entry.Owner.TryGetTarget(out var picture)) entry.Used = picture.Used;
        if (!entry.Waiting && !_noAtlas)
        {
            entry.Waiting = true;
            _waiting.Add(entry);
        }
    }

    public void DrawPicture(Picture picture, Rect source, Vector2 position, Vector2 size, float rotation, Color tint)
    {
        if (size.X == 0 || size.Y == 0 || source.Width <= 0 || source.Height <= 0 || !_pictures.TryGetValue(picture.Id, out var entry)) return;
        // Kept at the detail it is shown at (no finer than it was painted): its pixels are drawn about one to one.
        entry.Shown = MathF.Min(1f, MathF.Abs(size.X) / source.Width);
        if (entry.ReadyFrame > _frame)
        {
            Plain();
            entry.Shapes.Replay(this, PictureShapes.Placement(picture, source, position, size, rotation), tint);
            return;
        }
        // Only the parts that hold something: most of a figure's box is clear, and clear texels cost
        // as much to blend as painted ones.
        var map = PictureShapes.Placement(picture, source, position, size, rotation);
        float k = entry.Detail, ox = entry.Slot.X + Margin - entry.Origin.X, oy = entry.Slot.Y + Margin - entry.Origin.Y;
        // The atlas holds colour times coverage (see BeginFrame): drawn back premultiplied, with the tint
        // premultiplied too, it leaves exactly what the shapes would have.
        var c = ToRaylib(new Color(tint.R * tint.A, tint.G * tint.A, tint.B * tint.A, tint.A));
        if (!_premultiplied)
        {
            // Left on for the pictures that follow (an afterimage trail is a run of them): a change of
            // blending ends a batch of drawing.
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            _premultiplied = true;
        }
        Rlgl.CheckRenderBatchLimit(4 * entry.Pieces.Count);
        Rlgl.SetTexture(_atlas.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        foreach (var piece in entry.Pieces)
        {
            // A piece is in the atlas's texels at the picture's painted detail; the atlas's rows run bottom to top.
            float u0 = (ox + piece.X) / AtlasSize, u1 = (ox + piece.XMax) / AtlasSize;
            float v0 = 1 - (oy + piece.Y) / AtlasSize, v1 = 1 - (oy + piece.YMax) / AtlasSize;
            Corner(map, piece.X / k, piece.Y / k, u0, v0);
            Corner(map, piece.X / k, piece.YMax / k, u0, v1);
            Corner(map, piece.XMax / k, piece.YMax / k, u1, v1);
            Corner(map, piece.XMax / k, piece.Y / k, u1, v0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private bool _premultiplied;

    // Back to plain blending for anything that is not a picture from the atlas.
    private void Plain()
    {
        if (!_premultiplied) return;
        Raylib.EndBlendMode();
        _premultiplied = false;
    }

    private static void Corner(in Matrix3x2 map, float x, float y, float u, float v)
    {
        var p = Vector2.Transform(new Vector2(x, y), map);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void ReleasePicture(Picture picture)
    {
        if (_pictures.Remove(picture.Id, out var entry)) Forget(entry);
    }

    private void Forget(PictureEntry entry)
    {
        if (entry.HasSlot) _cells.Give(entry.Slot);
        entry.HasSlot = false;
        if (entry.Waiting) _waiting.Remove(entry);
        entry.Waiting = false;
        if (_recording == entry) _recording = null;
    }

    // OpenGL's blend factors and equation, for the pictures' own blending.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>
    /// Starts a frame: paints the pictures drawn last frame into the atlas, before anything of this
    /// frame is drawn, so the renderer has them done by the time they are read.
    /// </summary>
    public void BeginFrame()
    {
        _frame++;
        Plain();
        if (_waiting.Count == 0) return;
        if (_atlas.Id == 0 && !OpenAtlas()) return;
        bool painting = false;
        foreach (var entry in _waiting)
        {
            entry.Waiting = false;
            float k = entry.Shown;
            if (!FindPieces(entry, k, out int w, out int h))
            {
                // Nothing in it: drawn as nothing, from the atlas or not.
                entry.ReadyFrame = _frame;
                continue;
            }
            w += 2 * Margin;
            h += 2 * Margin;
            if (entry.HasSlot && (entry.Slot.Width < w || entry.Slot.Height < h))
            {
                _cells.Give(entry.Slot);
                entry.HasSlot = false;
            }
            if (!entry.HasSlot)
            {
                // No room: it goes on being drawn from its shapes.
                if (!_cells.TryTake(w, h, out var slot)) continue;
                entry.Slot = slot;
                entry.HasSlot = true;
            }
            entry.Detail = k;
            if (!painting)
            {
                painting = true;
                Raylib.BeginTextureMode(_atlas);
                // Painted onto clear black, colour blends as on screen and alpha adds up as coverage
                // does: each texel holds its colour times its coverage, so drawn back premultiplied
                // the picture leaves what its shapes would have left, whatever their colours.
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                Raylib.BeginBlendMode(BlendMode.CustomSeparate);
                Rlgl.EnableScissorTest();
            }
            var s = entry.Slot;
            // Its own cells only: cleared, and nothing of its shapes spills into a neighbour's.
            Rlgl.Scissor(s.X, AtlasSize - s.Y - s.Height, s.Width, s.Height);
            var clear = entry.Clear;
            var c = ToRaylib(new Color(clear.R * clear.A, clear.G * clear.A, clear.B * clear.A, clear.A));
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            Rlgl.ClearScreenBuffers();
            entry.Shapes.Replay(this, Matrix3x2.CreateScale(k) * Matrix3x2.CreateTranslation(s.X + Margin - entry.Origin.X, s.Y + Margin - entry.Origin.Y), Color.White);
            Rlgl.DrawRenderBatchActive();
            entry.ReadyFrame = _frame;
        }
        _waiting.Clear();
        if (!painting) return;
        Rlgl.DisableScissorTest();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    // Texels of the grid a picture is cut into for drawing.
    private const int PieceSize = 16;
    private bool[] _covered = new bool[256];

    // Cuts a picture, at `detail` atlas texels per pixel, into the runs of grid cells its shapes may
    // touch (in atlas texels from the picture's corner); the box round them is what the atlas keeps.
    private bool FindPieces(PictureEntry entry, float detail, out int width, out int height)
    {
        width = height = 0;
        entry.Pieces.Clear();
        int columns = Math.Max(1, (int)MathF.Ceiling(entry.Used.X * detail / PieceSize));
        int rows = Math.Max(1, (int)MathF.Ceiling(entry.Used.Y * detail / PieceSize));
        if (_covered.Length < columns * rows) _covered = new bool[Math.Max(columns * rows, _covered.Length * 2)];
        var covered = _covered.AsSpan(0, columns * rows);
        covered.Clear();
        if (!entry.Shapes.Cover(Matrix3x2.CreateScale(detail), PieceSize, covered, columns, rows)) return false;
        int x0 = columns, x1 = -1, y0 = rows, y1 = -1;
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < columns; x++)
            {
                if (!covered[y * columns + x]) continue;
                int run = x;
                while (run + 1 < columns && covered[y * columns + run + 1]) run++;
                entry.Pieces.Add(new Rect(x * PieceSize, y * PieceSize, (run - x + 1) * PieceSize, PieceSize));
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, run);
                y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
                x = run;
            }
        entry.Origin = new Vector2(x0 * PieceSize, y0 * PieceSize);
        width = (x1 - x0 + 1) * PieceSize;
        height = (y1 - y0 + 1) * PieceSize;
        return true;
    }

    private bool OpenAtlas()
    {
        _atlas = Raylib.LoadRenderTexture(AtlasSize, AtlasSize);
        if (!Raylib.IsRenderTextureValid(_atlas))
        {
            // Without one, every picture is drawn from its shapes.
            _atlas = default;
            _noAtlas = true;
            foreach (var entry in _waiting) entry.Waiting = false;
            _waiting.Clear();
            return false;
        }
        // A picture is kept at the size it is shown at, so its texels land one to one on the screen's
        // pixels: the nearest texel is as good as a smoothed one, and cheaper for a software renderer.
        Raylib.SetTextureFilter(_atlas.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(_atlas.Texture, TextureWrap.Clamp);
        return true;
    }

    /// <summary>A picture's shapes, and its place in the atlas once it has been painted there.</summary>
    private sealed class PictureEntry(Picture picture)
    {
        public readonly WeakReference<Picture> Owner = new(picture);
        public readonly PictureShapes Shapes = new();
        // The painted part in the picture's pixels; atlas texels per picture pixel as last shown, and as painted.
        public Vector2 Used;
        public float Shown = 1f, Detail = 1f;
        // The parts drawn (atlas texels from the picture's corner), and where the kept box starts among them.
        public readonly List<Rect> Pieces = new();
        public Vector2 Origin;
        public Color Clear;
        public AtlasSlot Slot;
        public bool HasSlot, Waiting;
        // The frame from which it is drawn from the atlas (never, until painted there).
        public long ReadyFrame = long.MaxValue;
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

    /// <summary>Frees the textures of sprites, and the atlas room of pictures, that the game no longer holds.</summary>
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
        _sweepPictures.Clear();
        foreach (var pair in _pictures)
            if (!pair.Value.Owner.TryGetTarget(out _)) _sweepPictures.Add(pair.Key);
        foreach (var id in _sweepPictures)
        {
            Forget(_pictures[id]);
            _pictures.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) t.Unload();
        _textures.Clear();
        if (_atlas.Id != 0) Raylib.UnloadRenderTexture(_atlas);
        _atlas = default;
        _pictures.Clear();
        _waiting.Clear();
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
