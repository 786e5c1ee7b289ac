/*
 * Drives the engine's UI without a window and checks layout, drawing, hit testing, pointer input
 * and the controls. UiKit.Host builds a canvas scene through a callback, loads it and runs one
 * frame, so a test can read the recorded draw commands at once. After that a test changes objects
 * or feeds input and usually steps the host before it looks at commands, logs or counters. Unless
 * a test asks for another size the window is 1280 x 720, where canvas units and window pixels
 * coincide, so the expected numbers serve for both.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>Builds a canvas scene for UI tests.</summary>
internal static class UiKit
{
    /// <summary>
    /// The callback runs while the canvas is still unspawned, so the whole tree enters the runtime
    /// in one go. Callers usually capture the controls they need from inside it, which works
    /// because Load and the step finish before this returns.
    /// </summary>
    public static HeadlessHost Host(Action<SceneObject> build, int width = 1280, int height = 720)
    {
        var host = new HeadlessHost(1);
        // The size is set before the scene loads, so the first frame is already laid out for it.
        host.Runtime.Screen.Width = width;
        host.Runtime.Screen.Height = height;
        host.Scene(0, "Ui", rt =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            build(canvas);
            rt.Spawn(canvas);
        }).Load(0);
        // Without this frame there would be no draw commands for the tests that read them straight
        // after building.
        host.Step();
        return host;
    }

    /// <summary>
    /// Adds the given rect itself as a component, so pass a new one for each box. With no colour
    /// the box gets no image: it draws nothing and is no pointer target until a control is added to
    /// it.
    /// </summary>
    public static SceneObject Box(SceneObject parent, string name, UiRect rect, Color? color = null)
    {
        var o = parent.CreateChild(name);
        o.Add(rect);
        if (color != null) o.Add(new UiImage { Color = color.Value });
        return o;
    }

    /// <summary>
    /// Takes canvas units and converts them, so a test can name a spot by its layout numbers
    /// whatever the window size. Tap runs the frames it needs; callers don't step afterwards.
    /// </summary>
    public static HeadlessHost TapCanvas(this HeadlessHost host, float x, float y) => host.Tap(host.CanvasToWindow(new Vector2(x, y)));
    public static Vector2 W(this HeadlessHost host, float x, float y) => host.CanvasToWindow(new Vector2(x, y));
}

/// <summary>Logs the pointer notifications it gets as "label:kind".</summary>
internal sealed class PointerLog : Component, IPointerHandler
{
    public string Label = "";
    public List<string> Calls = new();
    /// <summary>
    /// Affects only OnPointerDown, to show what happens after a handler fails.
    /// </summary>
    public bool Throw;
    /// <summary>
    /// The call is logged before the throw, so a failing handler still leaves its ":down" entry.
    /// </summary>
    public void OnPointerDown(PointerEvent e) { Calls.Add(Label + ":down"); if (Throw) throw new InvalidOperationException("handler failed"); }
    public void OnPointerEnter(PointerEvent e) => Calls.Add(Label + ":enter");
    public void OnPointerUp(PointerEvent e) => Calls.Add(Label + ":up");
    public void OnPointerExit(PointerEvent e) => Calls.Add(Label + ":exit");
}

public class UiTests
{
    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, and the space left over is split
    /// evenly. For 640 x 720 that is min(0.5, 1) = 0.5; the canvas is then 360 pixels high and (720
    /// - 360) / 2 = 180 are left above and below.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(1920, 720, 1f, 320f, 0f)]      // wider: bars left and right
    [InlineData(640, 720, 0.5f, 0f, 180f)]     // taller: bars top and bottom
    [InlineData(2560, 1440, 2f, 0f, 0f)]
    public void Canvas_is_scaled_uniformly_and_centred(int width, int height, float scale, float offsetX, float offsetY)
    {
        SceneObject panel = null!;
        var host = UiKit.Host(c =>
        {
            UiKit.Box(c, "bg", UiRect.Fill(), Color.Blue);
            // No colour here, so the background stays the only filled rectangle and Single below
            // can find it.
            panel = UiKit.Box(c, "panel", UiRect.At(100, 50, 200, 100));
            panel.Add(new UiText { Text = "Hi", FontSize = 40 });
        }, width, height);
        var ui = host.Runtime.Ui;

        Assert.Equal(scale, ui.Scale, 4);
        Assert.Equal(new Rect(offsetX, offsetY, 1280 * scale, 720 * scale), ui.Viewport);
        var p = ui.CanvasToWindow(new Vector2(100, 50));
        Assert.Equal(new Vector2(offsetX + 100 * scale, offsetY + 50 * scale), p);
        Assert.Equal(new Vector2(100, 50), ui.WindowToCanvas(p));
        // At 640 x 720 the panel's corner is (0 + 100 * 0.5, 180 + 50 * 0.5) = (50, 205) and its
        // size 100 x 50.
        Assert.Equal(new Rect(offsetX + 100 * scale, offsetY + 50 * scale, 200 * scale, 100 * scale), ui.WindowRectOf(panel));

        // Drawing happens in window pixels, font sizes included.
        var bg = host.Graphics.Commands.Single(d => d.Kind == DrawKind.Rect);
        Assert.Equal(ui.Viewport, bg.Bounds);
        var text = host.Graphics.Commands.Single(d => d.Kind == DrawKind.Text);
        // The recorder gives a line of text a height of 1.2 times its font size: 40 at scale 0.5
        // must come out as 24.
        Assert.Equal(40 * scale * 1.2f, text.Bounds.Height, 3);
    }

    [Fact]
    public void Rects_follow_anchors_offsets_and_scale_about_the_pivot()
    {
        SceneObject panel = null!, corner = null!, inset = null!, pinned = null!;
        var host = UiKit.Host(c =>
        {
            panel = UiKit.Box(c, "panel", UiRect.Centered(0, 0, 400, 200));
            corner = UiKit.Box(panel, "corner", UiRect.At(UiAnchor.BottomRight, -10, -10, 100, 50));
            inset = UiKit.Box(panel, "inset", UiRect.Fill(10));
            pinned = UiKit.Box(panel, "pinned", new UiRect { AnchorMin = new(0, 0), AnchorMax = new(1, 0), Pivot = new(0.5f, 0), Size = new(-40, 30), Position = new(0, 5) });
        });
        // CanvasRect is read again on each call and shows a transform change at once, so most
        // checks below need no step.
        Rect R(SceneObject o) => o.GetComponent<UiRect>()!.CanvasRect;

        // Centred on 1280 x 720: x = (1280 - 400) / 2 = 440 and y = (720 - 200) / 2 = 260. The
        // children below are measured from this rectangle.
        Assert.Equal(new Rect(440, 260, 400, 200), R(panel));
        // The panel ends at (840, 460). Ten units in from there is (830, 450), which is the corner
        // box's own bottom right, so it starts at (730, 400).
        Assert.Equal(new Rect(730, 400, 100, 50), R(corner));
        Assert.Equal(new Rect(450, 270, 380, 180), R(inset));
        // Between anchors that are apart, Size is added to the stretch: 400 - 40 = 360 wide,
        // centred on x = 640. Vertically the anchors meet, so 30 is the plain height, 5 below the
        // panel's top.
        Assert.Equal(new Rect(460, 265, 360, 30), R(pinned));

        // The transform's local position adds to the offset (position tweens slide controls).
        panel.Transform.LocalPosition = new Vector3(0, -1000, 0);
        Assert.Equal(new Rect(440, -740, 400, 200), R(panel));
        panel.Transform.LocalPosition = Vector3.Zero;

        // Scale shrinks the panel and its contents about the panel's pivot (its centre here).
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal(new Rect(540, 310, 200, 100), R(panel));
        // Offsets from the panel's centre (640, 360) are halved as well as sizes: x = 640 + (730 -
        // 640) / 2 = 685 and y = 360 + (400 - 360) / 2 = 380.
        Assert.Equal(new Rect(685, 380, 50, 25), R(corner));
        host.Step();
        Assert.Equal(new Rect(685, 380, 50, 25), host.Runtime.Ui.WindowRectOf(corner));

        // A vertical scale of 0 collapses onto the pivot's edge (its bottom-right corner here).
        panel.Transform.LocalScale = Vector3.One;
        corner.Transform.LocalScale = new Vector3(1, 0, 1);
        // The pivot lies at (830, 450). Only the height goes to 0, so the top moves down to 450
        // while x and width stay.
        Assert.Equal(new Rect(730, 450, 100, 0), R(corner));

        // A child of an inactive parent has no window rectangle, though the child itself was not
        // switched off.
        panel.SetActive(false);
        Assert.Null(host.Runtime.Ui.WindowRectOf(inset));
    }

    [Fact]
    public void Later_siblings_draw_on_top_and_are_hit_first_and_canvases_follow_sort_order()
    {
        SceneObject a = null!, b = null!, high = null!;
        var host = UiKit.Host(c =>
        {
            a = UiKit.Box(c, "a", UiRect.At(0, 0, 200, 200), Color.Red);
            b = UiKit.Box(c, "b", UiRect.At(100, 100, 200, 200), Color.Green);
        });
        var rt = host.Runtime;
        var ui = rt.Ui;
        // A function and not a stored list, because the recorder holds only the latest frame and
        // the colours must be read again after each step.
        Color[] Fills() => host.Graphics.Commands.Where(d => d.Kind == DrawKind.Rect).Select(d => d.Color).ToArray();

        Assert.Equal([Color.Red, Color.Green], Fills());
        // (150, 150) lies in both boxes and so shows which is on top; (50, 50) lies in a alone.
        Assert.Same(b, ui.HitTest(new Vector2(150, 150)));
        Assert.Same(a, ui.HitTest(new Vector2(50, 50)));

        b.Transform.SetAsFirstSibling();
        host.Step();
        Assert.Equal([Color.Green, Color.Red], Fills());
        Assert.Same(a, ui.HitTest(new Vector2(150, 150)));

        // A second canvas with a higher sort order, made later, draws over both and takes the pointer.
        var overlay = new SceneObject("Overlay");
        overlay.Add(new Canvas { SortOrder = 10 });
        high = UiKit.Box(overlay, "high", UiRect.At(120, 120, 20, 20), Color.Blue);
        rt.Spawn(overlay);
        // Spawned last but with the lowest sort order, so spawn order alone would give the wrong
        // result here.
        var under = new SceneObject("Under");
        under.Add(new Canvas { SortOrder = -5 });
        UiKit.Box(under, "low", UiRect.At(120, 120, 20, 20), Color.Yellow);
        rt.Spawn(under);
        host.Step();
        // Sort order decides between canvases and sibling order within one: -5 first, then the
        // first canvas with b before a, then 10.
        Assert.Equal([Color.Yellow, Color.Green, Color.Red, Color.Blue], Fills());
        // All four boxes cover this point, so only the topmost can be the right answer.
        Assert.Same(high, ui.HitTest(new Vector2(130, 130)));
    }

    [Fact]
    public void Button_clicks_once_per_tap_only_when_released_on_it_and_interactable()
    {
        UiButton button = null!;
        var host = UiKit.Host(c =>
        {
            var o = UiKit.Box(c, "button", UiRect.At(100, 100, 200, 80), Color.White);
            button = o.AddComponent<UiButton>();
            // A label over the button passes the touch on to it.
            UiKit.Box(o, "label", UiRect.Fill()).Add(new UiText { Text = "OK", BlocksPointer = true });
        });
        int clicks = 0, afterFailure = 0;
        button.OnClick += () => clicks++;

        host.TapCanvas(150, 140);
        Assert.Equal(1, clicks);
        // More frames without input must not repeat the click.
        host.Step(3);
        Assert.Equal(1, clicks);

        // Pressed, slid off and released elsewhere: no click. Slid back on: click.
        host.Swipe(host.W(150, 140), host.W(600, 600));
        Assert.Equal(1, clicks);
        // The button remembers that the press began on it, so leaving does not cancel the click.
        // What counts is where the pointer is at release.
        host.PointerDown(host.W(150, 140)).Step().PointerAt(host.W(600, 600)).Step().PointerAt(host.W(160, 150)).Step().PointerUp().Step();
        Assert.Equal(2, clicks);

        button.Interactable = false;
        host.TapCanvas(150, 140);
        Assert.Equal(2, clicks);
        button.Interactable = true;

        // A failing listener is logged; the later listener still runs and the game goes on.
        button.OnClick += () => throw new InvalidOperationException("boom");
        button.OnClick += () => afterFailure++;
        // The listeners run in the order they were added: the counter, the one that throws, then
        // afterFailure. One tap must reach both counters.
        host.TapCanvas(150, 140);
        Assert.Equal(3, clicks);
        Assert.Equal(1, afterFailure);
        Assert.True(host.Runtime.Log.Contains("boom"));
        // A second tap shows that the exception left the button neither stuck in its pressed state
        // nor without its listeners.
        host.TapCanvas(150, 140);
        Assert.Equal(4, clicks);
    }

    [Fact]
    public void Button_tints_its_image_while_pressed_and_when_disabled()
    {
        UiButton button = null!;
        UiImage image = null!;
        var host = UiKit.Host(c =>
        {
            var o = UiKit.Box(c, "button", UiRect.At(0, 0, 100, 100), Color.White);
            image = o.GetComponent<UiImage>()!;
            button = o.AddComponent<UiButton>();
        });
        host.PointerDown(host.W(50, 50)).Step();
        // The image is white, so the colour drawn is the tint itself. The button's image is the
        // only box here, which makes it the last rectangle.
        Assert.Equal(button.PressedTint, host.Graphics.Commands.Last(d => d.Kind == DrawKind.Rect).Color);
        // Released and stepped first, so the disabled colour is not checked while the button is
        // still held.
        host.PointerUp().Step();
        button.Interactable = false;
        host.Step();
        Assert.Equal(button.DisabledTint, host.Graphics.Commands.Last(d => d.Kind == DrawKind.Rect).Color);
        Assert.Equal(Color.White, image.Color); // the image's own colour is left alone
    }

    [Fact]
    public void A_finger_sliding_between_controls_exits_one_and_enters_the_other()
    {
        PointerLog left = null!, right = null!;
        var host = UiKit.Host(c =>
        {
            // These boxes have no image; the handler component alone makes them pointer targets.
            left = UiKit.Box(c, "left", UiRect.At(0, 600, 100, 100)).Add(new PointerLog { Label = "L" });
            right = UiKit.Box(c, "right", UiRect.At(150, 600, 100, 100)).Add(new PointerLog { Label = "R" });
        });
        var all = new List<string>();
        // Moves the calls logged since the last time into one list, left before right. Order
        // between the two controls is therefore not the order in time, only the order within each
        // one is.
        void Take() { all.AddRange(left.Calls); all.AddRange(right.Calls); left.Calls.Clear(); right.Calls.Clear(); }

        host.PointerDown(host.W(50, 650)).Step(); Take();
        Assert.Equal(["L:enter", "L:down"], all); all.Clear();
        host.Step(2); Take();
        Assert.Empty(all);
        host.PointerAt(host.W(120, 650)).Step(); Take();          // in the gap between them
        Assert.Equal(["L:exit"], all); all.Clear();
        host.PointerAt(host.W(200, 650)).Step(); Take();
        Assert.Equal(["R:enter"], all); all.Clear();
        // The release goes to the control that got the press, even though the finger is now over
        // the other one, which only gets an exit.
        host.PointerUp().Step(); Take();
        Assert.Equal(["L:up", "R:exit"], all); all.Clear();

        // Lifted on the control that got the down: up only.
        host.Tap(host.W(200, 650)); Take();
        Assert.Equal(["R:enter", "R:down", "R:up"], all); all.Clear();

        // A disabled handler gets nothing; a throwing one is contained.
        right.Enabled = false;
        left.Throw = true;
        host.PointerDown(host.W(50, 650)).Step().PointerAt(host.W(200, 650)).Step().PointerUp().Step(); Take();
        // The throw in the press does not end the gesture: the left control still gets its exit
        // and its up. Nothing from the disabled right one appears, although the finger was lifted
        // over it.
        Assert.Equal(["L:enter", "L:down", "L:exit", "L:up"], all);
        Assert.True(host.Runtime.Log.Contains("PointerLog.OnPointerDown on 'Canvas/left'"));
    }

    [Fact]
    public void Toggle_flips_on_tap_and_reports_the_new_value()
    {
        UiToggle toggle = null!;
        SceneObject tick = null!;
        var host = UiKit.Host(c =>
        {
            var o = UiKit.Box(c, "toggle", UiRect.At(0, 0, 120, 60));
            tick = o.CreateChild("tick");
            toggle = o.Add(new UiToggle { Checkmark = tick });
        });
        var values = new List<bool>();
        toggle.OnValueChanged += values.Add;
        // The toggle starts off, and the first frame has already hidden the checkmark to match.
        Assert.False(tick.ActiveSelf);

        host.TapCanvas(60, 30);
        Assert.True(toggle.IsOn);
        Assert.True(tick.ActiveSelf);
        host.TapCanvas(60, 30);
        Assert.Equal([true, false], values);

        // Two ways that must stay silent: the first changes the value without the event, the
        // second sets the value it already has. The count stays at the two taps.
        toggle.SetIsOnWithoutNotify(true);
        toggle.IsOn = true;
        Assert.Equal(2, values.Count);

        toggle.Interactable = false;
        host.TapCanvas(60, 30);
        Assert.True(toggle.IsOn);
        Assert.Equal(2, values.Count);
    }

    [Fact]
    public void Text_input_takes_typed_characters_backspace_and_ends_on_enter_or_a_press_elsewhere()
    {
        UiTextInput field = null!;
        var host = UiKit.Host(c =>
        {
            field = UiKit.Box(c, "name", UiRect.At(100, 100, 400, 60)).Add(new UiTextInput { Placeholder = "Room name", CharacterLimit = 5 });
        });
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged += changes.Add;
        field.OnEndEdit += ends.Add;

        // Typed before the field has the focus, so the characters are dropped and not kept for
        // later; the placeholder still shows.
        host.RawInput().TypeText("ignored");
        host.Step();
        Assert.Equal("", field.Text);
        Assert.Contains("Room name", host.Graphics.Texts);

        host.TapCanvas(200, 130);
        Assert.True(field.IsFocused);
        Assert.Same(field, host.Runtime.Ui.FocusedInput);
        host.RawInput().TypeText("abc");
        host.Step();
        host.Press(Key.Backspace);
        // Two characters are left after the backspace, so "xyz" fills the field to its limit of 5.
        // The tab must not end up in the text.
        host.RawInput().TypeText("xyz\t");
        host.Step();
        Assert.Equal("abxyz", field.Text);
        // One report per frame with a change, not one per character: "abc" was typed in a single
        // frame.
        Assert.Equal(["abc", "ab", "abxyz"], changes);

        host.Press(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(["abxyz"], ends);
        host.RawInput().TypeText("q");
        host.Step();
        Assert.Equal("abxyz", field.Text);

        // A press anywhere else ends the editing too.
        host.TapCanvas(200, 130);
        host.TapCanvas(900, 600);
        Assert.False(field.IsFocused);
        // The second editing changed nothing and its end is reported all the same.
        Assert.Equal(2, ends.Count);
    }

    /// <summary>
    /// Child counts active cells from 0, and a cell takes 110 x 80 with its spacing, starting at
    /// the padding of 20. Child 4 in 2 columns is row 2, column 0: (20, 20 + 2 * 80). In one row it
    /// is at 20 + 4 * 110 = 460, past the grid's edge. With neither set, 360 units are left inside
    /// the padding; 3 cells need 320 and 4 need 430, so child 4 is row 1, column 1: (130, 100).
    /// </summary>
    [Theory]
    [InlineData(2, 0, 4, 20f, 180f)]    // 2 columns: the fifth child starts row 3
    [InlineData(0, 1, 4, 460f, 20f)]    // one fixed row: all in a row
    [InlineData(0, 0, 4, 130f, 100f)]   // as many columns as fit 400 units: 3
    public void Grid_places_its_active_children_in_cells(int columns, int rows, int child, float x, float y)
    {
        SceneObject grid = null!;
        var host = UiKit.Host(c =>
        {
            grid = UiKit.Box(c, "grid", UiRect.At(0, 0, 400, 700));
            grid.Add(new UiGridLayout { CellSize = new(100, 50), Spacing = new(10, 30), Columns = columns, Rows = rows, Padding = new UiPadding(20) });
            for (int i = 0; i < 6; i++) UiKit.Box(grid, "cell" + i, new UiRect(), Color.White);
            grid.Find("cell2")!.SetActive(false); // skipped, the others close up
        });
        // With cell2 skipped, active child 4 is the object named cell5. The + 1 holds only for
        // children from 2 upwards.
        var rect = host.Runtime.Ui.WindowRectOf(grid.Find("cell" + (child + 1))!);
        Assert.Equal(new Rect(x, y, 100, 50), rect);
    }

    /// <summary>
    /// Colour tags nest, and a closing tag returns to the colour outside it. Six digits get full
    /// opacity, and a tag left open runs to the end. Bold tags vanish without splitting the run. A
    /// colour given by name is not understood: its opening tag stays as text, while the closing tag
    /// is still removed.
    /// </summary>
    [Theory]
    [InlineData("plain text", new[] { "plain text" }, new[] { "" })]
    [InlineData("Need <color=#FFC300FF>120</color> coins", new[] { "Need ", "120", " coins" }, new[] { "", "FFC300FF", "" })]
    [InlineData("<color=#FF0000>red<color=#00FF00>green</color>red</color>", new[] { "red", "green", "red" }, new[] { "FF0000FF", "00FF00FF", "FF0000FF" })]
    [InlineData("<b>bold</b> and <color=#0000FF>open", new[] { "bold and ", "open" }, new[] { "", "0000FFFF" })]
    [InlineData("a < b <color=red>x</color>", new[] { "a < b <color=red>x" }, new[] { "" })]
    public void Markup_splits_into_coloured_runs(string text, string[] runs, string[] colours)
    {
        var parsed = new List<TextRun>();
        RichText.Parse(text, parsed);
        Assert.Equal(runs, parsed.Select(r => r.Text));
        // A run without a colour of its own is written as an empty string, which keeps it apart
        // from one marked with any real colour.
        Assert.Equal(colours, parsed.Select(r => r.HasColor ? $"{r.Color.R8:X2}{r.Color.G8:X2}{r.Color.B8:X2}{r.Color.A8:X2}" : ""));
        Assert.Equal(string.Concat(runs), RichText.Strip(text));
    }

    [Fact]
    public void Text_draws_markup_as_runs_on_one_line_in_the_text_colour_and_the_marked_colour()
    {
        var host = UiKit.Host(c =>
            UiKit.Box(c, "dialog", UiRect.At(0, 0, 1000, 100)).Add(new UiText { Text = "Need <color=#FFC300FF>120</color> coins", Color = Color.White }));
        var texts = host.Graphics.Commands.Where(d => d.Kind == DrawKind.Text).ToList();
        Assert.Equal(["Need ", "120", " coins"], texts.Select(t => t.Text));
        Assert.Equal(Color.Hex("#FFC300FF"), texts[1].Color);
        Assert.Equal(Color.White, texts[0].Color);
        // Runs follow each other from left to right without overlapping; the 0.01 allows for
        // rounding in the summed widths.
        Assert.True(texts[0].Bounds.XMax <= texts[1].Bounds.X + 0.01f && texts[1].Bounds.XMax <= texts[2].Bounds.X + 0.01f);
        Assert.All(texts, t => Assert.Equal(texts[0].Bounds.Y, t.Bounds.Y));
        // Centred: as much space left as right.
        Assert.Equal(texts[0].Bounds.X, 1000 - texts[2].Bounds.XMax, 2);
    }

    [Fact]
    public void Pointer_is_over_a_control_only_where_something_catches_it()
    {
        SceneObject dialog = null!, box = null!;
        var host = UiKit.Host(c =>
        {
            UiKit.Box(c, "panel", UiRect.At(0, 0, 100, 100), Color.Grey);
            UiKit.Box(c, "hud", UiRect.At(200, 0, 100, 100), Color.Grey).GetComponent<UiImage>()!.BlocksPointer = false;
            // No image, so it is the button itself that catches the pointer.
            UiKit.Box(c, "bare button", UiRect.At(400, 0, 100, 100)).AddComponent<UiButton>();
            UiKit.Box(c, "label", UiRect.At(600, 0, 100, 100)).Add(new UiText { Text = "score" });
            dialog = UiKit.Box(c, "dialog", UiRect.Centered(0, 0, 300, 300), Color.Grey);
            dialog.Transform.LocalScale = Vector3.Zero; // closed
            box = UiKit.Box(c, "box", UiRect.At(800, 0, 200, 100));
            box.AddComponent<UiScrollBox>();
            // Reaches down to y = 400 in a box only 100 high, so (900, 300) is inside the row but
            // outside what the box shows.
            UiKit.Box(box, "row", UiRect.At(0, 0, 200, 400), Color.Grey);
        });
        var ui = host.Runtime.Ui;
        Assert.True(ui.IsPointerOverControl(new Vector2(50, 50)));
        Assert.False(ui.IsPointerOverControl(new Vector2(250, 50)));    // not a pointer target
        Assert.True(ui.IsPointerOverControl(new Vector2(450, 50)));     // a control without a picture
        Assert.False(ui.IsPointerOverControl(new Vector2(650, 50)));    // texts let the pointer through
        Assert.False(ui.IsPointerOverControl(new Vector2(640, 360)));   // a panel scaled to 0
        Assert.True(ui.IsPointerOverControl(new Vector2(900, 50)));
        Assert.False(ui.IsPointerOverControl(new Vector2(900, 300)));   // content clipped by the scroll box
        // No step follows: the query must go by the current scale and active state, not by the
        // last frame drawn.
        dialog.Transform.LocalScale = Vector3.One;
        Assert.True(ui.IsPointerOverControl(new Vector2(640, 360)));
        dialog.SetActive(false);
        Assert.False(ui.IsPointerOverControl(new Vector2(640, 360)));
    }

    [Fact]
    public void Scroll_box_clips_and_scrolls_with_the_wheel_and_a_drag()
    {
        UiScrollBox box = null!;
        SceneObject row = null!;
        var host = UiKit.Host(c =>
        {
            var o = UiKit.Box(c, "console", UiRect.At(0, 0, 400, 200), Color.Black);
            box = o.AddComponent<UiScrollBox>();
            row = UiKit.Box(o, "lines", UiRect.At(0, 0, 400, 500), Color.Grey);
        });
        host.Step();
        Assert.Equal(0, host.Graphics.ClipDepth); // every clip pushed was popped
        // Content height less box height: 500 - 200.
        Assert.Equal(300, box.MaxOffset);

        host.PointerAt(new Vector2(200, 100));
        host.RawInput().Wheel = -2;
        host.Step();
        // Each wheel unit scrolls 40, and a negative wheel moves towards the end. The content goes
        // up by the same amount, hence -80 below.
        Assert.Equal(80, box.ScrollOffset);
        Assert.Equal(-80, host.Runtime.Ui.WindowRectOf(row)!.Value.Y);

        host.Swipe(new Vector2(200, 150), new Vector2(200, -150));
        Assert.Equal(300, box.ScrollOffset); // clamped at the end
        host.PointerAt(new Vector2(200, 100));
        // Far more than is needed to get back from 300, so the offset must stop at 0 and not go
        // negative.
        host.RawInput().Wheel = 100;
        host.Step();
        Assert.Equal(0, box.ScrollOffset);
    }
}

internal static class HostInput
{
    /// <summary>
    /// Gives the tests the runtime's own input state. What is set on it, such as typed text or the
    /// wheel, takes effect in the next step.
    /// </summary>
    public static InputState RawInput(this HeadlessHost host) => host.Runtime.RawInput;
}
