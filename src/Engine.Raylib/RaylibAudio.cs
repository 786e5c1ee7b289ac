using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Plays the game's synthesised clips. One-shots use a few voices per clip so that overlapping
/// plays of the same sound work; music is a stream fed from the clip's samples, so a loop wraps
/// without a gap and a clip played once can be stopped. Without an audio device everything is
/// silently ignored.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    public const int VoicesPerClip = 4;
    private const int StreamChunk = 4096;

    private readonly Dictionary<int, Voices> _clips = new();
    private readonly Dictionary<int, MusicStream> _streams = new();
    private readonly Dictionary<int, long> _silent = new();
    private readonly short[] _chunk = new short[StreamChunk];
    private readonly List<int> _stopped = new();
    private int _nextHandle;
    private bool _streamSizeSet;

    /// <summary>Opens the default audio device; when there is none the output stays silent.</summary>
    public RaylibAudio(bool open = true)
    {
        if (!open || !DeviceLikelyPresent()) return;
        try
        {
            Raylib.InitAudioDevice();
            Enabled = Raylib.IsAudioDeviceReady();
        }
        catch (Exception) { Enabled = false; }
    }

    /// <summary>
    /// Whether the machine has a sound card or a sound server to talk to. Without one, opening
    /// the device only costs time and prints the sound library's complaints.
    /// </summary>
    public static bool DeviceLikelyPresent()
    {
        switch (Environment.GetEnvironmentVariable("ORBEK_AUDIO"))
        {
            case "on": return true;
            case "off": return false;
        }
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
            var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(runtimeDir) &&
                (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
                return true;
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*").Any();
        }
        catch (Exception) { return true; }
    }

    /// <summary>Whether a device is open and sound is played at all.</summary>
    public bool Enabled { get; private set; }

    public void PlayOneShot(SoundClip clip, float volume)
    {
        if (!Enabled || clip.Samples.Length == 0 || volume <= 0) return;
        var voices = VoicesOf(clip);
        if (voices == null) return;
        var sound = voices.Next();
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
    }

    public int StartStream(SoundClip clip, float volume, bool loop)
    {
        int handle = ++_nextHandle;
        if (!Enabled || clip.Samples.Length == 0)
        {
            _silent[handle] = loop ? long.MaxValue : Environment.TickCount64 + (long)(clip.Length * 1000);
            return handle;
        }
        if (!_streamSizeSet) { Raylib.SetAudioStreamBufferSizeDefault(StreamChunk); _streamSizeSet = true; }
        var stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
        if (!Raylib.IsAudioStreamValid(stream)) return handle;
        var playing = new MusicStream(clip, stream, loop);
        _streams.Add(handle, playing);
        Raylib.SetAudioStreamVolume(stream, Math.Clamp(volume, 0f, 1f));
        Feed(playing);
        Raylib.PlayAudioStream(stream);
        return handle;
    }

    public void StopStream(int handle)
    {
        _silent.Remove(handle);
        if (!_streams.Remove(handle, out var playing)) return;
        Raylib.StopAudioStream(playing.Stream);
        Raylib.UnloadAudioStream(playing.Stream);
    }

    public void SetStreamVolume(int handle, float volume)
    {
        if (_streams.TryGetValue(handle, out var playing)) Raylib.SetAudioStreamVolume(playing.Stream, Math.Clamp(volume, 0f, 1f));
    }

    // Without a device a stream still counts as playing, as the game sees it, until it is stopped
    // or, played once, until its length has passed.
    public bool IsStreamPlaying(int handle) =>
        _streams.ContainsKey(handle) || (_silent.TryGetValue(handle, out var ends) && Environment.TickCount64 < ends);

    public void Update()
    {
        if (!Enabled) return;
        _stopped.Clear();
        foreach (var (handle, playing) in _streams)
        {
            Feed(playing);
            if (playing.Finished && playing.DrainChunks <= 0) _stopped.Add(handle);
        }
        foreach (var h in _stopped) StopStream(h);
    }

    /// <summary>Tops up a stream with the clip's next samples: wrapping at its end, or silence after it when played once.</summary>
    private void Feed(MusicStream playing)
    {
        var samples = playing.Clip.Samples;
        while (Raylib.IsAudioStreamProcessed(playing.Stream))
        {
            if (playing.Finished) playing.DrainChunks--;
            for (int i = 0; i < _chunk.Length; i++)
            {
                if (playing.Finished) { _chunk[i] = 0; continue; }
                _chunk[i] = ToPcm(samples[playing.Position]);
                if (++playing.Position < samples.Length) continue;
                playing.Position = 0;
                if (!playing.Loop) playing.Finished = true;
            }
            fixed (short* p = _chunk) Raylib.UpdateAudioStream(playing.Stream, p, _chunk.Length);
        }
    }

    internal static short ToPcm(float sample)
    {
        if (float.IsNaN(sample)) return 0;
        return (short)Math.Clamp((int)MathF.Round(sample * 32767f), -32767, 32767);
    }

    private Voices? VoicesOf(SoundClip clip)
    {
        if (_clips.TryGetValue(clip.Id, out var voices)) return voices;
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = ToPcm(clip.Samples[i]);
        Sound source;
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            source = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(source)) { _clips[clip.Id] = null!; return null; }
        voices = new Voices(source);
        _clips.Add(clip.Id, voices);
        return voices;
    }

    public void Dispose()
    {
        _stopped.Clear();
        _stopped.AddRange(_streams.Keys);
        foreach (var h in _stopped) StopStream(h);
        foreach (var v in _clips.Values) v?.Unload();
        _clips.Clear();
        if (Enabled) Raylib.CloseAudioDevice();
        Enabled = false;
    }

    /// <summary>A clip's sound and its aliases, taken in turn (a free one first).</summary>
    private sealed class Voices
    {
        private readonly Sound[] _voices = new Sound[VoicesPerClip];
        private int _next;

        public Voices(Sound source)
        {
            _voices[0] = source;
            for (int i = 1; i < _voices.Length; i++) _voices[i] = Raylib.LoadSoundAlias(source);
        }

        public Sound Next()
        {
            for (int i = 0; i < _voices.Length; i++)
            {
                int k = (_next + i) % _voices.Length;
                if (!Raylib.IsSoundPlaying(_voices[k])) { _next = (k + 1) % _voices.Length; return _voices[k]; }
            }
            var oldest = _voices[_next];
            _next = (_next + 1) % _voices.Length;
            return oldest;
        }

        public void Unload()
        {
            for (int i = 1; i < _voices.Length; i++) Raylib.UnloadSoundAlias(_voices[i]);
            Raylib.UnloadSound(_voices[0]);
        }
    }

    private sealed class MusicStream(SoundClip clip, AudioStream stream, bool loop)
    {
        public SoundClip Clip { get; } = clip;
        public AudioStream Stream { get; } = stream;
        public bool Loop { get; } = loop;
        public int Position;
        /// <summary>A clip played once has been fed to its end; the stream then drains its two buffers.</summary>
        public bool Finished;
        public int DrainChunks = 2;
    }
}
