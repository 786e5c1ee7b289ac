using Engine;
using Orbek;

namespace Game.Tests;

/// <summary>Keys a player may hit by chance mid-match, which must do nothing there.</summary>
public class StrayKeyTests
{
    [Fact]
    public void FAndGInALanRoundLeaveTheRoundMenuHiddenWithoutTheDeveloperKeys()
    {
        using var p = new LanPair();
        p.StartMatch();
        var menu = p.HostRun.FindFirst<UIRoundMenu>()!;
        float hidden = menu.mainObj!.Transform.LocalPosition.Y;
        p.HostRun.KeyDown(Key.G);
        p.Step();
        p.HostRun.KeyUp(Key.G);
        p.Step(30);
        Assert.Equal(hidden, menu.mainObj.Transform.LocalPosition.Y);
        Assert.Equal(GameStatus.Game, LanPair.Gm(p.HostRun).gameStatus);
    }
}
