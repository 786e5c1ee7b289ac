/*
 * Paints the layered backdrops that stand behind the arena, each as four sprites built from
 * gradients, polygons, lines and hash-driven scatter. BackdropArt holds a lazy painter per layer,
 * and reading a layer's Value runs its painter once, on the thread that asks first. A painter
 * opens a canvas, draws back to front so that later shapes cover earlier ones, and ends by turning
 * the canvas into a world sprite. The painters share no canvas and keep no state between calls, so
 * MainMenuScene can run several at once on worker threads. Positions are in world units and go
 * through c.P for points and c.L for lengths; canvas rows count downwards while world y counts
 * upwards.
 */
using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>The four painted layers of one backdrop, made on first use.</summary>
public sealed class BackdropArt
{
    /// <summary>
    /// Stores the four painters without running them, so building a backdrop costs almost nothing
    /// until a layer's Value is read.
    /// </summary>
    public BackdropArt(string name, Func<Sprite> sky, Func<Sprite> far, Func<Sprite> middle, Func<Sprite> near)
    {
        Name = name;
        // A Lazy made from a factory alone locks while it paints: a second thread reading Value
        // waits and gets the same sprite. It also remembers an exception, so a painter that throws
        // will throw again on later reads instead of retrying.
        Sky = new Lazy<Sprite>(sky);
        Far = new Lazy<Sprite>(far);
        Middle = new Lazy<Sprite>(middle);
        Near = new Lazy<Sprite>(near);
    }

    public string Name { get; }
    public Lazy<Sprite> Sky { get; }
    public Lazy<Sprite> Far { get; }
    public Lazy<Sprite> Middle { get; }
    public Lazy<Sprite> Near { get; }
}

/// <summary>
/// The battle's backdrops, painted by code: a temple courtyard at dusk, a bamboo forest at night
/// and desert ruins at noon. Each is a sky, a far, a middle and a near layer in world units, laid
/// out for the arena's floor line (the fighters stand at y = 0, the floor's far edge is at
/// <see cref="FloorBack"/>) and the camera's rest position.
/// </summary>
public static class MapArt
{
    /// <summary>World y of the floor's far edge (where the floor meets the scenery).</summary>
    public const float FloorBack = 1.25f;

    // Extents of the layers (world units); wide enough for any window shape and the camera's travel.
    private const float X0 = -13, X1 = 13;

    public static readonly BackdropArt Temple = new("Temple",
        () => TempleSky(), () => TempleFar(), () => TempleMiddle(), () => TempleNear());

    public static readonly BackdropArt Bamboo = new("Bamboo",
        () => BambooSky(), () => BambooFar(), () => BambooMiddle(), () => BambooNear());

    public static readonly BackdropArt Desert = new("Desert",
        () => DesertSky(), () => DesertFar(), () => DesertMiddle(), () => DesertNear());

    /// <summary>
    /// Must stay below the three fields it lists: static fields are set in the order they are
    /// written, so moving it above them would fill it with nulls. The order matters too, as
    /// MainMenuScene picks its backdrop by index 0, the temple.
    /// </summary>
    public static readonly BackdropArt[] All = [Temple, Bamboo, Desert];

    /// <summary>
    /// The top, y = 9, is repeated in SkyGradient, so change both together.
    /// </summary>
    private static PixelCanvas SkyCanvas() => PixelCanvas.World(X0, X1, -4, 9, 32);
    /// <summary>
    /// The bottom, y = -3, is repeated in the Ridge calls and inside Dunes, which fill their
    /// silhouettes down to it.
    /// </summary>
    private static PixelCanvas FarCanvas() => PixelCanvas.World(X0, X1, -3, 6.5f, 40);
    /// <summary>
    /// The bottom, y = -1.5, is where the temple wall's polygons end. It lies under the floor's far
    /// edge, so the near layer's floor overlaps the foot of this scenery.
    /// </summary>
    private static PixelCanvas MiddleCanvas() => PixelCanvas.World(X0, X1, -1.5f, 7.5f, 48);
    /// <summary>
    /// The bottom, y = -4.5, is also where Floor stops laying tile rows.
    /// </summary>
    private static PixelCanvas NearCanvas() => PixelCanvas.World(X0, X1, -4.5f, 3.5f, 56);

    private static Color C(string hex) => Color.Hex(hex);

    /// <summary>The sky gradient from the top of the canvas to the horizon row (world y), flat below.</summary>
    private static void SkyGradient(PixelCanvas c, float horizonY, params (float, Color)[] stops)
    {
        // The sampled position is 0 at the canvas top and 1 at the horizon. With the horizon at
        // 1.25 the span is 7.75 units, so a stop at 0.38 falls at about y = 6.06. The horizon has
        // to lie below 9, or the division has no usable span.
        float top = c.P(0, 9).Y, horizon = c.P(0, horizonY).Y;
        c.Fill((x, y) => PixelCanvas.Sample(stops, (y - top) / (horizon - top)));
    }

    // ================================================================ temple at dusk

