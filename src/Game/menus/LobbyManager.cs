using System.Net.Sockets;
using Engine;
using Orbek.Net;

namespace Orbek;

/// <summary>
/// The lobby (scene 7): its panels (main, create room, join room, the lobby list), the information
/// box, and the room itself once this machine hosts or has joined: one <see cref="LobbyPlayer"/> row per
/// connection with its ready mark, the host's countdown when every player is ready, and the switch of
/// both machines to the battle (<see cref="LanMatch.StartMatch"/>). A match comes back here through
/// <see cref="MatchNet.ReturnToLobby"/>, which leaves the match and opens the main panel.
/// </summary>
public sealed class LobbyManager : Component, IStateSource
{
    /// <summary>Local height a panel slides in from, and the seconds it takes.</summary>
    public const float PanelSlideFrom = 900, PanelSlideTime = 0.5f;

    public string networkAddress = "127.0.0.1";
    public int networkPort = UserSettings.DefaultLanPort;
    public float prematchCountdown = 5f;
    public int minPlayers = 2;

    public SceneObject? mainPanel, createPanel, joinPanel, lobbyPanel;
    public LobbyInfoBox? infoBox;
    public UiText? statusText;

    /// <summary>The lobby list's heading: the room's name once this machine hosts or has joined it.</summary>
    public UiText? roomTitle;
    public string roomName = LobbyCreateGameMenu.DefaultName;

    /// <summary>The lobby list's rows are made from this template under <see cref="playerListParent"/>.</summary>
    public Func<SceneObject, LobbyPlayer>? playerRowTemplate;
    public SceneObject? playerListParent;

    public SceneObject? currentPanel { get; private set; }

    /// <summary>What Back does while connecting or connected (stop the client, or leave the room).</summary>
    public Action? backDelegate;

    public LanMatch? match { get; private set; }
    public readonly Dictionary<int, LobbyPlayer> players = new();

    /// <summary>Seconds left of the host's countdown; below 0 while none runs.</summary>
    public float countdownLeft { get; private set; } = -1;

    /// <summary>The last connection failure shown (for the dump and tests).</summary>
    public string? lastError { get; private set; }

    private bool _wasConnected;
    private readonly List<Action> _unwire = new();

    public static LobbyManager? Instance => SharedInstance<LobbyManager>.Find();

    public bool IsHosting => match?.Session is { Role: NetRole.Host, IsServer: true };
    public bool IsConnectedClient => match?.Session is { Role: NetRole.Client, IsClient: true };

    protected override void OnCreated()
    {
        SharedInstance<LobbyManager>.Keep(this);
        networkPort = UserSettings.Current.LanPort;
        GameSetting.gameMode = GameMode.MULTIPLAYER;
    }

    protected override void OnStarted()
    {
        foreach (var p in new[] { createPanel, joinPanel, lobbyPanel }) p?.SetActive(false);
        mainPanel?.SetActive(true);
        currentPanel = mainPanel;
        SetStatus("");
    }

    protected override void OnDestroyed()
    {
        Unwire();
        SharedInstance<LobbyManager>.Forget(this);
    }

    // ---- panels -------------------------------------------------------------------------

    /// <summary>Hides the current panel and slides the new one in, growing from nothing.</summary>
    public void ChangeTo(SceneObject? panel)
    {
        if (panel == null || panel == currentPanel) return;
        currentPanel?.SetActive(false);
        currentPanel = panel;
        panel.SetActive(true);
        var t = panel.Transform;
        t.LocalPosition = t.LocalPosition with { Y = PanelSlideFrom };
        t.LocalScale = new System.Numerics.Vector3(0, 0, 1);
        t.TweenLocalMoveY(0, PanelSlideTime).SetEase(Ease.OutCubic).SetRealTime().SetLink(panel);
        t.TweenScale(1f, PanelSlideTime).SetEase(Ease.OutBack).SetRealTime().SetLink(panel);
    }

    public void ShowMainPanel() => ChangeTo(mainPanel);

    private void ShowRoom()
    {
        if (roomTitle != null) roomTitle.Text = "ROOM  " + roomName.ToUpperInvariant();
        ChangeTo(lobbyPanel);
    }

    public void DisplayInfo(string text, string button, Action? callback = null) => infoBox?.Display(text, button, callback);

    public void DisplayConnecting() => DisplayInfo("CONNECTING...", "CANCEL", () => backDelegate?.Invoke());

    private void SetStatus(string text)
    {
        if (statusText != null) statusText.Text = text;
    }

