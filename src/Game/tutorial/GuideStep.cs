namespace Orbek;

/// <summary>The lesson's steps in order.</summary>
public enum GuideStep
{
    Walk, Attack1, Attack2, Attack3, Shield, ShieldDown,
    Skill1Move, Skill1Second, Skill2Move, Skill2Tap, Skill3Move, Skill3Tap, Done,
}
