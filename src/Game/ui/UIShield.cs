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

    private readonly GreyBlink _blink = new(Grey, FlashDuration, FlashLoops);
    private float _trailHold;
    private float _burst = -1;     // seconds since the break burst began; negative when none runs
    private Vector2[] _shardHome = [];
    private Vector2[] _shardFly = [];
    private bool _broken;
    private UiRect? _shineRect, _barRect;
    private FightListening? _listening;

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

    protected override void OnEnabled() =>
        (_listening ??= new FightListening().On(e => e.ShieldChanged, OnShieldChanged).On(e => e.ShieldBroken, OnBroken)).Start(Runtime);

    protected override void OnDisabled() => _listening?.Stop();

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
        if (Icon == null) { ShowBroken(); return; }
        _blink.Start(Icon);
    }

    /// <summary>Full again: fill 1, white emblem, no mark.</summary>
    public void Reset()
    {
        _blink.Stop();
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
        if (Icon != null && _blink.Step(Icon, Time.DeltaTime)) ShowBroken();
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
        _blink.Stop();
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
}
