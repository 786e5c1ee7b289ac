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
    public static string moreUrl = "market://search?q=pub:" + PublisherName;
    public static string rateUrl = "market://details?id=" + PackageId;

    // The promotion server (the wall's list and the full-screen promotion): its address and the
    // two campaign codes. The default is the studio's local promotion server (tools/PromoServer);
    // with nothing listening there both lists stay empty.
    public const string DefaultPromotionServer = "http://127.0.0.1:8787";
    public const string DefaultPromotionAppCid = "orbek-wall";
    public const string DefaultPromotionFullCid = "orbek-full";
    public static string promotionServer = DefaultPromotionServer;
    public static string promotionAppCid = DefaultPromotionAppCid;
    public static string promotionFullCid = DefaultPromotionFullCid;
    public static string promotionAppUrl => PromotionListUrl(promotionAppCid);
    public static string promotionFullUrl => PromotionListUrl(promotionFullCid);

    /// <summary>Seconds one promotion request (an answer or a picture) may take before it is given up.</summary>
    public static float promotionTimeout = 4f;

    /// <summary>
    /// The package names counted as installed, in the machine's answer form "a.b,c.d,". There is
    /// no such query on the desktop, so it is empty unless set.
    /// </summary>
    public static string installedPackages = "";

    /// <summary>The address of one promotion list: "/api/a.php" of the server with the campaign code.</summary>
    public static string PromotionListUrl(string cid) =>
        promotionServer.TrimEnd('/') + "/api/a.php?cid=" + Uri.EscapeDataString(cid);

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
        moreUrl = "market://search?q=pub:" + PublisherName;
        rateUrl = "market://details?id=" + PackageId;
        promotionServer = DefaultPromotionServer;
        promotionAppCid = DefaultPromotionAppCid;
        promotionFullCid = DefaultPromotionFullCid;
        promotionTimeout = 4f;
        installedPackages = "";
    }

    /// <summary>Replaces the current scene with scene <paramref name="levelIndex"/> (at the end of the frame).</summary>
    public static void LoadScene(int levelIndex) => CurrentRuntime().LoadScene(levelIndex);

    /// <summary>Goes to scene <paramref name="levelIndex"/> through the loading scene.</summary>
    public static void LoadSceneByLoading(int levelIndex)
    {
        NextSceneId = levelIndex;
        LoadScene(level_loading);
    }

    private static Runtime CurrentRuntime() =>
        Runtime.Current ?? throw new InvalidOperationException("no game runtime is running; a scene cannot be loaded");
}

/// <summary>Single-player boss stage, or a two-player LAN match.</summary>
public enum GameMode { SINGLEPLAYER = 0, MULTIPLAYER = 1 }

/// <summary>State of the current match.</summary>
public enum GameStatus { Game = 0, GamePause = 1, GameOver = 2, GameGuide = 3 }

/// <summary>Outcome of a match for the local player.</summary>
public enum GameResults { Win = 0, Lose = 1, None = 2 }

/// <summary>Outcome of one round of a LAN match; player 1 is the host's fighter.</summary>
public enum PVPGameWinner { PLAYER_1 = 0, PLAYER_2 = 1, DRAW = 2, NONE = 3 }

/// <summary>Facing of a fighter.</summary>
public enum ActorDirection { Right = 1, Left = -1 }

/// <summary>A recognised gesture: eight swipe directions and a tap.</summary>
public enum PlayerInputKey
{
    SwipeLeft = 0,
    SwipeRight = 1,
    SwipeUp = 2,
    SwipeDown = 3,
    SwipeUpLeft = 4,
    SwipeUpRight = 5,
    SwipeDownLeft = 6,
    SwipeDownRight = 7,
    Tap = 8,
}

/// <summary>Tag names carried by scene objects (compare with <c>CompareTag</c>).</summary>
public static class Tag
{
    public const string Ground = "Ground";
    public const string Enemy = "Enemy";
    public const string Player = "Player";
    public const string Boss = "Boss";
}
