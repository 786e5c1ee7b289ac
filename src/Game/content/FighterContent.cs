using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The fighters' assets: the two fighter templates of the battle scene, the fighters' animation
/// state machine, the landing dust, the hit effect, the streak and its pictures, and the materials.
/// Later fighters (the player's controller, the bosses) build on <see cref="BuildMachine"/>,
/// <see cref="BuildFighter{T}"/> and <see cref="FighterClips"/>.
/// </summary>
public static class FighterContent
{
    public const string PlayerTemplate = "Player/Player";
    public const string DummyBossTemplate = "Boss/Dummy";
    public const string DustBoomFloor = Actor.DustBoomFloorPath;
    public const string HitEffect = "Effect/Hit";
    public const string StreakEffect = BossAttack.StreakPath;
    public const string MachinePath = "Anim/Fighter";
    public const int PlayerId = 5001;
    public const int DummyBossId = 2000;

    /// <summary>Collision layer of every fighter (fighters pass through each other).</summary>
    public const string FighterLayer = Actor.FighterLayer;
    /// <summary>Collision layer of the arena's side walls.</summary>
    public const string WallLayer = Actor.WallLayer;

    public static readonly Vector2 ColliderSize = new(0.8f, 1.8f);

    public static void Register(AssetRegistry assets)
    {
        assets.Register("long/ghost", FighterMaterials.Ghost);
        assets.Register("Sprites/Default", FighterMaterials.Default);
        assets.Register("GUI/Text Shader", FighterMaterials.TextShader);
        assets.Register(MachinePath, () => BuildMachine("Fighter"));
        assets.Register(DustBoomFloor, () => new Template("DustBoomFloor", BuildDust));
        assets.Register(HitEffect, () => new Template("HitEffect", BuildHitEffect));
        var streaks = StreakSprites();
        for (int i = 0; i < streaks.Length; i++) assets.Register($"Effect/Streak{i + 1}", streaks[i]);
        assets.Register(StreakEffect, () => new Template("Streak", () => BuildStreak(streaks)));

        PlayerContent.Register(assets);
        assets.Register(DummyBossTemplate, () => new Template("Boss", () =>
            BuildFighter<TrainingFighter>(assets, "Boss", Tag.Boss, DummyBossId, FighterClips.DummyBossStyle, FighterClips.Base(),
                new ActorData { HP = 3000, MP = 200, addMPValue = 10, AttackPoints = [60, 0, 0], SkillAttackPoints = [150, 0, 0], SkillCostMP = [100, 0, 0] })));
    }

    // ---- the fighter -------------------------------------------------------------

    /// <summary>
    /// A fighter tree: dynamic body, a box collider from the feet up, the figure, the animation
    /// state machine, the fighter component T, its afterimage trail and its shadow child "shadow".
    /// <paramref name="data"/> is copied, so every fighter made from a template has its own record.
    /// </summary>
    public static SceneObject BuildFighter<T>(AssetRegistry assets, string name, string tag, int id, FighterStyle style, FighterAnimSet anims,
        ActorData data, Action<T>? configure = null, StateMachineDefinition? machine = null) where T : Actor, new()
    {
        var obj = new SceneObject(name) { Tag = tag, Layer = Layers.Get(FighterLayer) };
        obj.Add(new Body { GravityScale = 1f, Friction = 1.5f, Mass = 1f });
        var size = ColliderSize * new Vector2(MathF.Sqrt(style.Scale), style.Scale);
        obj.Add(new BoxCollider { Size = size, Offset = new Vector2(0, size.Y / 2) });
        var sm = obj.Add(new StateMachine(machine ?? assets.Load<StateMachineDefinition>(MachinePath)));
        var figure = obj.Add(new FigureRenderer { Style = style, Anims = anims, Machine = sm, SortingOrder = tag == Tag.Player ? 2 : 0 });
        var actor = new T
        {
            ID = id,
            m_ActorData = data.Clone(),
            hitEffect = assets.TryLoad<Template>(HitEffect),
            dustBoomFloorTemplate = assets.TryLoad<Template>(DustBoomFloor),
            m_Animator = sm,
        };
        configure?.Invoke(actor);
        obj.Add(actor);
        obj.Add(new CanYin { isEmit = false });
        _ = figure;

        var shadow = obj.CreateChild("shadow");
        shadow.Transform.LocalPosition = new Vector3(0, 0.01f, 0);
        shadow.Add(new MyShadow());
        shadow.Add(new ShadowRenderer { RadiusX = 0.55f * style.Scale * style.Bulk, RadiusY = 0.12f * style.Scale });
        return obj;
    }

