using Engine;

namespace Orbek;

/// <summary>
/// One posture of the articulated figure. Angles are in degrees; limb angles are measured from
/// straight down, positive towards the way the fighter faces. The figure faces +x in its own frame.
/// </summary>
public struct Pose
{
    /// <summary>Offset of the hips from where the pose places them (units of a 1.8-tall figure).</summary>
    public float BodyX, BodyY;
    /// <summary>Turn of the whole figure about the hips; positive tips it backwards (lying on the back at 90).</summary>
    public float Spin;
    /// <summary>Torso lean, positive forwards.</summary>
    public float Lean;
    /// <summary>Head tilt relative to the torso, positive forwards (a nod).</summary>
    public float Head;
    /// <summary>Front and back arm: upper arm from down, elbow bend (positive folds the forearm forwards and up).</summary>
    public float ArmF, ElbowF, ArmB, ElbowB;
    /// <summary>Front and back leg: thigh from down, knee bend (positive folds the shin backwards).</summary>
    public float LegF, KneeF, LegB, KneeB;
    /// <summary>The held weapon's angle relative to the forearm.</summary>
    public float Weapon;

    /// <summary>How far apart two poses are: the sum of their angles' differences (degrees), a unit of body travel counting 100.</summary>
    public static float Distance(in Pose a, in Pose b) =>
        100 * (MathF.Abs(a.BodyX - b.BodyX) + MathF.Abs(a.BodyY - b.BodyY))
        + MathF.Abs(a.Spin - b.Spin) + MathF.Abs(a.Lean - b.Lean) + MathF.Abs(a.Head - b.Head)
        + MathF.Abs(a.ArmF - b.ArmF) + MathF.Abs(a.ElbowF - b.ElbowF) + MathF.Abs(a.ArmB - b.ArmB) + MathF.Abs(a.ElbowB - b.ElbowB)
        + MathF.Abs(a.LegF - b.LegF) + MathF.Abs(a.KneeF - b.KneeF) + MathF.Abs(a.LegB - b.LegB) + MathF.Abs(a.KneeB - b.KneeB);

    /// <summary>
    /// The pose <paramref name="k"/> of the way past <paramref name="to"/>, going on as from
    /// <paramref name="from"/> (a follow-through running past its strike; a wind-up coiling further).
    /// Elbows and knees bent the right way at both ends do not bend backwards, nor fold past 150.
    /// </summary>
    public static Pose Beyond(in Pose from, in Pose to, float k)
    {
        var p = Lerp(from, to, 1 + k);
        p.ElbowF = Joint(p.ElbowF, from.ElbowF, to.ElbowF);
        p.ElbowB = Joint(p.ElbowB, from.ElbowB, to.ElbowB);
        p.KneeF = Joint(p.KneeF, from.KneeF, to.KneeF);
        p.KneeB = Joint(p.KneeB, from.KneeB, to.KneeB);
        return p;
    }

    private static float Joint(float bend, float a, float b) =>
        Math.Clamp(bend, MathF.Min(0, MathF.Min(a, b)), MathF.Max(150, MathF.Max(a, b)));

    public static Pose Lerp(in Pose a, in Pose b, float t) => new()
    {
        BodyX = a.BodyX + (b.BodyX - a.BodyX) * t,
        BodyY = a.BodyY + (b.BodyY - a.BodyY) * t,
        Spin = a.Spin + (b.Spin - a.Spin) * t,
        Lean = a.Lean + (b.Lean - a.Lean) * t,
        Head = a.Head + (b.Head - a.Head) * t,
        ArmF = a.ArmF + (b.ArmF - a.ArmF) * t,
        ElbowF = a.ElbowF + (b.ElbowF - a.ElbowF) * t,
        ArmB = a.ArmB + (b.ArmB - a.ArmB) * t,
        ElbowB = a.ElbowB + (b.ElbowB - a.ElbowB) * t,
        LegF = a.LegF + (b.LegF - a.LegF) * t,
        KneeF = a.KneeF + (b.KneeF - a.KneeF) * t,
        LegB = a.LegB + (b.LegB - a.LegB) * t,
        KneeB = a.KneeB + (b.KneeB - a.KneeB) * t,
        Weapon = a.Weapon + (b.Weapon - a.Weapon) * t,
    };
}
