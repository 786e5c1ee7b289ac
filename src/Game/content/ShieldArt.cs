using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>The shield gauge's pictures, painted once per run.</summary>
public static class ShieldArt
{
    private static readonly Color Steel = Color.Hex("#BFEFFF");
    private static readonly Color Deep = Color.Hex("#1C6E8C");
    private static readonly Color Edge = Color.Hex("#F4FDFF");

    /// <summary>Ten slanted cells with small gaps, white with a bright top line (tinted by the image).</summary>
    public static Sprite Segments(int w, int h) => HudArt.Cached($"hud.shield.segments.{w}x{h}", name =>
    {
        const int cells = 10;
        float slant = HudArt.Slope * h, cell = (w - slant) / cells, gap = 3;
        return Sprite.Paint(name, w, h, (x, y) =>
        {
            // Lean each cell like the other bars on the right side.
            float sx = x + 0.5f - slant * (y + 0.5f) / h, sw = w - slant;
            float inCell = sx % cell;
            if (sx < 0 || sx > sw || inCell < gap * 0.5f || inCell > cell - gap * 0.5f) return Color.Clear;
            float v = (y + 0.5f) / h;
            float shade = v < 0.22f ? 1f : 0.95f - 0.35f * (v - 0.22f) / 0.78f;
            return new Color(shade, shade, shade, 1);
        });
    });

    public static Sprite Backing(int w, int h) => HudArt.Cached($"hud.shield.back.{w}x{h}", name => HudArt.BarBacking(name, w, h, true));

    /// <summary>
    /// A glowing outline around a slanted bar of <paramref name="w"/> x <paramref name="h"/>: a bright
    /// edge fading out over <paramref name="rim"/> pixels, clear inside so the backing shows.
    /// </summary>
    public static Sprite Rim(int w, int h, int rim) => HudArt.Cached($"hud.shield.rim.{w}x{h}.{rim}", name =>
        Sprite.Paint(name, w + 2 * rim, h + 2 * rim, (px, py) =>
        {
            float d = Outside(px, py, w, h, rim, out float inside);
            if (d <= 0) return inside < 1.5f ? new Color(1, 1, 1, 0.9f) : Color.Clear;   // a thin bright edge
            float a = Math.Clamp(1 - d / rim, 0, 1);
            return new Color(1, 1, 1, a * a * 0.85f);
        }));

    /// <summary>The slanted bar shape in white with a soft halo of <paramref name="rim"/> pixels (the burst's flash).</summary>
    public static Sprite Solid(int w, int h, int rim) => HudArt.Cached($"hud.shield.solid.{w}x{h}.{rim}", name =>
        Sprite.Paint(name, w + 2 * rim, h + 2 * rim, (px, py) =>
        {
            float d = Outside(px, py, w, h, rim, out _);
            float a = d <= 0 ? 1 : Math.Clamp(1 - d / rim, 0, 1);
            return new Color(1, 1, 1, a * a);
        }));

