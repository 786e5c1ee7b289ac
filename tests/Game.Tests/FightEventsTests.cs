using System.Numerics;
using Engine;
using Orbek;

namespace Game.Tests;

/// <summary>What a fighter announces while it is hit and beaten, and who hears it.</summary>
public class FightEventsTests
{
    /// <summary>Records the announcements about one fighter, in order.</summary>
    private sealed class Recorder
    {
        public readonly List<string> Seen = new();

        public Recorder(Runtime runtime, Actor fighter)
        {
            var events = FightEvents.Of(runtime);
            events.HPChanged.Add(c => { if (c.Fighter == fighter) Seen.Add($"hp {c.Amount} {c.Value}"); });
            events.KnockedDown.Add(a => { if (a == fighter) Seen.Add("down"); });
            events.Died.Add(a => { if (a == fighter) Seen.Add(a.isDead ? "died" : "died alive"); });
            events.FatalBlow.Add(a => { if (a == fighter) Seen.Add("blow"); });
        }
    }

    [Theory]
    // a light hit that beats the target: the loss, the death, then the blow; the "dead" state plays
    [InlineData(false, "hp -3000 0,died,blow", "dead")]
    // a knock-down that beats it: launched after the death and the blow, and it stays down without "dead"
    [InlineData(true, "hp -3000 0,died,blow,down", "bigDamage")]
    public void ABeatenFighterAnnouncesItsDeathOnceThenTheBlow(bool knockDown, string expected, string stateTag)
    {
        using var d = new Duel(targetX: 6);
        var target = d.Target;
        var seen = new Recorder(d.Runtime, target).Seen;
        int deaths = 0;
        FightEvents.Of(d.Runtime).Died.Add(_ => deaths++);

        Hit(target, d.Player, 3000, knockDown);
        Assert.Equal(expected, string.Join(",", seen));
        Hit(target, d.Player, 50, knockDown);                 // a dead fighter takes no more hits
        d.Host.Step(90);
        Assert.Equal(1, deaths);
        Assert.Equal(expected, string.Join(",", seen));
        Assert.True(target.isDead);
        Assert.False(target.canControl);
        Assert.Equal(stateTag, target.animator.CurrentTag);
        Assert.Equal(0, d.Runtime.Log.ExceptionCount);
    }

    private static void Hit(Actor target, Actor by, int damage, bool knockDown)
    {
        if (knockDown) target.TakeBigDamage(by.Transform, damage, new Vector2(1, 10), false, false);
        else target.TakeDamage(by.Transform, damage, 4, false, false);
    }

    [Fact]
    public void TheHudFollowsTheAnnouncementsWhileEnabledAndAFailingListenerCutsNoHitShort()
    {
        using var d = new Duel(targetX: 6);
        var bar = d.Runtime.FindFirst<UIBossBarManager>()!;
        var events = FightEvents.Of(d.Runtime);
        events.HPChanged.Add(_ => throw new InvalidOperationException("a broken listener"));

        d.Target.TakeDamage(d.Player.Transform, 500, 4, false, false);
        Assert.Equal(2500, d.Target.m_ActorData.HP);
        Assert.Equal(2500f / 3000, bar.hpBar!.FillAmount, 3);
        Assert.Equal(1, d.Runtime.Log.ExceptionCount);       // logged and contained

        bar.Object.SetActive(false);                         // a switched-off bar hears nothing
        d.Target.TakeDamage(d.Player.Transform, 500, 4, false, false);
        bar.Object.SetActive(true);
        Assert.Equal(2500f / 3000, bar.hpBar!.FillAmount, 3);
        d.Target.ShowStats();                                // shown as it stands, quietly
        Assert.Equal(2000f / 3000, bar.hpBar!.FillAmount, 3);
    }
}
