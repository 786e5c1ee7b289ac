using System.Numerics;
using Engine;
using static Orbek.FighterClips;

namespace Orbek;

/// <summary>
/// The player's look and moves: a swordsman in blue with an orange headband. Each attack has a
/// wind-up, a strike and a recovery; the three skills have their own shapes and effects (a fire
/// burst that flies ahead, a rising crescent cut, a ground-splitting slam).
/// </summary>
public static class PlayerArt
{
    public static readonly FighterStyle Style = PlayerStyle.With(s =>
    {
        s.Weapon = WeaponKind.Sword;
        s.WeaponLength = 0.95f;
        s.WeaponColor = Color.Hex("#A9BCD3");
    });

    /// <summary>The joining player's fighter in a LAN match: a crimson coat and the sky-blue band of its HUD portrait,
    /// so the two swordsmen tell apart at a glance.</summary>
    public static readonly FighterStyle SecondStyle = Style.With(s =>
    {
        s.Name = "Player2";
        s.Shirt = Color.Hex("#C2413A");
        s.Accent = Color.Hex("#3FA9FF");
        s.Belt = Color.Hex("#3FA9FF");
    });

    /// <summary>Dresses a copy of the player's template as the joining player (<see cref="SecondStyle"/>).</summary>
    public static void DressSecond(SceneObject fighter)
    {
        if (fighter.GetComponent<FigureRenderer>() is { } figure) figure.Style = SecondStyle;
    }

    /// <summary>Points the sword at <paramref name="blade"/> degrees (from straight down, positive forwards) whatever the arm does.</summary>
    public static Pose Blade(Pose p, float blade)
    {
        p.Weapon = blade - 90 - (p.Lean + p.ArmF + p.ElbowF);
        return p;
    }

    // ---- standing and moving with the sword ready ----------------------------------------

    private static readonly Pose Ready = Blade(Stance, 140);
    private static readonly Pose ReadyIn = Blade(StanceIn, 134);

    public static readonly PoseClip Idle = new PoseClip("p_idle").Key(0, Ready).Key(0.5f, ReadyIn).Key(1, Ready);

    public static readonly PoseClip Walk = new PoseClip("p_walk", ease: PoseEase.Linear)
        .Key(0.00f, Blade(P(lean: 12, armF: 34, elbowF: 95, armB: -14, elbowB: 70, legF: 28, kneeF: 6, legB: -26, kneeB: 14), 128))
        .Key(0.25f, Blade(P(lean: 13, armF: 42, elbowF: 95, armB: 6, elbowB: 70, legF: 2, kneeF: 8, legB: 4, kneeB: 56, bodyY: 0.03f), 124))
        .Key(0.50f, Blade(P(lean: 12, armF: 50, elbowF: 95, armB: 22, elbowB: 70, legF: -26, kneeF: 14, legB: 28, kneeB: 6), 120))
        .Key(0.75f, Blade(P(lean: 13, armF: 42, elbowF: 95, armB: 6, elbowB: 70, legF: 4, kneeF: 56, legB: 2, kneeB: 8, bodyY: 0.03f), 124))
        .Key(1.00f, Blade(P(lean: 12, armF: 34, elbowF: 95, armB: -14, elbowB: 70, legF: 28, kneeF: 6, legB: -26, kneeB: 14), 128));

    public static readonly PoseClip Jump = new PoseClip("p_jump", grounded: false)
        .Key(0.0f, Blade(P(lean: 8, armF: 150, elbowF: 20, armB: -40, elbowB: 20, legF: 10, kneeF: 20, legB: -20, kneeB: 30), 200))
        .Key(0.35f, Blade(P(lean: 14, head: 6, armF: 110, elbowF: 50, armB: -50, elbowB: 40, legF: 60, kneeF: 100, legB: 10, kneeB: 95, bodyY: 0.1f), 170))
        .Key(0.75f, Blade(P(lean: 10, armF: 70, elbowF: 70, armB: -30, elbowB: 50, legF: 35, kneeF: 50, legB: -10, kneeB: 45), 150))
        .Key(1.0f, Blade(P(lean: 6, armF: 50, elbowF: 90, armB: 0, elbowB: 60, legF: 25, kneeF: 25, legB: -15, kneeB: 20), 140));

    /// <summary>The glide: flat out like a diving bird, arms swept back, the sword trailing.</summary>
    public static readonly PoseClip Glide = new PoseClip("p_glide", grounded: false)
        .Key(0.0f, Blade(P(lean: 58, head: -40, armF: -62, elbowF: 6, armB: -82, elbowB: 6, legF: -22, kneeF: 34, legB: -44, kneeB: 20, bodyY: 0.1f), -80))
        .Key(0.5f, Blade(P(lean: 62, head: -42, armF: -54, elbowF: 10, armB: -74, elbowB: 10, legF: -18, kneeF: 42, legB: -40, kneeB: 26, bodyY: 0.16f), -76))
        .Key(1.0f, Blade(P(lean: 58, head: -40, armF: -62, elbowF: 6, armB: -82, elbowB: 6, legF: -22, kneeF: 34, legB: -44, kneeB: 20, bodyY: 0.1f), -80));

