using System.Globalization;
using Engine;

namespace Orbek;

/// <summary>
/// The sound levels of the settings: everything, the music and the effects, each from 0 to 100 %
/// in steps of 10. A change is saved to the settings file and heard at once (a click at the new
/// effects level answers each press).
/// </summary>
public sealed class UIVolume : Component, IStateSource
{
    /// <summary>One level: its name in the settings and how it is read and set.</summary>
    public sealed class Row
    {
        public string name = "";
        public Func<UserSettings, float> get = _ => 1;
        public Action<UserSettings, float> set = (_, _) => { };
        public UiText? value;
        public UiButton? down;
    }

    public const float Step = 0.1f;

    public readonly List<Row> rows = new();
    public SceneObject? card;
    public UiScreen? screen;
    public SoundClip? clickClip;

    public bool IsOpen { get; private set; }

    public void Open()
    {
        IsOpen = true;
        Refresh();
        if (card != null)
        {
            card.Transform.SetAsLastSibling();
            PanelTween.Toggle(card, true);
        }
        if (screen != null && rows.Count > 0) screen.Focus(rows[0].down?.Object);
    }

    public void Close()
    {
        IsOpen = false;
        if (card != null) PanelTween.Toggle(card, false);
    }

    /// <summary>Moves level <paramref name="row"/> by <paramref name="steps"/> steps (kept within 0 and 1) and saves it.</summary>
    public void Change(Row row, int steps)
    {
        var settings = UserSettings.Current;
        float level = MathF.Round(row.get(settings) / Step + steps) * Step;
        row.set(settings, Math.Clamp(level, 0f, 1f));
        settings.TrySave();
        Refresh();
        AudioManager.PlaySoundEffect(clickClip);
    }

    private void Refresh()
    {
        var settings = UserSettings.Current;
        foreach (var row in rows)
            if (row.value != null) row.value.Text = Percent(row.get(settings));
    }

    private static string Percent(float level) => ((int)MathF.Round(level * 100)).ToString(CultureInfo.InvariantCulture) + " %";

    public void WriteState(IDictionary<string, object?> state)
    {
        state["volumeOpen"] = IsOpen;
        var settings = UserSettings.Current;
        foreach (var row in rows) state[row.name] = row.get(settings);
    }
}
