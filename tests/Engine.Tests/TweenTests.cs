/*
 * Checks the engine's tweens: the values they pass through, how they end, delays, loops,
 * sequences, backward play, killing, failing callbacks and memory use. A test that needs a scene
 * takes a fresh host and box from World, so no tween or log entry carries over between tests. It
 * starts tweens on the box, steps the host a counted number of frames, and then reads the box, the
 * tween's flags and the runtime's tween list and log. With 1/8 s frames the count gives the
 * elapsed time directly, which lets linear tweens be compared without a tolerance.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other.
/// </summary>
[Collection(AllocationCollection.Name)]
public class TweenTests
{
    // 1/8 s frames: every time and halfway value below is exact in binary floating point.
    private const float Frame = 0.125f;

    /// <summary>
    /// A plain float on a component, tweened through a getter and a setter instead of a transform
    /// or colour property.
    /// </summary>
    private sealed class Gauge : Component { public float Fill; }

    /// <summary>A live object "box" under a parent at (10, 0, 0), with a white sprite and a gauge.</summary>
    private static (HeadlessHost host, SceneObject box) World()
    {
        // Assigned by the build action below, so it is only usable once the scene has been loaded.
        SceneObject box = null!;
        var host = new HeadlessHost(seed: 7, frameTime: Frame) { Render = false }
            .Scene(0, "t", rt =>
            {
                var root = rt.CreateObject("root");
                // The offset makes world and local positions differ: the box starts at world x 10
                // but local x 0, so a tween that mixed up the two spaces would give wrong numbers
                // in Kinds.
                root.Transform.LocalPosition = new Vector3(10, 0, 0);
                box = rt.CreateObject("box", root.Transform);
                box.AddComponent<SpriteRenderer>().Color = new Color(1, 1, 1, 1);
                box.AddComponent<Gauge>();
            })
            .Load(0);
        return (host, box);
    }

    /// <summary>
    /// Positions, scales, angles, colours and the gauge are all widened to four numbers, so one
    /// theory can compare every kind of tween; a vector's unused fourth number is 0.
    /// </summary>
    private static Vector4 V(Vector3 v) => new(v, 0);
    private static Vector4 V(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Each halfway value is the mean of start and end, as the world move shows: x goes from 10 to
    /// 14 and passes 12. Rows that tween one axis or only alpha also list the other components,
    /// which must keep their start values.
    /// </summary>
    public static TheoryData<string, Func<SceneObject, Tween>, Func<SceneObject, Vector4>, Vector4, Vector4> Kinds() => new()
    {
        // name, start (0.5 s, linear), read, value after 0.25 s, value at the end
        { "world move", b => b.Transform.TweenMove(new Vector3(14, 2, 0), 0.5f), b => V(b.Transform.Position), new(12, 1, 0, 0), new(14, 2, 0, 0) },
        { "local move", b => b.Transform.TweenLocalMove(new Vector3(4, 2, 0), 0.5f), b => V(b.Transform.LocalPosition), new(2, 1, 0, 0), new(4, 2, 0, 0) },
        { "local y only", b => b.Transform.TweenLocalMoveY(-2, 0.5f), b => V(b.Transform.LocalPosition), new(0, -1, 0, 0), new(0, -2, 0, 0) },
        { "scale", b => b.TweenScale(new Vector3(3, 2, 1), 0.5f), b => V(b.Transform.LocalScale), new(2, 1.5f, 1, 0), new(3, 2, 1, 0) },
        { "vertical scale", b => b.Transform.TweenScaleY(0, 0.5f), b => V(b.Transform.LocalScale), new(1, 0.5f, 1, 0), new(1, 0, 1, 0) },
        { "rotate", b => b.TweenRotate(90, 0.5f), b => V(b.Transform.LocalRotation), new(0, 0, 45, 0), new(0, 0, 90, 0) },
        { "colour", b => b.GetComponent<SpriteRenderer>()!.TweenColor(new Color(0.5f, 0.5f, 0.5f, 1), 0.5f), b => V(b.GetComponent<SpriteRenderer>()!.Color), new(0.75f, 0.75f, 0.75f, 1), new(0.5f, 0.5f, 0.5f, 1) },
        { "alpha", b => b.GetComponent<SpriteRenderer>()!.TweenAlpha(0, 0.5f), b => V(b.GetComponent<SpriteRenderer>()!.Color), new(1, 1, 1, 0.5f), new(1, 1, 1, 0) },
        { "float", b => { var g = b.GetComponent<Gauge>()!; return g.TweenFloat(() => g.Fill, v => g.Fill = v, 1, 0.5f); }, b => new(b.GetComponent<Gauge>()!.Fill, 0, 0, 0), new(0.5f, 0, 0, 0), new(1, 0, 0, 0) },
    };

    /// <summary>
    /// Two frames are 0.25 s, half of the 0.5 s each row lasts, and four frames reach the end. The
    /// comparisons are exact, so an end value that is merely close fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_passes_halfway_and_ends_exactly_with_one_completion(
        string name, Func<SceneObject, Tween> start, Func<SceneObject, Vector4> read, Vector4 half, Vector4 end)
    {
        var (host, box) = World();
        int completions = 0;
        // Linear easing is set explicitly because only then is half the time also half the way.
        var tween = start(box).SetEase(Ease.Linear).OnComplete(() => completions++);

        host.Step(2);
        Assert.Equal(half, read(box));
        Assert.Equal(0, completions);

        host.Step(2);
        Assert.Equal(end, read(box));
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive); // auto-killed

        // Running on past the end shows that completion is not reported twice and that the
        // finished tween has left the active list.
        host.Step(4);
        Assert.Equal(1, completions);
        Assert.Equal(0, host.Runtime.Tweens.ActiveCount);
        Assert.Equal(0, host.Runtime.Log.ExceptionCount);
        // The name only labels the row in test results; the discard counts as a use of the
        // parameter.
        _ = name;
    }

    /// <summary>
    /// The delay takes two frames, and the box is moved to x = 2 after the first. The move then
    /// runs from 2 to 4 and is at 3 halfway; a start value read at creation would give 2 there
    /// instead.
    /// </summary>
    [Fact]
    public void Delay_holds_the_tween_and_the_start_value_is_read_when_it_begins()
    {
        var (host, box) = World();
        var tween = box.Transform.TweenLocalMoveX(4, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f);

        host.Step(1);
        box.Transform.LocalPosition = new Vector3(2, 0, 0); // moved by someone else during the delay
        host.Step(1);
        Assert.Equal(2f, box.Transform.LocalPosition.X);
        Assert.False(tween.HasStarted);

        host.Step(2); // 0.25 s into the move, from x = 2
        Assert.Equal(3f, box.Transform.LocalPosition.X);
        host.Step(2);
        Assert.Equal(4f, box.Transform.LocalPosition.X);
        Assert.True(tween.IsComplete);
    }

    /// <summary>
    /// Both ends are compared without a tolerance, since a tween's last value must be its target
    /// and not a near miss.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_exactly_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    /// <summary>
    /// Listed from the enum itself, so an ease added later is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Fact]
    public void In_out_back_dips_below_the_start_and_overshoots_the_end()
    {
        var (host, box) = World();
        // Eight samples a second could step over the dip and the overshoot; sixty catch them.
        host.FrameTime = 1f / 60f;
        box.Transform.LocalScale = Vector3.Zero;
        var tween = box.Transform.TweenScale(1f, 1f).SetEase(Ease.InOutBack);
        float min = 0, max = 0;
        // The loop ends because a completed tween is killed by default. With auto-kill off,
        // IsActive would stay true and this would not end.
        while (tween.IsActive)
        {
            host.Step();
            min = MathF.Min(min, box.Transform.LocalScale.X);
            max = MathF.Max(max, box.Transform.LocalScale.X);
        }
        Assert.True(min < -0.05f, $"min {min}");
        Assert.True(max > 1.05f, $"max {max}");
        // Sixty steps of 1/60 s need not add up to exactly 1 in floating point, yet the last value
        // must be exactly the target.
        Assert.Equal(1f, box.Transform.LocalScale.X);
    }

    /// <summary>
    /// A loop is 0.5 s, or four frames. Five frames are one frame into the second loop: Restart is
    /// at 0.25 on its way up, Yoyo at 0.75 on its way down. A finished Yoyo rests at 0 after an
    /// even number of loops and at 1 after an odd number. The endless row stops halfway through a
    /// loop, where the value is 0.5 in either direction.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 5, 0.25f, true)]
    [InlineData(LoopType.Yoyo, 2, 5, 0.75f, true)]
    [InlineData(LoopType.Restart, 2, 8, 1f, false)]
    [InlineData(LoopType.Yoyo, 2, 8, 0f, false)]
    [InlineData(LoopType.Yoyo, 3, 12, 1f, false)]
    [InlineData(LoopType.Yoyo, -1, 4 * 101 + 2, 0.5f, true)] // endless: still going after 101 loops
    public void Loops_restart_or_come_back(LoopType type, int loops, int frames, float expected, bool stillPlaying)
    {
        var (host, box) = World();
        int completions = 0;
        var tween = box.Transform.TweenLocalMoveX(1, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);

        host.Step(frames);

        Assert.Equal(expected, box.Transform.LocalPosition.X);
        Assert.Equal(stillPlaying, tween.IsPlaying);
        Assert.Equal(stillPlaying ? 0 : 1, completions);
    }

    [Fact]
    public void Sequence_runs_appended_joined_and_callback_steps_in_order()
    {
        var (host, box) = World();
        var other = host.Runtime.CreateObject("other");
        var log = new List<string>();
        var t = box.Transform;

        var seq = host.Runtime.Tweens.Sequence()
            .Append(t.TweenLocalMoveX(1, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("a")))
            .Join(other.Transform.TweenScale(2f, 0.25f).OnComplete(() => log.Add("b")))
            .AppendCallback(() => log.Add("cb"))
            .Append(t.TweenLocalMove(new Vector3(1, 1, 0), 0.25f).SetEase(Ease.Linear).OnComplete(() => log.Add("c")))
            .AppendInterval(0.25f)
            .OnComplete(() => log.Add("done"));
        // 0.5 s for the first move, 0.25 s for the second and 0.25 s for the interval. The joined
        // scale runs beside the first move and the callback takes no time, so neither adds to the
        // length.
        Assert.Equal(1f, seq.Duration);

        host.Step(5); // 0.125 s into the last move, which starts where the first one ended
        Assert.Equal(new Vector3(1, 0.5f, 0), t.LocalPosition);
        // The joined scale ends at 0.25 s, before the move it runs beside, so "b" comes first. "a"
        // and "cb" both fall at 0.5 s, where the step's own completion must come before the
        // callback appended after it.
        Assert.Equal(new[] { "b", "a", "cb" }, log);

        host.Step(2);
        Assert.Equal(new[] { "b", "a", "cb", "c" }, log); // the interval is still running
        host.Step(1);
        Assert.Equal(new[] { "b", "a", "cb", "c", "done" }, log);
        Assert.Equal(new Vector3(1, 1, 0), t.LocalPosition);
        // Scaling to a single number changes x and y and leaves z at 1.
        Assert.Equal(new Vector3(2, 2, 1), other.Transform.LocalScale);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// One loop lasts 0.25 s, or two frames. After three frames the callback has run twice and the
    /// move is halfway again; a child left at its end by the first loop would show 1 instead.
    /// </summary>
    [Fact]
    public void Looping_sequence_replays_its_callbacks_and_restarts_its_children_each_loop()
    {
        var (host, box) = World();
        int calls = 0;
        host.Runtime.Tweens.Sequence()
            .AppendCallback(() => calls++)
            .Append(box.Transform.TweenLocalMoveX(1, 0.25f).SetEase(Ease.Linear))
            .SetLoops(3);

        host.Step(3); // loop 2, 0.125 s in
        Assert.Equal(2, calls);
        Assert.Equal(0.5f, box.Transform.LocalPosition.X);
        // Well past the 0.75 s total, so a fourth loop would show up as an extra call.
        host.Step(10);
        Assert.Equal(3, calls);
        Assert.Equal(1f, box.Transform.LocalPosition.X);
    }

    /// <summary>
    /// Uses one tween as a panel that is shown and hidden repeatedly: forward play ends at y = 0
    /// and reports completion, backward play ends at y = 1000 and reports a rewind. Without
    /// SetAutoKill(false) the tween would be gone after the first showing.
    /// </summary>
    [Fact]
    public void Kept_paused_tween_plays_forwards_and_backwards_again_and_again()
    {
        var (host, box) = World();
        box.Transform.LocalPosition = new Vector3(0, 1000, 0);
        int shown = 0, hidden = 0;
        var show = box.Transform.TweenLocalMoveY(0, 0.5f).SetAutoKill(false).Paused()
            .OnComplete(() => shown++).OnRewind(() => hidden++);

        host.Step(4);
        Assert.Equal(1000f, box.Transform.LocalPosition.Y); // created paused

        for (int round = 1; round <= 2; round++)
        {
            show.PlayForward();
            host.Step(4);
            Assert.Equal(0f, box.Transform.LocalPosition.Y);
            Assert.Equal(round, shown);
            show.Play(); // already at the end: nothing happens
            host.Step(1);
            Assert.Equal(round, shown);

            show.PlayBackwards();
            host.Step(2);
            // No ease is set here, so only the range is checked and not an exact halfway value.
            Assert.True(box.Transform.LocalPosition.Y is > 0 and < 1000);
            host.Step(2);
            Assert.Equal(1000f, box.Transform.LocalPosition.Y);
            Assert.Equal(round, hidden);
            Assert.False(show.IsPlaying);
        }
        Assert.True(show.IsActive);
    }

    /// <summary>
    /// Both steps change the same property, so undoing them depends on order: the second must put
    /// back 1 before the first puts back 0. The other way round, x would be left at 1.
    /// </summary>
    [Fact]
    public void Kept_sequence_played_backwards_restores_the_first_start_value()
    {
        var (host, box) = World();
        var t = box.Transform;
        var panel = host.Runtime.Tweens.Sequence()
            .Append(t.TweenLocalMoveX(1, 0.25f))
            .Append(t.TweenLocalMoveX(2, 0.25f)) // the same property, starting where the first ended
            .SetAutoKill(false);

        host.Step(4);
        Assert.Equal(2f, t.LocalPosition.X);
        panel.PlayBackwards();
        host.Step(1);
        Assert.True(t.LocalPosition.X is > 1 and < 2);
        host.Step(3);
        Assert.Equal(0f, t.LocalPosition.X);
        panel.PlayForward();
        host.Step(4);
        Assert.Equal(2f, t.LocalPosition.X);
        panel.Rewind(); // both steps undone in one jump
        Assert.Equal(0f, t.LocalPosition.X);
    }

    [Fact]
    public void Real_time_tweens_run_at_time_scale_0_and_game_time_tweens_stand_still()
    {
        var (host, box) = World();
        var other = host.Runtime.CreateObject("other");
        // At scale 0 game time does not advance, while four frames still give real-time tweens
        // their full 0.5 s.
        host.Runtime.Time.TimeScale = 0;
        var game = box.Transform.TweenLocalMoveX(1, 0.5f);
        var real = other.Transform.TweenLocalMoveX(1, 0.5f).SetRealTime();

        host.Step(4);

        Assert.Equal(0f, box.Transform.LocalPosition.X);
        Assert.False(game.HasStarted);
        Assert.Equal(1f, other.Transform.LocalPosition.X);
        Assert.True(real.IsComplete);

        host.Runtime.Time.TimeScale = 0.5f;
        // Eight frames at half speed are 8 x 0.125 x 0.5 = 0.5 s of game time, just enough for the
        // waiting tween to finish.
        host.Step(8);
        Assert.Equal(1f, box.Transform.LocalPosition.X);
    }

    [Fact]
    public void Scale_shake_moves_the_scale_and_returns_it_exactly_every_loop()
    {
        var (host, box) = World();
        var start = new Vector3(2, 2, 1);
        box.Transform.LocalScale = start;
        var shake = box.Transform.ShakeScale(0.5f, new Vector3(0.2f, 0.2f, 0), vibrato: 10)
            .SetLoops(-1).SetAutoKill(false).Paused();

        shake.Play();
        // The range check below would also pass if the scale never changed, so at least one of the
        // three frames must show a difference.
        var moved = false;
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            var s = box.Transform.LocalScale;
            moved |= s != start;
            // The strength is 0.2 on x and y and 0 on z, so z must stay exactly 1 throughout.
            Assert.True(MathF.Abs(s.X - 2) <= 0.2f && MathF.Abs(s.Y - 2) <= 0.2f && s.Z == 1, $"{s}");
        }
        Assert.True(moved);
        // With the three frames above this makes 16, the end of the fourth 0.5 s loop, where the
        // scale must be back at its start with no drift left over from earlier loops.
        host.Step(1 + 4 * 3); // loop boundaries
        Assert.Equal(start, box.Transform.LocalScale);

        shake.Complete(); // an endless shake completes at the end of its loop
        Assert.Equal(start, box.Transform.LocalScale);
        Assert.True(shake.IsComplete);
    }

    /// <summary>
    /// The tweens of the destroyed box end without calling OnComplete. The sequence also holds a
    /// step on another object, so it plays on to its own end and completes once.
    /// </summary>
    [Fact]
    public void Destroying_the_target_stops_its_tweens_silently_and_the_rest_go_on()
    {
        var (host, box) = World();
        var other = host.Runtime.CreateObject("other");
        int completions = 0;
        var own = box.TweenScale(2f, 0.5f).OnComplete(() => completions++);
        var tint = box.GetComponent<SpriteRenderer>()!.TweenAlpha(0, 0.5f).OnComplete(() => completions++);
        var seq = host.Runtime.Tweens.Sequence()
            .Append(box.Transform.TweenLocalMoveX(5, 0.25f))
            .Join(other.Transform.TweenLocalMoveX(5, 0.5f))
            .OnComplete(() => completions++);

        host.Step(1);
        host.Runtime.Destroy(box);
        host.Step(4);

        Assert.False(own.IsActive);
        Assert.False(tint.IsActive);
        Assert.Equal(1, completions); // only the sequence, which skipped its dead child
        Assert.Equal(5f, other.Transform.LocalPosition.X);
        Assert.Equal(0, host.Runtime.Log.ExceptionCount);
    }

    /// <summary>
    /// Kill counts the tweens it stops. For the box these are a, b and the rotation inside the
    /// sequence, whether started through the object or its transform. The sequence itself stays
    /// active after losing its steps.
    /// </summary>
    [Fact]
    public void Kill_by_target_reaches_into_sequences_and_can_complete()
    {
        var (host, box) = World();
        var other = host.Runtime.CreateObject("other");
        var a = box.Transform.TweenLocalMoveX(4, 1f);
        var b = box.TweenScale(3f, 1f);
        var seq = host.Runtime.Tweens.Sequence().Append(box.Transform.TweenRotate(90, 1f)).Append(other.TweenScale(2f, 1f));
        var c = other.Transform.TweenLocalMoveX(1, 1f);
        host.Step(1);

        Assert.Equal(3, host.Runtime.Tweens.Kill(box));
        Assert.Equal(2, host.Runtime.Tweens.Kill(other.Transform, complete: true)); // c and the sequence's second step

        Assert.False(a.IsActive || b.IsActive);
        Assert.True(seq.IsActive);
        // With complete set, c jumps to its end value before it is killed; after one frame it
        // would otherwise be only partway.
        Assert.Equal(1f, other.Transform.LocalPosition.X);
        Assert.False(c.IsActive);
        // Taken after the rotation was killed; four more frames of the sequence must not turn the
        // box any further.
        float angle = box.Transform.LocalAngle;
        host.Step(4);
        Assert.Equal(angle, box.Transform.LocalAngle);
    }

    [Fact]
    public void Failing_callbacks_and_setters_are_logged_and_the_other_tweens_go_on()
    {
        var (host, box) = World();
        // Exceptions from a callback step or from OnUpdate are logged and the sequence carries on,
        // so the move still reaches x = 1.
        var seq = host.Runtime.Tweens.Sequence()
            .AppendCallback(() => throw new InvalidOperationException("boom"))
            .Append(box.Transform.TweenLocalMoveX(1, 0.25f).OnUpdate(() => throw new InvalidOperationException("update")));
        // Unlike a failing callback, a failing setter ends its tween, so it adds one log entry and
        // not one a frame.
        var brokenSetter = host.Runtime.Tweens.To(() => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 1f);
        var fine = box.TweenScale(2f, 0.5f);

        host.Step(6);

        Assert.Equal(1f, box.Transform.LocalPosition.X); // the sequence went on past its failing steps
        Assert.True(seq.IsComplete);
        Assert.False(brokenSetter.IsActive); // dropped after its first failure
        Assert.True(fine.IsComplete);
        // One from the callback step, two from OnUpdate over the move's two frames, and one from
        // the setter.
        Assert.Equal(1 + 2 + 1, host.Runtime.Log.ExceptionCount);
        Assert.True(host.Runtime.Log.Contains("boom") && host.Runtime.Log.Contains("bad setter"));
    }

    [Fact]
    public void Bad_set_ups_fail_with_clear_errors()
    {
        var (host, box) = World();
        var t = box.Transform;
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenMove(Vector3.One, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenMove(Vector3.One, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenMove(Vector3.One, 1f).SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenMove(Vector3.One, 1f).SetDelay(-1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.ShakeScale(1f, 0.2f, vibrato: 0));

        var seq = host.Runtime.Tweens.Sequence();
        // An endless step would leave the sequence without an end for later steps to follow.
        Assert.Throws<ArgumentException>(() => seq.Append(t.TweenScale(2f, 1f).SetLoops(-1)));
        var started = t.TweenRotate(10, 1f);
        // This frame starts both the rotation and the still empty sequence, which the next two
        // checks rely on.
        host.Step(1);
        Assert.Throws<ArgumentException>(() => host.Runtime.Tweens.Sequence().Append(started));
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f)); // seq has started
    }

    /// <summary>
    /// Covers a long move, a shake, a colour, a getter and setter pair and a sequence, all kept
    /// running while memory is counted.
    /// </summary>
    [Fact]
    public void Updating_running_tweens_allocates_nothing()
    {
        var (host, box) = World();
        var g = box.GetComponent<Gauge>()!;
        // Creating delegates that capture variables allocates, so they are all made before
        // counting begins.
        Func<float> get = () => g.Fill;
        Action<float> set = v => g.Fill = v;
        int updates = 0;
        Action onUpdate = () => updates++;
        var tweens = host.Runtime.Tweens;
        box.Transform.TweenMove(new Vector3(5, 5, 0), 100f).SetLoops(-1, LoopType.Yoyo).OnUpdate(onUpdate);
        box.Transform.ShakeScale(0.3f, 0.2f).SetLoops(-1);
        box.GetComponent<SpriteRenderer>()!.TweenColor(Color.Red, 0.2f).SetLoops(-1, LoopType.Yoyo).SetRealTime();
        tweens.To(get, set, 1f, 0.7f).SetLoops(-1).SetEase(Ease.OutElastic);
        tweens.Sequence()
            .Append(box.Transform.TweenRotate(90, 0.1f))
            .AppendCallback(onUpdate)
            .Join(box.Transform.TweenLocalMoveY(3, 0.2f).SetEase(Ease.InOutBack))
            .AppendInterval(0.05f)
            .SetLoops(-1, LoopType.Yoyo);

        // Update is called directly, so allocations elsewhere in a host frame are not counted.
        // These first ten calls let the tweens start and do their one-time work before the
        // measurement.
        for (int i = 0; i < 10; i++) tweens.Update(1f / 60f, 1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // This is 10 s of tween time, so the short tweens loop many times and the work done at
        // loop ends is measured too.
        for (int i = 0; i < 600; i++) tweens.Update(1f / 60f, 1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against a test that passes because nothing ran: the move's OnUpdate, called once
        // an update, gives 610 calls on its own.
        Assert.True(updates > 600);
        Assert.Equal(0, host.Runtime.Log.ExceptionCount);
    }
}
