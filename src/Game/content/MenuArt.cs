using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// Pictures of the menus, painted once when first used: the title emblem, the shading laid
/// over the arena behind a menu, the coin, the lock, the grade stars and the stage cards'
/// blue and red backings.
/// </summary>
public static class MenuArt
{
    private static readonly Lazy<Sprite> _emblem = new(PaintEmblem);
    private static readonly Lazy<Sprite> _shadeLeft = new(() => PaintShade("UI/Menu/ShadeLeft", horizontal: true));
    private static readonly Lazy<Sprite> _shadeBottom = new(() => PaintShade("UI/Menu/ShadeBottom", horizontal: false));
    private static readonly Lazy<Sprite> _coin = new(PaintCoin);
    private static readonly Lazy<Sprite> _lock = new(PaintLock);
    private static readonly Lazy<Sprite[]> _grades = new(() => [PaintGrade(0), PaintGrade(1), PaintGrade(2), PaintGrade(3)]);
    private static readonly Lazy<Sprite> _blue = new(() => PaintCardBack("UI/Select/Blue", Color.Hex("#2B5C9E"), Color.Hex("#10213D")));
    private static readonly Lazy<Sprite> _red = new(() => PaintCardBack("UI/Select/Red", Color.Hex("#8E2B33"), Color.Hex("#35101A")));

    /// <summary>Two crossed blades in a ring: the mark behind the title.</summary>
    public static Sprite Emblem => _emblem.Value;
    /// <summary>Dark at the left edge, clear at the right: keeps a menu column readable over the arena.</summary>
    public static Sprite ShadeLeft => _shadeLeft.Value;
    /// <summary>Clear at the top, dark at the bottom.</summary>
    public static Sprite ShadeBottom => _shadeBottom.Value;
    public static Sprite Coin => _coin.Value;
    public static Sprite Lock => _lock.Value;
    /// <summary>Grade pictures by grade: 0 (best) shows three stars, 3 none.</summary>
    public static Sprite[] Grades => _grades.Value;
    /// <summary>Backing of an unlocked stage card.</summary>
    public static Sprite StageBlue => _blue.Value;
    /// <summary>Backing of a locked stage card.</summary>
    public static Sprite StageRed => _red.Value;

    private static readonly Lazy<Sprite> _hero = new(PaintHero);

    /// <summary>The player's swordsman squaring up to the demon of the last stage, drawn from their fighter figures.</summary>
    public static Sprite Hero => _hero.Value;

    private static Sprite PaintHero()
    {
        const int w = 560, h = 440;
        var c = new PixelCanvas(w, h);
        c.Glow(new Vector2(w * 0.5f, h * 0.62f), w * 0.42f, Theme.Accent.WithAlpha(0.22f));
        c.Ellipse(new Vector2(w * 0.5f, h - 26), w * 0.40f, 18, new Color(0, 0, 0, 0.45f));
        var painter = new Painter(new CanvasGraphics(c));
        var demon = BossContent.Def(BossContent.FirstId + BossContent.Count - 1);
        // Figure units (y up, feet at 0) to pixels; the boss mirrored to face left.
        float ppu = 150;
        painter.Push(Matrix3x2.CreateScale(-ppu * 0.92f, -ppu * 0.92f) * Matrix3x2.CreateTranslation(w * 0.70f, h - 30));
        FigureDrawer.Draw(painter, demon.Style, demon.Idle.Sample(0), demon.Idle.Grounded, Color.White, false);
        painter.Pop();
        painter.Push(Matrix3x2.CreateScale(ppu, -ppu) * Matrix3x2.CreateTranslation(w * 0.26f, h - 30));
        FigureDrawer.Draw(painter, PlayerArt.Style, PlayerArt.Idle.Sample(0.3f), PlayerArt.Idle.Grounded, Color.White, false);
        painter.Pop();
        return c.ToSprite("UI/Menu/Hero");
    }

    private static Sprite PaintEmblem()
    {
        const int n = 192;
        var c = new PixelCanvas(n, n);
        var mid = new Vector2(n / 2f, n / 2f);
        c.Glow(mid, n * 0.5f, Theme.Accent.WithAlpha(0.45f));
        c.Circle(mid, n * 0.40f, Color.Hex("#1B202B"));
        c.Stroke(PixelCanvas.Arc(mid, n * 0.40f, n * 0.40f, 0, 360, 64), 7, Theme.Accent);
        c.Stroke(PixelCanvas.Arc(mid, n * 0.33f, n * 0.33f, 0, 360, 64), 2, Theme.AccentDark);
        foreach (int side in new[] { -1, 1 })
        {
            // A blade from lower corner to upper corner, with guard and grip.
            var tip = new Vector2(mid.X + side * n * 0.30f, n * 0.16f);
            var hilt = new Vector2(mid.X - side * n * 0.22f, n * 0.74f);
            var dir = Vector2.Normalize(tip - hilt);
            var nrm = new Vector2(-dir.Y, dir.X);
            var guard = hilt + dir * n * 0.08f;
            c.Polygon([guard + nrm * 7, tip, guard - nrm * 7], Color.Hex("#E9EEF6"));
            c.Line(guard + nrm * 2, tip - dir * 6, 2, Color.Hex("#9FB0C8"));
            c.Line(guard + nrm * 16, guard - nrm * 16, 7, Theme.AccentLight);
            c.Line(hilt, guard, 8, Color.Hex("#3A2A20"));
            c.Circle(hilt, 6, Theme.Accent);
        }
        return c.ToSprite("UI/Menu/Emblem");
    }

