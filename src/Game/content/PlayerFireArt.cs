using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>The look of skill 1's fire: tongues of flame licking back from a glowing burst, grown in at once and fading at the end of its <see cref="PlayerFire"/> flight.</summary>
public sealed class PlayerFireArt : ShapeRenderer
{
    public static readonly Color Outer = new(1f, 0.28f, 0.08f, 0.85f);
    public static readonly Color Middle = new(1f, 0.6f, 0.12f, 0.9f);
    public static readonly Color Inner = new(1f, 0.95f, 0.6f, 1f);

    private PlayerFire? _flight;

    public PlayerFireArt() => SortingLayer = "Effects";

    protected override void OnCreated() => _flight = GetComponent<PlayerFire>();

    protected override void DrawShapes(Painter painter)
    {
        var flight = _flight;
        if (flight == null) return;
        float age = flight.Age, life = flight.life;
        float t = age / life;
        if (t >= 1) return;
        float grow = MathF.Min(1, age / 0.08f);
        float fade = t < 0.7f ? 1 : 1 - (t - 0.7f) / 0.3f;
        float f = flight.direction;
        // Tongues lick backwards from the front of the burst.
        for (int i = 0; i < 5; i++)
        {
            float flicker = MathF.Sin(age * 37 + i * 1.7f) * 0.08f;
            float y = 0.35f + i * 0.28f + flicker;
            float len = (0.9f + 0.35f * MathF.Sin(age * 23 + i * 2.3f)) * grow;
            var front = new Vector2(f * 0.5f, y);
            var back = new Vector2(-f * len, y + 0.12f + flicker);
            float h = 0.2f + 0.05f * (2 - MathF.Abs(i - 2));
            painter.Triangle(front + new Vector2(0, h), front - new Vector2(0, h), back, Outer.WithAlpha(Outer.A * fade));
        }
        painter.Ellipse(new Vector2(f * 0.15f, 0.9f), 0.62f * grow, 0.72f * grow, Outer.WithAlpha(0.7f * fade));
        painter.Ellipse(new Vector2(f * 0.25f, 0.9f), 0.46f * grow, 0.55f * grow, Middle.WithAlpha(Middle.A * fade));
        painter.Ellipse(new Vector2(f * 0.34f, 0.88f), 0.26f * grow, 0.32f * grow, Inner.WithAlpha(fade));
    }
}