    // ---- the main panel ---------------------------------------------------------------------

    public void OnClick_CreateRoom()
    {
        if (CheckReach()) ChangeTo(createPanel);
    }

    public void OnClick_JoinRoom()
    {
        if (CheckReach()) ChangeTo(joinPanel);
    }

    /// <summary>Back to the main menu: nothing of the lobby's network stays.</summary>
    public void OnClick_Back()
    {
        Shutdown();
        MyDiscovery.Instance?.StopBroadcast();
        GameSetting.LoadScene(GameSetting.level_main);
    }

    /// <summary>This machine's address on the local network, or the reason there is none (shown in the box).</summary>
    public bool CheckReach()
    {
        var (how, _) = LanReach.Check(UserSettings.Current);
        switch (how)
        {
            case LanReachability.NotReachable:
                DisplayInfo("SORRY, THE INTERNET CONNECTION FAILED.", "CANCEL");
                return false;
            case LanReachability.ViaCarrierDataNetwork:
                DisplayInfo("CONNECT YOUR FRIENDS VIA WLAN(Wi-Fi)", "CANCEL");
                return false;
            default:
                return true;
        }
    }

    public static string OwnAddress => LanReach.Check(UserSettings.Current).Address;

    // ---- hosting and joining ------------------------------------------------------------

    /// <summary>Hosts a room on <see cref="networkPort"/>; false (and the reason in the box) when the port is taken.</summary>
    public bool StartHost()
    {
        Shutdown();
        try { match = LanMatch.Host(Runtime, LanMatch.Settings(LanReach.BindAddressFor(OwnAddress)), networkPort); }
        catch (Exception ex) when (ex is SocketException or FormatException)
        {
            Fail($"THE ROOM COULD NOT BE CREATED: PORT {networkPort} IS IN USE.");
            return false;
        }
        Wire(match.Session);
        SpawnPlayer(NetSession.HostConnection); // the host's own player is ready with its scene already
        backDelegate = AskLeave;
        SetStatus("Hosting  ·  " + OwnAddress + ":" + match.Session.Port);
        ShowRoom();
        return true;
    }

    /// <summary>Joins the room at <see cref="networkAddress"/> on this machine's own <see cref="networkPort"/>.</summary>
    public bool StartClient() => StartClient(networkAddress, networkPort);

    /// <summary>Joins <paramref name="address"/>:<paramref name="port"/> (the command line's direct join, a relay in tests).</summary>
    public bool StartClient(string address, int port)
    {
        Shutdown();
        try { match = LanMatch.Join(Runtime, LanMatch.Settings(LanReach.BindAddressFor(OwnAddress)), address, port); }
        catch (Exception ex) when (ex is SocketException or FormatException)
        {
            Fail("CIENT ERROR : " + ex.Message);
            return false;
        }
        Wire(match.Session);
        match.Session.SceneReady(); // the lobby is loaded: the host sends the rows once we are in
        backDelegate = StopClient;
        return true;
    }

    /// <summary>Leaves the room (host or client): the other machine hears it at once.</summary>
    public void Shutdown()
    {
        Unwire();
        match?.Leave();
        match = null;
        foreach (var row in players.Values) if (row.IsAlive) Destroy(row.Object);
        players.Clear();
        countdownLeft = -1;
        _wasConnected = false;
    }

    public void StopHost()
    {
        LobbyCreateGameMenu.Instance?.StopBrocast();
        Shutdown();
        SetStatus("");
        ShowMainPanel();
    }

    public void StopClient()
    {
        Shutdown();
        infoBox?.Close();
        SetStatus("");
        ShowMainPanel();
    }

    /// <summary>Own row's LEAVE (and Back on the lobby list): "Back To Menu?"; YES leaves the room.</summary>
    public void AskLeave() => infoBox?.Ask("Back To Menu?", "YES", "NO", () =>
    {
        if (IsHosting || match?.Session.Role == NetRole.Host) StopHost();
        else StopClient();
    });

    /// <summary>Host: sends the other player away.</summary>
    public void Kick(LobbyPlayer row)
    {
        if (!IsHosting || row.isLocalPlayer) return;
        match!.Session.Kick(row.connection, KickedText);
    }

    public const string KickedText = "KICKED BY SERVER";

    private void Fail(string text)
    {
        lastError = text;
        Log.Warning("lobby: " + text);
        DisplayInfo(text, "CLOSE");
    }

    // ---- the session's events (only while this lobby lives: the match goes on without it) -------------

