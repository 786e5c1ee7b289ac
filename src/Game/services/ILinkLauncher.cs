namespace Orbek;

/// <summary>Starts a program with a list of arguments (never through a shell).</summary>
public interface ILinkLauncher
{
    /// <summary>Starts <paramref name="program"/>; throws when it cannot be started (missing, not allowed).</summary>
    ILaunchedProgram Start(string program, IReadOnlyList<string> arguments);
}

/// <summary>A started program, asked on the main thread whether it has finished.</summary>
public interface ILaunchedProgram
{
    /// <summary>True with its exit code once the program has finished.</summary>
    bool TryGetExitCode(out int exitCode);
}
