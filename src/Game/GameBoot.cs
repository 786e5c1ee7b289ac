using Engine;

namespace Orbek;

/// <summary>What the app passes to the game at start.</summary>
public sealed class BootOptions
{
    /// <summary>The writable data folder (saves).</summary>
    public required string DataDir { get; init; }

    /// <summary>When set, the stage chosen as the stage selection would choose it.</summary>
    public int? StageId { get; init; }

    /// <summary>
    /// The scene the run starts in, when it is not the main menu. Starting in the battle scene
    /// is a single-player quick battle, as the main menu's buttons would set it up.
    /// </summary>
    public int? StartScene { get; init; }

    /// <summary>The developer keys 1-4 on fighters (off for players: a stray digit key must not end a fight).</summary>
    public bool DeveloperKeys { get; init; }
}

/// <summary>Registers the game's assets and scenes with a runtime.</summary>
public static class GameBoot
{
    public const string Title = GameSetting.Title;
    public const int FirstScene = GameSetting.level_main;

    /// <summary>Scene names by index (<see cref="GameSetting.SceneNames"/>).</summary>
    public static readonly string[] SceneNames = GameSetting.SceneNames;

    /// <summary>
    /// Starts a run of the game on <paramref name="runtime"/>: fresh settings and profile, the
    /// data folder, the built-in data, the eight scenes and, when asked, the chosen stage.
    /// An unknown stage id (ArgumentException) or an unreadable stage file (DataFileException)
    /// throws before any scene is loaded; everything else is set up by then.
    /// </summary>
    public static void Setup(Runtime runtime, BootOptions options)
    {
        Begin(options);
        Register(runtime, options);
    }

    /// <summary>
    /// The first half of <see cref="Setup"/>: the settings, profile, save problems and services back
    /// to the start of a run, and the data folder. The settings file can be read from here on.
    /// </summary>
    public static void Begin(BootOptions options)
    {
        GameSetting.ResetToDefaults();
        Profile.Start();
        SaveProblems.Reset();
        DeveloperKeys.Enabled = options.DeveloperKeys;
        UIMainMenu.isClone = false;
        IOUntility.DataDir = options.DataDir;
        ServicesBoot.Reset();
        // The services show what content builds.
        ServiceScreens.HouseAd = HouseAdCard.Open;
        ServiceScreens.RewardedVideo = RewardedVideoScreen.Build;
        ServiceScreens.Leaderboard = LeaderboardScreen.Build;
        ServiceScreens.IsMusic = MusicLibrary.IsMusic;
    }

    /// <summary>
    /// The second half of <see cref="Setup"/>: the built-in data, the scenes, the coins held and the
    /// chosen stage. It reads no settings, so it can run while the window opens.
    /// </summary>
    public static void Register(Runtime runtime, BootOptions options)
    {
        DefaultData.Register(runtime.Assets);
        FighterContent.Register(runtime.Assets);
        HudContent.Register(runtime.Assets);
        BossContent.Register(runtime.Assets);
        SupplyContent.Register(runtime.Assets);
        BattleScene.Register(runtime.Assets);
        RunnerScene.Register(runtime.Assets);
        PromotionContent.Register(runtime.Assets);
        PackerHelper.isClone = false;
        Scenes.Register(runtime);
        // The coins are known from the start, whatever screen opens first; a broken "Infos" is
        // reported here (the first screen shows it) and the run goes on with none held.
        try { Profile.Current.ReadCoins(); }
        catch (DataFileException) { }
        if (options.StartScene == GameSetting.level_play) GameSetting.gameMode = GameMode.SINGLEPLAYER;
        // A battle always fights a chosen stage (its result pays from the stage's record): the
        // first one unless another was asked for, as the main menu's quick battle does.
        if (options.StageId is int stageId) GameSetting.ChooseStage(stageId);
        else if (options.StartScene == GameSetting.level_play) GameSetting.ChooseStage(0);
    }

    /// <summary>
    /// Starts painting, on worker threads, the pictures that the first frame of <paramref name="scene"/>
    /// shows (only the main menu's so far), to overlap with opening the window.
    /// </summary>
    public static void PaintAhead(int scene)
    {
        if (scene == GameSetting.level_main) MainMenuScene.PaintAhead();
    }

    /// <summary>The coin total for the dump.</summary>
    public static int Coins => GameManager.myCoin;
}
