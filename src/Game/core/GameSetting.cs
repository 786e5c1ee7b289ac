using Engine;

namespace Orbek;

/// <summary>
/// Settings shared by every scene for the whole run of the app. Nothing here is stored: the
/// values start fresh at every launch (persistent progress lives in the XML data store).
/// </summary>
public static class GameSetting
{
    // ---- scene table (indices of the registered scenes) ----------------------------
    public const int level_main = 0;
    public const int level_select = 1;
    public const int level_loading = 2;
    public const int level_play = 3;
    public const int level_guide = 4;
    public const int level_purchase = 5;
    public const int level_runGame = 6;
    public const int level_lobby = 7;

    /// <summary>The game's name, as the window and the menus show it.</summary>
    public const string Title = "Orbek Fighters";

    /// <summary>Scene names by index.</summary>
    public static readonly string[] SceneNames =
    [
        "Main Menu",        // level_main
        "Stage Selection",  // level_select
        "Loading",          // level_loading
        "Battle",           // level_play
        "Tutorial",         // level_guide
        "Attribute Shop",   // level_purchase
        "Runner",           // level_runGame
        "LAN Lobby",        // level_lobby
    ];

    /// <summary>Number of scenes in the table.</summary>
    public const int SceneCount = 8;

    // ---- match and scene flow ------------------------------------------------------
    /// <summary>Mode of the next match; the main menu's Start and LAN buttons set it.</summary>
    public static GameMode gameMode = GameMode.MULTIPLAYER;

    /// <summary>The scene the loading scene loads in the background.</summary>
    public static int NextSceneId;

    /// <summary>Id of the chosen stage, which is also the index of the boss to spawn.</summary>
    public static int playId = 5;

    /// <summary>The record of the chosen stage, handed from stage selection to the battle.</summary>
    public static LevelInfo? currentChallgenLevel;

    /// <summary>In a LAN match, true on the machine that hosts it.</summary>
    public static bool IsServer;

    public static bool IsMusic = true;
    public static bool IsSound = true;

    // ---- outside services (our studio's identifiers) -------------------------------
    public const string PublisherName = "Orbek Studio";
    public const string PackageId = "com.orbekstudio.fighters";

    public static string adsFullId = "orbekstudio-fighters-interstitial-main";
    public static string moreUrl = "https://orbekstudio.example/games";
    public static string rateUrl = "https://orbekstudio.example/games/fighters?rate=1";

    /// <summary>The promotion server's two lists: the wall's apps and the full-screen promotion (address and campaign codes are user settings).</summary>
    public static string promotionAppUrl => PromotionListUrl(UserSettings.Current.PromotionWallCampaign);
    public static string promotionFullUrl => PromotionListUrl(UserSettings.Current.PromotionFullCampaign);

    /// <summary>The address of one promotion list: "/api/a.php" of the server with the campaign code.</summary>
    public static string PromotionListUrl(string cid) =>
        UserSettings.Current.PromotionServer.TrimEnd('/') + "/api/a.php?cid=" + Uri.EscapeDataString(cid);

    /// <summary>Puts every value back to its start value (a new run of the game).</summary>
    public static void ResetToDefaults()
    {
        gameMode = GameMode.MULTIPLAYER;
        NextSceneId = 0;
        playId = 5;
        currentChallgenLevel = null;
        IsServer = false;
        IsMusic = true;
        IsSound = true;
        adsFullId = "orbekstudio-fighters-interstitial-main";
        moreUrl = "https://orbekstudio.example/games";
        rateUrl = "https://orbekstudio.example/games/fighters?rate=1";
    }

    /// <summary>
    /// The one way to change scenes: stores the arguments in the settings above, then replaces the
    /// current scene (at the end of the frame), directly or through the loading scene.
    /// </summary>
    public static void OpenScene(SceneArgs args)
    {
        if (args.Mode is GameMode mode) gameMode = mode;
        if (args.Stage != null) ChooseStage(args.Stage);
        if (args.ThroughLoading) NextSceneId = args.Scene;
        CurrentRuntime().LoadScene(args.ThroughLoading ? level_loading : args.Scene);
    }

    /// <summary>Makes <paramref name="stage"/> the chosen one: its id and its record.</summary>
    public static void ChooseStage(LevelInfo stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        playId = stage.levelId;
        currentChallgenLevel = stage;
    }

    /// <summary>
    /// Makes stage <paramref name="stageId"/> of the player's "LevelLock" the chosen one, as touching
    /// its entry on the stage selection screen does (a locked stage is allowed: the quick battle and
    /// the command line's shortcut to any boss); an id that is no stage throws.
    /// </summary>
    public static LevelInfo ChooseStage(int stageId)
    {
        var stages = LevelInfo.LoadAll();
        foreach (var stage in stages)
        {
            if (stage.levelId != stageId) continue;
            ChooseStage(stage);
            return stage;
        }
        var known = string.Join(", ", stages.Select(s => s.levelId));
        throw new ArgumentException($"there is no stage {stageId}; the stages are {known}", nameof(stageId));
    }

    /// <summary>Replaces the current scene with scene <paramref name="levelIndex"/> (at the end of the frame).</summary>
    public static void LoadScene(int levelIndex) => OpenScene(new SceneArgs(levelIndex));

    /// <summary>Goes to scene <paramref name="levelIndex"/> through the loading scene.</summary>
    public static void LoadSceneByLoading(int levelIndex) => OpenScene(new SceneArgs(levelIndex) { ThroughLoading = true });

    private static Runtime CurrentRuntime() =>
        Runtime.Current ?? throw new InvalidOperationException("no game runtime is running; a scene cannot be loaded");
}
