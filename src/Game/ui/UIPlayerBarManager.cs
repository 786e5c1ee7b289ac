namespace Orbek;

/// <summary>One player's HP and MP bar. It keeps the record it last showed (the result screen reads it).</summary>
public class UIPlayerBarManager : UIFighterBar
{
    /// <summary>The record last shown; a reference, so later changes to the record are seen through it.</summary>
    public ActorData? m_Data;

    /// <summary>Shows <paramref name="data"/> and keeps it as <see cref="m_Data"/>.</summary>
    public void SetData(ActorData data)
    {
        ShowData(data);
        m_Data = data;
    }
}