    private static Sprite TempleSky()
    {
        var c = SkyCanvas();
        SkyGradient(c, FloorBack, (0, C("#241A45")), (0.38f, C("#6A3570")), (0.7f, C("#E0735A")), (0.9f, C("#FFB070")), (1, C("#FFD79A")));
        var sun = c.P(3.2f, 2.6f);
        c.Glow(sun, c.L(6.5f), C("#FFB36B").WithAlpha(0.55f), 1.6f);
        c.Glow(sun, c.L(2.6f), C("#FFE3A8").WithAlpha(0.8f), 2);
        c.Circle(sun, c.L(1.35f), C("#FFF0C8"));
        // long evening clouds, lit from below
        (float x, float y, float w)[] clouds = [(-7, 6.3f, 4.5f), (-2, 7.4f, 3.2f), (6.5f, 6.8f, 5), (9.5f, 5.1f, 3), (-9.5f, 4.6f, 3.4f), (0.5f, 4.9f, 2.6f)];
        foreach (var (x, y, w) in clouds)
        {
            // Each cloud is a dark body with a smaller, lighter ellipse over it, moved right by a
            // fifth of w and down by 0.12, which puts the light on its underside. The order
            // matters, since the body would hide the light.
            c.Ellipse(c.P(x, y), c.L(w), c.L(0.32f), C("#8E4A72").WithAlpha(0.75f));
            c.Ellipse(c.P(x + w * 0.2f, y - 0.12f), c.L(w * 0.7f), c.L(0.16f), C("#F29A78").WithAlpha(0.7f));
        }
        return c.ToWorldSprite("Map/Temple/Sky");
    }

    private static Sprite TempleFar()
    {
        var c = FarCanvas();
        Ridge(c, 2.2f, 2.2f, 0.22f, 3, C("#A0587F").WithAlpha(0.85f), -3);
        // a far pagoda on the ridge, in haze
        Pagoda(c, -8.3f, 3.15f, 0.55f, C("#8C4C74"), null);
        // Drawn after the pagoda and lower than the first ridge, so it reads as nearer. Its crest
        // reaches at most 1.6 + 1.5 = 3.1, just under the pagoda's base at 3.15. The mist comes
        // last so that it veils both ridges.
        Ridge(c, 1.6f, 1.5f, 0.35f, 8, C("#703E6C"), -3);
        Mist(c, 1.8f, 1.2f, C("#FFC6A0").WithAlpha(0.28f));
        return c.ToWorldSprite("Map/Temple/Far");
    }

    private static Sprite TempleMiddle()
    {
        var c = MiddleCanvas();
        // pines behind the wall
        foreach (var (x, h) in new[] { (-11.5f, 3.6f), (-10.2f, 2.9f), (9.8f, 3.4f), (11.4f, 2.7f), (-1.2f, 2.2f), (1.6f, 2.5f) })
            Pine(c, x, FloorBack + 0.7f, h, C("#3A1E3A"));
        // the courtyard wall: plaster, a dark base and a tiled roof with upturned ends
        float wallTop = FloorBack + 1.05f;
        // The wall covers the feet of the pines, whose base at 1.95 is below the wall's top at
        // 2.3. The pines must therefore be drawn first, and the pagoda and hall, which also start
        // below 2.3, after it.
        c.Polygon([c.P(X0, wallTop), c.P(X1, wallTop), c.P(X1, -1.5f), c.P(X0, -1.5f)], C("#7D4A57"));
        c.Polygon([c.P(X0, FloorBack + 0.3f), c.P(X1, FloorBack + 0.3f), c.P(X1, -1.5f), c.P(X0, -1.5f)], C("#4A2A3C"));
        // Rect takes its top left corner in pixels and grows downwards, so each strip runs from
        // 0.2 to 0.95 below the wall's top and its foot overlaps the dark base.
        for (float x = -12.6f; x < 13; x += 1.6f) c.Rect(c.P(x, wallTop - 0.2f).X, c.P(x, wallTop - 0.2f).Y, c.L(0.12f), c.L(0.75f), C("#5E3444"));
        c.Polygon([c.P(X0, wallTop + 0.05f), c.P(X1, wallTop + 0.05f), c.P(X1, wallTop + 0.32f), c.P(X0, wallTop + 0.32f)], C("#2A1730"));
        // the temple hall and the pagoda
        Pagoda(c, -4.2f, wallTop - 0.3f, 1.35f, C("#2E1A33"), C("#FFB45C"));
        Hall(c, 4.6f, wallTop - 0.2f);
        // blossom branches hanging into the top corners
        Branch(c, new(X0, 7.2f), new(-6.5f, 5.6f), C("#3A2430"), C("#FFB7C9"), 1);
        Branch(c, new(X1, 7.4f), new(7.8f, 6.1f), C("#3A2430"), C("#FF9DB8"), 2);
        return c.ToWorldSprite("Map/Temple/Middle");
    }

    private static Sprite TempleNear()
    {
        var c = NearCanvas();
        // Floor has to come first on a near canvas, because it paints every row below the far edge
        // and would cover anything already there. The glow that follows uses the sky sun's x, 3.2;
        // keep the two in step.
        Floor(c, C("#8A5E63"), C("#3E2630"), C("#2C1A24").WithAlpha(0.55f), tiles: true);
        // warm sun reflected on the stone
        c.Glow(c.P(3.2f, 0.4f), c.L(4.5f), C("#FFB36B").WithAlpha(0.28f), 1.5f);
        StoneLantern(c, -7.6f, 0.75f);
        StoneLantern(c, 8.1f, 0.7f);
        return c.ToWorldSprite("Map/Temple/Near");
    }

    // ================================================================ bamboo forest at night

