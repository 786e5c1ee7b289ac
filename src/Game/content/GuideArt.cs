using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>The tutorial's pictures: the pointing hand of the tips and the ring a tap leaves.</summary>
public static class GuideArt
{
    /// <summary>The hand; its fingertip (the pivot) is at <see cref="FingerTip"/> of the picture.</summary>
    public static Sprite HandSprite => HudArt.Cached("UI/Guide/Hand", Hand);
    public static Sprite RippleSprite => HudArt.Cached("UI/Guide/Ripple", Ripple);
    public static Sprite ArrowSprite => HudArt.Cached("UI/Guide/Arrow", Arrow);

    public static readonly Vector2 FingerTip = new(40f / HandWidth, 6f / HandHeight);
    public const int HandWidth = 96, HandHeight = 128;

    /// <summary>A white hand pointing up with its index finger, dark outline; the fingertip is at the top centre.</summary>
    private static Sprite Hand(string name)
    {
        const int w = HandWidth, h = HandHeight;
        var c = new PixelCanvas(w, h);
        var outline = Theme.Background;
        var skin = Theme.Text;
        void Shape(float grow, Color colour)
        {
            c.Stroke([new Vector2(40, 12), new Vector2(40, 70)], 20 + 2 * grow, colour);   // index finger
            c.Stroke([new Vector2(58, 52), new Vector2(58, 78)], 18 + 2 * grow, colour);   // middle
            c.Stroke([new Vector2(73, 58), new Vector2(73, 82)], 16 + 2 * grow, colour);   // ring
            c.Stroke([new Vector2(16, 74), new Vector2(26, 92)], 16 + 2 * grow, colour);   // thumb
            c.Polygon([new(24 - grow, 66), new(82 + grow, 66), new(80 + grow, 104), new(66, 122 + grow), new(36, 122 + grow), new(24 - grow, 100)], colour);
        }
        Shape(5, outline);
        Shape(0, skin);
        // A faint crease so the fingers read apart at small sizes.
        c.Line(new Vector2(49, 62), new Vector2(49, 80), 2, Theme.TextMuted);
        c.Line(new Vector2(66, 66), new Vector2(66, 84), 2, Theme.TextMuted);
        return c.ToSprite(name, FingerTip);
    }

    /// <summary>An accent ring: where the finger touched, or what to press.</summary>
    private static Sprite Ripple(string name)
    {
        const int s = 96;
        var c = new PixelCanvas(s, s);
        var centre = new Vector2(s / 2f, s / 2f);
        c.Stroke(PixelCanvas.Arc(centre, 42, 42, 0, 360, 48), 7, Theme.AccentLight.WithAlpha(0.95f));
        return c.ToSprite(name);
    }

    /// <summary>A bold chevron pointing right: the direction of a drag.</summary>
    private static Sprite Arrow(string name)
    {
        const int s = 64;
        var c = new PixelCanvas(s, s);
        c.Stroke([new Vector2(18, 10), new Vector2(46, 32), new Vector2(18, 54)], 12, Theme.AccentLight);
        return c.ToSprite(name);
    }
}
