/*
 * Paints each picture on a PixelCanvas with hard-coded shapes and encodes it in memory; PaintAll
 * returns them by file name for the server to hand out. An icon gets a shared background from
 * Icon, then its own emblem, then rounded corners, and is stored as PNG to keep the transparency.
 * A banner fills its whole rectangle and is stored as JPEG. Coordinates are pixels with y growing
 * downwards, and later shapes cover earlier ones, so the order of the drawing calls matters.
 */
using System.Numerics;
using Engine;
using Orbek;
using StbImageWriteSharp;

namespace Orbek.PromoServer;

/// <summary>
/// The pictures of the studio's (imaginary) other games, painted by code at start: a rounded
/// icon per app and a wide banner for the full-screen promotion.
/// </summary>
public static class SisterGameArt
{
    /// <summary>
    /// The emblems use literal coordinates for a 128-pixel square, so changing this alone would not
    /// scale them.
    /// </summary>
    public const int IconSide = 128;
    /// <summary>
    /// The banners' shapes are likewise placed for 960 x 540, some of them with those numbers
    /// written out.
    /// </summary>
    public const int BannerWidth = 960, BannerHeight = 540;

    /// <summary>Every picture the server offers, by file name, encoded (PNG icons, JPEG banners).</summary>
    public static Dictionary<string, byte[]> PaintAll() => new(StringComparer.OrdinalIgnoreCase)
    {
        ["skycourier.png"] = Png(Icon(SkyCourier, C("#7CC8FF"), C("#2E6FD8"))),
        ["emberkeep.png"] = Png(Icon(EmberKeep, C("#4B1D5E"), C("#C2412D"))),
        ["tidewalker.png"] = Png(Icon(Tidewalker, C("#38D2C0"), C("#0E5A7A"))),
        ["pixelparcel.png"] = Png(Icon(PixelParcel, C("#FFE07A"), C("#F08A24"))),
        ["moonbloom.png"] = Png(Icon(Moonbloom, C("#2A2F6B"), C("#121433"))),
        ["rustdrifters.png"] = Png(Icon(RustDrifters, C("#E0863A"), C("#6B3217"))),
        ["skycourier-banner.jpg"] = Jpeg(SkyCourierBanner()),
        ["emberkeep-banner.jpg"] = Jpeg(EmberKeepBanner()),
    };

    private static Color C(string hex) => Color.Hex(hex);

    // ---- icons ------------------------------------------------------------------------

    private static PixelCanvas Icon(Action<PixelCanvas> emblem, Color top, Color bottom)
    {
        var c = new PixelCanvas(IconSide, IconSide);
        c.VerticalGradient(0, IconSide, (0, top), (1, bottom));
        c.Glow(new Vector2(36, 28), 70, Color.White.WithAlpha(0.25f));
        emblem(c);
        // Comes last so that it cuts the emblem as well as the background: the ground in
        // RustDrifters, for one, runs right into the lower corners.
        RoundCorners(c, 26);
        return c;
    }

    private static void SkyCourier(PixelCanvas c)
    {
        // The first three circles overlap into a cloud at the lower left, and the last two make a
        // smaller one at the upper right.
        foreach (var (x, y, r) in new[] { (30f, 92f, 16f), (48f, 86f, 20f), (70f, 94f, 15f), (98f, 40f, 11f), (112f, 44f, 9f) })
            c.Circle(new Vector2(x, y), r, Color.White.WithAlpha(0.85f));
        c.Polygon([new(22, 62), new(108, 28), new(62, 98), new(54, 72)], Color.White);
        // Shares the edge from (54, 72) to (108, 28) with the white shape, so it reads as the
        // shaded side of a fold.
        c.Polygon([new(54, 72), new(108, 28), new(62, 80)], C("#C9DDF5"));
        c.Stroke([new(20, 112), new(40, 104), new(56, 100)], 3, Color.White.WithAlpha(0.6f));
    }

    private static void EmberKeep(PixelCanvas c)
    {
        // Painted before the stone, so the tower stands in front of the light.
        c.Glow(new Vector2(64, 34), 44, C("#FFB347"), 1.5f);
        var stone = C("#2A1530");
        c.Rect(42, 46, 44, 70, stone);
        // Battlements start at x = 40, 53, 66 and 79, each 9 wide with gaps of 4. They reach down
        // to y = 48, overlapping the tower's top at 46 so that no seam shows.
        for (int i = 0; i < 4; i++) c.Rect(40 + i * 13, 36, 9, 12, stone);
        // The wall ends at y = 116 like the tower (46 + 70), and the gate below stands on the same
        // line.
        c.Rect(28, 80, 72, 36, stone);
        c.Polygon([new(56, 116), new(56, 96), new(64, 88), new(72, 96), new(72, 116)], C("#FF9A3C"));
        c.Polygon([new(64, 10), new(74, 30), new(64, 40), new(54, 30)], C("#FFD166"));
        c.Circle(new Vector2(64, 30), 8, C("#FFF1B8"));
    }

