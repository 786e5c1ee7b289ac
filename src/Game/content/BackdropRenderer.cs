using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// A sprite renderer whose picture is painted the first time it is drawn (only the chosen backdrop is
/// ever painted). As a layer of a <see cref="BackdropStack"/> it leaves out the rows that opaque layers
/// in front of it hide.
/// </summary>
public sealed class BackdropRenderer : SpriteRenderer
{
    public Lazy<Sprite>? Source { get; set; }

    internal BackdropStack? Stack;
    internal int StackIndex;

    /// <summary>The picture, painted now if it has not been.</summary>
    internal Sprite? Picture
    {
        get
        {
            if (Sprite == null && Source != null) Sprite = Source.Value;
            return Sprite;
        }
    }

    public override void Draw(Painter painter)
    {
        var sprite = Picture;
        if (sprite == null) return;
        if (Stack == null || FlipX || FlipY) { base.Draw(painter); return; }
        var hidden = Stack.HiddenRows(this, painter);
        var painted = sprite.PaintedRows;
        painter.PushWorld(Transform);
        if (hidden.IsEmpty) DrawRows(painter, sprite, painted.First, painted.End);
        else
        {
            DrawRows(painter, sprite, painted.First, Math.Min(painted.End, hidden.First));
            DrawRows(painter, sprite, Math.Max(painted.First, hidden.End), painted.End);
        }
        painter.Pop();
    }

    // Rows [from, to) of the picture, where they lie when the whole is drawn.
    private void DrawRows(Painter painter, Sprite sprite, int from, int to)
    {
        if (to <= from) return;
        float h = sprite.Height;
        painter.SpritePart(sprite, Vector2.Zero, new Rect(0, from / h, 1, (to - from) / h), Color, Material.Kind);
    }

    /// <summary>Where the picture lies on the screen in the painter's frame: its top edge and the height of a row, in pixels (y down).</summary>
    internal bool ScreenRows(Painter painter, out float top, out float rowHeight, out float left, out float right)
    {
        top = rowHeight = left = right = 0;
        var sprite = Sprite;
        if (sprite == null) return false;
        painter.PushWorld(Transform);
        var m = painter.Matrix;
        var size = sprite.WorldSize;
        var p = sprite.Pivot;
        var topLeft = painter.ToScreen(new Vector2(-p.X * size.X, (1 - p.Y) * size.Y));
        var bottomRight = painter.ToScreen(new Vector2((1 - p.X) * size.X, -p.Y * size.Y));
        painter.Pop();
        // Only an upright, unturned picture has rows that run straight across the screen.
        if (MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f || bottomRight.Y <= topLeft.Y || bottomRight.X <= topLeft.X) return false;
        top = topLeft.Y;
        rowHeight = (bottomRight.Y - topLeft.Y) / sprite.Height;
        left = topLeft.X;
        right = bottomRight.X;
        return true;
    }
}
