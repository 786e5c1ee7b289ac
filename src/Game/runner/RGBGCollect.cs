using Engine;

namespace Orbek;

/// <summary>
/// The trigger at the left edge: a piece that leaves the screen is switched off, and kept for the next
/// wave (a piece that did not come from the pool is destroyed at the end of the frame), so an endless
/// run does not pile up pieces nobody sees.
/// </summary>
public sealed class RGBGCollect : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.Object;
        // The piece's root (its collider may sit on a child).
        while (obj.Transform.Parent != null && !obj.CompareTag(RunnerTags.Collider) && !obj.CompareTag(RunnerTags.Pass))
            obj = obj.Transform.Parent.Object;
        if (!obj.CompareTag(RunnerTags.Collider) && !obj.CompareTag(RunnerTags.Pass)) return;
        obj.SetActive(false);
        EffectPool.Release(obj);
    }
}
