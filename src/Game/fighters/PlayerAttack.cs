using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// Turns the player's landed hits into damage. It sits on a child of the player fighter and owns
/// the hit areas of the three normal attacks and of skills 2 and 3; skill 1's fire is wired to
/// <see cref="SkillAttack"/> when it is spawned. For every landed hit: the damage of the player's
/// record goes to the target, normal attacks stop the attacker, a slash streak shows on the
/// target, the player gains MP and the combo counts one step; then the attack's event is raised.
/// </summary>
public class PlayerAttack : Component
{
    public delegate void OnHitOnEvent();

    public const string StreakPath = BossAttack.StreakPath;

    /// <summary>Knock-back of attacks 1 and 2 and the launches of attack 3 and the skills.</summary>
    public const float Attack1BackStep = 4f, Attack2BackStep = 5f;
    public static readonly Vector2 Attack3Launch = new(2, 10);
    public static readonly Vector2 Skill1Launch = new(2, 10);
    public static readonly Vector2 Skill2Launch = new(1, 12);
    public static readonly Vector2 Skill3Launch = new(0.1f, 12);

    /// <summary>The player fighter: the actor of this object's parent.</summary>
    public Actor? m_Actor;

    public ActorEventTrigger? atk1Trigger, atk2Trigger, atk3Trigger;
    public ActorEventTrigger? skill2Trigger, skill3Trigger;

    public Template? streakTemplate;

    public event OnHitOnEvent? Attack1_HitOnEventHandle;
    public event OnHitOnEvent? Attack2_HitOnEventHandle;
    public event OnHitOnEvent? Attack3_HitOnEventHandle;
    public event OnHitOnEvent? Skill1_HitOnEventHandle;
    public event OnHitOnEvent? Skill2_HitOnEventHandle;
    public event OnHitOnEvent? Skill3_HitOnEventHandle;

    /// <summary>The player fighter's own object; skill 1's fire never hits it.</summary>
    public SceneObject? plyaer;

    private myEventTrigger? _atk1, _atk2, _atk3, _skill1, _skill2, _skill3;
    private bool _reportedNoPoints;

    /// <summary><see cref="SkillAttack"/> as a kept handler, so adding and removing it allocates nothing.</summary>
    public myEventTrigger SkillAttackHandler => _skill1 ??= SkillAttack;

    protected override void OnCreated()
    {
        m_Actor ??= Transform.Parent?.Object.GetComponent<Actor>();
        if (m_Actor == null) Log.Error($"PlayerAttack on '{Object.Path}' is not under a fighter; its hits do nothing");
        plyaer ??= m_Actor?.Object;
        streakTemplate ??= Assets.TryLoad<Template>(StreakPath);
        if (streakTemplate == null) Log.Warning($"PlayerAttack on '{Object.Path}': no '{StreakPath}' asset, hits show no streak");
    }

    protected override void OnStarted()
    {
        if (streakTemplate != null) EffectPool.Fill(Runtime, streakTemplate, EffectPool.KeptPerHitEffect);
    }

    protected override void OnEnabled()
    {
        if (atk1Trigger != null) atk1Trigger.OnEnter += _atk1 ??= NormalAttack1;
        if (atk2Trigger != null) atk2Trigger.OnEnter += _atk2 ??= NormalAttack2;
        if (atk3Trigger != null) atk3Trigger.OnEnter += _atk3 ??= NormalAttack3;
        if (skill2Trigger != null) skill2Trigger.OnEnter += _skill2 ??= Skill2Attack;
        if (skill3Trigger != null) skill3Trigger.OnEnter += _skill3 ??= Skill3Attack;
    }

    protected override void OnDisabled()
    {
        if (atk1Trigger != null) atk1Trigger.OnEnter -= _atk1;
        if (atk2Trigger != null) atk2Trigger.OnEnter -= _atk2;
        if (atk3Trigger != null) atk3Trigger.OnEnter -= _atk3;
        if (skill2Trigger != null) skill2Trigger.OnEnter -= _skill2;
        if (skill3Trigger != null) skill3Trigger.OnEnter -= _skill3;
    }

