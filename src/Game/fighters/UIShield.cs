using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>A handler of <see cref="UIShield.OnShieldBreak"/>.</summary>
public delegate void ShieldEvent();

/// <summary>
/// The HUD gauge of the boss's shield, in the strip under the boss's bar: a shield emblem (child
/// "shield") beside a segmented, glowing bar (child "bar"). Hits on the shield drain the bar, a
/// pale trail follows the drain and hairline cracks spread over the emblem as it wears down. When
/// the shield breaks the gauge flashes white, shards fly off the emblem, the emblem blinks grey and
/// stays grey under the shattered mark (child "wrong").
/// <para>
/// The boss drives it: <see cref="SetBar"/> with its full shield when it starts and after every
/// hit the shield absorbs, <see cref="Breake"/> when the shield reaches 0. The tutorial restores it
/// with <see cref="Reset"/>.
/// </para>
/// </summary>
public class UIShield : Component, IStateSource
{
    public const string IconChild = "shield";
    public const string BarChild = "bar";
    public const string WrongChild = "wrong";
    public const string TrailChild = "trail";
    public const string GlowChild = "glow";
    public const string CracksChild = "cracks";
    public const string FlashChild = "flash";
    public const string ShineChild = "shine";
    public const string ShardChild = "shard";
    public const int ShardCount = 6;

    /// <summary>The colour the emblem blinks to and keeps once the shield is broken.</summary>
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color FillColor = Color.Hex("#6FE3FF");
    public static readonly Color TrailColor = Color.Hex("#E9FBFF");

    /// <summary>Seconds of one half of the emblem's blink, and how many halves it has.</summary>
    public const float FlashDuration = 0.1f;
    public const int FlashLoops = 7;

    /// <summary>How long the white flash over the gauge and the flying shards last.</summary>
    public const float BurstDuration = 0.45f;
    /// <summary>Fraction of the gauge the trail catches up with per second, after a short hold.</summary>
    public const float TrailSpeed = 1.2f, TrailHold = 0.25f;


    /// <summary>The emblem (child "shield").</summary>
    public UiImage? Icon;
    /// <summary>The fill of the gauge (child "bar").</summary>
    public UiImage? bar;
    /// <summary>The shattered mark over the emblem once the shield is broken (child "wrong").</summary>
    public SceneObject? wrong;

    public UiImage? trail;
    public UiImage? glow;
    public UiImage? cracks;
    public UiImage? flash;
    /// <summary>A bright band that sweeps along the filled part of the bar now and then.</summary>
    public UiImage? shine;
    /// <summary>The emblem with its cracks and mark (pops when the shield bursts).</summary>
    public Transform? emblem;
    public readonly List<UiImage> shards = new(ShardCount);

    /// <summary>Raised when the shield breaks.</summary>
    public event ShieldEvent? OnShieldBreak;

    private Tween? _blink;
    private float _trailHold;
    private float _burst = -1;     // seconds since the break burst began; negative when none runs
    private Vector2[] _shardHome = [];
    private Vector2[] _shardFly = [];
    private bool _broken;
    private UiRect? _shineRect, _barRect;
    private Action<StatChange>? _onShield;
    private Action<Actor>? _onBroken;

    /// <summary>The scene's shield gauge (searched for when the kept one is gone).</summary>
    public static UIShield? share => SharedInstance<UIShield>.Find();

    /// <summary>Whether the broken look (grey emblem, mark) is showing.</summary>
    public bool IsBroken => _broken;

    /// <summary>The fraction the bar shows (0 to 1).</summary>
    public float Fill => bar?.FillAmount ?? 0;

