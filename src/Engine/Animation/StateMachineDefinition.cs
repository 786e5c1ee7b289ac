using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>The kind of a named state machine parameter.</summary>
public enum ParameterKind { Int, Bool, Float, Trigger }

/// <summary>How a transition condition compares a parameter with its value.</summary>
public enum Compare { Equal, NotEqual, Greater, Less }

/// <summary>A declared parameter: name, kind and the value a new machine starts with.</summary>
public sealed class ParameterDefinition
{
    internal ParameterDefinition(string name, ParameterKind kind, int index, int defaultInt, float defaultFloat)
    {
        Name = name; Kind = kind; Index = index; DefaultInt = defaultInt; DefaultFloat = defaultFloat;
    }

    public string Name { get; }
    public ParameterKind Kind { get; }
    public int Index { get; }
    /// <summary>Start value of Int parameters; 1/0 for Bool; triggers start cleared.</summary>
    public int DefaultInt { get; }
    public float DefaultFloat { get; }
    public override string ToString() => $"{Kind} {Name}";
}

/// <summary>What a clip event does when the clip reaches its time.</summary>
public enum ClipEventKind
{
    /// <summary>Calls an operation by name on the first component of the object that has it.</summary>
    Call,
    /// <summary>Switches a child object (a path below the machine's object) on or off.</summary>
    SetChildActive,
}

/// <summary>The type of the optional argument of a <see cref="ClipEventKind.Call"/> event.</summary>
public enum ClipArgumentKind { None, Float, Int, Bool, String }

/// <summary>One event on a state's clip.</summary>
public sealed class ClipEvent
{
    internal ClipEvent(float time, ClipEventKind kind, string name) { Time = time; Kind = kind; Name = name; }

    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; }
    public ClipEventKind Kind { get; }
    /// <summary>The operation's name, or the child's path.</summary>
    public string Name { get; }
    public ClipArgumentKind ArgumentKind { get; internal set; }
    public float FloatArgument { get; internal set; }
    public int IntArgument { get; internal set; }
    public string? StringArgument { get; internal set; }
    /// <summary>The bool argument of a call, or whether a child is switched on.</summary>
    public bool BoolArgument { get; internal set; }
    /// <summary>The active window this event opens or closes (-1: a plain event).</summary>
    public int Window { get; internal set; } = -1;

    /// <summary>Index across the whole definition (the machine's per-event caches use it).</summary>
    internal int Slot;
    /// <summary>For child events, the index of the path in the definition's path table.</summary>
    internal int ChildSlot = -1;
    internal int Order; // declaration order, keeps equal times stable

    internal object? BoxedArgument => ArgumentKind switch
    {
        ClipArgumentKind.Float => FloatArgument,
        ClipArgumentKind.Int => IntArgument,
        ClipArgumentKind.Bool => BoolArgument,
        ClipArgumentKind.String => StringArgument,
        _ => null,
    };

    public override string ToString() => Kind == ClipEventKind.Call
        ? $"{Time.ToString(CultureInfo.InvariantCulture)}s call {Name}"
        : $"{Time.ToString(CultureInfo.InvariantCulture)}s set '{Name}' {(BoolArgument ? "on" : "off")}";
}

/// <summary>
/// A state of a machine: a name, a tag and a clip (length in seconds, looping or not, a speed
/// and its events). The methods return the state so content can chain them.
/// </summary>
public sealed class StateDefinition
{
    private readonly StateMachineDefinition _owner;
    private readonly List<ClipEvent> _events = new();
    private readonly List<string> _windows = new();
    internal readonly List<TransitionDefinition> Outgoing = new();
    internal int[] WindowChildSlots = [];
    // Plain arrays of the lists above, made on completion for the machines' per-frame loops.
    internal TransitionDefinition[] OutgoingArray = [];
    internal ClipEvent[] EventArray = [];

    internal StateDefinition(StateMachineDefinition owner, string name, string tag, float length, bool loop, float speed, int index)
    {
        _owner = owner; Name = name; Tag = tag; Length = length; Loop = loop; Speed = speed; Index = index;
    }

    public string Name { get; }
    public string Tag { get; }
    /// <summary>Clip length in seconds.</summary>
    public float Length { get; }
    public bool Loop { get; }
    /// <summary>Playback speed of the clip (1 = as authored).</summary>
    public float Speed { get; }
    public int Index { get; }
    public StateMachineDefinition Definition => _owner;

