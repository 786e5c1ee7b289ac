/*
 * Poses a fighter by joint angles and strings those poses into clips whose keys run from 0 to 1.
 * Base() ties each clip to a state name of the machine built in FighterContent, which sets how
 * long a state lasts and when it changes, so a renamed state must be renamed in both places.
 * Static fields initialise in textual order, so the shared poses have to stand above the clips
 * that use them. Base() makes a new set on each call, but around the same static clips, so an edit
 * to a clip reaches every fighter using that set. P sets a joint left out of a call to 0; it does
 * not carry over from the previous key.
 */
using Engine;

namespace Orbek;

/// <summary>The clips every fighter shares: standing, moving, being hit, falling, lying, getting up, death and revival.</summary>
public static class FighterClips
{
    /// <summary>A pose by named joints (degrees; see <see cref="Pose"/>).</summary>
    public static Pose P(float lean = 0, float head = 0, float armF = 0, float elbowF = 0, float armB = 0, float elbowB = 0,
        float legF = 0, float kneeF = 0, float legB = 0, float kneeB = 0, float spin = 0, float bodyX = 0, float bodyY = 0, float weapon = 0) => new()
    {
        Lean = lean, Head = head, ArmF = armF, ElbowF = elbowF, ArmB = armB, ElbowB = elbowB,
        LegF = legF, KneeF = kneeF, LegB = legB, KneeB = kneeB, Spin = spin, BodyX = bodyX, BodyY = bodyY, Weapon = weapon,
    };

    /// <summary>
    /// The joint between clips: Idle, Hit and Stiff start and end here, and GetUp and Relive end
    /// here, so their change to "idle" at exit time shows no jump. Changing it moves all of them.
    /// </summary>
    public static readonly Pose Stance = P(lean: 6, head: -4, armF: 42, elbowF: 100, armB: 22, elbowB: 112, legF: 20, kneeF: 16, legB: -18, kneeB: 12);
    /// <summary>
    /// The low point of Idle's breathing: both knees bend 10 degrees more than in Stance (16 to 26,
    /// 12 to 22) and the lean grows by 3.
    /// </summary>
    public static readonly Pose StanceIn = P(lean: 9, head: -2, armF: 46, elbowF: 96, armB: 26, elbowB: 108, legF: 21, kneeF: 26, legB: -19, kneeB: 22);
    /// <summary>
    /// Spin 90 lays the figure flat. KnockLand ends on this pose, Lie loops around it and GetUp
    /// starts from it, so the three join without a jump.
    /// </summary>
    public static readonly Pose Lying = P(lean: 0, head: -8, armF: 28, elbowF: 20, armB: -16, elbowB: 10, legF: 14, kneeF: 18, legB: -4, kneeB: 6, spin: 90, bodyX: 0.45f);
    /// <summary>
    /// Shares spin 90 and bodyX 0.45 with Lying but throws the arms up past the head. Dead ends
    /// here, DeadLie holds it and Relive starts from it.
    /// </summary>
    public static readonly Pose DeadFlat = P(lean: 0, head: -28, armF: 128, elbowF: 14, armB: 168, elbowB: 8, legF: 18, kneeF: 4, legB: -10, kneeB: 22, spin: 90, bodyX: 0.45f);
    public static readonly Pose Kneel = P(lean: 24, head: -6, armF: 40, elbowF: 40, armB: -22, elbowB: 30, legF: 78, kneeF: 96, legB: -12, kneeB: 105);

    public static readonly PoseClip Idle = new PoseClip("idle")
        .Key(0, Stance).Key(0.5f, StanceIn).Key(1, Stance);

