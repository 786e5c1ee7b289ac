using System.Numerics;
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

/// <summary>How a clip eases between its keys.</summary>
public enum PoseEase { Linear, Smooth, Hold }

/// <summary>
/// A clip of poses keyed over normalised time 0..1. Grounded clips stand the figure on its lowest
/// point (feet, knees, a lying back), so a bent knee lowers the hips by itself; airborne clips keep
/// the hips where the pose puts them, with the feet at the origin when the legs are straight.
/// </summary>
public sealed class PoseClip
{
    private readonly List<(float time, Pose pose)> _keys = new();

    public PoseClip(string name, bool grounded = true, PoseEase ease = PoseEase.Smooth)
    {
        Name = name; Grounded = grounded; Ease = ease;
    }

    public string Name { get; }
    public bool Grounded { get; }
    public PoseEase Ease { get; }
    public int KeyCount => _keys.Count;

    /// <summary>Adds a key at normalised time <paramref name="time"/> (keys must come in time order).</summary>
    public PoseClip Key(float time, Pose pose)
    {
        if (!(time >= 0 && time <= 1)) throw new ArgumentOutOfRangeException(nameof(time), time, $"pose clip '{Name}': key times lie in 0..1");
        if (_keys.Count > 0 && time < _keys[^1].time) throw new ArgumentException($"pose clip '{Name}': key at {time} comes before the previous key at {_keys[^1].time}");
        _keys.Add((time, pose));
        return this;
    }

    /// <summary>The pose at normalised time <paramref name="t"/> (held before the first and after the last key).</summary>
    public Pose Sample(float t)
    {
        int n = _keys.Count;
        if (n == 0) return default;
        if (n == 1 || t <= _keys[0].time) return _keys[0].pose;
        if (t >= _keys[n - 1].time) return _keys[n - 1].pose;
        int i = 1;
        while (i < n - 1 && _keys[i].time < t) i++;
        var (t0, p0) = _keys[i - 1];
        var (t1, p1) = _keys[i];
        float u = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
        u = Ease switch
        {
            PoseEase.Linear => u,
            PoseEase.Hold => 0f,
            _ => u * u * (3 - 2 * u),
        };
        return Pose.Lerp(p0, p1, u);
    }
}

public enum HeadGear { Headband, Spiky, Helmet, Horns, Hood }
public enum WeaponKind { None, Sword, Staff, Axe, Claws, Spear, GreatBlade }

/// <summary>A fighter's look: palette, proportions, head gear and weapon.</summary>
public sealed class FighterStyle
{
    public string Name = "Fighter";
    public Color Skin = Color.Hex("#E8B48A");
    public Color Hair = Color.Hex("#2A1E18");
    public Color Shirt = Color.Hex("#2F6FD6");
    public Color Pants = Color.Hex("#23324F");
    public Color Belt = Color.Hex("#FF8A2A");
    public Color Gloves = Color.Hex("#F1F2F6");
    public Color Boots = Color.Hex("#1B1B22");
    public Color Accent = Color.Hex("#FF8A2A");
    public Color WeaponColor = Color.Hex("#C9D3E0");
    public Color Eye = Color.Hex("#101014");
    /// <summary>Overall size (1 = 1.8 units tall).</summary>
    public float Scale = 1f;
    /// <summary>Multiplies the width of torso and limbs.</summary>
    public float Bulk = 1f;
    public float HeadSize = 1f;
    public HeadGear Gear = HeadGear.Headband;
    public WeaponKind Weapon = WeaponKind.None;
    /// <summary>Length of the weapon in figure units.</summary>
    public float WeaponLength = 0.9f;
    /// <summary>Armour plates over the shoulders, in the accent colour.</summary>
    public bool Pauldrons;

    public FighterStyle With(Action<FighterStyle> change)
    {
        var copy = (FighterStyle)MemberwiseClone();
        change(copy);
        return copy;
    }
}

/// <summary>
/// Which clip shows for which state of the animation state machine: by state name first, then by
/// tag, then the fallback. The player's attacks and the bosses add their clips here.
/// </summary>
public sealed class FighterAnimSet
{
    private readonly Dictionary<string, PoseClip> _byState = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PoseClip> _byTag = new(StringComparer.Ordinal);

