using System.Numerics;

namespace Engine;

/// <summary>
/// Runs the tweens of a runtime once per frame, after the late per-frame hooks: game-time tweens
/// with the scaled frame time (they stand still at time scale 0), real-time tweens with the
/// unscaled one. Tweens keep running while their object is inactive (menus animate while being
/// shown) and die silently with their object. Updating allocates nothing.
/// </summary>
public sealed class TweenRunner
{
    private readonly Runtime _runtime;
    private readonly List<Tween> _tweens = new(64); // room for a busy fight: the list does not grow in one
    private Random? _shakeRandom;

    internal TweenRunner(Runtime runtime) => _runtime = runtime;

    /// <summary>The ease given to new tweens (sequences and shakes are always linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens not yet killed, sequences counted once (their children not).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
                if (_tweens[i].IsActive && _tweens[i].Parent == null) n++;
            return n;
        }
    }

    internal void Update(float dt, float realDt)
    {
        int count = _tweens.Count; // tweens made by callbacks during this pass start next frame
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent != null) continue;
            _runtime.Probe?.Enter(t, "Tick");
            try { t.Tick(t.RealTime ? realDt : dt); }
            catch (Exception ex)
            {
                // A setter or target that throws would throw every frame: log once and drop the tween.
                _runtime.Log.Exception(ex, t.Describe());
                t.Kill();
            }
            _runtime.Probe?.Leave();
        }
        Compact();
    }

    internal void OnObjectDestroyed(SceneObject obj) => Kill(obj, false);

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Parent == null) _tweens[w++] = t;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }

    internal T Register<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    // ---- making tweens -------------------------------------------------------------

    /// <summary>A tween of any float property, through a getter and a setter (keep the two delegates
    /// in fields so that making the tween again allocates nothing for them).
    /// <paramref name="link"/>: the object whose destruction kills the tween.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float to, float duration, SceneObject? link = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Register(PropertyTween.Float(_runtime, getter, setter, link, to, duration));
    }

    /// <summary>An empty sequence, playing: fill it in the same frame.</summary>
    public Sequence Sequence() => Register(new Sequence(_runtime));

    internal Tween Transform(Transform transform, TweenProperty property, Vector4 to, int mask, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Register(PropertyTween.Transform(_runtime, transform, property, to, mask, duration));
    }

    internal Tween Tint(ITintable tintable, Vector4 to, int mask, float duration)
    {
        ArgumentNullException.ThrowIfNull(tintable);
        return Register(PropertyTween.Tint(_runtime, tintable, to, mask, duration));
    }

    /// <summary>A shake around the value the property has when the shake starts, where it also ends.
    /// <paramref name="vibrato"/>: back-and-forth moves over the whole duration; <paramref name="randomness"/>:
    /// up to how many degrees each move turns away from straight back (0 = a plain oscillation).</summary>
    internal Tween Shake(Transform transform, TweenProperty property, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (vibrato < 1) throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "a shake needs a vibrato of at least 1");
        if (float.IsNaN(randomness) || randomness < 0f || randomness > 180f)
            throw new ArgumentOutOfRangeException(nameof(randomness), randomness, "a shake's randomness is 0 to 180 degrees");
        // The offsets are fixed when the shake is made, from a stream seeded by the runtime's seed,
        // so a headless run repeats to the bit without drawing from the game's own random numbers.
        _shakeRandom ??= new Random(_runtime.Random.Seed ^ 0x5eed);
        int segments = vibrato + 1;
        var keys = new Vector3[segments + 1];
        float angle = (float)_shakeRandom.NextDouble() * 360f;
        for (int k = 1; k < segments; k++)
        {
            float amplitude = fadeOut ? (segments - k) / (float)segments : 1f;
            float a = angle * MathF.PI / 180f;
            keys[k] = new Vector3(MathF.Cos(a) * strength.X, MathF.Sin(a) * strength.Y, MathF.Cos(a) * strength.Z) * amplitude;
            angle += 180f + ((float)_shakeRandom.NextDouble() * 2f - 1f) * randomness * 0.5f;
        }
        return Register(PropertyTween.Shake(_runtime, transform, property, duration, keys));
    }

    // ---- killing -----------------------------------------------------------------

    /// <summary>Kills every tween that animates <paramref name="target"/> (a transform, a tintable, ...)
    /// or is linked to it (a scene object), inside sequences too. Returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent != null) continue;
            if (t.IsOwnedBy(target)) { t.Kill(complete); killed++; }
            else if (t is Sequence s) killed += s.KillChildrenOf(target, complete);
        }
        return killed;
    }

    /// <summary>Kills every tween of this runtime.</summary>
    public void KillAll()
    {
        for (int i = 0; i < _tweens.Count; i++) _tweens[i].Kill();
    }

    /// <summary>Whether a live, playing tween animates <paramref name="target"/> or is linked to it.</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsPlaying && t.Parent == null && t.IsOwnedBy(target)) return true;
        }
        return false;
    }
}
