using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The slash streak left on a hit target: shows one of its pictures at random on its child "streak",
/// which opens out along the cut (from <see cref="StartWidth"/> to <see cref="EndWidth"/> of its
/// length over <see cref="GrowTime"/>, easing out) and fades out over <see cref="FadeTime"/>. A pooled
/// copy starts over each time it is reused; nothing is made per hit.
/// </summary>
public sealed class Streak : Component, IPooledEffect
{
    public Sprite[] streakSprites = [];

    public const float FadeTime = 0.25f, GrowTime = 0.12f, StartWidth = 0.6f, EndWidth = 1.15f;

    private SpriteRenderer? _renderer;
    private float _age;

    protected override void OnCreated() => _renderer = FindChild("streak")?.GetComponent<SpriteRenderer>();

    protected override void OnStarted()
    {
        _age = 0;
        if (_renderer == null) return;
        if (streakSprites.Length > 0) _renderer.Sprite = streakSprites[Random.Range(0, streakSprites.Length)];
        Show();
    }

    protected override void OnFrame()
    {
        _age += Time.DeltaTime;
        Show();
    }

    private void Show()
    {
        if (_renderer == null) return;
        _renderer.Color = _renderer.Color.WithAlpha(MathF.Max(0, 1 - _age / FadeTime));
        float grow = Easing.Evaluate(Ease.OutQuad, MathF.Min(1, _age / GrowTime));
        var t = _renderer.Transform;
        t.LocalScale = new Vector3(StartWidth + (EndWidth - StartWidth) * grow, t.LocalScale.Y, t.LocalScale.Z);
    }

    public void SetRotation(float z) => Transform.LocalRotation = new Vector3(0, 0, z);
}
