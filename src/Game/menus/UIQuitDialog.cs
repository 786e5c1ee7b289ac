using Engine;

namespace Orbek;

/// <summary>The question before the game closes: YES quits, NO (or Escape) closes the question.</summary>
public sealed class UIQuitDialog : Component, IStateSource
{
    /// <summary>The dialog's card, scaled open and closed.</summary>
    public SceneObject? card;

    public bool IsOpen { get; private set; }

    public void Open()
    {
        if (card == null) return;
        IsOpen = true;
        PanelTween.Toggle(card, true);
        var screen = card.GetComponent<UiScreen>();
        screen?.Focus(card.Find("Btn_No"));
    }

    public void Close()
    {
        if (card == null) return;
        IsOpen = false;
        PanelTween.Toggle(card, false);
    }

    public void OnClick_Yes()
    {
        Close();
        Runtime.Quit();
    }

    public void OnClick_No() => Close();

    public void WriteState(IDictionary<string, object?> state) => state["quitOpen"] = IsOpen;
}
