using System.Numerics;
using Engine;

namespace Engine.Tests;

public class UiFocusTests
{
    // A 2 x 2 grid of buttons on a screen (A B / C D), D not interactable, and a dialog over it.
    private sealed class Menu
    {
        public readonly List<string> Clicks = new();
        public UiScreen Screen = null!, Dialog = null!;
        public SceneObject DialogObj = null!;
        public Dictionary<string, SceneObject> Buttons = new();
        public int Backs, DialogBacks;
    }

    private static (HeadlessHost host, Menu menu) Build()
    {
        var m = new Menu();
        var host = UiKit.Host(canvas =>
        {
            var root = UiKit.Box(canvas, "Menu", UiRect.Fill());
            m.Screen = root.Add(new UiScreen());
            m.Screen.OnBack += () => m.Backs++;
            string[] names = ["A", "B", "C", "D"];
            for (int i = 0; i < 4; i++)
            {
                var b = UiKit.Box(root, names[i], UiRect.At(100 + (i % 2) * 300, 100 + (i / 2) * 200, 200, 80), Color.White);
                var button = b.Add(new UiButton { Interactable = names[i] != "D" });
                string n = names[i];
                button.OnClick += () => m.Clicks.Add(n);
                m.Buttons[n] = b;
            }
            m.DialogObj = UiKit.Box(root, "Dialog", UiRect.Centered(0, 0, 400, 300), Color.Black);
            m.Dialog = m.DialogObj.Add(new UiScreen());
            var ok = UiKit.Box(m.DialogObj, "Ok", UiRect.Centered(0, 0, 200, 80), Color.White);
            ok.Add(new UiButton()).OnClick += () => m.Clicks.Add("Ok");
            m.Buttons["Ok"] = ok;
            var close = UiKit.Box(m.DialogObj, "Close", UiRect.Centered(0, 100, 200, 60), Color.White);
            m.Dialog.BackButton = close.Add(new UiButton());
            m.Dialog.BackButton.OnClick += () => { m.DialogBacks++; m.DialogObj.Transform.LocalScale = new Vector3(0, 0, 1); };
            m.DialogObj.Transform.LocalScale = new Vector3(0, 0, 1); // closed
        });
        return (host, m);
    }

    [Fact]
    public void Tab_and_arrows_move_the_focus_over_usable_buttons_and_Enter_Space_and_Escape_act()
    {
        var (host, m) = Build();
        Assert.Same(m.Screen, host.Runtime.Ui.TopScreen);
        Assert.Null(m.Screen.Focused);

        // The first Enter with nothing focused shows the ring on the first button and chooses nothing.
        host.Press(Key.Enter);
        Assert.Equal("A", m.Screen.Focused?.Name);
        Assert.True(host.Runtime.Ui.FocusVisible);
        Assert.Empty(m.Clicks);
        m.Screen.Focus(null);

        var seen = new List<string>();
        for (int i = 0; i < 4; i++) { host.Press(Key.Tab); seen.Add(m.Screen.Focused!.Name); }
        Assert.Equal(["A", "B", "C", "A"], seen); // D is not interactable, the closed dialog's buttons are not reachable

        host.KeyDown(Key.LeftShift).Press(Key.Tab).KeyUp(Key.LeftShift);
        Assert.Equal("C", m.Screen.Focused!.Name);   // backwards, wrapping

        (Key key, string to)[] moves = [(Key.Up, "A"), (Key.Right, "B"), (Key.Right, "B"), (Key.Down, "C"), (Key.Left, "C"), (Key.Up, "A"), (Key.Down, "C")];
        // Down from B finds no usable button below it and takes the nearest one lower down.
        foreach (var (key, to) in moves) { host.Press(key); Assert.Equal(to, m.Screen.Focused!.Name); }

        host.Press(Key.Enter).Press(Key.Space);
        Assert.Equal(["C", "C"], m.Clicks);
        Assert.True(host.Runtime.Ui.FocusVisible);

        host.Press(Key.Escape);
        Assert.Equal(1, m.Backs);
    }

    [Fact]
    public void A_pad_moves_the_focus_with_the_dpad_or_the_stick_accepts_with_A_and_goes_back_with_B()
    {
        var (host, m) = Build();
        var raw = host.Runtime.RawInput;
        host.Press(PadButton.DpadDown).Press(PadButton.DpadRight);
        Assert.Equal("B", m.Screen.Focused!.Name);
        // The stick leaning past half-way is one step, however long it is held.
        raw.PadStick = new Vector2(0, 0.9f);
        host.Step(5);
        raw.PadStick = Vector2.Zero;
        host.Step();
        Assert.Equal("C", m.Screen.Focused!.Name);
        host.Press(PadButton.South);
        Assert.Equal(["C"], m.Clicks);
        host.Press(PadButton.East);
        Assert.Equal(1, m.Backs);
        Assert.Equal(InputDevice.Pad, host.Runtime.Input.LastDevice);
        // Pulled out: the keyboard and mouse are the device again.
        raw.PadConnected = false;
        host.Step();
        Assert.Equal(InputDevice.KeyboardMouse, host.Runtime.Input.LastDevice);
    }

    [Fact]
    public void A_dialog_on_top_owns_the_keys_and_closing_it_returns_the_focus_below()
    {
        var (host, m) = Build();
        host.Press(Key.Tab).Press(Key.Tab);
        Assert.Equal("B", m.Screen.Focused!.Name);

        m.DialogObj.Transform.LocalScale = Vector3.One;
        host.Step();
        Assert.Same(m.Dialog, host.Runtime.Ui.TopScreen);
        host.Press(Key.Down);
        Assert.Equal("Ok", m.Dialog.Focused!.Name);
        host.Press(Key.Tab).Press(Key.Tab).Press(Key.Enter);
        Assert.Equal(["Ok"], m.Clicks);

        host.Press(Key.Escape);                      // no listener: the back button is clicked, which closes
        Assert.Equal((1, 0), (m.DialogBacks, m.Backs));
        Assert.Same(m.Screen, host.Runtime.Ui.TopScreen);
        host.Press(Key.Enter);
        Assert.Equal(["Ok", "B"], m.Clicks);        // the focus below was kept
    }

    [Fact]
    public void Moving_the_mouse_over_a_button_focuses_it_and_hides_the_ring()
    {
        var (host, m) = Build();
        host.Press(Key.Tab);
        Assert.True(host.Runtime.Ui.FocusVisible);
        host.PointerAt(host.W(200, 340)).Step(); // over C
        Assert.Equal("C", m.Screen.Focused!.Name);
        Assert.False(host.Runtime.Ui.FocusVisible);
        host.PointerAt(host.W(1200, 700)).Step(); // over nothing: the focus stays
        host.Press(Key.Enter);
        Assert.Equal(["C"], m.Clicks);
    }
}
