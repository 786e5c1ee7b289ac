using Engine;

namespace Orbek;

/// <summary>
/// The hit-stop: a heavy hit or a skill that lands holds the game still for a few frames, so the
/// blow reads. It runs on the game clock: the time scale drops to <see cref="StopScale"/> for
/// <see cref="Duration"/> real seconds (longer for bigger hits) and comes back only if nothing else
/// has changed it meanwhile — a pause, an advertisement or a knock-out's slow motion that started
/// inside the stop keeps its own time scale. Counted in the frame loop: a hit allocates nothing.
/// </summary>
public sealed class HitStop : Component, IStateSource
{
    /// <summary>The damage of the lightest heavy hit (the third attack); bigger blows stop a little longer.</summary>
    public const int HeavyDamage = 50;

    /// <summary>The time scale of a stop: all but still, and not 0 so it is told apart from a pause.</summary>
    public const float StopScale = 0.02f;

    /// <summary>Real seconds of a heavy hit's stop, and the most a big one holds.</summary>
    public const float Duration = 0.08f, MaxDuration = 0.14f;

    /// <summary>Real seconds of stop still to run (0: none).</summary>
    public float remaining;

    private float _resumeScale = 1;
    private bool _stopping;
    private Action<Hit>? _onHit;

    /// <summary>
    /// Whether <paramref name="hit"/> earns a stop: the blows that launch (the third attack, every
    /// skill, a boss's heavy strike). A chain's first two hits never stop, so a chain pressed in
    /// rhythm keeps its rhythm.
    /// </summary>
    public static bool IsHeavy(Hit hit) => hit.KnockDown;

    /// <summary>The stop of <paramref name="hit"/> in real seconds: 0.08 s (five frames), up to 0.14 s for the biggest blows; 0 for a light hit.</summary>
    public static float StopOf(Hit hit) =>
        IsHeavy(hit) ? Math.Clamp(Duration + (hit.Damage - HeavyDamage) * 0.0003f, Duration, MaxDuration) : 0;

    protected override void OnEnabled() => FightEvents.Of(Runtime).HitLanded.Add(_onHit ??= OnHit);

    protected override void OnDisabled()
    {
        FightEvents.Of(Runtime).HitLanded.Remove(_onHit);
        End();
    }

    private void OnHit(Hit hit)
    {
        float stop = StopOf(hit);
        if (stop <= 0) return;
        if (remaining > 0)
        {
            // A second blow inside the stop lengthens it, never past the longest.
            remaining = MathF.Max(remaining, stop);
            return;
        }
        // Paused or already frozen: nothing to stop.
        if (Time.TimeScale <= StopScale) return;
        _resumeScale = Time.TimeScale;
        Time.TimeScale = StopScale;
        remaining = stop;
        _stopping = true;
    }

    protected override void OnFrame()
    {
        if (remaining <= 0) return;
        remaining -= Time.UnscaledDeltaTime;
        if (remaining <= 0) End();
    }

    private void End()
    {
        // Only our own stop is undone: a pause or a slow motion set inside it stays.
        if (_stopping && Time.TimeScale == StopScale) Time.TimeScale = _resumeScale;
        _stopping = false;
        remaining = 0;
    }

    public void WriteState(IDictionary<string, object?> state) => state["remaining"] = remaining;
}
