namespace Engine;

/// <summary>
/// A clipped, vertically scrolling view of its children (a log console, a long list). Its children
/// are laid out as usual and moved up by <see cref="ScrollOffset"/>; what falls outside the box is
/// neither drawn nor touchable. The mouse wheel over the box and a drag that started on it scroll.
/// The content height is <see cref="ContentHeight"/> when set, else how far the children reach
/// (a text child counts with its laid-out height). With <see cref="StickToEnd"/> a box that was
/// scrolled to the end stays there as content grows.
/// </summary>
public sealed class UiScrollBox : Component, IPointerHandler
{
    private float _offset;
    private bool _dragging;
    private bool _atEnd = true;

    /// <summary>How far the content is scrolled up, in canvas units (0: top).</summary>
    public float ScrollOffset
    {
        get => _offset;
        set { _offset = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, MaxOffset); _atEnd = _offset >= MaxOffset - 0.5f; }
    }

    /// <summary>Height of the content in canvas units; 0 measures the children.</summary>
    public float ContentHeight { get; set; }

    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float WheelStep { get; set; } = 40;

    public bool StickToEnd { get; set; }

    public float MaxOffset => MathF.Max(0, EffectiveContentHeight - ViewportHeight);

    public float EffectiveContentHeight => ContentHeight > 0 ? ContentHeight : MeasuredContentHeight;

    /// <summary>The box in window pixels as last drawn.</summary>
    public Rect Viewport { get; internal set; }

    internal float ViewportHeight { get; set; }
    internal float MeasuredContentHeight { get; set; }

    public void ScrollToEnd() { _offset = MaxOffset; _atEnd = true; }
    public void ScrollToTop() => ScrollOffset = 0;

    void IPointerHandler.OnPointerDown(PointerEvent e) => _dragging = true;

    protected internal override void OnFrame()
    {
        var input = Input;
        float k = Runtime.Ui.Scale;
        if (_dragging)
        {
            if (!input.PointerHeld) _dragging = false;
            else if (input.PointerDelta.Y != 0) ScrollOffset = _offset - input.PointerDelta.Y / k;
        }
        if (input.Wheel != 0 && Viewport.Contains(input.Pointer)) ScrollOffset = _offset - input.Wheel * WheelStep;
        if (StickToEnd && _atEnd) _offset = MaxOffset;
        else if (_offset > MaxOffset) _offset = MaxOffset;
    }

    protected internal override void OnDisabled() => _dragging = false;
}
