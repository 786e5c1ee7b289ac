using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The HUD's pictures, painted by code: slanted bar shapes (white gradients, tinted by the
/// images), the fighters' portraits, the red cross over a beaten boss, the blood vignette and the
/// flame beside the combo count.
/// </summary>
public static class HudArt
{
    /// <summary>Horizontal lean of a bar's ends per unit of height.</summary>
    public const float Slope = 0.45f;

    public static readonly Color HpColor = Color.Hex("#FFD23F");
    public static readonly Color BossHpColor = Color.Hex("#FF9F1C");
    public static readonly Color TrailColor = Color.Hex("#E8283A");
    public static readonly Color MpColor = Color.Hex("#3FA9FF");
    public static readonly Color Backing = Color.Hex("#0E1118");

    /// <summary>The dark ring round every HUD label and number: they read on any sky, bar or floor.</summary>
    public static readonly Color LabelOutline = Color.Hex("#07080C");
    public const float LabelOutlineWidth = 2.2f;

    /// <summary>Rings <paramref name="text"/> with the HUD's dark outline (thicker for big type) and returns it.</summary>
    public static UiText Outlined(UiText text)
    {
        text.OutlineColor = LabelOutline;
        text.OutlineWidth = text.FontSize >= 40 ? LabelOutlineWidth * 1.6f : LabelOutlineWidth;
        return text;
    }
    public static readonly Color BackingEdge = Color.Hex("#4A5572");

    private static readonly Dictionary<string, Sprite> Cache = new();

    /// <summary>A picture painted once per run of the app and shared by every HUD built since.</summary>
    public static Sprite Cached(string name, Func<string, Sprite> paint)
    {
        if (!Cache.TryGetValue(name, out var sprite)) Cache[name] = sprite = paint(name);
        return sprite;
    }

    // ---- bars -----------------------------------------------------------------------

    /// <summary>
    /// A slanted bar of <paramref name="width"/> x <paramref name="height"/> pixels: white with a soft
    /// vertical gradient and a bright top line, to be tinted. <paramref name="mirrored"/> leans the
    /// other way (the bars on the right side of the screen).
    /// </summary>
    public static Sprite BarFill(string name, int width, int height, bool mirrored)
    {
        float slant = Slope * height;
        return Sprite.Paint(name, width, height, (x, y) =>
        {
            float a = SlantCoverage(x, y, width, height, slant, mirrored);
            if (a <= 0) return Color.Clear;
            float v = (y + 0.5f) / height;
            float shade = v < 0.18f ? 1f : 0.98f - 0.3f * (v - 0.18f) / 0.82f;
            if (v > 0.5f && v < 0.56f) shade -= 0.04f;
            return new Color(shade, shade, shade, a);
        });
    }

    /// <summary>The dark backing of a bar: a slanted plate with a lighter rim.</summary>
    public static Sprite BarBacking(string name, int width, int height, bool mirrored)
    {
        float slant = Slope * height;
        return Sprite.Paint(name, width, height, (x, y) =>
        {
            float a = SlantCoverage(x, y, width, height, slant, mirrored);
            if (a <= 0) return Color.Clear;
            // Distance from the rim: inner coverage of the shape shrunk by 2 px.
            float inner = SlantCoverageInset(x, y, width, height, slant, mirrored, 2f);
            var c = Mix(BackingEdge, Backing, inner);
            return c with { A = a * 0.92f };
        });
    }

    private static float SlantCoverage(int x, int y, int w, int h, float slant, bool mirrored) =>
        SlantCoverageInset(x, y, w, h, slant, mirrored, 0f);

    /// <summary>How much of pixel (x, y) lies inside the parallelogram, <paramref name="inset"/> px in from its edges.</summary>
    private static float SlantCoverageInset(int x, int y, int w, int h, float slant, bool mirrored, float inset)
    {
        if (y < inset - 0.5f || y > h - inset - 0.5f) return 0f;
        float fy = (y + 0.5f) / h;
        // "/" shape: the left end leans right at the top, the right end leans left at the bottom.
        float left = slant * (1f - fy) + inset;
        float right = w - slant * fy - inset;
        float px = mirrored ? w - 1 - x : x;
        float cover = Math.Clamp(px + 1f - left, 0f, 1f) * Math.Clamp(right - px, 0f, 1f);
        return cover;
    }

    // ---- portraits ----------------------------------------------------------------------

