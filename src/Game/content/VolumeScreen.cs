/*
 * Builds the sound dialog from a table of three levels, each pairing a row name and caption with a
 * getter and setter on UserSettings. Build makes the card, adds the UIVolume component to it, then
 * adds one line per entry, whose buttons call Change with that entry's row and a step of -1 or +1.
 * The getters and setters are only stored in the rows here, not called.
 */
using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>The sound levels of the main menu's settings: a dialog with a row per level, its value and − / + buttons.</summary>
public static class VolumeScreen
{
    /// <summary>
    /// Rows are 64 high and start 76 apart, so 12 stays free between them: tops at 96, 172 and 248,
    /// the last ending at 312 of 420.
    /// </summary>
    private const float Width = 620, Height = 420, RowTop = 96, RowStep = 76, RowWidth = 540, RowHeight = 64;

    public static UIVolume Build(SceneObject canvas)
    {
        var card = MenuKit.Dialog(canvas, "Volume", Width, Height, out var screen);
        UiFactory.Label(card, "Title", UiRect.At(UiAnchor.Top, 0, 24, 500, 52), "SOUND LEVELS", Theme.HeadingSize, Theme.Text);
        var volume = card.Add(new UIVolume { card = card, screen = screen, clickClip = Synth.Get(Synth.Click) });

        (string name, string label, Func<UserSettings, float> get, Action<UserSettings, float> set)[] levels =
        [
            ("masterVolume", "EVERYTHING", s => s.MasterVolume, (s, v) => s.MasterVolume = v),
            ("musicVolume", "MUSIC", s => s.MusicVolume, (s, v) => s.MusicVolume = v),
            ("effectsVolume", "EFFECTS", s => s.EffectsVolume, (s, v) => s.EffectsVolume = v),
        ];
        for (int i = 0; i < levels.Length; i++)
        {
            var (name, label, get, set) = levels[i];
            var line = UiFactory.Panel(card, name, UiRect.At(UiAnchor.Top, 0, RowTop + i * RowStep, RowWidth, RowHeight), Theme.Panel, 12).Object;
            UiFactory.Label(line, "Label", UiRect.At(UiAnchor.Left, 22, 0, 220, RowHeight - 4, new Vector2(0, 0.5f)), label, Theme.ButtonSize,
                Theme.Text, HorizontalAlignment.Left);
            // Made before the buttons because their lambdas capture it; declared inside the loop,
            // so each pair of buttons keeps its own row.
            var row = new UIVolume.Row { name = name, get = get, set = set };
            row.down = MenuKit.Button(line, "Btn_Down", UiRect.At(UiAnchor.Right, -196, 0, 60, 48), "-", () => volume.Change(row, -1));
            row.value = UiFactory.Label(line, "Value", UiRect.At(UiAnchor.Right, -88, 0, 100, 48), "", Theme.ButtonSize, Theme.Accent);
            MenuKit.Button(line, "Btn_Up", UiRect.At(UiAnchor.Right, -14, 0, 60, 48), "+", () => volume.Change(row, +1));
            volume.rows.Add(row);
        }
        var back = MenuKit.Button(card, "Btn_Back", UiRect.At(UiAnchor.Bottom, 0, -26, 300, 56), "BACK", volume.Close, ButtonStyle.Primary);
        screen.BackButton = back;
        return volume;
    }
}
