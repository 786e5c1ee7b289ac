using System.Numerics;
using Engine;
using static Orbek.FighterClips;

namespace Orbek;

/// <summary>
/// The six bosses' looks: figure styles (size grows with the grade), the attack and skill clips of
/// each, the skill effects and the HUD pictures, which are the boss's own figure painted once.
/// </summary>
public static class BossArt
{
    // ---- figures -------------------------------------------------------------------------

    /// <summary>2001: a quick street brawler, bare fists in white wraps, a red vest and wild hair.</summary>
    public static readonly FighterStyle Brawler = new()
    {
        Name = "Brawler", Scale = 1.0f, Bulk = 1.08f, HeadSize = 1.0f,
        Skin = Color.Hex("#D9A07A"), Hair = Color.Hex("#1C1412"), Shirt = Color.Hex("#C7362B"), Pants = Color.Hex("#2B2A33"),
        Belt = Color.Hex("#F2C230"), Accent = Color.Hex("#F2C230"), Gloves = Color.Hex("#F4EEE2"), Boots = Color.Hex("#5A3A26"),
        Gear = HeadGear.Spiky, Weapon = WeaponKind.None,
    };

    /// <summary>2002: a hooded monk in saffron with a long wooden staff.</summary>
    public static readonly FighterStyle Monk = new()
    {
        Name = "Monk", Scale = 1.04f, Bulk = 1.02f,
        Skin = Color.Hex("#C8875E"), Hair = Color.Hex("#7A1E2C"), Shirt = Color.Hex("#E58A1F"), Pants = Color.Hex("#8A4416"),
        Belt = Color.Hex("#7A1E2C"), Accent = Color.Hex("#F7D26A"), Gloves = Color.Hex("#C8875E"), Boots = Color.Hex("#3C2414"),
        Gear = HeadGear.Hood, Weapon = WeaponKind.Staff, WeaponLength = 1.5f, WeaponColor = Color.Hex("#9A6532"),
    };

    /// <summary>2003: a ronin in indigo with a red headband and a long blade.</summary>
    public static readonly FighterStyle Ronin = new()
    {
        Name = "Ronin", Scale = 1.08f, Bulk = 1.06f,
        Skin = Color.Hex("#E0B08A"), Hair = Color.Hex("#14141C"), Shirt = Color.Hex("#2E3A6E"), Pants = Color.Hex("#474C5A"),
        Belt = Color.Hex("#E2E2E2"), Accent = Color.Hex("#C4242B"), Gloves = Color.Hex("#E0B08A"), Boots = Color.Hex("#1A1A20"),
        Gear = HeadGear.Headband, Weapon = WeaponKind.Sword, WeaponLength = 1.05f, WeaponColor = Color.Hex("#DCE6F0"),
    };

    /// <summary>2004: a hulking axe brute in furs under an iron helmet with a red crest.</summary>
    public static readonly FighterStyle Brute = new()
    {
        Name = "Brute", Scale = 1.16f, Bulk = 1.45f, HeadSize = 0.96f,
        Skin = Color.Hex("#B77D5A"), Hair = Color.Hex("#B0361E"), Shirt = Color.Hex("#6B4A2E"), Pants = Color.Hex("#3B2C20"),
        Belt = Color.Hex("#1E1814"), Accent = Color.Hex("#7F8893"), Gloves = Color.Hex("#4A3322"), Boots = Color.Hex("#2A1E16"),
        Gear = HeadGear.Helmet, Weapon = WeaponKind.Axe, WeaponLength = 1.1f, WeaponColor = Color.Hex("#C3CBD3"),
    };

    /// <summary>2005: a warlord in red lacquered armour with gold trim, shoulder plates and a long spear.</summary>
    public static readonly FighterStyle Warlord = new()
    {
        Name = "Warlord", Scale = 1.25f, Bulk = 1.25f,
        Skin = Color.Hex("#D6A27C"), Hair = Color.Hex("#F2F2F2"), Shirt = Color.Hex("#9E1B1B"), Pants = Color.Hex("#201A1A"),
        Belt = Color.Hex("#E2B23C"), Accent = Color.Hex("#E2B23C"), Gloves = Color.Hex("#2A2222"), Boots = Color.Hex("#151212"),
        Gear = HeadGear.Helmet, Weapon = WeaponKind.Spear, WeaponLength = 1.8f, WeaponColor = Color.Hex("#EEF2F6"), Pauldrons = true,
    };

