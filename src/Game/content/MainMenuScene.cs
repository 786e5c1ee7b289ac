using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The main menu (scene 0): the arena behind, the title, the five pulsing mode buttons down the
/// left (Start, Tutorial, LAN, Runner, Shop) with Quick Battle under them, the side buttons
/// along the bottom (Rank, Rate, More, Settings, Exit), the settings panel and the quit question.
/// </summary>
public static class MainMenuScene
{
    private const float ColumnX = 86, ColumnWidth = 380;

    /// <summary>The arena behind the menu.</summary>
    public const int BackdropMap = 0;

    /// <summary>
    /// Starts painting the menu's pictures (its arena's four layers, the hero and the title's
    /// emblem) and their upload bytes, each on a worker thread, so they are ready by the time the
    /// window is open and the menu is built: the menu's first frame shows them in full. A picture
    /// asked for while it is being painted is waited for, never painted twice.
    /// </summary>
    public static void PaintAhead()
    {
        var art = MapArt.All[BackdropMap];
        Func<Sprite>[] pictures =
        [
            () => art.Sky.Value, () => art.Far.Value, () => art.Middle.Value, () => art.Near.Value,
            () => MenuArt.Hero, () => MenuArt.Emblem,
        ];
        foreach (var paint in pictures) Task.Run(() => paint().PrepareRgba8());
    }

    public static void Build(Runtime runtime)
    {
        Scenes.KeepAlive(runtime);
        MenuKit.Backdrop(runtime, BackdropMap);
        var canvas = MenuKit.Canvas(shadeLeft: true);

        var music = MusicLibrary.Source(canvas, MusicLibrary.MenuTheme, playOnEnable: true);
        var menuObj = UiFactory.Node(canvas, "Menu", UiRect.Fill());
        var screen = menuObj.Add(new UiScreen());
        var menu = menuObj.Add(new UIMainMenu { mAudioSource = music, audioClipClick = Synth.Get(Synth.Click) });
        screen.OnBack += menu.OnBack;

        MenuKit.Logo(menuObj, UiRect.At(UiAnchor.TopLeft, 64, 40, 620, 160));
        var hero = UiFactory.Node(menuObj, "Hero", UiRect.At(UiAnchor.Right, -40, -10, 620, 487));
        hero.Add(new UiImage { Sprite = MenuArt.Hero, BlocksPointer = false, PreserveAspect = true });

        (string name, string label, Action click)[] modes =
        [
            ("Btn_Start", "START", menu.OnClik_Start),
            ("Btn_Tutorial", "TUTORIAL", menu.OnClick_Guide),
            ("Btn_LAN", "LAN MATCH", menu.OnClick_PVP),
            ("Btn_Runner", "RUNNER", menu.OnClick_Free),
            ("Btn_Shop", "SHOP", menu.OnClick_Shop),
        ];
        var pulsing = new List<Transform>();
        var shows = new List<Tween>();
        float y = 232;
        for (int i = 0; i < modes.Length; i++)
        {
            var (name, label, click) = modes[i];
            bool start = i == 0;
            float h = start ? 74 : 60;
            var b = MenuKit.Button(menuObj, name, AtCentre(ColumnX + ColumnWidth / 2, y + h / 2, ColumnWidth, h), label, click,
                start ? ButtonStyle.Primary : ButtonStyle.Secondary, start ? 34 : Theme.ButtonSize);
            pulsing.Add(b.Transform);
            // Slide in from the left, one after another.
            b.Transform.LocalPosition = new Vector3(-520, 0, 0);
            shows.Add(b.Transform.TweenLocalMoveX(0, 0.45f).SetDelay(0.08f * i).SetEase(Ease.OutBack).SetAutoKill(false).SetLink(b.Object));
            if (start) screen.DefaultFocus = b.Object;
            y += h + 12;
        }
        var quick = MenuKit.Button(menuObj, "Btn_Battle", AtCentre(ColumnX + ColumnWidth / 2, y + 26, ColumnWidth - 120, 46),
            "QUICK BATTLE", menu.OnClick_QuickBattle, ButtonStyle.Secondary, Theme.SmallSize);

        (string name, string label, Action click)[] side =
        [
            ("Btn_Rank", "RANK", menu.OnClick_Rank),
            ("Btn_Rate", "RATE", menu.OnClick_Rate),
            ("Btn_More", "MORE", menu.OnClick_More),
            ("Btn_Setting", "SETTINGS", menu.OnClick_Setting),
            ("Btn_Exit", "EXIT", menu.OnClick_Exit),
        ];
        const float sideW = 136, sideGap = 12;
        for (int i = 0; i < side.Length; i++)
        {
            var (name, label, click) = side[i];
            float x = -40 - (side.Length - 1 - i) * (sideW + sideGap);
            MenuKit.Button(menuObj, name, UiRect.At(UiAnchor.BottomRight, x, -34, sideW, 54), label, click,
                name == "Btn_Exit" ? ButtonStyle.Danger : ButtonStyle.Secondary, Theme.SmallSize);
        }

        UiFactory.Label(menuObj, "Footer", UiRect.At(UiAnchor.BottomLeft, ColumnX, -30, 520, 28),
            GameSetting.PublisherName + "   |   arrows or Tab to move, Enter to choose", Theme.CaptionSize, Theme.TextMuted, HorizontalAlignment.Left);

        menuObj.Add(new UIMainButtonController { btn_transforms = pulsing.ToArray(), allTween = shows.ToArray() });
        BuildSettings(canvas);
        menu.quitDialog = BuildQuit(canvas);
        runtime.Spawn(canvas);
        PromotionContent.AddToMainMenu(runtime, screen);
    }

