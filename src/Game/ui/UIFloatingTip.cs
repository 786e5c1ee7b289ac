using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The motion of a floating number: it pops in slightly enlarged, rises <see cref="rise"/> canvas
/// units over its <see cref="lifetime"/>, fades out over the second part of it, and goes when the
/// lifetime ends (destroyed, or switched off for reuse when it came from the <see cref="EffectPool"/>).
/// Every text and image under it fades together (number and shadow).
/// </summary>
public sealed class UIFloatingTip : Component
{
    /// <summary>Canvas units the number climbs.</summary>
    public float rise = 90f;

    /// <summary>Seconds from spawn to destruction.</summary>
    public float lifetime = 0.9f;

    /// <summary>Seconds before the fade starts; the fade takes the rest of the lifetime.</summary>
    public float fadeDelay = 0.4f;

    /// <summary>The scale it appears with, settling to 1.</summary>
    public float popScale = 1.5f;

    /// <summary>Canvas units of sideways drift (up to this, either way, varying from number to number), so numbers of quick hits do not stack.</summary>
    public float drift = 18f;

    private readonly List<UiGraphic> _graphics = new();
    private float _age;
    private Vector3 _start;
    private float _driftX;
    private float[] _baseAlpha = [];
    private bool _begun;
    private bool _collected;

    /// <summary>Seconds since it appeared.</summary>
    public float Age => _age;

    // Taken when the copy is made (a pooled one is made before the fight), so its first rise makes nothing.
    protected override void OnCreated() => Collect();

    private void Collect()
    {
        if (_collected) return;
        _collected = true;
        // The authored alphas, taken once: a reused copy was left faded out.
        Object.GetComponentsInChildren(_graphics, includeInactive: true);
        _baseAlpha = new float[_graphics.Count];
        for (int i = 0; i < _graphics.Count; i++) _baseAlpha[i] = _graphics[i].Color.A;
    }

    protected override void OnEnabled()
    {
        _age = 0;
        _begun = false;
    }

    // At its first frame rather than at start: a pooled copy is switched back on before it is
    // placed, and must rise from where it was put.
    private void Begin()
    {
        _begun = true;
        _start = Transform.LocalPosition;
        // A spread picked from the frame number, not the game's random numbers: a purely visual
        // choice must not change what the fight draws next.
        long k = Time.FrameCount * 7919L % 9L;
        _driftX = drift * (k - 4) / 4f;
        Collect();
        Transform.LocalScale = new Vector3(popScale, popScale, 1f);
    }

    protected override void OnFrame()
    {
        if (!_begun) Begin();
        _age += Time.DeltaTime;
        float life = MathF.Max(lifetime, 1e-3f);
        float t = MathF.Min(_age / life, 1f);

        // Rise fast at first and slow down (out-quad); the pop settles in the first fifth.
        float up = 1f - (1f - t) * (1f - t);
        Transform.LocalPosition = new Vector3(_start.X + _driftX * up, _start.Y - rise * up, _start.Z);
        float settle = MathF.Min(t / 0.2f, 1f);
        float s = popScale + (1f - popScale) * settle;
        Transform.LocalScale = new Vector3(s, s, 1f);

        float fadeSpan = MathF.Max(life - fadeDelay, 1e-3f);
        float alpha = _age <= fadeDelay ? 1f : MathF.Max(0f, 1f - (_age - fadeDelay) / fadeSpan);
        for (int i = 0; i < _graphics.Count; i++)
        {
            var c = _graphics[i].Color;
            _graphics[i].Color = new Color(c.R, c.G, c.B, _baseAlpha[i] * alpha);
        }

        if (_age >= lifetime) EffectPool.Release(Object); // destroyed, or back to the pool it came from
    }
}