    public FighterAnimSet(PoseClip fallback) => Fallback = fallback;

    public PoseClip Fallback { get; }

    public FighterAnimSet State(string stateName, PoseClip clip) { _byState[stateName] = clip; return this; }
    public FighterAnimSet Tag(string tag, PoseClip clip) { _byTag[tag] = clip; return this; }

    public PoseClip For(StateDefinition? state)
    {
        if (state == null) return Fallback;
        if (_byState.TryGetValue(state.Name, out var c)) return c;
        if (_byTag.TryGetValue(state.Tag, out c)) return c;
        return Fallback;
    }

    /// <summary>A copy to which a fighter adds its own clips.</summary>
    public FighterAnimSet Extend()
    {
        var copy = new FighterAnimSet(Fallback);
        foreach (var kv in _byState) copy._byState[kv.Key] = kv.Value;
        foreach (var kv in _byTag) copy._byTag[kv.Key] = kv.Value;
        return copy;
    }
}

/// <summary>Draws the articulated figure of a style in a pose, in the figure's own frame (feet at the origin, facing +x).</summary>
public static class FigureDrawer
{
    // Proportions of a 1.8-unit figure.
    public const float Thigh = 0.45f, Shin = 0.45f, Torso = 0.55f, Neck = 0.05f, HeadRadius = 0.17f;
    public const float UpperArm = 0.3f, Forearm = 0.28f;
    public const float HipHeight = Thigh + Shin;

    internal struct Joints
    {
        public Vector2 Hip, Neck, Head, ShoulderF, ShoulderB;
        public Vector2 ElbowF, HandF, ElbowB, HandB;
        public Vector2 KneeF, FootF, KneeB, FootB;
        public float TorsoAngle, ForearmF, ShinF, ShinB;
        // Directions of the head's up, each foot and the held weapon, so drawing needs no trigonometry.
        public Vector2 HeadUp, ToeDirF, ToeDirB, WeaponDir;
    }

    private static Vector2 Down(float degrees, float spin)
    {
        // From straight down, positive towards +x; then the whole figure's spin (counter-clockwise).
        float a = (degrees - spin) * (MathF.PI / 180f);
        return new Vector2(MathF.Sin(a), -MathF.Cos(a));
    }

    internal static Joints Solve(FighterStyle style, in Pose p, bool grounded)
    {
        var j = new Joints();
        float spin = p.Spin;
        j.Hip = new Vector2(p.BodyX, HipHeight + p.BodyY);
        float torsoA = (p.Lean - spin) * (MathF.PI / 180f);
        var up = new Vector2(MathF.Sin(torsoA), MathF.Cos(torsoA));
        j.TorsoAngle = p.Lean - spin;
        j.Neck = j.Hip + up * Torso;
        float headA = (p.Lean + p.Head - spin) * (MathF.PI / 180f);
        var headUp = new Vector2(MathF.Sin(headA), MathF.Cos(headA));
        j.Head = j.Neck + headUp * (Neck + HeadRadius * style.HeadSize);
        j.ShoulderF = j.Neck - up * 0.04f;
        j.ShoulderB = j.ShoulderF;
        // Arms hang from the torso's frame so a lean carries them.
        float armBase = p.Lean;
        j.ElbowF = j.ShoulderF + Down(armBase + p.ArmF, spin) * UpperArm;
        j.ForearmF = armBase + p.ArmF + p.ElbowF;
        j.HandF = j.ElbowF + Down(j.ForearmF, spin) * Forearm;
        j.ElbowB = j.ShoulderB + Down(armBase + p.ArmB, spin) * UpperArm;
        j.HandB = j.ElbowB + Down(armBase + p.ArmB + p.ElbowB, spin) * Forearm;
        j.KneeF = j.Hip + Down(p.LegF, spin) * Thigh;
        j.ShinF = p.LegF - p.KneeF;
        j.FootF = j.KneeF + Down(j.ShinF, spin) * Shin;
        j.KneeB = j.Hip + Down(p.LegB, spin) * Thigh;
        j.ShinB = p.LegB - p.KneeB;
        j.FootB = j.KneeB + Down(j.ShinB, spin) * Shin;
        j.HeadUp = headUp;
        // The foot points forwards, square to the shin.
        j.ToeDirF = Down(j.ShinF - spin + 90, 0);
        j.ToeDirB = Down(j.ShinB - spin + 90, 0);
        // Across the fist, along the forearm's forward side.
        j.WeaponDir = Down(j.ForearmF + p.Weapon - spin + 90, 0);

        if (grounded)
        {
            float r = HeadRadius * style.HeadSize;
            float low = MathF.Min(MathF.Min(j.FootF.Y, j.FootB.Y), MathF.Min(j.KneeF.Y, j.KneeB.Y));
            low = MathF.Min(low, MathF.Min(j.Head.Y - r, j.Hip.Y - 0.1f));
            low = MathF.Min(low, MathF.Min(j.HandF.Y, j.HandB.Y));
            low = MathF.Min(low, j.Neck.Y - 0.1f);
            var shift = new Vector2(0, p.BodyY - low);
            Shift(ref j, shift);
        }
        return j;
    }

