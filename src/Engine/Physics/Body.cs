using System.Numerics;

namespace Engine;

/// <summary>How a body moves. A collider without a body is static.</summary>
public enum BodyType
{
    /// <summary>Falls under gravity, keeps its velocity and is pushed out of solid colliders.</summary>
    Dynamic,
    /// <summary>Moves only by its velocity and explicit moves; pushes dynamic bodies, is never pushed.</summary>
    Kinematic,
}

/// <summary>
/// A 2D rigid body on a scene object: velocity, gravity scale and explicit moves. It moves the
/// object's transform and every collider on the object and its children. Rotation is never
/// simulated.
/// </summary>
public sealed class Body : Component
{
    private float _mass = 1f;
    private float _friction;
    private Vector2 _pendingMove;
    private bool _hasPendingMove;

    internal Vector2 Force;
    internal PhysicsWorld? World;
    internal int StepIndex = -1;

    public BodyType Type { get; set; } = BodyType.Dynamic;
    public bool IsKinematic => Type == BodyType.Kinematic;

    /// <summary>Units per second. Resting on a surface zeroes the component into it exactly.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Multiplies the world's gravity for this body (0 floats).</summary>
    public float GravityScale { get; set; } = 1f;

    /// <summary>
    /// Braking while standing on something: the horizontal speed drops by Friction × gravity per
    /// second until it is 0 (a knock-back slide comes to rest). 0 slides for ever.
    /// </summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"friction of the body on '{Object?.Name ?? "(detached)"}' must be finite and not negative");
            _friction = value;
        }
    }

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"mass of the body on '{Object?.Name ?? "(detached)"}' must be positive and finite");
            _mass = value;
        }
    }

    /// <summary>
    /// The body's world position: where a pending <see cref="MovePosition"/> will put it, else the
    /// transform's. Setting it teleports at once and drops a pending move.
    /// </summary>
    public Vector2 Position
    {
        get => _hasPendingMove ? _pendingMove : Transform.Position2D;
        set
        {
            _hasPendingMove = false;
            var p = Transform.Position;
            Transform.Position = new Vector3(value, p.Z);
        }
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> in the next physics step, colliding on the way
    /// there (walls and floors push it back). Several calls before a step chain when each one
    /// starts from <see cref="Position"/>. A dynamic body keeps its velocity and gravity.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
            throw new ArgumentException($"move target {position} of '{Object?.Name ?? "(detached)"}' is not a finite point", nameof(position));
        _pendingMove = position;
        _hasPendingMove = true;
    }

    /// <summary>A force acting over the next physics step (velocity += force / mass × step).</summary>
    public void AddForce(Vector2 force) => Force += force;

    /// <summary>A change of momentum at once (velocity += impulse / mass).</summary>
    public void AddImpulse(Vector2 impulse) => Velocity += impulse / _mass;

    internal bool TakePendingMove(out Vector2 target)
    {
        target = _pendingMove;
        if (!_hasPendingMove) return false;
        _hasPendingMove = false;
        return true;
    }

    protected internal override void OnEnabled() => Runtime.Physics.Register(this);

    protected internal override void OnDisabled()
    {
        World?.Unregister(this);
        _hasPendingMove = false;
        Force = Vector2.Zero;
    }
}