    /// <summary>2006: a towering armoured demon with horns, glowing eyes and a great blade edged in embers.</summary>
    public static readonly FighterStyle Demon = new()
    {
        Name = "Demon", Scale = 1.48f, Bulk = 1.5f, HeadSize = 1.08f,
        Skin = Color.Hex("#5A2E6E"), Hair = Color.Hex("#17121C"), Shirt = Color.Hex("#2A2433"), Pants = Color.Hex("#1A1620"),
        Belt = Color.Hex("#FF5A1F"), Accent = Color.Hex("#FF5A1F"), Gloves = Color.Hex("#17121C"), Boots = Color.Hex("#0F0C12"),
        Eye = Color.Hex("#FFD23A"), Gear = HeadGear.Horns, Weapon = WeaponKind.GreatBlade, WeaponLength = 1.45f,
        WeaponColor = Color.Hex("#4A4658"), Pauldrons = true,
    };

    // ---- clips ----------------------------------------------------------------------------

    private static readonly Pose BrawlerGuard = P(lean: 10, head: -6, armF: 58, elbowF: 112, armB: 30, elbowB: 118, legF: 22, kneeF: 22, legB: -22, kneeB: 16);

    public static readonly PoseClip BrawlerIdle = new PoseClip("brawlerIdle")
        .Key(0, BrawlerGuard)
        .Key(0.5f, P(lean: 13, head: -4, armF: 62, elbowF: 108, armB: 34, elbowB: 114, legF: 23, kneeF: 32, legB: -23, kneeB: 26, bodyX: 0.03f))
        .Key(1, BrawlerGuard);

    // Each boss's blows are keyed as the player's are (PoseClip.Swing): the wind-up settling in, a
    // moving hold, the whip into the strike on the first frame its hit area is live (the windows in
    // BossContent), the follow-through past it, a settle and the way back to the guard.

    /// <summary>The fist drawn back and a driving cross (hit area live 0.16-0.33 s of 0.55 s).</summary>
    public static readonly PoseClip BrawlerAttack = new PoseClip("brawlerAttack")
        .Key(0.00f, BrawlerGuard)
        .Swing(P(lean: -12, head: 2, armF: -14, elbowF: 124, armB: 70, elbowB: 96, legF: 20, kneeF: 32, legB: -22, kneeB: 30, bodyX: -0.12f),
            P(lean: 22, head: -10, armF: 94, elbowF: 2, armB: 14, elbowB: 120, legF: 34, kneeF: 14, legB: -32, kneeB: 6, bodyX: 0.16f),
            windUpAt: 0.17f, holdAt: 0.25f, strikeAt: 0.30f, throughAt: 0.42f, settleAt: 0.70f, through: 0.15f)
        .Key(1.00f, BrawlerGuard);

    /// <summary>Gathers its strength low, then pushes both palms out and throws a shock wave (let go at 0.5 s of 1 s).</summary>
    public static readonly PoseClip BrawlerSkill = new PoseClip("brawlerSkill")
        .Key(0.00f, BrawlerGuard)
        .Swing(P(lean: -4, head: 4, armF: -24, elbowF: 96, armB: -36, elbowB: 96, legF: 44, kneeF: 66, legB: -34, kneeB: 56),
            P(lean: 18, head: -8, armF: 92, elbowF: 0, armB: 86, elbowB: 0, legF: 38, kneeF: 16, legB: -36, kneeB: 8, bodyX: 0.16f),
            windUpAt: 0.30f, holdAt: 0.43f, strikeAt: 0.50f, throughAt: 0.60f, settleAt: 0.85f, coil: 0.06f, through: 0.08f)
        .Key(1.00f, BrawlerGuard);

    private static readonly Pose StaffGuard = P(lean: 8, head: -4, armF: 48, elbowF: 70, armB: 30, elbowB: 80, legF: 20, kneeF: 16, legB: -20, kneeB: 12, weapon: -150);

