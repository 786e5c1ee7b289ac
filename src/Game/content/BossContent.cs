using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The six bosses, "Boss/Boss2001" to "Boss/Boss2006" (stage i fights boss 2001 + i): their
/// templates, stat records, shields, timing, HUD pictures, sounds, hit areas and state machines.
/// </summary>
/// <remarks>
/// Balance. The player starts with 2000 HP and 300 MP, hits for 20/30/50 with the three-step chain
/// (100 a chain in about 1.1 s), gains 10 MP per landed hit and has skills of 120/160/220 for
/// 60/90/120 MP that launch the boss and go through its shield. A player who knows the controls
/// opens with skills, hits the launched boss again with attacks 1 and 2 (those reach HP through a
/// standing shield), steps in for the chain and steps out of the strikes it sees coming: measured
/// with the scripted player of FightTests that is 35 to 45 damage a second over a whole fight,
/// time spent closing in and dodging included.
///
/// Someone who only stands and taps gets far less. Every tap on a standing boss feeds the shield,
/// and attack 3 on a shield launches nobody; after one stagger the boss keeps its footing for
/// <see cref="Boss.poiseTime"/>, and inside its own attacks it is not staggered at all, so taps do
/// not lock it; a juggle ends after <see cref="Boss.maxJuggle"/> relaunches; bosses stand heavy
/// (friction <see cref="BossFriction"/>) and every boss strikes from 2.5 units or more, just past
/// the reach of a chain thrown from where the player stands, lunging into its strike.
///
/// A boss's damage a second on a player in its range is roughly
/// (1 / thinkTime) x p(attack) x p(connect, about 0.7) x (mean strike), where a strike lands
/// AttackPoints[0] with probability 0.3/0.6/0.9 (Easy/Middle/Hard) and otherwise knocks the player
/// down for SkillAttackPoints[0]; skills come on top:
///   2001 Easy   think 0.8:  1.25 x 0.3 x 0.7 x (0.3 x 50 + 0.7 x 90  = 78)   ~ 20/s
///   2002 Easy   think 0.8:  1.25 x 0.3 x 0.7 x (0.3 x 55 + 0.7 x 95  = 83)   ~ 22/s
///   2003 Middle think 0.8:  1.25 x 0.6 x 0.7 x (0.6 x 60 + 0.4 x 110 = 80)   ~ 42/s
///   2004 Middle think 0.85: 1.18 x 0.6 x 0.7 x (0.6 x 70 + 0.4 x 140 = 98)   ~ 49/s
///   2005 Hard   think 0.7:  1.43 x 0.9 x 0.7 x (0.9 x 75 + 0.1 x 150 = 83)   ~ 74/s
///   2006 Hard   think 0.6:  1.67 x 0.9 x 0.7 x (0.9 x 95 + 0.1 x 200 = 106)  ~ 110/s: twenty seconds
///        in front of it is a lost fight, so it has to be fought in bursts, and its leap crosses
///        five units to land on a player who backed off.
/// HP and shield grow from 1200 + 400 (2001: beaten in 35 to 50 s, most HP kept, at 35 to 45
/// damage a second) to 2800 + 900 (2006: a fight that uses most of the 99 s clock). Measured with
/// the scripted player (seeds 1 to 4): 2001 won in 36 to 52 s with 1800 to 2000 HP left; 2002 to
/// 2004 won in 55 to 81 s; 2005 beat the scripted player (its reach punishes a bot that walks straight
/// in); 2006 was won near the end of the clock (93 to 95 s) with about 1700 HP left. The player
/// who only taps loses to every boss (against 2001 on time with the boss at 250 to 930 HP, against
/// the others by being beaten), and an idle player is beaten by 2006 well inside the clock.
/// </remarks>
public static class BossContent
{
    public const string PathPrefix = "Boss/Boss";
    public const int FirstId = 2001;
    public const int Count = 6;

    public const string AttackChild = "Attack";
    public const string AttackTriggerPath = "Attack/AtkTrigger";
    public const string SkillChild = "Skill";
    public const string SkillTriggerPath = "Skill/SkillTrigger";
    public const string SkillEffectChild = "SkillEffect";
    public const string SkillFxChild = "SkillFx";
    public const string IconPrefix = "UI/Hud/Boss";

    /// <summary>The template path of boss <paramref name="id"/>.</summary>
    public static string PathOf(int id) => PathPrefix + id;

