using Engine;

namespace Orbek;

/// <summary>How a button looks: the accent fill for the main action, a raised panel for the others.</summary>
public enum ButtonStyle { Primary, Secondary, Danger }

/// <summary>
/// Builds the recurring pieces of the game's screens (cameras, canvases, panels, texts, buttons,
/// bars) in the shared look of <see cref="Theme"/>. Pieces are added under a parent; roots are
/// detached until spawned.
/// </summary>
public static class UiFactory
{
    /// <summary>Spawns the scene's camera with the game's background colour.</summary>
    public static Camera Camera(Runtime runtime, string name = "Main Camera")
    {
        var obj = new SceneObject(name);
        var camera = obj.Add(new Camera { Background = Theme.Background });
        runtime.Spawn(obj);
        return camera;
    }

    /// <summary>A detached canvas root.</summary>
    public static SceneObject Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var obj = new SceneObject(name);
        obj.Add(new Canvas { SortOrder = sortOrder });
        return obj;
    }

    /// <summary>An empty UI object with a rectangle.</summary>
    public static SceneObject Node(SceneObject parent, string name, UiRect rect)
    {
        var obj = parent.CreateChild(name);
        obj.Add(rect);
        return obj;
    }

    /// <summary>A flat panel with rounded corners.</summary>
    public static UiImage Panel(SceneObject parent, string name, UiRect rect, Color? color = null, float radius = Theme.PanelRadius)
    {
        var obj = Node(parent, name, rect);
        return obj.Add(new UiImage { Color = color ?? Theme.Panel, Radius = radius });
    }

    /// <summary>A text filling its rectangle.</summary>
    public static UiText Label(SceneObject parent, string name, UiRect rect, string text, float size = Theme.BodySize,
        Color? color = null, HorizontalAlignment alignment = HorizontalAlignment.Center,
        VerticalAlignment vertical = VerticalAlignment.Middle)
    {
        var obj = Node(parent, name, rect);
        return obj.Add(new UiText
        {
            Text = text, FontSize = size, Color = color ?? Theme.Text, Alignment = alignment, VerticalAlignment = vertical,
            ShrinkToFit = true,
        });
    }

    /// <summary>A rounded button with a centred label (child "Text").</summary>
    public static UiButton Button(SceneObject parent, string name, UiRect rect, string label, Action? onClick = null,
        ButtonStyle style = ButtonStyle.Primary, float fontSize = Theme.ButtonSize)
    {
        var obj = Node(parent, name, rect);
        var (fill, ink) = style switch
        {
            ButtonStyle.Primary => (Theme.Accent, Theme.TextOnAccent),
            ButtonStyle.Danger => (Theme.Danger, Theme.Text),
            _ => (Theme.PanelRaised, Theme.Text),
        };
        obj.Add(new UiImage { Color = fill, Radius = Theme.ButtonRadius });
        var button = obj.Add(new UiButton { PressedScale = 0.96f });
        Label(obj, "Text", UiRect.Fill(12, 4, 12, 4), label, fontSize, ink);
        if (onClick != null) button.OnClick += onClick;
        return button;
    }

    /// <summary>A rounded bar: a dark track (the object <paramref name="name"/>) and its fill (child "Fill"), which is returned.</summary>
    public static UiImage Bar(SceneObject parent, string name, UiRect rect, Color? fill = null, float radius = Theme.BarRadius)
    {
        var track = Panel(parent, name, rect, Theme.PanelRaised, radius);
        track.BlocksPointer = false;
        var image = Panel(track.Object, "Fill", UiRect.Fill(3), fill ?? Theme.Accent, radius - 2);
        image.BlocksPointer = false;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0;
        return image;
    }

    /// <summary>A full-width header band with a title: the usual top of a screen.</summary>
    public static UiText Header(SceneObject canvas, string title, float height = 110)
    {
        var band = Panel(canvas, "Header", UiRect.Strip(height), Theme.Band, 0);
        Panel(band.Object, "Accent", UiRect.Strip(4, bottom: true), Theme.Accent, 0);
        return Label(band.Object, "Title", UiRect.Fill(40, 0, 40, 4), title, Theme.HeadingSize);
    }
}
