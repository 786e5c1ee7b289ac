namespace Engine;

/// <summary>
/// A running animation of a value over time: a handle the game keeps to pause, reverse, restart,
/// complete or kill it. Made by the extension methods in <see cref="TweenExtensions"/>, by
/// <see cref="TweenRunner.To"/> or as a <see cref="Sequence"/>; set up with the fluent methods of
/// <see cref="TweenSettings"/>. A new tween plays at once; it reads its start value when it first
/// moves (after its delay), so tweens queued in a sequence start from where the previous one left off.
/// </summary>
public abstract class Tween
{
    private const float SnapEpsilon = 1e-5f;

    private readonly Runtime _runtime;
    private float _position;      // play time since the start (delay excluded), 0..TotalDuration
    private float _delayElapsed;
    private bool _playing = true;
    private bool _backwards;
    private bool _complete;
    private bool _killed;
    private int _loops = 1;
    private int _setLoops = 1;   // as set: Complete() ends an endless tween by giving it a count for now
    private float _delay;

    internal Action? CompleteAction, UpdateAction, RewindAction;

    private protected Tween(Runtime runtime, object? target, SceneObject? link, float duration)
    {
        if (float.IsNaN(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween's duration must be 0 or more seconds");
        _runtime = runtime;
        Target = target;
        Link = link;
        Duration = duration;
        Ease = runtime.Tweens.DefaultEase;
    }

    internal Runtime Runtime => _runtime;

    /// <summary>The object animated (a transform, a tintable, a sequence's null, ...).</summary>
    public object? Target { get; }

    /// <summary>The scene object whose destruction kills this tween silently.</summary>
    public SceneObject? Link { get; internal set; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds to wait before the first loop (again after <see cref="Restart"/>).</summary>
    public float Delay
    {
        get => _delay;
        set => _delay = float.IsNaN(value) || value < 0f
            ? throw new ArgumentOutOfRangeException(nameof(value), value, "a tween's delay must be 0 or more seconds")
            : value;
    }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops
    {
        get => _loops;
        set
        {
            if (value == 0 || value < -1)
                throw new ArgumentOutOfRangeException(nameof(value), value, "loops must be at least 1, or -1 for endless");
            if (value < 0 && Parent != null) throw new InvalidOperationException("a tween inside a sequence cannot loop for ever");
            _loops = _setLoops = value;
        }
    }

    public LoopType LoopType { get; set; }
    public Ease Ease { get; set; }

    /// <summary>Counts real (unscaled) seconds instead of game seconds, so it runs at time scale 0.</summary>
    public bool RealTime { get; set; }

    /// <summary>When set (the default), the tween is killed once it completes; clear it to play it again later.</summary>
    public bool AutoKill { get; set; } = true;

    /// <summary>The sequence that drives this tween, if any.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>Whether the start values have been read (the tween has moved at least once).</summary>
    public bool HasStarted { get; private set; }

    public bool IsPlaying => _playing && !_killed;
    public bool IsComplete => _complete;
    public bool IsBackwards => _backwards;

    /// <summary>Not killed (a completed tween kept with <see cref="AutoKill"/> off is still active).</summary>
    public bool IsActive => !_killed;

    /// <summary>Play time since the start, delay excluded (an endless tween wraps every two loops).</summary>
    public float Elapsed => _position;

    /// <summary>All loops together; infinity for an endless tween.</summary>
    public float TotalDuration => Duration <= 0f ? 0f : _loops < 0 ? float.PositiveInfinity : Duration * _loops;

    /// <summary>0 at the start, 1 at the end (of the current loop for an endless tween).</summary>
    public float Progress
    {
        get
        {
            float total = TotalDuration;
            if (total <= 0f) return _complete ? 1f : 0f;
            if (float.IsPositiveInfinity(total)) return (_position % Duration) / Duration;
            return _position / total;
        }
    }

    // ---- control -----------------------------------------------------------------

    /// <summary>Resumes in the current direction (nothing when already at that end).</summary>
    public void Play()
    {
        if (_killed || Parent != null) return;
        if (!_backwards && _complete) return;
        if (_backwards && _position <= 0f && !_complete) return;
        _playing = true;
    }

    public void Pause() => _playing = false;

    public void PlayForward()
    {
        _backwards = false;
        Play();
    }

    /// <summary>Plays back towards the start values (a shown panel hides again).</summary>
    public void PlayBackwards()
    {
        _backwards = true;
        Play();
    }

    /// <summary>Back to the start values and plays forwards again, with the delay unless told otherwise.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (_killed) return;
        if (HasStarted) Goto(0f, false);
        _loops = _setLoops;
        _delayElapsed = includeDelay ? 0f : _delay;
        _complete = false;
        _backwards = false;
        if (Parent == null) _playing = true;
    }

    /// <summary>Back to the start values, paused.</summary>
    public void Rewind()
    {
        if (_killed) return;
        if (HasStarted) Goto(0f, false);
        _complete = false;
        _playing = false;
    }

    /// <summary>Jumps to the end values and completes (the completion callback runs); an endless tween ends its current loop.</summary>
    public void Complete()
    {
        if (_killed || _complete) return;
        _backwards = false;
        if (_loops < 0 && Duration > 0f) _loops = (int)(_position / Duration) + 1;
        Goto(float.PositiveInfinity, true);
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to the end.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete) Complete();
        _killed = true;
        _playing = false;
    }

    // ---- driving -----------------------------------------------------------------

    /// <summary>One frame of the runner for a tween that is not inside a sequence.</summary>
    internal void Tick(float dt)
    {
        if (_killed || !_playing || dt <= 0f) return;
        if (Link != null && Link.IsDestroyed) { Kill(); return; }
        if (!_backwards && _delayElapsed < _delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < _delay) return;
            dt = _delayElapsed - _delay;
            _delayElapsed = _delay;
        }
        Goto(_backwards ? _position - dt : _position + dt, !_backwards);
        if (_loops < 0 && Duration > 0f && _position >= 2f * Duration)
            _position -= 2f * Duration * MathF.Floor(_position / (2f * Duration));
    }