    /// <summary>A player's face in a round frame: skin, dark hair and a headband of <paramref name="band"/>.</summary>
    public static Sprite PlayerPortrait(string name, Color band, bool faceLeft)
    {
        const int n = 96;
        var skin = Color.Hex("#F2C29B");
        var skinShade = Color.Hex("#D99E76");
        var hair = Color.Hex("#2A1E1A");
        return Sprite.Paint(name, n, n, (x, y) =>
        {
            float fx = faceLeft ? n - 1 - x : x;
            var p = new Vector2(fx + 0.5f, y + 0.5f);
            var bg = Mix(Color.Hex("#2F3648"), Color.Hex("#1A1F2B"), (y + 0.5f) / n);
            // Head: an oval, a touch forward.
            float head = Ellipse(p, new Vector2(50, 50), 26, 31);
            float neck = Box(p, 42, 72, 58, 96);
            float body = Ellipse(p, new Vector2(48, 104), 40, 22);
            var c = bg;
            c = Over(c, band * new Color(0.55f, 0.55f, 0.55f), body);
            c = Over(c, skinShade, neck);
            var face = Mix(skin, skinShade, Math.Clamp((p.X - 58) / 20f, 0f, 1f));
            c = Over(c, face, head);
            // Hair on top and at the back.
            float hairCap = head * Step(p.Y, 36) + Ellipse(p, new Vector2(40, 34), 22, 14) * 0.9f;
            c = Over(c, hair, Math.Clamp(hairCap, 0, 1));
            // Headband and its tails behind.
            float bandRow = head * Band(p.Y, 34, 41);
            float tails = Line(p, new Vector2(26, 38), new Vector2(10, 52), 3.2f) + Line(p, new Vector2(26, 38), new Vector2(12, 60), 2.6f);
            c = Over(c, band, Math.Clamp(bandRow + tails, 0, 1));
            // Eye and brow, looking forward.
            c = Over(c, Color.Hex("#1A1412"), Ellipse(p, new Vector2(64, 52), 3.2f, 4f));
            c = Over(c, hair, Line(p, new Vector2(58, 45), new Vector2(71, 47), 1.8f));
            c = Over(c, skinShade, Line(p, new Vector2(62, 68), new Vector2(70, 67), 1.4f));
            return c;
        });
    }

