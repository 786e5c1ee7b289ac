// A LAN match between a host and a client in one process over 127.0.0.1 (each machine its own
// runtime, frames of 1/60 s, stepped one after the other), directly and through the relay. Reports
// the latency from a client's command to the host's remote call arriving back at the client, in the
// client's physics steps, and the bytes per second of a fought match in each direction: the game's
// messages, and whole datagrams as the relay counts them.
using Engine;
using Orbek;
using Orbek.Net;

const int Commands = 60;
const float MatchSeconds = 30;

var dataDir = Path.Combine(Path.GetTempPath(), "orbek-net-bench-" + Environment.ProcessId);
Directory.CreateDirectory(dataDir);
try
{
    Console.WriteLine("net bench: host and client on 127.0.0.1, frames of 1/60 s");
    Run("loopback", null);
    Run("loopback through the relay (nothing lost or delayed)", new RelaySettings());
    Run("relay 10% loss, 100 +- 30 ms, 5% duplicated", new RelaySettings { LossPercent = 10, DelayMs = 100, JitterMs = 30, DuplicatePercent = 5, Seed = 7 });
}
finally
{
    try { Directory.Delete(dataDir, true); } catch (IOException) { }
}

void Run(string name, RelaySettings? relay)
{
    using var pair = new BenchPair(dataDir, relay);
    pair.StartMatch();
    var (mean, max) = pair.CommandLatency(Commands);
    var (up, down, upWire, downWire, bytesPerFrame) = pair.Traffic(MatchSeconds);
    Console.WriteLine($"{name}:");
    Console.WriteLine($"  command to remote call: mean {mean:0.00} physics steps, max {max} (goal <= 2 on loopback), {Commands} commands");
    string wire(double b) => relay == null ? "" : $" ({b:0} B/s of datagrams)";
    Console.WriteLine($"  match traffic over {MatchSeconds:0} s of play: client to host {up:0} B/s of messages{wire(upWire)}, host to client {down:0} B/s{wire(downWire)}");
    Console.WriteLine($"  round trip {pair.Host.Session.RoundTripMs} ms, resends {pair.Host.Session.Resends + pair.Client.Session.Resends}"
        + (relay == null ? $", {bytesPerFrame:0} bytes allocated per frame of one machine (game and network; goal 0, at most 64)" : ""));
}

/// <summary>Counts its runtime's physics steps.</summary>
sealed class StepCounter : Component
{
    public long Steps;
    protected override void OnPhysicsStep() => Steps++;
}

/// <summary>Runs queued actions inside its runtime's frame (the game's lookups see that runtime there).</summary>
sealed class FrameActions : Component
{
    public readonly Queue<Action> Pending = new();
    protected override void OnFrame() { while (Pending.TryDequeue(out var a)) a(); }
}

sealed class BenchPair : IDisposable
{
    private readonly HeadlessHost _host, _client;
    private readonly UdpRelay? _relay;
    private readonly StepCounter _clientSteps;
    private readonly FrameActions _clientActions;
    private int _frame;

    public BenchPair(string dataDir, RelaySettings? relay)
    {
        _host = Boot(dataDir, 3);
        Host = LanMatch.Host(_host.Runtime, LanMatch.Settings("127.0.0.1"));
        if (relay != null) _relay = new UdpRelay(Host.Session.Port, relay);
        _client = Boot(dataDir, 4);
        Client = LanMatch.Join(_client.Runtime, LanMatch.Settings("127.0.0.1"), "127.0.0.1", _relay?.Port ?? Host.Session.Port);
        _clientSteps = Keep(_client, new StepCounter());
        _clientActions = Keep(_client, new FrameActions());
        if (!Until(() => Client.Session.IsClient, 2000)) throw new InvalidOperationException("the client did not connect");
    }

    public LanMatch Host { get; }
    public LanMatch Client { get; }

    public void StartMatch()
    {
        Host.StartMatch();
        if (!Until(() => Playing(_host) && Playing(_client), 6000)) throw new InvalidOperationException("the match did not start");
    }