    // ---- hit handlers --------------------------------------------------------------------

    public void NormalAttack1(Actor target) => Land(target, Attack1, Attack1_HitOnEventHandle);
    public void NormalAttack2(Actor target) => Land(target, Attack2, Attack2_HitOnEventHandle);
    public void NormalAttack3(Actor target) => Land(target, Attack3, Attack3_HitOnEventHandle);

    /// <summary>Skill 1 (the fire): goes through a boss's shield; never hits the player itself.</summary>
    public void SkillAttack(Actor target)
    {
        if (target.Object == plyaer) return;
        Land(target, Skill1, Skill1_HitOnEventHandle);
    }

    public void Skill2Attack(Actor target) => Land(target, Skill2, Skill2_HitOnEventHandle);
    public void Skill3Attack(Actor target) => Land(target, Skill3, Skill3_HitOnEventHandle);

    /// <summary>
    /// One move's numbers: which damage of the record it deals (a normal attack's or a skill's, and
    /// which of the three), a light hit's knock-back or a knock-down's launch, the streak's tilt,
    /// whether the attacker stops, and whether it goes through a boss's shield.
    /// </summary>
    private readonly record struct Move(bool Skill, int Index, float BackStep, Vector2 Launch, float StreakTilt, bool StopsAttacker)
    {
        public bool KnockDown => Launch != Vector2.Zero;
    }

    private static readonly Move Attack1 = new(false, 0, Attack1BackStep, Vector2.Zero, 0, true);
    private static readonly Move Attack2 = new(false, 1, Attack2BackStep, Vector2.Zero, 30, true);
    private static readonly Move Attack3 = new(false, 2, 0, Attack3Launch, 10, true);
    private static readonly Move Skill1 = new(true, 0, 0, Skill1Launch, 10, false);
    private static readonly Move Skill2 = new(true, 1, 0, Skill2Launch, 10, false);
    private static readonly Move Skill3 = new(true, 2, 0, Skill3Launch, 10, false);

    /// <summary>
    /// A landed hit of <paramref name="move"/>: the damage to the target, then, whatever the hit did
    /// to it: the attacker stops (normal attacks), the streak, the MP a hit earns, the fight's
    /// <see cref="FightEvents.HitLanded"/> (the combo counts it), and the move's own event.
    /// </summary>
    private void Land(Actor target, Move move, OnHitOnEvent? landed)
    {
        var attacker = m_Actor;
        if (attacker == null) return;
        var data = attacker.m_ActorData;
        int damage = Points(move.Skill ? data.SkillAttackPoints : data.AttackPoints, move.Index);
        // Skills go through a boss's shield, normal attacks do not.
        if (move.KnockDown) target.TakeBigDamage(attacker.Transform, damage, move.Launch, false, move.Skill);
        else target.TakeDamage(attacker.Transform, damage, move.BackStep, false, false);
        if (move.StopsAttacker) attacker.StopMove();
        if (streakTemplate != null)
            EffectPool.Spawn(Runtime, streakTemplate, target.Transform.Position + new Vector3(0, 0.5f, 0), new Vector3(0, 0, move.StreakTilt));
        attacker.AddMP();
        var events = attacker.Events;
        events.Raise(events.HitLanded, new Hit(attacker, target, damage, move.KnockDown), "FightEvents.HitLanded");
        landed?.Invoke();
    }

    private int Points(int[]? values, int index)
    {
        if (values != null && index < values.Length) return values[index];
        if (!_reportedNoPoints) Log.Error($"PlayerAttack on '{Object.Path}': the player's record has no damage value {index + 1}; the hit does no damage");
        _reportedNoPoints = true;
        return 0;
    }
}
