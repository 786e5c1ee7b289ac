using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// A fighter with no controls and no mind of its own: it faces its opponent, leaves an afterimage
/// trail while knocked into the air and takes the shared player record when it is the player.
/// The battle scene uses it until the player's controller and the bosses take its place.
/// </summary>
public class TrainingFighter : Actor
{
    /// <summary>Take the shared player record (or a LAN player's record) instead of the template's.</summary>
    public bool usePlayerData;

    private CanYin? _trail;
    private int _hitDepth; // a hit taken in the air turns into a knock-down: report it once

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
        UpdateHud();
    }

    public override void TakeDamage(Transform killer, int damageVal, float backStep, bool isStiff, bool isBreakeShield)
    {
        int before = m_ActorData.HP;
        _hitDepth++;
        try { base.TakeDamage(killer, damageVal, backStep, isStiff, isBreakeShield); }
        finally { _hitDepth--; }
        ReportLoss(before);
    }

    public override void TakeBigDamage(Transform killer, int damageVal, Vector2 flyVelocity, bool isStiff, bool isBreakeShield)
    {
        int before = m_ActorData.HP;
        _hitDepth++;
        try { base.TakeBigDamage(killer, damageVal, flyVelocity, isStiff, isBreakeShield); }
        finally { _hitDepth--; }
        ReportLoss(before);
    }

    public override void OnRelive()
    {
        base.OnRelive();
        UpdateHud();
    }

    /// <summary>Shows what a hit cost on the HUD: the bar and a floating "-" number.</summary>
    private void ReportLoss(int before)
    {
        if (_hitDepth > 0) return;
        int lost = before - m_ActorData.HP;
        if (lost <= 0) return;
        var fonts = UIFontManager.share;
        string text = "-" + lost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (CompareTag(Orbek.Tag.Player)) fonts?.ShowPlayerCostHP(text, Transform.Position);
        else fonts?.ShowBossCostHPTip(text, Transform.Position);
        UpdateHud();
    }

    /// <summary>Pushes this fighter's record to its bar: the player's on the left, the boss's on the right.</summary>
    private void UpdateHud()
    {
        if (CompareTag(Orbek.Tag.Player)) UIBarManager.Instance?.PlayerBarsSetData(0, m_ActorData);
        else UIBossBarManager.share?.SetData(m_ActorData);
    }

    private void StartTrail() { if (_trail != null) _trail.isEmit = true; }
    private void StopTrail() { if (_trail != null) _trail.isEmit = false; }
}