    private static Sprite BambooSky()
    {
        var c = SkyCanvas();
        SkyGradient(c, FloorBack, (0, C("#040818")), (0.45f, C("#0B1A38")), (0.8f, C("#143553")), (1, C("#21566A")));
        for (int i = 0; i < 260; i++)
        {
            // Hash stands in for a random generator: the index picks the star and the second
            // argument picks the property. Each property needs its own number, for if x and y
            // shared one the stars would line up on a diagonal.
            float x = X0 + PixelCanvas.Hash(i, 1, 9) * (X1 - X0), y = 2.5f + PixelCanvas.Hash(i, 2, 9) * 6.5f;
            float b = PixelCanvas.Hash(i, 3, 9);
            // One value drives both size and opacity, so big stars are also the bright ones: b = 0
            // gives 0.6 and 0.35, b = 1 gives 1.7 and 0.95. The size skips c.L, so it is in pixels
            // and doesn't follow the canvas scale.
            c.Circle(c.P(x, y), 0.6f + b * 1.1f, new Color(0.85f, 0.9f, 1f, 0.35f + 0.6f * b));
        }
        var moon = c.P(-4.2f, 5.2f);
        c.Glow(moon, c.L(5), C("#7FB0D0").WithAlpha(0.35f), 1.8f);
        c.Glow(moon, c.L(1.7f), C("#DDEBF2").WithAlpha(0.6f), 2);
        c.Circle(moon, c.L(0.95f), C("#F4F0DA"));
        // The two spots are placed in world coordinates, not relative to the moon at (-4.2, 5.2),
        // so moving the moon means moving them as well.
        c.Circle(c.P(-4.45f, 5.35f), c.L(0.22f), C("#DCD6BC"));
        c.Circle(c.P(-3.95f, 4.95f), c.L(0.15f), C("#E2DCC4"));
        c.Ellipse(c.P(-3.2f, 5.0f), c.L(2.6f), c.L(0.14f), C("#2B4A6A").WithAlpha(0.8f));
        c.Ellipse(c.P(5.5f, 6.6f), c.L(3.4f), c.L(0.18f), C("#1E3858").WithAlpha(0.7f));
        return c.ToWorldSprite("Map/Bamboo/Sky");
    }

    private static Sprite BambooFar()
    {
        var c = FarCanvas();
        Ridge(c, 2.1f, 1.4f, 0.25f, 21, C("#17344C"), -3);
        // a distant grove: thin pale stalks in the haze
        for (int i = 0; i < 70; i++)
        {
            float x = X0 + PixelCanvas.Hash(i, 5, 3) * (X1 - X0);
            float top = 3.2f + PixelCanvas.Hash(i, 6, 3) * 2.8f;
            // The feet start at y = -1, well below the next ridge's crest, and that ridge is
            // filled over them, so the stalks seem to rise from behind it.
            c.Line(c.P(x, -1), c.P(x + 0.15f, top), c.L(0.07f), C("#2A5468").WithAlpha(0.6f));
        }
        Ridge(c, 1.5f, 0.8f, 0.4f, 22, C("#12283A"), -3);
        Mist(c, 1.7f, 1.3f, C("#8EC0D8").WithAlpha(0.2f));
        return c.ToWorldSprite("Map/Bamboo/Far");
    }

    private static Sprite BambooMiddle()
    {
        var c = MiddleCanvas();
        // stalks leave the middle of the arena open so the fighters read against the sky
        for (int i = 0; i < 34; i++)
        {
            float u = PixelCanvas.Hash(i, 11, 4);
            float x = X0 + 0.4f + u * (X1 - X0 - 0.8f);
            // Pushes about three quarters of the stalks that land within 2.6 of the centre
            // outwards by 2.6, so x = 1 becomes 3.6 and x = -0.5 becomes -3.1. The rest stay,
            // which keeps the gap from looking cut out.
            if (MathF.Abs(x) < 2.6f && PixelCanvas.Hash(i, 12, 4) < 0.75f) x += x < 0 ? -2.6f : 2.6f;
            float w = 0.16f + PixelCanvas.Hash(i, 13, 4) * 0.2f;
            float shade = PixelCanvas.Hash(i, 14, 4);
            Stalk(c, x, w, Color.Lerp(C("#173D30"), C("#2E6A4C"), shade), i);
        }
        return c.ToWorldSprite("Map/Bamboo/Middle");
    }

    private static Sprite BambooNear()
    {
        var c = NearCanvas();
        Floor(c, C("#3C4A36"), C("#141C16"), C("#0E140F").WithAlpha(0.35f), tiles: false);
        // moonlight on the path and pebbles
        c.Glow(c.P(-3.5f, 0.2f), c.L(5), C("#9FC7E0").WithAlpha(0.14f), 1.5f);
        for (int i = 0; i < 60; i++)
        {
            // Pebbles lie between y = -4 and y = 1, so they stay below the far edge at 1.25 and on
            // the floor.
            float x = X0 + PixelCanvas.Hash(i, 31, 2) * (X1 - X0), y = -4 + PixelCanvas.Hash(i, 32, 2) * 5;
            float r = 0.04f + PixelCanvas.Hash(i, 33, 2) * 0.08f;
            c.Ellipse(c.P(x, y), c.L(r * 1.3f), c.L(r * 0.7f), C("#3E4A3A").WithAlpha(0.55f));
        }
        // grass along the far edge of the path
        for (int i = 0; i < 140; i++)
        {
            // Each blade is rooted 0.05 below the far edge and ends 0.15 to 0.5 above it, which
            // breaks up the straight line where floor and scenery meet.
            float x = X0 + PixelCanvas.Hash(i, 34, 2) * (X1 - X0);
            float h = 0.15f + PixelCanvas.Hash(i, 35, 2) * 0.35f;
            float lean = (PixelCanvas.Hash(i, 36, 2) - 0.5f) * 0.3f;
            c.Line(c.P(x, FloorBack - 0.05f), c.P(x + lean, FloorBack + h), c.L(0.045f), C("#2F5A3A"));
        }
        // two big stalks framing the arena
        Stalk(c, -11.6f, 0.5f, C("#0F261D"), 101);
        // The last argument seeds lean, joints and leaves. 101 and 102 lie outside the 0 to 33
        // used in the middle layer, so the framing stalks don't copy one of those.
        Stalk(c, 11.9f, 0.45f, C("#0F261D"), 102);
        return c.ToWorldSprite("Map/Bamboo/Near");
    }

    // ================================================================ desert ruins at noon

