using System.Numerics;
using Engine;
using Orbek.Net;

namespace Orbek;

/// <summary>
/// One machine's LAN match, kept alive across scenes: it owns the session, polls it at each frame and
/// sends at the end of it, follows the host into the play scene, registers the scene's networked
/// objects (the clock and the map), spawns a fighter per connection on the host and builds the copies
/// on both machines. When the other machine goes away mid-match, the match ends here with a
/// "connection lost" panel; nothing waits for it.
/// <para>
/// The lobby starts one with <see cref="Host"/> or <see cref="Join"/>, then the host calls
/// <see cref="StartMatch"/> once the other player is in (<see cref="NetSession.RemoteCount"/>).
/// </para>
/// </summary>
public sealed class LanMatch : Component, IStateSource
{
    public const string ObjectName = "LanMatch";

    private Scene? _sceneBefore;
    private int _pendingScene = -1;
    private SceneObject? _panel;
    private bool _shut;
    private bool _connected;
    private bool _peerCame;

    public NetSession Session { get; private set; } = null!;
    public LanPeer Peer { get; private set; } = null!;

    /// <summary>Why the match ended early (connection lost, the other player left); null while it goes on.</summary>
    public string? EndReason { get; private set; }

    /// <summary>Why the last machine was refused (host), or why this one was (client).</summary>
    public string? LastRefusal { get; private set; }

    /// <summary>The match ended early, with the reason in words.</summary>
    public event Action<string>? MatchEnded;

    /// <summary>Seconds of silence from the other machine that end the match, in real time.</summary>
    public const double SilenceSeconds = 5;

    /// <summary>
    /// Game seconds per real second: 1 in play; a paced headless run (<c>--pace X</c>) sets X. The
    /// connection's clock is game time, so a peer that stalls for a second of real time (a busy
    /// machine, a scene being loaded) would otherwise be silent for X seconds of it.
    /// </summary>
    public static double Pace { get; set; } = 1;

    /// <summary>The session settings of this game: its connection key and <paramref name="bindAddress"/>.</summary>
    public static NetSettings Settings(string bindAddress = "0.0.0.0") =>
        new()
        {
            GameName = LanCatalogue.GameName, ProtocolVersion = LanCatalogue.ProtocolVersion, BindAddress = bindAddress,
            SceneCount = GameSetting.SceneCount,
            DisconnectTimeoutMs = (int)Math.Round(SilenceSeconds * 1000 * Math.Max(1, Pace)),
        };

    /// <summary>Hosts a match on <paramref name="port"/> (0: any free port, see <see cref="NetSession.Port"/>).</summary>
    public static LanMatch Host(Runtime runtime, NetSettings settings, int port = 0) =>
        Create(runtime, log => NetSession.Host(settings, LanCatalogue.Build(), port, log));

    /// <summary>Joins the match hosted at <paramref name="address"/>:<paramref name="port"/>.</summary>
    public static LanMatch Join(Runtime runtime, NetSettings settings, string address, int port) =>
        Create(runtime, log => NetSession.Join(settings, LanCatalogue.Build(), address, port, log));

    /// <summary>The match of <paramref name="runtime"/>, if one runs.</summary>
    public static LanMatch? Of(Runtime runtime) => runtime.FindFirst<LanMatch>();

    private static LanMatch Create(Runtime runtime, Func<Action<NetLogLevel, string>, NetSession> start)
    {
        Of(runtime)?.Leave();
        var log = runtime.Log;
        var session = start((level, text) =>
        {
            if (level == NetLogLevel.Error) log.Error("net: " + text);
            else if (level == NetLogLevel.Warning) log.Warning("net: " + text);
            else log.Info("net: " + text);
        });
        var obj = new SceneObject(ObjectName);
        var match = new LanMatch { Session = session, Peer = new LanPeer(session, log) };
        match.Peer.OnLeave = match.Leave;
        obj.Add(match);
        runtime.Spawn(obj);
        runtime.KeepAlive(obj);
        MatchNet.Attach(runtime, match.Peer);
        match.Wire();
        return match;
    }

