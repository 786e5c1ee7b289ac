/*
 * Gives the asset registry one painting function per path, so a picture is drawn only when its
 * path is loaded. Sky paints a still backdrop and Layer a scrolling one, both placing shapes in
 * world units that c.P and c.L turn into pixels; the UI pictures work directly in pixels, with y
 * growing downwards. A layer has to match itself at X0 and X1, which the helpers achieve with
 * wrapped copies, whole numbers of waves or evenly divided slots. Scatter comes from
 * PixelCanvas.Hash with fixed seeds, not from random state. Later shapes cover earlier ones, so
 * the order of drawing calls matters.
 */
using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The runner's pictures, painted once per process on first use: four backdrops (a sky and three
/// layers that tile sideways for the parallax), the score and gold digits, the new-record
/// ribbon's frames and the life button's frames. Obstacles, gaps and the runner are drawn as
/// shapes at draw time (<see cref="RunnerPieceArt"/>).
/// </summary>
public static class RunnerArt
{
    /// <summary>Width in world units after which a backdrop layer repeats.</summary>
    public const float Period = 24;

    /// <summary>
    /// The edges of one tile, -12 and 12. Each layer canvas spans exactly this range, so copies
    /// placed one Period apart meet without a gap or an overlap.
    /// </summary>
    private const float X0 = -Period / 2, X1 = Period / 2;

    /// <summary>The four backdrops in the order of <see cref="RunGameController.BackdropAssets"/>.</summary>
    public static readonly string[] Themes = ["Canyon", "City", "Peaks", "Aurora"];

    /// <summary>The layers that scroll, back to front, and how fast each goes as a share of the scroll speed.</summary>
    public static readonly (string Name, float Speed)[] Layers = [("Far", 0.08f), ("Middle", 0.22f), ("Near", 0.55f)];

    private static Color C(string hex) => Color.Hex(hex);

    /// <summary>Registers the sprites under their asset paths (painted when first loaded).</summary>
    public static void Register(AssetRegistry assets)
    {
        for (int i = 0; i < Themes.Length; i++)
        {
            // The painters run after this loop has moved on, and a for loop shares one variable
            // among its lambdas. Without this copy each of them would read i as 4, past the end of
            // the themes. The digit and frame copies below serve the same purpose.
            int theme = i;
            string sky = RunGameController.BackdropAssets[i];
            assets.Register(sky, () => Sky(theme, sky));
            foreach (var (layer, _) in Layers)
            {
                string path = LayerPath(i, layer), name = layer;
                assets.Register(path, () => Layer(theme, name, path));
            }
        }
        for (int d = 0; d < 10; d++)
        {
            int digit = d;
            assets.Register(GameRunSocre.DigitPrefix + d, () => OverlayArt.Word(GameRunSocre.DigitPrefix + digit, OverlayArt.Digit(digit), 100, OverlayArt.Steel, 0.5f));
            assets.Register(RGGoldManager.DigitPrefix + d, () => OverlayArt.Word(RGGoldManager.DigitPrefix + digit, OverlayArt.Digit(digit), 100, OverlayArt.Fire, 0.5f));
        }
        for (int f = 0; f < RibbonFrames; f++)
        {
            int frame = f;
            assets.Register(ShowNewRecord.FramesPrefix + f, () => Ribbon(frame, ShowNewRecord.FramesPrefix + frame));
        }
        for (int f = 0; f < LifeFrames; f++)
        {
            int frame = f;
            assets.Register(RGEndManager.LifeFramesPrefix + f, () => LifeFace(frame, RGEndManager.LifeFramesPrefix + frame));
        }
        assets.Register(CoinPath, () => Coin(CoinPath));
        assets.Register(TrophyPath, () => Trophy(TrophyPath));
    }

    public const string CoinPath = "UI/rungame/coin";
    public const string TrophyPath = "UI/rungame/trophy";
    public const int RibbonFrames = 4;
    public const int LifeFrames = 4;

    /// <summary>The asset path of one scrolling layer of backdrop <paramref name="theme"/> (0 to 3).</summary>
    public static string LayerPath(int theme, string layer) => RunGameController.BackdropAssets[theme] + "/" + layer;

    // ================================================================ skies (still)

