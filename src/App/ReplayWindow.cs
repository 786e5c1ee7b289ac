using System.Diagnostics;

namespace Orbek.App;

/// <summary>Opens a recorded fight in a window of its own: this same program, started again with --replay.</summary>
public static class ReplayWindow
{
    public static void Launch(string replay, TextWriter messages)
    {
        var self = Environment.ProcessPath;
        if (string.IsNullOrEmpty(self))
        {
            messages.WriteLine($"note: the replay is in {replay}; play it with --replay");
            return;
        }
        var info = new ProcessStartInfo(self) { UseShellExecute = false };
        // Run through the dotnet host: the game's own assembly comes first.
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(typeof(ReplayWindow).Assembly.Location);
        info.ArgumentList.Add("--replay");
        info.ArgumentList.Add(replay);
        try { Process.Start(info)?.Dispose(); }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            messages.WriteLine($"error: the replay window did not open ({ex.Message}); play {replay} with --replay");
        }
    }
}
