/*
 * Tests the state machine that plays timed clips, follows transitions, calls operations by name
 * and switches child objects on for part of a clip. Most tests call Build, which puts a
 * StateMachine and a recording Moves component on one object in a headless host. They then set
 * parameters, step whole frames and compare the state, its time, the recorded calls and the hit
 * object. The timing checks count frames of 1/60 s, so a change to a clip length or exit time in
 * Fighter shifts the expected numbers below.
 */
using Engine;

namespace Engine.Tests;

public class AnimationTests
{
    /// <summary>
    /// Length of one host frame in seconds: n steps at time scale 1 add n * Dt to the state time.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>Stands in for a fighter's operations that clips call by name.</summary>
    private sealed class Moves : Component
    {
        /// <summary>
        /// Kept in call order and with repeats, so a test can see both a wrong sequence and an
        /// event that fired twice.
        /// </summary>
        public readonly List<string> Calls = new();
        public float LastSpeed;
        public void MoveForward(float speed) { Calls.Add("MoveForward"); LastSpeed = speed; }
        public void Ping() => Calls.Add("Ping");
        public void Step() => Calls.Add("Step");
    }

    /// <summary>A small fighter-like machine: walking, a two-hit chain, hit reaction, death and revival.</summary>
    private static StateMachineDefinition Fighter()
    {
        // No start state is named here; the tests rely on a fresh machine beginning in the state
        // declared first, which is idle.
        var def = new StateMachineDefinition("fighter")
            .Int("atk").Bool("move").Trigger("damage").Trigger("dead").Trigger("relive");
        def.State("idle", tag: "idle", length: 1f, loop: true);
        def.State("move", tag: "move", length: 0.5f, loop: true).Event(0.25f, "Step");
        // The path is looked up from the object that carries the machine, so Build has to create
        // "hits/hit1" below it. At 60 frames a second the window runs from frame 6 to frame 18 of
        // the clip's 24.
        def.State("atk1", tag: "atk", length: 0.4f)
            .Event(0f, "Ping")
            .Event(0.1f, "MoveForward", 2f)
            .Activate(0.1f, 0.3f, "hits/hit1");
        def.State("atk2", tag: "atk", length: 0.4f);
        def.State("damage", tag: "damage", length: 0.3f);
        def.State("dead", tag: "dead", length: 1f);
        def.Transition("idle", "move").WhenBool("move", true);
        def.Transition("move", "idle").WhenBool("move", false);
        def.Transition("idle", "atk1").WhenInt("atk", 1);
        // Exit times are fractions of the clip, not seconds: 0.5 of 0.4 s opens the chain at 0.2
        // s. Without an argument the transition waits for the clip's end, so the return to idle
        // below cannot cut the chain short.
        def.Transition("atk1", "atk2").WhenInt("atk", 2).AtExitTime(0.5f);
        def.Transition("atk1", "idle").AtExitTime();
        def.Transition("atk2", "idle").AtExitTime();
        def.Transition("damage", "idle").AtExitTime();
        def.Transition("dead", "idle").WhenTrigger("relive");
        def.FromAny("damage").WhenTrigger("damage");
        // While dead is playing, NoReenter stops a second "dead" from restarting it. The damage
        // rule above lacks it, so a new hit restarts the reaction.
        def.FromAny("dead").WhenTrigger("dead").NoReenter();
        return def;
    }

    private sealed record Rig(HeadlessHost Host, StateMachine Machine, Moves Moves, SceneObject Hit);

    private static Rig Build(StateMachineDefinition? def = null)
    {
        StateMachine sm = null!;
        Moves moves = null!;
        SceneObject hit = null!;
        var host = TestKit.Host(rt =>
        {
            var fighter = new SceneObject("fighter");
            moves = fighter.AddComponent<Moves>();
            sm = fighter.Add(new StateMachine(def ?? Fighter()));
            hit = fighter.CreateChild("hits").CreateChild("hit1");
            // Starts inactive, so finding it active later proves that the machine opened the
            // window.
            hit.SetActive(false);
            rt.Spawn(fighter);
        });
        host.Render = false;
        return new Rig(host, sm, moves, hit);
    }

    [Fact]
    public void Bool_parameter_drives_walking_and_the_machine_reports_name_tag_and_time()
    {
        var (host, sm, _, _) = Build();
        var changes = new List<string>();
        sm.StateChanged += (from, to) => changes.Add($"{from}->{to}");
        Assert.True(sm.IsName("idle"));
        Assert.True(sm.IsTag("idle"));

        sm.SetBool("move", true);
        // The frame that takes a transition leaves the new state at time 0; its clip starts to
        // advance with the next frame.
        host.Step();
        Assert.Equal("move", sm.CurrentStateName);
        Assert.Equal("move", sm.CurrentTag);
        Assert.Equal(0f, sm.StateTime);

        // 45 frames = 0.75 s of a 0.5 s loop: the normalised time counts loops, the clip position wraps.
        host.Step(45);
        Assert.Equal(1.5f, sm.NormalizedTime, 3);
        Assert.Equal(0.5f, sm.ClipProgress, 3);
        Assert.Equal(0.25f, sm.ClipTime, 3);

        sm.SetBool("move", false);
        host.Step();
        Assert.Equal(["idle->move", "move->idle"], changes);
    }

