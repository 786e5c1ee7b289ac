using System.Collections;
using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The runner's controller: it makes the runner character, picks the backdrop, holds the scroll
/// speed and the run's flags, ends a run, starts a new one and continues one after an extra life.
/// It sits on the object tagged "GameController" and finds the scene's other pieces by tag and
/// path when it is created.
/// </summary>
public sealed class RunGameController : Component, IStateSource
{
    public const float StartRollSpeed = 8f;

    /// <summary>Where the runner character is made or put back.</summary>
    public static readonly Vector3 StartPos = new(-5.4f, 1, 0);

    /// <summary>The backdrops by <see cref="randomMapnum"/> - 1.</summary>
    public static readonly string[] BackdropAssets = ["UI/rungame/DT", "UI/rungame/DT1", "UI/rungame/DT2", "UI/rungame/DT3"];

    private static RunGameController? _instance;

    public Template? runGamePlayer;
    public SpriteRenderer? bg;
    public SceneObject? endMenu;
    public SceneObject? score;
    public List<SceneObject> colGO = new();
    public List<SceneObject> passGO = new();
    public int randomMapnum;
    public int scoreAdd = 1;
    public int difficultyRandom;
    public float rollSpeed = StartRollSpeed;
    public float swapnTime = 1.5f;
    public bool IsSwapn = true;
    public bool RunGameEnd;
    public SoundSource? runGameFailedAS;
    public SceneObject? showRecord;

    /// <summary>How long the banner stays up once the record falls; it would hide the upper gates for the rest of the run.</summary>
    public const float RecordBannerSeconds = 2.5f;
    private float _recordBannerLeft;
    private bool _recordBeaten;
    public int runGameLifeSorce;
    public float runGameLifeRollSpeed;
    public bool runGameLifeAndOne;
    public bool runGameLifeNotShowSelf;
    public SceneObject? runPauseButtonGo;
    public UiButton? runPauseButton;
    public SceneObject? runGameButtonManagerGo;
    public bool IsPlayerExist;

    /// <summary>Between the crash and the end panel (the run has ended but the panel is not up yet).</summary>
    public bool dying;

    /// <summary>Waves placed in this run (for the dump and the tests).</summary>
    public int waveCount;

    public static RunGameController? Instance
    {
        get
        {
            if (!SharedInstances.IsLive(_instance)) _instance = SharedInstances.Search<RunGameController>();
            return _instance;
        }
    }

    private static RGDataManager Data =>
        RGDataManager.Instance ?? throw new InvalidOperationException("the runner scene has no data object (tag \"RunGameData\")");

    protected override void OnCreated()
    {
        _instance = this;
        var ui = RunnerTags.Find(Runtime, RunnerTags.UI);
        if (ui == null) Log.Error("the runner scene has no object tagged \"UI\"");
        endMenu = ui?.Find("End");
        score = ui?.Find("RGSocre");
        showRecord = ui?.Find("ShowNewRecord");
        runPauseButtonGo = ui?.Find("runPauseButton");
        runPauseButton = runPauseButtonGo?.GetComponent<UiButton>();
        runGameButtonManagerGo = ui?.Find("RunGameButtonManager");
        var bgObj = RunnerTags.Find(Runtime, RunnerTags.BG);
        runGameFailedAS = bgObj?.GetComponent<SoundSource>();
        if (runPauseButton != null) runPauseButton.OnClick += RunPauseButtonDown;
        // The run's score goes to the speed board when the mode is left; sign in now so that
        // the first score of a fresh start is not spent on the sign-in.
        if (!InitGP.IsSigned) InitGP.SignIn();
        GameReStart();
    }

    // ---- runs ---------------------------------------------------------------------------

    /// <summary>A new run: a new runner, a new backdrop, score and gold at 0. The speed was put back to 8 when the last run ended.</summary>
    public void GameReStart()
    {
        endMenu?.SetActive(false);
        SpawnRunner();
        bg = RunnerTags.Find(Runtime, RunnerTags.BG)?.GetComponent<SpriteRenderer>();
        randomMapnum = Random.Range(1, 5);
        if (bg != null) bg.Sprite = Assets.Load<Sprite>(BackdropAssets[randomMapnum - 1]);
        score?.SetActive(true);
        Data.passScore = 0;
        Data.goldnum = 0;
        runPauseButtonGo?.SetActive(true);
        runGameLifeAndOne = false;
        waveCount = 0;
        ResumeTune();
    }

