using System.Numerics;

namespace Engine;

/// <summary>
/// A drawing kept off screen and shown again as one textured quad: painted once between
/// <see cref="Painter.BeginPicture"/> and <see cref="Painter.EndPicture"/>, then drawn with
/// <see cref="Painter.Picture"/> as often as wanted (an afterimage's held pose). The backend keeps its
/// pixels (<see cref="Width"/> × <see cref="Height"/>); the last painting used the top-left
/// <see cref="Used"/> part of them.
/// </summary>
public sealed class Picture
{
    private static int _nextId;

    public Picture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a picture of {width} x {height} pixels");
        Width = width;
        Height = height;
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The painted part, in pixels from the top-left corner.</summary>
    public Vector2 Used { get; internal set; }

    /// <summary>Where the painting frame's origin lies in the painted part (0..1, y up), as a sprite's pivot.</summary>
    public Vector2 Pivot { get; internal set; }

    /// <summary>Pixels of the picture per unit of the frame it was painted in.</summary>
    public float PixelsPerUnit { get; internal set; } = 1f;

    /// <summary>Whether it holds a painting (false once its backend could not keep one).</summary>
    public bool Painted { get; internal set; }

    public override string ToString() => $"picture {Id} ({Width} x {Height})";
}
