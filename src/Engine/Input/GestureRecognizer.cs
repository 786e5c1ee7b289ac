using System.Numerics;

namespace Engine;

/// <summary>
/// One finished (or lifted) touch, as the gesture recogniser reports it. Positions are window
/// pixels with y growing upwards (the window height minus the pointer's y).
/// </summary>
/// <param name="StartPosition">Where the finger went down.</param>
/// <param name="Position">Where it is now (for a finished gesture: where it was lifted).</param>
/// <param name="Duration">Real seconds since the finger went down.</param>
/// <param name="IsOverControl">Whether the finger went down over an on-screen control.</param>
public readonly record struct Gesture(Vector2 StartPosition, Vector2 Position, float Duration, bool IsOverControl)
{
    /// <summary>Position minus start (pixels, y up).</summary>
    public Vector2 SwipeVector => Position - StartPosition;
    public float SwipeLength => SwipeVector.Length();
}

/// <summary>
/// Turns the pointer into finished taps and swipes. A tap is a touch lifted within
/// <see cref="TapMaxTime"/> that never travelled as far as the swipe threshold; a swipe is a touch
/// lifted at least the swipe threshold away from where it started, however long it took. The
/// threshold is <see cref="SwipeMinDistance"/> pixels at <see cref="ReferenceDpi"/>, scaled by the
/// screen's density. A touch that wandered off and came back is neither; every lift also raises
/// <see cref="FingerUp"/>, after the tap or swipe.
/// <para>Timing uses the unscaled clock, so a paused game (time scale 0) can still be tapped.
/// Listeners run inside the runtime's error containment: one that throws is logged and neither
/// the other listeners nor the frame are affected.</para>
/// </summary>
public sealed class GestureRecognizer
{
    private readonly Runtime _runtime;
    private readonly Listeners<Gesture> _tap = new();
    private readonly Listeners<Gesture> _swipe = new();
    private readonly Listeners<Gesture> _down = new();
    private readonly Listeners<Gesture> _up = new();

    private bool _touching;
    private Vector2 _start;       // y up
    private float _startTime;     // real seconds
    private float _farthest;      // pixels from the start, the most so far
    private bool _startOverControl;

    internal GestureRecognizer(Runtime runtime) => _runtime = runtime;

    /// <summary>Longest touch, in real seconds, that still counts as a tap.</summary>
    public float TapMaxTime { get; set; } = 0.5f;

    /// <summary>Travel, in pixels at the reference density, from which a touch is a swipe.</summary>
    public float SwipeMinDistance { get; set; } = 50f;

    /// <summary>The density at which <see cref="SwipeMinDistance"/> holds as given.</summary>
    public float ReferenceDpi { get; set; } = 200f;

    /// <summary>When false, no gestures are reported (touches in progress are dropped).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The swipe threshold in pixels on this screen.</summary>
    public float SwipeThreshold
    {
        get
        {
            float dpi = _runtime.Screen.Dpi;
            float reference = ReferenceDpi > 0 ? ReferenceDpi : 200f;
            return SwipeMinDistance * (dpi > 0 && float.IsFinite(dpi) ? dpi / reference : 1f);
        }
    }

    /// <summary>Whether a finger is down now.</summary>
    public bool IsTouching => _touching;

    public event Action<Gesture> Tap { add => _tap.Add(value); remove => _tap.Remove(value); }
    public event Action<Gesture> Swipe { add => _swipe.Add(value); remove => _swipe.Remove(value); }
    public event Action<Gesture> FingerDown { add => _down.Add(value); remove => _down.Remove(value); }
    public event Action<Gesture> FingerUp { add => _up.Add(value); remove => _up.Remove(value); }

    /// <summary>The touch in progress (start, now, time so far); default when no finger is down.</summary>
    public Gesture Current => _touching ? Make(YUp(_runtime.Input.Pointer)) : default;

    internal void Update()
    {
        var input = _runtime.Input;
        if (!Enabled) { _touching = false; return; }
        var now = YUp(input.Pointer);

        if (input.PointerPressed)
        {
            _touching = true;
            _start = now;
            _startTime = _runtime.Time.RealTime;
            _farthest = 0;
            _startOverControl = _runtime.Ui.IsPointerOverControl(input.Pointer);
            _down.Raise(_runtime, Make(now), "GestureRecognizer.FingerDown listener");
            return;
        }
        if (!_touching) return;

        float travelled = Vector2.Distance(now, _start);
        if (travelled > _farthest) _farthest = travelled;
        if (!input.PointerReleased) return;

        _touching = false;
        var gesture = Make(now);
        float threshold = SwipeThreshold;
        if (travelled >= threshold) _swipe.Raise(_runtime, gesture, "GestureRecognizer.Swipe listener");
        else if (_farthest < threshold && gesture.Duration <= TapMaxTime + 1e-4f) _tap.Raise(_runtime, gesture, "GestureRecognizer.Tap listener");
        _up.Raise(_runtime, gesture, "GestureRecognizer.FingerUp listener");
    }

    private Gesture Make(Vector2 now) => new(_start, now, _runtime.Time.RealTime - _startTime, _startOverControl);

    private Vector2 YUp(Vector2 window) => new(window.X, _runtime.Screen.Height - window.Y);
}
