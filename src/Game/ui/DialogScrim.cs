using Engine;

namespace Orbek;

/// <summary>
/// Shows the dim layer behind a dialog while the dialog's card is open, fading with the card's
/// opening scale; while shown it catches the pointer, so nothing behind the dialog is touched.
/// </summary>
public sealed class DialogScrim : Component
{
    public UiImage? scrim;
    public Transform? card;
    public float alpha = 0.6f;

    protected override void OnLateFrame()
    {
        if (scrim == null || card == null) return;
        float open = Math.Clamp(card.LocalScale.X, 0f, 1f);
        bool shown = open > 0.01f;
        if (scrim.Object.ActiveSelf != shown) scrim.Object.SetActive(shown);
        scrim.Color = scrim.Color with { A = alpha * open };
    }
}
