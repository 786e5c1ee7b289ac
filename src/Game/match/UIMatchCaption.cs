using Engine;

namespace Orbek;

/// <summary>
/// The caption that ends a match: "K.O." slams in at the fatal blow (with the knock-out's slow
/// motion behind it) and "TIME UP" when the clock runs out, on a dark band across the screen.
/// It plays on real time and is gone before the result screen opens
/// (<see cref="UIGameResult.ShowDelay"/> after the decision), so the two never overlap.
/// </summary>
public sealed class UIMatchCaption : Component, IStateSource
{
    public const string KnockOut = "K.O.", TimeUp = "TIME UP";

    /// <summary>Real seconds of the slam-in, of the hold and of the fade-out.</summary>
    public const float InTime = 0.28f, HoldTime = 1.2f, OutTime = 0.3f;

    /// <summary>The band's opacity: enough to set the word off, light enough that the fighters behind it still read.</summary>
    public const float BandAlpha = 0.55f;

    public UiText? text;
    public UiText? shadow;
    public UiImage? band;
    public SceneObject? root;
    public SoundClip? knockOutClip;

    /// <summary>The caption showing ("" for none), and for how long (real seconds).</summary>
    public string shown = "";
    public float age;

    private Action<Actor>? _onFatal;
    private GameResultsHandler? _onResult;
    private GameOverHandler? _onOver;
    private GameManager? _gm;

    protected override void OnCreated() => root?.SetActive(false);

    protected override void OnEnabled() => FightEvents.Of(Runtime).FatalBlow.Add(_onFatal ??= OnFatalBlow);

    protected override void OnStarted()
    {
        _gm = GameManager.share;
        if (_gm == null) return;
        _gm.OnChangeResult += _onResult ??= OnResult;
        _gm.onGameOver += _onOver ??= OnGameOver;
    }

    protected override void OnDisabled()
    {
        FightEvents.Of(Runtime).FatalBlow.Remove(_onFatal);
        if (_gm != null && _gm.Object != null && _gm.Object.IsAlive)
        {
            _gm.OnChangeResult -= _onResult;
            _gm.onGameOver -= _onOver;
        }
        _gm = null;
    }

    private void OnFatalBlow(Actor beaten)
    {
        Show(KnockOut);
        AudioManager.share?.PlayOnShoot(knockOutClip);
    }

    // A single-player result or a LAN round's end with the clock at 0 and no knock-out: time up.
    private void OnResult(GameResults r)
    {
        if (r != GameResults.None && ClockRanOut()) Show(TimeUp);
    }

    private void OnGameOver(PVPGameWinner winner)
    {
        if (ClockRanOut()) Show(TimeUp);
    }

    private bool ClockRanOut() => !Showing && TimeManager.Instance is { time: <= 0 };

    /// <summary>Whether a caption is on screen (a second one of the same blow or tick is ignored).</summary>
    public bool Showing => shown.Length > 0 && age < InTime + HoldTime + OutTime;

    /// <summary>Shows <paramref name="caption"/> from its slam-in, unless one is already showing.</summary>
    public void Show(string caption)
    {
        if (Showing) return;
        shown = caption;
        age = 0;
        if (text != null) text.Text = caption;
        if (shadow != null) shadow.Text = caption;
        root?.SetActive(true);
        Animate();
    }

    protected override void OnFrame()
    {
        if (root == null || !root.ActiveSelf) return;
        age += Time.UnscaledDeltaTime;
        if (age >= InTime + HoldTime + OutTime)
        {
            root.SetActive(false);
            return;
        }
        Animate();
    }

    // Slams in from twice its size with a little overshoot, holds, then fades.
    private void Animate()
    {
        float k = age < InTime ? Easing.Evaluate(Ease.OutBack, age / InTime) : 1;
        float scale = 2.2f + (1 - 2.2f) * k;
        float alpha = age < InTime ? MathF.Min(1, age / (InTime * 0.5f) + 0.05f)
            : age < InTime + HoldTime ? 1 : MathF.Max(0, 1 - (age - InTime - HoldTime) / OutTime);
        if (text != null)
        {
            text.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
            text.Color = text.Color with { A = alpha };
        }
        if (shadow != null)
        {
            shadow.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
            shadow.Color = shadow.Color with { A = 0.6f * alpha };
        }
        if (band != null)
        {
            band.Color = band.Color with { A = BandAlpha * alpha };
            band.Transform.LocalScale = new System.Numerics.Vector3(1, MathF.Min(1, age / (InTime * 0.6f) + 0.1f), 1);
        }
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["shown"] = shown.Length == 0 ? null : shown;
        state["visible"] = root != null && root.ActiveSelf;
    }
}
