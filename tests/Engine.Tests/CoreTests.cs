/*
 * Tests the engine's core through its public surface: component hooks, object lookup, transforms,
 * templates, scene changes, time, routines, delayed calls and random numbers. Most tests build a
 * scene through TestKit.Host, keep a HookRecorder whose Calls list shows which hooks ran and in
 * what order, and step the headless host by whole frames. A frame lasts 1/60 s and a physics step
 * 1/50 s, and the expected counts follow from these two numbers and the time scale. Requests such
 * as destroying an object or replacing a scene take effect at the end of a frame, so those tests
 * step before checking the outcome.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class CoreTests
{
    /// <summary>
    /// Creation and enabling happen during the load, while "started" waits for the first frame.
    /// After two frames 0.033 s have passed, enough for one physics step of 0.02 s, which runs
    /// before that frame's own hook.
    /// </summary>
    [Fact]
    public void Hooks_run_in_order_over_a_lifetime()
    {
        HookRecorder rec = null!;
        var host = TestKit.Host(rt => rec = rt.CreateObject("a").AddComponent<HookRecorder>());
        Assert.Equal(["created", "enabled"], rec.Calls);
        host.Step();
        // 1/60 s is less than one physics step, so the first frame has none.
        Assert.Equal(["created", "enabled", "started", "frame", "late"], rec.Calls);
        host.Step();
        Assert.Equal(["physics", "frame", "late"], rec.Calls.Skip(5));
        rec.Calls.Clear();
        host.Runtime.Destroy(rec.Object);
        Assert.True(rec.Object.IsAlive, "destroy waits for the end of the frame");
        host.Step();
        Assert.False(rec.Object.IsAlive);
        // The object still lives through this last frame and records its usual hooks, so the list
        // is narrowed to the two that end its life.
        Assert.Equal(["disabled", "destroyed"], rec.Calls.Where(c => c is "disabled" or "destroyed"));
    }

    [Fact]
    public void Started_sees_every_object_of_the_same_load()
    {
        bool sawOther = false;
        TestKit.Host(rt =>
        {
            var first = rt.CreateObject("first").AddComponent<HookRecorder>();
            // Looks for an object created after this one. It can be found with "created" already
            // recorded because starting is put off until the whole scene is built.
            first.OnStart = r => sawOther = r.Runtime.FindObject("second")?.GetComponent<HookRecorder>()?.Calls.Contains("created") == true;
            rt.CreateObject("second").AddComponent<HookRecorder>();
        }).Step();
        Assert.True(sawOther);
    }

    [Fact]
    public void Deactivating_disables_components_and_stops_their_routines()
    {
        HookRecorder rec = null!;
        int ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        var host = TestKit.Host(rt =>
        {
            var parent = rt.CreateObject("parent");
            rec = parent.CreateChild("child").AddComponent<HookRecorder>();
        });
        host.Step();
        rec.StartRoutine(Tick());
        host.Step(2);
        int before = ticks;
        // The change is made on the parent, so the child must be disabled through its ancestor
        // although its own flag was not touched.
        rec.Object.Transform.Parent!.Object.SetActive(false);
        Assert.False(rec.IsActiveAndEnabled);
        Assert.Contains("disabled", rec.Calls);
        // Three more frames would raise the counter if the routine had merely lost its component's
        // hooks and were still being run.
        host.Step(3);
        Assert.Equal(before, ticks);
        rec.Calls.Clear();
        rec.Object.Transform.Parent!.Object.SetActive(true);
        Assert.Equal(["enabled"], rec.Calls); // created only once
    }

    /// <summary>
    /// Works on a tree that was not put into a runtime, so lookup needs no scene. An empty path
    /// gives null, not the object itself.
    /// </summary>
    [Fact]
    public void Children_are_found_by_path_and_missing_paths_give_nothing()
    {
        var root = new SceneObject("root");
        root.CreateChild("Btn_Driection").CreateChild("btn_left");
        Assert.Equal("btn_left", root.Find("Btn_Driection/btn_left")!.Name);
        Assert.Null(root.Find("Btn_Driection/btn_up"));
        Assert.Null(root.Find("nothing/at/all"));
        Assert.Null(root.Find(""));
    }

    [Fact]
    public void World_transform_follows_parent_position_rotation_scale_and_mirroring()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(-1, 1, 1); // facing left
        var child = parent.CreateChild("c");
        child.Transform.LocalPosition = new Vector3(2, 1, 0);
        // The parent's mirrored x axis turns the child's offset of 2 into -2, giving 10 - 2 = 8; y
        // stays 1.
        Assert.Equal(new Vector3(8, 1, 0), child.Transform.Position);

        parent.Transform.LocalScale = Vector3.One;
        // A quarter turn takes the offset (2, 1) to (-1, 2), and adding the parent's 10 gives (9,
        // 2).
        parent.Transform.LocalRotation = new Vector3(0, 0, 90);
        var p = child.Transform.Position;
        Assert.Equal(9f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);

        parent.Transform.LocalRotation = new Vector3(0, 180, 0); // turned to face the other way
        Assert.Equal(8f, child.Transform.Position.X, 4);

        // Setting the world position has to be converted into a local one under a turned parent;
        // reading it back proves the round trip.
        child.Transform.Position = new Vector3(0, 0, 0);
        Assert.Equal(0f, child.Transform.Position.X, 4);
    }

    /// <summary>
    /// Hands out the keys, and the test looks the action up again by name, so a row added to the
    /// table becomes a test case without further work.
    /// </summary>
    public static TheoryData<string> TransformChanges => new(TransformChangeTable.Keys);

    // root -> a -> b -> c, and other -> d; every world matrix is read before the change.
    private static readonly Dictionary<string, Action<Dictionary<string, Transform>>> TransformChangeTable = new()
    {
        ["root moved"] = t => t["root"].LocalPosition = new Vector3(5, -2, 0),
        ["middle turned"] = t => t["a"].LocalRotation = new Vector3(0, 0, 30),
        ["middle mirrored"] = t => t["a"].LocalRotation = new Vector3(0, 180, 0),
        ["middle scaled"] = t => t["b"].LocalScale = new Vector3(2, 0.5f, 1),
        ["angle set"] = t => t["b"].LocalAngle = 45,
        ["leaf moved"] = t => t["c"].Translate(new Vector3(1, 1, 0)),
        ["root brought forward"] = t => t["root"].LocalPosition = new Vector3(0, 0, -3),
        ["re-parented"] = t => t["b"].SetParent(t["d"]),
        ["re-parented keeping its place"] = t => t["b"].SetParent(t["d"], keepWorld: true),
        ["new parent moved after re-parenting"] = t => { t["b"].SetParent(t["d"]); _ = t["c"].WorldMatrix; t["other"].LocalPosition = new Vector3(-7, 3, 0); },
        ["detached"] = t => t["b"].SetParent(null),
        ["two changes, the lower first"] = t => { t["c"].LocalPosition = new Vector3(0, 4, 0); t["root"].LocalScale = new Vector3(3, 3, 1); },
    };

    [Theory]
    [MemberData(nameof(TransformChanges))]
    public void World_matrices_read_after_a_change_anywhere_above_them_follow_it(string change)
    {
        var t = new Dictionary<string, Transform>();
        var root = new SceneObject("root");
        t["root"] = root.Transform;
        t["a"] = root.CreateChild("a").Transform;
        t["b"] = t["a"].Object.CreateChild("b").Transform;
        t["c"] = t["b"].Object.CreateChild("c").Transform;
        var other = new SceneObject("other");
        t["other"] = other.Transform;
        t["d"] = other.CreateChild("d").Transform;
        // Offsets depend on the length of the name: "root" gets (4, 1, 1) and "a" gets (1, 1,
        // 0.25). With the 10 degree turn on each node, leaving out an ancestor changes the result.
        foreach (var (name, tr) in t) { tr.LocalPosition = new Vector3(name.Length, 1, name.Length * 0.25f); tr.LocalAngle = 10; }
        // Reading before the change gives the transforms a chance to keep computed matrices; one
        // that is not renewed afterwards then fails the comparison.
        foreach (var tr in t.Values) _ = tr.WorldMatrix;

        TransformChangeTable[change](t);

        foreach (var (name, tr) in t)
        {
            // Rebuilds the world matrix from local values alone, walking up to the root. Matrix3x2
            // works on row vectors, so the child's matrix stands to the left of its parent's. It
            // uses the tree as it is after the change, so the table needs no expected numbers.
            var expected = Matrix3x2.Identity;
            float z = 0;
            // A 3x2 matrix has no room for depth, so z is summed separately and is neither turned
            // nor scaled by the parents.
            for (var x = tr; x != null; x = x.Parent) { expected *= x.LocalMatrix; z += x.LocalPosition.Z; }
            var actual = tr.WorldMatrix;
            Assert.True(Near(expected, actual), $"{name} after '{change}': {actual} instead of {expected}");
            Assert.Equal(z, tr.Position.Z, 4);
        }
    }

    /// <summary>
    /// The translation cells M31 and M32 get a wider tolerance because they hold larger numbers, in
    /// which float rounding weighs more.
    /// </summary>
    private static bool Near(Matrix3x2 a, Matrix3x2 b) =>
        MathF.Abs(a.M11 - b.M11) < 1e-4f && MathF.Abs(a.M12 - b.M12) < 1e-4f && MathF.Abs(a.M21 - b.M21) < 1e-4f &&
        MathF.Abs(a.M22 - b.M22) < 1e-4f && MathF.Abs(a.M31 - b.M31) < 1e-3f && MathF.Abs(a.M32 - b.M32) < 1e-3f;

    [Fact]
    public void Templates_spawn_trees_with_their_hooks_run_at_once()
    {
        var template = new Template("Effect/Spark", () =>
        {
            // Runs for each Instantiate, so two copies share no objects. The root is left unnamed
            // here and takes the template's full name, slash included.
            var o = new SceneObject();
            o.CreateChild("core").AddComponent<HookRecorder>();
            return o;
        });
        var host = TestKit.Host(_ => { });
        // No frame is stepped in this test: the hooks must have run by the time Instantiate
        // returns.
        var a = host.Runtime.Instantiate(template, new Vector3(1, 2, 0));
        var b = host.Runtime.Instantiate(template, new Vector3(3, 4, 0));
        Assert.Equal("Effect/Spark", a.Name);
        Assert.Equal(["created", "enabled"], a.Find("core")!.GetComponent<HookRecorder>()!.Calls);
        Assert.NotSame(a.Find("core"), b.Find("core"));
        Assert.Equal(new Vector3(3, 4, 0), b.Transform.Position);
    }

    [Fact]
    public void Unknown_assets_and_scenes_are_errors_that_name_them_and_the_frame_goes_on()
    {
        var host = TestKit.Host(rt =>
        {
            var r = rt.CreateObject("bad").AddComponent<HookRecorder>();
            // Two separate failures on frames 2 and 3. Each is caught and logged around the hook,
            // and the host still reaches frame 5.
            r.EachFrame = c => { if (c.Time.FrameCount == 2) c.Assets.Load<Template>("Boss/Missing"); if (c.Time.FrameCount == 3) c.Runtime.LoadScene(42); };
        });
        host.Step(5);
        Assert.Equal(2, host.Runtime.Log.ExceptionCount);
        Assert.True(host.Runtime.Log.Contains("Boss/Missing"));
        Assert.True(host.Runtime.Log.Contains("index 42"));
        Assert.True(host.Runtime.Log.Contains("HookRecorder.Frame on 'bad'"));
        Assert.Equal(5, host.Frame);
        // Called outside a hook there is nothing to catch it, so the exception reaches the caller
        // at once.
        Assert.Throws<SceneNotFoundException>(() => host.Runtime.LoadSceneInBackground(9));
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_with_its_stack_and_others_still_run()
    {
        HookRecorder good = null!;
        var host = TestKit.Host(rt =>
        {
            // The thrower is created first and fails on every frame; the other component must
            // still get its three frame calls.
            rt.CreateObject("thrower").AddComponent<HookRecorder>().EachFrame = _ => throw new InvalidOperationException("boom");
            good = rt.CreateObject("good").AddComponent<HookRecorder>();
        });
        host.Step(3);
        Assert.Equal(3, good.Calls.Count(c => c == "frame"));
        var entry = host.Runtime.Log.Entries.First(e => e.Level == LogLevel.Exception);
        Assert.Contains("boom", entry.Text);
        Assert.Contains("'thrower'", entry.Text);
        // The throwing lambda is written in this class, so the class name in the text shows that
        // the stack trace was logged too.
        Assert.Contains("CoreTests", entry.Text); // the stack trace
    }

    [Fact]
    public void FindFirst_covers_the_scene_and_keep_alive_objects_which_survive_a_scene_change()
    {
        var host = new HeadlessHost();
        // KeepAlive takes the object out of the scene's lifetime: after the change to scene 1 it
        // must still be found, by type and by name.
        host.Scene(0, "A", rt => rt.KeepAlive(rt.CreateObject("keeper").AddComponent<Camera>().Object))
            .Scene(1, "B", rt => rt.CreateObject("plain"));
        host.Load(0).Step();
        Assert.NotNull(host.FindFirst<Camera>());
        host.Runtime.LoadScene(1);
        Assert.Equal(0, host.Runtime.ActiveSceneIndex); // replaced at the end of the frame
        host.Step();
        Assert.Equal(1, host.Runtime.ActiveSceneIndex);
        Assert.NotNull(host.FindFirst<Camera>());
        Assert.Null(host.FindFirst<HookRecorder>());
        Assert.NotNull(host.Find("keeper"));

        // a search through both, found or not, allocates nothing (the game's lookups may search every frame)
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The searches made above have already paid for one-time work, so a single allocation in
        // these 200 calls fails the test.
        for (int i = 0; i < 100; i++) { host.FindFirst<Camera>(); host.FindFirst<HookRecorder>(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Background_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        var host = new HeadlessHost();
        host.Scene(0, "A", rt => rt.CreateObject("a")).Scene(1, "B", rt => rt.CreateObject("b")).Load(0);
        var op = host.Runtime.LoadSceneInBackground(1);
        op.AllowSceneActivation = false;
        // Far more frames than the load needs, so that progress rests at its limit while the old
        // scene stays active.
        host.Step(20);
        Assert.Equal(0.9f, op.Progress, 4);
        Assert.False(op.IsDone);
        Assert.Equal(0, host.Runtime.ActiveSceneIndex);
        op.AllowSceneActivation = true;
        // One frame is enough once activation is allowed: the new scene replaces the old one and
        // progress jumps from 0.9 to 1.
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(host.Find("b"));
        Assert.Null(host.Find("a"));
    }

    [Fact]
    public void Physics_steps_are_fixed_in_scaled_time_and_stop_at_time_scale_zero()
    {
        HookRecorder rec = null!;
        var host = TestKit.Host(rt => rec = rt.CreateObject("a").AddComponent<HookRecorder>());
        // 60 frames are 1 s of game time, which gives 1 / 0.02 = 50 physics steps. At half speed
        // below, the same frames cover 0.5 s and give 25. At scale zero the frame hooks go on
        // without any steps.
        host.Step(60);
        Assert.Equal(50, rec.Calls.Count(c => c == "physics"));
        host.Runtime.Time.TimeScale = 0;
        rec.Calls.Clear();
        host.Step(30);
        Assert.Equal(0, rec.Calls.Count(c => c == "physics"));
        Assert.Equal(30, rec.Calls.Count(c => c == "frame"));
        host.Runtime.Time.TimeScale = 0.5f;
        rec.Calls.Clear();
        host.Step(60);
        Assert.Equal(25, rec.Calls.Count(c => c == "physics"));
    }

    [Fact]
    public void Routines_wait_in_game_or_real_time_and_until_conditions()
    {
        HookRecorder rec = null!;
        var log = new List<string>();
        bool open = false;
        IEnumerator Game() { yield return new WaitSeconds(0.5f); log.Add("game"); }
        IEnumerator Real() { yield return new WaitRealSeconds(0.5f); log.Add("real"); }
        IEnumerator Until() { yield return new WaitUntil(() => open); log.Add("until"); }
        // Yielding another enumerator runs it to its end before the outer routine goes on, so
        // "game" is logged once more ahead of "after-nested".
        IEnumerator Nested() { yield return Game(); log.Add("after-nested"); }
        var host = TestKit.Host(rt => rec = rt.CreateObject("a").AddComponent<HookRecorder>());
        host.Step();
        rec.StartRoutine(Game()); rec.StartRoutine(Real()); rec.StartRoutine(Until());
        host.Runtime.Time.TimeScale = 0;
        // 40 frames are 0.67 s of real time but no game time, so the real-time wait is the one
        // that ends.
        host.Step(40);
        Assert.Equal(["real"], log);
        host.Runtime.Time.TimeScale = 1;
        // 29 frames give 0.483 s, just short of the 0.5 s wait. The next two pass it with a frame
        // to spare for rounding.
        host.Step(29);
        Assert.Equal(["real"], log);
        host.Step(2);
        Assert.Equal(["real", "game"], log);
        open = true;
        host.Step();
        Assert.Equal(["real", "game", "until"], log);
        var nested = rec.StartRoutine(Nested());
        host.Step(35);
        Assert.Equal("after-nested", log[^1]);
        Assert.False(nested.IsRunning);
    }

    [Fact]
    public void Stopped_routines_and_cancelled_calls_do_not_run()
    {
        HookRecorder rec = null!;
        int n = 0;
        IEnumerator Count() { while (true) { n++; yield return null; } }
        var host = TestKit.Host(rt => rec = rt.CreateObject("a").AddComponent<HookRecorder>());
        host.Step();
        var r = rec.StartRoutine(Count());
        // StartRoutine itself makes the first count, the two frames add two more, and the total of
        // 3 must hold after the stop.
        Assert.Equal(1, n); // runs at once up to its first wait
        host.Step(2);
        rec.StopRoutine(r);
        host.Step(2);
        Assert.Equal(3, n);
        rec.Invoke("Ping", 0.1f);
        rec.CancelInvoke("Ping");
        // 10 frames are 0.167 s, past the 0.1 s at which the cancelled call would have come.
        host.Step(10);
        Assert.DoesNotContain("ping", rec.Calls);
    }

    [Fact]
    public void A_typed_delayed_call_is_cancelled_by_its_delegate_and_spares_the_others()
    {
        HookRecorder rec = null!;
        var host = TestKit.Host(rt => rec = rt.CreateObject("a").AddComponent<HookRecorder>());
        host.Step();
        int a = 0, b = 0;
        Action first = () => a++, second = () => b++;
        // The same delegate is scheduled twice, once repeating and once single. Over the 30
        // frames, 0.5 s, both would have raised the counter had they not been cancelled.
        rec.InvokeRepeating(first, 0.1f, 0.1f);
        rec.Invoke(first, 0.05f);
        rec.Invoke(second, 0.1f);
        rec.CancelInvoke(first);                 // both calls of this delegate, not the other
        host.Step(30);
        Assert.Equal((0, 1), (a, b));
    }

    [Fact]
    public void Delayed_and_repeated_calls_by_name_count_game_time()
    {
        HookRecorder rec = null!;
        var host = TestKit.Host(rt => rec = rt.CreateObject("a").AddComponent<HookRecorder>());
        host.Step();
        rec.InvokeRepeating("Ping", 0.5f, 0.25f);
        Assert.True(rec.IsInvoking("Ping"));
        // 29 frames end at 0.483 s, before the first call. After 45 frames, 0.75 s, both the first
        // call and its first repeat are due.
        host.Step(29);
        Assert.Equal(0, rec.Calls.Count(c => c == "ping"));
        host.Step(16); // 0.5 + 0.25 s elapsed
        Assert.Equal(2, rec.Calls.Count(c => c == "ping"));
        host.Runtime.Time.TimeScale = 0;
        host.Step(60);
        Assert.Equal(2, rec.Calls.Count(c => c == "ping"));
        // An unknown name is logged during this call, with no frame stepped in between, and does
        // not throw.
        rec.Invoke("NoSuchOperation", 0);
        Assert.True(host.Runtime.Log.Contains("NoSuchOperation"));
        // The next repeat is due at 1 s of game time, but the object is gone by the end of the
        // first frame, and its pending calls go with it.
        host.Runtime.Destroy(rec.Object);
        host.Runtime.Time.TimeScale = 1;
        host.Step(60);
        Assert.Equal(2, rec.Calls.Count(c => c == "ping"));
    }

    [Fact]
    public void A_delayed_destroy_counts_game_time()
    {
        SceneObject target = null!;
        var host = TestKit.Host(rt => target = rt.CreateObject("fx"));
        // The delay of 1 s is 60 frames at normal speed: the 120 frames at scale zero do not
        // count, 59 more leave the object alive, and 61 end it.
        host.Runtime.Destroy(target, 1f);
        host.Runtime.Time.TimeScale = 0;
        host.Step(120);
        Assert.True(target.IsAlive);
        host.Runtime.Time.TimeScale = 1;
        host.Step(59);
        Assert.True(target.IsAlive);
        host.Step(2);
        Assert.False(target.IsAlive);
        Assert.Null(host.Find("fx"));
    }

    /// <summary>
    /// The first six results of Range(0, 1000) after seeding with 7. A change to the generator, or
    /// to how a draw is mapped into the range, shows up here.
    /// </summary>
    private static readonly int[] SeedSevenDraws = [383, 871, 660, 52, 366, 676];

    [Fact]
    public void The_seeded_random_source_repeats()
    {
        // Seed 7 always gives this sequence: recorded replays and seeded test runs rely on it.
        var a = new GameRandom(7);
        Assert.Equal(SeedSevenDraws, Enumerable.Range(0, 6).Select(_ => a.Range(0, 1000)).ToArray());
        // Reseeding a used source must restart the sequence exactly as a new source would, with
        // nothing left over from earlier draws.
        a.Reseed(7);
        Assert.Equal(SeedSevenDraws, Enumerable.Range(0, 6).Select(_ => a.Range(0, 1000)).ToArray());
        var other = new GameRandom(8);
        Assert.NotEqual(SeedSevenDraws, Enumerable.Range(0, 6).Select(_ => other.Range(0, 1000)).ToArray());
        // An empty range gives its lower bound and does not throw.
        Assert.Equal(3, a.Range(3, 3));
    }

    [Fact]
    public void A_component_added_to_a_live_object_runs_its_hooks_and_can_be_removed_alone()
    {
        SceneObject obj = null!;
        var host = TestKit.Host(rt => obj = rt.CreateObject("a"));
        host.Step();
        // On a live object the first two hooks run inside AddComponent, while "started" waits for
        // the next frame as it does for a loaded scene.
        var rec = obj.AddComponent<HookRecorder>();
        Assert.Equal(["created", "enabled"], rec.Calls);
        host.Step();
        Assert.Contains("started", rec.Calls);
        // Passing the component, not its object, removes it alone; this too is carried out at the
        // end of the frame.
        host.Runtime.Destroy(rec);
        host.Step();
        Assert.Null(obj.GetComponent<HookRecorder>());
        Assert.True(obj.IsAlive);
        Assert.Equal("destroyed", rec.Calls[^1]);
    }
}
