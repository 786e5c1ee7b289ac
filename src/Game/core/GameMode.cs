namespace Orbek;

/// <summary>Single-player boss stage, or a two-player LAN match.</summary>
public enum GameMode { SINGLEPLAYER = 0, MULTIPLAYER = 1 }
