using System.Diagnostics;
using Orbek;

namespace Game.Tests;

/// <summary>
/// A process saving the profile, the settings and a board in a loop (tests/SaveStress) is killed outright at random points,
/// 200 times; after every kill each file must still parse and hold the value of the cycle before
/// the interrupted save or of that save. Four folders are worked at once to keep the test short.
/// </summary>
public class CrashSafetyTests
{
    private const int Kills = 200, Lanes = 4;

    [Fact]
    public void KilledMidSaveEveryFileParsesAndHoldsTheOldOrTheNewValue()
    {
        string child = Path.Combine(AppContext.BaseDirectory, "SaveStress.dll");
        Assert.True(File.Exists(child), $"the save loop was not built next to the tests: {child}");
        string root = Directory.CreateTempSubdirectory("orbek-kill-").FullName;
        try
        {
            for (int lane = 0; lane < Lanes; lane++) Prepare(Path.Combine(root, "lane" + lane));
            var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
            Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
            {
                var random = new Random(1000 + lane);
                string dir = Path.Combine(root, "lane" + lane);
                int seen = 0;
                for (int kill = 0; kill < Kills / Lanes && failures.IsEmpty; kill++)
                {
                    seen = KillOnce(child, dir, random, seen);
                    if (Check(dir, seen) is string fault) failures.Add($"lane {lane}, kill {kill + 1}: {fault}");
                }
            });
            Assert.True(failures.IsEmpty, string.Join("\n", failures));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>Runs the loop until it reports a few finished cycles, then kills it wherever it is; returns the last value it reported.</summary>
    private static int KillOnce(string child, string dir, Random random, int seen)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(dir);
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        int cycles = random.Next(1, 4);
        for (int i = 0; i < cycles; i++)
        {
            var line = process.StandardOutput.ReadLine();
            if (line == null) break;
            seen = int.Parse(line);
        }
        // A few more instants of saving, so the kill falls anywhere inside a cycle.
        Thread.SpinWait(random.Next(0, 400_000));
        process.Kill();
        process.WaitForExit();
        return seen;
    }

    /// <summary>Every file at the value 0, so that the first cycle's "before" is known.</summary>
    private static void Prepare(string dir)
    {
        using var data = new TestData();
        IOUntility.DataDir = dir;
        var profile = Profile.Start();
        profile.ReadCoins();
        profile.ReadStages();
        profile.SaveCoins(0);
        profile.SetStageScore(0, 0);
        var player = profile.Player;
        player.StartHP = 0;
        profile.Player = player;
        new UserSettings { WindowPosition = (0, 0) }.Save();
        Leaderboard.Load(VelmoraID.leaderboard_combo_masters).Add(0, new DateTime(2026, 1, 1));
    }

    // The value each file holds, in the order a cycle writes them.
    private static readonly (string file, string node, string attribute)[] Values =
    [
        ("Infos", "/Infos/Info", "coin"),
        ("LevelLock", "/Infos/Info[@id='0']", "score"),
        ("PlayerData", "/Infos/Info", "HP"),
        ("Settings", "/Settings", "windowPosition"),
        ("Leaderboard_" + VelmoraID.leaderboard_combo_masters, "/Leaderboard/Entry[1]", "score"),
    ];

    /// <summary>
    /// Null when every data file of the folder parses and the values fit one interrupted cycle:
    /// each holds the cycle's new value or the one before, the files written earlier in the cycle
    /// never older than the later ones, and none older than the last cycle reported finished.
    /// </summary>
    private static string? Check(string dir, int finished)
    {
        try
        {
            var docs = new Dictionary<string, System.Xml.XmlDocument>();
            foreach (var path in Directory.GetFiles(dir, "*.xml"))
            {
                var doc = new System.Xml.XmlDocument();
                doc.Load(path);
                docs[Path.GetFileNameWithoutExtension(path)] = doc;
            }
            // The settings hold "n,0"; the board's first entry is its best, the last score added.
            var values = Values.Select(v =>
                int.Parse(docs[v.file].SelectSingleNode(v.node)!.Attributes![v.attribute]!.Value.Split(',')[0])).ToArray();
            string text = string.Join(", ", values);
            bool newerFirst = values.Zip(values.Skip(1)).All(p => p.First >= p.Second);
            if (!newerFirst || values[0] - values[^1] > 1) return $"values {text} are not one save cycle apart";
            if (values[^1] < finished) return $"values {text} are older than the finished cycle {finished}";
            return null;
        }
        catch (Exception ex) when (ex is System.Xml.XmlException or IOException or FormatException or KeyNotFoundException or NullReferenceException)
        {
            return $"{ex.GetType().Name}: {ex.Message}";
        }
    }
}
