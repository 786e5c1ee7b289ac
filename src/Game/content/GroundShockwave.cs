using System.Numerics;
using Engine;
using static Orbek.FighterClips;

namespace Orbek;

/// <summary>
/// Skill 3's shockwave: from the slam point a crack runs ahead along the ground, throwing up
/// rock shards and a wall of light where its front passes, with a ring of dust round the blade.
/// </summary>
public sealed class GroundShockwave : ShapeRenderer
{
    public float Reach = 5.5f;
    public float Travel = 0.3f;
    public float Life = 0.5f;
    public Color Light = new(1f, 0.86f, 0.35f, 0.85f);
    public Color Rock = Color.Hex("#6B5A48");
    public Color RockLit = Color.Hex("#B89468");

    private float _age;

    public GroundShockwave() => SortingLayer = "Effects";

    protected override void OnEnabled() => _age = 0;
    protected override void OnFrame() => _age += Time.DeltaTime;

    protected override void DrawShapes(Painter painter)
    {
        if (_age >= Life) return;
        float u = MathF.Min(1, _age / Travel);
        float front = 0.4f + (Reach - 0.4f) * (1 - (1 - u) * (1 - u));
        float fade = 1 - _age / Life;

        // The ring round the impact point.
        float ring = 0.3f + 1.6f * MathF.Sqrt(MathF.Min(1, _age / 0.25f));
        painter.Ellipse(new Vector2(0.6f, 0.02f), ring, ring * 0.22f, Light.WithAlpha(0.5f * fade), 28);
        painter.Ellipse(new Vector2(0.6f, 0.02f), ring * 0.7f, ring * 0.14f, new Color(1, 1, 1, 0.6f * fade), 24);

        // The glowing crack along the ground.
        painter.Line(new Vector2(0.5f, 0.02f), new Vector2(front, 0.02f), 0.07f, Light.WithAlpha(Light.A * fade));

        // Shards: each rises as the front reaches it and sinks back.
        for (int i = 0; i < 9; i++)
        {
            float x = 0.9f + i * (Reach - 0.9f) / 8f;
            if (x > front) break;
            float since = (front - x) / (Reach / Travel) + MathF.Max(0, _age - Travel) ;
            float rise = MathF.Max(0, 1 - MathF.Abs(since - 0.08f) / 0.16f);
            float h = (0.35f + 0.25f * ((i * 37) % 5) / 4f) * rise;
            if (h <= 0.01f) continue;
            float w = 0.16f + 0.05f * (i % 3);
            painter.Triangle(new Vector2(x - w, 0), new Vector2(x + w, 0), new Vector2(x + w * 0.3f, h), Rock);
            painter.Triangle(new Vector2(x - w * 0.2f, 0), new Vector2(x + w, 0), new Vector2(x + w * 0.3f, h), RockLit);
        }

        // The wall of light at the front.
        float wall = 1.6f * fade;
        painter.Triangle(new Vector2(front - 0.22f, 0), new Vector2(front + 0.22f, 0), new Vector2(front, wall), Light.WithAlpha(0.8f * fade));
        painter.Triangle(new Vector2(front - 0.08f, 0), new Vector2(front + 0.08f, 0), new Vector2(front, wall * 0.8f), new Color(1, 1, 1, 0.9f * fade));
    }
}
