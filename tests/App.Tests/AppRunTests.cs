/*
 * Drives whole headless runs through AppMain.Run and judges them from outside: by exit code,
 * captured output, the JSON dump and the files left in the data folder. Most tests write an input
 * script or a save file into a temporary folder, run the app for a fixed number of frames, then
 * read the dump back. The replay tests chain runs, feeding the file recorded by the first into the
 * next. Frame numbers in the scripts and the --frames totals depend on each other, so change them
 * together.
 */
using System.Text.Json;
using Orbek.App;

namespace App.Tests;

/// <summary>Runs the app the way the executable does; one at a time, since the game keeps class-wide state.</summary>
[Collection("app runs")]
public sealed class AppRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own folder, and
    /// Dispose removes it with all that the run wrote.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("orbek-app-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (int code, string stdout, string stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The lookup answers null for every variable, so the run sees no environment settings and
        // the tests name their folder with --data-dir.
        int code = AppMain.Run(args, stdout, stderr, _ => null);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void HeadlessRunWritesTheDump()
    {
        // Neither "data/nested" nor "out" exists yet; the run has to create both, parents
        // included.
        var data = Path.Combine(_dir, "data", "nested");
        var dump = Path.Combine(_dir, "out", "dump.json");
        var (code, _, stderr) = Run("--headless", "--frames", "5", "--dump", dump, "--data-dir", data, "--seed", "3");
        // Passing stderr as the message shows the app's own words when the exit code is not 0.
        Assert.True(code == 0, stderr);
        Assert.True(Directory.Exists(data));

        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var root = json.RootElement;
        Assert.Equal(5, root.GetProperty("frame").GetInt64());
        Assert.Equal(0, root.GetProperty("scene").GetInt32());
        Assert.Equal(1.0, root.GetProperty("timeScale").GetDouble());
        Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
        Assert.Equal(JsonValueKind.Array, root.GetProperty("log").ValueKind);
        Assert.Equal(JsonValueKind.Number, root.GetProperty("coins").ValueKind);
        var objects = root.GetProperty("objects").EnumerateArray().ToList();
        Assert.Contains(objects, o => o.GetProperty("state").EnumerateObject().Any()); // the menu's components tell their state
        foreach (var obj in objects)
        {
            // Every object in the dump must carry these fields with the right kind, since the
            // getters throw on a missing property or a wrong type.
            Assert.False(string.IsNullOrEmpty(obj.GetProperty("path").GetString()));
            Assert.Equal(JsonValueKind.String, obj.GetProperty("tag").ValueKind);
            Assert.Equal(JsonValueKind.Object, obj.GetProperty("state").ValueKind);
            _ = obj.GetProperty("active").GetBoolean();
            _ = obj.GetProperty("x").GetDouble() + obj.GetProperty("y").GetDouble();
        }
        // The dump must be the only file in its folder, so a temporary file left beside it fails
        // the test.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(dump)!));
    }

    [Fact]
    public void ScriptedHeadlessRunStepsPastTheScriptAndNamesBadClicks()
    {
        var script = Path.Combine(_dir, "input.txt");
        // The tap at frame 3 is valid; the click at frame 4 names an object that is not there. The
        // run must go on to frame 8 and still exit with 0, reporting the click both on stderr and
        // in the dump's log.
        File.WriteAllText(script, "3 tap 640 360\n4 click No/Such/Button\n");
        var dump = Path.Combine(_dir, "dump.json");
        var (code, _, stderr) = Run("--headless", "--frames", "8", "--script", script, "--dump", dump, "--data-dir", _dir);
        Assert.Equal(0, code);
        Assert.Contains("script line 2: no object 'No/Such/Button'", stderr);
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(8, json.RootElement.GetProperty("frame").GetInt64());
        Assert.Contains(json.RootElement.GetProperty("log").EnumerateArray(),
            e => e.GetProperty("level").GetString() == "Error" && e.GetProperty("text").GetString()!.Contains("No/Such/Button"));
    }

    [Theory]
    [InlineData("unknown option --windowless", "--windowless")]
    [InlineData("--scene: no scene 99", "--headless", "--scene", "99")]
    [InlineData("no file", "--headless", "--script", "/nonexistent/script.txt")]
    [InlineData("--replay plays the recorded fight as it was", "--headless", "--replay", "x.replay", "--stage", "1")]
    [InlineData("--replay: cannot read", "--headless", "--replay", "/nonexistent/fight.replay")]
    public void BadCommandLineExitsWith2AndTheUsage(string message, params string[] args)
    {
        // The row's arguments come first and the temporary data folder is added at the end, so
        // rows need not mention it.
        var (code, _, stderr) = Run([.. args, "--data-dir", _dir]);
        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
        Assert.Contains("Usage: OrbekFighters", stderr);
    }

    [Fact]
    public void MalformedScriptLineExitsWith2NamingTheLine()
    {
        var script = Path.Combine(_dir, "bad.txt");
        File.WriteAllText(script, "# fine\n1 tap 10 10\n2 tap ten 10\n");
        var (code, _, stderr) = Run("--headless", "--script", script, "--data-dir", _dir);
        Assert.Equal(2, code);
        Assert.Contains("script line 3:", stderr);
    }

    [Fact]
    public void ARecordedFightReplaysAsRecordedOnACopyOfTheSavesAndATamperedOneExitsWith4()
    {
        var script = Path.Combine(_dir, "fight.txt");
        // D is held from frame 10 to 60, J from 70 to 72, and a tap follows at 90, which gives the
        // recording both keys and pointer input to reproduce.
        File.WriteAllText(script, "10 keydown D\n60 keyup D\n70 keydown J\n72 keyup J\n90 tap 700 300\n");
        var data = Path.Combine(_dir, "data");
        var (code, _, stderr) = Run("--headless", "--stage", "0", "--frames", "240", "--script", script, "--data-dir", data);
        Assert.True(code == 0, stderr);
        // No option asks for a recording: a fight started with --stage leaves exactly one file
        // under "replays".
        var recorded = Assert.Single(Directory.GetFiles(Path.Combine(data, "replays")));

        var other = Path.Combine(_dir, "other");
        // No --frames is given here, so the replay has to end the run by itself. It also uses a
        // different data folder from the recorded run.
        var (played, stdout, playErr) = Run("--headless", "--replay", recorded, "--data-dir", other);
        Assert.True(played == 0, playErr);
        Assert.Contains("replay: the fight ended as recorded", stdout);
        Assert.False(Directory.Exists(Path.Combine(other, "replays"))); // a replay is not recorded again

        var lines = File.ReadAllLines(recorded);
        // The recording is line-based text. Its "end " line holds the outcome as Base64 of UTF-8
        // text, which the replay compares with what it reaches. Were the line missing, FindIndex
        // would give -1 and the next statement would throw.
        int end = Array.FindIndex(lines, l => l.StartsWith("end ", StringComparison.Ordinal));
        // Only the expected outcome is altered; the input lines stay as recorded, so the fight
        // still plays and the difference shows up at its end.
        lines[end] = "end " + Convert.ToBase64String("status Game; Player HP 1"u8.ToArray());
        var tampered = Path.Combine(_dir, "tampered.replay");
        File.WriteAllLines(tampered, lines);
        var (differs, _, diffErr) = Run("--headless", "--replay", tampered, "--data-dir", other);
        Assert.Equal(AppMain.ExitReplayDiffers, differs);
        Assert.Contains("recorded: status Game; Player HP 1", diffErr);
        Assert.Contains("replayed: status ", diffErr);

        // A file that is no recording at all is a usage error, with a different exit code from a
        // fight that plays but ends differently.
        File.WriteAllText(tampered, "a shopping list");
        var (bad, _, badErr) = Run("--headless", "--replay", tampered, "--data-dir", other);
        Assert.Equal(AppMain.ExitUsage, bad);
        Assert.Contains("is not a recorded fight: line 1", badErr);
    }

    [Fact]
    public void WatchReplayOnTheResultScreenWritesTheFightAndItsReplayDoesNotOpenAnother()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "Settings.xml"), "<Settings advertising=\"0\" />"); // no house card over the result
        var script = Path.Combine(_dir, "giveup.txt");
        // G gives the fight up at frame 400, the result card's button is clicked at 560, and the
        // 600 frames of the run leave 40 for the click to take effect. The click needs the card to
        // be on screen by then.
        File.WriteAllText(script, "400 keydown G\n402 keyup G\n560 click Overlay/Result/Lose/Card/Btn_Replay\n");
        var dump = Path.Combine(_dir, "dump.json");
        var (code, _, stderr) = Run("--headless", "--stage", "0", "--frames", "600", "--script", script, "--data-dir", data, "--dump", dump);
        Assert.True(code == 0, stderr);
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        // Single throws on none or on two, so one click must log exactly one such message.
        var told = json.RootElement.GetProperty("log").EnumerateArray().Select(e => e.GetProperty("text").GetString()!)
            .Single(t => t.StartsWith("watch replay: the fight is in ", StringComparison.Ordinal));
        var file = Assert.Single(Directory.GetFiles(Path.Combine(data, "replays")));
        // The message has to hold the full path of the file that was really written.
        Assert.Contains(file, told);

        // The second run overwrites the same dump file. That is harmless to the first document,
        // which was parsed from a string already read into memory.
        var (played, stdout, playErr) = Run("--headless", "--replay", file, "--dump", dump, "--data-dir", Path.Combine(_dir, "other"));
        Assert.True(played == 0, playErr);
        Assert.Contains("result Lose", stdout);
        using var replayed = JsonDocument.Parse(File.ReadAllText(dump));
        // The replay reaches the same defeat, yet its log must hold no "watch replay" line, or
        // watching a fight would lead on to another viewing.
        Assert.DoesNotContain(replayed.RootElement.GetProperty("log").EnumerateArray(),
            e => e.GetProperty("text").GetString()!.StartsWith("watch replay", StringComparison.Ordinal));
    }

    [Fact]
    public void HelpGoesToStandardOutput()
    {
        var (code, stdout, stderr) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("--script FILE", stdout);
        Assert.Equal("", stderr);
    }

    [Fact]
    public void TheDumpShowsTheAdvertisingTheSignInBothBoardsTheMusicAndTheSwitches()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // One board gets a single entry with score 12 and the other gets no file, so the dump must
        // show the first filled and the second present but empty.
        File.WriteAllText(Path.Combine(data, "Leaderboard_combo_masters.xml"),
            "<Leaderboard id=\"combo_masters\"><Entry score=\"12\" date=\"2026-12-23T21:02:55\" /></Leaderboard>");
        var script = Path.Combine(_dir, "rank.txt");
        File.WriteAllText(script, "10 click Canvas/Menu/Btn_Rank\n");
        var dump = Path.Combine(_dir, "dump.json");
        // The run must outlast the 1.5 s the advertisement takes to load; with far fewer frames
        // "ads" would not yet read "loaded".
        var (code, _, stderr) = Run("--headless", "--frames", "140", "--script", script, "--dump", dump, "--data-dir", data);
        Assert.True(code == 0, stderr);

        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var services = json.RootElement.GetProperty("objects").EnumerateArray()
            .Single(o => o.GetProperty("path").GetString() == "Services").GetProperty("state");
        Assert.Equal("loaded", services.GetProperty("ads").GetString()); // loaded after 1.5 s, not shown: nothing asked
        Assert.Equal(0, services.GetProperty("adShows").GetInt32());
        Assert.True(services.GetProperty("signedIn").GetBoolean());
        var boards = services.GetProperty("boards");
        Assert.Equal(12, boards.GetProperty("combo_masters")[0].GetProperty("score").GetInt64());
        Assert.Equal(0, boards.GetProperty("speed_masters").GetArrayLength());
        Assert.Equal("Music/Menu", services.GetProperty("music").GetString());
        Assert.True(services.GetProperty("musicPlaying").GetBoolean());
        Assert.True(services.GetProperty("isMusic").GetBoolean());
        Assert.True(services.GetProperty("isSound").GetBoolean());
        // This test writes no Settings.xml, so "1" is the default value.
        Assert.Equal("1", services.GetProperty("settings").GetProperty("advertising").GetString());
    }
}
