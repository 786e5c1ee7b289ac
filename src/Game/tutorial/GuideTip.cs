using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// One tip of the lesson: its panel pops in when shown. The pop runs on real time, so a tip shown
/// as the game freezes still comes in.
/// </summary>
public class GuideTip : Component
{
    /// <summary>What pops (the panel); the tip's own object when not set.</summary>
    public Transform? panel;

    public const float PopDuration = 0.35f;

    private Tween? _pop;

    public void Pop()
    {
        var t = panel ?? Transform;
        _pop?.Kill();
        t.LocalScale = new Vector3(0.85f, 0.85f, 1);
        _pop = t.TweenScale(1f, PopDuration).SetEase(Ease.OutBack).SetRealTime().SetLink(Object);
    }
}
