using System.Numerics;

namespace Engine;

/// <summary>
/// What a backend draws with. Coordinates are window pixels, x right and y down. The window
/// backend draws for real; <see cref="RecordingGraphics"/> records, for tests and headless runs.
/// </summary>
public interface IGraphics
{
    void Clear(Color color);
    void FillRect(Rect rect, Color color);
    void FillRoundedRect(Rect rect, float radius, Color color);
    void DrawRectOutline(Rect rect, float thickness, Color color);
    void FillCircle(Vector2 center, float radius, Color color);
    /// <summary>A convex polygon, points in order (either winding).</summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, Color color);
    void DrawLine(Vector2 a, Vector2 b, float thickness, Color color);
    /// <summary>A thick line with round ends (a limb): by default the line and a circle at each end.</summary>
    void DrawCapsule(Vector2 a, Vector2 b, float thickness, Color color)
    {
        DrawLine(a, b, thickness, color);
        FillCircle(a, thickness * 0.5f, color);
        FillCircle(b, thickness * 0.5f, color);
    }
    /// <summary>
    /// A sprite placed by the centre of its pivot at <paramref name="position"/>, scaled to
    /// <paramref name="size"/> pixels (a negative size mirrors), turned clockwise by
    /// <paramref name="rotation"/> degrees; <paramref name="source"/> is the part of the picture in 0..1.
    /// </summary>
    void DrawSprite(Sprite sprite, Vector2 position, Vector2 size, float rotation, Rect source, Color tint, MaterialKind material);
    void DrawText(string text, Vector2 topLeft, float size, Color color);
    Vector2 MeasureText(string text, float size);
    /// <summary>Whether the backend has a font with glyphs for all of <paramref name="text"/> (a recorder draws anything).</summary>
    bool CanDrawText(string text) => true;
    /// <summary>Clips later drawing to a rectangle until <see cref="PopClip"/>.</summary>
    void PushClip(Rect rect);
    void PopClip();

    /// <summary>
    /// Sends later drawing into <paramref name="picture"/> (its pixels, y down), cleared to
    /// <paramref name="clear"/>, until <see cref="EndPicture"/>. Shapes in it blend as on screen, and
    /// its alpha adds up as the screen's coverage would, so drawing it back looks as drawing the
    /// shapes did. False when the backend keeps no pictures: draw the shapes directly then.
    /// </summary>
    bool BeginPicture(Picture picture, Color clear) => false;
    /// <summary>Whether what is painted into a picture is kept (false: a recorder, which keeps no pixels; painting may be skipped).</summary>
    bool KeepsPicturePixels => true;
    void EndPicture() { }
    /// <summary>A picture's <paramref name="source"/> pixels, placed as <see cref="DrawSprite"/> places a sprite.</summary>
    void DrawPicture(Picture picture, Rect source, Vector2 position, Vector2 size, float rotation, Color tint) { }
    /// <summary>Frees what the backend keeps for <paramref name="picture"/> (it is painted anew before its next use).</summary>
    void ReleasePicture(Picture picture) { }
}

/// <summary>How a sprite's pixels are turned into colour.</summary>
public enum MaterialKind
{
    /// <summary>The picture times the tint.</summary>
    Default,
    /// <summary>A flat silhouette: the picture's alpha with the tint's colour (afterimages).</summary>
    Silhouette,
}

/// <summary>A named material asset ("Sprites/Default", "long/ghost").</summary>
public sealed record Material(string Name, MaterialKind Kind);

/// <summary>A picture made by code: RGBA pixels, a pivot (0..1, y up) and pixels per world unit.</summary>
public sealed class Sprite
{
    private static int _nextId;
    public Sprite(string name, int width, int height, Color[] pixels, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
            throw new ArgumentException($"sprite '{name}': {pixels.Length} pixels do not fill {width} x {height}");
        Name = name; Width = width; Height = height; Pixels = pixels;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Paints a sprite with a function of the pixel (x right, y down) to colour.</summary>
    public static Sprite Paint(string name, int width, int height, Func<int, int, Color> paint, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        var px = new Color[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) px[y * width + x] = paint(x, y);
        return new Sprite(name, width, height, px, pivot, pixelsPerUnit);
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Color[] Pixels { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);
    public override string ToString() => Name;

    // The upload bytes worked out ahead (null: not yet; Taken: handed over).
    private byte[]? _rgba8;
    private static readonly byte[] Taken = [];

    /// <summary>
    /// Works out the bytes of <see cref="TakeRgba8"/> now, so that a worker thread that painted the
    /// picture spares the drawing thread the work.
    /// </summary>
    public void PrepareRgba8()
    {
        if (Volatile.Read(ref _rgba8) != null) return;
        Interlocked.CompareExchange(ref _rgba8, Rgba8(), null);
    }

    /// <summary>
    /// The pixels as 8-bit RGBA (straight alpha), fully transparent pixels given the colour of their
    /// painted neighbours so that smooth scaling pulls no dark fringe into a shape's edge: what a
    /// graphics device uploads. Bytes prepared ahead are handed over once and not kept.
    /// </summary>
    public byte[] TakeRgba8()
    {
        var ready = Interlocked.Exchange(ref _rgba8, Taken);
        return ready is { Length: > 0 } ? ready : Rgba8();
    }

    private byte[] Rgba8()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < Pixels.Length; i++)
        {
            var c = Pixels[i];
            int o = i * 4;
            bytes[o] = c.R8; bytes[o + 1] = c.G8; bytes[o + 2] = c.B8; bytes[o + 3] = c.A8;
        }
        BleedIntoTransparent(bytes, Width, Height);
        return bytes;
    }

