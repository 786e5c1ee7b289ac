using System.Numerics;

namespace Engine;

public enum HorizontalAlignment { Left, Center, Right }
public enum VerticalAlignment { Top, Middle, Bottom }

/// <summary>
/// A text in the rectangle: <see cref="FontSize"/> in canvas units (scaled with the canvas and the
/// object's scale), aligned horizontally and vertically (centred by default), one line per '\n'.
/// With <see cref="Wrap"/> long lines break at spaces to fit the width. With <see cref="RichText"/>
/// (on by default) the colour markup is drawn as coloured runs (see <see cref="Engine.RichText"/>).
/// <see cref="ShrinkToFit"/> lowers the size so a text that does not fit the rectangle still shows whole.
/// Texts do not catch the pointer unless <see cref="UiGraphic.BlocksPointer"/> is set.
/// The laid-out lines are kept until the text, size or width changes, so drawing the same text
/// every frame measures and allocates nothing.
/// </summary>
public sealed class UiText : UiGraphic
{
    private string _text = "";

    // Layout cache, with room for a one-line text from the start: a number that pops up mid-fight
    // is laid out without growing its lists.
    private readonly List<TextRun> _segments = new(1);
    private readonly List<Piece> _pieces = new(1);
    private readonly List<Line> _lines = new(1);
    private string? _laidText;
    private float _laidPx = -1, _laidWidth = -1, _laidHeight = -1;
    private bool _laidWrap, _laidRich, _laidShrink;
    private float _effectivePx, _lineHeight, _maxLineWidth;
    private Vector2 _laidScale = Vector2.One;

    private float _fontSize = 28, _outlineWidth;
    private HorizontalAlignment _alignment = HorizontalAlignment.Center;
    private VerticalAlignment _verticalAlignment = VerticalAlignment.Middle;
    private bool _wrap, _richText = true, _shrinkToFit;
    private Color _outlineColor = Color.Black;

    public UiText() => BlocksPointer = false;

