using System.Numerics;

namespace Engine;

/// <summary>Named anchor and pivot points (0..1 of a rectangle, (0, 0) top-left, y down).</summary>
public static class UiAnchor
{
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 Top = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 Bottom = new(0.5f, 1);
    public static readonly Vector2 BottomRight = new(1, 1);
}

/// <summary>
/// The anchored rectangle of a UI object, in canvas units (y down), relative to its parent's
/// rectangle (or the whole canvas when no ancestor below the canvas has one).
/// <para>Per axis: the anchors mark a span of the parent (AnchorMin == AnchorMax is a point). The
/// rectangle is that span grown by <see cref="Size"/> (so with a point anchor Size is the plain
/// size, and with a stretched axis it is the size difference: -20 is 10 units in on each side).
/// The <see cref="Pivot"/> point of the rectangle sits at the pivot point of the anchor span plus
/// <see cref="Position"/> plus the x and y of the object's Transform.LocalPosition (so tweening an
/// object's local position slides it).</para>
/// <para>Transform.LocalScale (x and y) scales the rectangle and everything inside it about the
/// pivot: a panel opens by tweening its scale from 0 to 1. In-plane rotation is not applied to controls;
/// a turn about the vertical axis (rotation y) narrows the rectangle by the cosine of its angle, as a
/// card turned away from the viewer looks.</para>
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 _anchorMin = UiAnchor.Center, _anchorMax = UiAnchor.Center, _pivot = UiAnchor.Center, _position, _size = new(100, 100);
    private Vector2 _feedbackScale = Vector2.One;

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vector2 Position { get => _position; set => Set(ref _position, value); }
    public Vector2 Size { get => _size; set => Set(ref _size, value); }

    /// <summary>Extra scale applied on top of the transform's (a button's press feedback).</summary>
    internal Vector2 FeedbackScale { get => _feedbackScale; set => Set(ref _feedbackScale, value); }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        UiSystem.Touch(Object);
    }

    // ---- terse constructors for content code -------------------------------------------

    /// <summary>A rectangle whose top-left corner is at (x, y) from the parent's top-left corner.</summary>
    public static UiRect At(float x, float y, float width, float height) =>
        new() { AnchorMin = UiAnchor.TopLeft, AnchorMax = UiAnchor.TopLeft, Pivot = UiAnchor.TopLeft, Position = new(x, y), Size = new(width, height) };

    /// <summary>
    /// A rectangle anchored at a point of the parent (see <see cref="UiAnchor"/>), its own matching
    /// point (or <paramref name="pivot"/>) placed (x, y) away: At(UiAnchor.BottomRight, -20, -20, 100, 50)
    /// keeps its bottom-right corner 20 units inside the parent's.
    /// </summary>
    public static UiRect At(Vector2 anchor, float x, float y, float width, float height, Vector2? pivot = null) =>
        new() { AnchorMin = anchor, AnchorMax = anchor, Pivot = pivot ?? anchor, Position = new(x, y), Size = new(width, height) };

    /// <summary>A rectangle centred on the parent's centre, moved by (x, y).</summary>
    public static UiRect Centered(float x, float y, float width, float height) =>
        new() { Position = new(x, y), Size = new(width, height) };

    /// <summary>Fills the parent, <paramref name="inset"/> units in on every side.</summary>
    public static UiRect Fill(float inset = 0) => Fill(inset, inset, inset, inset);

    /// <summary>Fills the parent with separate insets per side.</summary>
    public static UiRect Fill(float left, float top, float right, float bottom) =>
        new()
        {
            AnchorMin = UiAnchor.TopLeft, AnchorMax = UiAnchor.BottomRight, Pivot = UiAnchor.Center,
            Position = new((left - right) / 2, (top - bottom) / 2),
            Size = new(-(left + right), -(top + bottom)),
        };

    /// <summary>A full-width strip along the top (or bottom, with <paramref name="bottom"/>) of the parent.</summary>
    public static UiRect Strip(float height, bool bottom = false, float margin = 0)
    {
        var edge = bottom ? 1f : 0f;
        return new()
        {
            AnchorMin = new(0, edge), AnchorMax = new(1, edge), Pivot = new(0.5f, edge),
            Position = new(0, bottom ? -margin : margin), Size = new(-2 * margin, height),
        };
    }

    // ---- layout --------------------------------------------------------------------------

    /// <summary>The rectangle before this object's own scale, in the parent's frame.</summary>
    internal Rect Layout(Rect parent)
    {
        var local = Transform.LocalPosition;
        float x = Axis(parent.X, parent.Width, AnchorMin.X, AnchorMax.X, Pivot.X, Position.X + local.X, Size.X, out var w);
        float y = Axis(parent.Y, parent.Height, AnchorMin.Y, AnchorMax.Y, Pivot.Y, Position.Y + local.Y, Size.Y, out var h);
        return new Rect(x, y, w, h);
    }

    private static float Axis(float start, float length, float aMin, float aMax, float pivot, float offset, float size, out float extent)
    {
        float lo = start + aMin * length, hi = start + aMax * length;
        extent = hi - lo + size;
        float pivotAt = lo + (hi - lo) * pivot + offset;
        return pivotAt - pivot * extent;
    }

    internal Vector2 OwnScale
    {
        get
        {
            var s = Transform.LocalScale;
            float turn = Transform.LocalRotation.Y;
            // A turn about the vertical axis is seen from the front: the width shrinks by its cosine.
            float foreshorten = turn == 0 ? 1f : MathF.Abs(MathF.Cos(turn * MathF.PI / 180f));
            return new Vector2(s.X * FeedbackScale.X * foreshorten, s.Y * FeedbackScale.Y);
        }
    }

    /// <summary>Where the rectangle is now on the reference canvas, all scales applied; empty when not under a canvas.</summary>
    public Rect CanvasRect => UiSystem.ComputeCanvasFrame(Object, out var f) ? f.Display : default;

    /// <summary>Where the rectangle is now in window pixels; null when the object is not under a canvas.</summary>
    public Rect? WindowRect => Object.Runtime?.Ui.WindowRectOf(Object);
}