    /// <summary>The boss picture shown until the boss sets its own: a horned mask with glowing eyes.</summary>
    public static Sprite BossPortrait(string name)
    {
        const int n = 96;
        var mask = Color.Hex("#5B2A86");
        var maskShade = Color.Hex("#3A1A58");
        var horn = Color.Hex("#E8DCC8");
        var eye = Color.Hex("#FF4B3E");
        return Sprite.Paint(name, n, n, (x, y) =>
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            var c = Mix(Color.Hex("#3A1F24"), Color.Hex("#150E12"), (y + 0.5f) / n);
            float hornL = Line(p, new Vector2(30, 36), new Vector2(14, 8), 5f);
            float hornR = Line(p, new Vector2(66, 36), new Vector2(82, 8), 5f);
            c = Over(c, horn, Math.Clamp(hornL + hornR, 0, 1));
            float head = Ellipse(p, new Vector2(48, 54), 30, 34);
            var face = Mix(mask, maskShade, Math.Clamp((p.Y - 40) / 40f, 0f, 1f));
            c = Over(c, face, head);
            float jaw = Box(p, 30, 70, 66, 90) * Ellipse(p, new Vector2(48, 74), 20, 18);
            c = Over(c, maskShade, jaw);
            // Slanted glowing eyes with a soft glow around.
            float eyes = Line(p, new Vector2(30, 50), new Vector2(42, 56), 3.2f) + Line(p, new Vector2(66, 50), new Vector2(54, 56), 3.2f);
            float glow = Line(p, new Vector2(30, 50), new Vector2(42, 56), 8f) + Line(p, new Vector2(66, 50), new Vector2(54, 56), 8f);
            c = Over(c, eye, Math.Clamp(glow, 0, 1) * 0.35f);
            c = Over(c, eye, Math.Clamp(eyes, 0, 1));
            // Teeth.
            for (int i = 0; i < 4; i++)
                c = Over(c, horn, Line(p, new Vector2(38 + i * 7, 76), new Vector2(38 + i * 7, 82), 1.6f));
            return c;
        });
    }

    /// <summary>The red cross laid over a beaten boss's picture, with a dark outline.</summary>
    public static Sprite WrongMark(string name)
    {
        const int n = 96;
        var red = Color.Hex("#FF2E2E");
        var dark = Color.Hex("#3A0608");
        return Sprite.Paint(name, n, n, (x, y) =>
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            var a = new Vector2(14, 14); var b = new Vector2(82, 82);
            var c2 = new Vector2(82, 14); var d = new Vector2(14, 82);
            float outer = Math.Clamp(Line(p, a, b, 11f) + Line(p, c2, d, 11f), 0, 1);
            float inner = Math.Clamp(Line(p, a, b, 7.5f) + Line(p, c2, d, 7.5f), 0, 1);
            var c = Over(Color.Clear, dark, outer);
            return Over(c, red, inner);
        });
    }

    // ---- overlays -----------------------------------------------------------------------

    /// <summary>A red vignette: clear in the middle, deep red towards the edges and corners.</summary>
    public static Sprite BloodVignette(string name)
    {
        const int w = 320, h = 180;
        return Sprite.Paint(name, w, h, (x, y) =>
        {
            float u = (x + 0.5f) / w * 2f - 1f, v = (y + 0.5f) / h * 2f - 1f;
            float r = MathF.Sqrt(u * u * 0.8f + v * v);
            float a = Math.Clamp((r - 0.45f) / 0.75f, 0f, 1f);
            a = a * a * (3f - 2f * a);
            // A little ragged at the rim so it reads as blood rather than a frame.
            float ripple = 0.08f * MathF.Sin(u * 19f + v * 7f) * MathF.Sin(v * 23f - u * 5f);
            a = Math.Clamp(a + ripple * a, 0f, 1f);
            var deep = Color.Hex("#7A0008");
            var bright = Color.Hex("#E01020");
            var c = Mix(bright, deep, a);
            return c with { A = a };
        });
    }

    /// <summary>Four frames of a small flame, flickering when played in a loop.</summary>
    public static Sprite[] ComboFlame(string name)
    {
        const int w = 40, h = 56;
        var frames = new Sprite[4];
        for (int f = 0; f < frames.Length; f++)
        {
            float phase = f * MathF.PI / 2f;
            frames[f] = Sprite.Paint(name + "_" + f, w, h, (x, y) =>
            {
                float fy = (y + 0.5f) / h;              // 0 top, 1 bottom
                float sway = MathF.Sin(fy * 5f + phase) * 3.5f * (1f - fy);
                float cx = w / 2f + sway;
                // A teardrop: wide at the bottom, pointed at the top.
                float half = 15f * MathF.Pow(fy, 0.8f) * (fy > 0.8f ? MathF.Sqrt(MathF.Max(0f, 1f - (fy - 0.8f) / 0.2f)) : 1f);
                float dx = MathF.Abs(x + 0.5f - cx);
                float a = Math.Clamp(half - dx, 0f, 1f);
                if (a <= 0) return Color.Clear;
                float core = Math.Clamp((half * 0.55f - dx) / 2f, 0f, 1f) * Math.Clamp((fy - 0.35f) * 3f, 0f, 1f);
                var outer = Mix(Color.Hex("#FF3B1F"), Color.Hex("#FFB02E"), fy);
                var c = Mix(outer, Color.Hex("#FFF3B0"), core);
                return c with { A = a };
            });
        }
        return frames;
    }

    // ---- little painting helpers ----------------------------------------------------------

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary><paramref name="top"/> laid over <paramref name="under"/> with coverage <paramref name="k"/>.</summary>
    private static Color Over(Color under, Color top, float k)
    {
        k = Math.Clamp(k * top.A, 0f, 1f);
        if (k <= 0) return under;
        float a = k + under.A * (1 - k);
        if (a <= 0) return Color.Clear;
        return new Color(
            (top.R * k + under.R * under.A * (1 - k)) / a,
            (top.G * k + under.G * under.A * (1 - k)) / a,
            (top.B * k + under.B * under.A * (1 - k)) / a,
            a);
    }

    private static float Ellipse(Vector2 p, Vector2 c, float rx, float ry)
    {
        var d = (p - c) / new Vector2(rx, ry);
        float r = d.Length();
        return Math.Clamp((1f - r) * MathF.Min(rx, ry), 0f, 1f);
    }

    private static float Box(Vector2 p, float x0, float y0, float x1, float y1) =>
        Math.Clamp(MathF.Min(MathF.Min(p.X - x0, x1 - p.X), MathF.Min(p.Y - y0, y1 - p.Y)) + 0.5f, 0f, 1f);

    private static float Line(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        float d = Vector2.Distance(p, a + ab * t);
        return Math.Clamp(halfWidth - d + 0.5f, 0f, 1f);
    }

    private static float Step(float v, float edge) => v < edge ? 1f : 0f;

    private static float Band(float v, float from, float to) => Math.Clamp(MathF.Min(v - from, to - v) + 0.5f, 0f, 1f);
}
