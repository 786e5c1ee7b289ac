using System.Diagnostics;
using System.Globalization;
using Engine;
using Orbek;

// Writes the game's tunes to WAV files (16-bit mono) to be listened to or looked at, and prints
// for each its length, peak, loudness and how smoothly its end joins its start. A looping tune
// is written twice in a row, so its loop point sits in the middle of the file.
//
//   dotnet run -c Release --project tools/MusicExport -- [--out DIR] [--once] [Music/Menu ...]

string outDir = "music";
bool once = false;
var names = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
        case "--once": once = true; break;
        case "--help" or "-h":
            Console.WriteLine("usage: MusicExport [--out DIR] [--once] [tune ...]   tunes: " + string.Join(' ', MusicLibrary.All));
            return 0;
        default:
            if (!MusicLibrary.All.Contains(args[i]))
            {
                Console.Error.WriteLine($"error: there is no tune '{args[i]}' (tunes: {string.Join(' ', MusicLibrary.All)})");
                return 2;
            }
            names.Add(args[i]);
            break;
    }
}
if (names.Count == 0) names.AddRange(MusicLibrary.All);
Directory.CreateDirectory(outDir);

Console.WriteLine($"{"tune",-20} {"seconds",8} {"made ms",8} {"peak",6} {"rms dB",7} {"clipped",8} {"join",6}  file");
foreach (var name in names)
{
    var watch = Stopwatch.StartNew();
    var clip = MusicLibrary.Get(name);
    long ms = watch.ElapsedMilliseconds;
    var s = clip.Samples;
    bool loops = !MusicLibrary.PlaysOnce(name);
    float peak = 0;
    double sum = 0;
    int clipped = 0;
    foreach (var v in s)
    {
        peak = MathF.Max(peak, MathF.Abs(v));
        sum += v * (double)v;
        if (MathF.Abs(v) >= 0.999f) clipped++;
    }
    double rms = 10 * Math.Log10(sum / s.Length + 1e-12);
    // the jump from the last sample to the first, against the typical step between neighbours
    var steps = new float[s.Length - 1];
    for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
    Array.Sort(steps);
    float typical = steps[(int)(steps.Length * 0.99)];
    string join = loops ? (MathF.Abs(s[0] - s[^1]) / typical).ToString("0.00", CultureInfo.InvariantCulture) : "-";

    var file = Path.Combine(outDir, name[MusicLibrary.Prefix.Length..] + ".wav");
    WriteWave(file, s, clip.SampleRate, loops && !once ? 2 : 1);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{name,-20} {clip.Length,8:0.0} {ms,8} {peak,6:0.000} {rms,7:0.0} {clipped,8} {join,6}  {file}"));
}
return 0;

static void WriteWave(string path, float[] samples, int rate, int passes)
{
    using var w = new BinaryWriter(File.Create(path));
    int bytes = samples.Length * 2 * passes;
    w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
    w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
    w.Write("data"u8); w.Write(bytes);
    for (int p = 0; p < passes; p++)
        foreach (var v in samples) w.Write((short)Math.Clamp((int)MathF.Round(v * 32767f), -32767, 32767));
}
