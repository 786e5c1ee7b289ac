/*
 * Checks how touches become taps, swipes and finger-up reports. A test drives the host with
 * pointer calls and frame steps of 1/60 s, so time limits appear as frame counts and distances as
 * screen pixels with y down. A Seen, subscribed before the input starts, collects what the
 * recognizer raises, and the assertions compare its lists.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class GestureTests
{
    private sealed class Seen
    {
        public readonly List<Gesture> Taps = new(), Swipes = new(), Ups = new();
        /// <summary>
        /// Subscribes at once, so create it before the input it has to record; earlier gestures are
        /// not replayed.
        /// </summary>
        public Seen(GestureRecognizer g) { g.Tap += Taps.Add; g.Swipe += Swipes.Add; g.FingerUp += Ups.Add; }
    }

    /// <summary>
    /// Fixes the density because the swipe threshold depends on it: at 200 it lies between 49 and
    /// 51 pixels.
    /// </summary>
    private static HeadlessHost Host(Action<SceneObject>? ui = null, float dpi = 200)
    {
        var host = UiKit.Host(ui ?? (_ => { }));
        host.Runtime.Screen.Dpi = dpi;
        return host;
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(29, true)]
    [InlineData(31, false)]   // held past 0.5 s
    public void A_short_still_touch_is_a_tap(int heldFrames, bool tap)
    {
        var host = Host();
        var seen = new Seen(host.Runtime.Gestures);
        // 29 frames last 0.483 s and 31 last 0.517 s, so the two cases sit on either side of the
        // limit.
        host.PointerDown(new Vector2(100, 100)).Step(heldFrames).PointerUp().Step();
        Assert.Equal(tap ? 1 : 0, seen.Taps.Count);
        Assert.Empty(seen.Swipes);
        Assert.Single(seen.Ups);
        Assert.Equal(heldFrames / 60f, seen.Ups[0].Duration, 3);
    }

    [Fact]
    public void Taps_are_timed_on_the_real_clock_so_a_paused_game_can_be_tapped()
    {
        var host = Host();
        var seen = new Seen(host.Runtime.Gestures);
        host.Runtime.Time.TimeScale = 0;
        host.PointerDown(new Vector2(100, 100)).Step(40).PointerUp().Step();
        Assert.Empty(seen.Taps); // 0.67 real seconds, though no game time passed
        host.Tap(new Vector2(100, 100));
        Assert.Single(seen.Taps);
    }

    [Theory]
    [InlineData(200f, 49f, false)]
    [InlineData(200f, 51f, true)]
    [InlineData(400f, 99f, false)]   // the threshold doubles at twice the density
    [InlineData(400f, 101f, true)]
    public void A_swipe_needs_the_threshold_scaled_by_density(float dpi, float distance, bool swipe)
    {
        var host = Host(dpi: dpi);
        var seen = new Seen(host.Runtime.Gestures);
        host.Swipe(new Vector2(300, 300), new Vector2(300 + distance, 300), frames: 4);
        Assert.Equal(swipe ? 1 : 0, seen.Swipes.Count);
        Assert.Equal(swipe ? 0 : 1, seen.Taps.Count); // a short quick drag is still a tap
    }

    [Fact]
    public void A_slow_swipe_still_counts_and_a_touch_that_comes_back_is_neither()
    {
        var host = Host();
        var seen = new Seen(host.Runtime.Gestures);
        host.Swipe(new Vector2(300, 300), new Vector2(300, 500), frames: 120); // 2 s
        Assert.Single(seen.Swipes);
        // Goes 100 pixels out, about twice the threshold, and returns. The end distance is zero,
        // so there is no swipe, yet the excursion rules out a tap.
        host.PointerDown(new Vector2(300, 300)).Step().PointerAt(new Vector2(400, 300)).Step().PointerAt(new Vector2(300, 300)).Step().PointerUp().Step();
        Assert.Single(seen.Swipes);
        Assert.Empty(seen.Taps);
        Assert.Equal(2, seen.Ups.Count);
    }

    [Fact]
    public void Positions_are_reported_with_y_up()
    {
        var host = Host();
        var seen = new Seen(host.Runtime.Gestures);
        host.Swipe(new Vector2(100, 600), new Vector2(300, 500));
        var g = seen.Swipes.Single();
        // The screen is 720 high: 720 - 600 = 120 and 720 - 500 = 220, so an upward drag has a
        // positive Y of 100.
        Assert.Equal(new Vector2(100, 120), g.StartPosition);
        Assert.Equal(new Vector2(300, 220), g.Position);
        Assert.Equal(new Vector2(200, 100), g.SwipeVector);
    }

    [Fact]
    public void Gestures_tell_whether_the_finger_started_over_a_control()
    {
        var host = Host(c => UiKit.Box(c, "pause", UiRect.At(0, 0, 100, 100)).AddComponent<UiButton>());
        var seen = new Seen(host.Runtime.Gestures);
        host.Tap(new Vector2(50, 50));
        host.Tap(new Vector2(500, 500));
        // Starts on the 100 x 100 button and ends far outside it; the flag follows the start.
        host.Swipe(new Vector2(50, 50), new Vector2(400, 50));
        Assert.Equal([true, false], seen.Taps.Select(t => t.IsOverControl));
        Assert.True(seen.Swipes.Single().IsOverControl);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_input_goes_on()
    {
        var host = Host();
        var g = host.Runtime.Gestures;
        g.Tap += _ => throw new InvalidOperationException("listener failed");
        // Subscribed after the throwing listener: a plain event call would stop at the exception
        // and leave this list empty.
        var seen = new Seen(g);
        host.Tap(new Vector2(10, 10)).Tap(new Vector2(20, 20));
        Assert.Equal(2, seen.Taps.Count);
        Assert.Equal(2, host.Runtime.Log.ExceptionCount);
        Assert.True(host.Runtime.Log.Contains("listener failed"));
    }
}