    private static Sprite DesertSky()
    {
        var c = SkyCanvas();
        SkyGradient(c, FloorBack, (0, C("#2A6CC8")), (0.5f, C("#6FAEE0")), (0.85f, C("#CFE3EC")), (1, C("#F4DDB0")));
        var sun = c.P(-6.5f, 6.8f);
        c.Glow(sun, c.L(6), C("#FFF6D8").WithAlpha(0.45f), 1.7f);
        c.Circle(sun, c.L(0.8f), C("#FFFDF2"));
        c.Ellipse(c.P(4, 6.2f), c.L(3.8f), c.L(0.2f), new Color(1, 1, 1, 0.45f));
        c.Ellipse(c.P(5.2f, 6.45f), c.L(2.2f), c.L(0.14f), new Color(1, 1, 1, 0.4f));
        return c.ToWorldSprite("Map/Desert/Sky");
    }

    private static Sprite DesertFar()
    {
        var c = FarCanvas();
        Dunes(c, 2.2f, 0.9f, 0.18f, 41, C("#E7B57C"));
        // a far pyramid in the haze
        c.Polygon([c.P(5.2f, 2.0f), c.P(7.4f, 4.1f), c.P(9.6f, 2.0f)], C("#D9A070"));
        // The shaded face shares the apex and the right corner with the full triangle and is drawn
        // over it. Change those two points in both polygons together.
        c.Polygon([c.P(7.4f, 4.1f), c.P(9.6f, 2.0f), c.P(8.1f, 2.0f)], C("#C48A5C"));
        Dunes(c, 1.6f, 0.6f, 0.3f, 42, C("#D69A5E"));
        Mist(c, 1.8f, 1.2f, C("#FFF1D6").WithAlpha(0.35f));
        return c.ToWorldSprite("Map/Desert/Far");
    }

    private static Sprite DesertMiddle()
    {
        var c = MiddleCanvas();
        Column(c, -9.8f, 3.6f, false);
        Column(c, -7.9f, 2.3f, true);
        Column(c, -3.6f, 4.2f, false);
        Arch(c, 5.8f, 3.8f);
        Column(c, 10.2f, 2.8f, true);
        // fallen blocks
        foreach (var (x, w, h) in new[] { (-6.4f, 0.9f, 0.5f), (0.9f, 1.2f, 0.45f), (8.2f, 0.8f, 0.6f) })
        {
            c.Polygon([c.P(x, FloorBack), c.P(x + w, FloorBack), c.P(x + w * 0.95f, FloorBack + h), c.P(x + 0.05f, FloorBack + h)], C("#C48E58"));
            // Darkens the right 30% of the block as its shaded side. For x = 0.9 and w = 1.2 it
            // starts at 1.74 and ends at 2.1 along the ground.
            c.Polygon([c.P(x + w * 0.7f, FloorBack), c.P(x + w, FloorBack), c.P(x + w * 0.95f, FloorBack + h), c.P(x + w * 0.7f, FloorBack + h)], C("#9A6A3E"));
        }
        return c.ToWorldSprite("Map/Desert/Middle");
    }

    private static Sprite DesertNear()
    {
        var c = NearCanvas();
        Floor(c, C("#EBC287"), C("#B37A45"), C("#8A5A30").WithAlpha(0.2f), tiles: false);
        // wind ripples in the sand
        for (int i = 0; i < 22; i++)
        {
            // The square term widens the gaps towards the viewer: the first two ripples are 0.246
            // apart, and each further gap is 0.012 wider than the one before.
            float y = FloorBack - 0.25f - i * 0.24f - i * i * 0.006f;
            var pts = new Vector2[40];
            for (int k = 0; k < pts.Length; k++)
            {
                float x = X0 + k * (X1 - X0) / (pts.Length - 1);
                pts[k] = c.P(x, y + 0.06f * MathF.Sin(x * 1.3f + i * 1.7f));
            }
            c.Stroke(pts, c.L(0.035f + i * 0.002f), C("#A66F3E").WithAlpha(0.35f));
            // Reuses the points for the lit crest by shifting them 0.04 units up, which is minus
            // in canvas rows. The dark stroke must be finished first, since the array is changed
            // in place.
            for (int k = 0; k < pts.Length; k++) pts[k] += new Vector2(0, -c.L(0.04f));
            c.Stroke(pts, c.L(0.03f), C("#FFE2B0").WithAlpha(0.35f));
        }
        foreach (var (x, y, r) in new[] { (-8.5f, 0.6f, 0.35f), (-5.2f, -2.6f, 0.25f), (6.8f, 0.9f, 0.28f), (9.5f, -1.8f, 0.4f), (2.2f, -3.4f, 0.22f) })
        {
            // The shadow goes down first so the rock covers most of it; the darker right face,
            // drawn last, reuses three of the rock's measures and must follow any change to its
            // outline.
            c.Ellipse(c.P(x + 0.05f, y - 0.1f), c.L(r * 1.5f), c.L(r * 0.5f), new Color(0.35f, 0.2f, 0.1f, 0.3f));
            c.Polygon([c.P(x - r * 1.2f, y), c.P(x - r * 0.6f, y + r), c.P(x + r * 0.7f, y + r * 0.8f), c.P(x + r * 1.3f, y)], C("#A07048"));
            c.Polygon([c.P(x + r * 0.2f, y), c.P(x + r * 0.7f, y + r * 0.8f), c.P(x + r * 1.3f, y)], C("#7D5434"));
        }
        Shrub(c, -10.6f, FloorBack - 0.1f);
        Shrub(c, 11.2f, FloorBack - 0.2f);
        Shrub(c, 3.9f, FloorBack - 0.05f);
        return c.ToWorldSprite("Map/Desert/Near");
    }

    // ================================================================ pieces