    /// <summary>How far pixel (px, py) of a sprite with a <paramref name="rim"/> margin lies outside the slanted bar, and how deep inside it.</summary>
    private static float Outside(int px, int py, int w, int h, int rim, out float inside)
    {
        float slant = HudArt.Slope * h;
        float x = px - rim + 0.5f, y = py - rim + 0.5f;
        // The right-side bars' lean: each end is 'slant' further right at the bottom than at the top.
        float sx = x - slant * y / h, sw = w - slant;
        float dx = sx < 0 ? -sx : sx > sw ? sx - sw : 0;
        float dy = y < 0 ? -y : y > h ? y - h : 0;
        inside = MathF.Min(MathF.Min(sx, sw - sx), MathF.Min(y, h - y));
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>A soft vertical band of white light.</summary>
    public static Sprite Shine() => HudArt.Cached("hud.shield.shine", name => Sprite.Paint(name, 26, 16, (x, y) =>
    {
        float d = MathF.Abs((x + 0.5f) / 13f - 1);
        return new Color(1, 1, 1, (1 - d) * (1 - d));
    }));

    /// <summary>A heater shield: a pale steel face with a deep blue centre band and a bright rim.</summary>
    public static Sprite Emblem() => HudArt.Cached("hud.shield.emblem", name =>
    {
        var c = new PixelCanvas(68, 80);
        var outline = ShieldOutline(34, 40, 32, 38);
        c.Polygon(outline, Edge);
        c.Polygon(ShieldOutline(34, 40, 27, 33), Deep);
        var inner = ShieldOutline(34, 40, 23, 29);
        c.Polygon(inner, Steel, (x, y) =>
        {
            float t = y / 80f;
            float l = 1.05f - 0.45f * t + (x < 34 ? 0.08f : -0.06f);
            return new Color(Steel.R * l, Steel.G * l, Steel.B * l, 1);
        });
        c.Rect(30, 14, 8, 50, Deep);
        c.Rect(18, 30, 32, 7, Deep);
        c.Glow(new Vector2(24, 22), 10, new Color(1, 1, 1, 0.7f));
        return c.ToSprite(name);
    });

    /// <summary>Hairline cracks across the emblem (dark, with light edges).</summary>
    public static Sprite Cracks() => HudArt.Cached("hud.shield.cracks", name =>
    {
        var c = new PixelCanvas(68, 80);
        var dark = Color.Hex("#0B2530");
        c.Stroke([new(40, 8), new(36, 22), new(42, 30), new(34, 44), new(38, 56)], 2.2f, dark);
        c.Stroke([new(42, 30), new(52, 34), new(58, 30)], 1.8f, dark);
        c.Stroke([new(36, 22), new(24, 26), new(16, 22)], 1.6f, dark);
        c.Stroke([new(34, 44), new(22, 50)], 1.6f, dark);
        return c.ToSprite(name);
    });

    /// <summary>The broken shield: a wide jagged split with hot edges and a red slash.</summary>
    public static Sprite Shattered() => HudArt.Cached("hud.shield.shattered", name =>
    {
        var c = new PixelCanvas(92, 100);
        Vector2[] split = [new(54, 4), new(44, 24), new(54, 38), new(40, 56), new(50, 72), new(42, 96)];
        c.Stroke(split, 9f, Color.Hex("#FF7A2E").WithAlpha(0.55f));
        c.Stroke(split, 4.5f, Color.Hex("#14090A"));
        c.Stroke([new(54, 38), new(74, 44), new(84, 36)], 3f, Color.Hex("#14090A"));
        c.Stroke([new(40, 56), new(20, 62), new(10, 54)], 3f, Color.Hex("#14090A"));
        c.Stroke([new(16, 16), new(78, 84)], 7f, Color.Hex("#E8283A"));
        c.Stroke([new(18, 18), new(76, 82)], 2f, Color.Hex("#FF8A8A"));
        return c.ToSprite(name);
    });

    /// <summary>One of three shard shapes, pale steel with a bright edge.</summary>
    public static Sprite Shard(int kind) => HudArt.Cached("hud.shield.shard" + kind, name =>
    {
        var c = new PixelCanvas(24, 24);
        Vector2[] shape = kind switch
        {
            0 => [new(2, 4), new(22, 2), new(10, 22)],
            1 => [new(4, 2), new(20, 8), new(16, 22), new(2, 16)],
            _ => [new(12, 1), new(23, 14), new(3, 22)],
        };
        c.Polygon(shape, Edge);
        c.Polygon(Shrink(shape, 0.7f), Steel);
        return c.ToSprite(name);
    });

    private static Vector2[] ShieldOutline(float cx, float top, float halfW, float halfH)
    {
        // Flat top, straight sides for the upper half, curving to a point at the bottom.
        float y0 = top - halfH, y1 = top + halfH;
        var pts = new List<Vector2> { new(cx - halfW, y0), new(cx + halfW, y0) };
        const int n = 10;
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            float y = top - halfH * 0.1f + (y1 - (top - halfH * 0.1f)) * t;
            float x = cx + halfW * MathF.Cos(t * MathF.PI * 0.5f) * (1 - 0.1f * t);
            pts.Add(new Vector2(x, y));
        }
        for (int i = n - 1; i >= 0; i--)
        {
            float t = i / (float)n;
            float y = top - halfH * 0.1f + (y1 - (top - halfH * 0.1f)) * t;
            float x = cx - halfW * MathF.Cos(t * MathF.PI * 0.5f) * (1 - 0.1f * t);
            pts.Add(new Vector2(x, y));
        }
        return pts.ToArray();
    }

    private static Vector2[] Shrink(Vector2[] shape, float f)
    {
        var centre = Vector2.Zero;
        foreach (var p in shape) centre += p;
        centre /= shape.Length;
        var r = new Vector2[shape.Length];
        for (int i = 0; i < shape.Length; i++) r[i] = centre + (shape[i] - centre) * f;
        return r;
    }
}
