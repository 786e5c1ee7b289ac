using System.Globalization;
using Engine;

namespace Orbek;

/// <summary>
/// The command line's way into a LAN match (--lan host NAME, --lan join [ADDRESS:PORT]): in the lobby
/// it does what the player would do on its panels (create the room with that name, or open the room
/// list and join the first room heard, or join the given address at once), then marks the player ready.
/// After the match's result (or an early end) a headless run (or a window run that takes a screenshot)
/// quits, so that a script can start two processes and read their dumps.
/// </summary>
public sealed class LanShortcut : Component, IStateSource
{
    public const string ObjectName = "LanShortcut";

    /// <summary>Frames between the result's coins and the quit (the result screen finishes its sequence).</summary>
    public const int QuitFrames = 90;

    public bool host;
    public string roomName = LobbyCreateGameMenu.DefaultName;

    /// <summary>Join this address:port at once instead of the first room heard.</summary>
    public string? directAddress;
    public int directPort;

    public bool quitAfterMatch;

    public string step { get; private set; } = "lobby";
    private int _wait;

    /// <summary>Adds the shortcut to <paramref name="runtime"/> (it lives across scenes).</summary>
    public static LanShortcut Start(Runtime runtime, LanShortcut shortcut)
    {
        var obj = new SceneObject(ObjectName);
        obj.Add(shortcut);
        runtime.Spawn(obj);
        runtime.KeepAlive(obj);
        return shortcut;
    }

    /// <summary>Reads "ADDRESS:PORT" (IPv4 and a port); false for anything else.</summary>
    public static bool TryParseAddress(string text, out string address, out int port)
    {
        address = "";
        port = 0;
        int colon = text.LastIndexOf(':');
        if (colon <= 0) return false;
        address = text[..colon];
        return UserSettings.IsIPv4(address)
            && int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is >= 1 and <= 65535;
    }

    protected override void OnFrame()
    {
        if (_wait > 0) { _wait--; return; }
        if (Runtime.ActiveSceneIndex == GameSetting.level_play) { InMatch(); return; }
        if (Runtime.ActiveSceneIndex != GameSetting.level_lobby || step is "match" or "done") return;
        var lobby = LobbyManager.Instance;
        if (lobby == null || !lobby.IsAlive) return;
        switch (step)
        {
            case "lobby":
                if (lobby.currentPanel != lobby.mainPanel) return;
                if (host)
                {
                    lobby.OnClick_CreateRoom();
                    Next("create", 2);
                }
                else if (directAddress != null)
                {
                    if (lobby.StartClient(directAddress, directPort)) lobby.DisplayConnecting();
                    Next("joining", 1);
                }
                else
                {
                    lobby.OnClick_JoinRoom();
                    Next("list", 1);
                }
                return;
            case "create":
                var create = LobbyCreateGameMenu.Instance;
                if (create?.nameInput == null) return;
                create.nameInput.Text = roomName;
                create.OnClick_OK();
                if (lobby.IsHosting) { Next("ready", 1); return; }
                Log.Error("--lan host: the room could not be created: " + lobby.lastError);
                step = "done";
                if (quitAfterMatch) Runtime.Quit();
                return;
            case "list":
                var join = LobbyJoinGameMenu.Instance;
                if (join == null || join.gameHouseDict.Count == 0) return;
                join.OnSelect(join.gameHouseDict.Values.First());
                join.OnClick_OK();
                Next("joining", 1);
                return;
            case "joining":
                if (lobby.IsConnectedClient) Next("ready", 1);
                else if (lobby.match == null) Next("lobby", 30); // refused or timed out: back to the main panel, try again
                return;
            case "ready":
                var me = lobby.players.Values.FirstOrDefault(p => p.isLocalPlayer);
                if (me == null) return;
                if (!me.readyToBegin) me.SendReadyToBeginMessage(true);
                Next("waiting", 1);
                return;
            case "waiting":
                if (lobby.match == null) Next("lobby", 30);
                return;
        }
    }

    private void InMatch()
    {
        step = "match";
        if (!quitAfterMatch) return;
        var result = UIGameResult.share;
        bool over = (result != null && result.adAsked) || LanMatch.Of(Runtime)?.EndReason != null;
        if (!over) return;
        if (_quitIn == 0) _quitIn = QuitFrames;
        else if (--_quitIn == 0)
        {
            step = "done";
            Log.Info("--lan: the match is over; quitting");
            Runtime.Quit();
        }
    }

    private int _quitIn;

    private void Next(string s, int wait)
    {
        step = s;
        _wait = wait;
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["host"] = host;
        state["step"] = step;
    }
}
