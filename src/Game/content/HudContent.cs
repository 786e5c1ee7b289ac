using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The battle HUD: two player bars (left and right), the boss bar on the right with its picture
/// and beaten mark (room left under it for the shield gauge), the combo counter, the floating
/// number templates and the blood overlay. Laid out on the 1280 x 720 canvas so that the top
/// centre (the clock) and the top-right corner (the pause button) stay free. Nothing here
/// catches the pointer.
/// </summary>
public static class HudContent
{
    public const string BossCostShieldHPTemplate = "UI/Tips/BossCostShieldHP";
    public const string BossCostHPTemplate = "UI/Tips/BossCostHP";
    public const string AddHPTemplate = "UI/Tips/AddHP";
    public const string PlayerCostHPTemplate = "UI/Tips/PlayerCostHP";

    public const string Portrait1Path = "UI/Hud/Portrait1";
    public const string Portrait2Path = "UI/Hud/Portrait2";
    public const string BossIconPath = "UI/Hud/BossIcon";
    public const string WrongPath = "UI/Hud/Wrong";
    public const string BloodPath = "UI/Hud/Blood";
    public const string FlamePath = "UI/Hud/Flame";

    public static readonly Color ShieldTipColor = Color.Hex("#6FE3FF");
    public static readonly Color BossTipColor = Color.Hex("#FFE14D");
    public static readonly Color GainTipColor = Color.Hex("#5BE37D");
    public static readonly Color PlayerTipColor = Color.Hex("#FF4B4B");

    // ---- layout (canvas units) -------------------------------------------------------------
    /// <summary>Width and height of one bar group (portrait, name, HP and MP).</summary>
    public const float GroupWidth = 440, GroupHeight = 100;
    /// <summary>Distance of a bar group from its side of the screen and from the top.</summary>
    public const float SideMargin = 90, TopMargin = 12;
    private const float Portrait = 96;
    private const float HpX = 100, HpY = 28, HpW = 340, HpH = 36;
    private const float MpX = 100, MpY = 68, MpW = 220, MpH = 18;

    public static void Register(AssetRegistry assets)
    {
        assets.Register(Portrait1Path, () => HudArt.PlayerPortrait(Portrait1Path, Theme.Accent, faceLeft: false));
        assets.Register(Portrait2Path, () => HudArt.PlayerPortrait(Portrait2Path, Color.Hex("#3FA9FF"), faceLeft: true));
        assets.Register(BossIconPath, () => HudArt.BossPortrait(BossIconPath));
        assets.Register(WrongPath, () => HudArt.WrongMark(WrongPath));
        assets.Register(BloodPath, () => HudArt.BloodVignette(BloodPath));
        assets.Register(FlamePath, () => HudArt.ComboFlame(FlamePath));

        assets.Register(BossCostShieldHPTemplate, new Template(BossCostShieldHPTemplate, () => BuildTip(ShieldTipColor, 34, 70f)));
        assets.Register(BossCostHPTemplate, new Template(BossCostHPTemplate, () => BuildTip(BossTipColor, 46, 95f)));
        assets.Register(AddHPTemplate, new Template(AddHPTemplate, () => BuildTip(GainTipColor, 40, 80f)));
        assets.Register(PlayerCostHPTemplate, new Template(PlayerCostHPTemplate, () => BuildTip(PlayerTipColor, 40, 85f)));
    }

    /// <summary>
    /// Builds the HUD under <paramref name="canvas"/> (the scene's UI root, named "Canvas") and
    /// returns its root "HUD". The bar manager, the counter and the number spawner are on it.
    /// </summary>
    public static SceneObject Build(Runtime runtime, Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(canvas);
        var assets = runtime.Assets;
        if (!assets.Contains(BloodPath)) Register(assets);

        var hud = new SceneObject("HUD");
        hud.Add(UiRect.Fill());

        // The blood flash lies under everything else of the HUD.
        var blood = UiFactory.Node(hud, "Blood", UiRect.Fill());
        blood.Add(new UiImage { Sprite = assets.Load<Sprite>(BloodPath), Color = new Color(1, 1, 1, 0), BlocksPointer = false });
        blood.Add(new DisplayBlood());

        var bar1 = PlayerBar(hud, "PlayerBar1", right: false, assets.Load<Sprite>(Portrait1Path), "PLAYER 1");
        var bar2 = PlayerBar(hud, "PlayerBar2", right: true, assets.Load<Sprite>(Portrait2Path), "PLAYER 2");
        var boss = BossBar(hud, assets.Load<Sprite>(BossIconPath), assets.Load<Sprite>(WrongPath));
        boss.Object.SetActive(false);
        Combo(hud, assets.Load<Sprite[]>(FlamePath));

        hud.CreateChild("FontManager").Add(new UIFontManager
        {
            bossCostShieldHP = assets.Load<Template>(BossCostShieldHPTemplate),
            bossCostHP = assets.Load<Template>(BossCostHPTemplate),
            AddHP = assets.Load<Template>(AddHPTemplate),
            playerCostHP = assets.Load<Template>(PlayerCostHPTemplate),
            parent = canvas.Object,
        });
        hud.Add(new UIBarManager { playerBars = [bar1, bar2], bossBar = boss });

        hud.Transform.SetParent(canvas);
        return hud;
    }

