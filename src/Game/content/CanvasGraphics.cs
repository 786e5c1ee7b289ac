/*
 * Forwards the fills, circles, polygons and lines of IGraphics straight to the wrapped canvas,
 * while outlines, sprites, text and clipping have empty bodies. A picture painted through it must
 * therefore be built from filled shapes and lines, and a pushed clip does not limit what is drawn.
 */
using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>Draws onto a <see cref="PixelCanvas"/> (pictures painted once at load time).</summary>
internal sealed class CanvasGraphics(PixelCanvas canvas) : IGraphics
{
    public void Clear(Color color) => canvas.Rect(0, 0, canvas.Width, canvas.Height, color);
    public void FillRect(Rect rect, Color color) => canvas.Rect(rect.X, rect.Y, rect.Width, rect.Height, color);
    /// <summary>
    /// The radius is ignored, so the corners come out square and the whole rectangle is covered.
    /// </summary>
    public void FillRoundedRect(Rect rect, float radius, Color color) => FillRect(rect, color);
    public void DrawRectOutline(Rect rect, float thickness, Color color) { }
    public void FillCircle(Vector2 center, float radius, Color color) => canvas.Circle(center, radius, color);
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => canvas.Polygon(points, color);
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) => canvas.Line(a, b, thickness, color);
    public void DrawSprite(Sprite sprite, Vector2 position, Vector2 size, float rotation, Rect source, Color tint, MaterialKind material) { }
    public void DrawText(string text, Vector2 topLeft, float size, Color color) { }
    public Vector2 MeasureText(string text, float size) => Vector2.Zero;
    public void PushClip(Rect rect) { }
    public void PopClip() { }
}