    /// <summary>A mountain ridge: a noisy silhouette from <paramref name="baseY"/> up to <paramref name="amp"/> higher, filled down to <paramref name="bottom"/>.</summary>
    private static void Ridge(PixelCanvas c, float baseY, float amp, float freq, int seed, Color color, float bottom)
    {
        // The outline has n crest points and two bottom corners. Dividing by n - 1 puts the last
        // crest point exactly on X1, so no sliver stays open at the right edge.
        const int n = 120;
        var pts = new Vector2[n + 2];
        for (int i = 0; i < n; i++)
        {
            float x = X0 + i * (X1 - X0) / (n - 1);
            // Broad shapes weigh 0.7 and detail at 3.1 times the frequency 0.3. The weights add up
            // to 1, which keeps the crest within amp of baseY.
            float h = PixelCanvas.Noise(x * freq, 0.5f, seed) * 0.7f + PixelCanvas.Noise(x * freq * 3.1f, 1.5f, seed + 1) * 0.3f;
            pts[i] = c.P(x, baseY + amp * h);
        }
        // The corners go right, then left, so the outline runs round the shape. Swapped, it would
        // cross itself.
        pts[n] = c.P(X1, bottom);
        pts[n + 1] = c.P(X0, bottom);
        c.Polygon(pts, color);
    }

    /// <summary>
    /// Like Ridge, but a sine makes up most of the height, for long smooth swells. The fill ends at
    /// y = -3, so it suits the far canvas only. Afterwards it lays a light, noisy tint over what
    /// has been painted.
    /// </summary>
    private static void Dunes(PixelCanvas c, float baseY, float amp, float freq, int seed, Color color)
    {
        const int n = 120;
        var pts = new Vector2[n + 2];
        for (int i = 0; i < n; i++)
        {
            float x = X0 + i * (X1 - X0) / (n - 1);
            // Brings the sine into 0 to 1, with the seed as its phase. A freq of 0.18 gives a
            // swell about 16.6 units long, 0.3 one of about 10.
            float h = MathF.Sin(x * freq * 2.1f + seed) * 0.5f + 0.5f;
            h = h * 0.7f + PixelCanvas.Noise(x * freq * 2, 0.3f, seed) * 0.3f;
            pts[i] = c.P(x, baseY + amp * h);
        }
        pts[n] = c.P(X1, -3);
        pts[n + 1] = c.P(X0, -3);
        c.Polygon(pts, color);
        // the sunny faces of the dunes
        c.Fill((x, y) =>
        {
            float wy = c.WorldY(y);
            // Tints only a band from 0.3 below baseY up to the highest crest, and there only
            // pixels that are already nearly opaque. Without the alpha test, light patches would
            // hang in the empty air above the dunes.
            return wy < baseY + amp && wy > baseY - 0.3f && c.Pixels[y * c.Width + x].A > 0.9f && PixelCanvas.Noise(x / 60f, y / 20f, seed) > 0.62f
                ? new Color(1, 0.93f, 0.78f, 0.18f) : Color.Clear;
        });
    }

    /// <summary>A band of haze centred on world y <paramref name="y"/>, <paramref name="height"/> tall.</summary>
    private static void Mist(PixelCanvas c, float y, float height, Color color)
    {
        // Canvas rows count downwards, so the higher world y gives the smaller row. The height
        // must be above zero, as the span between the two rows is a divisor below.
        float top = c.P(0, y + height / 2).Y, bottom = c.P(0, y - height / 2).Y;
        c.Fill((px, py) =>
        {
            if (py < top || py > bottom) return Color.Clear;
            float t = (py - top) / (bottom - top);
            float wave = 0.75f + 0.25f * PixelCanvas.Noise(px / 90f, py / 30f, 7);
            // The sine fades the band to nothing at both edges and is full at its centre: a
            // quarter of the way down it gives about 0.71. The noise thins it by up to a quarter
            // so that it looks uneven.
            return color.WithAlpha(color.A * MathF.Sin(t * MathF.PI) * wave);
        });
    }

    /// <summary>The arena floor from its far edge to the bottom, darker towards the viewer, with tiles or a plain ground.</summary>
    private static void Floor(PixelCanvas c, Color back, Color front, Color lines, bool tiles)
    {
        float top = c.P(0, FloorBack).Y;
        c.Fill((x, y) =>
        {
            // Rows above the far edge stay transparent, so the layers behind show through.
            if (y < top) return Color.Clear;
            float t = (y - top) / (c.Height - top);
            // The power below 1 brings the darkening on early: a quarter of the way down, the
            // blend is already about 0.33.
            var col = Color.Lerp(back, front, MathF.Pow(t, 0.8f));
            // Above 0 the grain lightens and below 0 it darkens, by 4% at most, so the floor isn't
            // a flat gradient.
            float grain = PixelCanvas.Noise(x / 7f, y / 3f, 3) - 0.5f;
            return Color.Lerp(col, grain > 0 ? Color.White : Color.Black, MathF.Abs(grain) * 0.08f);
        });
        // the edge where the floor meets the scenery
        c.Line(c.P(X0, FloorBack), c.P(X1, FloorBack), c.L(0.05f), lines.WithAlpha(MathF.Min(1, lines.A * 1.6f)));
        if (!tiles) return;
        // rows get deeper towards the viewer; joints run to a vanishing point above the arena
        var vanish = c.P(0, 9);
        float y = FloorBack, depth = 0.3f;
        while (y > -4.5f)
        {
            // Rows are stepped before they are drawn, so the first falls at 0.95 and not on the
            // edge line. Each is 1.28 times as deep as the last: the next lie at about 0.57 and
            // 0.07.
            y -= depth;
            depth *= 1.28f;
            c.Line(c.P(X0, y), c.P(X1, y), c.L(0.03f + depth * 0.02f), lines);
        }
        // The factor 0.42 squeezes the range to -12.6 to 12.6 at the far edge, where joints are
        // about 0.46 apart. Running away from the vanishing point, they are about 0.8 apart at the
        // canvas bottom.
        for (float x = -30; x <= 30; x += 1.1f)
        {
            var a = c.P(x * 0.42f, FloorBack);
            var dir = Vector2.Normalize(a - vanish);
            // Extends the joint until it meets the canvas bottom. The lower limit on dir.Y keeps
            // the division finite if the vanishing point is brought down near the floor's edge.
            var b = a + dir * ((c.Height - a.Y) / MathF.Max(0.05f, dir.Y));
            c.Line(a, b, c.L(0.03f), lines);
        }
    }

