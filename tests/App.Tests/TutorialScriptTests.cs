using System.Text.Json;
using Orbek.App;

namespace App.Tests;

/// <summary>
/// The two scripts in scripts/ play the whole tutorial from the main menu's Tutorial button back
/// to the main menu, one with mouse gestures only and one with the keyboard only.
/// </summary>
[Collection("app runs")]
public sealed class TutorialScriptTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orbek-tutorial-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("tutorial-mouse.txt")]
    [InlineData("tutorial-keys.txt")]
    public void TheScriptPlaysTheLessonBackToTheMainMenu(string name)
    {
        var script = Path.Combine(AppContext.BaseDirectory, "scripts", name);
        var dump = Path.Combine(_dir, "dump.json");
        var stderr = new StringWriter();
        int code = AppMain.Run(["--headless", "--frames", "3300", "--script", script, "--dump", dump, "--data-dir", Path.Combine(_dir, "data")],
            new StringWriter(), stderr, _ => null);
        Assert.True(code == 0, stderr.ToString());

        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var root = json.RootElement;
        Assert.Equal(0, root.GetProperty("scene").GetInt32());
        Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
        var errors = root.GetProperty("log").EnumerateArray()
            .Where(e => e.GetProperty("level").GetString() is not ("Log" or "Warning"))
            .Select(e => e.GetProperty("text").GetString()).ToList();
        Assert.Empty(errors);
    }
}