    private void Wire(NetSession s)
    {
        s.RegisterKind(LanCatalogue.LobbyPlayerKind, () => [LanCatalogue.LobbyPlayerVars()], OnPlayerSpawned, OnPlayerDespawned);
        Action<int> ready = OnPeerReady;
        Action<int, string> left = OnPeerLeft;
        Action connected = OnConnected;
        Action<string> disconnected = OnDisconnected;
        s.PeerReady += ready;
        s.PeerLeft += left;
        s.Connected += connected;
        s.Disconnected += disconnected;
        _unwire.Add(() =>
        {
            s.PeerReady -= ready;
            s.PeerLeft -= left;
            s.Connected -= connected;
            s.Disconnected -= disconnected;
        });
    }

    private void Unwire()
    {
        foreach (var a in _unwire) a();
        _unwire.Clear();
    }

    private void OnPeerReady(int connection)
    {
        if (IsAlive && IsHosting && !players.ContainsKey(connection)) SpawnPlayer(connection);
    }

    private void SpawnPlayer(int connection) => match!.Session.Spawn(LanCatalogue.LobbyPlayerKind, connection);

    private void OnPeerLeft(int connection, string why)
    {
        if (!IsAlive || !players.TryGetValue(connection, out var row)) return;
        Log.Info($"lobby: player {connection} left ({why})");
        if (row.net is { IsLive: true } n && IsHosting) match!.Session.Despawn(n);
    }

    private void OnPlayerSpawned(NetObject net)
    {
        if (!IsAlive || playerRowTemplate == null || playerListParent == null) return;
        var row = playerRowTemplate(playerListParent);
        net.Tag = row.Object;
        players[net.Owner] = row;
        row.Bind(net, this);
        playerListParent.GetComponent<UiGridLayout>()?.Arrange();
    }

    private void OnPlayerDespawned(NetObject net)
    {
        if (!players.TryGetValue(net.Owner, out var row) || row.net != net) return;
        players.Remove(net.Owner);
        if (row.IsAlive) Destroy(row.Object);
    }

    private void OnConnected()
    {
        if (!IsAlive) return;
        _wasConnected = true;
        LobbyJoinGameMenu.Instance?.StopListenBrocast();
        infoBox?.Close();
        backDelegate = AskLeave;
        SetStatus("Client  ·  " + networkAddress);
        ShowRoom();
    }

    private void OnDisconnected(string reason)
    {
        if (!IsAlive) return;
        bool was = _wasConnected;
        Shutdown();
        SetStatus("");
        ShowMainPanel();
        if (reason == KickedText) Fail(KickedText);
        else if (!was) Fail("CIENT ERROR : " + ErrorText(reason));
        else Fail(reason.ToUpperInvariant());
    }

    /// <summary>What the box says after "CIENT ERROR : ": TIME OUT when no host answered, else why the host refused.</summary>
    public static string ErrorText(string reason) =>
        reason.StartsWith("No host answered", StringComparison.Ordinal) || reason.StartsWith("Connection lost: no answer", StringComparison.Ordinal)
            ? "TIME OUT" : reason.ToUpperInvariant();

    // ---- the countdown (host) ---------------------------------------------------------------

    protected override void OnFrame()
    {
        if (!IsHosting) return;
        bool allReady = players.Count >= minPlayers && players.Values.All(p => p.readyToBegin);
        if (!allReady)
        {
            if (countdownLeft >= 0)
            {
                countdownLeft = -1;
                foreach (var p in players.Values) p.SetCountdown(0);
            }
            return;
        }
        if (countdownLeft < 0) countdownLeft = prematchCountdown;
        countdownLeft -= Time.UnscaledDeltaTime;
        int whole = (int)MathF.Ceiling(MathF.Max(0, countdownLeft));
        foreach (var p in players.Values) p.SetCountdown(whole);
        if (countdownLeft > 0) return;
        Log.Info("lobby: every player is ready; the match starts");
        LobbyCreateGameMenu.Instance?.StopBrocast();
        var m = match!;
        Unwire();
        players.Clear();
        countdownLeft = -1;
        m.StartMatch();
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["panel"] = currentPanel?.Name;
        state["role"] = match?.Session.Role.ToString();
        state["connection"] = match?.LinkText;
        state["players"] = players.Count;
        state["ready"] = players.Values.Count(p => p.readyToBegin);
        state["countdown"] = countdownLeft < 0 ? null : MathF.Ceiling(countdownLeft);
        state["status"] = statusText?.Text;
        if (lastError != null) state["error"] = lastError;
    }
}