    /// <summary>
    /// Stacks three shrinking tiers and a ringed spire on baseY, about 3.2 times scale in height
    /// altogether. A null windows leaves the tiers unlit, as for the far silhouette.
    /// </summary>
    private static void Pagoda(PixelCanvas c, float x, float baseY, float scale, Color body, Color? windows)
    {
        float y = baseY;
        float width = 2.6f * scale;
        for (int tier = 0; tier < 3; tier++)
        {
            float h = 0.95f * scale * (1 - tier * 0.12f);
            float w = width * (1 - tier * 0.2f);
            c.Polygon([c.P(x - w * 0.36f, y), c.P(x + w * 0.36f, y), c.P(x + w * 0.36f, y + h * 0.62f), c.P(x - w * 0.36f, y + h * 0.62f)], body);
            if (windows is Color lit)
                for (int k = -1; k <= 1; k++)
                    c.Rect(c.P(x + k * w * 0.2f - 0.06f * scale, y + h * 0.45f).X, c.P(0, y + h * 0.45f).Y, c.L(0.12f * scale), c.L(0.22f * scale), lit);
            float roofY = y + h * 0.62f;
            c.Polygon([
                c.P(x - w * 0.62f, roofY + 0.22f * scale), c.P(x - w * 0.5f, roofY + 0.08f * scale), c.P(x - w * 0.2f, roofY + h * 0.34f),
                c.P(x + w * 0.2f, roofY + h * 0.34f), c.P(x + w * 0.5f, roofY + 0.08f * scale), c.P(x + w * 0.62f, roofY + 0.22f * scale),
                c.P(x + w * 0.4f, roofY - 0.02f), c.P(x - w * 0.4f, roofY - 0.02f)], Darker(body, 0.75f));
            // The next tier starts at 0.3 of h while this roof ends at 0.34, so the small overlap
            // leaves no gap of sky between them.
            y = roofY + h * 0.3f;
        }
        c.Line(c.P(x, y), c.P(x, y + 0.9f * scale), c.L(0.06f * scale), Darker(body, 0.75f));
        for (int k = 0; k < 4; k++) c.Circle(c.P(x, y + 0.2f * scale + k * 0.17f * scale), c.L(0.07f * scale), Darker(body, 0.75f));
    }

    private static void Hall(PixelCanvas c, float x, float baseY)
    {
        var wood = C("#5A2A32");
        var roof = C("#2A1730");
        c.Polygon([c.P(x - 2.4f, baseY), c.P(x + 2.4f, baseY), c.P(x + 2.4f, baseY + 1.3f), c.P(x - 2.4f, baseY + 1.3f)], wood);
        // Rect needs a pixel corner, so x and y are converted apart; the 0 in each call only fills
        // the unused axis.
        for (int k = -2; k <= 2; k++) c.Rect(c.P(x + k * 1.0f - 0.09f, 0).X, c.P(0, baseY + 1.3f).Y, c.L(0.18f), c.L(1.3f), C("#8C3036"));
        for (int k = -1; k <= 1; k += 2)
        {
            var door = c.P(x + k * 0.5f - 0.32f, baseY + 0.95f);
            c.Rect(door.X, door.Y, c.L(0.64f), c.L(0.95f), C("#FFB45C").WithAlpha(0.85f));
            c.Line(c.P(x + k * 0.5f, baseY), c.P(x + k * 0.5f, baseY + 0.95f), c.L(0.05f), wood);
        }
        c.Polygon([
            c.P(x - 3.3f, baseY + 1.65f), c.P(x - 2.8f, baseY + 1.35f), c.P(x - 1.6f, baseY + 2.45f), c.P(x + 1.6f, baseY + 2.45f),
            c.P(x + 2.8f, baseY + 1.35f), c.P(x + 3.3f, baseY + 1.65f), c.P(x + 2.6f, baseY + 1.2f), c.P(x - 2.6f, baseY + 1.2f)], roof);
        c.Polygon([c.P(x - 1.5f, baseY + 2.4f), c.P(x + 1.5f, baseY + 2.4f), c.P(x + 1.2f, baseY + 2.62f), c.P(x - 1.2f, baseY + 2.62f)], Darker(roof, 0.8f));
        // the gate in front of the hall
        var red = C("#B0363A");
        // The posts lean inwards and start at world y = -1 whatever baseY is, so their feet go
        // below the floor's far edge. The gate is centred 2.9 left of the hall and drawn last, to
        // stand in front of it.
        c.Line(c.P(x - 3.9f, -1), c.P(x - 3.75f, baseY + 2.1f), c.L(0.2f), red);
        c.Line(c.P(x - 1.9f, -1), c.P(x - 2.05f, baseY + 2.1f), c.L(0.2f), red);
        c.Polygon([c.P(x - 4.6f, baseY + 2.3f), c.P(x - 1.2f, baseY + 2.3f), c.P(x - 1.05f, baseY + 2.55f), c.P(x - 4.75f, baseY + 2.55f)], C("#2A1417"));
        c.Line(c.P(x - 4.3f, baseY + 1.85f), c.P(x - 1.5f, baseY + 1.85f), c.L(0.14f), red);
    }

