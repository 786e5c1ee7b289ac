/*
 * Computes the game's sound effects as sample arrays and serves them as clips by path. Clips maps
 * each path to a Lazy that runs its generator on first use; Register and Get both read that same
 * Lazy, so either route yields the same clip. A generator sizes a buffer with Samples, mixes in
 * layers such as Drum, filtered noise or tones, and ends with Normalize, which sets the loudness.
 * Time is counted in seconds as i / Rate throughout.
 */
using Engine;

namespace Orbek;

/// <summary>
/// The game's small synthesiser: every sound is made here from oscillators, noise, plucked
/// strings and envelopes. Clips are made once per process on first use and shared.
/// </summary>
public static class Synth
{
    /// <summary>
    /// Samples per second. The clips are built from a path and samples alone, so playback has to
    /// assume this same rate. SupplyContent.Chime holds 22050 in a constant of its own, which a
    /// change here doesn't reach.
    /// </summary>
    public const int Rate = 22050;

    // ---- asset paths ------------------------------------------------------------------
    public const string CountDownPrefix = "Sound/CountDown"; // + 0..3
    public const string TimeUp = "Sound/TimeUp";
    public const string Click = "Sound/Click";
    public const string Whoosh = "Sound/Whoosh";
    public const string HitLight = "Sound/HitLight";
    public const string HitHeavy = "Sound/HitHeavy";
    public const string Thud = "Sound/Thud";

    /// <summary>
    /// A new sound needs an entry here as well as a path constant, or Get throws for it. The
    /// countdown bells climb in pitch as the number falls, from 587 Hz at 3 to 784 Hz at 1, and 0
    /// has its own generator.
    /// </summary>
    private static readonly Dictionary<string, Lazy<SoundClip>> Clips = new()
    {
        [CountDownPrefix + "3"] = new(() => new SoundClip(CountDownPrefix + "3", CountTick(587.33f))),
        [CountDownPrefix + "2"] = new(() => new SoundClip(CountDownPrefix + "2", CountTick(659.26f))),
        [CountDownPrefix + "1"] = new(() => new SoundClip(CountDownPrefix + "1", CountTick(783.99f))),
        [CountDownPrefix + "0"] = new(() => new SoundClip(CountDownPrefix + "0", FightCall())),
        [TimeUp] = new(() => new SoundClip(TimeUp, TimeUpBuzzer())),
        [Click] = new(() => new SoundClip(Click, ClickTick())),
        [Whoosh] = new(() => new SoundClip(Whoosh, WhooshSweep(0.28f, 900, 2600, 11))),
        [HitLight] = new(() => new SoundClip(HitLight, Impact(0.16f, 150, 0.55f, 21))),
        [HitHeavy] = new(() => new SoundClip(HitHeavy, Impact(0.32f, 95, 0.9f, 22))),
        [Thud] = new(() => new SoundClip(Thud, Impact(0.3f, 60, 0.35f, 23))),
    };

    /// <summary>Registers every clip under its path (made on first load), the music's too.</summary>
    public static void Register(AssetRegistry assets)
    {
        // The factory reads clip.Value only when called, so registering synthesises nothing yet.
        foreach (var (path, clip) in Clips) assets.Register(path, () => clip.Value);
        // The music is not in Clips, so its paths work through the registry but not through Get.
        MusicLibrary.Register(assets);
    }

    /// <summary>A clip by path, made on first use.</summary>
    public static SoundClip Get(string path) =>
        Clips.TryGetValue(path, out var clip) ? clip.Value : throw new ArgumentException($"the synthesiser makes no sound '{path}'", nameof(path));

    /// <summary>The countdown's sounds, indexed by the number shown (0 is the call to fight).</summary>
    public static SoundClip[] CountDownClips() =>
        [Get(CountDownPrefix + "0"), Get(CountDownPrefix + "1"), Get(CountDownPrefix + "2"), Get(CountDownPrefix + "3")];

    // ---- sounds -------------------------------------------------------------------------

