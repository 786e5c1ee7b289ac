using System.Net;
using System.Net.Sockets;
using Engine;
using Orbek;
using Orbek.Net;

namespace Game.Tests;

/// <summary>
/// Two or three games in one process, each with its own runtime, all in the lobby scene with the
/// discovery on 127.255.255.255 and free ports of 127.0.0.1. Machine 0 is the one that hosts. A step
/// runs one frame of each machine in turn; one frame is one physics step.
/// </summary>
internal sealed class LobbyRig : IDisposable
{
    private readonly TestData _data = new();
    private readonly List<FrameActions> _actions = new();

    public LobbyRig(int machines = 2)
    {
        DiscoveryPort = FreePort();
        GamePort = FreePort();
        // No house advertisements: the pause menu's would hold the game's time while the test clicks past it.
        File.WriteAllText(Path.Combine(_data.Dir, "Settings.xml"),
            $"<Settings advertising=\"0\" lanBroadcastAddress=\"127.255.255.255\" lanDiscoveryPort=\"{DiscoveryPort}\" lanPort=\"{GamePort}\" />");
        for (int i = 0; i < machines; i++)
        {
            var run = new HeadlessHost(10 + i, LanPair.FrameTime) { Render = false };
            GameBoot.Setup(run.Runtime, new BootOptions { DataDir = _data.Dir });
            run.Load(GameSetting.level_lobby);
            var obj = new SceneObject("TestActions");
            _actions.Add(obj.Add(new FrameActions()));
            run.Runtime.Spawn(obj);
            run.Runtime.KeepAlive(obj);
            Runs.Add(run);
        }
        Step();
    }

    public int DiscoveryPort { get; }
    public int GamePort { get; }
    public List<HeadlessHost> Runs { get; } = new();
    public HeadlessHost this[int machine] => Runs[machine];

    public LobbyManager Lobby(int machine) => Runs[machine].FindFirst<LobbyManager>()!;
    public LobbyJoinGameMenu Join(int machine) => Runs[machine].FindFirst<LobbyJoinGameMenu>()!;

    /// <summary>Runs <paramref name="action"/> inside the next frame of that machine.</summary>
    public void Do(int machine, Action action) => _actions[machine].Pending.Enqueue(action);

    public void Step(int frames = 1)
    {
        for (int f = 0; f < frames; f++)
            for (int i = 0; i < Runs.Count; i++)
            {
                GameSetting.IsServer = i == 0; // class-wide: each machine has its own value
                Runs[i].Step();
            }
    }

    public bool Until(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Machine 0 creates the room <paramref name="name"/> through its panels.</summary>
    public void CreateRoom(string name = "Arena")
    {
        Do(0, () => Lobby(0).OnClick_CreateRoom());
        Step(2);
        Do(0, () =>
        {
            var create = Runs[0].FindFirst<LobbyCreateGameMenu>()!;
            create.nameInput!.Text = name;
            create.OnClick_OK();
        });
        Assert.True(Until(() => Lobby(0).IsHosting && Lobby(0).players.Count == 1, 10), "the room was not created");
    }

    /// <summary>Machine <paramref name="machine"/> opens the room list and waits until a room is listed.</summary>
    public LobbyGameItem HearRoom(int machine)
    {
        Do(machine, () => Lobby(machine).OnClick_JoinRoom());
        Assert.True(Until(() => Runs[machine].FindFirst<LobbyJoinGameMenu>() is { gameHouseDict.Count: > 0 }, 200), "no room was heard");
        return Join(machine).gameHouseDict.Values.First();
    }

    /// <summary>Machine <paramref name="machine"/> selects <paramref name="row"/> and presses JOIN.</summary>
    public void JoinRow(int machine, LobbyGameItem row) => Do(machine, () =>
    {
        row.OnClick_PointDown();
        Join(machine).OnClick_OK();
    });

    public static LobbyPlayer Me(LobbyManager lobby) => lobby.players.Values.First(p => p.isLocalPlayer);

    /// <summary>A UDP port free on 127.0.0.1 at this moment.</summary>
    public static int FreePort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    public void Dispose()
    {
        foreach (var run in Runs)
        {
            LanMatch.Of(run.Runtime)?.Leave();
            run.FindFirst<MyDiscovery>()?.StopBroadcast();
        }
        LanReach.Probe = null;
        MatchNet.Peer = new LocalPeer();
        _data.Dispose();
    }
}