    /// <summary>Events in time order (after the definition is complete).</summary>
    public IReadOnlyList<ClipEvent> Events => _events;
    /// <summary>Child paths of the state's active windows.</summary>
    public IReadOnlyList<string> Windows => _windows;
    public IReadOnlyList<TransitionDefinition> Transitions => Outgoing;

    /// <summary>Calls the parameterless operation <paramref name="operation"/> at <paramref name="time"/> seconds.</summary>
    public StateDefinition Event(float time, string operation) => AddCall(time, operation, ClipArgumentKind.None);

    public StateDefinition Event(float time, string operation, float argument)
    {
        var e = AddCallEvent(time, operation, ClipArgumentKind.Float); e.FloatArgument = argument; return this;
    }

    public StateDefinition Event(float time, string operation, int argument)
    {
        var e = AddCallEvent(time, operation, ClipArgumentKind.Int); e.IntArgument = argument; return this;
    }

    public StateDefinition Event(float time, string operation, bool argument)
    {
        var e = AddCallEvent(time, operation, ClipArgumentKind.Bool); e.BoolArgument = argument; return this;
    }

    public StateDefinition Event(float time, string operation, string argument)
    {
        ArgumentNullException.ThrowIfNull(argument);
        var e = AddCallEvent(time, operation, ClipArgumentKind.String); e.StringArgument = argument; return this;
    }

    /// <summary>Switches the child at <paramref name="childPath"/> on or off at <paramref name="time"/>; stays as set after the state ends.</summary>
    public StateDefinition Activate(float time, string childPath, bool active)
    {
        AddChildEvent(time, childPath, active, -1);
        return this;
    }

    /// <summary>
    /// An active window: the child is switched on at <paramref name="from"/> and off at
    /// <paramref name="to"/> seconds, or when the state is left before that (an interrupted attack
    /// closes its hit area).
    /// </summary>
    public StateDefinition Activate(float from, float to, string childPath)
    {
        _owner.EnsureOpen();
        if (!(to > from)) throw new ArgumentException($"state '{Name}': the window of '{childPath}' must end after it starts ({from} to {to})");
        int window = _windows.Count;
        _windows.Add(childPath);
        AddChildEvent(from, childPath, true, window);
        AddChildEvent(to, childPath, false, window);
        return this;
    }

    /// <summary>Declares a transition from this state (same as the definition's <c>Transition(Name, to)</c>).</summary>
    public TransitionDefinition Transition(string to) => _owner.Transition(Name, to);

    private StateDefinition AddCall(float time, string operation, ClipArgumentKind kind)
    {
        AddCallEvent(time, operation, kind);
        return this;
    }

    private ClipEvent AddCallEvent(float time, string operation, ClipArgumentKind kind)
    {
        _owner.EnsureOpen();
        if (string.IsNullOrWhiteSpace(operation)) throw new ArgumentException($"state '{Name}': a clip event needs an operation name");
        CheckTime(time, operation);
        var e = new ClipEvent(time, ClipEventKind.Call, operation) { ArgumentKind = kind, Order = _events.Count };
        _events.Add(e);
        return e;
    }

    private void AddChildEvent(float time, string childPath, bool active, int window)
    {
        _owner.EnsureOpen();
        if (string.IsNullOrWhiteSpace(childPath)) throw new ArgumentException($"state '{Name}': a child event needs a child path");
        CheckTime(time, childPath);
        _events.Add(new ClipEvent(time, ClipEventKind.SetChildActive, childPath) { BoolArgument = active, Window = window, Order = _events.Count });
    }

    private void CheckTime(float time, string what)
    {
        if (!(time >= 0) || time > Length + 1e-5f)
            throw new ArgumentException($"state '{Name}': event '{what}' at {time}s lies outside its clip of {Length}s");
    }

