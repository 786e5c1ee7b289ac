using System.Numerics;

namespace Engine;

public enum DrawKind { Clear, Rect, RoundedRect, RectOutline, Circle, Polygon, Line, Sprite, Text, Picture, Capsule }

/// <summary>One recorded draw call; <see cref="Bounds"/> is in window pixels.</summary>
public readonly record struct DrawCommand(DrawKind Kind, Rect Bounds, Color Color, string? Text = null, Sprite? Sprite = null, MaterialKind Material = MaterialKind.Default);

/// <summary>
/// The headless backend's graphics: records what would be drawn in the last frame so tests can
/// read it. Reuses its buffer, so recording allocates nothing once warmed up.
/// </summary>
public sealed class RecordingGraphics : IGraphics
{
    private readonly CommandBuffer _commands = new();
    private int _clipDepth;
    // Where the commands of the picture being painted start: they are dropped when it ends, since a
    // picture's shapes are not on screen (drawing the picture is).
    private int _pictureStart = -1;

    public IReadOnlyList<DrawCommand> Commands => _commands;
    public int ClipDepth => _clipDepth;

    /// <summary>Pictures painted since this recorder was made (each is drawn afterwards as one <see cref="DrawKind.Picture"/> command).</summary>
    public int PicturesPainted { get; private set; }

    /// <summary>Approximate text width per character, as a share of the text size.</summary>
    public float CharWidth { get; set; } = 0.55f;

