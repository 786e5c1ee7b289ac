using System.Runtime.CompilerServices;

namespace Orbek;

/// <summary>
/// A piece of music being written, and the instruments that play it. Times are in beats from
/// the start; pitches are MIDI note numbers in equal temperament (A4 = 69 = 440 Hz), made by
/// sine partials so every note sits exactly on its pitch. A looping piece is written into a
/// ring: what still sounds past the end (a ringing note, a cymbal) carries on at its start, so
/// the loop joins without a click. A piece played once keeps a tail after its last bar.
/// </summary>
public sealed class MusicScore
{
    public const int Rate = Synth.Rate;

    private readonly float[] _mix;
    private readonly Random _noise;

    /// <param name="bpm">Beats a minute.</param>
    /// <param name="bars">Bars of <paramref name="beatsPerBar"/> beats.</param>
    /// <param name="loop">Whether the piece loops (ring) or plays once with <paramref name="tailSeconds"/> after its end.</param>
    public MusicScore(float bpm, int bars, bool loop, int beatsPerBar = 4, float tailSeconds = 0, int seed = 1)
    {
        Bpm = bpm;
        Loops = loop;
        Length = (int)Math.Round(bars * beatsPerBar * 60.0 / bpm * Rate);
        _mix = new float[loop ? Length : Length + (int)(tailSeconds * Rate)];
        _noise = new Random(seed);
    }

    public float Bpm { get; }
    public bool Loops { get; }
    /// <summary>Samples of the piece itself (without the tail).</summary>
    public int Length { get; }

    public double SecondsPerBeat => 60.0 / Bpm;

    /// <summary>The sample where beat <paramref name="beat"/> starts.</summary>
    public int At(double beat) => (int)Math.Round(beat * SecondsPerBeat * Rate);

    public int SamplesOf(double beats) => (int)Math.Round(beats * SecondsPerBeat * Rate);

