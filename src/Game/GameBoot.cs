using Engine;

namespace Orbek;

/// <summary>What the app passes to the game at start.</summary>
public sealed class BootOptions
{
    /// <summary>The writable data folder (saves).</summary>
    public required string DataDir { get; init; }

    /// <summary>When set, the stage chosen as the stage selection would choose it.</summary>
    public int? StageId { get; init; }
}

/// <summary>Registers the game's assets and scenes with a runtime.</summary>
public static class GameBoot
{
    public const string Title = "Orbek Fighters";
    public const int FirstScene = 0;

    public static void Setup(Runtime runtime, BootOptions options)
    {
        _ = options;
        for (int i = 0; i < 8; i++) runtime.RegisterScene(i, $"Scene{i}", _ => { });
    }

    /// <summary>The coin total for the dump.</summary>
    public static int Coins => 0;
}