    // ---- the three attacks --------------------------------------------------------------
    // Each blow: the wind-up settling in, a moving hold coiling a little further, the whip into the
    // strike on the first frame its hit area is live (see PlayerContent's windows), the blade running
    // on past it, a settle, and the way back to the guard. Attacks 2 and 3 start from the pose the
    // attack before has when the chain moves on (ChainTime), so a chain flows without a jump.

    /// <summary>Attack 1: a quick cut from the shoulder down across the front.</summary>
    public static readonly Pose Atk1WindUp = Blade(P(lean: -10, head: -2, armF: 166, elbowF: 52, armB: 36, elbowB: 104, legF: 14, kneeF: 26, legB: -20, kneeB: 22, bodyX: -0.08f), 250);
    public static readonly Pose Atk1Strike = Blade(P(lean: 20, head: -10, armF: 92, elbowF: 0, armB: -30, elbowB: 40, legF: 46, kneeF: 34, legB: -32, kneeB: 8, bodyX: 0.12f), 84);

    // Hit area live 0.13-0.24 s of 0.42 s.
    public static readonly PoseClip Atk1 = new PoseClip("atk1")
        .Key(0.0f, Ready)
        .Swing(Atk1WindUp, Atk1Strike, windUpAt: 0.17f, holdAt: 0.25f, strikeAt: 0.31f, throughAt: 0.44f, settleAt: 0.62f, through: 0.28f)
        .Key(1.0f, Ready);

    /// <summary>Attack 2: a backhand cut rising from low behind to high in front.</summary>
    public static readonly Pose Atk2WindUp = Blade(P(lean: 30, head: 6, armF: -30, elbowF: 30, armB: 44, elbowB: 92, legF: 36, kneeF: 60, legB: -24, kneeB: 46, bodyX: -0.04f), -44);
    public static readonly Pose Atk2Strike = Blade(P(lean: -4, head: -14, armF: 150, elbowF: 6, armB: -20, elbowB: 30, legF: 24, kneeF: 8, legB: -30, kneeB: 12, bodyX: 0.1f), 168);

    // Hit area live 0.14-0.26 s of 0.46 s.
    public static readonly PoseClip Atk2 = new PoseClip("atk2")
        .Key(0.0f, Atk1.Sample(PlayerContent.ChainTime))
        .Swing(Atk2WindUp, Atk2Strike, windUpAt: 0.17f, holdAt: 0.25f, strikeAt: 0.31f, throughAt: 0.45f, settleAt: 0.62f, through: 0.16f)
        .Key(1.0f, Ready);

    /// <summary>Attack 3: a leaping overhead smash that ends in a deep lunge.</summary>
    public static readonly Pose Atk3WindUp = Blade(P(lean: -16, head: -16, armF: 176, elbowF: 24, armB: 168, elbowB: 30, legF: 40, kneeF: 70, legB: -8, kneeB: 60, bodyY: 0.14f), 228);
    public static readonly Pose Atk3Strike = Blade(P(lean: 40, head: -26, armF: 70, elbowF: 0, armB: 60, elbowB: 10, legF: 66, kneeF: 76, legB: -46, kneeB: 6, bodyX: 0.2f), 66);
    /// <summary>The crouch before the leap: knees deep, the sword drawn back low.</summary>
    private static readonly Pose Atk3Crouch = Blade(P(lean: 26, head: 2, armF: 40, elbowF: 90, armB: 30, elbowB: 96, legF: 50, kneeF: 96, legB: -22, kneeB: 88), 150);

    // Lunge at 0.12 s, hit area live 0.23-0.36 s of 0.62 s.
    public static readonly PoseClip Atk3 = new PoseClip("atk3")
        .Key(0.0f, Atk2.Sample(PlayerContent.ChainTime))
        .Key(0.12f, Atk3Crouch, PoseEase.Out)
        .Swing(Atk3WindUp, Atk3Strike, windUpAt: 0.24f, holdAt: 0.31f, strikeAt: 0.37f, throughAt: 0.50f, settleAt: 0.72f, coil: 0.08f, through: 0.22f)
        .Key(1.0f, Ready);

    // ---- the three skills -----------------------------------------------------------------

    /// <summary>Skill 1: a whirl (the clip turns the fighter round and back) and a two-handed thrust that looses the fire.</summary>
    public static readonly Pose Skill1Release = Blade(P(lean: 24, head: -12, armF: 92, elbowF: 0, armB: 84, elbowB: 10, legF: 50, kneeF: 40, legB: -38, kneeB: 6, bodyX: 0.15f), 90);
    private static readonly Pose Skill1Gather = Blade(P(lean: -10, head: -10, armF: 120, elbowF: 40, armB: 140, elbowB: 30, legF: 20, kneeF: 30, legB: -30, kneeB: 30, bodyY: 0.06f), 260);

