/*
 * Tests the rebinding rules, first on Bindings alone, then through the controls screen and its
 * settings file. In the first class each test starts from Bindings.Defaults(), and the setters
 * answer with a refusal message, or with null when the change is taken. The screen test is one
 * running sequence in a booted headless game: each block builds on the bindings and the saved file
 * left by the block before, so their order matters.
 */
using Engine;
using Orbek;

namespace Game.Tests;

public class BindingsTests
{
    /// <summary>
    /// The first two rows lean on the default layout (jump on K, walk left on A), so changing a
    /// default means changing its row; the others name keys refused though no action holds them.
    /// </summary>
    [Theory]
    [InlineData(PlayerAction.Attack, Key.K, "K is already jump")]
    [InlineData(PlayerAction.Skill1, Key.A, "A is already walk left")]
    [InlineData(PlayerAction.Jump, Key.Escape, "Escape is kept for the menus")]
    [InlineData(PlayerAction.Jump, Key.F11, "F11 is kept for the window and the log")]
    [InlineData(PlayerAction.Jump, Key.D3, "3 is kept for the developer keys")]
    [InlineData(PlayerAction.Jump, Key.G, "G is kept for the round menu")]
    public void AKeyInUseOrKeptIsRefusedWithAMessageAndNothingChanges(PlayerAction action, Key key, string message)
    {
        var bindings = Bindings.Defaults();
        Assert.Equal(message, bindings.TrySetKey(action, key));
        // Compared with a fresh set of defaults, so a change to some other action would show as
        // well.
        Assert.True(bindings.SameAs(Bindings.Defaults()));
    }

    [Fact]
    public void APadButtonInUseIsRefusedAndAFreeOneIsTaken()
    {
        var bindings = Bindings.Defaults();
        Assert.Equal("A is already jump", bindings.TrySetPad(PlayerAction.Attack, PadButton.South));
        Assert.Equal("Select is kept for the menus", bindings.TrySetPad(PlayerAction.Attack, PadButton.Select));
        Assert.Null(bindings.TrySetPad(PlayerAction.Attack, PadButton.LeftTrigger));
        Assert.Equal(PadButton.LeftTrigger, bindings.PadOf(PlayerAction.Attack));
        // Its own button again, and "none" for several actions, are no clash.
        Assert.Null(bindings.TrySetPad(PlayerAction.Attack, PadButton.LeftTrigger));
        Assert.Null(bindings.TrySetKey(PlayerAction.DashLeft, Key.None));
        Assert.Null(bindings.TrySetKey(PlayerAction.DashRight, Key.None));
        // Two actions now have no key at all, and the set as a whole still counts as sound.
        Assert.Null(bindings.Problem());
    }

    [Fact]
    public void TheDefaultsAreSoundAndBindEveryActionOnBothDevices()
    {
        var defaults = Bindings.Defaults();
        Assert.Null(defaults.Problem());
        // Problem() accepts unbound actions, so a default left at None has to be looked for
        // separately.
        foreach (var action in Bindings.Actions)
        {
            Assert.NotEqual(Key.None, defaults.KeyOf(action));
            Assert.NotEqual(PadButton.None, defaults.PadOf(action));
        }
    }
}

public class ControlsScreenTests
{
    [Fact]
    public void PickingAnEntryBindsTheNextKeyOrButtonSavesItAndRefusesAClashWithAMessage()
    {
        using var data = new TestData();
        var host = new HeadlessHost(seed: 1) { Render = false };
        GameBoot.Setup(host.Runtime, new BootOptions { DataDir = data.Dir });
        host.Load(GameSetting.level_main).Step(2);
        var controls = host.Runtime.FindFirst<UIControls>()!;
        controls.Open();
        host.Step(30);
        UiButton Cell(string name) => host.Find($"Canvas/Controls/Card/Table/{name}")!.GetComponent<UiButton>()!;
        string Saved() => File.ReadAllText(UserSettings.FilePath);

        // A clash: refused, said, nothing saved.
        Cell("Key_Attack").Click();
        host.Step();
        host.Press(Key.K);
        Assert.Contains("K is already jump", controls.message!.Text);
        Assert.Equal(Key.J, UserSettings.Current.Bindings.KeyOf(PlayerAction.Attack));
        // Holds only while nothing earlier, booting included, has written the settings, so it must
        // come before the first accepted key.
        Assert.False(File.Exists(UserSettings.FilePath));

        // A free key: bound and saved at once; the wait ends.
        Cell("Key_Attack").Click();
        host.Step();
        host.Press(Key.L);
        Assert.Null(controls.Waiting);
        Assert.Equal("L", controls.rows.Single(r => r.action == PlayerAction.Attack).keyText!.Text);
        Assert.Contains("keyAttack=\"L\"", Saved());

        // A pad entry takes the next pad button; Escape cancels a wait without closing the screen.
        Cell("Pad_Jump").Click();
        host.Step();
        host.Press(PadButton.RightStick);
        Assert.Contains("padJump=\"RightStick\"", Saved());
        Cell("Key_Jump").Click();
        host.Step();
        host.Press(Key.Escape);
        Assert.Null(controls.Waiting);
        Assert.True(controls.IsOpen);
        // The pad change above left jump's key alone, and the cancelled wait did too.
        Assert.Equal(Key.K, UserSettings.Current.Bindings.KeyOf(PlayerAction.Jump));

        host.Find("Canvas/Controls/Card/Btn_Reset")!.GetComponent<UiButton>()!.Click();
        // Loaded anew, so the reset must have reached the disk; until then attack was on L and
        // jump on RightStick.
        Assert.True(UserSettings.Load().Bindings.SameAs(Bindings.Defaults()));
        // With no entry waiting, the same key that only cancelled before now closes the screen.
        host.Press(Key.Escape);
        Assert.False(controls.IsOpen);
    }
}