    private static Sprite Sky(int theme, string name)
    {
        // Covers 32 by 11 units, more than the 24 by 10 that the runner's camera shows at 2.4 : 1.
        // The sky does not tile, so nothing here has to match at the sides.
        var c = PixelCanvas.World(-16, 16, -5.5f, 5.5f, 24);
        void Gradient(params (float, Color)[] stops) => c.VerticalGradient(0, c.Height, stops);
        switch (theme)
        {
            case 0:
                Gradient((0, C("#22163F")), (0.45f, C("#7B3566")), (0.75f, C("#E86F55")), (1, C("#FFC27A")));
                c.Glow(c.P(3.5f, 1.1f), c.L(7), C("#FFB067").WithAlpha(0.6f), 1.6f);
                c.Circle(c.P(3.5f, 1.1f), c.L(1.3f), C("#FFE3A6"));
                Stars(c, 60, 1.5f, 5.5f, 0.35f, 7);
                break;
            case 1:
                Gradient((0, C("#050818")), (0.55f, C("#101E48")), (1, C("#2B3F7C")));
                Stars(c, 220, -1, 5.5f, 0.9f, 8);
                c.Glow(c.P(-5, 3.2f), c.L(3.5f), C("#8FB5FF").WithAlpha(0.35f), 1.8f);
                c.Circle(c.P(-5, 3.2f), c.L(0.9f), C("#F2F0E2"));
                break;
            case 2:
                Gradient((0, C("#2F7FD6")), (0.6f, C("#7DBDF2")), (1, C("#D8F0FF")));
                c.Glow(c.P(6, 3.6f), c.L(4), C("#FFF6D0").WithAlpha(0.7f), 1.6f);
                c.Circle(c.P(6, 3.6f), c.L(0.9f), C("#FFFBEA"));
                break;
            default:
                Gradient((0, C("#040E1A")), (0.5f, C("#0C2D42")), (1, C("#1B5A63")));
                Stars(c, 160, -0.5f, 5.5f, 0.8f, 9);
                // the aurora: soft curtains of green and violet
                for (int band = 0; band < 3; band++)
                {
                    // Band 1 is violet, bands 0 and 2 green. The alpha is low because neighbouring
                    // glows add up.
                    var col = band == 1 ? C("#B26CFF").WithAlpha(0.16f) : C("#4BFFB0").WithAlpha(0.2f);
                    // 128 glows per band, 0.25 apart with a radius of 1.1, overlap so far that
                    // they merge into one curtain instead of showing as dots.
                    for (float x = -16; x < 16; x += 0.25f)
                    {
                        // The bands are centred on 2.2, 2.9 and 3.6 and sway by 0.8 either way;
                        // the phase step of 1.7 keeps them from running parallel.
                        float y = 2.2f + band * 0.7f + MathF.Sin(x * 0.45f + band * 1.7f) * 0.8f;
                        c.Glow(c.P(x, y), c.L(1.1f), col, 2.2f);
                    }
                }
                break;
        }
        return c.ToWorldSprite(name);
    }

    /// <summary>
    /// Scatters stars over the full sky width between two heights. The second Hash argument
    /// separates the draws for x, height and brightness, so the three do not follow one another,
    /// and the same seed gives the same sky again.
    /// </summary>
    private static void Stars(PixelCanvas c, int count, float fromY, float toY, float brightness, int seed)
    {
        for (int i = 0; i < count; i++)
        {
            float x = -16 + PixelCanvas.Hash(i, 1, seed) * 32, y = fromY + PixelCanvas.Hash(i, 2, seed) * (toY - fromY);
            float b = PixelCanvas.Hash(i, 3, seed);
            // One value drives both size and opacity, so bigger stars are also brighter. The
            // radius is in pixels, not world units: with brightness 0.35, b = 0.5 gives radius 1
            // and alpha 0.35 * 0.65, about 0.23.
            c.Circle(c.P(x, y), 0.5f + b, new Color(0.9f, 0.93f, 1f, brightness * (0.3f + 0.7f * b)));
        }
    }

    // ================================================================ scrolling layers

