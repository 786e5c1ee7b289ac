using Engine;

namespace Orbek;

/// <summary>The liveness test and search behind <see cref="SharedInstance{T}"/>.</summary>
public static class SharedInstances
{
    /// <summary>
    /// Alive in the current runtime: not destroyed, and not left over from an earlier runtime
    /// (a test or a restarted game creates a new one).
    /// </summary>
    public static bool IsLive(object? instance) =>
        instance is Component component && component.IsAlive && component.Object.Runtime == Runtime.Current;

    /// <summary>The first live component of type T in the loaded scenes and the keep-alive objects.</summary>
    public static T? Search<T>() where T : class => Runtime.Current?.FindFirst<T>();
}
