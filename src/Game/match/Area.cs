/*
 * Plain limits a follower such as FollowTarget clamps its position to; that one ignores buttom.
 */
using Engine;

namespace Orbek;

/// <summary>Bounds of a follower's position.</summary>
public struct Area
{
    public float left, right, up, buttom;

    public Area(float l, float r, float u, float b) { left = l; right = r; up = u; buttom = b; }

    /// <summary>
    /// Built anew on each read, so changing a copy leaves the default intact.
    /// </summary>
    public static Area CameraDefault => new(-1, 0.5f, 8, 1);
}
