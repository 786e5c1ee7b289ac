using Engine;

namespace Orbek;

/// <summary>
/// The services' part of the state dump (signed in, both boards, the music, the switches and
/// the settings), the player's volume levels applied to the sound, and the once-a-frame check
/// of the links being opened. It sits on the kept services object beside <see cref="AdsManager"/>.
/// </summary>
public sealed class ServicesState : Component, IStateSource
{
    private readonly Action<UserSettings> _onSettings;

    public ServicesState() => _onSettings = ApplyLevels;

    protected override void OnCreated()
    {
        ApplyLevels(UserSettings.Current);
        UserSettings.Changed += _onSettings;
    }

    protected override void OnDestroyed() => UserSettings.Changed -= _onSettings;

    protected override void OnFrame() => LinkOpener.Poll();

    /// <summary>The player's volume levels of the settings file, applied to the sound at once.</summary>
    private void ApplyLevels(UserSettings settings)
    {
        if (IsAlive) Runtime.Mix.Set(settings.MasterVolume, settings.MusicVolume, settings.EffectsVolume);
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        foreach (var (key, value) in InitGP.Describe()) state[key] = value;
        var (clip, playing) = MusicNow(Runtime);
        state["music"] = clip;
        state["musicPlaying"] = playing;
        state["isMusic"] = GameSetting.IsMusic;
        state["isSound"] = GameSetting.IsSound;
        state["settings"] = UserSettings.Current.Describe();
        state["linksOpened"] = LinkOpener.Opened;
    }

    /// <summary>The music clip that plays now (or the last one set on a music source) and whether it plays.</summary>
    public static (string? Clip, bool Playing) MusicNow(Runtime runtime)
    {
        string? last = null;
        foreach (var source in runtime.FindAll<SoundSource>())
        {
            if (source.Clip == null || !ServiceScreens.IsMusic(source.Clip)) continue;
            if (source.IsPlaying) return (source.Clip.Name, true);
            last ??= source.Clip.Name;
        }
        return (last, false);
    }
}
