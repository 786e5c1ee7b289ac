using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>The slash streak left on a hit target: shows one of its pictures at random on its child "streak".</summary>
public sealed class Streak : Component, IPooledEffect
{
    public Sprite[] streakSprites = [];

    protected override void OnStarted() => PickSprite();

    void IPooledEffect.OnReused() => PickSprite();

    private void PickSprite()
    {
        var r = FindChild("streak")?.GetComponent<SpriteRenderer>();
        if (r == null || streakSprites.Length == 0) return;
        r.Sprite = streakSprites[Random.Range(0, streakSprites.Length)];
    }

    public void SetRotation(float z) => Transform.LocalRotation = new Vector3(0, 0, z);
}
