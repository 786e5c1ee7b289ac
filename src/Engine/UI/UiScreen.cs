namespace Engine;

/// <summary>
/// A screen on the UI's screen stack: a menu, a pause panel, a dialog. While it is the topmost
/// shown screen it owns the keyboard: Tab / Shift+Tab and the arrow keys move the focus between
/// its usable controls (buttons and switches under its object, not those of a screen nested
/// inside it), Enter or Space activates the focused control, and Escape raises <see cref="OnBack"/>
/// (or clicks <see cref="BackButton"/> when nothing listens). Moving the mouse over one of its
/// controls focuses that control, so mouse and keyboard share one highlight.
/// <para>A screen joins the stack when it is enabled and leaves it when disabled. The top is the
/// most recently enabled screen that is shown: active, and not scaled to nothing (a dialog closed
/// by tweening its scale to 0 hands the keyboard back to the screen below it). Each screen keeps
/// its own focus, so closing a dialog returns to the button that opened it.</para>
/// </summary>
public sealed class UiScreen : Component, IStateSource
{
    private readonly Listeners _back = new();
    private SceneObject? _focused;
    private string? _where;

    /// <summary>Escape while this screen is on top; when nothing listens, <see cref="BackButton"/> is clicked.</summary>
    public event Action OnBack { add => _back.Add(value); remove => _back.Remove(value); }

    /// <summary>The button that Escape clicks when <see cref="OnBack"/> has no listener.</summary>
    public UiButton? BackButton { get; set; }

    /// <summary>The control focused by the first navigation key when nothing is focused yet (else the first control).</summary>
    public SceneObject? DefaultFocus { get; set; }

    /// <summary>The focused control of this screen (kept while another screen is on top).</summary>
    public SceneObject? Focused
    {
        get
        {
            if (_focused != null && !_focused.IsAlive) _focused = null;
            return _focused;
        }
    }

    /// <summary>Whether this screen owns the keyboard now.</summary>
    public bool IsTop => Object?.Runtime != null && Runtime.Ui.TopScreen == this;

    /// <summary>Focuses <paramref name="control"/> (a button or switch of this screen; null clears the focus).</summary>
    public void Focus(SceneObject? control) => _focused = control;

    /// <summary>
    /// Puts this screen on top of the stack, as if it had just been enabled: a dialog that stays
    /// enabled and opens by its scale must come over the panels enabled after it.
    /// </summary>
    public void BringToTop()
    {
        if (Running) Runtime.Ui.PushScreen(this);
    }

    /// <summary>What Escape does on this screen.</summary>
    public void Back()
    {
        if (_back.Count > 0) _back.Raise(Runtime, _where ??= $"UiScreen.OnBack on '{Object.Path}'");
        else BackButton?.Click();
    }

    protected internal override void OnEnabled() => Runtime.Ui.PushScreen(this);
    protected internal override void OnDisabled() => Object.Runtime?.Ui.RemoveScreen(this);

    public void WriteState(IDictionary<string, object?> state)
    {
        state["screenTop"] = IsTop;
        state["focus"] = Focused?.Name;
    }
}

/// <summary>A control the keyboard can focus and activate.</summary>
internal interface IFocusable
{
    /// <summary>Usable now (interactable and running).</summary>
    bool CanFocus { get; }

    /// <summary>What Enter or Space does: a button clicks, a switch flips.</summary>
    void Activate();
}
