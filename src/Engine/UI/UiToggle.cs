using System.Numerics;

namespace Engine;

public enum ToggleLook
{
    /// <summary>A rounded track with a knob at the left (off) or right (on).</summary>
    Switch,
    /// <summary>A box at the left of the rectangle, filled when on.</summary>
    Checkbox,
    /// <summary>Draws nothing itself: use <see cref="UiToggle.Checkmark"/> and images of your own.</summary>
    None,
}

/// <summary>
/// An on/off switch. A click flips <see cref="IsOn"/> and raises <see cref="OnValueChanged"/> with the
/// new value (listeners contained). Setting <see cref="IsOn"/> from code raises it too when the value
/// changes; <see cref="SetIsOnWithoutNotify"/> does not. <see cref="Checkmark"/>, when set, is shown
/// only while on.
/// </summary>
public sealed class UiToggle : UiGraphic, IPointerHandler, IFocusable
{
    private readonly Listeners<bool> _changed = new();
    private PressTracker _press;
    private bool _isOn;
    private string? _where;

    public bool Interactable { get; set; } = true;
    public ToggleLook Look { get; set; } = ToggleLook.Switch;
    public Color OnColor { get; set; } = new(0.16f, 0.62f, 0.96f);
    public Color OffColor { get; set; } = new(0.32f, 0.34f, 0.4f);
    public Color KnobColor { get; set; } = Color.White;

    /// <summary>An object shown while the switch is on (a tick, a lit lamp).</summary>
    public SceneObject? Checkmark { get; set; }

    public event Action<bool> OnValueChanged { add => _changed.Add(value); remove => _changed.Remove(value); }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            if (Object?.Runtime != null) _changed.Raise(Runtime, value, _where ??= $"UiToggle.OnValueChanged on '{Object.Path}'");
            else _changed.Raise(null, value, "");
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Checkmark?.SetActive(value);
    }

    protected internal override void OnCreated() => Checkmark?.SetActive(_isOn);

    bool IFocusable.CanFocus => Interactable && Running;
    void IFocusable.Activate() => IsOn = !IsOn;

    void IPointerHandler.OnPointerDown(PointerEvent e) { if (Interactable) _press.Down(); }
    void IPointerHandler.OnPointerEnter(PointerEvent e) => _press.Enter();
    void IPointerHandler.OnPointerExit(PointerEvent e) => _press.Exit();
    void IPointerHandler.OnPointerUp(PointerEvent e) { if (_press.Up() && Interactable) IsOn = !IsOn; }

    protected internal override void OnDisabled() => _press.Cancel();

    protected internal override void Draw(IGraphics graphics, Rect rect, Vector2 scale)
    {
        var tint = DrawColor;
        if (!Interactable) tint *= new Color(0.6f, 0.6f, 0.6f, 0.7f);
        if (_press.Pressed) tint *= new Color(0.85f, 0.85f, 0.85f);
        if (tint.A <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        var fill = (_isOn ? OnColor : OffColor) * tint;
        switch (Look)
        {
            case ToggleLook.Switch:
            {
                graphics.FillRoundedRect(rect, rect.Height / 2, fill);
                float r = MathF.Max(1, rect.Height / 2 - MathF.Max(2, rect.Height * 0.1f));
                float cx = _isOn ? rect.XMax - rect.Height / 2 : rect.X + rect.Height / 2;
                graphics.FillCircle(new Vector2(cx, rect.Y + rect.Height / 2), r, KnobColor * tint);
                break;
            }
            case ToggleLook.Checkbox:
            {
                float side = MathF.Min(rect.Width, rect.Height);
                var box = new Rect(rect.X, rect.Y + (rect.Height - side) / 2, side, side);
                graphics.FillRoundedRect(box, side * 0.2f, OffColor * tint);
                if (_isOn)
                {
                    float inset = side * 0.2f;
                    graphics.FillRoundedRect(new Rect(box.X + inset, box.Y + inset, side - 2 * inset, side - 2 * inset), side * 0.12f, OnColor * tint);
                }
                break;
            }
        }
    }
}
