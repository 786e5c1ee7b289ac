using Engine;

namespace Orbek;

/// <summary>
/// The lobby's information box: one text and one button. The button (or Escape) closes the box and
/// then runs the callback it was shown with. Showing it again while open replaces its text.
/// </summary>
public sealed class LobbyInfoBox : Component, IStateSource
{
    public SceneObject? card;
    public UiText? infoText;
    public UiText? buttonText;
    public UiButton? button;

    /// <summary>The second button of a question (hidden for a plain message).</summary>
    public UiButton? noButton;
    public UiText? noButtonText;

    private Action? _callback, _noCallback;

    public bool IsOpen { get; private set; }
    public string Text => infoText?.Text ?? "";

    protected override void OnCreated()
    {
        if (button != null) button.OnClick += OnClick_Button;
        if (noButton != null) noButton.OnClick += OnClick_No;
    }

    /// <summary>A question: <paramref name="yes"/> runs <paramref name="onYes"/>, <paramref name="no"/> (or Escape) <paramref name="onNo"/>.</summary>
    public void Ask(string text, string yes, string no, Action onYes, Action? onNo = null)
    {
        Display(text, yes, onYes);
        _noCallback = onNo;
        if (noButtonText != null) noButtonText.Text = no;
        noButton?.Object.SetActive(true);
        Place(true);
        card?.GetComponent<UiScreen>()?.Focus(noButton?.Object);
    }

    public void OnClick_No()
    {
        var then = _noCallback;
        Close();
        then?.Invoke();
    }

    // One button in the middle, or YES on the left and NO on the right.
    private void Place(bool two)
    {
        if (button?.Object.GetComponent<UiRect>() is { } r) r.Position = r.Position with { X = two ? -120 : 0 };
        if (noButton?.Object.GetComponent<UiRect>() is { } n) n.Position = n.Position with { X = 120 };
        if (card?.GetComponent<UiScreen>() is { } screen) screen.BackButton = two ? noButton : button;
    }

    public void Display(string text, string buttonLabel, Action? callback)
    {
        if (infoText != null) infoText.Text = text;
        if (buttonText != null) buttonText.Text = buttonLabel;
        _callback = callback;
        _noCallback = null;
        noButton?.Object.SetActive(false);
        Place(false);
        if (!IsOpen && card != null) PanelTween.Toggle(card, true);
        IsOpen = true;
        var screen = card?.GetComponent<UiScreen>();
        // The lobby's panels are enabled after the box: it must come over them to take the keys.
        screen?.BringToTop();
        screen?.Focus(button?.Object);
        Log.Info($"lobby: \"{text}\" [{buttonLabel}]");
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        _callback = _noCallback = null;
        if (card != null) PanelTween.Toggle(card, false);
    }

    public void OnClick_Button()
    {
        var then = _callback;
        Close();
        then?.Invoke();
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["open"] = IsOpen;
        state["text"] = IsOpen ? Text : null;
    }
}
