using Engine;

namespace Orbek;

/// <summary>
/// Interstitial advertisements at the game's natural breaks. One interstitial is kept loading
/// or loaded; <see cref="ShowAd"/> shows it only when the service reports it loaded, and closing
/// it starts the next load. A failed load is not retried until one has been closed. The game
/// clock stands still while one is on screen. With advertising switched off in the settings
/// nothing is loaded and <see cref="ShowAd"/> does nothing. Lives across scenes, once per run.
/// </summary>
public sealed class AdsManager : Component, IStateSource
{
    public const string ObjectName = "Services";

    /// <summary>Makes the service's interstitial for an ad unit (tests put another service here).</summary>
    public static Func<string, IInterstitialAd> CreateInterstitial = unitId => new HouseInterstitial(unitId);

    /// <summary>The interstitial currently loading, loaded or shown.</summary>
    public IInterstitialAd? interstitial;

    /// <summary>Interstitials shown so far in this run.</summary>
    public int shows;

    private bool _failed;
    private bool _wasShowing;
    private float _resumeTimeScale = 1;
    private readonly Action<UserSettings> _onSettings;

    public AdsManager() => _onSettings = OnSettingsChanged;

    public static AdsManager? share => SharedInstance<AdsManager>.Find();

    public AdState State =>
        !UserSettings.Current.Advertising || interstitial == null ? AdState.Off
        : interstitial.IsShowing ? AdState.Shown
        : interstitial.IsLoaded() ? AdState.Loaded
        : _failed ? AdState.Failed
        : AdState.Loading;

    protected override void OnCreated()
    {
        var kept = SharedInstance<AdsManager>.Kept;
        if (kept != null && kept != this) { Destroy(Object); return; }
        SharedInstance<AdsManager>.Keep(this);
        Runtime.KeepAlive(Object);
        UserSettings.Changed += _onSettings;
        RequestInterstitial();
    }

    protected override void OnDestroyed()
    {
        UserSettings.Changed -= _onSettings;
        if (SharedInstance<AdsManager>.Kept == this || SharedInstance<AdsManager>.Kept == null)
        {
            interstitial?.Destroy();
            SharedInstance<AdsManager>.Forget(this);
        }
    }

    /// <summary>Shows the loaded interstitial if there is one; never waits, never fails.</summary>
    public void ShowAd()
    {
        if (!UserSettings.Current.Advertising || interstitial == null || !interstitial.IsLoaded()) return;
        float scale = Time.TimeScale;
        try { interstitial.Show(); }
        catch (Exception ex) { Runtime.Log.Exception(ex, "showing the advertisement"); return; }
        if (!interstitial.IsShowing) return;
        shows++;
        _wasShowing = true;
        _resumeTimeScale = scale;
        Time.TimeScale = 0;
    }

    /// <summary>Starts loading a new interstitial in place of the current one.</summary>
    public void RequestInterstitial()
    {
        interstitial?.Destroy();
        interstitial = null;
        _failed = false;
        if (!UserSettings.Current.Advertising) return;
        var ad = CreateInterstitial(GameSetting.adsFullId);
        interstitial = ad;
        ad.OnAdFailedToLoad += reason =>
        {
            if (interstitial != ad) return;
            _failed = true;
            Runtime.Log.Warning($"advertisement not loaded: {reason}");
        };
        ad.OnAdClosed += () => { if (interstitial == ad) OnClosed(); };
        ad.LoadAd();
    }

    protected override void OnFrame() => interstitial?.Update(Time.UnscaledDeltaTime);

    // Anything that restarts the clock while the card is up (a scene opening under it, a slow
    // motion ending) is remembered for later and the clock stopped again.
    protected override void OnLateFrame()
    {
        if (interstitial?.IsShowing != true || Time.TimeScale == 0) return;
        _resumeTimeScale = Time.TimeScale;
        Time.TimeScale = 0;
    }

    private void OnClosed()
    {
        if (_wasShowing)
        {
            _wasShowing = false;
            Time.TimeScale = _resumeTimeScale;
        }
        RequestInterstitial();
    }

    private void OnSettingsChanged(UserSettings settings)
    {
        if (!IsAlive) return;
        bool on = settings.Advertising;
        if (!on && interstitial != null && !interstitial.IsShowing) RequestInterstitial(); // drops it
        else if (on && interstitial == null) RequestInterstitial();
    }

    /// <summary>Asks the kept advertisement object to show one; nothing when there is none.</summary>
    public static void Show() => share?.ShowAd();

    /// <summary>Makes the kept services object (advertising, the services' state) unless one is alive.</summary>
    public static void Ensure(Runtime runtime)
    {
        if (share != null) return;
        var obj = new SceneObject(ObjectName);
        obj.Add(new AdsManager());
        obj.Add(new ServicesState());
        runtime.Spawn(obj);
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["ads"] = State.ToString().ToLowerInvariant();
        state["adShows"] = shows;
        if (interstitial is HouseInterstitial { Offer: { } offer } && State is AdState.Loaded or AdState.Shown) state["adOffer"] = offer.Key;
    }
}
