namespace Orbek;

// Skeleton: filled in with the player's controls (walking, jumping, attack chain, skills, damage).
/// <summary>The player's fighter: turns the touch controls, the direction buttons and the keyboard into actions.</summary>
public class PlayerController : Actor
{
    /// <summary>A walk to the left or right is requested.</summary>
    public bool isPressBtn_Left, isPressBtn_Right;

    /// <summary>The gesture recogniser of this fighter (set with the asset).</summary>
    public PlayerInput? playerInput;

    public delegate void MoveEvent();

    /// <summary>Raised when a walk request ends.</summary>
    public event MoveEvent? OnMoveEnd;

    public virtual void BtnPressAttack() { }
    public virtual void BtnPressJump() { }
    public virtual void BtnPressSkill1() { }
    public virtual void BtnPressSkill2() { }
    public virtual void BtnPressSkill3() { }

    public virtual void MoveLeft() { isPressBtn_Left = true; isPressBtn_Right = false; }
    public virtual void MoveRight() { isPressBtn_Right = true; isPressBtn_Left = false; }

    public virtual void MoveOver()
    {
        isPressBtn_Left = false;
        isPressBtn_Right = false;
        OnMoveEnd?.Invoke();
    }

    public virtual void MoveFastLeft() { }
    public virtual void MoveFastRight() { }
}