    private void Wire()
    {
        var s = Session;
        s.RegisterKind(LanCatalogue.PlayerKind, LanCatalogue.PlayerStates, SpawnPlayer, DespawnPlayer);
        s.SceneChanged += OnSceneChanged;
        s.PeerReady += OnPeerReady;
        s.Connected += () =>
        {
            _connected = true;
            // The host started the match before this machine came in: follow it into the battle. (Before a
            // match the host's session names no scene of its own, and the lobby stays where it is.)
            if (s.Scene == GameSetting.level_play && Runtime.ActiveSceneIndex != s.Scene) OnSceneChanged(s.Scene);
        };
        s.Disconnected += why =>
        {
            if (!_connected) LastRefusal = why; // refused, or nobody answered
            End(why);
        };
        s.PeerJoined += _ => _peerCame = true;
        s.PeerLeft += (_, why) => End(why);
        s.Refused += (from, why) => LastRefusal = why;
        if (s.Role == NetRole.Host) s.SceneReady(); // the host's current scene (the lobby's) is ready as it is
    }

    /// <summary>
    /// The link to the other player in words: the session's state on a client. A host's session runs
    /// from the start whoever is in, so it says "Waiting" until a player joins and "Disconnected"
    /// once the last one has gone.
    /// </summary>
    public string LinkText =>
        Session.Role != NetRole.Host || Session.State == LinkState.Disconnected ? Session.State.ToString()
        : Session.RemoteCount > 0 ? nameof(LinkState.Connected)
        : _peerCame ? nameof(LinkState.Disconnected) : "Waiting";

    /// <summary>Host: both machines load the play scene, where each player gets a fighter.</summary>
    public void StartMatch()
    {
        if (!Session.IsServer) { Log.Error("only the host starts the match"); return; }
        Session.ChangeScene(GameSetting.level_play);
    }

    /// <summary>Leaves the match: the other machine hears it at once; this machine's battle code is local again.</summary>
    public void Leave()
    {
        if (!IsAlive) return;
        Destroy(Object);
        Shut();
    }

    // ---- the frame ------------------------------------------------------------------------

    protected override void OnFrame()
    {
        Session.Poll();
        if (_pendingScene >= 0 && Runtime.ActiveScene != _sceneBefore && Runtime.ActiveSceneIndex == _pendingScene)
        {
            _pendingScene = -1;
            RegisterSceneObjects();
            Session.SceneReady();
        }
    }

    // Real time: a slowed-down blow does not slow the connection's clocks.
    protected override void OnLateFrame() => Session.Flush(Time.UnscaledDeltaTime);

    protected override void OnDestroyed() => Shut();

    private void Shut()
    {
        if (_shut) return;
        _shut = true;
        Session.Dispose();
        MatchNet.Attach(Runtime, null);
    }

    // ---- scenes and objects ------------------------------------------------------------------

    private void OnSceneChanged(int scene)
    {
        GameSetting.gameMode = GameMode.MULTIPLAYER;
        EndReason = null;
        _sceneBefore = Runtime.ActiveScene;
        _pendingScene = scene;
        Runtime.LoadScene(scene);
    }

    private void RegisterSceneObjects()
    {
        if (Session.Scene != GameSetting.level_play) return;
        var clock = Runtime.FindFirst<TimeManager>();
        var map = Runtime.FindFirst<MapManager>();
        if (clock == null || map == null)
        {
            Log.Error("the play scene has no clock or no map; the LAN match cannot run");
            return;
        }
        Peer.Link(clock.Object, Session.AddSceneObject(LanCatalogue.TimeManagerId, LanCatalogue.TimeManagerVars()));
        Peer.Link(map.Object, Session.AddSceneObject(LanCatalogue.MapManagerId, LanCatalogue.MapManagerVars()));
    }

    private void OnPeerReady(int connection)
    {
        if (Session.Scene == GameSetting.level_play) Session.Spawn(LanCatalogue.PlayerKind, connection);
    }

    /// <summary>Both machines: the copy of a player's fighter, with its transform and animator synchronisation.</summary>
    private void SpawnPlayer(NetObject net)
    {
        var characters = Runtime.FindFirst<CharacterManager>();
        if (characters == null) { Log.Error($"the play scene has no character manager; the LAN fighter {net.NetId} is missing"); return; }
        var obj = characters.BuildLanPlayer(second: net.Owner != NetSession.HostConnection);
        if (obj == null) return;
        var player = obj.GetComponent<PlayerController>();
        if (player == null) { Log.Error("the player template has no player controller"); return; }
        player.netId = net.NetId;
        obj.Add(new SyncTranform()).Bind(net);
        obj.Add(new SyncAnimator()).Bind(net);
        net.States[LanCatalogue.ActorState].Hook(0, v => player.OnMyRoundReady(v.AsBool));
        Peer.Link(obj, net);
        Runtime.Spawn(obj);
        if (net.IsMine) player.OnStartLocalPlayer();
    }

