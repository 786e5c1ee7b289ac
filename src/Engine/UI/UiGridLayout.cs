using System.Numerics;

namespace Engine;

/// <summary>Space inside a rectangle, per side, in canvas units.</summary>
public readonly record struct UiPadding(float Left, float Top, float Right, float Bottom)
{
    public UiPadding(float all) : this(all, all, all, all) { }
}

/// <summary>
/// Places its active children (those with a <see cref="UiRect"/>) in a grid of equal cells, row by
/// row from the top-left corner inside <see cref="Padding"/>. The number of columns is
/// <see cref="Columns"/>; when that is 0 and <see cref="Rows"/> is set, as many columns as needed to
/// fit the children in that many rows; when both are 0, as many columns as fit the width. The
/// whole block can be aligned inside the rectangle. The children's anchors, pivot, position and
/// size are overwritten each time the grid is laid out (before every draw and hit test).
/// </summary>
public sealed class UiGridLayout : Component
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public int Columns { get; set; }
    public int Rows { get; set; }
    public UiPadding Padding { get; set; }
    public HorizontalAlignment Alignment { get; set; } = HorizontalAlignment.Left;
    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Top;

    /// <summary>The size of the laid-out block, padding included (for scroll boxes), as of the last layout.</summary>
    public Vector2 ContentSize { get; private set; }

    /// <summary>The number of columns used by the last layout.</summary>
    public int UsedColumns { get; private set; }

    /// <summary>Lays out the children now.</summary>
    public void Arrange()
    {
        var children = Transform.ChildList;
        int count = 0;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Object.ActiveSelf && children[i].Object.GetComponent<UiRect>() != null) count++;

        var own = GetComponent<UiRect>();
        var area = own != null ? own.Layout(ParentRect()) : new Rect(0, 0, UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);
        float width = area.Width, height = area.Height;

        int columns = Columns > 0 ? Columns
            : Rows > 0 ? Math.Max(1, (count + Rows - 1) / Rows)
            : Math.Max(1, (int)MathF.Floor((width - Padding.Left - Padding.Right + Spacing.X) / MathF.Max(1e-3f, CellSize.X + Spacing.X)));
        int rows = count == 0 ? 0 : (count + columns - 1) / columns;
        int usedColumns = Math.Min(columns, Math.Max(count, 1));
        UsedColumns = columns;

        float blockW = usedColumns * CellSize.X + Math.Max(0, usedColumns - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        ContentSize = new Vector2(blockW + Padding.Left + Padding.Right, blockH + Padding.Top + Padding.Bottom);

        float innerW = width - Padding.Left - Padding.Right, innerH = height - Padding.Top - Padding.Bottom;
        float x0 = Padding.Left + Alignment switch
        {
            HorizontalAlignment.Center => (innerW - blockW) / 2,
            HorizontalAlignment.Right => innerW - blockW,
            _ => 0,
        };
        float y0 = Padding.Top + VerticalAlignment switch
        {
            VerticalAlignment.Middle => (innerH - blockH) / 2,
            VerticalAlignment.Bottom => innerH - blockH,
            _ => 0,
        };

        int index = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (!child.ActiveSelf) continue;
            var rect = child.GetComponent<UiRect>();
            if (rect == null) continue;
            int col = index % columns, row = index / columns;
            rect.AnchorMin = UiAnchor.TopLeft;
            rect.AnchorMax = UiAnchor.TopLeft;
            rect.Pivot = UiAnchor.TopLeft;
            rect.Position = new Vector2(x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y));
            rect.Size = CellSize;
            index++;
        }
    }

    // The grid only needs its own size, so the parent's rectangle in its own frame is enough.
    private Rect ParentRect()
    {
        var parent = Transform.Parent?.Object;
        if (parent == null || parent.GetComponent<Canvas>() != null) return new Rect(0, 0, UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);
        return UiSystem.ComputeCanvasFrame(parent, out var frame) ? frame.Layout : new Rect(0, 0, UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);
    }
}
