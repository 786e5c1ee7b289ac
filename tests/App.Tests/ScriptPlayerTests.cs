/*
 * Tests the input scripts at two levels: how Parse expands text into single events sorted by
 * frame, and how those events act on a running game. The second kind builds a small scene in a
 * HeadlessHost and repeats Apply, then Step, noting the input state after each frame. Apply has to
 * come first, because it feeds the raw input that the following Step reads.
 */
using System.Numerics;
using Engine;
using Orbek.App;

namespace App.Tests;

public class ScriptPlayerTests
{
    [Fact]
    public void ExpandsTapsSwipesKeysAndClicksInFrameOrder()
    {
        // The lines are out of order on purpose, with a comment, a blank line and a trailing
        // comment mixed in.
        var script = ScriptPlayer.Parse("""
            # warm-up
            10 swipe 100 200 300 200 2

            0 keydown j   # attack
            4 keyup J
            2 tap 640.5 360
            6 click Canvas/Start
            7 keydown 1
            """);
        var e = script.Events;
        // A tap is a press and a release one frame later, 2 and 3 here. The click at 6 also brings
        // a release at 7, which stays ahead of the keydown at 7 written after it. The swipe of 2
        // steps presses at 10, moves at 11 and 12 and releases at 13, halfway being (200, 200).
        Assert.Equal(
            [
                (0L, ScriptAction.KeyDown), (2, ScriptAction.PointerDown), (3, ScriptAction.PointerUp), (4, ScriptAction.KeyUp),
                (6, ScriptAction.Click), (7, ScriptAction.PointerUp), (7, ScriptAction.KeyDown),
                (10, ScriptAction.PointerDown), (11, ScriptAction.PointerMove), (12, ScriptAction.PointerMove), (13, ScriptAction.PointerUp),
            ],
            e.Select(x => (x.Frame, x.Action)).ToArray());
        // Key names ignore case, and a single digit such as 1 means the key D1.
        Assert.Equal(Key.J, e[0].Key);
        Assert.Equal(new Vector2(640.5f, 360), e[1].Point);
        Assert.Equal("Canvas/Start", e[4].Path);
        Assert.Equal(Key.D1, e[6].Key);
        Assert.Equal(new Vector2(200, 200), e[8].Point);
        Assert.Equal(new Vector2(300, 200), e[9].Point);
        Assert.Equal(13, script.LastFrame);
    }

    /// <summary>
    /// Comments and blank lines count towards the line number, as in the second row. "12" and
    /// "Count" must be refused as keys, although a plain enum parse would accept a number.
    /// </summary>
    [Theory]
    [InlineData("5", 1)]
    [InlineData("# ok\n\nx tap 1 2", 3)]
    [InlineData("1 tap 1", 1)]
    [InlineData("1 tap 1 two", 1)]
    [InlineData("-1 tap 1 2", 1)]
    [InlineData("0 tap 1 2\n1 jump", 2)]
    [InlineData("1 swipe 0 0 10 10 0", 1)]
    [InlineData("1 keydown Banana", 1)]
    [InlineData("1 keydown 12", 1)]
    [InlineData("1 keydown Count", 1)]
    [InlineData("1 click", 1)]
    [InlineData("1 tap NaN 2", 1)]
    [InlineData("1 paddown Trigger", 1)]
    [InlineData("1 padunplug now", 1)]
    public void MalformedLineIsReportedWithItsNumber(string text, int line)
    {
        var ex = Assert.Throws<ScriptException>(() => ScriptPlayer.Parse(text));
        Assert.Equal(line, ex.Line);
        Assert.StartsWith($"script line {line}:", ex.Message);
    }

