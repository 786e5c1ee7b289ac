/*
 * Plays the whole tutorial in a headless host, once by mouse and once by keyboard, and writes the
 * inputs with their frame numbers to a script file. Rec performs each input and notes it in Lines,
 * while the test waits for the guide's steps in order, so the recorded timing follows the game.
 * Frames count from the load of scene 0.
 */
using System.Numerics;
using Engine;
using Orbek;

namespace Game.Tests;

public class TmpRecorder
{
    private sealed class Rec
    {
        public readonly HeadlessHost Host = new(seed: 0);
        public readonly List<string> Lines = new();
        public long Start;
        public long F => Host.Frame - Start;
        public GuideManager? Guide => Host.FindFirst<GuideManager>();
        public bool Frozen => Host.Runtime.Time.TimeScale == 0;
        /// <summary>
        /// The failure message gives the frame and guide step where the run got stuck.
        /// </summary>
        public void Wait(Func<bool> c, int max = 3000) { Assert.True(Host.StepUntil(c, max), $"stuck at {F} step {Guide?.step}"); }
        public void Tap(float x, float y) { Lines.Add($"{F} tap {x} {y}"); Host.Tap(new Vector2(x, y)); }
        public void Swipe(float x1, float y1, float x2, float y2, int n) { Lines.Add($"{F} swipe {x1} {y1} {x2} {y2} {n}"); Host.Swipe(new(x1, y1), new(x2, y2), n); }
        /// <summary>
        /// Each line is added before its input is applied, so it carries the frame the input starts
        /// on: down at 60, held two frames, gives up at 62.
        /// </summary>
        public void Press(Key k) { Lines.Add($"{F} keydown {k}"); Host.KeyDown(k).Step(2); Lines.Add($"{F} keyup {k}"); Host.KeyUp(k).Step(); }
        /// <summary>
        /// Only the path is recorded, while the press goes to the middle of the element's current
        /// rectangle. The element must exist and be laid out.
        /// </summary>
        public void Click(string path) { Lines.Add($"{F} click {path}"); var w = Host.Find(path)!.GetComponent<UiRect>()!.WindowRect!.Value; Host.Runtime.RawInput.Pointer = new Vector2(w.X + w.Width / 2, w.Y + w.Height / 2); Host.Runtime.RawInput.PointerDown = true; Host.Step(); Host.Runtime.RawInput.PointerDown = false; Host.Step(); }
        public void Step(int n) => Host.Step(n);
        /// <summary>
        /// The step can be set while the guide is still resetting, so both are awaited before the
        /// next input.
        /// </summary>
        public void Step(GuideStep s) => Wait(() => Guide != null && Guide.step == s && !Guide.isResetting);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Record(bool mouse)
    {
        using var data = new TestData();
        var r = new Rec();
        GameBoot.Setup(r.Host.Runtime, new BootOptions { DataDir = data.Dir });
        r.Host.Load(0);
        r.Start = r.Host.Frame;
        r.Lines.Add("# the whole tutorial from the main menu's Tutorial button back to the main menu, " + (mouse ? "with mouse gestures only" : "with the keyboard only"));
        r.Step(60);
        if (mouse) r.Click("Canvas/Menu/Btn_Tutorial");
        else { r.Lines.Add("# Down twice: Start, then Tutorial; Enter"); r.Press(Key.Down); r.Step(5); r.Press(Key.Down); r.Step(5); r.Press(Key.Enter); }
        r.Wait(() => r.Guide != null);
        r.Step(45);
        if (r.Host.Find("HouseAd/Card/Btn_Close") is { ActiveInHierarchy: true }) { r.Lines.Add("# the advertisement"); if (mouse) r.Click("HouseAd/Card/Btn_Close"); else r.Press(Key.Escape); r.Step(10); }
        r.Lines.Add("# walk to the mark");
        // Both ends are the same point, which makes this a press held for 50 frames, like holding
        // D below.
        if (mouse) { r.Swipe(325, 605, 325, 605, 50); }
        else { r.Lines.Add($"{r.F} keydown D"); r.Host.KeyDown(Key.D).Step(50); r.Lines.Add($"{r.F} keyup D"); r.Host.KeyUp(Key.D).Step(); }
        r.Step(GuideStep.Attack1);
        r.Step(45);
        r.Lines.Add("# the three-hit chain");
        void Hit() { if (mouse) r.Tap(1100, 420); else r.Press(Key.J); }
        Hit();
        r.Step(GuideStep.Attack2); r.Step(100); Hit();
        r.Step(GuideStep.Attack3); r.Step(100); Hit();
        r.Step(GuideStep.Shield); r.Step(45);
        r.Lines.Add("# break the shield");
        // The condition does the work itself: each check strikes once and runs 12 frames before
        // looking at the step.
        r.Wait(() => { Hit(); r.Step(12); return r.Guide!.step == GuideStep.ShieldDown; });
        r.Step(100);
        r.Lines.Add("# the frozen knock-down: go on");
        Hit();
        r.Step(GuideStep.Skill1Move); r.Step(45);
        r.Lines.Add("# skill 1");
        // By mouse the first swipe leads to a frozen moment that needs a second gesture; by
        // keyboard one key does it.
        if (mouse) { r.Swipe(500, 470, 760, 470, 8); r.Wait(() => r.Frozen); r.Step(45); r.Swipe(500, 470, 760, 470, 8); }
        else r.Press(Key.U);
        r.Step(GuideStep.Skill2Move); r.Step(45);
        r.Lines.Add("# skill 2");
        if (mouse) { r.Swipe(500, 470, 760, 470, 8); r.Wait(() => r.Frozen); r.Step(45); r.Tap(1100, 420); }
        else r.Press(Key.I);
        r.Step(GuideStep.Skill3Move); r.Step(45);
        r.Lines.Add("# skill 3");
        if (mouse) { r.Swipe(500, 400, 700, 600, 8); r.Wait(() => r.Frozen); r.Step(45); r.Tap(1100, 420); }
        else r.Press(Key.O);
        r.Wait(() => r.Host.Runtime.ActiveSceneIndex == 0);
        // Integer division rounds down to a full hundred and leaves 201 to 300 spare frames: 4321
        // gives 4600.
        r.Lines.Add($"# back in the main menu by frame {r.F}: run it with --frames {(r.F + 300) / 100 * 100}");
        File.WriteAllLines(mouse ? "/tmp/tut/tutorial-mouse.txt" : "/tmp/tut/tutorial-keys.txt", r.Lines);
    }
}
