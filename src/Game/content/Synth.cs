using Engine;

namespace Orbek;

/// <summary>
/// The game's small synthesiser: every sound is made here from oscillators, noise, plucked
/// strings and envelopes. Clips are made once per process on first use and shared.
/// </summary>
public static class Synth
{
    public const int Rate = 22050;

    // ---- asset paths ------------------------------------------------------------------
    public const string CountDownPrefix = "Sound/CountDown"; // + 0..3
    public const string TimeUp = "Sound/TimeUp";
    public const string Click = "Sound/Click";
    public const string Whoosh = "Sound/Whoosh";
    public const string HitLight = "Sound/HitLight";
    public const string HitHeavy = "Sound/HitHeavy";
    public const string Thud = "Sound/Thud";
    public const string BattleMusic = "Sound/BattleMusic";
    public const string Victory = "Sound/Victory";
    public const string Lose = "Sound/Lose";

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
        [BattleMusic] = new(() => new SoundClip(BattleMusic, MusicLoop())),
        [Victory] = new(() => new SoundClip(Victory, Sting(rising: true))),
        [Lose] = new(() => new SoundClip(Lose, Sting(rising: false))),
    };

    /// <summary>Registers every clip under its path (made on first load).</summary>
    public static void Register(AssetRegistry assets)
    {
        foreach (var (path, clip) in Clips) assets.Register(path, () => clip.Value);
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
            float env = MathF.Exp(-t * 7f) * MathF.Min(1, t * 400);
            s[i] += env * 0.32f * (MathF.Sin(Tau * bell * t) + 0.45f * MathF.Sin(Tau * bell * 2.01f * t) + 0.2f * MathF.Sin(Tau * bell * 3.02f * t));
        }
        return Normalize(s, 0.85f);
    }

    /// <summary>The call to fight: a deep drum, a noise crash and a brass chord swelling and fading.</summary>
    private static float[] FightCall()
    {
        var s = new float[Samples(1.4f)];
        Drum(s, 0, 120, 40, 0.5f, 1f);
        var rng = new Random(5);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            lp += (noise - lp) * 0.35f;
            s[i] += lp * MathF.Exp(-t * 5f) * 0.5f;
            float env = MathF.Min(1, t * 12) * MathF.Exp(-t * 2.2f);
            float chord = Saw(110 * t) + Saw(165.4f * t) * 0.8f + Saw(220 * t) * 0.7f + Saw(277.2f * t) * 0.4f + Saw(330 * t) * 0.5f;
            s[i] += chord * env * 0.22f;
        }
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
            float local = t < 0.35f ? t : t - 0.35f;
            float env = MathF.Min(1, local * 200) * MathF.Exp(-local * 3f);
            s[i] = (Square(f * t) * 0.6f + MathF.Sin(Tau * f * 0.5f * t) * 0.4f) * env;
        }
        LowPass(s, 0.3f);
        return Normalize(s, 0.7f);
    }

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
            float f = from + (to - from) * MathF.Sin(u * MathF.PI);
            float k = 2 * MathF.Sin(MathF.PI * f / Rate);
            float noise = (float)(rng.NextDouble() * 2 - 1);
            low += k * band;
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
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * 1.6f);
        return Normalize(s, 0.9f);
    }

    /// <summary>Four bars at 120 beats a minute in A minor pentatonic: drums, bass and a plucked lead.</summary>
    private static float[] MusicLoop()
    {
        const float beat = 0.5f;
        var s = new float[Samples(16 * beat)];
        var rng = new Random(77);
        int[] roots = [45, 41, 43, 40]; // A2 F2 G2 E2: one chord per bar
        for (int bar = 0; bar < 4; bar++)
        {
            float bar0 = bar * 4 * beat;
            // kick on 1, the "and" of 2, and 3; snare on 2 and 4; hats on every eighth
            foreach (float b in new[] { 0f, 1.5f, 2f })
                Drum(s, Samples(bar0 + b * beat), 150, 45, 0.3f, 0.8f);
            foreach (float b in new[] { 1f, 3f }) Snare(s, Samples(bar0 + b * beat), rng);
            for (int e = 0; e < 8; e++) Hat(s, Samples(bar0 + e * beat / 2), rng, e % 2 == 0 ? 0.16f : 0.1f);
            // bass: root on the beat, octave on the off-beats
            for (int e = 0; e < 8; e++)
            {
                int note = roots[bar] + (e % 4 == 3 ? 12 : e % 4 == 2 ? 7 : 0);
                Bass(s, Samples(bar0 + e * beat / 2), Midi(note), beat / 2 * 0.9f);
            }
        }
        // the lead: a pentatonic phrase over the chords (midi note, start in beats, length in beats)
        (int n, float at, float len)[] lead =
        [
            (69, 0, 1), (72, 1, 0.5f), (74, 1.5f, 0.5f), (76, 2, 1.5f), (74, 3.5f, 0.5f),
            (72, 4, 1), (69, 5, 0.5f), (67, 5.5f, 0.5f), (69, 6, 2),
            (74, 8, 1), (76, 9, 0.5f), (79, 9.5f, 0.5f), (76, 10, 1), (74, 11, 1),
            (72, 12, 0.5f), (74, 12.5f, 0.5f), (72, 13, 0.5f), (69, 13.5f, 0.5f), (64, 14, 1), (67, 15, 1),
        ];
        foreach (var (n, at, len) in lead) Pluck(s, Samples(at * beat), Midi(n), len * beat + 0.3f, 0.42f, n * 31 + 7);
        // soft pad of the chord's third and fifth under it all
        for (int bar = 0; bar < 4; bar++)
        {
            int start = Samples(bar * 4 * beat), length = Samples(4 * beat);
            int third = roots[bar] + (bar == 1 || bar == 2 ? 16 : 15);
            for (int i = 0; i < length && start + i < s.Length; i++)
            {
                float t = i / (float)Rate;
                float env = MathF.Min(1, t * 4) * MathF.Min(1, (length - i) / (float)Rate * 6);
                s[start + i] += env * 0.05f * (MathF.Sin(Tau * Midi(third + 12) * t) + MathF.Sin(Tau * Midi(roots[bar] + 31) * t));
            }
        }
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * 1.2f);
        return Normalize(s, 0.7f);
    }

    /// <summary>An arpeggio up (victory) or down (defeat) ending on a held chord.</summary>
    private static float[] Sting(bool rising)
    {
        var s = new float[Samples(2.2f)];
        int[] notes = rising ? [57, 60, 64, 69, 72, 76] : [69, 65, 62, 57, 53, 50];
        for (int i = 0; i < notes.Length; i++) Pluck(s, Samples(i * 0.12f), Midi(notes[i]), 1.6f, 0.5f, i + (rising ? 1 : 50));
        Drum(s, Samples(notes.Length * 0.12f), rising ? 140 : 90, 40, 0.5f, 0.7f);
        return Normalize(s, 0.8f);
    }

    // ---- building blocks ------------------------------------------------------------------

    internal const float Tau = MathF.PI * 2;

    internal static int Samples(float seconds) => (int)(seconds * Rate);
    internal static float Midi(int note) => 440f * MathF.Pow(2, (note - 69) / 12f);
    internal static float Saw(float phase) => 2 * (phase - MathF.Floor(phase + 0.5f));
    internal static float Square(float phase) => phase - MathF.Floor(phase) < 0.5f ? 1 : -1;

    /// <summary>A sine whose pitch falls from <paramref name="from"/> to <paramref name="to"/> Hz: a drum's body.</summary>
    internal static void Drum(float[] s, int start, float from, float to, float seconds, float gain)
    {
        float phase = 0;
        int n = Samples(seconds);
        for (int i = 0; i < n && start + i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = to + (from - to) * MathF.Exp(-t * 30);
            phase += f / Rate;
            s[start + i] += MathF.Sin(Tau * phase) * MathF.Exp(-t * 9 / seconds * 0.5f) * gain * MathF.Min(1, (n - i) / 200f);
        }
    }

    internal static void Snare(float[] s, int start, Random rng)
    {
        int n = Samples(0.2f);
        float hp = 0, prev = 0;
        for (int i = 0; i < n && start + i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            hp = 0.7f * (hp + noise - prev);
            prev = noise;
            s[start + i] += (hp * 0.45f + MathF.Sin(Tau * 190 * t) * 0.3f) * MathF.Exp(-t * 22);
        }
    }

    internal static void Hat(float[] s, int start, Random rng, float gain)
    {
        int n = Samples(0.05f);
        float prev = 0;
        for (int i = 0; i < n && start + i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            s[start + i] += (noise - prev) * 0.5f * MathF.Exp(-t * 90) * gain;
            prev = noise;
        }
    }

    internal static void Bass(float[] s, int start, float freq, float seconds)
    {
        int n = Samples(seconds);
        float lp = 0;
        for (int i = 0; i < n && start + i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float raw = Saw(freq * t) * 0.6f + MathF.Sin(Tau * freq * t) * 0.6f;
            lp += (raw - lp) * 0.12f;
            s[start + i] += lp * 0.32f * MathF.Min(1, t * 300) * MathF.Min(1, (n - i) / 150f);
        }
    }

    /// <summary>A plucked string (a delay line with averaging feedback).</summary>
    internal static void Pluck(float[] s, int start, float freq, float seconds, float gain, int seed)
    {
        int period = Math.Max(2, (int)(Rate / freq));
        var line = new float[period];
        var rng = new Random(seed);
        for (int i = 0; i < period; i++) line[i] = (float)(rng.NextDouble() * 2 - 1);
        int n = Samples(seconds);
        int p = 0;
        for (int i = 0; i < n && start + i < s.Length; i++)
        {
            int next = (p + 1) % period;
            float v = line[p];
            line[p] = 0.4985f * (v + line[next]);
            p = next;
            s[start + i] += v * gain * MathF.Min(1, (n - i) / 300f);
        }
    }

    internal static void LowPass(float[] s, float k)
    {
        float y = 0;
        for (int i = 0; i < s.Length; i++) { y += (s[i] - y) * k; s[i] = y; }
    }

    internal static float[] Normalize(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 1e-6f) return s;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }
}
