using Engine;

namespace Orbek;

/// <summary>
/// Base of components that one scene holds once and others reach by <see cref="Instance"/>
/// (a face over <see cref="SharedInstance{T}"/>).
/// </summary>
public abstract class SingleLeton<T> : Component where T : Component
{
    /// <summary>The scene's component of type T, searched for when the kept one is gone; null when there is none.</summary>
    public static T? Instance => SharedInstance<T>.Find();

    /// <summary><paramref name="instance"/> when it is alive, otherwise the first live T of the loaded scenes (not kept).</summary>
    public static T? GetSingleLeton(T? instance) =>
        SharedInstances.IsLive(instance) ? instance : SharedInstances.Search<T>();
}
