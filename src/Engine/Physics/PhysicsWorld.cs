using System.Buffers;
using System.Numerics;

namespace Engine;

/// <summary>The result of a ray cast; <see cref="Hit"/> is false when the ray touched nothing.</summary>
public readonly record struct RayHit(bool Hit, Collider? Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    public static readonly RayHit None = new(false, null, Vector2.Zero, Vector2.Zero, float.PositiveInfinity);

    /// <summary>The object of the collider that was hit.</summary>
    public SceneObject? Object => Collider?.Object;

    public static implicit operator bool(RayHit hit) => hit.Hit;
}

/// <summary>
/// Axis-aligned box physics: bodies, colliders, triggers, layers and ray casts.
/// <para>
/// Each step integrates the bodies, pushes dynamic bodies out of the solid colliders they overlap
/// (along the axis they came in by, else the shallowest one) and zeroes their velocity into the
/// surface, then reports contacts and triggers. A solid pair is in contact while the boxes overlap
/// or lie within <see cref="ContactTolerance"/> of each other, so a body resting on the ground
/// stays in contact step after step. Contacts are reported for pairs with at least one dynamic
/// body; triggers report any collider that overlaps them, and both sides are told.
/// </para>
/// </summary>
public sealed class PhysicsWorld
{
    public const int AllLayers = -1;
    private const int Iterations = 4;
    private const float SurfaceEpsilon = 1e-4f;
    private const float SweepMargin = 0.05f;

    private struct ColliderState
    {
        public Collider Collider;
        public int Body;          // index into _bs, or -1 when static
        public Vector2 Min, Max;  // relative to the body's position while resolving, then world
        public int Layer;
        public bool Trigger;
        public bool Dynamic;
    }

    private struct BodyState
    {
        public Body Body;
        public Vector2 Pos, Prev;
        public float Z;
        public bool Dynamic;
        public int Support; // DirectionBit of each surface normal that pushed it this step
    }