    internal void Complete(Func<string, int> childSlot, ref int eventSlot)
    {
        // Stable by declaration order for events at the same time.
        _events.Sort(static (a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Order.CompareTo(b.Order));
        foreach (var e in _events)
        {
            e.Slot = eventSlot++;
            if (e.Kind == ClipEventKind.SetChildActive) e.ChildSlot = childSlot(e.Name);
        }
        WindowChildSlots = new int[_windows.Count];
        for (int i = 0; i < _windows.Count; i++) WindowChildSlots[i] = childSlot(_windows[i]);
        EventArray = _events.ToArray();
        OutgoingArray = Outgoing.ToArray();
    }

    public override string ToString() => Tag.Length > 0 ? $"{Name} [{Tag}]" : Name;
}

/// <summary>One condition of a transition.</summary>
public sealed class TransitionCondition
{
    internal TransitionCondition(string parameter, ParameterKind kind, Compare compare, int intValue, float floatValue, bool boolValue)
    {
        Parameter = parameter; Kind = kind; Compare = compare; IntValue = intValue; FloatValue = floatValue; BoolValue = boolValue;
    }

    public string Parameter { get; }
    /// <summary>The kind of parameter this condition expects.</summary>
    public ParameterKind Kind { get; }
    public Compare Compare { get; }
    public int IntValue { get; }
    public float FloatValue { get; }
    public bool BoolValue { get; }
    internal int Index = -1;

    public override string ToString() => Kind switch
    {
        ParameterKind.Trigger => $"{Parameter} set",
        ParameterKind.Bool => $"{Parameter} is {BoolValue}",
        ParameterKind.Int => $"{Parameter} {Compare} {IntValue}",
        _ => $"{Parameter} {Compare} {FloatValue.ToString(CultureInfo.InvariantCulture)}",
    };
}

/// <summary>
/// A transition from a state (or from any state) to a state, taken when all its conditions hold
/// and, if it has one, the exit time has been reached. Methods return the transition for chaining.
/// </summary>
public sealed class TransitionDefinition
{
    private readonly StateMachineDefinition _owner;
    private readonly List<TransitionCondition> _conditions = new();
    internal StateDefinition? FromState;
    internal StateDefinition ToState = null!;
    internal int[] TriggerIndices = [];
    internal TransitionCondition[] ConditionArray = []; // made on completion

    internal TransitionDefinition(StateMachineDefinition owner, string? from, string to)
    {
        _owner = owner; From = from; To = to;
    }

    /// <summary>The source state's name; null for a transition from any state.</summary>
    public string? From { get; }
    public string To { get; }
    public bool FromAnyState => From == null;
    public IReadOnlyList<TransitionCondition> Conditions => _conditions;

    /// <summary>Normalised time of the source state from which the transition may fire (1 = the clip's end); null for none.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>For any-state transitions: whether it may fire while the target is already the current state.</summary>
    public bool CanReenter { get; private set; } = true;

    public TransitionDefinition WhenInt(string parameter, int value) => WhenInt(parameter, Compare.Equal, value);

    public TransitionDefinition WhenInt(string parameter, Compare compare, int value) =>
        Add(new TransitionCondition(parameter, ParameterKind.Int, compare, value, 0, false));

    public TransitionDefinition WhenBool(string parameter, bool value) =>
        Add(new TransitionCondition(parameter, ParameterKind.Bool, Compare.Equal, 0, 0, value));

    /// <summary>Float conditions compare with <see cref="Compare.Greater"/> or <see cref="Compare.Less"/> only.</summary>
    public TransitionDefinition WhenFloat(string parameter, Compare compare, float value)
    {
        if (compare is not (Compare.Greater or Compare.Less))
            throw new ArgumentException($"transition {this}: float parameter '{parameter}' can only be compared with Greater or Less");
        return Add(new TransitionCondition(parameter, ParameterKind.Float, compare, 0, value, false));
    }

    /// <summary>Fires when the trigger is set; taking the transition clears it.</summary>
    public TransitionDefinition WhenTrigger(string parameter) =>
        Add(new TransitionCondition(parameter, ParameterKind.Trigger, Compare.Equal, 0, 0, true));

    /// <summary>
    /// Waits for the source state's normalised time. Below 1 on a looping state it is reached once
    /// per loop (the share of the current loop); otherwise it counts from the state's entry.
    /// </summary>
    public TransitionDefinition AtExitTime(float normalizedTime = 1f)
    {
        _owner.EnsureOpen();
        if (!(normalizedTime >= 0)) throw new ArgumentException($"transition {this}: exit time must be 0 or more, not {normalizedTime}");
        ExitTime = normalizedTime;
        return this;
    }

    /// <summary>An any-state transition that is skipped while its target is the current state.</summary>
    public TransitionDefinition NoReenter()
    {
        _owner.EnsureOpen();
        CanReenter = false;
        return this;
    }

