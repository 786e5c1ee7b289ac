// Steps a scene of 200 busy objects headless and reports how much faster than real time it runs
// and how many bytes one steady-state frame allocates.
using System.Diagnostics;
using System.Numerics;
using Engine;

const int Objects = 200;
const int Frames = 6000;
const int Warmup = 600;

var definition = new StateMachineDefinition("bench")
    .Bool("move")
    .Trigger("hit");
definition.State("idle", tag: "idle", length: 1f, loop: true);
definition.State("move", tag: "move", length: 0.6f, loop: true).Event(0.3f, "Step");
definition.State("hit", tag: "hit", length: 0.3f);
definition.Transition("idle", "move").WhenBool("move", true);
definition.Transition("move", "idle").WhenBool("move", false);
definition.FromAny("hit").WhenTrigger("hit");
definition.Transition("hit", "idle").AtExitTime();

var render = Environment.GetEnvironmentVariable("BENCH_RENDER") != "0";
var skip = Environment.GetEnvironmentVariable("BENCH_SKIP") ?? "";

// The JIT recompiles hot code with profile data in the background for a while after start-up:
// play throwaway copies of the scene first, for at least a second and until a whole copy brings
// (next to) nothing new to compile, so the measured run sees settled code. The measured scene
// itself is built fresh and played exactly as before.
var jitWarmup = Stopwatch.StartNew();
long compiledInLast = long.MaxValue;
for (int run = 0; run < 12 && (run < 2 || jitWarmup.Elapsed.TotalSeconds < 1 || compiledInLast > 10); run++)
{
    long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
    BuildScene().Step(Warmup + Frames);
    compiledInLast = System.Runtime.JitInfo.GetCompiledMethodCount() - compiled;
}

var host = BuildScene();
host.Step(Warmup);
GC.Collect(); // the throwaway scenes' garbage is not this frame loop's
GC.WaitForPendingFinalizers();

var sw = Stopwatch.StartNew();
long before = GC.GetAllocatedBytesForCurrentThread();
host.Step(Frames);
long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
sw.Stop();

double simulated = Frames * host.FrameTime;
double ratio = simulated / sw.Elapsed.TotalSeconds;
Console.WriteLine($"runtime bench: {Objects} objects, {Frames} frames ({simulated:F0} s simulated) in {sw.Elapsed.TotalSeconds:F3} s real");
Console.WriteLine($"simulated/real time: {ratio:F0}x (goal >= 500)");
Console.WriteLine($"allocated per frame: {allocated / (double)Frames:F1} bytes (goal 0, at most 64)");
Console.WriteLine($"exceptions contained: {host.Runtime.Log.ExceptionCount}");
return ratio >= 500 && allocated / (double)Frames <= 64 ? 0 : 1;

HeadlessHost BuildScene()
{
    var host = new HeadlessHost(seed: 1) { Render = render };
    host.Scene(0, "bench", rt =>
    {
        var ground = rt.CreateObject("ground");
        ground.Layer = Layers.Get("Ground");
        ground.Tag = "Ground";
        ground.Transform.LocalPosition = new Vector3(0, -1, 0);
        ground.Add(new BoxCollider { Size = new Vector2(400, 2) });
        rt.CreateObject("camera").Add(new Camera { HalfHeight = 10 });
        for (int i = 0; i < Objects; i++)
        {
            var o = new SceneObject($"walker{i}") { Layer = Layers.Get("Walker") };
            o.Transform.LocalPosition = new Vector3(-190 + i * 1.9f, 2 + (i % 7), 0);
            if (!skip.Contains('b')) o.Add(new Body { GravityScale = 1 });
            if (!skip.Contains('c')) o.Add(new BoxCollider { Size = new Vector2(0.8f, 1.8f), Offset = new Vector2(0, 0.9f) });
            if (!skip.Contains('m')) o.Add(new StateMachine(definition));
            if (!skip.Contains('w')) o.AddComponent<Walker>();
            rt.Spawn(o);
        }
        rt.Physics.SetLayerCollision("Walker", "Walker", false);
    });
    host.Load(0);
    return host;
}

/// <summary>Walks back and forth, now and then hit, like a fighter in a busy scene.</summary>
sealed class Walker : Component
{
    private Body _body = null!;
    private StateMachine? _machine;
    private float _turnAt;
    private int _direction = 1;
    private int _steps;

    protected override void OnCreated()
    {
        _body = GetComponent<Body>() ?? new Body();
        _machine = GetComponent<StateMachine>();
        _turnAt = Random.Range(0.5f, 2f);
    }

    protected override void OnFrame()
    {
        _turnAt -= Time.DeltaTime;
        if (_turnAt <= 0)
        {
            _direction = -_direction;
            _turnAt = Random.Range(0.5f, 2f);
            if (Random.Value < 0.2f) _machine?.SetTrigger("hit");
        }
        bool moving = _direction > 0 || _turnAt > 1f;
        _machine?.SetBool("move", moving);
        _body.Velocity = new Vector2(moving ? _direction * 3f : 0, _body.Velocity.Y);
    }

    private void Step() => _steps++;
}
