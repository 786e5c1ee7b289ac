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
    /// <summary>Starts a streamed sound (music) and returns its handle: looping, or once to its end.</summary>
    int StartStream(SoundClip clip, float volume, bool loop);
    void StopStream(int handle);
    void SetStreamVolume(int handle, float volume);
    /// <summary>Whether the stream still plays (a stream played once ends by itself).</summary>
    bool IsStreamPlaying(int handle);
    /// <summary>Called once per frame by the host (streams, finished voices).</summary>
    void Update();
}

/// <summary>What a sound is, for the player's volume levels.</summary>
public enum SoundChannel { Effects, Music }

/// <summary>
/// The player's volume levels (each 0..1): everything, the music and the effects. A sound's
/// volume is multiplied by the master level and its channel's level; a change reaches the
/// music that is playing at once.
/// </summary>
public sealed class AudioMix
{
    private readonly List<SoundSource> _playing = new();
    private float _master = 1, _music = 1, _effects = 1;

    public float Master => _master;
    public float Music => _music;
    public float Effects => _effects;

    public float LevelOf(SoundChannel channel) => _master * (channel == SoundChannel.Music ? _music : _effects);

    public void Set(float master, float music, float effects)
    {
        _master = Clamp(master); _music = Clamp(music); _effects = Clamp(effects);
        for (int i = 0; i < _playing.Count; i++) _playing[i].ApplyVolume();
    }

    internal void Playing(SoundSource source) { if (!_playing.Contains(source)) _playing.Add(source); }
    internal void Stopped(SoundSource source) => _playing.Remove(source);

    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}

public enum SoundEventKind { OneShot, LoopStart, OnceStart, StreamStop }

public readonly record struct SoundEvent(SoundEventKind Kind, string Clip, float Volume, long Frame);

/// <summary>The headless audio: records what would be played; a stream played once ends after its length.</summary>
public sealed class RecordingAudio : IAudioOutput
{
    private const int RecordCap = 10000;
    private readonly List<SoundEvent> _events = new();
    private readonly Dictionary<int, (string Name, double EndsAt, float Volume)> _streams = new();
    private readonly List<int> _ended = new();
    private int _next;

    public IReadOnlyList<SoundEvent> Events => _events;
    /// <summary>The clips of the streams that play now (music).</summary>
    public IReadOnlyCollection<string> PlayingLoops => _streams.Values.Select(v => v.Name).ToList();
    public long Frame { get; set; }
    /// <summary>Seconds one <see cref="Update"/> stands for (the host's frame time).</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;
    /// <summary>Seconds of sound played so far.</summary>
    public double Seconds { get; private set; }

    public void PlayOneShot(SoundClip clip, float volume) => Record(SoundEventKind.OneShot, clip.Name, volume);

    public int StartStream(SoundClip clip, float volume, bool loop)
    {
        _streams[++_next] = (clip.Name, loop ? double.PositiveInfinity : Seconds + clip.Length, volume);
        Record(loop ? SoundEventKind.LoopStart : SoundEventKind.OnceStart, clip.Name, volume);
        return _next;
    }

    public void StopStream(int handle)
    {
        if (_streams.Remove(handle, out var s)) Record(SoundEventKind.StreamStop, s.Name, 0);
    }

    public bool IsStreamPlaying(int handle) => _streams.ContainsKey(handle);

    public void SetStreamVolume(int handle, float volume)
    {
        if (_streams.TryGetValue(handle, out var s)) _streams[handle] = s with { Volume = volume };
    }

    /// <summary>The volume of the playing stream of <paramref name="clip"/>, or null when none plays.</summary>
    public float? VolumeOf(string clip)
    {
        foreach (var s in _streams.Values) if (s.Name == clip) return s.Volume;
        return null;
    }

    public void Update()
    {
        Frame++;
        Seconds += FrameSeconds;
        _ended.Clear();
        foreach (var (handle, s) in _streams) if (s.EndsAt <= Seconds) _ended.Add(handle);
        foreach (var handle in _ended) _streams.Remove(handle);
    }

    public void ClearEvents() => _events.Clear();

    private void Record(SoundEventKind kind, string name, float volume)
    {
        // Room for the whole record from the first event on: a long run never grows the list.
        if (_events.Capacity < RecordCap) _events.Capacity = RecordCap;
        if (_events.Count >= RecordCap) _events.RemoveRange(0, RecordCap / 2);
        _events.Add(new SoundEvent(kind, name, volume, Frame));
    }
}

/// <summary>
/// A sound source on an object: one-shots, and a streamed clip (music) that loops or plays once,
/// with a mute switch. Its volume is scaled by the player's level of its <see cref="Channel"/>.
/// </summary>
public sealed class SoundSource : Component
{
    private int _handle;
    private float _volume = 1f;
    private bool _mute;

    public SoundClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; }
    public SoundChannel Channel { get; set; } = SoundChannel.Effects;

    /// <summary>Whether its clip is playing (a clip played once stops being played at its end).</summary>
    public bool IsPlaying => _handle != 0 && Runtime.Audio.IsStreamPlaying(_handle);

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0, 1); ApplyVolume(); }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; ApplyVolume(); }
    }

    private float EffectiveVolume => _mute ? 0 : _volume * Runtime.Mix.LevelOf(Channel);

    /// <summary>Plays <see cref="Clip"/> as a stream, looping when <see cref="Loop"/> is set; it replaces what the source played.</summary>
    public void Play()
    {
        if (Clip == null) return;
        Stop();
        _handle = Runtime.Audio.StartStream(Clip, EffectiveVolume, Loop);
        Runtime.Mix.Playing(this);
    }

    public void PlayOneShot(SoundClip? clip, float volumeScale = 1f)
    {
        if (clip == null || _mute) return;
        Runtime.Audio.PlayOneShot(clip, _volume * volumeScale * Runtime.Mix.LevelOf(Channel));
    }

    public void Stop()
    {
        if (_handle == 0) return;
        Runtime.Audio.StopStream(_handle);
        _handle = 0;
        Runtime.Mix.Stopped(this);
    }

    internal void ApplyVolume()
    {
        if (_handle != 0 && IsAlive) Runtime.Audio.SetStreamVolume(_handle, EffectiveVolume);
    }

    protected internal override void OnEnabled() { if (PlayOnEnable) Play(); }
    protected internal override void OnDisabled() => Stop();
}