    [Fact]
    public void Triggers_wait_until_a_transition_that_tests_them_is_taken()
    {
        var (host, sm, _, _) = Build();

        // Only "dead" tests "relive": while idle it is kept, not eaten by other transitions.
        sm.SetTrigger("relive");
        host.Step(5);
        Assert.Equal("idle", sm.CurrentStateName);
        Assert.True(sm.GetBool("relive"));

        sm.SetTrigger("dead");
        host.Step();
        Assert.Equal("dead", sm.CurrentStateName);
        Assert.False(sm.GetBool("dead"));
        Assert.True(sm.GetBool("relive"));
        host.Step();
        Assert.Equal("idle", sm.CurrentStateName); // the stale "relive" brings it straight back
        Assert.False(sm.GetBool("relive"));

        // An any-state transition that must not re-enter leaves the trigger set and the clip running.
        sm.Play("dead");
        // Play leaves the time at 0 and the next frame already advances it, so these 10 frames and
        // the one after the trigger make 11 * Dt. A restart would show 0 instead.
        host.Step(10);
        sm.SetTrigger("dead");
        host.Step();
        Assert.Equal(11 * Dt, sm.StateTime, 4);
        Assert.True(sm.GetBool("dead"));

        // One that may re-enter restarts its state, and a reset trigger fires nothing.
        sm.ResetTrigger("dead");
        sm.SetTrigger("damage");
        host.Step();
        Assert.Equal("damage", sm.CurrentStateName);
        host.Step(5);
        sm.SetTrigger("damage");
        // Had the clip gone on, the time would now be 6 frames; zero shows that the state was
        // entered afresh.
        host.Step();
        Assert.Equal("damage", sm.CurrentStateName);
        Assert.Equal(0f, sm.StateTime);
        Assert.False(sm.GetBool("damage"));
    }

    [Fact]
    public void Exit_time_holds_a_chain_until_its_point_in_the_clip_and_ends_the_clip()
    {
        var (host, sm, _, _) = Build();
        sm.SetInt("atk", 1);
        host.Step();
        Assert.Equal("atk1", sm.CurrentStateName);
        sm.SetInt("atk", 2); // queued during the first hit

        // atk1 is 0.4 s long; the chain opens at half of it (12 frames).
        host.Step(11);
        Assert.Equal("atk1", sm.CurrentStateName);
        host.Step();
        Assert.Equal("atk2", sm.CurrentStateName);

        sm.SetInt("atk", 0);
        // atk2 begins at time 0 and lasts 0.4 s, which is 24 frames. The limit of 100 ends the
        // loop if the machine stays stuck in the state.
        int frames = 0;
        while (sm.IsName("atk2") && frames < 100) { host.Step(); frames++; }
        Assert.Equal("idle", sm.CurrentStateName);
        Assert.Equal(24, frames);
    }