    /// <summary>The client's fighter spends MP through the host (command, then remote call) again and again.</summary>
    public (double mean, long max) CommandLatency(int count)
    {
        var me = (PlayerController)Gm(_client)!.myLocalPlayer!;
        long total = 0, max = 0;
        for (int i = 0; i < count; i++)
        {
            int full = me.m_ActorData.MP = me.m_ActorData.StartMP; // room to fall; only this copy's MP is watched
            long start = -1;
            _clientActions.Pending.Enqueue(() => { start = _clientSteps.Steps; MatchNet.Peer.SendToServer(me, nameof(PlayerController.CmdCostMP), 1); });
            Step();
            if (!Until(() => me.m_ActorData.MP < full, 600)) throw new InvalidOperationException("a command was never answered");
            long steps = _clientSteps.Steps - start;
            total += steps;
            max = Math.Max(max, steps);
            Step(3);
        }
        return ((double)total / count, max);
    }

    /// <summary>Both players walk at each other and attack for <paramref name="seconds"/>; bytes per second each way.</summary>
    public (double up, double down, double upWire, double downWire, double bytesPerFrame) Traffic(float seconds)
    {
        for (int i = 0; i < 120; i++) { Drive(_host, true); Drive(_client, false); Step(); } // under way first
        GC.Collect();
        long allocated0 = GC.GetAllocatedBytesForCurrentThread();
        long up0 = Client.Session.Stats.BytesSent, down0 = Host.Session.Stats.BytesSent;
        long upWire0 = _relay?.ToHost.Bytes ?? 0, downWire0 = _relay?.ToClient.Bytes ?? 0;
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            Drive(_host, true);
            Drive(_client, false);
            Step();
        }
        double s = seconds;
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated0) / (2.0 * frames);
        return ((Client.Session.Stats.BytesSent - up0) / s, (Host.Session.Stats.BytesSent - down0) / s,
                ((_relay?.ToHost.Bytes ?? 0) - upWire0) / s, ((_relay?.ToClient.Bytes ?? 0) - downWire0) / s, perFrame);
    }

    private GameManager? _hostGm, _clientGm;

    private void Drive(HeadlessHost run, bool host)
    {
        // found once: a search each frame would count in the bytes allocated
        var gm = host ? _hostGm ??= Gm(run)! : _clientGm ??= Gm(run)!;
        var me = gm.myLocalPlayer!;
        var other = host ? gm.Player2! : gm.Player1!;
        float dx = other.Transform.Position.X - me.Transform.Position.X;
        run.KeyUp(Key.A).KeyUp(Key.D).KeyUp(Key.J);
        if (MathF.Abs(dx) > 1.2f) run.KeyDown(dx < 0 ? Key.A : Key.D);
        else if (_frame % 15 == (host ? 0 : 7)) run.KeyDown(Key.J);
    }

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _frame++;
            GameSetting.IsServer = true; // class-wide: each machine has its own value
            _host.Step();
            _relay?.Pump(1000 / 60.0);
            GameSetting.IsServer = false;
            _client.Step();
            _relay?.Pump(0); // the frame's time went by once, above
        }
    }

    private bool Until(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) Step();
        return condition();
    }

    private static bool Playing(HeadlessHost run) =>
        run.Runtime.ActiveSceneIndex == GameSetting.level_play && Gm(run)?.gameStatus == GameStatus.Game;

    private static GameManager? Gm(HeadlessHost run) => run.FindFirst<GameManager>();

    private static HeadlessHost Boot(string dataDir, int seed)
    {
        var run = new HeadlessHost(seed, 1f / 60) { Render = false };
        GameBoot.Setup(run.Runtime, new BootOptions { DataDir = dataDir });
        GameSetting.gameMode = GameMode.MULTIPLAYER;
        run.Load(GameSetting.level_lobby);
        return run;
    }

    private static T Keep<T>(HeadlessHost run, T component) where T : Component
    {
        var obj = new SceneObject(typeof(T).Name);
        obj.Add(component);
        run.Runtime.Spawn(obj);
        run.Runtime.KeepAlive(obj);
        return component;
    }

    public void Dispose()
    {
        Client.Leave();
        Host.Leave();
        _relay?.Dispose();
    }
}

