using Engine;

namespace Orbek;

/// <summary>
/// Two curtains (upper and lower) that cover the screen when the battle opens and between LAN
/// rounds, and open to show the arena. A curtain's vertical scale 1 covers its half, 0 uncovers it.
/// </summary>
public sealed class UIScreenMask : Component, IStateSource
{
    public UiRect[] masks = [];
    public GameManager? gameManager;

    public event GameEventHandler? onOpenFinished;
    public event GameEventHandler? onCloseFinished;

    private GameManager? _subscribedTo;
    private Tween? _upper, _lower;
    private int _fitWidth, _fitHeight;

    public static UIScreenMask? Instance => SharedInstance<UIScreenMask>.Find();

    /// <summary>Both curtains fully closed.</summary>
    public bool IsClosed => masks.Length > 0 && Array.TrueForAll(masks, m => m.Transform.LocalScale.Y >= 1f);

    /// <summary>Both curtains fully open.</summary>
    public bool IsOpen => Array.TrueForAll(masks, m => m.Transform.LocalScale.Y <= 0f);

    protected override void OnCreated()
    {
        SharedInstance<UIScreenMask>.Keep(this);
        Fit();
        CloseScreen(0.01f);
        gameManager = GameManager.share;
    }

    protected override void OnEnabled()
    {
        var gm = gameManager ?? GameManager.share;
        if (gm == null) return;
        gm.onGameInited += OnGameBeginedHandle;
        _subscribedTo = gm;
    }

    protected override void OnDisabled()
    {
        var gm = _subscribedTo;
        _subscribedTo = null;
        if (gm != null && gm.IsAlive) gm.onGameInited -= OnGameBeginedHandle;
    }

    // The window can change its shape at any time.
    protected override void OnLateFrame()
    {
        if (Runtime.Screen.Width != _fitWidth || Runtime.Screen.Height != _fitHeight) Fit();
    }

    /// <summary>
    /// Each curtain covers its half of the window, the letterbox bands beside the canvas included,
    /// and no more (so it sweeps across what is seen at the pace of its tween).
    /// </summary>
    private void Fit()
    {
        var screen = Runtime.Screen;
        _fitWidth = screen.Width;
        _fitHeight = screen.Height;
        float scale = Runtime.Ui.Scale;
        float past = 8; // a little more, against rounding at the window's edge
        float sideways = MathF.Max(0, (screen.Width / scale - UiSystem.ReferenceWidth) / 2) + past;
        float upDown = MathF.Max(0, (screen.Height / scale - UiSystem.ReferenceHeight) / 2) + past;
        for (int i = 0; i < masks.Length; i++)
        {
            // The first curtain hangs from the top, the second stands on the bottom.
            masks[i].Position = new System.Numerics.Vector2(0, i == 0 ? -upDown : upDown);
            masks[i].Size = new System.Numerics.Vector2(2 * sideways, UiSystem.ReferenceHeight / 2 + upDown);
        }
    }

    public void OnGameBeginedHandle() => OpenScreen(0.5f, 0);

    public void CloseScreen(float druation) => Animate(1f, druation, 0, closing: true);

    public void OpenScreen(float druation, float delay) => Animate(0f, druation, delay, closing: false);

    private void Animate(float scaleY, float duration, float delay, bool closing)
    {
        // In front of every other control of the canvas.
        Transform.SetAsLastSibling();
        _upper?.Kill();
        _lower?.Kill();
        _upper = _lower = null;
        for (int i = 0; i < masks.Length; i++)
        {
            var tween = masks[i].Transform.TweenScaleY(scaleY, duration).SetDelay(delay).SetEase(Ease.InOutQuad);
            if (i == 0) _upper = tween; else _lower = tween;
            if (i == masks.Length - 1) tween.OnComplete(closing ? RaiseClosed : RaiseOpened);
        }
    }

    private void RaiseClosed() => Raise(onCloseFinished, "UIScreenMask.onCloseFinished");
    private void RaiseOpened() => Raise(onOpenFinished, "UIScreenMask.onOpenFinished");

    private void Raise(GameEventHandler? handlers, string where) => Handlers.Raise(Runtime, handlers, where);

    public void WriteState(IDictionary<string, object?> state)
    {
        state["mask"] = masks.Length == 0 ? 0f : masks[0].Transform.LocalScale.Y;
    }
}
