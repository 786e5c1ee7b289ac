using System.Numerics;

namespace Orbek.Net;

/// <summary>One payload field or synchronised value. Integers travel as their 32 bits (a negative int
/// comes back as the same int); vectors keep x, y (and z).</summary>
public readonly record struct NetValue(NetType Type, uint Bits, Vector3 Vector)
{
    public static NetValue Of(int v) => new(NetType.Int, unchecked((uint)v), default);
    public static NetValue Of(bool v) => new(NetType.Bool, v ? 1u : 0u, default);
    public static NetValue Of(Vector2 v) => new(NetType.Vec2, 0, new Vector3(v, 0));
    public static NetValue Of(Vector3 v) => new(NetType.Vec3, 0, v);
    public static NetValue Of(float v) => new(NetType.Float, 0, new Vector3(v, 0, 0));

    /// <summary>The default value of a type: 0, false, a zero vector.</summary>
    public static NetValue Zero(NetType type) => new(type, 0, default);

    public int AsInt => unchecked((int)Bits);
    public bool AsBool => Bits != 0;
    public Vector2 AsVec2 => new(Vector.X, Vector.Y);
    public Vector3 AsVec3 => Vector;
    public float AsFloat => Vector.X;

    public override string ToString() => Type switch
    {
        NetType.Int => AsInt.ToString(System.Globalization.CultureInfo.InvariantCulture),
        NetType.Bool => AsBool ? "true" : "false",
        NetType.Vec2 => $"({Vector.X}, {Vector.Y})",
        NetType.Float => Vector.X.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => $"({Vector.X}, {Vector.Y}, {Vector.Z})",
    };
}
