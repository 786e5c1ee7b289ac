using Engine;

namespace Orbek;

/// <summary>
/// A fighter with no controls and no mind of its own: it faces its opponent, leaves an afterimage
/// trail while knocked into the air and takes the shared player record when it is the player. What
/// its hits cost shows on the HUD through the fight's announcements, as for every fighter.
/// The battle scene uses it until the player's controller and the bosses take its place.
/// </summary>
public class TrainingFighter : Actor
{
    /// <summary>Take the shared player record (or a LAN player's record) instead of the template's.</summary>
    public bool usePlayerData;

    private CanYin? _trail;

    protected override void OnCreated()
    {
        base.OnCreated();
        _trail = GetComponent<CanYin>();
        BigDamageStart += StartTrail;
        BigDamageEnd += StopTrail;
        if (!usePlayerData) return;
        try
        {
            m_ActorData = GameSetting.gameMode == GameMode.SINGLEPLAYER ? ActorData.PlayerData : ActorData.CreateLanPlayerData();
        }
        catch (Exception ex) when (ex is DataFileException or InvalidOperationException or System.Xml.XmlException)
        {
            Log.Error($"fighter '{Object.Name}' keeps its built-in values: {ex.Message}");
        }
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        // Face the nearest other fighter.
        Actor? other = null;
        float best = float.MaxValue;
        foreach (var a in Runtime.FindAll<Actor>())
        {
            if (a == this) continue;
            float d = System.MathF.Abs(a.Transform.Position.X - Transform.Position.X);
            if (d < best) { best = d; other = a; }
        }
        if (other != null) LookAt(other.Transform);
        ShowStats();
    }

    private void StartTrail() { if (_trail != null) _trail.isEmit = true; }
    private void StopTrail() { if (_trail != null) _trail.isEmit = false; }
}
