using Engine;

namespace Orbek;

/// <summary>The runner's shared resource holder on the object tagged "GameController"; it has no behaviour of its own.</summary>
public sealed class RGResourcePool : Component
{
    private static RGResourcePool? _instance;

    public static RGResourcePool? Instance
    {
        get
        {
            if (!SharedInstances.IsLive(_instance)) _instance = SharedInstances.Search<RGResourcePool>();
            return _instance;
        }
    }
}
