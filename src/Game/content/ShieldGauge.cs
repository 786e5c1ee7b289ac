using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>Builds the HUD's shield gauge (<see cref="UIShield"/>) with its pictures (<see cref="ShieldArt"/>).</summary>
public static class ShieldGauge
{
    /// <summary>Where the gauge sits in the boss bar group (group units, y down): under the HP bar, ending at the picture.</summary>
    public static readonly Vector2 GaugePosition = new(56, 100);
    public const float GaugeWidth = 286, GaugeHeight = 40;
    private const float IconW = 40, IconH = 46;
    private const float BarW = 232, BarH = 22;

    /// <summary>
    /// Builds the gauge as the child "Shield" of <paramref name="bossGroup"/> (the boss bar group of
    /// the HUD, which shows it only in single-player matches) and returns it.
    /// </summary>
    public static UIShield Build(SceneObject bossGroup)
    {
        ArgumentNullException.ThrowIfNull(bossGroup);
        var root = UiFactory.Node(bossGroup, "Shield", UiRect.At(GaugePosition.X, GaugePosition.Y, GaugeWidth, GaugeHeight));
        float barX = GaugeWidth - IconW - 6 - BarW, barY = (GaugeHeight - BarH) * 0.5f + 2;

        var gauge = new UIShield();
        const float rim = 7;
        gauge.glow = Image(root, UIShield.GlowChild, UiRect.At(barX - rim, barY - rim, BarW + 2 * rim, BarH + 2 * rim),
            ShieldArt.Rim((int)BarW, (int)BarH, (int)rim), UIShield.FillColor.WithAlpha(0.8f));
        Image(root, "back", UiRect.At(barX, barY, BarW, BarH), ShieldArt.Backing((int)BarW, (int)BarH), Color.White);
        var segments = ShieldArt.Segments((int)BarW - 8, (int)BarH - 6);
        gauge.trail = Image(root, UIShield.TrailChild, UiRect.At(barX + 4, barY + 3, BarW - 8, BarH - 6), segments, UIShield.TrailColor.WithAlpha(0.85f));
        gauge.bar = Image(root, UIShield.BarChild, UiRect.At(barX + 4, barY + 3, BarW - 8, BarH - 6), segments, UIShield.FillColor);
        gauge.trail.Origin = gauge.bar.Origin = FillOrigin.End;
        gauge.shine = Image(root, UIShield.ShineChild, UiRect.At(barX + BarW - 30, barY + 3, 26, BarH - 6), ShieldArt.Shine(), new Color(1, 1, 1, 0));

        var label = HudArt.Outlined(UiFactory.Label(root, "label", UiRect.At(barX + 10, barY - 17, 90, 17), "SHIELD", 15, UIShield.FillColor, HorizontalAlignment.Left));
        label.ShrinkToFit = false;

        float iconX = GaugeWidth - IconW;
        float iconY = (GaugeHeight - IconH) * 0.5f + 1;
        // The emblem group scales about its centre when the shield bursts.
        var emblem = UiFactory.Node(root, "emblem", UiRect.At(UiAnchor.TopLeft, iconX + IconW * 0.5f, iconY + IconH * 0.5f, IconW, IconH, UiAnchor.Center));
        gauge.emblem = emblem.Transform;
        gauge.Icon = Image(emblem, UIShield.IconChild, UiRect.Fill(), ShieldArt.Emblem(), Color.White);
        gauge.cracks = Image(emblem, UIShield.CracksChild, UiRect.Fill(), ShieldArt.Cracks(), new Color(1, 1, 1, 0));
        var mark = UiFactory.Node(emblem, UIShield.WrongChild, UiRect.Fill(-7, -6, -7, -6));
        mark.Add(new UiImage { Sprite = ShieldArt.Shattered(), BlocksPointer = false });
        gauge.wrong = mark;

        for (int i = 0; i < UIShield.ShardCount; i++)
        {
            var size = 9 + 3 * (i % 3);
            gauge.shards.Add(Image(root, UIShield.ShardChild + i, UiRect.At(iconX + IconW * 0.5f - size * 0.5f, iconY + IconH * 0.5f - size * 0.5f, size, size),
                ShieldArt.Shard(i % 3), Color.White));
        }
        gauge.flash = Image(root, UIShield.FlashChild, UiRect.At(barX - rim, barY - rim, BarW + 2 * rim, BarH + 2 * rim),
            ShieldArt.Solid((int)BarW, (int)BarH, (int)rim), new Color(1, 1, 1, 0));
        root.Add(gauge);
        return gauge;
    }

    private static UiImage Image(SceneObject parent, string name, UiRect rect, Sprite sprite, Color tint) =>
        UiFactory.Node(parent, name, rect).Add(new UiImage { Sprite = sprite, Color = tint, BlocksPointer = false, FillMethod = FillMethod.Horizontal });
}