    private static void Tidewalker(PixelCanvas c)
    {
        c.Circle(new Vector2(92, 36), 16, C("#FFF4C2"));
        // The waves lie around y = 70, 88 and 106 and fade from 0.9 to 0.5 opacity; the shift of
        // 1.7 per band keeps their crests from lining up.
        for (int band = 0; band < 3; band++)
        {
            var pts = new Vector2[24];
            for (int i = 0; i < pts.Length; i++)
            {
                // The 24 points run from x = -4 to 134, so both ends of the stroke fall outside
                // the 128-pixel icon.
                float x = -4 + i * 6;
                pts[i] = new Vector2(x, 70 + band * 18 + 6 * MathF.Sin(x * 0.09f + band * 1.7f));
            }
            c.Stroke(pts, 7, Color.White.WithAlpha(0.9f - band * 0.2f));
        }
        c.Circle(new Vector2(40, 52), 7, C("#0B3C52"));
        c.Polygon([new(34, 60), new(46, 60), new(48, 76), new(32, 76)], C("#0B3C52"));
    }

    private static void PixelParcel(PixelCanvas c)
    {
        // The three faces of the box meet at (64, 62); moving that corner means changing all three
        // polygons.
        c.Polygon([new(64, 26), new(104, 44), new(64, 62), new(24, 44)], C("#FFF1C9"));
        c.Polygon([new(24, 44), new(64, 62), new(64, 108), new(24, 88)], C("#C97B2B"));
        c.Polygon([new(64, 62), new(104, 44), new(104, 88), new(64, 108)], C("#A55F1C"));
        // The band starts at the midpoints of two opposite edges of the top face, (44, 35) and
        // (84, 53), and is 7 pixels deep.
        c.Polygon([new(44, 35), new(84, 53), new(84, 60), new(44, 42)], C("#E04F5F"));
        for (int i = 0; i < 3; i++) c.Rect(72 + i * 9, 74 + i * 2, 6, 6, C("#FFE07A"));
    }

