using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The health pack and what comes with it: the pack template (a white medical crate with a red
/// cross and a green glow, falling under a little parachute), the burst of light at the fighter
/// who takes it, its chime, and the scene's supply manager. Packs sit on their own collision layer
/// that meets the floor, the walls, the fighters and other packs (they stack), but no hit area.
/// </summary>
public static class SupplyContent
{
    public const string HealthPackTemplate = "Supply/HealthPack";
    public const string HealBurstTemplate = "Effect/HealBurst";
    public const string PickupSound = "Sound/Pickup";

    /// <summary>The collision layer of the packs.</summary>
    public const string SupplyLayer = "Supply";
    /// <summary>The object tag of a pack.</summary>
    public const string SupplyTag = "Supplies";

    /// <summary>The pack's box (its origin at the bottom centre).</summary>
    public static readonly Vector2 PackSize = new(0.7f, 0.6f);

    private static readonly Color Cross = Color.Hex("#E8283A");
    private static readonly Color Heal = Color.Hex("#5BE37D");

    // Made once for the process, like the synthesiser's clips: the first pickup of a match would
    // otherwise synthesise it in the middle of the fight.
    private static readonly Lazy<SoundClip> s_pickupClip = new(() => new SoundClip(PickupSound, Chime()));

    public static void Register(AssetRegistry assets)
    {
        assets.Register(PickupSound, () => s_pickupClip.Value);
        assets.Register(HealBurstTemplate, () => new Template("HealBurst", BuildBurst));
        assets.Register(HealthPackTemplate, () => new Template("HealthPack", () => BuildPack(assets)));
    }

    /// <summary>Packs meet the floor, the walls, the fighters and each other; hit areas never see them.</summary>
    public static void SetupCollisionLayers(PhysicsWorld physics)
    {
        ArgumentNullException.ThrowIfNull(physics);
        ActorEventTrigger.SetupCollisionLayers(physics);
        int supply = Layers.Get(SupplyLayer);
        physics.SetLayerCollision(supply, Layers.Get(Tag.Ground), true);
        physics.SetLayerCollision(supply, Layers.Get(Actor.WallLayer), true);
        physics.SetLayerCollision(supply, Layers.Get(Actor.FighterLayer), true);
        physics.SetLayerCollision(supply, supply, true);
    }

    /// <summary>The scene's supply manager, holding the pack template (spawn it with the battle scene).</summary>
    public static SceneObject BuildManager(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var assets = runtime.Assets;
        if (!assets.Contains(HealthPackTemplate)) Register(assets);
        SetupCollisionLayers(runtime.Physics);
        var obj = new SceneObject("SupplyManager");
        obj.Add(new SupplyManager
        {
            supplies = assets.Load<Template>(HealthPackTemplate),
            pickupEffect = assets.TryLoad<Template>(HealBurstTemplate),
        });
        return obj;
    }

    // ---- the pack ----------------------------------------------------------------------------

    private static SceneObject BuildPack(AssetRegistry assets)
    {
        var obj = new SceneObject("HealthPack") { Tag = SupplyTag, Layer = Layers.Get(SupplyLayer) };
        obj.Add(new Body { GravityScale = 1f, Friction = 4f, Mass = 0.2f });
        obj.Add(new BoxCollider { Size = PackSize, Offset = new Vector2(0, PackSize.Y * 0.5f) });
        obj.Add(new Supplies
        {
            pickupClip = assets.TryLoad<SoundClip>(PickupSound),
            pickupEffect = assets.TryLoad<Template>(HealBurstTemplate),
        });

        var glow = obj.CreateChild(Supplies.GlowChild);
        glow.Transform.LocalPosition = new Vector3(0, PackSize.Y * 0.5f, 0);
        glow.Add(new SpriteRenderer { Sprite = GlowSprite(), Color = Heal.WithAlpha(0.6f), SortingLayer = "Default", SortingOrder = 0 });

        // The picture swings about the crate's centre while the pack hangs under its parachute.
        var art = obj.CreateChild(Supplies.ArtChild);
        art.Transform.LocalPosition = new Vector3(0, PackSize.Y * 0.5f, 0);
        art.CreateChild("crate").Add(new SpriteRenderer { Sprite = CrateSprite(), SortingLayer = "Default", SortingOrder = 2 });
        var chute = art.CreateChild(Supplies.ParachuteChild);
        chute.Add(new SpriteRenderer { Sprite = ParachuteSprite(), SortingLayer = "Default", SortingOrder = 1 });
        return obj;
    }

    /// <summary>Green sparkles rising from the fighter who took a pack.</summary>
    private static SceneObject BuildBurst()
    {
        var obj = new SceneObject("HealBurst");
        obj.Add(new AutoDestroy { time = 1.2f });
        var sparks = obj.CreateChild("sparks");
        sparks.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        sparks.Add(new ParticleEmitter
        {
            Capacity = 48, Rate = 0,
            StartColor = new Color(0.85f, 1f, 0.88f, 1f), EndColor = Heal.WithAlpha(0),
            StartSize = 0.16f, EndSize = 0.04f, LifetimeMin = 0.5f, LifetimeMax = 1f,
            SpeedMin = 1.2f, SpeedMax = 3.2f, Direction = 90, Spread = 70, Gravity = -1.5f, Drag = 1.8f,
            ShapeRadius = 0.45f, Shape = ParticleShape.Square, SortingLayer = "Effects", SortingOrder = 2,
        });
        sparks.Add(new AutoEmit { count = 32, rate = 5f });
        return obj;
    }

    // ---- pictures -----------------------------------------------------------------------------

    private const float Ppu = 100;

    /// <summary>A white crate with rounded corners, a dark rim, a red cross and a bright corner shine.</summary>
    private static Sprite CrateSprite() => HudArt.Cached("supply.crate", name =>
    {
        const int w = 76, h = 64;
        var c = new PixelCanvas(w, h);
        Vector2[] outer = RoundedBox(1, 4, w - 2, h - 5, 9);
        Vector2[] inner = RoundedBox(4, 7, w - 8, h - 11, 7);
        c.Polygon(outer, Color.Hex("#2A2F3A"));
        c.Polygon(inner, Color.White, (x, y) =>
        {
            float v = y / (float)h;
            float l = 1f - 0.22f * v;
            return new Color(0.96f * l, 0.97f * l, 1f * l, 1);
        });
        // The lid's seam and the handle on top.
        c.Rect(4, 18, w - 8, 2, Color.Hex("#C9CED8"));
        c.Rect(28, 0, 20, 6, Color.Hex("#2A2F3A"));
        c.Rect(31, 2, 14, 3, Color.Hex("#8A93A3"));
        // The cross, with a light edge.
        c.Rect(30, 22, 16, 34, Color.Hex("#FFD5D8"));
        c.Rect(21, 31, 34, 16, Color.Hex("#FFD5D8"));
        c.Rect(32, 24, 12, 30, Cross);
        c.Rect(23, 33, 30, 12, Cross);
        c.Glow(new Vector2(18, 14), 9, new Color(1, 1, 1, 0.8f));
        return c.ToSprite(name, new Vector2(0.5f, 0.5f), Ppu);
    });

    /// <summary>A canopy in the heal green with white panels, and its four cords down to the crate.</summary>
    private static Sprite ParachuteSprite() => HudArt.Cached("supply.parachute", name =>
    {
        const int w = 124, h = 120;
        var c = new PixelCanvas(w, h);
        // Cords meet the crate's top corners (the crate's centre is the sprite's pivot).
        var cord = new Color(0.92f, 0.94f, 0.98f, 0.9f);
        c.Line(new Vector2(6, 42), new Vector2(40, 88), 1.6f, cord);
        c.Line(new Vector2(44, 44), new Vector2(56, 88), 1.4f, cord);
        c.Line(new Vector2(80, 44), new Vector2(68, 88), 1.4f, cord);
        c.Line(new Vector2(118, 42), new Vector2(84, 88), 1.6f, cord);
        var dome = new List<Vector2>();
        // Over the top from right to left, then the scalloped lower edge back to the right.
        dome.AddRange(PixelCanvas.Arc(new Vector2(62, 42), 60, 38, 0, 180, 24));
        for (int i = 0; i < 5; i++)
        {
            dome.Add(new Vector2(2 + 24 * i + 12, 46));
            dome.Add(new Vector2(2 + 24 * (i + 1), 42));
        }
        var domeArr = dome.ToArray();
        c.Polygon(domeArr, Heal, (x, y) =>
        {
            int panel = (int)((x - 2) / 24);
            bool light = panel % 2 == 1;
            float shade = 1.05f - 0.35f * (y / 46f);
            var b = light ? new Color(0.93f, 1f, 0.95f, 1) : Heal;
            return new Color(b.R * shade, b.G * shade, b.B * shade, 1);
        });
        c.Stroke(PixelCanvas.Arc(new Vector2(62, 42), 60, 38, 0, 180, 24), 1.5f, Color.Hex("#1F7A3C"));
        return c.ToSprite(name, new Vector2(0.5f, 1 - 118f / h), Ppu);
    });

    /// <summary>A soft round glow (white, tinted by the renderer).</summary>
    private static Sprite GlowSprite() => HudArt.Cached("supply.glow", name =>
    {
        const int size = 150;
        return Sprite.Paint(name, size, size, (x, y) =>
        {
            float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
            float a = Math.Clamp(1 - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
            return new Color(1, 1, 1, a * a * a);
        }, new Vector2(0.5f, 0.5f), Ppu);
    });

    private static Vector2[] RoundedBox(float x, float y, float w, float h, float r)
    {
        var pts = new List<Vector2>();
        // Arc angles run counter-clockwise on screen: top-right, top-left, bottom-left, bottom-right.
        pts.AddRange(PixelCanvas.Arc(new Vector2(x + w - r, y + r), r, r, 0, 90, 5));
        pts.AddRange(PixelCanvas.Arc(new Vector2(x + r, y + r), r, r, 90, 180, 5));
        pts.AddRange(PixelCanvas.Arc(new Vector2(x + r, y + h - r), r, r, 180, 270, 5));
        pts.AddRange(PixelCanvas.Arc(new Vector2(x + w - r, y + h - r), r, r, 270, 360, 5));
        return pts.ToArray();
    }

    // ---- sound ---------------------------------------------------------------------------------

    /// <summary>Three quick rising bell notes over a soft shimmer.</summary>
    private static float[] Chime()
    {
        const int rate = 22050;
        var s = new float[(int)(rate * 0.7f)];
        float[] notes = [784f, 988f, 1319f];
        for (int n = 0; n < notes.Length; n++)
        {
            int start = (int)(rate * 0.07f * n);
            for (int i = start; i < s.Length; i++)
            {
                float t = (i - start) / (float)rate;
                float env = MathF.Min(1, t * 300) * MathF.Exp(-t * 6f);
                float f = notes[n];
                s[i] += env * 0.3f * (MathF.Sin(MathF.Tau * f * t) + 0.35f * MathF.Sin(MathF.Tau * f * 2.0f * t) + 0.12f * MathF.Sin(MathF.Tau * f * 3.01f * t));
            }
        }
        float peak = 0;
        foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 0) for (int i = 0; i < s.Length; i++) s[i] *= 0.7f / peak;
        return s;
    }
}
