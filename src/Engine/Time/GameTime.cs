namespace Engine;

/// <summary>Frame time, the unscaled clock, the fixed physics step and the time scale.</summary>
public sealed class GameTime
{
    /// <summary>Physics runs in fixed steps of this much scaled time.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>A long frame (a hitch, a debugger stop) counts as at most this much.</summary>
    public float MaxFrameTime { get; set; } = 1f / 3f;

    /// <summary>At most this many physics steps run in one frame.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    private float _timeScale = 1f;
    private float _accumulator;

    /// <summary>Multiplies frame time; 0 freezes game time and physics.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled seconds of the current frame (the fixed step while inside a physics step).</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the runtime began.</summary>
    public float Time { get; private set; }

    /// <summary>Real seconds since the runtime began.</summary>
    public float RealTime { get; private set; }

    public float FixedDeltaTime => FixedStep;
    public long FrameCount { get; private set; }
    public bool InPhysicsStep { get; private set; }

    private float _frameDelta;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        realDelta = MathF.Min(realDelta, MaxFrameTime);
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        RealTime += realDelta;
        _frameDelta = realDelta * _timeScale;
        DeltaTime = _frameDelta;
        Time += _frameDelta;
        _accumulator += _frameDelta;
    }

    /// <summary>True while another physics step is due in this frame; consumes it.</summary>
    internal bool TakePhysicsStep(ref int taken)
    {
        if (_timeScale <= 0) { _accumulator = 0; return false; }
        if (_accumulator + 1e-6f < FixedStep) return false;
        if (taken >= MaxStepsPerFrame) { _accumulator = 0; return false; }
        _accumulator -= FixedStep;
        taken++;
        return true;
    }

    /// <summary>The clocks as they stand, to start a replay from the same instant.</summary>
    public ClockState Capture() => new(Time, RealTime, _accumulator, FrameCount, _timeScale);

    /// <summary>Puts the clocks where <see cref="Capture"/> found them (before the first frame of a replay).</summary>
    public void Restore(ClockState state)
    {
        Time = state.Time;
        RealTime = state.RealTime;
        _accumulator = state.Accumulator;
        FrameCount = state.FrameCount;
        TimeScale = state.TimeScale;
    }

    internal void EnterPhysics() { InPhysicsStep = true; DeltaTime = FixedStep; }
    internal void LeavePhysics() { InPhysicsStep = false; DeltaTime = _frameDelta; }
}

/// <summary>The clocks of a <see cref="GameTime"/> at one instant.</summary>
public readonly record struct ClockState(float Time, float RealTime, float Accumulator, long FrameCount, float TimeScale);
