using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Orbek.Net;

namespace App.Tests;

/// <summary>
/// Two game processes, headless, on loopback: one creates a room, the other hears it in the room
/// list (or joins through the relay), both are ready, the countdown runs, both load the battle and
/// their autopilots play a best-of-three (host: attack, wait, attack) to the result screen.
/// Announcements go to 127.255.255.255, which stays on this machine.
/// </summary>
[Collection(GameProcesses.Name)]
public sealed class LanProcessTests : IDisposable
{
    /// <summary>The processes run at this many times real time; the relay's clock keeps the same pace.</summary>
    private const double Pace = 4;

    private readonly string _dir = Directory.CreateTempSubdirectory("orbek-lan-").FullName;
    private readonly List<Process> _processes = new();
    private readonly Dictionary<Process, System.Text.StringBuilder> _errors = new();

    public void Dispose()
    {
        foreach (var p in _processes)
        {
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    public static TheoryData<string> Links => new() { "direct", "relay" };

    [Theory]
    [MemberData(nameof(Links))]
    public void TwoGamesMeetInTheLobbyAndPlayABestOfThreeToTheResult(string link)
    {
        int discoveryPort = FreePort(), gamePort = FreePort();
        string hostDir = DataDir("host", discoveryPort, gamePort), clientDir = DataDir("client", discoveryPort, gamePort);
        using var relay = link == "relay" ? new UdpRelay(gamePort, new RelaySettings { LossPercent = 10, DelayMs = 100, Seed = 11 }) : null;

        var host = Start(hostDir, "--lan", "host", "Arena", "--autoplay", "awa");
        var client = relay == null
            ? Start(clientDir, "--lan", "join", "--autoplay", "waw")
            : Start(clientDir, "--lan", "join", $"127.0.0.1:{relay.Port}", "--autoplay", "waw");

        // The relay runs on this thread; its clock goes at the processes' pace, so its delay is game time.
        var clock = Stopwatch.StartNew();
        double last = 0;
        var limit = TimeSpan.FromMinutes(5); // a safety stop, not a measurement
        while (!(host.HasExited && client.HasExited) && clock.Elapsed < limit)
        {
            if (relay == null) { client.WaitForExit(1000); host.WaitForExit(1000); continue; }
            double now = clock.Elapsed.TotalMilliseconds;
            relay.Pump((now - last) * Pace);
            last = now;
            Thread.Sleep(1);
        }
        Assert.True(host.HasExited && client.HasExited, "the match did not end within the safety limit");
        Assert.True(host.ExitCode == 0, "host: " + _errors[host]);
        Assert.True(client.ExitCode == 0, "client: " + _errors[client]);

        var h = Dump(hostDir);
        var c = Dump(clientDir);
        Assert.Equal(0, h.Exceptions + c.Exceptions);
        Assert.Equal((3, 3), (h.Scene, c.Scene));
        Assert.Equal(("Win", "Lose"), (h.Final, c.Final));
        Assert.Equal(("victory", "defeat"), (h.Shown, c.Shown));
        Assert.Equal(["PLAYER_1", "PLAYER_2", "PLAYER_1"], h.History);
        Assert.Equal(h.History, c.History);
        // a fresh profile has no coins: what is left is what the result paid, saved in each machine's own folder
        Assert.Equal((100, 20), (h.Coins, c.Coins));
        Assert.Contains("\"Arena:127.0.0.1:" + gamePort + "\"", h.Log);
        if (relay == null) Assert.Contains("LAN discovery: listening", c.Log);
        else Assert.True(relay.ToHost.Lost > 0 && relay.ToClient.Lost > 0, "the relay lost nothing");
    }

    private sealed record Outcome(int Scene, int Exceptions, int Coins, string? Final, string? Shown, List<string> History, string Log);

    private static Outcome Dump(string dir)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "dump.json")));
        var root = json.RootElement;
        JsonElement? StateOf(string path) =>
            root.GetProperty("objects").EnumerateArray().Where(o => o.GetProperty("path").GetString() == path).Select(o => o.GetProperty("state")).FirstOrDefault();
        var rounds = StateOf("RoundController") ?? throw new Xunit.Sdk.XunitException("no round controller in the dump");
        var result = StateOf("Overlay/Result") ?? throw new Xunit.Sdk.XunitException("no result screen in the dump");
        var log = string.Join("\n", root.GetProperty("log").EnumerateArray().Select(e => e.GetProperty("text").GetString()));
        return new Outcome(root.GetProperty("scene").GetInt32(), root.GetProperty("exceptions").GetInt32(), root.GetProperty("coins").GetInt32(),
            rounds.GetProperty("final").GetString(), result.GetProperty("shown").GetString(),
            rounds.GetProperty("history").EnumerateArray().Select(e => e.GetString()!).ToList(), log);
    }

    private string DataDir(string name, int discoveryPort, int gamePort)
    {
        var dir = Path.Combine(_dir, name);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "Settings.xml"),
            $"<Settings lanBroadcastAddress=\"127.255.255.255\" lanDiscoveryPort=\"{discoveryPort}\" lanPort=\"{gamePort}\" />");
        return dir;
    }

    private Process Start(string dataDir, params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "OrbekFighters.exe" : "OrbekFighters");
        var info = new ProcessStartInfo(exe)
        {
            RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
        };
        foreach (var a in new[] { "--headless", "--mute", "--pace", Pace.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--data-dir", dataDir, "--dump", Path.Combine(dataDir, "dump.json") }.Concat(args))
            info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        _processes.Add(p);
        // Drain the streams so a chatty process never blocks on a full pipe.
        var errors = _errors[p] = new System.Text.StringBuilder();
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>A UDP port free on 127.0.0.1 at this moment.</summary>
    private static int FreePort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }
}

/// <summary>
/// Tests that run whole game processes paced against the wall clock: they run alone, after the rest
/// of this assembly, so the other tests' processes do not starve their frames.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameProcesses
{
    public const string Name = "game processes";
}
