using Engine;
using Orbek;
using Orbek.Net;

namespace Game.Tests;

/// <summary>Runs queued test actions inside its runtime's frame, where the game's class-wide lookups see that runtime.</summary>
internal sealed class FrameActions : Component
{
    public readonly Queue<Action> Pending = new();

    protected override void OnFrame()
    {
        while (Pending.TryDequeue(out var a)) a();
    }
}

/// <summary>
/// A host and a client of a LAN match in one process, each with its own runtime, over 127.0.0.1
/// (optionally through the relay). A step runs one frame of the host, then one of the client, with
/// the relay moving what is due after each. One frame is one physics step.
/// </summary>
internal sealed class LanPair : IDisposable
{
    public const float FrameTime = 0.02f;

    private readonly TestData _data = new();
    private readonly FrameActions _hostActions, _clientActions;

    /// <param name="hostFramesAlone">the host starts the match and plays this many frames before the client joins</param>
    public LanPair(RelaySettings? relay = null, int hostFramesAlone = 0)
    {
        HostRun = Boot(3);
        HostMatch = LanMatch.Host(HostRun.Runtime, LanMatch.Settings("127.0.0.1"));
        _hostActions = Actions(HostRun);
        if (hostFramesAlone > 0)
        {
            HostMatch.StartMatch();
            GameSetting.IsServer = true;
            HostRun.Step(hostFramesAlone);
        }
        if (relay != null) Relay = new UdpRelay(HostMatch.Session.Port, relay);
        ClientRun = Boot(4);
        ClientMatch = LanMatch.Join(ClientRun.Runtime, LanMatch.Settings("127.0.0.1"), "127.0.0.1", Relay?.Port ?? HostMatch.Session.Port);
        _clientActions = Actions(ClientRun);
        Assert.True(Until(() => ClientMatch.Session.IsClient && HostMatch.Session.RemoteCount == 1, 1000), "the client did not connect");
    }

    public HeadlessHost HostRun { get; }
    public HeadlessHost ClientRun { get; }
    public LanMatch HostMatch { get; }
    public LanMatch ClientMatch { get; }
    public UdpRelay? Relay { get; }

    public HeadlessHost this[bool host] => host ? HostRun : ClientRun;

    public static GameManager Gm(HeadlessHost run) => run.FindFirst<GameManager>()!;
    public static TimeManager Clock(HeadlessHost run) => run.FindFirst<TimeManager>()!;
    public static RoundController Rounds(HeadlessHost run) => run.FindFirst<RoundController>()!;

    /// <summary>The host starts the match and both machines step until play begins (curtains, countdown).</summary>
    public void StartMatch()
    {
        HostMatch.StartMatch();
        Assert.True(Until(() => Playing(HostRun) && Playing(ClientRun), 3000), "the match did not start on both machines");
    }

    public static bool Playing(HeadlessHost run) =>
        run.Runtime.ActiveSceneIndex == GameSetting.level_play && run.FindFirst<GameManager>()?.gameStatus == GameStatus.Game;

    /// <summary>Runs <paramref name="action"/> inside the next frame of that machine.</summary>
    public void Do(bool host, Action action) => (host ? _hostActions : _clientActions).Pending.Enqueue(action);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            GameSetting.IsServer = true; // class-wide: each machine has its own value
            HostRun.Step();
            Relay?.Pump(FrameTime * 1000);
            GameSetting.IsServer = false;
            ClientRun.Step();
            Relay?.Pump(0); // the frame's time went by once, above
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

    private HeadlessHost Boot(int seed)
    {
        var run = new HeadlessHost(seed, FrameTime) { Render = false };
        GameBoot.Setup(run.Runtime, new BootOptions { DataDir = _data.Dir });
        GameSetting.gameMode = GameMode.MULTIPLAYER;
        run.Load(GameSetting.level_lobby);
        return run;
    }

    private static FrameActions Actions(HeadlessHost run)
    {
        var obj = new SceneObject("TestActions");
        var a = obj.Add(new FrameActions());
        run.Runtime.Spawn(obj);
        run.Runtime.KeepAlive(obj);
        return a;
    }

    public void Dispose()
    {
        ClientMatch.Leave();
        HostMatch.Leave();
        Relay?.Dispose();
        MatchNet.Peer = new LocalPeer();
        _data.Dispose();
    }
}
