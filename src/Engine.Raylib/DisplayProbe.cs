using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>
/// Checks, before the native window library is asked for a window, that there is a display to
/// open it on. Without one the library fails deep inside its start-up and the process dies
/// without a word, so the check has to come first.
/// </summary>
public static class DisplayProbe
{
    /// <summary>
    /// Null when a window can be opened; otherwise one sentence naming the cause. Only Linux and
    /// the other X11 systems are probed; elsewhere the desktop always has a display.
    /// </summary>
    public static string? Problem(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        string? display = environment("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"))
                ? "there is no display to open the window on (neither DISPLAY nor WAYLAND_DISPLAY is set)"
                : "the window needs an X display and DISPLAY is not set (a Wayland session without its X server)";
        }
        return CanConnect(display);
    }

    /// <summary>The sentence for the command line: the cause and what to do instead.</summary>
    public static string Explain(string problem) =>
        $"error: {problem}; run with --headless, or start a virtual display (for example: xvfb-run -a OrbekFighters)";

    private static string? CanConnect(string display)
    {
        try
        {
            nint connection = XOpenDisplay(display);
            if (connection == 0) return $"the display '{display}' cannot be opened (no X server answers there)";
            XCloseDisplay(connection);
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11.so.6) is missing, so no window can be opened (install libx11-6)";
        }
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern nint XOpenDisplay(string display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
