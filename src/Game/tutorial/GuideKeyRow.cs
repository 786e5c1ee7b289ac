using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>Lays a tip's key caps and their words out left to right, closing up behind a cap that changed its width.</summary>
public class GuideKeyRow : Component
{
    /// <summary>Where the row begins, in the panel's units.</summary>
    public float start;

    /// <summary>The row's pieces in order, each with the gap after it.</summary>
    public readonly List<(UiRect rect, float gap)> items = new();

    protected override void OnLateFrame() => Arrange();

    public void Arrange()
    {
        float x = start;
        foreach (var (rect, gap) in items)
        {
            if (rect.Position.X != x) rect.Position = new Vector2(x, rect.Position.Y);
            x += rect.Size.X + gap;
        }
    }
}
