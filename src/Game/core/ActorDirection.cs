namespace Orbek;

/// <summary>Facing of a fighter.</summary>
public enum ActorDirection { Right = 1, Left = -1 }
