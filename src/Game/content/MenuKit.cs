using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The menus' shared pieces in the battle's art direction: an arena behind every menu that pans
/// slowly, the title, raised buttons with hover, press, focus and disabled looks, cards, the
/// coin counter and dialogs (which open and close by <see cref="PanelTween"/>).
/// </summary>
public static class MenuKit
{
    /// <summary>
    /// The world behind a menu: a camera and one of the arenas' backdrops, the camera drifting
    /// slowly from side to side so the layers slide past one another.
    /// </summary>
    public static void Backdrop(Runtime runtime, int map)
    {
        BattleScene.DefineSortingLayers();
        var art = MapArt.All[Math.Clamp(map, 0, MapArt.All.Length - 1)];
        var cameraObj = new SceneObject("Main Camera");
        var rest = BattleScene.CameraRest;
        cameraObj.Transform.LocalPosition = new Vector3(rest.X, rest.Y, -10);
        cameraObj.Add(new Camera { HalfHeight = BattleScene.CameraHalfHeight, Background = Theme.Background });
        cameraObj.Add(new MenuCameraDrift { rest = rest });
        runtime.Spawn(cameraObj);
        var map0 = new SceneObject("Backdrop");
        map0.AddChild(BattleScene.BuildBackdrop(art));
        runtime.Spawn(map0);
    }

    /// <summary>A full-screen canvas with the shading that keeps text readable over the arena.</summary>
    public static SceneObject Canvas(bool shadeLeft = false)
    {
        var canvas = UiFactory.Canvas();
        var bottom = UiFactory.Node(canvas, "ShadeBottom", new UiRect
        {
            AnchorMin = new(0, 0.45f), AnchorMax = new(1, 1), Pivot = UiAnchor.Center, Size = new(400, 0),
        });
        bottom.Add(new UiImage { Sprite = MenuArt.ShadeBottom, BlocksPointer = false });
        var dim = UiFactory.Panel(canvas, "Dim", UiRect.Fill(-Theme.PastTheCanvas), new Color(0.03f, 0.04f, 0.07f, shadeLeft ? 0.18f : 0.45f), 0);
        dim.BlocksPointer = false;
        if (shadeLeft)
        {
            var left = UiFactory.Node(canvas, "ShadeLeft", new UiRect
            {
                AnchorMin = new(0, 0), AnchorMax = new(0, 1), Pivot = new(0, 0.5f), Position = new(-200, 0), Size = new(900, 400),
            });
            left.Add(new UiImage { Sprite = MenuArt.ShadeLeft, BlocksPointer = false });
        }
        return canvas;
    }

    /// <summary>The title: the emblem with the game's name across it.</summary>
    public static SceneObject Logo(SceneObject parent, UiRect rect, float scale = 1f)
    {
        var logo = UiFactory.Node(parent, "Logo", rect);
        var emblem = UiFactory.Node(logo, "Emblem", UiRect.At(UiAnchor.Left, 0, 0, 150 * scale, 150 * scale));
        emblem.Add(new UiImage { Sprite = MenuArt.Emblem, BlocksPointer = false });
        float x = 150 * scale;
        ShadowedLabel(logo, "Title", UiRect.At(UiAnchor.Left, x, -22 * scale, 420 * scale, 86 * scale, new Vector2(0, 0.5f)),
            "ORBEK", 84 * scale, Theme.Text, HorizontalAlignment.Left);
        var band = UiFactory.Panel(logo, "Band", UiRect.At(UiAnchor.Left, x + 4 * scale, 40 * scale, 300 * scale, 38 * scale, new Vector2(0, 0.5f)), Theme.Accent, 6);
        band.BlocksPointer = false;
        UiFactory.Label(band.Object, "Text", UiRect.Fill(10, 0, 10, 0), "F I G H T E R S", 28 * scale, Theme.TextOnAccent);
        return logo;
    }

    /// <summary>A text with a dark copy a few units lower behind it.</summary>
    public static UiText ShadowedLabel(SceneObject parent, string name, UiRect rect, string text, float size, Color color,
        HorizontalAlignment alignment = HorizontalAlignment.Center)
    {
        var node = UiFactory.Node(parent, name, rect);
        var shadow = UiFactory.Label(node, "Shadow", UiRect.Fill(0, size * 0.08f, 0, -size * 0.08f), text, size, new Color(0, 0, 0, 0.7f), alignment);
        var label = UiFactory.Label(node, "Text", UiRect.Fill(), text, size, color, alignment);
        shadow.Object.Add(new UITextShadow { source = label, opacity = 0.7f });
        return label;
    }

