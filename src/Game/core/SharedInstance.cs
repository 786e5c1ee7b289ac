using Engine;

namespace Orbek;

/// <summary>
/// The one way components of a scene reach each other's single instance: the class-wide
/// <c>share</c> and <c>Instance</c> accessors of the game are thin faces over this. The kept
/// reference (a component, or an interface a component implements) is checked for liveness at each use and searched for again (every loaded scene and
/// the keep-alive objects) when it is gone, so a lookup every frame searches nothing.
/// </summary>
public static class SharedInstance<T> where T : class
{
    private static T? _kept;

    /// <summary>The kept instance when it is live, otherwise the first live T found (and kept); null when there is none.</summary>
    public static T? Find()
    {
        if (!SharedInstances.IsLive(_kept)) _kept = SharedInstances.Search<T>();
        return _kept;
    }

    /// <summary>As <see cref="Find"/>, but a kept instance that is switched off is searched past too.</summary>
    public static T? FindEnabled()
    {
        if (!SharedInstances.IsLive(_kept) || _kept is Component { IsActiveAndEnabled: false }) _kept = SharedInstances.Search<T>();
        return _kept;
    }

    /// <summary>The kept instance when it is live; no search.</summary>
    public static T? Kept => SharedInstances.IsLive(_kept) ? _kept : null;

    /// <summary>Makes <paramref name="instance"/> the kept one (null forgets it).</summary>
    public static void Keep(T? instance) => _kept = instance;

    /// <summary>Forgets <paramref name="instance"/> if it is the kept one.</summary>
    public static void Forget(T instance)
    {
        if (ReferenceEquals(_kept, instance)) _kept = null;
    }
}
