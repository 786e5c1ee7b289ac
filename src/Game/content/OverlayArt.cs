/*
 * Holds the sprites of the match overlays behind lazies, so a group is painted when its property
 * is first read and the same objects are returned from then on. Lettering starts as polylines on a
 * grid 140 units high, built by Digit and FightStrokes; Word slants and scales them into pixels
 * and strokes them in layers. Mark and Curtain skip the grid and draw straight in pixels. Each of
 * the three paints its own PixelCanvas from back to front and ends by turning it into a sprite.
 */
using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// Pictures of the match overlays, painted once per process: the countdown's big slanted
/// digits and its "FIGHT!", the round banner's numbers, the round marks and the curtains.
/// </summary>
public static class OverlayArt
{
    private static readonly Color Ink = Color.Hex("#1A1206");
    /// <summary>
    /// Colour stops for PixelCanvas.Sample, from the top of a letter (0) to its bottom (1). They
    /// must stay in rising order, because Sample takes the first stop at or past the asked
    /// position.
    /// </summary>
    internal static readonly (float, Color)[] Fire =
    [
        (0f, Color.Hex("#FFF1B0")), (0.35f, Color.Hex("#FFC247")), (0.65f, Color.Hex("#FF8A2A")), (1f, Color.Hex("#C2361B")),
    ];
    internal static readonly (float, Color)[] Steel =
    [
        (0f, Color.Hex("#FFFFFF")), (0.5f, Color.Hex("#DDE3F0")), (1f, Color.Hex("#8E9AB5")),
    ];

    /// <summary>
    /// The order is the contract: the number shown is the index, so the word sits at 0 and digit n
    /// at n. A Lazy with a factory lets one thread paint while others wait. Callers get this very
    /// array, so writing to it would change it for everyone.
    /// </summary>
    private static readonly Lazy<Sprite[]> Countdown = new(() =>
        [Word("Countdown/Fight", FightStrokes(), 470, Fire), Word("Countdown/1", Digit(1), 100, Fire),
         Word("Countdown/2", Digit(2), 100, Fire), Word("Countdown/3", Digit(3), 100, Fire)]);

    /// <summary>
    /// Index i holds digit i + 1. At scale 0.7 a digit's picture is 144 x 143 pixels, against 206 x
    /// 205 at full scale.
    /// </summary>
    private static readonly Lazy<Sprite[]> RoundNumbers = new(() =>
        [Word("Round/1", Digit(1), 100, Fire, 0.7f), Word("Round/2", Digit(2), 100, Fire, 0.7f), Word("Round/3", Digit(3), 100, Fire, 0.7f)]);

    private static readonly Lazy<Sprite> WinMark = new(() => Mark("Mark/Win", win: true));
    private static readonly Lazy<Sprite> LoseMark = new(() => Mark("Mark/Lose", win: false));
    /// <summary>
    /// The null case is a third state, a round with no result to show, and takes the default branch
    /// in Mark.
    /// </summary>
    private static readonly Lazy<Sprite> NullMark = new(() => Mark("Mark/None", win: null));
    private static readonly Lazy<Sprite> UpperCurtain = new(() => Curtain("Curtain/Upper", innerEdgeAtBottom: true));
    private static readonly Lazy<Sprite> LowerCurtain = new(() => Curtain("Curtain/Lower", innerEdgeAtBottom: false));

    /// <summary>The countdown's pictures by the number shown: 0 is "FIGHT!", then 1, 2, 3.</summary>
    public static Sprite[] CountdownSprites => Countdown.Value;

    /// <summary>The banner's number by rounds finished: 0 shows "1".</summary>
    public static Sprite[] RoundNumberSprites => RoundNumbers.Value;

    public static Sprite Win => WinMark.Value;
    public static Sprite Lose => LoseMark.Value;
    public static Sprite None => NullMark.Value;
    public static Sprite CurtainUpper => UpperCurtain.Value;
    public static Sprite CurtainLower => LowerCurtain.Value;

    // ---- lettering ----------------------------------------------------------------------

    /// <summary>Strokes of digit <paramref name="d"/> (0 to 9) on a 100 x 140 grid (y down).</summary>
    internal static Vector2[][] Digit(int d) => d switch
    {
        0 => [PixelCanvas.Arc(new(50, 70), 34, 57, 0, 360, 32)],
        1 => [[new(28, 34), new(56, 12), new(56, 128)], [new(30, 128), new(82, 128)]],
        2 => [Concat(PixelCanvas.Arc(new(50, 46), 32, 32, 165, -20, 16), [new(18, 128), new(86, 128)])],
        3 => [PixelCanvas.Arc(new(48, 40), 30, 28, 160, -90, 16), PixelCanvas.Arc(new(48, 98), 33, 30, 90, -165, 16)],
        4 => [[new(66, 128), new(66, 12), new(14, 92), new(88, 92)]],
        5 => [Concat([new(80, 14), new(30, 14), new(26, 64)], PixelCanvas.Arc(new(50, 90), 34, 36, 130, -150, 18))],
        6 => [PixelCanvas.Arc(new(50, 92), 32, 34, 0, 360, 24), [new(78, 16), new(52, 24), new(33, 44), new(22, 70), new(18, 94)]],
        7 => [[new(16, 14), new(84, 14), new(40, 128)]],
        8 => [PixelCanvas.Arc(new(50, 40), 28, 26, 0, 360, 24), PixelCanvas.Arc(new(50, 98), 33, 30, 0, 360, 24)],
        9 => [PixelCanvas.Arc(new(50, 48), 32, 34, 0, 360, 24), [new(82, 46), new(80, 76), new(68, 106), new(48, 122), new(22, 126)]],
        _ => throw new ArgumentOutOfRangeException(nameof(d), d, "a digit is 0 to 9"),
    };

