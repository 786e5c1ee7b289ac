namespace Orbek;

/// <summary>A fighter's picture that whitens for a moment on the frame a hit lands.</summary>
public interface IHitFlash
{
    /// <summary>Whitens the picture for <paramref name="seconds"/> of game time.</summary>
    void Flash(float seconds = 0.1f);
}
