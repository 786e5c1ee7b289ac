using Engine;

namespace Orbek;

/// <summary>
/// The settings panel of the main menu: the music and sound switches. The switches flip the
/// settings rather than copy their own state; they are set from the settings before their
/// handlers are subscribed, so the two stay equal.
/// </summary>
public sealed class UISetting : Component, IStateSource
{
    public static UISetting? share;

    public UiToggle? toggle_sound;
    public UiToggle? toggle_music;

    /// <summary>The house advertisements at the game's breaks (a stored setting, unlike music and sound).</summary>
    public UiToggle? toggle_ads;

    /// <summary>The panel's show animation: forwards opens, backwards closes.</summary>
    public Tween? tween;

    /// <summary>The panel that <see cref="tween"/> scales (made into the tween when none is set).</summary>
    public SceneObject? panel;

    private Action<bool>? _onSound, _onMusic, _onAds;

    /// <summary>The panel is open or opening.</summary>
    public bool IsOpen { get; private set; }

    protected override void OnCreated()
    {
        toggle_sound?.SetIsOnWithoutNotify(GameSetting.IsSound);
        toggle_music?.SetIsOnWithoutNotify(GameSetting.IsMusic);
        _onSound = _ => OnToggleSoundValueChange();
        _onMusic = _ => OnToggleMusicValueChange();
        if (toggle_sound != null) toggle_sound.OnValueChanged += _onSound;
        if (toggle_music != null) toggle_music.OnValueChanged += _onMusic;
        toggle_ads?.SetIsOnWithoutNotify(UserSettings.Current.Advertising);
        _onAds = OnToggleAdsValueChange;
        if (toggle_ads != null) toggle_ads.OnValueChanged += _onAds;
        if (tween == null && panel != null)
        {
            panel.Transform.LocalScale = new System.Numerics.Vector3(0, 0, 1);
            tween = panel.Transform.TweenScale(1f, PanelTween.Seconds).SetEase(Ease.OutBack).SetRealTime()
                .SetAutoKill(false).SetLink(panel).Paused();
        }
        share = this;
    }

    protected override void OnDestroyed()
    {
        if (share == this) share = null;
    }

    public void Open()
    {
        IsOpen = true;
        tween?.PlayForward();
    }

    public void Close()
    {
        IsOpen = false;
        tween?.PlayBackwards();
    }

    public void OnToggleSoundValueChange() => GameSetting.IsSound = !GameSetting.IsSound;

    public void OnToggleMusicValueChange()
    {
        GameSetting.IsMusic = !GameSetting.IsMusic;
        var source = UIMainMenu.share?.mAudioSource;
        if (source != null) source.Mute = !GameSetting.IsMusic;
    }

    /// <summary>Stores the advertisement switch in the settings file (the advertising manager listens).</summary>
    public void OnToggleAdsValueChange(bool on)
    {
        var settings = UserSettings.Current;
        if (settings.Advertising == on) return;
        settings.Advertising = on;
        settings.TrySave();
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["settingsOpen"] = IsOpen;
        state["IsSound"] = GameSetting.IsSound;
        state["IsMusic"] = GameSetting.IsMusic;
        state["advertising"] = UserSettings.Current.Advertising;
    }
}