    internal override bool Retained => true;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            UiSystem.Touch(Object);
        }
    }

    public float FontSize { get => _fontSize; set => Set(ref _fontSize, value); }
    public HorizontalAlignment Alignment { get => _alignment; set { if (_alignment == value) return; _alignment = value; UiSystem.Touch(Object); } }
    public VerticalAlignment VerticalAlignment { get => _verticalAlignment; set { if (_verticalAlignment == value) return; _verticalAlignment = value; UiSystem.Touch(Object); } }
    public bool Wrap { get => _wrap; set => Set(ref _wrap, value); }
    public bool RichText { get => _richText; set => Set(ref _richText, value); }
    public bool ShrinkToFit { get => _shrinkToFit; set => Set(ref _shrinkToFit, value); }

    /// <summary>
    /// Width in canvas units of a ring drawn round every glyph in <see cref="OutlineColor"/> (0: none),
    /// so a label reads against any backdrop: its contrast is then the text's against the ring's colour.
    /// </summary>
    public float OutlineWidth { get => _outlineWidth; set => Set(ref _outlineWidth, value); }

    /// <summary>The ring's colour; its opacity is multiplied by the text's own.</summary>
    public Color OutlineColor { get => _outlineColor; set => Set(ref _outlineColor, value); }

    /// <summary>The text without markup.</summary>
    public string PlainText => RichText ? Engine.RichText.Strip(_text) : _text;

    /// <summary>Height of the laid-out text in canvas units, as of the last time it was drawn.</summary>
    public float PreferredHeight => _lines.Count * _lineHeight / MathF.Max(_laidScale.Y, 1e-6f);

    /// <summary>Width of the longest line in canvas units, as of the last time it was drawn.</summary>
    public float PreferredWidth => _maxLineWidth / MathF.Max(_laidScale.X, 1e-6f);

    private readonly record struct Piece(string Text, bool HasColor, Color Color, float Width);
    private readonly record struct Line(int First, int Count, float Width);

    protected internal override void Draw(IGraphics graphics, Rect rect, Vector2 scale)
    {
        var baseColor = DrawColor;
        float px = FontSize * scale.Y;
        if (_text.Length == 0 || baseColor.A <= 0 || px < 0.5f) return;
        EnsureLayout(graphics, px, rect, scale);

        float total = _lines.Count * _lineHeight;
        float y = VerticalAlignment switch
        {
            VerticalAlignment.Top => rect.Y,
            VerticalAlignment.Bottom => rect.YMax - total,
            _ => rect.Y + (rect.Height - total) / 2,
        };
        float ring = OutlineWidth * scale.Y;
        if (ring > 0.01f && OutlineColor.A > 0)
        {
            var outline = OutlineColor * new Color(1, 1, 1, baseColor.A);
            if (graphics.KeepsPicturePixels && DrawRingedPicture(graphics, rect, y, total, ring, outline, baseColor)) return;
            DrawRinged(graphics, rect, y, ring, outline, baseColor);
        }
        else DrawLines(graphics, rect, y, Vector2.Zero, baseColor, false);
    }

    // The ring first, for the whole text, so no glyph's ring covers its neighbour's fill.
    private void DrawRinged(IGraphics graphics, Rect rect, float y, float ring, Color outline, Color fill)
    {
        // A thin ring reads as well from the four diagonals alone, at half the drawing.
        var offsets = ring <= 3.5f ? ThinRing : RoundRing;
        for (int i = 0; i < offsets.Length; i++)
            DrawLines(graphics, rect, y, offsets[i] * ring, outline, true);
        DrawLines(graphics, rect, y, Vector2.Zero, fill, false);
    }

    // An outlined text is its glyphs drawn five to nine times. Where the backend keeps pictures it is
    // painted once, ring and all, into one and drawn from it until something of it changes; the
    // picture's corner sits on a whole pixel, so its pixels are the ones the text would have left.
    private Picture? _ringed;
    private RingedKey _ringedKey;
    private readonly record struct RingedKey(string? Text, float Px, float Ring, Color Fill, Color Outline, Color Tint, Rect Rect, float Y);

    private bool DrawRingedPicture(IGraphics graphics, Rect rect, float y, float total, float ring, Color outline, Color fill)
    {
        float left = float.MaxValue, right = float.MinValue;
        for (int l = 0; l < _lines.Count; l++)
        {
            float x = LineX(rect, _lines[l].Width);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + _lines[l].Width);
        }
        if (_lines.Count == 0) return false;
        float pad = ring + 2;
        float x0 = MathF.Floor(left - pad), y0 = MathF.Floor(y - pad);
        int w = (int)MathF.Ceiling(right + pad - x0), h = (int)MathF.Ceiling(y + total + pad - y0);
        if (w > 2048 || h > 2048) return false;
        var key = new RingedKey(_laidText, _effectivePx, ring, fill, outline, StateTint, rect, y);
        if (_ringed is not { Painted: true } || key != _ringedKey || w > _ringed.Width || h > _ringed.Height)
        {
            if (_ringed == null || w > _ringed.Width || h > _ringed.Height)
            {
                if (_ringed != null) graphics.ReleasePicture(_ringed);
                _ringed = new Picture((w + 31) & ~31, (h + 31) & ~31);
            }
            // Cleared to the ring's colour, see-through: the ring's soft outer edge keeps its colour.
            if (!graphics.BeginPicture(_ringed, OutlineColor.WithAlpha(0))) return false;
            _ringed.Used = new Vector2(w, h);
            _ringed.Pivot = new Vector2(0, 1);
            _ringed.PixelsPerUnit = 1;
            DrawRinged(graphics, new Rect(rect.X - x0, rect.Y - y0, rect.Width, rect.Height), y - y0, ring, outline, fill);
            graphics.EndPicture();
            _ringed.Painted = true;
            _ringedKey = key;
        }
        graphics.DrawPicture(_ringed, new Rect(0, 0, w, h), new Vector2(x0, y0), new Vector2(w, h), 0, Color.White);
        return true;
    }

    private float LineX(Rect rect, float width) => Alignment switch
    {
        HorizontalAlignment.Left => rect.X,
        HorizontalAlignment.Right => rect.XMax - width,
        _ => rect.X + (rect.Width - width) / 2,
    };

    // Eight directions round a glyph for a thick ring (the diagonals pulled in so it is round, not
    // square); four diagonals for a thin one (a pixel or three: they cover the straight sides too).
    private static readonly Vector2[] RoundRing =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];
    private static readonly Vector2[] ThinRing = [new(0.85f, 0.85f), new(-0.85f, 0.85f), new(0.85f, -0.85f), new(-0.85f, -0.85f)];

    private void DrawLines(IGraphics graphics, Rect rect, float y, Vector2 offset, Color baseColor, bool solid)
    {
        y += offset.Y;
        for (int l = 0; l < _lines.Count; l++, y += _lineHeight)
        {
            var line = _lines[l];
            float x = LineX(rect, line.Width) + offset.X;
            for (int p = line.First; p < line.First + line.Count; p++)
            {
                var piece = _pieces[p];
                var color = piece.HasColor && !solid ? piece.Color * new Color(StateTint.R, StateTint.G, StateTint.B, baseColor.A) : baseColor;
                if (piece.Text.Length > 0 && color.A > 0) graphics.DrawText(piece.Text, new Vector2(x, y), _effectivePx, color);
                x += piece.Width;
            }
        }
    }

    private void EnsureLayout(IGraphics g, float px, Rect rect, Vector2 scale)
    {
        float width = Wrap || ShrinkToFit ? rect.Width : -1;
        float height = ShrinkToFit ? rect.Height : -1;
        bool sameText = string.Equals(_laidText, _text, StringComparison.Ordinal) && _laidWrap == Wrap && _laidRich == RichText;
        if (sameText && _laidPx == px && _laidWidth == width && _laidHeight == height && _laidShrink == ShrinkToFit) return;
        // Without wrapping, where the lines break does not depend on the size: a text scaling in or
        // out (or shrunk to a changing rectangle) keeps its pieces and only measures them again.
        bool keepPieces = sameText && !Wrap;
        _laidText = _text; _laidPx = px; _laidWidth = width; _laidHeight = height;
        _laidWrap = Wrap; _laidRich = RichText; _laidShrink = ShrinkToFit; _laidScale = scale;

        if (keepPieces) Remeasure(g, px);
        else
        {
            _segments.Clear();
            if (RichText) Engine.RichText.Parse(_text, _segments);
            else _segments.Add(new TextRun(_text, false, Color.White));
            Build(g, px, Wrap ? rect.Width : float.PositiveInfinity);
        }
        if (ShrinkToFit && _lines.Count > 0)
        {
            float fit = MathF.Min(Wrap ? 1f : rect.Width / MathF.Max(_maxLineWidth, 1e-3f), rect.Height / (_lines.Count * _lineHeight));
            if (fit < 1f)
            {
                float smaller = px * MathF.Max(fit, 0.05f) * 0.999f;
                if (Wrap) Build(g, smaller, rect.Width); else Remeasure(g, smaller);
            }
        }
    }

    private void Build(IGraphics g, float px, float maxWidth)
    {
        _pieces.Clear();
        _lines.Clear();
        _effectivePx = px;
        _lineHeight = g.MeasureText("Ag", px).Y;
        _maxLineWidth = 0;
        int lineStart = 0;
        float lineWidth = 0;
        for (int s = 0; s < _segments.Count; s++)
        {
            var seg = _segments[s];
            var text = seg.Text;
            int i = 0;
            while (true)
            {
                int nl = text.IndexOf('\n', i);
                int end = nl < 0 ? text.Length : nl;
                if (float.IsPositiveInfinity(maxWidth)) AddPiece(g, text.Substring(i, end - i), seg, ref lineWidth, lineStart);
                else AddWrapped(g, text, i, end, seg, maxWidth, ref lineStart, ref lineWidth);
                if (nl < 0) break;
                EndLine(g, ref lineStart, ref lineWidth);
                i = nl + 1;
            }
        }
        EndLine(g, ref lineStart, ref lineWidth);
    }

    private void AddWrapped(IGraphics g, string text, int from, int to, TextRun seg, float maxWidth, ref int lineStart, ref float lineWidth)
    {
        int i = from;
        while (i < to)
        {
            int j = i;
            while (j < to && text[j] != ' ') j++;
            int wordEnd = j;
            while (j < to && text[j] == ' ') j++;
            var word = text.Substring(i, wordEnd - i);
            float wordWidth = g.MeasureText(word, _effectivePx).X;
            if (lineWidth > 0 && lineWidth + wordWidth > maxWidth) EndLine(g, ref lineStart, ref lineWidth);
            AddPiece(g, text.Substring(i, j - i), seg, ref lineWidth, lineStart);
            i = j;
        }
    }

    private void AddPiece(IGraphics g, string text, TextRun seg, ref float lineWidth, int lineStart)
    {
        if (text.Length == 0) return;
        int last = _pieces.Count - 1;
        if (last >= lineStart && _pieces[last].HasColor == seg.HasColor && _pieces[last].Color == seg.Color)
        {
            var merged = _pieces[last].Text + text;
            lineWidth -= _pieces[last].Width;
            float w = g.MeasureText(merged, _effectivePx).X;
            _pieces[last] = new Piece(merged, seg.HasColor, seg.Color, w);
            lineWidth += w;
            return;
        }
        float width = g.MeasureText(text, _effectivePx).X;
        _pieces.Add(new Piece(text, seg.HasColor, seg.Color, width));
        lineWidth += width;
    }

    private void Remeasure(IGraphics g, float px)
    {
        _effectivePx = px;
        _lineHeight = g.MeasureText("Ag", px).Y;
        _maxLineWidth = 0;
        for (int l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            float width = 0;
            for (int p = line.First; p < line.First + line.Count; p++)
            {
                var piece = _pieces[p];
                float w = g.MeasureText(piece.Text, px).X;
                _pieces[p] = piece with { Width = w };
                width += w;
            }
            if (line.Count > 0) width -= TrailingSpaces(g, _pieces[line.First + line.Count - 1]);
            _lines[l] = line with { Width = width };
            if (width > _maxLineWidth) _maxLineWidth = width;
        }
    }

    // Trailing spaces of a wrapped line do not count for its alignment.
    private float TrailingSpaces(IGraphics g, in Piece p)
    {
        int trimmed = p.Text.Length;
        while (trimmed > 0 && p.Text[trimmed - 1] == ' ') trimmed--;
        if (trimmed == p.Text.Length) return 0;
        return p.Width - (trimmed == 0 ? 0 : g.MeasureText(p.Text[..trimmed], _effectivePx).X);
    }

    private void EndLine(IGraphics g, ref int lineStart, ref float lineWidth)
    {
        float width = lineWidth;
        int last = _pieces.Count - 1;
        if (last >= lineStart) width -= TrailingSpaces(g, _pieces[last]);
        _lines.Add(new Line(lineStart, _pieces.Count - lineStart, width));
        if (width > _maxLineWidth) _maxLineWidth = width;
        lineStart = _pieces.Count;
        lineWidth = 0;
    }
}
