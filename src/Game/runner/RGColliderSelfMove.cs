using Engine;

namespace Orbek;

/// <summary>Scrolls an obstacle or gap to the left at the run's scroll speed.</summary>
public sealed class RGColliderSelfMove : Component
{
    protected override void OnFrame()
    {
        var controller = RunGameController.Instance;
        if (controller == null) return;
        var p = Transform.LocalPosition;
        p.X -= Time.DeltaTime * controller.rollSpeed;
        Transform.LocalPosition = p;
    }
}