    protected override void OnCreated()
    {
        SharedInstance<UIShield>.Keep(this);
        emblem ??= FindChild("emblem")?.Transform;
        Icon ??= FindChild("emblem/" + IconChild)?.GetComponent<UiImage>();
        bar ??= FindChild(BarChild)?.GetComponent<UiImage>();
        wrong ??= FindChild("emblem/" + WrongChild);
        trail ??= FindChild(TrailChild)?.GetComponent<UiImage>();
        glow ??= FindChild(GlowChild)?.GetComponent<UiImage>();
        cracks ??= FindChild("emblem/" + CracksChild)?.GetComponent<UiImage>();
        flash ??= FindChild(FlashChild)?.GetComponent<UiImage>();
        shine ??= FindChild(ShineChild)?.GetComponent<UiImage>();
        _shineRect = shine?.GetComponent<UiRect>();
        _barRect = bar?.GetComponent<UiRect>();
        wrong?.SetActive(false);

        _shardHome = new Vector2[shards.Count];
        _shardFly = new Vector2[shards.Count];
        for (int i = 0; i < shards.Count; i++)
        {
            var rect = shards[i].GetComponent<UiRect>();
            _shardHome[i] = rect?.Position ?? Vector2.Zero;
            float angle = MathF.PI * 2 * i / shards.Count + 0.4f;
            _shardFly[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (46 + 10 * (i % 3));
            shards[i].Object.SetActive(false);
        }
        if (flash != null) flash.Color = flash.Color.WithAlpha(0);
        UpdateCracks();
    }

    protected override void OnEnabled()
    {
        var events = FightEvents.Of(Runtime);
        events.ShieldChanged.Add(_onShield ??= OnShieldChanged);
        events.ShieldBroken.Add(_onBroken ??= OnBroken);
    }

    protected override void OnDisabled()
    {
        var events = FightEvents.Of(Runtime);
        events.ShieldChanged.Remove(_onShield);
        events.ShieldBroken.Remove(_onBroken);
    }

    private void OnShieldChanged(StatChange shield) => SetBar(shield.Value, shield.Full);

    private void OnBroken(Actor boss) => Breake();

    /// <summary>Shows <paramref name="hp"/> of <paramref name="startHP"/> shield points (a value below 0 shows empty).</summary>
    public void SetBar(float hp, float startHP)
    {
        if (!(startHP > 0) || !float.IsFinite(hp))
        {
            Log.Error($"{nameof(UIShield)}.{nameof(SetBar)}({hp}, {startHP}): the full shield must be a positive number; the gauge is left as it is");
            return;
        }
        float fill = Math.Clamp(hp / startHP, 0f, 1f);
        if (bar != null)
        {
            if (fill < bar.FillAmount) _trailHold = TrailHold;
            bar.FillAmount = fill;
        }
        if (trail != null && trail.FillAmount < fill) trail.FillAmount = fill;
        UpdateCracks();
    }

    /// <summary>The break display: the event, fill 0, the emblem blinking grey, then grey under the mark.</summary>
    public void Breake()
    {
        OnShieldBreak?.Invoke();
        if (bar != null) bar.FillAmount = 0;
        _trailHold = 0;
        UpdateCracks();
        StartBurst();
        _blink?.Kill();
        if (Icon == null) { ShowBroken(); return; }
        _blink = Icon.TweenColor(Grey, FlashDuration).SetEase(Ease.Linear).SetLoops(FlashLoops, LoopType.Yoyo).OnComplete(ShowBroken);
    }

    /// <summary>Full again: fill 1, white emblem, no mark.</summary>
    public void Reset()
    {
        _blink?.Kill();
        _blink = null;
        _broken = false;
        if (bar != null) bar.FillAmount = 1;
        if (trail != null) trail.FillAmount = 1;
        if (Icon != null) Icon.Color = Color.White;
        wrong?.SetActive(false);
        StopBurst();
        UpdateCracks();
    }

    protected override void OnFrame()
    {
        float dt = Time.UnscaledDeltaTime;
        if (trail != null && bar != null && trail.FillAmount > bar.FillAmount)
        {
            if (_trailHold > 0) _trailHold -= dt;
            else trail.FillAmount = MathF.Max(bar.FillAmount, trail.FillAmount - TrailSpeed * dt);
        }
        if (glow != null)
        {
            // A slow breathing glow while the shield stands; none once it is empty.
            float up = bar != null && bar.FillAmount > 0 ? 0.7f + 0.3f * MathF.Sin(Time.RealTime * 3.2f) : 0f;
            glow.Color = glow.Color.WithAlpha(up);
        }
        StepShine();
        if (_burst >= 0) StepBurst(dt);
    }

    /// <summary>Every two seconds a band of light runs over the filled cells, from the emblem outwards.</summary>
    private void StepShine()
    {
        if (shine == null || _shineRect == null || _barRect == null || bar == null) return;
        float fill = bar.FillAmount;
        float phase = Time.RealTime % 2f / 0.7f;
        if (fill <= 0 || phase >= 1) { shine.Color = shine.Color.WithAlpha(0); return; }
        var r = _barRect.Position;
        float w = _barRect.Size.X, band = _shineRect.Size.X;
        float right = r.X + w - band * 0.5f, left = r.X + w * (1 - fill) - band * 0.5f;
        _shineRect.Position = new Vector2(right + (left - right) * phase, _shineRect.Position.Y);
        shine.Color = shine.Color.WithAlpha(0.8f * MathF.Sin(phase * MathF.PI));
    }

    private void ShowBroken()
    {
        _blink = null;
        _broken = true;
        if (Icon != null) Icon.Color = Grey;
        wrong?.SetActive(true);
    }

    /// <summary>Hairline cracks on the emblem grow as the shield wears down (gone at full, hidden under the mark once broken).</summary>
    private void UpdateCracks()
    {
        if (cracks == null) return;
        float fill = bar?.FillAmount ?? 1;
        float a = fill >= 0.999f ? 0 : Math.Clamp((1.1f - fill) / 0.9f, 0.25f, 1f);
        cracks.Color = cracks.Color.WithAlpha(a);
    }

    private void StartBurst()
    {
        _burst = 0;
        for (int i = 0; i < shards.Count; i++) shards[i].Object.SetActive(true);
        StepBurst(0);
    }

    private void StopBurst()
    {
        _burst = -1;
        if (flash != null) flash.Color = flash.Color.WithAlpha(0);
        if (emblem != null) emblem.LocalScale = Vector3.One;
        for (int i = 0; i < shards.Count; i++) shards[i].Object.SetActive(false);
    }

    private void StepBurst(float dt)
    {
        _burst += dt;
        float t = _burst / BurstDuration;
        if (t >= 1) { StopBurst(); return; }
        if (flash != null) flash.Color = flash.Color.WithAlpha((1 - t) * (1 - t));
        if (emblem != null)
        {
            float pop = 1 + 0.4f * MathF.Sin(MathF.PI * MathF.Min(1, t * 2.2f));
            emblem.LocalScale = new Vector3(pop, pop, 1);
        }
        float ease = 1 - (1 - t) * (1 - t) * (1 - t);
        for (int i = 0; i < shards.Count; i++)
        {
            var shard = shards[i];
            var rect = shard.GetComponent<UiRect>();
            if (rect != null) rect.Position = _shardHome[i] + _shardFly[i] * ease + new Vector2(0, 40 * t * t);
            shard.Color = shard.Color.WithAlpha(1 - t);
        }
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["fill"] = Fill;
        state["broken"] = _broken;
    }

    // ---- building ------------------------------------------------------------------------

    /// <summary>Where the gauge sits in the boss bar group (group units, y down): under the HP bar, ending at the picture.</summary>
    public static readonly Vector2 GaugePosition = new(56, 100);
    public const float GaugeWidth = 286, GaugeHeight = 40;
    private const float IconW = 40, IconH = 46;
    private const float BarW = 232, BarH = 22;

    /// <summary>
    /// Builds the gauge as the child "Shield" of <paramref name="bossGroup"/> (the boss bar group of
    /// the HUD, which shows it only in single-player matches) and returns it.
    /// </summary>
    public static UIShield Build(SceneObject bossGroup)
    {
        ArgumentNullException.ThrowIfNull(bossGroup);
        var root = UiFactory.Node(bossGroup, "Shield", UiRect.At(GaugePosition.X, GaugePosition.Y, GaugeWidth, GaugeHeight));
        float barX = GaugeWidth - IconW - 6 - BarW, barY = (GaugeHeight - BarH) * 0.5f + 2;

        var gauge = new UIShield();
        const float rim = 7;
        gauge.glow = Image(root, GlowChild, UiRect.At(barX - rim, barY - rim, BarW + 2 * rim, BarH + 2 * rim),
            ShieldArt.Rim((int)BarW, (int)BarH, (int)rim), FillColor.WithAlpha(0.8f));
        Image(root, "back", UiRect.At(barX, barY, BarW, BarH), ShieldArt.Backing((int)BarW, (int)BarH), Color.White);
        var segments = ShieldArt.Segments((int)BarW - 8, (int)BarH - 6);
        gauge.trail = Image(root, TrailChild, UiRect.At(barX + 4, barY + 3, BarW - 8, BarH - 6), segments, TrailColor.WithAlpha(0.85f));
        gauge.bar = Image(root, BarChild, UiRect.At(barX + 4, barY + 3, BarW - 8, BarH - 6), segments, FillColor);
        gauge.trail.Origin = gauge.bar.Origin = FillOrigin.End;
        gauge.shine = Image(root, ShineChild, UiRect.At(barX + BarW - 30, barY + 3, 26, BarH - 6), ShieldArt.Shine(), new Color(1, 1, 1, 0));

        var label = UiFactory.Label(root, "label", UiRect.At(barX + 10, barY - 17, 90, 17), "SHIELD", 15, FillColor, HorizontalAlignment.Left);
        label.ShrinkToFit = false;

        float iconX = GaugeWidth - IconW;
        float iconY = (GaugeHeight - IconH) * 0.5f + 1;
        // The emblem group scales about its centre when the shield bursts.
        var emblem = UiFactory.Node(root, "emblem", UiRect.At(UiAnchor.TopLeft, iconX + IconW * 0.5f, iconY + IconH * 0.5f, IconW, IconH, UiAnchor.Center));
        gauge.emblem = emblem.Transform;
        gauge.Icon = Image(emblem, IconChild, UiRect.Fill(), ShieldArt.Emblem(), Color.White);
        gauge.cracks = Image(emblem, CracksChild, UiRect.Fill(), ShieldArt.Cracks(), new Color(1, 1, 1, 0));
        var mark = UiFactory.Node(emblem, WrongChild, UiRect.Fill(-7, -6, -7, -6));
        mark.Add(new UiImage { Sprite = ShieldArt.Shattered(), BlocksPointer = false });
        gauge.wrong = mark;

        for (int i = 0; i < ShardCount; i++)
        {
            var size = 9 + 3 * (i % 3);
            gauge.shards.Add(Image(root, ShardChild + i, UiRect.At(iconX + IconW * 0.5f - size * 0.5f, iconY + IconH * 0.5f - size * 0.5f, size, size),
                ShieldArt.Shard(i % 3), Color.White));
        }
        gauge.flash = Image(root, FlashChild, UiRect.At(barX - rim, barY - rim, BarW + 2 * rim, BarH + 2 * rim),
            ShieldArt.Solid((int)BarW, (int)BarH, (int)rim), new Color(1, 1, 1, 0));
        root.Add(gauge);
        return gauge;
    }

    private static UiImage Image(SceneObject parent, string name, UiRect rect, Sprite sprite, Color tint) =>
        UiFactory.Node(parent, name, rect).Add(new UiImage { Sprite = sprite, Color = tint, BlocksPointer = false, FillMethod = FillMethod.Horizontal });
}

/// <summary>The shield gauge's pictures, painted once per run.</summary>
internal static class ShieldArt
{
    private static readonly Color Steel = Color.Hex("#BFEFFF");
    private static readonly Color Deep = Color.Hex("#1C6E8C");
    private static readonly Color Edge = Color.Hex("#F4FDFF");