    public static double Frequency(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    // ---- writing ----------------------------------------------------------------------

    /// <summary>Adds a rendered voice from sample <paramref name="start"/> on (around the ring when the piece loops).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Mix(float[] voice, int start, float gain)
    {
        int length = _mix.Length;
        for (int i = 0; i < voice.Length; i++)
        {
            int at = start + i;
            if (at >= length)
            {
                if (!Loops) return;
                at %= length;
            }
            _mix[at] += voice[i] * gain;
        }
    }

    /// <summary>A drum or a noise made once and played at every hit (as a drum machine does).</summary>
    private void Hit(string kind, double beat, float gain, Func<float[]> render)
    {
        if (!_hits.TryGetValue(kind, out var voice)) _hits[kind] = voice = render();
        Mix(voice, At(beat), gain);
    }

    private readonly record struct VoiceKey(float[] Partials, int Midi, int Held, float Attack, float Decay, float Sustain,
        float Release, float BrightDecay, float Vibrato, float Detune);

    private readonly Dictionary<VoiceKey, float[]> _tones = new();
    private readonly Dictionary<string, float[]> _hits = new();

    /// <summary>
    /// A tone of sine partials: <paramref name="partials"/>[k] is the level of harmonic k + 1, each
    /// higher harmonic fading <paramref name="brightDecay"/> times faster. The envelope rises over
    /// <paramref name="attack"/> s, decays at <paramref name="decay"/> per second towards
    /// <paramref name="sustain"/>, and fades over <paramref name="release"/> s after the note ends.
    /// <paramref name="vibrato"/> is its depth in semitones (at 5.5 Hz, after a quarter second).
    /// </summary>
    public void Tone(double beat, int midi, double beats, float gain, float[] partials,
        float attack = 0.005f, float decay = 0, float sustain = 1, float release = 0.05f,
        float brightDecay = 0, float vibrato = 0, float detuneCents = 0)
    {
        int held = Math.Max(1, SamplesOf(beats));
        var key = new VoiceKey(partials, midi, held, attack, decay, sustain, release, brightDecay, vibrato, detuneCents);
        if (!_tones.TryGetValue(key, out var voice))
            _tones[key] = voice = RenderTone(midi, held, partials, attack, decay, sustain, release, brightDecay, vibrato, detuneCents);
        Mix(voice, At(beat), gain);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // made while a scene loads: no slow first pass
    private static float[] RenderTone(int midi, int held, float[] partials, float attack, float decay, float sustain,
        float release, float brightDecay, float vibrato, float detuneCents)
    {
        int rel = Math.Max(8, (int)(release * Rate));
        int n = held + rel;
        var voice = new float[n];
        double f0 = Frequency(midi) * Math.Pow(2, detuneCents / 1200.0);
        int top = partials.Length;
        while (top > 1 && f0 * top > Rate * 0.45) top--; // nothing above the highest pitch the rate holds
        float atk = Math.Max(attack, 0.002f) * Rate;
        float bright = brightDecay > 0 ? MathF.Exp(-brightDecay / Rate) : 1, brightNow = 1;
        float fall = MathF.Exp(-decay / Rate), fallNow = 1;
        // the fundamental as a turning pointer (cos, sin): one small rotation a sample, or with a
        // vibrato the angle itself
        double step = Math.Tau * f0 / Rate, phase = 0;
        double rc = Math.Cos(step), rs = Math.Sin(step), c = 1, sn = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float env = i < atk ? i / atk : sustain + (1 - sustain) * fallNow;
            if (i >= atk) fallNow *= fall;
            if (i >= held) env *= 1 - (i - held) / (float)rel;
            if (vibrato > 0)
            {
                float vib = t > 0.25f ? vibrato * MathF.Sin(MathF.Tau * 5.5f * (t - 0.25f)) * MathF.Min(1, (t - 0.25f) * 3) : 0;
                phase += step * (1 + vib * 0.05776f); // 2^(v/12) for the small bends of a vibrato
                if (phase >= Math.Tau) phase -= Math.Tau;
                (sn, c) = Math.SinCos(phase);
            }
            else if (i > 0)
            {
                double nc = c * rc - sn * rs;
                sn = sn * rc + c * rs;
                c = nc;
                if ((i & 1023) == 0) { double len = 1 / Math.Sqrt(c * c + sn * sn); c *= len; sn *= len; }
            }
            // the partials by the recurrence sin((k+1)p) = 2 cos p sin(kp) - sin((k-1)p)
            float twoCos = 2 * (float)c, prev = 0, cur = (float)sn, dim = 1, v = 0;
            for (int k = 0; k < top; k++)
            {
                v += partials[k] * dim * cur;
                float next = twoCos * cur - prev;
                prev = cur;
                cur = next;
                dim *= brightNow;
            }
            brightNow *= bright;
            voice[i] = v * env;
        }
        return voice;
    }

    // Partial sets: a plucked string, a bright saw, a hollow square, a soft flute, a bell-like glass.
    public static readonly float[] PluckPartials = [1f, 0.5f, 0.33f, 0.25f, 0.2f, 0.12f, 0.08f, 0.05f];
    public static readonly float[] SawPartials = [1f, 0.5f, 0.333f, 0.25f, 0.2f, 0.167f, 0.143f, 0.125f, 0.111f, 0.1f, 0.09f, 0.083f];
    public static readonly float[] SquarePartials = [1f, 0, 0.333f, 0, 0.2f, 0, 0.143f, 0, 0.111f, 0, 0.09f];
    public static readonly float[] FlutePartials = [1f, 0.25f, 0.08f, 0.03f];
    public static readonly float[] BellPartials = [1f, 0.6f, 0.35f, 0.22f, 0.1f];
    public static readonly float[] BassPartials = [1f, 0.55f, 0.3f, 0.16f, 0.08f];

    public void Pluck(double beat, int midi, double beats, float gain) =>
        Tone(beat, midi, beats, gain, PluckPartials, attack: 0.003f, decay: 3.2f, sustain: 0.05f, release: 0.12f, brightDecay: 1.6f);

    public void Lead(double beat, int midi, double beats, float gain, bool square = false) =>
        Tone(beat, midi, beats, gain, square ? SquarePartials : SawPartials, attack: 0.012f, decay: 1.4f, sustain: 0.65f,
            release: 0.09f, brightDecay: 0.9f, vibrato: 0.18f);

    public void Bell(double beat, int midi, double beats, float gain) =>
        Tone(beat, midi, beats, gain, BellPartials, attack: 0.004f, decay: 2.2f, sustain: 0.0f, release: 0.4f, brightDecay: 2.5f);

    public void Flute(double beat, int midi, double beats, float gain) =>
        Tone(beat, midi, beats, gain, FlutePartials, attack: 0.06f, decay: 0.6f, sustain: 0.75f, release: 0.18f, vibrato: 0.12f);

    public void Bass(double beat, int midi, double beats, float gain) =>
        Tone(beat, midi, beats, gain, BassPartials, attack: 0.006f, decay: 5f, sustain: 0.55f, release: 0.04f, brightDecay: 3f);

    /// <summary>A brass-like chord note: a saw that swells in.</summary>
    public void Brass(double beat, int midi, double beats, float gain, float release = 0.25f) =>
        Tone(beat, midi, beats, gain, SawPartials, attack: 0.05f, decay: 0.8f, sustain: 0.7f, release: release, brightDecay: 1.2f, vibrato: 0.08f);

    /// <summary>A soft chord under the tune, two voices a few cents apart per note.</summary>
    public void Pad(double beat, int[] notes, double beats, float gain, float release = 0.5f)
    {
        float each = gain / notes.Length;
        foreach (var n in notes)
        {
            Tone(beat, n, beats, each, FlutePartials, attack: 0.35f, release: release, detuneCents: -6);
            Tone(beat, n, beats, each, FlutePartials, attack: 0.35f, release: release, detuneCents: 6);
        }
    }

    // ---- drums ------------------------------------------------------------------------

    /// <summary>A kick: a sine falling from 150 to 48 Hz.</summary>
    public void Kick(double beat, float gain = 1f) => Hit("kick", beat, gain, () => Drum(150, 48, 0.28f, 28));

    /// <summary>A tom or taiko at the pitch of <paramref name="midi"/>.</summary>
    public void Tom(double beat, int midi, float gain = 1f) => Hit("tom" + midi, beat, gain, () =>
    {
        float f = (float)Frequency(midi);
        return Drum(f * 1.6f, f, 0.35f, 18);
    });

    public void Snare(double beat, float gain = 1f) => Hit("snare", beat, gain, SnareVoice);
    public void Clap(double beat, float gain = 1f) => Hit("clap", beat, gain, ClapVoice);
    public void Hat(double beat, float gain = 1f, bool open = false) => Hit(open ? "open hat" : "hat", beat, gain, () => HatVoice(open));
    public void Crash(double beat, float gain = 1f) => Hit("crash", beat, gain, CrashVoice);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // made while a scene loads: no slow first pass
    private static float[] Drum(float from, float to, float seconds, float sweep)
    {
        var v = new float[(int)(seconds * Rate)];
        double phase = 0;
        for (int i = 0; i < v.Length; i++)
        {
            float t = i / (float)Rate;
            float f = to + (from - to) * MathF.Exp(-t * sweep);
            phase += f / Rate;
            float env = MathF.Min(1, i / 40f) * MathF.Exp(-t * 9f) * (1 - i / (float)v.Length);
            v[i] = MathF.Sin((float)(phase * Math.Tau)) * env;
        }
        return v;
    }

    /// <summary>A snare: bright noise over a 185 Hz body.</summary>
    private float[] SnareVoice()
    {
        var v = new float[(int)(0.22f * Rate)];
        float prev = 0, hp = 0;
        for (int i = 0; i < v.Length; i++)
        {
            float t = i / (float)Rate;
            float noise = Noise();
            hp = 0.72f * (hp + noise - prev);
            prev = noise;
            float env = MathF.Min(1, i / 30f) * (1 - i / (float)v.Length);
            v[i] = (hp * 0.55f * MathF.Exp(-t * 20) + MathF.Sin(MathF.Tau * 185 * t) * 0.35f * MathF.Exp(-t * 28)) * env;
        }
        return v;
    }

    /// <summary>A hand clap: three quick bursts of noise and a short tail.</summary>
    private float[] ClapVoice() => NoiseVoice(0.18f, 1, 20, t => 0.4f * (t < 0.03f ? MathF.Exp(-(t % 0.01f) * 300) : MathF.Exp(-(t - 0.03f) * 25)));

    /// <summary>A hi-hat: a short click of high noise (open: a longer one).</summary>
    private float[] HatVoice(bool open)
    {
        float fall = open ? 14 : 80;
        return NoiseVoice(open ? 0.22f : 0.05f, 2, 10, t => 0.16f * MathF.Exp(-t * fall));
    }

    /// <summary>A cymbal crash: noise that rings for a second and a half.</summary>
    private float[] CrashVoice() => NoiseVoice(1.6f, 1, 30, t => 0.22f * MathF.Exp(-t * 2.6f));

    /// <summary>
    /// Noise brightened by one or two differences (the second is brighter still), at
    /// <paramref name="level"/>(seconds in), rising over <paramref name="rampIn"/> samples and
    /// falling to nothing at its end.
    /// </summary>
    private float[] NoiseVoice(float seconds, int differences, float rampIn, Func<float, float> level)
    {
        var v = new float[(int)(seconds * Rate)];
        float prev = 0, prev2 = 0;
        for (int i = 0; i < v.Length; i++)
        {
            float t = i / (float)Rate;
            float noise = Noise();
            float bright = differences == 1 ? noise - prev : noise - 2 * prev + prev2;
            prev2 = prev;
            prev = noise;
            v[i] = bright * level(t) * MathF.Min(1, i / rampIn) * (1 - i / (float)v.Length);
        }
        return v;
    }

    private float Noise() => (float)(_noise.NextDouble() * 2 - 1);

    // ---- the finished piece -------------------------------------------------------------

    /// <summary>
    /// The mixed samples: gently compressed (a memoryless curve, so the loop stays joined), with
    /// their peak at <paramref name="peak"/>. A piece played once fades out over its tail.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // made while a scene loads: no slow first pass
    public float[] Finish(float peak)
    {
        var s = _mix;
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 1e-6f) return s;
        // drive so the loudest hits sit in the curve's knee
        float drive = 1.6f / max;
        float norm = peak / MathF.Tanh(1.6f);
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * drive) * norm;
        if (!Loops)
        {
            int fade = Math.Min(s.Length, Rate / 2);
            for (int i = 0; i < fade; i++) s[s.Length - 1 - i] *= i / (float)fade;
        }
        return s;
    }
}