    public static readonly PoseClip MonkIdle = new PoseClip("monkIdle")
        .Key(0, StaffGuard)
        .Key(0.5f, P(lean: 10, head: -2, armF: 50, elbowF: 68, armB: 32, elbowB: 78, legF: 21, kneeF: 24, legB: -21, kneeB: 20, weapon: -146))
        .Key(1, StaffGuard);

    /// <summary>The staff raised high behind the head and brought down in front (hit area live 0.33-0.48 s of 0.75 s).</summary>
    public static readonly PoseClip MonkAttack = new PoseClip("monkAttack")
        .Key(0.00f, StaffGuard)
        .Swing(P(lean: -12, head: -8, armF: 168, elbowF: 18, armB: 150, elbowB: 26, legF: 18, kneeF: 22, legB: -22, kneeB: 18, bodyX: -0.06f, weapon: -48),
            P(lean: 24, head: -6, armF: 76, elbowF: 2, armB: 62, elbowB: 10, legF: 36, kneeF: 30, legB: -30, kneeB: 10, bodyX: 0.14f, weapon: -112),
            windUpAt: 0.28f, holdAt: 0.38f, strikeAt: 0.44f, throughAt: 0.56f, settleAt: 0.76f, through: 0.25f)
        .Key(1.00f, StaffGuard);

    /// <summary>The staff whirled in front in three full turns: a wall of wind around the monk.</summary>
    public static readonly PoseClip MonkSkill = new PoseClip("monkSkill", ease: PoseEase.Linear)
        .Key(0.00f, StaffGuard)
        // The staff cocked back across the body before the first turn (the wind is live from 0.2 s).
        .Key(0.08f, P(lean: -4, head: -2, armF: 60, elbowF: 40, armB: 50, elbowB: 50, legF: 28, kneeF: 34, legB: -26, kneeB: 28, weapon: -200), PoseEase.Out)
        .Key(0.15f, P(lean: 4, head: -4, armF: 92, elbowF: 10, armB: 70, elbowB: 20, legF: 30, kneeF: 28, legB: -28, kneeB: 22, weapon: -90))
        .Key(0.40f, P(lean: 6, head: -4, armF: 96, elbowF: 6, armB: 74, elbowB: 16, legF: 30, kneeF: 28, legB: -28, kneeB: 22, weapon: 270))
        .Key(0.65f, P(lean: 4, head: -4, armF: 92, elbowF: 10, armB: 70, elbowB: 20, legF: 30, kneeF: 28, legB: -28, kneeB: 22, weapon: 630))
        .Key(0.88f, P(lean: 6, head: -4, armF: 96, elbowF: 6, armB: 74, elbowB: 16, legF: 30, kneeF: 28, legB: -28, kneeB: 22, weapon: 990))
        .Key(1.00f, P(lean: 8, head: -4, armF: 48, elbowF: 70, armB: 30, elbowB: 80, legF: 20, kneeF: 16, legB: -20, kneeB: 12, weapon: 930));

    private static readonly Pose SwordGuard = P(lean: 6, head: -4, armF: 40, elbowF: 78, armB: 28, elbowB: 92, legF: 24, kneeF: 18, legB: -22, kneeB: 14, weapon: -60);

    public static readonly PoseClip RoninIdle = new PoseClip("roninIdle")
        .Key(0, SwordGuard)
        .Key(0.5f, P(lean: 8, head: -3, armF: 42, elbowF: 76, armB: 30, elbowB: 90, legF: 25, kneeF: 26, legB: -23, kneeB: 22, weapon: -58))
        .Key(1, SwordGuard);

    /// <summary>A high diagonal cut from over the shoulder (hit area live 0.3-0.44 s of 0.7 s).</summary>
    public static readonly PoseClip RoninAttack = new PoseClip("roninAttack")
        .Key(0.00f, SwordGuard)
        .Swing(P(lean: -10, head: -6, armF: 164, elbowF: 30, armB: 140, elbowB: 40, legF: 20, kneeF: 24, legB: -24, kneeB: 18, bodyX: -0.06f, weapon: -40),
            P(lean: 26, head: -8, armF: 66, elbowF: 0, armB: 54, elbowB: 16, legF: 40, kneeF: 34, legB: -34, kneeB: 8, bodyX: 0.16f, weapon: -80),
            windUpAt: 0.26f, holdAt: 0.37f, strikeAt: 0.43f, throughAt: 0.55f, settleAt: 0.76f, through: 0.3f)
        .Key(1.00f, SwordGuard);