    /// <summary>
    /// The parameters every fighter's machine has and the states every fighter shares (standing,
    /// walking, jumping, gliding, hits, the knock-down chain, death and revival); the first is "idle".
    /// </summary>
    public static StateMachineDefinition DeclareCommon(StateMachineDefinition d)
    {
        d.Int("atk").Int("skill").Bool("move").Bool("jump").Bool("fly").Bool("stiff").Float("bigDamage")
            .Trigger("damage").Trigger("dead").Trigger("relive");

        d.State("idle", "idle", 1.6f, loop: true);
        d.State("walk", "move", 0.8f, loop: true);
        d.State("jump", "jump", 1.2f);
        d.State("fly", "fly", 0.6f, loop: true);
        d.State("hit", "damage", 0.35f);
        d.State("stiff", "damage", 0.6f);
        d.State("bigDamageUp", "bigDamage", 0.4f, loop: true);
        d.State("bigDamageDown", "bigDamage", 0.4f, loop: true);
        d.State("bigDamageFall", "bigDamage", 0.3f, loop: true);
        d.State("bigDamageLand", "bigDamage", 0.3f);
        d.State("lie", "bigDamage", 2f, loop: true);
        d.State("getUp", "getUp", 0.45f);
        d.State("dead", "dead", 0.9f);
        d.State("deadLie", "dead", 2f, loop: true);
        d.State("relive", "relive", 0.8f);
        return d;
    }

    /// <summary>
    /// The walking and jumping every fighter shares: idle and walk on "move", a jump from either on
    /// "jump", a glide out of the jump on "fly", back to idle when the jump ends. The glide ends when
    /// "fly" clears, or, with <paramref name="glideEndsWithJump"/>, only with the landing (the
    /// player's "fly" is a one-frame pulse).
    /// </summary>
    public static void DeclareMovement(StateMachineDefinition d, bool glideEndsWithJump)
    {
        d.Transition("idle", "walk").WhenBool("move", true);
        d.Transition("walk", "idle").WhenBool("move", false);
        d.Transition("idle", "jump").WhenBool("jump", true);
        d.Transition("walk", "jump").WhenBool("jump", true);
        d.Transition("jump", "fly").WhenBool("fly", true);
        d.Transition("jump", "idle").WhenBool("jump", false);
        if (glideEndsWithJump) d.Transition("fly", "idle").WhenBool("jump", false);
        else d.Transition("fly", "idle").WhenBool("fly", false);
    }

    /// <summary>
    /// The fighters' state machine. <paramref name="extend"/> adds a fighter's own states (attacks,
    /// skills) before the machine is locked; <see cref="AddHitReactions"/> lets those states be hit.
    /// </summary>
    public static StateMachineDefinition BuildMachine(string name, Action<StateMachineDefinition>? extend = null)
    {
        var d = DeclareCommon(new StateMachineDefinition(name));
        d.StartIn("idle");

        // Checked first, from every state.
        d.FromAny("dead").WhenTrigger("dead").NoReenter();
        d.FromAny("relive").WhenTrigger("relive");
        d.FromAny("bigDamageUp").WhenFloat("bigDamage", Compare.Greater, 0.05f).WhenFloat("bigDamage", Compare.Less, 0.15f).NoReenter();

        DeclareMovement(d, glideEndsWithJump: false);
        DeclareRecovery(d);

        foreach (var s in (string[])["idle", "walk", "jump", "fly", "hit", "stiff", "getUp", "relive"]) AddHitReactions(d, s);
        extend?.Invoke(d);
        return d;
    }

