using System.Numerics;
using Engine;
using Orbek;

namespace Game.Tests;

/// <summary>A backdrop layer leaves out only the rows that opaque layers in front of it hide.</summary>
public class BackdropTests
{
    private const int Rows = 20;
    private const float RowPixels = 72;

    // A back layer, fully opaque, and a front layer clear in its top half and opaque below, both
    // 20 x 20 world units (wider and taller than the view) in 20 rows of 72 pixels.
    private sealed class Rig
    {
        public readonly HeadlessHost Host = new();
        public readonly BackdropRenderer Back, Front;

        public Rig()
        {
            Host.Scene(0, "Backdrop", _ => { }).Load(0);
            Host.Runtime.CreateObject("Camera").Add(new Camera { HalfHeight = 5 });
            var stack = new BackdropStack();
            Back = Layer("Back", "Background", _ => Color.White, stack);
            Front = Layer("Front", "Foreground", y => y < Rows / 2 ? Color.Clear : Color.White, stack);
            Host.Step();
        }

        private BackdropRenderer Layer(string name, string sorting, Func<int, Color> row, BackdropStack stack)
        {
            var sprite = Sprite.Paint(name, 20, Rows, (_, y) => row(y), new Vector2(0.5f, 0.5f), 1);
            var r = Host.Runtime.CreateObject(name).Add(new BackdropRenderer { Sprite = sprite, SortingLayer = sorting });
            stack.Add(r);
            return r;
        }

        public List<Rect> Drawn(BackdropRenderer layer) =>
            Host.Graphics.Commands.Where(c => c.Kind == DrawKind.Sprite && c.Sprite == layer.Sprite).Select(c => c.Bounds).ToList();
    }

    [Fact]
    public void TheBackLayerSkipsTheRowsUnderTheFrontLayersOpaqueBandAndLeavesNoSeam()
    {
        var rig = new Rig();
        int height = rig.Host.Runtime.Screen.Height;
        var front = Assert.Single(rig.Drawn(rig.Front));
        var back = rig.Drawn(rig.Back);
        // the front layer is drawn from its first painted row, the first of its opaque ones
        float opaqueTop = front.Y;
        Assert.Equal(Rows / 2 * RowPixels, front.Height, 2);

        Assert.True(back.Sum(r => r.Height) < Rows * RowPixels, "the back layer was drawn whole");
        // every row of the screen shows the back layer or the front's opaque rows
        for (int y = 0; y < height; y++)
        {
            float centre = y + 0.5f;
            Assert.True(centre >= opaqueTop || back.Any(r => centre >= r.Y && centre < r.YMax), $"row {y} shows neither layer");
        }
        // and the back layer stops under the front's opaque rows, not at their edge
        Assert.InRange(back.Min(r => r.YMax), opaqueTop + 0.5f * RowPixels, front.YMax);
    }

    [Theory]
    [InlineData("see-through")]
    [InlineData("off")]
    [InlineData("narrow")]
    public void AFrontLayerThatDoesNotCoverTheWholeWidthOpaquelyHidesNothing(string front)
    {
        var rig = new Rig();
        switch (front)
        {
            case "see-through": rig.Front.Color = Color.White.WithAlpha(0.9f); break;
            case "off": rig.Front.Object.SetActive(false); break;
            default: rig.Front.Transform.LocalScale = new Vector3(0.5f, 1, 1); break;
        }
        rig.Host.Step();
        var back = Assert.Single(rig.Drawn(rig.Back));
        Assert.Equal(Rows * RowPixels, back.Height, 2);
    }

    [Fact]
    public void LayersFollowTheCameraByTheirShareOfItsTravelFromRest()
    {
        var host = new HeadlessHost();
        host.Scene(0, "Parallax", _ => { }).Load(0);
        var camera = host.Runtime.CreateObject("Camera");
        camera.Add(new Camera());
        var map = host.Runtime.CreateObject("Map");
        map.Transform.Position = new Vector3(1, 0, 0);
        var bg = map.CreateChild("BG").CreateChild("bg");
        bg.Add(new ParallaxLayer { factor = 0.95f });
        var far = bg.CreateChild("Far");
        far.Add(new ParallaxLayer { factor = 0.7f });

        foreach (var (x, y) in new[] { (0f, 0f), (2f, 1f), (2f, 1f), (-0.5f, 3f) })
        {
            camera.Transform.Position = new Vector3(BattleScene.CameraRest.X + x, BattleScene.CameraRest.Y + y, -10);
            host.Step();
            Assert.Equal(1 + 0.95f * x, bg.Transform.Position.X, 4);
            Assert.Equal(0.95f * y, bg.Transform.Position.Y, 4);
            Assert.Equal(1 + 0.7f * x, far.Transform.Position.X, 4);
            Assert.Equal(0.7f * y, far.Transform.Position.Y, 4);
        }
    }
}
