using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>The "+1" shown at a passed gap: it rises and fades over its short life.</summary>
public sealed class RunnerPlusOne : ShapeRenderer, IPooledEffect
{
    public float life = 0.4f;
    private float _age;

    public RunnerPlusOne() => SortingLayer = "Effects";

    protected override void OnStarted() => _age = 0; // again on every reuse

    protected override void OnFrame() => _age += Time.DeltaTime;

    protected override void DrawShapes(Painter painter)
    {
        float k = Math.Clamp(_age / life, 0, 1);
        var at = new Vector2(-0.35f, 0.2f + k * 0.8f);
        painter.Text("+1", at + new Vector2(0.04f, -0.05f), 0.75f, new Color(0, 0, 0, 0.5f * (1 - k)));
        painter.Text("+1", at, 0.75f, Color.Hex("#4BFFB0").WithAlpha(1 - k * k));
    }
}
