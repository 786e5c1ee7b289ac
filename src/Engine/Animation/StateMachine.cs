using System.Reflection;

namespace Engine;

/// <summary>
/// The per-object progress through a <see cref="StateMachineDefinition"/>: parameter values, the
/// current state and its clip time. Evaluated once per frame after the per-frame hooks, on game
/// time (it stands still at time scale 0): the clip advances, the events whose times were crossed
/// fire, then the transitions are checked (any-state ones first, then the current state's, in the
/// order declared) and at most one is taken.
/// <para>
/// Time in a state: <see cref="StateTime"/> counts seconds since entry and
/// <see cref="NormalizedTime"/> = StateTime / clip length, which keeps growing past 1 (on a looping
/// clip it is a count of loops). <see cref="ClipTime"/> and <see cref="ClipProgress"/> are the
/// position inside the clip, which is what a pose is drawn from.
/// </para>
/// <para>
/// A state entered (by a transition or by <see cref="Play"/>) sits at time 0 until the next
/// evaluation, which fires its events from time 0 inclusive. Re-enabling a disabled machine
/// restarts it in the start state; parameter values are kept.
/// </para>
/// </summary>
public sealed class StateMachine : Component, IAfterFrameSystem, IStateSource
{
    private StateMachineDefinition? _definition;
    private StateDefinition? _state;
    private int[] _ints = [];
    private float[] _floats = [];
    private float _time;
    private bool _entryPending;
    private int _version;
    private bool _restartOnEnable;
    private bool[] _windowOpen = [];
    private CallBinding?[] _calls = [];
    private SceneObject?[] _children = [];
    private bool[] _childReported = [];
    private readonly HashSet<string> _reportedParameters = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedStates = new(StringComparer.Ordinal);

    public StateMachine() { }
    public StateMachine(StateMachineDefinition definition) => Definition = definition;

    /// <summary>
    /// The asset this machine runs. Setting it checks and locks the definition (throwing with its
    /// problems), resets every parameter to its default and enters the start state.
    /// </summary>
    public StateMachineDefinition? Definition
    {
        get => _definition;
        set
        {
            if (value == _definition) return;
            value?.Complete();
            CloseWindows();
            _definition = value;
            _state = null;
            _reportedParameters.Clear();
            _reportedStates.Clear();
            if (value == null) return;
            int n = value.Parameters.Count;
            _ints = new int[n];
            _floats = new float[n];
            for (int i = 0; i < n; i++)
            {
                var p = value.Parameters[i];
                _ints[i] = p.Kind == ParameterKind.Trigger ? 0 : p.DefaultInt;
                _floats[i] = p.DefaultFloat;
            }
            _windowOpen = new bool[value.MaxWindows];
            _calls = new CallBinding?[value.EventCount];
            _children = new SceneObject?[value.ChildPaths.Count];
            _childReported = new bool[value.ChildPaths.Count];
            Enter(value.DefaultState!);
        }
    }

    /// <summary>Multiplies the clip speed of every state (1 = as authored).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Run on the unscaled clock (menus that animate while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Raised with (previous state name, new state name) whenever the state changes; "" for none.</summary>
    public event Action<string, string>? StateChanged;

    // ---- current state -----------------------------------------------------------

    public StateDefinition? CurrentState => _state;
    public string CurrentStateName => _state?.Name ?? "";
    public string CurrentTag => _state?.Tag ?? "";
    public bool IsTag(string tag) => _state != null && string.Equals(_state.Tag, tag, StringComparison.Ordinal);
    public bool IsName(string name) => _state != null && string.Equals(_state.Name, name, StringComparison.Ordinal);

    /// <summary>Seconds of (speed-scaled) clip time since the state was entered.</summary>
    public float StateTime => _time;

    /// <summary>StateTime over the clip length; grows past 1 (loops count up on looping clips).</summary>
    public float NormalizedTime => _state == null ? 0 : _time / _state.Length;

    public float ClipLength => _state?.Length ?? 0;

