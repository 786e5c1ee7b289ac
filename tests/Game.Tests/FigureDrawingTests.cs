/*
 * Compares what FigureDrawer and the afterimage trails put on the graphics with what they promise.
 * The first test solves a pose once and hands the same joints to Bounds, Draw and Top, then
 * measures the recorded shapes against the box and the top. The second runs a rendered battle and
 * compares pictures painted with pictures drawn.
 */
using System.Numerics;
using Engine;
using Orbek;

namespace Game.Tests;

public class FigureDrawingTests
{
    // An afterimage's picture is cut to this box: a shape outside it would be clipped off the trail.
    [Fact]
    public void TheFiguresBoxHoldsEveryShapeOfEveryFighterInEveryClip()
    {
        // Records draw commands instead of showing them, so each shape's bounds can be read back.
        var g = new RecordingGraphics();
        var painter = new Painter(g);
        const float K = 100; // pixels a unit, as in battle; y stays up
        foreach (var row in ContactSheet.Rows())
            foreach (var (state, clip) in row.Clips)
                foreach (float t in new[] { 0f, 0.25f, 0.5f, 0.75f, 1f, clip.StrikeTime })
                {
                    // The sample times include the clip's StrikeTime, since the furthest reach of
                    // a blow may fall between the quarter marks.
                    var joints = FigureDrawer.Solve(row.Style, clip.Sample(t), clip.Grounded);
                    var box = FigureDrawer.Bounds(row.Style, joints);
                    // The clear is the first recorded command of each pose, which is why the loop
                    // below skips one.
                    g.Clear(Color.Black);
                    painter.Push(new Matrix3x2(K, 0, 0, K, 0, 0));
                    FigureDrawer.Draw(painter, row.Style, joints, Color.White, silhouette: false, flash: 0);
                    painter.Pop();
                    // Starts below any shape, so a pose that draws nothing fails the check on the
                    // top.
                    float drawnTop = float.MinValue;
                    DrawKind topKind = DrawKind.Clear;
                    foreach (var c in g.Commands.Skip(1))
                    {
                        // The matrix scales by K without moving anything, so dividing by K gives
                        // figure units again: 250 pixels are 2.5 units.
                        var b = new Rect(c.Bounds.X / K, c.Bounds.Y / K, c.Bounds.Width / K, c.Bounds.Height / K);
                        // The margin of 0.001 units absorbs float rounding from scaling up and
                        // back.
                        bool inside = b.X >= box.X - 1e-3f && b.Y >= box.Y - 1e-3f && b.XMax <= box.XMax + 1e-3f && b.YMax <= box.YMax + 1e-3f;
                        Assert.True(inside, $"{row.Name} {state} at {t}: a {c.Kind} at {b} leaves the box {box}");
                        if (b.YMax > drawnTop) { drawnTop = b.YMax; topKind = c.Kind; }
                    }
                    // The top the camera keeps under the HUD: over everything drawn, and not far over it.
                    float top = FigureDrawer.Top(row.Style, joints), slack = 0.2f * row.Style.Scale;
                    // The slack grows with the figure: at a Scale of 1.5 the drawn top may lie up
                    // to 0.3 units under the promised one.
                    Assert.True(drawnTop <= top + 1e-3f && drawnTop >= top - slack, $"{row.Name} {state} at {t}: drawn to {drawnTop:F3} (a {topKind}), top {top:F3}");
                }
    }

    [Fact]
    public void AnAfterimageIsPaintedOnceAndDrawnAsOnePictureWhileItLasts()
    {
        using var b = new Battle(frameTime: 1 / 60f);
        b.Host.Render = true;
        b.StepToGame();
        var player = b.Runtime.FindFirst<PlayerController>()!;
        var trails = b.Runtime.FindAll<CanYin>();
        // Taken after the battle has begun, so pictures painted before the walk are not counted.
        int paintedBefore = b.Host.Graphics.PicturesPainted;
        const int Frames = 30;
        for (int i = 0; i < Frames; i++)
        {
            player.MoveRight();
            b.Host.Step();
        }
        int alive = trails.Sum(t => t.mCanYins.Count);
        Assert.True(alive >= 5, $"{alive} afterimages behind a walking fighter");
        // The commands hold the last frame, where each living afterimage must appear as one
        // picture.
        Assert.Equal(alive, b.Host.Graphics.Commands.Count(c => c.Kind == DrawKind.Picture));
        // one new copy a frame for each trail at most, each painted once
        int painted = b.Host.Graphics.PicturesPainted - paintedBefore;
        // Repainting living copies every frame would break the upper limit once more of them live
        // than there are trails.
        Assert.InRange(painted, alive, Frames * trails.Count);
        Assert.Equal(0, b.Runtime.Log.ExceptionCount);
    }
}
