using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// A boss's skill effect, drawn in the boss's own frame (x forwards) for a short time after its
/// object is switched on by the skill clip. Each boss has its own shape and colours.
/// </summary>
public sealed class BossSkillFx : ShapeRenderer
{
    public BossSkillKind Kind;
    public Color Core = Color.White;
    public Color Glow = Color.Hex("#FFB23F");
    /// <summary>Seconds the effect shows after it is switched on.</summary>
    public float Duration = 0.8f;
    /// <summary>Multiplies the sizes (bigger bosses, bigger effects).</summary>
    public float Size = 1f;

    private float _age;

    public BossSkillFx() => SortingLayer = "Effects";

    public float Age => _age;

    protected override void OnEnabled() => _age = 0;

    protected override void OnFrame() => _age += Time.DeltaTime;

    protected override void DrawShapes(Painter painter)
    {
        float t = _age / Duration;
        if (t >= 1) return;
        switch (Kind)
        {
            case BossSkillKind.ChiWave: ChiWave(painter, t); break;
            case BossSkillKind.Whirlwind: Whirlwind(painter, t); break;
            case BossSkillKind.Crescent: Crescent(painter, t); break;
            case BossSkillKind.GroundShock: GroundShock(painter, t); break;
            case BossSkillKind.Lance: Lance(painter, t); break;
            case BossSkillKind.HellBurst: HellBurst(painter, t); break;
        }
    }

    private static float FadeOut(float t, float from) => t < from ? 1 : 1 - (t - from) / (1 - from);

    /// <summary>A pulsing ball of force with rings trailing behind it (the object itself flies).</summary>
    private void ChiWave(Painter p, float t)
    {
        float fade = FadeOut(t, 0.8f);
        float pulse = 1 + 0.12f * MathF.Sin(_age * 40);
        for (int i = 3; i >= 1; i--)
        {
            float x = -0.35f * i * Size;
            p.Ellipse(new Vector2(x, 0), 0.16f * Size, (0.55f - 0.08f * i) * Size, Glow.WithAlpha(0.45f * fade / i), 16);
        }
        p.Circle(Vector2.Zero, 0.62f * Size * pulse, Glow.WithAlpha(0.3f * fade));
        p.Circle(Vector2.Zero, 0.42f * Size * pulse, Glow.WithAlpha(0.75f * fade));
        p.Circle(new Vector2(0.06f, 0), 0.24f * Size, Core.WithAlpha(fade));
    }

    /// <summary>Three blades of wind spinning round the monk.</summary>
    private void Whirlwind(Painter p, float t)
    {
        float fade = MathF.Min(1, t * 8) * FadeOut(t, 0.75f);
        var centre = new Vector2(0, 1.0f * Size);
        for (int k = 0; k < 3; k++)
        {
            float start = _age * 900 + k * 120;
            float r = (1.25f + 0.2f * k) * Size;
            Arc(p, centre, r, r * 0.55f, start, start + 80, 0.14f * Size, (k == 1 ? Core : Glow).WithAlpha(0.7f * fade));
        }
        p.Ellipse(new Vector2(0, 0.05f), 1.7f * Size, 0.16f * Size, Glow.WithAlpha(0.25f * fade), 24);
    }

    /// <summary>A wide flat crescent cut in front.</summary>
    private void Crescent(Painter p, float t)
    {
        float grow = MathF.Min(1, t * 5);
        float fade = FadeOut(t, 0.35f);
        var centre = new Vector2(0.2f * Size, 1.0f * Size);
        Arc(p, centre, 2.2f * Size, 0.9f * Size, -80, -80 + 150 * grow, 0.22f * Size, Glow.WithAlpha(0.8f * fade));
        Arc(p, centre, 2.15f * Size, 0.86f * Size, -70, -70 + 135 * grow, 0.09f * Size, Core.WithAlpha(fade));
    }

