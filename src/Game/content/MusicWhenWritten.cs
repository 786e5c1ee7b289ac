using Engine;

namespace Orbek;

/// <summary>Gives a music source its tune once the background has written it, and starts it if the source was meant to play.</summary>
public sealed class MusicWhenWritten : Component
{
    public SoundSource? source;
    public string path = "";
    public bool play;

    protected override void OnFrame()
    {
        if (!MusicLibrary.IsReady(path)) return;
        Enabled = false;
        if (source == null || !source.IsAlive) return;
        source.Clip = MusicLibrary.Get(path);
        if (play && source.IsActiveAndEnabled) source.Play();
    }
}
