using System.Numerics;
using Engine;
using Orbek;

namespace Game.Tests;

public class EffectPoolTests
{
    private static (HeadlessHost host, Template template) Rig()
    {
        var host = new HeadlessHost(seed: 1) { Render = false };
        host.Scene(0, "pool", _ => { });
        host.Load(0);
        var template = new Template("Effect/Test", () =>
        {
            var obj = new SceneObject("Spark");
            obj.Add(new AutoDestroy { time = 0.2f });
            obj.CreateChild("flash").Add(new SpriteRenderer());
            var fade = obj.Add(new AutoEnable());
            fade.startEvent.Add(a => a.Object.Find("flash")!.GetComponent<SpriteRenderer>()!.Color = Color.Clear);
            return obj;
        });
        return (host, template);
    }

    // Frames from a spawn between frames to the frame after which the copy is out of play.
    private static int FramesInPlay(HeadlessHost host, SceneObject copy)
    {
        int frames = 0;
        do { host.Step(); frames++; } while (copy.ActiveInHierarchy && frames < 600);
        return frames;
    }

    [Fact]
    public void AnEndedCopyIsSwitchedOffAndTheNextSpawnReusesItStartingOverAsANewCopyWould()
    {
        var (host, template) = Rig();
        var first = EffectPool.Spawn(host.Runtime, template, new Vector3(1, 2, 0));
        var flash = first.Find("flash")!.GetComponent<SpriteRenderer>()!;
        host.Step();
        Assert.Equal(Color.Clear, flash.Color);       // the start actions ran
        flash.Color = Color.White;
        int newLife = 1 + FramesInPlay(host, first);
        Assert.True(first.IsAlive);
        Assert.False(first.ActiveInHierarchy);

        var second = EffectPool.Spawn(host.Runtime, template, new Vector3(-3, 0, 0), new Vector3(0, 180, 0));
        Assert.Same(first, second);
        Assert.True(second.ActiveInHierarchy);
        Assert.Equal(new Vector3(-3, 0, 0), second.Transform.Position);
        Assert.Equal(new Vector3(0, 180, 0), second.Transform.LocalRotation);
        host.Step();
        Assert.Equal(Color.Clear, flash.Color);       // and ran again on reuse
        // The count started over, at the moment a new copy's starts: a reused copy that counted from the
        // spawn itself ended a frame early (and emitted, drew and drew random numbers a frame less).
        Assert.Equal(newLife, 1 + FramesInPlay(host, second));

        // Two at once: the second spawn while the first is out builds another copy.
        var a = EffectPool.Spawn(host.Runtime, template, Vector3.Zero);
        var b = EffectPool.Spawn(host.Runtime, template, Vector3.Zero);
        Assert.NotSame(a, b);
        Assert.Equal(0, host.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void FilledCopiesStartOnceOnTheirFirstSpawnAndOnlyThenIsAnotherBuilt()
    {
        var (host, template) = Rig();
        int starts = 0;
        var counted = new Template("Effect/Counted", () =>
        {
            var obj = template.Build();
            obj.GetComponent<AutoEnable>()!.startEvent.Add(_ => starts++);
            return obj;
        });
        EffectPool.Fill(host.Runtime, counted, 3);
        EffectPool.Fill(host.Runtime, counted, 3); // already there: nothing more is made
        host.Step();
        Assert.Equal(0, starts); // made and kept off: nothing of them has run

        var spawned = Enumerable.Range(0, 3).Select(i => EffectPool.Spawn(host.Runtime, counted, new Vector3(i, 0, 0))).ToList();
        host.Step();
        Assert.Equal(3, starts);                                   // each started once, not started and restarted
        Assert.Equal(3, spawned.Distinct().Count());
        Assert.All(spawned, s => Assert.True(s.ActiveInHierarchy));
        Assert.Equal(new Vector3(2, 0, 0), spawned[2].Transform.Position);
        var fourth = EffectPool.Spawn(host.Runtime, counted, Vector3.Zero); // all three are out
        Assert.DoesNotContain(fourth, spawned);

        host.StepSeconds(0.25f); // their time is up: back in the pool, and reused with a restart
        Assert.All(spawned, s => Assert.False(s.ActiveInHierarchy));
        Assert.Contains(EffectPool.Spawn(host.Runtime, counted, Vector3.Zero), spawned.Append(fourth));
        host.Step();
        Assert.Equal(5, starts); // the fourth's own start, and one restart on reuse
        Assert.Equal(0, host.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void ReleasingAnObjectThatDidNotComeFromThePoolDestroysIt()
    {
        var (host, _) = Rig();
        var plain = host.Runtime.CreateObject("plain");
        plain.Add(new AutoDestroy { time = 0.1f });
        host.StepSeconds(0.15f);
        Assert.False(plain.IsAlive);

        var other = host.Runtime.CreateObject("other");
        EffectPool.Release(other);
        host.Step();
        Assert.False(other.IsAlive);
    }
}
