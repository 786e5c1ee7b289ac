using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>
/// The UI draws the parts that did not change from the last frame's calls. Whatever changes must
/// still show in the very next frame: each case changes one thing and compares the frame with a
/// drawing of the same UI made from scratch (into a second recorder, which keeps nothing).
/// </summary>
public class UiRedrawTests
{
    /// <summary>A graphic whose look is not in its properties: a bar as long as the frame count.</summary>
    private sealed class Ticker : UiGraphic
    {
        protected internal override void Draw(IGraphics graphics, Rect rect, Vector2 scale) =>
            graphics.FillRect(new Rect(rect.X, rect.Y, Time.FrameCount, 1), Color);
    }

    private sealed class Fixture
    {
        public HeadlessHost Host = null!;
        public SceneObject Panel = null!, GroupA = null!, GroupB = null!, Hidden = null!, Button = null!;
        public UiText Label = null!;
        public UiImage Bar = null!;

        public static Fixture Build()
        {
            var f = new Fixture();
            f.Host = UiKit.Host(c =>
            {
                f.Panel = UiKit.Box(c, "Panel", UiRect.At(100, 100, 400, 300), Color.Black);
                f.Label = UiKit.Box(f.Panel, "Label", UiRect.At(10, 10, 200, 40)).Add(new UiText { Text = "HP 100", OutlineWidth = 2 });
                f.Bar = UiKit.Box(f.Panel, "Bar", UiRect.At(10, 60, 300, 20)).Add(new UiImage { Color = Color.White, FillAmount = 1 });
                f.GroupA = UiKit.Box(f.Panel, "A", UiRect.At(10, 100, 100, 100), new Color(1, 0, 0));
                UiKit.Box(f.GroupA, "A1", UiRect.At(5, 5, 20, 20), new Color(0, 1, 0));
                UiKit.Box(f.GroupA, "A2", UiRect.At(30, 5, 20, 20), new Color(0, 0, 1));
                f.GroupB = UiKit.Box(f.Panel, "B", UiRect.At(200, 100, 100, 100), new Color(1, 1, 0));
                f.Hidden = UiKit.Box(f.Panel, "Hidden", UiRect.At(10, 220, 50, 50), new Color(0, 1, 1));
                f.Hidden.SetActive(false);
                f.Button = UiKit.Box(c, "Button", UiRect.At(600, 100, 120, 60), Color.White);
                f.Button.Add(new UiButton { PressedScale = 0.9f });
                UiKit.Box(c, "Ticker", UiRect.At(800, 100, 10, 10)).Add(new Ticker());
            });
            f.Host.Step(3); // drawn a few times, so the next frame may use what was kept
            return f;
        }
    }

    public static TheoryData<string> Changes => new(ChangeTable.Keys);

