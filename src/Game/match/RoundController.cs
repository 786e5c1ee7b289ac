using Engine;

namespace Orbek;

/// <summary>
/// Turns a LAN match into rounds: counts the rounds won and drawn, decides after each round
/// whether the match is over, and either offers the next round (both players must be ready) or
/// shows the final result.
/// </summary>
public sealed class RoundController : Component, IStateSource
{
    public int maxRound = 3;
    public int currentRound;
    public int Player1WinCount;
    public int Player2WinCount;
    public int drawCount;
    public bool isPlayer1Win;
    public bool isPlayer2Win;
    public bool isDraw;

    /// <summary>Each finished round's winner, in order.</summary>
    public readonly List<PVPGameWinner> history = new();

    /// <summary>The local result of the finished match; None while it is being played.</summary>
    public GameResults finalResult = GameResults.None;

    private GameManager? _subscribedTo;

    public static RoundController? Instance => SharedInstance<RoundController>.Find();

    public int GetMaxRound => maxRound;
    public int GetCurrentRound => currentRound;

    protected override void OnCreated() => SharedInstance<RoundController>.Keep(this);

    protected override void OnEnabled()
    {
        FightEvents.Of(Runtime).RoundReadyChanged.Add(_onReady ??= OnFighterReady);
        if (GameSetting.gameMode != GameMode.MULTIPLAYER) return;
        var gm = GameManager.share;
        if (gm == null) return;
        gm.onGameOver += OnGameOver;
        _subscribedTo = gm;
    }

    private Action<Actor>? _onReady;

    private void OnFighterReady(Actor fighter) => OnSetReadyFinised(fighter.isRoundReady);

    protected override void OnDisabled()
    {
        FightEvents.Of(Runtime).RoundReadyChanged.Remove(_onReady);
        var gm = _subscribedTo;
        _subscribedTo = null;
        if (gm != null && gm.IsAlive) gm.onGameOver -= OnGameOver;
    }

    /// <summary>A round ended with <paramref name="winner"/>.</summary>
    public void OnGameOver(PVPGameWinner winner)
    {
        TimeManager.Instance?.StopTime();
        currentRound += 1;
        history.Add(winner);
        var gm = GameManager.share;
        Log.Info($"round {currentRound} over: {winner}, clock {TimeManager.Instance?.time}, HP {gm?.Player1?.m_ActorData.HP}:{gm?.Player2?.m_ActorData.HP}, frame {Runtime.Time.FrameCount}");
        var strip = UIRoundResult.Instance;
        switch (winner)
        {
            case PVPGameWinner.PLAYER_1:
                Player1WinCount += 1;
                strip?.SetData(currentRound, GameSetting.IsServer);
                break;
            case PVPGameWinner.PLAYER_2:
                Player2WinCount += 1;
                strip?.SetData(currentRound, !GameSetting.IsServer);
                break;
            case PVPGameWinner.DRAW:
                drawCount += 1;
                strip?.SetData(currentRound, false);
                break;
        }

        int remaining = maxRound - currentRound;
        if (Player1WinCount > Player2WinCount) isPlayer1Win = Player1WinCount - Player2WinCount > remaining;
        else if (Player2WinCount > Player1WinCount) isPlayer2Win = Player2WinCount - Player1WinCount > remaining;
        else if (drawCount >= remaining || currentRound == maxRound) isDraw = true;

        if (isResult()) ShowFinalyResult();
        else UIRoundMenu.Instance?.Show(IsLocalPlayerLeading(winner));
    }

    public bool isResult() => isPlayer1Win || isPlayer2Win || isDraw || currentRound >= maxRound;

    /// <summary>Whether this machine's player won the round.</summary>
    public bool IsLocalPlayerLeading(PVPGameWinner winner)
    {
        var local = GameManager.share?.myLocalPlayer;
        return local != null && winner == local.myWinnerTag;
    }

    /// <summary>This machine's player is ready for the next round.</summary>
    public void OnReady()
    {
        var local = GameManager.share?.myLocalPlayer;
        if (local == null) { Log.Error("no local fighter to mark ready"); return; }
        local.SetMyRoundReady(true);
    }

    /// <summary>A fighter's ready flag changed: when both are ready, the next round starts.</summary>
    public void OnSetReadyFinised(bool newVal)
    {
        if (!newVal) return;
        var gm = GameManager.share;
        if (gm?.Player1 == null || gm.Player2 == null) return;
        if (gm.Player1.isRoundReady && gm.Player2.isRoundReady) GameNext();
    }

    public void GameNext()
    {
        GameManager.share?.GameAgain();
        UIRoundMenu.Instance?.HideUI();
    }

    /// <summary>The match is decided: the local result is a win only for the winning player's machine.</summary>
    public void ShowFinalyResult()
    {
        bool host = GameSetting.IsServer;
        bool win = (host && isPlayer1Win) || (!host && !isPlayer1Win && isPlayer2Win);
        finalResult = win ? GameResults.Win : GameResults.Lose;
        Log.Info($"the LAN match is over after round {currentRound}: {finalResult}");
        UIGameResult.share?.Execute(finalResult);
    }

    public void ToMainMenu() => GameManager.share?.ToLobbyScene();

    public void WriteState(IDictionary<string, object?> state)
    {
        state["round"] = currentRound;
        state["p1Wins"] = Player1WinCount;
        state["p2Wins"] = Player2WinCount;
        state["draws"] = drawCount;
        state["final"] = finalResult.ToString();
        state["history"] = history.Select(w => w.ToString()).ToList();
    }
}