    /// <summary>
    /// Two steps per cycle: the legs at 0.50 are those at 0.00 with front and back swapped, and
    /// 0.75 mirrors 0.25 the same way. Edit such keys in pairs or the fighter limps. The last key
    /// repeats the first because the state loops.
    /// </summary>
    public static readonly PoseClip Walk = new PoseClip("walk", ease: PoseEase.Linear)
        .Key(0.00f, P(lean: 10, armF: 30, elbowF: 95, armB: -12, elbowB: 70, legF: 26, kneeF: 6, legB: -24, kneeB: 14))
        .Key(0.25f, P(lean: 11, armF: 40, elbowF: 95, armB: 6, elbowB: 70, legF: 2, kneeF: 8, legB: 4, kneeB: 52))
        .Key(0.50f, P(lean: 10, armF: 50, elbowF: 95, armB: 20, elbowB: 70, legF: -24, kneeF: 14, legB: 26, kneeB: 6))
        .Key(0.75f, P(lean: 11, armF: 40, elbowF: 95, armB: 6, elbowB: 70, legF: 4, kneeF: 52, legB: 2, kneeB: 8))
        .Key(1.00f, P(lean: 10, armF: 30, elbowF: 95, armB: -12, elbowB: 70, legF: 26, kneeF: 6, legB: -24, kneeB: 14));

    /// <summary>
    /// The "jump" state does not loop and leaves for "idle" once the "jump" bool clears, so a short
    /// jump can cut this off before its last key. The tightest tuck comes at 0.35, with the knees
    /// at 100 and 95.
    /// </summary>
    public static readonly PoseClip Jump = new PoseClip("jump", grounded: false)
        .Key(0.0f, P(lean: 8, armF: 150, elbowF: 20, armB: -40, elbowB: 20, legF: 10, kneeF: 20, legB: -20, kneeB: 30))
        .Key(0.35f, P(lean: 14, head: 6, armF: 110, elbowF: 50, armB: -50, elbowB: 40, legF: 60, kneeF: 100, legB: 10, kneeB: 95, bodyY: 0.1f))
        .Key(0.75f, P(lean: 10, armF: 70, elbowF: 70, armB: -30, elbowB: 50, legF: 35, kneeF: 50, legB: -10, kneeB: 45))
        .Key(1.0f, P(lean: 6, armF: 50, elbowF: 90, armB: 0, elbowB: 60, legF: 25, kneeF: 25, legB: -15, kneeB: 20));

    public static readonly PoseClip Fly = new PoseClip("fly", grounded: false)
        .Key(0.0f, P(lean: 28, head: -18, armF: 82, elbowF: 8, armB: -76, elbowB: 8, legF: -6, kneeF: 40, legB: -24, kneeB: 30))
        .Key(0.5f, P(lean: 32, head: -20, armF: 90, elbowF: 4, armB: -84, elbowB: 4, legF: -2, kneeF: 46, legB: -20, kneeB: 36))
        .Key(1.0f, P(lean: 28, head: -18, armF: 82, elbowF: 8, armB: -76, elbowB: 8, legF: -6, kneeF: 40, legB: -24, kneeB: 30));

    /// <summary>
    /// Snaps back early, from lean 6 to -22 by 0.18, then spends the rest recovering. In a state
    /// 0.35 long the peak comes at about 0.06.
    /// </summary>
    public static readonly PoseClip Hit = new PoseClip("hit")
        .Key(0.0f, Stance)
        .Key(0.18f, P(lean: -22, head: -26, armF: 14, elbowF: 40, armB: -34, elbowB: 30, legF: 28, kneeF: 10, legB: -14, kneeB: 18))
        .Key(0.55f, P(lean: -12, head: -12, armF: 28, elbowF: 70, armB: 0, elbowB: 70, legF: 24, kneeF: 18, legB: -16, kneeB: 16))
        .Key(1.0f, Stance);

    /// <summary>
    /// Folds forward, where Hit bends backward, and nearly holds the fold from 0.15 to 0.75 (lean
    /// 38 to 32), which is 0.36 of the state's 0.6 length.
    /// </summary>
    public static readonly PoseClip Stiff = new PoseClip("stiff")
        .Key(0.0f, Stance)
        .Key(0.15f, P(lean: 38, head: 24, armF: 18, elbowF: 70, armB: 10, elbowB: 80, legF: 16, kneeF: 36, legB: -20, kneeB: 34))
        .Key(0.75f, P(lean: 32, head: 18, armF: 20, elbowF: 76, armB: 12, elbowB: 84, legF: 18, kneeF: 32, legB: -20, kneeB: 30))
        .Key(1.0f, Stance);