    /// <summary>
    /// The ways every fighter gets back on its feet: out of a light or stiff hit, through the
    /// knock-down phases of "bigDamage" to landing, lying and getting up, and from death or revival.
    /// </summary>
    public static void DeclareRecovery(StateMachineDefinition d)
    {
        d.Transition("hit", "idle").AtExitTime(1);
        d.Transition("stiff", "idle").AtExitTime(1);

        foreach (var air in (string[])["bigDamageUp", "bigDamageDown", "bigDamageFall"])
        {
            if (air != "bigDamageDown" && air != "bigDamageFall")
                d.Transition(air, "bigDamageDown").WhenFloat("bigDamage", Compare.Greater, 0.15f).WhenFloat("bigDamage", Compare.Less, 0.25f);
            if (air != "bigDamageFall")
                d.Transition(air, "bigDamageFall").WhenFloat("bigDamage", Compare.Greater, 0.25f).WhenFloat("bigDamage", Compare.Less, 0.35f);
            d.Transition(air, "bigDamageLand").WhenFloat("bigDamage", Compare.Greater, 0.35f);
            d.Transition(air, "idle").WhenFloat("bigDamage", Compare.Less, 0.05f);
        }
        d.Transition("bigDamageLand", "getUp").WhenFloat("bigDamage", Compare.Less, 0.05f);
        d.Transition("bigDamageLand", "lie").AtExitTime(1);
        d.Transition("lie", "getUp").WhenFloat("bigDamage", Compare.Less, 0.05f);
        d.Transition("getUp", "idle").AtExitTime(1);
        d.Transition("dead", "deadLie").AtExitTime(1);
        d.Transition("relive", "idle").AtExitTime(1);

        // A hit on a fighter that is down (or dead) is only a twitch: the trigger is used up there,
        // so it cannot fire late once the fighter is back on its feet.
        d.Transition("bigDamageLand", "lie").WhenTrigger("damage");
        d.Transition("lie", "lie").WhenTrigger("damage");
        d.Transition("deadLie", "deadLie").WhenTrigger("damage");
    }

    /// <summary>Lets a standing state react to a light hit: the stiff reaction when "stiff" is set, the light one otherwise.</summary>
    public static void AddHitReactions(StateMachineDefinition d, string fromState)
    {
        d.Transition(fromState, "stiff").WhenTrigger("damage").WhenBool("stiff", true);
        d.Transition(fromState, "hit").WhenTrigger("damage");
    }

    // ---- effects -----------------------------------------------------------------

    private static SceneObject BuildDust()
    {
        var obj = new SceneObject("DustBoomFloor");
        obj.Add(new ParticleEmitter
        {
            Capacity = 64, Rate = 0,
            StartColor = new Color(0.80f, 0.74f, 0.64f, 0.8f), EndColor = new Color(0.62f, 0.57f, 0.52f, 0f),
            StartSize = 0.2f, EndSize = 0.6f, LifetimeMin = 0.35f, LifetimeMax = 0.75f,
            SpeedMin = 1.5f, SpeedMax = 4.5f, Direction = 90, Spread = 176, Gravity = -0.6f, Drag = 3.5f,
            ShapeRadius = 0.25f, SortingLayer = "Effects", SortingOrder = 1,
        });
        return obj;
    }

