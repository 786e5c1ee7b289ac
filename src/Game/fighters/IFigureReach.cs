namespace Orbek;

/// <summary>A fighter's drawing that knows how far above the feet it reaches now (the camera keeps that under the HUD).</summary>
public interface IFigureReach
{
    /// <summary>World units from the feet to the top of what is drawn (head gear, a raised weapon); 0 when nothing is drawn.</summary>
    float Reach { get; }
}
