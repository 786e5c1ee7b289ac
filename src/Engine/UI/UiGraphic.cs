using System.Numerics;

namespace Engine;

/// <summary>
/// Something a UI object draws in its <see cref="UiRect"/>: an image, a text, a switch. Several
/// graphics on one object draw in the order they were added. A graphic with
/// <see cref="BlocksPointer"/> set catches the pointer: it stops touches from reaching what lies
/// beneath and counts as "over a control" for the gesture recogniser.
/// </summary>
public abstract class UiGraphic : Component, ITintable
{
    private Color _color = Color.White, _stateTint = Color.White;

    /// <summary>The tint (images) or text colour; its alpha fades the graphic.</summary>
    public Color Color { get => _color; set => Set(ref _color, value); }

    /// <summary>Whether the graphic catches the pointer (hit testing).</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>Multiplied into <see cref="Color"/> at draw time; buttons use it for their pressed and hover look.</summary>
    internal Color StateTint { get => _stateTint; set => Set(ref _stateTint, value); }

    /// <summary>
    /// Whether all the graphic draws follows from its properties and its rectangle, each of which
    /// marks the UI's drawing as changed when set (<see cref="Changed"/>), so an unchanged graphic
    /// may be drawn again from the last frame's calls. Others are drawn anew every frame.
    /// </summary>
    internal virtual bool Retained => false;

    private protected void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        UiSystem.Touch(Object);
    }

    /// <summary>The colour to draw with: the tint times the control state's tint.</summary>
    protected Color DrawColor => Color * StateTint;

    /// <summary>Draws into <paramref name="rect"/> (window pixels); <paramref name="scale"/> is pixels per canvas unit.</summary>
    protected internal abstract void Draw(IGraphics graphics, Rect rect, Vector2 scale);
}

public enum FillMethod { Horizontal, Vertical }

/// <summary>Where a partial fill starts: left (horizontal) or bottom (vertical) for Start, the other side for End.</summary>
public enum FillOrigin { Start, End }

/// <summary>
/// A picture or a flat (optionally rounded) panel filling the rectangle, tinted by
/// <see cref="UiGraphic.Color"/>. <see cref="FillAmount"/> below 1 shows only part of it, from
/// left to right or bottom to top (or the reverse, with <see cref="Origin"/> End): bars and gauges.
/// </summary>
public sealed class UiImage : UiGraphic
{
    private float _fill = 1f, _radius;
    private Sprite? _sprite;
    private FillMethod _fillMethod = FillMethod.Horizontal;
    private FillOrigin _origin = FillOrigin.Start;
    private bool _preserveAspect;

    internal override bool Retained => true;

    /// <summary>The picture; null draws a flat panel of the tint colour.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set { if (_sprite == value) return; _sprite = value; UiSystem.Touch(Object); }
    }

    /// <summary>Corner radius in canvas units for flat panels (pictures are drawn square).</summary>
    public float Radius { get => _radius; set => Set(ref _radius, value); }

    public float FillAmount
    {
        get => _fill;
        set => Set(ref _fill, float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f));
    }

    public FillMethod FillMethod { get => _fillMethod; set { if (_fillMethod == value) return; _fillMethod = value; UiSystem.Touch(Object); } }
    public FillOrigin Origin { get => _origin; set { if (_origin == value) return; _origin = value; UiSystem.Touch(Object); } }

    /// <summary>Fit the picture inside the rectangle keeping its proportions (centred).</summary>
    public bool PreserveAspect { get => _preserveAspect; set => Set(ref _preserveAspect, value); }

    /// <summary>Sizes the rectangle to the picture's pixels (one canvas unit per pixel).</summary>
    public void SetNativeSize()
    {
        var rect = GetComponent<UiRect>();
        if (rect != null && Sprite != null) rect.Size = new Vector2(Sprite.Width, Sprite.Height);
    }

    protected internal override void Draw(IGraphics graphics, Rect rect, Vector2 scale)
    {
        var color = DrawColor;
        if (color.A <= 0 || _fill <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        if (Sprite != null && PreserveAspect)
        {
            float aspect = Sprite.Width / (float)Sprite.Height;
            float w = rect.Width, h = rect.Height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            rect = new Rect(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
        }
        var dest = FilledPart(rect, out var source);
        if (Sprite == null)
        {
            float r = MathF.Min(Radius * MathF.Min(scale.X, scale.Y), MathF.Min(dest.Width, dest.Height) / 2);
            if (r > 0.5f) graphics.FillRoundedRect(dest, r, color);
            else graphics.FillRect(dest, color);
            return;
        }
        var pos = new Vector2(dest.X + Sprite.Pivot.X * dest.Width, dest.Y + (1 - Sprite.Pivot.Y) * dest.Height);
        graphics.DrawSprite(Sprite, pos, new Vector2(dest.Width, dest.Height), 0, source, color, MaterialKind.Default);
    }

    /// <summary>The part of <paramref name="rect"/> the fill shows, and the matching part of the picture (0..1, y down).</summary>
    internal Rect FilledPart(Rect rect, out Rect source)
    {
        float f = _fill;
        source = new Rect(0, 0, 1, 1);
        if (f >= 1f) return rect;
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = rect.Width * f;
            if (Origin == FillOrigin.Start) { source = new Rect(0, 0, f, 1); return new Rect(rect.X, rect.Y, w, rect.Height); }
            source = new Rect(1 - f, 0, f, 1);
            return new Rect(rect.XMax - w, rect.Y, w, rect.Height);
        }
        float h = rect.Height * f;
        if (Origin == FillOrigin.Start) { source = new Rect(0, 1 - f, 1, f); return new Rect(rect.X, rect.YMax - h, rect.Width, h); }
        source = new Rect(0, 0, 1, f);
        return new Rect(rect.X, rect.Y, rect.Width, h);
    }
}