    public void Clear(Color color)
    {
        if (_pictureStart >= 0) return; // clearing a picture, not the frame
        _commands.Clear(); _clipDepth = 0; Add(DrawKind.Clear, default, color);
    }
    public void FillRect(Rect rect, Color color) => Add(DrawKind.Rect, rect, color);
    public void FillRoundedRect(Rect rect, float radius, Color color) => Add(DrawKind.RoundedRect, rect, color);
    public void DrawRectOutline(Rect rect, float thickness, Color color) => Add(DrawKind.RectOutline, rect, color);
    public void FillCircle(Vector2 c, float r, Color color) => Add(DrawKind.Circle, new Rect(c.X - r, c.Y - r, 2 * r, 2 * r), color);

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length == 0) return;
        var lo = points[0];
        var hi = lo;
        for (int i = 1; i < points.Length; i++) { lo = Vector2.Min(lo, points[i]); hi = Vector2.Max(hi, points[i]); }
        Add(DrawKind.Polygon, new Rect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y), color);
    }

    public void DrawLine(Vector2 a, Vector2 b, float t, Color color) =>
        Add(DrawKind.Line, new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(a.X - b.X), MathF.Abs(a.Y - b.Y)), color);

    /// <summary>One command for the whole limb; its bounds hold both round ends.</summary>
    public void DrawCapsule(Vector2 a, Vector2 b, float t, Color color)
    {
        float r = t * 0.5f;
        Add(DrawKind.Capsule, new Rect(MathF.Min(a.X, b.X) - r, MathF.Min(a.Y, b.Y) - r, MathF.Abs(a.X - b.X) + t, MathF.Abs(a.Y - b.Y) + t), color);
    }

    public void DrawSprite(Sprite sprite, Vector2 position, Vector2 size, float rotation, Rect source, Color tint, MaterialKind material)
    {
        float w = MathF.Abs(size.X), h = MathF.Abs(size.Y);
        var bounds = new Rect(position.X - sprite.Pivot.X * w, position.Y - (1 - sprite.Pivot.Y) * h, w, h);
        _commands.Add(DrawKind.Sprite, bounds, tint, null, sprite, material);
    }

    // Texts measured lately, by the text's identity: the HUD draws the same few strings every
    // frame (an outlined label five times in a row).
    private struct Measured { public string? Text; public float Size, CharWidth; public Vector2 Extent; }
    private readonly Measured[] _measured = new Measured[32];

    public void DrawText(string text, Vector2 topLeft, float size, Color color)
    {
        ref var m = ref _measured[System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(text) & (32 - 1)];
        if (!ReferenceEquals(text, m.Text) || size != m.Size || CharWidth != m.CharWidth)
        {
            m.Extent = MeasureText(text, size);
            m.Text = text; m.Size = size; m.CharWidth = CharWidth;
        }
        _commands.Add(DrawKind.Text, new Rect(topLeft.X, topLeft.Y, m.Extent.X, m.Extent.Y), color, text);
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

    /// <summary>Which texts have glyphs (all by default); a test sets it to stand for a system that lacks a font.</summary>
    public Func<string, bool>? HasGlyphs { get; set; }

    public bool CanDrawText(string text) => HasGlyphs?.Invoke(text) ?? true;

    public bool BeginPicture(Picture picture, Color clear)
    {
        if (_pictureStart >= 0) throw new InvalidOperationException($"{picture} painted while another picture is being painted");
        _pictureStart = _commands.Count;
        PicturesPainted++;
        return true;
    }

    /// <summary>A recorder keeps no pixels: a picture's shapes need not be drawn at all.</summary>
    public bool KeepsPicturePixels => false;

    public void EndPicture()
    {
        if (_pictureStart < 0) return;
        _commands.Truncate(_pictureStart);
        _pictureStart = -1;
    }

    public void DrawPicture(Picture picture, Rect source, Vector2 position, Vector2 size, float rotation, Color tint)
    {
        float w = MathF.Abs(size.X), h = MathF.Abs(size.Y);
        var bounds = new Rect(position.X - picture.Pivot.X * w, position.Y - (1 - picture.Pivot.Y) * h, w, h);
        _commands.Add(DrawKind.Picture, bounds, tint);
    }

    /// <summary>The kind, place and colour of the last command recorded; false when there is none.</summary>
    internal bool LastRecorded(out DrawKind kind, out Rect bounds, out Color color) => _commands.Last(out kind, out bounds, out color);

    /// <summary>Records a command as a call recorded it before (the UI drawing a part that did not change).</summary>
    internal void Repeat(DrawKind kind, in Rect bounds, in Color color, string? text, Sprite? sprite, MaterialKind material) =>
        _commands.Add(kind, bounds, color, text, sprite, material);

    public void PushClip(Rect rect) => _clipDepth++;
    public void PopClip() { if (_clipDepth > 0) _clipDepth--; }

    private void Add(DrawKind kind, in Rect bounds, in Color color) => _commands.Add(kind, bounds, color);

    /// <summary>Texts drawn in the last frame.</summary>
    public IEnumerable<string> Texts
    {
        get { foreach (var c in _commands) if (c.Kind == DrawKind.Text) yield return c.Text!; }
    }

    /// <summary>
    /// The recorded commands. Starting a frame only resets the count: the slots are overwritten as
    /// the frame is drawn, so no frame pays for wiping the previous one. The plain values and the
    /// text and sprite references sit in separate arrays, and a reference slot is written only when
    /// it changes, so recording a shape copies no references at all.
    /// </summary>
    private sealed class CommandBuffer : IReadOnlyList<DrawCommand>
    {
        private struct Entry
        {
            public DrawKind Kind;
            public MaterialKind Material;
            public Rect Bounds;
            public Color Color;
        }

        private Entry[] _items = new Entry[1024];
        private string?[] _texts = new string?[1024];
        private Sprite?[] _sprites = new Sprite?[1024];
        private int _count;

        public int Count => _count;

        public DrawCommand this[int index]
        {
            get
            {
                if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {_count} recorded commands");
                ref readonly var e = ref _items[index];
                return new DrawCommand(e.Kind, e.Bounds, e.Color, _texts[index], _sprites[index], e.Material);
            }
        }

        public void Clear() => _count = 0;

        public bool Last(out DrawKind kind, out Rect bounds, out Color color)
        {
            if (_count == 0) { kind = default; bounds = default; color = default; return false; }
            ref readonly var e = ref _items[_count - 1];
            kind = e.Kind; bounds = e.Bounds; color = e.Color;
            return true;
        }

        public void Truncate(int count) => _count = Math.Min(_count, count);

        public void Add(DrawKind kind, in Rect bounds, in Color color, string? text = null, Sprite? sprite = null, MaterialKind material = MaterialKind.Default)
        {
            int i = _count;
            if (i == _items.Length)
            {
                Array.Resize(ref _items, i * 2);
                Array.Resize(ref _texts, i * 2);
                Array.Resize(ref _sprites, i * 2);
            }
            ref var e = ref _items[i];
            e.Kind = kind;
            e.Material = material;
            e.Bounds = bounds;
            e.Color = color;
            if (!ReferenceEquals(_texts[i], text)) _texts[i] = text;
            if (!ReferenceEquals(_sprites[i], sprite)) _sprites[i] = sprite;
            _count = i + 1;
        }

        public IEnumerator<DrawCommand> GetEnumerator()
        {
            for (int i = 0; i < _count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
