using Engine;

namespace Orbek;

/// <summary>The trigger at the left edge: a piece that leaves the screen is switched off.</summary>
public sealed class RGBGCollect : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.Object;
        // The piece's root (its collider may sit on a child).
        while (obj.Transform.Parent != null && !obj.CompareTag(RunnerTags.Collider) && !obj.CompareTag(RunnerTags.Pass))
            obj = obj.Transform.Parent.Object;
        if (obj.CompareTag(RunnerTags.Collider) || obj.CompareTag(RunnerTags.Pass)) obj.SetActive(false);
    }
}
