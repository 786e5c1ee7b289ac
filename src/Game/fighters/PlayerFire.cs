using Engine;

namespace Orbek;

/// <summary>
/// The flight of skill 1's fire: off the blade the way the fighter faces, fast at first and slowing
/// as it burns out over <see cref="life"/> seconds. Its hit area is a child; its look is drawn by
/// the fire's picture (content) from <see cref="Age"/>.
/// </summary>
public sealed class PlayerFire : Component, IPooledEffect
{
    /// <summary>1 flies right, -1 left (set by the fighter that looses it).</summary>
    public int direction = 1;
    public float speed = 9f;
    public float life = 0.85f;

    private float _age;

    /// <summary>Seconds since the fire set off.</summary>
    public float Age => _age;

    /// <summary>A kept fire loosed again burns from the start.</summary>
    protected override void OnStarted() => _age = 0;

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        _age += dt;
        var p = Transform.LocalPosition;
        // Fast off the blade, slowing as it burns out.
        float v = speed * (1.2f - 0.7f * MathF.Min(1, _age / life));
        Transform.LocalPosition = p with { X = p.X + direction * v * dt };
    }
}