    private static Sprite Layer(int theme, string layer, string name)
    {
        // The canvases share the bottom edge at -5.5 and get lower towards the front. Anything
        // painted above a layer's top is cut off, so check it when raising a shape: the tallest
        // snow peak reaches 2.1 under the Far limit of 2.5.
        var c = layer switch
        {
            "Far" => PixelCanvas.World(X0, X1, -5.5f, 2.5f, 32),
            "Middle" => PixelCanvas.World(X0, X1, -5.5f, 0.5f, 40),
            _ => PixelCanvas.World(X0, X1, -5.5f, -2.4f, 48),
        };
        switch (theme, layer)
        {
            case (0, "Far"):
                // The plateau cuts the wave at 0.55 of its amplitude, so the tops go flat at -0.8
                // + 2.4 * 0.55 = 0.52, like mesas.
                Ridge(c, -0.8f, 2.4f, 3, 11, C("#7A3B62"), plateau: 0.55f);
                Ridge(c, -1.8f, 1.2f, 5, 12, C("#5E2E55"));
                break;
            case (0, "Middle"):
                Ridge(c, -3.4f, 0.8f, 4, 13, C("#43213F"));
                for (int i = 0; i < 6; i++) Spire(c, X0 + (i + 0.3f) * Period / 6, -3.2f, 1.8f + 1.6f * PixelCanvas.Hash(i, 4, 14), C("#3A1C37"));
                break;
            case (0, _):
                Ground(c, -4.3f, C("#26142A"), C("#4A2438"));
                for (int i = 0; i < 8; i++) Rock(c, X0 + (i + 0.5f) * Period / 8, -4.3f, 0.3f + 0.4f * PixelCanvas.Hash(i, 5, 15), C("#1A0E1E"));
                for (int i = 0; i < 3; i++) Cactus(c, X0 + (i + 0.2f) * Period / 3, -4.3f, C("#1B2A22"));
                break;

            case (1, "Far"):
                Skyline(c, -5.5f, 0.2f, 2.4f, 0.9f, 21, C("#1A2550"), C("#3A4C86").WithAlpha(0.5f));
                break;
            case (1, "Middle"):
                Skyline(c, -5.5f, -2.6f, 2.2f, 1.4f, 22, C("#0E1533"), C("#FFD27A").WithAlpha(0.8f));
                break;
            case (1, _):
                Ground(c, -4.5f, C("#05080F"), C("#1D2A4A"));
                for (int i = 0; i < 6; i++)
                {
                    // The posts stand at -10, -6 and so on up to 10, well clear of both edges, so
                    // they need no wrapped copies.
                    float x = X0 + (i + 0.5f) * Period / 6;
                    c.Line(c.P(x, -4.5f), c.P(x, -3.2f + 0.4f * PixelCanvas.Hash(i, 6, 23)), c.L(0.06f), C("#05080F"));
                    // Repeats the hash arguments of the post's top, which puts the lamp exactly on
                    // its end. Change both together.
                    c.Circle(c.P(x, -3.2f + 0.4f * PixelCanvas.Hash(i, 6, 23)), c.L(0.07f), C("#FF4B5C"));
                }
                break;

            case (2, "Far"):
                Mountains(c, -1.5f, 3.6f, 31, C("#7E97C4"), C("#F4F8FF"));
                break;
            case (2, "Middle"):
                for (int i = 0; i < 7; i++) Cloud(c, X0 + (i + 0.5f) * Period / 7, -2.6f + 1.6f * PixelCanvas.Hash(i, 7, 32), 1.4f + PixelCanvas.Hash(i, 8, 32));
                // Comes after the clouds so that the hills, between -4.4 and -3.5, hide the
                // undersides of low ones.
                Ridge(c, -4.4f, 0.9f, 3, 33, C("#5F86B0"));
                break;
            case (2, _):
                for (int i = 0; i < 14; i++) Pine(c, X0 + (i + 0.5f) * Period / 14, -5.5f, 1.4f + 1.1f * PixelCanvas.Hash(i, 9, 34), C("#1E4A3B"));
                break;

            case (3, "Far"):
                for (int i = 0; i < 5; i++) Iceberg(c, X0 + (i + 0.5f) * Period / 5, -3.3f, 1.2f + 1.6f * PixelCanvas.Hash(i, 10, 41), C("#2D6480"), C("#8FD3E8"));
                // The sea starts at the icebergs' own base height, so they stand on the waterline.
                // Its height is a whole canvas, which overshoots the bottom edge on purpose of
                // filling everything below.
                c.Rect(0, c.P(0, -3.3f).Y, c.Width, c.Height, C("#0D3346"));
                break;
            case (3, "Middle"):
                for (int i = 0; i < 9; i++)
                {
                    float x = X0 + (i + 0.5f) * Period / 9, y = -3.9f - 0.5f * PixelCanvas.Hash(i, 11, 42);
                    c.Ellipse(c.P(x, y), c.L(0.9f + 0.6f * PixelCanvas.Hash(i, 12, 42)), c.L(0.18f), C("#BFEFFF").WithAlpha(0.75f));
                }
                // Drawn over the floes, whose centres lie between -3.9 and -4.4, so the water laps
                // at the lowest ones.
                Waves(c, -4.6f, 0.18f, C("#0A2C3E"), C("#3E9BB5"));
                break;
            default:
                Waves(c, -4.7f, 0.28f, C("#061B28"), C("#5FC3D9"));
                break;
        }
        return c.ToWorldSprite(name);
    }

