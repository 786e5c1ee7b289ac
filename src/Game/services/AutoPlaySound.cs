using Engine;

namespace Orbek;

/// <summary>Plays its clip through the scene's audio manager each time its object is shown.</summary>
public sealed class AutoPlaySound : Component
{
    public SoundClip? audioClip;

    protected override void OnEnabled() => Play();

    public void Play() => AudioManager.share?.PlayOnShoot(audioClip);
}
