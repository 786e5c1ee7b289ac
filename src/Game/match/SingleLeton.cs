using Engine;

namespace Orbek;

/// <summary>
/// Base of components that one scene holds once and others reach by <see cref="Instance"/>.
/// The class-wide reference is filled lazily by a search of the loaded scenes.
/// </summary>
public abstract class SingleLeton<T> : Component where T : Component
{
    private static T? _instance;

    /// <summary>The scene's component of type T, searched for when the kept one is gone; null when there is none.</summary>
    public static T? Instance
    {
        get
        {
            if (!SharedInstances.IsLive(_instance)) _instance = SharedInstances.Search<T>();
            return _instance;
        }
    }

    /// <summary><paramref name="instance"/> when it is alive, otherwise the first live T of the loaded scenes (not kept).</summary>
    public static T? GetSingleLeton(T? instance) =>
        SharedInstances.IsLive(instance) ? instance : SharedInstances.Search<T>();
}

/// <summary>The same shared-instance base as <see cref="SingleLeton{T}"/>, kept separately.</summary>
public abstract class MySingleLeton<T> : Component where T : Component
{
    private static T? _instance;

    public static T? Instance
    {
        get
        {
            if (!SharedInstances.IsLive(_instance)) _instance = SharedInstances.Search<T>();
            return _instance;
        }
    }
}

/// <summary>The liveness test and search that the shared instances use.</summary>
public static class SharedInstances
{
    /// <summary>
    /// Alive in the current runtime: not destroyed, and not left over from an earlier runtime
    /// (a test or a restarted game creates a new one).
    /// </summary>
    public static bool IsLive(Component? component) =>
        component != null && component.IsAlive && component.Object.Runtime == Runtime.Current;

    /// <summary>The first live component of type T in the loaded scenes and the keep-alive objects.</summary>
    public static T? Search<T>() where T : class => Runtime.Current?.FindFirst<T>();
}
