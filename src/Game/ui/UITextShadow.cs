using Engine;

namespace Orbek;

/// <summary>
/// A dark copy of another text (its colour markup left out) drawn just behind it, so numbers stay readable over bright bars
/// and over the arena. It follows the source's text and fade after every frame's work.
/// </summary>
public sealed class UITextShadow : Component
{
    public UiText? source;

    /// <summary>The shadow's own opacity at a fully opaque source.</summary>
    public float opacity = 0.85f;

    private UiText? _own;
    private string? _copied;

    protected override void OnCreated() => _own = GetComponent<UiText>();

    protected override void OnLateFrame()
    {
        if (_own == null || source == null) return;
        // A dark copy of a coloured run must stay dark: the copy has no markup.
        if (!ReferenceEquals(_copied, source.Text))
        {
            _copied = source.Text;
            _own.Text = source.PlainText;
        }
        var c = _own.Color;
        float a = opacity * source.Color.A;
        if (c.A != a) _own.Color = c with { A = a };
    }
}
