/*
 * Checks how the app behaves when its surroundings fail it, and that the --dev switch guards the
 * digit keys. Each test calls AppMain.Run with a chosen environment lookup and a temporary data
 * folder, then reads the exit code, stderr and, for headless runs, the JSON dump. Broken saves are
 * expected to stop neither the frames nor the dump: the problem appears in a panel, in one line on
 * stderr and in the exit code.
 */
using System.Text.Json;
using Orbek.App;

namespace App.Tests;

/// <summary>What a player sees when something outside the game is wrong: no display, broken or unwritable saves.</summary>
[Collection("app runs")]
public sealed class FailureTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orbek-fail-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int code, string stdout, string stderr) Run(Func<string, string?> environment, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = AppMain.Run(args, stdout, stderr, environment);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void WithoutADisplayTheWindowRunSaysWhyAndWhatToDoInOneLine()
    {
        // --headless is left out on purpose, and the lookup returns null for every variable, so
        // the run wants a window but finds no display named.
        var (code, _, stderr) = Run(_ => null, "--frames", "5", "--data-dir", _dir);
        Assert.Equal(AppMain.ExitFailure, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("no display", line);
        Assert.Contains("--headless", line);
        Assert.Contains("virtual display", line);
        // The run has to give up before it writes anything to the data folder.
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }

    /// <summary>
    /// Rows are built before any temporary folder exists, so they cannot hold real paths. An empty
    /// file name and the pair "--script", "click" are markers that the test turns into real ones.
    /// </summary>
    public static TheoryData<string, string, string, string[]> BrokenSaves => new()
    {
        // case, file written in the data folder (relative; "" = none), its text, the command line
        { "stage list, battle asked on the command line", "LevelLock.xml", "<Infos><Info id=", ["--stage", "0"] },
        { "stage list, quick battle from the menu", "LevelLock.xml", "not xml", ["--script", "click"] },
        { "coins, read as the battle starts", "Infos.xml", "garbage", ["--scene", "3"] },
        { "coins, a number that is not one", "Infos.xml", "<Infos><Info coin=\"lots\" combo=\"0\" bestScore=\"0\" /></Infos>", ["--scene", "3"] },
        { "a data folder that cannot be made", "", "", ["--scene", "3"] },
    };

    [Theory]
    [MemberData(nameof(BrokenSaves))]
    public void ABrokenSaveIsShownOnScreenNamingTheFileAndIsLeftAsItWas(string @case, string file, string text, string[] args)
    {
        string data = Path.Combine(_dir, "data");
        // The path the app must name: the save file itself, or the data folder when that is what
        // cannot be created.
        string broken;
        if (file == "")
        {
            // A plain file where the folder should be: nothing can be created under it, even as root.
            File.WriteAllText(Path.Combine(_dir, "blocker"), "x");
            data = Path.Combine(_dir, "blocker", "data");
            broken = data;
        }
        else
        {
            Directory.CreateDirectory(data);
            broken = Path.Combine(data, file);
            File.WriteAllText(broken, text);
        }
        // The marker becomes a real script that starts a quick battle from the menu at frame 5,
        // which leaves 35 of the 40 frames for the save to be read and the panel to open.
        if (args is ["--script", "click"])
        {
            var script = Path.Combine(_dir, "click.txt");
            File.WriteAllText(script, "5 click Canvas/Menu/Btn_Battle\n");
            args = ["--script", script];
        }
        var dump = Path.Combine(_dir, "dump.json");
        var (code, _, stderr) = Run(_ => null, [.. args, "--headless", "--frames", "40", "--data-dir", data, "--dump", dump]);

        Assert.True(code == AppMain.ExitSaveProblem, $"{@case}: exit {code}\n{stderr}");
        // Exactly one line is allowed, so a problem repeated on each frame would fail here.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(broken, line);
        // The broken text must survive the run unchanged, so the player can still repair it;
        // defaults must not be written over it.
        if (file != "") Assert.Equal(text, File.ReadAllText(broken));

        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var objects = json.RootElement.GetProperty("objects").EnumerateArray().ToList();
        Assert.Contains(objects, o => o.GetProperty("path").GetString() == "SaveProblem/Panel" && o.GetProperty("active").GetBoolean());
        var panel = objects.First(o => o.GetProperty("path").GetString() == "SaveProblem").GetProperty("state");
        // The panel names the same path as stderr.
        Assert.Equal(broken, panel.GetProperty("file").GetString());
    }

    [Theory]
    [InlineData(false, "idle")]
    [InlineData(true, "dead")]
    public void DigitKeysLayTheFightersDownOnlyWithDev(bool dev, string tag)
    {
        var script = Path.Combine(_dir, "keys.txt");
        // D3 goes down at frame 200, and the 40 frames that follow leave time for the change to
        // show. Without --dev the same key must leave the player "idle".
        File.WriteAllText(script, "200 keydown D3\n202 keyup D3\n");
        var dump = Path.Combine(_dir, "dump.json");
        string[] args = ["--headless", "--scene", "3", "--frames", "240", "--script", script, "--data-dir", _dir, "--dump", dump];
        var (code, _, stderr) = Run(_ => null, dev ? [.. args, "--dev"] : args);
        Assert.True(code == 0, stderr);
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var player = json.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == "Player");
        // This tag comes from inside the player's "state", not from the object's own "tag" field
        // in the dump.
        Assert.Equal(tag, player.GetProperty("state").GetProperty("tag").GetString());
    }
}