    /// <summary>One boss: look, record, tuning, clips and hit areas.</summary>
    public sealed class BossDef
    {
        public int Id;
        /// <summary>The name and title on the boss's bar.</summary>
        public string Name = "", Title = "";
        public Boss.BossGrade Grade;
        public FighterStyle Style = FighterClips.PlayerStyle;
        public PoseClip Idle = FighterClips.Idle, Attack = FighterClips.Idle, Skill = FighterClips.Idle;
        public int HP, MP, AddMP, Atk, SkillAtk, SkillCost, Shield;
        public float ThinkTime = 1, DisAtkMin = 2, MoveSpeed = 3;
        public float AttackLength, SkillLength;
        /// <summary>Active windows (seconds) of the attack's hit area.</summary>
        public (float from, float to)[] AttackWindows = [];
        /// <summary>Forward lunge speed at the strike.</summary>
        public float Lunge = 2f;
        public Vector2 AttackBox, AttackOffset;
        /// <summary>The skill's own hit area (not used by 2001, whose skill is a flying wave).</summary>
        public Vector2 SkillBox, SkillOffset;
        public (float from, float to)[] SkillWindows = [];
        /// <summary>Windows of the attack's hit area during the skill (the warlord's first thrusts).</summary>
        public (float from, float to)[] SkillAttackWindows = [];
        public BossSkillKind FxKind;
        public float FxFrom, FxTo, FxDuration = 0.8f;
        public Color FxCore = Color.White, FxGlow = Color.White;
        /// <summary>A dash in the skill: speed and time (0 = none).</summary>
        public float SkillDash, SkillDashAt;
    }

