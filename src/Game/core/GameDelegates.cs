namespace Orbek;

// The signatures of the match's events (the game manager's, the clock's, the curtains' and the
// countdown's), shared by everything that raises or hears them.

public delegate void GameStatusHandler(GameStatus status);
public delegate void GameResultsHandler(GameResults result);
public delegate void GameOverHandler(PVPGameWinner winner);
public delegate void GameEventHandler();
