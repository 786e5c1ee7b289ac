using Engine;

namespace Orbek;

public delegate void TimeCountHandler(int time);

/// <summary>
/// The match clock: whole seconds down from the scene's starting time, counted in the physics
/// step while a match is played. In a LAN match only the host counts; each of its ticks is a
/// remote call that every machine runs.
/// </summary>
public sealed class TimeManager : Component, IStateSource
{
    /// <summary>Network id of the clock's tick (net/LanCatalogue).</summary>
    public const uint kRpcRpcCountTime = 0xE8702406;

    public int time = 99;
    public int startTime;
    public int timeGap = 1;
    public float deltaTime;
    public float timer;
    public bool canCountTime;
    public SoundClip? clip_timeUp;

    public event TimeCountHandler? OnTimeCount;
    public event GameEventHandler? OnTimeUp;

    private GameManager? _subscribedTo;

    public static TimeManager? Instance => SharedInstance<TimeManager>.Find();

    protected override void OnCreated()
    {
        SharedInstance<TimeManager>.Keep(this);
        startTime = time;
    }

    protected override void OnEnabled()
    {
        var gm = GameManager.share;
        if (gm == null) return;
        gm.onGameStart += OnStartCount;
        gm.onGamePause += GamePause;
        gm.onGameResume += GameResume;
        _subscribedTo = gm;
    }

    protected override void OnDisabled()
    {
        var gm = _subscribedTo;
        _subscribedTo = null;
        if (gm == null || !gm.IsAlive) return;
        gm.onGameStart -= OnStartCount;
        gm.onGamePause -= GamePause;
        gm.onGameResume -= GameResume;
    }

    protected override void OnStarted()
    {
        deltaTime = GameTime.FixedStep;
        ShowTime();
    }

    public void OnStartCount() => canCountTime = true;

    /// <summary>A single-player pause stops the clock; a LAN pause does not (the host keeps the time).</summary>
    public void GamePause()
    {
        if (GameSetting.gameMode == GameMode.SINGLEPLAYER) canCountTime = false;
    }

    public void GameResume()
    {
        if (GameSetting.gameMode == GameMode.SINGLEPLAYER) canCountTime = true;
    }

    public void StopTime() => canCountTime = false;

    public void ResetTime()
    {
        time = startTime;
        ShowTime();
    }

    protected override void OnPhysicsStep()
    {
        if (!canCountTime) return;
        timer += deltaTime;
        if (timer <= timeGap) return;
        if (GameSetting.gameMode == GameMode.SINGLEPLAYER) OnCountTime();
        else if (MatchNet.IsServer) MatchNet.Peer.SendToAll(this, nameof(RpcCountTime));
        timer = 0;
    }

    /// <summary>Remote call from the host: one tick on every machine.</summary>
    public void RpcCountTime() => OnCountTime();

    /// <summary>One tick: a second less; one tick after 0 shows, the time is over.</summary>
    public void OnCountTime()
    {
        time -= 1;
        // Raised every second: called straight (no per-listener copies), a failing listener is logged.
        try { OnTimeCount?.Invoke(time); }
        catch (Exception ex) { Log.Exception(ex, "TimeManager.OnTimeCount"); }
        if (time < 0)
        {
            time = 0;
            Handlers.Raise(Runtime, OnTimeUp, "TimeManager.OnTimeUp");
            GameManager.share?.OnTimeOver();
            canCountTime = false;
            AudioManager.share?.PlayOnShoot(clip_timeUp);
        }
        ShowTime();
    }

    private void ShowTime() => UITimeManager.share?.SetTimeText(time);

    public void WriteState(IDictionary<string, object?> state)
    {
        state["time"] = time;
        state["counting"] = canCountTime;
    }
}
