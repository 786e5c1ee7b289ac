using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// A gap of the runner: a glowing gate between the blocks, bright rails at its top and bottom and
/// chevrons that run towards the runner, so the way through reads at a glance.
/// </summary>
public sealed class RunnerGapShape : ShapeRenderer
{
    public Vector2 Size = new(1.1f, 2.5f);
    public Color Tint = Color.Hex("#4BFFB0");

    public RunnerGapShape() => SortingLayer = "Default";

    protected override void DrawShapes(Painter painter)
    {
        float w = Size.X / 2, h = Size.Y / 2;
        float t = Object.Runtime != null ? Time.Time : 0;
        painter.Rect(new Rect(-w, -h, Size.X, Size.Y), Tint.WithAlpha(0.12f));
        painter.Rect(new Rect(-w - 0.1f, h - 0.16f, Size.X + 0.2f, 0.16f), Tint.WithAlpha(0.9f));
        painter.Rect(new Rect(-w - 0.1f, -h, Size.X + 0.2f, 0.16f), Tint.WithAlpha(0.9f));
        painter.Rect(new Rect(-w - 0.1f, h - 0.06f, Size.X + 0.2f, 0.06f), Color.White.WithAlpha(0.8f));
        painter.Rect(new Rect(-w - 0.1f, -h, Size.X + 0.2f, 0.06f), Color.White.WithAlpha(0.8f));
        // three chevrons pointing left, lighting up in turn
        for (int i = 0; i < 3; i++)
        {
            float x = 0.3f - i * 0.3f;
            float glow = 0.35f + 0.65f * MathF.Max(0, MathF.Sin(t * 9 + i * 1.3f));
            var c = Tint.WithAlpha(glow);
            painter.Line(new Vector2(x + 0.18f, 0.32f), new Vector2(x - 0.06f, 0), 0.09f, c);
            painter.Line(new Vector2(x - 0.06f, 0), new Vector2(x + 0.18f, -0.32f), 0.09f, c);
        }
    }
}