    private static void BleedIntoTransparent(byte[] px, int width, int height)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                if (px[o + 3] != 0) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if ((dx | dy) == 0 || nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
                        int q = (ny * width + nx) * 4;
                        if (px[q + 3] == 0) continue;
                        r += px[q]; g += px[q + 1]; b += px[q + 2]; n++;
                    }
                if (n == 0) continue;
                px[o] = (byte)(r / n); px[o + 1] = (byte)(g / n); px[o + 2] = (byte)(b / n);
            }
    }

    private RowRange _opaqueRows, _paintedRows;
    private bool _rowsKnown;

    /// <summary>The longest run of rows (from the top) in which every pixel is fully opaque; empty when there is none.</summary>
    public RowRange OpaqueRows { get { FindRows(); return _opaqueRows; } }

    /// <summary>The rows from the first to the last that has any pixel that is not fully transparent.</summary>
    public RowRange PaintedRows { get { FindRows(); return _paintedRows; } }

    // Worked out once, the first time a drawing asks: a picture is not repainted once it is drawn.
    private void FindRows()
    {
        if (_rowsKnown) return;
        int bestFirst = 0, bestCount = 0, runFirst = 0, runCount = 0, firstPainted = -1, lastPainted = -1;
        for (int y = 0; y < Height; y++)
        {
            bool opaque = true, painted = false;
            var row = Pixels.AsSpan(y * Width, Width);
            for (int x = 0; x < row.Length; x++)
            {
                byte a = row[x].A8;
                if (a != 255) opaque = false;
                if (a != 0) painted = true;
                if (!opaque && painted) break;
            }
            if (painted) { if (firstPainted < 0) firstPainted = y; lastPainted = y; }
            if (opaque)
            {
                if (runCount == 0) runFirst = y;
                if (++runCount > bestCount) { bestFirst = runFirst; bestCount = runCount; }
            }
            else runCount = 0;
        }
        _opaqueRows = new RowRange(bestFirst, bestCount);
        _paintedRows = firstPainted < 0 ? default : new RowRange(firstPainted, lastPainted - firstPainted + 1);
        _rowsKnown = true;
    }
}

/// <summary>A run of <see cref="Count"/> rows of a picture starting at row <see cref="First"/> (0 is the top).</summary>
public readonly record struct RowRange(int First, int Count)
{
    public int End => First + Count;
    public bool IsEmpty => Count <= 0;
}

/// <summary>The order of the world's sorting layers, back to front.</summary>
public static class SortingLayers
{
    private static string[] Names = ["Background", "Default", "Foreground", "Effects"];

    public static int IndexOf(string name)
    {
        // The world sort asks this twice per comparison. Layer names are nearly always the same
        // literal strings, so a scan by reference finds them without comparing characters.
        var names = Names;
        for (int i = 0; i < names.Length; i++)
            if (ReferenceEquals(names[i], name)) return i;
        for (int i = 0; i < names.Length; i++)
            if (names[i] == name) return i;
        return 1;
    }

    /// <summary>Defines the layer order (content calls this once at start).</summary>
    public static void Define(params string[] backToFront) => Names = (string[])backToFront.Clone();
}

/// <summary>A component that draws in the world, sorted by layer and order.</summary>
public interface IWorldDrawable
{
    string SortingLayer { get; }
    int SortingOrder { get; }
    void Draw(Painter painter);
}

/// <summary>The window size in pixels and its density.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>Dots per inch; gestures scale their travel threshold by it.</summary>
    public float Dpi { get; set; } = 200f;
    /// <summary>Whether the window has the player's attention (the keyboard focus); always true headless.</summary>
    public bool Focused { get; set; } = true;
}
