using System.Collections;
using Engine;

namespace Orbek;

/// <summary>
/// The pulse that runs over the main menu's buttons one after another: each grows to 1.1 over
/// a second and shrinks back while the next one grows. The first wave comes 2 s after the menu
/// starts, then one every (number of buttons + 2) seconds.
/// </summary>
public sealed class UIMainButtonController : Component
{
    public Transform[] btn_transforms = [];

    /// <summary>The buttons' show animations (played forwards to show them, backwards to hide).</summary>
    public Tween[] allTween = [];

    public const float PulseScale = 1.1f;

    /// <summary>Waves started so far (for tests and the dump).</summary>
    public int waves;

    private TimedRoutine? _wave;

    protected override void OnStarted() => Schedule();

    private void Schedule()
    {
        CancelInvoke();
        InvokeRepeating(PlayTween, 2f, btn_transforms.Length + 2f);
    }

    /// <summary>One pulse wave over the buttons.</summary>
    public void PlayTween()
    {
        StopRoutine(_wave);
        _wave = StartRoutine(Wave());
    }

    private IEnumerator Wave()
    {
        waves++;
        for (int i = 0; i < btn_transforms.Length; i++)
        {
            var t = btn_transforms[i];
            if (i == 0) t.TweenScale(PulseScale, 1f).SetLink(t.Object);
            yield return new WaitSeconds(1f);
            t.TweenScale(1f, 1f).SetLink(t.Object);
            if (i + 1 < btn_transforms.Length) btn_transforms[i + 1].TweenScale(PulseScale, 1f).SetLink(btn_transforms[i + 1].Object);
        }
    }

    public void PlayForward()
    {
        Schedule();
        foreach (var t in allTween) t.PlayForward();
    }

    public void PlayBackward()
    {
        CancelInvoke();
        StopRoutine(_wave);
        foreach (var t in allTween) t.PlayBackwards();
        foreach (var t in btn_transforms) t.LocalScale = new System.Numerics.Vector3(0, 0, 1);
    }
}
