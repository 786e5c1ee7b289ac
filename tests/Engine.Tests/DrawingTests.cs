using System.Numerics;
using Engine;

namespace Engine.Tests;

public class DrawingTests
{
    // Rows of a 3-pixel-wide picture, top first: '.' clear, 'h' half transparent, '#' opaque.
    [Theory]
    [InlineData(new[] { "...", "..#", "###", "###", "h##", "###" }, 1, 5, 2, 2)]   // the longest opaque run wins
    [InlineData(new[] { "###", "###", "...", "###" }, 0, 4, 0, 2)]                // a clear row inside the painted ones
    [InlineData(new[] { "...", ".h.", "..." }, 1, 1, 0, 0)]                       // nothing opaque
    [InlineData(new[] { "...", "..." }, 0, 0, 0, 0)]                              // nothing painted
    public void ASpriteKnowsItsPaintedAndItsOpaqueRows(string[] rows, int paintedFirst, int paintedCount, int opaqueFirst, int opaqueCount)
    {
        var sprite = Sprite.Paint("rows", 3, rows.Length, (x, y) => rows[y][x] switch
        {
            '#' => Color.White,
            'h' => Color.White.WithAlpha(0.5f),
            _ => Color.Clear,
        });
        Assert.Equal(new RowRange(paintedFirst, paintedCount), sprite.PaintedRows);
        Assert.Equal(new RowRange(opaqueFirst, opaqueCount), sprite.OpaqueRows);
    }

    [Fact]
    public void TheMainCameraIsTheFirstRunningOneAsCamerasStartAndStop()
    {
        Camera first = null!, second = null!;
        var host = TestKit.Host(rt =>
        {
            first = rt.CreateObject("First").AddComponent<Camera>();
            second = rt.CreateObject("Second").AddComponent<Camera>();
        });
        Assert.Same(first, host.Runtime.MainCamera);
        first.Enabled = false;
        Assert.Same(second, host.Runtime.MainCamera);
        first.Enabled = true; // enabled again, it now comes after the second
        Assert.Same(second, host.Runtime.MainCamera);
        second.Object.SetActive(false);
        Assert.Same(first, host.Runtime.MainCamera);
        host.Runtime.Destroy(first.Object);
        host.Step();
        Assert.Null(host.Runtime.MainCamera);
        var third = host.Runtime.CreateObject("Third").AddComponent<Camera>();
        Assert.Same(third, host.Runtime.MainCamera);
    }

    [Fact]
    public void UploadBytesBleedPaintedColoursIntoTransparentPixelsWhetherPreparedOrNot()
    {
        // 3 x 2: a red and a blue pixel on the top row, the rest clear.
        var red = new Color(1, 0, 0);
        var blue = new Color(0, 0, 1);
        var sprite = Sprite.Paint("bleed", 3, 2, (x, y) => y == 0 && x == 0 ? red : y == 0 && x == 2 ? blue : Color.Clear);
        byte[] expected =
        [
            255, 0, 0, 255,   127, 0, 127, 0,   0, 0, 255, 255,   // between the two: their mean, still transparent
            255, 0, 0, 0,     127, 0, 127, 0,   0, 0, 255, 0,
        ];
        Assert.Equal(expected, sprite.TakeRgba8());
        sprite.PrepareRgba8(); // after a hand-over: the next one works them out again
        Assert.Equal(expected, sprite.TakeRgba8());

        var ahead = Sprite.Paint("bleed", 3, 2, (x, y) => y == 0 && x == 0 ? red : y == 0 && x == 2 ? blue : Color.Clear);
        ahead.PrepareRgba8();
        Assert.Equal(expected, ahead.TakeRgba8());
        Assert.Equal(expected, ahead.TakeRgba8()); // handed over once, then worked out again
    }

    [Fact]
    public void APartOfASpriteLandsWhereItLiesInTheWholeOne()
    {
        // 40 x 20 pixels at 10 a unit, pivot off centre, drawn at (3, 2) in a frame of 50 pixels a unit
        var sprite = new Sprite("part", 40, 20, new Color[800], new Vector2(0.25f, 0.8f), 10);
        var g = new RecordingGraphics();
        var painter = new Painter(g);
        painter.SetBase(Matrix3x2.CreateScale(50, -50) * Matrix3x2.CreateTranslation(100, 400));
        var at = new Vector2(3, 2);
        g.Clear(Color.Black);
        painter.Sprite(sprite, at, Color.White);
        painter.SpritePart(sprite, at, new Rect(0, 0, 1, 0.25f), Color.White);       // the top five rows
        painter.SpritePart(sprite, at, new Rect(0.5f, 0.25f, 0.5f, 0.75f), Color.White); // the lower right
        var whole = g.Commands[1].Bounds;
        AssertNear(new Rect(whole.X, whole.Y, whole.Width, whole.Height * 0.25f), g.Commands[2].Bounds);
        AssertNear(new Rect(whole.X + whole.Width / 2, whole.Y + whole.Height * 0.25f, whole.Width / 2, whole.Height * 0.75f), g.Commands[3].Bounds);
    }

    private static void AssertNear(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
