using Engine;

namespace Orbek;

/// <summary>
/// The play-scene camera's follow rule: eases towards the fighter it follows (one unit ahead and
/// above) inside <see cref="activeArea"/>, and the slow motion of a knock-out.
/// </summary>
public sealed class MainCamera : Component, IStateSource
{
    public static MainCamera? share => SharedInstance<MainCamera>.Find();

    public Transform? target;
    public float followSpeed = 3f;
    public Area activeArea = Area.CameraDefault;
    public Transform mTransform = null!;

    private GameManager? _subscribed;
    private Action<Actor>? _onFatalBlow;

    protected override void OnCreated()
    {
        SharedInstance<MainCamera>.Keep(this);
        mTransform = Transform;
        _restoreTimeScale = RestoreTimeScale; // bound now: a knock-out makes nothing
    }

    protected override void OnEnabled()
    {
        Subscribe();
        FightEvents.Of(Runtime).FatalBlow.Add(_onFatalBlow ??= OnFatalBlow);
    }

    /// <summary>The slow motion of a knock-out: a fifth of the speed for 0.2 s of game time.</summary>
    private void OnFatalBlow(Actor beaten) => SlowMotion(0.2f, 0.2f);

    // The game manager may come alive after the camera in the same load: try again at start, and
    // take the fighter at once if the match was built before we could listen.
    protected override void OnStarted()
    {
        Subscribe();
        if (target == null) OnGameInited();
    }

    private void Subscribe()
    {
        if (_subscribed != null) return;
        _subscribed = GameManager.share;
        if (_subscribed != null) _subscribed.onGameInited += OnGameInited;
    }

    protected override void OnDisabled()
    {
        FightEvents.Of(Runtime).FatalBlow.Remove(_onFatalBlow);
        if (_subscribed != null && _subscribed.IsAlive) _subscribed.onGameInited -= OnGameInited;
        _subscribed = null;
    }

    private void OnGameInited()
    {
        var gm = GameManager.share;
        if (gm == null) return;
        var fighter = GameSetting.gameMode == GameMode.SINGLEPLAYER ? gm.myPlayer : gm.myLocalPlayer;
        target = fighter?.Transform;
    }

    protected override void OnPhysicsStep()
    {
        if (target == null || !target.Object.IsAlive) return;
        var p = FollowTarget.Step(mTransform.Position, target.Position, Time.DeltaTime * followSpeed);
        if (p.X <= activeArea.left) p.X = activeArea.left;
        if (p.X >= activeArea.right) p.X = activeArea.right;
        if (p.Y >= activeArea.up) p.Y = activeArea.up;
        if (p.Y <= activeArea.buttom) p.Y = activeArea.buttom;
        mTransform.Position = p;
    }

    /// <summary>Game time runs at <paramref name="speed"/> for <paramref name="time"/> seconds of game time.</summary>
    public void SlowMotion(float speed, float time)
    {
        Time.TimeScale = speed;
        Invoke(_restoreTimeScale ??= RestoreTimeScale, time);
    }

    private Action? _restoreTimeScale;

    private void RestoreTimeScale() => Time.TimeScale = 1;

    public void WriteState(IDictionary<string, object?> state)
    {
        state["target"] = target?.Object.Name;
        state["timeScale"] = Time.TimeScale;
    }
}