    /// <summary>Pair keys are two small ids side by side; the default hash of a long (low ^ high) piles them up.</summary>
    private sealed class PairKeyComparer : IEqualityComparer<long>
    {
        public static readonly PairKeyComparer Instance = new();
        public bool Equals(long a, long b) => a == b;
        public int GetHashCode(long key) => (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15)) >> 32);
    }

    private struct Candidate
    {
        public int I, J;
        public bool Solid;
    }

    private struct PairState
    {
        public long Key;
        public Collider A, B;      // A has the smaller id
        public Vector2 NormalA;    // from B towards A
        public Vector2 Point;
        public int Stamp;
        public bool Trigger;
    }

    private readonly Runtime _runtime;
    // Room for a busy fight from the start (hit areas and projectiles come and go).
    private readonly List<Collider> _colliders = new(64);
    private readonly List<Body> _bodies = new(32);
    private readonly uint[] _layerMasks = new uint[32];
    // The pairs in contact or overlapping, in the order they began, and where each one sits.
    // Colliders remember the slot of their last pair, so a pair that stays in contact is found
    // without a hash lookup (a fighter on the floor has one pair; the floor's hint is checked too).
    private PairState[] _pairList = new PairState[64];
    private int _pairCount;
    private readonly Dictionary<long, int> _pairSlots = new(64, PairKeyComparer.Instance);
    private readonly List<PairState> _stale = new(16);
    private ColliderState[] _cs = new ColliderState[64];
    private BodyState[] _bs = new BodyState[32];
    private Candidate[] _cand = new Candidate[256];
    private float[] _keys = new float[64];
    private int[] _order = new int[64];
    private int _orderCount;
    private bool _orderDirty = true;
    private int _stamp;
    private static int s_nextId;
    private static int s_bodyVersion;

    /// <summary>Bumped whenever any body starts or stops taking part, so colliders re-find their body.</summary>
    internal static int BodyVersion => s_bodyVersion;
    private float _tolerance = 0.005f;
    private Vector2 _gravity = new(0, -9.81f);

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        Array.Fill(_layerMasks, uint.MaxValue);
    }

    /// <summary>World gravity in units per second squared.</summary>
    public Vector2 Gravity
    {
        get => _gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) throw new ArgumentOutOfRangeException(nameof(value), value, "gravity must be finite");
            _gravity = value;
        }
    }

    /// <summary>Gap up to which two solid boxes still count as touching.</summary>
    public float ContactTolerance
    {
        get => _tolerance;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "contact tolerance must be finite and not negative");
            _tolerance = value;
        }
    }

    /// <summary>The colliders taking part (enabled, on active objects).</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;
    public IReadOnlyList<Body> Bodies => _bodies;

    // ---- collision matrix --------------------------------------------------------

    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a); CheckLayer(b);
        if (collide) { _layerMasks[a] |= 1u << b; _layerMasks[b] |= 1u << a; }
        else { _layerMasks[a] &= ~(1u << b); _layerMasks[b] &= ~(1u << a); }
    }

    public void SetLayerCollision(string a, string b, bool collide) => SetLayerCollision(Layers.Get(a), Layers.Get(b), collide);
    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => SetLayerCollision(a, b, !ignore);
    public void IgnoreLayerCollision(string a, string b, bool ignore = true) => SetLayerCollision(a, b, !ignore);

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a); CheckLayer(b);
        return (_layerMasks[a] & (1u << b)) != 0;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "collision layers are 0 to 31");
    }

    private bool LayersCollide(int a, int b) => (uint)a < 32 && (uint)b < 32 && (_layerMasks[a] & (1u << b)) != 0;

    // ---- registration ------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.World == this) return;
        c.World?.Unregister(c);
        if (c.Id == 0) c.Id = Interlocked.Increment(ref s_nextId); // unique across runtimes: ids make pair keys
        c.World = this;
        _colliders.Add(c);
        _orderDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        c.World = null;
        _colliders.Remove(c);
        _orderDirty = true;

        // End whatever it was touching: both sides are told, the removed side only if its object
        // is still active (the collider alone was switched off).
        _stale.Clear();
        RemovePairs(c);
        DeliverStaleEnds(c);
    }

    internal void Register(Body b)
    {
        Interlocked.Increment(ref s_bodyVersion);
        if (b.World == this) return;
        b.World?.Unregister(b);
        b.World = this;
        _bodies.Add(b);
    }

    internal void Unregister(Body b)
    {
        Interlocked.Increment(ref s_bodyVersion);
        if (b.World != this) return;
        b.World = null;
        b.StepIndex = -1;
        _bodies.Remove(b);
    }

    /// <summary>Whether two colliders are in contact or overlapping as of the last step.</summary>
    public bool IsTouching(Collider a, Collider b) => a != b && _pairSlots.ContainsKey(Key(a, b));

    private static long Key(Collider a, Collider b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    // ---- the step ----------------------------------------------------------------

    /// <summary>Advances the simulation by one fixed step and reports contacts and triggers.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0) return;
        _stamp++;
        int nb = PrepareBodies(dt);
        int nc = PrepareColliders();
        int pairs = FindCandidates(nc);
        Resolve(pairs);
        ApplyFriction(nb, dt);
        for (int i = 0; i < nb; i++)
        {
            ref var b = ref _bs[i];
            var t = b.Body.Transform;
            if (t.Parent == null) t.LocalPosition = new Vector3(b.Pos, b.Z);
            else t.Position = new Vector3(b.Pos, b.Z);
        }
        for (int i = 0; i < nc; i++)
        {
            ref var s = ref _cs[i];
            if (s.Body < 0) continue;
            var p = _bs[s.Body].Pos;
            s.Min += p; s.Max += p;
        }
        Detect(pairs);
        EndStale();
        // Drop references so destroyed objects are not kept alive by the scratch arrays.
        for (int i = 0; i < nb; i++) { _bs[i].Body.StepIndex = -1; _bs[i].Body = null!; }
        for (int i = 0; i < nc; i++) _cs[i].Collider = null!;
    }

    private int PrepareBodies(float dt)
    {
        int n = _bodies.Count;
        if (_bs.Length < n) _bs = new BodyState[Math.Max(n, _bs.Length * 2)];
        var g = Gravity;
        for (int i = 0; i < n; i++)
        {
            var body = _bodies[i];
            body.StepIndex = i;
            var wp = body.Transform.Position;
            var p0 = new Vector2(wp.X, wp.Y);
            var p = body.TakePendingMove(out var target) ? target : p0;
            var v = body.Velocity;
            bool dynamic = body.Type == BodyType.Dynamic;
            if (dynamic)
            {
                v += (g * body.GravityScale + body.Force / body.Mass) * dt;
                body.Velocity = v;
            }
            body.Force = Vector2.Zero;
            p += v * dt;
            _bs[i] = new BodyState { Body = body, Pos = p, Prev = p0, Z = wp.Z, Dynamic = dynamic };
        }
        return n;
    }

    private int PrepareColliders()
    {
        int n = _colliders.Count;
        if (_cs.Length < n) _cs = new ColliderState[Math.Max(n, _cs.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            var body = c.StepBody();
            int bi = body != null && body.World == this ? body.StepIndex : -1;
            c.GetWorldBox(out var min, out var max);
            if (bi >= 0) { var p0 = _bs[bi].Prev; min -= p0; max -= p0; }
            _cs[i] = new ColliderState
            {
                Collider = c, Body = bi, Min = min, Max = max, Layer = c.Object.Layer,
                Trigger = c.IsTrigger, Dynamic = bi >= 0 && _bs[bi].Dynamic,
            };
        }
        return n;
    }

    /// <summary>
    /// Lists the pairs worth a closer look: their boxes (widened by a small margin) overlap along x,
    /// one side can move or is a trigger, they are on different bodies and their layers collide.
    /// A sort and sweep along x keeps this near linear for a row of fighters on a long floor.
    /// </summary>
    private int FindCandidates(int n)
    {
        if (_keys.Length < n) { _keys = new float[Math.Max(n, _keys.Length * 2)]; _order = new int[_keys.Length]; _orderDirty = true; }
        var cs = _cs;
        var bs = _bs;
        float margin = _tolerance + SweepMargin;
        // The order of the last step is nearly sorted still: keep it unless colliders came or went.
        if (_orderDirty || _orderCount != n)
        {
            for (int i = 0; i < n; i++) _order[i] = i;
            _orderCount = n;
            _orderDirty = false;
        }
        for (int a = 0; a < n; a++)
        {
            ref var c = ref cs[_order[a]];
            _keys[a] = c.Min.X + (c.Body >= 0 ? bs[c.Body].Pos.X : 0) - margin;
        }
        for (int a = 1; a < n; a++)
        {
            float key = _keys[a];
            int index = _order[a];
            int b = a - 1;
            while (b >= 0 && _keys[b] > key) { _keys[b + 1] = _keys[b]; _order[b + 1] = _order[b]; b--; }
            _keys[b + 1] = key;
            _order[b + 1] = index;
        }
        int count = 0;
        for (int a = 0; a < n; a++)
        {
            int i = _order[a];
            ref var ci = ref cs[i];
            float maxX = ci.Max.X + (ci.Body >= 0 ? bs[ci.Body].Pos.X : 0) + margin;
            for (int b = a + 1; b < n && _keys[b] <= maxX; b++)
            {
                int j = _order[b];
                ref var cj = ref cs[j];
                bool trigger = ci.Trigger || cj.Trigger;
                if (!trigger && !ci.Dynamic && !cj.Dynamic) continue;
                if (ci.Body >= 0 && ci.Body == cj.Body) continue;
                if (!LayersCollide(ci.Layer, cj.Layer)) continue;
                if (count == _cand.Length) Array.Resize(ref _cand, _cand.Length * 2);
                // For solid pairs the first index is a dynamic one: that is the side that gets pushed.
                bool swap = !trigger && !ci.Dynamic;
                _cand[count++] = new Candidate { I = swap ? j : i, J = swap ? i : j, Solid = !trigger };
            }
        }
        return count;
    }

    /// <summary>Pushes dynamic bodies out of the solid colliders they overlap.</summary>
    private void Resolve(int pairs)
    {
        var cs = _cs;
        var bs = _bs;
        var cand = _cand;
        for (int iter = 0; iter < Iterations; iter++)
        {
            bool pushed = false;
            for (int k = 0; k < pairs; k++)
            {
                if (!cand[k].Solid) continue;
                ref var a = ref cs[cand[k].I];
                ref var o = ref cs[cand[k].J];
                var pa = bs[a.Body].Pos;
                var po = o.Body >= 0 ? bs[o.Body].Pos : Vector2.Zero;
                var aMin = a.Min + pa; var aMax = a.Max + pa;
                var oMin = o.Min + po; var oMax = o.Max + po;
                float ox = MathF.Min(aMax.X, oMax.X) - MathF.Max(aMin.X, oMin.X);
                if (ox <= 0) continue;
                float oy = MathF.Min(aMax.Y, oMax.Y) - MathF.Max(aMin.Y, oMin.Y);
                if (oy <= 0) continue;

                // Which side did it come in by? Compare the boxes as they were before the step.
                var da = pa - bs[a.Body].Prev;
                var dO = o.Body >= 0 ? po - bs[o.Body].Prev : Vector2.Zero;
                var paMin = aMin - da; var paMax = aMax - da;
                var poMin = oMin - dO; var poMax = oMax - dO;
                const float e = SurfaceEpsilon;
                bool aboveBefore = paMin.Y >= poMax.Y - e, belowBefore = paMax.Y <= poMin.Y + e;
                bool rightBefore = paMin.X >= poMax.X - e, leftBefore = paMax.X <= poMin.X + e;
                bool sepY = aboveBefore || belowBefore, sepX = rightBefore || leftBefore;

                bool alongY;
                if (sepY && !sepX) alongY = true;
                else if (sepX && !sepY) alongY = false;
                else alongY = oy <= ox;

                Vector2 normal; // direction that moves a out of o
                float depth;
                if (alongY)
                {
                    bool up = aboveBefore || (!belowBefore && aMin.Y + aMax.Y >= oMin.Y + oMax.Y);
                    normal = new Vector2(0, up ? 1 : -1);
                    depth = oy;
                }
                else
                {
                    bool right = rightBefore || (!leftBefore && aMin.X + aMax.X >= oMin.X + oMax.X);
                    normal = new Vector2(right ? 1 : -1, 0);
                    depth = ox;
                }

                if (o.Dynamic)
                {
                    // Two dynamic bodies share the push, unless one of them already stands on
                    // something solid on that side (a pack landing on a fighter on the floor).
                    bool aHeld = (bs[a.Body].Support & DirectionBit(-normal)) != 0;
                    bool oHeld = (bs[o.Body].Support & DirectionBit(normal)) != 0;
                    float share = aHeld == oHeld ? 0.5f : oHeld ? 1f : 0f;
                    bs[a.Body].Pos += normal * (depth * share);
                    bs[o.Body].Pos -= normal * (depth * (1 - share));
                    StopInto(bs[a.Body].Body, normal);
                    StopInto(bs[o.Body].Body, -normal);
                }
                else
                {
                    bs[a.Body].Pos += normal * depth;
                    bs[a.Body].Support |= DirectionBit(normal);
                    StopInto(bs[a.Body].Body, normal);
                }
                pushed = true;
            }
            if (!pushed) break;
        }
    }

    /// <summary>Slows the horizontal speed of bodies standing on something.</summary>
    private void ApplyFriction(int n, float dt)
    {
        for (int i = 0; i < n; i++)
        {
            ref var b = ref _bs[i];
            if (!b.Dynamic || (b.Support & DirectionBit(new Vector2(0, 1))) == 0) continue;
            var body = b.Body;
            float friction = body.Friction;
            if (friction <= 0) continue;
            var v = body.Velocity;
            if (v.X == 0) continue;
            float brake = friction * MathF.Abs(Gravity.Y * body.GravityScale) * dt;
            v.X = MathF.Abs(v.X) <= brake ? 0 : v.X - MathF.CopySign(brake, v.X);
            body.Velocity = v;
        }
    }

    /// <summary>One bit per axis direction, for the sides on which a body is held by a solid surface.</summary>
    private static int DirectionBit(Vector2 n) => n.X > 0 ? 1 : n.X < 0 ? 2 : n.Y > 0 ? 4 : 8;

    /// <summary>Zeroes the velocity component that points into a surface whose outward normal is given.</summary>
    private static void StopInto(Body body, Vector2 normal)
    {
        var v = body.Velocity;
        if (normal.X != 0) { if (v.X * normal.X < 0) v.X = 0; }
        else if (v.Y * normal.Y < 0) v.Y = 0;
        body.Velocity = v;
    }

    /// <summary>Finds touching pairs and reports begins and stays.</summary>
    private void Detect(int pairs)
    {
        var cs = _cs;
        float tol = _tolerance;
        for (int k = 0; k < pairs; k++)
        {
            // Read through the arrays each time: handlers run inside this loop.
            ref var a = ref cs[_cand[k].I];
            ref var b = ref cs[_cand[k].J];
            bool trigger = !_cand[k].Solid;
            float ox = MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X);
            float oy = MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y);
            if (trigger ? (ox <= 0 || oy <= 0) : (ox < -tol || oy < -tol)) continue;
            var ca = a.Collider; var cb = b.Collider;
            if (!ca.Registered || !cb.Registered) continue;

            // Order the pair by id so the key and the "A" side are stable between steps.
            bool swap = ca.Id > cb.Id;
            var first = swap ? cb : ca;
            var second = swap ? ca : cb;
            var firstMin = swap ? b.Min : a.Min; var firstMax = swap ? b.Max : a.Max;
            var secondMin = swap ? a.Min : b.Min; var secondMax = swap ? a.Max : b.Max;
            Vector2 normal;
            if (ox < oy) normal = new Vector2(firstMin.X + firstMax.X >= secondMin.X + secondMax.X ? 1 : -1, 0);
            else normal = new Vector2(0, firstMin.Y + firstMax.Y >= secondMin.Y + secondMax.Y ? 1 : -1);
            var point = new Vector2(
                (MathF.Max(firstMin.X, secondMin.X) + MathF.Min(firstMax.X, secondMax.X)) * 0.5f,
                (MathF.Max(firstMin.Y, secondMin.Y) + MathF.Min(firstMax.Y, secondMax.Y)) * 0.5f);

            long key = ((long)first.Id << 32) | (uint)second.Id;
            int slot = FindPair(key, first, second);
            bool existed = slot >= 0;
            if (!existed) slot = AddPair(key);
            first.PairHint = slot;
            second.PairHint = slot;
            ref var state = ref _pairList[slot];
            if (existed && state.Trigger == trigger)
            {
                state.NormalA = normal; state.Point = point; state.Stamp = _stamp;
                if (!trigger) continue; // a resting contact is news only when it begins or ends
                var stay = state;       // copy: handlers may change the pair table under the ref
                DeliverTriggers(stay, Runtime.TriggerPhase.Stay);
                continue;
            }
            var old = state;
            state = new PairState { Key = key, A = first, B = second, NormalA = normal, Point = point, Stamp = _stamp, Trigger = trigger };
            var now = state;
            if (existed) DeliverEnd(old, null); // switched between trigger and solid
            if (trigger) DeliverTriggers(now, Runtime.TriggerPhase.Enter);
            else DeliverContacts(now, begin: true);
        }
    }

    private void EndStale()
    {
        _stale.Clear();
        RemovePairs(null);
        DeliverStaleEnds(null);
    }

    /// <summary>The slot of a pair: through either collider's hint, else the slot table; -1 when it is not there.</summary>
    private int FindPair(long key, Collider a, Collider b)
    {
        int hint = a.PairHint;
        if ((uint)hint < (uint)_pairCount && _pairList[hint].Key == key) return hint;
        hint = b.PairHint;
        if ((uint)hint < (uint)_pairCount && _pairList[hint].Key == key) return hint;
        return _pairSlots.TryGetValue(key, out int slot) ? slot : -1;
    }

    private int AddPair(long key)
    {
        if (_pairCount == _pairList.Length) Array.Resize(ref _pairList, _pairList.Length * 2);
        int slot = _pairCount++;
        _pairList[slot] = new PairState { Key = key };
        _pairSlots.Add(key, slot);
        return slot;
    }

    /// <summary>
    /// Moves the pairs of <paramref name="collider"/> (or, for null, the pairs not touched this
    /// step) to <c>_stale</c>; the rest keep their order.
    /// </summary>
    private void RemovePairs(Collider? collider)
    {
        var list = _pairList;
        int n = _pairCount, w = 0;
        for (int r = 0; r < n; r++)
        {
            ref var p = ref list[r];
            bool remove = collider == null ? p.Stamp != _stamp : p.A == collider || p.B == collider;
            if (remove)
            {
                _stale.Add(p);
                _pairSlots.Remove(p.Key);
                continue;
            }
            if (w != r)
            {
                list[w] = p;
                _pairSlots[p.Key] = w;
            }
            w++;
        }
        if (w == n) return;
        Array.Clear(list, w, n - w);
        _pairCount = w;
    }

    /// <summary>Reports the end of every pair in <c>_stale</c> (already out of the pair table).</summary>
    private void DeliverStaleEnds(Collider? leaving)
    {
        int n = _stale.Count;
        if (n == 0) return;
        // Handlers may switch colliders off, which reuses _stale: deliver from a pooled copy.
        var ended = ArrayPool<PairState>.Shared.Rent(n);
        _stale.CopyTo(ended);
        _stale.Clear();
        try
        {
            for (int i = 0; i < n; i++) DeliverEnd(ended[i], leaving);
        }
        finally { ArrayPool<PairState>.Shared.Return(ended, clearArray: true); }
    }

    private void DeliverEnd(in PairState p, Collider? skipInactive)
    {
        if (p.Trigger) DeliverTriggers(p, Runtime.TriggerPhase.Exit, skipInactive);
        else DeliverContacts(p, begin: false, skipInactive);
    }

    private void DeliverContacts(in PairState p, bool begin, Collider? skipInactive = null)
    {
        var a = p.A; var b = p.B;
        if (Told(a, skipInactive)) _runtime.DeliverContact(a.Object, begin, new Contact(a, b, p.NormalA, p.Point));
        if (Told(b, skipInactive)) _runtime.DeliverContact(b.Object, begin, new Contact(b, a, -p.NormalA, p.Point));
    }

    private void DeliverTriggers(in PairState p, Runtime.TriggerPhase phase, Collider? skipInactive = null)
    {
        var a = p.A; var b = p.B;
        if (Told(a, skipInactive)) _runtime.DeliverTrigger(a.Object, phase, b);
        if (Told(b, skipInactive)) _runtime.DeliverTrigger(b.Object, phase, a);
    }

    private static bool Told(Collider c, Collider? leaving) => c != leaving || c.Object.ActiveInHierarchy;

    // ---- queries -----------------------------------------------------------------

    /// <summary>
    /// Casts a ray against the colliders of the layers in <paramref name="layerMask"/> and returns
    /// the nearest hit. A ray that starts inside or on the surface of a box hits it at distance 0.
    /// Triggers are skipped unless <paramref name="hitTriggers"/> is set.
    /// </summary>
    public RayHit Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false)
    {
        float len = direction.Length();
        if (!(len > 0) || float.IsInfinity(len)) throw new ArgumentException($"ray direction {direction} has no length", nameof(direction));
        if (!(distance >= 0)) return RayHit.None;
        var dir = direction / len;
        var best = RayHit.None;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsTrigger && !hitTriggers) continue;
            int layer = c.Object.Layer;
            if ((uint)layer >= 32 || (layerMask & (1 << layer)) == 0) continue;
            c.GetWorldBox(out var min, out var max);
            if (RayBox(origin, dir, min, max, out float t, out var normal) && t <= distance && t < best.Distance)
                best = new RayHit(true, c, origin + dir * t, normal, t);
        }
        return best;
    }

    /// <summary>Casts a ray against one named layer (see <see cref="Layers"/>).</summary>
    public RayHit Raycast(Vector2 origin, Vector2 direction, float distance, string layerName, bool hitTriggers = false) =>
        Raycast(origin, direction, distance, Layers.Mask(layerName), hitTriggers);

    private static bool RayBox(Vector2 o, Vector2 d, Vector2 min, Vector2 max, out float t, out Vector2 normal)
    {
        const float e = SurfaceEpsilon;
        if (o.X >= min.X - e && o.X <= max.X + e && o.Y >= min.Y - e && o.Y <= max.Y + e)
        {
            // Starts inside or on the surface: the nearest face gives the normal.
            t = 0;
            float dl = o.X - min.X, dr = max.X - o.X, db = o.Y - min.Y, dt = max.Y - o.Y;
            float m = MathF.Min(MathF.Min(dl, dr), MathF.Min(db, dt));
            normal = m == dt ? new Vector2(0, 1) : m == db ? new Vector2(0, -1) : m == dl ? new Vector2(-1, 0) : new Vector2(1, 0);
            return true;
        }
        float tEnter = 0, tExit = float.PositiveInfinity;
        normal = Vector2.Zero;
        if (!Slab(o.X, d.X, min.X, max.X, ref tEnter, ref tExit, out bool enterX)) { t = 0; return false; }
        if (enterX) normal = new Vector2(d.X > 0 ? -1 : 1, 0);
        if (!Slab(o.Y, d.Y, min.Y, max.Y, ref tEnter, ref tExit, out bool enterY)) { t = 0; return false; }
        if (enterY) normal = new Vector2(0, d.Y > 0 ? -1 : 1);
        t = tEnter;
        return true;
    }

    private static bool Slab(float o, float d, float min, float max, ref float tEnter, ref float tExit, out bool entered)
    {
        entered = false;
        if (d == 0) return o >= min && o <= max;
        float t1 = (min - o) / d, t2 = (max - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tEnter) { tEnter = t1; entered = true; }
        if (t2 < tExit) tExit = t2;
        return tEnter <= tExit;
    }

    /// <summary>The first collider overlapping the box at <paramref name="center"/>, or null.</summary>
    public Collider? OverlapBox(Vector2 center, Vector2 size, int layerMask = AllLayers, bool hitTriggers = false)
    {
        var half = size * 0.5f;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (Overlaps(c, center - half, center + half, layerMask, hitTriggers)) return c;
        }
        return null;
    }

    /// <summary>Adds every collider overlapping the box to <paramref name="results"/>; returns how many.</summary>
    public int OverlapBox(Vector2 center, Vector2 size, List<Collider> results, int layerMask = AllLayers, bool hitTriggers = false)
    {
        var half = size * 0.5f;
        int found = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Overlaps(c, center - half, center + half, layerMask, hitTriggers)) continue;
            results.Add(c);
            found++;
        }
        return found;
    }

    private static bool Overlaps(Collider c, Vector2 min, Vector2 max, int layerMask, bool hitTriggers)
    {
        if (c.IsTrigger && !hitTriggers) return false;
        int layer = c.Object.Layer;
        if ((uint)layer >= 32 || (layerMask & (1 << layer)) == 0) return false;
        c.GetWorldBox(out var cMin, out var cMax);
        return cMin.X < max.X && min.X < cMax.X && cMin.Y < max.Y && min.Y < cMax.Y;
    }

    // ---- debug drawing -----------------------------------------------------------

    private static readonly Color StaticColour = new(0.2f, 0.9f, 0.3f);
    private static readonly Color BodyColour = new(0.2f, 0.7f, 1f);
    private static readonly Color TriggerColour = new(1f, 0.6f, 0.1f);

    /// <summary>Outlines every collider (the debug switch): static, body and trigger boxes in their own colours.</summary>
    internal void DrawDebug(Painter painter)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c.GetWorldBox(out var min, out var max);
            var colour = c.IsTrigger ? TriggerColour : c.FindBody() != null ? BodyColour : StaticColour;
            var tl = new Vector2(min.X, max.Y);
            var br = new Vector2(max.X, min.Y);
            painter.Line(min, br, 0, colour);
            painter.Line(br, max, 0, colour);
            painter.Line(max, tl, 0, colour);
            painter.Line(tl, min, 0, colour);
        }
    }
}
