using Engine;

namespace Orbek;

/// <summary>How a rewarded video ended, as its result callback reports it.</summary>
public enum ShowResult { Failed, Skipped, Finished }

/// <summary>What a rewarded video is shown with: the result callback.</summary>
public sealed class ShowOptions
{
    public Action<ShowResult>? resultCallback;
}

/// <summary>
/// Our rewarded-video service on the desktop. There is no advertising network: a "video" is a
/// full-screen card of the studio that counts down <see cref="Seconds"/> real seconds with a Skip
/// button (<see cref="RewardedVideoCard"/>), and it reports failed, skipped or finished through
/// the callback as a served one would. The setting "rewardedVideos" off makes every video
/// unavailable (never ready).
/// </summary>
public static class RewardedVideo
{
    public const string Placement = "rewardedVideo";

    /// <summary>The game's identifier with the service.</summary>
    public static string GameId = "orbekstudio-fighters-rewarded";

    /// <summary>How long a video runs, in real seconds.</summary>
    public static float Seconds = 5f;

    /// <summary>When set, videos report ready but every show fails (how the game copes with a broken service; tests).</summary>
    public static bool FailShows;

    public static bool isInitialized { get; private set; }
    public static string? gameId { get; private set; }
    public static bool testMode { get; private set; }

    /// <summary>Whether a video is on screen now.</summary>
    public static bool isShowing => RewardedVideoCard.Current != null;

    public static void Initialize(string id, bool test)
    {
        gameId = id;
        testMode = test;
        isInitialized = true;
    }

    /// <summary>Whether any video is ready.</summary>
    public static bool IsReady() => isInitialized && UserSettings.Current.RewardedVideos && !string.IsNullOrWhiteSpace(gameId);

    /// <summary>Whether a video of <paramref name="placement"/> is ready.</summary>
    public static bool IsReady(string placement) => IsReady() && placement == Placement;

    /// <summary>Shows the default video, reporting nothing.</summary>
    public static void Show() => Show(Placement, new ShowOptions());

    /// <summary>Shows a video of <paramref name="placement"/>; the result comes through the options' callback when it ends.</summary>
    public static void Show(string placement, ShowOptions options)
    {
        var runtime = Runtime.Current;
        if (runtime == null || !IsReady(placement) || isShowing || FailShows)
        {
            runtime?.Log.Warning($"rewarded video '{placement}' could not be shown");
            Report(runtime, options, ShowResult.Failed);
            return;
        }
        RewardedVideoCard.Open(runtime, Seconds, result => Report(runtime, options, result));
    }

    private static void Report(Runtime? runtime, ShowOptions options, ShowResult result)
    {
        var callback = options.resultCallback;
        if (callback == null) return;
        if (runtime != null) runtime.Contain(() => callback(result), "rewarded video result");
        else callback(result);
    }

    /// <summary>Back to the start values (a new run of the game; tests).</summary>
    public static void Reset()
    {
        Seconds = 5f;
        FailShows = false;
        isInitialized = false;
        gameId = null;
        testMode = false;
    }
}
