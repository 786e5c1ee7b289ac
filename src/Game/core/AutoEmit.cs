using Engine;

namespace Orbek;

/// <summary>Emits a burst from its particle emitter when enabled and again every <see cref="rate"/> seconds.</summary>
public sealed class AutoEmit : Component
{
    public ParticleEmitter? mParticle;
    public int count = 20;
    public float rate = 0.3f;

    // Bound when the component is made: an effect first switched on in the middle of a fight makes nothing.
    private readonly Action _emit;

    public AutoEmit() => _emit = EmitNow;

    protected override void OnEnabled()
    {
        mParticle ??= GetComponent<ParticleEmitter>();
        InvokeRepeating(_emit, 0, rate);
    }

    protected override void OnDisabled() => CancelInvoke(_emit);

    public void EmitNow() => mParticle?.Emit(count);
}
