/*
 * Checks how command-line arguments become an AppOptions, which combinations are refused, and
 * where the data folder ends up. Parse takes the raw array and either returns options that compare
 * by value or throws a UsageException whose message names the fault. ResolveDataDir then works on
 * a finished AppOptions plus a lookup function for environment variables, so the tests here need
 * no files, window or real environment.
 */
using Orbek.App;

namespace App.Tests;

public class AppOptionsTests
{
    [Fact]
    public void ParsesEveryOption()
    {
        var o = AppOptions.Parse(["--headless", "--frames", "5", "--scene", "3", "--stage", "2001", "--seed=-7",
            "--data-dir", "/tmp/x", "--script", "s.txt", "--dump", "d.json", "--mute"]);
        // Compares by value against a fresh AppOptions, so an option that was not on the command
        // line must still hold its default.
        Assert.Equal(new AppOptions
        {
            Headless = true, Frames = 5, Scene = 3, StageId = 2001, Seed = -7, DataDir = "/tmp/x",
            ScriptPath = "s.txt", DumpPath = "d.json", Mute = true,
        }, o);

        // A screenshot needs both a window and a frame count; the rejected rows below cover each
        // one missing.
        var windowed = AppOptions.Parse(["--frames", "120", "--screenshot", "shot.png"]);
        Assert.False(windowed.Headless);
        Assert.Equal("shot.png", windowed.ScreenshotPath);
        Assert.True(AppOptions.Parse(["--help"]).Help);
        // Without --fps the rate is 60, while an explicit 0 is accepted and kept as 0. Only
        // negative rates are refused below.
        Assert.Equal((60, 0), (windowed.Fps, AppOptions.Parse(["--fps", "0"]).Fps));

        var host = AppOptions.Parse(["--lan", "host", "Arena", "--autoplay", "awa", "--pace", "2.5"]);
        Assert.Equal(("Arena", false, "awa", 2.5), (host.LanHost, host.LanJoin, host.AutoPlay, host.Pace));
        // The address after join is optional: --headless is read as the next option, not as an
        // address, which leaves LanJoinAddress null.
        var join = AppOptions.Parse(["--lan", "join", "--headless"]);
        Assert.Equal((true, null, true), (join.LanJoin, join.LanJoinAddress, join.Headless));
        Assert.Equal("127.0.0.1:7777", AppOptions.Parse(["--lan=join", "127.0.0.1:7777"]).LanJoinAddress);
    }

    [Theory]
    [InlineData("unknown option --fast", "--fast")]
    [InlineData("unexpected argument", "stray")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("not a whole number", "--frames", "ten")]
    [InlineData("less than 1", "--frames", "0")]
    [InlineData("less than 0", "--scene", "-1")]
    [InlineData("not a whole number", "--seed", "1.5")]
    [InlineData("needs a file", "--dump", "")]
    [InlineData("needs a file or folder name before --headless", "--data-dir", "--headless")]
    [InlineData("takes no value", "--headless=yes")]
    [InlineData("needs the window", "--headless", "--frames", "3", "--screenshot", "a.png")]
    [InlineData("needs --frames", "--screenshot", "a.png")]
    [InlineData("needs the room's name", "--lan", "host")]
    [InlineData("needs the room's name", "--lan", "host", "--headless")]
    [InlineData("no room name", "--lan", "host", "a:b")]
    [InlineData("neither host nor join", "--lan", "serve")]
    [InlineData("not ADDRESS:PORT", "--lan", "join", "lan.example:7777")]
    [InlineData("not ADDRESS:PORT", "--lan", "join", "127.0.0.1:0")]
    [InlineData("drop --scene", "--lan", "join", "--scene", "3")]
    [InlineData("not a pattern", "--autoplay", "attack")]
    [InlineData("not a positive number", "--pace", "0")]
    [InlineData("less than 0", "--fps", "-1")]
    public void RejectsBadCommandLines(string message, params string[] args)
    {
        // The first string of a row is a fragment of the expected message, and the rest become
        // args.
        var ex = Assert.Throws<UsageException>(() => AppOptions.Parse(args));
        Assert.Contains(message, ex.Message);
    }

    [Theory]
    [InlineData("/opt/opt-dir", "/env/dir", "/xdg", "/home/u", "/opt/opt-dir")]
    [InlineData(null, "/env/dir", "/xdg", "/home/u", "/env/dir")]
    [InlineData(null, null, "/xdg", "/home/u", "/xdg/orbek-fighters")]
    [InlineData(null, null, "relative/xdg", "/home/u", "/home/u/.local/share/orbek-fighters")]
    [InlineData(null, "", null, "/home/u", "/home/u/.local/share/orbek-fighters")]
    public void DataFolderComesFromTheOptionThenTheEnvironment(string? option, string? orbek, string? xdg, string home, string expected)
    {
        // A null entry and a missing name both read as an unset variable, so the machine's own
        // environment cannot change the result.
        var env = new Dictionary<string, string?> { ["ORBEK_DATA_DIR"] = orbek, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        var o = new AppOptions { DataDir = option };
        // Each source is tried only when the earlier ones give nothing usable. An empty
        // ORBEK_DATA_DIR counts as unset, and a relative XDG_DATA_HOME is passed over:
        // "relative/xdg" with home "/home/u" gives "/home/u/.local/share/orbek-fighters".
        Assert.Equal(expected, o.ResolveDataDir(name => env.GetValueOrDefault(name)));
    }
}
