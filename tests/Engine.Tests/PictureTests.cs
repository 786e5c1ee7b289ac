using System.Numerics;
using Engine;

namespace Engine.Tests;

public class PictureTests
{
    /// <summary>Keeps the placement of the last picture and sprite drawn.</summary>
    private sealed class PlacementGraphics : IGraphics
    {
        public (Vector2 Position, Vector2 Size, float Rotation) Picture, Sprite;
        public int Shapes, Pictures;
        public void Clear(Color color) { }
        public void FillRect(Rect rect, Color color) => Shapes++;
        public void FillRoundedRect(Rect rect, float radius, Color color) => Shapes++;
        public void DrawRectOutline(Rect rect, float thickness, Color color) => Shapes++;
        public void FillCircle(Vector2 center, float radius, Color color) => Shapes++;
        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => Shapes++;
        public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) => Shapes++;
        public void DrawSprite(Sprite sprite, Vector2 position, Vector2 size, float rotation, Rect source, Color tint, MaterialKind material) =>
            Sprite = (position, size, rotation);
        public void DrawText(string text, Vector2 topLeft, float size, Color color) { }
        public Vector2 MeasureText(string text, float size) => Vector2.Zero;
        public void PushClip(Rect rect) { }
        public void PopClip() { }
        public bool BeginPicture(Picture picture, Color clear) { Pictures++; return true; }
        public void DrawPicture(Picture picture, Rect source, Vector2 position, Vector2 size, float rotation, Color tint) =>
            Picture = (position, size, rotation);
    }

    // A frame mirrored by a half turn about y shows its picture mirrored and upright, not upside down.
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(180f, 0f, -1f, 0f)]
    [InlineData(0f, 90f, 1f, -90f)]
    [InlineData(180f, 90f, -1f, -90f)]
    public void APictureAndASpriteLandWhereTheirFrameTurnsAndMirrorsThem(float turnY, float turnZ, float widthSign, float rotation)
    {
        var g = new PlacementGraphics();
        var painter = new Painter(g);
        // 100 pixels a unit, y down, the origin at (640, 360): as the camera sees the world
        painter.SetBase(new Matrix3x2(100, 0, 0, -100, 640, 360));
        var holder = new SceneObject("figure");
        holder.Transform.LocalPosition = new Vector3(1, 0, 0);
        holder.Transform.LocalRotation = new Vector3(0, turnY, turnZ);
        painter.PushWorld(holder.Transform);

        // a picture of 1 x 2 units at 30 pixels a unit, its frame's origin at the middle of its foot
        var picture = new Picture(64, 64);
        Assert.True(painter.BeginPicture(picture, new Rect(-0.5f, 0, 1, 2), 30, Color.Clear));
        painter.Capsule(new Vector2(0, 0.2f), new Vector2(0, 1.8f), 0.4f, Color.White);
        painter.EndPicture();
        Assert.Equal(new Vector2(30, 60), picture.Used);
        Assert.Equal(new Vector2(0.5f, 0), picture.Pivot);
        painter.Picture(picture, Vector2.Zero, Color.White);
        painter.Sprite(new Sprite("s", 2, 4, new Color[8], new Vector2(0.5f, 0), pixelsPerUnit: 2), Vector2.Zero, Color.White);

        Assert.Equal(1, g.Pictures);
        Assert.Equal(3, g.Shapes); // the capsule went into the picture only, once
        foreach (var (position, size, turn) in new[] { g.Picture, g.Sprite })
        {
            Assert.Equal(740, position.X, 3);
            Assert.Equal(360, position.Y, 3);
            Assert.Equal(100 * widthSign, size.X, 3);
            Assert.Equal(200, size.Y, 3);
            Assert.Equal(rotation, turn, 3);
        }
    }

    [Fact]
    public void TheRecorderDropsAPicturesShapesAndDrawsItAsOneCommandAtItsPlace()
    {
        var g = new RecordingGraphics();
        var painter = new Painter(g);
        g.Clear(Color.Black);
        painter.SetBase(new Matrix3x2(100, 0, 0, -100, 640, 360));
        var picture = new Picture(64, 64);
        Assert.True(painter.BeginPicture(picture, new Rect(-0.5f, 0, 1, 2), 30, Color.Clear));
        painter.Circle(new Vector2(0, 1), 0.5f, Color.White);
        painter.Circle(new Vector2(0, 1.5f), 0.2f, Color.White);
        painter.EndPicture();
        painter.Picture(picture, Vector2.Zero, Color.White);

        Assert.Equal(1, g.PicturesPainted);
        Assert.Equal([DrawKind.Clear, DrawKind.Picture], g.Commands.Select(c => c.Kind));
        Assert.Equal(new Rect(590, 160, 100, 200), g.Commands[1].Bounds);
        // an area that does not fit the picture is refused before anything is painted
        Assert.Throws<ArgumentException>(() => painter.BeginPicture(picture, new Rect(0, 0, 3, 1), 30, Color.Clear));
        Assert.Equal(1, g.PicturesPainted);
    }
}
