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

    public const string StreakPath = FighterContent.StreakEffect;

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

    public void NormalAttack1(Actor target)
    {
        if (m_Actor == null) return;
        target.TakeDamage(m_Actor.Transform, Points(m_Actor.m_ActorData.AttackPoints, 0), Attack1BackStep, false, false);
        HitOn(target, 0, true);
        Attack1_HitOnEventHandle?.Invoke();
    }

    public void NormalAttack2(Actor target)
    {
        if (m_Actor == null) return;
        target.TakeDamage(m_Actor.Transform, Points(m_Actor.m_ActorData.AttackPoints, 1), Attack2BackStep, false, false);
        HitOn(target, 30, true);
        Attack2_HitOnEventHandle?.Invoke();
    }

    public void NormalAttack3(Actor target)
    {
        if (m_Actor == null) return;
        target.TakeBigDamage(m_Actor.Transform, Points(m_Actor.m_ActorData.AttackPoints, 2), Attack3Launch, false, false);
        HitOn(target, 10, true);
        Attack3_HitOnEventHandle?.Invoke();
    }

    /// <summary>Skill 1 (the fire): goes through a boss's shield; never hits the player itself.</summary>
    public void SkillAttack(Actor target)
    {
        if (m_Actor == null || target.Object == plyaer) return;
        target.TakeBigDamage(m_Actor.Transform, Points(m_Actor.m_ActorData.SkillAttackPoints, 0), Skill1Launch, false, true);
        HitOn(target, 10, false);
        Skill1_HitOnEventHandle?.Invoke();
    }

    public void Skill2Attack(Actor target)
    {
        if (m_Actor == null) return;
        target.TakeBigDamage(m_Actor.Transform, Points(m_Actor.m_ActorData.SkillAttackPoints, 1), Skill2Launch, false, true);
        HitOn(target, 10, false);
        Skill2_HitOnEventHandle?.Invoke();
    }

    public void Skill3Attack(Actor target)
    {
        if (m_Actor == null) return;
        target.TakeBigDamage(m_Actor.Transform, Points(m_Actor.m_ActorData.SkillAttackPoints, 2), Skill3Launch, false, true);
        HitOn(target, 10, false);
        Skill3_HitOnEventHandle?.Invoke();
    }

    /// <summary>After every landed hit, whatever it did to the target: stop, streak, MP and a combo step.</summary>
    private void HitOn(Actor target, float streakR_Z, bool isStopMove)
    {
        if (isStopMove) m_Actor!.StopMove();
        if (streakTemplate != null)
            EffectPool.Spawn(Runtime, streakTemplate, target.Transform.Position + new Vector3(0, 0.5f, 0), new Vector3(0, 0, streakR_Z));
        (m_Actor as PlayerController)?.AddMP();
        UICombo.share?.AddCombo();
    }

    private int Points(int[]? values, int index)
    {
        if (values != null && index < values.Length) return values[index];
        if (!_reportedNoPoints) Log.Error($"PlayerAttack on '{Object.Path}': the player's record has no damage value {index + 1}; the hit does no damage");
        _reportedNoPoints = true;
        return 0;
    }
}
