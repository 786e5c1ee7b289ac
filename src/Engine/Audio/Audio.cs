namespace Engine;

/// <summary>A sound made by code: mono samples in -1..1 at a sample rate.</summary>
public sealed class SoundClip
{
    private static int _nextId;
    public SoundClip(string name, float[] samples, int sampleRate = 22050)
    {
        if (sampleRate <= 0) throw new ArgumentException($"sound '{name}': sample rate {sampleRate}");
        Name = name; Samples = samples; SampleRate = sampleRate;
        Id = Interlocked.Increment(ref _nextId);
    }
    public int Id { get; }
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
    public override string ToString() => Name;
}

/// <summary>What a backend plays sound with. Without a device it stays silent.</summary>
public interface IAudioOutput
{
    void PlayOneShot(SoundClip clip, float volume);
    /// <summary>Starts a looping sound and returns its handle.</summary>
    int StartLoop(SoundClip clip, float volume);
    void StopLoop(int handle);
    void SetLoopVolume(int handle, float volume);
    /// <summary>Called once per frame by the host (streams, finished voices).</summary>
    void Update();
}

public enum SoundEventKind { OneShot, LoopStart, LoopStop }

public readonly record struct SoundEvent(SoundEventKind Kind, string Clip, float Volume, long Frame);

/// <summary>The headless audio: records what would be played.</summary>
public sealed class RecordingAudio : IAudioOutput
{
    private readonly List<SoundEvent> _events = new();
    private readonly Dictionary<int, string> _loops = new();
    private int _next;

    public IReadOnlyList<SoundEvent> Events => _events;
    public IReadOnlyCollection<string> PlayingLoops => _loops.Values;
    public long Frame { get; set; }

    public void PlayOneShot(SoundClip clip, float volume) => Record(SoundEventKind.OneShot, clip.Name, volume);

    public int StartLoop(SoundClip clip, float volume)
    {
        _loops[++_next] = clip.Name;
        Record(SoundEventKind.LoopStart, clip.Name, volume);
        return _next;
    }

    public void StopLoop(int handle)
    {
        if (_loops.Remove(handle, out var name)) Record(SoundEventKind.LoopStop, name, 0);
    }

    public void SetLoopVolume(int handle, float volume) { }
    public void Update() => Frame++;
    public void ClearEvents() => _events.Clear();

    private void Record(SoundEventKind kind, string name, float volume)
    {
        if (_events.Count >= 10000) _events.RemoveRange(0, 5000);
        _events.Add(new SoundEvent(kind, name, volume, Frame));
    }
}

/// <summary>A sound source on an object: one-shots, a looping clip (music) and a mute switch.</summary>
public sealed class SoundSource : Component
{
    private int _loopHandle;
    private float _volume = 1f;
    private bool _mute;

    public SoundClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; }
    public bool IsPlaying => _loopHandle != 0;

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0, 1); if (_loopHandle != 0) Runtime.Audio.SetLoopVolume(_loopHandle, EffectiveVolume); }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; if (_loopHandle != 0) Runtime.Audio.SetLoopVolume(_loopHandle, EffectiveVolume); }
    }

    private float EffectiveVolume => _mute ? 0 : _volume;

    /// <summary>Plays <see cref="Clip"/>: looping when <see cref="Loop"/> is set, else once.</summary>
    public void Play()
    {
        if (Clip == null) return;
        if (Loop)
        {
            Stop();
            _loopHandle = Runtime.Audio.StartLoop(Clip, EffectiveVolume);
        }
        else if (!_mute) Runtime.Audio.PlayOneShot(Clip, _volume);
    }

    public void PlayOneShot(SoundClip? clip, float volumeScale = 1f)
    {
        if (clip == null || _mute) return;
        Runtime.Audio.PlayOneShot(clip, _volume * volumeScale);
    }

    public void Stop()
    {
        if (_loopHandle == 0) return;
        Runtime.Audio.StopLoop(_loopHandle);
        _loopHandle = 0;
    }

    protected internal override void OnEnabled() { if (PlayOnEnable) Play(); }
    protected internal override void OnDisabled() => Stop();
}
