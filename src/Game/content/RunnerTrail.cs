/*
 * Draws four white streaks on each call from nothing but the clock and the run controller's scroll
 * speed, so no state is kept between frames.
 */
using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>Speed streaks behind the flying runner, longer the faster the run scrolls.</summary>
public sealed class RunnerTrail : ShapeRenderer
{
    public RunnerTrail() => SortingLayer = "Effects";

    protected override void DrawShapes(Painter painter)
    {
        float t = Object.Runtime != null ? Time.Time : 0;
        float speed = RunGameController.Instance?.rollSpeed ?? RunGameController.StartRollSpeed;
        float length = 0.6f + speed * 0.06f;
        for (int i = 0; i < 4; i++)
        {
            float y = -0.3f + i * 0.2f;
            float flicker = 0.5f + 0.5f * MathF.Sin(t * 23 + i * 2.1f);
            float x0 = -0.9f - 0.15f * i;
            // Flicker stays within 0 to 1, so each streak varies between 60 and 100 percent of the
            // length.
            painter.Line(new Vector2(x0, y), new Vector2(x0 - length * (0.6f + 0.4f * flicker), y), 0.06f, new Color(1, 1, 1, 0.25f + 0.3f * flicker));
        }
    }
}
