using Engine;

namespace Orbek;

/// <summary>
/// A clip of poses keyed over normalised time 0..1. Grounded clips stand the figure on its lowest
/// point (feet, knees, a lying back), so a bent knee lowers the hips by itself; airborne clips keep
/// the hips where the pose puts them, with the feet at the origin when the legs are straight.
/// </summary>
public sealed class PoseClip
{
    private readonly List<(float time, Pose pose, PoseEase ease)> _keys = new();
    private float? _strike;

    public PoseClip(string name, bool grounded = true, PoseEase ease = PoseEase.Smooth)
    {
        Name = name; Grounded = grounded; Ease = ease;
    }

    public string Name { get; }
    public bool Grounded { get; }
    public PoseEase Ease { get; }
    public int KeyCount => _keys.Count;

    /// <summary>
    /// Adds a key at normalised time <paramref name="time"/> (keys must come in time order), reached
    /// from the key before with <paramref name="ease"/> (the clip's own when not given).
    /// </summary>
    public PoseClip Key(float time, Pose pose, PoseEase? ease = null)
    {
        if (!(time >= 0 && time <= 1)) throw new ArgumentOutOfRangeException(nameof(time), time, $"pose clip '{Name}': key times lie in 0..1");
        if (_keys.Count > 0 && time < _keys[^1].time) throw new ArgumentException($"pose clip '{Name}': key at {time} comes before the previous key at {_keys[^1].time}");
        _keys.Add((time, pose, ease ?? Ease));
        return this;
    }

    /// <summary>The key of the blow itself: whipped into (speeding up to the contact), and the clip's <see cref="StrikeTime"/>.</summary>
    public PoseClip Strike(float time, Pose pose)
    {
        Key(time, pose, PoseEase.In);
        _strike = time;
        return this;
    }

    /// <summary>
    /// A blow's keys after the pose before it: the wind-up reached and settling at
    /// <paramref name="windUpAt"/>, coiling on a little further (a moving hold) to
    /// <paramref name="holdAt"/>, the whip into the strike at <paramref name="strikeAt"/> (the hit's
    /// first live frame), the follow-through running <paramref name="through"/> of the swing past it
    /// (or to <paramref name="follow"/>, for a blow that goes on otherwise: a thrust reaching further)
    /// by <paramref name="throughAt"/>, and a small settle back by <paramref name="settleAt"/>.
    /// </summary>
    public PoseClip Swing(Pose windUp, Pose strike, float windUpAt, float holdAt, float strikeAt, float throughAt, float settleAt,
        float coil = 0.12f, float through = 0.3f, Pose? follow = null)
    {
        var past = follow ?? Pose.Beyond(windUp, strike, through);
        return Key(windUpAt, windUp, PoseEase.Out)
            .Key(holdAt, Pose.Beyond(strike, windUp, coil), PoseEase.Smooth)
            .Strike(strikeAt, strike)
            .Key(throughAt, past, PoseEase.Out)
            .Key(settleAt, Pose.Lerp(strike, past, 0.8f), PoseEase.Smooth);
    }

    /// <summary>Whether the clip has a <see cref="Strike"/> key (a blow, not a whirl or a pose).</summary>
    public bool HasStrike => _strike != null;

    /// <summary>
    /// The time of the clip's strike: its <see cref="Strike"/> key, or else the key that ends its
    /// fastest move (a jump's tuck, a fall's impact); 0 for a clip of one key.
    /// </summary>
    public float StrikeTime
    {
        get
        {
            if (_strike is float strike) return strike;
            float best = 0, at = 0;
            for (int i = 1; i < _keys.Count; i++)
            {
                float speed = Pose.Distance(_keys[i - 1].pose, _keys[i].pose) / MathF.Max(_keys[i].time - _keys[i - 1].time, 0.02f);
                if (speed > best) { best = speed; at = _keys[i].time; }
            }
            return at;
        }
    }

    /// <summary>The pose at normalised time <paramref name="t"/> (held before the first and after the last key).</summary>
    public Pose Sample(float t)
    {
        int n = _keys.Count;
        if (n == 0) return default;
        if (n == 1 || t <= _keys[0].time) return _keys[0].pose;
        if (t >= _keys[n - 1].time) return _keys[n - 1].pose;
        int i = 1;
        while (i < n - 1 && _keys[i].time < t) i++;
        var (t0, p0, _) = _keys[i - 1];
        var (t1, p1, ease) = _keys[i];
        float u = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
        u = ease switch
        {
            PoseEase.Linear => u,
            PoseEase.Hold => 0f,
            PoseEase.In => u * u,
            PoseEase.Out => 1 - (1 - u) * (1 - u),
            _ => u * u * (3 - 2 * u),
        };
        return Pose.Lerp(p0, p1, u);
    }
}
