using System.Numerics;

namespace Engine;

/// <summary>
/// Base of the colliders. A collider takes part in the physics while it is enabled on an active
/// object; its layer is its object's layer. It belongs to the nearest enabled <see cref="Body"/> on
/// its object or an ancestor; without one it is static. A trigger collider pushes nothing: it only
/// reports what overlaps it.
/// </summary>
public abstract class Collider : Component
{
    private protected Collider() { }

    /// <summary>Reports overlaps instead of colliding.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The collision layer (the object's layer).</summary>
    public int Layer => Object.Layer;

    /// <summary>The body that moves this collider, or null for a static collider.</summary>
    public Body? AttachedBody => FindBody();

    /// <summary>The world-space box around the collider as it is now (x right, y up).</summary>
    public Rect Bounds
    {
        get
        {
            GetWorldBox(out var min, out var max);
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    // Set by the world while registered.
    internal PhysicsWorld? World;
    internal int Id;

    internal bool Registered => World != null;

    // The body found last time and the versions it was found under; see StepBody.
    private Body? _stepBody;
    private int _stepBodyVersion = -1, _stepHierarchyVersion = -1;

    /// <summary>Slot of this collider's last pair in its world's pair table (a hint, checked by key).</summary>
    internal int PairHint = -1;

    /// <summary>The axis-aligned box that holds the collider in world space.</summary>
    internal abstract void GetWorldBox(out Vector2 min, out Vector2 max);

    /// <summary>
    /// <see cref="FindBody"/> remembered between steps: which body moves a collider changes only
    /// when a body starts or stops running or an object changes parent, and both bump a version.
    /// </summary>
    internal Body? StepBody()
    {
        int bodies = PhysicsWorld.BodyVersion, hierarchy = Transform.HierarchyVersion;
        if (_stepBodyVersion != bodies || _stepHierarchyVersion != hierarchy)
        {
            _stepBody = FindBody();
            _stepBodyVersion = bodies;
            _stepHierarchyVersion = hierarchy;
        }
        return _stepBody;
    }

    internal Body? FindBody()
    {
        for (var t = Object.Transform; t != null; t = t.Parent)
        {
            var list = t.Object.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Body b && b.Running) return b;
        }
        return null;
    }

    protected internal sealed override void OnEnabled() => Runtime.Physics.Register(this);
    protected internal sealed override void OnDisabled() => World?.Unregister(this);
}

/// <summary>An axis-aligned box: <see cref="Size"/> in the object's local units, centred at <see cref="Offset"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 _size = Vector2.One;

    /// <summary>Width and height before the transform's scale; neither may be negative.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (!(value.X >= 0) || !(value.Y >= 0) || float.IsInfinity(value.X) || float.IsInfinity(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"box size on '{Object?.Name ?? "(detached)"}' must be finite and not negative");
            _size = value;
        }
    }

    /// <summary>Centre of the box in the object's local frame.</summary>
    public Vector2 Offset { get; set; }

    internal override void GetWorldBox(out Vector2 min, out Vector2 max)
    {
        // Fast path for the usual chain of unturned transforms: scale and move level by level.
        // Scale and mirroring (a facing of -1 is a negative x scale) are honoured either way.
        var c = Offset;
        float hx = _size.X * 0.5f, hy = _size.Y * 0.5f;
        for (var t = Object.Transform; t != null; t = t.Parent)
        {
            var r = t.LocalRotation;
            if (r.Y != 0 || r.Z != 0) { TurnedBox(out min, out max); return; }
            var s = t.LocalScale;
            var p = t.LocalPosition;
            c = new Vector2(c.X * s.X + p.X, c.Y * s.Y + p.Y);
            hx *= MathF.Abs(s.X);
            hy *= MathF.Abs(s.Y);
        }
        min = new Vector2(c.X - hx, c.Y - hy);
        max = new Vector2(c.X + hx, c.Y + hy);
    }

    /// <summary>A turned (or mirrored by rotation) object gets the upright box that holds its turned box.</summary>
    private void TurnedBox(out Vector2 min, out Vector2 max)
    {
        var m = Object.Transform.WorldMatrix;
        var c = Vector2.Transform(Offset, m);
        float hx = _size.X * 0.5f, hy = _size.Y * 0.5f;
        float ex = MathF.Abs(m.M11) * hx + MathF.Abs(m.M21) * hy;
        float ey = MathF.Abs(m.M12) * hx + MathF.Abs(m.M22) * hy;
        min = new Vector2(c.X - ex, c.Y - ey);
        max = new Vector2(c.X + ex, c.Y + ey);
    }
}
