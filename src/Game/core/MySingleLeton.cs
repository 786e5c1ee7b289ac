using Engine;

namespace Orbek;

/// <summary>The same shared-instance base as <see cref="SingleLeton{T}"/>, under its other name.</summary>
public abstract class MySingleLeton<T> : Component where T : Component
{
    public static T? Instance => SharedInstance<T>.Find();
}
