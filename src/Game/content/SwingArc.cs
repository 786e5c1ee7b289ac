using System.Numerics;
using Engine;
using static Orbek.FighterClips;

namespace Orbek;

/// <summary>
/// The blade's trail: a crescent swept from <see cref="From"/> to <see cref="To"/> degrees (0 ahead,
/// 90 up) around <see cref="Center"/> in <see cref="Sweep"/> seconds from the moment it is switched
/// on, then fading. A child of the fighter, so it mirrors when the fighter turns.
/// </summary>
public sealed class SwingArc : ShapeRenderer
{
    public Vector2 Center = new(0.2f, 1.2f);
    public float Radius = 1.1f;
    public float Width = 0.22f;
    public float From = 150, To = -20;
    public float Sweep = 0.08f;
    public float Fade = 0.14f;
    /// <summary>How much of the swept arc stays visible behind the blade, in degrees.</summary>
    public float Trail = 150;
    public Color Core = new(1f, 1f, 1f, 0.95f);
    public Color Glow = new(0.55f, 0.8f, 1f, 0.6f);

    private float _age;
    private const int Segments = 18;

    public SwingArc() => SortingLayer = "Effects";

    protected override void OnEnabled() => _age = 0;
    protected override void OnFrame() => _age += Time.DeltaTime;

    protected override void DrawShapes(Painter painter)
    {
        float u = MathF.Min(1, _age / Sweep);
        float fade = _age <= Sweep ? 1 : 1 - (_age - Sweep) / Fade;
        if (fade <= 0) return;
        u = 1 - (1 - u) * (1 - u);
        float head = From + (To - From) * u;
        float span = To - From;
        float tail = From + (To - From) * MathF.Max(0, u - MathF.Abs(Trail / span));
        if (MathF.Abs(head - tail) < 1) return;
        Band(painter, tail, head, Radius + Width * 0.4f, Width * 1.9f, Glow.WithAlpha(Glow.A * fade));
        Band(painter, tail, head, Radius, Width, Core.WithAlpha(Core.A * fade));
    }

    /// <summary>A band between two angles that thickens from nothing at the tail to <paramref name="width"/> at the head.</summary>
    private void Band(Painter painter, float from, float to, float radius, float width, Color color)
    {
        Span<Vector2> quad = stackalloc Vector2[4];
        for (int i = 0; i < Segments; i++)
        {
            float k0 = i / (float)Segments, k1 = (i + 1) / (float)Segments;
            float a0 = (from + (to - from) * k0) * (MathF.PI / 180), a1 = (from + (to - from) * k1) * (MathF.PI / 180);
            float w0 = width * k0, w1 = width * k1;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            quad[0] = Center + d0 * (radius - w0 * 0.5f);
            quad[1] = Center + d0 * (radius + w0 * 0.5f);
            quad[2] = Center + d1 * (radius + w1 * 0.5f);
            quad[3] = Center + d1 * (radius - w1 * 0.5f);
            painter.Polygon(quad, color);
        }
    }
}
