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
    }

    protected override void OnEnabled() => FightEvents.Of(Runtime).Hurt.Add(_onHurt ??= OnHurt);

    protected override void OnDisabled() => FightEvents.Of(Runtime).Hurt.Remove(_onHurt);

    private void OnHurt(Hit hit) => Show();

    /// <summary>One flash: up to <see cref="ToFade"/>, a short hold, back to clear.</summary>
    public void Show()
    {
        if (blood == null) return;
        Runtime.Tweens.Sequence()
            .Append(blood.TweenAlpha(ToFade, duration).SetEase(Ease.Linear))
            .AppendInterval(0.1f)
            .Append(blood.TweenAlpha(0, duration).SetEase(Ease.Linear))
            .SetLink(Object);
    }
}
