using Engine;
using Orbek;
using Orbek.Net;

namespace Game.Tests;

public class LanMatchTests
{
    [Fact]
    public void BothMachinesBuildBothFightersAndPlayTheSameMatch()
    {
        using var p = new LanPair();
        p.StartMatch();
        foreach (bool host in new[] { true, false })
        {
            var gm = LanPair.Gm(p[host]);
            Assert.NotNull(gm.Player1);
            Assert.NotNull(gm.Player2);
            Assert.Same(host ? gm.Player1 : gm.Player2, gm.myLocalPlayer);
            Assert.Equal(2, p[host].Runtime.FindAll<PlayerController>().Count);
        }
        var hostMap = p.HostRun.FindFirst<MapManager>()!;
        var clientMap = p.ClientRun.FindFirst<MapManager>()!;
        Assert.True(p.Until(() => clientMap.currentIndex >= 0, 200));
        Assert.Equal(hostMap.currentIndex, clientMap.currentIndex);

        int before = LanPair.Clock(p.HostRun).time;
        p.Step(51 * 3);
        Assert.True(LanPair.Clock(p.HostRun).time < before);
        Assert.Equal(LanPair.Clock(p.HostRun).time, LanPair.Clock(p.ClientRun).time);
    }
}
