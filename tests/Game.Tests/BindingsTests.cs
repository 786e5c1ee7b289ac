using Engine;
using Orbek;

namespace Game.Tests;

public class BindingsTests
{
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
        Assert.Null(bindings.Problem());
    }

    [Fact]
    public void TheDefaultsAreSoundAndBindEveryActionOnBothDevices()
    {
        var defaults = Bindings.Defaults();
        Assert.Null(defaults.Problem());
        foreach (var action in Bindings.Actions)
        {
            Assert.NotEqual(Key.None, defaults.KeyOf(action));
            Assert.NotEqual(PadButton.None, defaults.PadOf(action));
        }
    }
}
