using System.Numerics;

namespace Engine;

/// <summary>
/// A contact between two solid colliders, as seen from one of them: <see cref="Normal"/> points from
/// the other collider towards this one (up for a fighter standing on the ground) and
/// <see cref="Point"/> is the middle of the touching area.
/// </summary>
public readonly record struct Contact(Collider Collider, Collider OtherCollider, Vector2 Normal, Vector2 Point)
{
    /// <summary>The other object (compare its tag in handlers).</summary>
    public SceneObject Other => OtherCollider.Object;
}
