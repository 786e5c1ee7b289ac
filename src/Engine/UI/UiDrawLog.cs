using System.Numerics;

namespace Engine;

/// <summary>
/// The graphics the UI draws through: each call goes on to the backend and is also written down,
/// so that a part of the UI that has not changed since the last frame can be drawn again by
/// sending its calls once more (<see cref="CopyFrom"/>) instead of laying it out and drawing each
/// of its graphics anew. What cannot be sent again (painting pictures, clearing) is counted in
/// <see cref="Unrepeatable"/>, and whoever wrote it down does not keep it.
/// <para>Drawing into a <see cref="RecordingGraphics"/>, each call also keeps the command it
/// recorded, and sending it again records that command once more (a text's size with the letter
/// width it was measured with).</para>
/// </summary>
internal sealed class UiDrawLog : IGraphics
{
    private enum Op : byte { Rect, RoundedRect, RectOutline, Circle, Polygon, Line, Capsule, Sprite, Text, Picture, PushClip, PopClip }

    private struct Entry
    {
        public Op Op;
        public MaterialKind Material;
        public Rect Rect;
        public Color Color;
        public Vector2 A, B;
        public float F;
        public int First, Count;   // a polygon's points
        // What a recorder recorded for the call (Recorded), with the letter width a text was measured at.
        public bool Recorded;
        public DrawKind Kind;
        public Rect Bounds;
        public float CharWidth;
    }

    private Entry[] _entries = new Entry[1024];
    private object?[] _refs = new object?[1024];   // the text, sprite or picture of an entry
    private Vector2[] _points = new Vector2[256];
    private int _count, _pointCount;
    private IGraphics _target = null!;
    private RecordingGraphics? _recorder;
    private int _recordedBefore;

    public int Count => _count;

    /// <summary>Calls written since the log began that cannot be sent again.</summary>
    public int Unrepeatable { get; private set; }

    /// <summary>Empties the log for a new frame drawn into <paramref name="target"/>.</summary>
    public void Begin(IGraphics target)
    {
        _target = target;
        _recorder = target as RecordingGraphics;
        _count = 0;
        _pointCount = 0;
        Unrepeatable = 0;
    }

    /// <summary>Sends <paramref name="count"/> calls written in <paramref name="from"/> to the backend again and writes them here too.</summary>
    public void CopyFrom(UiDrawLog from, int start, int count)
    {
        int at = _count;
        if (at + count > _entries.Length)
        {
            int size = Math.Max(_entries.Length * 2, at + count);
            Array.Resize(ref _entries, size);
            Array.Resize(ref _refs, size);
        }
        Array.Copy(from._entries, start, _entries, at, count);
        Array.Copy(from._refs, start, _refs, at, count);
        _count = at + count;
        for (int i = at; i < at + count; i++)
        {
            ref var e = ref _entries[i];
            if (e.Op == Op.Polygon)
            {
                // The points move to this log's own list.
                var points = from._points.AsSpan(e.First, e.Count);
                if (_pointCount + points.Length > _points.Length) Array.Resize(ref _points, Math.Max(_points.Length * 2, _pointCount + points.Length));
                points.CopyTo(_points.AsSpan(_pointCount));
                e.First = _pointCount;
                _pointCount += points.Length;
                if (!Repeat(e, null)) _target.FillPolygon(points, e.Color);
                continue;
            }
            var r = _refs[i];
            if (!Repeat(e, r)) Send(e, r);
        }
    }

    // Records the command the call recorded last time straight away, when it can.
    private bool Repeat(in Entry e, object? r)
    {
        var recorder = _recorder;
        if (recorder == null || !e.Recorded || (e.Kind == DrawKind.Text && e.CharWidth != recorder.CharWidth)) return false;
        recorder.Repeat(e.Kind, e.Bounds, e.Color, e.Kind == DrawKind.Text ? (string?)r : null, e.Kind == DrawKind.Sprite ? (Sprite?)r : null, e.Material);
        return true;
    }

    private void Send(in Entry e, object? r)
    {
        var g = _target;
        switch (e.Op)
        {
            case Op.Rect: g.FillRect(e.Rect, e.Color); break;
            case Op.RoundedRect: g.FillRoundedRect(e.Rect, e.F, e.Color); break;
            case Op.RectOutline: g.DrawRectOutline(e.Rect, e.F, e.Color); break;
            case Op.Circle: g.FillCircle(e.A, e.F, e.Color); break;
            case Op.Line: g.DrawLine(e.A, e.B, e.F, e.Color); break;
            case Op.Capsule: g.DrawCapsule(e.A, e.B, e.F, e.Color); break;
            case Op.Sprite: g.DrawSprite((Sprite)r!, e.A, e.B, e.F, e.Rect, e.Color, e.Material); break;
            case Op.Text: g.DrawText((string)r!, e.A, e.F, e.Color); break;
            case Op.Picture: g.DrawPicture((Picture)r!, e.Rect, e.A, e.B, e.F, e.Color); break;
            case Op.PushClip: g.PushClip(e.Rect); break;
            case Op.PopClip: g.PopClip(); break;
        }
    }

