using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>What the window host is asked to do.</summary>
public sealed class WindowOptions
{
    public string Title { get; init; } = "Game";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public int TargetFps { get; init; } = 60;

    /// <summary>
    /// Multisampled edges (4 samples a pixel). Off by default: the shapes smooth their own edges, and
    /// under a software renderer multisampling costs about half of a battle frame.
    /// </summary>
    public bool Antialias { get; init; }

    /// <summary>Stop after this many frames (null: run until the window is closed).</summary>
    public long? Frames { get; init; }

    /// <summary>A PNG written from the last frame before the window closes.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Where F12 screenshots go (the working folder when null).</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>Read the mouse and keyboard into the runtime (off while a script plays the input).</summary>
    public bool PollInput { get; init; } = true;

    /// <summary>
    /// Work that needs no window, run on a worker thread while the window opens (opening it is most
    /// of the wait before the first frame). The host waits for it before anything else touches the
    /// runtime; when it returns false the window closes without a frame and <see cref="RaylibWindowHost.Run"/> returns 1.
    /// </summary>
    public Func<bool>? WhileOpening { get; init; }

    /// <summary>Called once the window is open, before the first frame (load the first scene here).</summary>
    public Action? OnOpened { get; init; }

    /// <summary>Called before every frame, after the input is polled (scripted input goes here).</summary>
    public Action? BeforeFrame { get; init; }

    /// <summary>Called once, right after the first frame has been presented.</summary>
    public Action? OnFirstFrame { get; init; }

    /// <summary>Messages of the host (screenshot paths, errors).</summary>
    public TextWriter? Messages { get; init; }

    /// <summary>Open the audio device (off for benchmarks and silent runs).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Where the window opens (null: centred by the system), and whether it opens fullscreen (borderless).</summary>
    public (int X, int Y)? Position { get; init; }
    public bool Fullscreen { get; init; }

    /// <summary>The window's icon: square RGBA pixels, rows from the top.</summary>
    public (int Size, byte[] Rgba)? Icon { get; init; }

    /// <summary>Called with the file of every F12 screenshot once it is written.</summary>
    public Action<string>? OnScreenshot { get; init; }

    /// <summary>Called as the window closes, with where it was and how big (to open it there next time).</summary>
    public Action<WindowPlacement>? OnClosing { get; init; }

    /// <summary>Called after every frame with what its three parts took (benchmarks).</summary>
    public Action<FrameCost>? OnFrameCost { get; init; }

    /// <summary>The frame time to run instead of the measured one (a replay runs its recorded times).</summary>
    public Func<float, float>? FrameTime { get; init; }
}

/// <summary>
/// What one window frame took, in stopwatch ticks: the update (input, the runtime's frame, sound),
/// the draw calls, and the present (the end of drawing: the buffer rasterised and swapped, and the
/// wait for the frame cap).
/// </summary>
public readonly record struct FrameCost(long Update, long Draw, long Present);

/// <summary>The window's place when it closed: its size and position as a window, and whether it was fullscreen.</summary>
public readonly record struct WindowPlacement(int Width, int Height, int X, int Y, bool Fullscreen);

/// <summary>
/// Runs a runtime in a native window: polls the mouse (the finger) and the keyboard into the
/// runtime's raw input, steps a frame with the real frame time and draws it. F11 toggles
/// fullscreen, F12 saves a screenshot, F3 toggles the collider outlines.
/// </summary>
public sealed class RaylibWindowHost
{
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    private readonly WindowOptions _options;
    private int _screenshotNumber;

    public RaylibWindowHost(WindowOptions options) => _options = options;

    /// <summary>
    /// The window's flags: resizable, multisampled if asked, and in step with the display unless uncapped
    /// (a target of 0 frames a second runs as fast as the frames are drawn).
    /// </summary>
    public static ConfigFlags Flags(int targetFps, bool antialias = false) =>
        ConfigFlags.ResizableWindow | (antialias ? ConfigFlags.Msaa4xHint : 0) | (targetFps > 0 ? ConfigFlags.VSyncHint : 0);

