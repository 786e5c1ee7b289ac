namespace Orbek.Net;

/// <summary>The value types a message payload or a synchronised variable can carry.</summary>
public enum NetType : byte
{
    /// <summary>An integer, written as a packed unsigned 32-bit integer (1 to 5 bytes).</summary>
    Int,
    /// <summary>A truth value, one byte: 0 or 1.</summary>
    Bool,
    /// <summary>Two 32-bit floats x, y.</summary>
    Vec2,
    /// <summary>Three 32-bit floats x, y, z.</summary>
    Vec3,
    /// <summary>One 32-bit float.</summary>
    Float,
}
