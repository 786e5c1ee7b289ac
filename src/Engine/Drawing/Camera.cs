using System.Numerics;

namespace Engine;

/// <summary>An orthographic camera: its object's position is the view centre, <see cref="HalfHeight"/> the half view height in world units.</summary>
public sealed class Camera : Component
{
    public float HalfHeight { get; set; } = 5f;
    public Color Background { get; set; } = Color.Black;

    /// <summary>World (y up) to window pixels (y down) for a screen of this size.</summary>
    public Matrix3x2 WorldToScreenMatrix(Screen screen)
    {
        var c = Transform.Position;
        float ppu = screen.Height / (2f * HalfHeight);
        return Matrix3x2.CreateTranslation(-c.X, -c.Y)
             * Matrix3x2.CreateScale(ppu, -ppu)
             * Matrix3x2.CreateTranslation(screen.Width / 2f, screen.Height / 2f);
    }

    public Vector2 WorldToScreen(Vector2 world) => Vector2.Transform(world, WorldToScreenMatrix(Runtime.Screen));

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        Matrix3x2.Invert(WorldToScreenMatrix(Runtime.Screen), out var inv);
        return Vector2.Transform(screen, inv);
    }

    /// <summary>Half the view width in world units for the current window.</summary>
    public float HalfWidth => HalfHeight * Runtime.Screen.Width / Runtime.Screen.Height;
}

/// <summary>Draws a sprite at its object, with tint, flips, a sorting layer and order and a material.</summary>
public class SpriteRenderer : Component, IWorldDrawable, ITintable
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public string SortingLayer { get; set; } = "Default";
    public int SortingOrder { get; set; }
    public Material Material { get; set; } = DefaultMaterial;

    public static readonly Material DefaultMaterial = new("Sprites/Default", MaterialKind.Default);

    public virtual void Draw(Painter painter)
    {
        if (Sprite == null) return;
        painter.PushWorld(Transform);
        painter.Sprite(Sprite, Vector2.Zero, Color, FlipX, FlipY, Material.Kind);
        painter.Pop();
    }
}

/// <summary>A component that draws its own shapes in its object's frame (figures, effects, backdrops).</summary>
public abstract class ShapeRenderer : Component, IWorldDrawable
{
    public string SortingLayer { get; set; } = "Default";
    public int SortingOrder { get; set; }

    public void Draw(Painter painter)
    {
        painter.PushWorld(Transform);
        DrawShapes(painter);
        painter.Pop();
    }

    /// <summary>Draws in local units, y up, origin at the object.</summary>
    protected abstract void DrawShapes(Painter painter);
}
