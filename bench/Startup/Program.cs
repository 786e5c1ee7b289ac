using System.Diagnostics;
using Raylib_cs;

// Startup benchmark: time from process start to the first presented frame of the game's window,
// against a bare window of the same size that only clears itself. Run under a display, e.g.
//   xvfb-run -a dotnet run -c Release --project bench/Startup [-- --runs N]
// Both programs print "first-frame" on standard output right after their first frame is presented.

if (args.Contains("--bare")) return BareWindow();

int runs = 7;
string? app = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--runs" && i + 1 < args.Length) runs = Math.Max(1, int.Parse(args[++i]));
    else if (args[i] == "--app" && i + 1 < args.Length) app = args[++i];
    else { Console.Error.WriteLine("usage: Startup [--runs N] [--app PATH-TO-OrbekFighters]"); return 2; }
}

app ??= FindOrBuildApp();
if (app == null) return 1;
string self = Environment.ProcessPath!;
string data = Directory.CreateTempSubdirectory("orbek-startup-").FullName;
try
{
    var appArgs = new[] { "--frames", "1", "--report-first-frame", "--data-dir", data };
    // One untimed run of each warms the disk cache.
    Measure(self, ["--bare"]);
    Measure(app, appArgs);
    var bare = new List<double>();
    var game = new List<double>();
    for (int r = 0; r < runs; r++)
    {
        bare.Add(Measure(self, ["--bare"]));
        game.Add(Measure(app, appArgs));
    }
    double b = Median(bare), g = Median(game);
    Console.WriteLine($"bare window : median {b,7:F1} ms  ({string.Join(" ", bare.Select(x => x.ToString("F0")))})");
    Console.WriteLine($"game window : median {g,7:F1} ms  ({string.Join(" ", game.Select(x => x.ToString("F0")))})");
    Console.WriteLine($"ratio game / bare = {g / b:F2} (goal <= 1.50); game first frame after {g:F0} ms (goal <= 1000)");
    return 0;
}
finally
{
    Directory.Delete(data, recursive: true);
}

static double Measure(string exe, string[] arguments)
{
    var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    foreach (var a in arguments) psi.ArgumentList.Add(a);
    var clock = Stopwatch.StartNew();
    using var p = Process.Start(psi) ?? throw new InvalidOperationException($"cannot start {exe}");
    p.ErrorDataReceived += (_, _) => { };
    p.BeginErrorReadLine();
    double at = -1;
    string? line;
    while ((line = p.StandardOutput.ReadLine()) != null)
        if (line.Trim() == "first-frame" && at < 0) at = clock.Elapsed.TotalMilliseconds;
    p.WaitForExit();
    if (at < 0) throw new InvalidOperationException($"{Path.GetFileName(exe)} exited with {p.ExitCode} before showing a frame (is a display available?)");
    return at;
}

static double Median(List<double> xs)
{
    var s = xs.Order().ToArray();
    return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
}

static string? FindOrBuildApp()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "OrbekFighters.slnx"))) dir = dir.Parent;
    if (dir == null) { Console.Error.WriteLine("cannot find the repository; pass --app PATH"); return null; }
    string exe = Path.Combine(dir.FullName, "src", "App", "bin", "Release", "net10.0", "OrbekFighters");
    Console.WriteLine("building the game (Release)...");
    var build = Process.Start(new ProcessStartInfo("dotnet", ["build", Path.Combine(dir.FullName, "src", "App"), "-c", "Release", "-v", "q", "--nologo"]) { UseShellExecute = false });
    build!.WaitForExit();
    if (build.ExitCode != 0 || !File.Exists(exe)) { Console.Error.WriteLine("the game's Release build failed"); return null; }
    return exe;
}

// The baseline: the same window size and flags as the game, cleared once.
static int BareWindow()
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
    Raylib.InitWindow(1280, 720, "bare window");
    if (!Raylib.IsWindowReady()) return 1;
    Raylib.SetTargetFPS(60);
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.EndDrawing();
    Console.WriteLine("first-frame");
    Console.Out.Flush();
    Raylib.CloseWindow();
    return 0;
}