    /// <summary>Position inside the clip in seconds: wraps on looping clips, holds at the end otherwise.</summary>
    public float ClipTime
    {
        get
        {
            if (_state == null) return 0;
            if (!_state.Loop) return MathF.Min(_time, _state.Length);
            float t = _time % _state.Length;
            return t < 0 ? t + _state.Length : t;
        }
    }

    /// <summary><see cref="ClipTime"/> over the clip length, in 0..1: what drawing code poses a figure from.</summary>
    public float ClipProgress => _state == null ? 0 : ClipTime / _state.Length;

    /// <summary>Enters <paramref name="stateName"/> at once at time 0 (even if it is the current state).</summary>
    public bool Play(string stateName)
    {
        if (_definition == null || !_definition.TryGetState(stateName, out var s))
        {
            if (_reportedStates.Add(stateName ?? ""))
                Report(_definition == null ? $"cannot play '{stateName}': no state machine is set" : $"state machine '{_definition.Name}' has no state '{stateName}'");
            return false;
        }
        Enter(s);
        return true;
    }

    // ---- parameters --------------------------------------------------------------

    public bool HasParameter(string name) => _definition?.FindParameter(name) != null;

    public void SetInt(string name, int value)
    {
        if (Lookup(name, ParameterKind.Int, out int i)) _ints[i] = value;
    }

    public void SetBool(string name, bool value)
    {
        if (Lookup(name, ParameterKind.Bool, out int i)) _ints[i] = value ? 1 : 0;
    }

    public void SetFloat(string name, float value)
    {
        if (Lookup(name, ParameterKind.Float, out int i)) _floats[i] = value;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name)
    {
        if (Lookup(name, ParameterKind.Trigger, out int i)) _ints[i] = 1;
    }

    public void ResetTrigger(string name)
    {
        if (Lookup(name, ParameterKind.Trigger, out int i)) _ints[i] = 0;
    }

