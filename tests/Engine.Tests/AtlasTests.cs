using Engine;

namespace Engine.Tests;

public class AtlasTests
{
    [Fact]
    public void BlocksAreWholeCellsThatNeverOverlapAndAreHandedOutAgainOnceGivenBack()
    {
        var cells = new AtlasCells(256, 128, 32);
        var taken = new List<AtlasSlot>();
        // 100 x 60 pixels take 4 x 2 cells: two such blocks fill the atlas
        while (cells.TryTake(100, 60, out var slot)) taken.Add(slot);
        Assert.Equal([new AtlasSlot(0, 0, 128, 64), new AtlasSlot(128, 0, 128, 64), new AtlasSlot(0, 64, 128, 64), new AtlasSlot(128, 64, 128, 64)], taken);
        Assert.Equal(0, cells.FreeCells);
        Assert.False(cells.TryTake(1, 1, out _));

        // a block given back is taken again, and small blocks fill it without overlapping each other
        cells.Give(taken[1]);
        Assert.Equal(8, cells.FreeCells);
        var small = new List<AtlasSlot>();
        while (cells.TryTake(64, 20, out var slot)) small.Add(slot);
        Assert.Equal(4, small.Count);
        Assert.All(small, s => Assert.True(s.X >= 128 && s.X + s.Width <= 256 && s.Y + s.Height <= 64, s.ToString()));
        Assert.Equal(small.Count, small.Distinct().Count());
    }

    [Theory]
    [InlineData(257, 10)]   // wider than the atlas
    [InlineData(10, 129)]   // taller than it
    [InlineData(0, 10)]     // nothing to hold
    public void ABlockThatCannotFitIsRefused(int width, int height)
    {
        var cells = new AtlasCells(256, 128, 32);
        Assert.False(cells.TryTake(width, height, out _));
        Assert.Equal(32, cells.FreeCells);
    }

    [Fact]
    public void ARoomyEnoughGapIsFoundPastTakenCells()
    {
        var cells = new AtlasCells(128, 64, 32);
        Assert.True(cells.TryTake(32, 32, out var a));
        Assert.True(cells.TryTake(64, 32, out var b));
        Assert.True(cells.TryTake(32, 64, out var c));
        cells.Give(a);
        // the top row has one free cell, too narrow for two: the block goes to the first gap below
        Assert.True(cells.TryTake(64, 32, out var d));
        Assert.Equal(new AtlasSlot(0, 32, 64, 32), d);
        Assert.True(cells.TryTake(32, 32, out var e));
        Assert.Equal(new AtlasSlot(0, 0, 32, 32), e);
        Assert.Equal(new AtlasSlot(96, 0, 32, 64), c);
        Assert.Equal(new AtlasSlot(32, 0, 64, 32), b);
    }
}