    public static readonly BossDef[] All =
    [
        new()
        {
            Id = 2001, Name = "BRASK", Title = "Knuckles of the Docks", Grade = Boss.BossGrade.Easy, Style = BossArt.Brawler,
            Idle = BossArt.BrawlerIdle, Attack = BossArt.BrawlerAttack, Skill = BossArt.BrawlerSkill,
            HP = 1200, MP = 100, AddMP = 20, Atk = 50, SkillAtk = 90, SkillCost = 100, Shield = 400,
            ThinkTime = 0.8f, DisAtkMin = 2.6f, MoveSpeed = 3.2f,
            AttackLength = 0.55f, AttackWindows = [(0.16f, 0.33f)], Lunge = 8f,
            AttackBox = new(1.2f, 0.9f), AttackOffset = new(1.1f, 1.15f),
            SkillLength = 1.0f, FxKind = BossSkillKind.ChiWave, FxFrom = 0.5f, FxDuration = 0.85f,
            FxCore = Color.Hex("#FFF6D8"), FxGlow = Color.Hex("#FFB23F"),
            SkillBox = new(0.9f, 1.1f),
        },
        new()
        {
            Id = 2002, Name = "SHEN ORU", Title = "the Wind Monk", Grade = Boss.BossGrade.Easy, Style = BossArt.Monk,
            Idle = BossArt.MonkIdle, Attack = BossArt.MonkAttack, Skill = BossArt.MonkSkill,
            HP = 1500, MP = 100, AddMP = 20, Atk = 55, SkillAtk = 95, SkillCost = 100, Shield = 500,
            ThinkTime = 0.8f, DisAtkMin = 2.5f, MoveSpeed = 3f,
            AttackLength = 0.75f, AttackWindows = [(0.33f, 0.48f)], Lunge = 4f,
            AttackBox = new(1.9f, 1.3f), AttackOffset = new(1.3f, 1.1f),
            SkillLength = 1.2f, SkillBox = new(3.4f, 2f), SkillOffset = new(0, 1f),
            SkillWindows = [(0.2f, 0.4f), (0.5f, 0.7f), (0.8f, 1.0f)],
            FxKind = BossSkillKind.Whirlwind, FxFrom = 0.12f, FxTo = 1.15f, FxDuration = 1.05f,
            FxCore = Color.Hex("#F2FDFF"), FxGlow = Color.Hex("#9FE8FF"),
        },
        new()
        {
            Id = 2003, Name = "KAGERO", Title = "the Wandering Blade", Grade = Boss.BossGrade.Middle, Style = BossArt.Ronin,
            Idle = BossArt.RoninIdle, Attack = BossArt.RoninAttack, Skill = BossArt.RoninSkill,
            HP = 1800, MP = 120, AddMP = 20, Atk = 60, SkillAtk = 110, SkillCost = 120, Shield = 600,
            ThinkTime = 0.8f, DisAtkMin = 2.5f, MoveSpeed = 3.4f,
            AttackLength = 0.7f, AttackWindows = [(0.3f, 0.44f)], Lunge = 5f,
            AttackBox = new(1.9f, 1.4f), AttackOffset = new(1.25f, 1.2f),
            SkillLength = 0.9f, SkillBox = new(3.0f, 1.6f), SkillOffset = new(1.5f, 1.05f),
            SkillWindows = [(0.36f, 0.56f)], SkillDash = 8f, SkillDashAt = 0.36f,
            FxKind = BossSkillKind.Crescent, FxFrom = 0.36f, FxTo = 0.9f, FxDuration = 0.5f,
            FxCore = Color.Hex("#FFFFFF"), FxGlow = Color.Hex("#7FA8FF"),
        },
        new()
        {
            Id = 2004, Name = "OGRUN", Title = "the Stone Breaker", Grade = Boss.BossGrade.Middle, Style = BossArt.Brute,
            Idle = BossArt.BruteIdle, Attack = BossArt.BruteAttack, Skill = BossArt.BruteSkill,
            HP = 2100, MP = 150, AddMP = 25, Atk = 70, SkillAtk = 140, SkillCost = 150, Shield = 700,
            ThinkTime = 0.85f, DisAtkMin = 2.5f, MoveSpeed = 2.6f,
            AttackLength = 0.9f, AttackWindows = [(0.42f, 0.58f)], Lunge = 4f,
            AttackBox = new(2.0f, 1.7f), AttackOffset = new(1.4f, 1.1f),
            SkillLength = 1.2f, SkillBox = new(3.8f, 1.0f), SkillOffset = new(2.4f, 0.5f),
            SkillWindows = [(0.6f, 0.85f)],
            FxKind = BossSkillKind.GroundShock, FxFrom = 0.6f, FxTo = 1.2f, FxDuration = 0.6f,
            FxCore = Color.Hex("#8A7A66"), FxGlow = Color.Hex("#FF8A3A"),
        },
        new()
        {
            Id = 2005, Name = "VARETH", Title = "Lord of the Red Lance", Grade = Boss.BossGrade.Hard, Style = BossArt.Warlord,
            Idle = BossArt.WarlordIdle, Attack = BossArt.WarlordAttack, Skill = BossArt.WarlordSkill,
            HP = 2400, MP = 150, AddMP = 25, Atk = 75, SkillAtk = 150, SkillCost = 150, Shield = 800,
            ThinkTime = 0.7f, DisAtkMin = 2.6f, MoveSpeed = 3f,
            AttackLength = 0.65f, AttackWindows = [(0.27f, 0.4f)], Lunge = 2f,
            AttackBox = new(2.3f, 0.8f), AttackOffset = new(1.85f, 1.35f),
            SkillLength = 1.3f, SkillBox = new(3.8f, 0.8f), SkillOffset = new(2.9f, 1.35f),
            SkillAttackWindows = [(0.3f, 0.42f), (0.5f, 0.62f)], SkillWindows = [(0.78f, 1.0f)],
            FxKind = BossSkillKind.Lance, FxFrom = 0.78f, FxTo = 1.3f, FxDuration = 0.5f,
            FxCore = Color.Hex("#FFFBE8"), FxGlow = Color.Hex("#FFC83A"),
        },
        new()
        {
            Id = 2006, Name = "MALGOTH", Title = "the Ember Demon", Grade = Boss.BossGrade.Hard, Style = BossArt.Demon,
            Idle = BossArt.DemonIdle, Attack = BossArt.DemonAttack, Skill = BossArt.DemonSkill,
            HP = 2800, MP = 200, AddMP = 25, Atk = 95, SkillAtk = 200, SkillCost = 200, Shield = 900,
            ThinkTime = 0.6f, DisAtkMin = 2.6f, MoveSpeed = 2.8f,
            AttackLength = 1.0f, AttackWindows = [(0.48f, 0.66f)], Lunge = 2.5f,
            AttackBox = new(2.4f, 2.1f), AttackOffset = new(1.5f, 1.3f),
            // The leap: the blade comes down under the demon as it flies over, and lands in a burst.
            SkillLength = 2.3f, SkillBox = new(2.8f, 4.4f), SkillOffset = new(0.5f, -0.6f),
            SkillWindows = [(0.5f, 2.05f)],
            FxKind = BossSkillKind.HellBurst, FxFrom = 1.9f, FxTo = 2.3f, FxDuration = 0.7f,
            FxCore = Color.Hex("#B43CFF"), FxGlow = Color.Hex("#FF5A1F"),
        },
    ];

