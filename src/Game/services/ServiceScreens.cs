using Engine;

namespace Orbek;

/// <summary>
/// What the services put on screen, built by the game's content and handed to them at boot
/// (<c>GameBoot.Setup</c>): the house advertisement's card, the rewarded video's card, the
/// leaderboard screen, and which sound clips are music (for the dump).
/// </summary>
public static class ServiceScreens
{
    /// <summary>Spawns the house advertisement's card for an offer (kept across scenes); the action runs when it closes.</summary>
    public static Func<Runtime, HouseAdOffer, Action, UIHouseAd>? HouseAd { get; set; }

    /// <summary>Builds and spawns the rewarded video's card around the given component, for an offer.</summary>
    public static Action<Runtime, HouseAdOffer, RewardedVideoCard>? RewardedVideo { get; set; }

    /// <summary>Builds and spawns the leaderboard screen (all the boards, or the one asked for).</summary>
    public static Func<Runtime, bool, UILeaderboard>? Leaderboard { get; set; }

    /// <summary>Whether a clip is one of the tunes rather than a sound effect.</summary>
    public static Func<SoundClip, bool> IsMusic { get; set; } = _ => false;

    /// <summary>A builder that was handed over, or the error of a run that was not set up.</summary>
    internal static T Need<T>(T? builder, string what) where T : Delegate =>
        builder ?? throw new InvalidOperationException($"the services have no {what} (GameBoot.Setup hands them their screens)");
}
