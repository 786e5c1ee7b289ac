using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// A one-line centred label in Chinese. It is drawn only with a font that has the glyphs: on a
/// system without a CJK font the label is left out (and said so once in the log) rather than
/// drawn as a row of empty boxes.
/// </summary>
public sealed class UICjkLabel : UiGraphic
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = Theme.SmallSize;

    /// <summary>Set once the missing font has been logged for this label.</summary>
    public bool Skipped { get; private set; }

    public UICjkLabel() => BlocksPointer = false;

    protected override void Draw(IGraphics graphics, Rect rect, Vector2 scale)
    {
        if (Text.Length == 0) return;
        if (!graphics.CanDrawText(Text))
        {
            if (!Skipped) Log.Warning($"no CJK font on this system: the label \"{Text}\" is not drawn");
            Skipped = true;
            return;
        }
        float size = FontSize * scale.Y;
        var measured = graphics.MeasureText(Text, size);
        var at = new Vector2(rect.X + (rect.Width - measured.X) / 2, rect.Y + (rect.Height - measured.Y) / 2);
        graphics.DrawText(Text, at, size, DrawColor);
    }
}