    [Fact]
    public void FeedsTheRawInputBeforeTheFramesItNames()
    {
        var host = new HeadlessHost().Scene(0, "empty", _ => { }).Load(0);
        var rt = host.Runtime;
        var script = ScriptPlayer.Parse("1 tap 100 50\n2 keydown K\n4 keyup K\n5 click Nowhere/Button");
        var seen = new List<(long frame, bool pressed, bool released, bool k)>();
        for (int i = 0; i < 8; i++)
        {
            // Event frames are compared with the frames already run: the first pass, with none
            // run, feeds nothing, and "1 tap" acts on the second pass, index 1.
            script.Apply(rt);
            host.Step();
            seen.Add((rt.Time.FrameCount, rt.Input.PointerPressed, rt.Input.PointerReleased, rt.Input.GetKey(Key.K)));
        }
        // Frame numbers count the frames run before the event: "1 tap" is pressed in the 2nd frame.
        Assert.Equal((2L, true, false, false), seen[1]);
        // The tap's release and the press of K both fall on frame 2 of the script, so one step
        // sees both.
        Assert.Equal((3L, false, true, true), seen[2]);
        // K stays down between its two events without being fed again, and "4 keyup" lifts it at
        // index 4.
        Assert.True(seen[3].k);
        Assert.False(seen[4].k);
        // Scripts give canvas coordinates while the input holds window coordinates, hence the
        // conversion.
        Assert.Equal(rt.Ui.CanvasToWindow(new Vector2(100, 50)), rt.Input.Pointer);
        Assert.True(script.Finished);
        // A click on a missing object logs one error and is then spent, so the script still counts
        // as finished.
        Assert.Contains("script line 4: no object 'Nowhere/Button'", rt.Log.Entries.Single(x => x.Level == LogLevel.Error).Text);
    }

    [Fact]
    public void PadEventsPlugThePadInPressAndPullItOut()
    {
        var host = new HeadlessHost().Scene(0, "empty", _ => { }).Load(0);
        var rt = host.Runtime;
        var script = ScriptPlayer.Parse("1 paddown south\n3 padup South\n5 padunplug");
        var seen = new List<(bool connected, bool south)>();
        for (int i = 0; i < 7; i++)
        {
            script.Apply(rt);
            host.Step();
            seen.Add((rt.Input.PadConnected, rt.Input.GetPad(PadButton.South)));
        }
        // South is down at indexes 1 and 2 and up from 3, but the pad stays connected until
        // padunplug at 5. The first paddown is what plugs it in.
        Assert.Equal([(false, false), (true, true), (true, true), (true, false), (true, false), (false, false), (false, false)], seen);
    }

    [Fact]
    public void ClicksAndTapsHitControlsInALetterboxedWindow()
    {
        var host = new HeadlessHost();
        // A square window does not match the canvas shape. The button's middle, x 1100, lies
        // beyond the window's 1000 pixels, so it can be hit only if canvas positions are
        // converted.
        host.Runtime.Screen.Width = 1000;
        host.Runtime.Screen.Height = 1000;
        int clicks = 0;
        host.Scene(0, "menu", rt =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            Button(canvas, "Btn_Start", UiRect.At(1000, 600, 200, 80), () => clicks++);
            rt.Spawn(canvas);
        }).Load(0);
        // The click by path and the tap on the button's middle (1000 + 100, 600 + 40) both count;
        // the tap at 100, 100 misses, which makes 2.
        var script = ScriptPlayer.Parse("1 click Canvas/Btn_Start\n5 tap 1100 640\n9 tap 100 100");
        for (int i = 0; i < 12; i++)
        {
            script.Apply(host.Runtime);
            host.Step();
        }
        Assert.Equal(2, clicks);
        Assert.Equal(0, host.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void AClickFindsTheShownObjectOfItsPathWhenSiblingsShareAName()
    {
        var host = new HeadlessHost();
        var clicked = new List<string>();
        host.Scene(0, "room", rt =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            // two rows of one name, as the LAN room's player rows: only the second has buttons
            canvas.CreateChild("Row").Add(UiRect.At(0, 0, 400, 80));
            var second = canvas.CreateChild("Row");
            second.Add(UiRect.At(0, 100, 400, 80));
            foreach (var (name, y) in new[] { ("Btn_Ready", 0f), ("Btn_Leave", 40f) })
                Button(second, name, UiRect.At(0, y, 200, 40), () => clicked.Add(name));
            rt.Spawn(canvas);
        }).Load(0);
        // The first Row has no such children, so a search that stopped at the first name match
        // would find nothing. The gap between the clicks leaves frames for the first one's
        // release.
        var script = ScriptPlayer.Parse("1 click Canvas/Row/Btn_Ready\n5 click Canvas/Row/Btn_Leave");
        for (int i = 0; i < 9; i++)
        {
            script.Apply(host.Runtime);
            host.Step();
        }
        Assert.Equal(["Btn_Ready", "Btn_Leave"], clicked);
    }

    // A grey button of that name and place under the parent.
    private static void Button(SceneObject parent, string name, UiRect rect, Action onClick)
    {
        // Callers do this before Spawn, so the handler is attached before the first frame runs.
        var button = parent.CreateChild(name);
        button.Add(rect);
        button.Add(new UiImage { Color = Color.Grey });
        button.AddComponent<UiButton>().OnClick += onClick;
    }
}
