using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// An invisible post that keeps <see cref="gap"/> before the practice boss wherever its blows
/// send it. The left walk button is off for the whole lesson, so a fighter that walked through
/// the boss could never turn to it again; the post stops it first.
/// </summary>
public class BossGuard : Component
{
    public Transform? boss;
    public float gap = 0.65f;

    protected override void OnPhysicsStep()
    {
        if (boss == null || !boss.Object.IsAlive) return;
        Transform.Position = new Vector3(boss.Position.X - gap, 0, 0);
    }
}
