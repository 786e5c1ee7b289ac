using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The hits of a boss: sits on a child object of the boss and turns every fighter its hit area
/// reports into a light hit or a knock-down. The easier the boss, the more often its strike
/// knocks the player down (dealing its skill damage when it does); every landed hit fills the
/// boss's MP.
/// </summary>
public class BossAttack : Component
{
    public const string StreakPath = "Effect/Streak";

    /// <summary>The boss's attack hit area (set with the template).</summary>
    public ActorEventTrigger? atkTrigger;

    /// <summary>The boss of this object's parent.</summary>
    public Boss? m_Boss;

    /// <summary>The slash drawn on the player where a hit lands.</summary>
    public Template? streakTemplate;

    private myEventTrigger? _normalAttack;

    protected override void OnCreated()
    {
        m_Boss = Transform.Parent?.Object.GetComponent<Boss>();
        if (m_Boss == null) Log.Error($"boss attack '{Object.Path}' is not the child of a boss: its hits do nothing");
        streakTemplate ??= Assets.TryLoad<Template>(StreakPath);
    }

    protected override void OnStarted()
    {
        if (streakTemplate != null) EffectPool.Fill(Runtime, streakTemplate, EffectPool.KeptPerHitEffect);
    }

    protected override void OnEnabled()
    {
        if (atkTrigger == null) return;
        _normalAttack ??= NormalAttack;
        atkTrigger.OnEnter += _normalAttack;
    }

    protected override void OnFrame() { }

    protected override void OnDisabled()
    {
        if (atkTrigger != null && _normalAttack != null) atkTrigger.OnEnter -= _normalAttack;
    }

    /// <summary>The hit of the boss's attack on <paramref name="target"/>.</summary>
    public virtual void NormalAttack(Actor target)
    {
        var boss = m_Boss;
        if (boss == null) return;
        var data = boss.m_ActorData;
        int r = Random.Range(0, 10);
        bool light = boss.bossGrade switch
        {
            Boss.BossGrade.Easy => r < 3,
            Boss.BossGrade.Middle => r < 6,
            Boss.BossGrade.Hard => r < 9,
            _ => false,
        };
        int damage = light ? Points(data.AttackPoints) : Points(data.SkillAttackPoints);
        if (light) target.TakeDamage(boss.Transform, damage, 4, false, true);
        else target.TakeBigDamage(boss.Transform, damage, new Vector2(1, 10), false, true);
        boss.AddMP();
        Streak(target, light ? 0 : 20);
        Landed(target, damage, !light);
    }

    /// <summary>Tells the fight that a hit of the boss landed on <paramref name="target"/>.</summary>
    protected void Landed(Actor target, int damage, bool knockDown)
    {
        var events = m_Boss!.Events;
        events.Raise(events.HitLanded, new Hit(m_Boss, target, damage, knockDown), "FightEvents.HitLanded");
    }

    /// <summary>The first entry of a damage table; none counts as 0.</summary>
    protected static int Points(int[]? table) => table is { Length: > 0 } ? table[0] : 0;

    /// <summary>A slash over <paramref name="target"/> on the frame the hit lands.</summary>
    protected void Streak(Actor target, float degrees)
    {
        if (streakTemplate == null) return;
        EffectPool.Spawn(Runtime, streakTemplate, target.Transform.Position + new Vector3(0, 0.9f, 0), new Vector3(0, 0, degrees));
    }
}
