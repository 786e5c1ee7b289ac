using Engine;

namespace Orbek;

/// <summary>A handler of <see cref="EventCollison.OnEnter"/>.</summary>
public delegate void OnCollison();

/// <summary>
/// Raises <see cref="OnEnter"/> when its object starts a physical (solid) contact with an object
/// tagged <see cref="m_Tag"/>; the tutorial uses one to notice that the player reached a mark.
/// Triggers and contacts with other tags raise nothing.
/// </summary>
public class EventCollison : Component
{
    /// <summary>The tag that counts (set with the asset).</summary>
    public string m_Tag = "";

    /// <summary>Raised on each contact that begins with an object of tag <see cref="m_Tag"/>.</summary>
    public event OnCollison? OnEnter;

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.Other.CompareTag(m_Tag)) OnEnter?.Invoke();
    }
}
