using Engine;

namespace Orbek;

/// <summary>
/// Interstitial advertisements at the game's natural breaks. There is no advertising service on
/// the desktop: a request is logged and nothing is shown.
/// </summary>
public sealed class AdsManager : Component
{

    /// <summary>Requests seen so far (for the dump and tests).</summary>
    public int requests;

    public static AdsManager? share => SharedInstance<AdsManager>.Find();

    protected override void OnCreated() => SharedInstance<AdsManager>.Keep(this);

    /// <summary>Shows the loaded interstitial if there is one; never waits, never fails.</summary>
    public void ShowAd()
    {
        requests++;
        Log.Info("advertisement requested (no advertising service on this platform)");
    }

    /// <summary>Asks the scene's (or the kept) advertisement object to show one; nothing when there is none.</summary>
    public static void Show() => share?.ShowAd();

    /// <summary>Makes the kept advertisement object unless one is alive.</summary>
    public static void Ensure(Runtime runtime)
    {
        if (share != null) return;
        var obj = new SceneObject("AdsManager");
        obj.Add(new AdsManager());
        obj.Add(new DontDestoryTools());
        runtime.Spawn(obj);
    }
}
