using Engine;

namespace Orbek;

/// <summary>
/// The bosses' sounds, made by the synthesiser: a shout with the swing of its weapon when it
/// attacks, a roar with its skill, grunts when hit, a groan when beaten and a thud when it lands.
/// The voice deepens and the swings grow heavier with the boss's size. Made once per process.
/// </summary>
public static class BossSounds
{
    /// <summary>A boss's voice and weapon: voice pitch in Hz, whoosh band and length, and impact weight.</summary>
    public readonly record struct Voice(float Pitch, float SwingFrom, float SwingTo, float SwingSeconds, float Weight);

    public static readonly Dictionary<int, Voice> Voices = new()
    {
        [2001] = new(190, 1400, 3600, 0.16f, 0.3f),   // quick fists
        [2002] = new(160, 700, 2200, 0.3f, 0.45f),    // a staff through the air
        [2003] = new(145, 2200, 5200, 0.22f, 0.45f),  // a thin blade
        [2004] = new(105, 350, 1300, 0.36f, 0.8f),    // a heavy axe
        [2005] = new(120, 1800, 4200, 0.2f, 0.65f),   // a spear thrust
        [2006] = new(68, 220, 900, 0.45f, 1f),        // a great blade
    };

    /// <summary>The sound sets of boss <paramref name="id"/> (each array holds two or three takes).</summary>
    public sealed class Set
    {
        public SoundClip[] airLight = [], airHeavy = [], damage = [], bigDamage = [], dead = [], down = [];
    }

    private static readonly Dictionary<int, Lazy<Set>> Sets = new();

    public static Set For(int id)
    {
        lock (Sets)
        {
            if (!Sets.TryGetValue(id, out var set))
            {
                if (!Voices.TryGetValue(id, out var voice)) throw new ArgumentException($"there is no boss {id} to make sounds for", nameof(id));
                set = new Lazy<Set>(() => Make(id, voice));
                Sets[id] = set;
            }
            return set.Value;
        }
    }

    private static Set Make(int id, Voice v)
    {
        string n = "Sound/Boss" + id + "/";
        int seed = id * 31;
        return new Set
        {
            airLight =
            [
                Clip(n + "attack1", Mix(Shout(v.Pitch * 1.1f, 0.22f, seed + 1, 0.2f), Swing(v, seed + 2), 0.06f)),
                Clip(n + "attack2", Mix(Shout(v.Pitch * 1.2f, 0.18f, seed + 3, 0.3f), Swing(v, seed + 4), 0.05f)),
            ],
            airHeavy =
            [
                Clip(n + "skill1", Mix(Shout(v.Pitch * 0.9f, 0.55f, seed + 5, 0.5f), Swing(v with { SwingSeconds = v.SwingSeconds * 1.6f }, seed + 6), 0.2f)),
                Clip(n + "skill2", Mix(Shout(v.Pitch * 0.85f, 0.6f, seed + 7, 0.6f), Swing(v with { SwingSeconds = v.SwingSeconds * 1.8f }, seed + 8), 0.25f)),
            ],
            damage =
            [
                Clip(n + "hurt1", Mix(Synth.Impact(0.16f, 150, 0.6f, seed + 9), Shout(v.Pitch * 1.3f, 0.14f, seed + 10, 0.1f), 0.02f)),
                Clip(n + "hurt2", Mix(Synth.Impact(0.18f, 130, 0.55f, seed + 11), Shout(v.Pitch * 1.2f, 0.16f, seed + 12, 0.15f), 0.02f)),
            ],
            bigDamage =
            [
                Clip(n + "knocked1", Mix(Synth.Impact(0.32f, 95, 0.9f, seed + 13), Shout(v.Pitch, 0.3f, seed + 14, 0.3f), 0.03f)),
                Clip(n + "knocked2", Mix(Synth.Impact(0.3f, 85, 0.85f, seed + 15), Shout(v.Pitch * 0.95f, 0.34f, seed + 16, 0.35f), 0.03f)),
            ],
            dead = [Clip(n + "dead", Groan(v.Pitch, 1.3f, seed + 17))],
            down =
            [
                Clip(n + "down1", Synth.Impact(0.25f + 0.15f * v.Weight, 70 - 20 * v.Weight, 0.3f + 0.2f * v.Weight, seed + 18)),
                Clip(n + "down2", Synth.Impact(0.22f + 0.15f * v.Weight, 64 - 20 * v.Weight, 0.28f + 0.2f * v.Weight, seed + 19)),
            ],
        };
    }

    private static SoundClip Clip(string name, float[] samples) => new(name, Synth.Normalize(samples, 0.85f), Synth.Rate);

    private static float[] Swing(Voice v, int seed) => Synth.WhooshSweep(v.SwingSeconds, v.SwingFrom, v.SwingTo, seed);

    /// <summary>A short shout: a buzzing voice at <paramref name="pitch"/> through an "ah" vowel, pitch falling, with breath.</summary>
    private static float[] Shout(float pitch, float seconds, int seed, float rough)
    {
        var s = new float[Synth.Samples(seconds)];
        var rng = new Random(seed);
        float phase = 0;
        // Two resonators for the vowel, a little deeper for deeper voices.
        var f1 = new Resonator(Math.Clamp(pitch * 4.2f, 450, 800), 0.12f);
        var f2 = new Resonator(Math.Clamp(pitch * 7.5f, 900, 1300), 0.1f);
        for (int i = 0; i < s.Length; i++)
        {
            float u = i / (float)s.Length;
            float f = pitch * (1.08f - 0.22f * u) * (1 + 0.015f * MathF.Sin(i * 0.004f));
            phase += f / Synth.Rate;
            float buzz = Synth.Saw(phase) + rough * (float)(rng.NextDouble() * 2 - 1);
            float env = MathF.Min(1, u * 25) * MathF.Pow(1 - u, 1.4f);
            s[i] = (f1.Step(buzz) * 0.9f + f2.Step(buzz) * 0.5f) * env;
        }
        return s;
    }

    /// <summary>A long falling groan ending in a thud: the boss is beaten.</summary>
    private static float[] Groan(float pitch, float seconds, int seed)
    {
        var voice = Shout(pitch * 0.9f, seconds * 0.8f, seed, 0.35f);
        var s = new float[Synth.Samples(seconds)];
        for (int i = 0; i < voice.Length; i++)
        {
            float u = i / (float)voice.Length;
            s[i] = voice[(int)(i * (1 - 0.3f * u))] * 1.2f;
        }
        Synth.Drum(s, Synth.Samples(seconds * 0.72f), 90, 38, 0.35f, 0.8f);
        return s;
    }

    /// <summary>Adds <paramref name="b"/> into <paramref name="a"/> starting <paramref name="delay"/> seconds in.</summary>
    private static float[] Mix(float[] a, float[] b, float delay)
    {
        int offset = Synth.Samples(delay);
        var s = new float[Math.Max(a.Length, offset + b.Length)];
        Array.Copy(a, s, a.Length);
        for (int i = 0; i < b.Length; i++) s[offset + i] += b[i];
        return s;
    }

    /// <summary>A two-pole band-pass (state-variable) filter.</summary>
    private struct Resonator(float frequency, float damping)
    {
        private readonly float _k = 2 * MathF.Sin(MathF.PI * frequency / Synth.Rate);
        private float _low, _band;

        public float Step(float x)
        {
            _low += _k * _band;
            float high = x - _low - damping * 2 * _band;
            _band += _k * high;
            return _band;
        }
    }
}
