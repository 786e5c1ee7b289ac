using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>Draws the shadow ellipse; it shrinks and fades as the fighter rises above it.</summary>
public sealed class ShadowRenderer : ShapeRenderer
{
    public float RadiusX = 0.55f;
    public float RadiusY = 0.12f;
    public Color Color = new(0, 0, 0, 0.38f);
    /// <summary>Height at which the shadow has shrunk to its smallest.</summary>
    public float FadeHeight = 5f;

    public ShadowRenderer() => SortingLayer = "Shadow";

    protected override void DrawShapes(Painter painter)
    {
        var parent = Transform.Parent;
        float height = parent == null ? 0 : MathF.Max(0, parent.Position.Y - Transform.Position.Y);
        float k = 1f - 0.6f * MathF.Min(1f, height / FadeHeight);
        painter.Ellipse(Vector2.Zero, RadiusX * k, RadiusY * k, Color.WithAlpha(Color.A * (0.5f + 0.5f * k)), 24);
    }
}
