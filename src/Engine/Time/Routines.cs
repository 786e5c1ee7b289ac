/*
 * Spreads work over frames: iterator routines that pause on a yielded wait, delayed or repeated
 * calls, and destroys set for a later time. Start runs a routine to its first wait through
 * Advance, which turns the yielded value into fields on the TimedRoutine; Update tests those
 * fields and calls Advance again once the wait is over. Frame number and clocks come from
 * GameTime, so BeginFrame has to move them before Update, and OnPhysicsStep has to be called for a
 * physics wait to end. Stopping a routine or cancelling a call only marks it; Update drops marked
 * entries after looping, so running routines and calls may do either.
 */
using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>Wait this many seconds of game time (stands still at time scale 0).</summary>
public sealed class WaitSeconds(float seconds) { public float Seconds { get; } = seconds; }

/// <summary>Wait this many seconds of the unscaled clock.</summary>
public sealed class WaitRealSeconds(float seconds) { public float Seconds { get; } = seconds; }

/// <summary>Wait until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) { public Func<bool> Condition { get; } = condition; }

/// <summary>Wait for the physics step (resumes after the next step runs).</summary>
public sealed class WaitPhysicsStep { public static readonly WaitPhysicsStep Instance = new(); }

/// <summary>
/// A routine spread over frames: an iterator that yields null (one frame), a wait object,
/// another routine (wait for it to end) or a nested iterator.
/// </summary>
public sealed class TimedRoutine
{
    /// <summary>
    /// The innermost iterator is on top; Advance steps only that one and returns to the one below
    /// when it ends.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    /// <summary>
    /// Update skips the routine until the frame number exceeds this: a null yielded in frame 10
    /// resumes in frame 11. With -1 only the other wait fields decide.
    /// </summary>
    internal long ResumeAfterFrame;
    internal float WakeTime = float.NegativeInfinity;
    internal bool WakeOnRealClock;
    internal Func<bool>? Until;
    internal TimedRoutine? WaitingFor;
    /// <summary>
    /// -1 means no physics wait; real values start at 0, like the step count they are copied from.
    /// </summary>
    internal long WaitForPhysicsAfter = -1;

    internal TimedRoutine(Component owner) => Owner = owner;
    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;
    public void Stop() { IsRunning = false; Stack.Clear(); }
    internal void Finish() => IsRunning = false;
}