    private static void Shift(ref Joints j, Vector2 d)
    {
        j.Hip += d; j.Neck += d; j.Head += d; j.ShoulderF += d; j.ShoulderB += d;
        j.ElbowF += d; j.HandF += d; j.ElbowB += d; j.HandB += d;
        j.KneeF += d; j.FootF += d; j.KneeB += d; j.FootB += d;
    }

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>How palette colours become drawn colours: tinted, flashed white, or one flat silhouette colour.</summary>
    private readonly struct Ink(Color tint, bool silhouette, float flash)
    {
        public Color Of(Color c)
        {
            if (silhouette) return tint;
            var m = c * tint;
            return flash > 0 ? Color.Lerp(m, new Color(1, 1, 1, m.A), flash) : m;
        }
    }

    /// <summary>
    /// Draws the figure. <paramref name="silhouette"/> draws every part flat in <paramref name="tint"/>
    /// (afterimages, the ghost material); otherwise the palette is multiplied by the tint.
    /// <paramref name="flash"/> (0..1) whitens the figure for the frames after a hit.
    /// </summary>
    public static void Draw(Painter painter, FighterStyle style, in Pose pose, bool grounded, Color tint, bool silhouette, float flash = 0) =>
        Draw(painter, style, Solve(style, pose, grounded), tint, silhouette, flash);

