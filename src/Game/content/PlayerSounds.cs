using Engine;

namespace Orbek;

/// <summary>
/// The player fighter's sound sets, made by the synthesiser once per process on first use: blade
/// swishes for the attacks, whooshes for the skills, take-off, glide, landing, being hit and dying.
/// Each set has a few variants so repeated actions do not sound mechanical.
/// </summary>
public static class PlayerSounds
{
    public const string Prefix = "Sound/Player/";

    private static readonly Lazy<Sets> _sets = new(Make);

    public sealed class Sets
    {
        public required SoundClip[] airLight, airHeavy, slashSlow, slashFast, jumpUp, jumpFly, jumpDown, deadSound, damageSound, bigDamageSound;
    }

    public static Sets All => _sets.Value;

    /// <summary>Gives <paramref name="player"/> the sound sets.</summary>
    public static void Apply(PlayerController player)
    {
        var s = All;
        player.airLight = s.airLight;
        player.airHeavy = s.airHeavy;
        player.slashSlow = s.slashSlow;
        player.slashFast = s.slashFast;
        player.jumpUp = s.jumpUp;
        player.jumpFly = s.jumpFly;
        player.jumpDown = s.jumpDown;
        player.deadSound = s.deadSound;
        player.damageSound = s.damageSound;
        player.bigDamageSound = s.bigDamageSound;
    }

    private static SoundClip Clip(string name, float[] samples) => new(Prefix + name, samples);

    private static Sets Make() => new()
    {
        airLight = [Clip("airLight1", Synth.WhooshSweep(0.2f, 1100, 3400, 101)), Clip("airLight2", Synth.WhooshSweep(0.17f, 1300, 3800, 102))],
        airHeavy = [Clip("airHeavy1", Heavy(0.38f, 103)), Clip("airHeavy2", Heavy(0.42f, 104))],
        slashSlow = [Clip("slashSlow1", Blade(0.3f, 700, 2400, 1900, 105)), Clip("slashSlow2", Blade(0.34f, 600, 2200, 1650, 106))],
        slashFast = [Clip("slashFast1", Blade(0.16f, 1500, 4200, 2600, 107)), Clip("slashFast2", Blade(0.14f, 1700, 4600, 2900, 108)), Clip("slashFast3", Blade(0.18f, 1400, 4000, 2400, 109))],
        jumpUp = [Clip("jumpUp1", Hup(0.2f, 210, 110)), Clip("jumpUp2", Hup(0.22f, 180, 111))],
        // The first clip doubles as the footstep while walking.
        jumpFly = [Clip("step", Step(112)), Clip("glide1", Synth.WhooshSweep(0.45f, 300, 1200, 113)), Clip("glide2", Synth.WhooshSweep(0.5f, 260, 1000, 114))],
        jumpDown = [Clip("land1", Land(115)), Clip("land2", Land(116))],
        deadSound = [Clip("dead1", Groan(1.0f, 190, 80))],
        damageSound = [Clip("damage1", Hurt(0.28f, 150, 240, 118)), Clip("damage2", Hurt(0.26f, 170, 280, 119))],
        bigDamageSound = [Clip("bigDamage1", Hurt(0.45f, 95, 200, 120)), Clip("bigDamage2", Hurt(0.5f, 85, 180, 121))],
    };

    // ---- generators -----------------------------------------------------------------------

    /// <summary>A blade: a swish with a thin metal ring at <paramref name="ring"/> Hz on top.</summary>
    private static float[] Blade(float seconds, float from, float to, float ring, int seed)
    {
        var s = Synth.WhooshSweep(seconds, from, to, seed);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float u = i / (float)s.Length;
            float env = MathF.Sin(u * MathF.PI) * MathF.Exp(-t * 9);
            s[i] += 0.22f * env * (MathF.Sin(Synth.Tau * ring * t) + 0.4f * MathF.Sin(Synth.Tau * ring * 2.76f * t));
        }
        return Synth.Normalize(s, 0.75f);
    }

    /// <summary>A heavy whoosh with a low body: a big swing or a burst of power.</summary>
    private static float[] Heavy(float seconds, int seed)
    {
        var s = Synth.WhooshSweep(seconds, 260, 1500, seed);
        Synth.Drum(s, 0, 140, 50, seconds * 0.7f, 0.5f);
        return Synth.Normalize(s, 0.8f);
    }

    /// <summary>The effort of a take-off: a breathy puff under a short rising tone.</summary>
    private static float[] Hup(float seconds, float pitch, int seed)
    {
        var s = Synth.WhooshSweep(seconds, 500, 1800, seed);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float f = pitch * (1 + 0.6f * t / seconds);
            phase += f / Synth.Rate;
            float env = MathF.Min(1, t * 80) * MathF.Exp(-t * 14);
            s[i] = s[i] * 0.6f + env * 0.4f * (Synth.Saw(phase) * 0.4f + MathF.Sin(Synth.Tau * phase));
        }
        Synth.LowPass(s, 0.35f);
        return Synth.Normalize(s, 0.6f);
    }

    /// <summary>A soft footstep: a muffled tap.</summary>
    private static float[] Step(int seed)
    {
        var s = Synth.Impact(0.09f, 90, 0.25f, seed);
        Synth.LowPass(s, 0.2f);
        return Synth.Normalize(s, 0.35f);
    }

    private static float[] Land(int seed)
    {
        var s = Synth.Impact(0.22f, 70, 0.4f, seed);
        Synth.LowPass(s, 0.3f);
        return Synth.Normalize(s, 0.6f);
    }

    /// <summary>Being hit: the impact and a short grunt falling from <paramref name="voice"/> Hz.</summary>
    private static float[] Hurt(float seconds, float thump, float voice, int seed)
    {
        var s = Synth.Impact(seconds, thump, 0.8f, seed);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float f = voice * (1 - 0.35f * t / seconds);
            phase += f / Synth.Rate;
            float env = MathF.Min(1, t * 60) * MathF.Exp(-t * 8);
            s[i] += env * 0.35f * (Synth.Saw(phase) * 0.5f + Synth.Saw(phase * 1.5f) * 0.25f);
        }
        Synth.LowPass(s, 0.4f);
        return Synth.Normalize(s, 0.85f);
    }

    /// <summary>A long falling groan and a last thud.</summary>
    private static float[] Groan(float seconds, float from, float to)
    {
        var s = new float[Synth.Samples(seconds)];
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float u = t / seconds;
            float f = from + (to - from) * u;
            phase += f / Synth.Rate;
            float env = MathF.Min(1, t * 20) * (1 - u) * (1 - u);
            s[i] = env * (Synth.Saw(phase) * 0.5f + MathF.Sin(Synth.Tau * phase) * 0.5f);
        }
        Synth.LowPass(s, 0.18f);
        Synth.Drum(s, Synth.Samples(seconds * 0.6f), 110, 40, 0.3f, 0.8f);
        return Synth.Normalize(s, 0.8f);
    }
}