    [Fact]
    public void Play_enters_a_state_at_once_and_bad_names_are_reported_once_without_effect()
    {
        var (host, sm, _, _) = Build();
        host.Step(3);
        Assert.True(sm.Play("atk2"));
        Assert.Equal("atk2", sm.CurrentStateName);
        Assert.Equal("atk", sm.CurrentTag);
        Assert.Equal(0f, sm.NormalizedTime);

        var log = host.Runtime.Log;
        log.Clear();
        Assert.False(sm.Play("nope"));
        Assert.False(sm.Play("nope"));
        sm.SetInt("missing", 3);
        sm.SetInt("missing", 3);
        sm.SetBool("atk", true); // wrong kind
        sm.SetBool("atk", true);
        host.Step();
        Assert.Equal("atk2", sm.CurrentStateName);
        Assert.Equal(0, sm.GetInt("atk"));
        // Six bad calls give three errors, one for each distinct mistake. Clearing the log first
        // keeps earlier entries out of the count.
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Error));
        Assert.True(log.Contains("'nope'") && log.Contains("'missing'") && log.Contains("is Int, not Bool"));
    }

    [Fact]
    public void Clip_events_call_operations_and_an_active_window_closes_when_the_state_ends_or_is_cut()
    {
        var (host, sm, moves, hit) = Build();
        sm.SetInt("atk", 1);
        host.Step();
        // Without this, the return to idle would meet "atk" equal to 1 and start the attack again.
        sm.SetInt("atk", 0);
        host.Step(); // first evaluation of atk1: its time-0 event
        Assert.Equal(["Ping"], moves.Calls);
        Assert.False(hit.ActiveSelf);

        // Frame 7 of the clip is at 0.117 s. The 12 frames after it reach 0.317 s, and the last 10
        // pass the end at 0.4 s.
        host.Step(6); // past 0.1 s
        Assert.Equal(["Ping", "MoveForward"], moves.Calls);
        Assert.Equal(2f, moves.LastSpeed);
        Assert.True(hit.ActiveInHierarchy);
        host.Step(12); // past 0.3 s
        Assert.False(hit.ActiveSelf);
        host.Step(10);
        Assert.Equal("idle", sm.CurrentStateName);
        Assert.Equal(2, moves.Calls.Count); // nothing fired twice

        // Interrupted inside the window: leaving the state switches the hit area off.
        sm.Play("atk1");
        host.Step(10);
        Assert.True(hit.ActiveSelf);
        sm.SetTrigger("damage");
        host.Step();
        Assert.Equal("damage", sm.CurrentStateName);
        Assert.False(hit.ActiveSelf);

        // Switched off inside the window and on again: the hit area stays off and the machine starts over.
        sm.Play("atk1");
        host.Step(10);
        sm.Object.SetActive(false);
        sm.Object.SetActive(true);
        // ActiveSelf is the child's own flag, so this shows that the machine cleared it; being
        // hidden along with the parent would not be enough.
        Assert.False(hit.ActiveSelf);
        Assert.Equal("idle", sm.CurrentStateName);

        // A looping clip fires its event once per loop: 1 s of a 0.5 s walk.
        moves.Calls.Clear();
        // Must stay true while walking, since the transition back to idle tests for false and
        // would leave the state before its first event.
        sm.SetBool("move", true);
        sm.Play("move");
        host.Step(60);
        Assert.Equal(["Step", "Step"], moves.Calls);
    }

    [Fact]
    public void A_clip_event_without_a_receiver_is_reported_once_and_the_machine_goes_on()
    {
        var def = new StateMachineDefinition("lonely").Bool("go");
        def.State("a", length: 0.1f, loop: true).Event(0.05f, "NoSuchOperation").Activate(0.05f, "no/child", true);
        def.State("b");
        def.Transition("a", "b").WhenBool("go", true);
        var (host, sm, _, _) = Build(def);
        // 30 frames are 0.5 s, five loops of the 0.1 s clip. The event and the missing child path
        // both come due repeatedly, yet each is logged once.
        host.Step(30);
        Assert.Equal(2, host.Runtime.Log.Entries.Count(e => e.Level == LogLevel.Error));
        sm.SetBool("go", true);
        host.Step();
        Assert.Equal("b", sm.CurrentStateName);
    }

    [Fact]
    public void Nothing_advances_at_time_scale_zero()
    {
        var (host, sm, moves, _) = Build();
        sm.Play("atk1");
        host.Runtime.Time.TimeScale = 0;
        sm.SetBool("move", true);
        // Even the event at time 0 waits: "Ping" comes with the first frame that advances the
        // clip, not with Play.
        host.Step(30);
        Assert.Equal("atk1", sm.CurrentStateName);
        Assert.Equal(0f, sm.StateTime);
        Assert.Empty(moves.Calls);

        host.Runtime.Time.TimeScale = 1;
        host.Step();
        Assert.Equal(["Ping"], moves.Calls);
        Assert.Equal(Dt, sm.StateTime, 5);
    }

    [Fact]
    public void Definitions_are_checked_when_first_used()
    {
        var def = new StateMachineDefinition("broken").Int("atk");
        def.State("idle");
        def.Transition("idle", "ghost").WhenInt("atk", 1);
        def.Transition("idle", "idle").WhenBool("atk", true);
        def.FromAny("idle");
        // The definition accepts the three mistakes as they are made; building a machine checks
        // the whole and names them together in one message.
        var ex = Assert.Throws<InvalidOperationException>(() => new StateMachine(def));
        Assert.Contains("no state named 'ghost'", ex.Message);
        Assert.Contains("'atk' is Int, the condition expects Bool", ex.Message);
        Assert.Contains("needs a condition or an exit time", ex.Message);

        var ok = Fighter();
        _ = new StateMachine(ok);
        // A definition that a machine has used is closed to further states. An event beyond its
        // clip's length, below, is refused at the call itself.
        Assert.Throws<InvalidOperationException>(() => ok.State("late"));
        Assert.Throws<ArgumentException>(() => new StateMachineDefinition().State("s", length: 0.5f).Event(0.6f, "Ping"));
    }

    [Fact]
    public void Evaluating_with_events_and_transitions_allocates_nothing_once_warm()
    {
        var (host, sm, moves, _) = Build();
        // Room for both rounds, so that growth of the recording list is not counted as the
        // machine's allocation. Clear keeps this capacity.
        moves.Calls.Capacity = 1000;
        host.Step();
        void Cycle()
        {
            for (int i = 0; i < 60; i++)
            {
                // Each half of 30 frames plays atk1 to its end at frame 24, rests in idle, then
                // walks from index 26 on.
                if (i % 30 == 0) sm.Play("atk1"); // events and a window, exit to idle, walk, again
                sm.SetBool("move", i % 30 > 25);
                // Advancing the machine directly leaves the host's own frame work out of the
                // measurement.
                sm.Advance(Dt);
            }
        }
        // The first round pays for one-time work such as compiling methods and filling caches; the
        // second is measured.
        Cycle();
        moves.Calls.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains("MoveForward", moves.Calls); // the events really ran
        Assert.Equal(0, allocated);
    }
}