    public int GetInt(string name) => Lookup(name, ParameterKind.Int, out int i) ? _ints[i] : 0;
    public float GetFloat(string name) => Lookup(name, ParameterKind.Float, out int i) ? _floats[i] : 0;

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name)
    {
        if (_definition != null && _definition.TryGetParameter(name, out var p) && p.Kind == ParameterKind.Trigger) return _ints[p.Index] != 0;
        return Lookup(name, ParameterKind.Bool, out int i) && _ints[i] != 0;
    }

    /// <summary>A parameter's value by index as a number (bools and triggers as 0/1), for synchronising machines.</summary>
    public float GetParameterValue(int index)
    {
        if (_definition == null || (uint)index >= (uint)_ints.Length) return 0;
        return _definition.Parameters[index].Kind == ParameterKind.Float ? _floats[index] : _ints[index];
    }

    public void SetParameterValue(int index, float value)
    {
        if (_definition == null || (uint)index >= (uint)_ints.Length) return;
        switch (_definition.Parameters[index].Kind)
        {
            case ParameterKind.Float: _floats[index] = value; break;
            case ParameterKind.Int: _ints[index] = (int)MathF.Round(value); break;
            default: _ints[index] = value != 0 ? 1 : 0; break;
        }
    }

    private bool Lookup(string name, ParameterKind kind, out int index)
    {
        index = -1;
        if (_definition != null && _definition.TryGetParameter(name, out var p) && p.Kind == kind)
        {
            index = p.Index;
            return true;
        }
        // Reported once per name, so a bad name in a per-frame call costs a set lookup, not a log line each frame.
        if (_reportedParameters.Add(name ?? ""))
        {
            var known = _definition?.FindParameter(name ?? "");
            Report(_definition == null ? $"parameter '{name}': no state machine is set"
                : known == null ? $"state machine '{_definition.Name}' has no parameter '{name}'"
                : $"state machine '{_definition.Name}': parameter '{name}' is {known.Kind}, not {kind}");
        }
        return false;
    }

    private Log? SafeLog => Object?.Runtime?.Log ?? Engine.Runtime.Current?.Log;

    private void Report(string message) =>
        SafeLog?.Error($"{message} (on '{(Object == null ? "(detached)" : Object.Path)}')");

    // ---- evaluation --------------------------------------------------------------

    void IAfterFrameSystem.AfterFrame()
    {
        var time = Object.Runtime!.Time; // only running machines are evaluated
        Advance(UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
    }

    /// <summary>Advances the machine by <paramref name="seconds"/> as one frame would (the runtime does this every frame).</summary>
    public void Advance(float seconds)
    {
        var state = _state;
        if (state == null || !(seconds > 0)) return;
        float prev = _time;
        _time += seconds * MathF.Max(0, Speed) * state.Speed;
        int version = _version;
        bool fromStart = _entryPending;
        _entryPending = false;
        FireEvents(state, prev, _time, fromStart, version);
        if (_version != version) return; // an event switched the state, or the machine off
        CheckTransitions(prev);
    }

    private void CheckTransitions(float prevTime)
    {
        var def = _definition!;
        var any = def.AnyStateArray;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (!t.CanReenter && t.ToState == _state) continue;
            if (Passes(t, prevTime)) { Take(t); return; }
        }
        var own = _state!.OutgoingArray;
        for (int i = 0; i < own.Length; i++)
            if (Passes(own[i], prevTime)) { Take(own[i]); return; }
    }

    private bool Passes(TransitionDefinition t, float prevTime)
    {
        if (t.ExitTime is float exit && !ExitReached(exit, prevTime)) return false;
        var conditions = t.ConditionArray;
        for (int i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            int idx = c.Index;
            bool ok = c.Kind switch
            {
                ParameterKind.Trigger => _ints[idx] != 0,
                ParameterKind.Bool => (_ints[idx] != 0) == c.BoolValue,
                ParameterKind.Int => c.Compare switch
                {
                    Compare.Equal => _ints[idx] == c.IntValue,
                    Compare.NotEqual => _ints[idx] != c.IntValue,
                    Compare.Greater => _ints[idx] > c.IntValue,
                    _ => _ints[idx] < c.IntValue,
                },
                _ => c.Compare == Compare.Greater ? _floats[idx] > c.FloatValue : _floats[idx] < c.FloatValue,
            };
            if (!ok) return false;
        }
        return true;
    }

    private bool ExitReached(float exit, float prevTime)
    {
        var s = _state!;
        float now = _time / s.Length;
        if (!s.Loop || exit >= 1f) return now + 1e-5f >= exit;
        // Below 1 on a loop: reached in every loop once its share passes the exit time, and on the
        // frame a loop wraps (the end lies past any exit time).
        float before = prevTime / s.Length;
        return now - MathF.Floor(now) + 1e-5f >= exit || MathF.Floor(now) > MathF.Floor(before);
    }

    private void Take(TransitionDefinition t)
    {
        var triggers = t.TriggerIndices;
        for (int i = 0; i < triggers.Length; i++) _ints[triggers[i]] = 0;
        Enter(t.ToState);
    }

    private void Enter(StateDefinition next)
    {
        var previous = _state;
        CloseWindows();
        _state = next;
        _time = 0;
        _entryPending = true;
        _version++;
        var handlers = StateChanged;
        if (handlers == null) return;
        try { handlers(previous?.Name ?? "", next.Name); }
        catch (Exception ex)
        {
            SafeLog?.Exception(ex, $"StateChanged of {this}");
        }
    }

    // ---- clip events -------------------------------------------------------------

    /// <summary>Fires the events of the clip between two state times, with loops unrolled.</summary>
    private void FireEvents(StateDefinition s, float prev, float now, bool fromStart, int version)
    {
        if (s.EventArray.Length == 0) return;
        float len = s.Length;
        if (!s.Loop)
        {
            if (prev > len && !fromStart) return;
            FireRange(s, prev, MathF.Min(now, len), fromStart, version);
            return;
        }
        float loopsBefore = MathF.Floor(prev / len), loopsNow = MathF.Floor(now / len);
        float a = prev - loopsBefore * len, b = now - loopsNow * len;
        if (loopsNow == loopsBefore) { FireRange(s, a, b, fromStart, version); return; }
        if (!FireRange(s, a, len, fromStart, version)) return;
        // A very short looping clip can wrap more than once in a frame; two full passes are plenty.
        int full = (int)MathF.Min(loopsNow - loopsBefore - 1, 2);
        for (int i = 0; i < full; i++)
            if (!FireRange(s, 0, len, true, version)) return;
        FireRange(s, 0, b, true, version);
    }

    /// <summary>Fires events with from &lt; time ≤ to (from ≤ time when inclusive); false once the state changed.</summary>
    private bool FireRange(StateDefinition s, float from, float to, bool inclusive, int version)
    {
        var events = s.EventArray;
        for (int i = 0; i < events.Length; i++)
        {
            var e = events[i];
            if (e.Time > to) break;
            if (e.Time < from || (!inclusive && e.Time == from)) continue;
            Fire(s, e);
            if (_version != version) return false;
        }
        return true;
    }

    private void Fire(StateDefinition s, ClipEvent e)
    {
        if (e.Kind == ClipEventKind.SetChildActive)
        {
            var child = Child(e.ChildSlot, s);
            if (child == null) return;
            if (e.Window >= 0) _windowOpen[e.Window] = e.BoolArgument;
            child.SetActive(e.BoolArgument);
            return;
        }
        var binding = _calls[e.Slot] ??= new CallBinding();
        if (!binding.Bound(Object)) binding.Bind(this, s, e);
        binding.Call(this, e);
    }

    private SceneObject? Child(int slot, StateDefinition s)
    {
        var child = _children[slot];
        if (child != null && !child.IsDestroyed && IsBelowMe(child)) return child;
        child = Object.Find(_definition!.ChildPaths[slot]);
        _children[slot] = child;
        if (child == null && !_childReported[slot])
        {
            _childReported[slot] = true;
            SafeLog?.Error($"state '{s.Name}' of state machine '{_definition.Name}': no child '{_definition.ChildPaths[slot]}' under '{Object.Path}'");
        }
        return child;
    }

    private bool IsBelowMe(SceneObject child)
    {
        for (var t = child.Transform.Parent; t != null; t = t.Parent)
            if (t == Transform) return true;
        return false;
    }

    /// <summary>Switches off the children of the current state's active windows that are still open.</summary>
    private void CloseWindows()
    {
        var s = _state;
        if (s == null || _definition == null) return;
        var slots = s.WindowChildSlots;
        for (int w = 0; w < slots.Length; w++)
        {
            if (!_windowOpen[w]) continue;
            _windowOpen[w] = false;
            var child = _children[slots[w]];
            if (child != null && !child.IsDestroyed) child.SetActive(false);
        }
    }

    // ---- hooks -------------------------------------------------------------------

    // The calls of every clip event are looked up once the object is complete, at load, rather than
    // when each first fires in the middle of play (the lookup builds delegates and reflection data).
    protected internal override void OnStarted()
    {
        var def = _definition;
        if (def == null) return;
        foreach (var s in def.States)
            foreach (var e in s.EventArray)
            {
                if (e.Kind == ClipEventKind.SetChildActive) continue;
                var binding = _calls[e.Slot] ??= new CallBinding();
                if (!binding.Bound(Object)) binding.Bind(this, s, e, report: false);
            }
    }

    protected internal override void OnEnabled()
    {
        if (!_restartOnEnable) return;
        _restartOnEnable = false;
        var start = _definition?.DefaultState;
        if (start != null) Enter(start);
    }

    protected internal override void OnDisabled()
    {
        CloseWindows();
        _restartOnEnable = true;
        _version++; // an event that switched its own object off ends this frame's evaluation
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["state"] = CurrentStateName;
        state["tag"] = CurrentTag;
        state["normalizedTime"] = NormalizedTime;
    }

    /// <summary>
    /// A clip event's operation resolved once: the first component of the object that has it and a
    /// typed delegate with the argument already converted, so firing it allocates nothing.
    /// </summary>
    private sealed class CallBinding
    {
        private Component? _target;
        private Action? _call0;
        private Action<float>? _callFloat;
        private Action<int>? _callInt;
        private Action<bool>? _callBool;
        private Action<string>? _callString;
        private bool _viaName;
        private float _f;
        private int _i;
        private bool _b;
        private string _s = "";
        private int _missingWithComponents = -1;
        private bool _reported;

        /// <summary>Still usable: the target lives, or the method is known missing and no component came since.</summary>
        public bool Bound(SceneObject owner)
        {
            if (_target != null) return _target.IsAlive && !_target.IsRemoved;
            return _missingWithComponents == owner.Components.Count;
        }

        /// <summary>Finds the call; without <paramref name="report"/> a missing one is left to be looked up (and told) when it fires.</summary>
        public void Bind(StateMachine machine, StateDefinition state, ClipEvent e, bool report = true)
        {
            _target = null; _call0 = null; _callFloat = null; _callInt = null; _callBool = null; _callString = null; _viaName = false;
            var owner = machine.Object;
            bool withArgument = e.ArgumentKind != ClipArgumentKind.None;
            var components = owner.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsRemoved) continue;
                var m = RoutineScheduler.Resolve(c.GetType(), e.Name, withArgument);
                if (m == null) continue;
                _target = c;
                MakeDelegate(m, c, e);
                return;
            }
            if (!report) return;
            _missingWithComponents = components.Count;
            if (_reported) return;
            _reported = true;
            machine.SafeLog?.Error($"clip event '{e.Name}' of state '{state.Name}' in state machine '{machine._definition!.Name}': no component on '{owner.Path}' has that operation");
        }

        private void MakeDelegate(MethodInfo m, Component target, ClipEvent e)
        {
            try
            {
                if (m.ReturnType == typeof(void))
                {
                    var ps = m.GetParameters();
                    if (ps.Length == 0) { _call0 = m.CreateDelegate<Action>(target); return; }
                    var type = ps[0].ParameterType;
                    object? converted = Convert.ChangeType(e.BoxedArgument, type, System.Globalization.CultureInfo.InvariantCulture);
                    if (type == typeof(float)) { _f = (float)converted!; _callFloat = m.CreateDelegate<Action<float>>(target); return; }
                    if (type == typeof(int)) { _i = (int)converted!; _callInt = m.CreateDelegate<Action<int>>(target); return; }
                    if (type == typeof(bool)) { _b = (bool)converted!; _callBool = m.CreateDelegate<Action<bool>>(target); return; }
                    if (type == typeof(string)) { _s = (string)converted!; _callString = m.CreateDelegate<Action<string>>(target); return; }
                }
            }
            catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException or ArgumentException)
            {
                // Leave it to the general call below, which reports what does not fit.
            }
            _viaName = true; // other signatures: the scheduler's reflective call
        }

        public void Call(StateMachine machine, ClipEvent e)
        {
            var target = _target;
            if (target == null) return;
            var probe = target.Object.Runtime?.Probe;
            if (probe == null) { CallContained(machine, target, e); return; }
            probe.Enter(target, e.Name);
            CallContained(machine, target, e);
            probe.Leave();
        }

        private void CallContained(StateMachine machine, Component target, ClipEvent e)
        {
            if (_viaName) { target.Object.Runtime?.Routines.CallByName(target, e.Name, e.BoxedArgument); return; }
            try
            {
                if (_call0 != null) _call0();
                else if (_callFloat != null) _callFloat(_f);
                else if (_callInt != null) _callInt(_i);
                else if (_callBool != null) _callBool(_b);
                else _callString?.Invoke(_s);
            }
            catch (Exception ex)
            {
                machine.SafeLog?.Exception(ex, $"clip event {target.GetType().Name}.{e.Name} on '{target.Object.Path}'");
            }
        }
    }
}
