using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>The window's icon: a dark rounded tile with the accent sun and a blade across it.</summary>
public static class WindowIcon
{
    /// <summary>Square RGBA pixels of <paramref name="size"/>, rows from the top.</summary>
    public static byte[] Pixels(int size = 64)
    {
        var c = new PixelCanvas(size, size);
        float s = size / 64f, radius = 12 * s;
        c.Fill((x, y) =>
        {
            // A rounded square, a soft top light.
            float dx = MathF.Max(0, MathF.Abs(x + 0.5f - size / 2f) - (size / 2f - radius));
            float dy = MathF.Max(0, MathF.Abs(y + 0.5f - size / 2f) - (size / 2f - radius));
            float edge = radius - MathF.Sqrt(dx * dx + dy * dy);
            var tile = PixelCanvas.Sample([(0f, Theme.PanelRaised), (1f, Theme.Background)], y / (float)size);
            return tile with { A = Math.Clamp(edge + 0.5f, 0f, 1f) };
        });
        c.Glow(new Vector2(38 * s, 24 * s), 22 * s, Theme.Accent.WithAlpha(0.55f));
        c.Circle(new Vector2(38 * s, 24 * s), 13 * s, Theme.Accent);
        c.Line(new Vector2(12 * s, 54 * s), new Vector2(52 * s, 10 * s), 5 * s, Theme.Text);
        c.Line(new Vector2(14 * s, 40 * s), new Vector2(26 * s, 52 * s), 4 * s, Theme.AccentLight);
        var bytes = new byte[size * size * 4];
        for (int i = 0; i < c.Pixels.Length; i++)
        {
            var p = c.Pixels[i];
            bytes[i * 4] = ToByte(p.R);
            bytes[i * 4 + 1] = ToByte(p.G);
            bytes[i * 4 + 2] = ToByte(p.B);
            bytes[i * 4 + 3] = ToByte(p.A);
        }
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