    // ---- bars -----------------------------------------------------------------------------

    /// <summary>The rectangle of a bar group: top-left on the left side, mirrored on the right.</summary>
    private static UiRect GroupRect(bool right) => right
        ? UiRect.At(UiAnchor.TopRight, -SideMargin, TopMargin, GroupWidth, GroupHeight)
        : UiRect.At(UiAnchor.TopLeft, SideMargin, TopMargin, GroupWidth, GroupHeight);

    /// <summary>A rectangle of the left-side layout, mirrored for the right side.</summary>
    private static UiRect Place(bool right, float x, float y, float w, float h) =>
        UiRect.At(right ? GroupWidth - x - w : x, y, w, h);

    private static UIPlayerBarManager PlayerBar(SceneObject hud, string name, bool right, Sprite portrait, string label)
    {
        var group = UiFactory.Node(hud, name, GroupRect(right));
        var bar = new UIPlayerBarManager();
        Fill(group, bar, right, portrait, label, HudArt.HpColor, HudArt.TrailColor, "Portrait");
        group.Add(bar);
        return bar;
    }

    private static UIBossBarManager BossBar(SceneObject hud, Sprite icon, Sprite wrong)
    {
        // Taller than a player bar: the shield gauge goes in the strip under the bars.
        var group = UiFactory.Node(hud, "BossBar", GroupRect(true));
        var bar = new UIBossBarManager { nameOf = BossContent.BarName };
        var iconImage = Fill(group, bar, true, icon, "BOSS", HudArt.BossHpColor, HudArt.TrailColor, UIBossBarManager.IconChild);
        var mark = UiFactory.Node(group, UIBossBarManager.WrongChild, Place(true, -4, -4, Portrait + 8, Portrait + 8));
        mark.Add(new UiImage { Sprite = wrong, BlocksPointer = false });
        bar.icon = iconImage;
        bar.wrong = mark;
        ShieldGauge.Build(group);
        group.Add(bar);
        return bar;
    }

    /// <summary>Lays out the portrait, name, HP and MP of one bar group and wires them to <paramref name="bar"/>.</summary>
    private static UiImage Fill(SceneObject group, UIFighterBar bar, bool right, Sprite picture, string label,
        Color hpColor, Color trailColor, string pictureName)
    {
        var origin = right ? FillOrigin.End : FillOrigin.Start;
        var align = right ? HorizontalAlignment.Right : HorizontalAlignment.Left;

        // Portrait in an accent frame.
        var frame = UiFactory.Panel(group, "Frame", Place(right, 0, 0, Portrait, Portrait), Theme.Accent, 18);
        frame.BlocksPointer = false;
        var inner = UiFactory.Panel(frame.Object, "Inner", UiRect.Fill(4), HudArt.Backing, 14);
        inner.BlocksPointer = false;
        var pic = UiFactory.Node(group, pictureName, Place(right, 8, 8, Portrait - 16, Portrait - 16))
            .Add(new UiImage { Sprite = picture, BlocksPointer = false, PreserveAspect = true });

        bar.nameText = ShadowedText(group, UIFighterBar.NameChild, Place(right, HpX + 12, 0, 330, 26), label, Theme.SmallSize,
            Theme.Text, align);

        // HP: dark slanted backing, the lagging trail, then the fill.
        Image(group, "hpBack", Place(right, HpX, HpY, HpW, HpH), Backing("hud.hpBack." + Side(right), HpW, HpH, right), Color.White);
        const float fx = HpX + 6, fy = HpY + 4, fw = HpW - 12, fh = HpH - 8;
        var fillSprite = BarFill("hud.hpFill." + Side(right), fw, fh, right);
        bar.hpTrail = Image(group, UIFighterBar.HpTrailChild, Place(right, fx, fy, fw, fh), fillSprite, trailColor, origin);
        bar.hpBar = Image(group, UIFighterBar.HpBarChild, Place(right, fx, fy, fw, fh), fillSprite, hpColor, origin);
        bar.hpText = ShadowedText(group, UIFighterBar.HpTextChild, Place(right, fx + 16, fy, 220, fh), "", Theme.SmallSize, Theme.Text, align);

        // MP: a thinner bar under it, its numbers beside it.
        Image(group, "mpBack", Place(right, MpX, MpY, MpW, MpH), Backing("hud.mpBack." + Side(right), MpW, MpH, right), Color.White);
        const float mx = MpX + 4, my = MpY + 3, mw = MpW - 8, mh = MpH - 6;
        bar.mpBar = Image(group, UIFighterBar.MpBarChild, Place(right, mx, my, mw, mh),
            BarFill("hud.mpFill." + Side(right), mw, mh, right), HudArt.MpColor, origin);
        bar.mpText = ShadowedText(group, UIFighterBar.MpTextChild, Place(right, MpX + MpW + 8, MpY - 4, 110, MpH + 8), "",
            Theme.CaptionSize, Color.Hex("#9FD3FF"), align);
        return pic;
    }

