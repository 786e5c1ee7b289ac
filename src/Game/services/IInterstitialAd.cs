namespace Orbek;

/// <summary>
/// An interstitial of the advertising service: created for an ad unit, loaded, asked whether it
/// is loaded, shown, and reporting loaded, failed to load and closed. The desktop's service is
/// <see cref="HouseInterstitial"/>.
/// </summary>
public interface IInterstitialAd
{
    string UnitId { get; }
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdClosed;

    void LoadAd();
    bool IsLoaded();

    /// <summary>Whether it is on screen now.</summary>
    bool IsShowing { get; }

    void Show();

    /// <summary>Lets the service run its work on the main thread (real seconds since the last call).</summary>
    void Update(float realDeltaTime);

    /// <summary>Takes it off screen without a closed notification and drops it.</summary>
    void Destroy();
}
