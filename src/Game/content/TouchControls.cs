using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// Builds the on-screen walk controls of a battle: an always-active "TouchControls" node holding
/// the <see cref="UIInputController"/>, and under it the control group "Btn_Driection" (hidden
/// until play starts) with the round left and right buttons low in the bottom-left corner, under
/// the fighters' feet; <see cref="TouchControlsFade"/> fades them when a fighter comes over them and
/// hides them while the keyboard or a pad is in use.
/// </summary>
public static class TouchControls
{
    public const string NodeName = "TouchControls";
    public const float ButtonSize = 118;
    public const float Margin = 16;
    public const float Spacing = 40;

    private static Sprite? _leftUp, _leftDown, _rightUp, _rightDown;

    /// <summary>Adds the controls under <paramref name="canvas"/>; returns the controller's object.</summary>
    public static SceneObject Build(Transform canvas, bool shown = false)
    {
        EnsureArt();
        // Layout nodes carry no graphic, so they never catch touches meant for the arena.
        var root = UiFactory.Node(canvas.Object, NodeName, UiRect.Fill());
        var controller = root.AddComponent<UIInputController>();
        var group = UiFactory.Node(root, "Btn_Driection", UiRect.Fill());
        controller.mainGameObj = group;

        float y = -Margin;
        var left = AddButton(group, "btn_left", UiRect.At(UiAnchor.BottomLeft, Margin, y, ButtonSize, ButtonSize), _leftUp!, _leftDown!);
        var right = AddButton(group, "btn_right", UiRect.At(UiAnchor.BottomLeft, Margin + ButtonSize + Spacing, y, ButtonSize, ButtonSize), _rightUp!, _rightDown!);
        float width = 2 * (Margin + ButtonSize) + Spacing;
        group.Add(new TouchControlsFade
        {
            images = [left, right],
            corner = new Rect(0, UiSystem.ReferenceHeight - Margin - ButtonSize, width, Margin + ButtonSize),
        });
        group.SetActive(shown);
        return root;
    }

    private static UiImage AddButton(SceneObject group, string name, UiRect rect, Sprite up, Sprite down)
    {
        var obj = UiFactory.Node(group, name, rect);
        var image = obj.Add(new UiImage { Sprite = up, PreserveAspect = true });
        obj.AddComponent<UiButton>();
        obj.Add(new UIDirectionButton { UpSprite = up, PressSprite = down });
        return image;
    }

    // ---- art -----------------------------------------------------------------------------

    private static void EnsureArt()
    {
        if (_rightUp != null) return;
        _rightUp = Paint("Touch/btn_right_up", facing: 1, pressed: false);
        _rightDown = Paint("Touch/btn_right_down", facing: 1, pressed: true);
        _leftUp = Paint("Touch/btn_left_up", facing: -1, pressed: false);
        _leftDown = Paint("Touch/btn_left_down", facing: -1, pressed: true);
    }

    /// <summary>A round translucent pad with a chevron pointing left or right.</summary>
    private static Sprite Paint(string name, int facing, bool pressed)
    {
        const int size = 128;
        var c = new PixelCanvas(size, size);
        var centre = new Vector2(size / 2f, size / 2f);
        c.Circle(centre, 62, pressed ? Theme.Accent.WithAlpha(0.9f) : Theme.Outline.WithAlpha(0.75f));
        c.Circle(centre, 56, pressed ? Theme.AccentDark.WithAlpha(0.85f) : Theme.Panel.WithAlpha(0.6f));
        var arrow = pressed ? Theme.Text : Theme.AccentLight;
        float f = facing;
        ReadOnlySpan<Vector2> chevron =
        [
            centre + new Vector2(-14 * f, -30),
            centre + new Vector2(20 * f, 0),
            centre + new Vector2(-14 * f, 30),
        ];
        c.Stroke(chevron, 14, arrow);
        return c.ToSprite(name);
    }
}
