using Engine;

namespace Orbek;

/// <summary>
/// A fighter's picture whose afterimages are more than a copy of its sprite (an articulated figure
/// leaves its pose behind). The afterimage trail (<see cref="CanYin"/>) asks it for its copies.
/// </summary>
public interface IAfterimageSource
{
    /// <summary>A new, empty renderer of the same kind.</summary>
    SpriteRenderer NewAfterimage();

    /// <summary><paramref name="copy"/> takes this picture's look and current pose and keeps them.</summary>
    void PoseAfterimage(SpriteRenderer copy);

    /// <summary><paramref name="copy"/> draws nothing until it is posed again.</summary>
    void ClearAfterimage(SpriteRenderer copy);
}
