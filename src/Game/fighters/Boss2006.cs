using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>Boss 2006's leap: its skill clip calls <see cref="JumpForward"/> to throw the boss forwards into the air.</summary>
public class Boss2006 : Component
{
    /// <summary>Horizontal and vertical speed of the leap.</summary>
    public static readonly Vector2 LeapVelocity = new(3, 8);

    /// <summary>That boss (set with the template).</summary>
    public Actor? boss;

    protected override void OnCreated() => boss ??= GetComponent<Actor>();

    /// <summary>Animation event of the skill: leaps forwards, but only while the skill is really playing.</summary>
    public void JumpForward()
    {
        var b = boss;
        if (b == null || !b.IsCurrentAnimaStateWithTag("skill")) return;
        b.m_Rigidbody.Velocity = new Vector2((int)b.m_Direction * LeapVelocity.X, LeapVelocity.Y);
    }
}
