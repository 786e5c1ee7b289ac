namespace Orbek;

/// <summary>
/// What a player fighter can be told to do. Every source of play (touches and gestures, the keys
/// and pad buttons of the bindings, the on-screen walk buttons, and whatever else drives a fighter)
/// goes through <see cref="PlayerInput"/>, which issues these and only these; the fighter decides
/// whether its state lets it obey.
/// </summary>
public interface IFighterCommands
{
    /// <summary>The fighter takes commands at all (not knocked down, not dead).</summary>
    bool AcceptsCommands { get; }

    /// <summary>Raised before the fighter turns round, with the facing before the turn.</summary>
    event ActorChangeDirection? OnChangeDirection;

    /// <summary>Walk left or right until <see cref="MoveOver"/>.</summary>
    void MoveLeft();
    void MoveRight();
    /// <summary>Stop walking.</summary>
    void MoveOver();

    /// <summary>Dash: walk left or right for a short while.</summary>
    void MoveFastLeft();
    void MoveFastRight();

    void BtnPressJump();
    /// <summary>The next attack of the chain.</summary>
    void BtnPressAttack();
    /// <summary>Skills 1, 2 and 3 (paid in MP).</summary>
    void BtnPressSkill1();
    void BtnPressSkill2();
    void BtnPressSkill3();
}
