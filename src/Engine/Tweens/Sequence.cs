namespace Engine;

/// <summary>
/// A timeline of tweens, pauses and callbacks that plays as one tween. Its children are driven by
/// the sequence (their own pause, play and time settings are not used); it can loop, be paused,
/// played backwards, restarted and killed like any tween. A sequence plays its time linearly.
/// Build it completely before it first moves: it cannot change once it has started.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Entry
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
    }

    private readonly List<Entry> _entries = new();
    private float _lastStart;

    internal Sequence(Runtime runtime) : base(runtime, null, null, 0f) => Ease = Ease.Linear;

    /// <summary>Adds a tween after everything added so far.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Adds a tween that starts together with the previously added tween or callback.</summary>
    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    /// <summary>Adds a tween starting <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckBuilding(time);
        if (tween == this) throw new ArgumentException("a sequence cannot contain itself", nameof(tween));
        if (tween.Parent != null) throw new ArgumentException("the tween already belongs to a sequence", nameof(tween));
        if (!tween.IsActive) throw new ArgumentException("the tween was killed", nameof(tween));
        if (tween.HasStarted) throw new ArgumentException("the tween has already started; add tweens to a sequence in the frame they are made", nameof(tween));
        if (tween.Loops < 0) throw new ArgumentException("a tween inside a sequence cannot loop for ever", nameof(tween));
        if (tween.Runtime != Runtime) throw new ArgumentException("the tween belongs to another runtime", nameof(tween));
        for (var p = Parent; p != null; p = p.Parent)
            if (p == tween) throw new ArgumentException("a sequence cannot contain one of its own parents", nameof(tween));

        tween.Parent = this;
        Add(new Entry { Start = time, Tween = tween });
        Duration = MathF.Max(Duration, time + tween.Delay + tween.TotalDuration);
        return this;
    }

    /// <summary>Adds an empty stretch of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "an interval must be 0 or more seconds");
        CheckBuilding(0f);
        Duration += seconds;
        return this;
    }

    /// <summary>Calls <paramref name="action"/> when the sequence reaches its current end.</summary>
    public Sequence AppendCallback(Action action) => InsertCallback(Duration, action);

    /// <summary>Calls <paramref name="action"/> when playing forwards passes <paramref name="time"/>.</summary>
    public Sequence InsertCallback(float time, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        CheckBuilding(time);
        Add(new Entry { Start = time, Callback = action });
        Duration = MathF.Max(Duration, time);
        return this;
    }

    private void CheckBuilding(float time)
    {
        if (HasStarted) throw new InvalidOperationException("a sequence cannot change once it has started");
        if (Parent != null) throw new InvalidOperationException("build a sequence completely before adding it to another");
        if (!IsActive) throw new InvalidOperationException("the sequence was killed");
        if (float.IsNaN(time) || time < 0f || float.IsInfinity(time))
            throw new ArgumentOutOfRangeException(nameof(time), time, "a time in a sequence must be 0 or more seconds");
    }

    private void Add(Entry entry)
    {
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].Start > entry.Start) i--;
        _entries.Insert(i, entry);
        _lastStart = entry.Start;
    }

    private protected override void OnStart() { }

    private protected override void Render(float from, float to, bool forward)
    {
        if (forward)
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Tween == null)
                {
                    if (from < e.Start && e.Start <= to)
                    {
                        Call(e.Callback!);
                        if (IsKilledFlag) return;
                    }
                    continue;
                }
                var t = e.Tween;
                float local = to - e.Start - t.Delay;
                if (t.TotalDuration <= 0f) { if (local >= 0f) t.Goto(0f, true); }
                else if (t.HasStarted || local > 0f) t.Goto(local, true);
                if (IsKilledFlag) return;
            }
        }
        else RenderBack(to);
    }

    // Backwards, latest first, so the earliest tween of a property has the last word.
    private void RenderBack(float to)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var t = _entries[i].Tween;
            if (t == null || !t.HasStarted) continue;
            float local = to - _entries[i].Start - t.Delay;
            if (t.TotalDuration <= 0f) { if (local < 0f) t.Goto(0f, false); }
            else t.Goto(local, false);
            if (IsKilledFlag) return;
        }
    }

    private protected override void OnLoopRestart() => RenderBack(-1f);

    private protected override void OnLoopRewound()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var t = _entries[i].Tween;
            if (t == null) continue;
            t.Goto(t.TotalDuration <= 0f ? 0f : Duration, true);
            if (IsKilledFlag) return;
        }
    }

    /// <summary>Kills the children (at any depth) that animate <paramref name="target"/> or are linked to it.</summary>
    internal int KillChildrenOf(object target, bool complete)
    {
        int killed = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var t = _entries[i].Tween;
            if (t == null || !t.IsActive) continue;
            if (t.IsOwnedBy(target)) { t.Kill(complete); killed++; }
            else if (t is Sequence s) killed += s.KillChildrenOf(target, complete);
        }
        return killed;
    }
}
