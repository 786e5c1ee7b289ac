using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// Sends its object (a boss's projectile, a child of the boss) straight ahead from where it is
/// switched on, keeping the heading it started with even if the boss turns, and switches it off at
/// the end of its flight.
/// </summary>
public sealed class SkillProjectile : Component
{
    public float speed = 8f;
    public float flightTime = 0.8f;
    /// <summary>Where it starts, in the boss's frame.</summary>
    public Vector2 start = new(0.8f, 1f);

    private Vector3 _origin;
    private float _heading = 1;
    private float _age;

    protected override void OnEnabled()
    {
        var parent = Transform.Parent;
        _heading = parent == null || parent.LocalScale.X >= 0 ? 1 : -1;
        Transform.LocalPosition = new Vector3(start, 0);
        _origin = Transform.Position;
        _age = 0;
        Place();
    }

    protected override void OnFrame()
    {
        _age += Time.DeltaTime;
        if (_age >= flightTime) { Object.SetActive(false); return; }
        Place();
    }

    private void Place()
    {
        Transform.Position = _origin + new Vector3(_heading * speed * _age, 0, 0);
        // Facing follows the heading, whichever way the boss looks now.
        float parentSign = Transform.Parent == null || Transform.Parent.LocalScale.X >= 0 ? 1 : -1;
        Transform.LocalScale = new Vector3(_heading * parentSign, 1, 1);
    }
}
