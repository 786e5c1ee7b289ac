namespace Orbek;

/// <summary>Which boss skill a <see cref="BossSkillFx"/> draws.</summary>
public enum BossSkillKind { ChiWave, Whirlwind, Crescent, GroundShock, Lance, HellBurst }
