using System.Numerics;

namespace Orbek;

/// <summary>Boss 2001's hits: its normal attack as any boss's, and its skill's shock wave, which always knocks the player down.</summary>
public class BossAttack2001 : BossAttack
{
    /// <summary>The hit area of the skill's effect (set with the template).</summary>
    public ActorEventTrigger? skillEffect;

    private myEventTrigger? _skillHit;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (skillEffect == null) return;
        _skillHit ??= SkillEffectDataBind;
        skillEffect.OnEnter += _skillHit;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (skillEffect != null && _skillHit != null) skillEffect.OnEnter -= _skillHit;
    }

    /// <summary>The hit of the skill's effect: a knock-down with the skill's damage.</summary>
    public void SkillEffectDataBind(Actor target)
    {
        var boss = m_Boss;
        if (boss == null) return;
        int damage = Points(boss.m_ActorData.SkillAttackPoints);
        target.TakeBigDamage(boss.Transform, damage, new Vector2(2, 10), false, true);
        Streak(target, 10);
        Landed(target, damage, knockDown: true);
    }
}