    /// <summary>Calls <paramref name="draw"/> at x and one period either side, so shapes near an edge wrap round.</summary>
    private static void Wrapped(float x, Action<float> draw)
    {
        // The last mountain, centred on 10 with a half width of up to 3.4, can run to 13.4, past
        // the edge at 12. Its copy at -14 then reaches -10.6 and supplies the missing part on the
        // left. The action runs three times, so it must draw the same shape on each call.
        draw(x);
        draw(x - Period);
        draw(x + Period);
    }

    // A periodic height: sums of sines whose wavelengths divide the period.
    private static float Wave(float x, int k, int seed) =>
        MathF.Sin(x * MathF.Tau * k / Period + seed) * 0.6f + MathF.Sin(x * MathF.Tau * (k * 2 + 1) / Period + seed * 1.7f) * 0.4f;

    /// <summary>
    /// Fills everything below a wavy line. Wave stays within -1 and 1, so h runs from 0 to 1 and
    /// the line from baseY to baseY + amp, unless plateau caps it; the default is too large to cap
    /// anything. k must be a whole number, or the heights at X0 and X1 differ and a step shows at
    /// the seam.
    /// </summary>
    private static void Ridge(PixelCanvas c, float baseY, float amp, int k, int seed, Color color, float plateau = float.MaxValue)
    {
        const int n = 160;
        var pts = new Vector2[n + 3];
        // Includes both ends, giving 161 points 0.15 apart; the two remaining places in the array
        // hold the bottom corners.
        for (int i = 0; i <= n; i++)
        {
            float x = X0 + i * Period / n;
            float h = MathF.Min(plateau, 0.5f + 0.5f * Wave(x, k, seed));
            pts[i] = c.P(x, baseY + amp * h);
        }
        // The outline goes on from the right end, down and back to the left. At -6 the closing
        // edge lies below the canvas, whose bottom is -5.5.
        pts[n + 1] = c.P(X1, -6);
        pts[n + 2] = c.P(X0, -6);
        c.Polygon(pts, color);
    }

    /// <summary>
    /// A flat floor from top downwards. It is the same at every x, so it tiles as it is; the rim
    /// goes on second because it lies inside the filled area.
    /// </summary>
    private static void Ground(PixelCanvas c, float top, Color fill, Color rim)
    {
        c.Rect(0, c.P(0, top).Y, c.Width, c.Height, fill);
        c.Rect(0, c.P(0, top).Y, c.Width, c.L(0.06f), rim);
    }

    /// <summary>
    /// A leaning rock needle, h tall, reaching 0.5 to the left of x and 0.6 to the right.
    /// </summary>
    private static void Spire(PixelCanvas c, float x, float baseY, float h, Color color) => Wrapped(x, cx =>
        c.Polygon([c.P(cx - 0.5f, baseY), c.P(cx - 0.25f, baseY + h * 0.6f), c.P(cx - 0.1f, baseY + h), c.P(cx + 0.2f, baseY + h * 0.9f),
            c.P(cx + 0.35f, baseY + h * 0.5f), c.P(cx + 0.6f, baseY)], color));

    private static void Rock(PixelCanvas c, float x, float baseY, float size, Color color) => Wrapped(x, cx =>
        c.Polygon([c.P(cx - size, baseY), c.P(cx - size * 0.6f, baseY + size * 0.8f), c.P(cx + size * 0.3f, baseY + size), c.P(cx + size, baseY)], color));

