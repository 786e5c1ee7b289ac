using System.Globalization;
using System.Text;
using Engine;

namespace Orbek;

/// <summary>
/// Records every single-player fight of a run to the data folder's "replays" folder (the newest
/// <see cref="Kept"/> are kept), or plays one back. A fight starts as the battle scene loads: the
/// random source is reseeded, and the seed, the clocks and the save files are noted; then every
/// frame's frame time and host input are noted until another scene loads (or the run ends), when
/// the state the fight ended in is noted as well.
/// <para>Playing back puts the same seed and clocks in place as the battle loads; the app hands
/// the recorded input and frame times to the frames; the state at the end is compared with the
/// recorded one (<see cref="Matches"/>).</para>
/// </summary>
public sealed class FightRecorder
{
    public const int Kept = 20;
    public const string FolderName = "replays";

    private readonly Runtime _runtime;
    private readonly Replay? _playback;
    private Replay? _recording;
    private Scene? _fightScene;
    private bool _fightSeen;

    /// <summary>The recorder of this run (the last one made).</summary>
    public static FightRecorder? Active { get; private set; }

    /// <summary>Shows a written recording (the app opens a window playing it); null: nothing can show one.</summary>
    public static Action<string>? Viewer { get; set; }

    private Action<string>? _afterWatch;

    private FightRecorder(Runtime runtime, Replay? playback)
    {
        _runtime = runtime;
        _playback = playback;
        Active = this;
        runtime.SceneLoading += OnSceneLoading;
        runtime.FrameStarting += OnFrameStarting;
    }

    /// <summary>Records the fights of this run.</summary>
    public static FightRecorder Record(Runtime runtime) => new(runtime, null);

    /// <summary>Plays <paramref name="replay"/> back: its fight must be the first battle this runtime loads.</summary>
    public static FightRecorder Play(Runtime runtime, Replay replay) => new(runtime, replay);

    /// <summary>The folder of the recorded fights.</summary>
    public static string Folder => Path.Combine(IOUntility.DataDir, FolderName);

    /// <summary>The file the last finished recording was written to.</summary>
    public string? LastWritten { get; private set; }

    /// <summary>Playing back: the state the fight ended in (null until it ended or <see cref="Finish"/> was called).</summary>
    public string? PlayedEndState { get; private set; }

    /// <summary>Playing back: whether the fight ended in the recorded state.</summary>
    public bool Matches => _playback != null && PlayedEndState == _playback.EndState;

    /// <summary>Ends the fight in progress, if any (the run ends): written when recording, its end noted when playing.</summary>
    public void Finish()
    {
        if (_fightScene != null) EndFight();
    }

    /// <summary>Whether the fight on screen is being recorded and can be watched (never while playing one back).</summary>
    public bool CanWatch => _playback == null && _recording != null && Viewer != null;

    /// <summary>
    /// "Watch replay": the fight so far is written once the frame in progress is over (so the
    /// recording holds that frame whole), then shown by <see cref="Viewer"/>. The rest of the fight
    /// is no longer recorded.
    /// </summary>
    public void Watch()
    {
        if (!CanWatch) return;
        _afterWatch = Viewer;
    }

    public void Detach()
    {
        if (Active == this) Active = null;
        _runtime.SceneLoading -= OnSceneLoading;
        _runtime.FrameStarting -= OnFrameStarting;
    }

    private void OnSceneLoading(int index)
    {
        if (_fightScene != null) EndFight();
        if (index != GameSetting.level_play || GameSetting.gameMode != GameMode.SINGLEPLAYER) return;
        if (_playback != null)
        {
            if (_fightSeen) return; // the replay is of one fight
            _runtime.Time.Restore(_playback.Clock);
            _runtime.Random.Reseed(_playback.Seed);
        }
        else
        {
            int seed = _runtime.Random.Range(1, int.MaxValue);
            _runtime.Random.Reseed(seed);
            _recording = new Replay
            {
                StageId = GameSetting.playId, Seed = seed, Clock = _runtime.Time.Capture(), DeveloperKeys = DeveloperKeys.Enabled,
            };
            SnapshotFiles(_recording);
        }
        _fightSeen = true;
        // The scene object is made by the load that follows this notice.
        _fightScene = null;
        _awaitingScene = true;
    }

