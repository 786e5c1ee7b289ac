using Engine;

namespace Orbek;

/// <summary>The game's look: colours, type sizes and corner radii shared by every screen.</summary>
public static class Theme
{
    // ---- colours -------------------------------------------------------------------
    /// <summary>Behind everything (the cameras' clear colour).</summary>
    public static readonly Color Background = Color.Hex("#141821");
    /// <summary>A slightly lighter band for headers and footers.</summary>
    public static readonly Color Band = Color.Hex("#1B202B");
    public static readonly Color Panel = Color.Hex("#242A38");
    public static readonly Color PanelRaised = Color.Hex("#2F3648");
    public static readonly Color Track = Color.Hex("#161A23");
    public static readonly Color Outline = Color.Hex("#3A4257");

    /// <summary>The one accent colour: buttons, bars, highlights.</summary>
    public static readonly Color Accent = Color.Hex("#FF8A2A");
    public static readonly Color AccentLight = Color.Hex("#FFB066");
    public static readonly Color AccentDark = Color.Hex("#B85C12");

    public static readonly Color Text = Color.Hex("#F1F2F6");
    public static readonly Color TextMuted = Color.Hex("#9BA4B8");
    public static readonly Color TextOnAccent = Color.Hex("#1A1206");
    public static readonly Color Coin = Color.Hex("#FFC300");
    public static readonly Color Danger = Color.Hex("#E5484D");
    public static readonly Color Success = Color.Hex("#3FBF7F");

    /// <summary>Dims what lies behind a dialog.</summary>
    public static readonly Color Scrim = new(0, 0, 0, 0.6f);

    /// <summary>
    /// How far (canvas units) a layer that darkens the whole screen reaches past each edge of the
    /// 16:9 canvas, so the bands beside it in a wider or taller window are covered too (windows up
    /// to about 29:1 wide or 16:1 tall).
    /// </summary>
    public const float PastTheCanvas = 10000;

    // ---- type sizes (canvas units) ------------------------------------------------------
    public const float TitleSize = 64;
    public const float HeadingSize = 40;
    public const float ButtonSize = 28;
    public const float BodySize = 26;
    public const float SmallSize = 20;
    public const float CaptionSize = 16;

    // ---- shapes ----------------------------------------------------------------------
    public const float PanelRadius = 18;
    public const float ButtonRadius = 14;
    public const float BarRadius = 10;

    /// <summary>Standard spacing step.</summary>
    public const float Gap = 16;

    public const float ButtonHeight = 64;
}