    /// <summary>Crouched with the blade sheathed at the hip, then one dash and a wide flat cut.</summary>
    // Dash and hit area at 0.36 s (live to 0.56 s) of 0.9 s.
    public static readonly PoseClip RoninSkill = new PoseClip("roninSkill")
        .Key(0.00f, SwordGuard)
        .Key(0.22f, P(lean: 30, head: -20, armF: -12, elbowF: 70, armB: 10, elbowB: 80, legF: 52, kneeF: 84, legB: -38, kneeB: 60, weapon: -150), PoseEase.Out)
        .Key(0.34f, P(lean: 32, head: -22, armF: -18, elbowF: 74, armB: 8, elbowB: 84, legF: 54, kneeF: 90, legB: -40, kneeB: 64, bodyX: -0.04f, weapon: -156))
        .Strike(0.40f, P(lean: 34, head: -20, armF: 96, elbowF: 0, armB: -30, elbowB: 20, legF: 58, kneeF: 40, legB: -48, kneeB: 10, bodyX: 0.2f, weapon: -92))
        .Key(0.56f, P(lean: 18, head: -12, armF: 160, elbowF: 0, armB: -54, elbowB: 20, legF: 52, kneeF: 44, legB: -44, kneeB: 12, bodyX: 0.22f, weapon: -76), PoseEase.Out)
        .Key(0.85f, P(lean: 18, head: -10, armF: 148, elbowF: 4, armB: -46, elbowB: 24, legF: 50, kneeF: 46, legB: -42, kneeB: 14, bodyX: 0.16f, weapon: -80))
        .Key(1.00f, SwordGuard);

    private static readonly Pose AxeGuard = P(lean: 12, head: -6, armF: 30, elbowF: 60, armB: 20, elbowB: 70, legF: 26, kneeF: 26, legB: -24, kneeB: 20, weapon: -40);

    public static readonly PoseClip BruteIdle = new PoseClip("bruteIdle")
        .Key(0, AxeGuard)
        .Key(0.5f, P(lean: 15, head: -4, armF: 32, elbowF: 58, armB: 22, elbowB: 68, legF: 27, kneeF: 34, legB: -25, kneeB: 28, weapon: -38))
        .Key(1, AxeGuard);

    /// <summary>A huge overhead chop that bends the brute double (hit area live 0.42-0.58 s of 0.9 s).</summary>
    public static readonly PoseClip BruteAttack = new PoseClip("bruteAttack")
        .Key(0.00f, AxeGuard)
        .Swing(P(lean: -16, head: -10, armF: 176, elbowF: 16, armB: 160, elbowB: 20, legF: 18, kneeF: 20, legB: -24, kneeB: 18, bodyX: -0.08f, weapon: -30),
            P(lean: 34, head: -4, armF: 60, elbowF: 0, armB: 52, elbowB: 10, legF: 44, kneeF: 50, legB: -34, kneeB: 18, bodyX: 0.14f, weapon: -70),
            windUpAt: 0.30f, holdAt: 0.41f, strikeAt: 0.47f, throughAt: 0.59f, settleAt: 0.80f, through: 0.22f)
        .Key(1.00f, AxeGuard);

    /// <summary>A hop with the axe overhead and a slam into the floor that cracks it forwards.</summary>
    // The slam and its hit area at 0.6 s of 1.2 s.
    public static readonly PoseClip BruteSkill = new PoseClip("bruteSkill")
        .Key(0.00f, AxeGuard)
        .Key(0.22f, P(lean: 20, head: -6, armF: 20, elbowF: 40, armB: 10, elbowB: 50, legF: 50, kneeF: 84, legB: -30, kneeB: 74, weapon: -30), PoseEase.Out)
        .Swing(P(lean: -16, head: -12, armF: 178, elbowF: 10, armB: 170, elbowB: 14, legF: 30, kneeF: 40, legB: -10, kneeB: 50, bodyY: 0.55f, weapon: -24),
            P(lean: 40, head: 0, armF: 54, elbowF: 0, armB: 46, elbowB: 6, legF: 56, kneeF: 74, legB: -36, kneeB: 30, bodyX: 0.16f, weapon: -64),
            windUpAt: 0.38f, holdAt: 0.45f, strikeAt: 0.50f, throughAt: 0.58f, settleAt: 0.82f, coil: 0.08f, through: 0.1f)
        .Key(1.00f, AxeGuard);

