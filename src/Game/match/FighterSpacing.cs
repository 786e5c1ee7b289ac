using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// Keeps the two fighters of a fight from standing on one spot while both are on the ground: when
/// their centres come closer than a quarter of their half widths added up (<see cref="closest"/>)
/// they are pushed apart, half each, along the floor (a fighter against a side wall stays there and
/// the other takes the whole push). Bodies may still overlap a little: keeping them wholly apart
/// made the hardest bosses much harder, as a player could no longer slip into them. Without it a
/// lunge or a knock-back could leave both on one spot, where neither faces the other and the
/// player's strikes go into the air. In the air they still pass each other (a jump over the boss).
/// <para>
/// A player who walks into the other fighter stops where the bodies touch (<see cref="walkStop"/>):
/// the walk neither shoves it along nor squeezes past it. And a player who attacks while walking
/// away from the other fighter close behind turns round to strike it (<see cref="faceReach"/>).
/// </para>
/// <para>
/// Single player: the player and the boss, both moved here. LAN match: each machine runs the same
/// rule for its own fighter against the copy of the other and moves only its own; the other
/// machine moves the other half, so both end where one machine would have put them.
/// </para>
/// </summary>
public sealed class FighterSpacing : Component
{
    /// <summary>The inner faces of the side walls (a fighter's centre stays its half width inside them); set by the battle scene, no walls until then.</summary>
    public float arenaHalfWidth = float.MaxValue / 4;

    /// <summary>The closest the fighters' centres come, as a share of their half widths added up.</summary>
    public float closest = 0.25f;

    /// <summary>Where a walk towards the boss stops, as a share of the half widths added up (1: the bodies touch).</summary>
    public float walkStop = 1f;

    /// <summary>A boss behind the player and nearer than this (centre to centre) is turned to when the player attacks while walking.</summary>
    public float faceReach = 0.8f;

    /// <summary>This machine's fighter, and the one it is kept apart from (the boss, or the other LAN player).</summary>
    public Actor? player;
    public Actor? opponent;

    /// <summary>Times the fighters were pushed apart (for tests).</summary>
    public int pushes;

    private float _lastPlayerX = float.NaN;

    protected override void OnPhysicsStep()
    {
        FindFighters();
        var boss = opponent;
        if (player == null || boss == null || player.isDead || boss.isDead) { _lastPlayerX = float.NaN; return; }
        FaceWhenAttacking(player, boss);
        if (!player.isGround || !boss.isGround) { _lastPlayerX = float.NaN; return; }
        var pb = player.m_Rigidbody;
        var bb = boss.m_Rigidbody;
        // A LAN opponent is moved by its own machine.
        bool movesOpponent = MatchNet.IsLocal(boss);

        float ph = HalfWidth(player), bh = HalfWidth(boss);
        StopTheWalk(pb, bb.Position.X, ph + bh);
        float px = pb.Position.X, bx = bb.Position.X, dx = bx - px;
        _lastPlayerX = px;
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
        if (movesOpponent) bb.Position = new Vector2(newB, bb.Position.Y);
        _lastPlayerX = newP;
        pushes++;
    }

    private void FindFighters()
    {
        var gm = GameManager.share;
        if (GameSetting.gameMode == GameMode.MULTIPLAYER)
        {
            if (!SharedInstances.IsLive(player)) player = gm?.myLocalPlayer;
            if (!SharedInstances.IsLive(opponent)) opponent = gm?.otherPlayer;
            // Between rounds each machine stands every fighter at its own start (the other's copy
            // then goes back to where its machine puts it): nobody is parted until the clock runs again.
            if (gm == null || gm.gameStatus != GameStatus.Game || TimeManager.Instance is not { canCountTime: true }) player = opponent = null;
            return;
        }
        if (!SharedInstances.IsLive(player)) player = gm?.myPlayer;
        if (!SharedInstances.IsLive(opponent)) opponent = Runtime.FindFirst<Boss>();
    }

    // Takes back what the player's own walk brought it inside the stop distance since the last step;
    // the boss's own approach is not undone (it may still come closer, down to the push above).
    private void StopTheWalk(Body pb, float bx, float halves)
    {
        if (float.IsNaN(_lastPlayerX) || player is not PlayerController walker) return;
        float px = pb.Position.X, dx = bx - px, side = MathF.Sign(dx);
        bool towards = side > 0 ? walker.isPressBtn_Right : side < 0 && walker.isPressBtn_Left;
        if (!towards) return;
        float advance = side * (px - _lastPlayerX), inside = halves * walkStop - MathF.Abs(dx);
        if (advance <= 0 || inside <= 0) return;
        pb.Position = new Vector2(px - side * MathF.Min(advance, inside), pb.Position.Y);
    }

    // An attack started with the boss close behind, while a walk away from it is held, goes to the boss
    // and not into the air. A player standing still turns by walking, as ever: tapping on the spot
    // while the boss steps round is no way to win.
    private void FaceWhenAttacking(Actor p, Actor b)
    {
        if (p is not PlayerController { isPressBtn_Left: true } and not PlayerController { isPressBtn_Right: true }) return;
        if (!p.IsCurrentAnimaStateWithTag("atk") || !p.canControl) return;
        float dx = b.m_Rigidbody.Position.X - p.m_Rigidbody.Position.X;
        if (dx == 0 || MathF.Sign(dx) == (int)p.m_Direction || MathF.Abs(dx) > faceReach) return;
        p.SetDirection(MathF.Sign(dx) > 0 ? 1 : -1);
    }

    private float Clamp(float x, float half) => Math.Clamp(x, -arenaHalfWidth + half, arenaHalfWidth - half);

    private static float HalfWidth(Actor a) => a.m_BoxCollider.Size.X / 2;
}
