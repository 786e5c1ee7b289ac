namespace Engine;

/// <summary>Anything drawn with a tint that colour and fade tweens can animate (sprites, UI images and texts).</summary>
public interface ITintable
{
    Color Color { get; set; }
}
