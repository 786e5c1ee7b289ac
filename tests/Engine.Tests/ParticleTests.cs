/*
 * Checks the particle emitter through its counters and through the draw commands it causes. Build
 * makes a scene with a camera and one emitter whose particles live 0.5 s, which is 30 frames of
 * 1/60 s; tests then emit, step the host and compare counts or screen positions.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class ParticleTests
{
    /// <summary>A scene with a camera at the origin and one emitter configured by the caller.</summary>
    private static (HeadlessHost host, ParticleEmitter emitter) Build(Action<SceneObject, ParticleEmitter> setup)
    {
        // Filled in by the scene callback, which has to run inside TestKit.Host for the returned
        // emitter to be non-null.
        ParticleEmitter emitter = null!;
        var host = TestKit.Host(rt =>
        {
            rt.CreateObject("camera").AddComponent<Camera>();
            var obj = new SceneObject("dust");
            emitter = obj.AddComponent<ParticleEmitter>();
            emitter.LifetimeMin = emitter.LifetimeMax = 0.5f;
            // Runs after the default lifetime is set and before the spawn, so a caller can
            // override anything before the emitter goes live.
            setup(obj, emitter);
            rt.Spawn(obj);
        });
        return (host, emitter);
    }

    /// <summary>
    /// Counts what the latest frame drew. Nothing else in these scenes draws circles or polygons,
    /// so each match is one particle.
    /// </summary>
    private static IEnumerable<DrawCommand> Dots(HeadlessHost host) =>
        host.Graphics.Commands.Where(c => c.Kind is DrawKind.Circle or DrawKind.Polygon);

    [Fact]
    public void A_burst_lives_for_its_lifetime_is_drawn_and_freezes_at_time_scale_zero()
    {
        var (host, emitter) = Build((_, _) => { });
        host.Step();
        emitter.Emit(30);
        Assert.Equal(30, emitter.AliveCount);
        Assert.Equal(30, emitter.EmittedTotal);
        host.Step();
        Assert.Equal(30, Dots(host).Count());

        host.Runtime.Time.TimeScale = 0;
        host.Step(100);
        Assert.Equal(30, emitter.AliveCount);
        host.Runtime.Time.TimeScale = 1;

        host.Step(27); // 28 frames of a 30-frame life
        Assert.Equal(30, emitter.AliveCount);
        // Frame 31 in all, just past the 30-frame life; the 100 paused frames did not count.
        host.Step(3);
        Assert.Equal(0, emitter.AliveCount);
        Assert.Empty(Dots(host));
        Assert.Equal(30, emitter.EmittedTotal);
    }

    [Fact]
    public void The_pool_cuts_a_burst_short_and_a_rate_emits_steadily()
    {
        var (host, emitter) = Build((_, e) => e.Capacity = 16);
        host.Step();
        emitter.Emit(20);
        Assert.Equal(16, emitter.AliveCount);
        Assert.Equal(4, emitter.DroppedTotal);
        emitter.Clear();

        emitter.Capacity = 128;
        emitter.Rate = 30;
        host.Step(60);
        // The total survives Clear and leaves out the 4 dropped particles, hence the 16. One
        // second at 30 per second adds 30, or 29 if rounding delays the last.
        Assert.InRange(emitter.EmittedTotal, 16 + 29, 16 + 30);
        emitter.Emitting = false;
        int total = emitter.EmittedTotal;
        // One second without emission outlasts the 0.5 s life, so the pool must drain.
        host.Step(60);
        Assert.Equal(total, emitter.EmittedTotal);
        Assert.Equal(0, emitter.AliveCount);
    }

    [Theory]
    // Emitting along local +x: a mirrored emitter sprays to the left, a turned one upwards.
    [InlineData(0f, 0f, +1, 0)]
    [InlineData(180f, 0f, -1, 0)]
    [InlineData(0f, 90f, 0, +1)]
    public void Particles_leave_along_the_emitters_turned_and_mirrored_direction(float mirrorY, float angle, int dx, int dy)
    {
        var (host, emitter) = Build((obj, e) =>
        {
            obj.Transform.LocalRotation = new Vector3(0, mirrorY, angle);
            e.Direction = 0;
            e.Spread = 0;
            e.SpeedMin = e.SpeedMax = 4;
        });
        host.Step();
        emitter.Emit(1);
        host.Step(15); // a quarter second: one unit of travel
        var dot = Assert.Single(Dots(host));
        var origin = host.Runtime.MainCamera!.WorldToScreen(Vector2.Zero);
        var moved = dot.Bounds.Center - origin;
        // Pixels per world unit: the camera shows twice HalfHeight over the full screen height.
        float ppu = host.Runtime.Screen.Height / (2f * host.Runtime.MainCamera.HalfHeight);
        // Screen y points down, world y up.
        Assert.Equal(dx, moved.X / ppu, 1);
        Assert.Equal(dy, -moved.Y / ppu, 1);
    }
}
