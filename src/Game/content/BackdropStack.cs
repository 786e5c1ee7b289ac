using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The layers of one backdrop, back to front. Each frame it works out, from the front layer back,
/// which band of the screen the opaque rows of the layers in front already cover, so a layer further
/// back leaves those rows out: the screen is filled about once instead of once per layer.
/// </summary>
public sealed class BackdropStack
{
    private readonly List<BackdropRenderer> _layers = new();
    private RowRange[] _hidden = [];
    private long _frame = -1;
    private Matrix3x2 _view;

    public void Add(BackdropRenderer layer)
    {
        layer.Stack = this;
        layer.StackIndex = _layers.Count;
        _layers.Add(layer);
        _hidden = new RowRange[_layers.Count];
    }

    /// <summary>The rows of <paramref name="layer"/>'s picture that layers in front of it hide this frame.</summary>
    internal RowRange HiddenRows(BackdropRenderer layer, Painter painter)
    {
        var runtime = layer.Object.Runtime;
        if (runtime == null) return default;
        if (_frame != runtime.Time.FrameCount || _view != painter.Matrix)
        {
            _frame = runtime.Time.FrameCount;
            _view = painter.Matrix;
            Cover(painter, runtime.Screen.Width);
        }
        return _hidden[layer.StackIndex];
    }

    private void Cover(Painter painter, int screenWidth)
    {
        // The covered band of the screen (y down), empty while y0 >= y1.
        float y0 = 0, y1 = 0;
        for (int i = _layers.Count - 1; i >= 0; i--)
        {
            var layer = _layers[i];
            _hidden[i] = default;
            if (!layer.IsActiveAndEnabled || layer.Picture is not { } sprite) continue;
            if (!layer.ScreenRows(painter, out float top, out float row, out float left, out float right)) continue;
            if (y1 > y0)
            {
                // Whole rows inside the band, a row short at each side so smooth scaling and rounding leave no seam.
                int first = Math.Max(0, (int)MathF.Ceiling((y0 - top) / row) + 1);
                int end = Math.Min(sprite.Height, (int)MathF.Floor((y1 - top) / row) - 1);
                if (end > first) _hidden[i] = new RowRange(first, end - first);
            }
            // This layer covers what is behind it only where it is opaque right across the screen.
            var opaque = sprite.OpaqueRows;
            if (opaque.Count <= 2 || left > 0 || right < screenWidth || layer.Color.A < 1f || layer.Material.Kind != MaterialKind.Default) continue;
            float b0 = top + (opaque.First + 1) * row, b1 = top + (opaque.End - 1) * row;
            if (y1 <= y0 || (b0 <= y1 && b1 >= y0)) { (y0, y1) = y1 <= y0 ? (b0, b1) : (MathF.Min(y0, b0), MathF.Max(y1, b1)); }
            else if (b1 - b0 > y1 - y0) (y0, y1) = (b0, b1);
        }
    }
}
