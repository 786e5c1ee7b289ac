using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// An obstacle block of the runner: a red slab with dark edges, hazard-striped caps and spikes on
/// the face the runner meets, so a wall of them reads as "do not touch" on every backdrop.
/// </summary>
public sealed class RunnerObstacleShape : ShapeRenderer
{
    public Vector2 Size = new(1.1f, 2.5f);

    private static readonly Color Edge = Color.Hex("#2A0E12");
    private static readonly Color Body = Color.Hex("#C7303A");
    private static readonly Color Light = Color.Hex("#FF6B5E");
    private static readonly Color Stripe = Color.Hex("#FFC83D");

    public RunnerObstacleShape() => SortingLayer = "Default";

    protected override void DrawShapes(Painter painter)
    {
        float w = Size.X / 2, h = Size.Y / 2 - 0.05f;
        painter.Rect(new Rect(-w, -h, Size.X, 2 * h), Edge);
        painter.Rect(new Rect(-w + 0.08f, -h + 0.08f, Size.X - 0.16f, 2 * h - 0.16f), Body);
        painter.Rect(new Rect(-w + 0.08f, -h + 0.08f, 0.16f, 2 * h - 0.16f), Light);
        // hazard caps: dark and yellow bars across the ends
        for (int end = -1; end <= 1; end += 2)
        {
            float y = end * (h - 0.26f);
            painter.Rect(new Rect(-w + 0.08f, y - 0.16f, Size.X - 0.16f, 0.32f), Edge);
            for (int i = 0; i < 3; i++)
            {
                float x = -w + 0.14f + i * 0.32f;
                painter.Polygon([new(x, y - 0.12f), new(x + 0.16f, y - 0.12f), new(x + 0.3f, y + 0.12f), new(x + 0.14f, y + 0.12f)], Stripe);
            }
        }
        // spikes on the left face
        Span<Vector2> tri = stackalloc Vector2[3];
        for (int i = 0; i < 4; i++)
        {
            float y = -h + 0.5f + i * (2 * h - 1f) / 3;
            tri[0] = new(-w, y - 0.18f); tri[1] = new(-w - 0.32f, y); tri[2] = new(-w, y + 0.18f);
            painter.Polygon(tri, Edge);
            tri[0] = new(-w, y - 0.1f); tri[1] = new(-w - 0.22f, y); tri[2] = new(-w, y + 0.1f);
            painter.Polygon(tri, Color.Hex("#D9DEE8"));
        }
    }
}
