namespace Orbek;

/// <summary>
/// A scene to open and what it is opened with: the mode of the next match and the stage chosen.
/// <see cref="GameSetting.OpenScene"/> stores the arguments in the settings (<c>gameMode</c>,
/// <c>playId</c>, <c>currentChallgenLevel</c>), where the opened scene reads them, then loads it.
/// Arguments left unset keep the value the settings hold.
/// </summary>
public readonly record struct SceneArgs(int Scene)
{
    /// <summary>The mode of the next match.</summary>
    public GameMode? Mode { get; init; }

    /// <summary>The stage chosen: its id becomes <c>playId</c> and the record <c>currentChallgenLevel</c>.</summary>
    public LevelInfo? Stage { get; init; }

    /// <summary>Go through the loading scene (which shows a tip and loads <see cref="Scene"/> in the background).</summary>
    public bool ThroughLoading { get; init; }

    /// <summary>A single-player fight against the boss of <paramref name="stage"/>, through the loading scene.</summary>
    public static SceneArgs Battle(LevelInfo stage) =>
        new(GameSetting.level_play) { Mode = GameMode.SINGLEPLAYER, Stage = stage, ThroughLoading = true };
}