    /// <summary>
    /// The left arm leaves the trunk at 0.5 and ends at 0.85, the right one runs from 0.7 to 1,
    /// both below the trunk's top at 1.1.
    /// </summary>
    private static void Cactus(PixelCanvas c, float x, float baseY, Color color) => Wrapped(x, cx =>
    {
        float w = c.L(0.16f);
        c.Line(c.P(cx, baseY), c.P(cx, baseY + 1.1f), w, color);
        c.Stroke([c.P(cx, baseY + 0.5f), c.P(cx - 0.3f, baseY + 0.55f), c.P(cx - 0.3f, baseY + 0.85f)], w * 0.8f, color);
        c.Stroke([c.P(cx, baseY + 0.7f), c.P(cx + 0.28f, baseY + 0.72f), c.P(cx + 0.28f, baseY + 1f)], w * 0.8f, color);
    });

    /// <summary>
    /// Lines up buildings whose roofs lie between top - spread and top. The width is only a wish:
    /// it is rounded to a whole number of slots, so 0.9 gives 26 slots of about 0.92 that fill the
    /// period exactly.
    /// </summary>
    private static void Skyline(PixelCanvas c, float bottom, float top, float spread, float width, int seed, Color fill, Color windows)
    {
        int count = (int)(Period / width);
        float w = Period / count;
        for (int i = 0; i < count; i++)
        {
            float x = X0 + i * w;
            // The world height of the roof, not the building's own height, which is worked out
            // from bottom below.
            float h = top - spread * PixelCanvas.Hash(i, 1, seed);
            // Takes 75 to 95 percent of the slot, which leaves an alley and keeps the last
            // building inside X1, so no wrapping is needed.
            float bw = w * (0.75f + 0.2f * PixelCanvas.Hash(i, 2, seed));
            // Pixel y grows downwards, so the bottom's y minus the roof's gives a positive height.
            c.Rect(c.P(x, h).X, c.P(x, h).Y, c.L(bw), c.P(0, bottom).Y - c.P(0, h).Y, fill);
            // windows in rows; a share of them lit
            for (float wy = h - 0.3f; wy > bottom + 0.2f; wy -= 0.32f)
                for (float wx = x + 0.12f; wx < x + bw - 0.16f; wx += 0.24f)
                    if (PixelCanvas.Hash((int)(wx * 17), (int)(wy * 13), seed) > 0.62f)
                        c.Rect(c.P(wx, wy).X, c.P(wx, wy).Y, c.L(0.1f), c.L(0.14f), windows);
        }
    }

    private static void Mountains(PixelCanvas c, float baseY, float height, int seed, Color rock, Color snow)
    {
        for (int i = 0; i < 6; i++)
        {
            // Peaks stand 4 units apart with half widths of 2.4 to 3.4, so neighbours always
            // overlap into a range. The values are fixed before Wrapped, which makes the copies
            // identical.
            float x = X0 + (i + 0.5f) * Period / 6, h = height * (0.6f + 0.4f * PixelCanvas.Hash(i, 3, seed)), half = 2.4f + PixelCanvas.Hash(i, 4, seed);
            Wrapped(x, cx =>
            {
                c.Polygon([c.P(cx - half, baseY - 4), c.P(cx, baseY + h), c.P(cx + half, baseY - 4)], rock);
                float k = 0.3f;
                // The snow's sides end 30 percent of h below the summit; the two inner points hang
                // to 37.5 and 33 percent, which makes the hem ragged.
                c.Polygon([c.P(cx - half * k, baseY + h * (1 - k)), c.P(cx, baseY + h), c.P(cx + half * k, baseY + h * (1 - k)),
                    c.P(cx + half * k * 0.3f, baseY + h * (1 - k * 1.25f)), c.P(cx - half * k * 0.4f, baseY + h * (1 - k * 1.1f))], snow);
            });
        }
        // A translucent, paler band over the mountains' feet, painted last so that they fade into
        // haze.
        c.Rect(0, c.P(0, baseY - 2).Y, c.Width, c.Height, Color.Lerp(rock, Color.White, 0.25f).WithAlpha(0.6f));
    }

    private static void Cloud(PixelCanvas c, float x, float y, float size) => Wrapped(x, cx =>
    {
        var col = new Color(1, 1, 1, 0.8f);
        c.Ellipse(c.P(cx, y), c.L(size), c.L(size * 0.32f), col);
        c.Ellipse(c.P(cx - size * 0.35f, y + size * 0.2f), c.L(size * 0.45f), c.L(size * 0.35f), col);
        c.Ellipse(c.P(cx + size * 0.25f, y + size * 0.28f), c.L(size * 0.5f), c.L(size * 0.42f), col);
    });