    // The column's buttons are placed by their centres (measured from the top-left corner), so a pulse grows them about the middle.
    private static UiRect AtCentre(float x, float y, float width, float height) =>
        new() { AnchorMin = UiAnchor.TopLeft, AnchorMax = UiAnchor.TopLeft, Pivot = UiAnchor.Center, Position = new(x, y), Size = new(width, height) };

    private static void BuildSettings(SceneObject canvas)
    {
        var layer = UiFactory.Node(canvas, "Setting", UiRect.Fill());
        var scrim = UiFactory.Panel(layer, "Scrim", UiRect.Fill(-Theme.PastTheCanvas), Theme.Scrim, 0);
        scrim.Object.SetActive(false);
        var card = MenuKit.Card(layer, "Panel", UiRect.Centered(0, 0, 520, 520), Theme.PanelRaised.WithAlpha(0.98f)).Object;
        var cardScreen = card.Add(new UiScreen());
        layer.Add(new DialogScrim { scrim = scrim, card = card.Transform });
        UiFactory.Label(card, "Title", UiRect.At(UiAnchor.Top, 0, 26, 440, 56), "SETTINGS", Theme.HeadingSize, Theme.Text);
        var music = SwitchRow(card, "Music", "MUSIC", 104);
        var sound = SwitchRow(card, "Sound", "SOUND", 172);
        var ads = SwitchRow(card, "Ads", "ADS AT BREAKS", 240);
        var setting = layer.Add(new UISetting { toggle_music = music, toggle_sound = sound, toggle_ads = ads, panel = card });
        // The controls screen opens over the settings (its own dialog; see ControlsScreen).
        var controls = ControlsScreen.Build(canvas);
        MenuKit.Button(card, "Btn_Controls", UiRect.At(UiAnchor.Top, -108, 312, 204, 56), "CONTROLS", controls.Open, ButtonStyle.Secondary,
            Theme.SmallSize);
        var volume = VolumeScreen.Build(canvas); // the sound levels, a dialog over the settings too
        MenuKit.Button(card, "Btn_Volume", UiRect.At(UiAnchor.Top, 108, 312, 204, 56), "SOUND LEVELS", volume.Open, ButtonStyle.Secondary,
            Theme.SmallSize);
        var close = MenuKit.Button(card, "Btn_Close", UiRect.At(UiAnchor.Bottom, 0, -34, 300, Theme.ButtonHeight), "CLOSE", setting.Close, ButtonStyle.Primary);
        cardScreen.BackButton = close;
        cardScreen.DefaultFocus = music.Object;
    }

    private static UiToggle SwitchRow(SceneObject panel, string name, string label, float y)
    {
        var row = UiFactory.Panel(panel, name, UiRect.At(UiAnchor.Top, 0, y, 420, 56), Theme.Panel, 12).Object;
        UiFactory.Label(row, "Label", UiRect.At(UiAnchor.Left, 20, 0, 240, 52, new Vector2(0, 0.5f)), label, Theme.ButtonSize, Theme.Text, HorizontalAlignment.Left);
        var toggle = UiFactory.Node(row, "Toggle", UiRect.At(UiAnchor.Right, -16, 0, 92, 42));
        return toggle.Add(new UiToggle { OnColor = Theme.Accent, OffColor = Theme.Track });
    }

    private static UIQuitDialog BuildQuit(SceneObject canvas)
    {
        var card = MenuKit.Dialog(canvas, "Quit", 520, 260, out var screen);
        var dialog = card.Add(new UIQuitDialog { card = card });
        UiFactory.Label(card, "Text", UiRect.At(UiAnchor.Top, 0, 40, 460, 70), "QUIT THE GAME?", Theme.HeadingSize, Theme.Text);
        MenuKit.Button(card, "Btn_Yes", UiRect.At(UiAnchor.Bottom, -120, -40, 200, Theme.ButtonHeight), "YES", dialog.OnClick_Yes, ButtonStyle.Danger);
        var no = MenuKit.Button(card, "Btn_No", UiRect.At(UiAnchor.Bottom, 120, -40, 200, Theme.ButtonHeight), "NO", dialog.OnClick_No, ButtonStyle.Secondary);
        screen.BackButton = no;
        screen.DefaultFocus = no.Object;
        return dialog;
    }
}
