using System.Numerics;
using Engine;
using K = Orbek.PlayerInputKey;

namespace Orbek;

/// <summary>
/// The player fighter's assets: the template "Player/Player" (the controller, its touch input with
/// the three skill patterns, the attack chains with their hit areas, the blade trails and skill
/// effects), its animation state machine and skill 1's fire.
/// <para>
/// Hit areas and effects are children the attack clips switch on for their active frames:
/// "attack/atk1".."attack/atk3", "attack/skill2", "attack/skill3" and "fx/...". Times in the
/// clip events are seconds from the start of the state.
/// </para>
/// </summary>
public static class PlayerContent
{
    public const string MachinePath = "Anim/Player";
    public const string FirePath = PlayerController.FireEffect;

    // State lengths in seconds; the attack clips' keys (PlayerArt) are placed against these.
    public const float Atk1Length = 0.42f, Atk2Length = 0.46f, Atk3Length = 0.62f;
    public const float Skill1Length = 0.8f, Skill2Length = 0.7f, Skill3Length = 0.85f;

    /// <summary>Normalised time of attacks 1 and 2 from which a queued next attack starts.</summary>
    public const float ChainTime = 0.55f;

    /// <summary>The skill patterns for a fighter facing right (mirrored whenever it turns).</summary>
    public static readonly K[] Skill1Keys = [K.SwipeRight, K.SwipeRight];
    public static readonly K[] Skill2Keys = [K.SwipeRight, K.Tap];
    public static readonly K[] Skill3Keys = [K.SwipeDownRight, K.Tap];

    public static void Register(AssetRegistry assets)
    {
        assets.Register(MachinePath, () => BuildMachine());
        assets.Register(FirePath, () => new Template("player_skill1_fire", BuildFire));
        assets.Register(FighterContent.PlayerTemplate, () => new Template("Player", () => BuildPlayer(assets)));
    }

    // ---- the fighter ---------------------------------------------------------------------

    public static SceneObject BuildPlayer(AssetRegistry assets)
    {
        var machine = assets.TryLoad<StateMachineDefinition>(MachinePath) ?? BuildMachine();
        var obj = FighterContent.BuildFighter<PlayerController>(assets, "Player", Tag.Player, FighterContent.PlayerId, PlayerArt.Style, PlayerArt.Anims(),
            new ActorData { HP = 2000, MP = 300 }, PlayerSounds.Apply, machine);
        var player = obj.GetComponent<PlayerController>()!;
        // A short trail: the player is rarely still, and a long one would bury the moves in white.
        var trail = obj.GetComponent<CanYin>();
        if (trail != null) { trail.maxCanYinCount = 5; trail.delay = 0.1f; }

        var dust = obj.CreateChild("jumpDust");
        player.jumpDustBoom = dust.Add(new ParticleEmitter
        {
            Capacity = 48, Rate = 0,
            StartColor = new Color(0.82f, 0.76f, 0.66f, 0.75f), EndColor = new Color(0.62f, 0.57f, 0.52f, 0f),
            StartSize = 0.16f, EndSize = 0.45f, LifetimeMin = 0.25f, LifetimeMax = 0.55f,
            SpeedMin = 1f, SpeedMax = 3.2f, Direction = 90, Spread = 170, Gravity = -0.4f, Drag = 4f,
            ShapeRadius = 0.2f, SortingLayer = "Effects", SortingOrder = 1,
        });

        // The attack chains and their hit areas.
        var attackObj = obj.CreateChild("attack");
        var attack = attackObj.Add(new PlayerAttack { plyaer = obj });
        attack.atk1Trigger = HitArea(attackObj, "atk1", player, new Vector2(0.95f, 1.15f), new Vector2(1.5f, 1.0f));
        attack.atk2Trigger = HitArea(attackObj, "atk2", player, new Vector2(0.95f, 1.35f), new Vector2(1.5f, 1.5f));
        attack.atk3Trigger = HitArea(attackObj, "atk3", player, new Vector2(1.2f, 1.0f), new Vector2(1.9f, 1.6f));
        attack.skill2Trigger = HitArea(attackObj, "skill2", player, new Vector2(1.0f, 1.6f), new Vector2(2.0f, 2.8f));
        attack.skill3Trigger = HitArea(attackObj, "skill3", player, new Vector2(3.0f, 0.7f), new Vector2(5.6f, 1.4f));
        player.playerAttack = attack;

        AddEffects(obj);

        // Touch input with the skill patterns.
        var input = obj.CreateChild("input");
        player.playerInput = input.Add(new PlayerInput
        {
            playerCntroller = player,
            skill1Keys = [.. Skill1Keys],
            skill2Keys = [.. Skill2Keys],
            skill3Keys = [.. Skill3Keys],
        });
        return obj;
    }