    /// <summary>Rock spikes bursting out of the floor one after another, ahead of the brute.</summary>
    private void GroundShock(Painter p, float t)
    {
        float fade = FadeOut(t, 0.6f);
        const int spikes = 9;
        p.Line(new Vector2(0.6f * Size, 0.02f), new Vector2((0.6f + 3.6f * MathF.Min(1, t * 3)) * Size, 0.02f), 0.06f, Glow.WithAlpha(fade));
        for (int i = 0; i < spikes; i++)
        {
            float born = i * 0.035f / Duration;
            if (t < born) break;
            float k = MathF.Min(1, (t - born) * 12);
            float x = (0.8f + i * 0.42f) * Size;
            float h = (0.5f + 0.35f * ((i * 7) % 3) / 2f) * Size * k;
            float w = 0.2f * Size;
            p.Triangle(new Vector2(x - w, 0), new Vector2(x + w, 0), new Vector2(x + w * 0.2f, h), Core.WithAlpha(fade));
            p.Triangle(new Vector2(x - w * 0.4f, 0), new Vector2(x + w * 0.5f, 0), new Vector2(x + w * 0.1f, h * 0.7f), Glow.WithAlpha(0.8f * fade));
        }
    }

    /// <summary>A lance of light driven straight out from the spear's tip.</summary>
    private void Lance(Painter p, float t)
    {
        float reach = MathF.Min(1, t * 6);
        float fade = FadeOut(t, 0.4f);
        float y = 1.2f * Size, x0 = 0.9f * Size, x1 = x0 + 3.6f * Size * reach;
        p.Line(new Vector2(x0, y), new Vector2(x1, y), 0.32f * Size, Glow.WithAlpha(0.35f * fade));
        p.Line(new Vector2(x0, y), new Vector2(x1, y), 0.12f * Size, Core.WithAlpha(fade));
        float s = 0.26f * Size;
        Span<Vector2> head = stackalloc Vector2[4];
        head[0] = new Vector2(x1 + 2 * s, y); head[1] = new Vector2(x1, y + s); head[2] = new Vector2(x1 - s, y); head[3] = new Vector2(x1, y - s);
        p.Polygon(head, Core.WithAlpha(fade));
    }

    /// <summary>A ring of dark fire and a shock wave on the floor where the demon lands.</summary>
    private void HellBurst(Painter p, float t)
    {
        float fade = FadeOut(t, 0.4f);
        float spread = 0.4f + 2.2f * MathF.Sqrt(t);
        p.Ellipse(new Vector2(0.3f * Size, 0.04f), spread * Size, 0.2f * Size, Core.WithAlpha(0.5f * fade), 28);
        const int flames = 10;
        for (int i = 0; i < flames; i++)
        {
            float u = (i + 0.5f) / flames * 2 - 1;
            float x = (0.3f + u * spread) * Size;
            float h = (1.1f - 0.6f * MathF.Abs(u)) * Size * (1 - t * 0.6f) * (0.8f + 0.2f * MathF.Sin(_age * 30 + i));
            float w = 0.18f * Size;
            p.Triangle(new Vector2(x - w, 0), new Vector2(x + w, 0), new Vector2(x + u * 0.2f, h), Glow.WithAlpha(0.85f * fade));
            p.Triangle(new Vector2(x - w * 0.5f, 0), new Vector2(x + w * 0.5f, 0), new Vector2(x, h * 0.55f), Core.WithAlpha(fade));
        }
    }

    /// <summary>An elliptic arc drawn as a chain of short quads (each one convex).</summary>
    private static void Arc(Painter p, Vector2 c, float rx, float ry, float fromDeg, float toDeg, float width, Color color)
    {
        const int segments = 12;
        Span<Vector2> quad = stackalloc Vector2[4];
        float step = (toDeg - fromDeg) / segments;
        for (int i = 0; i < segments; i++)
        {
            float a0 = (fromDeg + i * step) * MathF.PI / 180f, a1 = (fromDeg + (i + 1) * step) * MathF.PI / 180f;
            // Thin at both ends, thickest in the middle.
            float w0 = width * MathF.Sin(MathF.PI * i / segments), w1 = width * MathF.Sin(MathF.PI * (i + 1) / segments);
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            quad[0] = c + new Vector2(d0.X * rx, d0.Y * ry) * 1f + d0 * (w0 * 0.5f);
            quad[1] = c + new Vector2(d1.X * rx, d1.Y * ry) + d1 * (w1 * 0.5f);
            quad[2] = c + new Vector2(d1.X * rx, d1.Y * ry) - d1 * (w1 * 0.5f);
            quad[3] = c + new Vector2(d0.X * rx, d0.Y * ry) - d0 * (w0 * 0.5f);
            p.Polygon(quad, color);
        }
    }
}
