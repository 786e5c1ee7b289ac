using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The promotion wall's pieces: the fetcher's template, the wall with its icon grid and the exit
/// buttons, the icon, the backdrop and the full-screen panel, and their place in the main menu.
/// </summary>
public static class PromotionContent
{
    public const string FetcherPath = "Promotion/PackageManager";
    public const string IconPath = "Promotion/Icon";
    public const string BackdropPath = "Promotion/Backdrop";
    public const string FullAddPath = "Promotion/FullAdd";

    /// <summary>The main menu's Exit button.</summary>
    public const string ExitButtonPath = "Canvas/Menu/Btn_Exit";

    /// <summary>Above the menu, below the on-screen log.</summary>
    public const int CanvasOrder = 50;

    // The wall's layout: four columns of 104-unit icons with their names in the 36-unit gaps.
    public const float IconSize = 104;
    public const int GridRate = 36;
    public const int Columns = 4;
    public const float Inset = 48;
    public const float GridTop = 112;
    public const float MinHeight = 220;
    public const float WallWidth = Columns * IconSize + (Columns - 1) * GridRate + 2 * Inset;

    public static void Register(AssetRegistry assets)
    {
        assets.Register(FetcherPath, new Template("PackageManager", () =>
        {
            var obj = new SceneObject();
            obj.Add(new PackageManager());
            return obj;
        }));
        assets.Register(IconPath, new Template("AppIcon", BuildIcon));
        assets.Register(BackdropPath, new Template("PromotionBackdrop", BuildBackdrop));
        assets.Register(FullAddPath, new Template("FullAddPanel", BuildFullAdd));
    }

    /// <summary>Adds the fetcher's maker and the wall to the main menu.</summary>
    public static void AddToMainMenu(Runtime runtime, UiScreen? menuScreen = null)
    {
        var assets = runtime.Assets;
        var hook = new SceneObject("Promotion");
        hook.Add(new PackerHelper { packageManagerTemplate = assets.Load<Template>(FetcherPath) });
        runtime.Spawn(hook);

        var canvas = UiFactory.Canvas("PromotionCanvas", CanvasOrder);
        var wallObj = UiFactory.Node(canvas, "PromotionWar", UiRect.Centered(0, 0, WallWidth, MinHeight));
        wallObj.Transform.LocalScale = new Vector3(0, 0, 1);
        UiFactory.Panel(wallObj, "bg", UiRect.Fill(), Theme.Panel);
        UiFactory.Panel(wallObj, "Accent", UiRect.At(UiAnchor.Top, 0, 0, WallWidth - 2 * Theme.PanelRadius, 4), Theme.Accent, 0);
        UiFactory.Label(wallObj, "Title", UiRect.At(UiAnchor.Top, 0, 26, WallWidth - 2 * Inset, 44), "Leave the game?", 36, Theme.Text);
        UiFactory.Label(wallObj, "Subtitle", UiRect.At(UiAnchor.Top, 0, 72, WallWidth - 2 * Inset, 28),
            "", Theme.SmallSize, Theme.TextMuted);

        var grid = UiFactory.Node(wallObj, "otherGameIcon", new UiRect
        {
            AnchorMin = UiAnchor.TopLeft, AnchorMax = UiAnchor.TopRight, Pivot = UiAnchor.Top,
            Position = new Vector2(0, GridTop), Size = new Vector2(-2 * Inset, 0),
        });
        grid.Add(new UiGridLayout());

        var wall = wallObj.Add(new UIPromotionWar
        {
            iconSize = IconSize, gridRate = GridRate, iconColumn = Columns, minHeight = MinHeight,
            iconTemplate = assets.Load<Template>(IconPath),
            backdropTemplate = assets.Load<Template>(BackdropPath),
            fullAddTemplate = assets.Load<Template>(FullAddPath),
            // The developer's test buttons come with the developer keys (--dev).
            isTest = DeveloperKeys.Enabled,
            menuScreen = menuScreen,
        });

        const float buttonWidth = (WallWidth - 2 * Inset - 2 * Theme.Gap) / 3;
        var buttons = UiFactory.Node(wallObj, "button", UiRect.At(UiAnchor.Bottom, 0, -28, WallWidth - 2 * Inset, 56));
        UiFactory.Button(buttons, "Btn_Leave", UiRect.At(0, 0, buttonWidth, 56), "Leave", wall.OnExit, ButtonStyle.Danger, Theme.BodySize);
        var stay = UiFactory.Button(buttons, "Btn_Stay", UiRect.At(buttonWidth + Theme.Gap, 0, buttonWidth, 56), "Stay", wall.OnReume, ButtonStyle.Primary, Theme.BodySize);
        UiFactory.Button(buttons, "Btn_Rate", UiRect.At(2 * (buttonWidth + Theme.Gap), 0, buttonWidth, 56), "Rate", wall.OnRate, ButtonStyle.Secondary, Theme.BodySize);
        // The keyboard starts on Stay: Enter on an opened exit wall keeps the player in the game.
        (wallObj.GetComponent<UiScreen>() ?? wallObj.Add(new UiScreen())).DefaultFocus = stay.Object;
        runtime.Spawn(canvas);
    }

