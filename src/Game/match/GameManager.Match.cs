using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The match part of the game manager: status and result, the LAN fighters, start, pause,
/// resume and end of a match, the winner rules, the reset between LAN rounds and the events the
/// clock, map, camera, overlays and round controller listen to.
/// </summary>
public partial class GameManager : IStateSource, IMatchState
{
    /// <summary>Fighter id of the player's own fighter: its death loses a single-player match.</summary>
    public const int PlayerFighterId = 5001;

    public GameStatus gameStatus = GameStatus.GamePause;
    public GameResults gameResults = GameResults.None;
    public PVPGameWinner gameWinner = PVPGameWinner.NONE;

    public Actor? myPlayer;
    public Actor? Player1;
    public Actor? Player2;
    public Actor? myLocalPlayer;
    public Actor? otherPlayer;

    // ---- scene values ----------------------------------------------------------------
    public UICountDown? countDown;
    public SceneObject? touchController;
    public Template? mapTemplate;
    public TimeManager? timeManager;
    public Vector3[] StartPos = [new(-3, 0, 0), new(3, 0, 0)];
    public bool debugToggle = true;

    /// <summary>The map made by <see cref="InitSingleGame"/>.</summary>
    public SceneObject? mapObject;

    public event GameStatusHandler? OnChangeStatus;
    public event GameResultsHandler? OnChangeResult;
    public event GameEventHandler? onGameInited;
    public event GameEventHandler? onGameStart;
    public event GameEventHandler? onGamePause;
    public event GameEventHandler? onGameResume;
    public event GameOverHandler? onGameOver;

    private bool _playersInited;
    private FightListening? _listening;
    private bool _resetPending;

    // A LAN round ends once: a blow or a clock tick that arrives from the host after the end (late through
    // the network) must not end it again and count a second result.
    private bool _lanRoundOver;

    /// <summary>
    /// The live game manager of the loaded scene, nothing when there is none. The last one found
    /// is kept while it stays live, so calling this every frame searches nothing.
    /// </summary>
    public static GameManager? share => SharedInstance<GameManager>.FindEnabled();

    // ---- hooks -------------------------------------------------------------------------

    protected override void OnCreated()
    {
        Log.Enabled = debugToggle;
        GetCoinOrHeld("the battle", out _);
    }

    protected override void OnEnabled()
    {
        if (countDown != null) countDown.CountDownEnd += GameStart;
        (_listening ??= new FightListening().On(e => e.Died, OnActorDead).On(e => e.LanPlayerJoined, OnPVPAddPlayer)).Start(Runtime);
    }

    protected override void OnDisabled()
    {
        if (countDown != null) countDown.CountDownEnd -= GameStart;
        _listening?.Stop();
    }

    GameStatus IMatchState.Status => gameStatus;
    IReadOnlyList<Vector3> IMatchState.StartPositions => StartPos;

    // A game manager set up holding GameGuide (the tutorial's) builds no match.
    protected override void OnStarted()
    {
        if (GameSetting.gameMode == GameMode.SINGLEPLAYER && gameStatus != GameStatus.GameGuide) InitSingleGame();
    }

    // ---- building a match ----------------------------------------------------------------

    /// <summary>Builds a single-player match: the map, the player, the boss and the clock.</summary>
    public void InitSingleGame()
    {
        if (mapTemplate != null)
        {
            mapObject = Instantiate(mapTemplate, Vector3.Zero);
            mapObject.Transform.LocalPosition = Vector3.Zero;
        }
        else Log.Error("the game manager has no map template; the battle has no backdrop");

        var characters = CharacterManager.share;
        if (characters == null) Log.Error("the battle scene has no character manager; no fighters are spawned");
        else
        {
            myPlayer = characters.SpawnPlayer()?.GetComponent<Actor>();
            characters.SpawnBoss();
        }

        timeManager?.Object.SetActive(true);
        Raise(onGameInited, "GameManager.onGameInited");
    }

    // ---- play ----------------------------------------------------------------------------

    /// <summary>The countdown has ended: the clock counts, the status becomes Game, the controls show.</summary>
    public void GameStart()
    {
        Raise(onGameStart, "GameManager.onGameStart");
        SetGameStatus(GameStatus.Game);
        UIInputController.share?.Show();
        touchController?.SetActive(true);
        SetPauseButton(true);
    }

    public void GamePause()
    {
        SetGameStatus(GameStatus.GamePause);
        Raise(onGamePause, "GameManager.onGamePause");
    }

    public void GameResume()
    {
        SetGameStatus(GameStatus.Game);
        Raise(onGameResume, "GameManager.onGameResume");
    }

    public void SetGameStatus(GameStatus s)
    {
        gameStatus = s;
        Handlers.Raise(Runtime, OnChangeStatus, s, static (h, a) => h(a), "GameManager.OnChangeStatus");
    }

    public void SetGameResults(GameResults r)
    {
        gameResults = r;
        Handlers.Raise(Runtime, OnChangeResult, r, static (h, a) => h(a), "GameManager.OnChangeResult");
    }

    // ---- the end of a match or a round -------------------------------------------------------

