/*
 * Lays out the controls dialog and hands its widgets to a UIControls component on the card. Each
 * entry of Bindings.Actions becomes one table row with a key button and a pad button, both created
 * with empty captions. Their text components are stored in the row, so UIControls can reach them
 * without searching the tree.
 */
using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>The controls screen of the main menu's settings: a dialog with the table of actions, their keys and pad buttons.</summary>
public static class ControlsScreen
{
    /// <summary>
    /// KeyX and PadX are column centres: with CellWidth 230 the key column spans 405 to 635 and the
    /// pad column 655 to 885, inside the row stripe's 40 to 900.
    /// </summary>
    private const float Width = 940, Height = 660, RowTop = 118, RowStep = 40, CellWidth = 230, KeyX = 520, PadX = 770;

    public static UIControls Build(SceneObject canvas)
    {
        var card = MenuKit.Dialog(canvas, "Controls", Width, Height, out var screen);
        UiFactory.Label(card, "Title", UiRect.At(UiAnchor.Top, 0, 22, 600, 50), "CONTROLS", Theme.HeadingSize, Theme.Text);
        var hint = UiFactory.Label(card, "Hint", UiRect.At(UiAnchor.Top, 0, 70, 820, 28), "", Theme.CaptionSize, Theme.TextMuted);

        var header = UiFactory.Node(card, "Header", UiRect.At(UiAnchor.TopLeft, 0, 96, Width, 24));
        UiFactory.Label(header, "Action", UiRect.At(60, 0, 300, 24), "ACTION", Theme.CaptionSize, Theme.TextMuted, HorizontalAlignment.Left);
        var keyHeader = UiFactory.Label(header, "Keyboard", Cell(KeyX, 0, 24), "KEYBOARD", Theme.CaptionSize, Theme.Accent);
        var padHeader = UiFactory.Label(header, "Pad", Cell(PadX, 0, 24), "GAME PAD", Theme.CaptionSize, Theme.TextMuted);

        // Added before the table because the loop appends to its rows and the bottom buttons take
        // its methods as handlers.
        var controls = card.Add(new UIControls { card = card, screen = screen, hint = hint, keyHeader = keyHeader, padHeader = padHeader });
        var table = UiFactory.Node(card, "Table", UiRect.At(UiAnchor.TopLeft, 0, 0, Width, Height));
        for (int i = 0; i < Bindings.Actions.Length; i++)
        {
            var action = Bindings.Actions[i];
            // Rows start at 118, 158, 198 and so on; the stripe is 36 high, leaving a gap of 4.
            float y = RowTop + i * RowStep;
            var line = UiFactory.Panel(table, action.ToString(), UiRect.At(40, y, Width - 80, RowStep - 4),
                i % 2 == 0 ? Theme.Panel.WithAlpha(0.7f) : Theme.Panel.WithAlpha(0.35f), 10);
            // The stripe spans the area of both buttons, so it must not take the pointer from
            // them.
            line.BlocksPointer = false;
            UiFactory.Label(line.Object, "Name", UiRect.At(20, 0, 300, RowStep - 4), Label(action), Theme.SmallSize, Theme.Text, HorizontalAlignment.Left);
            var key = MenuKit.Button(table, "Key_" + action, Cell(KeyX, y + 2, RowStep - 8), "", fontSize: Theme.SmallSize);
            var pad = MenuKit.Button(table, "Pad_" + action, Cell(PadX, y + 2, RowStep - 8), "", fontSize: Theme.SmallSize);
            controls.rows.Add(new UIControls.Row
            {
                action = action, keyButton = key, padButton = pad, keyText = TextOf(key), padText = TextOf(pad),
            });
        }
        // Moves down by 40 with each added action while the card's height stays fixed, so a longer
        // list needs its room checked.
        float messageTop = RowTop + Bindings.Actions.Length * RowStep + 6;
        controls.message = UiFactory.Label(card, "Message", UiRect.At(UiAnchor.Top, 0, messageTop, 860, 30), "", Theme.SmallSize, Theme.TextMuted);
        MenuKit.Button(card, "Btn_Reset", UiRect.At(UiAnchor.Bottom, -170, -26, 300, 56), "RESET TO DEFAULTS", controls.ResetToDefaults,
            ButtonStyle.Secondary, Theme.SmallSize);
        var back = MenuKit.Button(card, "Btn_Back", UiRect.At(UiAnchor.Bottom, 170, -26, 300, 56), "BACK", controls.Close, ButtonStyle.Primary);
        screen.BackButton = back;
        return controls;
    }

    // A cell of the table, by its centre's x (from the card's left) and its top.
    private static UiRect Cell(float centreX, float top, float height) =>
        UiRect.At(UiAnchor.TopLeft, centreX - CellWidth / 2, top, CellWidth, height);

    /// <summary>
    /// Relies on the button having a child named "Text"; the null-forgiving marks check nothing at
    /// run time.
    /// </summary>
    private static UiText TextOf(UiButton button) => button.Object.Transform.Find("Text")!.Object.GetComponent<UiText>()!;

    private static string Label(PlayerAction action)
    {
        var name = Bindings.ActionName(action);
        // Turns "jump" into "Jump" whatever the system language; an empty name would throw at
        // name[0].
        return char.ToUpperInvariant(name[0]) + name[1..];
    }
}