    private void DespawnPlayer(NetObject net)
    {
        if (net.Tag is not SceneObject obj) return;
        Peer.Unlink(obj);
        if (!obj.IsDestroyed) Destroy(obj);
    }

    // ---- the end ------------------------------------------------------------------------------

    private void End(string reason)
    {
        if (EndReason != null) return;
        EndReason = reason;
        Log.Warning($"the LAN match ended: {reason}");
        var gm = GameManager.share;
        // A decided match stays on its result screen, whose buttons lead back to the lobby.
        bool decided = Runtime.FindFirst<RoundController>()?.finalResult is GameResults.Win or GameResults.Lose;
        if (gm != null && Runtime.ActiveSceneIndex == GameSetting.level_play && !decided)
        {
            TimeManager.Instance?.StopTime();
            if (gm.Player1 != null) gm.Player1.canControl = false;
            if (gm.Player2 != null) gm.Player2.canControl = false;
            gm.SetGameStatus(GameStatus.GameOver);
            UIInputController.share?.Hide();
            UIPauseManager.share?.pauseBtnObj?.SetActive(false);
            ShowPanel(reason);
        }
        try { MatchEnded?.Invoke(reason); }
        catch (Exception ex) { Log.Exception(ex, "LanMatch.MatchEnded"); }
    }

    /// <summary>The panel of a match that ended early: what happened, and the way back to the menu.</summary>
    private void ShowPanel(string reason)
    {
        if (_panel is { IsDestroyed: false }) return;
        var canvas = UiFactory.Canvas("ConnectionLost", GameManager.OverlaySortOrder + 10);
        UiFactory.Panel(canvas, "Scrim", UiRect.Fill(-Theme.PastTheCanvas), Theme.Scrim, 0);
        var card = UiFactory.Panel(canvas, "Card", UiRect.Centered(0, 0, 640, 300), Theme.PanelRaised).Object;
        UiFactory.Label(card, "Title", UiRect.At(UiAnchor.Top, 0, 30, 580, 64), "CONNECTION LOST", Theme.HeadingSize, Theme.Text);
        UiFactory.Label(card, "Reason", UiRect.At(UiAnchor.Top, 0, 106, 580, 80), reason, Theme.BodySize, Theme.TextMuted);
        var menu = UiFactory.Button(card, "Btn_Menu", UiRect.At(UiAnchor.Bottom, 0, -34, 320, Theme.ButtonHeight), "MAIN MENU", () =>
        {
            Leave();
            GameSetting.LoadSceneByLoading(GameSetting.level_main);
        });
        // The keyboard's too: Enter takes the focused button, Escape the same way back.
        canvas.Add(new UiScreen { DefaultFocus = menu.Object, BackButton = menu });
        _panel = Runtime.Spawn(canvas);
    }

    // ---- the dump -------------------------------------------------------------------------------

    public void WriteState(IDictionary<string, object?> state)
    {
        var s = Session;
        state["role"] = s.Role.ToString();
        state["connection"] = LinkText;
        state["roundTripMs"] = s.RoundTripMs;
        state["remotePlayers"] = s.RemoteCount;
        state["scene"] = s.Scene;
        state["objects"] = s.Objects.Count();
        state["bytesSent"] = s.Stats.BytesSent;
        state["bytesReceived"] = s.Stats.BytesReceived;
        var kinds = new Dictionary<string, object?>();
        foreach (var (kind, count) in s.Stats.ByKind)
            kinds[kind] = new Dictionary<string, object?> { ["sent"] = count.Sent, ["received"] = count.Received, ["dropped"] = count.Dropped, ["refused"] = count.Refused };
        state["messages"] = kinds;
        var drops = new Dictionary<string, object?>();
        foreach (var (reason, n) in s.Stats.DropsByReason()) drops[reason.ToString()] = n;
        state["dropped"] = drops;
        if (EndReason != null) state["endReason"] = EndReason;
        if (LastRefusal != null) state["refusal"] = LastRefusal;
    }
}
