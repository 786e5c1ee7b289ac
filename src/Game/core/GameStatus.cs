namespace Orbek;

/// <summary>State of the current match.</summary>
public enum GameStatus { Game = 0, GamePause = 1, GameOver = 2, GameGuide = 3 }
