using Engine;

namespace Orbek;

/// <summary>
/// The game's music by asset path, synthesised on first use (<see cref="Tunes"/>) and shared:
/// the menu theme, the battle tunes (one is picked at random when a battle opens), the victory
/// and defeat tunes and the runner tune.
/// </summary>
public static class MusicLibrary
{
    public const string Prefix = "Music/";
    public const string MenuTheme = Prefix + "Menu";
    public const string BattleDrive = Prefix + "BattleDrive";
    public const string BattleTaiko = Prefix + "BattleTaiko";
    public const string Victory = Prefix + "Victory";
    public const string Defeat = Prefix + "Defeat";
    public const string Runner = Prefix + "Runner";

    /// <summary>Level of a scene's music source: with the player's levels at their defaults the music sits well under the effects.</summary>
    public const float SourceVolume = 0.6f;

    private static readonly Dictionary<string, Lazy<SoundClip>> Clips = new()
    {
        [MenuTheme] = Make(MenuTheme, Tunes.Menu),
        [BattleDrive] = Make(BattleDrive, Tunes.BattleDrive),
        [BattleTaiko] = Make(BattleTaiko, Tunes.BattleTaiko),
        [Victory] = Make(Victory, Tunes.Victory),
        [Defeat] = Make(Defeat, Tunes.Defeat),
        [Runner] = Make(Runner, Tunes.Runner),
    };

    /// <summary>Every tune's path, the looping ones first.</summary>
    public static IReadOnlyList<string> All { get; } = [MenuTheme, BattleDrive, BattleTaiko, Runner, Victory, Defeat];

    /// <summary>Whether a tune is played once (the end tunes) rather than looped.</summary>
    public static bool PlaysOnce(string path) => path is Victory or Defeat;

    /// <summary>The tunes a battle picks from.</summary>
    public static SoundClip[] BattleTunes() => [Get(BattleDrive), Get(BattleTaiko)];

    /// <summary>Whether the tunes are being written on a worker thread (the window; headless runs write them when asked, so they repeat exactly).</summary>
    public static bool InBackground { get; private set; }

    /// <summary>
    /// Writes the tunes on a worker thread, the menu's first, so that the first screen shows at
    /// once and a scene rarely waits for its music (a tune asked for while it is being written is
    /// waited for, never made twice).
    /// </summary>
    public static void MakeInBackground()
    {
        MakeInBackgroundLater();
        StartWriting();
    }

    /// <summary>
    /// Like <see cref="MakeInBackground"/>, but the writing waits for <see cref="StartWriting"/>: a
    /// screen that shows at once with its tune to follow (the main menu) starts it after its first
    /// frame, which then has the worker's core to itself.
    /// </summary>
    public static void MakeInBackgroundLater() => InBackground = true;

    /// <summary>Starts writing the tunes on a worker thread, once (<see cref="MakeInBackgroundLater"/>).</summary>
    public static void StartWriting()
    {
        if (Interlocked.Exchange(ref _writing, 1) == 1) return;
        Task.Run(() =>
        {
            foreach (var path in All) _ = Clips[path].Value;
        });
    }

    private static int _writing;

    /// <summary>Whether tune <paramref name="path"/> is written.</summary>
    public static bool IsReady(string path) => Clips.TryGetValue(path, out var clip) && clip.IsValueCreated;

    public static void Register(AssetRegistry assets)
    {
        foreach (var (path, clip) in Clips) assets.Register(path, () => clip.Value);
    }

    public static SoundClip Get(string path) =>
        Clips.TryGetValue(path, out var clip) ? clip.Value : throw new ArgumentException($"there is no tune '{path}'", nameof(path));

    /// <summary>Whether a clip is one of the tunes (not an effect).</summary>
    public static bool IsMusic(SoundClip clip) => clip.Name.StartsWith(Prefix, StringComparison.Ordinal);

    /// <summary>
    /// A music source on <paramref name="obj"/>: the music channel at <see cref="SourceVolume"/>,
    /// looping <paramref name="path"/> (none: the clip is set by its player), started when the
    /// object is shown when <paramref name="playOnEnable"/> is set. While the tunes are written in
    /// the background, a tune not written yet starts as soon as it is.
    /// </summary>
    public static SoundSource Source(SceneObject obj, string? path = null, bool playOnEnable = false)
    {
        bool later = path != null && InBackground && !IsReady(path);
        var source = obj.Add(new SoundSource
        {
            Channel = SoundChannel.Music, Volume = SourceVolume, Loop = true,
            Clip = path == null || later ? null : Get(path), PlayOnEnable = playOnEnable,
        });
        if (later) obj.Add(new MusicWhenWritten { source = source, path = path!, play = playOnEnable });
        return source;
    }

    private static Lazy<SoundClip> Make(string path, Func<float[]> write) =>
        new(() => new SoundClip(path, write(), MusicScore.Rate), LazyThreadSafetyMode.ExecutionAndPublication);
}
