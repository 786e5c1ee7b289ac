namespace Engine;

/// <summary>
/// The listeners of an event, called in subscription order, each inside the runtime's error
/// containment so one failing listener neither stops the others nor the frame. Raising allocates
/// nothing: listeners are copied into a reused buffer first, so a listener may unsubscribe (or
/// subscribe others) while being called.
/// </summary>
public sealed class Listeners<T>
{
    private readonly List<Action<T>> _list = new();
    private Action<T>[] _buffer = new Action<T>[4];
    private bool _raising;

    public int Count => _list.Count;
    public void Add(Action<T>? listener) { if (listener != null) _list.Add(listener); }
    public void Remove(Action<T>? listener)
    {
        if (listener == null) return;
        int i = _list.LastIndexOf(listener);
        if (i >= 0) _list.RemoveAt(i);
    }
    public void Clear() => _list.Clear();

    public void Raise(Runtime? runtime, T argument, string where)
    {
        int n = _list.Count;
        if (n == 0) return;
        // A listener that raises the same event again gets a fresh buffer (rare; allocates).
        var buffer = _raising ? new Action<T>[n] : (_buffer.Length >= n ? _buffer : _buffer = new Action<T>[Math.Max(n, _buffer.Length * 2)]);
        _list.CopyTo(buffer);
        bool outer = !_raising;
        _raising = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var listener = buffer[i];
                if (outer) buffer[i] = null!;
                if (runtime != null) runtime.Contain(listener, argument, where);
                else listener(argument);
            }
        }
        finally { if (outer) _raising = false; }
    }
}

/// <summary>Parameterless listeners with the same guarantees as <see cref="Listeners{T}"/>.</summary>
public sealed class Listeners
{
    private readonly List<Action> _list = new();
    private Action[] _buffer = new Action[4];
    private bool _raising;

    public int Count => _list.Count;
    public void Add(Action? listener) { if (listener != null) _list.Add(listener); }
    public void Remove(Action? listener)
    {
        if (listener == null) return;
        int i = _list.LastIndexOf(listener);
        if (i >= 0) _list.RemoveAt(i);
    }
    public void Clear() => _list.Clear();

    public void Raise(Runtime? runtime, string where)
    {
        int n = _list.Count;
        if (n == 0) return;
        var buffer = _raising ? new Action[n] : (_buffer.Length >= n ? _buffer : _buffer = new Action[Math.Max(n, _buffer.Length * 2)]);
        _list.CopyTo(buffer);
        bool outer = !_raising;
        _raising = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var listener = buffer[i];
                if (outer) buffer[i] = null!;
                if (runtime != null) runtime.Contain(listener, where);
                else listener();
            }
        }
        finally { if (outer) _raising = false; }
    }
}
