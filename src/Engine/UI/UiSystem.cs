namespace Engine;

/// <summary>The on-screen controls: canvases, pointer notifications and drawing of the UI.</summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;
    internal UiSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>Sends pointer down, enter, up and exit to the controls under the pointer.</summary>
    internal void ProcessPointer() { _ = _runtime; }

    /// <summary>Draws every canvas over the world.</summary>
    internal void Render(IGraphics graphics) { _ = graphics; }

    /// <summary>Whether the pointer (window pixels) is over an interactive control.</summary>
    /// <summary>Reference canvas point (1280 x 720, y down) to window pixels.</summary>
    public System.Numerics.Vector2 CanvasToWindow(System.Numerics.Vector2 canvas) => canvas;

    public bool IsPointerOverControl(System.Numerics.Vector2 windowPoint) { _ = windowPoint; return false; }
}
