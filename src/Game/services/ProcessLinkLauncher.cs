/*
 * Runs a program as a child process and wraps it in a handle that LinkOpener.Poll asks for an exit
 * code until it answers true.
 */
using System.Diagnostics;

namespace Orbek;

/// <summary>Starts the desktop's opener as a child process, its arguments passed one by one.</summary>
public sealed class ProcessLinkLauncher : ILinkLauncher
{
    public ILaunchedProgram Start(string program, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        // A null result becomes the InvalidOperationException that LinkOpener.Open catches, logs
        // and answers with false.
        var process = Process.Start(info) ?? throw new InvalidOperationException($"'{program}' did not start");
        return new Started(process);
    }

    private sealed class Started(Process process) : ILaunchedProgram
    {
        /// <summary>
        /// Gives the real code once: the process is then disposed, so a further call ends in the
        /// catch, true with code 0.
        /// </summary>
        public bool TryGetExitCode(out int exitCode)
        {
            exitCode = 0;
            try
            {
                if (!process.HasExited) return false;
                exitCode = process.ExitCode;
                process.Dispose();
                return true;
            }
            catch (InvalidOperationException) { return true; }
        }
    }
}