    /// <summary>The blade trails and skill effects under "fx", which the attack and skill clips switch on.</summary>
    public static void AddEffects(SceneObject obj)
    {
        var fx = obj.CreateChild("fx");
        Effect(fx, "atk1", new SwingArc { Center = new(0.1f, 1.25f), Radius = 1.15f, From = 125, To = -35, Sweep = 0.07f });
        Effect(fx, "atk2", new SwingArc { Center = new(0.2f, 1.0f), Radius = 1.15f, From = -70, To = 95, Sweep = 0.07f, Width = 0.2f });
        Effect(fx, "atk3", new SwingArc
        {
            Center = new(0.3f, 1.05f), Radius = 1.45f, From = 150, To = -55, Sweep = 0.08f, Width = 0.3f, Fade = 0.2f,
            Glow = new Color(1f, 0.55f, 0.15f, 0.65f),
        });
        Effect(fx, "skill2", new SwingArc
        {
            Center = new(0.35f, 1.4f), Radius = 1.6f, From = -80, To = 110, Sweep = 0.14f, Width = 0.36f, Fade = 0.22f, Trail = 190,
            Core = new Color(0.9f, 1f, 1f, 0.95f), Glow = new Color(0.45f, 0.5f, 1f, 0.7f),
        });
        Effect(fx, "skill3", new GroundShockwave());
    }

    /// <summary>
    /// The shop's preview of the player: the figure and its machine without a body, controller or
    /// hit areas (empty "attack" children stand in for those the clips switch), driven by <see cref="UIPlayer"/>.
    /// </summary>
    public static SceneObject BuildPreview(AssetRegistry assets)
    {
        var machine = assets.TryLoad<StateMachineDefinition>(MachinePath) ?? BuildMachine();
        var obj = new SceneObject("Preview") { Tag = Tag.Player };
        var sm = obj.Add(new StateMachine(machine));
        obj.Add(new FigureRenderer { Style = PlayerArt.Style, Anims = PlayerArt.Anims(), Machine = sm, SortingOrder = 2 });
        var attack = obj.CreateChild("attack");
        foreach (var name in (string[])["atk1", "atk2", "atk3", "skill2", "skill3"]) attack.CreateChild(name).SetActive(false);
        AddEffects(obj);
        var shadow = obj.CreateChild("shadow");
        shadow.Transform.LocalPosition = new Vector3(0, 0.01f, 0);
        shadow.Add(new ShadowRenderer { RadiusX = 0.55f * PlayerArt.Style.Scale * PlayerArt.Style.Bulk, RadiusY = 0.12f * PlayerArt.Style.Scale });
        obj.Add(new UIPlayer { animator = sm, whoosh = Synth.Get(Synth.Whoosh) });
        return obj;
    }

    private static ActorEventTrigger HitArea(SceneObject parent, string name, Actor owner, Vector2 offset, Vector2 size)
    {
        var area = parent.CreateChild(name);
        area.Add(new BoxCollider { Size = size, Offset = offset, IsTrigger = true });
        var trigger = area.Add(new ActorEventTrigger { triggerTarget = TriggerTarget.Boss, myActor = owner });
        area.SetActive(false);
        return trigger;
    }

    private static void Effect(SceneObject parent, string name, ShapeRenderer renderer)
    {
        var e = parent.CreateChild(name);
        e.Add(renderer);
        e.SetActive(false);
    }

    // ---- skill 1's fire ------------------------------------------------------------------

    private static SceneObject BuildFire()
    {
        var obj = new SceneObject("player_skill1_fire");
        var fire = obj.Add(new PlayerFire());
        obj.Add(new PlayerFireArt { SortingOrder = 5 });
        obj.Add(new AutoDestroy { time = fire.life });

        var dust = obj.CreateChild("dust");
        dust.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        dust.Add(new ParticleEmitter
        {
            Capacity = 64, Rate = 30,
            StartColor = new Color(1f, 0.85f, 0.35f, 1f), EndColor = new Color(0.9f, 0.2f, 0.05f, 0f),
            StartSize = 0.12f, EndSize = 0.03f, LifetimeMin = 0.2f, LifetimeMax = 0.5f,
            SpeedMin = 1f, SpeedMax = 3.5f, Direction = 90, Spread = 140, Gravity = -2f, Drag = 2f,
            Shape = ParticleShape.Square, ShapeRadius = 0.45f, SortingLayer = "Effects", SortingOrder = 6,
        });

        var hit = obj.CreateChild("hit");
        hit.Add(new BoxCollider { Size = new Vector2(1.5f, 1.7f), Offset = new Vector2(0, 0.9f), IsTrigger = true });
        hit.Add(new ActorEventTrigger { triggerTarget = TriggerTarget.Boss });
        return obj;
    }

    // ---- the state machine ---------------------------------------------------------------

