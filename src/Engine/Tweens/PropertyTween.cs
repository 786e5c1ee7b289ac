/*
 * Animates one property by moving it from a start value to an end value, or, for a shake, by
 * adding sampled offsets to the start value. The static factories choose a private constructor
 * that fills only the fields that kind of tween uses. The base class calls OnStart once, just
 * before the first Render, and each Render then turns a local time into an eased value. All values
 * travel as a Vector4 between Read and Write, whose switches must agree on which component holds
 * what.
 */
using System.Numerics;

namespace Engine;

internal enum TweenProperty { Position, LocalPosition, Scale, Rotation, Color, Float, ShakeScale, ShakeLocalPosition }

/// <summary>
/// A tween of one property: a transform's position, scale or angle, a tint, or a float reached
/// through a getter and a setter. Values are kept as four floats; <c>mask</c> says which of them
/// the tween writes (an x-only move leaves y and z to whoever else moves them).
/// </summary>
internal sealed class PropertyTween : Tween
{
    /// <summary>
    /// Bits that combine into a mask: X | Z is 5, which leaves y and w alone.
    /// </summary>
    internal const int X = 1, Y = 2, Z = 4, W = 8, Xyz = X | Y | Z, All = X | Y | Z | W;

    private readonly TweenProperty _property;
    private readonly Transform? _transform;
    private readonly ITintable? _tintable;
    private readonly Func<float>? _getter;
    private readonly Action<float>? _setter;
    private readonly int _mask;
    private readonly Vector4 _to;
    private readonly Vector3[]? _shake;
    /// <summary>
    /// Read once, on the first forward move after any delay. A restart returns to this value and
    /// does not read the object again.
    /// </summary>
    private Vector4 _from;

    private PropertyTween(Runtime runtime, object? target, SceneObject? link, float duration, TweenProperty property, Vector4 to, int mask)
        : base(runtime, target, link, duration)
    {
        _property = property;
        _to = to;
        _mask = mask;
    }

    /// <summary>
    /// Leaves the end value at zero, since a shake ends on its last key. Linear replaces the
    /// runner's default ease, so the keys are passed at an even pace.
    /// </summary>
    private PropertyTween(Runtime runtime, Transform transform, float duration, TweenProperty property, Vector3[] shake)
        : base(runtime, transform, transform.Object, duration)
    {
        _property = property;
        _transform = transform;
        _mask = Xyz;
        _shake = shake;
        Ease = Ease.Linear;
    }

    private PropertyTween(Runtime runtime, Transform transform, float duration, TweenProperty property, Vector4 to, int mask)
        : this(runtime, (object)transform, transform.Object, duration, property, to, mask) => _transform = transform;

    /// <summary>
    /// A tintable that is not a Component gets no link, so no scene object's destruction ends its
    /// tween.
    /// </summary>
    private PropertyTween(Runtime runtime, ITintable tintable, float duration, Vector4 to, int mask)
        : this(runtime, tintable, (tintable as Component)?.Object, duration, TweenProperty.Color, to, mask) => _tintable = tintable;

    /// <summary>
    /// The link doubles as the target, because the getter and setter reveal no object to match when
    /// killing by target.
    /// </summary>
    private PropertyTween(Runtime runtime, Func<float> getter, Action<float> setter, SceneObject? link, float duration, float to)
        : this(runtime, link, link, duration, TweenProperty.Float, new Vector4(to, 0, 0, 0), X)
    {
        _getter = getter;
        _setter = setter;
    }

    internal static PropertyTween Transform(Runtime runtime, Transform transform, TweenProperty property, Vector4 to, int mask, float duration) =>
        new(runtime, transform, duration, property, to, mask);

    internal static PropertyTween Tint(Runtime runtime, ITintable tintable, Vector4 to, int mask, float duration) =>
        new(runtime, tintable, duration, to, mask);

    internal static PropertyTween Float(Runtime runtime, Func<float> getter, Action<float> setter, SceneObject? link, float to, float duration) =>
        new(runtime, getter, setter, link, duration, to);

    internal static PropertyTween Shake(Runtime runtime, Transform transform, TweenProperty property, float duration, Vector3[] keys) =>
        new(runtime, transform, duration, property, keys);

    private protected override void OnStart() => _from = Read();

    private protected override void Render(float from, float to, bool forward)
    {
        // With no duration the division would give NaN, so the direction picks the end (1) or the
        // start (0).
        float n = Duration <= 0f ? (forward ? 1f : 0f) : to / Duration;
        float e = Easing.Evaluate(Ease, n);
        if (_shake != null)
        {
            var offset = SampleShake(_shake, e);
            // Offsets the stored start value, not the current one, so shakes do not add up from
            // frame to frame.
            Write(_from + new Vector4(offset, 0f));
            return;
        }
        // Written as a weighted sum so that e = 1 gives the end value to the bit.
        Write(_from * (1f - e) + _to * e);
    }

    private static Vector3 SampleShake(Vector3[] keys, float e)
    {
        // Needs at least two keys. Five keys make 4 segments, so e = 0.625 gives u = 2.5, halfway
        // between keys 2 and 3.
        int segments = keys.Length - 1;
        if (e >= 1f) return keys[segments];
        float u = MathF.Max(0f, e) * segments;
        // Keeps i + 1 inside the array if rounding lifts u to the segment count when e is just
        // below 1.
        int i = Math.Min((int)u, segments - 1);
        return Vector3.Lerp(keys[i], keys[i + 1], u - i);
    }

    private Vector4 Read()
    {
        switch (_property)
        {
            case TweenProperty.Position: return new Vector4(_transform!.Position, 0f);
            case TweenProperty.LocalPosition:
            case TweenProperty.ShakeLocalPosition: return new Vector4(_transform!.LocalPosition, 0f);
            case TweenProperty.Scale:
            case TweenProperty.ShakeScale: return new Vector4(_transform!.LocalScale, 0f);
            case TweenProperty.Rotation: return new Vector4(_transform!.LocalAngle, 0f, 0f, 0f);
            case TweenProperty.Color: { var c = _tintable!.Color; return new Vector4(c.R, c.G, c.B, c.A); }
            // Float lands here. Write skips its read for floats, so the getter runs only at the
            // start.
            default: return new Vector4(_getter!(), 0f, 0f, 0f);
        }
    }

    private void Write(Vector4 v)
    {
        // Unmasked components are read afresh at each write, so changes made elsewhere survive: a
        // fade with mask W keeps the current red, green and blue. Rotation and floats use x alone
        // and have nothing to preserve.
        if (_mask != All && _property != TweenProperty.Rotation && _property != TweenProperty.Float)
        {
            var current = Read();
            if ((_mask & X) == 0) v.X = current.X;
            if ((_mask & Y) == 0) v.Y = current.Y;
            if ((_mask & Z) == 0) v.Z = current.Z;
            if ((_mask & W) == 0) v.W = current.W;
        }
        switch (_property)
        {
            case TweenProperty.Position: _transform!.Position = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.LocalPosition:
            case TweenProperty.ShakeLocalPosition: _transform!.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.Scale:
            case TweenProperty.ShakeScale: _transform!.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.Rotation: _transform!.LocalAngle = v.X; break;
            case TweenProperty.Color: _tintable!.Color = new Color(v.X, v.Y, v.Z, v.W); break;
            default: _setter!(v.X); break;
        }
    }
}