    /// <summary>
    /// First of the knock-down clips, played while "bigDamage" is between 0.05 and 0.15. Spin tips
    /// the body further at each stage: 24 to 30 here, 52 to 60 in KnockFall, 78 to 84 in
    /// KnockFallFast, then 88 to 90 in KnockLand.
    /// </summary>
    public static readonly PoseClip KnockRise = new PoseClip("knockRise", grounded: false)
        .Key(0.0f, P(lean: -14, head: -30, armF: 150, elbowF: 24, armB: 122, elbowB: 20, legF: 34, kneeF: 44, legB: 12, kneeB: 30, spin: 24))
        .Key(0.5f, P(lean: -18, head: -34, armF: 160, elbowF: 18, armB: 132, elbowB: 16, legF: 40, kneeF: 52, legB: 16, kneeB: 36, spin: 30))
        .Key(1.0f, P(lean: -14, head: -30, armF: 150, elbowF: 24, armB: 122, elbowB: 20, legF: 34, kneeF: 44, legB: 12, kneeB: 30, spin: 24));

    public static readonly PoseClip KnockFall = new PoseClip("knockFall", grounded: false)
        .Key(0.0f, P(lean: -8, head: -20, armF: 130, elbowF: 30, armB: 100, elbowB: 30, legF: 54, kneeF: 36, legB: 30, kneeB: 30, spin: 52))
        .Key(1.0f, P(lean: -6, head: -16, armF: 124, elbowF: 34, armB: 96, elbowB: 34, legF: 58, kneeF: 30, legB: 34, kneeB: 26, spin: 60));

    public static readonly PoseClip KnockFallFast = new PoseClip("knockFallFast", grounded: false)
        .Key(0.0f, P(lean: 0, head: -10, armF: 110, elbowF: 20, armB: 80, elbowB: 20, legF: 60, kneeF: 20, legB: 38, kneeB: 16, spin: 78))
        .Key(1.0f, P(lean: 0, head: -8, armF: 104, elbowF: 24, armB: 76, elbowB: 24, legF: 64, kneeF: 16, legB: 40, kneeB: 14, spin: 84));

    /// <summary>
    /// Starts 0.12 up, drops by 0.35 while spin goes one degree past flat to 91, then settles into
    /// Lying, where the "lie" state picks up.
    /// </summary>
    public static readonly PoseClip KnockLand = new PoseClip("knockLand")
        .Key(0.0f, P(lean: 0, head: -4, armF: 96, elbowF: 20, armB: 70, elbowB: 20, legF: 56, kneeF: 20, legB: 34, kneeB: 16, spin: 88, bodyY: 0.12f))
        .Key(0.35f, P(lean: 0, head: -14, armF: 40, elbowF: 30, armB: 0, elbowB: 20, legF: 24, kneeF: 30, legB: 6, kneeB: 12, spin: 91, bodyX: 0.4f))
        .Key(1.0f, Lying);

    /// <summary>
    /// Spin and bodyX stay fixed so the body does not slide; only the lean, head and limbs shift,
    /// by 2 degrees at most.
    /// </summary>
    public static readonly PoseClip Lie = new PoseClip("lie")
        .Key(0, Lying).Key(0.5f, P(lean: 2, head: -6, armF: 30, elbowF: 22, armB: -14, elbowB: 10, legF: 14, kneeF: 20, legB: -4, kneeB: 8, spin: 90, bodyX: 0.45f)).Key(1, Lying);

