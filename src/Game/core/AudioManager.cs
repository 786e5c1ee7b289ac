using Engine;

namespace Orbek;

/// <summary>
/// Plays one-shot sound effects, honouring the sound switch at the moment of each request
/// (turning sound off never cuts a clip already playing).
/// </summary>
public sealed class AudioManager : Component
{

    /// <summary>Game time of the last clip played through <see cref="PlayRate"/> (shared by all clips).</summary>
    public float lastTime;

    public static AudioManager? share => SharedInstance<AudioManager>.Find();

    protected override void OnCreated() => SharedInstance<AudioManager>.Keep(this);

    /// <summary>Plays <paramref name="clip"/> once when sound is on.</summary>
    public void PlayOnShoot(SoundClip? clip)
    {
        if (clip == null || !GameSetting.IsSound) return;
        Runtime.PlayEffect(clip);
    }

    /// <summary>Plays one of <paramref name="clips"/>, picked uniformly at random.</summary>
    public void PlayOnShoot(SoundClip?[]? clips)
    {
        if (clips == null || clips.Length == 0) return;
        PlayOnShoot(clips[(_soundPicker ??= new System.Random(Random.Seed)).Next(0, clips.Length)]);
    }

    // Sounds draw from their own source, not the game's: a scene with or without this manager
    // fights the same fight (a recorded fight replays to the bit).
    private System.Random? _soundPicker;

    /// <summary>Plays <paramref name="clip"/> only when more than <paramref name="rate"/> seconds of game time have passed since the last one.</summary>
    public void PlayRate(SoundClip? clip, float rate)
    {
        float now = Time.Time;
        if (now - lastTime <= rate) return;
        lastTime = now;
        PlayOnShoot(clip);
    }

    /// <summary>Plays <paramref name="clip"/> once when sound is on; needs no audio manager in the scene.</summary>
    public static void PlaySoundEffect(SoundClip? clip)
    {
        if (clip == null || !GameSetting.IsSound) return;
        Runtime.Current?.PlayEffect(clip);
    }
}
