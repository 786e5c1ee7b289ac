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

    /// <summary>
    /// Draws shapes as a list of rounded numbers, and pictures as a backend that paints them late
    /// does before their pixels exist: by drawing their kept shapes where the picture lands.
    /// </summary>
    private sealed class LateGraphics : IGraphics
    {
        public readonly List<string> Drawn = new();
        private readonly Dictionary<int, PictureShapes> _kept = new();
        private PictureShapes? _painting;

        private static string P(Vector2 v) => $"({v.X:F1},{v.Y:F1})";
        private void Add(string shape) => Drawn.Add(shape.Replace("-0.0", "0.0"));
        public void Clear(Color color) { }
        public void FillRect(Rect rect, Color color) { if (_painting != null) _painting.Rect(rect, color); else Add($"rect {rect.X:F1} {rect.Y:F1} {rect.Width:F1} {rect.Height:F1}"); }
        public void FillRoundedRect(Rect rect, float radius, Color color) { }
        public void DrawRectOutline(Rect rect, float thickness, Color color) { }
        public void FillCircle(Vector2 c, float r, Color color) { if (_painting != null) _painting.Circle(c, r, color); else Add($"circle {P(c)} {r:F1} a{color.A:F2}"); }
        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
        {
            if (_painting != null) { _painting.Polygon(points, color); return; }
            // the same polygon whichever corner it starts at and whichever way it winds
            var corners = points.ToArray().Select(P).Order().ToArray();
            Add($"polygon {string.Join(" ", corners)} a{color.A:F2}");
        }
        public void DrawLine(Vector2 a, Vector2 b, float t, Color color) { if (_painting != null) _painting.Line(a, b, t, color); else Add($"line {P(a)} {P(b)} {t:F1}"); }
        public void DrawCapsule(Vector2 a, Vector2 b, float t, Color color) { if (_painting != null) _painting.Capsule(a, b, t, color); else Add($"capsule {P(a)} {P(b)} {t:F1}"); }
        public void DrawSprite(Sprite sprite, Vector2 position, Vector2 size, float rotation, Rect source, Color tint, MaterialKind material)
        {
            if (_painting != null) _painting.Sprite(sprite, position, size, rotation, source, tint, material);
            else Add($"sprite {P(position)} {P(size)} {(rotation % 360 + 360) % 360:F1}");
        }
        public void DrawText(string text, Vector2 topLeft, float size, Color color) { }
        public Vector2 MeasureText(string text, float size) => Vector2.Zero;
        public void PushClip(Rect rect) { }
        public void PopClip() { }
        public bool BeginPicture(Picture picture, Color clear)
        {
            if (!_kept.TryGetValue(picture.Id, out var shapes)) _kept[picture.Id] = shapes = new PictureShapes();
            shapes.Clear();
            _painting = shapes;
            return true;
        }
        public void EndPicture() => _painting = null;
        public void DrawPicture(Picture picture, Rect source, Vector2 position, Vector2 size, float rotation, Color tint) =>
            _kept[picture.Id].Replay(this, PictureShapes.Placement(picture, source, position, size, rotation), tint);
    }

    // The kept shapes of a picture, drawn where the picture lands, are the shapes drawn directly in
    // the same frame: moved, turned, mirrored and scaled alike.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(180f, 0f)]
    [InlineData(0f, 30f)]
    [InlineData(180f, -45f)]
    public void APicturesKeptShapesLandWhereTheShapesThemselvesWould(float turnY, float turnZ)
    {
        var holder = new SceneObject("figure");
        holder.Transform.LocalPosition = new Vector3(1, 0.5f, 0);
        holder.Transform.LocalRotation = new Vector3(0, turnY, turnZ);
        var sprite = new Sprite("s", 2, 4, new Color[8], new Vector2(0.5f, 0), pixelsPerUnit: 2);
        void Shapes(Painter p)
        {
            p.Capsule(new Vector2(0, 0.2f), new Vector2(0.3f, 1.6f), 0.3f, Color.White);
            p.Circle(new Vector2(-0.2f, 1.8f), 0.25f, Color.White.WithAlpha(0.5f));
            p.Triangle(new Vector2(0.1f, 1), new Vector2(0.5f, 1.2f), new Vector2(0.2f, 1.5f), Color.White);
            p.Line(new Vector2(-0.4f, 0.1f), new Vector2(0.4f, 0.3f), 0.05f, Color.White);
            p.Push(new Vector2(0.2f, 0.4f), 20);
            p.Sprite(sprite, Vector2.Zero, Color.White, flipX: true);
            p.Pop();
        }
        List<string> Draw(bool asPicture)
        {
            var g = new LateGraphics();
            var painter = new Painter(g);
            painter.SetBase(new Matrix3x2(100, 0, 0, -100, 640, 360));
            painter.PushWorld(holder.Transform);
            if (!asPicture) Shapes(painter);
            else
            {
                // painted at twice the detail it is shown at, as afterimages are
                var picture = new Picture(512, 512);
                Assert.True(painter.BeginPicture(picture, new Rect(-0.5f, 0, 1.2f, 2.1f), 200, Color.Clear));
                Shapes(painter);
                painter.EndPicture();
                painter.Picture(picture, Vector2.Zero, Color.White);
            }
            return g.Drawn;
        }

        var direct = Draw(asPicture: false);
        Assert.Equal(5, direct.Count);
        Assert.Equal(direct, Draw(asPicture: true));
    }

    [Fact]
    public void KeptShapesAreTintedAndUprightRectanglesStayRectangles()
    {
        var g = new LateGraphics();
        var shapes = new PictureShapes();
        shapes.Rect(new Rect(10, 20, 30, 40), Color.White);
        shapes.Circle(new Vector2(5, 5), 2, Color.White.WithAlpha(0.5f));
        // a mirror and a doubling: the rectangle keeps its corners, only its left edge is now its right
        shapes.Replay(g, Matrix3x2.CreateScale(-2, 2) * Matrix3x2.CreateTranslation(100, 0), Color.White.WithAlpha(0.5f));
        Assert.Equal(["rect 20.0 40.0 60.0 80.0", "circle (90.0,10.0) 4.0 a0.25"], g.Drawn);
        // turned, a rectangle is drawn as its four corners
        g.Drawn.Clear();
        shapes.Replay(g, Matrix3x2.CreateRotation(MathF.PI / 2), Color.White);
        Assert.StartsWith("polygon (-20.0,10.0) (-20.0,40.0) (-60.0,10.0) (-60.0,40.0)", g.Drawn[0]);
        // cleared, nothing is kept
        shapes.Clear();
        g.Drawn.Clear();
        shapes.Replay(g, Matrix3x2.Identity, Color.White);
        Assert.Empty(g.Drawn);
    }

    // A picture is drawn only where its cover says something may be: every point of every shape lies
    // in a marked cell, while cells well clear of all of them stay unmarked.
    [Fact]
    public void TheCoverHoldsEveryShapeAndLeavesClearCellsOut()
    {
        var shapes = new PictureShapes();
        shapes.Capsule(new Vector2(20, 120), new Vector2(130, 40), 8, Color.White);
        shapes.Circle(new Vector2(40, 40), 12, Color.White);
        shapes.Polygon([new Vector2(100, 100), new Vector2(120, 104), new Vector2(104, 120)], Color.White);
        // drawn at half the picture's pixels, as a picture painted twice as fine is shown
        var map = Matrix3x2.CreateScale(0.5f);
        const int cell = 8, columns = 10, rows = 10;
        var cells = new bool[columns * rows];
        Assert.True(shapes.Cover(map, cell, cells, columns, rows));

        bool Marked(Vector2 picturePoint)
        {
            var p = Vector2.Transform(picturePoint, map);
            return cells[(int)(p.Y / cell) * columns + (int)(p.X / cell)];
        }
        var along = Vector2.Normalize(new Vector2(110, -80));
        var across = new Vector2(-along.Y, along.X);
        for (float t = 0; t <= 1; t += 0.05f)
        {
            var c = Vector2.Lerp(new Vector2(20, 120), new Vector2(130, 40), t);
            Assert.True(Marked(c + across * 4) && Marked(c - across * 4), $"capsule at {t}");
        }
        for (float a = 0; a < MathF.Tau; a += 0.3f)
            Assert.True(Marked(new Vector2(40, 40) + 12 * new Vector2(MathF.Cos(a), MathF.Sin(a))), $"circle at {a}");
        Assert.True(Marked(new Vector2(119, 104)) && Marked(new Vector2(104, 119)));
        // far from everything: the corners but the bottom right
        Assert.False(Marked(new Vector2(150, 5)));
        Assert.False(Marked(new Vector2(5, 5)));
        Assert.False(Marked(new Vector2(5, 155)));
        Assert.True(cells.Count(c => c) < cells.Length / 2);

        var empty = new bool[4];
        Assert.False(new PictureShapes().Cover(map, cell, empty, 2, 2));
    }
}