    /// <summary>One app: its picture on a rounded tile (the initial when there is no picture) and its name under it.</summary>
    private static SceneObject BuildIcon()
    {
        var icon = new SceneObject();
        icon.Add(new UiRect { Size = new Vector2(IconSize, IconSize) });
        icon.Add(new UiImage { Color = Color.White, PreserveAspect = true });
        icon.Add(new UiButton { PressedScale = 0.94f });
        var initial = UiFactory.Panel(icon, "Initial", UiRect.Fill(), Theme.AccentDark, 22);
        initial.BlocksPointer = false;
        initial.Object.Add(new UiText { Text = "?", FontSize = 52, Color = Theme.Text });
        initial.Object.SetActive(false);
        var name = UiFactory.Label(icon, "gName", UiRect.At(UiAnchor.Bottom, 0, 6, IconSize + GridRate - 4, 26, UiAnchor.Top),
            "", Theme.CaptionSize + 1, Theme.Text);
        name.BlocksPointer = false;
        return icon;
    }

    /// <summary>Dims the whole screen behind the wall or the promotion and keeps touches off the menu.</summary>
    private static SceneObject BuildBackdrop()
    {
        var backdrop = new SceneObject();
        backdrop.Add(UiRect.Fill());
        backdrop.Add(new UiImage { Color = new Color(0.02f, 0.03f, 0.06f, 0.78f) });
        return backdrop;
    }

    /// <summary>The full-screen promotion: the picture in a frame, the app's name, and the close button.</summary>
    private static SceneObject BuildFullAdd()
    {
        // A 16:9 picture above the middle, its caption under it, all inside 1280 x 720.
        const float w = 832, h = 468;
        var panel = new SceneObject();
        panel.Add(UiRect.Centered(0, -36, w, h));
        UiFactory.Panel(panel, "Frame", UiRect.Fill(-10), Theme.PanelRaised, 24);
        var picture = UiFactory.Node(panel, "fullAdd", UiRect.Fill());
        picture.Add(new UiImage { Color = Color.White });
        picture.Add(new UiButton { PressedScale = 0.98f });

        var caption = UiFactory.Panel(panel, "Caption", UiRect.At(UiAnchor.Bottom, 0, 22, w + 20, 64, UiAnchor.Top), Theme.Panel, 18);
        caption.BlocksPointer = false;
        UiFactory.Label(caption.Object, "Name", UiRect.At(UiAnchor.Left, 28, 0, 440, 44), "", Theme.BodySize, Theme.Text, HorizontalAlignment.Left);
        UiFactory.Label(caption.Object, "Hint", UiRect.At(UiAnchor.Right, -28, 0, 360, 44), "New from " + GameSetting.PublisherName + " - tap to see it",
            Theme.CaptionSize + 2, Theme.AccentLight, HorizontalAlignment.Right);

        var close = UiFactory.Node(panel, "btn_close", UiRect.At(UiAnchor.TopRight, 26, -26, 60, 60));
        close.Add(new UiImage { Color = Theme.Accent, Radius = 30 });
        close.Add(new UiButton { PressedScale = 0.92f });
        UiFactory.Label(close, "Text", UiRect.Fill(), "X", Theme.ButtonSize, Theme.TextOnAccent);
        return panel;
    }
}