    /// <summary>
    /// The tiers narrow from 0.55 to 0.27 in half width, and the top one ends at 1.07 * h, slightly
    /// above h. The trunk rises to 0.35 * h while the lowest tier starts at 0.3 * h, so the two
    /// join.
    /// </summary>
    private static void Pine(PixelCanvas c, float x, float baseY, float h, Color color) => Wrapped(x, cx =>
    {
        for (int tier = 0; tier < 3; tier++)
        {
            float y0 = baseY + h * (0.55f + tier * 0.16f), half = 0.55f - tier * 0.14f;
            c.Polygon([c.P(cx - half, y0 - h * 0.25f), c.P(cx, y0 + h * 0.2f), c.P(cx + half, y0 - h * 0.25f)], color);
        }
        c.Rect(c.P(cx - 0.06f, 0).X, c.P(0, baseY + h * 0.35f).Y, c.L(0.12f), c.L(h * 0.35f), color);
    });

    private static void Iceberg(PixelCanvas c, float x, float baseY, float h, Color body, Color light) => Wrapped(x, cx =>
    {
        c.Polygon([c.P(cx - 1.4f, baseY), c.P(cx - 0.6f, baseY + h * 0.7f), c.P(cx - 0.1f, baseY + h), c.P(cx + 0.5f, baseY + h * 0.55f), c.P(cx + 1.3f, baseY)], body);
        // Shares two corners with the body, so the lit facet follows its upper left edge; change
        // those points in both.
        c.Polygon([c.P(cx - 0.6f, baseY + h * 0.7f), c.P(cx - 0.1f, baseY + h), c.P(cx + 0.1f, baseY + h * 0.4f)], light.WithAlpha(0.6f));
    });

