using Engine;

namespace Orbek;

/// <summary>
/// The controls screen: every action with its key and its pad button. Picking an entry waits for
/// the next key (or pad button) and binds it; one that is kept by the game or already serves
/// another action is refused with the reason, and nothing changes. Each change is saved to the
/// settings file at once; "reset to defaults" brings the game's own controls back. Escape
/// cancels a wait, or closes the screen.
/// </summary>
public sealed class UIControls : Component, IStateSource
{
    /// <summary>One line of the table: the action and the labels and buttons of its two bindings.</summary>
    public sealed class Row
    {
        public PlayerAction action;
        public UiButton? keyButton, padButton;
        public UiText? keyText, padText;
    }

    public readonly List<Row> rows = new();
    public SceneObject? card;
    public UiScreen? screen;
    public UiText? message;
    public UiText? hint;
    public UiText? keyHeader, padHeader;

    /// <summary>The entry waiting for its new key or button, if any.</summary>
    public (PlayerAction action, bool pad)? Waiting { get; private set; }

    public bool IsOpen { get; private set; }

    private long _waitFrom;
    private string _lastHint = "";

    public static UIControls? share => SharedInstance<UIControls>.Find();

    protected override void OnCreated()
    {
        SharedInstance<UIControls>.Keep(this);
        foreach (var row in rows)
        {
            var r = row;
            if (r.keyButton != null) r.keyButton.OnClick += () => Wait(r.action, pad: false);
            if (r.padButton != null) r.padButton.OnClick += () => Wait(r.action, pad: true);
        }
        if (screen != null) screen.OnBack += OnBack;
    }

    public void Open()
    {
        IsOpen = true;
        Waiting = null;
        Say("", Theme.TextMuted);
        Refresh();
        if (card != null)
        {
            card.Transform.SetAsLastSibling();
            PanelTween.Toggle(card, true);
        }
        if (screen != null && rows.Count > 0) screen.Focus(rows[0].keyButton?.Object);
    }

    public void Close()
    {
        IsOpen = false;
        Waiting = null;
        if (card != null) PanelTween.Toggle(card, false);
    }

    public void ResetToDefaults()
    {
        Waiting = null;
        var settings = UserSettings.Current;
        settings.Bindings = Bindings.Defaults();
        Refresh();
        if (settings.TrySave()) Say("The game's own controls are back.", Theme.Success);
        else Say("The default controls are used, but they could not be saved (see the log).", Theme.Danger);
    }

    private void Wait(PlayerAction action, bool pad)
    {
        // A pad's A that picked the entry also reaches here again as it binds: the wait stays.
        if (Waiting == (action, pad)) return;
        Waiting = (action, pad);
        _waitFrom = Time.FrameCount;
        Say(pad ? $"Press the pad button for {Bindings.ActionName(action)} (Escape cancels)."
                : $"Press the key for {Bindings.ActionName(action)} (Escape cancels).", Theme.AccentLight);
        Refresh();
    }

    // Escape while waiting cancels the wait; a pad's B is a button like the others then (it binds).
    private void OnBack()
    {
        if (Waiting is var (_, pad))
        {
            if (!pad || Input.GetKeyDown(Key.Escape))
            {
                Waiting = null;
                Say("Nothing was changed.", Theme.TextMuted);
                Refresh();
            }
            return;
        }
        Close();
    }

    protected override void OnFrame()
    {
        UpdateHint();
        if (Waiting is not var (action, pad) || Time.FrameCount == _waitFrom) return;
        if (pad)
        {
            for (var b = PadButton.None + 1; b < PadButton.Count; b++)
                if (Input.GetPadDown(b)) { Bind(action, null, b); return; }
        }
        else
        {
            for (var k = Key.None + 1; k < Key.Count; k++)
                if (k != Key.Escape && Input.GetKeyDown(k)) { Bind(action, k, PadButton.None); return; }
        }
    }

    private void Bind(PlayerAction action, Key? key, PadButton button)
    {
        Waiting = null;
        var settings = UserSettings.Current;
        var refused = key is Key k ? settings.Bindings.TrySetKey(action, k) : settings.Bindings.TrySetPad(action, button);
        Refresh();
        if (refused != null)
        {
            Say($"Not changed: {refused}.", Theme.Danger);
            return;
        }
        string name = key is Key bound ? Bindings.KeyName(bound) : Bindings.PadName(button);
        if (settings.TrySave()) Say($"{Capital(Bindings.ActionName(action))} is now {name}.", Theme.Success);
        else Say($"{Capital(Bindings.ActionName(action))} is now {name} for this run; it could not be saved (see the log).", Theme.Danger);
    }

    /// <summary>Shows the bindings; the entry waiting reads "…".</summary>
    public void Refresh()
    {
        var b = UserSettings.Current.Bindings;
        foreach (var row in rows)
        {
            if (row.keyText != null) row.keyText.Text = Waiting == (row.action, false) ? "…" : Bindings.KeyName(b.KeyOf(row.action));
            if (row.padText != null) row.padText.Text = Waiting == (row.action, true) ? "…" : Bindings.PadName(b.PadOf(row.action));
        }
    }

    // The hint and headers follow the device in use and whether a pad is plugged in.
    private void UpdateHint()
    {
        bool padInUse = Input.LastDevice == InputDevice.Pad;
        string text = padInUse ? "Pick an entry with A, then press the new key or button." : "Click an entry, then press the new key or button.";
        string pad = Input.PadConnected ? $"GAME PAD · {Shorten(Input.PadName)}" : "GAME PAD · none plugged in";
        string key = text + pad;
        if (key == _lastHint) return;
        _lastHint = key;
        if (hint != null) hint.Text = text;
        if (padHeader != null)
        {
            padHeader.Text = pad;
            padHeader.Color = padInUse ? Theme.Accent : Theme.TextMuted;
        }
        if (keyHeader != null) keyHeader.Color = padInUse ? Theme.TextMuted : Theme.Accent;
    }

    private static string Shorten(string name) => name.Length <= 22 ? name : name[..21] + "…";

    private static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    private void Say(string text, Color color)
    {
        if (message == null) return;
        message.Text = text;
        message.Color = color;
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["controlsOpen"] = IsOpen;
        state["waiting"] = Waiting?.ToString();
        state["message"] = message?.Text;
    }
}
