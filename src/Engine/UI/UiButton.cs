using System.Numerics;

namespace Engine;

/// <summary>
/// Follows one touch on a control: a click is a press on the control released while the finger is
/// still (or again) on it.
/// </summary>
internal struct PressTracker
{
    public bool Held;
    public bool Inside;

    public void Down() { Held = true; Inside = true; }
    public void Enter() { if (Held) Inside = true; }
    public void Exit() => Inside = false;

    /// <summary>Ends the touch; true when it was a click.</summary>
    public bool Up()
    {
        bool click = Held && Inside;
        Held = false;
        Inside = false;
        return click;
    }

    public void Cancel() { Held = false; Inside = false; }
    public readonly bool Pressed => Held && Inside;
}

/// <summary>
/// A button: a press released on it raises <see cref="OnClick"/> (each listener contained, so one
/// failing listener is logged and the others still run). It tints its <see cref="Target"/> graphic
/// (the image on the same object unless set) while hovered, pressed or not interactable, and can
/// grow or shrink while pressed (<see cref="PressedScale"/>).
/// </summary>
public sealed class UiButton : Component, IPointerHandler, IFocusable
{
    private readonly Listeners _click = new();
    private PressTracker _press;
    private UiGraphic? _target;
    private bool _targetSet;
    private string? _where;

    /// <summary>A button that is not interactable ignores touches and looks dimmed.</summary>
    public bool Interactable { get; set; } = true;

    public event Action OnClick { add => _click.Add(value); remove => _click.Remove(value); }

    /// <summary>The graphic that shows the button's state; defaults to the image on the same object.</summary>
    public UiGraphic? Target
    {
        get => _targetSet ? _target : Object == null ? null : UiNode.Of(Object).Image;
        set { _target = value; _targetSet = true; }
    }

    public Color NormalTint { get; set; } = Color.White;
    public Color HoverTint { get; set; } = new(0.9f, 0.9f, 0.9f);
    public Color PressedTint { get; set; } = new(0.72f, 0.72f, 0.72f);
    public Color DisabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 0.6f);

    /// <summary>Scale of the button while pressed (1: no change).</summary>
    public float PressedScale { get; set; } = 1f;

    /// <summary>Held down with the finger on it.</summary>
    public bool IsPressed => _press.Pressed;

    /// <summary>Clicks the button from code (the app's scripted clicks, keyboard shortcuts); ignored when not interactable.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        _click.Raise(Runtime, _where ??= $"UiButton.OnClick on '{Object.Path}'");
    }

    bool IFocusable.CanFocus => Interactable && Running;
    void IFocusable.Activate() => Click();

    void IPointerHandler.OnPointerDown(PointerEvent e) { if (Interactable) _press.Down(); }
    void IPointerHandler.OnPointerEnter(PointerEvent e) => _press.Enter();
    void IPointerHandler.OnPointerExit(PointerEvent e) => _press.Exit();
    void IPointerHandler.OnPointerUp(PointerEvent e) { if (_press.Up()) Click(); }

    protected internal override void OnLateFrame()
    {
        if (!Interactable) _press.Cancel();
        var target = Target;
        if (target != null)
        {
            target.StateTint = !Interactable ? DisabledTint
                : _press.Pressed ? PressedTint
                : (Runtime.Ui.HoveredControl == Object && !Input.PointerHeld) || (Runtime.Ui.FocusVisible && Runtime.Ui.IsFocused(Object)) ? HoverTint
                : NormalTint;
        }
        var rect = UiNode.Of(Object).Rect;
        if (rect != null) rect.FeedbackScale = _press.Pressed && PressedScale != 1f ? new Vector2(PressedScale) : Vector2.One;
    }

    protected internal override void OnDisabled()
    {
        _press.Cancel();
        var target = Target;
        if (target != null) target.StateTint = Color.White;
        var rect = GetComponent<UiRect>();
        if (rect != null) rect.FeedbackScale = Vector2.One;
    }
}
