using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>A general follower with the camera's rule, after all other per-frame work; no lower bound.</summary>
public sealed class FollowTarget : Component
{
    public Transform? target;
    public float followSpeed = 3f;
    public Area activeArea = Area.CameraDefault;
    public Transform mTransform = null!;

    protected override void OnCreated() => mTransform = Transform;

    protected override void OnLateFrame()
    {
        if (target == null || !target.Object.IsAlive) return;
        var p = Step(mTransform.Position, target.Position, Time.DeltaTime * followSpeed);
        if (p.X <= activeArea.left) p.X = activeArea.left;
        if (p.X >= activeArea.right) p.X = activeArea.right;
        if (p.Y >= activeArea.up) p.Y = activeArea.up;
        mTransform.Position = p;
    }

    /// <summary>One step of the follow rule: towards (target + (1, 1)) at depth -10 by <paramref name="fraction"/>.</summary>
    internal static Vector3 Step(Vector3 from, Vector3 target, float fraction)
    {
        var goal = new Vector3(target.X + 1, target.Y + 1, -10);
        return Vector3.Lerp(from, goal, fraction);
    }
}