    /// <summary>
    /// The player's machine: the shared fighter states, a glide that lasts until landing, the
    /// attack chain (a tap during "atk1" or "atk2" queues the next, which starts once the strike is
    /// through) and the three skills, which can be started on the ground or in the air.
    /// </summary>
    public static StateMachineDefinition BuildMachine()
    {
        var d = FighterContent.DeclareCommon(new StateMachineDefinition("Player"));

        d.State("atk1", "atk", Atk1Length)
            .Event(0, "ResetAttack")
            .Event(0.1f, "OnEvent_PlaySlashFastSound")
            .Event(0.1f, "MoveForward", 1.8f)
            .Activate(0.13f, 0.24f, "attack/atk1")
            .Activate(0.12f, 0.32f, "fx/atk1");
        d.State("atk2", "atk", Atk2Length)
            .Event(0, "ResetAttack")
            .Event(0.11f, "OnEvent_PlaySlashFastSound")
            .Event(0.11f, "MoveForward", 2.2f)
            .Activate(0.14f, 0.26f, "attack/atk2")
            .Activate(0.13f, 0.34f, "fx/atk2");
        d.State("atk3", "atk", Atk3Length)
            .Event(0, "ResetAttack")
            .Event(0.1f, "OnEvent_PlayAirHeavySound")
            .Event(0.12f, "SetBlur", true)
            .Event(0.12f, "MoveForward", 6f)
            .Event(0.22f, "SetBlur", false)
            .Event(0.22f, "OnEvent_PlaySlashSlowSound")
            .Event(0.28f, "MoveForward", 0f)
            .Activate(0.23f, 0.36f, "attack/atk3")
            .Activate(0.22f, 0.46f, "fx/atk3");

        d.State("skill1", "skill", Skill1Length)
            .Event(0.06f, "OnEvent_Skill1_TurnDirection")
            .Event(0.18f, "OnEvent_Skill1_TurnDirection")
            .Event(0.24f, "OnEvent_PlayAirHeavySound")
            .Event(0.31f, "OnEvent_Skill1_SpwanFire")
            .Event(0.72f, "ResetSkill");
        d.State("skill2", "skill", Skill2Length)
            .Event(0.1f, "OnEvent_PlayAirLightSound")
            .Event(0.13f, "MoveForward", 3f)
            .Event(0.15f, "OnEvent_PlaySlashSlowSound")
            .Event(0.32f, "MoveForward", 0f)
            .Activate(0.15f, 0.38f, "attack/skill2")
            .Activate(0.14f, 0.5f, "fx/skill2")
            .Event(0.62f, "ResetSkill");
        d.State("skill3", "skill", Skill3Length)
            .Event(0.05f, "OnEvent_PlayAirHeavySound")
            .Event(0.36f, "OnEvent_Skill3_Slam")
            .Activate(0.36f, 0.56f, "attack/skill3")
            .Activate(0.35f, 0.84f, "fx/skill3")
            .Event(0.76f, "ResetSkill");
        d.StartIn("idle");

        // Checked first, from every state.
        d.FromAny("dead").WhenTrigger("dead").NoReenter();
        d.FromAny("relive").WhenTrigger("relive");
        d.FromAny("bigDamageUp").WhenFloat("bigDamage", Compare.Greater, 0.05f).WhenFloat("bigDamage", Compare.Less, 0.15f).NoReenter();

        // Skills come first: on the ground, in the air, and cutting an attack short.
        foreach (var from in (string[])["idle", "walk", "jump", "fly", "atk1", "atk2", "atk3"])
            for (int n = 1; n <= 3; n++)
                d.Transition(from, "skill" + n).WhenInt("skill", n);

        d.Transition("idle", "atk1").WhenInt("atk", 1);
        d.Transition("walk", "atk1").WhenInt("atk", 1);
        d.Transition("atk1", "atk2").WhenInt("atk", 2).AtExitTime(ChainTime);
        d.Transition("atk1", "idle").AtExitTime(1);
        d.Transition("atk2", "atk3").WhenInt("atk", 3).AtExitTime(ChainTime);
        d.Transition("atk2", "idle").AtExitTime(1);
        d.Transition("atk3", "idle").AtExitTime(1);
        for (int n = 1; n <= 3; n++) d.Transition("skill" + n, "idle").AtExitTime(1);

        // "fly" is a one-frame pulse: the glide holds until the landing clears "jump".
        FighterContent.DeclareMovement(d, glideEndsWithJump: true);
        FighterContent.DeclareRecovery(d);

        foreach (var s in (string[])["idle", "walk", "jump", "fly", "hit", "stiff", "getUp", "relive", "atk1", "atk2", "atk3", "skill1", "skill2", "skill3"])
            FighterContent.AddHitReactions(d, s);
        return d;
    }
}
