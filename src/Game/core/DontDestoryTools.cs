using Engine;

namespace Orbek;

/// <summary>
/// Keeps its object alive across scene changes. A second copy (made when a scene holding it
/// is loaded again) destroys its own object, so the first one stays the only one.
/// </summary>
public class DontDestoryTools : Component
{
    public bool keepAcrossScenes = true;

    /// <summary>The first copy, while it lives (never searched for).</summary>
    public static DontDestoryTools? Instance => SharedInstance<DontDestoryTools>.Kept;

    protected override void OnCreated()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(Object);
            return;
        }
        SharedInstance<DontDestoryTools>.Keep(this);
        if (keepAcrossScenes) Runtime.KeepAlive(Object);
    }
}