    /// <summary>The pause button: everything that moves by frame time stops, and the pause menu shows.</summary>
    public void RunPauseButtonDown()
    {
        Time.TimeScale = 0;
        runGameButtonManagerGo?.SetActive(true);
    }

    /// <summary>The runner touched an obstacle. A run ends once: later touches of the dying runner change nothing.</summary>
    public void GameEnd()
    {
        if (dying || RunGameEnd) return;
        dying = true;
        runGameLifeSorce = Data.passScore;
        runGameLifeRollSpeed = rollSpeed;
        runPauseButtonGo?.SetActive(false);
        StartRoutine(PlayFailedMusic());
        StartRoutine(EndShowUp());
    }

    private IEnumerator PlayFailedMusic()
    {
        yield return new WaitSeconds(1);
        BGMManager.share?.Stop();
        if (GameSetting.IsMusic) runGameFailedAS?.Play();
    }

    // The run's tune comes back with a new run or an extra life.
    private static void ResumeTune()
    {
        var music = BGMManager.share;
        if (music?.audioSource != null && !music.audioSource.IsPlaying) music.Play(true);
    }

    private IEnumerator EndShowUp()
    {
        yield return new WaitSeconds(2);
        var data = Data;
        data.scores.Add(data.passScore);
        data.SaveBestScore();
        endMenu?.SetActive(true);
        FindFirstInScene<GameRunSocre>()?.StopShake();
        score?.SetActive(false);
        RemoveCollidersAndPass();
        IsSwapn = true;
        rollSpeed = StartRollSpeed;
        RunGameEnd = true;
        dying = false;
        AdsManager.Show();
    }

    /// <summary>The extra life: the ended run goes on with its score and speed from the crash.</summary>
    public void RunGameResumeData()
    {
        endMenu?.SetActive(false);
        score?.SetActive(true);
        runPauseButtonGo?.SetActive(true);
        Data.passScore = runGameLifeSorce;
        rollSpeed = runGameLifeRollSpeed;
        SpawnRunner();
        RunGameEnd = false;
        runGameLifeAndOne = true;
        runGameLifeNotShowSelf = true;
        runGameFailedAS?.Stop();
        ResumeTune();
    }

    /// <summary>Restart from the pause menu: score 0 and speed 8; the backdrop and a used extra life stay.</summary>
    public void RunGamePauseReStart()
    {
        endMenu?.SetActive(false);
        var player = IsPlayerExist ? RunnerTags.Find(Runtime, RunnerTags.Player) : null;
        if (player != null && player.IsAlive)
        {
            player.Transform.Position = StartPos;
            player.Transform.LocalRotation = Vector3.Zero;
        }
        else SpawnRunner();
        IsPlayerExist = true;
        score?.SetActive(true);
        Data.passScore = 0;
        rollSpeed = StartRollSpeed;
        RemoveCollidersAndPass();
        runGameLifeAndOne = false;
        waveCount = 0;
    }

    /// <summary>Takes every active obstacle and gap out of play (kept ones back to their pool).</summary>
    public void RemoveCollidersAndPass()
    {
        colGO.Clear();
        passGO.Clear();
        RunnerTags.FindActive(Runtime, RunnerTags.Collider, colGO);
        RunnerTags.FindActive(Runtime, RunnerTags.Pass, passGO);
        foreach (var go in colGO) EffectPool.Release(go);
        foreach (var go in passGO) EffectPool.Release(go);
    }

    // ---- waves ------------------------------------------------------------------------

