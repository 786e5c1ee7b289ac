/*
 * Turns a recorded fight into line-based text and back. FightRecorder fills the object while a
 * fight runs and calls Write once it has ended; for playback it takes the seed, clock and end
 * state from here. Write and Parse mirror each other line by line and field by field, so a change
 * to one needs the same change in the other. Values are split at spaces, which is why free text
 * travels as Base64.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;

namespace Orbek;

/// <summary>
/// A recorded single-player fight: the stage, the seed and clocks at its start, the save files as
/// they were then, every frame's input and frame time, and the state it ended in. Kept as text,
/// every number that the fight computes with written as its exact bits, so a replay runs the
/// very same arithmetic.
/// </summary>
public sealed class Replay
{
    public const string Magic = "orbek-replay 1";
    /// <summary>
    /// FightRecorder also finds old recordings to prune by this ending; files with another ending
    /// are not counted or deleted.
    /// </summary>
    public const string Extension = ".replay";

    public int StageId { get; set; }
    public int Seed { get; set; }
    public ClockState Clock { get; set; }
    public bool DeveloperKeys { get; set; }

    /// <summary>The data folder's files at the start (file name → text).</summary>
    public Dictionary<string, string> Files { get; } = new();

    public List<ReplayFrame> Frames { get; } = new();

    /// <summary>The state the fight ended in (see <see cref="FightRecorder.Summarize"/>).</summary>
    public string EndState { get; set; } = "";

    public string Write()
    {
        var w = new StringBuilder();
        w.Append(Magic).Append('\n');
        w.Append("stage ").Append(Num(StageId)).Append('\n');
        w.Append("seed ").Append(Num(Seed)).Append('\n');
        w.Append("clock ").Append(Bits(Clock.Time)).Append(' ').Append(Bits(Clock.RealTime)).Append(' ')
            .Append(Bits(Clock.Accumulator)).Append(' ').Append(Clock.FrameCount.ToString(CultureInfo.InvariantCulture)).Append(' ')
            .Append(Bits(Clock.TimeScale)).Append('\n');
        w.Append("dev ").Append(DeveloperKeys ? '1' : '0').Append('\n');
        // Sorted by name, so the same files give the same text whatever order they were added in.
        foreach (var (name, text) in Files.OrderBy(f => f.Key, StringComparer.Ordinal))
            w.Append("file ").Append(name).Append(' ').Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(text))).Append('\n');
        // Also ends the file list for Parse. An empty state leaves "end " with an empty second
        // part, which still splits into two.
        w.Append("end ").Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(EndState))).Append('\n');
        w.Append("frames ").Append(Num(Frames.Count)).Append('\n');
        foreach (var f in Frames)
        {
            // Twelve values, read back by position as f[0] to f[11]. Empty typed text becomes "-",
            // which is not a Base64 character and so cannot be mistaken for real text.
            w.Append(Bits(f.FrameTime)).Append(' ').Append(f.Keys.ToString("x", CultureInfo.InvariantCulture)).Append(' ')
                .Append(f.Pad.ToString("x", CultureInfo.InvariantCulture)).Append(' ')
                .Append(Bits(f.Pointer.X)).Append(' ').Append(Bits(f.Pointer.Y)).Append(' ')
                .Append(((byte)f.Flags).ToString(CultureInfo.InvariantCulture)).Append(' ').Append(Bits(f.Wheel)).Append(' ')
                .Append(Bits(f.Stick.X)).Append(' ').Append(Bits(f.Stick.Y)).Append(' ')
                .Append(Num(f.Width)).Append(' ').Append(Num(f.Height)).Append(' ')
                .Append(f.Typed.Length == 0 ? "-" : Convert.ToBase64String(Encoding.UTF8.GetBytes(f.Typed))).Append('\n');
        }
        return w.ToString();
    }

    /// <summary>Reads a replay; a file that is not one throws <see cref="FormatException"/> naming the line.</summary>
    public static Replay Parse(string text)
    {
        var lines = text.Split('\n');
        int at = 0;
        // After a read, `at` is the 1-based number of the line just returned, so error messages
        // use it unchanged.
        string Next() => at < lines.Length ? lines[at++].TrimEnd('\r') : throw new FormatException($"line {at + 1}: the file ends early");
        // The count leaves out the key: "clock" with 5 values must split into 6 parts.
        string[] Expect(string key, int count)
        {
            var parts = Next().Split(' ');
            if (parts[0] != key || parts.Length != count + 1)
                throw new FormatException($"line {at}: expected '{key}' with {count} value(s)");
            return parts;
        }
        try
        {
            if (Next() != Magic) throw new FormatException("line 1: not a replay of this game (or of another version)");
            var r = new Replay { StageId = ParseInt(Expect("stage", 1)[1]), Seed = ParseInt(Expect("seed", 1)[1]) };
            var c = Expect("clock", 5);
            r.Clock = new ClockState(FromBits(c[1]), FromBits(c[2]), FromBits(c[3]), long.Parse(c[4], CultureInfo.InvariantCulture), FromBits(c[5]));
            r.DeveloperKeys = Expect("dev", 1)[1] == "1";
            string line;
            // The loop stops on the first line that is no file entry; that line is already
            // consumed, so it is checked below as the "end" line.
            while ((line = Next()).StartsWith("file ", StringComparison.Ordinal))
            {
                var parts = line.Split(' ');
                // WriteFiles later uses the name to create a file, so it must be a bare file name.
                if (parts.Length != 3 || parts[1].Length == 0 || parts[1].IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || parts[1].Contains(".."))
                    throw new FormatException($"line {at}: a bad file entry");
                r.Files[parts[1]] = Encoding.UTF8.GetString(Convert.FromBase64String(parts[2]));
            }
            var end = line.Split(' ');
            if (end.Length != 2 || end[0] != "end") throw new FormatException($"line {at}: expected 'end'");
            r.EndState = Encoding.UTF8.GetString(Convert.FromBase64String(end[1]));
            int count = ParseInt(Expect("frames", 1)[1]);
            // Zero is accepted and gives a replay without frames.
            if (count < 0) throw new FormatException($"line {at}: a negative frame count");
            for (int i = 0; i < count; i++)
            {
                var f = Next().Split(' ');
                if (f.Length != 12) throw new FormatException($"line {at}: a frame needs 12 values");
                r.Frames.Add(new ReplayFrame(FromBits(f[0]), ulong.Parse(f[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                    uint.Parse(f[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture), new Vector2(FromBits(f[3]), FromBits(f[4])),
                    (ReplayFrame.Flag)byte.Parse(f[5], CultureInfo.InvariantCulture), FromBits(f[6]), new Vector2(FromBits(f[7]), FromBits(f[8])),
                    ParseInt(f[9]), ParseInt(f[10]), f[11] == "-" ? "" : Encoding.UTF8.GetString(Convert.FromBase64String(f[11]))));
            }
            return r;
        }
        catch (Exception ex) when (ex is OverflowException || (ex is FormatException && !ex.Message.StartsWith("line ", StringComparison.Ordinal)))
        {
            // Messages starting with "line " already carry their number and pass through
            // untouched. Others, such as an overflow from seed 2147483648, are wrapped here, so
            // malformed numbers reach the caller as FormatException too.
            throw new FormatException($"line {at}: {ex.Message}", ex);
        }
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static int ParseInt(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    /// <summary>
    /// Padded to the eight digits FromBits insists on: 1 becomes 3f800000, 0 becomes 00000000.
    /// </summary>
    private static string Bits(float v) => BitConverter.SingleToInt32Bits(v).ToString("x8", CultureInfo.InvariantCulture);
    /// <summary>
    /// Eight hex digits fill the whole int, sign bit included, so bf800000 gives -1.
    /// </summary>
    private static float FromBits(string s) =>
        s.Length == 8 ? BitConverter.Int32BitsToSingle(int.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture))
                      : throw new FormatException($"'{s}' is not a number's 8 hex digits");
}
