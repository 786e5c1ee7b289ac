using System.ComponentModel;
using Engine;

namespace Orbek;

/// <summary>
/// Opens web links (the rating page, the studio's other games, the promotion wall's apps) with
/// the desktop's own opener. Only absolute http and https addresses are opened; the address is
/// handed to the opener as one argument, never through a shell. A refused link, a missing opener
/// or one that reports a failure is logged, and the caller goes on.
/// </summary>
public static class LinkOpener
{
    public const int MaxLength = 2048;

    private static readonly List<(ILaunchedProgram Program, string Url, Log? Log)> Pending = new();

    /// <summary>
    /// How the opener is started. A run starts with <see cref="DryRunLinkLauncher"/> (headless runs
    /// and tests never start programs); the windowed game puts a <see cref="ProcessLinkLauncher"/> here.
    /// </summary>
    public static ILinkLauncher Launcher { get; set; } = new DryRunLinkLauncher();

    /// <summary>The opener program of this platform.</summary>
    public static string OpenerProgram =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>Links opened so far in this run (for the dump).</summary>
    public static int Opened { get; private set; }

    /// <summary>The address as it is handed to the opener, or null with the reason it is refused.</summary>
    public static string? Check(string? url, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(url)) { reason = "the address is empty"; return null; }
        if (url.Length > MaxLength) { reason = $"the address is longer than {MaxLength} characters"; return null; }
        foreach (var c in url)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) { reason = "the address holds spaces or control characters"; return null; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { reason = "it is not an absolute address"; return null; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"only http and https links are opened, not '{uri.Scheme}'";
            return null;
        }
        if (string.IsNullOrEmpty(uri.Host)) { reason = "the address has no host"; return null; }
        return uri.AbsoluteUri;
    }

    /// <summary>Opens <paramref name="url"/>; false (and a log line) when it is refused or the opener cannot start.</summary>
    public static bool Open(string? url)
    {
        var log = Runtime.Current?.Log;
        var address = Check(url, out var reason);
        if (address == null)
        {
            Report(log, $"link refused: {reason} ('{Shorten(url)}')");
            return false;
        }
        var program = OpenerProgram;
        try
        {
            var started = Launcher.Start(program, [address]);
            Pending.Add((started, address, log));
            Opened++;
            log?.Info($"link opened with {program}: {address}");
            return true;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            Report(log, $"link not opened: the opener '{program}' could not be started ({ex.Message})");
            return false;
        }
    }

    /// <summary>Logs the openers that have finished with a failure (called once a frame).</summary>
    public static void Poll()
    {
        for (int i = Pending.Count - 1; i >= 0; i--)
        {
            var (program, url, log) = Pending[i];
            if (!program.TryGetExitCode(out var code)) continue;
            Pending.RemoveAt(i);
            if (code != 0) Report(log, $"link not opened: {OpenerProgram} failed with code {code} for {url}");
        }
    }

    /// <summary>Back to the dry-run launcher with nothing pending (a new run, or after a test).</summary>
    public static void Reset()
    {
        Launcher = new DryRunLinkLauncher();
        Pending.Clear();
        Opened = 0;
    }

    private static void Report(Log? log, string text)
    {
        if (log != null) log.Error(text);
        else Console.Error.WriteLine(text);
    }

    // A refused address is shown short and with its control characters replaced, so it cannot forge log lines.
    private static string Shorten(string? url)
    {
        if (url == null) return "";
        var text = url.Length <= 120 ? url : url[..120] + "...";
        return string.Create(text.Length, text, (span, t) =>
        {
            for (int i = 0; i < t.Length; i++) span[i] = char.IsControl(t[i]) ? '?' : t[i];
        });
    }
}
