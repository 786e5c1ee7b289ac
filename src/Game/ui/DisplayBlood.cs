using Engine;

namespace Orbek;

/// <summary>
/// The red overlay of the HUD that flashes when the player is hurt (one per play scene): it flashes
/// for every <see cref="FightEvents.Hurt"/> the fighters announce.
/// </summary>
public sealed class DisplayBlood : Component
{
    public static DisplayBlood? share => SharedInstance<DisplayBlood>.Find();

    public UiImage? blood;
    public float ToFade = 0.2f;
    public float duration = 0.2f;

    private Action<Hit>? _onHurt;

    protected override void OnCreated()
    {
        SharedInstance<DisplayBlood>.Keep(this);
        blood = GetComponent<UiImage>();
        if (blood == null) { Log.Error($"'{Object.Path}': the blood overlay has no image"); return; }
        blood.BlocksPointer = false;
        blood.TweenAlpha(0, 0.01f).SetEase(Ease.Linear);
        _flash = MakeFlash();
        _flash.Pause(); // played from its start by every hurt
    }

    protected override void OnEnabled() => FightEvents.Of(Runtime).Hurt.Add(_onHurt ??= OnHurt);

    protected override void OnDisabled() => FightEvents.Of(Runtime).Hurt.Remove(_onHurt);

    private void OnHurt(Hit hit) => Show();

    /// <summary>One flash: up to <see cref="ToFade"/>, a short hold, back to clear.</summary>
    /// <summary>Seconds the flash holds at its strongest between fading in and out.</summary>
    public const float Hold = 0.1f;

    // One flash, made with the overlay and replayed from its start on every hurt (no tweens made per hit).
    private Tween? _flash;
    private float _flashTime;

    public void Show()
    {
        if (blood == null) return;
        if (_flash is { IsActive: true }) _flash.Restart();
        else _flash = MakeFlash();
    }

    private Tween MakeFlash()
    {
        float total = 2 * MathF.Max(0, duration) + Hold;
        _flashTime = 0;
        var flash = Runtime.Tweens.To(() => _flashTime, SetFlash, total, total, Object).SetEase(Ease.Linear);
        flash.AutoKill = false;
        return flash;
    }

    // Up to ToFade over the fade time, held, then back down to clear.
    private void SetFlash(float t)
    {
        _flashTime = t;
        if (blood == null) return;
        float fade = MathF.Max(0, duration);
        float alpha = t < fade ? ToFade * t / fade
            : t <= fade + Hold ? ToFade
            : fade > 0 ? ToFade * MathF.Max(0, 1 - (t - fade - Hold) / fade) : 0;
        var c = blood.Color;
        blood.Color = new Color(c.R, c.G, c.B, alpha);
    }
}
