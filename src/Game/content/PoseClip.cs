using Engine;

namespace Orbek;

/// <summary>
/// A clip of poses keyed over normalised time 0..1. Grounded clips stand the figure on its lowest
/// point (feet, knees, a lying back), so a bent knee lowers the hips by itself; airborne clips keep
/// the hips where the pose puts them, with the feet at the origin when the legs are straight.
/// </summary>
public sealed class PoseClip
{
    private readonly List<(float time, Pose pose)> _keys = new();

    public PoseClip(string name, bool grounded = true, PoseEase ease = PoseEase.Smooth)
    {
        Name = name; Grounded = grounded; Ease = ease;
    }

    public string Name { get; }
    public bool Grounded { get; }
    public PoseEase Ease { get; }
    public int KeyCount => _keys.Count;

    /// <summary>Adds a key at normalised time <paramref name="time"/> (keys must come in time order).</summary>
    public PoseClip Key(float time, Pose pose)
    {
        if (!(time >= 0 && time <= 1)) throw new ArgumentOutOfRangeException(nameof(time), time, $"pose clip '{Name}': key times lie in 0..1");
        if (_keys.Count > 0 && time < _keys[^1].time) throw new ArgumentException($"pose clip '{Name}': key at {time} comes before the previous key at {_keys[^1].time}");
        _keys.Add((time, pose));
        return this;
    }

    /// <summary>
    /// The time of the clip's strike: the key that ends its fastest move (an attack's hit after its
    /// slow wind-up, a jump's tuck, a fall's impact); 0 for a clip of one key.
    /// </summary>
    public float StrikeTime
    {
        get
        {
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
        var (t0, p0) = _keys[i - 1];
        var (t1, p1) = _keys[i];
        float u = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
        u = Ease switch
        {
            PoseEase.Linear => u,
            PoseEase.Hold => 0f,
            _ => u * u * (3 - 2 * u),
        };
        return Pose.Lerp(p0, p1, u);
    }
}
