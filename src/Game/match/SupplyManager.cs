using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// Drops a health pack into the arena every <see cref="Interval"/> seconds of the match clock in a
/// single-player match: on each tick whose remaining time is a multiple of 30 (0 included). LAN
/// matches get none. A pack is created at the world origin; its template lifts it out of sight and
/// lets it fall (<see cref="Supplies"/>).
/// </summary>
public class SupplyManager : Component, IStateSource
{
    /// <summary>Seconds of the match clock between two packs.</summary>
    public const int Interval = 30;


    /// <summary>The pack template (set with the scene).</summary>
    public Template? supplies;

    /// <summary>The burst a taken pack spawns (its one copy is made at the start, not at the first pickup).</summary>
    public Template? pickupEffect;

    /// <summary>Packs spawned since the manager was created (for the state dump).</summary>
    public int spawned;

    private TimeManager? _clock;
    private TimeCountHandler? _handler;

    /// <summary>The scene's supply manager (searched for when the kept one is gone).</summary>
    public static SupplyManager? share => SharedInstance<SupplyManager>.Find();

    protected override void OnCreated()
    {
        SharedInstance<SupplyManager>.Keep(this);
        _handler = OnTimeCount;
        if (supplies == null) Log.Error($"{nameof(SupplyManager)} on '{Object.Path}' has no pack template: no health packs drop");
    }

    protected override void OnStarted()
    {
        if (pickupEffect != null) EffectPool.Fill(Runtime, pickupEffect, 2); // two packs may be taken within a burst's time
        // As many packs as the match can drop: one may lie untaken when the next comes.
        if (supplies != null) EffectPool.Fill(Runtime, supplies, PacksPerMatch);
    }

    /// <summary>Packs a match's clock drops at most (one per mark of <see cref="Interval"/> seconds, 0 included).</summary>
    private int PacksPerMatch => GameSetting.gameMode == GameMode.SINGLEPLAYER && _clock != null ? _clock.time / Interval + 1 : 0;

    protected override void OnEnabled()
    {
        // The single-player clock sleeps until the match is built, so it is reached through the
        // game manager's reference rather than a search of the running components.
        _clock = GameManager.share?.timeManager ?? TimeManager.Instance;
        if (_clock == null) { Log.Warning($"{nameof(SupplyManager)}: there is no match clock; no health packs drop"); return; }
        _clock.OnTimeCount += _handler;
    }

    protected override void OnDisabled()
    {
        var clock = _clock;
        _clock = null;
        if (clock != null && clock.IsAlive) clock.OnTimeCount -= _handler;
    }

    /// <summary>The clock's per-second tick; <paramref name="time"/> is the whole seconds left.</summary>
    public void OnTimeCount(int time)
    {
        if (GameSetting.gameMode != GameMode.SINGLEPLAYER) return;
        if (time % Interval != 0) return;
        SpawnOne();
    }

    /// <summary>Creates one pack at the world origin, unrotated; null (logged) when there is no template.</summary>
    public SceneObject? SpawnOne()
    {
        if (supplies == null) { Log.Error($"{nameof(SupplyManager)}: no pack template to spawn"); return null; }
        spawned++;
        return EffectPool.Spawn(Runtime, supplies, Vector3.Zero); // a taken pack is kept and dropped again
    }

    public void WriteState(IDictionary<string, object?> state) => state["spawned"] = spawned;
}
