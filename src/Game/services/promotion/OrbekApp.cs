using Engine;

namespace Orbek;

/// <summary>One promoted app of the studio, as the promotion server lists it.</summary>
public sealed class OrbekApp
{
    /// <summary>Shown under the app's icon.</summary>
    public string name = "";

    /// <summary>The store link opened when the app is touched.</summary>
    public string url = "";

    /// <summary>The part of <see cref="url"/> after its last "=" (all of it when there is none); compared with the installed packages.</summary>
    public string packagename = "";

    public string type = "";

    /// <summary>Address of the app's picture.</summary>
    public string img_url = "";

    /// <summary>The downloaded picture: the wall's icon, or the full-screen picture. Null until it arrives, or when it could not be had.</summary>
    public Sprite? img;

    public string big_img_url = "";
    public string jifen = "";
    public string desc = "";

    /// <summary>The package name of a store link: what follows its last "=".</summary>
    public static string PackageNameOf(string url)
    {
        int eq = url.LastIndexOf('=');
        return eq < 0 ? url : url[(eq + 1)..];
    }

    public override string ToString() => $"{name} ({packagename})";
}
