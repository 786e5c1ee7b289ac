namespace Orbek;

/// <summary>Outcome of a match for the local player.</summary>
public enum GameResults { Win = 0, Lose = 1, None = 2 }
