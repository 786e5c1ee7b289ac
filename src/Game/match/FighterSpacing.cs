using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// Keeps the player and the boss of a single-player fight from standing on one spot while both are
/// on the ground: when their centres come closer than a quarter of their half widths added up
/// (<see cref="closest"/>) they are pushed apart, half each, along the floor (a fighter against a
/// side wall stays there and the other takes the whole push). Bodies may still overlap a little:
/// keeping them wholly apart made the hardest bosses much harder, as a player could no longer
/// slip into them. Without it a
/// lunge or a knock-back could leave both on one spot, where neither faces the other and the
/// player's strikes go into the air. In the air they still pass each other (a jump over the boss).
/// </summary>
public sealed class FighterSpacing : Component
{
    /// <summary>The inner faces of the side walls (a fighter's centre stays its half width inside them); set by the battle scene, no walls until then.</summary>
    public float arenaHalfWidth = float.MaxValue / 4;

    /// <summary>The closest the fighters' centres come, as a share of their half widths added up.</summary>
    public float closest = 0.25f;

    public Actor? player;
    public Actor? boss;

    /// <summary>Times the fighters were pushed apart (for tests).</summary>
    public int pushes;

    protected override void OnPhysicsStep()
    {
        if (!SharedInstances.IsLive(player)) player = GameManager.share?.myPlayer;
        if (!SharedInstances.IsLive(boss)) boss = Runtime.FindFirst<Boss>();
        if (player == null || boss == null || player.isDead || boss.isDead || !player.isGround || !boss.isGround) return;
        var pb = player.m_Rigidbody;
        var bb = boss.m_Rigidbody;

        float ph = HalfWidth(player), bh = HalfWidth(boss);
        float px = pb.Position.X, bx = bb.Position.X, dx = bx - px;
        float gap = (ph + bh) * closest;
        if (MathF.Abs(dx) >= gap) return;
        // On one spot the boss is taken to be where the player faces.
        float side = dx != 0 ? MathF.Sign(dx) : (int)player.m_Direction;
        float need = gap - MathF.Abs(dx);
        float newP = Clamp(px - side * need / 2, ph), newB = Clamp(bx + side * need / 2, bh);
        // What a wall took from one fighter's share goes to the other.
        float short1 = need / 2 - MathF.Abs(newB - bx), short2 = need / 2 - MathF.Abs(newP - px);
        newP = Clamp(newP - side * short1, ph);
        newB = Clamp(newB + side * short2, bh);
        pb.Position = new Vector2(newP, pb.Position.Y);
        bb.Position = new Vector2(newB, bb.Position.Y);
        pushes++;
    }

    private float Clamp(float x, float half) => Math.Clamp(x, -arenaHalfWidth + half, arenaHalfWidth - half);

    private static float HalfWidth(Actor a) => a.m_BoxCollider.Size.X / 2;
}
