using Engine;

namespace Orbek;

/// <summary>The battle's music: a tune from <see cref="audioClips"/>, and the victory and defeat tunes.</summary>
public sealed class BGMManager : Component
{

    public SoundSource? audioSource;
    public SoundClip[] audioClips = [];
    public SoundClip? victoryClip;
    public SoundClip? loseClip;
    public int currentClipIndex;

    /// <summary>Starts a random tune when the scene starts (when music is on).</summary>
    public bool playOnStart = true;

    public static BGMManager? share => SharedInstance<BGMManager>.Find();

    // The music's choice draws from its own source, not the game's: whether the menu already started
    // the music must not change the fight that follows (a recorded fight replays to the bit).
    // Seeded from the run's seed, so a seeded run still picks the same tune.
    private System.Random? _tunePicker;

    protected override void OnCreated()
    {
        SharedInstance<BGMManager>.Keep(this);
        _tunePicker = new System.Random(Random.Seed);
        audioSource ??= GetComponent<SoundSource>();
    }

    protected override void OnStarted()
    {
        if (playOnStart) RandAndPlay(true);
    }

    /// <summary>Plays tune <see cref="currentClipIndex"/> when music is on.</summary>
    public void Play(bool isLoop)
    {
        if (!GameSetting.IsMusic || audioSource == null || audioClips.Length == 0) return;
        audioSource.Loop = isLoop;
        audioSource.Clip = audioClips[Math.Clamp(currentClipIndex, 0, audioClips.Length - 1)];
        audioSource.Play();
    }

    public void RandAndPlay(bool isLoop)
    {
        if (audioClips.Length == 0) return;
        currentClipIndex = (_tunePicker ??= new System.Random(0)).Next(0, audioClips.Length);
        Play(isLoop);
    }

    /// <summary>The victory tune, once; the music switch is not consulted.</summary>
    public void PlayVictory() => PlayOnce(victoryClip);

    /// <summary>The defeat tune, once; the music switch is not consulted.</summary>
    public void PlayLose() => PlayOnce(loseClip);

    public void Stop() => audioSource?.Stop();

    private void PlayOnce(SoundClip? clip)
    {
        if (audioSource == null || clip == null) return;
        audioSource.Stop();
        audioSource.Clip = clip;
        audioSource.Loop = false;
        audioSource.Play();
    }
}
