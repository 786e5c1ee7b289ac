using Engine;

namespace Orbek;

/// <summary>
/// Raising the game's own events (those with the delegate types the design names, such as
/// <c>GameEventHandler</c>): every listener is called in the order it subscribed, each inside the
/// runtime's error containment, so a failing one is logged and the others still run. Raising
/// allocates nothing. Events without a named delegate type use the runtime's <c>Listeners</c>.
/// </summary>
public static class Handlers
{
    /// <summary>Calls every listener of <paramref name="handlers"/> through <paramref name="call"/> (a static lambda: <c>static h => h()</c>).</summary>
    public static void Raise<TDelegate>(Runtime runtime, TDelegate? handlers, Action<TDelegate> call, string where) where TDelegate : Delegate
    {
        if (handlers == null) return;
        foreach (var listener in Delegate.EnumerateInvocationList(handlers))
        {
            try { call(listener); }
            catch (Exception ex) { runtime.Log.Exception(ex, where); }
        }
    }

    /// <summary>As above, handing each listener <paramref name="argument"/> (<c>static (h, a) => h(a)</c>).</summary>
    public static void Raise<TDelegate, TArg>(Runtime runtime, TDelegate? handlers, TArg argument, Action<TDelegate, TArg> call, string where) where TDelegate : Delegate
    {
        if (handlers == null) return;
        foreach (var listener in Delegate.EnumerateInvocationList(handlers))
        {
            try { call(listener, argument); }
            catch (Exception ex) { runtime.Log.Exception(ex, where); }
        }
    }

    /// <summary>Calls every listener of a parameterless game event.</summary>
    public static void Raise(Runtime runtime, GameEventHandler? handlers, string where) => Raise(runtime, handlers, static h => h(), where);
}
