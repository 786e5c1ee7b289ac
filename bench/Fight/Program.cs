// A whole headless fight against the last boss (2006), the player driven by a bot through the
// controller's operations, until the match ends. Reports how much faster than real time the fight
// runs and how many bytes one frame of play allocates once the fight is under way.
using System.Diagnostics;
using Engine;
using Orbek;

const int SteadyFrom = 300;   // frames of play before the allocation count starts (first hits, pools filled)
const int MaxFrames = 60 * 120;

bool render = Environment.GetEnvironmentVariable("BENCH_RENDER") != "0";
// --probe: name where the measured fight allocates (by component hook, routine, delayed call, tween,
// listener and draw); the speed is then not meaningful.
// --probe-objects also tells components apart by the object they are on.
bool probeObjects = args.Contains("--probe-objects");
bool probe = probeObjects || args.Contains("--probe");
// --stage N: fight stage N's boss (0..5; the figures are for the last, boss 2006).
int stageAt = Array.IndexOf(args, "--stage");
int Stage = stageAt >= 0 && stageAt + 1 < args.Length && int.TryParse(args[stageAt + 1], out int s) ? s : 5;
var dataDir = Path.Combine(Path.GetTempPath(), "orbek-fight-bench-" + Environment.ProcessId);
Directory.CreateDirectory(dataDir);
try
{
    // Throwaway fights first, so the measured one runs on settled code: the runtime compiles its hot
    // methods again, optimised, only once a while has passed without new ones, and each fight's first
    // moments still bring new ones. At least four fights and three seconds, and on until a whole fight
    // brings (next to) nothing new to compile: on a loaded machine that takes longer.
    var warm = Stopwatch.StartNew();
    long compiledInLast = long.MaxValue;
    for (int run = 0; run < 16 && (run < 4 || warm.Elapsed.TotalSeconds < 3 || compiledInLast > 10); run++)
    {
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        PlayWhole(run + 100);
        compiledInLast = System.Runtime.JitInfo.GetCompiledMethodCount() - compiled;
    }

    var (host, gm, player, boss) = Build(seed: 7);
    var sw = Stopwatch.StartNew();
    long startFrame = host.Frame;
    host.StepUntil(() => gm.gameStatus == GameStatus.Game, 1000);
    host.StepUntil(() => gm.gameStatus == GameStatus.GameOver, SteadyFrom);
    // Frame by frame, to tell frames where nothing happens from frames where a hit lands and spawns its effects.
    var perFrame = new long[MaxFrames];
    int measured = 0, hitFrames = 0;
    long hitBytes = 0;
    int hits = 0;
    Action<Hit> countHit = _ => hits++;
    FightEvents.Of(host.Runtime).HitLanded.Add(countHit);
    long steadyStart = host.Frame;
    sw.Stop(); // the bench's own collection is not the fight's time
    GC.Collect();
    GC.WaitForPendingFinalizers();
    sw.Start();
    var allocationProbe = probe ? new Bench.AllocationProbe(host.Runtime) { FrameOffset = steadyStart + 1, ByObject = probeObjects } : null;
    host.Runtime.Probe = allocationProbe;
    long before = GC.GetAllocatedBytesForCurrentThread(); // after the bench's own buffers
    while (gm.gameStatus != GameStatus.GameOver && measured < MaxFrames)
    {
        int hitsBefore = hits;
        long a = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a;
        perFrame[measured++] = bytes;
        if (hits != hitsBefore) { hitFrames++; hitBytes += bytes; }
    }
    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
    allocationProbe?.Charge();
    host.Runtime.Probe = null;
    FightEvents.Of(host.Runtime).HitLanded.Remove(countHit);
    long steadyFrames = host.Frame - steadyStart;
    Array.Sort(perFrame, 0, measured);
    int quiet = 0;
    while (quiet < measured && perFrame[quiet] == 0) quiet++;
    long median = measured > 0 ? perFrame[measured / 2] : 0;
    long p90 = measured > 0 ? perFrame[(int)(measured * 0.9)] : 0;
    host.Step(120); // the end of the match: slow motion, curtains, caption
    sw.Stop();

    long frames = host.Frame - startFrame;
    double simulated = frames * host.FrameTime;
    double ratio = simulated / sw.Elapsed.TotalSeconds;
    double mean = steadyFrames > 0 ? allocated / (double)steadyFrames : 0;
    Console.WriteLine($"fight bench: boss {2001 + Stage}, {frames} frames ({simulated:F1} s simulated) in {sw.Elapsed.TotalSeconds:F3} s real, render {(render ? "recorded" : "off")}");
    Console.WriteLine($"result: {gm.gameResults} (player HP {player.m_ActorData.HP}/{player.m_ActorData.StartHP}, boss HP {boss.m_ActorData.HP}/{boss.m_ActorData.StartHP}, shield {boss.ShieldHP})");
    Console.WriteLine($"simulated/real time: {ratio:F0}x (goal >= 500)");
    Console.WriteLine($"allocated per frame during play: {mean:F1} bytes on average over {steadyFrames} frames (goal 0, at most 64)");
    Console.WriteLine($"  frames allocating nothing: {100.0 * quiet / Math.Max(1, measured):F1}% ({measured - quiet} frames allocate, the largest {(measured > 0 ? perFrame[measured - 1] : 0)} bytes), median {median} bytes, 90th percentile {p90} bytes");
    Console.WriteLine($"  frames where a hit landed: {hitFrames}, {(hitFrames > 0 ? hitBytes / (double)hitFrames : 0):F1} bytes each on average; the other frames {(measured - hitFrames > 0 ? (allocated - hitBytes) / (double)(measured - hitFrames) : 0):F1} bytes");
    Console.WriteLine($"exceptions contained: {host.Runtime.Log.ExceptionCount}");
    if (allocationProbe != null)
    {
        Console.WriteLine("(probing: the speed and the bytes above include the probe's own work)");
        allocationProbe.Print(Console.Out, 40);
    }
    return ratio >= 500 && mean <= 64 ? 0 : 1;
}
finally
{
    try { Directory.Delete(dataDir, true); } catch (IOException) { }
}

void PlayWhole(int seed)
{
    var (host, gm, _, _) = Build(seed);
    if (probe) host.Runtime.Probe = new Bench.AllocationProbe(host.Runtime); // the probe's own code compiled before the measured fight
    host.StepUntil(() => gm.gameStatus == GameStatus.GameOver, MaxFrames + 1000);
    host.Step(120); // the end of the match, as the measured fight plays it
}

(HeadlessHost host, GameManager gm, PlayerController player, Boss boss) Build(int seed)
{
    var host = new HeadlessHost(seed) { Render = render };
    GameBoot.Setup(host.Runtime, new BootOptions { DataDir = dataDir, StartScene = GameSetting.level_play, StageId = Stage });
    ActorData.ResetPlayerData();
    host.Load(GameSetting.level_play);
    host.Step(2);
    var player = host.Runtime.FindFirst<PlayerController>() ?? throw new InvalidOperationException("the battle has no player");
    var boss = host.Runtime.FindFirst<Boss>() ?? throw new InvalidOperationException("the battle has no boss");
    host.Runtime.CreateObject("Bot").Add(new Bot { player = player, boss = boss });
    return (host, GameManager.share!, player, boss);
}