    private static readonly Pose SpearGuard = P(lean: 8, head: -4, armF: 50, elbowF: 40, armB: 30, elbowB: 60, legF: 26, kneeF: 20, legB: -24, kneeB: 14, weapon: -38);

    public static readonly PoseClip WarlordIdle = new PoseClip("warlordIdle")
        .Key(0, SpearGuard)
        .Key(0.5f, P(lean: 10, head: -2, armF: 52, elbowF: 38, armB: 32, elbowB: 58, legF: 27, kneeF: 26, legB: -25, kneeB: 20, weapon: -36))
        .Key(1, SpearGuard);

    // The spear level in front whatever the lean (its angle is kept against the arm's).
    private static Pose Thrust(float reach, float lean = 18) =>
        P(lean: lean, head: -8, armF: 84, elbowF: 2, armB: 70, elbowB: 30, legF: 40, kneeF: 26, legB: -36, kneeB: 6, bodyX: 0.1f + reach, weapon: -86 - lean);

    // Drawn back with the whole body: the weight on the back leg, the spear along the forearm.
    private static readonly Pose SpearDrawn = P(lean: -6, head: -4, armF: 30, elbowF: 108, armB: 40, elbowB: 64, legF: 30, kneeF: 30, legB: -26, kneeB: 28, bodyX: -0.12f, weapon: -142);

    /// <summary>The spear drawn back along the forearm and driven straight out (hit area live 0.27-0.4 s of 0.65 s).</summary>
    public static readonly PoseClip WarlordAttack = new PoseClip("warlordAttack")
        .Key(0.00f, SpearGuard)
        .Swing(SpearDrawn, Thrust(0.08f), windUpAt: 0.22f, holdAt: 0.36f, strikeAt: 0.43f, throughAt: 0.52f, settleAt: 0.72f,
            follow: Thrust(0.2f, lean: 26))
        .Key(1.00f, SpearGuard);

    /// <summary>
    /// Three thrusts in a blur, the last one drawn back furthest and throwing a lance of light (hit
    /// areas live from 0.3, 0.5 and 0.78 s of 1.3 s).
    /// </summary>
    public static readonly PoseClip WarlordSkill = new PoseClip("warlordSkill")
        .Key(0.00f, SpearGuard)
        .Key(0.15f, SpearDrawn, PoseEase.Out)
        .Key(0.23f, Thrust(0.08f), PoseEase.In)
        .Key(0.31f, SpearDrawn)
        .Key(0.385f, Thrust(0.1f), PoseEase.In)
        .Swing(SpearDrawn, Thrust(0.16f), windUpAt: 0.47f, holdAt: 0.55f, strikeAt: 0.60f, throughAt: 0.68f, settleAt: 0.88f, coil: 0.2f,
            follow: Thrust(0.3f, lean: 28))
        .Key(1.00f, SpearGuard);

    private static readonly Pose BladeGuard = P(lean: 14, head: -10, armF: 26, elbowF: 40, armB: 24, elbowB: 50, legF: 28, kneeF: 28, legB: -26, kneeB: 22, weapon: -30);

    public static readonly PoseClip DemonIdle = new PoseClip("demonIdle")
        .Key(0, BladeGuard)
        .Key(0.5f, P(lean: 18, head: -8, armF: 28, elbowF: 38, armB: 26, elbowB: 48, legF: 29, kneeF: 38, legB: -27, kneeB: 32, weapon: -28))
        .Key(1, BladeGuard);

