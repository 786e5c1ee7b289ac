using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>Breathes its object's scale and its picture's alpha on real time: "look here", even while the game stands frozen.</summary>
public class GuidePulse : Component
{
    public float period = 1.1f;
    public float grow = 0.12f;

    private UiGraphic? _graphic;

    protected override void OnCreated() => _graphic = GetComponent<UiGraphic>();

    protected override void OnFrame()
    {
        float k = 0.5f + 0.5f * MathF.Sin(Time.RealTime * MathF.Tau / period);
        float s = 1 + grow * k;
        Transform.LocalScale = new Vector3(s, s, 1);
        if (_graphic != null) _graphic.Color = _graphic.Color.WithAlpha(0.45f + 0.55f * k);
    }
}