/// <summary>
/// A laid-out node during a walk of a canvas: its rectangle in its own frame and the affine map
/// (per axis x -> A x + B) from that frame to the output space (window pixels or canvas units).
/// </summary>
internal readonly struct UiFrame
{
    public readonly Rect Layout;
    public readonly Vector2 A;
    public readonly Vector2 B;

    public UiFrame(Rect layout, Vector2 a, Vector2 b) { Layout = layout; A = a; B = b; }

    /// <summary>The rectangle in output space.</summary>
    public Rect Display
    {
        get
        {
            float x0 = A.X * Layout.X + B.X, x1 = A.X * Layout.XMax + B.X;
            float y0 = A.Y * Layout.Y + B.Y, y1 = A.Y * Layout.YMax + B.Y;
            return new Rect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        }
    }

    /// <summary>Output units per layout unit (for font sizes and corner radii).</summary>
    public Vector2 Scale => new(MathF.Abs(A.X), MathF.Abs(A.Y));

    /// <summary>The frame of a child with a rectangle: laid out in this frame, scaled about its pivot.</summary>
    public UiFrame Child(UiRect rect)
    {
        var l = rect.Layout(Layout);
        var s = rect.OwnScale;
        var pivot = new Vector2(l.X + rect.Pivot.X * l.Width, l.Y + rect.Pivot.Y * l.Height);
        var a = A * s;
        var b = A * pivot * (Vector2.One - s) + B;
        return new UiFrame(l, a, b);
    }

    /// <summary>Whether two frames lay out and place a rectangle alike (a NaN anywhere never matches).</summary>
    public bool SameAs(in UiFrame other) =>
        Layout.X == other.Layout.X && Layout.Y == other.Layout.Y && Layout.Width == other.Layout.Width && Layout.Height == other.Layout.Height &&
        A == other.A && B == other.B;

    /// <summary>The same frame moved by (dx, dy) layout units (a scroll box's content).</summary>
    public UiFrame Shifted(float dx, float dy) => new(Layout, A, B + A * new Vector2(dx, dy));
}