    public static readonly PoseClip GetUp = new PoseClip("getUp")
        .Key(0.0f, Lying)
        .Key(0.3f, P(lean: 10, head: 4, armF: 10, elbowF: 20, armB: -40, elbowB: 10, legF: 70, kneeF: 110, legB: 40, kneeB: 100, spin: 48))
        .Key(0.6f, Kneel)
        .Key(1.0f, Stance);

    /// <summary>
    /// Starts from a backward lean, not Stance, since the "dead" trigger can fire from any state.
    /// Spin goes 0, 24, 86, 90, with a small lift of 0.08 just before the body is flat.
    /// </summary>
    public static readonly PoseClip Dead = new PoseClip("dead")
        .Key(0.0f, P(lean: -18, head: -30, armF: 60, elbowF: 40, armB: 40, elbowB: 30, legF: 20, kneeF: 20, legB: -16, kneeB: 16))
        .Key(0.3f, P(lean: -8, head: -20, armF: 100, elbowF: 30, armB: 80, elbowB: 24, legF: 30, kneeF: 70, legB: 0, kneeB: 70, spin: 24))
        .Key(0.65f, P(lean: 0, head: -24, armF: 140, elbowF: 16, armB: 150, elbowB: 12, legF: 30, kneeF: 20, legB: 0, kneeB: 30, spin: 86, bodyY: 0.08f))
        .Key(1.0f, DeadFlat);

    /// <summary>
    /// One held key, so the looping "deadLie" state looks the same at any time, even when a
    /// "damage" trigger re-enters it.
    /// </summary>
    public static readonly PoseClip DeadLie = new PoseClip("deadLie", ease: PoseEase.Hold).Key(0, DeadFlat);

    public static readonly PoseClip Relive = new PoseClip("relive")
        .Key(0.0f, DeadFlat)
        .Key(0.35f, Kneel)
        .Key(0.7f, P(lean: -4, head: -10, armF: 170, elbowF: 8, armB: -20, elbowB: 20, legF: 14, kneeF: 6, legB: -12, kneeB: 6))
        .Key(1.0f, Stance);

    /// <summary>The shared set: every state of the base fighter machine has its clip.</summary>
    public static FighterAnimSet Base() => new FighterAnimSet(Idle)
        .State("idle", Idle).State("walk", Walk).State("jump", Jump).State("fly", Fly)
        .State("hit", Hit).State("stiff", Stiff)
        .State("bigDamageUp", KnockRise).State("bigDamageDown", KnockFall).State("bigDamageFall", KnockFallFast)
        .State("bigDamageLand", KnockLand).State("lie", Lie).State("getUp", GetUp)
        .State("dead", Dead).State("deadLie", DeadLie).State("relive", Relive)
        .Tag("move", Walk).Tag("fly", Fly).Tag("bigDamage", Lie);

    /// <summary>The player's look.</summary>
    public static readonly FighterStyle PlayerStyle = new()
    {
        Name = "Player",
        Shirt = Color.Hex("#2F6FD6"), Pants = Color.Hex("#1F2A44"), Belt = Color.Hex("#FF8A2A"), Accent = Color.Hex("#FF8A2A"),
        Gloves = Color.Hex("#F1F2F6"), Boots = Color.Hex("#262630"), Hair = Color.Hex("#2A1E18"), Gear = HeadGear.Headband,
    };

    /// <summary>The practice boss: bigger, heavier, in red and black with horns.</summary>
    public static readonly FighterStyle DummyBossStyle = new()
    {
        Name = "Dummy",
        Scale = 1.14f, Bulk = 1.22f, HeadSize = 1.05f,
        Skin = Color.Hex("#B98B6E"), Shirt = Color.Hex("#8E1F2A"), Pants = Color.Hex("#2B1B1F"), Belt = Color.Hex("#E0B84A"),
        Accent = Color.Hex("#E0B84A"), Gloves = Color.Hex("#3A2C2C"), Boots = Color.Hex("#151214"), Hair = Color.Hex("#1A1214"),
        Gear = HeadGear.Horns,
    };
}
