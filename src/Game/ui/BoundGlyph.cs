using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// A key cap in a tip that shows what asks for <see cref="action"/> on the device in use: the
/// bound key on the keyboard, the bound button while a pad is in use ("X", "RT"). The cap widens
/// for a longer name, and the line before it says which device it is for.
/// </summary>
public sealed class BoundGlyph : Component
{
    public PlayerAction action;
    public UiText? text;
    public UiRect? cap;
    public UiText? device;
    public string verb = "press";

    private string? _shown;

    protected override void OnEnabled() => Show();
    protected override void OnFrame() => Show();

    private void Show()
    {
        bool pad = Input.LastDevice == InputDevice.Pad;
        var glyph = BoundControls.Glyph(Input, action);
        var key = pad ? "pad:" + glyph : glyph;
        if (key == _shown) return;
        _shown = key;
        if (text != null) text.Text = glyph;
        if (cap != null) cap.Size = new Vector2(MathF.Max(34, 16 + 11 * glyph.Length), cap.Size.Y);
        if (device != null) device.Text = (pad ? "Pad: " : "Keyboard: ") + verb;
    }
}
