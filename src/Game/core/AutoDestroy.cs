using Engine;

namespace Orbek;

/// <summary>
/// Ends its object <see cref="time"/> seconds after it starts: destroys it, or gives a pooled copy
/// (see <see cref="EffectPool"/>) back to its pool, which starts the count again on reuse.
/// </summary>
public sealed class AutoDestroy : Component, IPooledEffect
{
    public bool isAutoDestroy = true;
    public float time = 1f;
    private Action? _end;

    // The ending is bound when the copy is made, so starting it (a pooled copy's first use) makes nothing.
    protected override void OnCreated() => _end = DestroyThis;

    protected override void OnStarted()
    {
        if (!isAutoDestroy) return;
        if (EffectPool.IsPooled(Object)) Invoke(_end ??= DestroyThis, time);
        else Destroy(Object, time);
    }

    public void DestroyThis() => EffectPool.ReleaseAtFrameEnd(Object);
}