    /// <summary>Floor friction of a boss's body (fighters have 1.5).</summary>
    public const float BossFriction = 4f;

    /// <summary>Seconds into boss 2006's skill at which it leaps.</summary>
    public const float LeapAt = 0.3f;

    /// <summary>Registers every boss template, its picture and its state machine.</summary>
    public static void Register(AssetRegistry assets)
    {
        foreach (var def in All)
        {
            var d = def;
            var icon = new Lazy<Sprite>(() => BossArt.Portrait(IconPrefix + d.Id, d.Style, d.Idle));
            assets.Register(IconPrefix + d.Id, () => icon.Value);
            var machine = new Lazy<StateMachineDefinition>(() => BuildMachine(d));
            assets.Register("Anim/Boss" + d.Id, () => machine.Value);
            assets.Register(PathOf(d.Id), () => new Template("Boss" + d.Id, () => Build(assets, d, machine.Value, icon.Value)));
        }
    }

    /// <summary>
    /// What the bar of boss <paramref name="id"/> says: its name and, in the accent colour, its title
    /// ("BOSS" for a boss of no list, a test's or the tutorial's).
    /// </summary>
    public static string BarName(int id)
    {
        foreach (var d in All)
            if (d.Id == id) return $"{d.Name}  <color=#FFC56BFF>{d.Title}</color>";
        return "BOSS";
    }

    /// <summary>The definition of boss <paramref name="id"/>.</summary>
    public static BossDef Def(int id)
    {
        foreach (var d in All) if (d.Id == id) return d;
        throw new ArgumentException($"there is no boss {id}; the bosses are {FirstId} to {FirstId + Count - 1}", nameof(id));
    }

    // ---- the state machine --------------------------------------------------------------

    public static StateMachineDefinition BuildMachine(BossDef def) => FighterContent.BuildMachine("Boss" + def.Id, d =>
    {
        var attack = d.State("attack", "atk", def.AttackLength).Event(0, nameof(Actor.ResetAttack));
        foreach (var (from, to) in def.AttackWindows)
        {
            attack.Activate(from, to, AttackTriggerPath);
            attack.Event(from, nameof(Actor.MoveForward), def.Lunge);
        }

        var skill = d.State("skill", "skill", def.SkillLength).Event(0, nameof(Actor.ResetSkill));
        if (def.Id == 2001)
            skill.Activate(def.FxFrom, SkillEffectChild, true);
        else
        {
            foreach (var (from, to) in def.SkillWindows) skill.Activate(from, to, SkillTriggerPath);
            skill.Activate(def.FxFrom, def.FxTo, SkillFxChild);
        }
        foreach (var (from, to) in def.SkillAttackWindows) skill.Activate(from, to, AttackTriggerPath);
        if (def.SkillDash > 0) skill.Event(def.SkillDashAt, nameof(Actor.MoveForward), def.SkillDash);
        if (def.Id == 2006) skill.Event(LeapAt, nameof(Boss2006.JumpForward));

        // The skill wins when both are asked for at once.
        foreach (var from in (string[])["idle", "walk"])
        {
            d.Transition(from, "skill").WhenInt("skill", Compare.Greater, 0);
            d.Transition(from, "attack").WhenInt("atk", Compare.Greater, 0);
        }
        d.Transition("attack", "idle").AtExitTime(1);
        d.Transition("skill", "idle").AtExitTime(1);
    });

    // ---- the template ----------------------------------------------------------------------