    private static readonly Dictionary<string, Action<Fixture>> ChangeTable = new()
    {
        ["text"] = f => f.Label.Text = "HP 90",
        ["text colour"] = f => f.Label.Color = new Color(1, 0, 0),
        ["outline"] = f => f.Label.OutlineWidth = 0,
        ["bar fill"] = f => f.Bar.FillAmount = 0.25f,
        ["bar sprite"] = f => f.Bar.Sprite = new Sprite("s", 1, 1, [Color.White]),
        ["parent moved"] = f => f.Panel.Transform.LocalPosition = new Vector3(40, 0, 0),
        ["parent scaled"] = f => f.Panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1),
        ["rect resized"] = f => f.GroupA.GetComponent<UiRect>()!.Size = new Vector2(50, 50),
        ["child hidden"] = f => f.GroupA.Find("A1")!.SetActive(false),
        ["child shown"] = f => f.Hidden.SetActive(true),
        ["reordered"] = f => f.GroupA.Transform.SetAsLastSibling(),
        ["re-parented"] = f => f.GroupA.Find("A2")!.Transform.SetParent(f.GroupB.Transform),
        ["graphic switched off"] = f => f.GroupB.GetComponent<UiImage>()!.Enabled = false,
        ["graphic added"] = f => f.GroupB.Add(new UiText { Text = "new" }),
        ["graphic removed"] = f => f.Host.Runtime.Destroy(f.GroupA.GetComponent<UiImage>()),
        ["object destroyed"] = f => f.Host.Runtime.Destroy(f.GroupB),
        ["child created"] = f => f.Host.Runtime.Spawn(new SceneObject("C"), f.GroupB.Transform).Add(UiRect.At(0, 0, 10, 10)).Object.Add(new UiImage()),
        ["button pressed"] = f => f.Host.PointerDown(f.Host.W(660, 130)),
        ["window resized"] = f => { f.Host.Runtime.Screen.Width = 1920; f.Host.Runtime.Screen.Height = 1080; },
        ["recorder's letters wider"] = f => f.Host.Graphics.CharWidth = 0.7f,
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_shows_in_the_next_frame_as_a_fresh_drawing_would_show_it(string change)
    {
        var f = Fixture.Build();
        var before = Ui(f.Host.Graphics);
        ChangeTable[change](f);
        f.Host.Step();
        var drawn = Ui(f.Host.Graphics);

        var fresh = new RecordingGraphics { CharWidth = f.Host.Graphics.CharWidth };
        f.Host.Runtime.Render(fresh);
        Assert.Equal(Ui(fresh), drawn);
        Assert.NotEqual(before, drawn);
    }

    [Fact]
    public void Unchanged_frames_draw_alike_and_a_graphic_without_kept_properties_is_drawn_every_frame()
    {
        var f = Fixture.Build();
        var first = Ui(f.Host.Graphics);
        f.Host.Step(2);
        var later = Ui(f.Host.Graphics);
        // Only the ticker's bar differs: everything else is drawn as it was.
        Assert.Equal(first.Count, later.Count);
        var tick = Assert.Single(first.Zip(later), p => p.First != p.Second);
        Assert.Equal(tick.First.Bounds.Width + 2, tick.Second.Bounds.Width);
    }

    [Fact]
    public void The_pointer_finds_a_control_beyond_its_parents_rectangle_where_it_was_last_drawn_and_after_it_moved()
    {
        SceneObject panel = null!, button = null!;
        int clicks = 0;
        var host = UiKit.Host(c =>
        {
            panel = UiKit.Box(c, "Panel", UiRect.At(100, 100, 50, 50), Color.Black);
            button = UiKit.Box(panel, "Far", UiRect.At(300, 0, 80, 40), Color.White);
            button.Add(new UiButton()).OnClick += () => clicks++;
        });
        host.Step(3);
        Assert.Same(button, host.Runtime.Ui.ControlAt(host.W(420, 120)));
        host.TapCanvas(420, 120);
        Assert.Equal(1, clicks);

        panel.Transform.LocalPosition = new Vector3(0, 200, 0);
        host.Step();
        Assert.Null(host.Runtime.Ui.ControlAt(host.W(420, 120)));
        host.TapCanvas(420, 320);
        Assert.Equal(2, clicks);

        // A control shown under a resting pointer is found by the pointer's next look.
        var late = UiKit.Box(panel, "Late", UiRect.At(0, 0, 50, 50), Color.White);
        late.SetActive(false);
        late.Add(new UiButton());
        host.PointerAt(host.W(120, 320)).Step(10);
        Assert.Null(host.Runtime.Ui.HoveredControl);
        late.SetActive(true);
        host.Step(10);
        Assert.Same(late, host.Runtime.Ui.HoveredControl);
    }

    // The frame's commands without the clear, with the texts: what a player would see.
    private static List<DrawCommand> Ui(RecordingGraphics g) => g.Commands.Where(c => c.Kind != DrawKind.Clear).ToList();
}