    private static Sprite PaintShade(string name, bool horizontal)
    {
        int w = horizontal ? 256 : 4, h = horizontal ? 4 : 256;
        return Sprite.Paint(name, w, h, (x, y) =>
        {
            float t = horizontal ? 1 - (x + 0.5f) / w : (y + 0.5f) / h;
            float a = t * t * (3 - 2 * t);
            return new Color(0.04f, 0.05f, 0.08f, 0.92f * a);
        });
    }

    private static Sprite PaintCoin()
    {
        const int n = 64;
        var c = new PixelCanvas(n, n);
        var mid = new Vector2(n / 2f, n / 2f);
        c.Circle(mid + new Vector2(0, 2), 28, Color.Hex("#8A5A00"));
        c.Circle(mid, 28, Color.Hex("#FFC300"));
        c.Circle(mid, 21, Color.Hex("#E9A800"));
        c.Stroke(PixelCanvas.Arc(mid, 21, 21, 0, 360, 40), 2.5f, Color.Hex("#FFE27A"));
        // An "O" mark stamped in the middle.
        c.Stroke(PixelCanvas.Arc(mid, 10, 12, 0, 360, 32), 5, Color.Hex("#FFF2B8"));
        c.Glow(mid + new Vector2(-9, -11), 10, new Color(1, 1, 1, 0.55f));
        return c.ToSprite("UI/Menu/Coin");
    }

    private static Sprite PaintLock()
    {
        const int n = 96;
        var c = new PixelCanvas(n, n);
        c.Stroke(PixelCanvas.Arc(new Vector2(48, 42), 20, 22, 180, 360, 24), 9, Color.Hex("#BFC7D6"));
        c.Rect(20, 42, 56, 44, Color.Hex("#E0A526"));
        c.Rect(20, 42, 56, 6, Color.Hex("#FFD166"));
        c.Rect(20, 80, 56, 6, Color.Hex("#A8740F"));
        c.Circle(new Vector2(48, 60), 7, Color.Hex("#3A2608"));
        c.Polygon([new Vector2(44, 62), new Vector2(52, 62), new Vector2(54, 76), new Vector2(42, 76)], Color.Hex("#3A2608"));
        return c.ToSprite("UI/Menu/Lock");
    }

    /// <summary>Three star slots: 3 - grade of them filled (grade 0: all three).</summary>
    private static Sprite PaintGrade(int grade)
    {
        const int w = 192, h = 64;
        var c = new PixelCanvas(w, h);
        int lit = 3 - grade;
        for (int i = 0; i < 3; i++)
        {
            var centre = new Vector2(32 + i * 64, i == 1 ? 30 : 34);
            float r = i == 1 ? 29 : 25;
            var pts = Star(centre, r, r * 0.45f);
            bool on = i < lit;
            var shadow = Star(centre + new Vector2(0, 3), r, r * 0.45f);
            c.Polygon(shadow, new Color(0, 0, 0, 0.45f));
            c.Polygon(pts, on ? Color.Hex("#FFC300") : Color.Hex("#3A4257"));
            c.Polygon(Star(centre + new Vector2(0, -2), r * 0.55f, r * 0.25f), on ? Color.Hex("#FFE78A") : Color.Hex("#4A546B"));
        }
        return c.ToSprite("UI/Grade" + grade);
    }

    private static Vector2[] Star(Vector2 c, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    private static Sprite PaintCardBack(string name, Color top, Color bottom)
    {
        const int w = 128, h = 160;
        var c = new PixelCanvas(w, h);
        c.VerticalGradient(0, h, (0f, top), (1f, bottom));
        c.Glow(new Vector2(w / 2f, h * 0.38f), w * 0.6f, Color.Lerp(top, Color.White, 0.35f).WithAlpha(0.45f));
        // Diagonal speed lines.
        for (int i = -4; i < 8; i++)
            c.Line(new Vector2(i * 24, h), new Vector2(i * 24 + 70, 0), 2, new Color(1, 1, 1, 0.05f));
        return c.ToSprite(name);
    }
}