    private static SceneObject BuildHitEffect()
    {
        var obj = new SceneObject("HitEffect");
        obj.Add(new AutoDestroy { time = 0.6f });
        var sparks = obj.CreateChild("sparks");
        sparks.Add(new ParticleEmitter
        {
            Capacity = 32, Rate = 0,
            StartColor = new Color(1f, 0.95f, 0.6f, 1f), EndColor = new Color(1f, 0.45f, 0.1f, 0f),
            StartSize = 0.13f, EndSize = 0.03f, LifetimeMin = 0.12f, LifetimeMax = 0.32f,
            SpeedMin = 4f, SpeedMax = 9f, Direction = 0, Spread = 80, Gravity = 8f, Drag = 2f,
            Shape = ParticleShape.Square, SortingLayer = "Effects", SortingOrder = 3,
        });
        sparks.Add(new AutoEmit { count = 18, rate = 10f });
        var flash = obj.CreateChild("flash");
        flash.Add(new HitFlash { SortingLayer = "Effects", SortingOrder = 2 });
        return obj;
    }

    private static SceneObject BuildStreak(Sprite[] sprites)
    {
        var obj = new SceneObject("Streak");
        obj.Add(new Streak { streakSprites = sprites });
        obj.Add(new AutoDestroy { time = 0.3f });
        obj.CreateChild("streak").Add(new SpriteRenderer { SortingLayer = "Effects", SortingOrder = 4 });
        return obj;
    }

    /// <summary>Three slash pictures: a straight cut, a crescent and a double cut.</summary>
    public static Sprite[] StreakSprites() =>
    [
        Sprite.Paint("streak_cut", 256, 48, (x, y) => Slash(x, y, 256, 48, 0f, 0.32f, false)),
        Sprite.Paint("streak_crescent", 256, 96, (x, y) => Slash(x, y, 256, 96, 0.55f, 0.22f, false)),
        Sprite.Paint("streak_double", 256, 72, (x, y) => Slash(x, y, 256, 72, 0.12f, 0.18f, true)),
    ];

    private static Color Slash(int px, int py, int w, int h, float bend, float thickness, bool twin)
    {
        float u = px / (float)(w - 1);                // 0..1 along the cut
        float v = (py / (float)(h - 1)) * 2f - 1f;     // -1..1 across
        float centre = bend * (1 - 4 * (u - 0.5f) * (u - 0.5f)) - bend * 0.5f;
        float taper = MathF.Sin(MathF.PI * u);         // thin at both ends
        float half = thickness * taper;
        float d = MathF.Abs(v - centre);
        if (twin) d = MathF.Min(MathF.Abs(v - centre - 0.38f), MathF.Abs(v - centre + 0.38f));
        if (half <= 0.001f || d > half) return Color.Clear;
        float k = 1 - d / half;
        // A white-hot core with a warm rim.
        var rim = new Color(1f, 0.62f, 0.2f, k);
        var core = new Color(1f, 1f, 0.95f, 1f);
        return k > 0.55f ? Color.Lerp(rim, core, (k - 0.55f) / 0.45f) with { A = MathF.Min(1, k * 1.4f) } : rim with { A = k * 1.2f };
    }
}

/// <summary>The short flash of a hit: a burst of rays and a ring that grow and fade in a tenth of a second or so.</summary>
public sealed class HitFlash : ShapeRenderer
{
    public float Length = 0.22f;
    public Color Core = new(1f, 1f, 0.9f, 1f);
    public Color Glow = new(1f, 0.6f, 0.15f, 0.8f);
    private float _age;

    protected override void OnEnabled() => _age = 0; // a pooled hit effect flashes again when reused

    protected override void OnFrame() => _age += Time.DeltaTime;

    protected override void DrawShapes(Painter painter)
    {
        float t = _age / Length;
        if (t >= 1) return;
        float grow = 0.25f + 0.75f * MathF.Sqrt(t);
        float fade = 1 - t * t;
        painter.Circle(Vector2.Zero, 0.55f * grow, Glow.WithAlpha(Glow.A * fade));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8 + 0.2f;
            float len = (i % 2 == 0 ? 0.95f : 0.6f) * grow;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X) * 0.06f * fade;
            painter.Triangle(side, -side, dir * len, Core.WithAlpha(fade));
        }
        painter.Circle(Vector2.Zero, 0.22f * grow, Core.WithAlpha(fade));
    }
}