    /// <summary>
    /// Letters are written near x = 0 and moved right into place, the last one at 428 of the 470
    /// grid units Word is given. The dot of the "!" is a segment of no length, which the round caps
    /// of Stroke turn into a disc.
    /// </summary>
    private static Vector2[][] FightStrokes()
    {
        // Shifts the points in place and returns the same array, so it must be given a fresh one,
        // as the argument lists and Concat do here.
        static Vector2[] At(float dx, params Vector2[] p) { for (int i = 0; i < p.Length; i++) p[i] += new Vector2(dx, 0); return p; }
        return
        [
            At(0, new(10, 128), new(10, 12), new(66, 12)), At(0, new(10, 68), new(54, 68)),                     // F
            At(90, new(0, 12), new(0, 128)),                                                                     // I
            At(122, Concat(PixelCanvas.Arc(new(48, 70), 46, 58, 45, 315, 20), [new(94, 78), new(58, 78)])),      // G
            At(240, new(0, 12), new(0, 128)), At(240, new(62, 12), new(62, 128)), At(240, new(0, 70), new(62, 70)), // H
            At(326, new(0, 12), new(76, 12)), At(326, new(38, 12), new(38, 128)),                                 // T
            At(428, new(0, 12), new(0, 92)), At(428, new(0, 126), new(0, 126)),                                   // !
        ];
    }

    /// <summary>
    /// Joins two runs into one polyline, so the stroke also draws the line from the end of a to the
    /// start of b; the diagonal of the 2 comes from this.
    /// </summary>
    internal static Vector2[] Concat(Vector2[] a, Vector2[] b) => [.. a, .. b];

    /// <summary>Paints strokes as big slanted letters: a soft shadow, a dark outline, a gradient fill and a highlight.</summary>
    internal static Sprite Word(string name, Vector2[][] strokes, float gridWidth, (float, Color)[] fill, float scale = 1f)
    {
        float k = scale;                       // pixels per grid unit
        const float slant = 0.2f, stroke = 26, outline = 12, pad = 26;
        // Room for the grid, the 28 units the slant adds at the top, padding on both sides and one
        // stroke width. At scale 1 a digit of grid width 100 gives 128 + 52 + 26 = 206 pixels.
        int w = (int)((gridWidth + 140 * slant) * k + 2 * pad * scale + stroke * k);
        int h = (int)(140 * k + 2 * pad * scale + stroke * k * 0.5f);
        var c = new PixelCanvas(w, h);
        // The slant pushes a point right by 0.2 for each unit above the grid's bottom, so y = 140
        // stays put and y = 0 moves 28. At scale 1 the point (28, 34) lands on (88.2, 60).
        Vector2 Map(Vector2 p) => new((p.X + (140 - p.Y) * slant) * k + pad * scale + stroke * k / 2, p.Y * k + pad * scale);
        var mapped = new Vector2[strokes.Length][];
        for (int i = 0; i < strokes.Length; i++)
        {
            mapped[i] = new Vector2[strokes[i].Length];
            for (int j = 0; j < strokes[i].Length; j++) mapped[i][j] = Map(strokes[i][j]);
        }
        // The gradient spans the whole grid height, not each stroke, so all the letters change
        // colour at the same rows. Rows outside it take the end colours.
        float top = pad * scale, bottom = 140 * k + pad * scale;
        Color Gradient(int x, int y) => PixelCanvas.Sample(fill, (y - top) / (bottom - top));

        var shadowOffset = new Vector2(5, 8) * scale;
        // Each layer is finished for all strokes before the next begins; otherwise the outline of
        // one stroke would cut across the fill of its neighbour. At scale 1 the widths are 50, 38,
        // 26 and 7.8, which leaves 6 pixels of ink showing on either side of the fill.
        foreach (var s in mapped) c.Stroke(Offset(s, shadowOffset), (stroke + outline * 2) * k, new Color(0, 0, 0, 0.35f));
        foreach (var s in mapped) c.Stroke(s, (stroke + outline) * k, Ink);
        // White is only a placeholder argument here: Stroke asks Gradient for the colour of each
        // pixel instead.
        foreach (var s in mapped) c.Stroke(s, stroke * k, Color.White, Gradient);
        foreach (var s in mapped) c.Stroke(Offset(s, new Vector2(-2, -4) * scale), stroke * k * 0.3f, new Color(1, 1, 1, 0.35f));
        return c.ToSprite(name);
    }

