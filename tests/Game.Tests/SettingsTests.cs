/*
 * Saves, loads and damages the settings file in a temporary folder and checks what UserSettings
 * makes of it. A good file must come back field by field, and missing attributes fall back to
 * defaults. One bad value rejects the whole file: defaults are used, one error is logged, the file
 * is renamed with .bad added, and SaveProblems records it for the player. TestData must come first
 * in each test, because its constructor sets the folder and resets the settings.
 */
using Engine;
using Orbek;

namespace Game.Tests;

public class SettingsTests
{
    [Fact]
    public void EveryFieldSurvivesASaveAndALoad()
    {
        using var data = new TestData();
        // Includes values that are easily lost on the way: a volume of exactly 0, a window
        // position left of the screen's origin, and a package list ending in a comma.
        var saved = new UserSettings
        {
            Advertising = false, MasterVolume = 0.25f, MusicVolume = 0f, EffectsVolume = 0.5f,
            Fullscreen = true, WindowWidth = 1600, WindowHeight = 900, WindowPosition = (-40, 12),
            PromotionServer = "https://promo.test:9000", PromotionWallCampaign = "w-1", PromotionFullCampaign = "f_2",
            PromotionTimeoutSeconds = 9, InstalledPackages = "a.b,c.d,",
            LanBroadcastAddress = "127.255.255.255", LanDiscoveryPort = 40001, LanPort = 40002,
        };
        // TrySetKey and TrySetPad return null when the binding is accepted. Key.None below leaves
        // an action without a key, and that too must be saved rather than replaced by the default.
        Assert.Null(saved.Bindings.TrySetKey(PlayerAction.Attack, Key.L));
        Assert.Null(saved.Bindings.TrySetPad(PlayerAction.Jump, PadButton.RightStick));
        Assert.Null(saved.Bindings.TrySetKey(PlayerAction.DashLeft, Key.None));
        saved.Save();

        var loaded = UserSettings.Load();
        Assert.Equal(saved.Describe(), loaded.Describe());
        Assert.Equal((-40, 12), loaded.WindowPosition);
        Assert.Equal(Key.L, loaded.Bindings.KeyOf(PlayerAction.Attack));
        Assert.Equal(PadButton.RightStick, loaded.Bindings.PadOf(PlayerAction.Jump));
        Assert.Equal(Key.None, loaded.Bindings.KeyOf(PlayerAction.DashLeft));
        // A .bad file here would mean that Load had refused what Save wrote.
        Assert.Empty(Directory.GetFiles(data.Dir, "*.bad"));
    }

    [Fact]
    public void AFileWithoutPositionOrBindingsKeepsTheDefaults()
    {
        using var data = new TestData();
        // A valid file with one attribute. The absent ones are no error, and a missing position
        // stays null instead of becoming (0, 0).
        data.Write(UserSettings.FileName, "<Settings musicVolume=\"0.1\" />");
        var loaded = UserSettings.Load();
        Assert.Equal(0.1f, loaded.MusicVolume);
        Assert.Null(loaded.WindowPosition);
        Assert.True(loaded.Bindings.SameAs(Bindings.Defaults()));
    }

    [Fact]
    public void ABrokenFileReadBetweenTheHalvesOfSettingUpIsShownAtTheMainMenu()
    {
        // The window's start reads the settings (its size and place) after the first half and
        // registers the content while the window opens: the second half keeps what the read found.
        using var data = new TestData();
        data.Write(UserSettings.FileName, "<Settings windowWidth=\"abc\"");
        var host = new HeadlessHost();
        var options = new BootOptions { DataDir = data.Dir };
        GameBoot.Begin(options);
        // Reading Current makes the broken file load at this point, between Begin and Register.
        // The panel can show the problem later only if Register does not clear it.
        _ = UserSettings.Current;
        GameBoot.Register(host.Runtime, options);
        host.Load(GameSetting.level_main).Step();
        Assert.Equal(data.PathOf(UserSettings.FileName), SaveProblemPanel.Instance!.Showing?.File);
    }

    [Theory]
    [InlineData("not xml at all <", "")]
    [InlineData("<Other />", "root element")]
    [InlineData("<Settings fullscreen=\"yes\" />", "fullscreen")]
    [InlineData("<Settings windowWidth=\"12\" />", "windowWidth")]
    [InlineData("<Settings windowPosition=\"3;4\" />", "windowPosition")]
    [InlineData("<Settings keyAttack=\"Banana\" />", "keyAttack")]
    [InlineData("<Settings keyAttack=\"7\" />", "keyAttack")]
    [InlineData("<Settings padJump=\"South2\" />", "padJump")]
    [InlineData("<Settings keyAttack=\"K\" />", "the controls clash: K is already attack")]
    [InlineData("<Settings keyJump=\"F12\" />", "F12 is kept")]
    [InlineData("<Settings promotionServer=\"file:///etc/passwd\" />", "promotionServer")]
    [InlineData("<Settings promotionServer=\"http://promo.test/?cid=x\" />", "promotionServer")]
    [InlineData("<Settings promotionWallCampaign=\"../x\" />", "promotionWallCampaign")]
    [InlineData("<Settings promotionTimeout=\"0\" />", "promotionTimeout")]
    [InlineData("<Settings lanBroadcastAddress=\"lan.example\" />", "lanBroadcastAddress")]
    [InlineData("<Settings lanBroadcastAddress=\"10.1\" />", "lanBroadcastAddress")]
    [InlineData("<Settings lanPort=\"70000\" />", "lanPort")]
    [InlineData("<Settings masterVolume=\"5\" />", "masterVolume")]
    [InlineData("<Settings musicVolume=\"-0.5\" />", "musicVolume")]
    [InlineData("<Settings effectsVolume=\"1.01\" />", "effectsVolume")]
    [InlineData("<Settings masterVolume=\"NaN\" />", "masterVolume")]
    public void ABrokenFileGivesTheDefaultsOneLogLineAndIsKeptAsBad(string text, string named)
    {
        using var data = new TestData();
        data.Write(UserSettings.FileName, text);
        var errors = new List<string>();
        data.Runtime.Log.Logged += (level, line) => { if (level >= LogLevel.Error) errors.Add(line); };
        RuntimeCurrent(data.Runtime);

        var loaded = UserSettings.Load();

        // The defaults apply to everything, even where only one attribute was wrong.
        Assert.Equal(new UserSettings().Describe(), loaded.Describe());
        var line = Assert.Single(errors);
        Assert.Contains(named, line);
        // The player's text must survive unchanged under the new name. With the old name free, a
        // later save cannot overwrite it.
        Assert.Equal(text, File.ReadAllText(data.PathOf(UserSettings.FileName) + ".bad"));
        Assert.False(File.Exists(data.PathOf(UserSettings.FileName)));
        // What the player reads says where the file went, not that it was left where it was.
        var told = Assert.Single(SaveProblems.Files, p => p.File == data.PathOf(UserSettings.FileName));
        Assert.Contains("kept as Settings.xml.bad", told.Remedy);
        Assert.Equal(told, SaveProblems.Latest);
    }

    // The settings log through the running runtime; a frame makes the test's runtime the current one.
    private static void RuntimeCurrent(Runtime runtime) => runtime.Frame(0);
}
