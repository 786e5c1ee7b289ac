using System.Numerics;

namespace Engine;

/// <summary>A contact between two solid colliders, as seen from one of them.</summary>
public readonly record struct Contact(Collider Collider, Collider OtherCollider, Vector2 Normal, Vector2 Point)
{
    /// <summary>The other object (compare its tag in handlers).</summary>
    public SceneObject Other => OtherCollider.Object;
}
