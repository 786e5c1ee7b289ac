using Engine;

namespace Orbek;

/// <summary>
/// The desktop's interstitial service: the "advertisement" is a full-screen card of the studio
/// for one of the game's own modes (<see cref="HouseAdOffer"/>), with a button that opens that
/// mode and a close button. It loads after a short delay of real time, as a served one would.
/// </summary>
public sealed class HouseInterstitial : IInterstitialAd
{
    /// <summary>Real seconds a load takes.</summary>
    public static float LoadDelay = 1.5f;

    /// <summary>When set, every load fails with this reason (tests; a service without fill).</summary>
    public static string? FailLoadsWith;

    private static int _nextOffer;

    private enum Phase { Idle, Loading, Loaded, Failed, Showing, Done }

    private Phase _phase = Phase.Idle;
    private float _remaining;
    private UIHouseAd? _card;

    public HouseInterstitial(string unitId) => UnitId = unitId;

    public string UnitId { get; }
    public HouseAdOffer? Offer { get; private set; }
    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdClosed;

    public bool IsShowing => _phase == Phase.Showing;
    public bool IsLoaded() => _phase == Phase.Loaded;

    /// <summary>Puts the offers back to the first and the delay and failure to their defaults.</summary>
    public static void ResetService()
    {
        _nextOffer = 0;
        LoadDelay = 1.5f;
        FailLoadsWith = null;
    }

    public void LoadAd()
    {
        if (_phase != Phase.Idle) return;
        _phase = Phase.Loading;
        _remaining = LoadDelay;
    }

    public void Update(float realDeltaTime)
    {
        if (_phase == Phase.Showing && (_card == null || !_card.IsAlive)) { Finish(); return; }
        if (_phase != Phase.Loading) return;
        _remaining -= realDeltaTime;
        if (_remaining > 0) return;
        var failure = FailLoadsWith ?? (string.IsNullOrWhiteSpace(UnitId) ? "no ad unit is set" : null);
        if (failure != null)
        {
            _phase = Phase.Failed;
            OnAdFailedToLoad?.Invoke(failure);
            return;
        }
        Offer = HouseAdOffer.All[_nextOffer++ % HouseAdOffer.All.Count];
        _phase = Phase.Loaded;
        OnAdLoaded?.Invoke();
    }

    public void Show()
    {
        if (_phase != Phase.Loaded || Offer == null) return;
        var runtime = Runtime.Current;
        if (runtime == null) return;
        _card = ServiceScreens.Need(ServiceScreens.HouseAd, "house advertisement card")(runtime, Offer, Finish);
        _phase = Phase.Showing;
    }

    public void Destroy()
    {
        if (_card != null && _card.IsAlive) _card.Dismiss(notify: false);
        _card = null;
        _phase = Phase.Done;
    }

    /// <summary>The card was closed (its button, Esc or its call to action).</summary>
    private void Finish()
    {
        if (_phase != Phase.Showing) return;
        _phase = Phase.Done;
        _card = null;
        OnAdClosed?.Invoke();
    }
}