public class RingedTextTests
{
    /// <summary>Writes down where texts go, on screen or into a picture, and where pictures are drawn.</summary>
    private sealed class TextSpy(bool keepsPictures) : IGraphics
    {
        private bool _painting;
        public int Painted;
        public readonly List<(Vector2 At, Color Color)> OnScreen = new(), InPicture = new();
        public readonly List<(Vector2 Position, Vector2 Size, Rect Source)> Pictures = new();
        public bool KeepsPicturePixels => keepsPictures;
        public void Clear(Color color) { }
        public void FillRect(Rect rect, Color color) { }
        public void FillRoundedRect(Rect rect, float radius, Color color) { }
        public void DrawRectOutline(Rect rect, float thickness, Color color) { }
        public void FillCircle(Vector2 center, float radius, Color color) { }
        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) { }
        public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) { }
        public void DrawSprite(Sprite sprite, Vector2 position, Vector2 size, float rotation, Rect source, Color tint, MaterialKind material) { }
        public void DrawText(string text, Vector2 topLeft, float size, Color color) => (_painting ? InPicture : OnScreen).Add((topLeft, color));
        public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
        public void PushClip(Rect rect) { }
        public void PopClip() { }
        public bool BeginPicture(Picture picture, Color clear) { Painted++; _painting = true; return true; }
        public void EndPicture() => _painting = false;
        public void DrawPicture(Picture picture, Rect source, Vector2 position, Vector2 size, float rotation, Color tint) => Pictures.Add((position, size, source));
    }

    // A ring is the text drawn four to eight times more: a backend that keeps pictures gets it painted
    // once, at the pixels it would have covered, and drawn from the picture until the text changes.
    [Fact]
    public void AnOutlinedTextIsPaintedOnceIntoAPictureThatLandsWhereTheTextWould()
    {
        UiText label = null!;
        UiKit.Host(c => label = UiKit.Box(c, "Label", UiRect.At(10, 10, 200, 40)).Add(new UiText { Text = "HP 100", FontSize = 20, OutlineWidth = 2 }));
        var rect = new Rect(10.3f, 10.6f, 200, 40);
        var direct = new TextSpy(keepsPictures: false);
        label.Draw(direct, rect, Vector2.One);
        Assert.Equal(0, direct.Painted);
        Assert.Equal(5, direct.OnScreen.Count); // four diagonals of a thin ring, then the fill

        var kept = new TextSpy(keepsPictures: true);
        label.Draw(kept, rect, Vector2.One);
        label.Draw(kept, rect, Vector2.One);
        Assert.Equal(1, kept.Painted);
        Assert.Empty(kept.OnScreen);
        Assert.Equal(2, kept.Pictures.Count);
        var (position, size, source) = kept.Pictures[0];
        // drawn one to one from a whole pixel, the texts in it placed as they were on screen
        Assert.Equal(new Vector2(MathF.Floor(position.X), MathF.Floor(position.Y)), position);
        Assert.Equal(new Vector2(source.Width, source.Height), size);
        static (float, float, Color) Rounded(Vector2 at, Color color) => (MathF.Round(at.X, 3), MathF.Round(at.Y, 3), color);
        Assert.Equal(direct.OnScreen.Select(t => Rounded(t.At, t.Color)), kept.InPicture.Select(t => Rounded(t.At + position, t.Color)));
        Assert.All(direct.OnScreen, t =>
            Assert.True(t.At.X >= position.X && t.At.Y >= position.Y && t.At.X < position.X + size.X && t.At.Y < position.Y + size.Y));

        // a new text, a new colour or a move is painted anew
        label.Text = "HP 90";
        label.Draw(kept, rect, Vector2.One);
        label.Color = new Color(1, 0, 0);
        label.Draw(kept, rect, Vector2.One);
        label.Draw(kept, rect with { X = 40 }, Vector2.One);
        Assert.Equal(4, kept.Painted);
    }
}