    private TransitionDefinition Add(TransitionCondition c)
    {
        _owner.EnsureOpen();
        if (string.IsNullOrWhiteSpace(c.Parameter)) throw new ArgumentException($"transition {this}: a condition needs a parameter name");
        _conditions.Add(c);
        return this;
    }

    internal void Complete(StateMachineDefinition def, StringBuilder problems)
    {
        var target = def.FindState(To);
        if (target == null) problems.Append($"\n  transition {this}: no state named '{To}'");
        else ToState = target;
        if (From != null)
        {
            FromState = def.FindState(From);
            if (FromState == null) problems.Append($"\n  transition {this}: no state named '{From}'");
        }
        if (_conditions.Count == 0 && ExitTime == null)
            problems.Append($"\n  transition {this}: needs a condition or an exit time");
        int triggers = 0;
        foreach (var c in _conditions)
        {
            var p = def.FindParameter(c.Parameter);
            if (p == null) { problems.Append($"\n  transition {this}: no parameter named '{c.Parameter}'"); continue; }
            if (p.Kind != c.Kind) { problems.Append($"\n  transition {this}: '{c.Parameter}' is {p.Kind}, the condition expects {c.Kind}"); continue; }
            c.Index = p.Index;
            if (p.Kind == ParameterKind.Trigger) triggers++;
        }
        ConditionArray = _conditions.ToArray();
        TriggerIndices = new int[triggers];
        int k = 0;
        foreach (var c in _conditions)
            if (c.Index >= 0 && c.Kind == ParameterKind.Trigger) TriggerIndices[k++] = c.Index;
    }

    public override string ToString() => $"{From ?? "(any)"} -> {To}";
}

/// <summary>
/// An animation state machine asset built in code: parameters, states with clips and events,
/// and transitions. Shared by every object that uses it; the per-object progress lives in
/// <see cref="StateMachine"/>. Once a machine starts using it the definition is checked and can
/// no longer change.
/// </summary>
public sealed class StateMachineDefinition
{
    private readonly List<ParameterDefinition> _parameters = new();
    private readonly Dictionary<string, ParameterDefinition> _parameterByName = new(StringComparer.Ordinal);
    private readonly List<StateDefinition> _states = new();
    private readonly Dictionary<string, StateDefinition> _stateByName = new(StringComparer.Ordinal);
    private readonly List<TransitionDefinition> _anyState = new();
    private readonly List<TransitionDefinition> _transitions = new();
    private readonly List<string> _childPaths = new();
    private string? _defaultState;

    public StateMachineDefinition(string name = "StateMachine") => Name = name;

    public string Name { get; }
    public bool IsComplete { get; private set; }

    public IReadOnlyList<ParameterDefinition> Parameters => _parameters;
    public IReadOnlyList<StateDefinition> States => _states;
    /// <summary>Transitions from any state, in the order they are checked.</summary>
    public IReadOnlyList<TransitionDefinition> AnyStateTransitions => _anyState;
    public StateDefinition? DefaultState => _defaultState == null ? (_states.Count > 0 ? _states[0] : null) : FindState(_defaultState);

    internal IReadOnlyList<string> ChildPaths => _childPaths;
    internal TransitionDefinition[] AnyStateArray { get; private set; } = [];
    internal int EventCount { get; private set; }
    internal int MaxWindows { get; private set; }

    // ---- building ----------------------------------------------------------------

    public StateMachineDefinition Int(string name, int defaultValue = 0) => AddParameter(name, ParameterKind.Int, defaultValue, 0);
    public StateMachineDefinition Bool(string name, bool defaultValue = false) => AddParameter(name, ParameterKind.Bool, defaultValue ? 1 : 0, 0);
    public StateMachineDefinition Float(string name, float defaultValue = 0) => AddParameter(name, ParameterKind.Float, 0, defaultValue);
    public StateMachineDefinition Trigger(string name) => AddParameter(name, ParameterKind.Trigger, 0, 0);

