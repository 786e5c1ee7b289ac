namespace Engine;

/// <summary>
/// Told when the runtime enters and leaves game code: a component's hook, a step of a timed routine,
/// a delayed call, a tween's frame, an event's listener, a drawable's or a UI graphic's draw. Tools
/// that measure what each piece of game code costs (bytes allocated, time) set <see cref="Runtime.Probe"/>;
/// while it is null nothing is told. Calls nest: game code may run more game code (a hook that spawns
/// an object runs that object's hooks).
/// </summary>
public interface IHookProbe
{
    /// <param name="site">What runs: the component, the routine's iterator, the tween or the delegate.</param>
    /// <param name="hook">Which of its entry points runs (a constant name).</param>
    void Enter(object site, string hook);

    void Leave();
}