    private static SceneObject Build(AssetRegistry assets, BossDef def, StateMachineDefinition machine, Sprite icon)
    {
        var anims = FighterClips.Base().Extend()
            .State("idle", def.Idle).State("attack", def.Attack).State("skill", def.Skill);
        var record = new ActorData
        {
            HP = def.HP, MP = def.MP, addMPValue = def.AddMP,
            AttackPoints = [def.Atk, 0, 0], SkillAttackPoints = [def.SkillAtk, 0, 0], SkillCostMP = [def.SkillCost, 0, 0],
        };
        var sounds = BossSounds.For(def.Id);
        var obj = FighterContent.BuildFighter<Boss>(assets, "Boss" + def.Id, Tag.Boss, def.Id, def.Style, anims, record, b =>
        {
            b.bossGrade = def.Grade;
            b.thinkTime = def.ThinkTime;
            b.dis_atk_min = def.DisAtkMin;
            b.moveSpeed = def.MoveSpeed;
            b.ShieldHP = def.Shield;
            b.mIcon = icon;
            b.airLightSound = sounds.airLight;
            b.airHeavySound = sounds.airHeavy;
            b.damageSound = sounds.damage;
            b.bigDamageSound = sounds.bigDamage;
            b.deadSound = sounds.dead;
            b.downSound = sounds.down;
        }, machine);
        var boss = obj.GetComponent<Boss>()!;
        // Bosses stand their ground: a light hit slides them a short way only, so a player who never
        // steps in soon finds the boss out of reach (and inside its own).
        obj.GetComponent<Body>()!.Friction = BossFriction;

        var attackObj = obj.CreateChild(AttackChild);
        var atkTrigger = HitArea(attackObj, "AtkTrigger", def.AttackBox, def.AttackOffset, boss);
        if (def.Id == 2001)
        {
            var wave = obj.CreateChild(SkillEffectChild);
            var waveTrigger = wave.Add(new ActorEventTrigger { triggerTarget = TriggerTarget.Player, myActor = boss });
            wave.Add(new BoxCollider { Size = def.SkillBox, IsTrigger = true });
            wave.Layer = Layers.Get(ActorEventTrigger.HitAreaLayer);
            wave.Add(new SkillProjectile { speed = 8f, flightTime = def.FxDuration, start = new Vector2(0.8f, 1.05f) });
            wave.Add(Fx(def, 1f));
            wave.SetActive(false);
            attackObj.Add(new BossAttack2001 { atkTrigger = atkTrigger, skillEffect = waveTrigger });
        }
        else
        {
            attackObj.Add(new BossAttack { atkTrigger = atkTrigger });
            var skillObj = obj.CreateChild(SkillChild);
            var skillTrigger = HitArea(skillObj, "SkillTrigger", def.SkillBox, def.SkillOffset, boss);
            skillObj.Add(new BossAttack { atkTrigger = skillTrigger });
            var fx = obj.CreateChild(SkillFxChild);
            fx.Add(Fx(def, def.Style.Scale));
            if (def.FxKind is BossSkillKind.GroundShock or BossSkillKind.HellBurst)
            {
                fx.Add(SlamDust());
                fx.Add(new AutoEmit { count = 36, rate = 10f });
            }
            fx.SetActive(false);
        }
        if (def.Id == 2006) obj.Add(new Boss2006 { boss = boss });
        return obj;
    }

    private static ActorEventTrigger HitArea(SceneObject parent, string name, Vector2 size, Vector2 offset, Boss boss)
    {
        var area = parent.CreateChild(name);
        area.Layer = Layers.Get(ActorEventTrigger.HitAreaLayer);
        area.Add(new BoxCollider { Size = size, Offset = offset, IsTrigger = true });
        var trigger = area.Add(new ActorEventTrigger { triggerTarget = TriggerTarget.Player, myActor = boss });
        area.SetActive(false);
        return trigger;
    }

    private static BossSkillFx Fx(BossDef def, float size) => new()
    {
        Kind = def.FxKind, Core = def.FxCore, Glow = def.FxGlow, Duration = def.FxDuration, Size = size,
    };

    /// <summary>Dust and grit thrown up by a slam into the floor.</summary>
    private static ParticleEmitter SlamDust() => new()
    {
        Capacity = 48, Rate = 0,
        StartColor = new Color(0.78f, 0.7f, 0.6f, 0.85f), EndColor = new Color(0.55f, 0.5f, 0.45f, 0f),
        StartSize = 0.22f, EndSize = 0.7f, LifetimeMin = 0.4f, LifetimeMax = 0.8f,
        SpeedMin = 2f, SpeedMax = 6f, Direction = 90, Spread = 150, Gravity = 2f, Drag = 3f,
        ShapeRadius = 0.8f, SortingLayer = "Effects", SortingOrder = 1,
    };
}
