using Engine;
using Orbek.Net;

namespace Orbek;

/// <summary>
/// One connection's row in the lobby: its name, its ready mark, its status (the waiting text, or the
/// countdown to the match), and its buttons: on this machine's own row READY and LEAVE, on the other
/// player's row the host's KICK. The ready flag and the countdown are synchronised variables of the
/// row's network object: the owner asks with a command, the host assigns them.
/// </summary>
public sealed class LobbyPlayer : Component, ILobbySeat, IStateSource
{
    public static readonly string[] WaitingTexts = ["Waiting for players", "Waiting for players.", "Waiting for players..", "Waiting for players..."];

    /// <summary>Real seconds between two steps of the waiting text.</summary>
    public const float WaitingStep = 0.5f;

    public string playerName = "Player";

    public UiText? nameText, statusText, roleText;
    public SceneObject? readyMark;
    public UiButton? readyButton, removeButton;
    public UiText? readyButtonText, removeButtonText;
    public UiImage? background, badge;

    /// <summary>The badge colours of the host's and the guest's rows (the HUD's player 1 and player 2).</summary>
    public static readonly Color HostColor = Theme.AccentDark, GuestColor = Color.Hex("#2D5FB8");

    public NetObject? net;
    private LobbyManager? _lobby;
    private float _waiting;

    public bool isLocalPlayer => net is { IsLive: true } n && n.IsMine;
    public bool readyToBegin => net is { } n && n.States[0][0].AsBool;
    public int countdown => net is { } n ? n.States[0][1].AsInt : 0;
    public int connection => net?.Owner ?? -1;
    public bool isHostPlayer => connection == NetSession.HostConnection;

    public void Bind(NetObject obj, LobbyManager lobby)
    {
        net = obj;
        _lobby = lobby;
        if (readyButton != null) readyButton.OnClick += OnClick_Ready;
        if (removeButton != null) removeButton.OnClick += OnClick_Remove;
        Refresh();
    }

    /// <summary>Marks this machine's own player ready or not (a command to the host; the host assigns at once).</summary>
    public void SendReadyToBeginMessage(bool ready)
    {
        if (net is not { IsLive: true } n || !n.IsMine) return;
        n.Session.SendCommand(n, n.Session.Catalogue["CmdLobbyReady"], NetValue.Of(ready));
    }

    /// <summary>Host: the owner's ready flag.</summary>
    public void CmdLobbyReady(bool ready) => net?.States[0].Assign(0, NetValue.Of(ready));

    /// <summary>Host: the whole seconds before the match shown on the row (0: no countdown).</summary>
    public void SetCountdown(int seconds)
    {
        if (net == null || !net.Session.IsServer || countdown == seconds) return;
        net.States[0].Assign(1, NetValue.Of(seconds));
    }

    public void OnClick_Ready() => SendReadyToBeginMessage(!readyToBegin);

    public void OnClick_Remove()
    {
        if (_lobby == null) return;
        if (isLocalPlayer) _lobby.AskLeave();
        else if (_lobby.IsHosting) _lobby.Kick(this);
    }

    protected override void OnFrame()
    {
        _waiting += Time.UnscaledDeltaTime;
        Refresh();
    }

    private void Refresh()
    {
        bool local = isLocalPlayer, ready = readyToBegin;
        int seconds = countdown;
        if (nameText != null) nameText.Text = playerName;
        if (roleText != null) roleText.Text = (isHostPlayer ? "HOST" : "GUEST") + (local ? "  ·  YOU" : "");
        readyMark?.SetActive(ready);
        if (statusText != null)
        {
            statusText.Text = seconds > 0 ? "Match Starting in " + seconds : WaitingTexts[(int)(_waiting / WaitingStep) % WaitingTexts.Length];
            statusText.Color = seconds > 0 ? Theme.Accent : Theme.TextMuted;
        }
        readyButton?.Object.SetActive(local);
        if (readyButtonText != null) readyButtonText.Text = ready ? "NOT READY" : "READY";
        bool canRemove = local || (_lobby?.IsHosting ?? false);
        removeButton?.Object.SetActive(canRemove);
        if (removeButtonText != null) removeButtonText.Text = local ? "LEAVE" : "KICK";
        if (badge != null) badge.Color = isHostPlayer ? HostColor : GuestColor;
        if (background != null) background.Color = ready ? Theme.Success.WithAlpha(0.16f) : Theme.Panel.WithAlpha(0.9f);
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["connection"] = connection;
        state["local"] = isLocalPlayer;
        state["ready"] = readyToBegin;
        state["countdown"] = countdown;
        state["status"] = statusText?.Text;
    }
}
