using System.Runtime.CompilerServices;
using Engine;

namespace Orbek;

/// <summary>
/// What the fighters of a running game announce, for whoever shows or records the fight: the HUD's
/// bars and shield gauge, the floating numbers, the combo counter, the blood overlay, the camera,
/// the backdrop, the game manager and (next) the result screen and the LAN sync. The fighters raise
/// these and never reach for their listeners; a listener subscribes when it is enabled and leaves
/// when it is disabled, and filters by the fighter the report carries.
/// <para>
/// One set per runtime (a test or a restarted game makes a new one). Every listener runs inside the
/// runtime's error containment, so a failing HUD never cuts a hit short; raising allocates nothing.
/// </para>
/// </summary>
public sealed class FightEvents
{
    private static readonly ConditionalWeakTable<Runtime, FightEvents> ByRuntime = new();

    private readonly Runtime _runtime;

    private FightEvents(Runtime runtime) => _runtime = runtime;

    /// <summary>The announcements of <paramref name="runtime"/>'s fighters.</summary>
    public static FightEvents Of(Runtime runtime) => ByRuntime.GetValue(runtime, static r => new FightEvents(r));

    /// <summary>A fighter's HP changed (a hit, a health pack, a revival), or is shown as it stands (quietly).</summary>
    public Listeners<StatChange> HPChanged { get; } = new();

    /// <summary>A fighter's MP changed (a landed hit, a skill paid, a revival), or is shown as it stands (quietly).</summary>
    public Listeners<StatChange> MPChanged { get; } = new();

    /// <summary>A boss's shield took a hit, or is shown as it stands (quietly).</summary>
    public Listeners<StatChange> ShieldChanged { get; } = new();

    /// <summary>A boss's shield broke.</summary>
    public Listeners<Actor> ShieldBroken { get; } = new();

    /// <summary>An attack landed: raised by the attacker's hit areas for every fighter they touch.</summary>
    public Listeners<Hit> HitLanded { get; } = new();

    /// <summary>The player fighter felt a hit on this machine (the blood overlay flashes).</summary>
    public Listeners<Hit> Hurt { get; } = new();

    /// <summary>A fighter was knocked into the air.</summary>
    public Listeners<Actor> KnockedDown { get; } = new();

    /// <summary>A fighter's HP reached 0: raised once, after <see cref="Actor.isDead"/> is set.</summary>
    public Listeners<Actor> Died { get; } = new();

    /// <summary>The blow that beat a fighter, right after <see cref="Died"/>: the camera slows the game down, the backdrop fades.</summary>
    public Listeners<Actor> FatalBlow { get; } = new();

    /// <summary>A LAN player's round-ready flag changed (on every machine).</summary>
    public Listeners<Actor> RoundReadyChanged { get; } = new();

    /// <summary>A LAN player fighter has started on this machine and waits to be given its slot.</summary>
    public Listeners<Actor> LanPlayerJoined { get; } = new();

    /// <summary>Listens to both <see cref="HPChanged"/> and <see cref="MPChanged"/> (a fighter's bars).</summary>
    public void AddStatListener(Action<StatChange> listener)
    {
        HPChanged.Add(listener);
        MPChanged.Add(listener);
    }

    public void RemoveStatListener(Action<StatChange>? listener)
    {
        HPChanged.Remove(listener);
        MPChanged.Remove(listener);
    }

    internal void Raise(Listeners<StatChange> listeners, StatChange change, string where) => listeners.Raise(_runtime, change, where);
    internal void Raise(Listeners<Hit> listeners, Hit hit, string where) => listeners.Raise(_runtime, hit, where);
    internal void Raise(Listeners<Actor> listeners, Actor fighter, string where) => listeners.Raise(_runtime, fighter, where);
}

/// <summary>
/// A change of one of a fighter's values: <see cref="Amount"/> is what was asked (negative for a
/// loss), <see cref="Value"/> and <see cref="Full"/> what the value is now and at full.
/// <see cref="Quiet"/> changes float no number: a value only being shown as it stands, or a drain
/// whose number another report carries.
/// </summary>
public readonly record struct StatChange(Actor Fighter, int Amount, int Value, int Full, bool Quiet = false);

/// <summary>A hit: who dealt it (null for a hit from nowhere, a developer key), who took it, its damage and whether it knocks down.</summary>
public readonly record struct Hit(Actor? Attacker, Actor Target, int Damage, bool KnockDown);
