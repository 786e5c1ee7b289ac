using Engine;

namespace Orbek;

/// <summary>How a rewarded video ended, as its result callback reports it.</summary>
public enum ShowResult { Failed, Skipped, Finished }

/// <summary>What a rewarded video is shown with: the result callback.</summary>
public sealed class ShowOptions
{
    public Action<ShowResult>? resultCallback;
}

/// <summary>Whether rewarded videos can be shown, and whether showing one works.</summary>
public enum RewardedVideoMode
{
    /// <summary>Videos are ready and play.</summary>
    Available,
    /// <summary>No video is ever ready (the player sees that none can be found).</summary>
    Unavailable,
    /// <summary>Videos report ready, but showing one fails (how the game copes with a broken service).</summary>
    Failing,
}

/// <summary>
/// Our rewarded-video service on the desktop. There is no advertising network: a "video" is a
/// full-screen card of the studio that counts down <see cref="Seconds"/> seconds with a Skip
/// button (<see cref="RewardedVideoCard"/>), and it reports failed, skipped or finished through the
/// callback exactly as a real service would. The mode setting (the environment variable
/// ORBEK_REWARDED_VIDEO = off / fail, or code) makes it unavailable or failing.
/// </summary>
public static class RewardedVideo
{
    public const string Placement = "rewardedVideo";

    /// <summary>The game's identifier with the service.</summary>
    public const string GameId = "orbekstudio-fighters-rewarded";

    /// <summary>How long a video runs, in real seconds.</summary>
    public static float Seconds = 5f;

    public static RewardedVideoMode Mode = ModeFromEnvironment();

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
    public static bool IsReady() => isInitialized && Mode != RewardedVideoMode.Unavailable;

    /// <summary>Whether a video of <paramref name="placement"/> is ready.</summary>
    public static bool IsReady(string placement) => IsReady() && placement == Placement;

    /// <summary>Shows the default video, reporting nothing.</summary>
    public static void Show() => Show(Placement, new ShowOptions());

    /// <summary>Shows a video of <paramref name="placement"/>; the result comes through the options' callback when it ends.</summary>
    public static void Show(string placement, ShowOptions options)
    {
        var runtime = Runtime.Current;
        if (runtime == null || !IsReady(placement) || isShowing || Mode == RewardedVideoMode.Failing)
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
        Mode = ModeFromEnvironment();
        isInitialized = false;
        gameId = null;
        testMode = false;
    }

    private static RewardedVideoMode ModeFromEnvironment() =>
        Environment.GetEnvironmentVariable("ORBEK_REWARDED_VIDEO")?.Trim().ToLowerInvariant() switch
        {
            "off" => RewardedVideoMode.Unavailable,
            "fail" => RewardedVideoMode.Failing,
            _ => RewardedVideoMode.Available,
        };
}
