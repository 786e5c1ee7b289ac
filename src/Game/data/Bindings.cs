using Engine;

namespace Orbek;

/// <summary>
/// Which key and which pad button asks for each <see cref="PlayerAction"/>. A key or a button
/// serves one action at most; <see cref="Key.None"/> / <see cref="PadButton.None"/> leaves the
/// action without one on that device. Keys the game keeps for itself (Escape, Enter, Tab, the
/// function keys, the developer digits, the round menu's F and G) cannot be bound. The left stick
/// always walks as well, whatever the d-pad is bound to.
/// </summary>
public sealed class Bindings
{
    public static readonly PlayerAction[] Actions = Enum.GetValues<PlayerAction>();

    private readonly Key[] _keys = new Key[Actions.Length];
    private readonly PadButton[] _pads = new PadButton[Actions.Length];

    /// <summary>The bindings of a fresh install: the keys the game has always had, a pad laid out as most fighting games are.</summary>
    public static Bindings Defaults()
    {
        var b = new Bindings();
        void Set(PlayerAction a, Key key, PadButton pad) { b._keys[(int)a] = key; b._pads[(int)a] = pad; }
        Set(PlayerAction.WalkLeft, Key.A, PadButton.DpadLeft);
        Set(PlayerAction.WalkRight, Key.D, PadButton.DpadRight);
        Set(PlayerAction.Attack, Key.J, PadButton.West);
        Set(PlayerAction.Jump, Key.K, PadButton.South);
        Set(PlayerAction.Skill1, Key.U, PadButton.North);
        Set(PlayerAction.Skill2, Key.I, PadButton.East);
        Set(PlayerAction.Skill3, Key.O, PadButton.RightTrigger);
        Set(PlayerAction.DashLeft, Key.Q, PadButton.LeftShoulder);
        Set(PlayerAction.DashRight, Key.E, PadButton.RightShoulder);
        Set(PlayerAction.Pause, Key.P, PadButton.Start);
        return b;
    }

    private static readonly Bindings DefaultSet = Defaults();

    /// <summary>The key an action has on a fresh install (the tutorial names its steps' keys by them).</summary>
    public static Key DefaultKeyOf(PlayerAction action) => DefaultSet.KeyOf(action);

    public Key KeyOf(PlayerAction action) => _keys[(int)action];
    public PadButton PadOf(PlayerAction action) => _pads[(int)action];

    /// <summary>Binds <paramref name="key"/> to the action; returns null when done, else why not (nothing changes).</summary>
    public string? TrySetKey(PlayerAction action, Key key)
    {
        if (Reserved(key) is string reason) return $"{KeyName(key)} is kept {reason}";
        for (int i = 0; i < _keys.Length; i++)
            if (key != Key.None && i != (int)action && _keys[i] == key)
                return $"{KeyName(key)} is already {ActionName(Actions[i])}";
        _keys[(int)action] = key;
        return null;
    }

    /// <summary>Binds <paramref name="button"/> to the action; returns null when done, else why not (nothing changes).</summary>
    public string? TrySetPad(PlayerAction action, PadButton button)
    {
        if (button == PadButton.Select) return $"{PadName(button)} is kept for the menus";
        for (int i = 0; i < _pads.Length; i++)
            if (button != PadButton.None && i != (int)action && _pads[i] == button)
                return $"{PadName(button)} is already {ActionName(Actions[i])}";
        _pads[(int)action] = button;
        return null;
    }

    /// <summary>The first key or button that is reserved or bound twice, or null when the set is sound.</summary>
    public string? Problem()
    {
        var check = new Bindings();
        foreach (var a in Actions)
        {
            if (check.TrySetKey(a, KeyOf(a)) is string k) return k;
            if (check.TrySetPad(a, PadOf(a)) is string p) return p;
        }
        return null;
    }

    public Bindings Clone()
    {
        var b = new Bindings();
        _keys.CopyTo(b._keys, 0);
        _pads.CopyTo(b._pads, 0);
        return b;
    }

    public bool SameAs(Bindings other) => _keys.AsSpan().SequenceEqual(other._keys) && _pads.AsSpan().SequenceEqual(other._pads);

    /// <summary>Why a key cannot be bound, or null.</summary>
    public static string? Reserved(Key key) => key switch
    {
        Key.Escape or Key.Enter or Key.Tab or Key.Space or Key.Backspace => "for the menus",
        >= Key.F1 and <= Key.F12 => "for the window and the log",
        >= Key.D1 and <= Key.D4 => "for the developer keys",
        Key.F or Key.G => "for the round menu",
        _ => null,
    };

    public static string ActionName(PlayerAction action) => action switch
    {
        PlayerAction.WalkLeft => "walk left",
        PlayerAction.WalkRight => "walk right",
        PlayerAction.Attack => "attack",
        PlayerAction.Jump => "jump",
        PlayerAction.Skill1 => "skill 1",
        PlayerAction.Skill2 => "skill 2",
        PlayerAction.Skill3 => "skill 3",
        PlayerAction.DashLeft => "dash left",
        PlayerAction.DashRight => "dash right",
        _ => "pause",
    };

    public static string KeyName(Key key) => key switch
    {
        Key.None => "none",
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        _ => key.ToString(),
    };

    /// <summary>The pad button as the prompts show it (the usual letters of the face buttons).</summary>
    public static string PadName(PadButton button) => button switch
    {
        PadButton.None => "none",
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.DpadUp => "D-pad up",
        PadButton.DpadDown => "D-pad down",
        PadButton.DpadLeft => "D-pad left",
        PadButton.DpadRight => "D-pad right",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.LeftStick => "L3",
        PadButton.RightStick => "R3",
        _ => button.ToString(),
    };

    /// <summary>The settings fields: "key" and "pad" followed by the action's name, holding the key or button's name.</summary>
    internal static IEnumerable<SettingField> Fields()
    {
        foreach (var action in Actions)
        {
            var a = action;
            yield return SettingField.Text("key" + a, s => s.Bindings.KeyOf(a).ToString(),
                (s, text) => s.Bindings._keys[(int)a] = Enum.Parse<Key>(text),
                text => Enum.TryParse<Key>(text, out var k) && Enum.IsDefined(k) && k != Key.Count && !int.TryParse(text, out _));
            yield return SettingField.Text("pad" + a, s => s.Bindings.PadOf(a).ToString(),
                (s, text) => s.Bindings._pads[(int)a] = Enum.Parse<PadButton>(text),
                text => Enum.TryParse<PadButton>(text, out var p) && Enum.IsDefined(p) && p != PadButton.Count && !int.TryParse(text, out _));
        }
    }
}