    private static void Pine(PixelCanvas c, float x, float baseY, float h, Color color)
    {
        c.Line(c.P(x, baseY - 1), c.P(x + 0.1f, baseY + h * 0.7f), c.L(0.16f), color);
        for (int k = 0; k < 4; k++)
        {
            // Foliage tiers sit at 0.35, 0.53, 0.71 and 0.89 of the height and narrow upwards,
            // shifted left and right in turn so the tree isn't symmetrical.
            float y = baseY + h * (0.35f + k * 0.18f);
            float w = h * (0.42f - k * 0.08f);
            c.Ellipse(c.P(x + (k % 2 == 0 ? -0.15f : 0.2f) * h * 0.3f, y), c.L(w), c.L(h * 0.1f), color);
        }
    }

    /// <summary>
    /// The ends are in world units, as the blossoms are scattered in world space and converted one
    /// by one. The seed makes the scatter differ between branches.
    /// </summary>
    private static void Branch(PixelCanvas c, Vector2 from, Vector2 to, Color wood, Color bloom, int seed)
    {
        var mid = (from + to) / 2 + new Vector2(0, -0.5f);
        Vector2[] pts = [c.P(from.X, from.Y), c.P(mid.X, mid.Y), c.P(to.X, to.Y)];
        c.Stroke(pts, c.L(0.16f), wood);
        for (int i = 0; i < 70; i++)
        {
            float t = PixelCanvas.Hash(i, seed, 17);
            // Follows the bent branch in two halves: t = 0.25 is midway along the first piece and
            // t = 0.75 midway along the second.
            var along = t < 0.5f ? Vector2.Lerp(from, mid, t * 2) : Vector2.Lerp(mid, to, t * 2 - 1);
            // Taking off 0.6 vertically instead of 0.5 makes more blossoms hang below the wood
            // than stand above it, from about -0.66 to 0.44.
            var jitter = new Vector2(PixelCanvas.Hash(i, seed, 18) - 0.5f, PixelCanvas.Hash(i, seed, 19) - 0.6f) * 1.1f;
            float r = 0.07f + PixelCanvas.Hash(i, seed, 20) * 0.09f;
            c.Circle(c.P(along.X + jitter.X, along.Y + jitter.Y), c.L(r), Color.Lerp(bloom, Color.White, PixelCanvas.Hash(i, seed, 21) * 0.4f).WithAlpha(0.9f));
        }
    }

    private static void StoneLantern(PixelCanvas c, float x, float baseY)
    {
        var stone = C("#8E7E7A");
        var shade = C("#5E504F");
        c.Ellipse(c.P(x, baseY - 0.05f), c.L(0.6f), c.L(0.12f), new Color(0, 0, 0, 0.35f));
        c.Polygon([c.P(x - 0.35f, baseY), c.P(x + 0.35f, baseY), c.P(x + 0.25f, baseY + 0.2f), c.P(x - 0.25f, baseY + 0.2f)], shade);
        c.Polygon([c.P(x - 0.1f, baseY + 0.2f), c.P(x + 0.1f, baseY + 0.2f), c.P(x + 0.1f, baseY + 0.95f), c.P(x - 0.1f, baseY + 0.95f)], stone);
        c.Polygon([c.P(x - 0.3f, baseY + 0.95f), c.P(x + 0.3f, baseY + 0.95f), c.P(x + 0.3f, baseY + 1.4f), c.P(x - 0.3f, baseY + 1.4f)], stone);
        c.Glow(c.P(x, baseY + 1.18f), c.L(1.1f), C("#FFB45C").WithAlpha(0.55f), 2);
        // The lit opening comes after the glow so it stays crisp, and the roof after both, so the
        // light doesn't wash over it.
        c.Rect(c.P(x - 0.15f, 0).X, c.P(0, baseY + 1.32f).Y, c.L(0.3f), c.L(0.28f), C("#FFD27A"));
        c.Polygon([c.P(x - 0.55f, baseY + 1.4f), c.P(x + 0.55f, baseY + 1.4f), c.P(x + 0.12f, baseY + 1.75f), c.P(x - 0.12f, baseY + 1.75f)], shade);
        c.Circle(c.P(x, baseY + 1.82f), c.L(0.09f), shade);
    }

    /// <summary>A bamboo stalk from below the floor into the sky, with nodes, a moonlit edge and leaves.</summary>
    private static void Stalk(PixelCanvas c, float x, float w, Color color, int seed)
    {
        float lean = (PixelCanvas.Hash(seed, 1, 5) - 0.5f) * 0.5f;
        var a = c.P(x, -2);
        var b = c.P(x + lean, 8);
        c.Line(a, b, c.L(w), color);
        // A narrow strip between 0.19 and 0.37 of w left of the centre line, so it stays inside
        // the stalk, which reaches 0.5.
        c.Line(a - new Vector2(c.L(w * 0.28f), 0), b - new Vector2(c.L(w * 0.28f), 0), c.L(w * 0.18f), Color.Lerp(color, C("#9FE0BE"), 0.35f));
        float node = -1.2f + PixelCanvas.Hash(seed, 2, 5) * 0.8f;
        while (node < 8)
        {
            // Keeps each joint on the leaning stalk, which runs 10 units from y = -2 to 8. With a
            // lean of 0.2, the joint at y = 3 is moved by 0.1.
            float nx = x + lean * (node + 2) / 10;
            c.Line(c.P(nx - w * 0.62f, node), c.P(nx + w * 0.62f, node), c.L(0.05f), Darker(color, 0.6f));
            // Leaves grow only above y = 2.5, clear of the fighters, and at a bit over half of the
            // joints there. The height is turned into a whole number because it serves as a hash
            // key.
            if (node > 2.5f && PixelCanvas.Hash(seed, (int)(node * 10), 6) > 0.45f)
            {
                float dir = PixelCanvas.Hash(seed, (int)(node * 10), 7) > 0.5f ? 1 : -1;
                for (int k = 0; k < 3; k++)
                {
                    var root = new Vector2(nx, node);
                    // Each of the three leaves is longer and hangs lower than the last, from 0.8
                    // out and 0.25 down to 1.1 out and 0.65 down.
                    var tip = root + new Vector2(dir * (0.8f + k * 0.15f), -0.25f - k * 0.2f);
                    var side = new Vector2(0, 0.09f);
                    c.Polygon([c.P(root.X, root.Y), c.P((root + tip).X / 2, (root + tip).Y / 2 + side.Y), c.P(tip.X, tip.Y), c.P((root + tip).X / 2, (root + tip).Y / 2 - side.Y)],
                        Color.Lerp(color, C("#3E8A5E"), 0.3f * k));
                }
            }
            // Joints are 0.9 to 1.3 apart. The fixed part also guarantees that the loop moves on
            // and ends.
            node += 0.9f + PixelCanvas.Hash(seed, (int)(node * 7), 8) * 0.4f;
        }
    }

