using Engine;

namespace Orbek;

/// <summary>
/// Keeps its object alive across scene changes. A second copy (made when a scene holding it
/// is loaded again) destroys its own object, so the first one stays the only one.
/// </summary>
public class DontDestoryTools : Component
{
    public bool keepAcrossScenes = true;

    private static DontDestoryTools? _instance;

    public static DontDestoryTools? Instance => SharedInstances.IsLive(_instance) ? _instance : null;

    protected override void OnCreated()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(Object);
            return;
        }
        _instance = this;
        if (keepAcrossScenes) Runtime.KeepAlive(Object);
    }
}