    /// <summary>Draws the figure from joints already solved for its pose (a held pose solves them once).</summary>
    internal static void Draw(Painter painter, FighterStyle style, in Joints j, Color tint, bool silhouette, float flash)
    {
        painter.Push(Vector2.Zero, 0, style.Scale, style.Scale);

        var ink = new Ink(tint, silhouette, flash);

        float bulk = style.Bulk;
        float limb = 0.15f * bulk, leg = 0.19f * bulk, torsoW = 0.42f * bulk;
        const float back = 0.72f;

        // Back arm and back leg, shaded darker so the front limbs read in front.
        painter.Capsule(j.ShoulderB, j.ElbowB, limb, ink.Of(Shade(style.Shirt, back)));
        painter.Capsule(j.ElbowB, j.HandB, limb * 0.92f, ink.Of(Shade(style.Skin, back)));
        painter.Circle(j.HandB, limb * 0.62f, ink.Of(Shade(style.Gloves, back)));
        DrawLeg(painter, j.Hip, j.KneeB, j.FootB, j.ToeDirB, leg, ink.Of(Shade(style.Pants, back)), ink.Of(Shade(style.Boots, back)));

        // Torso: a tapered quad from the hips to the shoulders, then the belt.
        var up = j.Neck - j.Hip;
        var side = Vector2.Normalize(new Vector2(up.Y, -up.X));
        Span<Vector2> quad = stackalloc Vector2[4];
        quad[0] = j.Hip + side * (torsoW * 0.42f);
        quad[1] = j.Neck + side * (torsoW * 0.55f);
        quad[2] = j.Neck - side * (torsoW * 0.55f);
        quad[3] = j.Hip - side * (torsoW * 0.42f);
        painter.Polygon(quad, ink.Of(style.Shirt));
        painter.Circle(j.Neck, torsoW * 0.5f, ink.Of(style.Shirt));
        painter.Capsule(j.Hip + side * (torsoW * 0.4f), j.Hip - side * (torsoW * 0.4f), 0.09f * bulk, ink.Of(style.Belt));
        // A stripe down the chest in the accent colour.
        painter.Line(Vector2.Lerp(j.Hip, j.Neck, 0.25f) + side * 0.02f, j.Neck + side * 0.02f, 0.035f * bulk, ink.Of(style.Accent));

        DrawLeg(painter, j.Hip, j.KneeF, j.FootF, j.ToeDirF, leg, ink.Of(style.Pants), ink.Of(style.Boots));

        DrawHead(painter, style, j, ink);

        // Front arm and the weapon in its hand.
        painter.Capsule(j.ShoulderF, j.ElbowF, limb, ink.Of(style.Shirt));
        painter.Capsule(j.ElbowF, j.HandF, limb * 0.92f, ink.Of(style.Skin));
        if (style.Weapon != WeaponKind.None) DrawWeapon(painter, style, j.HandF, j.WeaponDir, ink);
        painter.Circle(j.HandF, limb * 0.66f, ink.Of(style.Gloves));
        if (style.Pauldrons)
        {
            var plate = Vector2.Lerp(j.ShoulderF, j.ElbowF, 0.42f);
            painter.Capsule(j.ShoulderF, plate, limb * 1.55f, ink.Of(style.Accent));
            painter.Capsule(j.ShoulderF, plate, limb * 1.3f, ink.Of(Shade(style.Shirt, 1.6f)));
        }

        painter.Pop();
    }

    private static void DrawLeg(Painter painter, Vector2 hip, Vector2 knee, Vector2 foot, Vector2 toeDir, float width, Color pants, Color boots)
    {
        painter.Capsule(hip, knee, width, pants);
        painter.Capsule(knee, Vector2.Lerp(knee, foot, 0.55f), width * 0.9f, pants);
        painter.Capsule(Vector2.Lerp(knee, foot, 0.55f), foot, width * 0.95f, boots);
        var toe = foot + toeDir * 0.14f;
        painter.Capsule(foot, toe, width * 0.75f, boots);
    }

    private static void DrawHead(Painter painter, FighterStyle style, in Joints j, in Ink ink)
    {
        float r = HeadRadius * style.HeadSize;
        var up = j.HeadUp;
        var fwd = new Vector2(up.Y, -up.X);
        var h = j.Head;
        painter.Capsule(j.Neck, h - up * (r * 0.5f), 0.09f, ink.Of(style.Skin));
        painter.Circle(h, r, ink.Of(style.Skin));
        switch (style.Gear)
        {
            case HeadGear.Headband:
                painter.Circle(h + up * (r * 0.35f) - fwd * (r * 0.15f), r * 0.82f, ink.Of(style.Hair));
                painter.Capsule(h + up * (r * 0.5f) - fwd * r * 0.85f, h + up * (r * 0.5f) + fwd * r * 0.85f, r * 0.26f, ink.Of(style.Accent));
                painter.Capsule(h + up * (r * 0.5f) - fwd * r * 0.9f, h - fwd * (r * 2.1f) + up * (r * 0.1f), r * 0.16f, ink.Of(style.Accent));
                break;
            case HeadGear.Spiky:
                for (int i = 0; i < 4; i++)
                {
                    float s = -0.9f + i * 0.55f;
                    painter.Triangle(h + up * (r * 0.2f) + fwd * (r * (s - 0.3f)), h + up * (r * 0.2f) + fwd * (r * (s + 0.35f)),
                        h + up * (r * 1.75f) + fwd * (r * (s - 0.45f)), ink.Of(style.Hair));
                }
                painter.Circle(h + up * (r * 0.3f) - fwd * (r * 0.1f), r * 0.85f, ink.Of(style.Hair));
                break;
            case HeadGear.Helmet:
                painter.Circle(h + up * (r * 0.15f), r * 1.08f, ink.Of(style.Accent));
                painter.Capsule(h - fwd * r * 0.2f + up * (r * 1.05f), h - fwd * (r * 0.9f) + up * (r * 1.5f), r * 0.3f, ink.Of(style.Hair));
                break;
            case HeadGear.Horns:
                painter.Circle(h + up * (r * 0.3f), r * 0.9f, ink.Of(style.Hair));
                painter.Triangle(h + up * (r * 0.6f) + fwd * (r * 0.2f), h + up * (r * 0.9f) + fwd * (r * 0.65f), h + up * (r * 1.9f) + fwd * (r * 0.9f), ink.Of(style.Accent));
                painter.Triangle(h + up * (r * 0.6f) - fwd * (r * 0.5f), h + up * (r * 0.9f) - fwd * (r * 0.05f), h + up * (r * 1.9f) - fwd * (r * 0.4f), ink.Of(Shade(style.Accent, 0.8f)));
                break;
            case HeadGear.Hood:
                painter.Circle(h + up * (r * 0.1f) - fwd * (r * 0.2f), r * 1.15f, ink.Of(style.Hair));
                painter.Circle(h + fwd * (r * 0.25f), r * 0.7f, ink.Of(style.Skin));
                break;
        }
        // The eye looks the way the fighter faces.
        painter.Circle(h + fwd * (r * 0.55f) + up * (r * 0.05f), r * 0.16f, ink.Of(style.Eye));
    }