    private static void Moonbloom(PixelCanvas c)
    {
        c.Glow(new Vector2(78, 38), 40, C("#B8C4FF").WithAlpha(0.6f));
        c.Circle(new Vector2(78, 38), 20, C("#F3F0D0"));
        // A disc close to the sky's colour covers the moon's upper right and leaves a crescent. If
        // the icon's gradient in PaintAll changes, this colour has to follow.
        c.Circle(new Vector2(88, 32), 18, C("#262B63"));
        var center = new Vector2(50, 84);
        // Six petals of radius 10 sit 14 from the centre, 60 degrees apart. Neighbours are thus
        // also 14 apart and overlap, and the disc of radius 8 drawn afterwards closes the small
        // gap in the middle.
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3;
            c.Circle(center + 14 * new Vector2(MathF.Cos(a), MathF.Sin(a)), 10, C("#E88BD3"));
        }
        c.Circle(center, 8, C("#FFE07A"));
        c.Stroke([new(50, 96), new(54, 112), new(52, 124)], 4, C("#4CC38A"));
    }

    private static void RustDrifters(PixelCanvas c)
    {
        c.Polygon([new(0, 104), new(128, 92), new(128, 128), new(0, 128)], C("#3B2417"));
        c.Stroke([new(8, 114), new(36, 111)], 4, C("#FFD166"));
        c.Stroke([new(60, 108), new(92, 105)], 4, C("#FFD166"));
        var hub = new Vector2(64, 56);
        var teeth = new Vector2[32];
        for (int i = 0; i < teeth.Length; i++)
        {
            float a = i * MathF.PI * 2 / teeth.Length;
            // Points go in pairs: 0 and 1 lie at radius 38, 2 and 3 at 30, 4 and 5 at 38 again.
            // The 32 points therefore give eight flat-topped teeth.
            float r = (i / 2) % 2 == 0 ? 38 : 30;
            teeth[i] = hub + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        c.Polygon(teeth, C("#D9D4CC"));
        c.Circle(hub, 20, C("#8A5A3B"));
        c.Circle(hub, 9, C("#D9D4CC"));
    }

    /// <summary>Clears the pixels outside a rounded square (anti-aliased edge).</summary>
    private static void RoundCorners(PixelCanvas c, float radius)
    {
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // dx and dy measure how far the pixel's centre lies beyond the centre of the
                // nearest corner arc, and are 0 along the straight parts. With radius 26, pixel
                // (0, 0) has 25.5 in both, a distance of about 36.1, so it is 10.1 outside and is
                // cleared.
                float dx = MathF.Max(0, MathF.Max(radius - px, px - (c.Width - radius)));
                float dy = MathF.Max(0, MathF.Max(radius - py, py - (c.Height - radius)));
                float outside = MathF.Sqrt(dx * dx + dy * dy) - radius;
                // Opacity falls from 1 to 0 across one pixel and is half exactly on the arc.
                float keep = Math.Clamp(0.5f - outside, 0, 1);
                // The ref makes the assignment land in the canvas instead of a local. Multiplying
                // the old alpha preserves any transparency already there.
                ref var p = ref c.Pixels[y * c.Width + x];
                p = p.WithAlpha(p.A * keep);
            }
    }

    // ---- banners -------------------------------------------------------------------------

    private static PixelCanvas SkyCourierBanner()
    {
        var c = new PixelCanvas(BannerWidth, BannerHeight);
        // Stops are fractions of the height: 0.7 is at y = 378.
        c.VerticalGradient(0, BannerHeight, (0, C("#3D8BF2")), (0.7f, C("#A6DBFF")), (1, C("#FFE9C4")));
        c.Glow(new Vector2(760, 120), 260, C("#FFF6D8").WithAlpha(0.8f), 1.6f);
        c.Circle(new Vector2(760, 120), 60, C("#FFF9E6"));
        Island(c, 170, 360, 150, C("#5FBF6A"), C("#7A5234"));
        Island(c, 520, 300, 110, C("#6FCF78"), C("#86603D"));
        Island(c, 820, 420, 130, C("#56B262"), C("#70492D"));
        foreach (var (x, y, r) in new[] { (120f, 120f, 40f), (180f, 110f, 55f), (250f, 125f, 38f), (600f, 470f, 45f), (660f, 480f, 35f) })
            c.Circle(new Vector2(x, y), r, Color.White.WithAlpha(0.8f));
        c.Polygon([new(380, 200), new(640, 110), new(480, 300), new(460, 230)], Color.White);
        c.Polygon([new(460, 230), new(640, 110), new(485, 250)], C("#C9DDF5"));
        c.Stroke([new(250, 280), new(320, 250), new(380, 236), new(440, 236)], 6, Color.White.WithAlpha(0.7f));
        return c;
    }

    private static void Island(PixelCanvas c, float x, float y, float w, Color grass, Color rock)
    {
        // w is half the island's width, and the rock's tip hangs 0.9 w below y. The lowest island,
        // at y = 420 with w = 130, ends at 537, just inside the banner. The grass goes on
        // afterwards to hide the rock's flat top edge.
        c.Polygon([new(x - w, y), new(x + w, y), new(x + w * 0.5f, y + w * 0.55f), new(x, y + w * 0.9f), new(x - w * 0.5f, y + w * 0.5f)], rock);
        c.Ellipse(new Vector2(x, y), w, w * 0.16f, grass);
        c.Circle(new Vector2(x - w * 0.4f, y - w * 0.22f), w * 0.2f, grass);
        c.Circle(new Vector2(x + w * 0.3f, y - w * 0.18f), w * 0.16f, grass);
    }

    private static PixelCanvas EmberKeepBanner()
    {
        var c = new PixelCanvas(BannerWidth, BannerHeight);
        c.VerticalGradient(0, BannerHeight, (0, C("#140A24")), (0.65f, C("#5A1E3A")), (1, C("#C2412D")));
        // Both coordinates hash the star's index, but with a different second argument; with the
        // same one the stars would all fall on one slanted line.
        for (int i = 0; i < 60; i++)
            c.Circle(new Vector2(PixelCanvas.Hash(i, 1, 7) * BannerWidth, PixelCanvas.Hash(i, 2, 7) * 260), 1.5f, Color.White.WithAlpha(0.7f));
        c.Glow(new Vector2(480, 170), 220, C("#FF9A3C").WithAlpha(0.8f), 1.4f);
        var stone = C("#1A0C1E");
        // The hills come before the keep, so its walls stand in front of them.
        c.Polygon([new(0, 540), new(0, 430), new(200, 380), new(420, 440), new(620, 400), new(960, 450), new(960, 540)], C("#2A1230"));
        c.Rect(400, 190, 160, 300, stone);
        // Battlements are 26 wide at a spacing of 36, and reach 10 pixels below the tower's top at
        // y = 190.
        for (int i = 0; i < 5; i++) c.Rect(392 + i * 36, 160, 26, 40, stone);
        c.Rect(330, 360, 300, 140, stone);
        c.Polygon([new(452, 500), new(452, 420), new(480, 392), new(508, 420), new(508, 500)], C("#FF9A3C"));
        c.Polygon([new(480, 40), new(520, 120), new(480, 160), new(440, 120)], C("#FFD166"));
        c.Circle(new Vector2(480, 118), 26, C("#FFF1B8"));
        return c;
    }

    // ---- encoding ---------------------------------------------------------------------

    private static byte[] Rgba(PixelCanvas c)
    {
        // Four bytes per pixel, row by row from the top, in the red, green, blue, alpha order that
        // both writers are told to expect.
        var bytes = new byte[c.Width * c.Height * 4];
        for (int i = 0; i < c.Pixels.Length; i++)
        {
            var p = c.Pixels[i];
            bytes[4 * i] = p.R8; bytes[4 * i + 1] = p.G8; bytes[4 * i + 2] = p.B8; bytes[4 * i + 3] = p.A8;
        }
        return bytes;
    }

    public static byte[] Png(PixelCanvas c)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(Rgba(c), c.Width, c.Height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    public static byte[] Jpeg(PixelCanvas c)
    {
        // JPEG stores no alpha, so this suits the banners but would lose an icon's cleared
        // corners. The last argument of WriteJpg is the quality.
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(Rgba(c), c.Width, c.Height, ColorComponents.RedGreenBlueAlpha, stream, 90);
        return stream.ToArray();
    }
}
