namespace Orbek;

/// <summary>Starts nothing: the link is only logged by <see cref="LinkOpener"/> (headless runs).</summary>
public sealed class DryRunLinkLauncher : ILinkLauncher
{
    public ILaunchedProgram Start(string program, IReadOnlyList<string> arguments) => Finished.Instance;

    private sealed class Finished : ILaunchedProgram
    {
        public static readonly Finished Instance = new();
        public bool TryGetExitCode(out int exitCode) { exitCode = 0; return true; }
    }
}