    // Turns at 0.06 and 0.18 s, the fire let go at 0.31 s of 0.8 s.
    public static readonly PoseClip Skill1 = new PoseClip("skill1")
        .Key(0.0f, Ready)
        .Key(0.14f, Blade(P(lean: 30, head: 6, armF: 20, elbowF: 120, armB: 10, elbowB: 120, legF: 40, kneeF: 70, legB: -30, kneeB: 60), 200), PoseEase.Out)
        .Swing(Skill1Gather, Skill1Release, windUpAt: 0.28f, holdAt: 0.34f, strikeAt: 0.39f, throughAt: 0.50f, settleAt: 0.76f, coil: 0.1f, through: 0.12f)
        .Key(1.0f, Ready);

    /// <summary>Skill 2: a crouch, then a cut that carries the fighter up with it.</summary>
    public static readonly Pose Skill2Rise = Blade(P(lean: -10, head: -20, armF: 172, elbowF: 4, armB: -40, elbowB: 40, legF: 50, kneeF: 90, legB: 0, kneeB: 70, bodyY: 0.8f), 176);
    private static readonly Pose Skill2Crouch = Blade(P(lean: 34, head: 10, armF: -30, elbowF: 20, armB: 30, elbowB: 80, legF: 62, kneeF: 104, legB: -20, kneeB: 94), -50);
    /// <summary>The cut halfway up: the blade level in front, the body leaving the floor.</summary>
    private static readonly Pose Skill2Cut = Blade(P(lean: 10, head: -6, armF: 96, elbowF: 6, armB: -10, elbowB: 50, legF: 40, kneeF: 50, legB: -16, kneeB: 40, bodyY: 0.3f), 100);

    // Hit area live 0.15-0.38 s of 0.7 s: the cut sweeps up through it.
    public static readonly PoseClip Skill2 = new PoseClip("skill2")
        .Key(0.0f, Ready)
        .Key(0.13f, Skill2Crouch, PoseEase.Out)
        .Key(0.19f, Pose.Beyond(Skill2Cut, Skill2Crouch, 0.1f), PoseEase.Smooth)
        .Strike(0.24f, Skill2Cut)
        .Key(0.42f, Skill2Rise, PoseEase.Linear)
        .Key(0.56f, Pose.Beyond(Skill2Cut, Skill2Rise, 0.15f), PoseEase.Out)
        .Key(0.72f, Blade(P(lean: -4, head: -12, armF: 160, elbowF: 10, armB: -30, elbowB: 40, legF: 40, kneeF: 70, legB: -6, kneeB: 60, bodyY: 0.9f), 190))
        .Key(1.0f, Ready);

    /// <summary>Skill 3: a hop with the sword raised in both hands, then the slam that splits the ground.</summary>
    public static readonly Pose Skill3Slam = Blade(P(lean: 44, head: -20, armF: 40, elbowF: 10, armB: 44, elbowB: 10, legF: 80, kneeF: 100, legB: -14, kneeB: 110), 8);
    private static readonly Pose Skill3Raised = Blade(P(lean: -14, head: -16, armF: 178, elbowF: 16, armB: 172, elbowB: 20, legF: 60, kneeF: 100, legB: 20, kneeB: 100, bodyY: 0.6f), 220);

    // The slam and its hit area at 0.36 s of 0.85 s.
    public static readonly PoseClip Skill3 = new PoseClip("skill3")
        .Key(0.0f, Ready)
        .Key(0.12f, Blade(P(lean: 20, head: 4, armF: 60, elbowF: 80, armB: 50, elbowB: 80, legF: 40, kneeF: 86, legB: -20, kneeB: 76), 160), PoseEase.Out)
        .Swing(Skill3Raised, Skill3Slam, windUpAt: 0.28f, holdAt: 0.35f, strikeAt: 0.42f, throughAt: 0.52f, settleAt: 0.80f, coil: 0.1f, through: 0.1f)
        .Key(1.0f, Ready);

    /// <summary>The player's clips: the shared ones, with the sword held ready, plus the attacks and skills.</summary>
    public static FighterAnimSet Anims() => Base().Extend()
        .State("idle", Idle).State("walk", Walk).State("jump", Jump).State("fly", Glide)
        .State("atk1", Atk1).State("atk2", Atk2).State("atk3", Atk3)
        .State("skill1", Skill1).State("skill2", Skill2).State("skill3", Skill3)
        .Tag("move", Walk).Tag("fly", Glide).Tag("atk", Atk1).Tag("skill", Skill1);
}