    // Notes how many commands the recorder holds before a call is passed on.
    private void Before() { if (_recorder != null) _recordedBefore = _recorder.Commands.Count; }

    private void Add(in Entry e, object? r)
    {
        int i = _count;
        if (i == _entries.Length)
        {
            Array.Resize(ref _entries, i * 2);
            Array.Resize(ref _refs, i * 2);
        }
        _entries[i] = e;
        ref var added = ref _entries[i];
        added.Recorded = false;
        var recorder = _recorder;
        if (recorder != null && recorder.Commands.Count == _recordedBefore + 1 && recorder.LastRecorded(out added.Kind, out added.Bounds, out var color))
        {
            added.Recorded = color == e.Color;
            added.CharWidth = recorder.CharWidth;
        }
        if (!ReferenceEquals(_refs[i], r)) _refs[i] = r;
        _count = i + 1;
    }

    private void Add(Op op, in Rect rect, in Color color, Vector2 a = default, Vector2 b = default, float f = 0, object? r = null, MaterialKind material = MaterialKind.Default) =>
        Add(new Entry { Op = op, Rect = rect, Color = color, A = a, B = b, F = f, Material = material }, r);

    // ---- IGraphics: drawn at once and written down ------------------------------------

    public void FillRect(Rect rect, Color color) { Before(); _target.FillRect(rect, color); Add(Op.Rect, rect, color); }
    public void FillRoundedRect(Rect rect, float radius, Color color) { Before(); _target.FillRoundedRect(rect, radius, color); Add(Op.RoundedRect, rect, color, f: radius); }
    public void DrawRectOutline(Rect rect, float thickness, Color color) { Before(); _target.DrawRectOutline(rect, thickness, color); Add(Op.RectOutline, rect, color, f: thickness); }
    public void FillCircle(Vector2 center, float radius, Color color) { Before(); _target.FillCircle(center, radius, color); Add(Op.Circle, default, color, center, f: radius); }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        Before();
        _target.FillPolygon(points, color);
        if (_pointCount + points.Length > _points.Length) Array.Resize(ref _points, Math.Max(_points.Length * 2, _pointCount + points.Length));
        points.CopyTo(_points.AsSpan(_pointCount));
        Add(new Entry { Op = Op.Polygon, Color = color, First = _pointCount, Count = points.Length }, null);
        _pointCount += points.Length;
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) { Before(); _target.DrawLine(a, b, thickness, color); Add(Op.Line, default, color, a, b, thickness); }
    public void DrawCapsule(Vector2 a, Vector2 b, float thickness, Color color) { Before(); _target.DrawCapsule(a, b, thickness, color); Add(Op.Capsule, default, color, a, b, thickness); }

    public void DrawSprite(Sprite sprite, Vector2 position, Vector2 size, float rotation, Rect source, Color tint, MaterialKind material)
    {
        Before();
        _target.DrawSprite(sprite, position, size, rotation, source, tint, material);
        Add(Op.Sprite, source, tint, position, size, rotation, sprite, material);
    }

    public void DrawText(string text, Vector2 topLeft, float size, Color color) { Before(); _target.DrawText(text, topLeft, size, color); Add(Op.Text, default, color, topLeft, f: size, r: text); }

    public void DrawPicture(Picture picture, Rect source, Vector2 position, Vector2 size, float rotation, Color tint)
    {
        Before();
        _target.DrawPicture(picture, source, position, size, rotation, tint);
        Add(Op.Picture, source, tint, position, size, rotation, picture);
    }

    public void PushClip(Rect rect) { Before(); _target.PushClip(rect); Add(Op.PushClip, rect, default); }
    public void PopClip() { Before(); _target.PopClip(); Add(Op.PopClip, default, default); }

    // ---- asked of the backend, nothing to write down ------------------------------------

    public Vector2 MeasureText(string text, float size) => _target.MeasureText(text, size);
    public bool CanDrawText(string text) => _target.CanDrawText(text);
    public bool KeepsPicturePixels => _target.KeepsPicturePixels;

    // ---- cannot be sent again -----------------------------------------------------------

    public void Clear(Color color) { Unrepeatable++; _target.Clear(color); }
    public bool BeginPicture(Picture picture, Color clear) { Unrepeatable++; return _target.BeginPicture(picture, clear); }
    public void EndPicture() { Unrepeatable++; _target.EndPicture(); }
    public void ReleasePicture(Picture picture) { Unrepeatable++; _target.ReleasePicture(picture); }
}
