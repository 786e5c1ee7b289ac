using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// Drifts the menu's camera slowly from side to side about its rest position, on real time, so
/// the arena's layers slide past one another behind a menu.
/// </summary>
public sealed class MenuCameraDrift : Component
{
    public Vector2 rest;
    public float amplitude = 2.6f;
    /// <summary>Seconds for one sweep there and back.</summary>
    public float period = 36f;

    private float _t;

    protected override void OnFrame()
    {
        _t += Time.UnscaledDeltaTime;
        float x = rest.X + amplitude * MathF.Sin(_t * 2 * MathF.PI / period);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(x, rest.Y, p.Z);
    }
}
