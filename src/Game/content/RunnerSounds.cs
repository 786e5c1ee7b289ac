using Engine;

namespace Orbek;

/// <summary>
/// The runner's sounds, made by the synthesiser once per process on first use: the crash into an
/// obstacle ("撞击"), the chime of a passed gap ("bing") and the fanfare of a new record ("records").
/// </summary>
public static class RunnerSounds
{
    public const string Crash = "撞击";
    public const string Pass = "bing";
    public const string Record = "records";

    private static readonly Lazy<SoundClip> CrashClip = new(() => new SoundClip(Crash, Synth.Impact(0.45f, 70, 1.1f, 61)));
    private static readonly Lazy<SoundClip> PassClip = new(() => new SoundClip(Pass, Chime([88], 0.35f)));
    private static readonly Lazy<SoundClip> RecordClip = new(() => new SoundClip(Record, Chime([76, 81, 84, 88], 0.9f)));

    public static void Register(AssetRegistry assets)
    {
        assets.Register(Crash, () => CrashClip.Value);
        assets.Register(Pass, () => PassClip.Value);
        assets.Register(Record, () => RecordClip.Value);
    }

    /// <summary>Bell tones on the given notes, one after the other (an arpeggio), each ringing out.</summary>
    private static float[] Chime(int[] notes, float seconds)
    {
        var s = new float[Synth.Samples(seconds)];
        int step = notes.Length > 1 ? Synth.Samples(0.09f) : 0;
        for (int n = 0; n < notes.Length; n++)
        {
            float f = 440f * MathF.Pow(2, (notes[n] - 69) / 12f);
            for (int i = n * step; i < s.Length; i++)
            {
                float t = (i - n * step) / (float)Synth.Rate;
                float env = MathF.Exp(-t * 9) * MathF.Min(1, t * 600);
                s[i] += env * (MathF.Sin(MathF.Tau * f * t) + 0.35f * MathF.Sin(MathF.Tau * f * 2.76f * t) * MathF.Exp(-t * 20));
            }
        }
        return Synth.Normalize(s, 0.6f);
    }
}
