using Engine;

namespace Orbek;

/// <summary>
/// Makes the promotion fetcher once per run of the game: the first main menu copies the fetcher
/// template, later visits find it alive and leave it be.
/// </summary>
public sealed class PackerHelper : Component
{
    /// <summary>Set once the fetcher has been made in this run.</summary>
    public static bool isClone;

    /// <summary>The fetcher's template (an object carrying a <see cref="PackageManager"/>).</summary>
    public Template? packageManagerTemplate;

    protected override void OnCreated()
    {
        // A new run of the game in the same process (a restarted runtime) has no fetcher yet even
        // though the flag is set; the live check makes it again there.
        if (isClone && PackageManager.share != null) return;
        if (packageManagerTemplate == null) { Log.Error($"{nameof(PackerHelper)}: no fetcher template is set"); return; }
        Instantiate(packageManagerTemplate, System.Numerics.Vector3.Zero);
        isClone = true;
    }
}
