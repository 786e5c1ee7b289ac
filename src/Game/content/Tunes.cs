using System.Globalization;

namespace Orbek;

/// <summary>
/// The game's music, written here note by note: the menu theme, two battle tunes, the runner
/// tune (each looping after 36 to 44 seconds), and the victory and defeat tunes played once.
/// Melodies are scale degrees of the tune's key; chords follow the bars. Music peaks lower than
/// the sound effects and is played quieter still, so hits and calls stay clear over it.
/// </summary>
public static class Tunes
{
    /// <summary>Peak of every tune (the effects peak near 0.9).</summary>
    public const float Peak = 0.8f;

    private static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];

    /// <summary>A chord: its root (MIDI, in the bass's octave) and whether it is minor.</summary>
    private readonly record struct Chord(int Root, bool IsMinor)
    {
        public int Third => Root + (IsMinor ? 3 : 4);
        public int Fifth => Root + 7;
        /// <summary>The triad <paramref name="octaves"/> above the bass.</summary>
        public int[] Triad(int octaves) => [Root + 12 * octaves, Third + 12 * octaves, Fifth + 12 * octaves];
    }

    private static Chord Maj(int root) => new(root, false);
    private static Chord Min(int root) => new(root, true);

    /// <summary>The note of scale degree <paramref name="degree"/> (0 = the key's note at <paramref name="tonic"/>, 7 = an octave up).</summary>
    private static int Degree(int tonic, int[] scale, int degree)
    {
        int octave = (int)Math.Floor(degree / 7.0);
        return tonic + 12 * octave + scale[degree - octave * 7];
    }

    /// <summary>
    /// Plays a melody written as "degree:beats" tokens ("r:1" is a one-beat rest, "|" separates bars
    /// for the reader), from <paramref name="beat"/>. Returns the beat after its last note.
    /// </summary>
    private static double Melody(string notes, double beat, int tonic, int[] scale, Action<double, int, double> play)
    {
        foreach (var token in notes.Split([' ', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':');
            double length = double.Parse(token[(colon + 1)..], CultureInfo.InvariantCulture);
            var pitch = token[..colon];
            if (pitch != "r") play(beat, Degree(tonic, scale, int.Parse(pitch, CultureInfo.InvariantCulture)), length);
            beat += length;
        }
        return beat;
    }

    // ---- the menu theme: D minor, 92 beats a minute, 16 bars -------------------------------

    public static float[] Menu()
    {
        var s = new MusicScore(92, 16, loop: true, seed: 11);
        Chord[] chords =
        [
            Min(50), Maj(46), Maj(41), Maj(48),
            Min(50), Maj(46), Maj(41), Maj(48),
            Min(43), Min(50), Maj(46), Maj(48),
            Min(50), Maj(46), Maj(48), Maj(48),
        ];
        for (int bar = 0; bar < chords.Length; bar++)
        {
            var c = chords[bar];
            double b0 = bar * 4;
            s.Pad(b0, c.Triad(1), 4, 0.22f);
            s.Bass(b0, c.Root - 12, 2.5, 0.32f);
            s.Bass(b0 + 2.5, c.Root - 12 + (bar % 2 == 0 ? 7 : 0), 1.5, 0.26f);
            // a plucked arpeggio in eighths: root, fifth, octave, tenth, octave, fifth, ...
            int[] arp = [c.Root + 12, c.Fifth + 12, c.Root + 24, c.Third + 24, c.Root + 24, c.Fifth + 12, c.Third + 12, c.Fifth + 12];
            for (int e = 0; e < 8; e++) s.Pluck(b0 + e * 0.5, arp[e], 0.5, e == 0 ? 0.16f : 0.12f);
            // soft drums from bar 9 on
            if (bar >= 8)
            {
                s.Kick(b0, 0.45f);
                s.Kick(b0 + 2.5, 0.3f);
                s.Hat(b0 + 1, 0.35f);
                s.Hat(b0 + 3, 0.35f);
                s.Clap(b0 + 2, 0.25f);
            }
        }
        const int D4 = 62;
        void FluteNote(double at, int note, double len) => s.Flute(at, note, len * 0.95, 0.26f);
        void BellNote(double at, int note, double len) => s.Bell(at, note, len, 0.22f);
        Melody("7:1.5 9:.5 11:2 | 12:1 11:1 9:2 | 9:1.5 11:.5 13:1 11:1 | 10:2 8:1 6:1", 16, D4, Minor, FluteNote);
        Melody("10:1 12:1 14:2 | 11:1 9:1 7:2 | 12:1.5 11:.5 9:1 7:1 | 8:2 10:1 13:1", 32, D4, Minor, BellNote);
        Melody("10:1 12:1 14:2 | 11:1 9:1 7:2 | 12:1.5 11:.5 9:1 7:1 | 8:2 10:1 13:1", 32, D4 - 12, Minor, (a, n, l) => s.Flute(a, n, l * 0.9, 0.12f));
        Melody("7:2 9:1 11:1 | 12:2 9:2 | 8:2 10:2 | 6:3 r:1", 48, D4, Minor, FluteNote);
        return s.Finish(Peak);
    }

    // ---- battle tune 1: A minor, 140 beats a minute, 24 bars --------------------------------

    public static float[] BattleDrive()
    {
        var s = new MusicScore(140, 24, loop: true, seed: 21);
        Chord[] a = [Min(45), Maj(41), Maj(48), Maj(43), Min(45), Maj(41), Maj(43), Maj(43)];
        Chord[] b = [Min(50), Min(45), Maj(48), Maj(43), Maj(41), Maj(43), Min(45), Min(45)];
        Chord[] chords = [.. a, .. b, .. a];
        for (int bar = 0; bar < chords.Length; bar++)
        {
            var c = chords[bar];
            double b0 = bar * 4;
            bool half = bar is >= 8 and < 16; // the middle section in half time
            if (bar % 8 == 0) s.Crash(b0, 0.8f);
            if (half)
            {
                s.Kick(b0, 0.95f); s.Kick(b0 + 2.5, 0.8f);
                s.Snare(b0 + 2, 0.75f);
                for (int h = 0; h < 16; h++) s.Hat(b0 + h * 0.25, h % 2 == 0 ? 0.5f : 0.3f);
                s.Bass(b0, c.Root, 1.5, 0.5f); s.Bass(b0 + 1.5, c.Root, 1, 0.42f); s.Bass(b0 + 2.5, c.Root + 12, 1.5, 0.42f);
                s.Pad(b0, c.Triad(1), 4, 0.22f);
            }
            else
            {
                s.Kick(b0, 1f); s.Kick(b0 + 1.5, 0.75f); s.Kick(b0 + 2, 0.9f);
                if (bar % 4 == 3) s.Kick(b0 + 3.5, 0.7f);
                s.Snare(b0 + 1, 0.8f);
                if (bar == chords.Length - 1)
                    for (int f = 0; f < 8; f++) s.Snare(b0 + 2 + f * 0.25, 0.35f + f * 0.06f); // the fill back to the top
                else s.Snare(b0 + 3, 0.8f);
                for (int h = 0; h < 8; h++) s.Hat(b0 + h * 0.5, h % 2 == 0 ? 0.55f : 0.35f, open: h == 7);
                for (int e = 0; e < 8; e++) s.Bass(b0 + e * 0.5, e % 4 == 3 ? c.Root + 12 : c.Root, 0.45, e % 2 == 0 ? 0.5f : 0.4f);
                // chord stabs on the off-beats
                foreach (var off in new[] { 0.5, 1.5, 2.5, 3.5 })
                    foreach (var n in c.Triad(1)) s.Pluck(b0 + off, n, 0.4, 0.07f);
            }
        }
        const int A4 = 69;
        const string tuneA = "4:1 4:.5 2:.5 0:1 2:1 | 5:1 4:.5 2:.5 0:1.5 2:.5 | 4:1 6:.5 4:.5 2:1 4:1 | 6:1.5 5:.5 4:1 1:1 | " +
                             "4:1 4:.5 2:.5 0:1 2:1 | 5:1 7:.5 5:.5 4:1 2:1 | 1:1 3:.5 4:.5 6:1 4:1 | 6:3 r:1";
        const string tuneB = "7:1.5 5:.5 3:2 | 4:1.5 2:.5 0:2 | 2:1 4:1 6:1 9:1 | 8:2 6:2 | " +
                             "7:1 5:1 9:1 7:1 | 8:1.5 6:.5 4:1 6:1 | 7:3 4:1 | 7:2 r:2";
        void Lead(double at, int n, double len) => s.Lead(at, n, len * 0.92, 0.3f);
        Melody(tuneA, 0, A4 - 12, Minor, Lead);
        Melody(tuneB, 32, A4 - 12, Minor, Lead);
        Melody(tuneA, 64, A4 - 12, Minor, Lead);
        Melody(tuneA, 64, A4, Minor, (at, n, len) => s.Pluck(at, n, len, 0.16f)); // doubled an octave up the last time
        return s.Finish(Peak);
    }

    // ---- battle tune 2: E minor, 152 beats a minute, 24 bars, drums of the arena --------------

    public static float[] BattleTaiko()
    {
        var s = new MusicScore(152, 24, loop: true, seed: 31);
        Chord[] a = [Min(40), Maj(48), Maj(50), Min(40), Min(40), Maj(48), Min(45), Maj(47)];
        Chord[] b = [Maj(48), Maj(50), Min(40), Min(40), Maj(48), Maj(50), Maj(47), Maj(47)];
        Chord[] chords = [.. a, .. b, .. a];
        for (int bar = 0; bar < chords.Length; bar++)
        {
            var c = chords[bar];
            double b0 = bar * 4;
            if (bar % 8 == 0) s.Crash(b0, 0.7f);
            // the big drums: low on 1 and the "and" of 2, high answers
            s.Tom(b0, 40, 0.9f); s.Tom(b0 + 1.5, 40, 0.7f); s.Tom(b0 + 2.75, 47, 0.55f); s.Tom(b0 + 3, 47, 0.6f);
            s.Kick(b0 + 2, 0.7f);
            s.Snare(b0 + 1, 0.55f); s.Snare(b0 + 3, 0.6f);
            if (bar == chords.Length - 1)
                for (int f = 0; f < 4; f++) s.Tom(b0 + 3 + f * 0.25, 52 - f * 3, 0.5f + f * 0.1f);
            for (int h = 0; h < 8; h++) s.Hat(b0 + h * 0.5, 0.3f);
            // a galloping bass: an eighth and two sixteenths on every beat
            for (int q = 0; q < 4; q++)
            {
                s.Bass(b0 + q, c.Root, 0.45, 0.5f);
                s.Bass(b0 + q + 0.5, c.Root, 0.22, 0.36f);
                s.Bass(b0 + q + 0.75, c.Root + (q == 3 ? 7 : 0), 0.22, 0.36f);
            }
            s.Pad(b0, c.Triad(1), 4, 0.2f);
        }
        const int E4 = 64;
        const string tuneA = "0:.5 0:.5 2:.5 4:.5 7:1 4:1 | 5:1 4:.5 2:.5 0:1 2:1 | 6:1 5:.5 3:.5 1:1 3:1 | 4:1.5 2:.5 0:2 | " +
                             "0:.5 0:.5 2:.5 4:.5 7:1 4:1 | 5:1 7:.5 9:.5 7:1 5:1 | 3:1 5:1 7:1 5:1 | 4:2 1:2";
        const string tuneB = "7:2 9:1 7:1 | 8:2 6:1 3:1 | 7:1.5 4:.5 2:2 | 0:2 r:2 | " +
                             "9:1 7:1 5:1 7:1 | 8:1 6:1 3:1 6:1 | 4:3 r:1 | 8:2 4:2";
        void Lead(double at, int n, double len) => s.Lead(at, n, len * 0.9, 0.27f, square: true);
        Melody(tuneA, 0, E4, Minor, Lead);
        Melody(tuneB, 32, E4, Minor, Lead);
        Melody(tuneA, 64, E4, Minor, Lead);
        // the last time a second voice a third below (diatonic, so always in the key)
        Melody(Lower(tuneA, 2), 64, E4, Minor, (at, n, len) => s.Lead(at, n, len * 0.9, 0.16f, square: true));
        return s.Finish(Peak);
    }

    /// <summary>The same melody <paramref name="steps"/> scale degrees lower.</summary>
    private static string Lower(string notes, int steps) => string.Join(' ', notes.Split([' ', '|'], StringSplitOptions.RemoveEmptyEntries).Select(t =>
    {
        int colon = t.IndexOf(':');
        if (colon < 0 || t.StartsWith("r:", StringComparison.Ordinal)) return t;
        return (int.Parse(t[..colon], CultureInfo.InvariantCulture) - steps).ToString(CultureInfo.InvariantCulture) + t[colon..];
    }));

    // ---- the runner tune: G major, 160 beats a minute, 24 bars ---------------------------------

    public static float[] Runner()
    {
        var s = new MusicScore(160, 24, loop: true, seed: 41);
        Chord[] a = [Maj(43), Maj(50), Min(40), Maj(48), Maj(43), Maj(50), Min(40), Maj(48)];
        Chord[] b = [Maj(48), Maj(50), Maj(43), Min(40), Maj(48), Maj(50), Maj(43), Maj(43)];
        Chord[] chords = [.. a, .. b, .. a];
        for (int bar = 0; bar < chords.Length; bar++)
        {
            var c = chords[bar];
            double b0 = bar * 4;
            if (bar % 8 == 0) s.Crash(b0, 0.6f);
            for (int q = 0; q < 4; q++) s.Kick(b0 + q, q == 0 ? 0.9f : 0.7f);
            s.Clap(b0 + 1, 0.6f); s.Clap(b0 + 3, 0.6f);
            for (int q = 0; q < 4; q++) s.Hat(b0 + q + 0.5, 0.5f, open: q == 3 && bar % 2 == 1);
            // bouncing bass: root and fifth
            for (int e = 0; e < 8; e++) s.Bass(b0 + e * 0.5, e % 2 == 0 ? c.Root : c.Fifth, 0.4, e % 2 == 0 ? 0.48f : 0.36f);
            // a sixteenth-note arpeggio up and down the chord
            int[] up = [c.Root + 24, c.Third + 24, c.Fifth + 24, c.Root + 36];
            for (int x = 0; x < 16; x++) s.Tone(b0 + x * 0.25, up[x % 8 < 4 ? x % 4 : 3 - x % 4], 0.2, 0.06f, MusicScore.SquarePartials, decay: 8, sustain: 0.2f, release: 0.02f);
        }
        const int G4 = 67;
        const string tuneA = "2:.5 4:.5 7:1 4:.5 2:.5 4:1 | 6:.5 4:.5 1:1 4:1 6:1 | 5:.5 7:.5 9:1 7:1 5:1 | 3:1 5:1 7:1.5 r:.5";
        const string tuneB = "7:1 5:1 3:1 5:1 | 8:1 6:1 4:1 6:1 | 7:2 4:1 2:1 | 5:2 7:2 |" +
                             "3:.5 5:.5 7:.5 10:.5 9:1 7:1 | 8:1 6:1 4:2 | 7:3 r:1 | r:2 4:1 6:1";
        void Lead(double at, int n, double len) => s.Flute(at, n, len * 0.85, 0.3f);
        Melody(tuneA + " | " + tuneA, 0, G4, Major, Lead);
        Melody(tuneB, 32, G4, Major, Lead);
        Melody(tuneA + " | " + tuneA, 64, G4, Major, Lead);
        Melody(tuneA + " | " + tuneA, 64, G4 + 12, Major, (at, n, len) => s.Pluck(at, n, len, 0.12f));
        return s.Finish(Peak);
    }

    // ---- the end tunes, played once ---------------------------------------------------------

    /// <summary>A brass fanfare in C major over drums, about eight seconds with its ring.</summary>
    public static float[] Victory()
    {
        var s = new MusicScore(126, 4, loop: false, tailSeconds: 2.5f, seed: 51);
        const int C4 = 60;
        // the call: a triplet pickup, then the chords
        Melody("4:.333 4:.333 4:.334 7:1.5 4:.5 7:2", 0, C4, Major, (at, n, len) => s.Brass(at, n, len, 0.3f));
        (double At, int[] Notes, double Len)[] chords =
        [
            (1, [48, 55, 60, 64], 2), (3, [53, 57, 60, 65], 1), (4, [55, 59, 62, 67], 1),
            (5, [48, 55, 60, 64], 1.5), (6.5, [55, 59, 62, 67], 0.5), (7, [48, 55, 60, 64], 1),
            (8, [53, 57, 60, 65], 2), (10, [55, 59, 62, 67], 2),
        ];
        foreach (var (at, notes, len) in chords)
            foreach (var n in notes) s.Brass(at, n, len * 0.95, 0.12f);
        Melody("10:1 12:1 11:1.5 8:.5 14:3.5", 8, C4, Major, (at, n, len) => s.Lead(at, n, len, 0.26f));
        foreach (var n in new[] { 36, 48, 55, 60, 64, 67, 72 }) s.Brass(12, n, 3.5, 0.1f, release: 2f); // the last chord rings out
        foreach (var at in new[] { 1.0, 3, 4, 5, 7 }) s.Tom(at, 43, 0.8f);
        for (int r = 0; r < 12; r++) s.Snare(11 + r / 12.0 * 1, 0.25f + r * 0.04f); // a roll into the last chord
        s.Kick(12, 1f);
        s.Crash(12, 1f);
        return s.Finish(Peak);
    }

    /// <summary>A slow falling line in A minor over a dark chord, about nine seconds with its ring.</summary>
    public static float[] Defeat()
    {
        var s = new MusicScore(72, 3, loop: false, tailSeconds: 2.5f, seed: 61);
        const int A4 = 69;
        Melody("4:1 3:1 2:1 1:1 | 0:1.5 -1:.5 -2:2 | -3:4", 0, A4, Minor, (at, n, len) => s.Flute(at, n, len * 0.95, 0.3f));
        s.Pad(0, [57, 60, 64], 4, 0.3f);
        s.Pad(4, [53, 57, 60], 4, 0.3f);
        s.Pad(8, [52, 55, 59], 4, 0.3f, release: 2.2f);
        s.Bass(0, 45, 4, 0.35f); s.Bass(4, 41, 4, 0.35f); s.Bass(8, 40, 4, 0.35f);
        s.Tom(0, 33, 0.7f); s.Tom(4, 33, 0.5f); s.Tom(8, 28, 0.8f);
        return s.Finish(Peak * 0.9f);
    }
}