    /// <summary>
    /// Eight whole waves of 3 units fit the period, so the surface starts and ends at top and
    /// tiles. The crest has its own array because the water's outline also holds the two bottom
    /// corners, which must not be stroked.
    /// </summary>
    private static void Waves(PixelCanvas c, float top, float amp, Color water, Color crest)
    {
        const int n = 200;
        var pts = new Vector2[n + 3];
        var line = new Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float x = X0 + i * Period / n;
            float y = top + amp * MathF.Sin(x * MathF.Tau * 8 / Period);
            pts[i] = line[i] = c.P(x, y);
        }
        pts[n + 1] = c.P(X1, -6);
        pts[n + 2] = c.P(X0, -6);
        c.Polygon(pts, water);
        c.Stroke(line, c.L(0.05f), crest.WithAlpha(0.8f));
    }

    // ================================================================ UI pictures

    /// <summary>The new-record ribbon: a gold band with folded ends, a star shining at a different place in each frame.</summary>
    private static Sprite Ribbon(int frame, string name)
    {
        const int w = 520, h = 120;
        var c = new PixelCanvas(w, h);
        var gold = C("#FFC83D");
        var deep = C("#C9771A");
        // The fifth point pulls the outer edge in to x = 34 and makes the swallowtail. Both tails
        // come first so that the band covers their inner ends.
        c.Polygon([new(10, 34), new(70, 34), new(70, 104), new(10, 104), new(34, 69)], deep);
        c.Polygon([new(w - 10, 34), new(w - 70, 34), new(w - 70, 104), new(w - 10, 104), new(w - 34, 69)], deep);
        c.Rect(48, 20, w - 96, 76, new Color(0, 0, 0, 0.3f));
        // Maps the band's 74 pixels of height to the first 0.6 of the gradient: y = 14 samples 0
        // and y = 88 samples 0.6.
        c.Polygon([new(44, 14), new(w - 44, 14), new(w - 44, 88), new(44, 88)], gold, (x, y) => PixelCanvas.Sample(OverlayArt.Fire, (y - 14) / 74f * 0.6f));
        c.Rect(44, 14, w - 88, 6, new Color(1, 1, 1, 0.45f));
        // Spreads the star evenly from 70 to 450: about 70, 197, 323 and 450. The 1f keeps the
        // division from being done in integers, and there must be at least two frames to divide
        // by.
        float sx = 70 + frame * (w - 140) / (RibbonFrames - 1f);
        c.Glow(new Vector2(sx, 30), 40, new Color(1, 1, 1, 0.7f), 2.5f);
        c.Polygon(Star(new Vector2(sx, 30), 14, 5), Color.White);
        return c.ToSprite(name);
    }

    /// <summary>The life button's face: a rounded green plate with a heart that beats from frame to frame.</summary>
    private static Sprite LifeFace(int frame, string name)
    {
        const int w = 250, h = 84;
        var c = new PixelCanvas(w, h);
        RoundRect(c, 0, 0, w, h, 16, C("#2FB56F"));
        RoundRect(c, 0, 0, w, h * 0.5f, 16, new Color(1, 1, 1, 0.12f));
        // Frames 0 to 3 give 1, 1.12, 1 and 0.88, one full beat, so the sequence loops smoothly.
        // The quarter turn per frame relies on LifeFrames being 4.
        float beat = 1 + 0.12f * MathF.Sin(frame * MathF.PI / 2);
        var heart = new Vector2(44, 44);
        c.Glow(heart, 34 * beat, new Color(1, 0.7f, 0.75f, 0.45f));
        Heart(c, heart, 21 * beat, C("#FF4B5C"));
        // The offset is scaled with the beat too, so the highlight keeps its place on the heart as
        // it swells.
        Heart(c, heart - new Vector2(6, 8) * beat, 7 * beat, new Color(1, 1, 1, 0.6f));
        return c.ToSprite(name);
    }

    private static Sprite Coin(string name)
    {
        var c = new PixelCanvas(64, 64);
        var m = new Vector2(32, 32);
        // The shadow reaches y = 32 + 2 + 29 = 63, just inside the 64 pixel canvas.
        c.Circle(m + new Vector2(0, 2), 29, new Color(0, 0, 0, 0.35f));
        c.Circle(m, 28, C("#B8860B"));
        c.Circle(m, 24, Theme.Coin);
        c.Circle(m - new Vector2(0, 2), 16, C("#FFE07A"));
        c.Polygon(Star(m, 11, 4.5f), C("#C98E0F"));
        return c.ToSprite(name);
    }

    private static Sprite Trophy(string name)
    {
        var c = new PixelCanvas(64, 64);
        var gold = Theme.Coin;
        c.Polygon([new(16, 10), new(48, 10), new(46, 28), new(38, 38), new(26, 38), new(18, 28)], gold);
        // The handles bulge outwards: this arc passes through 180 degrees, the next one through 0.
        c.Stroke(PixelCanvas.Arc(new(16, 20), 9, 9, 90, 270, 10), 4, gold);
        c.Stroke(PixelCanvas.Arc(new(48, 20), 9, 9, 90, -90, 10), 4, gold);
        c.Rect(28, 38, 8, 10, gold);
        c.Rect(18, 48, 28, 7, C("#C98E0F"));
        c.Rect(20, 12, 6, 18, new Color(1, 1, 1, 0.4f));
        return c.ToSprite(name);
    }

    private static void RoundRect(PixelCanvas c, float x, float y, float w, float h, float r, Color color)
    {
        var pts = new List<Vector2>();
        // Adds seven points 15 degrees apart, a quarter circle. Sine is subtracted because y grows
        // downwards, so the corners must follow as top right, top left, bottom left, bottom right
        // for the outline not to cross itself. The radius must not exceed half the shorter side.
        void Corner(float cx, float cy, float from) { for (int i = 0; i <= 6; i++) { float a = (from + i * 15) * MathF.PI / 180; pts.Add(new(cx + r * MathF.Cos(a), cy - r * MathF.Sin(a))); } }
        Corner(x + w - r, y + r, 0); Corner(x + r, y + r, 90); Corner(x + r, y + h - r, 180); Corner(x + w - r, y + h - r, 270);
        c.Polygon(pts.ToArray(), color);
    }

    /// <summary>
    /// Traces the well-known parametric heart curve. Its x runs from -16 to 16, so dividing by 16
    /// makes s half the width, and -y turns it upright on the canvas. The tip lies 17/16 of s below
    /// m.
    /// </summary>
    private static void Heart(PixelCanvas c, Vector2 m, float s, Color color)
    {
        var pts = new Vector2[40];
        for (int i = 0; i < pts.Length; i++)
        {
            float t = i * MathF.Tau / pts.Length;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts[i] = m + new Vector2(x, -y) * (s / 16);
        }
        c.Polygon(pts, color);
    }

    /// <summary>
    /// Returns ten corners 36 degrees apart that alternate between the two radii, starting with a
    /// tip straight up, since -90 degrees points up when y grows downwards.
    /// </summary>
    private static Vector2[] Star(Vector2 m, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5, r = i % 2 == 0 ? outer : inner;
            pts[i] = m + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }
}
