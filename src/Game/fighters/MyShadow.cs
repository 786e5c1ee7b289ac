using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>The drop shadow on a fighter's child "shadow": placed on the ground while airborne, back under the feet on landing.</summary>
public sealed class MyShadow : Component
{
    public Transform mTransform = null!;
    public Vector2 orginalPos;

    protected override void OnCreated()
    {
        mTransform = Transform;
        orginalPos = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
    }

    public void SetPos(Vector2 pos)
    {
        var z = mTransform.Position.Z;
        mTransform.Position = new Vector3(pos, z);
    }

    public void Reset() => mTransform.LocalPosition = new Vector3(orginalPos, mTransform.LocalPosition.Z);
}
