namespace Orbek;

/// <summary>One score of a board and when it was made (local time, to the second).</summary>
public readonly record struct LeaderboardEntry(long Score, DateTime Date);