    /// <summary>Declares a state; the first one declared is where a machine starts unless <see cref="StartIn"/> says otherwise.</summary>
    public StateDefinition State(string name, string tag = "", float length = 1f, bool loop = false, float speed = 1f)
    {
        EnsureOpen();
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException($"state machine '{Name}': a state needs a name");
        if (_stateByName.ContainsKey(name)) throw new ArgumentException($"state machine '{Name}': state '{name}' is declared twice");
        if (!(length > 0) || float.IsInfinity(length)) throw new ArgumentException($"state machine '{Name}': state '{name}' needs a clip length above 0, not {length}");
        if (!(speed >= 0) || float.IsInfinity(speed)) throw new ArgumentException($"state machine '{Name}': state '{name}' needs a speed of 0 or more, not {speed}");
        var s = new StateDefinition(this, name, tag ?? "", length, loop, speed, _states.Count);
        _states.Add(s);
        _stateByName.Add(name, s);
        return s;
    }

    /// <summary>Names the state a machine starts in.</summary>
    public StateMachineDefinition StartIn(string stateName)
    {
        EnsureOpen();
        _defaultState = stateName;
        return this;
    }

    public TransitionDefinition Transition(string from, string to)
    {
        EnsureOpen();
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        var t = new TransitionDefinition(this, from, to);
        _transitions.Add(t);
        return t;
    }

    /// <summary>A transition checked in every state, before the current state's own ones.</summary>
    public TransitionDefinition FromAny(string to)
    {
        EnsureOpen();
        ArgumentNullException.ThrowIfNull(to);
        var t = new TransitionDefinition(this, null, to);
        _anyState.Add(t);
        return t;
    }

    public StateDefinition? FindState(string name) => _stateByName.GetValueOrDefault(name);
    public ParameterDefinition? FindParameter(string name) => _parameterByName.GetValueOrDefault(name);

    internal bool TryGetParameter(string name, out ParameterDefinition p)
    {
        // Game code passes the same string literals it declared the parameters with, so a pass
        // over the few parameters comparing references nearly always saves the hash lookup.
        var parameters = _parameters;
        for (int i = 0; i < parameters.Count; i++)
            if (ReferenceEquals(parameters[i].Name, name)) { p = parameters[i]; return true; }
        return _parameterByName.TryGetValue(name, out p!);
    }
    internal bool TryGetState(string name, out StateDefinition s) => _stateByName.TryGetValue(name, out s!);

    private StateMachineDefinition AddParameter(string name, ParameterKind kind, int i, float f)
    {
        EnsureOpen();
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException($"state machine '{Name}': a parameter needs a name");
        if (_parameterByName.ContainsKey(name)) throw new ArgumentException($"state machine '{Name}': parameter '{name}' is declared twice");
        var p = new ParameterDefinition(name, kind, _parameters.Count, i, f);
        _parameters.Add(p);
        _parameterByName.Add(name, p);
        return this;
    }

    internal void EnsureOpen()
    {
        if (IsComplete) throw new InvalidOperationException($"state machine '{Name}' is in use and can no longer change");
    }

    // ---- completion --------------------------------------------------------------

    /// <summary>
    /// Checks the definition (every name a transition uses exists, kinds match) and locks it.
    /// Called when a machine first uses the definition; throws with every problem found.
    /// </summary>
    public StateMachineDefinition Complete()
    {
        if (IsComplete) return this;
        var problems = new StringBuilder();
        if (_states.Count == 0) problems.Append("\n  it has no states");
        if (_defaultState != null && FindState(_defaultState) == null) problems.Append($"\n  start state '{_defaultState}' is not declared");
        foreach (var t in _anyState) t.Complete(this, problems);
        foreach (var t in _transitions)
        {
            t.Complete(this, problems);
            t.FromState?.Outgoing.Add(t);
        }
        if (problems.Length > 0)
        {
            foreach (var s in _states) s.Outgoing.Clear();
            throw new InvalidOperationException($"state machine '{Name}' is not valid:{problems}");
        }
        int slot = 0, maxWindows = 0;
        foreach (var s in _states)
        {
            s.Complete(ChildSlot, ref slot);
            maxWindows = Math.Max(maxWindows, s.Windows.Count);
        }
        EventCount = slot;
        MaxWindows = maxWindows;
        AnyStateArray = _anyState.ToArray();
        IsComplete = true;
        return this;
    }

    private int ChildSlot(string path)
    {
        int i = _childPaths.IndexOf(path);
        if (i >= 0) return i;
        _childPaths.Add(path);
        return _childPaths.Count - 1;
    }

    public override string ToString() => $"state machine '{Name}' ({_states.Count} states)";
}
