/*
 * Measures generated audio numerically: the tests take float samples from the music library, a
 * score or the synth and hold loudness, loop joins and pitch to fixed limits. Rms gives the
 * loudness of a range of samples, and LoudestFrequency scans a narrow band for its strongest
 * frequency. The class keeps no state of its own between tests.
 */
using Engine;
using Orbek;

namespace Game.Tests;

public class MusicTests
{
    public static TheoryData<string> Tunes => new(MusicLibrary.All);

    /// <summary>
    /// A negative count means from there to the end. The range must not be empty, since 0 / 0 would
    /// give NaN.
    /// </summary>
    private static double Rms(float[] s, int from = 0, int count = -1)
    {
        if (count < 0) count = s.Length - from;
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += s[i] * (double)s[i];
        return Math.Sqrt(sum / count);
    }

    [Theory]
    [MemberData(nameof(Tunes))]
    public void ATuneNeverClipsAndALoopRunsHalfAMinuteAndJoinsWithoutAClick(string tune)
    {
        var clip = MusicLibrary.Get(tune);
        var s = clip.Samples;
        Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) < 0.95f));
        Assert.True(Rms(s) > 0.05, "the tune is close to silent");
        if (MusicLibrary.PlaysOnce(tune))
        {
            Assert.InRange(clip.Length, 5f, 15f);
            Assert.True(MathF.Abs(s[^1]) < 1e-3f, "a tune played once fades to silence");
            return;
        }
        Assert.True(clip.Length >= 30, $"{tune} loops after {clip.Length:0.0} s");
        // the step from the last sample back to the first is no bigger than an ordinary step of the tune
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        // Sorting puts the median step in the middle, which a few sharp note attacks barely move.
        // With a median of 0.01 the join may jump by up to 0.04.
        Array.Sort(steps);
        Assert.True(MathF.Abs(s[0] - s[^1]) <= steps[steps.Length / 2] * 4,
            $"{tune}: a jump of {MathF.Abs(s[0] - s[^1]):0.0000} at the loop point");
        // and the loudness carries over it: the last and first quarter seconds are alike
        int q = clip.SampleRate / 4;
        double end = Rms(s, s.Length - q, q), start = Rms(s, 0, q);
        Assert.InRange(start / end, 0.25, 4);
    }

    [Theory]
    [InlineData(45)] // A2, the bass
    [InlineData(69)] // A4 = 440 Hz
    [InlineData(88)] // E6
    [InlineData(96)] // C7, where a plucked string of whole samples is a quarter tone off
    public void ANoteSoundsAtItsPitch(int midi)
    {
        var score = new MusicScore(120, 1, loop: false, tailSeconds: 0.5f);
        score.Pluck(0, midi, 2, 0.5f);
        var s = score.Finish(0.8f);
        double expected = MusicScore.Frequency(midi);
        // The band reaches roughly 180 cents down and 165 up, so a note a semitone off is still
        // found and measured, while octaves stay outside.
        double heard = LoudestFrequency(s, expected * 0.9, expected * 1.1);
        double cents = 1200 * Math.Log2(heard / expected);
        Assert.True(Math.Abs(cents) < 5, $"note {midi}: heard {heard:0.0} Hz for {expected:0.0} Hz ({cents:0.0} cents)");
    }

    /// <summary>The frequency with the most energy in [from, to], over the first 0.2 s, to 0.1 Hz.</summary>
    private static double LoudestFrequency(float[] s, double from, double to)
    {
        // The samples must cover at least this fifth of a second, or the inner loop runs off the
        // array.
        int n = MusicScore.Rate / 5;
        double best = from, bestPower = -1;
        // At 110 Hz, the lowest note tested, a 0.1 Hz step is about 1.6 cents, finer than the 5
        // cents allowed.
        for (double f = from; f <= to; f += 0.1)
        {
            double w = Math.Tau * f / MusicScore.Rate, re = 0, im = 0;
            for (int i = 0; i < n; i++)
            {
                // Fades both ends of the excerpt to zero, so its cut edges do not smear energy
                // across neighbouring frequencies.
                double hann = 0.5 - 0.5 * Math.Cos(Math.Tau * i / (n - 1));
                re += s[i] * hann * Math.Cos(w * i);
                im += s[i] * hann * Math.Sin(w * i);
            }
            // Adding both squares makes the result independent of the note's phase.
            double power = re * re + im * im;
            if (power > bestPower) { bestPower = power; best = f; }
        }
        return best;
    }

    [Fact]
    public void AtTheDefaultLevelsTheHitsAreLouderThanTheBattleMusic()
    {
        var defaults = new UserSettings();
        float musicGain = MusicLibrary.SourceVolume * defaults.MasterVolume * defaults.MusicVolume;
        float effectsGain = defaults.MasterVolume * defaults.EffectsVolume;
        foreach (var tune in MusicLibrary.BattleTunes())
        {
            double music = Rms(tune.Samples) * musicGain;
            foreach (var hit in new[] { Synth.HitLight, Synth.HitHeavy })
            {
                var h = Synth.Get(hit).Samples;
                double effect = Rms(h, 0, h.Length / 2) * effectsGain; // the body of the hit
                // MasterVolume is in both gains and cancels here. 6 dB means about twice the
                // amplitude.
                double db = 20 * Math.Log10(effect / music);
                Assert.True(db >= 6, $"{hit} is only {db:0.0} dB over {tune.Name}");
            }
        }
    }
}
