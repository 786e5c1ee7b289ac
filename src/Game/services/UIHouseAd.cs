using Engine;

namespace Orbek;

/// <summary>
/// The house advertisement on screen, a screen of its own on top of the others: its close button
/// or Esc closes it; its call to action closes it and opens the mode it offers. It outlives
/// scene changes until it is closed.
/// </summary>
public sealed class UIHouseAd : Component
{
    public HouseAdOffer? offer;
    internal Action? onClosed;

    private bool _closing;

    public void OnClick_Close() => Dismiss(notify: true);

    /// <summary>Closes the card and opens the offered mode with the game clock running.</summary>
    public void OnClick_Action()
    {
        if (_closing) return;
        var chosen = offer;
        Dismiss(notify: true);
        if (chosen == null) return;
        Time.TimeScale = 1;
        chosen.Open();
    }

    internal void Dismiss(bool notify)
    {
        if (_closing) return;
        _closing = true;
        Runtime.Destroy(Object);
        if (notify) onClosed?.Invoke();
    }
}
