using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// A show/hide animation kept on a HUD object: its scale goes from what it is when the tween is
/// first made up to <see cref="shownScale"/>. Played forwards it shows the object, backwards it
/// hides it again; the tween is kept after it ends so it can be played again.
/// </summary>
public sealed class UIScaleTween : Component
{
    public float shownScale = 1f;
    public float duration = 0.18f;
    public Ease ease = Ease.OutBack;

    private Tween? _tween;

    /// <summary>The kept tween, made (paused at its start) the first time it is asked for.</summary>
    public Tween Tween
    {
        get
        {
            if (_tween == null || !_tween.IsActive)
                _tween = Transform.TweenScale(shownScale, duration).SetEase(ease).SetAutoKill(false).SetLink(Object).Paused();
            return _tween;
        }
    }

    public void PlayForward() => Tween.PlayForward();
    public void PlayBackwards() => Tween.PlayBackwards();

    /// <summary>Whether the object is at least partly shown (its scale is above 0).</summary>
    public bool IsShown => Transform.LocalScale.X > 0f;

    internal static Vector3 Hidden => new(0f, 0f, 1f);
}