    private static string Side(bool right) => right ? "R" : "L";

    private static Sprite BarFill(string name, float w, float h, bool right) =>
        HudArt.Cached(name, n => HudArt.BarFill(n, (int)w, (int)h, right));

    private static Sprite Backing(string name, float w, float h, bool right) =>
        HudArt.Cached(name, n => HudArt.BarBacking(n, (int)w, (int)h, right));

    private static UiImage Image(SceneObject parent, string name, UiRect rect, Sprite sprite, Color tint, FillOrigin origin = FillOrigin.Start)
    {
        var obj = UiFactory.Node(parent, name, rect);
        return obj.Add(new UiImage { Sprite = sprite, Color = tint, BlocksPointer = false, FillMethod = FillMethod.Horizontal, Origin = origin });
    }

    /// <summary>A text with a dark copy 2 units down and right behind it (sibling "…Shadow").</summary>
    private static UiText ShadowedText(SceneObject parent, string name, UiRect rect, string text, float size, Color color,
        HorizontalAlignment align)
    {
        var shadowRect = UiRect.At(rect.Position.X + 2, rect.Position.Y + 2, rect.Size.X, rect.Size.Y);
        var shadow = UiFactory.Label(parent, name + "Shadow", shadowRect, text, size, Color.Black, align);
        var main = HudArt.Outlined(UiFactory.Label(parent, name, rect, text, size, color, align));
        shadow.Object.Add(new UITextShadow { source = main });
        return main;
    }

    // ---- combo counter ----------------------------------------------------------------------

    private static UICombo Combo(SceneObject hud, Sprite[] flame)
    {
        // Under the first player's bar, scaled about its left edge when it shows and hides.
        var group = UiFactory.Node(hud, "Combo", new UiRect
        {
            AnchorMin = UiAnchor.TopLeft, AnchorMax = UiAnchor.TopLeft, Pivot = UiAnchor.Left,
            Position = new Vector2(SideMargin + 4, 200), Size = new Vector2(300, 110),
        });
        var flameImage = UiFactory.Node(group, "flame", UiRect.At(0, 14, 40, 56));
        flameImage.Add(new UiImage { Sprite = flame[0], BlocksPointer = false });
        var anim = flameImage.Add(new UIAnimation2D { fps = 12, loop = -1 });
        anim.sprite.AddRange(flame);

        var pop = UiFactory.Node(group, "pop", UiRect.At(UiAnchor.TopLeft, 44 + 80, 40, 160, 80, UiAnchor.Center));
        var count = ShadowedCount(pop);
        HudArt.Outlined(UiFactory.Label(group, "caption", UiRect.At(48, 78, 200, 28), "COMBO", 24, Theme.Accent, HorizontalAlignment.Left));

        group.Add(new UIScaleTween { duration = 0.18f, ease = Ease.OutBack });
        return group.Add(new UICombo { _countText = count, popTarget = pop.Transform });
    }

    private static UiText ShadowedCount(SceneObject pop)
    {
        var shadow = UiFactory.Label(pop, "countShadow", UiRect.Fill(3, 3, -3, -3), "0", 72, Color.Black, HorizontalAlignment.Left);
        var count = UiFactory.Label(pop, UICombo.CountChild, UiRect.Fill(), "0", 72, HudArt.HpColor, HorizontalAlignment.Left);
        shadow.Object.Add(new UITextShadow { source = count });
        return count;
    }

    // ---- floating numbers ----------------------------------------------------------------------

    /// <summary>One floating number: a shadowed text that rises <paramref name="rise"/> units and fades.</summary>
    private static SceneObject BuildTip(Color color, float size, float rise)
    {
        var root = new SceneObject("Tip");
        root.Add(UiRect.At(UiAnchor.TopLeft, 0, 0, 260, size * 1.5f, UiAnchor.Center));
        var shadow = UiFactory.Label(root, "shadow", UiRect.Fill(3, 3, -3, -3), "", size, new Color(0, 0, 0, 0.85f));
        shadow.ShrinkToFit = false;
        var text = UiFactory.Label(root, "Text", UiRect.Fill(), "", size, color);
        text.ShrinkToFit = false;
        root.Add(new UIFloatingTip { rise = rise });
        return root;
    }
}
