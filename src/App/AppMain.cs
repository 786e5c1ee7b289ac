using Engine;
using Engine.RaylibBackend;

namespace Orbek.App;

/// <summary>The app's entry: parses the command line, boots the game and runs the window or the headless loop.</summary>
public static class AppMain
{
    public const int HeadlessDefaultFrames = 600;

    /// <summary>Runs the app; returns the process exit code (0 ok, 1 failure, 2 bad command line).</summary>
    public static int Run(string[] args, TextWriter? stdout = null, TextWriter? stderr = null, Func<string, string?>? environment = null)
    {
        stdout ??= Console.Out;
        stderr ??= Console.Error;
        environment ??= Environment.GetEnvironmentVariable;

        AppOptions options;
        ScriptPlayer? script = null;
        try
        {
            options = AppOptions.Parse(args);
            if (options.Help) { stdout.WriteLine(AppOptions.Usage); return 0; }
            if (options.ScriptPath != null)
            {
                if (!File.Exists(options.ScriptPath)) throw new UsageException($"--script: no file '{options.ScriptPath}'");
                script = ScriptPlayer.Load(options.ScriptPath);
            }
        }
        catch (Exception ex) when (ex is UsageException or ScriptException)
        {
            return BadUsage(stderr, ex.Message);
        }

        string dataDir = options.ResolveDataDir(environment);
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception ex) { return BadUsage(stderr, $"--data-dir: cannot create '{dataDir}': {ex.Message}"); }

        HeadlessHost? headless = options.Headless ? new HeadlessHost(options.Seed) : null;
        var runtime = headless?.Runtime ?? new Runtime(options.Seed);
        runtime.Log.Logged += (level, text) =>
        {
            if (level is LogLevel.Error or LogLevel.Exception) stderr.WriteLine($"[{level}] {text}");
        };

        try
        {
            GameBoot.Setup(runtime, new BootOptions { DataDir = dataDir, StageId = options.StageId, StartScene = options.Scene });
        }
        catch (ArgumentException ex) when (options.StageId != null && ex.ParamName == "stageId")
        {
            return BadUsage(stderr, $"--stage: {ex.Message.Split(" (Parameter")[0]}");
        }
        catch (Exception ex)
        {
            stderr.WriteLine($"error: the game failed to start: {ex}");
            return 1;
        }

        int scene = options.Scene ?? GameBoot.FirstScene;
        if (!runtime.RegisteredScenes.Contains(scene))
            return BadUsage(stderr, $"--scene: no scene {scene} (scenes: {string.Join(", ", runtime.RegisteredScenes.Order())})");

        int exit;
        if (headless != null)
        {
            long frames = options.Frames ?? Math.Max(HeadlessDefaultFrames, (script?.LastFrame ?? 0) + 60);
            headless.Load(scene);
            for (long i = 0; i < frames && !runtime.QuitRequested; i++)
            {
                script?.Apply(runtime);
                headless.Step();
            }
            exit = 0;
        }
        else
        {
            var host = new RaylibWindowHost(new WindowOptions
            {
                Title = GameBoot.Title,
                Frames = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
                ScreenshotFolder = dataDir,
                PollInput = script == null,
                Audio = !options.Mute,
                Messages = stderr,
                OnOpened = () => runtime.LoadSceneNow(scene),
                BeforeFrame = script == null ? null : () => script.Apply(runtime),
                OnFirstFrame = options.ReportFirstFrame ? () => { stdout.WriteLine("first-frame"); stdout.Flush(); } : null,
            });
            exit = host.Run(runtime);
        }

        if (options.DumpPath != null)
        {
            try { StateDump.Write(options.DumpPath, runtime, Coins(runtime)); }
            catch (Exception ex)
            {
                stderr.WriteLine($"error: could not write the dump '{options.DumpPath}': {ex.Message}");
                if (exit == 0) exit = 1;
            }
        }
        return exit;
    }

    private static int Coins(Runtime runtime)
    {
        try { return GameBoot.Coins; }
        catch (Exception ex) { runtime.Log.Exception(ex, "reading the coins for the dump"); return 0; }
    }

    private static int BadUsage(TextWriter stderr, string message)
    {
        stderr.WriteLine($"error: {message}");
        stderr.WriteLine();
        stderr.WriteLine(AppOptions.Usage);
        return 2;
    }
}