    /// <summary>A taiko thump under a bright bell at <paramref name="bell"/> Hz.</summary>
    private static float[] CountTick(float bell)
    {
        var s = new float[Samples(0.6f)];
        Drum(s, 0, 170, 55, 0.28f, 0.9f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // The rise takes 1/400 s, about 55 samples, so the bell starts from zero without a
            // click; the decay leaves about 1.5% at 0.6 s.
            float env = MathF.Exp(-t * 7f) * MathF.Min(1, t * 400);
            // The overtones lie slightly off whole multiples (2.01 and 3.02), which gives the
            // metallic ring of a bell.
            s[i] += env * 0.32f * (MathF.Sin(Tau * bell * t) + 0.45f * MathF.Sin(Tau * bell * 2.01f * t) + 0.2f * MathF.Sin(Tau * bell * 3.02f * t));
        }
        return Normalize(s, 0.85f);
    }

    /// <summary>The call to fight: a deep drum, a noise crash and a brass chord swelling and fading.</summary>
    private static float[] FightCall()
    {
        var s = new float[Samples(1.4f)];
        Drum(s, 0, 120, 40, 0.5f, 1f);
        // A fixed seed gives the same noise, and so the same crash, on each run.
        var rng = new Random(5);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            // Moves 35% of the way to each new noise value, a simple low-pass that dulls the hiss.
            lp += (noise - lp) * 0.35f;
            s[i] += lp * MathF.Exp(-t * 5f) * 0.5f;
            // The chord swells for 1/12 s, then fades, so the drum and the crash are heard first.
            float env = MathF.Min(1, t * 12) * MathF.Exp(-t * 2.2f);
            // Saw counts in cycles, so frequency times t is its phase. The notes form an A major
            // chord; the second harmonic of 165.4 Hz, 330.8, beats slowly against the 330 Hz note.
            float chord = Saw(110 * t) + Saw(165.4f * t) * 0.8f + Saw(220 * t) * 0.7f + Saw(277.2f * t) * 0.4f + Saw(330 * t) * 0.5f;
            s[i] += chord * env * 0.22f;
        }
        // Softens the whole mix, drum included. It runs before Normalize, which makes up for the
        // level lost here.
        LowPass(s, 0.18f);
        return Normalize(s, 0.95f);
    }

    /// <summary>Two falling square tones.</summary>
    private static float[] TimeUpBuzzer()
    {
        var s = new float[Samples(0.9f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = t < 0.35f ? 440 : 311;
            // Time restarts at 0.35 s, so the second tone gets its own attack and decay instead of
            // continuing the first one's fade.
            float local = t < 0.35f ? t : t - 0.35f;
            float env = MathF.Min(1, local * 200) * MathF.Exp(-local * 3f);
            s[i] = (Square(f * t) * 0.6f + MathF.Sin(Tau * f * 0.5f * t) * 0.4f) * env;
        }
        LowPass(s, 0.3f);
        return Normalize(s, 0.7f);
    }

    /// <summary>
    /// Two sines an octave apart, the higher dying faster. Both have nearly vanished by the end of
    /// the 0.05 s buffer, so it needs no fade-out.
    /// </summary>
    private static float[] ClickTick()
    {
        var s = new float[Samples(0.05f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] = MathF.Sin(Tau * 1700 * t) * MathF.Exp(-t * 140) + MathF.Sin(Tau * 850 * t) * MathF.Exp(-t * 90) * 0.5f;
        }
        return Normalize(s, 0.6f);
    }

    /// <summary>Noise through a resonant band that sweeps up and back down: a blade or a dash.</summary>
    internal static float[] WhooshSweep(float seconds, float from, float to, int seed)
    {
        var s = new float[Samples(seconds)];
        var rng = new Random(seed);
        float low = 0, band = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float u = i / (float)s.Length;
            // The band starts at from, reaches to halfway through and returns. The same half sine
            // shapes the volume below, so the sound begins and ends near silence.
            float f = from + (to - from) * MathF.Sin(u * MathF.PI);
            // Tuning factor of a state-variable filter: about 0.26 at 900 Hz and 0.72 at 2600 Hz.
            // Such a filter is usually kept below a sixth of Rate, 3675 Hz, or it may blow up.
            float k = 2 * MathF.Sin(MathF.PI * f / Rate);
            float noise = (float)(rng.NextDouble() * 2 - 1);
            low += k * band;
            // The 0.6 is the damping: a smaller value rings more sharply. Each step uses the low
            // value just updated and the band value of the previous sample, so the order of these
            // lines matters.
            float high = noise - low - 0.6f * band;
            band += k * high;
            s[i] = band * MathF.Sin(u * MathF.PI);
        }
        return Normalize(s, 0.7f);
    }

    /// <summary>A hit: a noise crack over a falling thump.</summary>
    internal static float[] Impact(float seconds, float thump, float crack, int seed)
    {
        var s = new float[Samples(seconds)];
        // The thump falls from 2.2 to 0.6 times the given pitch and ends at 80% of the buffer.
        // HitHeavy, with 95, drops from 209 towards 57 Hz.
        Drum(s, 0, thump * 2.2f, thump * 0.6f, seconds * 0.8f, 1f);
        var rng = new Random(seed);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            lp += (noise - lp) * 0.5f;
            s[i] += lp * MathF.Exp(-t * 38) * crack;
        }
        // Soft clipping flattens peaks and lifts the quieter parts: levels of 1 and 0.25 become
        // about 0.92 and 0.38, so the hit sounds denser at the same peak.
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * 1.6f);
        return Normalize(s, 0.9f);
    }

    // ---- building blocks ------------------------------------------------------------------

    internal const float Tau = MathF.PI * 2;

    /// <summary>
    /// Rounds down: 0.05 s is 1102.5 samples and gives 1102.
    /// </summary>
    internal static int Samples(float seconds) => (int)(seconds * Rate);
    /// <summary>
    /// Phase is in cycles, not radians. The ramp runs from -1 up to just under 1: phase 0 gives 0,
    /// 0.25 gives 0.5 and 0.5 jumps to -1.
    /// </summary>
    internal static float Saw(float phase) => 2 * (phase - MathF.Floor(phase + 0.5f));
    internal static float Square(float phase) => phase - MathF.Floor(phase) < 0.5f ? 1 : -1;

    /// <summary>A sine whose pitch falls from <paramref name="from"/> to <paramref name="to"/> Hz: a drum's body.</summary>
    internal static void Drum(float[] s, int start, float from, float to, float seconds, float gain)
    {
        // Phase is summed sample by sample because the pitch changes; multiplying the current
        // pitch by t would bend it wrongly.
        float phase = 0;
        int n = Samples(seconds);
        // Stops at the end of the buffer if the drum would run past it; start must not be
        // negative.
        for (int i = 0; i < n && start + i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // The fall is quick: after 0.1 s about 5% of the distance is left, so a drum from 170
            // to 55 Hz is already near 61.
            float f = to + (from - to) * MathF.Exp(-t * 30);
            phase += f / Rate;
            // Adds to what the buffer holds, so layers mix. The last 200 samples, about 9 ms, ramp
            // down to avoid a click at the cut.
            s[start + i] += MathF.Sin(Tau * phase) * MathF.Exp(-t * 9 / seconds * 0.5f) * gain * MathF.Min(1, (n - i) / 200f);
        }
    }

    /// <summary>
    /// Filters in place, moving by the fraction k towards each sample. A k of 1 changes nothing,
    /// and smaller values sound duller: 0.18 cuts off near 700 Hz.
    /// </summary>
    internal static void LowPass(float[] s, float k)
    {
        float y = 0;
        for (int i = 0; i < s.Length; i++) { y += (s[i] - y) * k; s[i] = y; }
    }

    /// <summary>
    /// Scales the array in place so that its loudest sample reaches peak, and returns that same
    /// array. A maximum of 1.7 with a peak of 0.85 halves each sample.
    /// </summary>
    internal static float[] Normalize(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        // An empty or practically silent buffer is returned as it is, which avoids dividing by
        // zero or blowing up tiny residue.
        if (max <= 1e-6f) return s;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }
}
