using Engine;

namespace Orbek;

/// <summary>
/// The join-room panel: the list of rooms heard on the local network. It listens while it is shown,
/// lists each sender once (until Refresh or Back), keeps five free rows after the last bound one, and
/// drops a room that has not been heard for <see cref="RoomTimeout"/> seconds (its host quit). OK joins
/// the selected room on this machine's own port; the announced port is only shown.
/// </summary>
public sealed class LobbyJoinGameMenu : Component, IStateSource
{
    /// <summary>Real seconds without an announcement after which a room leaves the list.</summary>
    public const float RoomTimeout = 4f;

    public int maxBrocastHouseCount = 5;
    public readonly List<string> ipList = new();
    public readonly Dictionary<string, LobbyGameItem> gameHouseDict = new();
    public readonly List<LobbyGameItem> PreGameHouseList = new();
    public LobbyGameItem? selectedGameItem;
    public int testIPIndex;

    /// <summary>The row template and the rows' layout parent.</summary>
    public Func<SceneObject, LobbyGameItem>? gameItemTemplate;
    public SceneObject? gameItemParent;

    /// <summary>The text shown while no room is listed.</summary>
    public SceneObject? emptyHint;

    public LobbyManager? lobbyManager;
    public MyDiscovery? discovery;

    /// <summary>When each listed room's sender was last heard (real seconds since the panel started).</summary>
    private readonly Dictionary<string, float> _lastHeard = new();
    private float _clock;
    private Action<string, string>? _onHeard;

    public static LobbyJoinGameMenu? Instance => SharedInstance<LobbyJoinGameMenu>.Find();

    protected override void OnCreated()
    {
        SharedInstance<LobbyJoinGameMenu>.Keep(this);
        lobbyManager ??= LobbyManager.Instance;
        discovery ??= MyDiscovery.Instance;
    }

    protected override void OnEnabled()
    {
        lobbyManager?.Shutdown();
        if (discovery != null)
        {
            if (!discovery.OrbekStartAsClient()) lobbyManager?.DisplayInfo("THE ROOM LIST CANNOT LISTEN: " + discovery.lastError?.ToUpperInvariant(), "CLOSE");
            discovery.onReceivedBroadcastHadle += _onHeard ??= OnReceivedBroadcast;
        }
        CreateRows();
    }

    protected override void OnDisabled()
    {
        if (discovery != null && _onHeard != null) discovery.onReceivedBroadcastHadle -= _onHeard;
    }

    /// <summary>Makes (<see cref="maxBrocastHouseCount"/> minus the rooms listed) new free rows at the end of the list.</summary>
    public void CreateRows()
    {
        if (gameItemTemplate == null || gameItemParent == null) return;
        int n = maxBrocastHouseCount - gameHouseDict.Count;
        for (int i = 0; i < n; i++)
        {
            var item = gameItemTemplate(gameItemParent);
            item.Transform.LocalScale = System.Numerics.Vector3.One;
            item.Reset();
            PreGameHouseList.Add(item);
        }
        Arrange();
    }

    public void OnReceivedBroadcast(string fromAddress, string data)
    {
        _lastHeard[fromAddress] = _clock;
        if (ipList.Contains(fromAddress)) return;
        AddGameHouse(data);
        ipList.Add(fromAddress);
    }

    /// <summary>Lists the room of <paramref name="data"/> in the first free row; an announcement that cannot be read lists nothing.</summary>
    public void AddGameHouse(string data)
    {
        var result = OrbekBrocastResult.TryParse(data);
        if (result == null)
        {
            Log.Warning($"lobby: the announcement \"{data}\" is not name:address:port; not listed");
            return;
        }
        var row = PreGameHouseList.FirstOrDefault(r => r.IsAlive && !r.isDataBinded);
        if (row == null) return;
        row.DataBind(result);
        gameHouseDict[result.networkAdress] = row;
        if (row == PreGameHouseList[^1])
        {
            maxBrocastHouseCount += 5;
            CreateRows();
        }
        Arrange();
    }

    public void OnSelect(LobbyGameItem item)
    {
        selectedGameItem = item;
        foreach (var row in gameHouseDict.Values)
        {
            if (row == item) row.OnSelect();
            else row.OnResetSelect();
        }
    }

    public void OnClick_OK()
    {
        var lobby = lobbyManager;
        if (lobby == null) return;
        if (selectedGameItem?.GetBrocastResult() is not { } room)
        {
            lobby.DisplayInfo("PLEASE SELECT A GAME ROOM!", "OK");
            return;
        }
        lobby.networkAddress = room.networkAdress;
        lobby.roomName = room.gameName;
        if (!lobby.StartClient()) return;
        lobby.backDelegate = lobby.StopClient;
        lobby.DisplayConnecting();
    }

    public void OnClick_Refresh()
    {
        foreach (var row in PreGameHouseList) if (row.IsAlive) row.Reset();
        ipList.Clear();
        gameHouseDict.Clear();
        _lastHeard.Clear();
        Arrange();
    }

    public void OnClick_Back()
    {
        foreach (var row in PreGameHouseList) if (row.IsAlive) Destroy(row.Object);
        PreGameHouseList.Clear();
        ipList.Clear();
        gameHouseDict.Clear();
        _lastHeard.Clear();
        selectedGameItem = null;
        StopListenBrocast();
        lobbyManager?.ShowMainPanel();
    }

    /// <summary>Stops listening when the discovery runs.</summary>
    public void StopListenBrocast()
    {
        if (discovery is { running: true }) discovery.StopBroadcast();
    }

    protected override void OnFrame()
    {
        _clock += Time.UnscaledDeltaTime;
        // A developer's test room (it is never joined by itself: joining it is the developer's choice).
        if (DeveloperKeys.Enabled && Input.GetKeyDown(Key.H))
        {
            AddGameHouse("Player:192.168.0." + testIPIndex + ":8888");
            testIPIndex++;
        }
        DropSilentRooms();
    }

    // A room whose host quit stops announcing: it leaves the list (and may come back when heard again).
    private void DropSilentRooms()
    {
        List<string>? gone = null;
        foreach (var (address, heard) in _lastHeard)
            if (_clock - heard > RoomTimeout) (gone ??= new()).Add(address);
        if (gone == null) return;
        foreach (var address in gone)
        {
            _lastHeard.Remove(address);
            ipList.Remove(address);
            if (gameHouseDict.Remove(address, out var row) && row.IsAlive)
            {
                if (selectedGameItem == row) selectedGameItem = null;
                row.Reset();
            }
            Log.Info($"lobby: the room of {address} fell silent and left the list");
        }
        Arrange();
    }

    private void Arrange()
    {
        gameItemParent?.GetComponent<UiGridLayout>()?.Arrange();
        emptyHint?.SetActive(gameHouseDict.Count == 0);
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["rows"] = PreGameHouseList.Count;
        state["rooms"] = gameHouseDict.Values.Select(r => r.GetBrocastResult()?.gameName).ToList();
        state["selected"] = selectedGameItem?.GetBrocastResult()?.gameName;
        state["listening"] = discovery is { running: true, isClient: true };
    }
}
