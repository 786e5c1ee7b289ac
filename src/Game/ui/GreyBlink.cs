using Engine;

namespace Orbek;

/// <summary>
/// A HUD picture blinking to grey: linearly to <see cref="Grey"/> and back, <see cref="Halves"/> halves of
/// <see cref="HalfSeconds"/> each (an odd count ends grey), stepped by its owner every frame on game time,
/// so a blink makes nothing when it starts (the shield's emblem when it breaks, a beaten boss's picture).
/// </summary>
public sealed class GreyBlink(Color grey, float halfSeconds, int halves)
{
    private float _age = -1;   // seconds into the blink; negative when none runs
    private Color _from;

    public Color Grey { get; } = grey;
    public float HalfSeconds { get; } = halfSeconds;
    public int Halves { get; } = halves;

    public bool Running => _age >= 0;

    /// <summary>Starts (again) from the picture's colour of now.</summary>
    public void Start(UiGraphic picture)
    {
        _from = picture.Color;
        _age = 0;
    }

    public void Stop() => _age = -1;

    /// <summary>Moves the blink on by <paramref name="seconds"/>; true on the step it ends (the picture is then left to its owner).</summary>
    public bool Step(UiGraphic picture, float seconds)
    {
        if (_age < 0) return false;
        _age += seconds;
        if (_age >= HalfSeconds * Halves) { _age = -1; return true; }
        float at = _age / HalfSeconds;
        int half = (int)at;
        float toGrey = half % 2 == 0 ? at - half : 1 - (at - half);
        picture.Color = Color.Lerp(_from, Grey, toGrey);
        return false;
    }
}
