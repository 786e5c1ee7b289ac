namespace Engine;

/// <summary>A rectangle of an atlas in whole pixels, from its top-left corner.</summary>
public readonly record struct AtlasSlot(int X, int Y, int Width, int Height);

/// <summary>
/// Hands out the space of one big texture to many small pictures: the texture is a grid of square
/// cells, a picture takes the first free block of cells (row by row from the top left) that holds it,
/// and gives it back when it is let go.
/// </summary>
public sealed class AtlasCells
{
    private readonly bool[] _taken;
    private readonly int _columns, _rows;

    public AtlasCells(int width, int height, int cell)
    {
        if (cell <= 0 || width < cell || height < cell) throw new ArgumentOutOfRangeException(nameof(cell), $"cells of {cell} pixels in {width} x {height}");
        Width = width;
        Height = height;
        Cell = cell;
        _columns = width / cell;
        _rows = height / cell;
        _taken = new bool[_columns * _rows];
        FreeCells = _taken.Length;
    }

    public int Width { get; }
    public int Height { get; }
    public int Cell { get; }
    public int FreeCells { get; private set; }

    /// <summary>Takes a block of cells at least <paramref name="width"/> × <paramref name="height"/> pixels; false when none is free.</summary>
    public bool TryTake(int width, int height, out AtlasSlot slot)
    {
        slot = default;
        if (width <= 0 || height <= 0) return false;
        int w = (width + Cell - 1) / Cell, h = (height + Cell - 1) / Cell;
        if (w > _columns || h > _rows || w * h > FreeCells) return false;
        for (int y = 0; y + h <= _rows; y++)
            for (int x = 0; x + w <= _columns; x++)
            {
                int blocked = Blocked(x, y, w, h);
                if (blocked >= 0) { x = blocked; continue; }
                Mark(x, y, w, h, true);
                slot = new AtlasSlot(x * Cell, y * Cell, w * Cell, h * Cell);
                return true;
            }
        return false;
    }

    /// <summary>Gives back a block from <see cref="TryTake"/>.</summary>
    public void Give(AtlasSlot slot)
    {
        if (slot.Width <= 0) return;
        Mark(slot.X / Cell, slot.Y / Cell, slot.Width / Cell, slot.Height / Cell, false);
    }

    // The column of the rightmost taken cell in the block, or -1 when all of it is free.
    private int Blocked(int x, int y, int w, int h)
    {
        for (int cx = x + w - 1; cx >= x; cx--)
            for (int cy = y; cy < y + h; cy++)
                if (_taken[cy * _columns + cx]) return cx;
        return -1;
    }

    private void Mark(int x, int y, int w, int h, bool taken)
    {
        for (int cy = y; cy < y + h; cy++)
            for (int cx = x; cx < x + w; cx++)
            {
                ref bool cell = ref _taken[cy * _columns + cx];
                if (cell == taken) continue;
                cell = taken;
                FreeCells += taken ? -1 : 1;
            }
    }
}
