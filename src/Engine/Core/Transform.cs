using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. The world is 2D: x right,
/// y up, z only orders. Rotation is in degrees per axis; z turns in the plane and a y rotation of
/// 180 mirrors horizontally (how effects are turned to face the other way). x rotation is kept for
/// content that wants it but does not change the 2D picture.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Vector3 _localRotation;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => Object = owner;

    /// <summary>Bumped whenever any transform changes parent, so caches of ancestor lookups know to refresh.</summary>
    internal static int HierarchyVersion => s_hierarchyVersion;
    private static int s_hierarchyVersion;

    public SceneObject Object { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    // The list itself, for the engine's tree walks (indexing an interface would box an enumerator under foreach).
    internal List<Transform> ChildList => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public string Name => Object.Name;

    // Setting the value a transform already has changes nothing, so it keeps every matrix.
    public Vector3 LocalPosition { get => _localPosition; set { if (_localPosition == value) return; _localPosition = value; Changed(); } }
    public Vector3 LocalRotation { get => _localRotation; set { if (_localRotation == value) return; _localRotation = value; Changed(); } }
    public Vector3 LocalScale { get => _localScale; set { if (_localScale == value) return; _localScale = value; Changed(); } }

    /// <summary>The in-plane rotation relative to the parent, in degrees.</summary>
    public float LocalAngle { get => _localRotation.Z; set { _localRotation.Z = value; Changed(); } }

    // The matrices are kept until something changes: the local one until this transform changes,
    // the world one until this transform or one above it changes or it is re-parented. A change
    // marks the world matrices of its own subtree only; one already marked has its whole subtree
    // marked (a world matrix is only worked out after its parent's), so marking stops there.
    private Matrix3x2 _local, _world;
    private float _worldZ; // the sum of the local z values, kept with the world matrix
    private bool _localValid, _worldValid;

    private void Changed()
    {
        _localValid = false;
        WorldChanged();
        UiSystem.Touch(Object);
    }

    private void WorldChanged()
    {
        if (!_worldValid) return;
        _worldValid = false;
        for (int i = 0; i < _children.Count; i++) _children[i].WorldChanged();
    }

    /// <summary>Index among the parent's children (the draw order of UI siblings).</summary>
    public int SiblingIndex => Parent == null ? Object.Scene?.IndexOfRoot(Object) ?? 0 : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
        UiSystem.Touch(Parent.Object);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Local-to-world as a 2D affine matrix (System.Numerics row-vector convention).</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            if (_localValid) return _local;
            float sx = _localScale.X, sy = _localScale.Y;
            if (MathF.Abs(MathF.Abs(NormalizeAngle(_localRotation.Y)) - 180f) < 0.01f) sx = -sx;
            _local = Matrix3x2.CreateScale(sx, sy)
                 * Matrix3x2.CreateRotation(_localRotation.Z * MathF.PI / 180f)
                 * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
            _localValid = true;
            return _local;
        }
    }

    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (_worldValid) return _world;
            Matrix3x2 m;
            if (Parent == null) { m = LocalMatrix; _worldZ = _localPosition.Z; }
            else { m = LocalMatrix * Parent.WorldMatrix; _worldZ = _localPosition.Z + Parent._worldZ; }
            _world = m;
            _worldValid = true;
            return m;
        }
    }

    /// <summary>World position; z is the sum of the local z values.</summary>
    public Vector3 Position
    {
        get
        {
            if (Parent == null) return _localPosition;
            var p = Vector2.Transform(new Vector2(_localPosition.X, _localPosition.Y), Parent.WorldMatrix);
            return new Vector3(p, _localPosition.Z + Parent.WorldZ);
        }
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            Matrix3x2.Invert(Parent.WorldMatrix, out var inv);
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            LocalPosition = new Vector3(p, value.Z - Parent.WorldZ);
        }
    }

    public Vector2 Position2D => new(Position.X, Position.Y);

    private float WorldZ
    {
        get
        {
            _ = WorldMatrix;
            return _worldZ;
        }
    }

    /// <summary>World in-plane rotation in degrees (mirroring by a parent flips the sense).</summary>
    public float Angle
    {
        get => Parent == null ? _localRotation.Z : Parent.Angle + _localRotation.Z;
        set => LocalAngle = Parent == null ? value : value - Parent.Angle;
    }

    /// <summary>The product of the scales up the tree (signs included).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            if (MathF.Abs(MathF.Abs(NormalizeAngle(_localRotation.Y)) - 180f) < 0.01f) s.X = -s.X;
            return Parent == null ? s : s * Parent.LossyScale;
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    public void Translate(Vector3 delta) => LocalPosition = _localPosition + delta;

    /// <summary>Re-parents; keeps the world position when <paramref name="keepWorld"/> is set.</summary>
    public void SetParent(Transform? parent, bool keepWorld = false)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'");
        var world = Position;
        var wasActive = Object.ActiveInHierarchy;
        UiSystem.TouchParent(Object);
        UiSystem.Touch(Object);
        Parent?._children.Remove(this);
        if (Parent == null) Object.Scene?.RemoveRoot(Object);
        Parent = parent;
        Interlocked.Increment(ref s_hierarchyVersion);
        WorldChanged();
        UiSystem.TouchParent(Object);
        if (parent != null)
        {
            parent._children.Add(this);
            if (parent.Object.Scene != Object.Scene || parent.Object.Runtime != Object.Runtime)
                Runtime.MoveTree(Object, parent.Object);
        }
        else Object.Scene?.AddRoot(Object);
        if (keepWorld) Position = world;
        Object.OnHierarchyChanged(wasActive);
    }

    /// <summary>Finds a descendant by a path of names separated by '/'; null when there is none.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        Transform? current = this;
        int start = 0;
        while (current != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            Transform? next = null;
            if (part.Length > 0)
            {
                var children = current._children;
                for (int i = 0; i < children.Count; i++)
                    if (part.SequenceEqual(children[i].Name)) { next = children[i]; break; }
            }
            else next = current;
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>Path from the root, names joined by '/'.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    internal void DetachChildForDestroy(Transform child)
    {
        _children.Remove(child);
        UiSystem.Touch(Object);
    }
    internal void ClearParentForDestroy()
    {
        Parent = null;
        Interlocked.Increment(ref s_hierarchyVersion);
        WorldChanged();
    }

    private static float NormalizeAngle(float a)
    {
        a %= 360f;
        if (a > 180f) a -= 360f;
        if (a < -180f) a += 360f;
        return a;
    }
}
