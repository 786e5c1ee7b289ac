// The battle frame in the real window, uncapped: a bot fights boss 2006 while every frame is timed
// in three parts (update, draw calls, present). The baseline is a bare window of the same size and
// flags that only clears, opened in the same run before and after the battle. Run under a display:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Frame [-- --frames N] [--msaa]
// --shot FILE [--at N] instead saves battle frame N (default 400) of fixed 1/60 s steps as a PNG.
using System.Diagnostics;
using Engine;
using Engine.RaylibBackend;
using Orbek;
using Raylib_cs;

const int Stage = 5;
const int Width = 1280, Height = 720;
const int SettleFrames = 120;   // frames of the battle before timing starts (curtains, first art)
int battleFrames = 1200;
bool antialias = false;
string? shot = null;
int shotAt = 400;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[++i], out int n) && n > 0) battleFrames = n;
    else if (args[i] == "--msaa") antialias = true;
    else if (args[i] == "--shot" && i + 1 < args.Length) shot = args[++i];
    else if (args[i] == "--at" && i + 1 < args.Length && int.TryParse(args[++i], out int at) && at > 0) shotAt = at;
    else { Console.Error.WriteLine("usage: FrameBench [--frames N] [--msaa] [--shot FILE [--at N]]"); return 2; }
}
if (DisplayProbe.Problem(Environment.GetEnvironmentVariable) is string noDisplay)
{
    Console.Error.WriteLine(DisplayProbe.Explain(noDisplay));
    return 1;
}

if (shot != null) return Shot(shot, shotAt, antialias);

var bare = new List<FrameCost>();
BareWindow(bare, 300, antialias);
var battle = RunBattle(battleFrames, antialias, out int fighting);
BareWindow(bare, 300, antialias);
if (battle.Count == 0) { Console.Error.WriteLine("the battle never started"); return 1; }

double bareMs = Median(bare, c => c.Update + c.Draw + c.Present);
double gameMs = Median(battle, c => c.Update + c.Draw + c.Present);
Console.WriteLine($"frame bench: {Width}x{Height}, flags {RaylibWindowHost.Flags(0, antialias)}, uncapped; {battle.Count} battle frames ({fighting} while fighting), {bare.Count} bare frames");
Console.WriteLine($"bare window  : median {bareMs,6:F2} ms (draw {Median(bare, c => c.Draw),5:F2}, present {Median(bare, c => c.Present),5:F2})");
Console.WriteLine($"battle frame : median {gameMs,6:F2} ms = update {Median(battle, c => c.Update),5:F2} + draw calls {Median(battle, c => c.Draw),5:F2} + present {Median(battle, c => c.Present),5:F2} (medians of each part)");
Console.WriteLine($"  90th percentile {Percentile(battle, c => c.Update + c.Draw + c.Present, 0.9):F2} ms");
Console.WriteLine($"ratio battle / bare = {gameMs / bareMs:F2} (goal <= 2.00)");
return 0;

// A scripted battle in the game's window: the bot plays the player until the match ends or the
// frames are run; only frames of the fight itself are kept.
static List<FrameCost> RunBattle(int frames, bool antialias, out int fighting)
{
    var costs = new List<FrameCost>(frames);
    int settled = 0, inFight = 0, over = 0;
    BattleWindow(antialias, (runtime, cost) =>
    {
        var status = GameManager.share?.gameStatus;
        if (status is not (GameStatus.Game or GameStatus.GameOver) || settled++ < SettleFrames) return;
        costs.Add(cost);
        if (status == GameStatus.Game) inFight++;
        else over++;
        if (costs.Count >= frames || over > 60) runtime.Quit();
    });
    fighting = inFight;
    return costs;
}

// One frame of the same battle as a picture, to compare the look before and after a change: fixed
// 1/60 s steps from the scene's load, so the frame is the same from one build to the next.
static int Shot(string file, int frame, bool antialias) =>
    BattleWindow(antialias, frames: frame, screenshot: file, frameTime: _ => 1f / 60f);

// The game's window on the benchmark's battle, the bot on the player's side, uncapped.
static int BattleWindow(bool antialias, Action<Runtime, FrameCost>? onCost = null, long? frames = null, string? screenshot = null,
    Func<float, float>? frameTime = null)
{
    var dataDir = Directory.CreateTempSubdirectory("orbek-frame-bench-").FullName;
    var runtime = new Runtime(seed: 7);
    try
    {
        GameBoot.Setup(runtime, new BootOptions { DataDir = dataDir, StartScene = GameSetting.level_play, StageId = Stage });
        ActorData.ResetPlayerData();
        bool botAdded = false;
        var host = new RaylibWindowHost(new WindowOptions
        {
            Title = "frame bench", Width = Width, Height = Height, TargetFps = 0, Antialias = antialias, Audio = false, PollInput = false,
            Frames = frames, ScreenshotPath = screenshot, FrameTime = frameTime,
            OnOpened = () => runtime.LoadSceneNow(GameSetting.level_play),
            BeforeFrame = () =>
            {
                if (botAdded) return;
                if (runtime.FindFirst<PlayerController>() is not { } player || runtime.FindFirst<Boss>() is not { } boss) return;
                runtime.CreateObject("Bot").Add(new Bot { player = player, boss = boss });
                botAdded = true;
            },
            OnFrameCost = onCost == null ? null : cost => onCost(runtime, cost),
        });
        return host.Run(runtime);
    }
    finally
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}

// The baseline: a window of the same size and flags that only clears, timed the same way.
static void BareWindow(List<FrameCost> costs, int frames, bool antialias)
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.SetConfigFlags(RaylibWindowHost.Flags(0, antialias));
    Raylib.InitWindow(Width, Height, "bare");
    if (!Raylib.IsWindowReady()) throw new InvalidOperationException("could not open the bare window (is a display available?)");
    Raylib.SetTargetFPS(0);
    for (int f = 0; f < frames + 30 && !Raylib.WindowShouldClose(); f++)
    {
        long t0 = Stopwatch.GetTimestamp();
        Raylib.PollInputEvents();
        long t1 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        long t2 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        if (f >= 30) costs.Add(new FrameCost(t1 - t0, t2 - t1, Stopwatch.GetTimestamp() - t2));
    }
    Raylib.CloseWindow();
}

static double Median(List<FrameCost> costs, Func<FrameCost, long> part) => Percentile(costs, part, 0.5);

static double Percentile(List<FrameCost> costs, Func<FrameCost, long> part, double at)
{
    var ticks = costs.Select(part).Order().ToArray();
    return ticks[Math.Min(ticks.Length - 1, (int)(ticks.Length * at))] * 1000.0 / Stopwatch.Frequency;
}
