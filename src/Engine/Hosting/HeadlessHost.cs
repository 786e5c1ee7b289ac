using System.Numerics;

namespace Engine;

/// <summary>
/// Runs a runtime without a window: fixed frame time, recorded drawing and sound, injected input.
/// Tests, benchmarks and the app's headless mode drive the game through it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int seed = 0, float frameTime = 1f / 60f)
    {
        FrameTime = frameTime;
        Audio = new RecordingAudio();
        Runtime = new Runtime(seed, Audio);
    }

    public Runtime Runtime { get; }
    public RecordingGraphics Graphics { get; } = new();
    public RecordingAudio Audio { get; }
    public float FrameTime { get; set; }

    /// <summary>When false, frames are stepped without being drawn (faster for long runs).</summary>
    public bool Render { get; set; } = true;

    public long Frame => Runtime.Time.FrameCount;

    public HeadlessHost Scene(int index, string name, Action<Runtime> build)
    {
        Runtime.RegisterScene(index, name, build);
        return this;
    }

    public HeadlessHost Load(int index)
    {
        Runtime.LoadSceneNow(index);
        return this;
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public HeadlessHost Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Frame(FrameTime);
            Audio.FrameSeconds = FrameTime;
            Audio.Update();
            if (Render) Runtime.Render(Graphics);
        }
        return this;
    }

    /// <summary>Steps until the condition holds, at most <paramref name="maxFrames"/>; returns whether it did.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public HeadlessHost StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime));

    // ---- input -------------------------------------------------------------------

    /// <summary>Converts a point on the 1280 x 720 reference canvas (y down) to window pixels.</summary>
    public Vector2 CanvasToWindow(Vector2 canvas) => Runtime.Ui.CanvasToWindow(canvas);

    public HeadlessHost PointerAt(Vector2 window) { Runtime.RawInput.Pointer = window; return this; }
    public HeadlessHost PointerDown(Vector2 window) { Runtime.RawInput.Pointer = window; Runtime.RawInput.PointerDown = true; return this; }
    public HeadlessHost PointerUp() { Runtime.RawInput.PointerDown = false; return this; }

    /// <summary>A tap at a window point: press for one frame, release the next.</summary>
    public HeadlessHost Tap(Vector2 window)
    {
        PointerDown(window).Step();
        PointerUp().Step();
        return this;
    }

    /// <summary>A drag from a to b over <paramref name="frames"/> frames, then release.</summary>
    public HeadlessHost Swipe(Vector2 from, Vector2 to, int frames = 6)
    {
        frames = Math.Max(1, frames);
        PointerDown(from).Step();
        for (int i = 1; i <= frames; i++) PointerAt(Vector2.Lerp(from, to, i / (float)frames)).Step();
        PointerUp().Step();
        return this;
    }

    public HeadlessHost KeyDown(Key key) { Runtime.RawInput.SetKey(key, true); return this; }
    public HeadlessHost KeyUp(Key key) { Runtime.RawInput.SetKey(key, false); return this; }

    /// <summary>Press a key for one frame, then release it.</summary>
    public HeadlessHost Press(Key key) { KeyDown(key).Step(); KeyUp(key).Step(); return this; }

    /// <summary>Press a pad button for one frame, then release it (the pad is plugged in first).</summary>
    public HeadlessHost Press(PadButton button)
    {
        Runtime.RawInput.PadConnected = true;
        Runtime.RawInput.SetPad(button, true);
        Step();
        Runtime.RawInput.SetPad(button, false);
        Step();
        return this;
    }

    // ---- lookup ------------------------------------------------------------------

    public SceneObject? Find(string path) => Runtime.FindObject(path);
    public T? FindFirst<T>() where T : class => Runtime.FindFirst<T>();
}