    private bool _awaitingScene;

    private void OnFrameStarting(float frameTime)
    {
        if (_afterWatch != null && _fightScene != null) EndFight();
        if (_awaitingScene)
        {
            _awaitingScene = false;
            _fightScene = _runtime.ActiveScene;
        }
        if (_fightScene == null || _runtime.ActiveScene != _fightScene) return;
        _recording?.Frames.Add(ReplayFrame.Capture(_runtime, frameTime));
    }

    private void EndFight()
    {
        var state = Summarize(_runtime);
        _fightScene = null;
        _awaitingScene = false;
        if (_playback != null)
        {
            PlayedEndState ??= state;
            return;
        }
        var replay = _recording;
        _recording = null;
        var show = _afterWatch;
        _afterWatch = null;
        if (replay == null || replay.Frames.Count == 0) return;
        replay.EndState = state;
        // "Watch replay" shows what was just written (also when the player left the fight in the same frame).
        if (Save(replay) is string written && show != null) _runtime.Contain(show, written, "showing the recorded fight");
    }

    private string? Save(Replay replay)
    {
        try
        {
            var folder = Folder;
            string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            // Numbered after the last of the same second, so the names keep sorting by time.
            int n = 1;
            if (Directory.Exists(folder))
                foreach (var f in Directory.GetFiles(folder, $"fight-{stamp}-*"))
                    if (int.TryParse(Path.GetFileName(f).AsSpan(22, 3), NumberStyles.None, CultureInfo.InvariantCulture, out var k)) n = Math.Max(n, k + 1);
            string path = Path.Combine(folder, $"fight-{stamp}-{n:000}-stage{replay.StageId}{Replay.Extension}");
            IOUntility.CreateFile(path, replay.Write());
            LastWritten = path;
            _runtime.Log.Info($"the fight was recorded to {path}");
            Prune(folder);
            return path;
        }
        catch (Exception ex) when (ex is DataFileException or IOException or UnauthorizedAccessException)
        {
            _runtime.Log.Error($"the fight could not be recorded: {ex.Message}");
            return null;
        }
    }

    /// <summary>Keeps the newest <see cref="Kept"/> recordings (their names sort by time).</summary>
    private static void Prune(string folder)
    {
        var files = Directory.GetFiles(folder, "fight-*" + Replay.Extension).OrderDescending(StringComparer.Ordinal).Skip(Kept);
        foreach (var old in files)
        {
            try { File.Delete(old); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    private static void SnapshotFiles(Replay replay)
    {
        try
        {
            foreach (var path in Directory.GetFiles(IOUntility.DataDir, "*.xml"))
                replay.Files[Path.GetFileName(path)] = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Writes the files of <paramref name="replay"/> into <paramref name="folder"/> (a fresh one for playing it back).</summary>
    public static void WriteFiles(Replay replay, string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, text) in replay.Files) File.WriteAllText(Path.Combine(folder, Path.GetFileName(name)), text);
    }

    /// <summary>
    /// The state a fight is compared by: the match's status, result and winner, the clock, the
    /// game time, and every fighter's HP, MP and position, all to the last bit.
    /// </summary>
    public static string Summarize(Runtime runtime)
    {
        var b = new StringBuilder();
        var manager = GameManager.share;
        if (manager != null) b.Append($"status {manager.gameStatus}, result {manager.gameResults}, winner {manager.gameWinner}; ");
        var clock = TimeManager.Instance;
        if (clock != null) b.Append($"clock {clock.time}; ");
        b.Append("time ").Append(runtime.Time.Time.ToString("R", CultureInfo.InvariantCulture));
        foreach (var actor in runtime.FindAll<Actor>().OrderBy(a => a.ID).ThenBy(a => a.Object.Path, StringComparer.Ordinal))
        {
            var p = actor.Object.Transform.Position;
            b.Append($"; {actor.Object.Name} HP {actor.m_ActorData.HP} MP {actor.m_ActorData.MP} at ")
                .Append(p.X.ToString("R", CultureInfo.InvariantCulture)).Append(',').Append(p.Y.ToString("R", CultureInfo.InvariantCulture));
        }
        return b.ToString();
    }
}