    /// <summary>Ten slanted cells with small gaps, white with a bright top line (tinted by the image).</summary>
    public static Sprite Segments(int w, int h) => HudArt.Cached($"hud.shield.segments.{w}x{h}", name =>
    {
        const int cells = 10;
        float slant = HudArt.Slope * h, cell = (w - slant) / cells, gap = 3;
        return Sprite.Paint(name, w, h, (x, y) =>
        {
            // Lean each cell like the other bars on the right side.
            float sx = x + 0.5f - slant * (y + 0.5f) / h, sw = w - slant;
            float inCell = sx % cell;
            if (sx < 0 || sx > sw || inCell < gap * 0.5f || inCell > cell - gap * 0.5f) return Color.Clear;
            float v = (y + 0.5f) / h;
            float shade = v < 0.22f ? 1f : 0.95f - 0.35f * (v - 0.22f) / 0.78f;
            return new Color(shade, shade, shade, 1);
        });
    });

    public static Sprite Backing(int w, int h) => HudArt.Cached($"hud.shield.back.{w}x{h}", name => HudArt.BarBacking(name, w, h, true));

    /// <summary>
    /// A glowing outline around a slanted bar of <paramref name="w"/> x <paramref name="h"/>: a bright
    /// edge fading out over <paramref name="rim"/> pixels, clear inside so the backing shows.
    /// </summary>
    public static Sprite Rim(int w, int h, int rim) => HudArt.Cached($"hud.shield.rim.{w}x{h}.{rim}", name =>
        Sprite.Paint(name, w + 2 * rim, h + 2 * rim, (px, py) =>
        {
            float d = Outside(px, py, w, h, rim, out float inside);
            if (d <= 0) return inside < 1.5f ? new Color(1, 1, 1, 0.9f) : Color.Clear;   // a thin bright edge
            float a = Math.Clamp(1 - d / rim, 0, 1);
            return new Color(1, 1, 1, a * a * 0.85f);
        }));

