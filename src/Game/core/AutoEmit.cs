using Engine;

namespace Orbek;

/// <summary>Emits a burst from its particle emitter when enabled and again every <see cref="rate"/> seconds.</summary>
public sealed class AutoEmit : Component
{
    public ParticleEmitter? mParticle;
    public int count = 20;
    public float rate = 0.3f;

    private Action? _emit;

    protected override void OnEnabled()
    {
        mParticle ??= GetComponent<ParticleEmitter>();
        InvokeRepeating(_emit ??= EmitNow, 0, rate);
    }

    protected override void OnDisabled() => CancelInvoke(_emit ??= EmitNow);

    public void EmitNow() => mParticle?.Emit(count);
}