    /// <summary>The great blade hauled back over the shoulder and swept across in front (hit area live 0.48-0.66 s of 1 s).</summary>
    public static readonly PoseClip DemonAttack = new PoseClip("demonAttack")
        .Key(0.00f, BladeGuard)
        .Swing(P(lean: -14, head: -8, armF: 150, elbowF: 30, armB: 130, elbowB: 30, legF: 20, kneeF: 24, legB: -26, kneeB: 22, bodyX: -0.08f, weapon: -10),
            P(lean: 30, head: -6, armF: 80, elbowF: 0, armB: 66, elbowB: 10, legF: 42, kneeF: 40, legB: -34, kneeB: 12, bodyX: 0.16f, weapon: -84),
            windUpAt: 0.30f, holdAt: 0.42f, strikeAt: 0.48f, throughAt: 0.60f, settleAt: 0.82f, through: 0.45f)
        .Key(1.00f, BladeGuard);

    /// <summary>Crouches, leaps high with the blade raised in both hands, and slams it down on landing.</summary>
    // Leaps at 0.3 s, lands in the burst at 1.9 s of 2.3 s.
    public static readonly PoseClip DemonSkill = new PoseClip("demonSkill")
        .Key(0.00f, BladeGuard)
        .Key(0.11f, P(lean: 26, head: -10, armF: 10, elbowF: 40, armB: 6, elbowB: 50, legF: 56, kneeF: 96, legB: -30, kneeB: 84, weapon: -30), PoseEase.Out)
        .Key(0.22f, P(lean: -10, head: -14, armF: 172, elbowF: 10, armB: 166, elbowB: 14, legF: 20, kneeF: 60, legB: -30, kneeB: 70, weapon: -20))
        .Swing(P(lean: -16, head: -16, armF: 178, elbowF: 20, armB: 172, elbowB: 24, legF: 40, kneeF: 90, legB: -10, kneeB: 90, weapon: -14),
            P(lean: 42, head: 0, armF: 64, elbowF: 0, armB: 56, elbowB: 6, legF: 60, kneeF: 80, legB: -36, kneeB: 30, bodyX: 0.2f, weapon: -70),
            windUpAt: 0.60f, holdAt: 0.76f, strikeAt: 0.82f, throughAt: 0.88f, settleAt: 0.94f, coil: 0.1f, through: 0.12f)
        .Key(1.00f, BladeGuard);

    // ---- HUD pictures ----------------------------------------------------------------------------

    /// <summary>
    /// The boss's HUD picture: its own figure from the chest up in its idle pose, facing left as it
    /// does in the arena, over a dark backing washed with its accent colour.
    /// </summary>
    public static Sprite Portrait(string name, FighterStyle style, PoseClip idle, int size = 96)
    {
        var canvas = new PixelCanvas(size, size);
        var top = Color.Lerp(Color.Hex("#0E1118"), style.Accent, 0.35f);
        var bottom = Color.Hex("#0B0D12");
        canvas.VerticalGradient(0, size, (0f, top), (1f, bottom));
        canvas.Glow(new Vector2(size * 0.5f, size * 0.42f), size * 0.55f, style.Accent.WithAlpha(0.35f));

        // The head sits near 1.62 figure units up; frame it with room for horns and crests.
        float s = style.Scale;
        float half = 0.42f * s * MathF.Max(1f, style.HeadSize);
        var centre = new Vector2(0.04f * s, 1.58f * s);
        float ppu = size / (2 * half);
        var g = new CanvasGraphics(canvas);
        var painter = new Painter(g);
        // Figure units (y up) to picture pixels (y down), mirrored so the boss faces left.
        painter.Push(Matrix3x2.CreateScale(-ppu, -ppu) * Matrix3x2.CreateTranslation(size * 0.5f + centre.X * ppu, size * 0.5f + centre.Y * ppu));
        FigureDrawer.Draw(painter, style, idle.Sample(0), idle.Grounded, Color.White, false);
        return canvas.ToSprite(name);
    }

    /// <summary>Paints a figure in a pose into a picture (HUD pictures, previews).</summary>
    public static PixelCanvas PaintFigure(FighterStyle style, in Pose pose, bool grounded, int width, int height, float ppu, Vector2 origin, PixelCanvas? into = null)
    {
        var canvas = into ?? new PixelCanvas(width, height);
        var painter = new Painter(new CanvasGraphics(canvas));
        painter.Push(Matrix3x2.CreateScale(ppu, -ppu) * Matrix3x2.CreateTranslation(origin));
        FigureDrawer.Draw(painter, style, pose, grounded, Color.White, false);
        return canvas;
    }
}
