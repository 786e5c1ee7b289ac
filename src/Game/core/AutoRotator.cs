using Engine;

namespace Orbek;

/// <summary>Turns its object in the plane at <see cref="RotationSpeed"/> degrees per second.</summary>
public sealed class AutoRotator : Component
{
    public float RotationSpeed;

    protected override void OnFrame()
    {
        var r = Transform.LocalRotation;
        Transform.LocalRotation = r with { Z = r.Z + RotationSpeed * Time.DeltaTime };
    }
}
