/*
 * Gives a test its own data folder and puts the static game state back to a known start. Create it
 * before the code under test, which reads that state; Dispose removes only the folder.
 */
using Engine;
using Orbek;

namespace Game.Tests;

/// <summary>A temporary data folder and a runtime holding the built-in defaults.</summary>
public sealed class TestData : IDisposable
{
    public TestData()
    {
        Dir = Path.Combine(Path.GetTempPath(), "orbek-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Runtime = new Runtime();
        DefaultData.Register(Runtime.Assets);
        IOUntility.DataDir = Dir;
        GameSetting.ResetToDefaults();
        GameManager.myCoin = 0;
        UserSettings.Reset();
    }

    public string Dir { get; }
    public Runtime Runtime { get; }

    public string PathOf(string name) => Path.Combine(Dir, name + ".xml");

    public void Write(string name, string text) => File.WriteAllText(PathOf(name), text);

    public string Read(string name) => File.ReadAllText(PathOf(name));

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind rather than failing the test.
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
