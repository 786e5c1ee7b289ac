using System.Reflection;
using Engine;
using Engine.RaylibBackend;

namespace Orbek.App;

/// <summary>The app's entry: parses the command line, boots the game and runs the window or the headless loop.</summary>
public static class AppMain
{
    public const int HeadlessDefaultFrames = 600;

    /// <summary>Exit codes (listed in the usage text).</summary>
    public const int ExitOk = 0, ExitFailure = 1, ExitUsage = 2, ExitSaveProblem = 3, ExitReplayDiffers = 4;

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
        Replay? replay = null;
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
            if (options.ReplayPath != null) replay = LoadReplay(options.ReplayPath);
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

        string userDataDir = options.ResolveDataDir(environment);
        // A replay fights on a copy of the saves as they were: the player's own are never touched.
        string dataDir = replay != null ? Directory.CreateTempSubdirectory("orbek-replay-").FullName : userDataDir;
        if (replay != null) FightRecorder.WriteFiles(replay, dataDir);
        HeadlessHost? headless = options.Headless ? new HeadlessHost(options.Seed) : null;
        var runtime = headless?.Runtime ?? new Runtime(options.Seed);
        runtime.Log.Logged += (level, text) => Echo(stderr, options.Verbose, level, text);

        // A broken save is told once per file here (the game shows the file and the remedy on
        // screen); its log entries stay off the error stream.
        Action<SaveProblem, bool> saveProblem = (problem, first) => { if (first) stderr.WriteLine(problem.OneLine); };
        SaveProblems.Reported += saveProblem;
        FightRecorder? recorder = null;
        try
        {
            int scene = replay != null ? GameSetting.level_play
                : options.Lan ? GameSetting.level_lobby
                : options.Scene ?? (options.StageId != null ? GameSetting.level_play : GameBoot.FirstScene);
            // The window's first screen is painted while the game is set up and the window opens.
            if (headless == null) GameBoot.PaintAhead(scene);

            var boot = new BootOptions
            {
                DataDir = dataDir, StageId = replay?.StageId ?? options.StageId, StartScene = scene,
                DeveloperKeys = replay?.DeveloperKeys ?? options.Dev,
            };
            // Sets the game up (begun already, or not); an exit code when the run cannot go on.
            int? SetUp(bool begun)
            {
                try
                {
                    if (begun) GameBoot.Register(runtime, boot);
                    else GameBoot.Setup(runtime, boot);
                    recorder = replay != null ? FightRecorder.Play(runtime, replay) : FightRecorder.Record(runtime);
                    // "Watch replay" opens a second window; a headless run only says where the recording is.
                    FightRecorder.Viewer = headless != null
                        ? file => runtime.Log.Info($"watch replay: the fight is in {file} (--replay plays it)")
                        : file => ReplayWindow.Launch(file, stderr);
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
                    return FailedToStart(stderr, options, ex);
                }

                // A folder that cannot be made is a save problem like any other: shown, not fatal.
                try { IOUntility.CreateFolder(dataDir); }
                catch (DataFileException) { }

                if (!runtime.RegisteredScenes.Contains(scene))
                    return BadUsage(stderr, $"--scene: no scene {scene} (scenes: {string.Join(", ", runtime.RegisteredScenes.Order())})");
                return null;
            }

            int exit;
            if (headless == null && replay == null && !options.Lan && options.StageId == null && scene == GameBoot.FirstScene)
            {
                // The plain start does most of setting the game up while the window opens (most of the
                // wait for the first frame): nothing in it but a fault can end the run before the main
                // menu shows. The settings, read for the window, are read after the first half.
                try { GameBoot.Begin(boot); }
                catch (Exception ex) { return FailedToStart(stderr, options, ex); }
                int? failed = null;
                exit = RunWindow(runtime, scene, options, script, replay, userDataDir, stdout, stderr, () => (failed = SetUp(begun: true)) == null);
                if (failed is int code) return code;
            }
            else
            {
                if (SetUp(begun: false) is int code) return code;
                exit = headless != null
                    ? RunHeadless(headless, scene, options, script, replay)
                    : RunWindow(runtime, scene, options, script, replay, userDataDir, stdout, stderr, null);
            }
            recorder?.Finish();
            if (replay != null && recorder != null && exit == ExitOk) exit = ReportReplay(recorder, replay, stdout, stderr);

            if (options.DumpPath != null)
            {
                try { StateDump.Write(options.DumpPath, runtime, Coins(runtime)); }
                catch (Exception ex)
                {
                    stderr.WriteLine($"error: could not write the dump '{options.DumpPath}': {ex.Message}");
                    if (exit == ExitOk) exit = ExitFailure;
                }
            }
            // A LAN match still running says goodbye, so the other machine reads "left" at once instead
            // of waiting out 5 s of silence.
            LanMatch.Of(runtime)?.Leave();
            if (exit == ExitOk && SaveProblems.Files.Count > 0) exit = ExitSaveProblem;
            return exit;
        }
        finally
        {
            SaveProblems.Reported -= saveProblem;
            recorder?.Detach();
            if (replay != null)
            {
                try { Directory.Delete(dataDir, recursive: true); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>A headless LAN run goes until its match is over, --frames, or ten minutes of game time
    /// (three whole rounds and the lobby take less than seven).</summary>
    public const int HeadlessLanFrames = 60 * 60 * 10;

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
                directAddress = address, directPort = port, quitAfterMatch = options.Headless || options.ScreenshotPath != null,
            });
        }
        if (options.AutoPlay != null) LanAutoPilot.Start(runtime, options.AutoPlay);
    }

    private static Replay LoadReplay(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--replay: cannot read '{path}': {ex.Message}");
        }
        try { return Replay.Parse(text); }
        catch (FormatException ex) { throw new UsageException($"--replay: '{path}' is not a recorded fight: {ex.Message}"); }
    }

    private static int ReportReplay(FightRecorder recorder, Replay replay, TextWriter stdout, TextWriter stderr)
    {
        if (recorder.Matches)
        {
            stdout.WriteLine($"replay: the fight ended as recorded ({replay.EndState})");
            return ExitOk;
        }
        stderr.WriteLine("replay: the fight ended in another state than the one recorded");
        stderr.WriteLine($"  recorded: {replay.EndState}");
        stderr.WriteLine($"  replayed: {recorder.PlayedEndState ?? "(the battle never loaded)"}");
        return ExitReplayDiffers;
    }

    private static int RunHeadless(HeadlessHost headless, int scene, AppOptions options, ScriptPlayer? script, Replay? replay)
    {
        var runtime = headless.Runtime;
        headless.Load(scene);
        if (replay != null)
        {
            foreach (var frame in replay.Frames)
            {
                frame.Apply(runtime);
                headless.FrameTime = frame.FrameTime;
                headless.Step();
            }
            return ExitOk;
        }
        // Two machines of a LAN match keep in step with the wall clock: their connection's clocks are
        // game time, and a peer far ahead of the other would take its silence for a lost connection.
        double? pace = options.Pace ?? (options.Lan ? 1 : null);
        if (pace is double p) LanMatch.Pace = p;
        StartLan(runtime, options);
        long frames = options.Frames ?? (options.Lan ? HeadlessLanFrames : Math.Max(HeadlessDefaultFrames, (script?.LastFrame ?? 0) + 60));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double frameSeconds = headless.FrameTime;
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

    /// <summary>
    /// Runs the window. <paramref name="setUp"/>, when given, finishes setting the game up while the
    /// window opens (false: the run cannot go on).
    /// </summary>
    private static int RunWindow(Runtime runtime, int scene, AppOptions options, ScriptPlayer? script, Replay? replay, string dataDir,
        TextWriter stdout, TextWriter stderr, Func<bool>? setUp)
    {
        // The main menu shows at once and starts its tune when it is written: the writing waits for
        // the first frame. A battle asked for on the command line wants its tunes as it opens.
        if (setUp != null) MusicLibrary.MakeInBackgroundLater();
        else MusicLibrary.MakeInBackground();
        var settings = UserSettings.Current;
        // A replay feeds each frame its recorded input and frame time, in a window of the recorded size.
        int played = 0;
        Action? beforeFrame = script == null ? null : () => script.Apply(runtime);
        if (replay != null) beforeFrame = () => replay.Frames[Math.Min(played++, replay.Frames.Count - 1)].Apply(runtime);
        ReplayFrame? first = replay != null && replay.Frames.Count > 0 ? replay.Frames[0] : null;
        var host = new RaylibWindowHost(new WindowOptions
        {
            Title = replay != null ? $"{GameBoot.Title} (replay)" : GameBoot.Title,
            Width = first?.Width ?? settings.WindowWidth,
            Height = first?.Height ?? settings.WindowHeight,
            Position = settings.WindowPosition,
            Fullscreen = replay == null && settings.Fullscreen,
            TargetFps = options.Fps,
            Icon = (64, WindowIcon.Pixels(64)),
            OnScreenshot = path => Toast.Show($"Screenshot saved: {path}"),
            OnClosing = replay == null ? KeepPlacement : null,
            Frames = replay?.Frames.Count ?? options.Frames,
            FrameTime = replay == null ? null : _ => replay.Frames[Math.Max(0, played - 1)].FrameTime,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFolder = dataDir,
            PollInput = script == null && replay == null && options.AutoPlay == null,
            Audio = !options.Mute,
            Messages = stderr,
            WhileOpening = setUp,
            OnOpened = () =>
            {
                LinkOpener.Launcher = new ProcessLinkLauncher(); // only the window opens links for real
                runtime.LoadSceneNow(scene);
                StartLan(runtime, options);
            },
            BeforeFrame = beforeFrame,
            OnFirstFrame = () =>
            {
                MusicLibrary.StartWriting();
                if (options.ReportFirstFrame) { stdout.WriteLine("first-frame"); stdout.Flush(); }
            },
        });
        return host.Run(runtime);
    }

    /// <summary>The window opens next time where and as it was closed (saved only when that changed).</summary>
    private static void KeepPlacement(WindowPlacement placement)
    {
        var settings = UserSettings.Current;
        var next = settings.Clone();
        next.Fullscreen = placement.Fullscreen;
        next.WindowWidth = Math.Clamp(placement.Width, UserSettings.MinWindowWidth, UserSettings.MaxWindowSide);
        next.WindowHeight = Math.Clamp(placement.Height, UserSettings.MinWindowHeight, UserSettings.MaxWindowSide);
        next.WindowPosition = (placement.X, placement.Y);
        if (next.Fullscreen == settings.Fullscreen && next.WindowWidth == settings.WindowWidth &&
            next.WindowHeight == settings.WindowHeight && next.WindowPosition == settings.WindowPosition) return;
        if (next.TrySave()) UserSettings.Current = next;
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

    private static int FailedToStart(TextWriter stderr, AppOptions options, Exception ex)
    {
        stderr.WriteLine(options.Verbose
            ? $"error: the game failed to start: {ex}"
            : $"error: the game failed to start: {ex.GetType().Name}: {ex.Message} (--verbose shows the details)");
        return ExitFailure;
    }

    private static int BadUsage(TextWriter stderr, string message)
    {
        stderr.WriteLine($"error: {message}");
        stderr.WriteLine();
        stderr.WriteLine(AppOptions.Usage);
        return ExitUsage;
    }
}
