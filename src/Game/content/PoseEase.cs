namespace Orbek;

/// <summary>
/// How a clip eases into a key: at an even pace, slow at both ends, held, speeding up all the way
/// (a blow whipping into its strike) or slowing down all the way (a wind-up settling, a follow-through
/// running out).
/// </summary>
public enum PoseEase { Linear, Smooth, Hold, In, Out }
