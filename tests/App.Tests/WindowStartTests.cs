using System.Diagnostics;
using System.Text.Json;
using Orbek.App;

namespace App.Tests;

/// <summary>
/// The window's plain start sets the game up while the window opens; what it reads on the way must
/// still reach the screen. Runs the game in a virtual display (xvfb-run, installed by CI); without
/// one there is nothing to run.
/// </summary>
[Collection("app runs")]
public sealed class WindowStartTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orbek-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("Settings.xml", "<Settings windowWidth=\"abc\"")] // read for the window, before it opens
    [InlineData("Infos.xml", "garbage")]                          // read while it opens
    public async Task ABrokenSaveAtTheMainMenuIsShownOnScreenAndInTheExitCode(string file, string text)
    {
        var xvfb = new[] { "/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run" }.FirstOrDefault(File.Exists);
        if (xvfb == null) return;
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var broken = Path.Combine(data, file);
        File.WriteAllText(broken, text);
        var dump = Path.Combine(_dir, "dump.json");

        var info = new ProcessStartInfo(xvfb) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", Path.Combine(AppContext.BaseDirectory, "OrbekFighters"),
                     "--frames", "40", "--mute", "--data-dir", data, "--dump", dump })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = await p.StandardError.ReadToEndAsync();
        await stdout;
        Assert.True(p.WaitForExit(120_000), "the game did not end");

        Assert.True(p.ExitCode == AppMain.ExitSaveProblem, $"exit {p.ExitCode}\n{stderr}");
        Assert.Contains(broken, stderr);
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var objects = json.RootElement.GetProperty("objects").EnumerateArray();
        Assert.Contains(objects, o => o.GetProperty("path").GetString() == "SaveProblem/Panel" && o.GetProperty("active").GetBoolean());
    }
}
