using Engine;

namespace Orbek;

/// <summary>
/// The fight events one component listens to while it is enabled: made once with its handlers,
/// started in <c>OnEnabled</c> and stopped in <c>OnDisabled</c> (off the same runtime's events it
/// started on). Starting and stopping allocate nothing.
/// </summary>
public sealed class FightListening
{
    private readonly List<Action<FightEvents>> _add = new(), _remove = new();
    private FightEvents? _events;

    /// <summary>Listens to the event <paramref name="pick"/> chooses with <paramref name="handler"/>.</summary>
    public FightListening On<T>(Func<FightEvents, Listeners<T>> pick, Action<T> handler)
    {
        _add.Add(e => pick(e).Add(handler));
        _remove.Add(e => pick(e).Remove(handler));
        return this;
    }

    /// <summary>Starts listening to the fight events of <paramref name="runtime"/> (a second start first stops).</summary>
    public void Start(Runtime runtime)
    {
        Stop();
        _events = FightEvents.Of(runtime);
        foreach (var add in _add) add(_events);
    }

    public void Stop()
    {
        if (_events == null) return;
        foreach (var remove in _remove) remove(_events);
        _events = null;
    }
}