    /// <summary>The kind of the next wave; ordinary waves speed the run up by 0.5, a moving obstacle slows it by 1 and rests the spawner for 4 s.</summary>
    public int ControlGameDifficulty()
    {
        int passScore = Data.passScore;
        waveCount++;
        if (passScore <= 10 * scoreAdd)
        {
            difficultyRandom = Random.Range(5, 8);
            rollSpeed += 0.5f;
        }
        else if (GetPassScoreIF())
        {
            difficultyRandom = 8;
            rollSpeed -= 1;
            IsSwapn = false;
            StartRoutine(ReStartSwapn());
            Log.Info("8 - 5+" + rollSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture) + "   " + passScore);
        }
        else
        {
            difficultyRandom = Random.Range(1, 5);
            rollSpeed += 0.5f;
        }
        return difficultyRandom;
    }

    private IEnumerator ReStartSwapn()
    {
        yield return new WaitSeconds(4);
        IsSwapn = true;
    }

    /// <summary>The scores at which a moving obstacle comes instead of a wave.</summary>
    public bool GetPassScoreIF() => Data.passScore is 29 or 59 or 74 or 89 or 104;

    // ---- each frame --------------------------------------------------------------------

    protected override void OnFrame()
    {
        var data = RGDataManager.Instance;
        bool beaten = data != null && !RunGameEnd && data.IsNewRecord() && !runGameLifeAndOne;
        if (beaten && !_recordBeaten) _recordBannerLeft = RecordBannerSeconds;
        _recordBeaten = beaten;
        if (_recordBannerLeft > 0) _recordBannerLeft -= Time.DeltaTime;
        bool record = RecordShowing = beaten && _recordBannerLeft > 0;
        if (showRecord != null && showRecord.ActiveSelf != record) showRecord.SetActive(record);

        // The pause binding (P, a pad's Start) or Esc pause a run in progress, as the pause button
        // does, unless another screen (a dialog, an advertisement) has the keys or the menu closed
        // on this very key press. A run also pauses when the window loses the focus.
        bool pauseKey = BoundControls.Pressed(Input, PlayerAction.Pause) || Input.GetKeyDown(Key.Escape);
        bool lostFocus = !Runtime.Screen.Focused;
        if ((pauseKey || lostFocus) && runPauseButtonGo != null && runPauseButtonGo.ActiveInHierarchy
            && runGameButtonManagerGo != null && !runGameButtonManagerGo.ActiveSelf && Time.TimeScale > 0
            && Runtime.Ui.TopScreen == null
            && runGameButtonManagerGo.GetComponent<RGPauseAndResume>()?.closedFrame != Time.FrameCount)
            RunPauseButtonDown();
    }

    private void SpawnRunner()
    {
        if (runGamePlayer == null) { Log.Error("the runner scene has no runner character template"); return; }
        Instantiate(runGamePlayer, StartPos);
        IsPlayerExist = true;
    }

    private T? FindFirstInScene<T>() where T : class => Runtime.FindFirst<T>();

    /// <summary>The new-record banner is up (the running score shakes with it).</summary>
    public bool RecordShowing { get; private set; }

    /// <summary>running, paused, dying or ended.</summary>
    public string RunState =>
        RunGameEnd ? "ended" : dying ? "dying" : runGameButtonManagerGo != null && runGameButtonManagerGo.ActiveSelf ? "paused" : "running";

    /// <summary>The panel on top: the video card, a runner panel, or "none".</summary>
    public string PanelShown
    {
        get
        {
            if (RewardedVideo.isShowing) return "Video";
            var ui = endMenu?.Transform.Parent?.Object;
            foreach (var name in new[] { "ADNotFoundTip", "LifePlusOneEnd", "End", "RunGameButtonManager" })
                if (ui?.Find(name) is { ActiveSelf: true }) return name;
            return "none";
        }
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        var data = RGDataManager.Instance;
        state["run"] = RunState;
        state["score"] = data?.passScore ?? 0;
        state["gold"] = data?.goldnum ?? 0;
        state["best"] = data?.bestPassScore ?? 0;
        state["speed"] = rollSpeed;
        state["wave"] = waveCount;
        state["waveKind"] = difficultyRandom;
        state["backdrop"] = randomMapnum;
        state["extraLifeUsed"] = runGameLifeNotShowSelf;
        state["panel"] = PanelShown;
    }
}
