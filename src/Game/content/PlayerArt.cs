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
    // Keys: rest, wind-up, strike, strike held, recovery. The state lengths and the hit windows
    // in PlayerContent are timed against these keys.

    /// <summary>Attack 1: a quick cut from the shoulder down across the front.</summary>
    public static readonly Pose Atk1WindUp = Blade(P(lean: -6, head: -4, armF: 168, elbowF: 48, armB: 30, elbowB: 100, legF: 16, kneeF: 20, legB: -20, kneeB: 16), 248);
    public static readonly Pose Atk1Strike = Blade(P(lean: 20, head: -10, armF: 92, elbowF: 0, armB: -30, elbowB: 40, legF: 46, kneeF: 34, legB: -32, kneeB: 8, bodyX: 0.12f), 84);

    public static readonly PoseClip Atk1 = new PoseClip("atk1")
        .Key(0.0f, Ready)
        .Key(0.27f, Atk1WindUp)
        .Key(0.40f, Atk1Strike)
        .Key(0.55f, Blade(P(lean: 22, head: -10, armF: 74, elbowF: 6, armB: -30, elbowB: 40, legF: 46, kneeF: 34, legB: -32, kneeB: 8, bodyX: 0.12f), 54))
        .Key(1.0f, Ready);

    /// <summary>Attack 2: a backhand cut rising from low behind to high in front.</summary>
    public static readonly Pose Atk2WindUp = Blade(P(lean: 26, head: 4, armF: -28, elbowF: 30, armB: 40, elbowB: 90, legF: 34, kneeF: 54, legB: -24, kneeB: 40), -40);
    public static readonly Pose Atk2Strike = Blade(P(lean: -4, head: -14, armF: 150, elbowF: 6, armB: -20, elbowB: 30, legF: 24, kneeF: 8, legB: -30, kneeB: 12, bodyX: 0.1f), 168);

    public static readonly PoseClip Atk2 = new PoseClip("atk2")
        .Key(0.0f, Ready)
        .Key(0.26f, Atk2WindUp)
        .Key(0.40f, Atk2Strike)
        .Key(0.55f, Blade(P(lean: -6, head: -14, armF: 160, elbowF: 4, armB: -20, elbowB: 30, legF: 24, kneeF: 8, legB: -30, kneeB: 12, bodyX: 0.1f), 184))
        .Key(1.0f, Ready);

    /// <summary>Attack 3: a leaping overhead smash that ends in a deep lunge.</summary>
    public static readonly Pose Atk3WindUp = Blade(P(lean: -16, head: -16, armF: 176, elbowF: 24, armB: 168, elbowB: 30, legF: 40, kneeF: 70, legB: -8, kneeB: 60, bodyY: 0.14f), 228);
    public static readonly Pose Atk3Strike = Blade(P(lean: 40, head: -26, armF: 70, elbowF: 0, armB: 60, elbowB: 10, legF: 66, kneeF: 76, legB: -46, kneeB: 6, bodyX: 0.2f), 66);

    public static readonly PoseClip Atk3 = new PoseClip("atk3")
        .Key(0.0f, Ready)
        .Key(0.30f, Atk3WindUp)
        .Key(0.42f, Atk3Strike)
        .Key(0.62f, Blade(P(lean: 42, head: -26, armF: 56, elbowF: 0, armB: 52, elbowB: 10, legF: 66, kneeF: 76, legB: -46, kneeB: 6, bodyX: 0.2f), 40))
        .Key(1.0f, Ready);

    // ---- the three skills -----------------------------------------------------------------

    /// <summary>Skill 1: a whirl (the clip turns the fighter round and back) and a two-handed thrust that looses the fire.</summary>
    public static readonly Pose Skill1Release = Blade(P(lean: 24, head: -12, armF: 92, elbowF: 0, armB: 84, elbowB: 10, legF: 50, kneeF: 40, legB: -38, kneeB: 6, bodyX: 0.15f), 90);

    public static readonly PoseClip Skill1 = new PoseClip("skill1")
        .Key(0.0f, Ready)
        .Key(0.14f, Blade(P(lean: 30, head: 6, armF: 20, elbowF: 120, armB: 10, elbowB: 120, legF: 40, kneeF: 70, legB: -30, kneeB: 60), 200))
        .Key(0.30f, Blade(P(lean: -10, head: -10, armF: 120, elbowF: 40, armB: 140, elbowB: 30, legF: 20, kneeF: 30, legB: -30, kneeB: 30, bodyY: 0.06f), 260))
        .Key(0.40f, Skill1Release)
        .Key(0.72f, Skill1Release)
        .Key(1.0f, Ready);

    /// <summary>Skill 2: a crouch, then a cut that carries the fighter up with it.</summary>
    public static readonly Pose Skill2Rise = Blade(P(lean: -10, head: -20, armF: 172, elbowF: 4, armB: -40, elbowB: 40, legF: 50, kneeF: 90, legB: 0, kneeB: 70, bodyY: 0.8f), 176);

    public static readonly PoseClip Skill2 = new PoseClip("skill2")
        .Key(0.0f, Ready)
        .Key(0.2f, Blade(P(lean: 32, head: 10, armF: -30, elbowF: 20, armB: 30, elbowB: 80, legF: 60, kneeF: 100, legB: -20, kneeB: 90), -50))
        .Key(0.42f, Skill2Rise)
        .Key(0.66f, Blade(P(lean: -4, head: -12, armF: 160, elbowF: 10, armB: -30, elbowB: 40, legF: 40, kneeF: 70, legB: -6, kneeB: 60, bodyY: 0.9f), 190))
        .Key(1.0f, Ready);

    /// <summary>Skill 3: a hop with the sword raised in both hands, then the slam that splits the ground.</summary>
    public static readonly Pose Skill3Slam = Blade(P(lean: 44, head: -20, armF: 40, elbowF: 10, armB: 44, elbowB: 10, legF: 80, kneeF: 100, legB: -14, kneeB: 110), 8);

    public static readonly PoseClip Skill3 = new PoseClip("skill3")
        .Key(0.0f, Ready)
        .Key(0.12f, Blade(P(lean: 20, head: 4, armF: 60, elbowF: 80, armB: 50, elbowB: 80, legF: 40, kneeF: 80, legB: -20, kneeB: 70), 160))
        .Key(0.30f, Blade(P(lean: -14, head: -16, armF: 178, elbowF: 16, armB: 172, elbowB: 20, legF: 60, kneeF: 100, legB: 20, kneeB: 100, bodyY: 0.6f), 220))
        .Key(0.42f, Skill3Slam)
        .Key(0.78f, Skill3Slam)
        .Key(1.0f, Ready);

    /// <summary>The player's clips: the shared ones, with the sword held ready, plus the attacks and skills.</summary>
    public static FighterAnimSet Anims() => Base().Extend()
        .State("idle", Idle).State("walk", Walk).State("jump", Jump).State("fly", Glide)
        .State("atk1", Atk1).State("atk2", Atk2).State("atk3", Atk3)
        .State("skill1", Skill1).State("skill2", Skill2).State("skill3", Skill3)
        .Tag("move", Walk).Tag("fly", Glide).Tag("atk", Atk1).Tag("skill", Skill1);
}