    /// <summary>
    /// A raised button: a dark lip under the face, the face (tinted by the button's state), a
    /// light sheen on its upper half and the label in child "Text".
    /// </summary>
    public static UiButton Button(SceneObject parent, string name, UiRect rect, string label, Action? onClick = null,
        ButtonStyle style = ButtonStyle.Secondary, float fontSize = Theme.ButtonSize)
    {
        var obj = UiFactory.Node(parent, name, rect);
        var (face, lip, ink) = style switch
        {
            ButtonStyle.Primary => (Theme.Accent, Theme.AccentDark, Theme.TextOnAccent),
            ButtonStyle.Danger => (Theme.Danger, Color.Hex("#8C2226"), Theme.Text),
            _ => (Color.Hex("#3A4360"), Color.Hex("#1C2130"), Theme.Text),
        };
        var lipImage = UiFactory.Panel(obj, "Lip", UiRect.Fill(0, 5, 0, -5), lip, Theme.ButtonRadius);
        lipImage.BlocksPointer = false;
        var faceImage = UiFactory.Panel(obj, "Face", UiRect.Fill(), face, Theme.ButtonRadius);
        faceImage.BlocksPointer = false;
        var sheen = UiFactory.Panel(obj, "Sheen", new UiRect
        {
            AnchorMin = new(0, 0), AnchorMax = new(1, 0.5f), Pivot = new(0.5f, 0), Position = new(0, 3), Size = new(-8, -3),
        }, new Color(1, 1, 1, 0.10f), Theme.ButtonRadius - 3);
        sheen.BlocksPointer = false;
        UiFactory.Label(obj, "Text", UiRect.Fill(12, 2, 12, 2), label, fontSize, ink);
        // The object itself catches the pointer: an invisible image under the pieces.
        obj.Add(new UiImage { Color = Color.Clear, Radius = Theme.ButtonRadius });
        var button = obj.Add(new UiButton
        {
            Target = faceImage, PressedScale = 0.95f,
            NormalTint = new Color(0.88f, 0.88f, 0.88f), HoverTint = Color.White, PressedTint = new Color(0.7f, 0.7f, 0.7f),
            DisabledTint = new Color(0.45f, 0.45f, 0.5f, 0.75f),
        });
        if (onClick != null) button.OnClick += onClick;
        return button;
    }

    /// <summary>A card: a soft shadow, a rounded panel and an accent line along its top.</summary>
    public static UiImage Card(SceneObject parent, string name, UiRect rect, Color? color = null)
    {
        var obj = UiFactory.Node(parent, name, rect);
        UiFactory.Panel(obj, "Shadow", UiRect.Fill(-6, -2, -6, -14), new Color(0, 0, 0, 0.35f), Theme.PanelRadius + 6).BlocksPointer = false;
        var panel = obj.Add(new UiImage { Color = Color.Clear });
        UiFactory.Panel(obj, "Body", UiRect.Fill(), color ?? Theme.Panel.WithAlpha(0.96f), Theme.PanelRadius);
        UiFactory.Panel(obj, "Accent", UiRect.Strip(5, margin: 0), Theme.Accent, 2).BlocksPointer = false;
        return panel;
    }

    /// <summary>The coin counter: the coin picture and the number (returned).</summary>
    public static UiText CoinCounter(SceneObject parent, string name, UiRect rect)
    {
        var node = UiFactory.Panel(parent, name, rect, Theme.Band.WithAlpha(0.9f), rect.Size.Y / 2).Object;
        var icon = UiFactory.Node(node, "Icon", UiRect.At(UiAnchor.Left, 8, 0, rect.Size.Y - 14, rect.Size.Y - 14));
        icon.Add(new UiImage { Sprite = MenuArt.Coin, BlocksPointer = false });
        return UiFactory.Label(node, "coinText", UiRect.Fill(rect.Size.Y + 2, 0, 18, 0), "0", Theme.ButtonSize, Theme.Coin, HorizontalAlignment.Left);
    }

    /// <summary>
    /// A dialog: a dim layer over the whole screen and a card in its middle (returned). The card
    /// is a <see cref="UiScreen"/> of its own and starts closed (scale 0); the dim layer shows
    /// and catches the pointer while the card is open.
    /// </summary>
    public static SceneObject Dialog(SceneObject parent, string name, float width, float height, out UiScreen screen)
    {
        var layer = UiFactory.Node(parent, name, UiRect.Fill());
        var scrim = UiFactory.Panel(layer, "Scrim", UiRect.Fill(-Theme.PastTheCanvas), Theme.Scrim, 0);
        scrim.Object.SetActive(false);
        var card = Card(layer, "Card", UiRect.Centered(0, 0, width, height), Theme.PanelRaised.WithAlpha(0.98f)).Object;
        screen = card.Add(new UiScreen());
        layer.Add(new DialogScrim { scrim = scrim, card = card.Transform });
        card.Transform.LocalScale = new Vector3(0, 0, 1);
        return card;
    }
}
