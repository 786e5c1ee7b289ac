using Engine;

namespace Orbek;

/// <summary>
/// The moving obstacle: it drifts left at a quarter of the scroll speed and, from 0.2 s after it
/// appears, slides up and down between the heights 0 and 7.55, starting downwards.
/// </summary>
public sealed class RGSpecialCollider : Component, IPooledEffect
{
    public const float Top = 7.55f;
    public const float Bottom = 0f;

    public bool IsUP;
    public bool CanMove;

    private readonly Action _startMoving;

    public RGSpecialCollider() => _startMoving = () => CanMove = true;

    // Again on every reuse (it is kept between waves): downwards, still for the first 0.2 s.
    protected override void OnStarted()
    {
        IsUP = false;
        CanMove = false;
        Invoke(_startMoving, 0.2f);
    }

    protected override void OnFrame()
    {
        var controller = RunGameController.Instance;
        if (controller == null) return;
        float dt = Time.DeltaTime;
        var p = Transform.Position;
        p.X -= controller.rollSpeed / 4 * dt;
        if (CanMove)
        {
            p.Y += (IsUP ? 1 : -1) * controller.rollSpeed / 3.5f * dt;
            if (MathF.Abs(p.Y - Top) < 0.2f) IsUP = false;
            if (MathF.Abs(p.Y - Bottom) < 0.2f) IsUP = true;
        }
        Transform.Position = p;
    }
}
