/*
 * Plays scripted menu and battle input headlessly and checks the outcome through the state each
 * object writes to the dump. Run turns script text into a map from object path to state, and the
 * test looks up the dialog or result screen in it. Runs within one test share a data folder, so
 * the saves left by one are the starting point of the next.
 */
using System.Text.Json;
using Orbek.App;

namespace App.Tests;

/// <summary>A scripted run through the menus, checked from the dump alone, as a tester's script would.</summary>
[Collection("app runs")]
public sealed class MenuScriptTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orbek-menus-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private Dictionary<string, JsonElement> Run(string script, int frames, params string[] args)
    {
        var file = Path.Combine(_dir, "script.txt");
        File.WriteAllText(file, script);
        var dump = Path.Combine(_dir, "dump.json");
        // Both output writers are thrown away, so a failed run shows only its exit code.
        int code = AppMain.Run([.. args, "--headless", "--frames", frames.ToString(), "--script", file, "--data-dir", _dir, "--dump", dump],
            new StringWriter(), new StringWriter(), _ => null);
        Assert.Equal(AppMain.ExitOk, code);
        // Disposing the document invalidates its elements, so each state is cloned before it
        // leaves this method.
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        // Copies of one effect (the pooled floating numbers) share a path: the first of each is kept.
        return json.RootElement.GetProperty("objects").EnumerateArray()
            .GroupBy(o => o.GetProperty("path").GetString()!)
            .ToDictionary(g => g.Key, g => g.First().GetProperty("state").Clone());
    }

    [Fact]
    public void TheDumpTellsTheUnlockDialogAndTheResultOfAGivenUpFight()
    {
        // 600 coins are too few for stage 2, which is what brings up the shortage dialog.
        File.WriteAllText(Path.Combine(_dir, "Infos.xml"), "<Infos><Info coin=\"600\" combo=\"0\" bestScore=\"0\" /></Infos>");
        var select = Run("20 click Canvas/Menu/Btn_Start\n80 click Canvas/Select/Stage2/Icon\n120 keydown Enter\n122 keyup Enter\n", 160);
        var dialog = select["Canvas/Select/Shop"];
        Assert.Equal("shortage", dialog.GetProperty("dialog").GetString());
        Assert.Equal("Coins Shortage! Collect more coins at previous bosses!", dialog.GetProperty("dialogText").GetString());
        Assert.Equal(2, dialog.GetProperty("dialogStage").GetInt32());
        Assert.Equal("600", dialog.GetProperty("coinsShown").GetString());

        // This run starts with the 600 coins still saved. Giving up pays 50, so the file must end
        // at 650.
        var fight = Run("330 keydown G\n332 keyup G\n", 480, "--scene", "3");
        var result = fight["Overlay/Result"];
        Assert.Equal("defeat", result.GetProperty("shown").GetString());
        Assert.Equal(50, result.GetProperty("coinsPaid").GetInt32());
        Assert.Equal("+50", result.GetProperty("coinText").GetString());
        Assert.Contains("coin=\"650\"", File.ReadAllText(Path.Combine(_dir, "Infos.xml")));
    }
}