    /// <summary>Moves to a play time (delay excluded), rendering the values and raising the callbacks.
    /// <paramref name="forwardHint"/> gives the direction when the tween has no length.</summary>
    internal void Goto(float p, bool forwardHint)
    {
        if (_killed) return;
        if (Link != null && Link.IsDestroyed) { Kill(); return; }
        float total = TotalDuration;
        if (p < SnapEpsilon) p = 0f;
        if (p > total - SnapEpsilon) p = total;
        float old = _position;
        bool forward;
        if (total <= 0f)
        {
            // A tween of no length is either at its start or at its end.
            forward = forwardHint;
            if (HasStarted && forward == _complete) return;
        }
        else
        {
            if (p == old && HasStarted) return;
            forward = p > old;
        }
        if (!HasStarted)
        {
            if (!forward) return;
            HasStarted = true;
            OnStart();
        }
        _position = p;
        RenderRange(old, p, forward);
        if (_killed) return;
        if (UpdateAction != null) Call(UpdateAction);
        if (_killed) return;

        if (forward && p >= total)
        {
            if (!_complete) Finish();
        }
        else
        {
            _complete = false;
            if (!forward && p <= 0f)
            {
                if (Parent == null) _playing = false;
                if (RewindAction != null) Call(RewindAction);
            }
        }
    }

    private void Finish()
    {
        _complete = true;
        if (Parent == null) _playing = false;
        if (CompleteAction != null) Call(CompleteAction);
        if (Parent == null && AutoKill && _complete && !_playing) _killed = true;
    }

    private void RenderRange(float old, float p, bool forward)
    {
        float total = TotalDuration;
        float d = Duration;
        if (d <= 0f)
        {
            Render(forward ? -1f : 0f, 0f, forward);
            return;
        }
        LoopAt(old, total, out int ko, out float lo);
        LoopAt(p, total, out int kn, out float ln);
        if (ko == kn)
        {
            RenderSpan(kn, lo, ln, forward);
            return;
        }
        if (forward)
        {
            RenderSpan(ko, lo, d, true);
            if (LoopType == LoopType.Restart) OnLoopRestart();
            RenderSpan(kn, 0f, ln, true);
        }
        else
        {
            RenderSpan(ko, lo, 0f, false);
            if (LoopType == LoopType.Restart) OnLoopRewound();
            RenderSpan(kn, d, ln, false);
        }
    }

    private void LoopAt(float p, float total, out int loop, out float local)
    {
        if (p >= total) { loop = Math.Max(0, _loops - 1); local = Duration; return; }
        float k = MathF.Floor(p / Duration);
        loop = (int)k;
        local = MathF.Max(0f, p - k * Duration);
    }

    private void RenderSpan(int loop, float from, float to, bool forward)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            from = Duration - from;
            to = Duration - to;
            forward = !forward;
        }
        // A forward span that begins a loop also covers its very first instant (callbacks at time 0).
        if (forward && from <= 0f && to > 0f) from = -1f;
        Render(from, to, forward);
    }

    /// <summary>Reads the start values (called once, when the tween first moves forwards).</summary>
    private protected abstract void OnStart();

    /// <summary>Shows local time <paramref name="to"/> of one loop (0..Duration), coming from <paramref name="from"/>
    /// (-1 when the span begins the loop).</summary>
    private protected abstract void Render(float from, float to, bool forward);

    /// <summary>A restart loop ended and the next begins from the start values.</summary>
    private protected virtual void OnLoopRestart() { }

    /// <summary>Playing backwards crossed the start of a restart loop into the end of the previous one.</summary>
    private protected virtual void OnLoopRewound() { }

    internal void Call(Action action)
    {
        // Contained here rather than through Runtime.Contain: where it ran is only spelt out when it fails.
        _runtime.Probe?.Enter(action, "Listener");
        try { action(); }
        catch (Exception ex) { _runtime.Log.Exception(ex, Describe()); }
        _runtime.Probe?.Leave();
    }

    internal string Describe()
    {
        string kind = this is Sequence ? "sequence" : "tween";
        return Target switch
        {
            Transform t => $"{kind} of '{t.Path}'",
            SceneObject o => $"{kind} of '{o.Path}'",
            null => Link != null ? $"{kind} of '{Link.Path}'" : kind,
            _ => $"{kind} of {Target}",
        };
    }

    internal bool IsKilledFlag => _killed;
    internal bool IsOwnedBy(object target) => ReferenceEquals(Target, target) || ReferenceEquals(Link, target);
}
