using System.Numerics;
using Engine;

namespace Orbek;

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

    /// <summary>
    /// A box (figure units, y up, in the frame the figure is drawn in: its style's scale applied) that
    /// holds everything <see cref="Draw(Painter, FighterStyle, in Joints, Color, bool, float)"/> paints
    /// for these joints, rim, head gear and weapon included.
    /// </summary>
    internal static Rect Bounds(FighterStyle style, in Joints j)
    {
        var lo = j.Hip;
        var hi = j.Hip;
        void Add(Vector2 p) { lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p); }
        Add(j.Neck); Add(j.ShoulderF); Add(j.ShoulderB);
        Add(j.ElbowF); Add(j.HandF); Add(j.ElbowB); Add(j.HandB);
        Add(j.KneeF); Add(j.KneeB);
        Add(j.FootF); Add(j.FootF + j.ToeDirF * 0.14f);
        Add(j.FootB); Add(j.FootB + j.ToeDirB * 0.14f);
        // Every piece of head gear stays within a little over two head radii of the head's centre.
        float r = HeadRadius * style.HeadSize * 2.2f;
        Add(j.Head - new Vector2(r, r)); Add(j.Head + new Vector2(r, r));
        if (style.Weapon != WeaponKind.None)
        {
            var dir = j.WeaponDir;
            var across = new Vector2(-dir.Y, dir.X) * 0.3f;
            float len = MathF.Max(style.WeaponLength, 0.3f);
            Add(j.HandF + dir * len + across); Add(j.HandF + dir * len - across);
            Add(j.HandF - dir * MathF.Max(len * 0.45f, 0.16f) + across); Add(j.HandF - dir * MathF.Max(len * 0.45f, 0.16f) - across);
        }
        // The widest stroke about a joint: the torso's top with its rim (shoulder plates are narrower).
        float margin = TorsoWidth * style.Bulk * 0.55f + Outline + 0.04f;
        lo -= new Vector2(margin);
        hi += new Vector2(margin);
        float k = style.Scale;
        return new Rect(lo.X * k, lo.Y * k, (hi.X - lo.X) * k, (hi.Y - lo.Y) * k);
    }

    /// <summary>
    /// The top of what <see cref="Draw(Painter, FighterStyle, in Joints, Color, bool, float)"/> paints for
    /// these joints (figure units with the style's scale applied, y up): the head with its gear, the
    /// raised hands and the weapon's tip or butt. Tighter than <see cref="Bounds"/>, whose margin
    /// holds every side at once; the camera keeps this under the HUD.
    /// </summary>
    internal static float Top(FighterStyle style, in Joints j)
    {
        float r = HeadRadius * style.HeadSize;
        // Horns and spikes rise up to two head radii over the head's centre.
        float top = j.Head.Y + r * 2f + Outline;
        float arm = Limb * style.Bulk * 0.5f + Outline;
        top = MathF.Max(top, MathF.Max(j.HandF.Y, j.HandB.Y) + arm);
        top = MathF.Max(top, MathF.Max(j.ElbowF.Y, j.ElbowB.Y) + arm);
        // Lying or tumbling, the body, the knees or the feet can be highest.
        float body = TorsoWidth * style.Bulk * 0.55f + Outline;
        top = MathF.Max(top, MathF.Max(MathF.Max(j.Neck.Y, j.Hip.Y), MathF.Max(j.ShoulderF.Y, j.ShoulderB.Y)) + body);
        float leg = Leg * style.Bulk * 0.5f + Outline;
        top = MathF.Max(top, MathF.Max(MathF.Max(j.KneeF.Y, j.KneeB.Y), MathF.Max(j.FootF.Y, j.FootB.Y) + 0.14f) + leg);
        if (style.Weapon != WeaponKind.None)
        {
            // How far the weapon runs ahead of the fist and behind it, and how far it spreads to either
            // side of its line: towards (-dir.Y, dir.X) and away from it (see DrawWeapon).
            float len = style.WeaponLength;
            var (ahead, behind, left, right) = style.Weapon switch
            {
                WeaponKind.Sword => (len, 0.1f, 0.1f, 0.1f),
                WeaponKind.Staff => (len * 0.55f, len * 0.45f, 0.07f, 0.07f),
                WeaponKind.Axe => (len, 0.1f, 0.28f, 0f),
                WeaponKind.Spear => (len, len * 0.35f, 0.1f, 0.1f),
                WeaponKind.GreatBlade => (len, 0.16f, 0.16f, 0.1f),
                _ => (0.3f, 0f, 0.06f, 0.06f),
            };
            var dir = j.WeaponDir;
            float spread = MathF.Max(dir.X * left, -dir.X * right);
            top = MathF.Max(top, j.HandF.Y + MathF.Max(dir.Y * ahead, -dir.Y * behind) + spread + 0.07f);
            // The hilt: the guard across the fist.
            top = MathF.Max(top, j.HandF.Y + MathF.Abs(dir.Y) * 0.16f + MathF.Max(left, right) * MathF.Abs(dir.X) + 0.07f);
        }
        return top * style.Scale;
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
        float limb = Limb * bulk, leg = Leg * bulk, torsoW = TorsoWidth * bulk;
        const float back = 0.72f;

        // The dark rim round the whole figure, under its parts: the silhouette reads on every backdrop.
        if (!silhouette) DrawRim(painter, style, j, limb, leg, torsoW, OutlineColor * new Color(1, 1, 1, tint.A));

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

    /// <summary>Widths (figure units, at bulk 1) of an arm, a leg and the torso: solid, not sticks.</summary>
    public const float Limb = 0.19f, Leg = 0.245f, TorsoWidth = 0.5f;

    /// <summary>The rim's width beyond the figure's edge (figure units) and its colour.</summary>
    public const float Outline = 0.045f;
    public static readonly Color OutlineColor = Color.Hex("#0A0B10").WithAlpha(0.92f);

    // The figure's main shapes, each a rim wider: the limbs, the torso and the head.
    private static void DrawRim(Painter painter, FighterStyle style, in Joints j, float limb, float leg, float torsoW, Color rim)
    {
        const float o = 2 * Outline;
        painter.Capsule(j.ShoulderB, j.ElbowB, limb + o, rim);
        painter.Capsule(j.ElbowB, j.HandB, limb + o, rim);
        painter.Capsule(j.ShoulderF, j.ElbowF, limb + o, rim);
        painter.Capsule(j.ElbowF, j.HandF, limb + o, rim);
        LegRim(painter, j.Hip, j.KneeB, j.FootB, j.ToeDirB, leg + o, leg * 0.75f + o, rim);
        LegRim(painter, j.Hip, j.KneeF, j.FootF, j.ToeDirF, leg + o, leg * 0.75f + o, rim);
        var up = j.Neck - j.Hip;
        var along = Vector2.Normalize(up);
        var side = new Vector2(along.Y, -along.X);
        Span<Vector2> quad = stackalloc Vector2[4];
        quad[0] = j.Hip - along * Outline + side * (torsoW * 0.42f + Outline);
        quad[1] = j.Neck + side * (torsoW * 0.55f + Outline);
        quad[2] = j.Neck - side * (torsoW * 0.55f + Outline);
        quad[3] = j.Hip - along * Outline - side * (torsoW * 0.42f + Outline);
        painter.Polygon(quad, rim);
        painter.Circle(j.Neck, torsoW * 0.5f + Outline, rim);
        painter.Circle(j.Head, HeadRadius * style.HeadSize + Outline * 1.2f, rim);
    }

    private static void LegRim(Painter painter, Vector2 hip, Vector2 knee, Vector2 foot, Vector2 toeDir, float width, float toeWidth, Color rim)
    {
        painter.Capsule(hip, knee, width, rim);
        painter.Capsule(knee, foot, width, rim);
        painter.Capsule(foot, foot + toeDir * 0.14f, toeWidth, rim);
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
