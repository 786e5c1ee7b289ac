using System.Reflection;
using Engine;
using Engine.RaylibBackend;

namespace Orbek.App;

/// <summary>The app's entry: parses the command line, boots the game and runs the window or the headless loop.</summary>
public static class AppMain
{
    public const int HeadlessDefaultFrames = 600;

    /// <summary>Exit codes (listed in the usage text).</summary>
    public const int ExitOk = 0, ExitFailure = 1, ExitUsage = 2, ExitSaveProblem = 3;

    /// <summary>The version printed by --version.</summary>
    public static string VersionText =>
        $"{GameBoot.Title} {typeof(AppMain).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0"}";

    /// <summary>Runs the app; returns the process exit code (see <see cref="ExitOk"/> and the usage).</summary>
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
            if (options.Help) { stdout.WriteLine(AppOptions.Usage); return ExitOk; }
            if (options.Version) { stdout.WriteLine(VersionText); return ExitOk; }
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

        // Before anything else: without a display the window library dies without a word.
        if (!options.Headless && DisplayProbe.Problem(environment) is string noDisplay)
        {
            stderr.WriteLine(DisplayProbe.Explain(noDisplay));
            return ExitFailure;
        }

        string dataDir = options.ResolveDataDir(environment);
        HeadlessHost? headless = options.Headless ? new HeadlessHost(options.Seed) : null;
        var runtime = headless?.Runtime ?? new Runtime(options.Seed);
        runtime.Log.Logged += (level, text) => Echo(stderr, options.Verbose, level, text);

        // A broken save is told once per file here (the game shows the file and the remedy on
        // screen); its log entries stay off the error stream.
        Action<SaveProblem, bool> saveProblem = (problem, first) => { if (first) stderr.WriteLine(problem.OneLine); };
        SaveProblems.Reported += saveProblem;
        try
        {
            int scene = options.Lan ? GameSetting.level_lobby
                : options.Scene ?? (options.StageId != null ? GameSetting.level_play : GameBoot.FirstScene);
            try
            {
                GameBoot.Setup(runtime, new BootOptions
                {
                    DataDir = dataDir, StageId = options.StageId, StartScene = scene, DeveloperKeys = options.Dev,
                });
            }
            catch (ArgumentException ex) when (options.StageId != null && ex.ParamName == "stageId")
            {
                return BadUsage(stderr, $"--stage: {ex.Message.Split(" (Parameter")[0]}");
            }
            catch (DataFileException)
            {
                // The stage list cannot be read: the battle cannot be set up. The main menu opens
                // with the message on screen (already reported).
                scene = GameBoot.FirstScene;
            }
            catch (Exception ex)
            {
                stderr.WriteLine(options.Verbose
                    ? $"error: the game failed to start: {ex}"
                    : $"error: the game failed to start: {ex.GetType().Name}: {ex.Message} (--verbose shows the details)");
                return ExitFailure;
            }

            // A folder that cannot be made is a save problem like any other: shown, not fatal.
            try { IOUntility.CreateFolder(dataDir); }
            catch (DataFileException) { }

            if (!runtime.RegisteredScenes.Contains(scene))
                return BadUsage(stderr, $"--scene: no scene {scene} (scenes: {string.Join(", ", runtime.RegisteredScenes.Order())})");

            int exit = headless != null
                ? RunHeadless(headless, scene, options, script)
                : RunWindow(runtime, scene, options, script, dataDir, stdout, stderr);

            if (options.DumpPath != null)
            {
                try { StateDump.Write(options.DumpPath, runtime, Coins(runtime)); }
                catch (Exception ex)
                {
                    stderr.WriteLine($"error: could not write the dump '{options.DumpPath}': {ex.Message}");
                    if (exit == ExitOk) exit = ExitFailure;
                }
            }
            if (exit == ExitOk && SaveProblems.Files.Count > 0) exit = ExitSaveProblem;
            return exit;
        }
        finally
        {
            SaveProblems.Reported -= saveProblem;
        }
    }

    /// <summary>A headless LAN run goes until its match is over (or --frames).</summary>
    public const int HeadlessLanFrames = 60 * 60 * 30;

    private static void StartLan(Runtime runtime, AppOptions options)
    {
        if (options.Lan)
        {
            string? address = null;
            int port = 0;
            if (options.LanJoinAddress != null) LanShortcut.TryParseAddress(options.LanJoinAddress, out address, out port);
            LanShortcut.Start(runtime, new LanShortcut
            {
                host = options.LanHost != null, roomName = options.LanHost ?? LobbyCreateGameMenu.DefaultName,
                directAddress = address, directPort = port, quitAfterMatch = options.Headless,
            });
        }
        if (options.AutoPlay != null) LanAutoPilot.Start(runtime, options.AutoPlay);
    }

    private static int RunHeadless(HeadlessHost headless, int scene, AppOptions options, ScriptPlayer? script)
    {
        var runtime = headless.Runtime;
        long frames = options.Frames ?? (options.Lan ? HeadlessLanFrames : Math.Max(HeadlessDefaultFrames, (script?.LastFrame ?? 0) + 60));
        // Two machines of a LAN match keep in step with the wall clock: their connection's clocks are
        // game time, and a peer far ahead of the other would take its silence for a lost connection.
        double? pace = options.Pace ?? (options.Lan ? 1 : null);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double frameSeconds = headless.FrameTime;
        headless.Load(scene);
        StartLan(runtime, options);
        for (long i = 0; i < frames && !runtime.QuitRequested; i++)
        {
            script?.Apply(runtime);
            headless.Step();
            if (pace is double x)
            {
                double due = (i + 1) * frameSeconds / x - clock.Elapsed.TotalSeconds;
                if (due > 0.001) Thread.Sleep(TimeSpan.FromSeconds(due));
            }
        }
        return ExitOk;
    }

    private static int RunWindow(Runtime runtime, int scene, AppOptions options, ScriptPlayer? script, string dataDir,
        TextWriter stdout, TextWriter stderr)
    {
        LinkOpener.Launcher = new ProcessLinkLauncher(); // only the window opens links for real
        MusicLibrary.MakeInBackground();
        var host = new RaylibWindowHost(new WindowOptions
        {
            Title = GameBoot.Title,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFolder = dataDir,
            PollInput = script == null && options.AutoPlay == null,
            Audio = !options.Mute,
            Messages = stderr,
            OnOpened = () =>
            {
                runtime.LoadSceneNow(scene);
                StartLan(runtime, options);
            },
            BeforeFrame = script == null ? null : () => script.Apply(runtime),
            OnFirstFrame = options.ReportFirstFrame ? () => { stdout.WriteLine("first-frame"); stdout.Flush(); } : null,
        });
        return host.Run(runtime);
    }

    /// <summary>
    /// The log's errors on the error stream: their first line, or everything (all levels, stacks)
    /// with --verbose. Data-file failures are left out: they get their own line, once per file.
    /// </summary>
    private static void Echo(TextWriter stderr, bool verbose, LogLevel level, string text)
    {
        if (verbose)
        {
            stderr.WriteLine($"[{level}] {text}");
            return;
        }
        if (level is not (LogLevel.Error or LogLevel.Exception)) return;
        int end = text.IndexOf('\n');
        var line = end < 0 ? text : text[..end];
        if (line.Contains(DataFileException.MessageStart, StringComparison.Ordinal) &&
            SaveProblems.Files.Any(p => line.Contains(p.File, StringComparison.Ordinal))) return;
        stderr.WriteLine($"[{level}] {line}");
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
        return ExitUsage;
    }
}
