using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The tutorial's mark on the floor: a glowing disc with a soft column of light and chevrons
/// drifting towards it, pulsing on real time. Drawn at the object's feet (y = 0 is the floor).
/// </summary>
public sealed class GuideMarkRenderer : ShapeRenderer
{
    public Color Color = Theme.Accent;
    public float Radius = 0.55f;

    public GuideMarkRenderer() => SortingLayer = "Shadow";

    protected override void DrawShapes(Painter painter)
    {
        float t = Time.RealTime;
        float pulse = 0.5f + 0.5f * MathF.Sin(t * 4f);

        // The column of light, widest at the floor.
        for (int i = 0; i < 5; i++)
        {
            float h = 0.5f + i * 0.45f, w = Radius * (1 - i * 0.16f);
            painter.Polygon([new(-w, 0), new(w, 0), new(w * 0.7f, h), new(-w * 0.7f, h)], Color.WithAlpha(0.05f + 0.03f * pulse));
        }
        painter.Ellipse(Vector2.Zero, Radius * (1.25f + 0.15f * pulse), 0.2f + 0.03f * pulse, Color.WithAlpha(0.25f), 28);
        painter.Ellipse(Vector2.Zero, Radius, 0.15f, Color.WithAlpha(0.75f), 28);
        painter.Ellipse(Vector2.Zero, Radius * 0.6f, 0.09f, Theme.AccentLight.WithAlpha(0.95f), 24);

        // Three chevrons walking towards the mark from the left.
        for (int i = 0; i < 3; i++)
        {
            float k = (t * 0.9f + i / 3f) % 1f;
            float x = -Radius - 1.6f + 1.3f * k;
            var c = Theme.AccentLight.WithAlpha(MathF.Sin(k * MathF.PI) * 0.85f);
            painter.Line(new Vector2(x - 0.12f, 0.32f), new Vector2(x + 0.08f, 0.18f), 0.07f, c);
            painter.Line(new Vector2(x + 0.08f, 0.18f), new Vector2(x - 0.12f, 0.04f), 0.07f, c);
        }
    }
}
