using System.Numerics;

namespace Engine;

/// <summary>How a particle is drawn.</summary>
public enum ParticleShape { Circle, Square }

/// <summary>
/// Emits short-lived dots (dust, sparks, smoke) from its object. Particles are kept in a fixed
/// pool (<see cref="Capacity"/>); a burst bigger than the free room is cut short. They move on
/// game time (frozen at time scale 0) after the per-frame hooks, fade from the start to the end
/// colour and size over their life, and are drawn as circles or squares.
/// <para>
/// Directions are in the emitter's frame: <see cref="Direction"/> 0 is along the object's x axis,
/// 90 along its y axis, so a mirrored or turned emitter sprays the other way. In world space
/// (the default) a particle leaves the emitter behind once emitted and gravity pulls towards world
/// -y; in local space particles move with the object and gravity pulls towards its -y.
/// </para>
/// </summary>
public sealed class ParticleEmitter : Component, IWorldDrawable, IAfterFrameSystem, IStateSource
{
    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
    }

    // Made when the capacity is set (effects set theirs when built) or when the emitter is created,
    // so a first burst in the middle of a fight makes nothing.
    private Particle[]? _pool;
    private int _capacity = 128;
    private int _alive;
    private float _rateCarry;

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    /// <summary>Diameter in world units at birth and at death.</summary>
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.05f;
    public float LifetimeMin { get; set; } = 0.5f;
    public float LifetimeMax { get; set; } = 1f;
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 2f;
    /// <summary>Centre of the spray in degrees in the emitter's frame (90 = up).</summary>
    public float Direction { get; set; } = 90f;
    /// <summary>Full width of the spray cone in degrees (360 = every way).</summary>
    public float Spread { get; set; } = 30f;
    /// <summary>Downward acceleration in units per second squared (negative rises).</summary>
    public float Gravity { get; set; }
    /// <summary>Share of the speed lost per second (0 = none).</summary>
    public float Drag { get; set; }
    /// <summary>Particles start at random points of a disc of this radius around the emitter.</summary>
    public float ShapeRadius { get; set; }
    public bool WorldSpace { get; set; } = true;
    public ParticleShape Shape { get; set; } = ParticleShape.Circle;
    public string SortingLayer { get; set; } = "Effects";
    public int SortingOrder { get; set; }
    /// <summary>Particles per second emitted while <see cref="Emitting"/> (0 = bursts only).</summary>
    public float Rate { get; set; }
    /// <summary>Whether <see cref="Rate"/> emission runs.</summary>
    public bool Emitting { get; set; } = true;
    /// <summary>Simulate on the unscaled clock (effects in menus while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Size of the pool; changing it clears the live particles (set it when building the effect).</summary>
    public int Capacity
    {
        get => _capacity;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), $"particle capacity must be at least 1, not {value}");
            if (value == _capacity) return;
            _capacity = value;
            _pool = new Particle[value];
            _alive = 0;
        }
    }

    /// <summary>Particles emitted since the emitter was made.</summary>
    public int EmittedTotal { get; private set; }

    /// <summary>Requested particles that did not fit in the pool.</summary>
    public int DroppedTotal { get; private set; }

    public int AliveCount => _alive;

    /// <summary>Emits <paramref name="count"/> particles at once (as many as the pool has room for).</summary>
    public void Emit(int count)
    {
        if (count <= 0 || Object == null) return;
        var random = Object?.Runtime?.Random ?? Engine.Runtime.Current?.Random;
        if (random == null) return; // not in a running scene: nothing to simulate them with
        _pool ??= new Particle[_capacity];
        int room = _pool.Length - _alive;
        int n = Math.Min(count, room);
        DroppedTotal += count - n;
        if (n == 0) return;

        var world = Transform.WorldMatrix;
        float lifeMin = MathF.Max(0.001f, MathF.Min(LifetimeMin, LifetimeMax));
        float lifeMax = MathF.Max(lifeMin, LifetimeMax);
        for (int i = 0; i < n; i++)
        {
            float angle = (Direction + random.Range(-0.5f, 0.5f) * Spread) * (MathF.PI / 180f);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var velocity = dir * random.Range(SpeedMin, SpeedMax);
            var offset = Vector2.Zero;
            if (ShapeRadius > 0)
            {
                float a = random.Range(0f, MathF.Tau);
                float r = ShapeRadius * MathF.Sqrt(random.Value); // uniform over the disc
                offset = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            }
            if (WorldSpace)
            {
                offset = Vector2.Transform(offset, world);
                // Keep the speed as authored; only the direction follows the emitter's turn and mirroring.
                var turned = Vector2.TransformNormal(velocity, world);
                float len = turned.Length();
                velocity = len > 1e-6f ? turned * (velocity.Length() / len) : velocity;
            }
            _pool[_alive++] = new Particle
            {
                Position = offset,
                Velocity = velocity,
                Age = 0,
                Life = random.Range(lifeMin, lifeMax),
            };
        }
        EmittedTotal += n;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _alive = 0;

    void IAfterFrameSystem.AfterFrame() => Simulate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Ages and moves the particles by <paramref name="seconds"/> (the runtime does this every frame).</summary>
    public void Simulate(float seconds)
    {
        if (!(seconds > 0)) return;
        float damp = Drag > 0 ? MathF.Max(0, 1 - Drag * seconds) : 1f;
        var pull = new Vector2(0, -Gravity * seconds);
        for (int i = 0; i < _alive;)
        {
            ref var p = ref _pool![i];
            p.Age += seconds;
            if (p.Age >= p.Life)
            {
                _pool![i] = _pool[--_alive]; // swap the last one in; order does not matter
                continue;
            }
            p.Velocity = (p.Velocity + pull) * damp;
            p.Position += p.Velocity * seconds;
            i++;
        }
        if (Rate > 0 && Emitting)
        {
            _rateCarry += Rate * seconds;
            int due = (int)_rateCarry;
            if (due > 0) { _rateCarry -= due; Emit(due); }
        }
    }

    public void Draw(Painter painter)
    {
        if (_alive == 0) return;
        if (!WorldSpace) painter.PushWorld(Transform);
        var startColor = StartColor;
        var endColor = EndColor;
        for (int i = 0; i < _alive; i++)
        {
            ref readonly var p = ref _pool![i];
            float t = p.Age / p.Life;
            var color = Color.Lerp(startColor, endColor, t);
            if (color.A <= 0) continue;
            float half = 0.5f * (StartSize + (EndSize - StartSize) * t);
            if (half <= 0) continue;
            if (Shape == ParticleShape.Circle) painter.Circle(p.Position, half, color);
            else painter.Rect(new Rect(p.Position.X - half, p.Position.Y - half, 2 * half, 2 * half), color);
        }
        if (!WorldSpace) painter.Pop();
    }

    protected internal override void OnCreated() => _pool ??= new Particle[_capacity];

    /// <summary>A switched-off effect drops its particles rather than showing them frozen when it comes back.</summary>
    protected internal override void OnDisabled()
    {
        _alive = 0;
        _rateCarry = 0;
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["alive"] = _alive;
        state["emitted"] = EmittedTotal;
    }
}