    private static Vector2[] Offset(Vector2[] pts, Vector2 by)
    {
        var r = new Vector2[pts.Length];
        for (int i = 0; i < pts.Length; i++) r[i] = pts[i] + by;
        return r;
    }

    // ---- round marks ---------------------------------------------------------------------

    private static Sprite Mark(string name, bool? win)
    {
        const int size = 72;
        var c = new PixelCanvas(size, size);
        var mid = new Vector2(size / 2f, size / 2f);
        // Discs are stacked from large to small, so each ring seen is the part of a disc that the
        // next one leaves uncovered.
        switch (win)
        {
            case true:
                c.Circle(mid + new Vector2(0, 2), 32, new Color(0, 0, 0, 0.35f));
                c.Circle(mid, 31, Ink);
                c.Circle(mid, 27, Theme.Accent);
                c.Circle(mid - new Vector2(0, 3), 22, Theme.AccentLight);
                c.Polygon(Star(mid, 17, 7.5f), Color.White);
                break;
            case false:
                c.Circle(mid + new Vector2(0, 2), 32, new Color(0, 0, 0, 0.35f));
                c.Circle(mid, 31, Ink);
                c.Circle(mid, 27, Color.Hex("#6E1E22"));
                c.Line(mid - new Vector2(11, 11), mid + new Vector2(11, 11), 8, Color.Hex("#F1F2F6"));
                c.Line(mid + new Vector2(-11, 11), mid + new Vector2(11, -11), 8, Color.Hex("#F1F2F6"));
                break;
            default:
                c.Circle(mid, 30, Theme.Outline);
                c.Circle(mid, 24, Theme.Track.WithAlpha(0.9f));
                break;
        }
        return c.ToSprite(name);
    }

    /// <summary>
    /// Ten corners 36 degrees apart, alternating outer and inner radius. The first angle is -90
    /// degrees, which points up because y runs down: with centre (36, 36) and outer 17 it is (36,
    /// 19).
    /// </summary>
    public static Vector2[] Star(Vector2 c, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return pts;
    }

    // ---- curtains --------------------------------------------------------------------------

    /// <summary>Half of the screen cover: dark folds, a fine diagonal weave and a glowing accent seam at the inner edge.</summary>
    private static Sprite Curtain(string name, bool innerEdgeAtBottom)
    {
        // the proportions of a curtain on the screen (it overhangs the canvas), so the ornament keeps its shape
        const int w = 832, h = 304;
        var c = new PixelCanvas(w, h);
        var deep = Color.Hex("#0E1118");
        var face = Color.Hex("#262D3D");
        c.Fill((x, y) =>
        {
            // 0 at the outer edge and about 1 at the seam for both curtains, so the shading below
            // needs no case of its own for either.
            float toSeam = innerEdgeAtBottom ? y / (float)h : 1 - y / (float)h;
            // Seven full waves across the width, in 0..1; the inner sine shifts them sideways with
            // height, so the folds bend instead of running straight.
            float fold = 0.5f + 0.5f * MathF.Sin(x / (float)w * MathF.PI * 14 + MathF.Sin(toSeam * 2.4f) * 0.8f);
            var col = Color.Lerp(deep, face, 0.25f + 0.55f * fold * (0.35f + 0.65f * toSeam));
            // Integer division makes bands three steps wide along x + y, one in nine lightened:
            // sums 0 to 2, then 27 to 29, and so on.
            if (((x + y) / 3) % 9 == 0) col = Color.Lerp(col, Color.White, 0.025f);
            return col;
        });
        float seam = innerEdgeAtBottom ? h : 0;
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                // Measured from the pixel's centre, so the rows nearest the edge are 0.5, 1.5, 2.5
                // and 3.5 away: three get full accent and the fourth half. The glow then starts
                // near 0.16 and reaches nothing at 40.
                float d = MathF.Abs(y + 0.5f - seam);
                if (d < 4f) c.Blend(x, y, Theme.Accent, Math.Clamp(4f - d, 0, 1));
                else if (d < 40) c.Blend(x, y, Theme.Accent, 0.2f * MathF.Pow(1 - d / 40, 2));
            }
        }
        // an ornament in the middle of the seam: half of a diamond on each curtain
        var m = new Vector2(w / 2f, innerEdgeAtBottom ? h : 0);
        // Turns the tip into the picture, up from the bottom edge or down from the top one, so the
        // halves form a whole diamond when the seams meet.
        float s = innerEdgeAtBottom ? -1 : 1;
        c.Polygon([m + new Vector2(-22, 0), m + new Vector2(0, 22 * s), m + new Vector2(22, 0)], Ink);
        c.Polygon([m + new Vector2(-15, 0), m + new Vector2(0, 15 * s), m + new Vector2(15, 0)], Theme.Accent);
        c.Polygon([m + new Vector2(-7, 0), m + new Vector2(0, 7 * s), m + new Vector2(7, 0)], Theme.AccentLight);
        return c.ToSprite(name);
    }
}
