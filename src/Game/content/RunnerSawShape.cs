/*
 * Draws a turning blade from plain shapes, back to front: teeth, dark rim, steel disc, hub and
 * three spokes. All of it lies between Push and Pop, so one angle turns the whole blade.
 */
using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>The runner's moving obstacle: a spinning saw blade on a short chain of light.</summary>
public sealed class RunnerSawShape : ShapeRenderer
{
    public float Radius = 0.9f;

    private static readonly Color Steel = Color.Hex("#D9DEE8");
    private static readonly Color Dark = Color.Hex("#2A0E12");
    private static readonly Color Hub = Color.Hex("#C7303A");

    protected override void DrawShapes(Painter painter)
    {
        // Without a runtime the blade stands still at angle 0.
        float spin = Object.Runtime != null ? -Time.Time * 540 : 0;
        painter.Push(Vector2.Zero, spin);
        Span<Vector2> tooth = stackalloc Vector2[3];
        const int teeth = 12;
        for (int i = 0; i < teeth; i++)
        {
            // Each tooth has a 30 degree slot and a base of 16.5. Its tip shares angle a with one
            // base corner, which slants it like a saw's.
            float a = i * MathF.Tau / teeth, b = a + MathF.Tau / teeth * 0.55f;
            tooth[0] = new(MathF.Cos(a) * Radius * 0.8f, MathF.Sin(a) * Radius * 0.8f);
            tooth[1] = new(MathF.Cos(a) * Radius * 1.12f, MathF.Sin(a) * Radius * 1.12f);
            tooth[2] = new(MathF.Cos(b) * Radius * 0.8f, MathF.Sin(b) * Radius * 0.8f);
            painter.Polygon(tooth, Steel);
        }
        // Larger than the teeth's inner radius of 0.8, so it hides their bases.
        painter.Circle(Vector2.Zero, Radius * 0.84f, Dark);
        painter.Circle(Vector2.Zero, Radius * 0.76f, Steel);
        painter.Circle(Vector2.Zero, Radius * 0.3f, Hub);
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3;
            painter.Line(new Vector2(MathF.Cos(a), MathF.Sin(a)) * Radius * 0.35f, new Vector2(MathF.Cos(a), MathF.Sin(a)) * Radius * 0.68f, 0.1f, Dark);
        }
        painter.Pop();
    }
}
