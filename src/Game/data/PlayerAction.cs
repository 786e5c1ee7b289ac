namespace Orbek;

/// <summary>What a player can ask of their fighter with a key or a pad button (the controls screen lists them in this order).</summary>
public enum PlayerAction
{
    WalkLeft, WalkRight, Attack, Jump, Skill1, Skill2, Skill3, DashLeft, DashRight, Pause,
}