    /// <summary>A fighter's HP reached 0 (heard from the fighters' <see cref="FightEvents.Died"/>).</summary>
    public void OnActorDead(Actor actor)
    {
        if (GameSetting.gameMode == GameMode.SINGLEPLAYER)
        {
            // A second death in the same blow exchange (both fighters down) must not turn a result around.
            if (gameStatus == GameStatus.GameOver) return;
            TimeManager.Instance?.StopTime();
            SetGameStatus(GameStatus.GameOver);
            SetGameResults(actor.ID == PlayerFighterId ? GameResults.Lose : GameResults.Win);
            EndSingleGame();
            return;
        }
        if (_lanRoundOver) return;
        var clock = TimeManager.Instance;
        if (clock != null && clock.time <= 0) gameWinner = PVPGameWinner.DRAW;
        else gameWinner = actor == Player1 ? PVPGameWinner.PLAYER_2 : PVPGameWinner.PLAYER_1;
        GameOver();
    }

    /// <summary>The match clock ran out.</summary>
    public void OnTimeOver()
    {
        if (GameSetting.gameMode == GameMode.SINGLEPLAYER)
        {
            if (gameStatus == GameStatus.GameOver) return;
            SetGameStatus(GameStatus.GameOver);
            SetGameResults(GameResults.Lose);
            EndSingleGame();
            return;
        }
        if (_lanRoundOver) return;
        int h1 = Player1?.m_ActorData.HP ?? 0;
        int h2 = Player2?.m_ActorData.HP ?? 0;
        gameWinner = h1 > h2 ? PVPGameWinner.PLAYER_1 : h1 < h2 ? PVPGameWinner.PLAYER_2 : PVPGameWinner.DRAW;
        GameOver();
    }

    /// <summary>Ends a LAN round: hides the controls, stops both fighters and reports the winner.</summary>
    public void GameOver()
    {
        SetPauseButton(false);
        UIInputController.share?.Hide();
        touchController?.SetActive(false);
        if (GameSetting.gameMode == GameMode.MULTIPLAYER)
        {
            _lanRoundOver = true;
            if (Player1 != null) Player1.canControl = false;
            if (Player2 != null) Player2.canControl = false;
        }
        Handlers.Raise(Runtime, onGameOver, gameWinner, static (h, a) => h(a), "GameManager.onGameOver");
    }

    /// <summary>The player gives up a single-player fight being fought (the G key): it is lost where the clock stands.</summary>
    public void GiveUp()
    {
        if (GameSetting.gameMode != GameMode.SINGLEPLAYER || gameStatus != GameStatus.Game) return;
        TimeManager.Instance?.StopTime();
        SetGameStatus(GameStatus.GameOver);
        SetGameResults(GameResults.Lose);
        EndSingleGame();
    }

    // A finished single-player match offers no pause: the result screen (which listens to the
    // result) owns the way out, and resuming would set the status back to Game.
    private void EndSingleGame()
    {
        SetPauseButton(false);
        UIInputController.share?.Hide();
        touchController?.SetActive(false);
    }

    // ---- LAN -----------------------------------------------------------------------------

    /// <summary>Registers a LAN fighter (heard from <see cref="FightEvents.LanPlayerJoined"/>); when both are known the match is initialised.</summary>
    public void OnPVPAddPlayer(Actor player)
    {
        bool host = MatchNet.IsServer;
        bool local = MatchNet.IsLocal(player);
        if (host && local) myLocalPlayer = Player1 = player;
        else if (host) Player2 = otherPlayer = player;
        else if (local) Player2 = myLocalPlayer = player;
        else otherPlayer = Player1 = player;

        if (_playersInited || Player1 == null || Player2 == null) return;
        _playersInited = true;
        Player1.myWinnerTag = PVPGameWinner.PLAYER_1;
        Player2.myWinnerTag = PVPGameWinner.PLAYER_2;
        // Both bars now that each fighter has its slot.
        Player1.ShowStats();
        Player2.ShowStats();
        PVP_OnPlayersInited();
    }

    public void PVP_OnPlayersInited() => Raise(onGameInited, "GameManager.onGameInited");

    /// <summary>Prepares the next LAN round behind the closed curtains.</summary>
    public void GameAgain()
    {
        var mask = UIScreenMask.Instance;
        if (mask == null)
        {
            Log.Error("the battle scene has no screen mask; the next round starts without curtains");
            ResetPlayScene();
            return;
        }
        _resetPending = true;
        mask.onCloseFinished += OnRoundCurtainClosed;
        mask.CloseScreen(0.5f);
    }

    private void OnRoundCurtainClosed()
    {
        var mask = UIScreenMask.Instance;
        if (mask != null) mask.onCloseFinished -= OnRoundCurtainClosed;
        if (!_resetPending) return;
        _resetPending = false;
        ResetPlayScene();
    }

    private void ResetPlayScene()
    {
        _lanRoundOver = false;
        Player1?.Reborn();
        Player2?.Reborn();
        TimeManager.Instance?.ResetTime();
        UIRoundMenu.Instance?.Reset();
        UIScreenMask.Instance?.OpenScreen(0.5f, 1f);
        myLocalPlayer?.SetMyRoundReady(false);
        UICountDown.share?.Reset();
    }

    /// <summary>Leaves a LAN match for the lobby.</summary>
    public void ToLobbyScene()
    {
        Log.Info("leaving the LAN match for the lobby");
        MatchNet.ReturnToLobby(Runtime);
    }

    // ---- helpers -------------------------------------------------------------------------

    private static void SetPauseButton(bool shown)
    {
        var pause = UIPauseManager.share;
        pause?.pauseBtnObj?.SetActive(shown);
    }

    private void Raise(GameEventHandler? handlers, string where) => Handlers.Raise(Runtime, handlers, where);

    public void WriteState(IDictionary<string, object?> state)
    {
        state["status"] = gameStatus.ToString();
        state["result"] = gameResults.ToString();
        state["winner"] = gameWinner.ToString();
        state["mode"] = GameSetting.gameMode.ToString();
    }
}