    /// <summary>A sandstone column, lit from the left; a broken one ends in a jagged top.</summary>
    private static void Column(PixelCanvas c, float x, float h, bool broken)
    {
        var lit = C("#D9A56A");
        var dark = C("#9C6B3F");
        // The foot sits 0.1 below the floor's far edge, so the near layer's floor overlaps it and
        // no gap shows.
        float y0 = FloorBack - 0.1f, w = 0.72f;
        c.Polygon([c.P(x - w * 0.7f, y0), c.P(x + w * 0.7f, y0), c.P(x + w * 0.7f, y0 + 0.25f), c.P(x - w * 0.7f, y0 + 0.25f)], dark);
        float top = y0 + 0.25f + h;
        if (broken)
            c.Polygon([c.P(x - w / 2, y0 + 0.25f), c.P(x + w / 2, y0 + 0.25f), c.P(x + w / 2, top - 0.3f), c.P(x + 0.1f, top - 0.05f),
                c.P(x - 0.12f, top - 0.35f), c.P(x - w / 2, top)], lit);
        else
            c.Polygon([c.P(x - w / 2, y0 + 0.25f), c.P(x + w / 2, y0 + 0.25f), c.P(x + w / 2, top), c.P(x - w / 2, top)], lit);
        // The shaded strip stops lower on a broken column, to stay inside the jagged outline; the
        // grooves below stop at 0.45 under the top, beneath the deepest notch at 0.35.
        c.Polygon([c.P(x + w * 0.15f, y0 + 0.25f), c.P(x + w / 2, y0 + 0.25f), c.P(x + w / 2, broken ? top - 0.3f : top), c.P(x + w * 0.15f, broken ? top - 0.12f : top)], dark);
        for (int k = -1; k <= 1; k++)
            c.Line(c.P(x + k * w * 0.22f, y0 + 0.3f), c.P(x + k * w * 0.22f, (broken ? top - 0.4f : top) - 0.05f), c.L(0.035f), Darker(lit, 0.82f));
        if (!broken)
        {
            c.Polygon([c.P(x - w * 0.78f, top), c.P(x + w * 0.78f, top), c.P(x + w * 0.78f, top + 0.28f), c.P(x - w * 0.78f, top + 0.28f)], lit);
            c.Polygon([c.P(x + w * 0.2f, top), c.P(x + w * 0.78f, top), c.P(x + w * 0.78f, top + 0.28f), c.P(x + w * 0.2f, top + 0.28f)], dark);
        }
    }

    private static void Arch(PixelCanvas c, float x, float h)
    {
        Column(c, x - 1.5f, h, false);
        Column(c, x + 1.5f, h - 0.6f, true);
        // Repeats Column's sums: its shaft starts 0.15 above FloorBack and its capital is 0.28
        // high, so the lintel rests on the whole left column. For h = 3.8 that is y = 5.48. A
        // change to Column's base or capital must be made here too.
        float top = FloorBack + 0.15f + h + 0.28f;
        var lit = C("#D9A56A");
        var dark = C("#9C6B3F");
        // the lintel, broken off on the right
        c.Polygon([c.P(x - 2.4f, top), c.P(x + 0.6f, top), c.P(x + 0.9f, top + 0.25f), c.P(x + 0.5f, top + 0.55f), c.P(x - 2.4f, top + 0.55f)], lit);
        c.Polygon([c.P(x - 2.4f, top), c.P(x + 0.6f, top), c.P(x + 0.6f, top + 0.12f), c.P(x - 2.4f, top + 0.12f)], dark);
        for (float k = x - 2.1f; k < x + 0.4f; k += 0.45f) c.Line(c.P(k, top + 0.2f), c.P(k, top + 0.45f), c.L(0.05f), dark);
    }

    private static void Shrub(PixelCanvas c, float x, float y)
    {
        var twig = C("#6B4A2A");
        for (int k = 0; k < 9; k++)
        {
            // Fans nine twigs evenly from 27 to 153 degrees; dividing by 8 puts the last one
            // exactly on the far limit.
            float a = MathF.PI * (0.15f + 0.7f * k / 8f);
            // The x position seeds the lengths, so shrubs differ from one another unless their x
            // values agree to a tenth.
            float len = 0.45f + PixelCanvas.Hash(k, (int)(x * 10), 3) * 0.35f;
            c.Line(c.P(x, y), c.P(x + MathF.Cos(a) * len, y + MathF.Sin(a) * len), c.L(0.04f), twig);
        }
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha, so a see-through colour stays as see-through. A
    /// k below 1 darkens.
    /// </summary>
    private static Color Darker(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