    private static void DrawWeapon(Painter painter, FighterStyle style, Vector2 hand, Vector2 dir, in Ink ink)
    {
        float len = style.WeaponLength;
        switch (style.Weapon)
        {
            case WeaponKind.Sword:
                painter.Capsule(hand - dir * 0.1f, hand + dir * 0.06f, 0.06f, ink.Of(style.Accent));
                painter.Capsule(hand + dir * 0.06f, hand + dir * len, 0.07f, ink.Of(style.WeaponColor));
                var guard = new Vector2(-dir.Y, dir.X);
                painter.Capsule(hand + dir * 0.06f - guard * 0.1f, hand + dir * 0.06f + guard * 0.1f, 0.05f, ink.Of(style.Accent));
                break;
            case WeaponKind.Staff:
                painter.Capsule(hand - dir * (len * 0.45f), hand + dir * (len * 0.55f), 0.06f, ink.Of(style.WeaponColor));
                painter.Circle(hand + dir * (len * 0.55f), 0.07f, ink.Of(style.Accent));
                break;
            case WeaponKind.Axe:
                painter.Capsule(hand - dir * 0.1f, hand + dir * len, 0.06f, ink.Of(Shade(style.WeaponColor, 0.7f)));
                var n = new Vector2(-dir.Y, dir.X);
                painter.Triangle(hand + dir * (len * 0.75f), hand + dir * len + n * 0.28f, hand + dir * (len * 0.55f) + n * 0.28f, ink.Of(style.WeaponColor));
                break;
            case WeaponKind.Spear:
                painter.Capsule(hand - dir * (len * 0.35f), hand + dir * (len * 0.78f), 0.05f, ink.Of(Shade(style.WeaponColor, 0.62f)));
                var across = new Vector2(-dir.Y, dir.X);
                painter.Triangle(hand + dir * (len * 0.78f) + across * 0.08f, hand + dir * (len * 0.78f) - across * 0.08f, hand + dir * len, ink.Of(style.WeaponColor));
                painter.Capsule(hand + dir * (len * 0.74f) + across * 0.1f, hand + dir * (len * 0.74f) - across * 0.1f, 0.035f, ink.Of(style.Accent));
                break;
            case WeaponKind.GreatBlade:
                var edge = new Vector2(-dir.Y, dir.X);
                painter.Capsule(hand - dir * 0.16f, hand + dir * 0.1f, 0.07f, ink.Of(style.Accent));
                painter.Capsule(hand + dir * 0.1f - edge * 0.16f, hand + dir * 0.1f + edge * 0.16f, 0.07f, ink.Of(style.Accent));
                Span<Vector2> blade = stackalloc Vector2[4];
                blade[0] = hand + dir * 0.12f - edge * 0.1f;
                blade[1] = hand + dir * 0.12f + edge * 0.13f;
                blade[2] = hand + dir * (len * 0.92f) + edge * 0.16f;
                blade[3] = hand + dir * len - edge * 0.06f;
                painter.Polygon(blade, ink.Of(style.WeaponColor));
                painter.Line(hand + dir * 0.2f + edge * 0.02f, hand + dir * (len * 0.85f) + edge * 0.04f, 0.03f, ink.Of(Shade(style.WeaponColor, 0.55f)));
                break;
            case WeaponKind.Claws:
                var c = new Vector2(-dir.Y, dir.X);
                for (int i = -1; i <= 1; i++)
                    painter.Line(hand + c * (i * 0.04f), hand + dir * 0.3f + c * (i * 0.06f), 0.025f, ink.Of(style.WeaponColor));
                break;
        }
    }
}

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

    public static readonly Pose Stance = P(lean: 6, head: -4, armF: 42, elbowF: 100, armB: 22, elbowB: 112, legF: 20, kneeF: 16, legB: -18, kneeB: 12);
    public static readonly Pose StanceIn = P(lean: 9, head: -2, armF: 46, elbowF: 96, armB: 26, elbowB: 108, legF: 21, kneeF: 26, legB: -19, kneeB: 22);
    public static readonly Pose Lying = P(lean: 0, head: -8, armF: 28, elbowF: 20, armB: -16, elbowB: 10, legF: 14, kneeF: 18, legB: -4, kneeB: 6, spin: 90, bodyX: 0.45f);
    public static readonly Pose DeadFlat = P(lean: 0, head: -28, armF: 128, elbowF: 14, armB: 168, elbowB: 8, legF: 18, kneeF: 4, legB: -10, kneeB: 22, spin: 90, bodyX: 0.45f);
    public static readonly Pose Kneel = P(lean: 24, head: -6, armF: 40, elbowF: 40, armB: -22, elbowB: 30, legF: 78, kneeF: 96, legB: -12, kneeB: 105);

    public static readonly PoseClip Idle = new PoseClip("idle")
        .Key(0, Stance).Key(0.5f, StanceIn).Key(1, Stance);

    public static readonly PoseClip Walk = new PoseClip("walk", ease: PoseEase.Linear)
        .Key(0.00f, P(lean: 10, armF: 30, elbowF: 95, armB: -12, elbowB: 70, legF: 26, kneeF: 6, legB: -24, kneeB: 14))
        .Key(0.25f, P(lean: 11, armF: 40, elbowF: 95, armB: 6, elbowB: 70, legF: 2, kneeF: 8, legB: 4, kneeB: 52))
        .Key(0.50f, P(lean: 10, armF: 50, elbowF: 95, armB: 20, elbowB: 70, legF: -24, kneeF: 14, legB: 26, kneeB: 6))
        .Key(0.75f, P(lean: 11, armF: 40, elbowF: 95, armB: 6, elbowB: 70, legF: 4, kneeF: 52, legB: 2, kneeB: 8))
        .Key(1.00f, P(lean: 10, armF: 30, elbowF: 95, armB: -12, elbowB: 70, legF: 26, kneeF: 6, legB: -24, kneeB: 14));

    public static readonly PoseClip Jump = new PoseClip("jump", grounded: false)
        .Key(0.0f, P(lean: 8, armF: 150, elbowF: 20, armB: -40, elbowB: 20, legF: 10, kneeF: 20, legB: -20, kneeB: 30))
        .Key(0.35f, P(lean: 14, head: 6, armF: 110, elbowF: 50, armB: -50, elbowB: 40, legF: 60, kneeF: 100, legB: 10, kneeB: 95, bodyY: 0.1f))
        .Key(0.75f, P(lean: 10, armF: 70, elbowF: 70, armB: -30, elbowB: 50, legF: 35, kneeF: 50, legB: -10, kneeB: 45))
        .Key(1.0f, P(lean: 6, armF: 50, elbowF: 90, armB: 0, elbowB: 60, legF: 25, kneeF: 25, legB: -15, kneeB: 20));

    public static readonly PoseClip Fly = new PoseClip("fly", grounded: false)
        .Key(0.0f, P(lean: 28, head: -18, armF: 82, elbowF: 8, armB: -76, elbowB: 8, legF: -6, kneeF: 40, legB: -24, kneeB: 30))
        .Key(0.5f, P(lean: 32, head: -20, armF: 90, elbowF: 4, armB: -84, elbowB: 4, legF: -2, kneeF: 46, legB: -20, kneeB: 36))
        .Key(1.0f, P(lean: 28, head: -18, armF: 82, elbowF: 8, armB: -76, elbowB: 8, legF: -6, kneeF: 40, legB: -24, kneeB: 30));

    public static readonly PoseClip Hit = new PoseClip("hit")
        .Key(0.0f, Stance)
        .Key(0.18f, P(lean: -22, head: -26, armF: 14, elbowF: 40, armB: -34, elbowB: 30, legF: 28, kneeF: 10, legB: -14, kneeB: 18))
        .Key(0.55f, P(lean: -12, head: -12, armF: 28, elbowF: 70, armB: 0, elbowB: 70, legF: 24, kneeF: 18, legB: -16, kneeB: 16))
        .Key(1.0f, Stance);

    public static readonly PoseClip Stiff = new PoseClip("stiff")
        .Key(0.0f, Stance)
        .Key(0.15f, P(lean: 38, head: 24, armF: 18, elbowF: 70, armB: 10, elbowB: 80, legF: 16, kneeF: 36, legB: -20, kneeB: 34))
        .Key(0.75f, P(lean: 32, head: 18, armF: 20, elbowF: 76, armB: 12, elbowB: 84, legF: 18, kneeF: 32, legB: -20, kneeB: 30))
        .Key(1.0f, Stance);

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

    public static readonly PoseClip KnockLand = new PoseClip("knockLand")
        .Key(0.0f, P(lean: 0, head: -4, armF: 96, elbowF: 20, armB: 70, elbowB: 20, legF: 56, kneeF: 20, legB: 34, kneeB: 16, spin: 88, bodyY: 0.12f))
        .Key(0.35f, P(lean: 0, head: -14, armF: 40, elbowF: 30, armB: 0, elbowB: 20, legF: 24, kneeF: 30, legB: 6, kneeB: 12, spin: 91, bodyX: 0.4f))
        .Key(1.0f, Lying);

    public static readonly PoseClip Lie = new PoseClip("lie")
        .Key(0, Lying).Key(0.5f, P(lean: 2, head: -6, armF: 30, elbowF: 22, armB: -14, elbowB: 10, legF: 14, kneeF: 20, legB: -4, kneeB: 8, spin: 90, bodyX: 0.45f)).Key(1, Lying);

    public static readonly PoseClip GetUp = new PoseClip("getUp")
        .Key(0.0f, Lying)
        .Key(0.3f, P(lean: 10, head: 4, armF: 10, elbowF: 20, armB: -40, elbowB: 10, legF: 70, kneeF: 110, legB: 40, kneeB: 100, spin: 48))
        .Key(0.6f, Kneel)
        .Key(1.0f, Stance);

    public static readonly PoseClip Dead = new PoseClip("dead")
        .Key(0.0f, P(lean: -18, head: -30, armF: 60, elbowF: 40, armB: 40, elbowB: 30, legF: 20, kneeF: 20, legB: -16, kneeB: 16))
        .Key(0.3f, P(lean: -8, head: -20, armF: 100, elbowF: 30, armB: 80, elbowB: 24, legF: 30, kneeF: 70, legB: 0, kneeB: 70, spin: 24))
        .Key(0.65f, P(lean: 0, head: -24, armF: 140, elbowF: 16, armB: 150, elbowB: 12, legF: 30, kneeF: 20, legB: 0, kneeB: 30, spin: 86, bodyY: 0.08f))
        .Key(1.0f, DeadFlat);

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
