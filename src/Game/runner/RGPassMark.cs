using Engine;

namespace Orbek;

/// <summary>On a gap piece: the wave it belongs to, so that the gaps of one wave score one point between them.</summary>
public sealed class RGPassMark : Component
{
    public int wave = -1;
}
