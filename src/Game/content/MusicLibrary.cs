using Engine;

namespace Orbek;

/// <summary>The game's music clips by asset path.</summary>
public static class MusicLibrary
{
    public const string Prefix = "Music/";

    /// <summary>Whether a clip is one of the music tunes (not an effect).</summary>
    public static bool IsMusic(SoundClip clip) =>
        clip.Name.StartsWith(Prefix, StringComparison.Ordinal) ||
        clip.Name is Synth.BattleMusic or Synth.Victory or Synth.Lose;
}
