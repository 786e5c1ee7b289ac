namespace Orbek;

/// <summary>Outcome of one round of a LAN match; player 1 is the host's fighter.</summary>
public enum PVPGameWinner { PLAYER_1 = 0, PLAYER_2 = 1, DRAW = 2, NONE = 3 }
