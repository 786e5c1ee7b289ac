/*
 * Checks which addresses LinkOpener passes to an outside program, what it hands over and how
 * failures are logged. LinkOpener is class-wide, so the constructor resets it and puts a
 * FakeLauncher in place, and Dispose resets it again for the next test. The tests call Open, read
 * what the fake recorded in Started, and call Poll to have the exit code looked at. Log lines of
 * error level or above are collected in _errors.
 */
using System.ComponentModel;
using Engine;
using Orbek;

namespace Game.Tests;

public sealed class LinkOpenerTests : IDisposable
{
    /// <summary>Records what it would start; can fail to start or finish with a code.</summary>
    private sealed class FakeLauncher : ILinkLauncher
    {
        public readonly List<(string Program, IReadOnlyList<string> Arguments)> Started = new();
        /// <summary>
        /// Thrown by Start before it records anything, so a failed start leaves Started as it was.
        /// </summary>
        public Exception? FailWith;
        /// <summary>
        /// Null means still running. Finished reads this at each query, so a test can end the
        /// program after Open has returned.
        /// </summary>
        public int? ExitCode = 0;

        public ILaunchedProgram Start(string program, IReadOnlyList<string> arguments)
        {
            if (FailWith != null) throw FailWith;
            Started.Add((program, arguments.ToList()));
            return new Finished(this);
        }

        private sealed class Finished(FakeLauncher owner) : ILaunchedProgram
        {
            public bool TryGetExitCode(out int exitCode)
            {
                exitCode = owner.ExitCode ?? 0;
                return owner.ExitCode != null;
            }
        }
    }

    private readonly Runtime _runtime = new();
    private readonly FakeLauncher _launcher = new();
    private readonly List<string> _errors = new();

    public LinkOpenerTests()
    {
        LinkOpener.Reset();
        LinkOpener.Launcher = _launcher;
        _runtime.Log.Logged += (level, text) => { if (level >= LogLevel.Error) _errors.Add(text); };
        _runtime.Frame(0); // the test's runtime is the current one
    }

    public void Dispose() => LinkOpener.Reset();

    [Theory]
    [InlineData("market://details?id=com.orbekstudio.fighters", "'market'")]
    [InlineData("file:///etc/passwd", "'file'")]
    [InlineData("javascript:alert(1)", "'javascript'")]
    [InlineData("ftp://orbekstudio.example/games", "'ftp'")]
    [InlineData("/games/fighters", "only http and https")] // a path reads as a file address
    [InlineData("games/fighters", "not an absolute address")]
    [InlineData("https://orbek studio.example/", "spaces")]
    [InlineData("https://orbekstudio.example/\nlink opened", "control characters")]
    [InlineData("", "empty")]
    [InlineData(null, "empty")]
    public void AnythingButAnHttpOrHttpsAddressIsRefusedAndLogged(string? url, string reason)
    {
        Assert.False(LinkOpener.Open(url));
        Assert.Empty(_launcher.Started);
        // One refusal gives exactly one error line.
        var line = Assert.Single(_errors);
        Assert.StartsWith("link refused", line);
        Assert.Contains(reason, line);
        // Matters for the address with a line break in it, whose text must not begin a log line of
        // its own.
        Assert.DoesNotContain('\n', line);
    }

    /// <summary>
    /// The second address shows the rewriting: scheme and host become lower case, and |, ` and "
    /// are percent-encoded, while ;, &amp;, $ and ' arrive as typed, still inside the one argument.
    /// </summary>
    [Theory]
    [InlineData("https://orbekstudio.example/games/fighters?rate=1", "https://orbekstudio.example/games/fighters?rate=1")]
    [InlineData("HTTP://Orbekstudio.example/a;b&c|d$(id)`id`'\"", "http://orbekstudio.example/a;b&c%7Cd$(id)%60id%60'%22")]
    public void AnHttpLinkGoesToTheOpenerAsItsOneArgumentWithoutAShell(string url, string handed)
    {
        Assert.True(LinkOpener.Open(url));
        var (program, arguments) = Assert.Single(_launcher.Started);
        Assert.Equal(LinkOpener.OpenerProgram, program);
        Assert.Equal([handed], arguments);
        LinkOpener.Poll();
        Assert.Empty(_errors);
    }

    [Fact]
    public void AMissingOrFailingOpenerIsLoggedAndTheGameGoesOn()
    {
        _launcher.FailWith = new Win32Exception(2, "No such file or directory");
        Assert.False(LinkOpener.Open(GameSetting.moreUrl));
        Assert.Contains("could not be started", Assert.Single(_errors));

        _launcher.FailWith = null;
        _launcher.ExitCode = null; // still running
        Assert.True(LinkOpener.Open(GameSetting.rateUrl));
        LinkOpener.Poll();
        // Still the error of the failed start: polling a program without an exit code adds none.
        Assert.Single(_errors);
        _launcher.ExitCode = 4;
        LinkOpener.Poll();
        Assert.Contains("failed with code 4", _errors[^1]);
        LinkOpener.Poll(); // reported once
        Assert.Equal(2, _errors.Count);
    }
}