/// <summary>Runs timed routines, delayed and repeated calls and delayed destroys.</summary>
public sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    // Sized for a busy fight from the start, so the lists do not grow in the middle of one.
    private readonly List<TimedRoutine> _routines = new(32);
    private readonly List<DelayedCall> _calls = new(64);
    // Calls that are done, kept for the next delayed call (a hit's effects each start one or two).
    private readonly Stack<DelayedCall> _freeCalls = new(64);
    private readonly List<(SceneObject obj, float at)> _destroys = new(16);
    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();
    private long _physicsSteps;

    internal RoutineScheduler(Runtime runtime)
    {
        _runtime = runtime;
        // Records for the delayed calls a busy fight has pending at once, made now rather than mid-fight.
        for (int i = 0; i < 32; i++) _freeCalls.Push(new DelayedCall { Owner = null! });
    }

    /// <summary>
    /// Routines that have ended still count until the next Update removes them.
    /// </summary>
    public int Count => _routines.Count;

    private sealed class DelayedCall
    {
        public required Component Owner;
        public string? Name;
        public Action? Action;
        public float At;
        public float Rate;
        public bool Cancelled;
    }

    internal TimedRoutine Start(Component owner, IEnumerator body)
    {
        var r = new TimedRoutine(owner);
        // The caller gets an already stopped routine rather than null, so another routine that
        // yields it simply goes on.
        if (!owner.Object.ActiveInHierarchy)
        {
            _runtime.Log.Error($"cannot start a routine on inactive object '{owner.Object.Path}'");
            r.Stop();
            return r;
        }
        r.Stack.Push(body);
        // The body runs up to its first wait inside this call, and one that ends there never
        // enters the list.
        Advance(r);
        if (r.IsRunning) _routines.Add(r);
        return r;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.Stop();
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in _routines) if (r.Owner.Object == obj) r.Stop();
        foreach (var c in _calls) if (c.Owner.Object == obj) c.Cancelled = true;
    }

    internal void Invoke(Component owner, string name, float delay, float rate)
    {
        // Looking the name up now reports a wrong one when the call is scheduled, not when it
        // comes due.
        if (Resolve(owner.GetType(), name) == null)
        {
            _runtime.Log.Error($"{owner.GetType().Name} has no operation '{name}' to call (on '{owner.Object.Path}')");
            return;
        }
        AddCall(owner, name, null, delay, rate);
    }

    internal void Invoke(Component owner, Action action, float delay, float rate) => AddCall(owner, null, action, delay, rate);

    private void AddCall(Component owner, string? name, Action? action, float delay, float rate)
    {
        // A recycled record still carries values from its last use, so every field is set again
        // below.
        var call = _freeCalls.Count > 0 ? _freeCalls.Pop() : new DelayedCall { Owner = owner };
        call.Owner = owner;
        call.Name = name;
        call.Action = action;
        call.At = _runtime.Time.Time + MathF.Max(0, delay);
        call.Rate = rate;
        call.Cancelled = false;
        _calls.Add(call);
    }

    internal void CancelInvoke(Component owner, string? name)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && (name == null || c.Name == name)) c.Cancelled = true;
    }

    internal void CancelInvoke(Component owner, Action action)
    {
        // Delegates are equal when method and target match, so passing the same method of the same
        // instance again finds the call even through a new delegate.
        foreach (var c in _calls)
            if (c.Owner == owner && c.Action != null && c.Action.Equals(action)) c.Cancelled = true;
    }

    internal bool IsInvoking(Component owner, string name)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && c.Owner == owner && c.Name == name) return true;
        return false;
    }

    internal void DestroyLater(SceneObject obj, float delay) => _destroys.Add((obj, _runtime.Time.Time + delay));

    /// <summary>Calls a parameterless operation of a component by name (used by clip events too).</summary>
    public bool CallByName(Component target, string name, object? argument = null)
    {
        // With an argument, a one-parameter method is preferred and a parameterless one is the
        // fallback, which is why the parameter count is checked again before invoking.
        var m = Resolve(target.GetType(), name, argument != null);
        if (m == null)
        {
            _runtime.Log.Error($"{target.GetType().Name} has no operation '{name}' (on '{target.Object.Path}')");
            return false;
        }
        // The result tells whether a method was found, not whether it succeeded: a throwing method
        // or a failed argument conversion is logged and still gives true.
        try
        {
            if (m.GetParameters().Length == 0) m.Invoke(target, null);
            else m.Invoke(target, [Convert.ChangeType(argument, m.GetParameters()[0].ParameterType, System.Globalization.CultureInfo.InvariantCulture)]);
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            _runtime.Log.Exception(ex.InnerException, $"{target.GetType().Name}.{name} on '{target.Object.Path}'");
        }
        catch (Exception ex)
        {
            _runtime.Log.Exception(ex, $"{target.GetType().Name}.{name} on '{target.Object.Path}'");
        }
        return true;
    }

    internal static MethodInfo? Resolve(Type type, string name, bool withArgument = false)
    {
        // The cache is static and so shared between schedulers. The lock can be re-entered by the
        // same thread, which the recursive call below relies on.
        lock (MethodCache)
        {
            var key = (type, withArgument ? name + "(1)" : name);
            if (MethodCache.TryGetValue(key, out var m)) return m;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            // Reflection does not list a base type's private methods on a derived type, so each
            // level is searched by itself, most derived first.
            for (var t = type; t != null && m == null; t = t.BaseType)
                foreach (var candidate in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                    if (candidate.Name == name && candidate.GetParameters().Length == (withArgument ? 1 : 0)) { m = candidate; break; }
            if (m == null && withArgument) m = Resolve(type, name);
            // A failed search is stored as null too, so a missing name is searched for only once
            // per key.
            MethodCache[key] = m;
            return m;
        }
    }

    internal void OnPhysicsStep() => _physicsSteps++;

    /// <summary>Resumes routines whose wait is over, then runs due calls and destroys.</summary>
    internal void Update()
    {
        var time = _runtime.Time;
        long frame = time.FrameCount;
        // Indexed with a live Count because Advance can start routines that append to this list; a
        // foreach would throw.
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            if (r.ResumeAfterFrame >= frame) continue;
            if (r.WaitingFor != null) { if (r.WaitingFor.IsRunning) continue; r.WaitingFor = null; }
            if (r.WaitForPhysicsAfter >= 0) { if (_physicsSteps <= r.WaitForPhysicsAfter) continue; r.WaitForPhysicsAfter = -1; }
            if (r.WakeTime > float.NegativeInfinity)
            {
                float now = r.WakeOnRealClock ? time.RealTime : time.Time;
                // The clock is a sum of float deltas and can land just short of the target:
                // 1.999995 counts as having reached 2, instead of costing another frame.
                if (now + 1e-5f < r.WakeTime) continue;
                r.WakeTime = float.NegativeInfinity;
            }
            if (r.Until != null)
            {
                bool done;
                try { done = r.Until(); }
                catch (Exception ex) { _runtime.Log.Exception(ex, Where(r)); r.Stop(); continue; }
                if (!done) continue;
                r.Until = null;
            }
            Advance(r);
        }
        _routines.RemoveAll(static r => !r.IsRunning);

        // Calls added by a running call are reached in this same pass if already due, for example
        // with delay 0.
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || time.Time + 1e-5f < c.At) continue;
            if (!c.Owner.IsAlive) { c.Cancelled = true; continue; }
            // Settled before the call runs, so a repeating call can cancel itself from inside. The
            // next time counts from the due time, not from now: due at 1.0 with rate 0.1 and run
            // at 1.35, it is next due at 1.1 and catches up one call per Update.
            if (c.Rate > 0) c.At += c.Rate; else c.Cancelled = true;
            _runtime.Probe?.Enter(c.Action ?? (object)c.Owner, c.Name ?? "DelayedCall");
            if (c.Action != null)
            {
                // Contained here rather than through Runtime.Contain: the message is only made when the call fails.
                try { c.Action(); }
                catch (Exception ex) { _runtime.Log.Exception(ex, $"delayed call on '{c.Owner.Object.Path}'"); }
            }
            else CallByName(c.Owner, c.Name!);
            _runtime.Probe?.Leave();
        }
        // Moves the live calls forward in order: with the second of four cancelled, kept ends at 3
        // and the last slot is cut. Records are recycled only here, so a call added during the
        // loop above cannot reuse one still listed.
        int kept = 0;
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (!c.Cancelled) { _calls[kept++] = c; continue; }
            c.Action = null; // let go of what the call held
            _freeCalls.Push(c);
        }
        _calls.RemoveRange(kept, _calls.Count - kept);

        // Going backwards, a removal shifts only entries already visited, and a destroy added
        // meanwhile lands at the end and waits for the next Update.
        for (int i = _destroys.Count - 1; i >= 0; i--)
        {
            if (time.Time + 1e-5f < _destroys[i].at) continue;
            var obj = _destroys[i].obj;
            _destroys.RemoveAt(i);
            _runtime.Destroy(obj);
        }
    }

    internal void Clear(Func<Component, bool> whereOwner)
    {
        foreach (var r in _routines) if (whereOwner(r.Owner)) r.Stop();
        foreach (var c in _calls) if (whereOwner(c.Owner)) c.Cancelled = true;
        // Only entries whose object is already destroyed go; pending destroys of living objects
        // stay, whatever the owner filter says.
        _destroys.RemoveAll(d => d.obj.IsDestroyed);
    }

    private static string Where(TimedRoutine r) => $"routine of {r.Owner.GetType().Name} on '{r.Owner.Object.Path}'";

    private void Advance(TimedRoutine r)
    {
        var time = _runtime.Time;
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            var probe = _runtime.Probe;
            probe?.Enter(top, "RoutineStep");
            try { moved = top.MoveNext(); }
            catch (Exception ex) { _runtime.Log.Exception(ex, Where(r)); r.Stop(); probe?.Leave(); return; }
            probe?.Leave();
            // The step may have stopped its own routine, which empties the stack; popping it below
            // would then throw.
            if (!r.IsRunning) return;
            if (!moved) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    r.ResumeAfterFrame = time.FrameCount; return;
                case WaitSeconds w:
                    // A wait of zero or less still lasts until the next frame. With -1, a routine
                    // started before or during this frame's Update could resume in that same pass.
                    r.ResumeAfterFrame = w.Seconds <= 0 ? time.FrameCount : -1;
                    r.WakeTime = time.Time + w.Seconds; r.WakeOnRealClock = false; return;
                case WaitRealSeconds w:
                    r.ResumeAfterFrame = w.Seconds <= 0 ? time.FrameCount : -1;
                    r.WakeTime = time.RealTime + w.Seconds; r.WakeOnRealClock = true; return;
                case WaitUntil w:
                    r.ResumeAfterFrame = -1; r.Until = w.Condition; return;
                case WaitPhysicsStep:
                    // With 5 steps counted so far, the routine resumes in the first Update that
                    // sees a count of 6 or more.
                    r.ResumeAfterFrame = -1; r.WaitForPhysicsAfter = _physicsSteps; return;
                case TimedRoutine other:
                    r.ResumeAfterFrame = -1; r.WaitingFor = other; return;
                case IEnumerator nested:
                    // The nested iterator starts at once, and its parent continues in the same
                    // pass when it ends, so nesting itself costs no frame.
                    r.Stack.Push(nested); continue;
                default:
                    // A yielded value of any other type waits one frame, like null.
                    r.ResumeAfterFrame = time.FrameCount; return;
            }
        }
        if (r.Stack.Count == 0) r.Finish();
    }
}
