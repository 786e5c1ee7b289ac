using System.Globalization;
using Engine;

namespace Orbek;

/// <summary>
/// The create-room panel: the room's name, this machine's address (not editable) and the port. OK
/// hosts the room and announces it on the local network as "name:address:port".
/// </summary>
public sealed class LobbyCreateGameMenu : Component, IStateSource
{
    public const string DefaultName = "Player";

    public UiTextInput? nameInput, ipInput, portInput;

    public LobbyManager? lobbyManager;
    public MyDiscovery? discovery;

    public static LobbyCreateGameMenu? Instance => SharedInstance<LobbyCreateGameMenu>.Find();

    protected override void OnCreated()
    {
        SharedInstance<LobbyCreateGameMenu>.Keep(this);
        lobbyManager ??= LobbyManager.Instance;
        discovery ??= MyDiscovery.Instance;
    }

    protected override void OnStarted()
    {
        if (ipInput != null)
        {
            ipInput.Text = LobbyManager.OwnAddress;
            ipInput.Interactable = false;
        }
        if (portInput != null) portInput.Text = (lobbyManager?.networkPort ?? UserSettings.Current.LanPort).ToString(CultureInfo.InvariantCulture);
        if (nameInput != null) nameInput.Text = DefaultName;
    }

    /// <summary>Creates the room: hosts, then announces it (see the class notes).</summary>
    public void OnClick_OK()
    {
        var lobby = lobbyManager;
        if (lobby == null) return;
        string name = RoomName(nameInput?.Text);
        if (nameInput != null) nameInput.Text = name;
        lobby.roomName = name;
        if (!lobby.StartHost()) return;
        string ip = ipInput?.Text ?? "";
        string portText = portInput?.Text ?? "";
        lobby.networkAddress = ip;
        // The port takes effect from the next start; a port that is no number leaves the room hosted but not announced.
        if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535)
        {
            Log.Warning($"the port '{portText}' is not a port: the room is hosted but not announced");
            return;
        }
        lobby.networkPort = port;
        if (discovery == null) return;
        if (discovery.running) discovery.StopBroadcast();
        discovery.broadcastData = OrbekBrocastResult.Text(name, ip, portText);
        discovery.OrbekStartAsServer();
    }

    /// <summary>
    /// The name a room is announced with: the announcement is split at ':', so a ':' in the name
    /// would leave the room unheard (it becomes a space); spaces run together, and a blank name is
    /// the default.
    /// </summary>
    public static string RoomName(string? typed)
    {
        var words = (typed ?? "").Split([':', ' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        return words.Length == 0 ? DefaultName : string.Join(' ', words);
    }

    public void OnClick_Back() => lobbyManager?.ShowMainPanel();

    /// <summary>Stops announcing when this machine announces.</summary>
    public void StopBrocast()
    {
        if (discovery is { running: true, isServer: true }) discovery.StopBroadcast();
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["name"] = nameInput?.Text;
        state["ip"] = ipInput?.Text;
        state["port"] = portInput?.Text;
        state["announcing"] = discovery is { running: true, isServer: true };
    }
}
