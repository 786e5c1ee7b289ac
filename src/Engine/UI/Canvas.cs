namespace Engine;

/// <summary>
/// The root of a tree of on-screen controls. Its children are laid out on a reference canvas of
/// 1280 x 720 units (origin top-left, y down), which is scaled uniformly to fit the window and
/// centred (letterboxed). Canvases with a higher <see cref="SortOrder"/> draw on top and get the
/// pointer first.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;

    /// <summary>Higher draws on top; equal orders keep the order in which the canvases were enabled.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set { _sortOrder = value; if (Object?.Runtime != null) Object.Runtime.Ui.MarkCanvasOrderDirty(); }
    }

    internal int EnableSerial;

    protected internal override void OnEnabled() => Runtime.Ui.Register(this);
    protected internal override void OnDisabled() => Object.Runtime?.Ui.Unregister(this);
}
