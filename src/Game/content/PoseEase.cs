namespace Orbek;

/// <summary>How a clip eases between its keys.</summary>
public enum PoseEase { Linear, Smooth, Hold }