    /// <summary>Frames run by the last <see cref="Run"/>.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Opens the window, runs frames until it is closed or the frame count is reached; returns an exit code.</summary>
    public int Run(Runtime runtime)
    {
        var messages = _options.Messages ?? Console.Error;
        if (DisplayProbe.Problem(Environment.GetEnvironmentVariable) is string noDisplay)
        {
            messages.WriteLine(DisplayProbe.Explain(noDisplay));
            return 1;
        }
        var opening = _options.WhileOpening is { } work ? Task.Factory.StartNew(work, TaskCreationOptions.LongRunning) : null;
        var graphics = new RaylibGraphics();
        graphics.Fonts.Preload();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(Flags(_options.TargetFps, _options.Antialias));
        Raylib.InitWindow(Math.Max(640, _options.Width), Math.Max(360, _options.Height), _options.Title);
        if (!Raylib.IsWindowReady())
        {
            opening?.Wait();
            messages.WriteLine("error: could not open a window (is a display available? try --headless)");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        ApplyPlacement();
        Raylib.SetTargetFPS(_options.TargetFps);
        Rlgl.DisableBackfaceCulling();

        RaylibAudio? audio = null;
        try
        {
            if (opening != null && !opening.Result) return 1;
            if (_options.Audio)
            {
                audio = new RaylibAudio();
                runtime.Audio = audio;
            }
            UpdateScreen(runtime);
            runtime.Contain(_options.OnOpened ?? Nothing, "opening the first scene");
            FramesRun = 0;
            int exitCode = 0;
            bool first = true;
            // A new scene paints its art in its first frames; those pauses must not count as game
            // time (the curtains of a battle would be half open before the player sees them).
            var scene = runtime.ActiveScene;
            int settle = 2;
            while (!Raylib.WindowShouldClose() && !runtime.QuitRequested)
            {
                if (_options.Frames is long limit && FramesRun >= limit) break;
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                if (_options.PollInput) PollInput(runtime.RawInput);
                HandleHostKeys(runtime, messages);
                UpdateScreen(runtime);
                if (_options.BeforeFrame != null) runtime.Contain(_options.BeforeFrame, "scripted input");
                float dt = Raylib.GetFrameTime();
                if (settle > 0) { settle--; dt = MathF.Min(dt, 1f / 60f); }
                if (_options.FrameTime != null) dt = _options.FrameTime(dt);
                runtime.Frame(dt);
                ShowCursorFor(runtime.Input.LastDevice);
                if (runtime.ActiveScene != scene) { scene = runtime.ActiveScene; settle = 2; }
                runtime.Audio.Update();

                long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                try
                {
                    graphics.BeginFrame();
                    runtime.Render(graphics);
                }
                catch (Exception ex) { runtime.Log.Exception(ex, "drawing the frame"); }
                long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
                FramesRun++;
                // The last frame: the frame limit, or the game asked to quit during this frame.
                bool last = (_options.Frames is long l && FramesRun >= l) || runtime.QuitRequested;
                if (last && _options.ScreenshotPath != null)
                {
                    Rlgl.DrawRenderBatchActive();
                    if (!SaveScreen(_options.ScreenshotPath, messages)) exitCode = 1;
                }
                if (_pendingShot != null)
                {
                    Rlgl.DrawRenderBatchActive();
                    if (SaveScreen(_pendingShot, messages))
                    {
                        messages.WriteLine($"screenshot: {_pendingShot}");
                        runtime.Log.Info($"screenshot saved to {_pendingShot}");
                        var shot = _pendingShot;
                        if (_options.OnScreenshot != null) runtime.Contain(() => _options.OnScreenshot(shot), "telling of the screenshot");
                    }
                    _pendingShot = null;
                    _sweepDuplicateFrames = 2;
                }
                if (_sweepDuplicateFrames > 0) { _sweepDuplicateFrames--; RemoveLibraryScreenshots(); }
                Raylib.EndDrawing();
                _options.OnFrameCost?.Invoke(new FrameCost(t1 - t0, t2 - t1, System.Diagnostics.Stopwatch.GetTimestamp() - t2));
                if (first)
                {
                    first = false;
                    _options.OnFirstFrame?.Invoke();
                }
            }
            if (_options.ScreenshotPath != null && _options.Frames == null && !runtime.QuitRequested)
                messages.WriteLine("note: the screenshot is taken after the last of a set number of frames, or when the game quits; neither happened");
            return exitCode;
        }
        finally
        {
            if (_options.OnClosing != null) runtime.Contain(() => _options.OnClosing(CurrentPlacement()), "keeping the window's place");
            graphics.Dispose();
            if (audio != null)
            {
                runtime.Audio = new RecordingAudio();
                audio.Dispose();
            }
            Raylib.CloseWindow();
        }
    }

    private static void Nothing() { }

    private static void UpdateScreen(Runtime runtime)
    {
        runtime.Screen.Width = Math.Max(1, Raylib.GetRenderWidth());
        runtime.Screen.Height = Math.Max(1, Raylib.GetRenderHeight());
        runtime.Screen.Focused = Raylib.IsWindowFocused();
    }

    // Where the window was as a window before it went fullscreen (the size to come back to next time).
    private WindowPlacement _windowed;

    private unsafe void ApplyPlacement()
    {
        if (_options.Icon is var (size, rgba) && size > 0 && rgba.Length == size * size * 4)
        {
            fixed (byte* pixels = rgba)
            {
                var image = new Image { Data = pixels, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Raylib.SetWindowIcon(image);
            }
        }
        Raylib.SetWindowMinSize(640, 360);
        if (_options.Position is var (x, y) && OnSomeMonitor(x, y)) Raylib.SetWindowPosition(x, y);
        var at = Raylib.GetWindowPosition();
        _windowed = new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y, false);
        if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();
    }

    // A position kept from another set of screens could put the window out of sight: it is used only
    // when the title bar would land on one of today's monitors.
    private static bool OnSomeMonitor(int x, int y)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            if (x + 40 >= at.X && x < at.X + Raylib.GetMonitorWidth(m) - 40 && y >= at.Y && y < at.Y + Raylib.GetMonitorHeight(m) - 40)
                return true;
        }
        return false;
    }

    private WindowPlacement CurrentPlacement()
    {
        bool fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
        if (fullscreen) return _windowed with { Fullscreen = true };
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y, false);
    }

    private bool _cursorHidden;

    /// <summary>The mouse pointer is hidden while a pad is in use and comes back when the mouse or keyboard is.</summary>
    private void ShowCursorFor(InputDevice device)
    {
        bool hide = device == InputDevice.Pad;
        if (hide == _cursorHidden) return;
        _cursorHidden = hide;
        if (hide) Raylib.HideCursor();
        else Raylib.ShowCursor();
    }

    private static void PollInput(InputState raw)
    {
        raw.Pointer = Raylib.GetMousePosition();
        raw.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        raw.PointerPresent = Raylib.IsCursorOnScreen() || raw.PointerDown;
        for (int k = 1; k < KeyMap.Length; k++)
            if (KeyMap[k] != KeyboardKey.Null) raw.SetKey((Key)k, Raylib.IsKeyDown(KeyMap[k]));
        PollPad(raw);
        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
            if (c >= 32 && System.Text.Rune.IsValid(c)) raw.TypeText(new System.Text.Rune(c).ToString());
    }

    private static readonly (GamepadButton from, PadButton to)[] PadMap =
    [
        (GamepadButton.RightFaceDown, PadButton.South), (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West), (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp), (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft), (GamepadButton.LeftFaceRight, PadButton.DpadRight),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.LeftTrigger2, PadButton.LeftTrigger), (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Select),
        (GamepadButton.LeftThumb, PadButton.LeftStick), (GamepadButton.RightThumb, PadButton.RightStick),
    ];

    /// <summary>
    /// The first pad found, asked afresh every frame: a pad plugged in or pulled out mid-game is
    /// picked up or released on the next frame. Analogue triggers past half-way count as pressed.
    /// </summary>
    private static void PollPad(InputState raw)
    {
        int pad = -1;
        for (int i = 0; i < 4 && pad < 0; i++) if (Raylib.IsGamepadAvailable(i)) pad = i;
        raw.PadConnected = pad >= 0;
        if (pad < 0)
        {
            raw.PadName = "";
            return;
        }
        if (raw.PadName.Length == 0) raw.PadName = Raylib.GetGamepadName_(pad) ?? "pad";
        foreach (var (from, to) in PadMap) raw.SetPad(to, Raylib.IsGamepadButtonDown(pad, from));
        if (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) > 0.5f) raw.SetPad(PadButton.LeftTrigger, true);
        if (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) > 0.5f) raw.SetPad(PadButton.RightTrigger, true);
        var stick = new System.Numerics.Vector2(
            Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        // A small dead zone: a resting stick never drifts a fighter.
        raw.PadStick = stick.LengthSquared() < 0.04f ? System.Numerics.Vector2.Zero : stick;
    }

    private void HandleHostKeys(Runtime runtime, TextWriter messages)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) runtime.DebugDrawColliders = !runtime.DebugDrawColliders;
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            {
                var at = Raylib.GetWindowPosition();
                _windowed = new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y, false);
            }
            Raylib.ToggleBorderlessWindowed();
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            string folder = _options.ScreenshotFolder ?? Directory.GetCurrentDirectory();
            string path;
            do path = Path.Combine(folder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}-{++_screenshotNumber}.png");
            while (File.Exists(path));
            // Taken from this frame's picture once it is drawn.
            _pendingShot = path;
        }
    }

    private string? _pendingShot;
    private int _sweepDuplicateFrames;

    /// <summary>
    /// The native library saves its own "screenshotNNN.png" in the working folder on F12 as well;
    /// ours (named, in the data folder, logged) replaces it, so the fresh duplicate is removed.
    /// </summary>
    private static void RemoveLibraryScreenshots()
    {
        try
        {
            var since = DateTime.UtcNow.AddSeconds(-3);
            foreach (var f in Directory.EnumerateFiles(Directory.GetCurrentDirectory(), "screenshot???.png"))
            {
                var name = Path.GetFileNameWithoutExtension(f);
                if (name.Length == 13 && char.IsAsciiDigit(name[10]) && char.IsAsciiDigit(name[11]) && char.IsAsciiDigit(name[12]) &&
                    File.GetLastWriteTimeUtc(f) >= since)
                    File.Delete(f);
            }
        }
        catch (Exception) { /* the working folder is not ours to worry about */ }
    }

    /// <summary>Saves what has been drawn so far in this frame's buffer as a PNG.</summary>
    private static bool SaveScreen(string path, TextWriter messages)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (!ok) messages.WriteLine($"error: could not write the screenshot {path}");
            return ok;
        }
        catch (Exception ex)
        {
            messages.WriteLine($"error: could not write the screenshot {path}: {ex.Message}");
            return false;
        }
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        for (Key k = Key.A; k <= Key.Z; k++) map[(int)k] = KeyboardKey.A + (k - Key.A);
        for (Key k = Key.D0; k <= Key.D9; k++) map[(int)k] = KeyboardKey.Zero + (k - Key.D0);
        for (Key k = Key.F1; k <= Key.F12; k++) map[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Delete] = KeyboardKey.Delete;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        return map;
    }
}