    /// <summary>The slanted bar shape in white with a soft halo of <paramref name="rim"/> pixels (the burst's flash).</summary>
    public static Sprite Solid(int w, int h, int rim) => HudArt.Cached($"hud.shield.solid.{w}x{h}.{rim}", name =>
        Sprite.Paint(name, w + 2 * rim, h + 2 * rim, (px, py) =>
        {
            float d = Outside(px, py, w, h, rim, out _);
            float a = d <= 0 ? 1 : Math.Clamp(1 - d / rim, 0, 1);
            return new Color(1, 1, 1, a * a);
        }));

    /// <summary>How far pixel (px, py) of a sprite with a <paramref name="rim"/> margin lies outside the slanted bar, and how deep inside it.</summary>
    private static float Outside(int px, int py, int w, int h, int rim, out float inside)
    {
        float slant = HudArt.Slope * h;
        float x = px - rim + 0.5f, y = py - rim + 0.5f;
        // The right-side bars' lean: each end is 'slant' further right at the bottom than at the top.
        float sx = x - slant * y / h, sw = w - slant;
        float dx = sx < 0 ? -sx : sx > sw ? sx - sw : 0;
        float dy = y < 0 ? -y : y > h ? y - h : 0;
        inside = MathF.Min(MathF.Min(sx, sw - sx), MathF.Min(y, h - y));
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>A soft vertical band of white light.</summary>
    public static Sprite Shine() => HudArt.Cached("hud.shield.shine", name => Sprite.Paint(name, 26, 16, (x, y) =>
    {
        float d = MathF.Abs((x + 0.5f) / 13f - 1);
        return new Color(1, 1, 1, (1 - d) * (1 - d));
    }));

    /// <summary>A heater shield: a pale steel face with a deep blue centre band and a bright rim.</summary>
    public static Sprite Emblem() => HudArt.Cached("hud.shield.emblem", name =>
    {
        var c = new PixelCanvas(68, 80);
        var outline = ShieldOutline(34, 40, 32, 38);
        c.Polygon(outline, Edge);
        c.Polygon(ShieldOutline(34, 40, 27, 33), Deep);
        var inner = ShieldOutline(34, 40, 23, 29);
        c.Polygon(inner, Steel, (x, y) =>
        {
            float t = y / 80f;
            float l = 1.05f - 0.45f * t + (x < 34 ? 0.08f : -0.06f);
            return new Color(Steel.R * l, Steel.G * l, Steel.B * l, 1);
        });
        c.Rect(30, 14, 8, 50, Deep);
        c.Rect(18, 30, 32, 7, Deep);
        c.Glow(new Vector2(24, 22), 10, new Color(1, 1, 1, 0.7f));
        return c.ToSprite(name);
    });

    /// <summary>Hairline cracks across the emblem (dark, with light edges).</summary>
    public static Sprite Cracks() => HudArt.Cached("hud.shield.cracks", name =>
    {
        var c = new PixelCanvas(68, 80);
        var dark = Color.Hex("#0B2530");
        c.Stroke([new(40, 8), new(36, 22), new(42, 30), new(34, 44), new(38, 56)], 2.2f, dark);
        c.Stroke([new(42, 30), new(52, 34), new(58, 30)], 1.8f, dark);
        c.Stroke([new(36, 22), new(24, 26), new(16, 22)], 1.6f, dark);
        c.Stroke([new(34, 44), new(22, 50)], 1.6f, dark);
        return c.ToSprite(name);
    });

    /// <summary>The broken shield: a wide jagged split with hot edges and a red slash.</summary>
    public static Sprite Shattered() => HudArt.Cached("hud.shield.shattered", name =>
    {
        var c = new PixelCanvas(92, 100);
        Vector2[] split = [new(54, 4), new(44, 24), new(54, 38), new(40, 56), new(50, 72), new(42, 96)];
        c.Stroke(split, 9f, Color.Hex("#FF7A2E").WithAlpha(0.55f));
        c.Stroke(split, 4.5f, Color.Hex("#14090A"));
        c.Stroke([new(54, 38), new(74, 44), new(84, 36)], 3f, Color.Hex("#14090A"));
        c.Stroke([new(40, 56), new(20, 62), new(10, 54)], 3f, Color.Hex("#14090A"));
        c.Stroke([new(16, 16), new(78, 84)], 7f, Color.Hex("#E8283A"));
        c.Stroke([new(18, 18), new(76, 82)], 2f, Color.Hex("#FF8A8A"));
        return c.ToSprite(name);
    });

    /// <summary>One of three shard shapes, pale steel with a bright edge.</summary>
    public static Sprite Shard(int kind) => HudArt.Cached("hud.shield.shard" + kind, name =>
    {
        var c = new PixelCanvas(24, 24);
        Vector2[] shape = kind switch
        {
            0 => [new(2, 4), new(22, 2), new(10, 22)],
            1 => [new(4, 2), new(20, 8), new(16, 22), new(2, 16)],
            _ => [new(12, 1), new(23, 14), new(3, 22)],
        };
        c.Polygon(shape, Edge);
        c.Polygon(Shrink(shape, 0.7f), Steel);
        return c.ToSprite(name);
    });

    private static Vector2[] ShieldOutline(float cx, float top, float halfW, float halfH)
    {
        // Flat top, straight sides for the upper half, curving to a point at the bottom.
        float y0 = top - halfH, y1 = top + halfH;
        var pts = new List<Vector2> { new(cx - halfW, y0), new(cx + halfW, y0) };
        const int n = 10;
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            float y = top - halfH * 0.1f + (y1 - (top - halfH * 0.1f)) * t;
            float x = cx + halfW * MathF.Cos(t * MathF.PI * 0.5f) * (1 - 0.1f * t);
            pts.Add(new Vector2(x, y));
        }
        for (int i = n - 1; i >= 0; i--)
        {
            float t = i / (float)n;
            float y = top - halfH * 0.1f + (y1 - (top - halfH * 0.1f)) * t;
            float x = cx - halfW * MathF.Cos(t * MathF.PI * 0.5f) * (1 - 0.1f * t);
            pts.Add(new Vector2(x, y));
        }
        return pts.ToArray();
    }

    private static Vector2[] Shrink(Vector2[] shape, float f)
    {
        var centre = Vector2.Zero;
        foreach (var p in shape) centre += p;
        centre /= shape.Length;
        var r = new Vector2[shape.Length];
        for (int i = 0; i < shape.Length; i++) r[i] = centre + (shape[i] - centre) * f;
        return r;
    }
}
